/*
 * Builds small UI pieces for the viewer and formats the values it shows as text. Node is the base
 * step: Label and Button both create their object through it, and Button then adds a background
 * with Fill and a caption with Label. The caption's child name "Text" is a contract between Button
 * and SetText, which finds the label again by that name. The class keeps no state beyond its fixed
 * colours, and the formatters use the invariant culture, so the system's regional settings don't
 * change separators or digits.
 */
using System.Globalization;
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Viewer.Ui;

/// <summary>Small builders and colours for the viewer's screens (the device side has no access to the application's kit).</summary>
internal static class ViewerKit
{
    /// <summary>
    /// Channels are fractions from 0 to 1, written as a hex byte over 255: 0x10 / 255f is 16 / 255,
    /// about 0.063. The f suffix matters, since integer division would give 0.
    /// </summary>
    public static readonly Color Background = new(0x10 / 255f, 0x1a / 255f, 0x33 / 255f);
    public static readonly Color BackgroundBottom = new(0x1c / 255f, 0x2b / 255f, 0x52 / 255f);
    public static readonly Color Surface = new(0xf6 / 255f, 0xf3 / 255f, 0xea / 255f);
    public static readonly Color SurfaceBorder = new(0xd8 / 255f, 0xc6 / 255f, 0x90 / 255f);
    public static readonly Color Primary = new(0xe0 / 255f, 0xb4 / 255f, 0x4c / 255f);
    public static readonly Color OnPrimary = new(0x1b / 255f, 0x1b / 255f, 0x1b / 255f);
    public static readonly Color Secondary = new(0x4f / 255f, 0x8f / 255f, 0xe0 / 255f);
    public static readonly Color Warning = new(0xd9 / 255f, 0x53 / 255f, 0x4f / 255f);
    public static readonly Color TextOnDark = new(0xf4 / 255f, 0xf4 / 255f, 0xf4 / 255f);
    public static readonly Color TextOnDarkSecondary = new(0xb8 / 255f, 0xc2 / 255f, 0xd9 / 255f);
    public static readonly Color TextOnLight = new(0x1b / 255f, 0x1f / 255f, 0x2a / 255f);
    public static readonly Color TextOnLightSecondary = new(0x5a / 255f, 0x62 / 255f, 0x75 / 255f);
    /// <summary>
    /// Black with a fourth value, the opacity, below 1, so what lies beneath still shows through;
    /// Bar is the denser of the two.
    /// </summary>
    public static readonly Color Shade = new(0, 0, 0, 0.55f);
    public static readonly Color Bar = new(0, 0, 0, 0.72f);

    public static GameObject Node(GameObject parent, string name)
    {
        // The new object shares its parent's runtime, so the parent must not be null.
        var obj = new GameObject(parent.Runtime, name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    public static Image Fill(GameObject obj, Color color, float radius = 0)
    {
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        return image;
    }

    public static Label Label(GameObject parent, string name, string text, float size, Color color, TextAnchor anchor = TextAnchor.MiddleLeft, bool bold = false)
    {
        var obj = Node(parent, name);
        // Node has just added the RectTransform, which is why Rect is taken as non-null here.
        obj.Rect!.Stretch();
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = anchor;
        label.Bold = bold;
        return label;
    }

    /// <summary>A rounded button of <paramref name="size"/> with its label child "Text".</summary>
    public static Button Button(GameObject parent, string name, string text, Vector2 size, bool primary, Action onClick, float fontSize = 40)
    {
        var obj = Node(parent, name);
        obj.Rect!.SizeDelta = size;
        // The radius is capped at half the height so that the corners can't overlap: a height of
        // 40 gives 20, a height of 80 gives 28.
        Fill(obj, primary ? Primary : Secondary, Math.Min(28, size.Y / 2));
        var button = obj.AddComponent<Button>();
        // Must match the background's radius above, or the focus outline would not follow the
        // button's corners.
        button.FocusRadius = Math.Min(28, size.Y / 2);
        button.OnClick.Add(onClick);
        Label(obj, "Text", text, fontSize, primary ? OnPrimary : Color.White, TextAnchor.MiddleCenter);
        return button;
    }

    /// <summary>Sets the text of a button made by <see cref="Button"/>.</summary>
    public static void SetText(Button button, string text)
    {
        // A button without a "Text" child, or whose child has no label, is left as it is without
        // an error.
        if (button.GameObject.FindChild("Text")?.GetComponent<Label>() is { } label)
            label.Text = text;
    }

    /// <summary>"m:ss" or "h:mm:ss".</summary>
    public static string Clock(double seconds)
    {
        // NaN, infinities and negative values, such as an unknown duration, show as 0:00.
        if (!double.IsFinite(seconds) || seconds < 0)
            seconds = 0;
        // Rounded down so a second shows only once it has fully passed: 59.9 gives 0:59.
        var t = TimeSpan.FromSeconds(Math.Floor(seconds));
        // TotalHours keeps counting past a day, where Hours would wrap to 0: 3725 seconds gives
        // 1:02:05, 90000 gives 25:00:00.
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    /// <summary>A size in MB with one decimal (KB below one megabyte).</summary>
    public static string Size(long bytes) => bytes < 1024 * 1024
        ? string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0, bytes) / 1024.0:0.#} KB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:0.0} MB");

    /// <summary>The local date and time of a file, as "2026/12/24 18:30".</summary>
    public static string Date(DateTime utc) => utc.ToLocalTime().ToString("yyyy/MM/dd HH:mm", CultureInfo.InvariantCulture);

    /// <summary>A speed as "1×", "0.25×".</summary>
    public static string Speed(double speed) => string.Create(CultureInfo.InvariantCulture, $"{speed:0.##}×");
}
