using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Movies;
using static Quelmora.Library.Tests.Movies.Confirm.MovieWindowRun;

namespace Quelmora.Library.Tests.Movies.Confirm;

public sealed class MovieCancelTests
{
    [Fact]
    public void Yes_cancels_the_running_download_with_the_cancel_sound_and_hides_the_window()
    {
        using var run = new MovieWindowRun();
        var movie = run.AddRunningMovie(100 * MiB, 30 * MiB, "running.mp4");
        long requestId = movie.nativeRequestID;
        long reportsBefore = run.Run.requestCount;
        run.Cancel.SetTargetData(movie.id);
        run.Cancel.Reset();
        run.Host.Step();

        run.Click("MovieCancel/Panel/ButtonYes");

        Assert.Equal([requestId], run.Cancels);
        Assert.Equal(MovieFileData.State.Init, movie.state);
        Assert.Equal(reportsBefore + 1, run.Run.requestCount);
        Assert.Equal(SoundManager.SE_SYSTEM_CANCEL_01, run.Cues[^1]);
        Assert.False(run.Cancel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Yes_on_a_download_that_finished_meanwhile_cancels_nothing_and_reports_nothing()
    {
        using var run = new MovieWindowRun();
        var movie = run.AddRunningMovie(100 * MiB, 30 * MiB, "running.mp4");
        run.Cancel.SetTargetData(movie.id);
        run.Cancel.Reset();
        run.Stored[movie.nativeRequestID] = 100 * MiB;
        run.Host.Step();
        Assert.Equal(MovieFileData.State.Loaded, movie.state);
        long reportsBefore = run.Run.requestCount;

        run.Click("MovieCancel/Panel/ButtonYes");

        Assert.Empty(run.Cancels);
        Assert.Equal(MovieFileData.State.Loaded, movie.state);
        Assert.Equal(reportsBefore, run.Run.requestCount);
        Assert.False(run.Cancel.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void No_hides_the_window_with_the_cancel_sound_and_the_download_goes_on()
    {
        using var run = new MovieWindowRun();
        var movie = run.AddRunningMovie(100 * MiB, 30 * MiB, "running.mp4");
        run.Cancel.SetTargetData(movie.id);
        run.Cancel.Reset();
        run.Host.Step();

        run.Click("MovieCancel/Panel/ButtonNo");

        Assert.Empty(run.Cancels);
        Assert.Equal(MovieFileData.State.Loading, movie.state);
        Assert.Equal(SoundManager.SE_SYSTEM_CANCEL_01, run.Cues[^1]);
        Assert.False(run.Cancel.GameObject.ActiveInHierarchy);

        // An unknown id leaves no target: Yes then cancels nothing.
        run.Cancel.SetTargetData(999_999);
        Assert.Null(run.Cancel.targetMovieData);
        run.Cancel.Reset();
        run.Host.Step();
        run.Click("MovieCancel/Panel/ButtonYes");
        Assert.Empty(run.Cancels);
    }
}
