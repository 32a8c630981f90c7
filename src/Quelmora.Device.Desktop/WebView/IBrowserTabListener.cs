using Quelmora.Engine.Rendering;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>What a <see cref="BrowserTab"/> reports; called on the browser's threads, never on the main thread.</summary>
internal interface IBrowserTabListener
{
    /// <summary>A new picture of the page, at the view's size.</summary>
    void OnFrame(PixelImage frame);

    /// <summary>A message of a white-listed page, or the address of a page the white list kept out.</summary>
    void OnPageMessage(string message);

    void OnHistory(bool canGoBack, bool canGoForward);

    /// <summary>A text field of the page took (true) or lost (false) the focus.</summary>
    void OnTextFocus(bool focused);

    /// <summary>The browser could not be started, or is not installed.</summary>
    void OnUnavailable(Exception reason);

    /// <summary>The browser went away while the tab was open.</summary>
    void OnDied();
}
