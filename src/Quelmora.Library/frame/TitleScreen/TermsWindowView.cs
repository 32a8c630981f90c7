using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.TextPages;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// Builds the terms-of-use window: a modal canvas above the title with a dimmed backdrop, a panel with the
/// heading, the terms text in a scroll view with its thumb, and the decline and agree buttons.
/// </summary>
internal static class TermsWindowView
{
    /// <summary>The text resource with the terms of use.</summary>
    /// <summary>The resource prefix of the terms: the same texts as the terms page under その他.</summary>
    public const string TermsTextPrefix = "AcceptableUsePolicy";

    /// <summary>The common part of the terms (the device's addition follows it).</summary>
    public const string TermsTextName = TermsTextPrefix + DeviceDependentedInfo.CommonSuffix;

    public const string Heading = "利用規約";
    public const string Lead = "ご利用の前に、以下の利用規約をお読みください。\n同意いただくと、はじめることができます。";
    public const string AgreeCaption = "同意する";
    public const string DeclineCaption = "同意しない";

    private const float PanelWidth = 984;
    private const float PanelHeight = 1640;
    private const float Padding = 48;
    private const float ButtonHeight = 144;
    private const float ScrollTop = 316;
    private const float TextInsetX = 36;
    private const float TextInsetY = 32;

    // Extra room on the right for the scroll thumb.
    private const float TextInsetRight = 12;
    internal const float TermsSize = 34;
    private const float OpenSeconds = 0.18f;

    private static readonly Color Backdrop = new(0, 0, 0, 0.55f);
    private static readonly Color Inset = Color.FromHex("#ebe5d5");
    private static readonly Color Track = Color.FromHex("#d9d0ba");
    private static readonly Color Thumb = Color.FromHex("#b89543");

    public static FirstAssentWindow Build(Runtime runtime)
    {
        var root = UiKit.Canvas(runtime, "FirstAssentWindow", CanvasLayer.Windows);
        root.GetRequiredComponent<Canvas>().Modal = true;
        var window = root.AddComponent<FirstAssentWindow>();
        var fade = root.AddComponent<CanvasGroup>();

        UiKit.Stretched(root, "Backdrop").AddComponent<Image>().Color = Backdrop;

        var panel = UiKit.Node(root, "Panel");
        panel.Rect!.SizeDelta = new Vector2(PanelWidth, PanelHeight);
        UiKit.Surface(panel);

        Header(panel);
        TermsText(panel, DeviceDependentedInfo.ComposeText(runtime.Resources, TermsTextPrefix));

        float width = (PanelWidth - (2 * Padding) - 32) / 2;
        var decline = UiKit.Button(panel, "DeclineButton", DeclineCaption, primary: false);
        decline.GameObject.Rect!.Place(new Vector2(0, 0), new Vector2(Padding, Padding), new Vector2(width, ButtonHeight));
        decline.OnClick.Add(window.pushNG);
        var agree = UiKit.Button(panel, "AgreeButton", AgreeCaption, primary: true);
        agree.GameObject.Rect!.Place(new Vector2(1, 0), new Vector2(-Padding, Padding), new Vector2(width, ButtonHeight));
        agree.OnClick.Add(window.pushOK);

        root.AddComponent<SelectOnShow>().Bind(agree);
        OpenAnimation(root, fade, panel.Rect);
        return window;
    }

    private static void Header(GameObject panel)
    {
        var heading = UiKit.TopCentered(panel, "Heading", Padding, new Vector2(PanelWidth - (2 * Padding), 88));
        UiKit.Label(heading, "Text", Heading, Theme.TitleSize, Theme.TextOnLight, TextAnchor.MiddleCenter, bold: true);

        var rule = UiKit.TopCentered(panel, "HeadingRule", Padding + 100, new Vector2(120, 6));
        var image = rule.AddComponent<Image>();
        image.Color = Theme.Primary;
        image.CornerRadius = 3;

        var lead = UiKit.TopCentered(panel, "Lead", Padding + 132, new Vector2(PanelWidth - (2 * Padding), 120));
        var label = UiKit.Label(lead, "Text", Lead, Theme.CaptionSize, Theme.TextOnLightSecondary, TextAnchor.MiddleCenter);
        label.LineSpacing = 1.1f;
    }

    /// <summary>
    /// Lays out the terms text as the window asks for it: once while the window is built, before its height is
    /// fitted, and once fitted, when the window first shows. Made ahead, both come from the text system's cache then.
    /// Evaluated lazily, one layout per step.
    /// </summary>
    internal static IEnumerable<TextLayout> LayOutAhead(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        string terms = DeviceDependentedInfo.ComposeText(runtime.Resources, TermsTextPrefix);
        if (terms.Length == 0)
            yield break;
        var unfitted = runtime.Text.Layout(terms, TermsTextSettings(-2 * TextInsetY));
        yield return unfitted;
        // As the content's rectangle gets it: the fitted height with the insets, then the text's rectangle inside them.
        float fitted = (unfitted.Height + (2 * TextInsetY)) + -(TextInsetY + TextInsetY);
        yield return runtime.Text.Layout(terms, TermsTextSettings(fitted));
    }

    // The terms label's settings in a text rectangle of the given height (its width is fixed by the panel).
    private static TextSettings TermsTextSettings(float height) =>
        new(TermsSize, PanelWidth - (2 * Padding) - TextInsetX - (TextInsetX + TextInsetRight), height, TextAnchor.UpperLeft);

    private static void TermsText(GameObject panel, string terms)
    {
        float bottom = Padding + ButtonHeight + Padding;
        var view = UiKit.Stretched(panel, "TermsScroll", Padding, Padding, ScrollTop, bottom);
        var viewImage = view.AddComponent<Image>();
        viewImage.Color = Inset;
        viewImage.CornerRadius = 24;
        viewImage.BorderColor = Theme.SurfaceBorder;
        viewImage.BorderWidth = 2;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        view.AddComponent<ScrollToTopOnShow>();

        var content = UiKit.Node(view, "Content");
        var rect = content.Rect!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(0, 0);
        scroll.Content = rect;

        var text = UiKit.Label(content, "TermsText", terms, TermsSize, Theme.TextOnLight, TextAnchor.UpperLeft);
        text.GameObject.Rect!.Stretch(TextInsetX, TextInsetX + TextInsetRight, TextInsetY, TextInsetY);
        content.AddComponent<TextHeightFit>().Configure(text, 2 * TextInsetY);

        // The text fades out under the lower edge, a hint that there is more below.
        var veil = UiKit.Node(view, "BottomVeil");
        veil.Rect!.AnchorMin = new Vector2(0, 0);
        veil.Rect.AnchorMax = new Vector2(1, 0);
        veil.Rect.Pivot = new Vector2(0.5f, 0);
        veil.Rect.SizeDelta = new Vector2(-8, 72);
        veil.Rect.AnchoredPosition = new Vector2(0, 4);
        var veilImage = veil.AddComponent<Image>();
        // A fully clear top colour would skip the whole shape; nearly clear draws the fade.
        veilImage.Color = Inset.WithAlpha(0.01f);
        veilImage.GradientBottom = Inset;
        veilImage.CornerRadius = 20;
        veilImage.RaycastTarget = false;

        ScrollIndicator.Add(view, scroll, 14, Track, Thumb);
    }

    // Each showing fades the window in and lets the panel settle from slightly smaller.
    private static void OpenAnimation(GameObject root, CanvasGroup fade, RectTransform panel)
    {
        var open = new AnimatorState("Open", OpenSeconds) { Next = "Shown" };
        open.Apply = (_, n) =>
        {
            float eased = 1 - ((1 - n) * (1 - n));
            fade.Alpha = eased;
            float scale = Theme.SettleFromScale + ((1 - Theme.SettleFromScale) * eased);
            panel.LocalScale = new Vector2(scale, scale);
        };
        var shown = new AnimatorState("Shown")
        {
            Apply = (_, _) =>
            {
                fade.Alpha = 1;
                panel.LocalScale = Vector2.One;
            },
        };
        root.AddComponent<Animator>().AddState(open).AddState(shown);
    }
}
