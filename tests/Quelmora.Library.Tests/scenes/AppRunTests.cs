/*
 * Checks that static entry points such as AppRun.Current, ManagerTop.instance and Setting.newsURL
 * answer from the run that is current on the calling flow, and that this run ends with its
 * runtime. Composing a run, through TestRun or AppComposition, makes it current on the flow that
 * composes it. A runtime's own frames and disposal switch to its run and then give the flow back
 * its previous one. The tests cover parallel flows, two runs on one flow, recomposition on one
 * runtime, disposal, and the absence of a run.
 */
using Quelmora.Engine.Audio;
using Quelmora.Engine.Core;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Scenes;
using Quelmora.Library.Tests.Device;

namespace Quelmora.Library.Tests.Scenes;

public sealed class AppRunTests
{
    /// <summary>Writes down, on each tick, which run the static entry points answered from.</summary>
    private sealed class RunProbe : Component
    {
        public List<AppRun> Seen { get; } = [];

        /// <summary>
        /// Reads the current run inside the runtime's own tick, so Seen gets one entry per frame
        /// and shows which run was in force then.
        /// </summary>
        protected override void OnTick(float deltaTime) => Seen.Add(AppRun.Current);
    }

    /// <summary>
    /// Setting.newsURL is built from the member host, so a distinct host per run shows which run a
    /// static read reached.
    /// </summary>
    private static TestRun RunWithMemberHost(string host) =>
        new(new Dictionary<string, string> { [SettingHosts.MemberHostKey] = host });

    [Fact]
    public async Task Runs_on_parallel_flows_never_see_each_other()
    {
        int composed = 0;
        // Holds each probe until both runs exist, since probes that ran one after the other could
        // pass even with shared state. Continuations run asynchronously so that SetResult does not
        // run the waiting probe inside the caller.
        var both = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        async Task<string> Probe(string host)
        {
            using var run = RunWithMemberHost(host);
            var top = new GameObject(run.Runtime, "ManagerTop").AddComponent<ManagerTop>();
            if (Interlocked.Increment(ref composed) == 2)
                both.SetResult();
            // The time limit turns a probe that failed before composing into a test failure
            // instead of an endless wait.
            await both.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Same(top, ManagerTop.instance);
            return Setting.newsURL;
        }

        // Each probe composes inside its own Task.Run, so its run does not flow back to the test
        // method; that is why AppRun.Current throws below. WhenAll keeps argument order, so the
        // first URL belongs to a.localhost.
        string[] urls = await Task.WhenAll(Task.Run(() => Probe("a.localhost")), Task.Run(() => Probe("b.localhost")));

        Assert.Equal(["https://a.localhost/quelmoralibraryapp/news.json", "https://b.localhost/quelmoralibraryapp/news.json"], urls);
        Assert.Throws<InvalidOperationException>(() => AppRun.Current);
    }

    [Fact]
    public void A_runtimes_frames_and_disposal_see_its_own_run_while_another_is_current_on_the_flow()
    {
        // Disposed by hand midway, because its shutdown has to happen while the second run is
        // current.
        var first = new TestRun();
        var firstPlugin = new RecordingPlugin();
        first.Run.UseNativePlugin(firstPlugin);
        var probe = new GameObject(first.Runtime, "Probe").AddComponent<RunProbe>();
        new GameObject(first.Runtime, NativeFunctionManager.ObjectName).AddComponent<NativeFunctionManager>();

        using var second = new TestRun();
        var secondPlugin = new RecordingPlugin();
        second.Run.UseNativePlugin(secondPlugin);
        // The second run was composed last and is current here, so the tick must switch to the
        // first run and then switch back.
        first.Runtime.Frame(0.1f, []);
        Assert.Same(second.Run, AppRun.Current);
        first.Dispose();

        // One frame gives exactly one entry. The first plugin's log covers start to stop, while
        // the second plugin's stays empty although its run was current throughout.
        Assert.Equal([first.Run], probe.Seen);
        Assert.Equal(["Start", "GetRunOption", "Stop"], firstPlugin.Log);
        Assert.Empty(secondPlugin.Log);
        Assert.Same(second.Run, AppRun.Current);
        Assert.Empty(first.Runtime.Errors);
    }

    [Fact]
    public void Composing_again_on_a_runtime_ends_its_previous_run_and_starts_clean()
    {
        using var runtime = new Runtime(new RuntimeOptions { ErrorWriter = new StringWriter() });
        var old = AppComposition.Compose(runtime, new AppInfo("1.0.0"));
        var sound = new GameObject(runtime, "Sound");
        // The object stays inactive until the cue player is bound, so the component becomes active
        // with its player already in place.
        sound.SetActive(false);
        sound.AddComponent<SoundManager>().Bind(new SilentCuePlayer());
        sound.SetActive(true);
        Assert.NotNull(SoundManager.instance);

        var next = AppComposition.Compose(runtime, new AppInfo("1.0.0"));

        Assert.Same(next, AppRun.Current);
        Assert.Null(SoundManager.instance);
        Assert.Equal(0, next.requestCount);
        Assert.Same(next, runtime.Ambient);
        // Disposing a run that has already been replaced must leave its successor current.
        old.Dispose();
        Assert.Same(next, AppRun.Current);
    }

    [Fact]
    public void Disposing_the_runtime_ends_its_run()
    {
        var run = new TestRun();

        run.Dispose();

        var e = Assert.Throws<InvalidOperationException>(() => AppRun.Current);
        Assert.Contains("No application run", e.Message);
        Assert.Null(run.Runtime.Ambient);
    }

    [Fact]
    public void Without_a_run_the_static_entry_points_fail_loudly()
    {
        Assert.Throws<InvalidOperationException>(() => ManagerTop.instance);
        Assert.Throws<InvalidOperationException>(() => Setting.pingURL);
        Assert.Throws<InvalidOperationException>(() => SoundManager.SoundRequest(SoundManager.SE_DL_COMPLETE));
        Assert.Throws<InvalidOperationException>(() => Quelmora.Library.Frame.Alerts.AlertWindow.ExistsWindow());
        Assert.Throws<InvalidOperationException>(() => Quelmora.Library.Account.Store.UserData.GetCurrentRavikID());
    }
}
