using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Rendering;

/// <summary>
/// Draws nothing; input comes from <see cref="Inject"/> and goes through the same path as a window's.
/// The clipboard is kept in memory.
/// </summary>
public sealed class HeadlessBackend : IRenderBackend, IInputInjector
{
    private readonly Queue<InputEvent> _pending = new();
    private string? _clipboard;

    public HeadlessBackend(int width = 540, int height = 960) => OutputSize = (width, height);

    public bool Draws => false;

    public (int Width, int Height) OutputSize { get; set; }

    /// <summary>True while text input is switched on.</summary>
    public bool TextInputActive { get; private set; }

    /// <summary>Queues an event for the next frame.</summary>
    public void Inject(InputEvent e) => _pending.Enqueue(e);

    public void PollEvents(List<InputEvent> sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        while (_pending.Count > 0)
            sink.Add(_pending.Dequeue());
    }

    public PixelImage? Render(DrawList list, Color clear, bool capture) => null;

    /// <summary>The last text input area and caret offset asked for, or null before any.</summary>
    public (PixelRect Area, int CursorX)? TextInputArea { get; private set; }

    /// <summary>The kind of field text input was last switched on for.</summary>
    public TextInputKind TextInputKind { get; private set; }

    public void SetTextInput(bool active) => SetTextInput(active, TextInputKind.Text);

    public void SetTextInput(bool active, TextInputKind kind)
    {
        TextInputActive = active;
        if (active)
            TextInputKind = kind;
    }

    public void SetTextInputArea(PixelRect area, int cursorX) => TextInputArea = (area, cursorX);

    public string? GetClipboardText() => _clipboard;

    public void SetClipboardText(string text) => _clipboard = text;

    public void Dispose()
    {
    }
}
