using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Hosting;

/// <summary>
/// A backend that "draws" (it records each frame it is handed), waits for nothing but records every wait asked
/// for, and can report its picture lost, like a window that was uncovered. Set <see cref="KeepsPresentedFrame"/> and
/// it takes mended frames too, recording each one's places.
/// </summary>
internal sealed class RecordingWindow : IRenderBackend, IFramePacer, IInputInjector
{
    private readonly HeadlessBackend _inner = new();

    public int Renders { get; private set; }

    public int Captures { get; private set; }

    public bool KeepsPresentedFrame { get; set; }

    /// <summary>Frames mended rather than drawn whole.</summary>
    public int Mends { get; private set; }

    /// <summary>The places the last mended frame drew, and the geometry it was handed.</summary>
    public List<PixelRect> MendedPlaces { get; } = [];

    public int MendedTriangles { get; private set; }

    public List<TimeSpan> Delays { get; } = [];

    public List<TimeSpan> EventWaits { get; } = [];

    public int Wakes { get; private set; }

    /// <summary>Set to report the picture lost on the next poll.</summary>
    public bool Lost { get; set; }

    public bool Draws => true;

    public (int Width, int Height) OutputSize => _inner.OutputSize;

    public void Inject(InputEvent e) => _inner.Inject(e);

    public void PollEvents(List<InputEvent> sink) => _inner.PollEvents(sink);

    public PixelImage? Render(DrawList list, Color clear, bool capture)
    {
        Renders++;
        if (!capture)
            return null;
        Captures++;
        return new PixelImage(1, 1, new byte[4]);
    }

    public List<Texture> Uploads { get; } = [];

    public void Upload(Texture texture) => Uploads.Add(texture);

    public PixelImage? RenderDamage(DrawList list, Color clear, IReadOnlyList<PixelRect> damage, bool capture)
    {
        Mends++;
        MendedPlaces.Clear();
        MendedPlaces.AddRange(damage);
        MendedTriangles = list.Indices.Length / 3;
        return Render(list, clear, capture);
    }

    public void Delay(TimeSpan duration) => Delays.Add(duration);

    public void WaitForEvent(TimeSpan timeout) => EventWaits.Add(timeout);

    public void Wake() => Wakes++;

    public bool TakeInvalidated()
    {
        bool lost = Lost;
        Lost = false;
        return lost;
    }

    public void SetTextInput(bool active) => _inner.SetTextInput(active);

    public string? GetClipboardText() => _inner.GetClipboardText();

    public void SetClipboardText(string text) => _inner.SetClipboardText(text);

    public void Dispose() => _inner.Dispose();
}
