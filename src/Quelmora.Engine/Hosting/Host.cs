using System.Diagnostics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Hosting;

/// <summary>
/// Runs frames of a <see cref="Runtime"/> on a backend: input, the runtime's frame, layout and drawing.
/// The window host paces frames in real time; the headless host steps a manual clock.
/// </summary>
public abstract class Host : IDisposable
{
    private readonly List<InputEvent> _events = [];
    private readonly DrawList _drawList = new();
    private readonly DrawList _mendList = new();
    private readonly DamageCropper _cropper = new();
    private readonly List<PixelRect> _lastDamage = [];
    private readonly List<IDisposable> _owned = [];
    private string? _capturePath;
    private PixelImage? _lastCapture;
    private bool _drawnOnce;

    protected Host(IRenderBackend backend, RuntimeOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        Backend = backend;
        Runtime = new Runtime(options);
        Runtime.Ui.Clipboard = backend;
        Runtime.Ui.DrawsToTextures = backend.Draws && backend.DrawsToTextures;
        var (w, h) = backend.OutputSize;
        Runtime.Ui.SetOutputSize(w, h);
        if (backend is IFramePacer pacer)
            Runtime.WakeSignal = pacer.Wake;
    }

    public Runtime Runtime { get; }

    public IRenderBackend Backend { get; }

    /// <summary>True once the runtime asked to quit or the window was closed.</summary>
    public bool Quitting => Runtime.QuitRequested;

    /// <summary>The last frame's geometry (for inspection in tests and benchmarks).</summary>
    public DrawList LastDrawList => _drawList;

    /// <summary>
    /// What the backend was last handed: the whole frame's geometry, or, when the frame was mended, only what falls
    /// inside <see cref="LastDamage"/>.
    /// </summary>
    public DrawList LastRenderedList => _mended ? _mendList : _drawList;

    /// <summary>The rectangles the last drawn frame mended on the kept picture; null when it was drawn whole.</summary>
    public IReadOnlyList<PixelRect>? LastDamage => _mended ? _lastDamage : null;

    private bool _mended;

    /// <summary>
    /// When set (the default), a frame in which only some elements draw differently mends those places on the
    /// picture the window kept, on a backend that keeps it; otherwise every drawn frame is drawn whole.
    /// </summary>
    public bool DrawsDamageOnly { get; set; } = true;

    /// <summary>A mended frame draws whole when it would change more than this share of the window anyway.</summary>
    private const double MaxMendedShare = 0.5;

    /// <summary>More places than this are drawn whole: cutting every triangle to each of them would cost more.</summary>
    private const int MaxMendedPlaces = 64;

    /// <summary>Ties <paramref name="resource"/> to this host: it is disposed first when the host is, newest first.</summary>
    public void Own(IDisposable resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        _owned.Add(resource);
    }

    /// <summary>
    /// Frames that were drawn: their picture differed from the one before, or something asked for a redraw. On a backend
    /// that draws nothing, the frames that would have been drawn.
    /// </summary>
    public long FramesDrawn { get; private set; }

    /// <summary>True when the last frame was drawn (see <see cref="FramesDrawn"/>).</summary>
    public bool LastFrameDrawn { get; private set; }

    /// <summary>Where the last frame's time went, for profiling start-up and transitions.</summary>
    public FramePhases LastPhases { get; private set; }

    /// <summary>
    /// Runs one frame with <paramref name="deltaTime"/> seconds elapsed: input, the runtime's frame and layout always;
    /// drawing only when input arrived, the layout or an element's content changed, or a redraw was asked for.
    /// </summary>
    public void RunFrame(float deltaTime)
    {
        long start = Stopwatch.GetTimestamp();
        long load = Runtime.SceneLoadTicks;
        _events.Clear();
        Backend.PollEvents(_events);
        bool lost = Backend is IFramePacer { } pacer && pacer.TakeInvalidated();
        bool invalidated = _events.Count > 0 || lost;
        foreach (var e in _events)
        {
            if (e.Kind == InputEventKind.Quit)
                Runtime.Quit();
            else if (e.Kind == InputEventKind.Resized)
                ResizeToBackend();
            else if (e.Kind is InputEventKind.Paused or InputEventKind.Resumed)
                Runtime.SetPaused(e.Kind == InputEventKind.Paused);
        }
        long input = Stopwatch.GetTimestamp();
        Runtime.Frame(deltaTime, _events);
        long logic = Stopwatch.GetTimestamp();
        Runtime.Ui.UpdateLayout();
        foreach (var texture in Runtime.Ui.TakeUploadsAhead())
        {
            if (Backend.Draws && !texture.IsDisposed)
                Backend.Upload(texture);
        }
        long layout = Stopwatch.GetTimestamp();
        LastPhases = new FramePhases(
            Events: Ms(start, input),
            SceneLoad: (Runtime.SceneLoadTicks - load) * 1000.0 / Stopwatch.Frequency,
            Logic: Ms(input, logic) - ((Runtime.SceneLoadTicks - load) * 1000.0 / Stopwatch.Frequency),
            Layout: Ms(logic, layout),
            DrawList: 0,
            Render: 0);
        bool redraw = Runtime.TakeRedrawRequest();
        bool draw = invalidated || redraw || Runtime.Ui.LayoutChanged || _capturePath != null || !_drawnOnce;
        LastFrameDrawn = draw;
        if (!draw)
            return;
        bool whole = !_drawnOnce || lost || redraw;
        _drawnOnce = true;
        FramesDrawn++;
        _mended = false;
        if (!Backend.Draws)
            return;
        _drawList.Clear();
        Runtime.Ui.Draw(_drawList);
        long drawn = Stopwatch.GetTimestamp();
        bool capture = _capturePath != null;
        var (w, h) = Backend.OutputSize;
        PixelImage? image;
        if (!whole && DrawsDamageOnly && Backend.KeepsPresentedFrame && Runtime.Ui.LastDamage is { } damage
            && damage.Area <= MaxMendedShare * w * h && damage.Rects.Count <= MaxMendedPlaces)
        {
            // Only some elements changed and the window kept the last picture: those places alone are drawn again.
            _mendList.Clear();
            foreach (var pass in _drawList.Passes)
                _mendList.AddPass(pass.Target, pass.Content);
            _cropper.Crop(_drawList, damage.Rects, _mendList);
            _lastDamage.Clear();
            _lastDamage.AddRange(damage.Rects);
            _mended = true;
            image = Backend.RenderDamage(_mendList, Runtime.Ui.BackgroundColor, damage.Rects, capture);
        }
        else
        {
            image = Backend.Render(_drawList, Runtime.Ui.BackgroundColor, capture);
        }
        LastPhases = LastPhases with { DrawList = Ms(layout, drawn), Render = Ms(drawn, Stopwatch.GetTimestamp()) };
        if (capture)
        {
            _lastCapture = image;
            if (image != null)
                PngWriter.Save(image, _capturePath!);
            _capturePath = null;
        }
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    /// <summary>Asks for a PNG screenshot of the next drawn frame at <paramref name="path"/>; false without a window.</summary>
    public bool RequestScreenshot(string path)
    {
        if (!Backend.Draws)
            return false;
        _capturePath = path;
        return true;
    }

    /// <summary>The image captured by the last screenshot.</summary>
    public PixelImage? LastCapture => _lastCapture;

    private void ResizeToBackend()
    {
        var (w, h) = Backend.OutputSize;
        Runtime.Ui.SetOutputSize(w, h);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing)
            return;
        for (int i = _owned.Count - 1; i >= 0; i--)
            _owned[i].Dispose();
        _owned.Clear();
        Runtime.Dispose();
        Backend.Dispose();
    }
}
