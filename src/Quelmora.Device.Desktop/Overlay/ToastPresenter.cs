using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Overlay;

/// <summary>
/// Short notices over the window, drawn by the engine: a dark rounded pill with white text near the bottom,
/// fading in and out. A new toast replaces the one on screen at once, so a hint always answers the latest
/// action instead of waiting behind older ones; it moves off an open window's buttons, and a scene load takes
/// it away. Main thread only.
/// </summary>
internal sealed class ToastPresenter
{
    /// <summary>How long a toast stays, fades included (a phone's short toast).</summary>
    public const float ShortSeconds = 2f;

    /// <summary>How long a longer notice stays (a phone's long toast).</summary>
    public const float LongSeconds = 3.5f;

    public const string ObjectName = "DeviceToast";

    private const float FontSize = 34;
    private const float MaxTextWidth = 880;
    private const float PaddingX = 52;
    private const float PaddingY = 28;
    private const float BottomOffset = 220;
    private static readonly Color PillColor = new(0, 0, 0, 0.85f);

    private readonly Runtime _runtime;
    private GameObject? _current;

    public ToastPresenter(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        _runtime = runtime;
        // A hint belongs to the screen it answers: the back-key hint must not stay over the title it led to. A
        // toast raised with the load itself (not yet on screen) is about what comes next and stays.
        runtime.SceneLoaded += _ =>
        {
            if (Current?.GetComponent<OverlayFade>() is { Elapsed: > 0 })
                Dismiss();
        };
    }

    /// <summary>Takes the toast on screen away at once.</summary>
    public void Dismiss()
    {
        if (Current is { } old)
            _runtime.Destroy(old);
        _current = null;
    }

    /// <summary>The toast on screen, or null.</summary>
    public GameObject? Current => _current is { IsDestroying: false, IsDestroyed: false } ? _current : null;

    /// <summary>Shows <paramref name="text"/> for <paramref name="seconds"/>; an empty text shows nothing.</summary>
    public void Show(string? text, float seconds = ShortSeconds)
    {
        if (string.IsNullOrEmpty(text))
            return;
        if (Current is { } old)
            _runtime.Destroy(old);

        var layout = _runtime.Text.LayoutBalanced(text, new TextSettings(FontSize, MaxTextWidth, 0, TextAnchor.MiddleCenter), out _);
        var size = new Vector2(MathF.Ceiling(layout.Width) + 2 * PaddingX, MathF.Ceiling(layout.Height) + 2 * PaddingY);

        var root = OverlayCanvas.Create(_runtime, ObjectName, seconds);
        var pill = OverlayCanvas.Node(root, "Pill");
        pill.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, BottomOffset), size);
        var background = pill.AddComponent<Image>();
        background.Color = PillColor;
        background.CornerRadius = Math.Min(size.Y / 2, 48);
        background.RaycastTarget = false;

        var placement = root.AddComponent<ToastPlacement>();
        placement.Pill = pill.Rect;
        placement.HomeOffset = BottomOffset;

        var textObj = OverlayCanvas.Node(pill, "Text");
        textObj.Rect!.Stretch(PaddingX, PaddingX, PaddingY, PaddingY);
        var label = textObj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = FontSize;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        _current = root;
    }
}
