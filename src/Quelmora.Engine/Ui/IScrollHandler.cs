namespace Quelmora.Engine.Ui;

/// <summary>Receives mouse wheel notches over this object or below it.</summary>
public interface IScrollHandler
{
    void OnScroll(in PointerEvent e);
}
