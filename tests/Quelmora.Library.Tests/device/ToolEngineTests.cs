/*
 * Checks the Tool helpers for the back key and the network, which take their state from the
 * current run. Run opens a run with a chosen network state, and BackKeyProbe calls the key helper
 * from inside the engine's tick, so that each simulated frame adds one result to compare.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Boot;

namespace Quelmora.Library.Tests.Device;

/// <summary>The helpers that read the engine find it through the current run.</summary>
public sealed class ToolEngineTests
{
    private sealed class BackKeyProbe : Component
    {
        public List<bool> Seen { get; } = [];

        /// <summary>
        /// The key is read during the tick because its released state lasts for a single frame;
        /// reading it between frames would not test what a component sees.
        /// </summary>
        protected override void OnTick(float deltaTime) => Seen.Add(Tool.PushBackKey());
    }

    /// <summary>
    /// The platform services are given a fixed answer, so the result does not depend on the
    /// machine's own network.
    /// </summary>
    private static TestRun Run(NetworkReachability reachability = NetworkReachability.NotReachable) =>
        new(options: new RuntimeOptions
        {
            ErrorWriter = new StringWriter(),
            Platform = new DesktopPlatformServices(() => reachability),
        });

    [Fact]
    public void PushBackKey_is_true_only_in_the_tick_in_which_Escape_is_released()
    {
        using var run = Run();
        var runtime = run.Runtime;
        var probe = new GameObject(runtime, "Probe").AddComponent<BackKeyProbe>();

        runtime.Frame(0.016f, []);
        runtime.Frame(0.016f, [InputEvent.KeyDown(Key.Escape)]);
        runtime.Frame(0.016f, [InputEvent.KeyUp(Key.Escape)]);
        runtime.Frame(0.016f, []);
        runtime.Frame(0.016f, [InputEvent.KeyDown(Key.Enter), InputEvent.KeyUp(Key.Enter)]);

        // One result per frame: only the third, where Escape goes up, is true. Pressing it is not
        // enough, and releasing Enter does not count.
        Assert.Equal([false, false, true, false, false], probe.Seen);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, true)]
    public void ConnectsNetwork_follows_the_engines_reachability_without_a_manager_root(NetworkReachability reachability, bool connects)
    {
        using var run = Run(reachability);
        // States the precondition: the network check must work before any manager root exists.
        Assert.Null(ManagerTop.instance);
        Assert.Equal(connects, Tool.ConnectsNetwork());
    }

    [Fact]
    public void Without_a_run_the_back_key_and_the_network_check_fail_loudly()
    {
        Assert.Contains("No application run", Assert.Throws<InvalidOperationException>(() => Tool.PushBackKey()).Message);
        Assert.Contains("No application run", Assert.Throws<InvalidOperationException>(() => Tool.ConnectsNetwork()).Message);
    }
}
