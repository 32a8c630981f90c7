/*
 * Drives small forms through simulated keys and clicks, and checks where focus lands, what kind of
 * input the backend is told to expect, and when submit and end-edit events are raised. Each test
 * builds its own UiFixture, adds fields through FieldFactory.Make and buttons through f.Button,
 * acts through f.Driver, then reads f.Runtime.Ui, the controls or the headless backend. Steps
 * inside a test depend on the ones before, because focus, selected text and recorded events carry
 * over from one key press to the next.
 */
using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class FormNavigationTests
{
    [Fact]
    public void Tab_and_Shift_Tab_walk_the_fields_and_skip_an_unavailable_button()
    {
        using var f = new UiFixture();
        var id = FieldFactory.Make(f, "Id", new Vector2(0, 400));
        var password = FieldFactory.Make(f, "Password", new Vector2(0, 200), type: InputContentType.Password);
        var login = f.Button("Login", new Vector2(0, 0), new Vector2(400, 144));
        var back = f.Button("Back", new Vector2(0, -200), new Vector2(400, 144));
        // With Login out of the walk, Tab from Password has to land on Back, and Shift+Tab from
        // Back on Password.
        login.Interactable = false;
        id.SetTextWithoutNotify("member01");

        f.Driver.PressKey(Key.Tab);
        Assert.Same(id, f.Runtime.Ui.Selected);
        // Entering with Tab selects the text, ready to be typed over.
        Assert.Equal("member01", id.SelectedText);
        f.Driver.PressKey(Key.Tab);
        Assert.Same(password, f.Runtime.Ui.Selected);
        f.Driver.PressKey(Key.Tab);
        Assert.Same(back, f.Runtime.Ui.Selected);
        f.Driver.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Same(password, f.Runtime.Ui.Selected);
        f.Driver.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Same(id, f.Runtime.Ui.Selected);

        // Typing into the selected text replaces it; Tab on leaves the field with its end-edit event.
        var ended = new List<string>();
        // Subscribing this late keeps the earlier Tab out of Id from being recorded, so the list
        // holds just the one "m2".
        id.EndEdit += ended.Add;
        f.Driver.TypeKeys("m2");
        f.Driver.PressKey(Key.Tab);
        Assert.Equal("m2", id.Text);
        Assert.Equal(["m2"], ended);
        // Focus went from one field to another, so text input has to stay on although Id has ended
        // its edit.
        Assert.True(((Quelmora.Engine.Rendering.HeadlessBackend)f.Host.Backend).TextInputActive);

        // Focus is on Password here. Making Login available again puts it back as the next stop.
        login.Interactable = true;
        f.Driver.PressKey(Key.Tab);
        Assert.Same(login, f.Runtime.Ui.Selected);
    }

    [Theory]
    [InlineData(InputContentType.Standard, TextInputKind.Text)]
    [InlineData(InputContentType.Password, TextInputKind.Password)]
    [InlineData(InputContentType.AccessCode, TextInputKind.Code)]
    [InlineData(InputContentType.Alphanumeric, TextInputKind.Code)]
    public void A_focused_field_tells_the_system_what_it_takes(InputContentType type, TextInputKind kind)
    {
        using var f = new UiFixture();
        FieldFactory.Make(f, "Other", new Vector2(0, 400));
        FieldFactory.Make(f, "Field", new Vector2(0, 200), type: type);
        var backend = (HeadlessBackend)f.Host.Backend;

        // Starting from a focused Standard field means Tab must replace the reported kind, not
        // merely set a first one.
        f.Driver.Click("Other");
        Assert.Equal(TextInputKind.Text, backend.TextInputKind);
        f.Driver.PressKey(Key.Tab);

        Assert.True(backend.TextInputActive);
        Assert.Equal(kind, backend.TextInputKind);
    }

    [Fact]
    public void Enter_in_a_field_raises_submit_once_and_an_unavailable_button_ignores_presses()
    {
        using var f = new UiFixture();
        var code = FieldFactory.Make(f, "Code", new Vector2(0, 300), limit: 20, type: InputContentType.AccessCode);
        var send = f.Button("Send", new Vector2(0, 0), new Vector2(400, 144));
        int sent = 0;
        send.OnClick.Add(() => sent++);
        var submitted = new List<string>();
        code.Submitted += submitted.Add;
        // The handler reads code.Text, so the field must already hold the new value when
        // ValueChanged is raised.
        code.ValueChanged += _ => send.Interactable = code.Text.Length == 20;
        send.Interactable = false;

        // These are 19 characters, one short of the 20 that enable Send, yet Enter still submits
        // them.
        f.Driver.Type("Code", "abcd1234efgh5678ijk");
        f.Driver.PressKey(Key.Enter);
        Assert.Equal(["ABCD1234EFGH5678IJK"], submitted);
        Assert.False(send.IsInteractable);
        f.Driver.Click("Send");
        Assert.Equal(0, sent);

        // The twentieth character is appended to the text already there, and the change handler
        // enables Send.
        f.Driver.Type("Code", "L");
        Assert.True(send.IsInteractable);
        f.Driver.Click("Send");
        Assert.Equal(1, sent);

        // A held Enter submits once: repeats do not.
        f.Driver.Click("Code");
        f.Driver.Inject(InputEvent.KeyDown(Key.Enter));
        f.Driver.Inject(new InputEvent(InputEventKind.KeyDown, Key: Key.Enter, Repeat: true));
        f.Driver.Inject(InputEvent.KeyUp(Key.Enter));
        f.Driver.Step();
        // One submit comes from the Enter pressed earlier and one from this held key.
        Assert.Equal(2, submitted.Count);
    }
}
