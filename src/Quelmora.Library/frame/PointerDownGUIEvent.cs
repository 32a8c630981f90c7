using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Frame;

/// <summary>Runs its action list when a pointer goes down on its object.</summary>
public sealed class PointerDownGUIEvent : Component, IPointerDownHandler
{
    /// <summary>The actions run on each press, in order; set with the scene or added by code.</summary>
    public List<Action> eventPointerDown { get; } = [];

    public void OnPointerDown(in PointerEvent e)
    {
        // A copy: an action may change the list.
        foreach (var action in eventPointerDown.ToArray())
            action();
    }
}
