/*
 * Checks how the game scene builds its contents: the main menu with the load, the others hidden
 * and one per frame, or at once when a switch or another content needs them. Most tests create a
 * GameRun with awaitContents set to false, because the default would wait until nothing is left to
 * build. PendingContents counts what is still to come, and the children of the Contents object
 * show what exists. The last test calls Bind on a bare switcher to check which lists of ids it
 * refuses.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;
using static Quelmora.Library.Frame.Navigation.MainContentsID;

namespace Quelmora.Library.Tests.Frame.Navigation;

public sealed class GameSceneTests
{
    private static readonly UserData.RavikCardInfo UsableCard = new("ミナト", 1234, "key-1234");

    /// <summary>
    /// The thirteen contents the scene must end up with, TopMenu among them. The expected pending
    /// count is derived from the length of this list.
    /// </summary>
    private static readonly MainContentsID[] WithScreens =
    [
        TopMenu, MovieSelector, Melvex, Login, AcceptableUsePolicy, OrbiskWifiInfo, ReplayDownload,
        SelectRavik, SettingMenu1, LicenceInfo, AccessCodeInput, MainContentsID.OtherOption, RavikRegist,
    ];

    [Fact]
    public void The_scene_starts_with_the_main_menu_and_builds_the_other_contents_hidden_one_per_frame_after_its_first()
    {
        using var run = new GameRun(awaitContents: false);
        var contents = run.Driver.Find("/GameCanvas/Contents");
        // The load frame built the main menu only; the frame after it, one more content.
        Assert.Equal(WithScreens.Length - 2, run.Switcher.PendingContents);
        Assert.Equal(2, contents.Children.Count);
        Assert.Equal(nameof(TopMenu), contents.Children[0].Name);

        while (run.Switcher.PendingContents > 0)
        {
            int before = contents.Children.Count;
            run.Host.Step();
            // Exactly one more child per frame, added at the end, which is why the newest is read
            // from the last place.
            Assert.Equal(before + 1, contents.Children.Count);
            var built = contents.Children[^1];
            // Hidden, and not created until it is first shown.
            Assert.False(built.ActiveSelf);
            Assert.All(built.Components, c => Assert.Equal(LifeStage.Constructed, c.Stage));
        }
        Assert.Equal(WithScreens.Select(id => id.ToString()).Order(), contents.Children.Select(c => c.Name).Order());
        Assert.Equal([nameof(TopMenu)], run.ShownContents());
        Assert.Empty(run.Runtime.Errors);
    }

    [Fact]
    public void No_content_is_built_while_a_slide_runs()
    {
        using var run = new GameRun(awaitContents: false);
        Assert.True(run.Switcher.ChangeContents(SettingMenu1, false));
        // Read after the request and not before it, since the switch may itself build the content
        // it is about to show.
        int pending = run.Switcher.PendingContents;

        // Two steps of 0.1 s stay within the half-second slide, so the count must hold still while
        // frames go by.
        run.Host.Step(0.1f);
        run.Host.Step(0.1f);
        Assert.True(run.Switcher.nowTransitioning);
        Assert.Equal(pending, run.Switcher.PendingContents);

        run.FinishSlide();
        run.Host.Step();
        Assert.True(run.Switcher.PendingContents < pending);
    }

    /// <summary>
    /// TopMenu is left out because it is already on show, and a request for the shown content is
    /// refused.
    /// </summary>
    public static TheoryData<MainContentsID> EveryOtherContent => [.. WithScreens.Where(id => id != TopMenu)];

    [Theory]
    [MemberData(nameof(EveryOtherContent))]
    public void Every_content_is_switched_to_right_after_the_load_built_at_once_and_takes_the_back_key(MainContentsID id)
    {
        // A member without a signed-in card is sent from the movie list to the login; a guest is not.
        using var run = new GameRun(guest: id == MovieSelector, card: UsableCard, awaitContents: false);

        Assert.True(run.Switcher.ChangeContents(id, false), $"the switch to {id} was refused");
        run.FinishSlide();

        Assert.Equal(id, run.Switcher.GetActiveContent());
        Assert.Equal([id.ToString()], run.ShownContents());
        var content = run.Content(id);
        // Showing the content must have taken its components past the constructed stage in which
        // hidden contents wait.
        Assert.All(content.Components, c => Assert.NotEqual(LifeStage.Constructed, c.Stage));
        // The page's own back button is on top of the back-key stack.
        var top = run.Switcher.BackButtons.Last(r => r.IsActiveAndEnabled);
        Assert.True(IsWithin(top.GameObject, content), $"the back key goes to {top.GameObject.Path}");
        Assert.Empty(run.Runtime.Errors);
    }

    [Fact]
    public void A_content_that_needs_another_builds_it_hidden_and_each_content_is_built_once()
    {
        using var run = new GameRun(card: UsableCard, awaitContents: false);

        // The access code screen hands its code to the login screen.
        run.GoTo(AccessCodeInput);
        var login = run.Content(Login);
        Assert.False(login.ActiveSelf);
        // GetContent must hand back the object that already exists and not build a second login.
        Assert.Same(login, run.Switcher.GetContent(Login));

        run.Host.RunUntil(() => run.Switcher.PendingContents == 0, "every content to be built", 60);
        var names = run.Driver.Find("/GameCanvas/Contents").Children.Select(c => c.Name).ToList();
        // A content built early must also leave the pending work, or its name would appear twice
        // among the children.
        Assert.Equal(names.Distinct().Count(), names.Count);
        run.GoTo(Login);
        Assert.Equal([nameof(Login)], run.ShownContents());
        Assert.Empty(run.Runtime.Errors);
    }

    /// <summary>
    /// The repeated TopMenu has another id between its two places, so comparing neighbours would
    /// not find it. PREVPAGE is a request to go back and has no content of its own.
    /// </summary>
    [Theory]
    [InlineData(new[] { TopMenu, SettingMenu1, TopMenu })]
    [InlineData(new[] { TopMenu, PREVPAGE })]
    public void The_switcher_refuses_a_content_given_twice_or_an_id_that_is_no_content(MainContentsID[] ids)
    {
        using var host = new HeadlessHost();
        var switcher = new GameObject(host.Runtime, "ContentsSwitcher").AddComponent<ContentsSwitcher>();
        var sub = new GameObject(host.Runtime, "Sub");

        Assert.Throws<ArgumentException>(() =>
            switcher.Bind(sub, ids.Select(id => (id, (Func<GameObject>)(() => new GameObject(host.Runtime, id.ToString())))).ToList()));
    }

    /// <summary>
    /// Walks up from the object through its parents until it meets the ancestor or passes the root.
    /// An object counts as being within itself.
    /// </summary>
    private static bool IsWithin(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }
}
