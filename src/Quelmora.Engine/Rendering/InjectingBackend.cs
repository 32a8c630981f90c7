/*
 * Passes drawing, text input and clipboard calls straight to the wrapped backend, and holds a
 * queue of injected events of its own. Polling empties the wrapped backend first and the queue
 * second, so both reach the engine in one list. Frame pacing works only when the wrapped backend
 * is an IFramePacer.
 */
using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Rendering;

/// <summary>Wraps a real backend so automation can add input after what the window delivered.</summary>
public sealed class InjectingBackend(IRenderBackend inner) : IRenderBackend, IInputInjector, IFramePacer
{
    private readonly Queue<InputEvent> _pending = new();

    public IRenderBackend Inner { get; } = inner ?? throw new ArgumentNullException(nameof(inner));

    public bool Draws => Inner.Draws;

    /// <summary>
    /// Forwarded explicitly, because the interface's default would answer false whatever the
    /// wrapped backend can do.
    /// </summary>
    public bool DrawsToTextures => Inner.DrawsToTextures;

    public (int Width, int Height) OutputSize => Inner.OutputSize;

    /// <summary>
    /// Queue&lt;T&gt; is not synchronised, so this must not overlap PollEvents or WaitForEvent on
    /// another thread.
    /// </summary>
    public void Inject(InputEvent e) => _pending.Enqueue(e);

    public void PollEvents(List<InputEvent> sink)
    {
        Inner.PollEvents(sink);
        while (_pending.Count > 0)
            sink.Add(_pending.Dequeue());
    }

    public PixelImage? Render(DrawList list, Color clear, bool capture) => Inner.Render(list, clear, capture);

    public void Upload(Texture texture) => Inner.Upload(texture);

    public bool KeepsPresentedFrame => Inner.KeepsPresentedFrame;

    public PixelImage? RenderDamage(DrawList list, Color clear, IReadOnlyList<PixelRect> damage, bool capture) =>
        Inner.RenderDamage(list, clear, damage, capture);

    public void SetTextInput(bool active) => Inner.SetTextInput(active);

    public void SetTextInput(bool active, TextInputKind kind) => Inner.SetTextInput(active, kind);

    public void SetCursorVisible(bool visible) => Inner.SetCursorVisible(visible);

    public void SetTextInputArea(PixelRect area, int cursorX) => Inner.SetTextInputArea(area, cursorX);

    public string? GetClipboardText() => Inner.GetClipboardText();

    public void SetClipboardText(string text) => Inner.SetClipboardText(text);

    public void Delay(TimeSpan duration) => (Inner as IFramePacer)?.Delay(duration);

    public void WaitForEvent(TimeSpan timeout)
    {
        // Injected events never enter the wrapped backend's queue and could not end its wait, so a
        // pending one cuts the timeout to zero.
        if (Inner is IFramePacer pacer)
            pacer.WaitForEvent(_pending.Count > 0 ? TimeSpan.Zero : timeout);
    }

    public void Wake() => (Inner as IFramePacer)?.Wake();

    public bool TakeInvalidated() => Inner is IFramePacer pacer && pacer.TakeInvalidated();

    /// <summary>
    /// The wrapper owns the wrapped backend and ends it here.
    /// </summary>
    public void Dispose() => Inner.Dispose();
}
