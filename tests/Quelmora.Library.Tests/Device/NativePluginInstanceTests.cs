/*
 * Checks how the static NativePlugin.instance is made, kept and replaced. ResetForNewRun takes a
 * Java bridge and drops the current plug-in, and the next read of instance builds an Android
 * plug-in on that bridge. AppComposition.Compose is shown to do the same with the bridge from the
 * runtime's options.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Device;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Tests.Device;

/// <summary>
/// These tests replace the static plug-in, so they share the collection whose tests do not run in
/// parallel.
/// </summary>
[Collection(AppStaticsCollection.Name)]
public sealed class NativePluginInstanceTests
{
    [Fact]
    public void The_first_read_makes_the_Android_form_and_later_reads_return_the_same_object()
    {
        NativePlugin.ResetForNewRun(new RecordingBridge());

        var first = NativePlugin.instance;

        Assert.IsType<NativePlugin_Android>(first);
        Assert.Same(first, NativePlugin.instance);
        Assert.Same(first, NativePlugin.instance);
    }

    [Fact]
    public void A_new_run_drops_the_plug_in_and_the_next_one_talks_to_the_new_runs_bridge()
    {
        var oldBridge = new RecordingBridge();
        NativePlugin.ResetForNewRun(oldBridge);
        var old = NativePlugin.instance;
        var newBridge = new RecordingBridge();

        NativePlugin.ResetForNewRun(newBridge);
        // Reading instance here builds the new plug-in, and its Start makes the first Java calls,
        // which must all land on the new bridge.
        NativePlugin.instance.Start();

        Assert.NotSame(old, NativePlugin.instance);
        Assert.Empty(oldBridge.Calls);
        Assert.NotEmpty(newBridge.Calls);
        NativePlugin.instance.Stop();
    }

    [Fact]
    public void Composing_a_run_gives_the_plug_in_that_runtimes_Java_bridge()
    {
        // The answer is unique to this bridge, so getting "device-7" back proves that the composed
        // plug-in talks to it.
        var bridge = new RecordingBridge().Answer(NativePlugin_Android.JavaClassName(NativePlugin_Android.Function.Common), "getDeviceID", "device-7");
        using var runtime = new Runtime(new RuntimeOptions { JavaBridge = bridge, ErrorWriter = new StringWriter() });

        AppComposition.Compose(runtime, new AppInfo("1.0.0"));
        NativePlugin.instance.Start();

        Assert.Equal("device-7", NativePlugin.instance.GetDeviceID());
        // The plug-in is static and outlives the test, so its handles are given back here.
        NativePlugin.instance.Stop();
    }
}
