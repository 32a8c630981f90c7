using Quelmora.Engine.Platform.Java;

namespace Quelmora.Benchmarks.Downloads;

/// <summary>Completes when the download service posts its first success or error result.</summary>
internal sealed class CompletionPoster : IMessagePoster
{
    private readonly TaskCompletionSource<string> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public Task<string> Result => _result.Task;

    public void Post(string targetObject, string entry, string text)
    {
        if (text.StartsWith("Type=Success", StringComparison.Ordinal) || text.StartsWith("Type=Error", StringComparison.Ordinal))
            _result.TrySetResult(text);
    }
}
