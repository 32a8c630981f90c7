using System.Diagnostics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Net;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Tests.Account.Http;

/// <summary>
/// A headless run of its own with the application root alive. Frames are stepped by hand, each one as long as the real
/// time since the last (at most a tenth of a second, as in the window), so the requests' time-out measures what the
/// network really did.
/// </summary>
internal sealed class WWWClientTestHost : IDisposable
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private double _lastStep;

    public WWWClientTestHost(HttpServiceOptions? http = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter(), Http = http });
        Run = AppRun.Begin(Host.Runtime, new AppInfo("1.0.0"));
        App = new GameObject(Host.Runtime, "QuelmoraLibraryApp").AddComponent<QuelmoraLibraryApp>();
        Step();
    }

    public HeadlessHost Host { get; }

    public AppRun Run { get; }

    public QuelmoraLibraryApp App { get; }

    /// <summary>Engine time of the current frame.</summary>
    public double FrameTime => Host.Runtime.Clock.Time;

    /// <summary>
    /// One frame as long as the real time since the previous one, at most a tenth of a second as in the window: a
    /// test process the machine did not run for a while must not see a network time-out the application would not.
    /// </summary>
    public void Step()
    {
        double now = _real.Elapsed.TotalSeconds;
        Host.Step((float)Math.Min(now - _lastStep, 0.1));
        _lastStep = now;
    }

    /// <summary>Steps frames with short real waits until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/>.</summary>
    public async Task<int> RunUntilAsync(Func<bool> condition, string what, int maxFrames = 400)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
                return frame;
            await Task.Delay(10);
            Step();
        }
        throw new TimeoutException($"Waited {maxFrames} frames ({FrameTime:0.0} s of engine time) for {what}.");
    }

    public void Dispose() => Host.Dispose();
}
