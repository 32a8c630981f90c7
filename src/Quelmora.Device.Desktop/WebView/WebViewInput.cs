using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>
/// The web view's picture as a control: presses, drags and wheel notches over it, and the keys and text typed
/// while it has the focus, go to the page at page coordinates (the view's top-left corner is the page's origin,
/// one window pixel one page pixel). Escape stays with the application (it is the back key).
/// </summary>
internal sealed class WebViewInput : Selectable, IKeyboardInput, IDragHandler, IScrollHandler
{
    // DevTools modifier bits.
    private const int Ctrl = 2;
    private const int Shift = 8;
    private const double WheelPixelsPerNotch = 100;

    private WebViewSurface? _surface;

    internal void Attach(WebViewSurface surface) => _surface = surface;

    public override void OnPointerDown(in PointerEvent e)
    {
        base.OnPointerDown(e);
        Runtime.Ui.SetSelected(this);
        Send("mousePressed", e.Position, leftHeld: true);
    }

    public override void OnPointerUp(in PointerEvent e)
    {
        base.OnPointerUp(e);
        Send("mouseReleased", e.Position, leftHeld: false);
    }

    public void OnBeginDrag(in PointerEvent e) => Send("mouseMoved", e.Position, leftHeld: true);

    public void OnDrag(in PointerEvent e) => Send("mouseMoved", e.Position, leftHeld: true);

    public void OnEndDrag(in PointerEvent e) => Send("mouseMoved", e.Position, leftHeld: true);

    public void OnScroll(in PointerEvent e)
    {
        if (_surface?.Tab is not { } tab)
            return;
        var (x, y) = _surface.ToPage(e.Position);
        tab.Wheel(x, y, -e.WheelY * WheelPixelsPerNotch);
    }

    public void OnText(string text)
    {
        if (!string.IsNullOrEmpty(text))
            _surface?.Tab?.InsertText(text);
    }

    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        if (_surface?.Tab is not { } tab)
            return false;
        int mods = ((modifiers & KeyModifiers.Control) != 0 ? Ctrl : 0) | ((modifiers & KeyModifiers.Shift) != 0 ? Shift : 0);
        if ((mods & Ctrl) != 0 && key == Key.V)
        {
            // The headless browser has no clipboard of its own: paste the window's text.
            if (Runtime.Ui.Clipboard?.GetClipboardText() is { Length: > 0 } clip)
                tab.InsertText(clip);
            return true;
        }
        (string Key, string Code, int KeyCode)? k = key switch
        {
            Key.Backspace => ("Backspace", "Backspace", 8),
            Key.Delete => ("Delete", "Delete", 46),
            Key.Left => ("ArrowLeft", "ArrowLeft", 37),
            Key.Right => ("ArrowRight", "ArrowRight", 39),
            Key.Up => ("ArrowUp", "ArrowUp", 38),
            Key.Down => ("ArrowDown", "ArrowDown", 40),
            Key.Home => ("Home", "Home", 36),
            Key.End => ("End", "End", 35),
            Key.PageUp => ("PageUp", "PageUp", 33),
            Key.PageDown => ("PageDown", "PageDown", 34),
            Key.A when (mods & Ctrl) != 0 => ("a", "KeyA", 65),
            Key.C when (mods & Ctrl) != 0 => ("c", "KeyC", 67),
            Key.X when (mods & Ctrl) != 0 => ("x", "KeyX", 88),
            _ => null,
        };
        if (k is not { } press)
            return false;
        tab.Key(press.Key, press.Code, press.KeyCode, mods, null);
        return true;
    }

    /// <summary>Enter goes to the page (a form's submit) rather than pressing this control.</summary>
    public override void OnSubmit() => _surface?.Tab?.Key("Enter", "Enter", 13, 0, "\r");

    protected override void OnSelectionChanged(bool selected) => _surface?.OnFocusChanged(selected);

    private void Send(string type, System.Numerics.Vector2 position, bool leftHeld)
    {
        if (_surface?.Tab is not { } tab)
            return;
        var (x, y) = _surface.ToPage(position);
        tab.Mouse(type, x, y, leftHeld);
    }
}
