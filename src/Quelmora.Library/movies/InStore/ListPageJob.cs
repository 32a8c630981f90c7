namespace Quelmora.Library.Movies.InStore;

/// <summary>
/// A list page being read as JSON on the thread pool, with the records of <c>card</c>'s movies that have not
/// expired at <c>now</c> built ahead; the frame thread polls <see cref="IsDone"/>.
/// </summary>
internal sealed class ListPageJob
{
    private readonly Task<ListPage?> _task;

    public ListPageJob(string text, string movieRoot, string iconRoot, long card, long now) =>
        _task = Task.Run(() =>
        {
            var page = ListPageReader.Parse(text, movieRoot, iconRoot);
            page?.Prebuild(card, now);
            return page;
        });

    public bool IsDone => _task.IsCompleted;

    /// <summary>The page once done; null for an unreadable page, also when reading it failed in any other way (out of memory).</summary>
    public ListPage? Page => _task.IsCompletedSuccessfully ? _task.GetAwaiter().GetResult() : null;
}
