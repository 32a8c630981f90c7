/*
 * Types, pastes and presses keys in a text field and checks its text, its label and its events.
 * MakeField builds the field with a label for the text and another for the placeholder, then runs
 * one frame. Input goes through the driver, which focuses the field by clicking or typing, so
 * later keys reach it only while it stays selected.
 */
using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class InputFieldTests
{
    /// <summary>
    /// A limit of 0 leaves the length unrestricted.
    /// </summary>
    private static InputField MakeField(UiFixture f, int limit = 0, InputContentType type = InputContentType.Standard)
    {
        var obj = f.Box("Field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 144));
        obj.AddComponent<Image>();
        var field = obj.AddComponent<InputField>();
        field.CharacterLimit = limit;
        field.ContentType = type;
        var text = f.Box("Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 100), obj);
        field.TextComponent = text.AddComponent<Label>();
        var hint = f.Box("Placeholder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 100), obj);
        field.Placeholder = hint.AddComponent<Label>();
        field.Placeholder.Text = "ID";
        f.Driver.Step();
        return field;
    }

    [Fact]
    public void Typing_inserts_at_the_caret_and_editing_keys_move_and_delete()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        var changes = new List<string>();
        field.ValueChanged += changes.Add;
        f.Driver.Type("Field", "abcd");
        Assert.True(field.IsFocused);
        Assert.False(f.Driver.IsShown("Field/Placeholder"));
        // Two steps left put the caret after "ab". Backspace removes the b, X goes in after the a,
        // and Delete removes the c to the right of it. Home and Delete then take the a, which
        // leaves "Xd".
        f.Driver.PressKey(Key.Left);
        f.Driver.PressKey(Key.Left);
        f.Driver.PressKey(Key.Backspace);
        f.Driver.Inject(InputEvent.TextTyped("X"));
        f.Driver.Step();
        f.Driver.PressKey(Key.Delete);
        f.Driver.PressKey(Key.Home);
        f.Driver.PressKey(Key.Delete);
        Assert.Equal("Xd", field.Text);
        // The four typed characters arrive as one change, and moving the caret raises none.
        Assert.Equal(["abcd", "acd", "aXcd", "aXd", "Xd"], changes);
        Assert.Equal("Xd", f.Driver.ReadText("Field/Text"));
    }

    [Fact]
    public void Character_limit_and_single_line_apply_to_typing_and_paste()
    {
        using var f = new UiFixture();
        var field = MakeField(f, limit: 6);
        // The line break is dropped before the limit cuts the text. Cutting first would keep "12",
        // the break and "345", which is only five characters.
        f.Host.Backend.SetClipboardText("12\n34567");
        f.Driver.Click("Field");
        f.Driver.PressKey(Key.V, KeyModifiers.Control);
        Assert.Equal("123456", field.Text);
        f.Driver.Inject(InputEvent.TextTyped("Z"));
        f.Driver.Step();
        Assert.Equal("123456", field.Text);
        // Assigning from code is cut to the limit as well.
        field.Text = "abcdefghij";
        Assert.Equal("abcdef", field.Text);
    }

    [Fact]
    public void Password_field_shows_a_mask_and_never_copies()
    {
        using var f = new UiFixture();
        var field = MakeField(f, type: InputContentType.Password);
        f.Host.Backend.SetClipboardText("unchanged");
        f.Driver.Type("Field", "秘密pass");
        Assert.Equal("秘密pass", field.Text);
        // One mark stands for each of the six characters, while Text keeps the real value.
        Assert.Equal("●●●●●●", f.Driver.ReadText("Field/Text"));
        f.Driver.PressKey(Key.C, KeyModifiers.Control);
        Assert.Equal("unchanged", f.Host.Backend.GetClipboardText());
    }

    [Fact]
    public void Enter_submits_and_deselection_ends_editing_and_text_input()
    {
        using var f = new UiFixture();
        var field = MakeField(f);
        var log = new List<string>();
        field.Submitted += t => log.Add("submit:" + t);
        field.EndEdit += t => log.Add("end:" + t);
        f.Driver.Type("Field", "ok");
        Assert.True(((Quelmora.Engine.Rendering.HeadlessBackend)f.Host.Backend).TextInputActive);
        f.Driver.PressKey(Key.Enter);
        f.Runtime.Ui.SetSelected(null);
        // EndEdit is raised twice over Enter and the deselection, so a handler must cope with the
        // same text arriving again.
        Assert.Equal(["submit:ok", "end:ok", "end:ok"], log);
        Assert.False(((Quelmora.Engine.Rendering.HeadlessBackend)f.Host.Backend).TextInputActive);
        // Typed text that arrives after the deselection must not reach the field.
        f.Driver.Inject(InputEvent.TextTyped("ignored"));
        f.Driver.Step();
        Assert.Equal("ok", field.Text);
    }
}
