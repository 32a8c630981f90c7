/*
 * Checks the receiver component that turns engine events into plug-in calls, from its creation
 * through pausing and posted messages to its destruction. The run made for a test is given a
 * RecordingPlugin, so assertions compare the list of operation names that plug-in wrote down.
 * Creating a receiver already logs two entries, which is why tests of later behaviour clear the
 * log first. The last test opens a second run over a recording Java bridge instead, to watch the
 * Android plug-in take and release its handles.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Device;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Device;

public sealed class NativeFunctionManagerTests : IDisposable
{
    private readonly TestRun _run = new();
    private readonly RecordingPlugin _plugin = new();

    /// <summary>
    /// The plug-in must be installed before anything reads the run's plug-in, because a run refuses
    /// to replace one it already has.
    /// </summary>
    public NativeFunctionManagerTests() => _run.Run.UseNativePlugin(_plugin);

    private Runtime _runtime => _run.Runtime;

    public void Dispose() => _run.Dispose();

    private NativeFunctionManager Create(Runtime? runtime = null) =>
        new GameObject(runtime ?? _runtime, NativeFunctionManager.ObjectName).AddComponent<NativeFunctionManager>();

    [Fact]
    public void The_first_receiver_registers_itself_then_starts_the_plug_in_and_reads_the_run_option()
    {
        Assert.Null(NativeFunctionManager.instance);

        var receiver = Create();

        Assert.Same(receiver, NativeFunctionManager.instance);
        Assert.Equal(["Start", "GetRunOption"], _plugin.Log);
    }

    [Fact]
    public void A_second_receiver_starts_nothing_and_leaves_the_first_registered()
    {
        var first = Create();
        Create();

        Assert.Same(first, NativeFunctionManager.instance);
        Assert.Equal(["Start", "GetRunOption"], _plugin.Log);
    }

    [Fact]
    public void Pausing_and_resuming_the_application_pause_and_resume_the_plug_in_in_that_order()
    {
        var receiver = Create();
        _plugin.Log.Clear();

        receiver.OnApplicationPause(true);
        receiver.OnApplicationPause(false);

        Assert.Equal(["Pause", "Resume"], _plugin.Log);
    }

    [Fact]
    public void Minimising_and_restoring_the_window_reaches_the_plug_in_through_the_runtime_once_each()
    {
        Create();
        _plugin.Log.Clear();

        _runtime.SetPaused(true);
        // The repeated true must add nothing: a change of the paused state is what reaches the
        // plug-in, so three calls give two entries.
        _runtime.SetPaused(true);
        _runtime.SetPaused(false);

        Assert.Equal(["Pause", "Resume"], _plugin.Log);
    }

    [Fact]
    public void Destroying_any_receiver_stops_the_plug_in()
    {
        var first = Create();
        var second = Create();
        _plugin.Log.Clear();

        // The second receiver started nothing, yet destroying it stops the plug-in. With two
        // receivers Stop therefore runs twice, and a plug-in has to tolerate that.
        _runtime.DestroyImmediate(second.GameObject);
        Assert.Equal(["Stop"], _plugin.Log);

        _runtime.DestroyImmediate(first.GameObject);
        Assert.Equal(["Stop", "Stop"], _plugin.Log);
    }

    [Fact]
    public void Device_messages_reach_their_entries_and_CallBack_is_handed_on_unchanged()
    {
        Create();
        _plugin.Log.Clear();
        var bus = _runtime.Messages;

        bus.Post(NativeFunctionManager.ObjectName, "CallBack", "Download:Type=Error,ErrorNo=3");
        bus.Post(NativeFunctionManager.ObjectName, "ReceiveData", "anything");
        bus.Post(NativeFunctionManager.ObjectName, "ReceiveIntentExtraData", "startinfo=1");
        bus.Post(NativeFunctionManager.ObjectName, "Unknown", "x");
        _runtime.Frame(1f / 60, []);

        // ReceiveData and ReceiveIntentExtraData find an entry, as they are not among the
        // undelivered messages, but they cause no plug-in call.
        Assert.Equal(["CallBack:Download:Type=Error,ErrorNo=3"], _plugin.Log);
        Assert.Equal([NativeFunctionManager.ObjectName + ".Unknown(x)"], bus.Undelivered);
    }

    [Fact]
    public void With_the_Android_form_the_receivers_life_starts_and_releases_the_Java_side()
    {
        var bridge = new RecordingBridge();
        using var android = new TestRun(options: new RuntimeOptions { ErrorWriter = new StringWriter(), JavaBridge = bridge });

        var receiver = Create(android.Runtime);

        // The filter drops the class look-ups and the two singleton fetches, leaving the calls
        // that do work.
        Assert.Equal(["registReceiver", "setDownloaderText", "registerMovieDownloaderCallback", "getStringExtra"],
            bridge.Calls.Where(c => c.Kind is JavaCallKind.Static or JavaCallKind.Instance && c.Method != "instance").Select(c => c.Method));
        // Four class handles and two singleton handles make six.
        Assert.Equal(6, bridge.LiveHandles);

        android.Runtime.DestroyImmediate(receiver.GameObject);
        Assert.Equal(0, bridge.LiveHandles);
    }
}
