using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Confirm;
using static Quelmora.Library.Tests.Movies.Confirm.MovieWindowRun;

namespace Quelmora.Library.Tests.Movies.Confirm;

public sealed class MovieConfirmTests
{
    private const string WarningOk = "InfoWindowWarning2_Template";
    private const string WarningYesNo = "InfoWindowWarning1_Template";

    // Free bytes, bytes still to come of a running download (-1: none), the movie's size, and whether it starts.
    [Theory]
    [InlineData(false, 300 * MiB, -1L, 100 * MiB, true)]
    [InlineData(false, 300 * MiB, 1L, 100 * MiB, false)]
    [InlineData(false, (300 * MiB) - 1, -1L, 100 * MiB, false)]
    [InlineData(false, 400 * MiB, 100 * MiB, 100 * MiB, true)]
    [InlineData(true, 15 * MiB, -1L, 5 * MiB, true)]
    [InlineData(true, (15 * MiB) - 1, -1L, 5 * MiB, false)]
    [InlineData(true, 15 * MiB, 1L, 5 * MiB, false)]
    public void The_download_starts_only_when_the_storage_keeps_its_margin_after_every_running_download(
        bool sdCard, long free, long restOfRunning, long movieSize, bool starts)
    {
        using var run = new MovieWindowRun(sdCard);
        if (restOfRunning >= 0)
            run.AddRunningMovie(restOfRunning + (10 * MiB), 10 * MiB, "running.mp4");
        run.SetFree(sdCard, free);
        // The other storage has room to spare: only the chosen one counts.
        run.SetFree(!sdCard, 100L * 1024 * MiB);
        var movie = run.AddMovie(movieSize);
        int requestsBefore = run.DownloadRequests.Count;

        run.OpenConfirm(movie);
        run.Click("MovieConfirm/Panel/ButtonYes");
        if (sdCard)
            run.Click("MovieConfirm/StorageWindow/Panel/SDCardButton");

        var asked = run.Bridge.CallsTo("getFreeStorageSize").Last().Args[0].AsString();
        Assert.Equal(sdCard ? SDCardRoot : DeviceRoot, asked);
        if (starts)
        {
            Assert.Equal(requestsBefore + 1, run.DownloadRequests.Count);
            Assert.Equal(movie.URL, run.DownloadRequests[^1].Url);
            Assert.StartsWith(sdCard ? SDCardRoot : DeviceRoot, run.DownloadRequests[^1].Path, StringComparison.Ordinal);
            Assert.Equal(MovieFileData.State.Loading, movie.state);
            Assert.False(run.ConfirmShown);
            Assert.Empty(run.Alerts());
        }
        else
        {
            Assert.Equal(requestsBefore, run.DownloadRequests.Count);
            Assert.Equal(MovieFileData.State.Init, movie.state);
            Assert.True(run.ConfirmShown);
            Assert.Equal([(WarningOk, Setting.Text.Download_NoEnoughStorage)], run.Alerts());
        }
    }

    [Fact]
    public void Sizes_that_would_wrap_around_never_pass_the_room_check()
    {
        Assert.False(MovieConfirm.HasRoom(100 * MiB, long.MaxValue, long.MaxValue, false));
        Assert.False(MovieConfirm.HasRoom(long.MinValue, 0, 0, true));
        Assert.True(MovieConfirm.HasRoom(Setting.Download_StorageNeedSizeLimit, 0, 0, false));
        Assert.True(MovieConfirm.HasRoom(Setting.Download_StorageNeedSizeLimitForSDCard, 0, 0, true));
        Assert.False(MovieConfirm.HasRoom(Setting.Download_StorageNeedSizeLimitForSDCard, 0, 0, false));
    }

    [Fact]
    public void A_denied_permission_shows_the_settings_question_and_checks_no_room()
    {
        using var run = new MovieWindowRun { Permission = 0 };
        run.SetFree(false, 10L * 1024 * MiB);
        var movie = run.AddMovie(100 * MiB);
        run.OpenConfirm(movie);

        run.Click("MovieConfirm/Panel/ButtonYes");

        Assert.Equal([(WarningYesNo, Setting.Text.AlbumWritePermissionErrorText)], run.Alerts());
        Assert.Empty(run.Bridge.CallsTo("getFreeStorageSize"));
        Assert.Empty(run.DownloadRequests);
        Assert.True(run.ConfirmShown);

        run.Driver.Click("InfoWindowWarning1_Template/Panel/ButtonYes");
        Assert.Single(run.Bridge.CallsTo("startApplicationSettingActivity"));
        Assert.Empty(run.Alerts());
        Assert.True(run.ConfirmShown);
    }

    [Fact]
    public void While_the_device_still_asks_for_the_permission_nothing_happens_and_the_window_waits()
    {
        using var run = new MovieWindowRun { Permission = -2 };
        run.SetFree(false, 10L * 1024 * MiB);
        var movie = run.AddMovie(100 * MiB);
        run.OpenConfirm(movie);

        run.Click("MovieConfirm/Panel/ButtonYes");
        Assert.Empty(run.Alerts());
        Assert.Empty(run.DownloadRequests);
        Assert.True(run.ConfirmShown);

        // Granted in the meantime: the next press starts.
        run.Permission = 1;
        run.Click("MovieConfirm/Panel/ButtonYes");
        Assert.Single(run.DownloadRequests);
        Assert.False(run.ConfirmShown);
    }

    [Fact]
    public void A_start_the_device_refuses_keeps_the_record_and_the_window_and_tells_the_user()
    {
        using var run = new MovieWindowRun { RefuseDownloads = true };
        run.SetFree(false, 10L * 1024 * MiB);
        var movie = run.AddMovie(100 * MiB);
        run.OpenConfirm(movie);

        run.Click("MovieConfirm/Panel/ButtonYes");

        Assert.Single(run.DownloadRequests);
        Assert.Equal(MovieFileData.State.Init, movie.state);
        Assert.Equal(-1, movie.nativeRequestID);
        Assert.True(run.ConfirmShown);
        Assert.Equal([(WarningOk, Setting.Text.CantWriteSDError)], run.Alerts());
        Assert.Equal(0, run.Run.requestCount);
    }

    [Fact]
    public void With_an_SD_card_yes_only_opens_the_storage_choice_and_the_device_button_checks_the_device_storage()
    {
        using var run = new MovieWindowRun(sdCard: true);
        run.SetFree(false, 10L * 1024 * MiB);
        run.SetFree(true, 0);
        var movie = run.AddMovie(100 * MiB);
        run.OpenConfirm(movie);
        Assert.False(run.StorageChoiceShown);

        run.Click("MovieConfirm/Panel/ButtonYes");
        Assert.True(run.StorageChoiceShown);
        Assert.Empty(run.Bridge.CallsTo("checkStorageWritePermission"));
        Assert.Empty(run.Bridge.CallsTo("getFreeStorageSize"));
        run.Click("MovieConfirm/StorageWindow/Panel/InnerStorageButton");
        Assert.False(run.StorageChoiceShown);
        Assert.Equal(DeviceRoot + "/Movies/QuelmoraWars/" + movie.fileName, Assert.Single(run.DownloadRequests).Path);
        Assert.False(run.ConfirmShown);
    }

    [Fact]
    public void No_hides_the_window_without_asking_the_device()
    {
        using var run = new MovieWindowRun();
        var movie = run.AddMovie(100 * MiB);
        run.OpenConfirm(movie);
        run.Click("MovieConfirm/Panel/ButtonNo");
        Assert.False(run.ConfirmShown);
        Assert.Empty(run.Bridge.CallsTo("checkStorageWritePermission"));
        Assert.Empty(run.DownloadRequests);
    }

    [Fact]
    public void A_cancel_request_passes_the_same_room_check_and_then_cancels_the_running_download()
    {
        using var run = new MovieWindowRun();
        var movie = run.AddRunningMovie(100 * MiB, 40 * MiB, "running.mp4");
        long requestId = movie.nativeRequestID;

        // 60 MiB still to come and 100 MiB more: 359 MiB free leaves one byte less than the margin.
        run.SetFree(false, (360 * MiB) - 1);
        run.OpenConfirm(movie, MovieConfirm.Request.CancelLoading);
        run.Click("MovieConfirm/Panel/ButtonYes");
        Assert.Empty(run.Cancels);
        Assert.Equal(MovieFileData.State.Loading, movie.state);
        run.Driver.Click("InfoWindowWarning2_Template/Panel/ButtonOK");

        run.SetFree(false, 360 * MiB);
        run.Click("MovieConfirm/Panel/ButtonYes");
        Assert.Equal([requestId], run.Cancels);
        Assert.Equal(MovieFileData.State.Init, movie.state);
        Assert.False(run.ConfirmShown);
    }

    [Fact]
    public void The_window_shows_the_movie_its_players_bounded_and_the_result_picture_of_the_winning_team()
    {
        using var run = new MovieWindowRun();
        var movie = run.AddMovie(52428800);
        movie.winTeam = 1;
        movie.teamPlayerData = [.. Enumerable.Range(0, 8).Select(i => new MovieFileData.TeampPlayerData
        {
            playerName = i == 3 ? new string('長', 500) : "プレイヤー" + i,
            castImageURL = "http://127.0.0.1:9/KVRT/Data/cast" + i + ".png",
        })];
        run.OpenConfirm(movie);

        Assert.Equal("ルミナ", run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/CastNameText"));
        Assert.Equal("50MB", run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/FileSizeText"));
        Assert.Equal(MovieDateLine.FileDateString(movie), run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/DateText"));
        Assert.Equal("プレイヤー0", run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/Player0/PlayerName"));
        Assert.Equal("プレイヤー7", run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/Player7/PlayerName"));
        string cut = run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/Player3/PlayerName");
        Assert.Equal(MovieConfirm.NameLength, cut.Length);
        Assert.EndsWith(OutsideText.CutMark.ToString(), cut, StringComparison.Ordinal);
        // Drawn, the cut name ends in "…" inside its plate.
        var plateName = run.Driver.Get<Label>("MovieWindows/MovieConfirm/Panel/Player3/PlayerName");
        float nameWidth = plateName.GameObject.Rect!.LocalRect.Width;
        string drawn = plateName.ShownText(nameWidth);
        Assert.EndsWith("…", drawn, StringComparison.Ordinal);
        Assert.InRange(plateName.Runtime.Text.MeasureWidth(drawn, plateName.FontSize, plateName.Bold), 0, nameWidth);
        var waiting = ImageLoader.instance!.GetTexture(null);
        Assert.Same(waiting, run.Driver.Get<Image>("MovieWindows/MovieConfirm/Panel/Player5/CastImage").Texture);

        var result = run.Driver.Get<Image>("MovieWindows/MovieConfirm/Panel/WinLoseImage");
        Texture team1 = result.Texture!;
        Assert.Same(run.Host.Runtime.Resources.LoadPicture(MoviePictures.ResultTeam1), team1);

        // A result other than 0 or 1 keeps the picture of the movie shown before; a short player list leaves empty places.
        var next = run.AddMovie(10 * MiB, "replay_0002.mp4");
        next.winTeam = 2;
        next.teamPlayerData = [new MovieFileData.TeampPlayerData { playerName = "ひとり" }];
        run.OpenConfirm(next);
        Assert.Same(team1, result.Texture);
        Assert.Equal("ひとり", run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/Player0/PlayerName"));
        Assert.Equal(string.Empty, run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/Player1/PlayerName"));

        // An unknown id keeps what the window shows.
        run.Confirm.SetTargetData(999_999);
        Assert.Same(next, run.Confirm.targetMovieData);
        Assert.Equal("10MB", run.Driver.ReadText("MovieWindows/MovieConfirm/Panel/FileSizeText"));
        Assert.Empty(run.Host.Runtime.Errors);
    }
}
