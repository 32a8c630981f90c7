/*
 * Runs the movie list screen against a local store server and a fake device. For a member the
 * screen pings the store, reads the index, then the page it names, keeps the card's own movies and
 * waits for input; a guest gets a built-in sample set with no request. Hold and Release on the
 * store freeze its replies, so a test can look at the loading window before the answer arrives.
 * Network work finishes outside the frame loop, so tests wait with RunUntilAsync for a state and
 * step the host for things that happen per frame.
 */
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Movies.Selector;
using static Quelmora.Library.Tests.Movies.Selector.SelectorRun;

namespace Quelmora.Library.Tests.Movies.Selector;

public sealed class MovieSelectorTests
{
    /// <summary>
    /// Base for the creation times in the store's entries, in Unix seconds. Tests subtract from it
    /// to give the movies a known order.
    /// </summary>
    private const long Now = 1766570400;

    [Fact]
    public async Task A_member_waits_behind_the_loading_window_then_sees_the_list_newest_first_with_running_downloads_taken_over()
    {
        // The entries are out of order and one belongs to another card, so the expected list
        // proves both the sorting and the filtering.
        await using var run = new SelectorRun(setUp: s => s.Page(0,
        [
            StoreServer.Entry(Card, "old.mp4", Now - 7200),
            StoreServer.Entry(Card, "new.mp4", Now),
            StoreServer.Entry(Card + 1, "other.mp4", Now - 60),
            StoreServer.Entry(Card, "mid.mp4", Now - 3600),
        ]));
        run.Store.Hold();
        // The device's download service has stored 4096 bytes of mid.mp4 under request id 17.
        run.Device.Stored[17] = 4096;
        run.DownloadState = "17,2,http://127.0.0.1:" + run.Store.Port + "/KVRT/mid.mp4,file:///storage/emulated/0/Movies/QuelmoraWars/mid.mp4,x,4096\n";
        run.Open();

        Assert.Equal(MovieSelector.State.WaitListLoading, run.Selector.currentState);
        var window = run.Selector.nowLoadingWindow!;
        Assert.Equal(MovieSelectorPage.LoadingMessage, AlertWindow.SearchChild(window.GameObject, "InfoMessageText")!.GetRequiredComponent<Label>().Text);
        Assert.Null(run.Selector.fileData);
        Assert.Equal(0, run.Voices);

        run.Store.Release();
        await run.RunUntilAsync(() => run.Selector.currentState == MovieSelector.State.WaitInput, "the list");
        Assert.False(AlertWindow.ExistsWindow());
        Assert.Equal(["new.mp4", "mid.mp4", "old.mp4"], run.Selector.fileData!.Select(m => m.fileName));
        Assert.Equal(0, run.Selector.pingValue);
        Assert.Equal(0, run.Selector.fileIndex);
        // The order is fixed: the ping must succeed before the index is read, and the index says
        // which page to fetch. Later requests are left out of the comparison.
        Assert.Equal([StoreServer.PingPath, StoreServer.IndexPath, "/KVRT/movielist0.json"], run.Store.Requested.Take(3));
        Assert.Single(run.Game.Bridge.CallsTo("queryAllDownloadState"));

        var mid = run.Selector.fileData![1];
        Assert.Equal(MovieFileData.State.Loading, mid.state);
        Assert.Equal(17, mid.nativeRequestID);
        Assert.Equal(4096, mid.loadedSize);
        Assert.Equal("/storage/emulated/0/Movies/QuelmoraWars/mid.mp4", mid.downloadFilePath);
        // The device's answer does not mention new.mp4, so that movie stays in Init while mid.mp4
        // is taken over as Loading.
        Assert.Equal(MovieFileData.State.Init, run.Selector.fileData[0].state);
        Assert.False(run.Game.Driver.IsShown(Page + "NoMovieText"));

        // The voice is scheduled on the first tick of the wait and plays once.
        run.Game.Host.Step();
        run.Game.Host.Step();
        Assert.Equal(1, run.Voices);
    }

    // Each case holds the list at one pull for frames of 1/8 s (exact in binary, so 4 frames are exactly 0.5 s).
    [Theory]
    [InlineData(-200f, 40, false)]
    [InlineData(-201f, 4, false)]
    [InlineData(-201f, 5, true)]
    [InlineData(-600f, 5, true)]
    [InlineData(-100f, 40, false)]
    public async Task The_list_reloads_only_when_pulled_past_200_units_for_more_than_half_a_second(float y, int frames, bool reloads)
    {
        await using var run = new SelectorRun(setUp: s => s.Page(0, [StoreServer.Entry(Card, "a.mp4", Now)]));
        await run.OpenListAsync();
        // The spring of the scroll view is held off: the content stays where the test puts it.
        run.Scroll.Enabled = false;
        // Counted after the first load, so that a reload shows up as exactly one more ping.
        int pings = run.Store.Requested.Count(p => p == StoreServer.PingPath);

        for (int i = 0; i < frames; i++)
            Pull(run, y);
        // Letting go starts nothing by itself. At -201, four frames make exactly 0.5 s, which is
        // not more than half a second, and the list stays in WaitInput; the fifth frame makes
        // 0.625 s and reloads.
        Pull(run, 0);

        Assert.Equal(reloads, run.Selector.currentState != MovieSelector.State.WaitInput);
        if (reloads)
        {
            Assert.True(AlertWindow.ExistsWindow());
            await run.RunUntilAsync(() => run.Selector.currentState == MovieSelector.State.WaitInput, "the reloaded list");
            Assert.Equal(pings + 1, run.Store.Requested.Count(p => p == StoreServer.PingPath));
        }
    }

    [Fact]
    public async Task After_a_reload_the_list_must_come_back_above_the_reload_distance_before_a_pull_counts_and_the_voice_stays_silent()
    {
        await using var run = new SelectorRun(setUp: s => s.Page(0, [StoreServer.Entry(Card, "a.mp4", Now)]));
        await run.OpenListAsync();
        run.Game.Host.Step();
        Assert.Equal(1, run.Voices);
        run.Scroll.Enabled = false;

        // Six frames are 0.75 s, past the half second, so the reload begins while the list is
        // still held down.
        for (int i = 0; i < 6; i++)
            Pull(run, -300);
        await run.RunUntilAsync(() => run.Selector.currentState == MovieSelector.State.WaitInput, "the reloaded list");
        // Still pulled: nothing counts until the list has been seen at -200 or above.
        for (int i = 0; i < 20; i++)
            Pull(run, -300);
        Assert.Equal(MovieSelector.State.WaitInput, run.Selector.currentState);

        // One frame at exactly -200 is enough to arm the pull again. Without it, the 2.5 s of
        // pulling above had no effect.
        Pull(run, -200);
        for (int i = 0; i < 6; i++)
            Pull(run, -300);
        Assert.NotEqual(MovieSelector.State.WaitInput, run.Selector.currentState);
        await run.RunUntilAsync(() => run.Selector.currentState == MovieSelector.State.WaitInput, "the second reload");
        run.Game.Host.Step();
        // Reloads do not repeat the voice; it is tied to a showing of the page, so leaving for the
        // top menu and coming back brings the second one.
        Assert.Equal(1, run.Voices);

        // A new showing greets again.
        run.Game.GoTo(MainContentsID.TopMenu);
        await run.OpenListAsync();
        run.Game.Host.Step();
        Assert.Equal(2, run.Voices);
    }

    /// <summary>
    /// 11 &lt;&lt; 30 bytes is exactly 11 GiB and reads 11GB. One byte less falls to megabytes and
    /// is cut down: 11 * 1024 = 11264, minus that byte, gives 11263MB. With a card, each storage
    /// chooses its unit on its own, so 1MB and 11GB can stand together.
    /// </summary>
    [Theory]
    [InlineData(11L << 30, false, 0L, "空き容量 11GB")]
    [InlineData(11811160063L, false, 0L, "空き容量 11263MB")]
    [InlineData(1048575L, false, 0L, "空き容量 0MB")]
    [InlineData(0L, false, 0L, "空き容量 0MB")]
    [InlineData(200L << 30, true, 1048575L, "空き容量 \n本体: 200GB\nSD: 0MB")]
    [InlineData(1L << 20, true, 11L << 30, "空き容量 \n本体: 1MB\nSD: 11GB")]
    public async Task The_free_space_is_shown_in_gigabytes_from_11_GiB_on_and_in_megabytes_below(long device, bool sdCard, long sd, string expected)
    {
        await using var run = new SelectorRun(guest: true, sdCard: sdCard);
        run.Device.SetFree(false, device);
        run.Device.SetFree(true, sd);
        run.Open();
        run.Game.Host.Step();
        Assert.Equal(expected, run.FreeStorageText);
        Assert.Equal(sdCard, run.Selector.hasSDCard);
        // The comparison binds tighter than the &&, so the card's size is checked when a card is
        // present; without one the right side is false whatever size comes back.
        Assert.Equal(sdCard, run.Selector.GetFreeStorageSize(true) == sd && sdCard);
    }

    [Fact]
    public async Task A_guest_gets_the_sample_set_without_a_loading_window_or_a_request_and_the_viewer_button_disabled()
    {
        await using var run = new SelectorRun(guest: true);
        run.Open();
        run.Game.Host.Step();

        Assert.Equal(MovieSelector.State.GuestPlayMovieList, run.Selector.currentState);
        Assert.False(AlertWindow.ExistsWindow());
        Assert.Empty(run.Store.Requested);
        // The guest's set replaces the list, so an absent list must not bring up the no-movie
        // text, and the viewer button stays disabled. Tapping a sample opens the guest's own
        // confirmation, again without a request.
        Assert.True(run.Game.Driver.IsShown(Page + "ReplayMovieSetForGuest"));
        Assert.False(run.Game.Driver.IsShown(Page + "NoMovieText"));
        Assert.False(run.Game.Driver.IsShown(Page + "PullHint/LoadingLoop"));
        Assert.False(run.Game.Driver.Get<Button>(Page + "MovieButtonView").IsInteractable);
        Assert.Equal(0, run.Voices);

        run.Game.Driver.Click(Page + "ReplayMovieSetForGuest/SampleButton");
        Assert.True(run.Game.Driver.IsShown(Page + "MovieConfirmForGuest"));
        Assert.Empty(run.Store.Requested);
    }

    [Fact]
    public async Task A_page_without_the_cards_movies_shows_the_no_movie_text_until_a_reload_finds_one()
    {
        await using var run = new SelectorRun(setUp: s => s.Page(0, [StoreServer.Entry(Card + 1, "other.mp4", Now)]));
        await run.OpenListAsync();
        Assert.True(run.Game.Driver.IsShown(Page + "NoMovieText"));
        // A load that succeeds with nothing for this card leaves an empty list, whereas a failed
        // load leaves null.
        Assert.Empty(run.Selector.fileData!);

        run.Store.Page(0, [StoreServer.Entry(Card, "mine.mp4", Now)]);
        // With the scroll view switched off, the position set by Pull holds for the whole 0.75 s,
        // and the reload fetches the page as just replaced.
        run.Scroll.Enabled = false;
        for (int i = 0; i < 6; i++)
            Pull(run, -300);
        await run.RunUntilAsync(() => run.Selector.currentState == MovieSelector.State.WaitInput, "the reloaded list");
        Assert.False(run.Game.Driver.IsShown(Page + "NoMovieText"));
        Assert.Equal(["mine.mp4"], run.Selector.fileData!.Select(m => m.fileName));
    }

    // A failed load closes the waiting window in the same frame as the forced switch to the Wi-Fi page starts.
    [Theory]
    [InlineData("ping-status", true)]
    [InlineData("ping-not-ready", true)]
    [InlineData("ping-unreadable", true)]
    [InlineData("no-list", true)]
    [InlineData("page-missing", true)]
    [InlineData("page-unreadable", false)]
    public async Task A_failed_load_closes_the_loading_window_and_switches_to_the_wifi_page(string failure, bool loadingError)
    {
        // Each case breaks one step of the load: the ping by status or by body, the index by
        // naming no page or one the store was not given, and the page by an entry with nothing but
        // a RavikId. That last case still ends in the error state, but with loadingError left
        // false.
        await using var run = new SelectorRun(setUp: s =>
        {
            switch (failure)
            {
                case "ping-status": s.Answer(StoreServer.PingPath, "0", 500); break;
                case "ping-not-ready": s.Answer(StoreServer.PingPath, "1"); break;
                case "ping-unreadable": s.Answer(StoreServer.PingPath, "abc"); break;
                case "no-list": s.Answer(StoreServer.IndexPath, "{\"root\":{\"Index\":-1}}"); break;
                case "page-missing": s.Answer(StoreServer.IndexPath, "{\"root\":{\"Index\":3}}"); break;
                default: s.Answer("/KVRT/movielist0.json", "{\"root\":{\"FileData\":[{\"RavikId\":20250001}]}}"); break;
            }
        });
        // Holding the replies guarantees that the loading window is seen open before the failure
        // comes in; otherwise the later check that it closed would prove little.
        run.Store.Hold();
        run.Open();
        Assert.True(AlertWindow.ExistsWindow());

        run.Store.Release();
        // Stops as soon as the switch is under way. The active content already names the Wi-Fi
        // page then, although the old page leaves the shown contents only after the slide has
        // finished.
        await run.RunUntilAsync(() => run.Game.Switcher.nowTransitioning, "the switch");
        Assert.False(AlertWindow.ExistsWindow());
        Assert.Equal(MainContentsID.OrbiskWifiInfo, run.Game.Switcher.GetActiveContent());
        Assert.Equal(MovieSelector.State.MovieListLoadError, run.Selector.currentState);
        Assert.Equal(loadingError, run.Selector.loadingError);
        Assert.Null(run.Selector.fileData);
        // An index of -1 means there is no page to fetch, so no page request may follow. The index
        // path is excluded because reading it is part of the load.
        if (failure == "no-list")
            Assert.DoesNotContain(run.Store.Requested, p => p.StartsWith("/KVRT/movielist", StringComparison.Ordinal) && p != StoreServer.IndexPath);
        run.Game.FinishSlide();
        Assert.DoesNotContain("MovieSelector", run.Game.ShownContents());
    }

    [Fact]
    public async Task Leaving_the_list_while_it_loads_closes_the_loading_window_and_drops_the_request()
    {
        await using var run = new SelectorRun();
        run.Store.Hold();
        run.Open();
        Assert.True(AlertWindow.ExistsWindow());

        // The page is left while the reply is still held. Once it is released, twenty frames give
        // a late answer the chance to arrive, and the list must still be null with no state set.
        run.Game.Switcher.ChangeContents(MainContentsID.TopMenu, true);
        run.Game.FinishSlide();
        Assert.False(AlertWindow.ExistsWindow());
        Assert.Null(run.Selector.currentState);
        run.Store.Release();
        for (int i = 0; i < 20; i++)
            run.Game.Host.Step();
        Assert.Null(run.Selector.fileData);
    }

    // A tap gives both windows the record and opens the one that fits its state, with its click sound.
    [Theory]
    [InlineData(MovieFileData.State.Init, "MovieConfirm", SoundManager.SE_SYSTEM_SELECT_01)]
    [InlineData(MovieFileData.State.Loading, "MovieCancel", SoundManager.SE_SYSTEM_CANCEL_01)]
    [InlineData(MovieFileData.State.Loaded, null, null)]
    [InlineData(MovieFileData.State.Error, null, null)]
    public async Task A_tap_opens_the_confirmation_for_a_new_movie_the_cancel_window_for_a_running_one_and_nothing_for_a_stored_one(
        MovieFileData.State state, string? window, string? cue)
    {
        await using var run = new SelectorRun(setUp: s => s.Page(0, [StoreServer.Entry(Card, "a.mp4", Now)]));
        await run.OpenListAsync();
        var movie = run.Selector.fileData![0];
        movie.state = state;
        // Remembers how many cues had played before the tap, so that sounds from opening the list
        // are skipped. The SE_SYSTEM filter then drops any other cue played after it.
        int cues = run.Game.Cues.Count;

        run.Selector.onMovieCell(movie.id);
        run.Game.Host.Step();

        Assert.Equal(window == "MovieConfirm", run.Game.Driver.IsShown(Page + "MovieConfirm"));
        Assert.Equal(window == "MovieCancel", run.Game.Driver.IsShown(Page + "MovieCancel"));
        // Both windows receive the record whatever its state, even when neither of them opens.
        Assert.Same(movie, run.Game.Driver.Get<MovieConfirm>(Page + "MovieConfirm").targetMovieData);
        Assert.Same(movie, run.Game.Driver.Get<MovieCancel>(Page + "MovieCancel").targetMovieData);
        Assert.Equal(cue == null ? [] : [cue], run.Game.Cues.Skip(cues).Where(c => c.StartsWith("SE_SYSTEM", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_tap_for_an_unknown_movie_opens_nothing()
    {
        await using var run = new SelectorRun();
        await run.OpenListAsync();
        run.Selector.onMovieCell(999_999);
        run.Game.Host.Step();
        Assert.False(run.Game.Driver.IsShown(Page + "MovieConfirm"));
        Assert.False(run.Game.Driver.IsShown(Page + "MovieCancel"));
        // The target is still null, so an unknown id stops the tap before anything is handed to
        // the windows.
        Assert.Null(run.Game.Driver.Get<MovieConfirm>(Page + "MovieConfirm").targetMovieData);
    }

    [Fact]
    public async Task The_viewer_opens_on_the_movie_folder_and_on_a_stored_movie_only()
    {
        await using var run = new SelectorRun(setUp: s => s.Page(0, [StoreServer.Entry(Card, "a.mp4", Now)]));
        await run.OpenListAsync();
        // A baseline rather than zero, since the count covers the whole run. The button and the
        // Loaded movie add one call each; the movie still in Init adds none, which makes two.
        int opened = run.Game.Bridge.CallsTo("startMovieViewerActivity").Count();

        run.Game.Driver.Click(Page + "MovieButtonView");
        var movie = run.Selector.fileData![0];
        MovieSelector.PlayCurrentMovie(movie);
        movie.state = MovieFileData.State.Loaded;
        MovieSelector.PlayCurrentMovie(movie);

        Assert.Equal(opened + 2, run.Game.Bridge.CallsTo("startMovieViewerActivity").Count());
    }

    /// <summary>
    /// Holds the list at the given height for one frame of 0.125 s and leaves the horizontal
    /// position as it was. The scroll view has to be disabled first, or its spring would move the
    /// content back during the step.
    /// </summary>
    private static void Pull(SelectorRun run, float y)
    {
        run.ScrollContent.AnchoredPosition = new System.Numerics.Vector2(run.ScrollContent.AnchoredPosition.X, y);
        run.Game.Host.Step(0.125f);
    }
}
