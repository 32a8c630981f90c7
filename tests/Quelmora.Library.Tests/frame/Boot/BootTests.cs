/*
 * Starts the application in a chosen scene on a headless host and checks the boot sequence: the
 * wait before the title, the manager objects that outlive scene loads, and the detour through the
 * boot scene when the start is elsewhere. Boot returns the host with a growing list of loaded
 * scenes, and the tests step frames and compare that list. They also cover what depends on the
 * managers, namely sound requests and the guest flag.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Audio;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Frame.Boot;

public sealed class BootTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quelmora-boot-");
    private readonly RecordingCuePlayer _cues = new();

    /// <summary>
    /// Each test disposes its host with a using declaration when its method ends, so the
    /// application has stopped before its data folder is deleted here.
    /// </summary>
    public void Dispose() => _data.Delete(recursive: true);

    private (HeadlessHost Host, List<string> Loads) Boot(string firstScene = SceneNames.FirstBoot)
    {
        var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter(), Audio = _cues, JavaBridge = new RecordingBridge() });
        var loads = new List<string>();
        // The handler is attached before the start; otherwise the first scene could be missing
        // from the list. The caller owns the returned host and must dispose it.
        host.Runtime.SceneLoaded += loads.Add;
        AppComposition.Start(host.Runtime, new AppInfo("1.0.0") { DataFolder = _data.FullName }, firstScene);
        return (host, loads);
    }

    /// <summary>
    /// The expected ticks fit a wait whose first tick adds no time. With 0.25 seconds, tick 5 has
    /// waited 4 × 0.25 = 1.0, which is not more than one second, and tick 6 has waited 1.25. With
    /// 0.5 seconds, tick 3 stands at 1.0 and tick 4 at 1.5.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 6)]
    [InlineData(0.5f, 4)]
    [InlineData(1f / 60, 62)]
    public void Normal_start_requests_the_title_once_on_the_first_tick_after_more_than_one_second(float dt, int requestTick)
    {
        var (host, loads) = Boot();
        using var _ = host;
        for (int tick = 1; tick < requestTick; tick++)
        {
            host.Step(dt);
            Assert.False(host.Runtime.SceneLoadPending, $"title requested early, on tick {tick}");
        }
        host.Step(dt);
        Assert.True(host.Runtime.SceneLoadPending);
        // The extra 120 frames would show a second title request in the list of loads.
        for (int i = 0; i < 120; i++)
            host.Step(dt);
        Assert.Equal([SceneNames.FirstBoot, SceneNames.Title], loads);
    }

    [Fact]
    public void Boot_scene_keeps_the_managers_across_loads_and_seeds_the_random_generator()
    {
        var (host, _) = Boot();
        using var __ = host;
        host.Step();
        var top = ManagerTop.instance;
        Assert.NotNull(top);
        // The seed is read after the boot scene's first frame and compared after two more loads,
        // so seeding again on a later load would show.
        int seed = host.Runtime.Random.Seed;
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Runtime.LoadScene(SceneNames.Game);
        host.Step();

        Assert.Same(top, ManagerTop.instance);
        Assert.True(top!.GameObject.KeptAcrossLoads);
        Assert.NotNull(SoundManager.instance);
        Assert.NotNull(QuelmoraLibraryApp.instance);
        Assert.Equal(seed, host.Runtime.Random.Seed);
        Assert.Empty(host.Runtime.Errors);
        Assert.NotNull(UserData.instance);
        Assert.False(host.Runtime.Screen.AutorotateToLandscapeLeft);
        Assert.True(host.Runtime.Screen.AutorotateToPortraitUpsideDown);
    }

    [Fact]
    public void Start_in_another_scene_visits_the_boot_scene_once_and_comes_back()
    {
        var (host, loads) = Boot(SceneNames.Game);
        using var _ = host;
        host.Step();
        host.Step();
        host.Step();
        // The scene asked for loads first, gives way to the boot scene because no managers exist
        // yet, and is then loaded again.
        Assert.Equal([SceneNames.Game, SceneNames.FirstBoot, SceneNames.Game], loads);
        Assert.NotNull(ManagerTop.instance);

        // Without the one-second wait the boot scene does not go on to the title.
        host.Advance(3);
        Assert.Equal(SceneNames.Game, host.Runtime.ActiveSceneName);

        // The managers exist by now, so this load adds one entry to the list and makes no detour.
        host.Runtime.LoadScene(SceneNames.Game);
        host.Step();
        host.Step();
        Assert.Equal([SceneNames.Game, SceneNames.FirstBoot, SceneNames.Game, SceneNames.Game], loads);
    }

    [Fact]
    public void A_second_manager_root_neither_replaces_the_first_nor_reseeds()
    {
        var (host, _) = Boot();
        using var __ = host;
        host.Step();
        var first = ManagerTop.instance;
        // A known seed makes reseeding by the second root visible.
        host.Runtime.Random.InitState(1234);
        var second = new GameObject(host.Runtime, "ManagerTop").AddComponent<ManagerTop>();
        // The load sweeps away what is not marked as kept, which is how the second root disappears
        // while the first survives.
        host.Runtime.LoadScene(SceneNames.Title);
        host.Step();

        Assert.Same(first, ManagerTop.instance);
        Assert.Equal(1234, host.Runtime.Random.Seed);
        Assert.False(second.GameObject.KeptAcrossLoads);
        Assert.True(second.GameObject.IsDestroyed);
    }

    [Fact]
    public void Sound_requests_play_on_the_cue_source_and_do_nothing_without_a_sound_manager()
    {
        var (host, _) = Boot();
        using var __ = host;
        // Before the first frame there is no sound manager, so this request is dropped, not
        // queued: the list below holds only the two later cues.
        SoundManager.SoundRequest(SoundManager.SE_DL_COMPLETE);
        host.Step();
        SoundManager.SoundRequest(SoundManager.SE_DL_COMPLETE);
        SoundManager.SoundRequest(SoundManager.VOICE_MAME_01);
        Assert.Equal([SoundManager.SE_DL_COMPLETE, SoundManager.VOICE_MAME_01], _cues.Requested);
        Assert.Equal("SE_SYSTEM_SELECT_01", SoundManager.SE_SYSTEM_SELECT_01);
    }

    [Fact]
    public void Member_and_guest_start_set_the_guest_flag_and_play_the_start_cue()
    {
        var (host, _) = Boot();
        using var __ = host;
        var driver = new Quelmora.Engine.Automation.AppDriver(host);
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        // Accepted terms let the start buttons go straight to the game.
        UserData.AgreeTermsAndConditions();
        driver.Click("GuestStartButton");
        host.Step();
        Assert.True(QuelmoraLibraryApp.instance!.guestplay);
        Assert.Equal(SceneNames.Game, host.Runtime.ActiveSceneName);
        Assert.Equal(GameScene.GuestName, driver.ReadText("Header/PlayerName"));
        Assert.Contains(SoundManager.SE_TITLE_01, _cues.Requested);

        // The same application goes on with the guest flag still set, so the member button has to
        // clear it.
        ContentsSwitcher.instance!.ReturnToTitle();
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title again");
        host.Step();
        driver.Click("MemberStartButton");
        host.Step();
        Assert.False(QuelmoraLibraryApp.instance!.guestplay);
    }
}
