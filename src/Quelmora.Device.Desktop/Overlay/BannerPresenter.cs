/*
 * Measures the title and text first, sizes a panel to fit them, then builds it under a root from
 * OverlayCanvas. That root carries an OverlayFade, which destroys the banner when its time is up,
 * so nothing here runs a timer. Show keeps the newest root in a field, and the next Show uses it
 * to remove a banner that is still up.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Overlay;

/// <summary>
/// The in-app stand-in for a desktop notification: a dark panel at the top of the window with a bold title
/// and the text below it, shown for a few seconds. A new banner replaces the one on screen. Main thread only.
/// </summary>
internal sealed class BannerPresenter
{
    public const float Seconds = 4f;

    public const string ObjectName = "DeviceNotification";

    private const float Width = 1000;
    private const float TitleSize = 40;
    private const float TextSize = 34;
    private const float Padding = 36;
    private const float Gap = 12;
    private const float TopOffset = 48;
    private static readonly Color PanelColor = new(0.13f, 0.15f, 0.2f, 0.95f);
    private static readonly Color TextColor = new(0.86f, 0.88f, 0.92f);

    private readonly Runtime _runtime;
    /// <summary>
    /// Can still refer to a banner that its fade has destroyed; read it through Current, which
    /// turns such an object into null.
    /// </summary>
    private GameObject? _current;

    public BannerPresenter(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
    }

    /// <summary>The banner on screen, or null.</summary>
    public GameObject? Current => _current is { IsDestroying: false, IsDestroyed: false } ? _current : null;

    /// <summary>Shows a banner; nothing when both texts are empty.</summary>
    public void Show(string? title, string? text)
    {
        title ??= string.Empty;
        text ??= string.Empty;
        // Returning before the old banner is touched means an empty request leaves it on screen.
        if (title.Length == 0 && text.Length == 0)
            return;
        if (Current is { } old)
            _runtime.Destroy(old);

        float inner = Width - 2 * Padding;
        float titleHeight = title.Length == 0 ? 0 : MathF.Ceiling(_runtime.Text.Layout(title, new TextSettings(TitleSize, inner, 0, Bold: true)).Height);
        float textHeight = text.Length == 0 ? 0 : MathF.Ceiling(_runtime.Text.Layout(text, new TextSettings(TextSize, inner, 0)).Height);
        // The gap counts only between two visible parts. With a title 48 high and text 40 high,
        // the panel is 48 + 12 + 40 + 72 = 172 high; with the title alone it is 48 + 72 = 120.
        float gap = titleHeight > 0 && textHeight > 0 ? Gap : 0;
        float height = titleHeight + gap + textHeight + 2 * Padding;

        var root = OverlayCanvas.Create(_runtime, ObjectName, Seconds);
        var panel = OverlayCanvas.Node(root, "Panel");
        panel.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -TopOffset), new Vector2(Width, height));
        var background = panel.AddComponent<Image>();
        background.Color = PanelColor;
        background.CornerRadius = 28;
        background.RaycastTarget = false;

        if (titleHeight > 0)
            AddText(panel, "Title", title, TitleSize, Color.White, bold: true, top: Padding, height: titleHeight);
        // Continuing the example, the text starts at 36 + 48 + 12 = 96 below the panel's top;
        // without a title it starts at 36.
        if (textHeight > 0)
            AddText(panel, "Text", text, TextSize, TextColor, bold: false, top: Padding + titleHeight + gap, height: textHeight);
        _current = root;
    }

    private static void AddText(GameObject panel, string name, string text, float size, Color color, bool bold, float top, float height)
    {
        var obj = OverlayCanvas.Node(panel, name);
        var rect = obj.Rect!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = new Vector2(0, -top);
        // The anchors span the panel's width, so the negative size leaves 1000 - 72 = 928, the
        // width Show measured with. Keep the two equal, or lines wrap differently and the height
        // no longer fits.
        rect.SizeDelta = new Vector2(-2 * Padding, height);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = TextAnchor.UpperLeft;
    }
}
