using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>
/// Where a web view appears in the window: the phone screen's rectangle that the margins leave, over the
/// application's contents and under its windows and toasts. It draws the page's latest picture, hands input to
/// <see cref="WebViewInput"/>, and shows the notice when no browser can be used. Main thread only.
/// </summary>
internal sealed class WebViewSurface : Component
{
    public const string ObjectName = "DeviceWebView";
    public const string NoticeText = "ページを表示するブラウザ（Chromium）が\nこのパソコンに見つかりません。\nページはお使いのブラウザで開けます。";
    public const string StartFailedText = "ページを表示するブラウザ（Chromium）を\n起動できませんでした。\nページはお使いのブラウザで開けます。";
    public const string OpenCaption = "ブラウザで開く";

    private const int SortOrder = 1000;
    private static readonly Color PaperColor = Color.White;

    private GameObject _view = null!;
    private Image _picture = null!;
    private GameObject _notice = null!;
    private Label _noticeText = null!;
    private (int Left, int Top, int Right, int Bottom) _margins;
    private Vector2 _pageSize;
    private PixelImage? _latest;
    private int _framePosted;

    /// <summary>The page behind the picture; null while there is none.</summary>
    public BrowserTab? Tab { get; set; }

    /// <summary>Runs when the view is resized to page pixels (width, height).</summary>
    public Action<int, int>? Resized { get; set; }

    /// <summary>Runs when the view takes or loses the keyboard focus.</summary>
    public Action<bool>? FocusChanged { get; set; }

    /// <summary>Runs when the notice's button asks for the page in the desktop's browser.</summary>
    public Action? OpenOutside { get; set; }

    /// <summary>The texture on screen, or null before the first picture.</summary>
    internal Texture? Picture => _picture.Texture;

    internal bool NoticeShown => _notice.ActiveSelf;

    /// <summary>The page's size in pixels, as last laid out.</summary>
    internal Vector2 PageSize => _pageSize;

    public static WebViewSurface Create(Runtime runtime)
    {
        var root = new GameObject(runtime, ObjectName);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        root.AddComponent<RectMask>();
        runtime.KeepAcrossLoads(root);
        var surface = root.AddComponent<WebViewSurface>();
        surface.Build();
        root.SetActive(false);
        return surface;
    }

    public void SetMargins(int left, int top, int right, int bottom)
    {
        _margins = (left, top, right, bottom);
        Layout();
    }

    public void SetVisible(bool visible)
    {
        GameObject.SetActive(visible);
        if (visible)
            Layout();
    }

    /// <summary>Shows or hides the notice; <paramref name="missing"/> says whether no browser is installed or it did not start.</summary>
    public void ShowNotice(bool shown, bool missing = true)
    {
        _noticeText.Text = missing ? NoticeText : StartFailedText;
        _notice.SetActive(shown);
    }

    /// <summary>A window pixel in page coordinates.</summary>
    public (double X, double Y) ToPage(Vector2 pixel)
    {
        var screen = Runtime.Ui.Viewport;
        return (pixel.X - (screen.X + _margins.Left), pixel.Y - (screen.Y + _margins.Top));
    }

    /// <summary>Takes a picture from any thread; the newest one is drawn at the next frame, older ones are dropped.</summary>
    public void Offer(PixelImage frame)
    {
        Interlocked.Exchange(ref _latest, frame);
        if (Interlocked.Exchange(ref _framePosted, 1) == 0)
            Runtime.MainThread.Post(TakeLatest);
    }

    internal void OnFocusChanged(bool focused) => FocusChanged?.Invoke(focused);

    protected override void OnTick(float deltaTime) => Layout();

    protected override void OnDestroyed()
    {
        _picture.Texture?.Dispose();
        _picture.Texture = null;
    }

    private void Build()
    {
        _view = new GameObject(Runtime, "View", GameObject);
        _view.AddComponent<RectTransform>();
        _picture = _view.AddComponent<Image>();
        _picture.Color = PaperColor;
        _view.AddComponent<WebViewInput>().Attach(this);

        _notice = new GameObject(Runtime, "Notice", _view);
        _notice.AddComponent<RectTransform>().Stretch(48, 48, 120, 120);
        var message = new GameObject(Runtime, "Message", _notice);
        message.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(900, 360));
        var label = _noticeText = message.AddComponent<Label>();
        label.Text = NoticeText;
        label.FontSize = 40;
        label.Color = Color.FromHex("#333333");
        label.Alignment = TextAnchor.UpperCenter;
        label.RaycastTarget = false;

        var button = new GameObject(Runtime, "OpenButton", _notice);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0, -480), new Vector2(640, 144));
        var background = button.AddComponent<Image>();
        background.Color = Color.FromHex("#b89543");
        background.CornerRadius = 28;
        button.AddComponent<Button>().OnClick.Add(() => OpenOutside?.Invoke());
        var caption = new GameObject(Runtime, "Text", button);
        caption.AddComponent<RectTransform>().Stretch();
        var captionLabel = caption.AddComponent<Label>();
        captionLabel.Text = OpenCaption;
        captionLabel.FontSize = 48;
        captionLabel.Color = Color.White;
        captionLabel.Alignment = TextAnchor.MiddleCenter;
        captionLabel.RaycastTarget = false;
        _notice.SetActive(false);
    }

    // The picture covers the screen minus the margins, in canvas units; the page is told its size in pixels.
    private void Layout()
    {
        var screen = Runtime.Ui.Viewport;
        float scale = Runtime.Ui.ScaleAt(GameObject);
        var rect = _view.Rect!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.OffsetMin = new Vector2(_margins.Left / scale, _margins.Bottom / scale);
        rect.OffsetMax = new Vector2(-_margins.Right / scale, -_margins.Top / scale);
        var size = new Vector2(
            Math.Max(1, screen.Width - _margins.Left - _margins.Right),
            Math.Max(1, screen.Height - _margins.Top - _margins.Bottom));
        if (size != _pageSize)
        {
            _pageSize = size;
            Resized?.Invoke((int)size.X, (int)size.Y);
        }
    }

    private void TakeLatest()
    {
        Interlocked.Exchange(ref _framePosted, 0);
        var frame = Interlocked.Exchange(ref _latest, null);
        if (frame == null || GameObject.IsDestroyed)
            return;
        var texture = _picture.Texture;
        if (texture == null || texture.Width != frame.Width || texture.Height != frame.Height)
        {
            texture?.Dispose();
            _picture.Texture = new Texture(frame.Width, frame.Height, frame.Rgba, ObjectName);
            return;
        }
        frame.Rgba.AsSpan().CopyTo(texture.Pixels);
        texture.MarkDirty(new PixelRect(0, 0, frame.Width, frame.Height));
    }
}
