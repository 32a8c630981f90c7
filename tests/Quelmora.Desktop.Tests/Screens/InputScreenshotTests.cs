/*
 * Draws a small form in a real SDL window and judges the captured picture by counting pixels: one
 * test for a text field's selection and caret, the other for an open drop-down. Each test calls
 * OpenHost and BuildForm, works the form through an AppDriver and then takes a screenshot. The
 * picture is read from host.LastCapture, so Screenshot has to succeed first. Count looks for one
 * known colour, while the drop-down test needs only some ink in a row.
 */
using System.Numerics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Testing.Screenshots;
using Quelmora.Testing.Ui;
using static Quelmora.Testing.Pixels.PixelCheck;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>A sign-in form drawn in a real window: a field with a selection and its caret, and an open drop-down.</summary>
[Collection(DesktopCollection.Name)]
public sealed class InputScreenshotTests
{
    /// <summary>
    /// Unlike Caret, this colour is not assigned to the field by the test, so it has to equal the
    /// one the field already draws with.
    /// </summary>
    private static readonly Color Selection = Color.FromHex("#a8cdff");
    private static readonly Color Caret = Color.FromHex("#d0202a");

    [WindowFact]
    public void A_focused_field_draws_its_selection_behind_the_text_and_the_caret_at_the_selection_end()
    {
        using var host = OpenHost();
        var (id, _, _, _) = BuildForm(host.Runtime);
        var driver = new AppDriver(host);
        id.CaretColor = Caret;
        driver.Click("Form/MemberId");
        driver.PressKey(Key.End);
        // The selection grows leftwards from the end of the text, so the caret stands at its left
        // edge and both are inside the field's box.
        driver.PressKey(Key.Left, KeyModifiers.Shift | KeyModifiers.Control);

        Assert.True(driver.Screenshot(ScreenshotFolder.PathFor("input-field-selection.png")));
        var image = host.LastCapture!;
        var (l, t, r, b) = PixelBox(id.GameObject.Rect!);
        Assert.True(Count(image, l, t, r, b, Selection) > 200, "no selection highlight in the field");
        Assert.True(Count(image, l, t, r, b, Caret) > 10, "no caret in the field");
    }

    [WindowFact]
    public void An_open_drop_down_lists_its_options_over_the_form()
    {
        using var host = OpenHost();
        var (_, _, _, cards) = BuildForm(host.Runtime);
        var driver = new AppDriver(host);
        // Value 42 followed by one Down gives the row that is looked up below as Item43, far
        // enough down the 100 options that the list has to bring it into view.
        cards.Value = 42;
        driver.Click("Form/Cards");
        driver.PressKey(Key.Down);

        Assert.True(driver.Screenshot(ScreenshotFolder.PathFor("dropdown-open.png")));
        var image = host.LastCapture!;
        var row = driver.Find("DropdownList/Panel/Viewport/Content/Item43").Rect!;
        var (l, t, r, b) = PixelBox(row);
        Assert.True(InkPixels(image, l, t, r, b) > 30, "the highlighted row drew no text");
    }

    private static HeadlessHost OpenHost()
    {
        // Half the reference size in both directions, so the 1080 by 1920 layout keeps its
        // proportions.
        var backend = SdlRenderBackend.Create(new SdlWindowOptions("Quelmora input screenshot", 540, 960, Resizable: false));
        var host = new HeadlessHost(new InjectingBackend(backend), new RuntimeOptions { ErrorWriter = new StringWriter() });
        host.Runtime.Ui.ReferenceSize = new Vector2(1080, 1920);
        host.Runtime.Ui.BackgroundColor = Color.FromHex("#e9ecf2");
        return host;
    }

    private static (InputField Id, InputField Password, InputField Code, Dropdown Cards) BuildForm(Runtime runtime)
    {
        var canvas = new GameObject(runtime, "Form");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var backdrop = new GameObject(runtime, "Backdrop", canvas);
        backdrop.AddComponent<RectTransform>().Stretch();
        backdrop.AddComponent<Image>().Color = Color.FromHex("#e9ecf2");

        var id = TextFields.Add(canvas, "MemberId", new Vector2(0, 600), new Vector2(880, 144), "会員ID");
        id.SetTextWithoutNotify("quelmora.member 2024");
        var password = TextFields.Add(canvas, "Password", new Vector2(0, 400), new Vector2(880, 144), "パスワード");
        password.ContentType = InputContentType.Password;
        password.SetTextWithoutNotify("secret-pass");
        var code = TextFields.Add(canvas, "AccessCode", new Vector2(0, 200), new Vector2(880, 144), "アクセスコード（20桁）");
        code.ContentType = InputContentType.AccessCode;
        // The text set next has exactly 20 characters, which fills the field to its limit.
        code.CharacterLimit = 20;
        code.SetTextWithoutNotify("ABCD1234EFGH5678WXYZ");

        var cardsObj = new GameObject(runtime, "Cards", canvas);
        cardsObj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(880, 120));
        var box = cardsObj.AddComponent<Image>();
        box.Color = Color.White;
        box.CornerRadius = 12;
        box.BorderColor = Color.FromHex("#8a94a8");
        box.BorderWidth = 2;
        var cards = cardsObj.AddComponent<Dropdown>();
        var caption = new GameObject(runtime, "Caption", cardsObj);
        caption.AddComponent<RectTransform>().Stretch(24, 24, 10, 10);
        cards.Caption = caption.AddComponent<Label>();
        cards.Caption.Alignment = TextAnchor.MiddleLeft;
        cards.Caption.Color = Color.FromHex("#1b1f2a");
        cards.SetOptions(Enumerable.Range(1, 100).Select(i => $"カード {i:000}　プレイヤー{i}"));
        return (id, password, code, cards);
    }

    private static int Count(PixelImage image, int l, int t, int r, int b, Color color)
    {
        int n = 0;
        // The casts cut off fractions, so a channel can come out one too low; the tolerance below
        // absorbs that.
        byte cr = (byte)(color.R * 255), cg = (byte)(color.G * 255), cb = (byte)(color.B * 255);
        // Clamping to the picture keeps the index in range; a box wholly outside it counts 0.
        for (int y = Math.Max(0, t); y < Math.Min(image.Height, b); y++)
        {
            for (int x = Math.Max(0, l); x < Math.Min(image.Width, r); x++)
            {
                // Four bytes per pixel, row after row: in a picture 540 wide, x = 3, y = 2 starts
                // at (2 * 540 + 3) * 4 = 4332.
                int i = ((y * image.Width) + x) * 4;
                // The three differences are added up: 4 + 4 + 3 = 11 still counts, 4 + 4 + 4 = 12
                // does not. Alpha is ignored.
                if (Math.Abs(image.Rgba[i] - cr) + Math.Abs(image.Rgba[i + 1] - cg) + Math.Abs(image.Rgba[i + 2] - cb) < 12)
                    n++;
            }
        }
        return n;
    }
}
