namespace Quelmora.Servers.Content;

/// <summary>
/// A movie's bytes, which may still be being made in the background: until then it is listed with the seed's
/// size and served as "not yet" (503 with Retry-After), so nobody waits on ffmpeg.
/// </summary>
internal sealed class PreparedMovie
{
    private readonly long _listedWhileMaking;
    private IServedContent? _content;

    /// <summary>A movie whose bytes are decided already.</summary>
    public PreparedMovie(IServedContent content)
    {
        _content = content;
        Made = Task.CompletedTask;
    }

    /// <summary>A movie being made by <paramref name="making"/>, listed meanwhile with <paramref name="listedWhileMaking"/> bytes.</summary>
    public PreparedMovie(long listedWhileMaking, Task<IServedContent> making)
    {
        _listedWhileMaking = listedWhileMaking;
        Made = KeepAsync(making);
    }

    /// <summary>The bytes, or none while they are being made.</summary>
    public IServedContent? Content => Volatile.Read(ref _content);

    /// <summary>The size the movie list gives: the real size once made.</summary>
    public long Length => Content?.Length ?? _listedWhileMaking;

    /// <summary>True for a real movie made by ffmpeg (false while it is being made).</summary>
    public bool IsPlayableMovie => Content?.IsPlayableMovie ?? false;

    /// <summary>True while the bytes are being made.</summary>
    public bool IsBeingMade => Content is null;

    /// <summary>Completes when the bytes are decided (or the making was stopped).</summary>
    public Task Made { get; }

    private async Task KeepAsync(Task<IServedContent> making)
    {
        try
        {
            Volatile.Write(ref _content, await making.ConfigureAwait(false));
        }
        catch (OperationCanceledException)
        {
            // The servers are stopping: the movie stays unmade.
        }
    }
}
