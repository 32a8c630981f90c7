/*
 * Builds a canvas that competes for input on a chosen layer. The root is named with the suffix
 * "Canvas" and the full-screen image carries the plain name, so a hit can be told by that name.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

internal static class UiTestCanvas
{
    /// <summary>A root canvas on <paramref name="layer"/> whose full-screen image takes every hit.</summary>
    public static GameObject Make(Runtime runtime, string name, CanvasLayer layer)
    {
        var root = new GameObject(runtime, name + "Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().Layer = layer;
        root.AddComponent<CanvasScaler>();
        var cover = new GameObject(runtime, name, root);
        cover.AddComponent<RectTransform>().Stretch();
        cover.AddComponent<Image>();
        return root;
    }
}
