using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Audio;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Frame.TitleScreen;

/// <summary>
/// Launches of the application on one data folder, each with a recording device side that reports a fixed
/// device ID and <see cref="DeviceVersion"/>. Frames are 1/64 s long so engine times are exact in 32-bit floats.
/// </summary>
internal sealed class TitleRun : IDisposable
{
    public const float FrameTime = 1f / 64;
    public static readonly string Common = NativePlugin_Android.JavaClassName(NativePlugin_Android.Function.Common);

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quelmora-title-");
    private HeadlessHost? _host;
    private AppDriver? _app;
    private RecordingBridge? _bridge;
    private RecordingCuePlayer _cues = new();

    /// <summary>What the device side answers for the application's version; null answers a null String.</summary>
    public string? DeviceVersion { get; set; } = "2.4.1";

    /// <summary>Runs after composition, before the first scene is built (extra resources).</summary>
    public Action<Runtime>? Prepare { get; set; }

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("Not launched.");

    public AppDriver App => _app ?? throw new InvalidOperationException("Not launched.");

    public RecordingBridge Bridge => _bridge ?? throw new InvalidOperationException("Not launched.");

    public Runtime Runtime => Host.Runtime;

    public IReadOnlyList<string> Cues => _cues.Requested;

    public string DataFolder => _data.FullName;

    public Quelmora.Library.Frame.TitleScreen.Title Title => Runtime.FindComponents<Quelmora.Library.Frame.TitleScreen.Title>().Single();

    public bool TermsShown => App.IsShown("FirstAssentWindow");

    public int Toasts => Bridge.CallsTo("showToast").Count();

    /// <summary>Ends the previous launch, if any, and starts the application again, up to the title screen.</summary>
    public void Launch(string firstScene = SceneNames.FirstBoot)
    {
        _host?.Dispose();
        _bridge = new RecordingBridge()
            .Answer(Common, "getDeviceID", JavaValue.From("title-test-device"))
            .Answer(Common, "getApplicationVersion", _ => JavaValue.From(DeviceVersion));
        _cues = new RecordingCuePlayer();
        _host = new HeadlessHost(new RuntimeOptions { JavaBridge = _bridge, Audio = _cues, ErrorWriter = new StringWriter() }) { FrameTime = FrameTime };
        // The composed version differs from the device's, so a text showing it came from the wrong place.
        AppComposition.Compose(_host.Runtime, new AppInfo("9.9.9-composed") { DataFolder = _data.FullName });
        Prepare?.Invoke(_host.Runtime);
        _host.Runtime.LoadScene(firstScene);
        _app = new AppDriver(_host);
        _host.RunUntil(() => _host.Runtime.ActiveSceneName == SceneNames.Title && !_host.Runtime.SceneLoadPending
            && _host.Runtime.FindComponents<Quelmora.Library.Frame.TitleScreen.Title>().Any(), "the title scene", maxFrames: 400);
        _host.Step();
    }

    /// <summary>Runs frames until the pending scene load has happened.</summary>
    public void Settle() => Host.RunUntil(() => !Runtime.SceneLoadPending, "the scene load", maxFrames: 5);

    public void Dispose()
    {
        _host?.Dispose();
        _data.Delete(recursive: true);
    }
}
