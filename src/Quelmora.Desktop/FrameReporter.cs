using System.Diagnostics;
using System.Globalization;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;

namespace Quelmora.Desktop;

/// <summary>
/// Writes frame times on a writer for scripts and the start-up harness: "frame: first" once the first picture has
/// been presented, then "frame: MS" each frame with the milliseconds since the previous frame began (what a player
/// sees as a hitch: building a scene, rasterising glyphs, uploading textures all fall inside it). With a phase
/// source, each frame line is followed by "parts: …", where the frame before it spent its time.
/// </summary>
public sealed class FrameReporter : Component
{
    public const string FirstLine = "frame: first";
    public const string LinePrefix = "frame: ";
    public const string PartsPrefix = "parts: ";

    private readonly TextWriter _output;
    private readonly Func<long> _timestamp;
    private readonly Func<FramePhases>? _phases;
    private readonly bool _firstAnnounced;
    private long _previous;

    // Made only through Attach, so a reporter never runs without its writer.
    private FrameReporter(TextWriter output, Func<long> timestamp, Func<FramePhases>? phases, bool firstAnnounced)
    {
        _output = output;
        _timestamp = timestamp;
        _phases = phases;
        _firstAnnounced = firstAnnounced;
    }

    /// <summary>Adds a reporter that outlives scene loads to <paramref name="runtime"/>.</summary>
    /// <param name="timestamp">Stopwatch ticks; the real clock unless a test steps its own.</param>
    /// <param name="phases">The host's last frame phases; null writes frame lines only.</param>
    /// <param name="firstAnnounced">True when <see cref="FirstLine"/> was already written for a picture presented before the runtime's frames.</param>
    public static FrameReporter Attach(Runtime runtime, TextWriter output, Func<long>? timestamp = null, Func<FramePhases>? phases = null,
        bool firstAnnounced = false)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(output);
        var holder = new GameObject(runtime, nameof(FrameReporter));
        runtime.KeepAcrossLoads(holder);
        return holder.AddComponent(new FrameReporter(output, timestamp ?? Stopwatch.GetTimestamp, phases, firstAnnounced));
    }

    protected override void OnTick(float deltaTime)
    {
        long now = _timestamp();
        if (_previous == 0)
        {
            // The first picture is presented after this tick; posted work runs as the next frame begins.
            if (!_firstAnnounced)
                Runtime.MainThread.Post(() => _output.WriteLine(FirstLine));
        }
        else
        {
            double ms = (now - _previous) * 1000.0 / Stopwatch.Frequency;
            _output.WriteLine(LinePrefix + ms.ToString("0.0", CultureInfo.InvariantCulture));
            if (_phases != null)
            {
                var p = _phases();
                _output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{PartsPrefix}events {p.Events:0.0} scene {p.SceneLoad:0.0} logic {p.Logic:0.0} layout {p.Layout:0.0} draw {p.DrawList:0.0} render {p.Render:0.0}"));
            }
        }
        _previous = now;
    }
}
