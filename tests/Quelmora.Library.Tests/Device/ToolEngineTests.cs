using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Boot;

namespace Quelmora.Library.Tests.Device;

/// <summary>The helpers that read the engine find it through the run's manager root.</summary>
[Collection(AppStaticsCollection.Name)]
public sealed class ToolEngineTests
{
    /// <summary>
    /// The back key counts for a single tick only, so it is read from inside OnTick and the answers
    /// are kept, one per frame.
    /// </summary>
    private sealed class BackKeyProbe : Component
    {
        public List<bool> Seen { get; } = [];

        protected override void OnTick(float deltaTime) => Seen.Add(Tool.PushBackKey());
    }

    private static Runtime RunWithManagerTop(NetworkReachability reachability = NetworkReachability.NotReachable)
    {
        // The reset comes first so that the new component is not met by a root left over from an
        // earlier run.
        ManagerTop.ResetForNewRun();
        var runtime = new Runtime(new RuntimeOptions
        {
            ErrorWriter = new StringWriter(),
            Platform = new DesktopPlatformServices(() => reachability),
        });
        new GameObject(runtime, "ManagerTop").AddComponent<ManagerTop>();
        return runtime;
    }

    [Fact]
    public void PushBackKey_is_true_only_in_the_tick_in_which_Escape_is_released()
    {
        using var runtime = RunWithManagerTop();
        var probe = new GameObject(runtime, "Probe").AddComponent<BackKeyProbe>();

        runtime.Frame(0.016f, []);
        runtime.Frame(0.016f, [InputEvent.KeyDown(Key.Escape)]);
        runtime.Frame(0.016f, [InputEvent.KeyUp(Key.Escape)]);
        runtime.Frame(0.016f, []);
        // Enter goes down and up within one frame, which shows that the release of another key
        // does not count.
        runtime.Frame(0.016f, [InputEvent.KeyDown(Key.Enter), InputEvent.KeyUp(Key.Enter)]);

        // One entry per frame: nothing, Escape pressed, Escape released, nothing, Enter. Only the
        // release gives true.
        Assert.Equal([false, false, true, false, false], probe.Seen);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void ConnectsNetwork_follows_the_engines_reachability(NetworkReachability reachability, bool connects)
    {
        using var runtime = RunWithManagerTop(reachability);
        Assert.Equal(connects, Tool.ConnectsNetwork());
    }

    [Fact]
    public void Without_a_run_there_is_no_back_key_and_no_network()
    {
        // After the reset no ManagerTop is added, so both helpers must answer false instead of
        // throwing.
        ManagerTop.ResetForNewRun();
        Assert.False(Tool.PushBackKey());
        Assert.False(Tool.ConnectsNetwork());
    }
}
