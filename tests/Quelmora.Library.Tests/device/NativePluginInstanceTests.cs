/*
 * Checks that NativePlugin.instance belongs to the current application run: the first read makes
 * it, later reads return the same object, and it is unavailable when no run is open. RunOver opens
 * a run over a given Java bridge, and the tests then go through the static property. Since that
 * property follows the current run, a run has to be opened before the first read.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Device;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Device;

public sealed class NativePluginInstanceTests
{
    private static TestRun RunOver(RecordingBridge bridge) =>
        new(options: new RuntimeOptions { ErrorWriter = new StringWriter(), JavaBridge = bridge });

    [Fact]
    public void The_first_read_makes_the_Android_form_and_later_reads_return_the_same_object()
    {
        using var run = RunOver(new RecordingBridge());

        var first = NativePlugin.instance;

        Assert.IsType<NativePlugin_Android>(first);
        Assert.Same(first, NativePlugin.instance);
        Assert.Same(first, NativePlugin.instance);
    }

    [Fact]
    public void A_new_run_has_its_own_plug_in_talking_to_the_new_runs_bridge()
    {
        var oldBridge = new RecordingBridge();
        using var oldRun = RunOver(oldBridge);
        var old = NativePlugin.instance;
        var newBridge = new RecordingBridge();

        // The old run is still open here, so the newest run takes over without the earlier one
        // being disposed.
        using var newRun = RunOver(newBridge);
        // Start makes Java calls, which shows which bridge the plug-in holds; merely reading the
        // property, as done for the old run, makes none.
        NativePlugin.instance.Start();

        Assert.NotSame(old, NativePlugin.instance);
        Assert.Empty(oldBridge.Calls);
        Assert.NotEmpty(newBridge.Calls);
        NativePlugin.instance.Stop();
    }

    [Fact]
    public void Composing_a_run_gives_the_plug_in_that_runtimes_Java_bridge()
    {
        var bridge = new RecordingBridge().Answer(NativePlugin_Android.JavaClassName(NativePlugin_Android.Function.Common), "getDeviceID", "device-7");
        using var runtime = new Runtime(new RuntimeOptions { JavaBridge = bridge, ErrorWriter = new StringWriter() });

        // No TestRun is involved: composing the runtime is what opens the run here.
        AppComposition.Compose(runtime, new AppInfo("1.0.0"));
        NativePlugin.instance.Start();

        Assert.Equal("device-7", NativePlugin.instance.GetDeviceID());
        NativePlugin.instance.Stop();
    }

    [Fact]
    public void Without_a_run_the_plug_in_fails_loudly_instead_of_answering_from_an_empty_bridge()
    {
        var e = Assert.Throws<InvalidOperationException>(() => NativePlugin.instance);
        Assert.Contains("No application run", e.Message);
    }

    [Fact]
    public void After_the_runtime_is_disposed_its_run_has_ended()
    {
        var run = RunOver(new RecordingBridge());
        // Reading it first makes sure a plug-in exists, so the later failure shows that it is not
        // kept beyond its run.
        _ = NativePlugin.instance;

        run.Dispose();

        Assert.Throws<InvalidOperationException>(() => NativePlugin.instance);
    }

    [Fact]
    public void The_plug_in_of_a_run_is_never_replaced()
    {
        using var run = RunOver(new RecordingBridge());
        // This read creates the plug-in, and from then on installing another is refused.
        _ = NativePlugin.instance;

        Assert.Throws<InvalidOperationException>(() => run.Run.UseNativePlugin(new RecordingPlugin()));
    }
}
