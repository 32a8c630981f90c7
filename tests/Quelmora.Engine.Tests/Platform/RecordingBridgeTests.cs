/*
 * Tests the fake Java bridge that other tests can rely on in place of a real Java runtime. A test
 * finds a class, gets a handle and makes calls through it; the bridge logs each call, returns a
 * scripted answer or a default, and counts the handles still held. The cases fix the log format,
 * the matching of result kinds and the rules for handle lifetime, since a fake that was too
 * lenient would hide mistakes in the code that uses it.
 */
using Quelmora.Engine.Platform.Java;
using Quelmora.Testing.Platform;

namespace Quelmora.Engine.Tests.Platform;

public sealed class RecordingBridgeTests
{
    /// <summary>
    /// The class names are just keys for the fake; no such Java classes need to exist.
    /// </summary>
    private const string Common = "com.example.plugin.Common";
    private const string Downloader = "com.example.plugin.Downloader";

    [Fact]
    public void Every_call_is_recorded_in_order_with_kind_class_method_arguments_and_result_kind()
    {
        var bridge = new RecordingBridge();

        var common = bridge.FindClass(Common);
        var downloaderClass = bridge.FindClass(Downloader);
        bridge.CallStatic(common, "showToast", JavaValueKind.Void, "hello");
        // The returned object remembers the class it came from, which is why the later instance
        // call and log line can name Downloader.
        var downloader = bridge.CallStatic(downloaderClass, "instance", JavaValueKind.Object).AsHandle();
        bridge.Call(downloader, "requestDownloadTask", JavaValueKind.Long, "u", 3, 4L, true);
        // Constructors are logged under <init>, the name the Java virtual machine gives them.
        var made = bridge.NewObject(common, "arg");
        // A release is logged with the class of the released object, an empty method name and the
        // kind Void.
        bridge.Release(made);

        Assert.Equal(
        [
            $"FindClass {Common}.() : Object",
            $"FindClass {Downloader}.() : Object",
            $"Static {Common}.showToast(\"hello\") : Void",
            $"Static {Downloader}.instance() : Object",
            $"Instance {Downloader}.requestDownloadTask(\"u\", 3, 4L, true) : Long",
            $"NewObject {Common}.<init>(\"arg\") : Object",
            $"Release {Common}.() : Void",
        ], bridge.Calls.Select(c => c.ToString()));
        // The C# type of an argument decides its Java kind: 3 is recorded as Int and 4L as Long.
        // Dropping the L would therefore change what the call is recorded as passing.
        Assert.Equal([JavaValueKind.String, JavaValueKind.Int, JavaValueKind.Long, JavaValueKind.Bool],
            bridge.CallsTo("requestDownloadTask").Single().Args.Select(a => a.Kind));
    }

    [Fact]
    public void Scripted_answers_are_returned_and_see_the_arguments()
    {
        // An answer is either a fixed value or a function of the call's arguments, and it is found
        // by class and method name.
        var bridge = new RecordingBridge()
            .Answer(Common, "getDeviceID", "device-1")
            .Answer(Common, "getStorageDirectoryPath", args => args[0].AsInt() == 1 ? "/sd" : "/internal");
        var common = bridge.FindClass(Common);

        Assert.Equal("device-1", bridge.CallStatic(common, "getDeviceID", JavaValueKind.String).AsString());
        Assert.Equal("/sd", bridge.CallStatic(common, "getStorageDirectoryPath", JavaValueKind.String, 1).AsString());
        Assert.Equal("/internal", bridge.CallStatic(common, "getStorageDirectoryPath", JavaValueKind.String, 0).AsString());
    }

    [Fact]
    public void An_answer_of_another_kind_than_asked_for_fails()
    {
        var bridge = new RecordingBridge().Answer(Common, "getDeviceID", 5L);
        var common = bridge.FindClass(Common);

        // The scripted 5L is a Long but a String is requested. The mismatch surfaces when the call
        // is made, not when the answer is set up.
        Assert.Throws<JavaBridgeException>(() => bridge.CallStatic(common, "getDeviceID", JavaValueKind.String));
    }

    [Fact]
    public void A_void_call_runs_its_scripted_side_effect_and_returns_nothing()
    {
        var seen = new List<JavaValue>();
        // The function runs during CallStatic, so it can stand for the effect of a void method.
        // Its own result must be Void to fit the requested kind.
        var bridge = new RecordingBridge().Answer(Common, "showToast", args =>
        {
            seen.AddRange(args);
            return JavaValue.Void;
        });
        var common = bridge.FindClass(Common);

        Assert.Equal(JavaValue.Void, bridge.CallStatic(common, "showToast", JavaValueKind.Void, "x"));
        Assert.Equal([JavaValue.From("x")], seen);
    }

    [Fact]
    public void Unscripted_results_are_the_types_zero_and_objects_are_new_objects_of_the_same_class()
    {
        var bridge = new RecordingBridge();
        var cls = bridge.FindClass(Downloader);

        // The default for a string is null, as for an unset Java reference, and not an empty
        // string.
        Assert.Null(bridge.CallStatic(cls, "s", JavaValueKind.String).AsString());
        Assert.False(bridge.CallStatic(cls, "b", JavaValueKind.Bool).AsBool());
        Assert.Equal(0, bridge.CallStatic(cls, "i", JavaValueKind.Int).AsInt());
        Assert.Equal(0L, bridge.CallStatic(cls, "l", JavaValueKind.Long).AsLong());
        var a = bridge.CallStatic(cls, "instance", JavaValueKind.Object).AsHandle();
        var b = bridge.CallStatic(cls, "instance", JavaValueKind.Object).AsHandle();

        // Without a scripted answer, two calls for the same object give two separate handles, so a
        // test that needs a singleton must script it.
        Assert.NotEqual(a, b);
        bridge.Call(a, "cancel", JavaValueKind.Void, 1L);
        Assert.Equal(Downloader, bridge.Calls[^1].ClassName);
        Assert.Equal(JavaCallKind.Instance, bridge.Calls[^1].Kind);
    }

    [Fact]
    public void A_class_marked_missing_is_not_found_but_the_attempt_is_recorded()
    {
        var bridge = new RecordingBridge().Without(Downloader);

        Assert.Throws<JavaBridgeException>(() => bridge.FindClass(Downloader));
        // A failed lookup must not disturb the bridge; other classes can still be found after it.
        bridge.FindClass(Common);

        Assert.Equal([Downloader, Common], bridge.Calls.Select(c => c.ClassName));
        // Two lookups are logged but just one succeeded, so a single handle is live.
        Assert.Equal(1, bridge.LiveHandles);
    }

    [Fact]
    public void Releasing_every_handle_brings_the_live_count_back_to_zero_and_a_second_release_is_not_recorded()
    {
        var bridge = new RecordingBridge();
        var cls = bridge.FindClass(Downloader);
        var obj = bridge.CallStatic(cls, "instance", JavaValueKind.Object).AsHandle();
        // Class handles count as well as object handles, so both have to be released.
        Assert.Equal(2, bridge.LiveHandles);

        bridge.Release(obj);
        bridge.Release(obj);
        bridge.Release(cls);
        // Releasing the null handle is allowed and does nothing, so clean-up code needs no check
        // of its own.
        bridge.Release(JavaHandle.Null);

        Assert.Equal(0, bridge.LiveHandles);
        // Four releases were requested, but the repeated one and the null one leave no entry,
        // which leaves 2.
        Assert.Equal(2, bridge.Calls.Count(c => c.Kind == JavaCallKind.Release));
    }

    [Fact]
    public void Calls_on_released_handles_or_on_the_wrong_kind_of_handle_fail()
    {
        var bridge = new RecordingBridge();
        var cls = bridge.FindClass(Downloader);
        var obj = bridge.CallStatic(cls, "instance", JavaValueKind.Object).AsHandle();

        // An instance call needs an object handle and a static call a class handle; the fake
        // rejects a mix-up in either direction.
        Assert.Throws<JavaBridgeException>(() => bridge.Call(cls, "cancel", JavaValueKind.Void));
        Assert.Throws<JavaBridgeException>(() => bridge.CallStatic(obj, "instance", JavaValueKind.Object));
        bridge.Release(obj);
        Assert.Throws<JavaBridgeException>(() => bridge.Call(obj, "cancel", JavaValueKind.Void));
    }
}
