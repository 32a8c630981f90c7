/*
 * Drives the replay download screen through a whole game run, with the device played by
 * MovieDevice behind the recording bridge. A test adds a record to the loader, hands its id to the
 * screen and navigates there. From then on the record's state decides which of four sub windows is
 * shown: question, progress, completed or error. Stored bytes are set on the fake device, and host
 * steps let the loader and the screen pick them up, so a check that depends on polling has to
 * follow a step.
 */
using System.Numerics;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Movies.ReplayScreen;
using Quelmora.Library.Tests.Frame.Navigation;
using static Quelmora.Library.Tests.Movies.MovieDevice;

namespace Quelmora.Library.Tests.Movies.ReplayScreen;

public sealed class ReplayDownloadTests : IDisposable
{
    private const string Page = "/GameCanvas/Contents/ReplayDownload/";
    private const string Windows = Page + "TransitionMoveBase/SubModeWindows/";
    // A guest, so that the movie list is where the back key leads (a member without a card would be sent to the login).
    private readonly GameRun _run = new(guest: true);
    private readonly MovieDevice _device;

    /// <summary>
    /// The run already exists through its field initializer, so its bridge can take the device's
    /// answers here. Ten GiB free on the device root leaves ample room for the movies used below,
    /// and no SD card is present unless a test sets one.
    /// </summary>
    public ReplayDownloadTests()
    {
        _device = new MovieDevice(_run.Bridge);
        _device.SetFree(false, 10L * 1024 * MiB);
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The type is qualified because the bare name ReplayDownload would bind to the neighbouring
    /// test namespace before the using directives are searched.
    /// </summary>
    private Library.Movies.ReplayScreen.ReplayDownload Screen => _run.Driver.Get<Library.Movies.ReplayScreen.ReplayDownload>(Page);

    private MovieLoader Loader => MovieLoader.instance!;

    private static readonly string[] SubWindows = ["DownloadYesNo", "NowDownloading", "DownloadCompleted", "DownloadError"];

    /// <summary>
    /// Returns all sub windows that are shown, so comparing with a one-element list also catches
    /// two being open at once.
    /// </summary>
    private List<string> ShownSubWindows() => SubWindows.Where(w => _run.Driver.IsShown(Windows + w)).ToList();

    /// <summary>
    /// The id must come from the loader before the record is added, since the screen and the loader
    /// find the record by it. The default size is 50 MiB, 50 * 1048576 bytes, which the panel shows
    /// as 50MB.
    /// </summary>
    private MovieFileData AddMovie(long fileSize = 52428800, string stage = "A")
    {
        var record = new MovieFileData
        {
            id = Loader.GetUniqueID(),
            fileName = "replay_0001.mp4",
            URL = "http://127.0.0.1:9/KVRT/replay_0001.mp4",
            fileSize = fileSize,
            stage = stage,
            cast = "ルミナ",
        };
        Loader.Add(record);
        return record;
    }

    /// <summary>
    /// The target is set before the switch, so the screen already knows its movie when it opens.
    /// </summary>
    private MovieFileData OpenWith(MovieFileData record)
    {
        Screen.SetTargetData(record.id);
        _run.GoTo(MainContentsID.ReplayDownload);
        return record;
    }

    [Fact]
    public void The_movie_panel_shows_the_file_the_mode_with_the_size_and_the_cast()
    {
        OpenWith(AddMovie());

        Assert.Equal("replay_0001.mp4", _run.Driver.ReadText(Page + "TransitionMoveBase/TargetMovieInfo/Text_Date"));
        Assert.Equal("【A】【50MB】", _run.Driver.ReadText(Page + "TransitionMoveBase/TargetMovieInfo/Text_Size"));
        Assert.Equal("【使用キャスト:ルミナ】", _run.Driver.ReadText(Page + "TransitionMoveBase/TargetMovieInfo/Text_Character"));
        Assert.NotNull(_run.Driver.Get<Image>(Page + "TransitionMoveBase/TargetMovieInfo/Icon").Texture);
        Assert.Equal(["DownloadYesNo"], ShownSubWindows());
        Assert.Empty(_run.Runtime.Errors);
    }

    [Theory]
    [InlineData(MovieFileData.State.Init, "DownloadYesNo")]
    [InlineData(MovieFileData.State.Loading, "NowDownloading")]
    [InlineData(MovieFileData.State.Loaded, "DownloadCompleted")]
    [InlineData(MovieFileData.State.Error, "DownloadError")]
    [InlineData(MovieFileData.State.None, "NowDownloading")]
    public void The_sub_window_follows_the_record_and_a_record_in_None_keeps_it(MovieFileData.State state, string shown)
    {
        var record = OpenWith(AddMovie());
        // Starting the download first moves the screen off the question. The None case then shows
        // that the progress window is kept, and the Init case that the question really comes back.
        Screen.StartCurrentReplayDownload();
        record.state = state;
        Screen.ResetSubMode();
        Assert.Equal([shown], ShownSubWindows());
    }

    [Fact]
    public void Downloading_from_the_screen_asks_through_the_confirmation_then_follows_the_bytes_to_completion()
    {
        var record = OpenWith(AddMovie(fileSize: 1000));

        _run.Driver.Click(Windows + "DownloadYesNo/ButtonYes");
        Assert.True(_run.Driver.IsShown(Page + "MovieConfirm"));
        _run.Driver.Click(Page + "MovieConfirm/Panel/ButtonYes");
        // The request goes out during the click itself, while the sub window follows the record's
        // new state one step later.
        Assert.Single(_device.DownloadRequests);
        Assert.False(_run.Driver.IsShown(Page + "MovieConfirm"));
        _run.Host.Step();
        Assert.Equal(["NowDownloading"], ShownSubWindows());

        _device.Stored[record.nativeRequestID] = 400;
        // With 400 of 1000 bytes stored, 600 remain; at a speed of 5 bytes per second that is 120
        // seconds, shown as 02:00.
        record.loadSpeedBytesPerSec = 5;
        _run.Host.Step(3);
        var gauge = _run.Driver.Find(Windows + "NowDownloading/LoadingBar/ReplayMovieBase/MovieDownloadGauge");
        Assert.True(gauge.ActiveInHierarchy);
        Assert.Equal(new Vector2(0.4f, 1), gauge.Rect!.LocalScale);
        Assert.Equal("40%", _run.Driver.ReadText(Windows + "NowDownloading/PercentText"));
        Assert.Equal(ReplayDownloadControls.RestPrefix + "02:00", _run.Driver.ReadText(Windows + "NowDownloading/RestTimeText"));

        // The download counts as complete once the stored bytes reach the record's file size; the
        // device sends no completion message here.
        _device.Stored[record.nativeRequestID] = 1000;
        _run.Host.Step(3);
        Assert.Equal(MovieFileData.State.Loaded, record.state);
        Assert.Equal(["DownloadCompleted"], ShownSubWindows());

        _run.Driver.Click(Windows + "DownloadCompleted/ButtonYes");
        Assert.Single(_run.Bridge.CallsTo("startMovieViewerActivity"));
    }

    [Fact]
    public void Cancel_stops_the_download_and_returns_to_the_question()
    {
        var record = OpenWith(AddMovie());
        Assert.True(Loader.RequestStartDownload(record.id, false) > 0);
        // Read before the cancel, so the comparison does not depend on what the cancel leaves in
        // the record.
        long requestId = record.nativeRequestID;
        _run.Host.Step(2);
        Assert.Equal(["NowDownloading"], ShownSubWindows());

        _run.Driver.Click(Windows + "NowDownloading/CancelButton");

        Assert.Equal([requestId], _device.Cancels);
        Assert.Equal(MovieFileData.State.Init, record.state);
        Assert.Equal(["DownloadYesNo"], ShownSubWindows());
    }

    [Fact]
    public void A_failure_reported_by_the_device_brings_back_the_question_under_the_alert()
    {
        var record = OpenWith(AddMovie());
        Assert.True(Loader.RequestStartDownload(record.id, false) > 0);
        _run.Host.Step(2);

        // The device reports failures as comma-separated key=value text, and the request id ties
        // the message to the record. The screen then shows the question again rather than its
        // error window, and the alert carries the text for error 1006.
        Loader.DownloadCallBack("Type=Error,RequestID=" + record.nativeRequestID + ",ErrorNo=1006");
        _run.Host.Step(2);

        Assert.Equal(["DownloadYesNo"], ShownSubWindows());
        Assert.Equal(MovieLoader.ErrorString(1006), _run.Driver.ReadText("InfoWindowWarning2_Template/Panel/InfoWarningText"));
    }

    /// <summary>
    /// The first call meets a record in Init and must not reach the device; only the state differs
    /// before the second call.
    /// </summary>
    [Fact]
    public void Play_opens_the_movie_viewer_only_for_a_complete_movie()
    {
        var record = OpenWith(AddMovie());
        Screen.PlayCurrentMovie();
        Assert.Empty(_run.Bridge.CallsTo("startMovieViewerActivity"));
        record.state = MovieFileData.State.Loaded;
        Screen.PlayCurrentMovie();
        Assert.Single(_run.Bridge.CallsTo("startMovieViewerActivity"));
    }

    [Fact]
    public void The_back_key_declines_the_confirmation_first_and_then_leaves_for_the_movie_list()
    {
        OpenWith(AddMovie());
        _run.Driver.Click(Windows + "DownloadYesNo/ButtonYes");
        Assert.True(_run.Driver.IsShown(Page + "MovieConfirm"));

        _run.Driver.PressBack();
        _run.Host.Step();
        Assert.False(_run.Driver.IsShown(Page + "MovieConfirm"));
        Assert.Equal(MainContentsID.ReplayDownload, _run.Switcher.GetActiveContent());

        // The second press starts an animated switch, so the slide has to finish before the active
        // content is checked.
        _run.Driver.PressBack();
        _run.FinishSlide();
        Assert.Equal(MainContentsID.MovieSelector, _run.Switcher.GetActiveContent());
    }

    /// <summary>
    /// With a card present, Yes leads to a choice of storage instead of starting the download. The
    /// back key neither closes that choice nor leaves the screen, unlike the plain confirmation,
    /// which it declines.
    /// </summary>
    [Fact]
    public void With_an_SD_card_the_back_key_leaves_the_storage_choice_open()
    {
        _device.SDCard = true;
        OpenWith(AddMovie());
        _run.Driver.Click(Windows + "DownloadYesNo/ButtonYes");
        _run.Driver.Click(Page + "MovieConfirm/Panel/ButtonYes");
        Assert.True(_run.Driver.IsShown(Page + "MovieConfirm/StorageWindow"));

        _run.Driver.PressBack();
        _run.Host.Step();
        Assert.True(_run.Driver.IsShown(Page + "MovieConfirm/StorageWindow"));
        Assert.Equal(MainContentsID.ReplayDownload, _run.Switcher.GetActiveContent());
    }
}
