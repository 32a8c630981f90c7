using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>Shape helpers and the extra colours of the title screen's drawn art.</summary>
internal static class TitleArt
{
    public static readonly Color Gold = Theme.Primary;
    public static readonly Color GoldLight = Color.FromHex("#f3d98a");
    public static readonly Color Sky = Theme.Secondary;
    public static readonly Color SkyLight = Color.FromHex("#a9cdf7");
    public static readonly Color Night = Color.FromHex("#070d1f");
    public static readonly Color EmblemTop = Color.FromHex("#24407a");
    public static readonly Color EmblemBottom = Color.FromHex("#142447");

    /// <summary>A rectangle of <paramref name="size"/> centred at (<paramref name="x"/>, <paramref name="y"/>) below the parent's top centre.</summary>
    public static GameObject Centered(GameObject parent, string name, float x, float y, Vector2 size)
    {
        var obj = UiKit.Node(parent, name);
        var rect = obj.Rect!;
        rect.AnchorMin = new Vector2(0.5f, 1);
        rect.AnchorMax = new Vector2(0.5f, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = new Vector2(x, -y);
        rect.SizeDelta = size;
        return obj;
    }

    /// <summary>A filled circle of <paramref name="diameter"/> centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static Image Disc(GameObject parent, string name, float x, float y, float diameter, Color color)
    {
        var image = Centered(parent, name, x, y, new Vector2(diameter, diameter)).AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = diameter / 2;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A polygon in a box of <paramref name="size"/> centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public static PolygonGraphic Shape(GameObject parent, string name, float x, float y, Vector2 size, IReadOnlyList<Vector2> points, Color color)
    {
        var shape = Centered(parent, name, x, y, size).AddComponent<PolygonGraphic>();
        shape.Points = points;
        shape.Color = color;
        return shape;
    }

    /// <summary>A four-pointed sparkle that breathes slowly.</summary>
    public static PolygonGraphic Sparkle(GameObject parent, string name, float x, float y, float size, Color color, float period, float phase)
    {
        var sparkle = Shape(parent, name, x, y, new Vector2(size, size), PolygonGraphic.Sparkle(), color);
        Breathe(sparkle.GameObject, 0.6f, period, phase);
        return sparkle;
    }

    /// <summary>
    /// Lets <paramref name="obj"/>'s opacity breathe down to <paramref name="low"/> of its colour's. It is kept as a
    /// small picture, so a breath redraws one quad, not its shape.
    /// </summary>
    public static Twinkle Breathe(GameObject obj, float low, float period, float phase)
    {
        obj.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        obj.AddComponent<RenderCache>();
        var twinkle = obj.AddComponent<Twinkle>();
        twinkle.Low = low;
        twinkle.Period = period;
        twinkle.Phase = phase;
        return twinkle;
    }

    /// <summary>The unit diamond.</summary>
    public static Vector2[] Diamond() => [new(0.5f, 0), new(1, 0.5f), new(0.5f, 1), new(0, 0.5f)];
}
