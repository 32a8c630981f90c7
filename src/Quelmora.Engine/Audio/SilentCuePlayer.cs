using System.Collections.ObjectModel;

namespace Quelmora.Engine.Audio;

/// <summary>A cue player that plays nothing and only records the requests (headless hosts and tests).</summary>
public sealed class SilentCuePlayer : ICuePlayer
{
    private readonly List<string> _requested = [];

    /// <summary>Creates a player with no requests recorded.</summary>
    public SilentCuePlayer()
    {
        Requested = new ReadOnlyCollection<string>(_requested);
    }

    /// <inheritdoc />
    public IReadOnlyList<string> Requested { get; }

    /// <inheritdoc />
    public void Play(string cueName) => _requested.Add(cueName ?? string.Empty);

    /// <inheritdoc />
    public void Pump()
    {
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }
}
