using System.Diagnostics;
using Quelmora.Device.Desktop.WebView;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>
/// One web view of the desktop plug-in made through the bridge as the application makes it, in a headless run
/// of 540×960 with its messages going to a <see cref="MessageSink"/>; frames are run in real time while the
/// browser works.
/// </summary>
internal sealed class WebViewRun : IDisposable
{
    public const string SinkName = "WebViewObject";
    public const int Top = 30;
    public const int Bottom = 120;

    private readonly JavaHandle _view;

    public WebViewRun(string? webBrowser = null, Engine.Net.PublicKeyPin? pin = null, params string[] whiteHosts)
        : this(null, webBrowser, pin, whiteHosts)
    {
    }

    private WebViewRun(TimeSpan? loadTimeout, string? webBrowser, Engine.Net.PublicKeyPin? pin, string[] whiteHosts)
    {
        Device = new DeviceFixture(launcher: new CaptureLauncher("xdg-open"), webBrowser: webBrowser, memberPin: pin,
            configure: o => loadTimeout is { } limit ? o with { WebLoadTimeout = limit } : o);
        Sink = new GameObject(Device.Runtime, SinkName).AddComponent<MessageSink>();
        Driver = new AppDriver(Device.Host);
        var cls = Device.Bridge.FindClass(WebViewPluginClass.JavaName);
        _view = Device.Bridge.NewObject(cls);
        Device.Bridge.Release(cls);
        Call("Init", SinkName, false, "QuelmoraLibraryApp/1.1");
        foreach (var host in whiteHosts)
            Call("addWhiteURL", host);
        Call("SetMargins", 0, Top, 0, Bottom);
        Device.Host.Step();
    }

    /// <summary>A run whose page loads time out after <paramref name="loadTimeout"/> instead of the default.</summary>
    public static WebViewRun WithLoadTimeout(TimeSpan loadTimeout, params string[] whiteHosts) => new(loadTimeout, null, null, whiteHosts);

    public DeviceFixture Device { get; }

    public MessageSink Sink { get; }

    public AppDriver Driver { get; }

    public WebViewPluginObject View => Device.Device.WebViewPlugin.Views.Single();

    public void Call(string method, params JavaValue[] args) => Device.Bridge.Call(_view, method, JavaValueKind.Void, args);

    /// <summary>Runs frames (real time passes) until <paramref name="condition"/> holds; fails after <paramref name="seconds"/>.</summary>
    public async Task UntilAsync(Func<bool> condition, string what, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
                Assert.Fail($"Timed out after {seconds} s waiting for {what}. Messages: {string.Join(" / ", Sink.Received.Select(m => m.Entry + " " + m.Text))}");
            Device.Host.Step();
            await Task.Delay(10);
        }
        Device.Host.Step();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public async Task RunAsync(double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            Device.Host.Step();
            await Task.Delay(10);
        }
    }

    /// <summary>The RGBA of the drawn page picture at page pixel (x, y); null before the first picture.</summary>
    public (byte R, byte G, byte B)? PixelAt(int x, int y)
    {
        var texture = View.Surface?.Picture;
        if (texture == null || x >= texture.Width || y >= texture.Height)
            return null;
        int i = ((y * texture.Width) + x) * 4;
        return (texture.Pixels[i], texture.Pixels[i + 1], texture.Pixels[i + 2]);
    }

    public void Dispose()
    {
        Device.Dispose();
    }
}
