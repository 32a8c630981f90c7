namespace Quelmora.Engine.Ui;

/// <summary>Receives presses that land on this object or below it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(in PointerEvent e);
}
