using Quelmora.Engine.Hosting;

namespace Quelmora.Engine.Rendering;

/// <summary>
/// The seam between the engine and a windowing system: size, input and drawing of a finished
/// <see cref="DrawList"/>. Layout, hit-testing and batching happen in the engine, so headless and
/// windowed runs behave the same.
/// </summary>
public interface IRenderBackend : IClipboard, IDisposable
{
    /// <summary>False for the headless backend: the engine then skips building draw lists.</summary>
    bool Draws { get; }

    /// <summary>
    /// True when <see cref="Render"/> draws a list's <see cref="DrawList.Passes"/> into their target textures; the
    /// engine then keeps still parts of the screen as pictures (see <c>RenderCache</c>).
    /// </summary>
    bool DrawsToTextures => false;

    /// <summary>The drawable size in pixels.</summary>
    (int Width, int Height) OutputSize { get; }

    /// <summary>Appends the input that arrived since the last call, in arrival order, positions in output pixels.</summary>
    void PollEvents(List<InputEvent> sink);

    /// <summary>Draws one frame. When <paramref name="capture"/> is set, returns the frame's pixels (before present).</summary>
    PixelImage? Render(DrawList list, Color clear, bool capture);

    /// <summary>
    /// True when the picture drawn last is still in place when the next frame begins (the window keeps its frame
    /// across a present), so a frame that changes little may be mended with <see cref="RenderDamage"/>.
    /// </summary>
    bool KeepsPresentedFrame => false;

    /// <summary>
    /// Mends the frame drawn last: fills <paramref name="damage"/> with <paramref name="clear"/>, draws
    /// <paramref name="list"/> (its passes first; its geometry lies inside the damage) and shows the frame. Only
    /// called when <see cref="KeepsPresentedFrame"/> holds.
    /// </summary>
    PixelImage? RenderDamage(DrawList list, Color clear, IReadOnlyList<PixelRect> damage, bool capture) =>
        throw new NotSupportedException("This backend draws whole frames only.");

    /// <summary>Turns system text input (IME, typed characters) on or off.</summary>
    void SetTextInput(bool active);

    /// <summary>
    /// Turns system text input on for a field of <paramref name="kind"/>, or off. Backends that cannot tell the
    /// system what the field takes switch it as <see cref="SetTextInput(bool)"/> does.
    /// </summary>
    void SetTextInput(bool active, TextInputKind kind) => SetTextInput(active);

    /// <summary>
    /// Where text is being entered, in output pixels, so the input method places its window beside it;
    /// <paramref name="cursorX"/> is the caret's offset from the area's left edge. Backends without one ignore it.
    /// </summary>
    void SetTextInputArea(PixelRect area, int cursorX)
    {
    }

    /// <summary>
    /// Sends <paramref name="texture"/>'s pixels to the window now, so the frame that first draws it does not spend its
    /// time on that. Backends without textures of their own ignore it.
    /// </summary>
    void Upload(Texture texture)
    {
    }

    /// <summary>Shows or hides the mouse pointer over the window (a playing movie hides it). Backends without one ignore it.</summary>
    void SetCursorVisible(bool visible)
    {
    }
}
