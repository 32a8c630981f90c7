using System.Diagnostics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Hosting;

/// <summary>
/// The real frame loop: frames at the display rate (60 per second by default) until the runtime quits. A frame
/// whose picture did not change is not drawn; the loop then waits on the window's event queue instead, so input
/// still answers at once.
/// </summary>
public sealed class WindowHost : Host
{
    private long? _shownSince;

    public WindowHost(IRenderBackend backend, RuntimeOptions? options = null)
        : base(backend, options)
    {
    }

    /// <summary>Target frames per second when vsync does not throttle.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Frames per second while the window is minimised: downloads and messages go on, drawing hardly costs.</summary>
    public int PausedFps { get; set; } = 10;

    /// <summary>
    /// Ticks per second while nothing is drawn and nothing asks for frames; a delayed call, a coroutine's wait or an
    /// asked-for wake that comes due earlier still runs on time, and input ends the wait at once. Ticks keep running
    /// on a still screen because per-tick work (polling downloads and requests) goes on.
    /// </summary>
    public int StillFps { get; set; } = 60;

    /// <summary>Longest frame time handed to the runtime, so a stall does not jump animations far ahead.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>
    /// Tells the host that a picture has been on screen since <paramref name="timestamp"/> (stopwatch ticks) before its
    /// first frame, e.g. a background presented while the runtime was composed: the first frame's elapsed time then
    /// counts from it, as every later frame's counts from the frame before.
    /// </summary>
    public void ShownSince(long timestamp) => _shownSince = timestamp;

    /// <summary>The time slot of one frame now: shorter while shown, longer while minimised.</summary>
    internal double FrameSeconds => 1.0 / Math.Max(1, Runtime.Paused ? Math.Min(PausedFps, TargetFps) : TargetFps);

    /// <summary>Runs frames until quit, or until <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool>? stop = null)
    {
        var clock = Stopwatch.StartNew();
        double last = _shownSince is { } shown ? -Stopwatch.GetElapsedTime(shown).TotalSeconds : 0;
        _shownSince = null;
        while (!Quitting && (stop == null || !stop()))
        {
            double frame = FrameSeconds;
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, MaxDeltaTime);
            last = now;
            RunFrame(dt);
            if (Backend is not IFramePacer pacer)
                continue;
            double spent = clock.Elapsed.TotalSeconds - now;
            if (LastFrameDrawn || Runtime.WantsFrames)
            {
                if (spent < frame)
                    pacer.Delay(TimeSpan.FromSeconds(frame - spent));
            }
            else
            {
                pacer.WaitForEvent(StillWait(frame, 1.0 / Math.Max(1, StillFps), spent, Runtime.SecondsUntilDue()));
            }
        }
    }

    /// <summary>
    /// How long a still frame waits for events: until the next still tick (never sooner than the frame slot), or
    /// until the next due timer when that comes first, less the time the frame already took.
    /// </summary>
    internal static TimeSpan StillWait(double frameSeconds, double stillSeconds, double spentSeconds, double secondsUntilDue)
    {
        double tick = Math.Max(frameSeconds, stillSeconds);
        double wait = Math.Min(tick, Math.Max(0, secondsUntilDue)) - spentSeconds;
        return wait > 0 ? TimeSpan.FromSeconds(wait) : TimeSpan.Zero;
    }
}
