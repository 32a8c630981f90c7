using Quelmora.Engine.Platform.Java;

namespace Quelmora.Engine.Tests.Platform;

public sealed class ManagedJavaBridgeTests
{
    private const string DownloaderName = "com.example.plugin.Downloader";

    /// <summary>A small managed Java class: a static "instance" singleton, a String answer and a method that throws.</summary>
    private sealed class DownloaderClass : IJavaClass
    {
        /// <summary>
        /// Exposed so that a test can look into the very object that the bridge reaches through a
        /// handle.
        /// </summary>
        public Downloader Singleton { get; } = new();

        public string ClassName => DownloaderName;

        /// <summary>
        /// Plain strings convert to JavaValue. The "fail" case throws an ordinary .NET exception on
        /// purpose, to show what the bridge makes of one that is not its own.
        /// </summary>
        public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => method switch
        {
            "instance" => JavaValue.FromManaged(Singleton),
            "version" => "2.0",
            "fail" => throw new IOException("disk gone"),
            _ => throw JavaBridgeException.NoSuchMethod(ClassName, method, args),
        };

        public IJavaObject NewObject(ReadOnlySpan<JavaValue> args) =>
            args.Length == 1 ? new Downloader { Name = args[0].AsString() } : throw new JavaBridgeException("no such constructor");
    }

    private sealed class Downloader : IJavaObject
    {
        public string? Name { get; init; }

        public List<string> Seen { get; } = [];

        public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
        {
            // Logged before the method is chosen, so unknown methods are recorded too. A long is
            // written with its suffix, as in "queryDownloadedSize(41L)".
            Seen.Add(method + "(" + string.Join(", ", args.ToArray()) + ")");
            return method switch
            {
                "queryDownloadedSize" => args[0].AsLong() + 1,
                "name" => Name,
                "cancel" => JavaValue.Void,
                _ => throw JavaBridgeException.NoSuchMethod(nameof(Downloader), method, args),
            };
        }
    }

    private static (ManagedJavaBridge Bridge, DownloaderClass Class, JavaHandle Handle) Registered()
    {
        var bridge = new ManagedJavaBridge();
        var cls = new DownloaderClass();
        bridge.Register(cls);
        return (bridge, cls, bridge.FindClass(DownloaderName));
    }

    [Fact]
    public void A_class_that_is_not_registered_is_not_found()
    {
        var bridge = new ManagedJavaBridge();
        bridge.Register(new DownloaderClass());

        var ex = Assert.Throws<JavaBridgeException>(() => bridge.FindClass("com.example.plugin.Missing"));
        Assert.Contains("com.example.plugin.Missing", ex.Message, StringComparison.Ordinal);
        // Only the case of the D differs from the registered name, so the lookup must be
        // case-sensitive.
        Assert.Throws<JavaBridgeException>(() => bridge.FindClass("com.example.plugin.downloader"));
        // Neither registering a class nor a failed lookup may leave a handle behind.
        Assert.Equal(0, bridge.LiveHandles);
    }

    [Fact]
    public void A_result_of_another_kind_than_asked_for_fails_and_a_void_call_drops_the_result()
    {
        var (bridge, _, cls) = Registered();

        Assert.Equal("2.0", bridge.CallStatic(cls, "version", JavaValueKind.String).AsString());
        // The method answers with a string, and the bridge must reject the mismatch rather than
        // try to convert "2.0" to a number.
        Assert.Throws<JavaBridgeException>(() => bridge.CallStatic(cls, "version", JavaValueKind.Long));
        Assert.Equal(JavaValue.Void, bridge.CallStatic(cls, "version", JavaValueKind.Void));
    }

    [Fact]
    public void A_managed_object_result_becomes_a_handle_that_instance_calls_reach()
    {
        var (bridge, downloaderClass, cls) = Registered();

        var result = bridge.CallStatic(cls, "instance", JavaValueKind.Object);

        // DownloaderClass returned a managed object, but the caller must receive a handle in its
        // place.
        Assert.False(result.IsManaged);
        var obj = result.AsHandle();
        Assert.False(obj.IsNull);
        // One handle for the class and one for the object.
        Assert.Equal(2, bridge.LiveHandles);
        Assert.Equal(42L, bridge.Call(obj, "queryDownloadedSize", JavaValueKind.Long, 41L).AsLong());
        Assert.Equal(["queryDownloadedSize(41L)"], downloaderClass.Singleton.Seen);
    }

    [Fact]
    public void Constructors_get_their_arguments_and_missing_methods_fail()
    {
        var (bridge, _, cls) = Registered();

        var made = bridge.NewObject(cls, "custom");

        Assert.Equal("custom", bridge.Call(made, "name", JavaValueKind.String).AsString());
        // DownloaderClass accepts exactly one constructor argument, so an empty argument list
        // fails.
        Assert.Throws<JavaBridgeException>(() => bridge.NewObject(cls));
        Assert.Throws<JavaBridgeException>(() => bridge.Call(made, "missing", JavaValueKind.Void));
        Assert.Throws<JavaBridgeException>(() => bridge.CallStatic(cls, "missing", JavaValueKind.Void, 1, true));
    }

    [Fact]
    public void An_exception_inside_a_managed_class_surfaces_as_a_bridge_failure()
    {
        var (bridge, _, cls) = Registered();

        var ex = Assert.Throws<JavaBridgeException>(() => bridge.CallStatic(cls, "fail", JavaValueKind.Void));

        // The original exception stays reachable as the inner one, so the cause is not lost.
        Assert.IsType<IOException>(ex.InnerException);
    }

    [Fact]
    public void A_released_handle_can_no_longer_be_called_and_releasing_again_does_nothing()
    {
        var (bridge, _, cls) = Registered();
        var obj = bridge.CallStatic(cls, "instance", JavaValueKind.Object).AsHandle();

        bridge.Release(obj);
        Assert.Equal(1, bridge.LiveHandles);
        // Downloader does have a "cancel" method, so this failure can only come from the released
        // handle.
        Assert.Throws<JavaBridgeException>(() => bridge.Call(obj, "cancel", JavaValueKind.Void, 1L));

        // Releasing a handle twice or releasing the null handle must leave the count alone; only
        // the class handle's release takes it from 1 to 0.
        bridge.Release(obj);
        bridge.Release(JavaHandle.Null);
        bridge.Release(cls);
        Assert.Equal(0, bridge.LiveHandles);
        Assert.Throws<JavaBridgeException>(() => bridge.CallStatic(cls, "version", JavaValueKind.String));
    }

    [Fact]
    public void A_class_handle_is_not_an_object_and_null_is_neither()
    {
        var (bridge, _, cls) = Registered();

        // Class and object handles share the type JavaHandle, so the compiler cannot tell them
        // apart and the bridge has to check at call time what a handle refers to.
        Assert.Throws<JavaBridgeException>(() => bridge.Call(cls, "cancel", JavaValueKind.Void));
        Assert.Throws<JavaBridgeException>(() => bridge.Call(JavaHandle.Null, "cancel", JavaValueKind.Void));
        Assert.Throws<JavaBridgeException>(() => bridge.CallStatic(JavaHandle.Null, "version", JavaValueKind.String));
    }
}
