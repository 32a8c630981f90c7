namespace Quelmora.Engine.Rendering;

/// <summary>The system clipboard's text (the window's, or an in-memory one without a window).</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text, or null when it holds none.</summary>
    string? GetClipboardText();

    void SetClipboardText(string text);
}
