using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Hosting;

/// <summary>A host with a manual clock and no window: every frame runs when a test asks for it.</summary>
public sealed class HeadlessHost : Host
{
    public HeadlessHost(RuntimeOptions? options = null, int width = 540, int height = 960)
        : base(new HeadlessBackend(width, height), options)
    {
    }

    /// <summary>A host on another backend (a hidden window for screenshots) that still runs on a manual clock.</summary>
    public HeadlessHost(IRenderBackend backend, RuntimeOptions? options = null)
        : base(backend, options)
    {
    }

    /// <summary>Where synthetic input goes, when the backend takes it.</summary>
    public IInputInjector? Injector => Backend as IInputInjector;

    /// <summary>Frame length used by <see cref="Advance"/> and the run helpers.</summary>
    public float FrameTime { get; set; } = 1f / 60;

    /// <summary>Runs one frame.</summary>
    public void Step(float? deltaTime = null) => RunFrame(deltaTime ?? FrameTime);

    /// <summary>Runs frames until at least <paramref name="seconds"/> of engine time have passed.</summary>
    public void Advance(double seconds)
    {
        double end = Runtime.Clock.Time + seconds - 1e-9;
        while (Runtime.Clock.Time < end)
            Step();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails after <paramref name="maxFrames"/> frames, naming <paramref name="what"/>.</summary>
    public int RunUntil(Func<bool> condition, string what, int maxFrames = 600)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            Step();
        }
        if (condition())
            return maxFrames;
        throw new TimeoutException($"Waited {maxFrames} frames ({maxFrames * FrameTime:0.##} s of engine time) for {what}; it did not happen. Active scene: '{Runtime.ActiveSceneName}'.");
    }
}
