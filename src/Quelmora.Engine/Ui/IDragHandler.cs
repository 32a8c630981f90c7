namespace Quelmora.Engine.Ui;

/// <summary>Receives drags that start on this object or below it (they cancel the click).</summary>
public interface IDragHandler
{
    void OnBeginDrag(in PointerEvent e);
    void OnDrag(in PointerEvent e);
    void OnEndDrag(in PointerEvent e);
}
