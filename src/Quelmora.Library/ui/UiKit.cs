using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Ui;

/// <summary>Small builders for the scene content, so every screen shares one look.</summary>
public static class UiKit
{
    /// <summary>A root canvas on <paramref name="layer"/> with the design-resolution scaler.</summary>
    public static GameObject Canvas(Runtime runtime, string name, CanvasLayer layer = CanvasLayer.Content, int sortOrder = 0)
    {
        var root = new GameObject(runtime, name);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.Layer = layer;
        canvas.SortOrder = sortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = Theme.CanvasSize;
        scaler.MatchWidthOrHeight = 0.5f;
        return root;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        var obj = new GameObject(parent.Runtime, name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }

    /// <summary>A rectangle stretched over its parent with insets.</summary>
    public static GameObject Stretched(GameObject parent, string name, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var obj = Node(parent, name);
        obj.Rect!.Stretch(left, right, top, bottom);
        return obj;
    }

    /// <summary>A rectangle of <paramref name="size"/> whose top centre sits <paramref name="top"/> units below the parent's top.</summary>
    public static GameObject TopCentered(GameObject parent, string name, float top, Vector2 size)
    {
        var obj = Node(parent, name);
        obj.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -top), size);
        return obj;
    }

    /// <summary>The page background: deep navy with a soft vertical gradient.</summary>
    public static Image Background(GameObject parent)
    {
        var bg = Stretched(parent, "Background").AddComponent<Image>();
        bg.Color = Theme.Background;
        bg.GradientBottom = Theme.BackgroundBottom;
        return bg;
    }

    /// <summary>A surface card with the gold border.</summary>
    public static Image Surface(GameObject obj, float radius = 32)
    {
        var img = obj.AddComponent<Image>();
        img.Color = Theme.Surface;
        img.CornerRadius = radius;
        img.BorderColor = Theme.SurfaceBorder;
        img.BorderWidth = 2;
        return img;
    }

    public static Label Label(GameObject parent, string name, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        var obj = Stretched(parent, name);
        var label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    /// <summary>A main-action (gold) or secondary (sky) button with its label child "Text".</summary>
    public static Button Button(GameObject parent, string name, string text, bool primary = true)
    {
        var obj = Node(parent, name);
        obj.Rect!.SizeDelta = new Vector2(Theme.ContentWidth, Theme.ButtonHeight);
        var bg = obj.AddComponent<Image>();
        bg.Color = primary ? Theme.Primary : Theme.Secondary;
        bg.CornerRadius = Theme.ButtonRadius;
        var button = obj.AddComponent<Button>();
        button.FocusRadius = Theme.ButtonRadius;
        Label(obj, "Text", text, Theme.ButtonSize, primary ? Theme.OnPrimary : Theme.OnSecondary);
        return button;
    }
}
