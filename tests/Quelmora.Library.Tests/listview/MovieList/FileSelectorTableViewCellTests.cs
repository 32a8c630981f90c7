/*
 * Checks how a cell of the movie list presents its record: button, loading mark, gauges, texts,
 * pictures and sound cues, and which id a press hands over. MovieListFixture supplies the table, a
 * driver for frames and input, and recorders for cues, picture requests and presses. Most tests
 * prepare a MovieFileData, show it in the table and look up its cell, then change the record or
 * run frames. What is bound at once is checked before a frame runs, while cues and later state
 * changes need a Step first.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Movies;
using Quelmora.Testing.ListView;
using static Quelmora.Library.ListView.MovieList.FileSelectorTableViewCell;
using static Quelmora.Library.Movies.MovieFileData;

namespace Quelmora.Library.Tests.ListView.MovieList;

public sealed class FileSelectorTableViewCellTests : IDisposable
{
    private readonly MovieListFixture _list = new();

    public void Dispose() => _list.Dispose();

    private IReadOnlyList<string> Cues => _list.Cues.Requested;

    /// <summary>
    /// Looks below the cell's movie base object. ActiveSelf reads the object's own switch, so an
    /// inactive parent does not change the answer.
    /// </summary>
    private static bool Shown(FileSelectorTableViewCell cell, string path) =>
        cell.GameObject.Find(MovieBasePath + "/" + path)!.ActiveSelf;

    private static string TextOf(FileSelectorTableViewCell cell, string path) =>
        cell.GameObject.Find(MovieBasePath + "/" + path)!.GetRequiredComponent<Label>().Text;

    /// <summary>
    /// Collects the modes of the active buttons and requires exactly one; none or two at a time
    /// fail the calling test.
    /// </summary>
    private static ButtonMode? ButtonShown(FileSelectorTableViewCell cell)
    {
        var shown = new[] { (DownloadPath, ButtonMode.Download), (ViewPath, ButtonMode.View), (CancelPath, ButtonMode.Cancel) }
            .Where(b => Shown(cell, b.Item1)).Select(b => b.Item2).ToArray();
        return Assert.Single(shown);
    }

    /// <summary>
    /// Builds a record already in the given state with 75 MB loaded. The flag is written last, so
    /// it has the requested value whatever the assignment of state did to it; raised, it stands for
    /// a change the cell has not handled yet.
    /// </summary>
    private static MovieFileData InState(State state, bool flagRaised = true)
    {
        var data = MovieRecords.Movie(0);
        data.state = state;
        data.loadedSize = 75L * 1048576;
        data.isStateChangeFlag_UI = flagRaised;
        return data;
    }

    /// <summary>
    /// None looks the same as Init. Error also offers the download button here, because the cell is
    /// bound in that state and has no earlier button to keep.
    /// </summary>
    [Theory]
    [InlineData(State.Init, ButtonMode.Download, false, false, false, null)]
    [InlineData(State.Loading, ButtonMode.Cancel, true, true, false, null)]
    [InlineData(State.Loaded, ButtonMode.View, false, false, true, SoundManager.SE_DL_COMPLETE)]
    [InlineData(State.Error, ButtonMode.Download, false, false, false, SoundManager.SE_DL_ERROR)]
    [InlineData(State.None, ButtonMode.Download, false, false, false, null)]
    public void Each_state_shows_its_button_mark_and_gauges_at_once_and_its_cue_on_the_next_frame(
        State state, ButtonMode button, bool mark, bool downloadGauge, bool savingGauge, string? cue)
    {
        var data = InState(state);
        _list.Table.CreateTable([data]);
        var cell = _list.CellOf(data);

        // At once, before any frame: rebinding never waits for a state change.
        Assert.Equal(button, ButtonShown(cell));
        Assert.Equal(mark, Shown(cell, LoadingLoopPath));
        Assert.Equal(downloadGauge, cell.downloadBarObject.ActiveSelf);
        Assert.Equal(savingGauge, cell.saveBarObject.ActiveSelf);

        _list.Driver.Step(5);
        // The same checks after five frames show that handling the raised flag does not alter what
        // binding had set up.
        Assert.Equal(button, ButtonShown(cell));
        Assert.Equal(mark, Shown(cell, LoadingLoopPath));
        Assert.False(Shown(cell, RestTimePath));
        Assert.Equal(downloadGauge, cell.downloadBarObject.ActiveSelf);
        Assert.Equal(savingGauge, cell.saveBarObject.ActiveSelf);
        // Only a loaded movie has a full saving gauge; in the other states its horizontal scale is
        // 0.
        Assert.Equal(savingGauge ? 1 : 0, cell.saveBarTrans.LocalScale.X);
        // Five frames have run, so exactly one entry also means that the cue is not repeated on
        // each frame.
        Assert.Equal(cue == null ? [] : [cue], Cues);
        // The cell lowers the flag once it has handled the change, which keeps the cue from
        // sounding again.
        Assert.False(data.isStateChangeFlag_UI);
    }

    [Theory]
    [InlineData(State.Loaded)]
    [InlineData(State.Error)]
    public void A_change_already_seen_plays_no_cue_when_the_record_is_bound_again(State state)
    {
        // The flag is down, as it is after a cell has handled the change, so binding must show the
        // state without its sound.
        var data = InState(state, flagRaised: false);
        _list.Show([data]);
        _list.Driver.Step(3);

        Assert.Empty(Cues);
    }

    [Fact]
    public void A_download_that_runs_and_completes_plays_the_completion_cue_once_and_shows_the_view_button_and_full_saving_gauge()
    {
        var data = _list.Show([MovieRecords.Movie(0)])[0];
        var cell = _list.CellOf(data);

        // Only the record is changed; the cell has to notice it by itself on the next frame.
        data.state = State.Loading;
        data.loadedSize = 0;
        _list.Driver.Step();
        Assert.Equal(ButtonMode.Cancel, ButtonShown(cell));
        Assert.True(Shown(cell, LoadingLoopPath));
        Assert.False(data.isStateChangeFlag_UI);

        data.loadedSize = data.fileSize / 4;
        _list.Driver.Step();
        // A quarter of the file size gives a horizontal scale of 0.25, compared to three decimals
        // because of float rounding and the whole-number division.
        Assert.Equal(0.25f, cell.downloadBarTrans.LocalScale.X, 3);

        data.loadedSize = data.fileSize;
        data.state = State.Loaded;
        // Ten frames leave time for a second completion cue, which the exact list below would
        // reveal.
        _list.Driver.Step(10);
        Assert.Equal([SoundManager.SE_DL_COMPLETE], Cues);
        Assert.Equal(ButtonMode.View, ButtonShown(cell));
        Assert.False(Shown(cell, LoadingLoopPath));
        Assert.False(cell.downloadBarObject.ActiveSelf);
        Assert.True(cell.saveBarObject.ActiveSelf);
        Assert.Equal(Vector2.One, cell.saveBarTrans.LocalScale);

        // A reported failure takes it back to Init; a later error plays its cue once and leaves the buttons.
        data.state = State.Init;
        _list.Driver.Step(2);
        Assert.Equal(ButtonMode.Download, ButtonShown(cell));
        Assert.False(cell.saveBarObject.ActiveSelf);
        data.state = State.Error;
        _list.Driver.Step(4);
        Assert.Equal([SoundManager.SE_DL_COMPLETE, SoundManager.SE_DL_ERROR], Cues);
        Assert.Equal(ButtonMode.Download, ButtonShown(cell));
    }

    [Fact]
    public void An_error_keeps_the_cancel_button_a_running_download_had()
    {
        // Binding while loading puts up the cancel button first; the later error must leave it
        // there, unlike a cell bound in the error state, which shows download.
        var data = _list.Show([InState(State.Loading)])[0];
        _list.Driver.Step();
        data.state = State.Error;
        _list.Driver.Step(2);

        var cell = _list.CellOf(data);
        Assert.Equal(ButtonMode.Cancel, ButtonShown(cell));
        Assert.False(Shown(cell, LoadingLoopPath));
        Assert.Equal([SoundManager.SE_DL_ERROR], Cues);
    }

    /// <summary>
    /// The remaining bytes are divided by the speed and cut to whole seconds: (1000 - 400) / 7
    /// gives 85, shown as 01:25. 5999 s is 99:59, the last true value, and from 6000 s on the text
    /// stays at 99:99. A loaded size above the file size counts as nothing left, and a speed of
    /// zero or less hides the text.
    /// </summary>
    [Theory]
    [InlineData(6000, 0, 100, "01:00")]
    [InlineData(6000, -1, 100, "01:00")]
    [InlineData(5999, 0, 1, "99:59")]
    [InlineData(6000, 0, 1, "99:99")]
    [InlineData(50_000_000, 1_000, 3, "99:99")]
    [InlineData(1000, 999, 1000, "00:00")]
    [InlineData(1000, 400, 7, "01:25")]
    [InlineData(long.MaxValue, 0, 1, "99:99")]
    [InlineData(1000, 2000, 10, "00:00")]
    [InlineData(6000, 0, 0, null)]
    [InlineData(6000, 0, -1, null)]
    public void Rest_time_is_minutes_and_seconds_capped_at_99_99_and_hidden_without_a_speed(long size, long loaded, long speed, string? shown)
    {
        var data = InState(State.Loading);
        data.fileSize = size;
        data.loadedSize = loaded;
        data.loadSpeedBytesPerSec = speed;
        _list.Show([data]);

        var cell = _list.CellOf(data);
        Assert.Equal(shown != null, Shown(cell, RestTimePath));
        // A null expectation means hidden, and then the label's text does not matter.
        if (shown != null)
            Assert.Equal(shown, TextOf(cell, RestTimePath));
    }

    /// <summary>
    /// The fraction is loaded / size held between 0 and 1: 500 of 1000 gives 0.5, 1500 of 1000
    /// gives 1 and -1 gives 0. A size of zero gives 0 rather than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 500, 0f)]
    [InlineData(1000, -1, 0f)]
    [InlineData(1000, 500, 0.5f)]
    [InlineData(1000, 1500, 1f)]
    public void The_download_gauge_shows_the_stored_fraction(long size, long loaded, float scale)
    {
        var data = InState(State.Loading);
        data.fileSize = size;
        data.loadedSize = loaded;
        _list.Show([data]);

        var cell = _list.CellOf(data);
        Assert.Equal(scale, cell.barRate, 4);
        // Only the width follows the fraction; the height stays at full scale.
        Assert.Equal(new Vector2(scale, 1), cell.downloadBarTrans.LocalScale);
    }

    [Fact]
    public void The_loading_mark_turns_clockwise_at_300_degrees_a_second()
    {
        var data = _list.Show([InState(State.Loading)])[0];
        var mark = _list.CellOf(data).GameObject.Find(MovieBasePath + "/" + LoadingLoopPath)!.Rect!;
        float before = mark.Rotation;

        _list.Driver.Advance(0.5);

        // C# keeps the sign of the dividend in %, so 360 is added before the second % to bring the
        // angle into 0 to 360. A turn of -150 becomes 210.
        float turned = ((mark.Rotation - before) % 360 + 360) % 360;
        // Half a second at 300 degrees is 150, and clockwise lowers the rotation, hence 360 - 150
        // = 210. A turn the other way would read 150.
        Assert.Equal(360 - 150, turned, 0);
    }

    /// <summary>
    /// A megabyte is 1048576 bytes here. The third case is one byte short of 153 MB and must still
    /// read 152MB, which rounding would get wrong.
    /// </summary>
    [Theory]
    [InlineData(1048575, "0MB")]
    [InlineData(1048576, "1MB")]
    [InlineData(152L * 1048576 + 1048575, "152MB")]
    [InlineData(0, "0MB")]
    public void Size_is_whole_megabytes_cut_toward_zero(long size, string text)
    {
        var data = MovieRecords.Movie(0);
        data.fileSize = size;
        _list.Show([data]);

        Assert.Equal(text, TextOf(_list.CellOf(data), SizePath));
    }

    [Fact]
    public void Dates_are_made_and_limit_times_in_local_time()
    {
        // A made-up zone of nine hours keeps the expected text independent of the machine's own
        // time zone and of daylight saving.
        var tokyo = TimeZoneInfo.CreateCustomTimeZone("Test+09", TimeSpan.FromHours(9), "Test+09", "Test+09");
        var data = MovieRecords.Movie(0);
        data.makeDateTime = 1_798_104_600; // 2026-12-24 09:30 UTC
        data.limitDateTime = 1_799_314_259; // 2027-01-07 09:30:59 UTC

        // 09:30 UTC plus nine hours is 18:30. The limit's 59 seconds are dropped, not rounded up
        // to 18:31.
        Assert.Equal("【作成】12/24 18:30 【期限】01/07 18:30", FileSelectorTableViewCell.FileDateString(data, tokyo));
        Assert.Equal("【作成】12/24 09:30 【期限】01/07 09:30", FileSelectorTableViewCell.FileDateString(data, TimeZoneInfo.Utc));
        _list.Show([data]);
        // The expected text comes from the call without a zone, so the check holds in whatever
        // zone the tests run.
        Assert.Equal(FileSelectorTableViewCell.FileDateString(data), TextOf(_list.CellOf(data), DatePath));

        // Both extremes lie outside the range a date can hold and must turn into dashes instead of
        // an exception.
        data.makeDateTime = long.MaxValue;
        data.limitDateTime = long.MinValue;
        Assert.Equal("【作成】--/-- --:-- 【期限】--/-- --:--", FileSelectorTableViewCell.FileDateString(data, tokyo));
    }

    [Fact]
    public void Cast_and_players_are_shown_and_long_server_names_are_cut()
    {
        var data = MovieRecords.Movie(0);
        data.cast = new string('キ', 5000);
        // Index 7 is the eighth player, the last name on the second line, so the cut shows at the
        // line's end.
        data.teamPlayerData![7].playerName = new string('A', 100_000);
        var bare = MovieRecords.Movie(1);
        // A record without player data has to give an empty text, not a failure.
        bare.teamPlayerData = null;
        _list.Show([data, bare]);

        var cell = _list.CellOf(data);
        // NameLength includes the ellipsis, so the cut text is exactly that long.
        Assert.Equal(NameLength, TextOf(cell, CastPath).Length);
        Assert.EndsWith("…", TextOf(cell, CastPath), StringComparison.Ordinal);
        var lines = TextOf(cell, PlayersPath).Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Equal("ミナト / ソラ0 / KAITO0 / ユウ0", lines[0]);
        Assert.EndsWith("A…", lines[1], StringComparison.Ordinal);
        Assert.True(lines[1].Length < 200);
        // On screen both stay inside the column: the cast on one line, the players on two, each cut with "…".
        var castLabel = cell.GameObject.Find(MovieBasePath + "/" + CastPath)!.GetRequiredComponent<Label>();
        float castWidth = castLabel.GameObject.Rect!.LocalRect.Width;
        Assert.EndsWith("…", castLabel.ShownText(castWidth), StringComparison.Ordinal);
        // Measured with the label's own size and weight, as another font setting would give
        // another width.
        Assert.InRange(castLabel.Runtime.Text.MeasureWidth(castLabel.ShownText(castWidth), castLabel.FontSize, castLabel.Bold), 0, castWidth);
        var playersLabel = cell.GameObject.Find(MovieBasePath + "/" + PlayersPath)!.GetRequiredComponent<Label>();
        var players = playersLabel.GetLayout();
        Assert.Equal(2, players.Lines.Length);
        // The ellipsis as the very last glyph shows that the second line itself was cut to fit.
        Assert.Equal('…', players.Glyphs[^1].Codepoint);
        // Checks the right edge of each glyph; the extra 0.01 allows for float rounding.
        Assert.All(players.Glyphs.ToArray(), g => Assert.InRange(g.X + g.Advance, 0, playersLabel.GameObject.Rect!.LocalRect.Width + 0.01f));
        Assert.Equal(string.Empty, TextOf(_list.CellOf(bare), PlayersPath));
        Assert.Equal("ゼクト", TextOf(_list.CellOf(bare), CastPath));
    }

    [Fact]
    public void Pictures_are_asked_for_on_binding_and_swapped_in_when_they_arrive_or_fail()
    {
        var data = _list.Show([MovieRecords.Movie(0)])[0];
        var cell = _list.CellOf(data);
        var cast = cell.GameObject.Find(MovieBasePath + "/" + CastImagePath)!.GetRequiredComponent<Image>();
        var mode = cell.GameObject.Find(MovieBasePath + "/" + GameModePath)!.GetRequiredComponent<Image>();
        // Binding alone sends both requests, the cast picture before the game mode one, and the
        // list would show a repeated request.
        Assert.Equal([data.castImageURL1, data.gameModeImageURL], _list.Pictures.Requests);
        Assert.Same(_list.Pictures.Waiting, cast.Texture);

        var portrait = FakePictureCache.Flat(0.2f, 0.4f, 0.9f, "portrait");
        _list.Pictures.Arrive(data.castImageURL1, portrait);
        // One picture arrives and the other fails, so both outcomes are checked in the same frame.
        _list.Pictures.Fail(data.gameModeImageURL);
        _list.Driver.Step();

        Assert.Same(portrait, cast.Texture);
        Assert.Same(_list.Pictures.Failed, mode.Texture);
    }

    [Fact]
    public void A_press_on_the_card_or_on_its_button_hands_over_the_id_once()
    {
        var movies = _list.Show(MovieRecords.Movies(3));
        var first = _list.CellOf(movies[0]);
        var second = _list.CellOf(movies[1]);

        // The first tap goes 100 units left of the card's centre to press the card itself, the
        // second onto the button; each must hand over its id only once, although the button lies
        // on the card.
        Tap(first.GameObject.Find(MovieBasePath)!, new Vector2(-100, 0));
        Tap(second.GameObject.Find(MovieBasePath + "/" + DownloadPath)!, Vector2.Zero);

        Assert.Equal([1000L, 1001L], _list.Target.Pressed);
        Assert.Empty(_list.Host.Runtime.Errors);
    }

    [Fact]
    public void The_button_acts_when_the_finger_goes_down()
    {
        var data = _list.Show([InState(State.Loading)])[0];
        var at = _list.Driver.CenterOf(_list.CellOf(data).GameObject.Find(MovieBasePath + "/" + CancelPath)!);

        _list.Driver.Inject(InputEvent.PointerDown(at.X, at.Y));
        // The pointer is still down during this frame, so the id must come from the press and not
        // from the release.
        _list.Driver.Step();
        Assert.Equal([data.id], _list.Target.Pressed);
        _list.Driver.Inject(InputEvent.PointerUp(at.X, at.Y));
        _list.Driver.Step();
        // The list is unchanged after the release: letting go does not hand over the id a second
        // time.
        Assert.Equal([data.id], _list.Target.Pressed);
    }

    [Fact]
    public void Scrolling_a_long_list_keeps_each_cell_on_its_own_record_with_a_pool_of_constant_size()
    {
        var movies = _list.Show(MovieRecords.Movies(10_000));
        movies[9].state = State.Loading;
        // Clearing the flag marks the change as seen, so the cancel button of this record has to
        // come from binding it to a cell and not from a pending change.
        movies[9].isStateChangeFlag_UI = false;
        // The band (the 1600-unit viewport and 200 more at either end) straddles at most this many cells.
        int most = (int)Math.Ceiling((1600 + 400) / (FileSelectorTableView.CellHeight + FileSelectorTableView.CellSpacing)) + 1;

        for (int i = 0; i < 4; i++)
        {
            _list.Driver.Drag(MovieListFixture.ListPath, 800, frames: 3);
            _list.Driver.Advance(0.3);
        }
        for (int i = 0; i < 10; i++)
            _list.Driver.Wheel(MovieListFixture.ListPath, -1);

        Assert.InRange(_list.Table.CellCount, 1, most);
        // Inactive cells are left out, since only the active ones have to match a record.
        foreach (var cell in _list.Cells.Where(c => c.GameObject.ActiveSelf))
        {
            var record = movies[cell.dataIndex];
            Assert.Same(record, cell.fileData);
            Assert.Equal(FileSelectorTableViewCell.FileDateString(record), TextOf(cell, DatePath));
            // Only record 9 is loading, so a cell that kept its cancel button after moving to
            // another record would fail here.
            Assert.Equal(record.state == State.Loading ? ButtonMode.Cancel : ButtonMode.Download, ButtonShown(cell));
        }
        // Makes sure the list really moved; without it the checks above would also pass on a list
        // still at its top.
        Assert.Contains(_list.Cells, c => c.dataIndex > 20);
    }

    /// <summary>
    /// Taps at an offset from the target's centre, given in interface units and turned into screen
    /// pixels by the scale at that target. With a scale of 0.5, (-100, 0) lands 50 pixels to the
    /// left. The vertical part is subtracted because a positive offset means up while screen
    /// positions grow downward.
    /// </summary>
    private void Tap(GameObject target, Vector2 offsetUnits)
    {
        var at = _list.Driver.CenterOf(target);
        float scale = _list.Host.Runtime.Ui.ScaleAt(target);
        _list.Driver.TapAt(at.X + (offsetUnits.X * scale), at.Y - (offsetUnits.Y * scale));
    }
}
