namespace Quelmora.Engine.Rendering;

/// <summary>A backend that can wait in real time between frames (a window); the headless backend has no clock.</summary>
public interface IFramePacer
{
    /// <summary>Waits <paramref name="duration"/>, whatever arrives meanwhile (the rest of a frame's time slot).</summary>
    void Delay(TimeSpan duration);

    /// <summary>Waits until an event arrives, <see cref="Wake"/> is called, or <paramref name="timeout"/> passes.</summary>
    void WaitForEvent(TimeSpan timeout) => Delay(timeout);

    /// <summary>Ends a <see cref="WaitForEvent"/> early; safe from any thread.</summary>
    void Wake()
    {
    }

    /// <summary>True once since the window's picture was lost (uncovered, restored) and must be drawn again.</summary>
    bool TakeInvalidated() => false;
}
