namespace Quelmora.Engine.Rendering;

/// <summary>A backend that can wait precisely (for frame pacing when vsync does not throttle).</summary>
public interface IFramePacer
{
    /// <summary>Waits about <paramref name="duration"/>; called only by the window host between frames.</summary>
    void Delay(TimeSpan duration);
}
