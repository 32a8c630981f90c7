namespace Quelmora.Engine.Audio;

/// <summary>Plays named sound cues, fire and forget; several cues may sound at once.</summary>
public interface ICuePlayer : IDisposable
{
    /// <summary>Starts the cue of that name once. An unknown name plays nothing. Never blocks, never throws.</summary>
    void Play(string cueName);

    /// <summary>Frees finished voices; the frame loop calls it once a frame. Cheap and non-blocking.</summary>
    void Pump();
}
