using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.ListView.MovieList;

/// <summary>
/// Takes the click of a cell's button, whose press already acted when the finger went down, so that the click
/// does not reach the cell's own clickable area and act a second time.
/// </summary>
internal sealed class PressOnlyTarget : Component, IPointerClickHandler
{
    public void OnPointerClick(in PointerEvent e)
    {
    }
}
