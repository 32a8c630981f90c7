/*
 * Checks the bookkeeping of MovieLoader without booting the application: its list, the lookups by
 * id and by file name, the sort order and the remaining bytes. The constructor attaches a manager
 * to a bare runtime, and Record adds entries whose state is simply assigned, so a Loading record
 * here has no device request behind it. The tests then change the list through the manager and
 * compare Names() or the record references. Several of them also hold the manager to one list
 * object that it changes in place.
 */
using Quelmora.Engine.Core;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Downloads;

namespace Quelmora.Library.Tests.Movies.Downloads;

/// <summary>The manager's list and its two indexes, the rest size and the order of the list.</summary>
public sealed class MovieLoaderRecordsTests : IDisposable
{
    private const long MiB = 1048576;

    private readonly TestRun _run = new();
    private readonly MovieLoader _loader;

    public MovieLoaderRecordsTests() =>
        _loader = new GameObject(_run.Runtime, MovieLoader.ObjectName).AddComponent<MovieLoader>();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Takes the id from the manager, so ids in a test run upward from 1000 in the order of the
    /// calls.
    /// </summary>
    private MovieFileData Record(string name, MovieFileData.State state = MovieFileData.State.Init, long makeDateTime = 0)
    {
        var record = new MovieFileData { id = _loader.GetUniqueID(), fileName = name, makeDateTime = makeDateTime };
        record.state = state;
        _loader.Add(record);
        return record;
    }

    /// <summary>
    /// Copies the names out, because the manager's list is live and changes under whoever holds it.
    /// </summary>
    private List<string> Names() => [.. _loader.GetMovieFileDataList().Select(r => r.fileName)];

    [Fact]
    public void The_created_manager_is_the_instance_and_issues_ids_from_1000()
    {
        Assert.Same(_loader, MovieLoader.instance);
        Assert.Equal(1000, _loader.GetUniqueID());
        Assert.Equal(1001, _loader.GetUniqueID());

        // A later manager takes over the static instance, and its id counter starts again at 1000,
        // so ids are unique within one manager only.
        var newer = new GameObject(_run.Runtime, "Second").AddComponent<MovieLoader>();
        Assert.Same(newer, MovieLoader.instance);
        Assert.Equal(1000, newer.GetUniqueID());
    }

    [Fact]
    public void Add_keeps_the_first_record_of_an_id_and_the_newest_of_a_name()
    {
        var first = Record("a.mp4");
        // An id that is already held makes Add ignore the whole record: it enters neither the list
        // nor the name lookup.
        _loader.Add(new MovieFileData { id = first.id, fileName = "other.mp4" });
        var sameName = Record("a.mp4");

        Assert.Equal(["a.mp4", "a.mp4"], Names());
        Assert.Same(first, _loader.GetMovieFileData(first.id));
        Assert.Same(sameName, _loader.GetMovieFileData(sameName.id));
        Assert.False(_loader.ExistsFileName("other.mp4"));

        // The older record goes; the name stays with the newer one, which is still listed.
        _loader.Remove(first.id);
        Assert.True(_loader.ExistsFileName("a.mp4"));
        _loader.Remove(sameName.id);
        Assert.False(_loader.ExistsFileName("a.mp4"));
        Assert.Empty(_loader.GetMovieFileDataList());
        Assert.Null(_loader.GetMovieFileData(first.id));
    }

    [Fact]
    public void Names_compare_exactly_and_unknown_ids_change_nothing()
    {
        var record = Record("Replay.mp4");
        _loader.Remove(999);

        Assert.True(_loader.ExistsFileName("Replay.mp4"));
        Assert.False(_loader.ExistsFileName("replay.mp4"));
        // A newly made record also starts with a loaded size of -1, so this answer alone does not
        // tell an unknown id from a movie without stored bytes.
        Assert.Equal(-1, _loader.GetDownloadedSize(999));
        Assert.Equal(record.loadedSize, _loader.GetDownloadedSize(record.id));
        Assert.Same(_loader.GetMovieFileDataList(), _loader.GetMovieFileDataList());
    }

    [Fact]
    public void A_new_list_drops_the_movies_it_no_longer_names_unless_they_are_downloading()
    {
        // Fetched before the records are added, to show below that the removal works on this same
        // object.
        var list = _loader.GetMovieFileDataList();
        Record("kept.mp4", MovieFileData.State.Loaded);
        Record("gone.mp4", MovieFileData.State.Loaded);
        var downloading = Record("downloading.mp4", MovieFileData.State.Loading);
        Record("idle.mp4");

        // The name "new.mp4" belongs to no record, and the call does not create one; it only
        // removes.
        _loader.RemoveExceptListAndNowLoading(["kept.mp4", "new.mp4"]);

        Assert.Equal(["kept.mp4", "downloading.mp4"], Names());
        Assert.Same(list, _loader.GetMovieFileDataList());
        Assert.True(_loader.ExistsFileName("downloading.mp4"));
        Assert.Same(downloading, _loader.GetMovieFileData(downloading.id));

        _loader.RemoveExceptNowLoading();
        Assert.Equal(["downloading.mp4"], Names());
        Assert.False(_loader.ExistsFileName("kept.mp4"));
    }

    [Fact]
    public void Sort_puts_the_newest_first_also_where_the_low_32_bits_wrap()
    {
        Record("old", makeDateTime: 1_600_000_000);
        Record("new", makeDateTime: 1_700_000_000);
        Record("middle", makeDateTime: 1_650_000_000);
        // 2^32 - 6 and 2^32 + 4: ten seconds apart across the wrap of the low 32 bits.
        Record("before-wrap", makeDateTime: 4_294_967_290);
        Record("after-wrap", makeDateTime: 4_294_967_300);
        var list = _loader.GetMovieFileDataList();

        _loader.Sort();

        Assert.Same(list, _loader.GetMovieFileDataList());
        var names = Names();
        // The order is checked within the three plain dates and within the wrap pair, but not
        // between the two groups.
        Assert.Equal(["new", "middle", "old"], names.Where(n => !n.Contains("wrap", StringComparison.Ordinal)));
        Assert.True(names.IndexOf("after-wrap") < names.IndexOf("before-wrap"));
    }

    /// <summary>
    /// A running download needs its file size less its stored bytes, held between 0 and the full
    /// size: -1 counts as nothing stored, and 120 of 100 MiB leaves 0 rather than -20.
    /// </summary>
    [Theory]
    [InlineData(30 * MiB, 70 * MiB)]
    [InlineData(-1, 100 * MiB)]
    [InlineData(100 * MiB, 0)]
    [InlineData(120 * MiB, 0)]
    public void Rest_size_counts_what_running_downloads_still_need(long stored, long rest)
    {
        var running = Record("running.mp4", MovieFileData.State.Loading);
        running.fileSize = 100 * MiB;
        running.loadedSize = stored;
        var idle = Record("idle.mp4");
        idle.fileSize = 500 * MiB;
        var other = Record("sd.mp4", MovieFileData.State.Loading);
        other.fileSize = 10 * MiB;
        other.loadedSize = 4 * MiB;

        // The second running download adds 10 - 4 = 6 MiB, while the idle 500 MiB count for
        // nothing. With 30 MiB stored the total is 70 + 6 = 76 MiB.
        Assert.Equal(rest + 6 * MiB, _loader.GetRestDownloadSize());
    }

    [Fact]
    public void Error_text_names_the_device_error_number()
    {
        // The number is put into the text as given, sign included. The alert for an error message
        // is expected to carry this same wording.
        Assert.Equal("リプレイ動画のダウンロードに\n失敗しました。\n\n(1006)", MovieLoader.ErrorString(1006));
        Assert.Equal("リプレイ動画のダウンロードに\n失敗しました。\n\n(-3)", MovieLoader.ErrorString(-3));
    }
}
