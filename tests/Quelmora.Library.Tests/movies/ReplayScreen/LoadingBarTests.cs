/*
 * Exercises the replay screen's loading bar, which fills its download gauge by the stored fraction
 * and shows a full saving gauge once the file is loaded. The constructor builds the nodes and
 * steps the host once, so every test starts with a bar in None. ChangeState applies the current
 * rate at once, while a rate set later reaches the gauge with the next host step. Calling
 * ChangeState with the current state is a no-op, which the tests prove by disturbing the gauges in
 * between.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Movies.ReplayScreen;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Tests.Movies.ReplayScreen;

public sealed class LoadingBarTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { ErrorWriter = new StringWriter() });
    private readonly LoadingBar _bar;
    private readonly GameObject _download;
    private readonly GameObject _saving;

    /// <summary>
    /// Both gauge nodes exist before the bar component is added, and the step gives the bar its
    /// start before a test reads it.
    /// </summary>
    public LoadingBarTests()
    {
        var canvas = UiKit.Canvas(_host.Runtime, "Canvas");
        var barObj = UiKit.Node(canvas, "Bar");
        var movieBase = UiKit.Node(barObj, "ReplayMovieBase");
        _download = UiKit.Node(movieBase, "MovieDownloadGauge");
        _saving = UiKit.Node(movieBase, "MovieSavingGauge");
        _bar = barObj.AddComponent<LoadingBar>();
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Vector2 DownloadScale => _download.Rect!.LocalScale;

    private Vector2 SavingScale => _saving.Rect!.LocalScale;

    [Fact]
    public void A_new_bar_shows_neither_gauge_and_the_saving_gauge_is_full()
    {
        Assert.Equal(LoadingBar.State.None, _bar.currentState);
        Assert.False(_download.ActiveSelf);
        Assert.False(_saving.ActiveSelf);
        Assert.Equal(Vector2.One, SavingScale);
    }

    [Fact]
    public void While_loading_the_download_gauge_follows_the_rate_on_every_tick()
    {
        // The rate is set before the state, so ChangeState itself must bring the gauge to 0.25;
        // the later 0.6 needs a host step.
        _bar.SetLoadedFileSize(25, 100);
        _bar.ChangeState(LoadingBar.State.Loading);
        Assert.True(_download.ActiveSelf);
        Assert.False(_saving.ActiveSelf);
        Assert.Equal(new Vector2(0.25f, 1), DownloadScale);

        _bar.SetLoadedFileSize(60, 100);
        _host.Step();
        Assert.Equal(new Vector2(0.6f, 1), DownloadScale);
    }

    [Fact]
    public void Loaded_after_loading_shows_the_full_saving_gauge_alone_and_again_changes_nothing()
    {
        _bar.SetLoadedFileSize(100, 100);
        _bar.ChangeState(LoadingBar.State.Loading);
        _bar.ChangeState(LoadingBar.State.Loaded);
        Assert.False(_download.ActiveSelf);
        Assert.True(_saving.ActiveSelf);
        Assert.Equal(Vector2.One, SavingScale);

        // The same state again: nothing moves, not even the gauge after the rate changed.
        _bar.SetLoadedFileSize(10, 100);
        // Hidden by hand: if the repeated Loaded did any work, it would show the gauge again.
        _saving.SetActive(false);
        _bar.ChangeState(LoadingBar.State.Loaded);
        Assert.False(_saving.ActiveSelf);
        Assert.Equal(new Vector2(1, 1), DownloadScale);

        // A real change applies the rate still waiting from above, 10 / 100 = 0.1, and empties the
        // saving gauge from 1 to 0.
        _bar.ChangeState(LoadingBar.State.Cancel);
        Assert.False(_download.ActiveSelf);
        Assert.False(_saving.ActiveSelf);
        Assert.Equal(new Vector2(0, 1), SavingScale);
        Assert.Equal(new Vector2(0.1f, 1), DownloadScale);
    }

    /// <summary>
    /// Error moves currentState but leaves the download gauge that Loading opened on screen.
    /// </summary>
    [Fact]
    public void Other_states_keep_the_gauges_shown_as_they_were()
    {
        _bar.ChangeState(LoadingBar.State.Loading);
        _bar.ChangeState(LoadingBar.State.Error);
        Assert.True(_download.ActiveSelf);
        Assert.Equal(LoadingBar.State.Error, _bar.currentState);
    }

    /// <summary>
    /// The fraction is clamped to 0..1: 300 of 100 gives 1 and -1 gives 0. A file size of zero or
    /// below gives 0 whatever is stored.
    /// </summary>
    [Theory]
    [InlineData(-1, 100, 0f)]
    [InlineData(0, 100, 0f)]
    [InlineData(50, 200, 0.25f)]
    [InlineData(100, 100, 1f)]
    [InlineData(300, 100, 1f)]
    [InlineData(10, 0, 0f)]
    [InlineData(10, -5, 0f)]
    public void The_rate_is_the_stored_fraction_kept_within_the_gauge(long loaded, long size, float rate)
    {
        _bar.SetLoadedFileSize(loaded, size);
        Assert.Equal(rate, _bar.rate);
    }
}
