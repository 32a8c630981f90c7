using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Downloads;

/// <summary>Keeps the posted download results (from any thread) and lets a test await one.</summary>
internal sealed class RecordingPoster : IMessagePoster
{
    private readonly Lock _gate = new();
    private readonly List<string> _texts = [];
    private readonly List<(Func<string, bool> Match, TaskCompletionSource<string> Done)> _waiters = [];

    /// <summary>The texts posted so far, oldest first.</summary>
    public IReadOnlyList<string> Texts
    {
        get
        {
            lock (_gate)
                return [.. _texts];
        }
    }

    public void Post(string targetObject, string entry, string text)
    {
        Assert.Equal("MovieLoader", targetObject);
        Assert.Equal("DownloadCallBack", entry);
        lock (_gate)
        {
            _texts.Add(text);
            foreach (var waiter in _waiters.Where(w => w.Match(text)).ToList())
            {
                _waiters.Remove(waiter);
                waiter.Done.TrySetResult(text);
            }
        }
    }

    /// <summary>The first posted text that <paramref name="match"/> accepts, waiting at most <paramref name="timeout"/>.</summary>
    public Task<string> WaitForAsync(Func<string, bool> match, TimeSpan timeout)
    {
        lock (_gate)
        {
            var found = _texts.FirstOrDefault(match);
            if (found != null)
                return Task.FromResult(found);
            var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
            _waiters.Add((match, done));
            return done.Task.WaitAsync(timeout);
        }
    }

    /// <summary>The result message for request <paramref name="id"/> ("Success" or "Error").</summary>
    public Task<string> ResultForAsync(long id, TimeSpan timeout) =>
        WaitForAsync(t => t.EndsWith($",RequestID={id}", StringComparison.Ordinal) && t.StartsWith("Type=Success", StringComparison.Ordinal)
            || t.StartsWith($"Type=Error,RequestID={id},", StringComparison.Ordinal), timeout);
}
