namespace Quelmora.Engine.Audio;

/// <summary>A cue player that plays nothing (headless hosts and runs without an audio device).</summary>
public sealed class SilentCuePlayer : ICuePlayer
{
    /// <inheritdoc />
    public void Play(string cueName)
    {
    }

    /// <inheritdoc />
    public void Pump()
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
