/*
 * Registers one template for each WindowType and leaves the building of its objects to a delegate
 * stored in the template. Build derives the look and the button count from the type alone, then
 * stacks band, message and buttons or spinner in one panel. AlertWindow.Open later finds the
 * component on the root and the label and buttons by object name, so those names are a contract
 * between the two classes. Register has to run before the first Open, which throws when its
 * template is missing.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Alerts;

/// <summary>
/// The six alert window templates: a modal canvas above every content with a dimmed backdrop that takes every
/// click, and a centred panel whose message and buttons are found by name.
/// </summary>
public static class AlertWindowTemplates
{
    private const float PanelWidth = 864;
    private const float Padding = 48;
    private const float BandHeight = 96;
    private const float ButtonHeight = 136;
    private const float SpinnerSpace = 152;
    private const float MessageSlack = 24;
    private const float MinMessageHeight = 136;
    private const float MaxMessageHeight = 1076;
    private static readonly Color Backdrop = new(0, 0, 0, 0.55f);

    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (AlertWindow.WindowType type in Enum.GetValues<AlertWindow.WindowType>())
        {
            // The digit in a template name is not the button count: Normal_Btn1 (1) gets
            // InfoWindowNormal2_Template. Build therefore receives the type as well and uses the
            // name only for the root object.
            string name = AlertWindow.TemplateNames[(int)type];
            resources.AddTemplate(new Template(name, (runtime, parent) => Build(runtime, parent, name, type)));
        }
    }

    private static GameObject Build(Runtime runtime, GameObject? parent, string name, AlertWindow.WindowType type)
    {
        // The enumeration values carry both facts, so Warning_Btn1 (4) gives a warning with 4 % 3
        // = 1 button. Reordering WindowType would change the windows built here.
        bool warning = type >= AlertWindow.WindowType.Warning_Btn0;
        int buttons = (int)type % 3;

        var root = UiKit.Canvas(runtime, name, CanvasLayer.Windows);
        if (parent != null)
            root.SetParent(parent);
        root.GetRequiredComponent<Canvas>().Modal = true;
        // Open requires this component on the root itself, not on a child.
        root.AddComponent<AlertWindow>();

        var backdrop = UiKit.Stretched(root, "Backdrop").AddComponent<Image>();
        backdrop.Color = Backdrop;

        var panel = UiKit.Node(root, "Panel");
        panel.Rect!.SizeDelta = new Vector2(PanelWidth, 480);
        var surface = UiKit.Surface(panel);
        if (warning)
        {
            surface.BorderColor = Theme.Warning;
            surface.BorderWidth = 4;
        }

        float top = Padding;
        if (warning)
        {
            // The warning look is a red title band with a mark and a word, not colour alone.
            var band = UiKit.Node(panel, "WarningBand");
            band.Rect!.AnchorMin = new Vector2(0, 1);
            band.Rect.AnchorMax = new Vector2(1, 1);
            band.Rect.Pivot = new Vector2(0.5f, 1);
            // The band stretches with the panel, 8 narrower and 4 down, which keeps it inside the
            // 4-wide border set above.
            band.Rect.SizeDelta = new Vector2(-8, BandHeight);
            band.Rect.AnchoredPosition = new Vector2(0, -4);
            var bandImage = band.AddComponent<Image>();
            bandImage.Color = Theme.Warning;
            bandImage.CornerRadius = 28;
            UiKit.Label(band, "Title", "⚠ 注意", Theme.BodySize, Color.White, TextAnchor.MiddleCenter, bold: true);
            top += BandHeight;
        }

        // Space kept free under the message: 136 + 32 = 168 above buttons, or 152 for the 120-high
        // spinner and a gap of 32. The same sum feeds the height fit at the end, so both must
        // change together; a normal window with buttons passes 48 + 168 + 48 + 24 = 288.
        float below = buttons > 0 ? ButtonHeight + 32 : SpinnerSpace;
        // Open looks for either of these two names; under another name the label stays null and
        // SetMessage silently does nothing.
        var text = UiKit.Stretched(panel, warning ? "InfoWarningText" : "InfoMessageText", Padding, Padding, top, Padding + below);
        var label = text.AddComponent<Label>();
        label.Text = buttons == 0 ? "しばらくお待ちください" : string.Empty;
        label.FontSize = Theme.BodySize;
        label.Color = Theme.TextOnLight;
        label.Alignment = TextAnchor.MiddleCenter;
        label.BalanceLines = true;

        if (buttons == 1)
        {
            AddButton(panel, "ButtonOK", "OK", primary: true, new Vector2(0.5f, 0), 480);
        }
        else if (buttons == 2)
        {
            // Two buttons share the padded width with a gap of 32 between them: (864 - 96 - 32) /
            // 2 = 368 each.
            float width = (PanelWidth - (2 * Padding) - 32) / 2;
            AddButton(panel, "ButtonNo", "いいえ", primary: false, new Vector2(0, 0), width);
            AddButton(panel, "ButtonYes", "はい", primary: true, new Vector2(1, 0), width);
        }
        else
        {
            var spinner = UiKit.Node(panel, "LoadingMark");
            spinner.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, Padding), new Vector2(120, 120));
            spinner.AddComponent<LoadingMark>().DotColor = warning ? Theme.Warning : Theme.Secondary;
        }

        // The panel grows with its message, so short notices stay compact and long ones fit.
        panel.AddComponent<TextHeightFit>().Configure(label, top + below + Padding + MessageSlack, MinMessageHeight, MaxMessageHeight);
        return root;
    }

    private static void AddButton(GameObject panel, string name, string caption, bool primary, Vector2 anchor, float width)
    {
        var button = UiKit.Button(panel, name, caption, primary);
        // The offset points inward from the anchored edge: +48 at the left, -48 at the right, 0
        // when centred.
        var x = anchor.X switch { 0 => Padding, 1 => -Padding, _ => 0 };
        button.GameObject.Rect!.Place(anchor, new Vector2(x, Padding), new Vector2(width, ButtonHeight));
    }
}
