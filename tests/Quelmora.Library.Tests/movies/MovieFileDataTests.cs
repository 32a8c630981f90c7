/*
 * Pins how a movie record tracks its state and what clear() resets. Assigning a different state
 * raises two flags, one for the loader and one for the UI, and each reader lowers its own after
 * reacting. The tests start either from a new record, whose flags are up, or from Lowered, whose
 * flags are down, so that a raised flag can be traced to the step under test. The last test fills
 * a whole record to separate the download part, which clear() wipes, from the server's data, which
 * it keeps.
 */
using Quelmora.Library.Movies;
using static Quelmora.Library.Movies.MovieFileData;

namespace Quelmora.Library.Tests.Movies;

public sealed class MovieFileDataTests
{
    /// <summary>
    /// The flags are lowered after the state is set, because a new record starts with both raised
    /// and a state change raises them again. The other order would leave them up for Loading and
    /// Loaded.
    /// </summary>
    private static MovieFileData Lowered(State state)
    {
        var record = new MovieFileData { state = state };
        record.isStateChangeFlag_Loader = false;
        record.isStateChangeFlag_UI = false;
        return record;
    }

    [Fact]
    public void A_new_record_is_Init_with_both_flags_raised_and_nothing_known_about_its_download()
    {
        var record = new MovieFileData();

        Assert.Equal(State.Init, record.state);
        Assert.True(record.isStateChangeFlag_Loader);
        Assert.True(record.isStateChangeFlag_UI);
        Assert.Equal(-1, record.id);
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Equal(-1, record.loadedSize);
        Assert.Equal(-1, record.loadSpeedBytesPerSec);
        Assert.Equal(DateTime.MinValue, record.downloadStartTime);
        Assert.Equal(DateTime.MinValue, record.prevSampleTime);
        Assert.Equal(0, record.firstLoadedSize);
        Assert.Equal(0, record.prevSampleLoadedSize);
        Assert.Equal(string.Empty, record.URL);
        Assert.Equal(string.Empty, record.fileName);
        Assert.Equal(string.Empty, record.errorReason);
        Assert.Null(record.teamPlayerData);
    }

    /// <summary>
    /// Init, Loading and Loaded are all reached through Lowered, so a setter that raised the flags
    /// without comparing old and new state would fail in each case.
    /// </summary>
    [Theory]
    [InlineData(State.Init)]
    [InlineData(State.Loading)]
    [InlineData(State.Loaded)]
    public void Setting_the_current_state_again_leaves_lowered_flags_lowered(State state)
    {
        var record = Lowered(state);

        record.state = state;

        Assert.False(record.isStateChangeFlag_Loader);
        Assert.False(record.isStateChangeFlag_UI);
    }

    [Fact]
    public void A_state_change_raises_both_flags_and_each_reader_lowers_only_its_own()
    {
        var record = Lowered(State.Loading);

        record.state = State.Loaded;
        Assert.True(record.isStateChangeFlag_Loader);
        Assert.True(record.isStateChangeFlag_UI);

        // Lowering the loader's flag must not hide the change from the UI, which may look at the
        // record later, nor alter the state itself.
        record.isStateChangeFlag_Loader = false;
        Assert.True(record.isStateChangeFlag_UI);
        Assert.Equal(State.Loaded, record.state);
    }

    /// <summary>
    /// Assigning Init to a record in Init raises nothing, so clear() has to raise the flags whether
    /// or not the state changes.
    /// </summary>
    [Fact]
    public void Clear_raises_both_flags_even_on_a_record_already_in_Init()
    {
        var record = Lowered(State.Init);

        record.clear();

        Assert.True(record.isStateChangeFlag_Loader);
        Assert.True(record.isStateChangeFlag_UI);
    }

    [Fact]
    public void Clear_resets_the_download_part_and_keeps_what_the_server_gave()
    {
        var players = Enumerable.Range(0, 8).Select(i => new TeampPlayerData { playerName = "P" + i }).ToArray();
        var record = new MovieFileData
        {
            URL = "http://127.0.0.1:8081/KVRT/m1.mp4",
            fileName = "m1.mp4",
            downloadFilePath = "/storage/Movies/QuelmoraWars/m1.mp4",
            fileSize = 123456789,
            makeDateTime = 1700000000,
            ravikId = 42,
            teamPlayerData = players,
            id = 1000,
            nativeRequestID = 7,
            loadedSize = 5000,
            state = State.Loading,
            downloadStartTime = new DateTime(2024, 5, 1, 10, 0, 0, DateTimeKind.Local),
            prevSampleTime = new DateTime(2024, 5, 1, 10, 0, 5, DateTimeKind.Local),
            firstLoadedSize = 100,
            prevSampleLoadedSize = 4000,
            loadSpeedBytesPerSec = 800,
            errorReason = "failed",
        };

        record.clear();

        Assert.Equal(State.Init, record.state);
        Assert.Equal((-1L, -1L, -1L, -1L), (record.id, record.nativeRequestID, record.loadedSize, record.loadSpeedBytesPerSec));
        // The two sample baselines go back to 0, whereas the ids, the loaded size and the speed go
        // back to -1 for unknown.
        Assert.Equal((0L, 0L), (record.firstLoadedSize, record.prevSampleLoadedSize));
        Assert.Equal(DateTime.MinValue, record.downloadStartTime);
        Assert.Equal(DateTime.MinValue, record.prevSampleTime);
        Assert.Equal(string.Empty, record.errorReason);

        Assert.Equal("http://127.0.0.1:8081/KVRT/m1.mp4", record.URL);
        Assert.Equal("m1.mp4", record.fileName);
        Assert.Equal("/storage/Movies/QuelmoraWars/m1.mp4", record.downloadFilePath);
        Assert.Equal(123456789, record.fileSize);
        Assert.Equal(1700000000, record.makeDateTime);
        Assert.Equal(42, record.ravikId);
        Assert.Same(players, record.teamPlayerData);
        Assert.Equal("P7", record.teamPlayerData![7].playerName);
    }
}
