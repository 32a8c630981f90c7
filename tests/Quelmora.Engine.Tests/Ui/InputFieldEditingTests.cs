/*
 * Checks how a single-line field edits text: caret and selection keys, word deletion, clipboard,
 * content rules, password masking and input method composition. Most tests call Focused, which
 * makes a field, fills it silently and clicks it, then send chords through FieldFactory.Press and
 * text through f.Driver. Results are read from the field, and in places also from its label, since
 * the shown text can differ from the stored text. Positions are indexes into the string, and each
 * group of keys continues from the caret and selection the previous one left.
 */
using System.Text;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class InputFieldEditingTests
{
    /// <summary>
    /// The text is set without raising ValueChanged, so handlers added later see just the test's
    /// own edits. The click may leave the caret anywhere in existing text, so cases with text begin
    /// with Home, End or Control+A.
    /// </summary>
    private static InputField Focused(UiFixture f, string text, InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var field = FieldFactory.Make(f, type: type, limit: limit);
        field.SetTextWithoutNotify(text);
        f.Driver.Click("Field");
        return field;
    }

    /// <summary>
    /// In "hello world" the second word starts at 6, so Control+Right from 0 stops there, past the
    /// space. A plain arrow with a selection goes to that side's edge without a further step: after
    /// selecting 0 to 2, Right gives 2, not 3.
    /// </summary>
    [Theory]
    [InlineData("Home Right Right", 2, 2, 2)]
    [InlineData("Home S+Right S+Right S+Right", 0, 3, 3)]
    [InlineData("End S+Left S+Left", 9, 11, 9)]
    [InlineData("Home S+Right S+Right Right", 2, 2, 2)]
    [InlineData("End S+Left S+Left Left", 9, 9, 9)]
    [InlineData("Home C+Right", 6, 6, 6)]
    [InlineData("Home C+Right C+Right", 11, 11, 11)]
    [InlineData("End C+Left", 6, 6, 6)]
    [InlineData("End C+Left C+Left", 0, 0, 0)]
    [InlineData("Home S+C+Right", 0, 6, 6)]
    [InlineData("Home Right S+End", 1, 11, 11)]
    [InlineData("End Left S+Home", 0, 10, 0)]
    [InlineData("C+A", 0, 11, 11)]
    [InlineData("C+A Left", 0, 0, 0)]
    [InlineData("C+A Right", 11, 11, 11)]
    public void Keys_move_the_caret_and_Shift_extends_the_selection(string chords, int start, int end, int caret)
    {
        using var f = new UiFixture();
        var field = Focused(f, "hello world");
        FieldFactory.Press(f, chords);
        // Start and end are in text order whichever way the selection grew; the caret tells which
        // end moves. End with two Shift+Left gives 9 and 11 with the caret at 9.
        Assert.Equal((start, end, caret), (field.SelectionStart, field.SelectionEnd, field.CaretPosition));
    }

    /// <summary>
    /// Japanese has no spaces, so the expected word edges fall where the script changes: 日本語, の,
    /// テキスト. The emoji is two UTF-16 units but counts as one character, so one Left, Right,
    /// Backspace or Delete must cover both and never split the pair.
    /// </summary>
    [Theory]
    [InlineData("hello world", "End C+Backspace", "", "hello ")]
    [InlineData("hello world", "End C+Backspace C+Backspace", "", "")]
    [InlineData("hello world", "Home C+Delete", "", "world")]
    [InlineData("hello world", "Home S+C+Right Backspace", "", "world")]
    [InlineData("hello world", "End S+Left S+Left Delete", "", "hello wor")]
    [InlineData("hello world", "C+A", "X", "X")]
    [InlineData("hello world", "Home S+Right", "J", "Jello world")]
    [InlineData("日本語のテキスト", "End C+Backspace", "", "日本語の")]
    [InlineData("日本語のテキスト", "Home C+Right C+Delete", "", "日本語テキスト")]
    [InlineData("a😀b", "End Left Backspace", "", "ab")]
    [InlineData("a😀b", "Home Right Delete", "", "ab")]
    [InlineData("a😀b", "Home Right Right", "-", "a😀-b")]
    [InlineData("", "Backspace Delete C+Backspace", "", "")]
    public void Editing_keys_delete_the_selection_a_character_or_a_word(string text, string chords, string typed, string expected)
    {
        using var f = new UiFixture();
        var field = Focused(f, text);
        FieldFactory.Press(f, chords);
        // Typing comes after the chords, so it replaces whatever they left selected: Control+A
        // then "X" leaves just "X".
        if (typed.Length > 0)
            f.Driver.TypeKeys(typed);
        Assert.Equal(expected, field.Text);
        // The label is compared too, so an edit that changes the stored text but not the display
        // fails.
        Assert.Equal(expected, f.Driver.ReadText("Field/Text"));
    }

    [Fact]
    public void Cut_copy_and_paste_use_the_selection_and_the_clipboard()
    {
        using var f = new UiFixture();
        var field = Focused(f, "hello world");
        var clipboard = f.Host.Backend;
        clipboard.SetClipboardText("before");

        // End leaves nothing selected, and copying then must not overwrite the clipboard.
        FieldFactory.Press(f, "End C+C");
        Assert.Equal("before", clipboard.GetClipboardText());

        FieldFactory.Press(f, "Home S+C+Right C+X");
        Assert.Equal("hello ", clipboard.GetClipboardText());
        Assert.Equal("world", field.Text);

        // The caret goes from 5 to 11, past the six pasted characters including the trailing
        // space.
        FieldFactory.Press(f, "End C+V");
        Assert.Equal("worldhello ", field.Text);
        Assert.Equal(11, field.CaretPosition);

        FieldFactory.Press(f, "C+A C+C");
        Assert.Equal("worldhello ", clipboard.GetClipboardText());
        // Copying keeps the selection, so this paste replaces the whole text.
        f.Driver.Paste("X");
        Assert.Equal("X", field.Text);
    }

    /// <summary>
    /// The first case has 24 characters, of which 20 remain once the separators go; applying the
    /// limit first would lose the last digits. The second has 24 letters and is cut after T.
    /// Full-width letters and digits become their plain forms.
    /// </summary>
    [Theory]
    [InlineData("abcd-efgh 1234-5678-9012", "ABCDEFGH123456789012")]
    [InlineData("  ABCD EFGH IJKL MNOP QRST UVWX ", "ABCDEFGHIJKLMNOPQRST")]
    [InlineData("ａｂｃｄ　１２３４", "ABCD1234")]
    [InlineData("あいう-", "")]
    [InlineData("ab\r\ncd\t12", "ABCD12")]
    public void A_pasted_access_code_is_cleaned_and_upper_cased_before_the_limit_applies(string pasted, string expected)
    {
        using var f = new UiFixture();
        var field = Focused(f, "", InputContentType.AccessCode, limit: 20);
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        f.Driver.Paste(pasted);
        Assert.Equal(expected, field.Text);
        // A paste raises one change with the final text, and none when nothing of it is kept.
        Assert.Equal(expected.Length > 0 ? [expected] : [], changes);
    }

    [Fact]
    public void Typed_characters_outside_the_rules_are_ignored_and_the_limit_counts_the_replaced_selection()
    {
        using var f = new UiFixture();
        var field = Focused(f, "", InputContentType.AccessCode, limit: 8);
        // Six characters pass (a, b, c, d, 1, 2), leaving room for two of the four typed next.
        f.Driver.TypeKeys("ab-c d!1あ2");
        Assert.Equal("ABCD12", field.Text);

        f.Driver.TypeKeys("3456");
        Assert.Equal("ABCD1234", field.Text);

        // Selecting two characters makes room for two of the pasted ones; the rest is cut off.
        FieldFactory.Press(f, "Home S+Right S+Right");
        f.Driver.Paste("wxyz");
        Assert.Equal("WXCD1234", field.Text);
        Assert.Equal(2, field.CaretPosition);

        // A disallowed character typed over a selection leaves it in place.
        FieldFactory.Press(f, "S+End");
        f.Driver.TypeKeys("-");
        Assert.Equal("WXCD1234", field.Text);
        // The caret stood at 2, so Shift+End selected the six characters up to 8.
        Assert.Equal(6, field.SelectedText.Length);
    }

    [Fact]
    public void A_character_filter_narrows_what_a_standard_field_keeps()
    {
        using var f = new UiFixture();
        var field = Focused(f, "");
        // The filter applies to pasted text and to assignments to Text alike, as the two checks
        // below show.
        field.CharacterFilter = r => Rune.IsDigit(r);
        f.Driver.Paste("tel: 03-1234\n5678");
        Assert.Equal("0312345678", field.Text);
        field.Text = "a1b2";
        Assert.Equal("12", field.Text);
    }

    [Fact]
    public void A_masked_password_hides_its_words_and_is_copied_only_when_revealed()
    {
        using var f = new UiFixture();
        var field = Focused(f, "my pass word", InputContentType.Password);
        var clipboard = f.Host.Backend;
        clipboard.SetClipboardText("unchanged");
        // One bullet stands for each of the twelve characters, spaces included.
        Assert.Equal(new string('●', 12), f.Driver.ReadText("Field/Text"));

        // Word steps treat the masked text as one word, so they do not give away where its spaces are.
        FieldFactory.Press(f, "End C+Left");
        Assert.Equal(0, field.CaretPosition);
        FieldFactory.Press(f, "C+A C+C C+X");
        Assert.Equal("unchanged", clipboard.GetClipboardText());
        // Cut is refused as a whole: it neither fills the clipboard nor removes the text.
        Assert.Equal("my pass word", field.Text);

        field.RevealPassword = true;
        Assert.Equal("my pass word", f.Driver.ReadText("Field/Text"));
        // Once revealed, word steps see the spaces again, so Control+Left from the end stops at 8,
        // before "word".
        FieldFactory.Press(f, "End C+Left S+End C+C");
        Assert.Equal("word", clipboard.GetClipboardText());

        field.RevealPassword = false;
        Assert.True(field.IsMasked);
        Assert.Equal(new string('●', 12), f.Driver.ReadText("Field/Text"));
    }

    [Fact]
    public void A_composition_shows_at_the_caret_and_only_its_commit_changes_the_text()
    {
        using var f = new UiFixture();
        var field = FieldFactory.Make(f);
        var changes = new List<string>();
        var submitted = new List<string>();
        field.ValueChanged += changes.Add;
        field.Submitted += submitted.Add;
        f.Driver.Click("Field");

        // Text being composed is kept in Composition, apart from Text, so no change is raised,
        // though the placeholder already gives way.
        f.Driver.Inject(InputEvent.Composition("にほん", 3));
        f.Driver.Step();
        Assert.Equal("", field.Text);
        Assert.Equal("にほん", field.Composition);
        Assert.False(f.Driver.IsShown("Field/Placeholder"));
        Assert.Empty(changes);

        // Enter and Backspace belong to the input method while it composes.
        f.Driver.PressKey(Key.Enter);
        f.Driver.PressKey(Key.Backspace);
        Assert.Empty(submitted);
        Assert.Equal("にほん", field.Composition);

        // A commit arrives as an emptied composition followed by typed text. Both are handled in
        // one step and raise a single change.
        f.Driver.Inject(InputEvent.Composition(string.Empty, 0));
        f.Driver.Inject(InputEvent.TextTyped("日本"));
        f.Driver.Step();
        Assert.Equal("日本", field.Text);
        Assert.Equal("", field.Composition);
        Assert.Equal(2, field.CaretPosition);
        Assert.Equal(["日本"], changes);

        // A composition inside the text goes in at the caret; one started over a selection replaces it.
        FieldFactory.Press(f, "Home S+Right");
        f.Driver.Compose("わ", "和");
        Assert.Equal("和本", field.Text);
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void Leaving_the_field_drops_an_open_composition()
    {
        using var f = new UiFixture();
        var field = FieldFactory.Make(f);
        f.Driver.Click("Field");
        f.Driver.Inject(InputEvent.Composition("かな", 2));
        f.Driver.Step();
        // No step follows, so losing the selection must clear the composition at once. Its text is
        // discarded, not committed, which is why the placeholder returns.
        f.Runtime.Ui.SetSelected(null);
        Assert.Equal("", field.Composition);
        Assert.Equal("", field.Text);
        Assert.True(f.Driver.IsShown("Field/Placeholder"));
    }
}
