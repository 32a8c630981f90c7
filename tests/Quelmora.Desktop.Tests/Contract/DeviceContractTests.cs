using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Device;
using JavaOperation = Quelmora.Library.Device.NativePlugin_Android.JavaOperation;

namespace Quelmora.Desktop.Tests.Contract;

/// <summary>
/// Every Java call of the application's device plug-in, made against the desktop device side wired as the
/// application wires it (its classes registered in the run's managed bridge), over temporary folders and a
/// launcher that starts nothing. A class, method, argument kind or result kind that one side renames fails here.
/// </summary>
public sealed class DeviceContractTests : IDisposable
{
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("quelmora-contract-");
    private readonly CapturingLauncher _launcher = new();
    private readonly ManagedJavaBridge _bridge = new();
    private readonly HeadlessHost _host;
    private readonly DesktopDevice _device;
    private readonly string _storageRoot;

    public DeviceContractTests()
    {
        _storageRoot = _temp.CreateSubdirectory("storage").FullName;
        string data = _temp.CreateSubdirectory("data").FullName;
        _host = new HeadlessHost(new RuntimeOptions { JavaBridge = _bridge, ErrorWriter = TextWriter.Null });
        _device = DesktopDevice.Register(_bridge, _host.Runtime, new DesktopDeviceOptions
        {
            DataFolder = data,
            StorageRoot = _storageRoot,
            MovieSubDirName = "Videos",
            AppVersion = "1.0.0-contract",
            Launcher = _launcher,
            Platform = HostPlatform.Linux,
            DesktopNotificationsAvailable = () => false,
        });
    }

    public static TheoryData<string> Operations => [.. NativePlugin_Android.Operations.Select(o => o.ToString())];

    [Theory]
    [MemberData(nameof(Operations))]
    public void The_desktop_device_serves_the_call_with_the_argument_and_result_kinds_the_application_uses(string operation)
    {
        var op = NativePlugin_Android.Operations.Single(o => o.ToString() == operation);
        var javaClass = Served(op, $"class {op.ClassName}", () => _bridge.FindClass(op.ClassName));
        var args = op.Arguments.Select(Sample).ToArray();

        // The bridge checks a non-void result's kind itself; a void call drops whatever comes back, as over JNI.
        var result = op.OnInstance
            ? Served(op, "call", () => _bridge.Call(SingletonOf(op, javaClass), op.Method, op.Result, args))
            : Served(op, "call", () => _bridge.CallStatic(javaClass, op.Method, op.Result, args));

        Assert.Equal(op.Result, result.Kind);
    }

    [Fact]
    public void The_table_names_each_java_class_the_device_side_registers_and_every_singleton_it_calls_on()
    {
        var classes = NativePlugin_Android.Operations.Select(o => o.Target).Distinct();
        Assert.Equal(Enum.GetValues<NativePlugin_Android.Function>().Order(), classes.Order());
        foreach (var target in NativePlugin_Android.Operations.Where(o => o.OnInstance).Select(o => o.Target).Distinct())
            Assert.Single(NativePlugin_Android.Operations, o => o.Target == target && IsSingletonFetch(o));
    }

    public void Dispose()
    {
        _device.Dispose();
        _host.Dispose();
        _temp.Delete(recursive: true);
    }

    // The object an instance call goes to, fetched as the application fetches it: through the class's "instance" entry.
    private JavaHandle SingletonOf(JavaOperation op, JavaHandle javaClass)
    {
        var fetch = NativePlugin_Android.Operations.Single(o => o.Target == op.Target && IsSingletonFetch(o));
        return Served(fetch, "call", () => _bridge.CallStatic(javaClass, fetch.Method, fetch.Result)).AsHandle();
    }

    private static bool IsSingletonFetch(JavaOperation o) => !o.OnInstance && o.Method == "instance" && o.Result == JavaValueKind.Object;

    // Harmless values of each kind: a string that is an existing folder (no URL, so a download request is refused
    // before anything goes to the network), storage 0, an unknown download id.
    private JavaValue Sample(JavaValueKind kind) => kind switch
    {
        JavaValueKind.String => JavaValue.From(_storageRoot),
        JavaValueKind.Bool => JavaValue.From(false),
        JavaValueKind.Int => JavaValue.From(0),
        JavaValueKind.Long => JavaValue.From(1L),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No argument of this kind is sent."),
    };

    private static T Served<T>(JavaOperation op, string what, Func<T> call)
    {
        try
        {
            return call();
        }
        catch (JavaBridgeException ex)
        {
            Assert.Fail($"{op} ({op.ClassName}): the desktop device does not serve the {what}: {ex.Message}");
            throw;
        }
    }
}
