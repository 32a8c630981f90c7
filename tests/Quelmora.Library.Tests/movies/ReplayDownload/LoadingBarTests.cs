/*
 * Exercises the download screen's loading bar on a headless host, with its gauges built by hand
 * under the paths the bar looks up. SetLoadedFileSize sets the rate, ChangeState picks which gauge
 * is shown and how wide, and a host step lets a loading bar follow a new rate. Started must run
 * first in a test, since it builds the bar and steps the host once so that the bar is set up
 * before it is used.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Movies.ReplayDownload;
using Quelmora.Library.Ui;
using static Quelmora.Library.Movies.ReplayDownload.LoadingBar;

namespace Quelmora.Library.Tests.Movies.ReplayDownload;

public sealed class LoadingBarTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { ErrorWriter = new StringWriter() });

    public void Dispose() => _host.Dispose();

    /// <summary>A bar with its two gauges under "ReplayMovieBase", started.</summary>
    internal static LoadingBar Make(GameObject parent)
    {
        var bar = UiKit.Node(parent, "Bar");
        var gaugeBase = UiKit.Node(bar, "ReplayMovieBase");
        UiKit.Node(gaugeBase, "MovieDownloadGauge");
        UiKit.Node(gaugeBase, "MovieSavingGauge");
        return bar.AddComponent<LoadingBar>();
    }

    private LoadingBar Started()
    {
        var root = new GameObject(_host.Runtime, "Root");
        root.AddComponent<Quelmora.Engine.Ui.RectTransform>();
        var bar = Make(root);
        _host.Step();
        return bar;
    }

    /// <summary>
    /// Reads the active flag of the gauge itself and its horizontal scale, which is the filled
    /// fraction. The scale can be read while the gauge is hidden.
    /// </summary>
    private static (bool Shown, float Scale) Gauge(LoadingBar bar, string path)
    {
        var gauge = bar.GameObject.Find(path)!;
        return (gauge.ActiveSelf, gauge.Rect!.LocalScale.X);
    }

    [Fact]
    public void A_new_bar_is_in_None_with_both_gauges_hidden()
    {
        var bar = Started();

        Assert.Equal(State.None, bar.state);
        Assert.False(Gauge(bar, DownloadGaugePath).Shown);
        Assert.False(Gauge(bar, SavingGaugePath).Shown);
    }

    /// <summary>
    /// The download gauge takes the rate, 0.25, in all four states, even where it is hidden. The
    /// saving gauge is emptied by Loading and Cancel and filled by Loaded and Error, though Loaded
    /// alone shows it.
    /// </summary>
    [Theory]
    [InlineData(State.Loading, true, 0.25f, false, 0f)]
    [InlineData(State.Loaded, false, 0.25f, true, 1f)]
    [InlineData(State.Cancel, false, 0.25f, false, 0f)]
    [InlineData(State.Error, false, 0.25f, false, 1f)]
    public void Each_state_shows_its_gauges(State state, bool download, float downloadScale, bool saving, float savingScale)
    {
        var bar = Started();
        bar._rate = 0.25f;

        bar.ChangeState(state);

        Assert.Equal(state, bar.state);
        Assert.Equal((download, downloadScale), Gauge(bar, DownloadGaugePath));
        Assert.Equal((saving, savingScale), Gauge(bar, SavingGaugePath));
    }

    [Fact]
    public void While_loading_the_gauge_follows_the_rate_and_the_same_state_again_changes_nothing()
    {
        var bar = Started();
        bar.ChangeState(State.Loading);
        bar.SetLoadedFileSize(30, 100);
        _host.Step();
        Assert.Equal(0.3f, Gauge(bar, DownloadGaugePath).Scale, 4);

        bar.ChangeState(State.Loaded);
        // Entering Loaded fills the saving gauge, so a hand-set 0.5 that survives the second call
        // proves that the call returned without touching the gauges.
        bar.GameObject.Find(SavingGaugePath)!.Rect!.LocalScale = new Vector2(0.5f, 1);
        bar.ChangeState(State.Loaded);
        Assert.Equal(0.5f, Gauge(bar, SavingGaugePath).Scale);
        Assert.False(Gauge(bar, DownloadGaugePath).Shown);
    }

    /// <summary>
    /// A stored size of -1 gives 0 rather than -0.01, and a file size of 0 gives 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(-1, 100, 0f)]
    [InlineData(50, 100, 0.5f)]
    [InlineData(50, 0, 0f)]
    public void The_rate_counts_an_unknown_stored_size_as_nothing(long loaded, long size, float rate)
    {
        var bar = Started();
        bar.SetLoadedFileSize(loaded, size);

        Assert.Equal(rate, bar._rate);
    }
}
