using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Overlay;

/// <summary>Builds the root of a notice: a canvas in the toast layer that takes no input and survives scene loads.</summary>
internal static class OverlayCanvas
{
    public static GameObject Create(Runtime runtime, string name, float seconds)
    {
        var root = new GameObject(runtime, name);
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().Layer = CanvasLayer.Toasts;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        // Notices sit over everything but must never swallow a tap meant for the screen below.
        var group = root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;
        root.AddComponent<OverlayFade>().Duration = seconds;
        runtime.KeepAcrossLoads(root);
        return root;
    }

    /// <summary>A rectangle under <paramref name="parent"/> with layout but nothing drawn yet.</summary>
    public static GameObject Node(GameObject parent, string name)
    {
        var obj = new GameObject(parent.Runtime, name, parent);
        obj.AddComponent<RectTransform>();
        return obj;
    }
}
