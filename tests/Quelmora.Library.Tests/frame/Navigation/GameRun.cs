using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Net;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Platform;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Audio;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Frame.Navigation;

/// <summary>
/// The application booted headless to the game scene, as a member or a guest, with the terms accepted, a
/// recording device bridge and a reachability the test sets. The contents built after the first frame are awaited
/// unless <c>awaitContents</c> is false.
/// </summary>
internal sealed class GameRun : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quelmora-game-");
    private readonly RecordingCuePlayer _cues = new();

    public GameRun(bool guest = false, UserData.RavikCardInfo? card = null, IReadOnlyDictionary<string, string>? settings = null,
        HttpServiceOptions? http = null, bool awaitContents = true)
    {
        Host = new HeadlessHost(new RuntimeOptions
        {
            ErrorWriter = new StringWriter(),
            Audio = _cues,
            JavaBridge = Bridge,
            Platform = Platform,
            Http = http,
        });
        Driver = new AppDriver(Host);
        // Unless a test says otherwise the member site is a closed loopback port: news requests fail at once.
        var all = new Dictionary<string, string> { [SettingHosts.MemberHostKey] = "127.0.0.1:9" };
        foreach (var (key, value) in settings ?? new Dictionary<string, string>())
            all[key] = value;
        Run = AppComposition.Start(Host.Runtime, new AppInfo("1.0.0") { DataFolder = _data.FullName, Settings = all });
        Host.RunUntil(() => Host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        UserData.AgreeTermsAndConditions();
        if (card != null)
            UserData.SetRavikCardInfo([card]);
        QuelmoraLibraryApp.instance!.guestplay = guest;
        Host.Runtime.LoadScene(SceneNames.Game);
        Host.Step();
        Host.Step();
        if (awaitContents)
            Host.RunUntil(() => Switcher.PendingContents == 0, "every content to be built", 60);
    }

    public RecordingBridge Bridge { get; } = new();

    public FakePlatform Platform { get; } = new();

    public HeadlessHost Host { get; }

    /// <summary>This game's run of the application.</summary>
    public AppRun Run { get; }

    public AppDriver Driver { get; }

    public Runtime Runtime => Host.Runtime;

    public ContentsSwitcher Switcher => ContentsSwitcher.instance ?? throw new InvalidOperationException("No content switcher.");

    public IReadOnlyList<string> Cues => _cues.Requested;

    /// <summary>The texts of the toasts shown so far.</summary>
    public List<string?> Toasts => Bridge.CallsTo("showToast").Select(c => c.Args[0].AsString()).ToList();

    /// <summary>The content object of <paramref name="id"/>.</summary>
    public GameObject Content(MainContentsID id) => Driver.Find("/GameCanvas/Contents/" + id);

    /// <summary>The contents shown now, by name.</summary>
    public List<string> ShownContents() =>
        Driver.Find("/GameCanvas/Contents").Children.Where(c => c.ActiveSelf).Select(c => c.Name).ToList();

    /// <summary>Requests <paramref name="id"/> and runs frames until the slide has ended.</summary>
    public void GoTo(MainContentsID id)
    {
        Assert.True(Switcher.ChangeContents(id, false), $"the switch to {id} was refused");
        FinishSlide();
    }

    public void FinishSlide() => Host.RunUntil(() => !Switcher.nowTransitioning, "the slide to end", 120);

    public void SetOffline(bool offline) =>
        Platform.Reachability = offline ? NetworkReachability.NotReachable : NetworkReachability.ReachableViaLocalAreaNetwork;

    public void Dispose()
    {
        Host.Dispose();
        _data.Delete(recursive: true);
    }
}
