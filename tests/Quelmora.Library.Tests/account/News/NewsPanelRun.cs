/*
 * Boots the application headless for the news panel tests and exposes what the panel shows. The
 * constructor waits for the title scene, registers a scene whose callback builds the panel, loads
 * it and waits until the panel has started, so a test can use the properties at once. Time moves
 * as the test steps or advances Host. Message, date and icon are read from the live objects at
 * each access, so they reflect the last frame run. Dispose ends the host and removes the temporary
 * data folder.
 */
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Platform;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.News;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Library.Ui;
using Quelmora.Testing.Audio;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Account.News;

/// <summary>
/// The application booted past the title into a small page: a content switcher with a menu content (holding
/// the news panel and an animation with the trigger "Exit") and a member-site content. Frames are 1/64 s so
/// engine times add up exactly.
/// </summary>
internal sealed class NewsPanelRun : IDisposable
{
    public const float FrameTime = 1f / 64;
    public const string Scene = "newstest";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quelmora-news-");
    private readonly RecordingCuePlayer _cues = new();
    /// <summary>
    /// The platform services receive a lambda over this field, not its value, so setting Online
    /// after boot changes what they report.
    /// </summary>
    private NetworkReachability _reachability = NetworkReachability.ReachableViaLocalAreaNetwork;

    public NewsPanelRun()
    {
        Host = new HeadlessHost(new RuntimeOptions
        {
            JavaBridge = new RecordingBridge(),
            Audio = _cues,
            ErrorWriter = new StringWriter(),
            Platform = new DesktopPlatformServices(() => _reachability),
        })
        { FrameTime = FrameTime };
        AppComposition.Start(Host.Runtime, new AppInfo("1.0.0") { DataFolder = _data.FullName });
        Host.Runtime.Scenes.Register(Scene, Build);
        Host.RunUntil(() => Host.Runtime.ActiveSceneName == SceneNames.Title && !Host.Runtime.SceneLoadPending, "the title scene");
        Host.Runtime.LoadScene(Scene);
        // Panel is null until Build has run, and the property pattern treats null as not ready, so
        // the wait spans both the scene load and the panel's start.
        Host.RunUntil(() => Host.Runtime.ActiveSceneName == Scene && Panel is { Stage: LifeStage.Started }, "the news page");
        App = new AppDriver(Host);
    }

    public HeadlessHost Host { get; }

    public AppDriver App { get; }

    public Runtime Runtime => Host.Runtime;

    public InformationWindow Panel { get; private set; } = null!;

    public ContentsSwitcher Switcher { get; private set; } = null!;

    public Animator MenuAnimator { get; private set; } = null!;

    public IReadOnlyList<string> Cues => _cues.Requested;

    public bool Online
    {
        set => _reachability = value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    public string Message => Part<Label>("Message").Text;

    /// <summary>
    /// Null means the date object is inactive, so text left in a hidden label is not mistaken for a
    /// shown date.
    /// </summary>
    public string? ShownDate => Part<Label>("Date") is var date && date.GameObject.ActiveSelf ? date.Text : null;

    public string ShownIcon => Part<Image>("Icon").Texture?.Name ?? "(none)";

    public void Dispose()
    {
        // The application uses the folder as its data folder, so it is shut down before the folder
        // is deleted.
        Host.Dispose();
        _data.Delete(recursive: true);
    }

    // The panel's own parts, found by their names under it.
    private T Part<T>(string name) where T : class => Panel.GameObject.FindChild(name)!.GetRequiredComponent<T>();

    private void Build(Runtime runtime)
    {
        var canvas = UiKit.Canvas(runtime, "NewsCanvas");
        UiKit.Background(canvas);
        var menu = UiKit.Stretched(canvas, "Menu");
        MenuAnimator = menu.AddComponent<Animator>();
        MenuAnimator.AddState(new AnimatorState("Normal"));
        var melvex = UiKit.Stretched(canvas, "Melvex");
        Panel = InformationWindowView.Build(menu);
        Switcher = new GameObject(runtime, "ContentsSwitcher").AddComponent<ContentsSwitcher>();
        // Both factories return objects built above, so Panel and MenuAnimator belong to the very
        // content the switcher gets for TopMenu.
        Switcher.Bind(UiKit.Stretched(canvas, "Sub"), [(MainContentsID.TopMenu, () => menu), (MainContentsID.Melvex, () => melvex)]);
    }
}
