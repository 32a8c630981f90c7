using System.Diagnostics.CodeAnalysis;

namespace Quelmora.Engine.Audio;

/// <summary>The clips a cue player can play, by cue name (case-sensitive). Filled by code at start-up.</summary>
public sealed class CueBank
{
    private readonly Dictionary<string, PcmClip> _clips = new(StringComparer.Ordinal);

    /// <summary>Number of cues.</summary>
    public int Count => _clips.Count;

    /// <summary>The cue names, in no particular order.</summary>
    public IReadOnlyCollection<string> Names => _clips.Keys;

    /// <summary>Registers <paramref name="clip"/> under <paramref name="name"/>.</summary>
    /// <exception cref="ArgumentException">The name is empty or already taken.</exception>
    public void Add(string name, PcmClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(clip);
        if (!_clips.TryAdd(name, clip))
        {
            throw new ArgumentException($"The cue '{name}' is already registered.", nameof(name));
        }
    }

    /// <summary>Finds the clip of a cue; false for an unknown (or null) name.</summary>
    public bool TryGet(string name, [NotNullWhen(true)] out PcmClip? clip)
    {
        if (name is null)
        {
            clip = null;
            return false;
        }

        return _clips.TryGetValue(name, out clip);
    }
}
