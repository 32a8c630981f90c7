using Quelmora.Library.Account.Config;
using Quelmora.Library.Movies;
using Quelmora.Testing.Platform;
using State = Quelmora.Library.Movies.MovieFileData.State;

namespace Quelmora.Library.Tests.Movies.Downloads;

/// <summary>Starting and cancelling downloads through the device bridge, and the reports to the member site.</summary>
public sealed class MovieLoaderDownloadTests : IAsyncDisposable
{
    private readonly DownloadRun _run = new();

    public ValueTask DisposeAsync() => _run.DisposeAsync();

    private List<JavaCall> DownloaderCalls(string method) => [.. _run.Bridge.CallsTo(method).Where(c => c.ClassName == DownloadRun.Downloader)];

    [Theory]
    [InlineData(false, DownloadRun.StorageRoot)]
    [InlineData(true, "/storage/sdcard1")]
    public async Task A_started_download_goes_to_the_device_with_its_notice_and_is_reported(bool sdCard, string root)
    {
        // A name with characters that a form body must carry encoded.
        const string name = "リプレイ 01&p=9%.mp4";
        var record = _run.AddMovie(name, fileSize: 123_456_789);
        record.isStateChangeFlag_UI = false;

        long result = _run.Loader.RequestStartDownload(record.id, sdCard);

        Assert.Equal(17, result);
        string path = root + "/Movies/QuelmoraWars/" + name;
        var call = Assert.Single(DownloaderCalls("requestDownloadTask"));
        Assert.Equal([record.URL, path, "リプレイ動画をダウンロードしています", "OrbiskWi-Fiに接続したまま、しばらくお待ちください"],
            call.Args.Take(4).Select(a => a.AsString()));
        Assert.False(call.Args[4].AsBool());
        Assert.Equal(State.Loading, record.state);
        Assert.True(record.isStateChangeFlag_UI);
        Assert.Equal(17, record.nativeRequestID);
        Assert.Equal(path, record.downloadFilePath);
        Assert.Equal([DownloadRun.Report(name, 123_456_789, 0)], await _run.ReportsAsync(1));
    }

    [Fact]
    public void An_unknown_movie_or_a_refusal_of_the_device_starts_nothing_and_reports_nothing()
    {
        Assert.Equal(-1, _run.Loader.RequestStartDownload(4242, false));
        Assert.Empty(DownloaderCalls("requestDownloadTask"));

        var record = _run.AddMovie();
        _run.NextRequestID = -999;
        Assert.Equal(-999, _run.Loader.RequestStartDownload(record.id, false));

        Assert.Equal(State.Init, record.state);
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Equal(DownloadRun.StorageRoot + "/Movies/QuelmoraWars/replay_0001.mp4", record.downloadFilePath);
        _run.Tick();
        Assert.Empty(DownloaderCalls("queryDownloadedSize"));
        Assert.Equal(0, _run.ReportsStarted);
    }

    [Fact]
    public async Task A_cancel_stops_the_device_download_resets_the_record_and_is_reported()
    {
        var record = _run.StartDownload(requestID: 31, fileSize: 5000);
        _run.Stored[31] = 1200;
        _run.Tick();
        _run.Tick(11);
        _run.Stored[31] = 2400;
        _run.Tick(11);
        Assert.True(record.loadSpeedBytesPerSec > 0);

        _run.Loader.QuitDownload(record.id);

        Assert.Equal(31, Assert.Single(DownloaderCalls("cancel")).Args[0].AsLong());
        Assert.Equal(State.Init, record.state);
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Equal(0, record.loadedSize);
        Assert.Equal(0, record.loadSpeedBytesPerSec);
        Assert.Equal(DateTime.MinValue, record.prevSampleTime);
        Assert.Equal([DownloadRun.Report("replay_0001.mp4", 5000, 0), DownloadRun.Report("replay_0001.mp4", 5000, 1)],
            await _run.ReportsAsync(2));
    }

    [Theory]
    [InlineData(State.Init)]
    [InlineData(State.Loaded)]
    public void A_cancel_of_a_movie_that_is_not_downloading_does_nothing(State state)
    {
        var record = _run.AddMovie();
        record.nativeRequestID = 8;
        record.state = state;
        record.loadedSize = 77;

        _run.Loader.QuitDownload(record.id);
        _run.Loader.QuitDownload(999);

        Assert.Empty(DownloaderCalls("cancel"));
        Assert.Equal(state, record.state);
        Assert.Equal(77, record.loadedSize);
        Assert.Equal(0, _run.ReportsStarted);
    }

    [Fact]
    public void The_speed_is_the_average_since_the_first_change_refreshed_after_more_than_ten_seconds()
    {
        var record = _run.StartDownload(requestID: 5, fileSize: 100_000_000);
        _run.Stored[5] = 1_000_000;
        _run.Tick();
        var start = record.downloadStartTime;
        Assert.Equal(1_000_000, record.loadedSize);
        Assert.Equal(1_000_000, record.firstLoadedSize);
        Assert.Equal(start, record.prevSampleTime);
        Assert.Equal(-1, record.loadSpeedBytesPerSec);

        _run.Stored[5] = 3_000_000;
        _run.Tick(5);
        Assert.Equal(3_000_000, record.loadedSize);
        Assert.Equal(-1, record.loadSpeedBytesPerSec);
        Assert.Equal(start, record.prevSampleTime);

        // Exactly ten seconds after the last sample is not more than ten.
        _run.Stored[5] = 4_000_000;
        _run.Tick(5);
        Assert.Equal(-1, record.loadSpeedBytesPerSec);

        _run.Stored[5] = 6_000_000;
        _run.Tick(2);
        Assert.Equal(416_666, record.loadSpeedBytesPerSec);
        Assert.Equal(start.AddSeconds(12), record.prevSampleTime);
        Assert.Equal(6_000_000, record.prevSampleLoadedSize);

        // A stalled download takes no sample and keeps its speed.
        _run.Tick(60);
        _run.Tick(60);
        Assert.Equal(416_666, record.loadSpeedBytesPerSec);
        Assert.Equal(start.AddSeconds(12), record.prevSampleTime);
        Assert.Equal(State.Loading, record.state);
    }

    [Fact]
    public async Task The_stored_size_reaching_the_file_size_completes_the_download_once()
    {
        var record = _run.StartDownload(requestID: 5, fileSize: 4096);
        var idle = _run.AddMovie("idle.mp4");
        _run.Stored[5] = 4095;
        _run.Tick();
        Assert.Equal(State.Loading, record.state);
        Assert.False(idle.isStateChangeFlag_Loader);

        _run.Stored[5] = 4096;
        _run.Tick();
        Assert.Equal(State.Loaded, record.state);
        Assert.Equal(4096, record.loadedSize);
        Assert.False(record.isStateChangeFlag_Loader);
        Assert.True(record.isStateChangeFlag_UI);
        int polls = DownloaderCalls("queryDownloadedSize").Count;

        // The device side's success message for the same download follows: no second report.
        _run.Message("Type=Success,RequestID=5");
        _run.Tick();
        Assert.Equal(polls, DownloaderCalls("queryDownloadedSize").Count);
        Assert.Equal(State.Loaded, record.state);
        Assert.Equal(2, _run.ReportsStarted);
        Assert.Equal(
            [DownloadRun.Report("replay_0001.mp4", 4096, 0), DownloadRun.Report("replay_0001.mp4", 4096, 2)],
            await _run.ReportsAsync(2));
    }

    [Fact]
    public async Task A_success_message_completes_a_running_download()
    {
        var record = _run.StartDownload(requestID: 9, fileSize: 1_000_000);
        _run.Stored[9] = 10;
        _run.Tick();

        _run.Message("Type=Success,RequestID=9,Extra=ignored");

        Assert.Equal(State.Loaded, record.state);
        Assert.Equal(1_000_000, record.loadedSize);
        Assert.Equal(
            [DownloadRun.Report("replay_0001.mp4", 1_000_000, 0), DownloadRun.Report("replay_0001.mp4", 1_000_000, 2)],
            await _run.ReportsAsync(2));
    }

    [Fact]
    public void A_movie_listed_without_a_size_is_not_complete_before_the_success_message()
    {
        var record = _run.StartDownload(requestID: 3, fileSize: 0);
        _run.Tick();
        _run.Tick(1);
        Assert.Equal(State.Loading, record.state);

        _run.Message("Type=Success,RequestID=3");
        Assert.Equal(State.Loaded, record.state);
        Assert.Equal(2, _run.ReportsStarted);
    }

    [Fact]
    public void A_repeated_message_is_handled_once_and_a_message_without_a_type_is_not_remembered()
    {
        var record = _run.StartDownload(requestID: 5, fileSize: 800);
        _run.Message("Type=Success,RequestID=5");
        Assert.Equal(800, record.loadedSize);

        // Marks whether the next success message is handled (it sets the size again).
        record.loadedSize = 1;
        _run.Message("Type=Success,RequestID=5");
        Assert.Equal(1, record.loadedSize);
        _run.Message("RequestID=5");
        _run.Message("Type=Success,RequestID=5");
        Assert.Equal(1, record.loadedSize);

        _run.Message("Type=Canceled,RequestID=5");
        _run.Message("Type=AllDownloaded");
        _run.Message("Type=Unknown,RequestID=5");
        Assert.Equal(State.Loaded, record.state);
        _run.Message("Type=Success,RequestID=5");
        Assert.Equal(800, record.loadedSize);
        Assert.Empty(_run.Alerts());
    }

    [Fact]
    public void An_error_message_returns_the_download_to_init_and_alerts_with_the_error_number()
    {
        var record = _run.StartDownload(requestID: 5, fileSize: 100_000_000);
        var other = _run.StartDownload(requestID: 6, fileName: "other.mp4");
        _run.Stored[5] = 1_000_000;
        _run.Tick();
        _run.Stored[5] = 2_000_000;
        _run.Tick(11);

        _run.Message("Type=Error,RequestID=5,ErrorNo=3");

        Assert.Equal(State.Init, record.state);
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Equal(0, record.loadedSize);
        Assert.Equal(State.Loading, other.state);
        Assert.Equal(["リプレイ動画のダウンロードに\n失敗しました。\n\n(3)"], _run.AlertMessages());
        var alert = Assert.Single(_run.Alerts());
        Assert.True(alert.autoClose);
        // No report for a failure: the two starts only.
        Assert.Equal(2, _run.ReportsStarted);

        // A retry measures its speed from its own first sample, not from the failed download's.
        _run.NextRequestID = 7;
        Assert.Equal(7, _run.Loader.RequestStartDownload(record.id, false));
        _run.Stored[7] = 500_000;
        _run.Tick(3600);
        _run.Stored[7] = 2_500_000;
        _run.Tick(20);
        Assert.Equal(100_000, record.loadSpeedBytesPerSec);
    }

    [Theory]
    [InlineData("Type=Error", "")]
    [InlineData("Type=Error,RequestID=,ErrorNo=", "")]
    [InlineData("Type=Error,RequestID=77,ErrorNo=1006", "リプレイ動画のダウンロードに\n失敗しました。\n\n(1006)")]
    [InlineData("Type=Error,RequestID=-1,ErrorNo=404", "リプレイ動画のダウンロードに\n失敗しました。\n\n(404)")]
    [InlineData("Type=Error,RequestID=x,ErrorNo=y", "")]
    public void An_error_message_for_no_held_download_changes_no_record_and_still_alerts(string message, string alert)
    {
        var running = _run.StartDownload(requestID: 5);
        var idle = _run.AddMovie("idle.mp4");
        idle.loadedSize = 300;

        _run.Message(message);

        Assert.Equal([alert], _run.AlertMessages());
        Assert.Equal(State.Loading, running.state);
        Assert.Equal(5, running.nativeRequestID);
        Assert.Equal(State.Init, idle.state);
        Assert.Equal(300, idle.loadedSize);
    }

    [Fact]
    public void A_success_message_for_no_held_download_changes_nothing()
    {
        var idle = _run.AddMovie();

        _run.Message("Type=Success,RequestID=-1");
        _run.Message("Type=Success,RequestID=404");
        _run.Message("Type=Success");

        Assert.Equal(State.Init, idle.state);
        Assert.Equal(-1, idle.loadedSize);
        Assert.Equal(0, _run.ReportsStarted);
    }

    [Fact]
    public void Only_running_downloads_are_polled_and_a_dropped_record_is_no_longer_followed()
    {
        var running = _run.StartDownload(requestID: 5);
        _run.AddMovie("a.mp4");
        _run.AddMovie("b.mp4").state = State.Loaded;
        _run.Tick();
        _run.Tick();
        Assert.Equal([5L, 5L], DownloaderCalls("queryDownloadedSize").Select(c => c.Args[0].AsLong()));

        // A new list that does not name the running movie keeps it, and its download is followed on.
        _run.Loader.RemoveExceptListAndNowLoading([]);
        _run.Tick();
        Assert.Equal([running], _run.Loader.GetMovieFileDataList());
        Assert.Equal(3, DownloaderCalls("queryDownloadedSize").Count);
        Assert.Equal(Setting.Text.DownloadNoticeText0, DownloaderCalls("requestDownloadTask")[0].Args[2].AsString());
    }
}
