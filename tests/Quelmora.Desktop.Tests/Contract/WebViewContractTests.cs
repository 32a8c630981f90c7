/*
 * Checks that the web view wrapper and the desktop plug-in agree on class name, method names and
 * argument kinds, with both sides meeting in one managed Java bridge. xUnit builds a new instance
 * for each case, so the constructor gives every case its own bridge, host and temporary folder.
 * The theory calls the bridge directly, driven by the wrapper's own method table, while the fact
 * drives the wrapper as a component through engine frames.
 */
using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Web.WebView;

namespace Quelmora.Desktop.Tests.Contract;

/// <summary>
/// Every Java call of the application's web view wrapper, made against the desktop web view plug-in wired as
/// the application wires it (no browser is started: the setting names none that exists). A class, method or
/// argument kind that one side renames fails here.
/// </summary>
public sealed class WebViewContractTests : IDisposable
{
    private readonly DirectoryInfo _temp = Directory.CreateTempSubdirectory("quelmora-webview-contract-");
    private readonly ManagedJavaBridge _bridge = new();
    private readonly HeadlessHost _host;
    private readonly DesktopDevice _device;

    public WebViewContractTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { JavaBridge = _bridge, ErrorWriter = TextWriter.Null });
        _device = DesktopDevice.Register(_bridge, _host.Runtime, new DesktopDeviceOptions
        {
            DataFolder = _temp.CreateSubdirectory("data").FullName,
            StorageRoot = _temp.CreateSubdirectory("storage").FullName,
            Launcher = new CapturingLauncher(),
            Platform = HostPlatform.Linux,
            DesktopNotificationsAvailable = () => false,
            WebBrowser = Path.Combine(_temp.FullName, "no-browser-here"),
        });
    }

    /// <summary>
    /// Cases travel as text and the test finds the entry again by that text, so each entry's
    /// ToString must be unique or Single throws.
    /// </summary>
    public static TheoryData<string> Methods => [.. WebViewObject.Methods.Select(m => m.ToString())];

    [Theory]
    [MemberData(nameof(Methods))]
    public void The_desktop_plugin_serves_each_method_with_the_argument_kinds_the_wrapper_sends(string method)
    {
        var m = WebViewObject.Methods.Single(x => x.ToString() == method);
        var view = NewView();
        // Other methods run on a view that has had its Init. The Init case skips this, so its view
        // is initialised once, by the call under test. A refusal here is reported under the tested
        // method's name.
        if (m.Method != "Init")
            Served(m, () => _bridge.Call(view, "Init", JavaValueKind.Void, "WebViewObject", false, "QuelmoraLibraryApp/1.1"));

        var result = Served(m, () => _bridge.Call(view, m.Method, JavaValueKind.Void, [.. m.Arguments.Select(Sample)]));

        Assert.Equal(JavaValueKind.Void, result.Kind);
    }

    [Fact]
    public void The_wrapper_s_whole_life_runs_against_the_desktop_plugin()
    {
        var holder = new GameObject(_host.Runtime, "WebViewObject");
        var view = holder.AddComponent<WebViewObject>();
        _host.Step();

        view.Init(_ => { }, _ => { }, false, "QuelmoraLibraryApp/1.1");
        view.AddWhiteURL("member.example");
        view.SetMargins(0, 30, 0, 120);
        view.SetVisibility(true);
        view.LoadURL("https://member.example/");
        view.EvaluateJS("void(0)");
        _host.Step();
        Assert.True(view.GetVisibility());
        Assert.NotNull(_host.Runtime.Find("DeviceWebView"));

        _host.Runtime.DestroyImmediate(holder);
        _host.Step();
        Assert.Null(_host.Runtime.Find("DeviceWebView"));
        // Counts handles across the whole bridge, so a handle the test itself took and kept would
        // fail this too.
        Assert.Equal(0, _bridge.LiveHandles);
    }

    public void Dispose()
    {
        // The device goes before the host whose runtime it was registered with, and the folder
        // last because it holds the device's data and storage.
        _device.Dispose();
        _host.Dispose();
        _temp.Delete(recursive: true);
    }

    /// <summary>
    /// The class handle is released even if construction throws; the returned object handle stays
    /// with the caller.
    /// </summary>
    private JavaHandle NewView()
    {
        var cls = _bridge.FindClass(WebViewObject.pluginClassName);
        try
        {
            return _bridge.NewObject(cls);
        }
        finally
        {
            _bridge.Release(cls);
        }
    }

    /// <summary>
    /// A kind newly added to the wrapper's table throws here until it gets a sample.
    /// </summary>
    private static JavaValue Sample(JavaValueKind kind) => kind switch
    {
        JavaValueKind.String => JavaValue.From("https://member.example/"),
        JavaValueKind.Bool => JavaValue.From(true),
        JavaValueKind.Int => JavaValue.From(10),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No argument of this kind is sent."),
    };

    private static T Served<T>(object method, Func<T> call)
    {
        try
        {
            return call();
        }
        catch (JavaBridgeException ex)
        {
            Assert.Fail($"{method}: the desktop web view plug-in does not serve it: {ex.Message}");
            // Assert.Fail has already thrown; the compiler needs this because it does not know
            // that.
            throw;
        }
    }
}
