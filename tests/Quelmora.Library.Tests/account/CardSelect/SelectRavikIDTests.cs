/*
 * Drives the card selection screen in a headless game run and checks which card becomes current.
 * AfterLogin stores cards as user data, hands a list to the screen while the login content is
 * showing, and then moves to the screen. The tests operate it by scene path with mouse or keys,
 * and read captions, the active content and the static UserData back. Picking an entry in the
 * drop-down alters only the screen, and the decide button is what writes the choice. Tests of
 * saving therefore load the file again and do not rely on the state in memory.
 */
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.CardSelect;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Tests.Frame.Navigation;

namespace Quelmora.Library.Tests.Account.CardSelect;

/// <summary>The choice of the current card after a login delivered the member's cards.</summary>
public sealed class SelectRavikIDTests
{
    /// <summary>
    /// Scene paths used to find the objects under test, so renaming or moving an object in the
    /// screen's hierarchy breaks these lookups.
    /// </summary>
    private const string Base = "/GameCanvas/Contents/SelectRavik/TransitionMoveBase/SelectBase/";
    private const string List = Base + "RavikList";
    private const string Decide = Base + "DecideButton";
    /// <summary>
    /// Ends with a slash so that a row name such as Item1 can be appended; the test that needs the
    /// container itself trims it.
    /// </summary>
    private const string Rows = "DropdownList/Panel/Viewport/Content/";

    /// <summary>
    /// The password is derived from the id (102 gives "akey-102"), so a test can tell that name, id
    /// and password all come from the same card.
    /// </summary>
    private static UserData.RavikCardInfo Card(string name, uint id) => new(name, id, "akey-" + id);

    // What a login with these cards does: store them (the first becomes current), hand them over, show the screen.
    private static GameRun AfterLogin(params UserData.RavikCardInfo[] cards) => AfterLogin(cards, cards);

    /// <summary>
    /// Takes two lists so that the current card's name can be absent from the cards handed over,
    /// which one list for both could not express.
    /// </summary>
    private static GameRun AfterLogin(UserData.RavikCardInfo[] stored, UserData.RavikCardInfo[] handed)
    {
        var run = new GameRun();
        run.GoTo(MainContentsID.Login);
        UserData.SetRavikCardInfo(stored);
        // Saving here puts the starting state in the file, so tests that compare the file's bytes
        // see only what the screen itself wrote.
        UserData.Save();
        // The cards are handed over before the move, so the screen already has its list when it is
        // shown.
        Screen(run).SetRavikIDs(handed);
        run.GoTo(MainContentsID.SelectRavik);
        return run;
    }

    private static SelectRavikID Screen(GameRun run) => run.Content(MainContentsID.SelectRavik).GetRequiredComponent<SelectRavikID>();

    private static Dropdown DropDown(GameRun run) => run.Driver.Get<Dropdown>(List);

    /// <summary>
    /// Each row holds the stored names, the handed names and the expected index. In the first row
    /// the current card is "A", which is found at 0 and 2, and 2 is expected.
    /// </summary>
    public static TheoryData<string[], string[], int> Preselections => new()
    {
        // Of several cards with the current card's name the last is preselected.
        { ["A", "B", "A"], ["A", "B", "A"], 2 },
        { ["B", "A"], ["B", "A"], 0 },
        // The current card's name is not among the cards handed over: the first entry.
        { ["C"], ["A", "B"], 0 },
    };

    [Theory]
    [MemberData(nameof(Preselections))]
    public void The_drop_down_lists_the_names_in_order_with_the_current_card_preselected(string[] stored, string[] handed, int preselected)
    {
        // Stored ids start at 10 and handed ids at 20, so no id occurs in both lists and a
        // preselection can only come from comparing names.
        using var run = AfterLogin([.. stored.Select((n, i) => Card(n, (uint)(10 + i)))], [.. handed.Select((n, i) => Card(n, (uint)(20 + i)))]);

        var dropdown = DropDown(run);
        Assert.Equal(handed, dropdown.Options);
        Assert.Equal(preselected, dropdown.Value);
        Assert.Equal(handed[preselected], run.Driver.ReadText(List + "/Caption"));
        // The button's state is read one frame later, after the screen has had a chance to update
        // it.
        run.Driver.Step();
        Assert.True(run.Driver.Get<Button>(Decide).IsInteractable);
    }

    [Fact]
    public void Deciding_without_a_change_makes_the_preselected_card_current_saves_and_shows_the_main_menu()
    {
        // Card 1 is current after the login, but the last "A" is preselected, which is card 3.
        // Deciding without touching the list thus still changes the current card, and the saved
        // file has to differ.
        using var run = AfterLogin(Card("A", 1), Card("B", 2), Card("A", 3));
        byte[] before = File.ReadAllBytes(UserData.instance!.SaveFilePath);

        run.Driver.Click(Decide);
        run.FinishSlide();

        Assert.Equal(MainContentsID.TopMenu, run.Switcher.GetActiveContent());
        Assert.Equal(3u, UserData.GetCurrentRavikID());
        Assert.NotEqual(before, File.ReadAllBytes(UserData.instance!.SaveFilePath));
        // What was written is what a restart reads.
        UserData.SetCurrentRavikArrayNo(0);
        // The index in memory was just put back to 0, which is card 1, so reading 3 afterwards
        // proves that the value came from the file.
        UserData.Load();
        Assert.Equal(3u, UserData.GetCurrentRavikID());
        Assert.Equal("A", run.Driver.ReadText("Header/PlayerName"));
    }

    [Fact]
    public void Choosing_the_second_card_with_the_mouse_and_deciding_writes_it_as_the_current_card()
    {
        using var run = AfterLogin(Card("ミナト", 101), Card("カイ", 102));

        run.Driver.Click(List);
        Assert.True(DropDown(run).IsOpen);
        // Row names count from zero, so Item1 is the second card.
        run.Driver.Click(Rows + "Item1");
        run.Driver.Step();
        Assert.Equal("カイ", run.Driver.ReadText(List + "/Caption"));
        // Only the decide button makes it current.
        Assert.Equal(101u, UserData.GetCurrentRavikID());

        run.Driver.Click(Decide);
        run.FinishSlide();
        Assert.Equal(MainContentsID.TopMenu, run.Switcher.GetActiveContent());
        UserData.SetCurrentRavikArrayNo(0);
        // Memory points at card 101 again before this load, so 102 and its password can only come
        // from the file.
        UserData.Load();
        Assert.Equal(102u, UserData.GetCurrentRavikID());
        Assert.Equal("akey-102", UserData.GetCurrentRavikPassword());
        Assert.Empty(run.Runtime.Errors);
    }

    [Fact]
    public void Before_any_login_of_the_run_the_decide_button_stays_unavailable()
    {
        // A card is saved, but SetRavikIDs is not called, so the screen has nothing to offer
        // although user data exists.
        using var run = new GameRun(card: Card("A", 1));
        run.GoTo(MainContentsID.SelectRavik);
        // Read after the move to the screen, so that only the clicks below could account for a
        // difference.
        byte[] before = File.ReadAllBytes(UserData.instance!.SaveFilePath);

        run.Driver.Step(2);
        Assert.False(run.Driver.Get<Button>(Decide).IsInteractable);
        // Both controls are clicked although nothing can be chosen: the list must stay shut, the
        // screen must stay and the file must keep its bytes.
        run.Driver.Click(Decide);
        run.Driver.Click(List);
        run.Driver.Step(2);
        Assert.False(DropDown(run).IsOpen);
        Assert.Equal(MainContentsID.SelectRavik, run.Switcher.GetActiveContent());
        Assert.Equal(before, File.ReadAllBytes(UserData.instance!.SaveFilePath));

        // An empty list handed over leaves it unavailable too.
        Screen(run).SetRavikIDs([]);
        run.Driver.Step();
        Assert.False(run.Driver.Get<Button>(Decide).IsInteractable);
        Assert.Empty(DropDown(run).Options);
    }

    [Fact]
    public void Names_from_the_member_site_are_shown_bounded_without_control_characters_and_inside_their_box()
    {
        // Eight characters repeated 125 times give 1000, enough to need cutting in the option and
        // again in the caption.
        string huge = string.Concat(Enumerable.Repeat("ラヴィクの持ち主", 125));
        using var run = AfterLogin(Card(huge, 1), Card("改行\n入り\t\u0007名前", 2), Card("", 3));

        var options = DropDown(run).Options;
        Assert.InRange(options[0].Length, 1, SelectRavikID.NameLength);
        Assert.EndsWith("…", options[0], StringComparison.Ordinal);
        // Each control character becomes one space: the line feed gives one, the tab and the bell
        // give two in a row.
        Assert.Equal("改行 入り  名前", options[1]);
        // A card without a name keeps its entry, so list positions still match card positions.
        Assert.Equal("", options[2]);
        Assert.DoesNotContain(options, o => o.Any(char.IsControl));

        var caption = run.Driver.Get<Label>(List + "/Caption");
        float width = caption.GameObject.Rect!.Width;
        // A second bound applies here: the option is limited by its number of characters, the
        // caption by the width of its box.
        Assert.InRange(caption.GetLayout().Width, 1, width);
        Assert.EndsWith("…", caption.ShownText(width), StringComparison.Ordinal);

        // The whole name still decides the preselection and stays in the user data.
        Assert.Equal(0, DropDown(run).Value);
        run.Driver.Click(Decide);
        run.FinishSlide();
        Assert.Equal(huge, UserData.GetCurrentRavikUserName());
    }

    [Fact]
    public void The_back_key_leads_to_the_login_screen_without_changing_the_current_card()
    {
        using var run = AfterLogin(Card("A", 1), Card("B", 2));
        // Swapping the last part of the base path leads to the title, which sits beside SelectBase
        // and not below it.
        Assert.Equal("Ravikカードの選択", run.Driver.ReadText(Base.Replace("SelectBase/", "TitleBand/Title", StringComparison.Ordinal)));
        run.Driver.Click(List);
        // The second card is chosen but not decided, so going back must leave card 1 current.
        run.Driver.Click(Rows + "Item1");
        run.Driver.PressBack();
        run.FinishSlide();

        Assert.Equal(MainContentsID.Login, run.Switcher.GetActiveContent());
        Assert.Equal(1u, UserData.GetCurrentRavikID());
    }

    [Fact]
    public void With_the_keyboard_the_list_opens_moves_and_chooses_and_Escape_closes_it_without_leaving_the_screen()
    {
        using var run = AfterLogin(Card("A", 1), Card("B", 2), Card("C", 3));
        var dropdown = DropDown(run);
        // Eight presses are the limit, so if focus cannot reach the list the assertion below fails
        // and the loop does not run forever.
        for (int i = 0; i < 8 && run.Runtime.Ui.Selected != dropdown; i++)
            run.Driver.PressKey(Key.Tab);
        Assert.Same(dropdown, run.Runtime.Ui.Selected);

        run.Driver.PressKey(Key.Enter);
        Assert.True(dropdown.IsOpen);
        // From entry 0, End goes to 2 and Up to 1, so Enter takes "B".
        run.Driver.PressKey(Key.End);
        run.Driver.PressKey(Key.Up);
        run.Driver.PressKey(Key.Enter);
        Assert.False(dropdown.IsOpen);
        Assert.Equal("B", run.Driver.ReadText(List + "/Caption"));

        run.Driver.PressKey(Key.Space);
        run.Driver.PressKey(Key.Home);
        // Home has moved the highlight to entry 0, but closing this way takes nothing, so the
        // value stays 1. The key is used up by the open list, so no transition to the login screen
        // begins.
        run.Driver.PressBack();
        run.Driver.Step(2);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
        Assert.False(run.Switcher.nowTransitioning);
        Assert.Equal(MainContentsID.SelectRavik, run.Switcher.GetActiveContent());

        for (int i = 0; i < 8 && run.Runtime.Ui.Selected != run.Driver.Get<Button>(Decide); i++)
            run.Driver.PressKey(Key.Tab);
        run.Driver.PressKey(Key.Enter);
        run.FinishSlide();
        Assert.Equal(MainContentsID.TopMenu, run.Switcher.GetActiveContent());
        Assert.Equal(2u, UserData.GetCurrentRavikID());
    }

    [Fact]
    public void Ten_thousand_cards_open_in_a_list_of_a_few_recycled_rows_and_the_last_can_be_chosen_and_decided()
    {
        // Ids run from 5000 to 14999, so the last card, index 9999, is recognised by id 14999.
        var cards = Enumerable.Range(0, 10_000).Select(i => Card("プレイヤー" + i, (uint)(5_000 + i))).ToArray();
        using var run = AfterLogin(cards);
        var dropdown = DropDown(run);
        Assert.Equal(10_000, dropdown.Options.Count);

        run.Driver.Click(List);
        Assert.True(dropdown.IsOpen);
        var rows = run.Driver.Find(Rows.TrimEnd('/')).Children;
        // At most 16 row objects may exist for 10,000 entries; the same objects are searched again
        // after the jump to the end.
        Assert.InRange(rows.Count, 1, 16);
        run.Driver.PressKey(Key.End);
        run.Driver.Step();
        // Inactive rows are skipped, since a row that is not displayed could still hold a text.
        Assert.Contains(rows, row => row.ActiveInHierarchy && row.GetComponentInChildren<Label>()?.Text == "プレイヤー9999");
        run.Driver.PressKey(Key.Enter);
        Assert.Equal("プレイヤー9999", run.Driver.ReadText(List + "/Caption"));

        run.Driver.Click(Decide);
        run.FinishSlide();
        Assert.Equal(MainContentsID.TopMenu, run.Switcher.GetActiveContent());
        Assert.Equal(14_999u, UserData.GetCurrentRavikID());
        UserData.Load();
        Assert.Equal(14_999u, UserData.GetCurrentRavikID());
    }
}
