/*
 * Checks the news panel of the top menu by handing reply texts straight to UpdateNews, moving the
 * host's clock and reading the shown message, icon, date, sound cues and active content from
 * NewsPanelRun. Replies are put together from Reply, Entry and Quote, so a test can spoil a single
 * value. Two lists have to be kept apart: news holds what was read last, even if reading broke
 * off, while ShownNews holds the entries that rotate. The clock moves in steps just short of or
 * just past the 5 second change, so each check knows which entry is due.
 */
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.News;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Ui.Art;
using Quelmora.Library.Ui;
using static Quelmora.Library.Tests.Account.News.NewsReplies;

namespace Quelmora.Library.Tests.Account.News;

public sealed class InformationWindowTests : IDisposable
{
    /// <summary>
    /// A fixed offset with no daylight saving, made here so the tests do not depend on the time
    /// zones installed on the machine.
    /// </summary>
    private static readonly TimeZoneInfo NineAhead = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");

    private readonly NewsPanelRun _run = new();

    /// <summary>
    /// xUnit creates the class anew for each test, so each one gets its own panel. UTC keeps the
    /// expected dates independent of the machine's own zone.
    /// </summary>
    public InformationWindowTests() => _run.Panel.LocalTimeZone = TimeZoneInfo.Utc;

    public void Dispose() => _run.Dispose();

    private InformationWindow Panel => _run.Panel;

    /// <summary>
    /// Fits the entries of Three() with the panel in UTC: entry n has title n, icon n and the date
    /// 4 + n March, so entry 2 shows 2021/3/6.
    /// </summary>
    private void AssertShows(int entry)
    {
        Assert.Equal(entry, Panel.CurrentNewsNo);
        Assert.Equal(Titles[entry], _run.Message);
        Assert.Equal(Pictures.NewsIcon(entry), _run.ShownIcon);
        Assert.Equal($"2021/3/{4 + entry}", _run.ShownDate);
    }

    [Fact]
    public void The_composed_application_has_every_text_resource_and_picture()
    {
        // The name is passed as the message, so a failure tells which text is missing.
        foreach (string name in TextResources.Names)
            Assert.False(string.IsNullOrEmpty(_run.Runtime.Resources.LoadText(name)), name);
        foreach (string name in Pictures.Names)
            Assert.NotNull(_run.Runtime.Resources.LoadPicture(name));
    }

    [Fact]
    public void Three_entries_show_entry_0_at_once_then_1_2_0_1_every_5_seconds()
    {
        Panel.UpdateNews(Three());
        AssertShows(0);
        Assert.Equal(Titles, Panel.news.Select(n => n.text));

        _run.Host.Advance(4.9);
        AssertShows(0);
        // Each round checks at 0.2 s past a change and again 0.1 s before the next: entry 1 at 5.2
        // and 9.9 s, entry 2 at 10.2 and 14.9 s, entry 0 at 15.2 and 19.9 s, entry 1 at 20.2 and
        // 24.9 s. The margin leaves room for the length of a frame.
        foreach (int expected in (int[])[1, 2, 0, 1])
        {
            _run.Host.Advance(0.3);
            AssertShows(expected);
            _run.Host.Advance(4.7);
            AssertShows(expected);
        }
    }

    [Fact]
    public void The_same_reply_twice_changes_nothing_and_the_rotation_goes_on_where_it_was()
    {
        string reply = Three();
        Panel.UpdateNews(reply);
        var firstList = Panel.news;
        _run.Host.Advance(5.2);
        AssertShows(1);

        // A new string object with equal text, so the repeat has to be recognised by content and
        // not by reference.
        Panel.UpdateNews(new string(reply.AsSpan()));

        AssertShows(1);
        Assert.Same(firstList, Panel.news);
        // Now at 10.1 s. Had the repeat restarted the timer at 5.2 s, the next change would come
        // at 10.2 s and entry 1 would still be showing.
        _run.Host.Advance(4.9);
        AssertShows(2);
    }

    [Fact]
    public void A_different_reply_replaces_the_entries_and_shows_its_entry_0_without_restarting_the_timer()
    {
        Panel.UpdateNews(Three());
        // At 9.2 s entry 1 is showing and the next change is due at 10 s, so a restarted timer
        // would be noticed below.
        _run.Host.Advance(5.2 + 4.0);
        AssertShows(1);

        Panel.UpdateNews(Reply([Entry(3, "2022/01/02 03:04:05.6", "新しいお知らせ", MemberPage + "9.html"), Entry(1, "2022/01/03 00:00:00.0", "二件目", MemberPage + "8.html")]));

        Assert.Equal("新しいお知らせ", _run.Message);
        Assert.Equal(Pictures.NewsIcon(3), _run.ShownIcon);
        Assert.Equal("2022/1/2", _run.ShownDate);
        // The timer kept counting from the last change, so the next entry comes a second later, not five.
        _run.Host.Advance(1.2);
        Assert.Equal("二件目", _run.Message);
    }

    /// <summary>
    /// Each case has a label and a reply with one fault. A date needs two-digit parts, exactly one
    /// tenths digit and nothing after it. The Entry form with text arguments takes raw JSON, where
    /// null stands for a missing key, so wrong kinds can be written too. The types 1.0 and 1e0 are
    /// whole in value but refused for how they are written, and 2147483648 is one past the largest
    /// int.
    /// </summary>
    public static TheoryData<string, string> FailingReplies => new()
    {
        { "no tenths digit", Reply([Entry(0, "2021/03/04 20:00:00", "a", MemberPage)]) },
        { "two tenths digits", Reply([Entry(0, "2021/03/04 20:00:00.00", "a", MemberPage)]) },
        { "month without its leading zero", Reply([Entry(0, "2021/3/04 20:00:00.0", "a", MemberPage)]) },
        { "blank after the date", Reply([Entry(0, "2021/03/04 20:00:00.0 ", "a", MemberPage)]) },
        { "end not a date", Reply([Entry(0, "2021/03/04 20:00:00.0", "a", MemberPage, end: "someday")]) },
        { "end missing", Reply([Entry("0", Quote("2021/03/04 20:00:00.0"), Quote("a"), Quote(MemberPage), end: null)]) },
        { "start missing", Reply([Entry("0", null, Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "title missing", Reply([Entry("0", Quote("2021/03/04 20:00:00.0"), null, Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "link missing", Reply([Entry("0", Quote("2021/03/04 20:00:00.0"), Quote("a"), null, Quote("2021/03/04 20:00:00.0"))]) },
        { "type missing", Reply([Entry(null, Quote("2021/03/04 20:00:00.0"), Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "type 1.0", Reply([Entry("1.0", Quote("2021/03/04 20:00:00.0"), Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "type 1e0", Reply([Entry("1e0", Quote("2021/03/04 20:00:00.0"), Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "type as text", Reply([Entry("\"1\"", Quote("2021/03/04 20:00:00.0"), Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "type beyond 32 bits", Reply([Entry("2147483648", Quote("2021/03/04 20:00:00.0"), Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "start as a number", Reply([Entry("0", "20210304", Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "entry not an object", Reply(["[]"]) },
        { "status NG", Reply([Entry(0, "2021/03/04 20:00:00.0", "a", MemberPage)], status: "\"NG\"") },
        { "status not a text", Reply([Entry(0, "2021/03/04 20:00:00.0", "a", MemberPage)], status: "1") },
        { "no status", "{\"news\":[]}" },
        { "news not an array", "{\"status\":\"OK\",\"news\":{}}" },
        { "no news", "{\"status\":\"OK\"}" },
        { "top level an array", "[]" },
        { "malformed", "{\"status\":\"OK\",\"news\":[" },
        { "not JSON", "<html>503 Service Unavailable</html>" },
        { "empty", "" },
        { "lone high surrogate in the title", Reply([Entry("0", Quote("2021/03/04 20:00:00.0"), "\"\\ud800\"", Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "lone low surrogate in the link", Reply([Entry("0", Quote("2021/03/04 20:00:00.0"), Quote("a"), "\"x\\udc00\"", Quote("2021/03/04 20:00:00.0"))]) },
        { "lone surrogate in the start", Reply([Entry("0", "\"\\ud83d2021\"", Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]) },
        { "lone surrogate in the status", Reply([Entry(0, "2021/03/04 20:00:00.0", "a", MemberPage)], status: "\"\\udfff\"") },
    };

    [Theory]
    [MemberData(nameof(FailingReplies))]
    public void A_reply_that_cannot_be_read_leaves_the_panel_as_it_was_and_keeps_the_last_text(string why, string reply)
    {
        string good = Three();
        Panel.UpdateNews(good);
        // Moves on to entry 1 first, because a panel wrongly reset to entry 0 could not be noticed
        // while entry 0 was showing.
        _run.Host.Advance(5.2);
        AssertShows(1);

        Panel.UpdateNews(reply);

        AssertShows(1);
        Assert.Equal(3, Panel.ShownNews!.Count);
        // The good reply is still the last one taken: sending it again is ignored, and the rotation goes on.
        Panel.UpdateNews(good);
        AssertShows(1);
        _run.Host.Advance(4.9);
        // At 10.1 s the second change has come on time. The label is the message, so a failure
        // names the case.
        Assert.True(Panel.CurrentNewsNo == 2, why);
    }

    [Fact]
    public void A_failure_after_some_entries_keeps_the_partly_read_list_but_not_the_shown_entries()
    {
        Panel.UpdateNews(Three());

        // The first entry is sound and the second lacks its tenths digit, so reading stops after
        // one entry has been added.
        Panel.UpdateNews(Reply([Entry(2, "2022/01/02 00:00:00.0", "読めた", MemberPage), Entry(0, "2022/01/02 00:00:00", "読めない", MemberPage)]));

        // news is already the new, shorter list while the panel goes on with the old three: the
        // shown entries are replaced once the whole reply has been read.
        Assert.Equal(["読めた"], Panel.news.Select(n => n.text));
        Assert.Equal(3, Panel.ShownNews!.Count);
        AssertShows(0);
    }

    [Fact]
    public void An_empty_news_array_shows_nothing_new_stops_the_rotation_and_is_read_again_when_it_comes_again()
    {
        string good = Three();
        string empty = Reply([]);
        Panel.UpdateNews(good);

        Panel.UpdateNews(empty);
        var firstRead = Panel.news;
        // Long enough for two changes, so a rotation still running would have moved on.
        _run.Host.Advance(12);

        // The entry on display stays although the list behind it is now empty.
        AssertShows(0);
        Assert.Empty(Panel.ShownNews!);
        Assert.Empty(firstRead);
        Panel.UpdateNews(empty);
        // A new list object shows that the empty reply was read again: unlike a reply with
        // entries, it is not remembered as the last text taken.
        Assert.NotSame(firstRead, Panel.news);
        // The last text taken is still the good one, so it brings nothing back.
        Panel.UpdateNews(good);
        _run.Host.Advance(6);
        Assert.Empty(Panel.ShownNews!);
        AssertShows(0);
    }

    [Fact]
    public void Before_the_first_reply_the_panel_shows_its_loading_line_and_does_not_rotate()
    {
        _run.Host.Advance(11);

        // Null means that no reply has been taken yet; after an empty news array the list is there
        // but has no entries.
        Assert.Null(Panel.ShownNews);
        Assert.Equal(InformationWindowView.LoadingText, _run.Message);
        Assert.Null(_run.ShownDate);
        Assert.Equal(Pictures.NewsIconOther, _run.ShownIcon);
    }

    /// <summary>
    /// At +9 hours, 20:00 becomes 05:00 on the next day, 14:59:59.9 stays just before midnight and
    /// 15:00 tips into the new year; at -5 hours, 03:00 falls back into the old year. The first
    /// instant is hidden in both zones, so it is judged by the start itself and not by the local
    /// time made from it.
    /// </summary>
    [Theory]
    [InlineData("2021/03/04 20:00:00.0", 9, "2021/3/5")]
    [InlineData("2021/03/04 20:00:00.0", 0, "2021/3/4")]
    [InlineData("2021/12/31 14:59:59.9", 9, "2021/12/31")]
    [InlineData("2021/12/31 15:00:00.0", 9, "2022/1/1")]
    [InlineData("2021/01/01 03:00:00.0", -5, "2020/12/31")]
    [InlineData("0001/01/01 00:00:00.0", -5, null)]
    [InlineData("0001/01/01 00:00:00.0", 9, null)]
    public void The_start_is_shown_as_a_local_date_without_leading_zeros_and_hidden_when_it_is_the_first_instant(string start, int hoursAhead, string? shown)
    {
        // Set before the update, because UpdateNews shows the date of entry 0 at once.
        Panel.LocalTimeZone = hoursAhead == 9 ? NineAhead : TimeZoneInfo.CreateCustomTimeZone("t", TimeSpan.FromHours(hoursAhead), "t", "t");

        Panel.UpdateNews(Reply([Entry(0, start, "a", MemberPage)]));

        Assert.Equal(shown, _run.ShownDate);
        // Conversion happens for display; the stored start remains in UTC.
        Assert.Equal(DateTimeKind.Utc, Panel.news[0].date.Kind);
    }

    [Fact]
    public void A_date_comes_back_after_an_entry_that_hid_it()
    {
        // Starts with the hidden date, so the second entry has to switch the date on again and not
        // merely change its text.
        Panel.UpdateNews(Reply([Entry(0, "0001/01/01 00:00:00.0", "a", MemberPage), Entry(1, "2021/03/04 20:00:00.0", "b", MemberPage)]));
        Assert.Null(_run.ShownDate);

        _run.Host.Advance(5.2);

        Assert.Equal("2021/3/4", _run.ShownDate);
    }

    [Fact]
    public void Each_entry_keeps_all_five_values()
    {
        Panel.UpdateNews(Reply([Entry(7, "2021/03/04 20:00:00.5", "題", MemberPage + "1.html", end: "2021/04/01 00:00:00.0")]));

        var entry = Assert.Single(Panel.news);
        // The number is kept as sent, although 7 has no icon of its own; the general icon is
        // chosen when the entry is shown.
        Assert.Equal(7, entry.iconNo);
        Assert.Equal(new DateTime(2021, 3, 4, 20, 0, 0, 500, DateTimeKind.Utc), entry.date);
        Assert.Equal("題", entry.text);
        Assert.Equal(MemberPage + "1.html", entry.linkURL);
        Assert.Equal(new DateTime(2021, 4, 1, 0, 0, 0, DateTimeKind.Utc), entry.limitTime);
    }

    /// <summary>
    /// The values lie just outside the icons on either side, and 2147483647 is the largest type
    /// that can still be read; one more fails the whole reply.
    /// </summary>
    [Theory]
    [InlineData("-1")]
    [InlineData("4")]
    [InlineData("2147483647")]
    public void An_icon_number_without_an_icon_of_its_own_shows_the_general_icon(string type)
    {
        Panel.UpdateNews(Reply([Entry(type, Quote("2021/03/04 20:00:00.0"), Quote("a"), Quote(MemberPage), Quote("2021/03/04 20:00:00.0"))]));

        Assert.Equal(Pictures.NewsIconOther, _run.ShownIcon);
    }

    [Fact]
    public void A_title_or_link_that_is_not_a_text_gives_an_empty_line_and_no_address()
    {
        // Both keys are present but hold a number and a null. That is accepted, with an empty
        // title and no link, whereas leaving out either key makes the whole reply fail.
        Panel.UpdateNews(Reply([Entry("0", Quote("2021/03/04 20:00:00.0"), "12", "null", Quote("2021/03/04 20:00:00.0"))]));

        var entry = Assert.Single(Panel.news);
        Assert.Equal(string.Empty, _run.Message);
        Assert.Null(entry.linkURL);
    }

    [Theory]
    [InlineData(200, 200)]
    [InlineData(201, 200)]
    [InlineData(1_000_000, 200)]
    public void A_long_title_is_cut_before_it_reaches_the_panel(int length, int shown)
    {
        // Repeats the four characters once more than needed and cuts to the exact length: for 201
        // that is 51 repeats, 204 characters, cut to 201.
        string title = string.Concat(Enumerable.Repeat("お知らせ", (length / 4) + 1))[..length];

        Panel.UpdateNews(Reply([Entry(0, "2021/03/04 20:00:00.0", title, MemberPage)]));

        Assert.Equal(shown, _run.Message.Length);
        // The ellipsis takes one of the 200 places, so without it the remaining 199 characters
        // must be the start of the title. At length 200 nothing is cut.
        Assert.StartsWith(_run.Message.TrimEnd('…'), title, StringComparison.Ordinal);
        // The stored text equals the shown one, so the cut was made while reading and the list
        // does not hold the long title.
        Assert.Equal(_run.Message, Assert.Single(Panel.news).text);
    }

    [Theory]
    [InlineData(2048, true)]
    [InlineData(2049, false)]
    [InlineData(100_000, false)]
    public void A_link_longer_than_an_address_can_be_is_dropped_not_opened_cut(int length, bool opens)
    {
        // Pads the member page to the exact length, so it stays an address that may be opened. Cut
        // to fit, it would still lead to the member site, but to a different page; that is why it
        // is dropped.
        string link = MemberPage + new string('a', length - MemberPage.Length);

        Panel.UpdateNews(Reply([Entry(0, "2021/03/04 20:00:00.0", "a", link)]));
        Panel.ClickNews();

        Assert.Equal(opens ? link : null, Assert.Single(Panel.news).linkURL);
        // TopMenu is the content the run starts on, so finding it here means that the press opened
        // nothing.
        Assert.Equal(opens ? MainContentsID.Melvex : MainContentsID.TopMenu, _run.Switcher.GetActiveContent());
    }

    [Fact]
    public void Other_keys_are_ignored()
    {
        // Unknown keys stand both beside the list and inside the entry, one of them holding an
        // object, and none may stop the reading.
        Panel.UpdateNews("{\"status\":\"OK\",\"rslt\":1,\"news\":[{\"id\":5,\"type\":2,\"start\":\"2021/03/04 20:00:00.0\",\"end\":\"2021/03/04 20:00:00.0\",\"title\":\"t\",\"link\":\"l\",\"body\":{}}]}");

        Assert.Equal("t", _run.Message);
    }

    [Fact]
    public void Pressing_the_panel_right_after_an_update_opens_entry_0_in_the_member_site_and_lets_the_menu_exit()
    {
        Panel.UpdateNews(Three());

        // Goes through the click on the screen object, unlike the tests that call ClickNews, so
        // the wiring of the panel to its handler is covered as well.
        _run.App.Click("InformationWindow");

        Assert.Equal(SoundManager.SE_SYSTEM_SELECT_01, _run.Cues[^1]);
        Assert.Equal(MainContentsID.Melvex, _run.Switcher.GetActiveContent());
        Assert.True(_run.MenuAnimator.IsTriggerSet("Exit"));
    }

    /// <summary>
    /// Both web schemes and a subdomain of the allowed host pass. The fourth link begins with the
    /// same characters as an allowed one but carries on into another name, so comparing the start
    /// of the text would not be enough; ftp fails for its scheme alone.
    /// </summary>
    [Theory]
    [InlineData("https://localhost:8443/news/1.html", true)]
    [InlineData("http://localhost:8443", true)]
    [InlineData("https://info1.localhost:8443/campaign?id=3", true)]
    [InlineData("https://localhost:8443.example.invalid/news/1.html", false)]
    [InlineData("ftp://localhost:8443/news/1.html", false)]
    [InlineData("https://example.invalid/", false)]
    [InlineData("", false)]
    public void A_press_plays_the_click_sound_and_opens_only_a_white_listed_link(string link, bool opens)
    {
        Panel.UpdateNews(Reply([Entry(0, "2021/03/04 20:00:00.0", "a", link)]));
        // Counted after the update, so Skip leaves just the cues played by the press itself.
        int cues = _run.Cues.Count;

        Panel.ClickNews();

        Assert.Equal([SoundManager.SE_SYSTEM_SELECT_01], _run.Cues.Skip(cues));
        Assert.Equal(opens ? MainContentsID.Melvex : MainContentsID.TopMenu, _run.Switcher.GetActiveContent());
        Assert.Equal(opens, _run.MenuAnimator.IsTriggerSet("Exit"));
    }

    [Fact]
    public void A_press_opens_the_link_of_the_entry_shown_now()
    {
        // The first link is refused and the second allowed, so the opened content tells which
        // entry's link was used.
        Panel.UpdateNews(Reply([Entry(0, "2021/03/04 20:00:00.0", "a", "https://example.invalid/"), Entry(1, "2021/03/04 20:00:00.0", "b", MemberPage)]));
        Panel.ClickNews();
        Assert.Equal(MainContentsID.TopMenu, _run.Switcher.GetActiveContent());

        _run.Host.Advance(5.2);
        Panel.ClickNews();

        Assert.Equal(MainContentsID.Melvex, _run.Switcher.GetActiveContent());
    }

    [Fact]
    public void A_press_on_an_entry_without_a_link_plays_the_click_sound_and_opens_nothing()
    {
        // The raw value false is not a text, so the entry is kept with a null link.
        Panel.UpdateNews(Reply([Entry("0", Quote("2021/03/04 20:00:00.0"), Quote("a"), "false", Quote("2021/03/04 20:00:00.0"))]));
        int cues = _run.Cues.Count;

        Panel.ClickNews();

        Assert.Equal([SoundManager.SE_SYSTEM_SELECT_01], _run.Cues.Skip(cues));
        Assert.Equal(MainContentsID.TopMenu, _run.Switcher.GetActiveContent());
    }

    [Fact]
    public void A_press_while_offline_shows_the_offline_warning_once_and_plays_and_opens_nothing()
    {
        Panel.UpdateNews(Three());
        // Goes offline after the news has arrived, so there is an entry with a good link and the
        // connection is the one thing that stops the press.
        _run.Online = false;
        int cues = _run.Cues.Count;

        Panel.ClickNews();
        _run.Host.Step();
        // The second press comes a frame later, with the first warning already open, and must not
        // add another window.
        Panel.ClickNews();
        _run.Host.Step();

        Assert.Equal(1, AlertWindow.WindowCount);
        Assert.Equal(Setting.Text.NotConnectedError, _run.App.ReadText("InfoWarningText"));
        // No click sound either, so the connection is checked before the sound is played.
        Assert.Empty(_run.Cues.Skip(cues));
        Assert.Equal(MainContentsID.TopMenu, _run.Switcher.GetActiveContent());
        Assert.False(_run.MenuAnimator.IsTriggerSet("Exit"));
    }

    [Fact]
    public void A_press_before_any_entry_was_read_or_after_an_empty_list_does_nothing()
    {
        int cues = _run.Cues.Count;
        Panel.ClickNews();
        Panel.UpdateNews(Three());
        // Covers the two ways of having no entry: ShownNews still null at the first press, and
        // present but empty at the second. Both stay silent, while an entry without a usable link
        // still plays the click sound.
        Panel.UpdateNews(Reply([]));
        Panel.ClickNews();

        Assert.Empty(_run.Cues.Skip(cues));
        Assert.Equal(MainContentsID.TopMenu, _run.Switcher.GetActiveContent());
    }

    [Theory]
    [InlineData(5000)]
    [InlineData(OutsideText.TitleLength)]
    public void A_long_title_is_cut_to_two_lines_ending_in_an_ellipsis_inside_the_panel(int length)
    {
        // The phrase has 14 characters: for 5000 it is repeated 358 times, giving 5012 characters,
        // and cut to 5000.
        string title = string.Concat(Enumerable.Repeat("とても長いお知らせのタイトル", (length / 14) + 1))[..length];
        Panel.UpdateNews(Reply([Entry(0, "2021/03/04 20:00:00.0", title, MemberPage)]));
        // Runs a frame with the new title before the layout is measured.
        _run.Host.Step();

        var label = _run.App.Get<Engine.Ui.Label>("InformationWindow/Message");
        var box = _run.App.Find("InformationWindow/Message").Rect!.LocalRect;
        var layout = label.GetLayout();
        Assert.Equal(InformationWindowView.MessageLines, layout.Lines.Length);
        Assert.Equal('…', layout.Glyphs[^1].Codepoint);
        // The bottom edge of the last line, its top plus the line height, must still lie inside
        // the box.
        Assert.InRange(layout.Lines[^1].Top + layout.LineHeight, 0, box.Height);
        // Checks the right edge of each glyph; the 0.01 allows for rounding in the summed float
        // widths.
        Assert.All(layout.Glyphs.ToArray(), g => Assert.InRange(g.X + g.Advance, 0, box.Width + 0.01f));
        var panel = _run.App.Find("InformationWindow").Rect!.LocalRect;
        // The checks above compare with the title box, so they say something about the panel only
        // if the box is the smaller of the two.
        Assert.True(box.Height < panel.Height && box.Width < panel.Width, "the title box is larger than the panel");
    }
}
