namespace Quelmora.Engine.Ui;

/// <summary>Receives a press and release both on this object (and no drag between).</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(in PointerEvent e);
}
