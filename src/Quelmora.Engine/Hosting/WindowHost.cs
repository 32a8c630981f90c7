using System.Diagnostics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Hosting;

/// <summary>The real frame loop: frames at the display rate (60 per second by default) until the runtime quits.</summary>
public sealed class WindowHost : Host
{
    public WindowHost(IRenderBackend backend, RuntimeOptions? options = null)
        : base(backend, options)
    {
    }

    /// <summary>Target frames per second when vsync does not throttle.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Frames per second while the window is minimised: downloads and messages go on, drawing hardly costs.</summary>
    public int PausedFps { get; set; } = 10;

    /// <summary>Longest frame time handed to the runtime, so a stall does not jump animations far ahead.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>The time slot of one frame now: shorter while shown, longer while minimised.</summary>
    internal double FrameSeconds => 1.0 / Math.Max(1, Runtime.Paused ? Math.Min(PausedFps, TargetFps) : TargetFps);

    /// <summary>Runs frames until quit, or until <paramref name="stop"/> says so.</summary>
    public void Run(Func<bool>? stop = null)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!Quitting && (stop == null || !stop()))
        {
            double frame = FrameSeconds;
            double now = clock.Elapsed.TotalSeconds;
            float dt = (float)Math.Min(now - last, MaxDeltaTime);
            last = now;
            RunFrame(dt);
            double spent = clock.Elapsed.TotalSeconds - now;
            if (spent < frame && Backend is IFramePacer pacer)
                pacer.Delay(TimeSpan.FromSeconds(frame - spent));
        }
    }
}
