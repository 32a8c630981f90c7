/*
 * Exercises how MovieLoader starts, follows, cancels and finishes downloads, with the device side
 * scripted by the test. xUnit builds a fresh instance for each case and InitializeAsync boots a
 * DownloadRun for it, so recorded calls, request ids and the clock start anew. A typical test
 * starts a download, sets Run.Stored or posts a text with Run.Message, lets a frame run, and then
 * reads the record. New stored sizes take effect only when a frame polls them, so Tick must come
 * before the checks. The last field of a member site report is 0 for a start, 1 for a cancel and 2
 * for a completion.
 */
using Quelmora.Library.Account.Config;
using Quelmora.Library.Movies;
using Quelmora.Testing.Platform;
using State = Quelmora.Library.Movies.MovieFileData.State;

namespace Quelmora.Library.Tests.Movies.Downloads;

/// <summary>Starting and cancelling downloads through the device bridge, and the reports to the member site.</summary>
public sealed class MovieLoaderDownloadTests : IAsyncLifetime
{
    private DownloadRun? _started;

    /// <summary>
    /// Turns a use before InitializeAsync into a clear exception instead of a null reference.
    /// </summary>
    private DownloadRun Run => _started ?? throw new InvalidOperationException("Not started.");

    public Task InitializeAsync()
    {
        _started = DownloadRun.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The field is still null when the boot threw, and then there is no run to end.
        if (_started != null)
            await _started.DisposeAsync();
    }

    /// <summary>
    /// Filters by class as well as by method, because a name such as "cancel" need not belong to
    /// the downloader alone. The calls are counted from the start of the run, so a test that wants
    /// to see a pause compares two counts.
    /// </summary>
    private List<JavaCall> DownloaderCalls(string method) => [.. Run.Bridge.CallsTo(method).Where(c => c.ClassName == DownloadRun.Downloader)];

    /// <summary>
    /// The storage choice shows up only in the root of the path: the scripted device answers
    /// /storage/sdcard1 for storage number 1 and the internal root otherwise.
    /// </summary>
    [Theory]
    [InlineData(false, DownloadRun.StorageRoot)]
    [InlineData(true, "/storage/sdcard1")]
    public async Task A_started_download_goes_to_the_device_with_its_notice_and_is_reported(bool sdCard, string root)
    {
        // A name with characters that a form body must carry encoded.
        const string name = "リプレイ 01&p=9%.mp4";
        var record = Run.AddMovie(name, fileSize: 123_456_789);
        // Cleared first, so that finding it set below proves that the start raised it.
        record.isStateChangeFlag_UI = false;

        long result = Run.Loader.RequestStartDownload(record.id, sdCard);

        Assert.Equal(17, result);
        string path = root + "/Movies/QuelmoraWars/" + name;
        var call = Assert.Single(DownloaderCalls("requestDownloadTask"));
        Assert.Equal([record.URL, path, "リプレイ動画をダウンロードしています", "OrbiskWi-Fiに接続したまま、しばらくお待ちください"],
            call.Args.Take(4).Select(a => a.AsString()));
        // False in both cases, so this argument does not carry the storage choice.
        Assert.False(call.Args[4].AsBool());
        Assert.Equal(State.Loading, record.state);
        Assert.True(record.isStateChangeFlag_UI);
        Assert.Equal(17, record.nativeRequestID);
        Assert.Equal(path, record.downloadFilePath);
        Assert.Equal([DownloadRun.Report(name, 123_456_789, 0)], await Run.ReportsAsync(1));
    }

    /// <summary>
    /// The two failures return different values: -1 for an id the manager does not hold, before the
    /// device is asked, and the device's own negative answer, here -999, when it refuses.
    /// </summary>
    [Fact]
    public void An_unknown_movie_or_a_refusal_of_the_device_starts_nothing_and_reports_nothing()
    {
        Assert.Equal(-1, Run.Loader.RequestStartDownload(4242, false));
        Assert.Empty(DownloaderCalls("requestDownloadTask"));

        var record = Run.AddMovie();
        Run.NextRequestID = -999;
        Assert.Equal(-999, Run.Loader.RequestStartDownload(record.id, false));

        Assert.Equal(State.Init, record.state);
        Assert.Equal(-1, record.nativeRequestID);
        // The path is written to the record before the device answers, so it stays there after a
        // refusal while the state and request id do not change.
        Assert.Equal(DownloadRun.StorageRoot + "/Movies/QuelmoraWars/replay_0001.mp4", record.downloadFilePath);
        // A frame has to pass to show that the refused record is not polled.
        Run.Tick();
        Assert.Empty(DownloaderCalls("queryDownloadedSize"));
        Assert.Equal(0, Run.ReportsStarted);
    }

    [Fact]
    public async Task A_cancel_stops_the_device_download_resets_the_record_and_is_reported()
    {
        var record = Run.StartDownload(requestID: 31, fileSize: 5000);
        Run.Stored[31] = 1200;
        Run.Tick();
        // No byte arrives in these 11 seconds, so the speed comes from the next sample: (2400 -
        // 1200) / 22 seconds, about 54 bytes per second. The cancel below then has a real speed
        // and sample time to clear.
        Run.Tick(11);
        Run.Stored[31] = 2400;
        Run.Tick(11);
        Assert.True(record.loadSpeedBytesPerSec > 0);

        Run.Loader.QuitDownload(record.id);

        Assert.Equal(31, Assert.Single(DownloaderCalls("cancel")).Args[0].AsLong());
        Assert.Equal(State.Init, record.state);
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Equal(0, record.loadedSize);
        Assert.Equal(0, record.loadSpeedBytesPerSec);
        Assert.Equal(DateTime.MinValue, record.prevSampleTime);
        Assert.Equal([DownloadRun.Report("replay_0001.mp4", 5000, 0), DownloadRun.Report("replay_0001.mp4", 5000, 1)],
            await Run.ReportsAsync(2));
    }

    /// <summary>
    /// The state alone decides whether a cancel acts, in Init as in Loaded.
    /// </summary>
    [Theory]
    [InlineData(State.Init)]
    [InlineData(State.Loaded)]
    public void A_cancel_of_a_movie_that_is_not_downloading_does_nothing(State state)
    {
        var record = Run.AddMovie();
        // A plausible request id, so that the missing device call is due to the state and not to a
        // missing id.
        record.nativeRequestID = 8;
        record.state = state;
        record.loadedSize = 77;

        Run.Loader.QuitDownload(record.id);
        // The manager issues ids from 1000, so 999 names no record.
        Run.Loader.QuitDownload(999);

        Assert.Empty(DownloaderCalls("cancel"));
        Assert.Equal(state, record.state);
        Assert.Equal(77, record.loadedSize);
        Assert.Equal(0, Run.ReportsStarted);
    }

    /// <summary>
    /// Follows one download over a hand-moved clock, with samples at 0, 5, 10 and 12 seconds. The
    /// first change sets the base for time and bytes, and the speed stays -1 until a change is seen
    /// more than ten seconds after the last sample.
    /// </summary>
    [Fact]
    public void The_speed_is_the_average_since_the_first_change_refreshed_after_more_than_ten_seconds()
    {
        var record = Run.StartDownload(requestID: 5, fileSize: 100_000_000);
        Run.Stored[5] = 1_000_000;
        Run.Tick();
        var start = record.downloadStartTime;
        Assert.Equal(1_000_000, record.loadedSize);
        Assert.Equal(1_000_000, record.firstLoadedSize);
        Assert.Equal(start, record.prevSampleTime);
        Assert.Equal(-1, record.loadSpeedBytesPerSec);

        Run.Stored[5] = 3_000_000;
        Run.Tick(5);
        Assert.Equal(3_000_000, record.loadedSize);
        Assert.Equal(-1, record.loadSpeedBytesPerSec);
        Assert.Equal(start, record.prevSampleTime);

        // Exactly ten seconds after the last sample is not more than ten.
        Run.Stored[5] = 4_000_000;
        Run.Tick(5);
        Assert.Equal(-1, record.loadSpeedBytesPerSec);

        // At 12 seconds the average is (6,000,000 - 1,000,000) / 12 = 416,666, with the fraction
        // cut off. The bytes of the first sample are subtracted, because they arrived before the
        // measured time began.
        Run.Stored[5] = 6_000_000;
        Run.Tick(2);
        Assert.Equal(416_666, record.loadSpeedBytesPerSec);
        Assert.Equal(start.AddSeconds(12), record.prevSampleTime);
        Assert.Equal(6_000_000, record.prevSampleLoadedSize);

        // A stalled download takes no sample and keeps its speed.
        Run.Tick(60);
        Run.Tick(60);
        Assert.Equal(416_666, record.loadSpeedBytesPerSec);
        Assert.Equal(start.AddSeconds(12), record.prevSampleTime);
        Assert.Equal(State.Loading, record.state);
    }

    /// <summary>
    /// Completion is found by polling here, without a message from the device: 4095 of 4096 bytes
    /// is still Loading, and 4096 is Loaded.
    /// </summary>
    [Fact]
    public async Task The_stored_size_reaching_the_file_size_completes_the_download_once()
    {
        var record = Run.StartDownload(requestID: 5, fileSize: 4096);
        var idle = Run.AddMovie("idle.mp4");
        Run.Stored[5] = 4095;
        Run.Tick();
        Assert.Equal(State.Loading, record.state);
        Assert.False(idle.isStateChangeFlag_Loader);

        Run.Stored[5] = 4096;
        Run.Tick();
        Assert.Equal(State.Loaded, record.state);
        Assert.Equal(4096, record.loadedSize);
        Assert.False(record.isStateChangeFlag_Loader);
        Assert.True(record.isStateChangeFlag_UI);
        // Taken after completion, so an equal count later shows that the loaded record is no
        // longer polled.
        int polls = DownloaderCalls("queryDownloadedSize").Count;

        // The device side's success message for the same download follows: no second report.
        Run.Message("Type=Success,RequestID=5");
        Run.Tick();
        Assert.Equal(polls, DownloaderCalls("queryDownloadedSize").Count);
        Assert.Equal(State.Loaded, record.state);
        // One start and one completion; the late success message finds the record already Loaded
        // and adds nothing.
        Assert.Equal(2, Run.ReportsStarted);
        Assert.Equal(
            [DownloadRun.Report("replay_0001.mp4", 4096, 0), DownloadRun.Report("replay_0001.mp4", 4096, 2)],
            await Run.ReportsAsync(2));
    }

    [Fact]
    public async Task A_success_message_completes_a_running_download()
    {
        var record = Run.StartDownload(requestID: 9, fileSize: 1_000_000);
        Run.Stored[9] = 10;
        Run.Tick();

        Run.Message("Type=Success,RequestID=9,Extra=ignored");

        Assert.Equal(State.Loaded, record.state);
        // The message sets the loaded size to the full file size, although the device last
        // answered 10 stored bytes.
        Assert.Equal(1_000_000, record.loadedSize);
        Assert.Equal(
            [DownloadRun.Report("replay_0001.mp4", 1_000_000, 0), DownloadRun.Report("replay_0001.mp4", 1_000_000, 2)],
            await Run.ReportsAsync(2));
    }

    /// <summary>
    /// With a listed size of 0 and 0 bytes stored, a plain comparison of the two would complete the
    /// download in the first frame. Such a record therefore waits for the message.
    /// </summary>
    [Fact]
    public void A_movie_listed_without_a_size_is_not_complete_before_the_success_message()
    {
        var record = Run.StartDownload(requestID: 3, fileSize: 0);
        Run.Tick();
        Run.Tick(1);
        Assert.Equal(State.Loading, record.state);

        Run.Message("Type=Success,RequestID=3");
        Assert.Equal(State.Loaded, record.state);
        Assert.Equal(2, Run.ReportsStarted);
    }

    /// <summary>
    /// The manager compares a message with the last one it remembered and skips an equal text. The
    /// loaded size serves as the probe: 800 means handled, 1 means skipped.
    /// </summary>
    [Fact]
    public void A_repeated_message_is_handled_once_and_a_message_without_a_type_is_not_remembered()
    {
        var record = Run.StartDownload(requestID: 5, fileSize: 800);
        Run.Message("Type=Success,RequestID=5");
        Assert.Equal(800, record.loadedSize);

        // Marks whether the next success message is handled (it sets the size again).
        record.loadedSize = 1;
        Run.Message("Type=Success,RequestID=5");
        Assert.Equal(1, record.loadedSize);
        // Had this text without a type been remembered, the success message after it would count
        // as new and set the size to 800.
        Run.Message("RequestID=5");
        Run.Message("Type=Success,RequestID=5");
        Assert.Equal(1, record.loadedSize);

        // These three leave the record Loaded and open no alert, but they do displace the
        // remembered text, so the success message that follows is handled again.
        Run.Message("Type=Canceled,RequestID=5");
        Run.Message("Type=AllDownloaded");
        Run.Message("Type=Unknown,RequestID=5");
        Assert.Equal(State.Loaded, record.state);
        Run.Message("Type=Success,RequestID=5");
        Assert.Equal(800, record.loadedSize);
        Assert.Empty(Run.Alerts());
    }

    [Fact]
    public void A_deleted_message_returns_the_loaded_movie_to_init_without_an_alert()
    {
        var record = Run.StartDownload(requestID: 9, fileSize: 800);
        // A second loaded movie shows that the request id picks the record to reset.
        var other = Run.StartDownload(requestID: 10, fileName: "other.mp4", fileSize: 800);
        Run.Message("Type=Success,RequestID=9");
        Run.Message("Type=Success,RequestID=10");
        Assert.Equal(State.Loaded, record.state);

        Run.Message("Type=Deleted,RequestID=9");

        Assert.Equal(State.Init, record.state);
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Equal(0, record.loadedSize);
        Assert.Equal(State.Loaded, other.state);
        Assert.Empty(Run.Alerts());
        // An unknown request id changes nothing.
        Run.Message("Type=Deleted,RequestID=77");
        Assert.Equal(State.Loaded, other.state);
    }

    [Fact]
    public void An_error_message_returns_the_download_to_init_and_alerts_with_the_error_number()
    {
        var record = Run.StartDownload(requestID: 5, fileSize: 100_000_000);
        var other = Run.StartDownload(requestID: 6, fileName: "other.mp4");
        // Two samples give the failed download a base of 1,000,000 bytes at time 0, which the
        // retry below must not inherit.
        Run.Stored[5] = 1_000_000;
        Run.Tick();
        Run.Stored[5] = 2_000_000;
        Run.Tick(11);

        Run.Message("Type=Error,RequestID=5,ErrorNo=3");

        Assert.Equal(State.Init, record.state);
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Equal(0, record.loadedSize);
        Assert.Equal(State.Loading, other.state);
        Assert.Equal(["リプレイ動画のダウンロードに\n失敗しました。\n\n(3)"], Run.AlertMessages());
        var alert = Assert.Single(Run.Alerts());
        Assert.True(alert.autoClose);
        // No report for a failure: the two starts only.
        Assert.Equal(2, Run.ReportsStarted);

        // A retry measures its speed from its own first sample, not from the failed download's.
        Run.NextRequestID = 7;
        Assert.Equal(7, Run.Loader.RequestStartDownload(record.id, false));
        Run.Stored[7] = 500_000;
        Run.Tick(3600);
        Run.Stored[7] = 2_500_000;
        Run.Tick(20);
        // The retry counts (2,500,000 - 500,000) / 20 = 100,000. Measured from the failed
        // download's base it would be 1,500,000 / 3631, about 413.
        Assert.Equal(100_000, record.loadSpeedBytesPerSec);
    }

    /// <summary>
    /// The cases cover absent, empty, unknown and unreadable values. The alert does not depend on
    /// finding a record, so one opens in each case.
    /// </summary>
    [Theory]
    [InlineData("Type=Error", "")]
    [InlineData("Type=Error,RequestID=,ErrorNo=", "")]
    [InlineData("Type=Error,RequestID=77,ErrorNo=1006", "リプレイ動画のダウンロードに\n失敗しました。\n\n(1006)")]
    [InlineData("Type=Error,RequestID=-1,ErrorNo=404", "リプレイ動画のダウンロードに\n失敗しました。\n\n(404)")]
    [InlineData("Type=Error,RequestID=x,ErrorNo=y", "")]
    public void An_error_message_for_no_held_download_changes_no_record_and_still_alerts(string message, string alert)
    {
        var running = Run.StartDownload(requestID: 5);
        var idle = Run.AddMovie("idle.mp4");
        // Resetting a record sets its loaded size to 0, so 300 would reveal a wrong match. The
        // case with RequestID=-1 matters most, since -1 is also what a record holds after a reset.
        idle.loadedSize = 300;

        Run.Message(message);

        Assert.Equal([alert], Run.AlertMessages());
        Assert.Equal(State.Loading, running.state);
        Assert.Equal(5, running.nativeRequestID);
        Assert.Equal(State.Init, idle.state);
        Assert.Equal(300, idle.loadedSize);
    }

    [Fact]
    public void A_success_message_for_no_held_download_changes_nothing()
    {
        var idle = Run.AddMovie();

        // The id -1 must not match a record that has no request of its own.
        Run.Message("Type=Success,RequestID=-1");
        Run.Message("Type=Success,RequestID=404");
        Run.Message("Type=Success");

        Assert.Equal(State.Init, idle.state);
        Assert.Equal(-1, idle.loadedSize);
        Assert.Equal(0, Run.ReportsStarted);
    }

    [Fact]
    public void Only_running_downloads_are_polled_and_a_dropped_record_is_no_longer_followed()
    {
        var running = Run.StartDownload(requestID: 5);
        Run.AddMovie("a.mp4");
        Run.AddMovie("b.mp4").state = State.Loaded;
        Run.Tick();
        Run.Tick();
        // Two frames give two queries, both for request 5; the Init and Loaded records are not
        // asked about.
        Assert.Equal([5L, 5L], DownloaderCalls("queryDownloadedSize").Select(c => c.Args[0].AsLong()));

        // A new list that does not name the running movie keeps it, and its download is followed on.
        Run.Loader.RemoveExceptListAndNowLoading([]);
        Run.Tick();
        Assert.Equal([running], Run.Loader.GetMovieFileDataList());
        // The third query comes from the frame after the list was emptied of the other two
        // records.
        Assert.Equal(3, DownloaderCalls("queryDownloadedSize").Count);
        Assert.Equal(Setting.Text.DownloadNoticeText0, DownloaderCalls("requestDownloadTask")[0].Args[2].AsString());
    }
}
