namespace Quelmora.Engine.Audio;

/// <summary>A tone placed at a start time within a cue.</summary>
/// <param name="AtSeconds">Start time from the beginning of the cue.</param>
/// <param name="Tone">The tone.</param>
public readonly record struct PlacedTone(double AtSeconds, Tone Tone);
