using System.Diagnostics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Tests;

/// <summary>
/// A headless run with the application root and the picture cache alive, for tests that talk to a loopback server.
/// Frames are stepped by hand, each as long as the real time since the last (at most a tenth of a second, as in the
/// window), so time-outs measure what the network did.
/// </summary>
internal sealed class LoopbackRun : IDisposable
{
    private readonly Stopwatch _real = Stopwatch.StartNew();
    private double _lastStep;

    public LoopbackRun(IReadOnlyDictionary<string, string>? settings = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { ErrorWriter = Errors });
        Run = AppRun.Begin(Host.Runtime, new AppInfo("1.0.0") { Settings = settings ?? new Dictionary<string, string>() });
        App = new GameObject(Host.Runtime, "QuelmoraLibraryApp").AddComponent<QuelmoraLibraryApp>();
        Pictures = AddPictureCache();
        Step();
    }

    public HeadlessHost Host { get; }

    public AppRun Run { get; }

    public QuelmoraLibraryApp App { get; }

    public ImageLoader Pictures { get; }

    /// <summary>Exceptions the engine caught in components.</summary>
    public StringWriter Errors { get; } = new();

    /// <summary>A new picture cache, bound and registered as the run's newest.</summary>
    public ImageLoader AddPictureCache()
    {
        // Activation waits for the batch's end, after the pictures are bound.
        using var batch = Host.Runtime.BeginBatch();
        var loader = new GameObject(Host.Runtime, "ImageLoader").AddComponent<ImageLoader>();
        loader.BindDefaultPictures();
        return loader;
    }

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
    public async Task<int> RunUntilAsync(Func<bool> condition, string what, int maxFrames = 600)
    {
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (condition())
                return frame;
            await Task.Delay(10);
            Step();
        }
        throw new TimeoutException($"Waited {maxFrames} frames ({Host.Runtime.Clock.Time:0.0} s of engine time) for {what}.");
    }

    public void Dispose() => Host.Dispose();
}
