using System.Collections.ObjectModel;
using Quelmora.Engine.Audio;

namespace Quelmora.Testing.Audio;

/// <summary>
/// A cue player for tests: keeps every cue asked for, in order, and hands each on to an inner player
/// (silent by default). Give it to a host through <c>RuntimeOptions.Audio</c>; the record outlives the host.
/// </summary>
public sealed class RecordingCuePlayer : ICuePlayer
{
    private readonly ICuePlayer _inner;
    private readonly List<string> _requested = [];

    public RecordingCuePlayer(ICuePlayer? inner = null)
    {
        _inner = inner ?? new SilentCuePlayer();
        Requested = new ReadOnlyCollection<string>(_requested);
    }

    /// <summary>Every cue asked for so far, known or not, oldest first (a live view).</summary>
    public IReadOnlyList<string> Requested { get; }

    public void Play(string cueName)
    {
        _requested.Add(cueName ?? string.Empty);
        _inner.Play(cueName!);
    }

    public void Pump() => _inner.Pump();

    public void Dispose() => _inner.Dispose();
}
