/*
 * Builds three small pages in a real SDL window and checks captured frames for visible ink where
 * each control lies. A test hands a build callback to PageHost, which registers the resources,
 * loads the scene and steps once; the test then shoots a frame, turns a control's rectangle into a
 * pixel box and counts ink inside it. String and index assertions stand beside the pixel counts
 * because a label can hold the right text and still draw nothing. Each test owns and disposes its
 * own host.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.News;
using Quelmora.Library.Ui.Art;
using Quelmora.Library.Ui;
using Quelmora.Testing.Pixels;
using Quelmora.Testing.Screenshots;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>The news panel, the drawn pictures and the licence text, each on a small page in a real window.</summary>
[Collection(DesktopCollection.Name)]
public sealed class NewsScreenshotTests
{
    /// <summary>
    /// The entries differ in type (0, 1, 2) and in title, so moving from one to the next has to
    /// change both the icon and the message box.
    /// </summary>
    private const string ThreeEntries =
        "{\"status\":\"OK\",\"news\":["
        + "{\"type\":0,\"start\":\"2021/03/01 01:00:00.0\",\"end\":\"2021/04/01 00:00:00.0\",\"title\":\"Quelmora LIBRARY の提供を開始しました\",\"link\":\"https://localhost:8443/news/1.html\"},"
        + "{\"type\":1,\"start\":\"2021/03/03 01:00:00.0\",\"end\":\"2021/03/17 00:00:00.0\",\"title\":\"店内大会「月華杯」エントリー受付中\",\"link\":\"https://localhost:8443/news/2.html\"},"
        + "{\"type\":2,\"start\":\"2021/03/04 03:00:00.0\",\"end\":\"2021/03/06 00:00:00.0\",\"title\":\"メンテナンスのお知らせ\",\"link\":\"https://localhost:8443/news/3.html\"}]}";

    /// <summary>
    /// Pictures and texts are registered before the scene loads, because the build callbacks look
    /// them up by name while the page is built. The closing step runs one frame on the new scene
    /// before the test inspects it. The caller must dispose the returned host.
    /// </summary>
    private static HeadlessHost PageHost(string scene, Action<Runtime> build)
    {
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = new HeadlessHost(new InjectingBackend(backend), new RuntimeOptions { ErrorWriter = new StringWriter() });
        Pictures.Register(host.Runtime.Resources);
        TextResources.Register(host.Runtime.Resources);
        host.Runtime.Scenes.Register(scene, build);
        host.Runtime.LoadScene(scene);
        host.Step();
        return host;
    }

    [WindowFact]
    public void News_panel_with_three_entries_draws_icon_date_title_and_page_dots_and_rotates()
    {
        using var host = PageHost("newspanel", rt =>
        {
            var canvas = UiKit.Canvas(rt, "NewsPage");
            UiKit.Background(canvas);
            var heading = UiKit.TopCentered(canvas, "Heading", 300, new Vector2(Theme.ContentWidth, 96));
            UiKit.Label(heading, "Text", "お知らせ", Theme.TitleSize, Theme.TextOnDark, TextAnchor.MiddleLeft, bold: true);
            // The heading covers 300 to 396, so a slot at 404 starts 8 units below it.
            var slot = UiKit.TopCentered(canvas, "Slot", 404, InformationWindowView.PanelSize);
            // A fixed zone nine hours ahead keeps the displayed date, checked below as 2021/3/1,
            // from depending on the zone of the machine running the test.
            InformationWindowView.Build(slot).LocalTimeZone = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");
        });
        var panel = host.Runtime.FindComponents<InformationWindow>().Single();
        panel.UpdateNews(ThreeEntries);
        // The news arrives outside a frame, so one step is run before the panel is shot.
        host.Step();
        var first = Shoot(host, "news-panel.png");

        Assert.Equal("2021/3/1", Part<Label>(panel, "Date").Text);
        foreach (var part in new[] { "Icon", "Date", "Message", "PageDots" })
        {
            var (l, t, r, b) = PixelBox(panel.GameObject.FindChild(part)!.Rect!);
            Assert.True(PixelCheck.InkPixels(first, l, t, r, b, threshold: 60) > 40, $"{part} drew no ink");
        }

        // Long enough for the panel to move on once: CurrentNewsNo counts from zero, so 1 is the
        // second entry.
        host.Advance(5.2);
        var second = Shoot(host, "news-panel-rotated.png");

        Assert.Equal(1, panel.CurrentNewsNo);
        // The box is read once, after the change, and applied to both frames; the comparison is
        // meaningful only while Message keeps its place and size between entries.
        var (ml, mt, mr, mb) = PixelBox(panel.GameObject.FindChild("Message")!.Rect!);
        Assert.True(Differing(first, second, ml, mt, mr, mb) > 200, "the title line did not change on screen");
        var (il, it, ir, ib) = PixelBox(panel.GameObject.FindChild("Icon")!.Rect!);
        Assert.True(Differing(first, second, il, it, ir, ib) > 200, "the icon did not change on screen");
    }

    private static T Part<T>(InformationWindow panel, string name) where T : class =>
        panel.GameObject.FindChild(name)!.GetRequiredComponent<T>();

    [WindowFact]
    public void Drawn_pictures_sheet_shows_every_registered_picture()
    {
        using var host = PageHost("pictures", rt =>
        {
            var canvas = UiKit.Canvas(rt, "PicturePage");
            UiKit.Background(canvas);
            for (int i = 0; i < Pictures.Names.Count; i++)
            {
                string name = Pictures.Names[i];
                bool menu = name.StartsWith("icon/menu/", StringComparison.Ordinal);
                // Three cells to a row, rows 300 apart. Picture 5 lands in row 5 / 3 = 1, at 120 +
                // 300 = 420, and in column 5 % 3 = 2.
                var cell = UiKit.TopCentered(canvas, "Picture" + i, 120 + ((i / 3) * 300), new Vector2(240, 240));
                // Only X is replaced; Y keeps what TopCentered set. Columns 0, 1 and 2 become
                // -320, 0 and 320, which leaves 80 between cells 240 wide.
                cell.Rect!.AnchoredPosition = new Vector2(((i % 3) - 1) * 320, cell.Rect.AnchoredPosition.Y);
                // Menu icons are drawn in the OnPrimary tint, so they get a Primary button face
                // behind them to stand out against.
                if (menu)
                {
                    var button = cell.AddComponent<Image>();
                    button.Color = Theme.Primary;
                    button.CornerRadius = Theme.ButtonRadius;
                }
                // An inset of 48 on each side leaves 144 by 144 of the 240 cell for a menu icon.
                // Other pictures are stretched again below.
                var art = UiKit.Stretched(cell, "Art", 48, 48, 48, 48).AddComponent<Image>();
                art.Texture = rt.Resources.LoadPicture(name);
                art.Color = menu ? Theme.OnPrimary : Color.White;
                if (!menu)
                    art.GameObject.Rect!.Stretch();
            }
        });
        var image = Shoot(host, "pictures.png");

        // The cell number is the index into Pictures.Names, so this loop must use the same order
        // as the build callback for a failure to name the right picture.
        for (int i = 0; i < Pictures.Names.Count; i++)
        {
            var (l, t, r, b) = PixelBox(host.Runtime.Find($"PicturePage/Picture{i}/Art")!.Rect!);
            Assert.True(PixelCheck.InkPixels(image, l, t, r, b, threshold: 60) > 300, $"{Pictures.Names[i]} drew no ink");
        }
    }

    [WindowFact]
    public void Licence_text_page_draws_the_licence_text()
    {
        using var host = PageHost("licence", rt =>
        {
            var canvas = UiKit.Canvas(rt, "LicencePage");
            UiKit.Background(canvas);
            var heading = UiKit.TopCentered(canvas, "Heading", 48, new Vector2(Theme.ContentWidth, 96));
            UiKit.Label(heading, "Text", "ライセンス情報", Theme.TitleSize, Theme.TextOnDark, TextAnchor.MiddleLeft, bold: true);
            var card = UiKit.Stretched(canvas, "Card", Theme.Margin, Theme.Margin, 192, Theme.Margin);
            UiKit.Surface(card, 32);
            var view = UiKit.Stretched(card, "View", 32, 32, 32, 32);
            // The text below is far taller than the card, so the mask clips it to the view.
            view.AddComponent<RectMask>();
            var text = UiKit.Label(view, "Text", rt.Resources.LoadText("LicenceInfo_Common")!, Theme.CaptionSize, Theme.TextOnLight, TextAnchor.UpperLeft);
            // Anchor and pivot at the top edge, with a zero position, pin the start of the text to
            // the top of the view; the height of 20000 then extends downwards only.
            text.GameObject.Rect!.AnchorMin = new Vector2(0, 1);
            text.GameObject.Rect.Pivot = new Vector2(0.5f, 1);
            text.GameObject.Rect.SizeDelta = new Vector2(0, 20000);
            text.GameObject.Rect.AnchoredPosition = Vector2.Zero;
        });
        var image = Shoot(host, "licence-text.png");

        // Ink is counted in the view and not in the text's own rectangle, which runs far beyond
        // what is on screen.
        var (l, t, r, b) = PixelBox(host.Runtime.Find("LicencePage/Card/View")!.Rect!);
        Assert.True(PixelCheck.InkPixels(image, l, t, r, b) > 5000, "the licence text drew no ink");
        Assert.StartsWith("ライセンス情報", host.Runtime.Find("LicencePage/Card/View/Text")!.GetRequiredComponent<Label>().Text, StringComparison.Ordinal);
    }
}
