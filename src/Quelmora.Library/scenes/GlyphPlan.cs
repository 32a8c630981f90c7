using System.Collections.Immutable;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Menu;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Scenes;

/// <summary>
/// The glyphs of the first screens, rasterised ahead by the text system's preparer so that no screen spends its
/// first frame on them: the boot scene's sizes while the window opens, then, while the boot scene shows, the
/// sizes of the title, the terms window and the main menu, the terms text itself and the main menu's buttons.
/// </summary>
public static class GlyphPlan
{
    /// <summary>Design font sizes of the boot scene.</summary>
    public static ImmutableArray<float> BootSizes { get; } = [FirstBootScene.WordmarkSize, Theme.CaptionSize];

    /// <summary>Design font sizes of the title, the terms window and the main menu.</summary>
    public static ImmutableArray<float> NextSizes { get; } =
        [TitleLogo.WordmarkSize, MainMenuPage.WordmarkSize, MainMenuPage.ButtonLabelSize, Theme.TitleSize, Theme.ButtonSize, Theme.BodySize,
            TermsWindowView.TermsSize, Theme.CaptionSize];

    /// <summary>
    /// The bitmap sizes of <paramref name="sizes"/> in a window that shows the canvas at <paramref name="pixelScale"/>;
    /// with <paramref name="settling"/>, also every size the text passes through while it settles in from
    /// <see cref="Theme.SettleFromScale"/> (each frame of that animation draws at its own size).
    /// </summary>
    public static IEnumerable<int> PixelSizes(IEnumerable<float> sizes, float pixelScale, bool settling = false) =>
        sizes.SelectMany(s => Enumerable.Range(
                TextSystem.PixelSizeFor(s, pixelScale * (settling ? Theme.SettleFromScale : 1)),
                TextSystem.PixelSizeFor(s, pixelScale) - TextSystem.PixelSizeFor(s, pixelScale * (settling ? Theme.SettleFromScale : 1)) + 1))
            .Distinct();

    /// <summary>Pixels per canvas unit of a window of <paramref name="width"/> × <paramref name="height"/> pixels (letterboxed).</summary>
    public static float PixelScale(float width, float height) =>
        Math.Min(width / Theme.CanvasSize.X, height / Theme.CanvasSize.Y);

    /// <summary>
    /// Queues the next screens' glyphs on <paramref name="runtime"/>'s preparer and hands them to
    /// <paramref name="warmer"/> to place while the boot scene shows; nothing when there is no preparer.
    /// </summary>
    public static void QueueNextScreens(Runtime runtime, GlyphWarmer warmer)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(warmer);
        if (runtime.Text.Preparer is not { } preparer)
            return;
        var viewport = runtime.Ui.Viewport;
        float scale = PixelScale(viewport.Width, viewport.Height);
        var sizes = PixelSizes(NextSizes, scale, settling: true).ToList();
        foreach (int size in sizes)
            preparer.Prepare(size, string.Empty);
        var texts = new List<(int, string)>();
        string terms = runtime.Resources.LoadText(TermsWindowView.TermsTextName) ?? string.Empty;
        foreach (int size in PixelSizes([TermsWindowView.TermsSize], scale, settling: true))
            texts.Add((size, terms));
        foreach (int size in PixelSizes([Theme.ButtonSize, Theme.TitleSize], scale, settling: true))
        {
            texts.Add((size, TitleScene.MemberStartCaption + TitleScene.GuestStartCaption + TermsWindowView.Heading
                + TermsWindowView.AgreeCaption + TermsWindowView.DeclineCaption));
        }
        foreach (int size in PixelSizes([MainMenuPage.ButtonLabelSize], scale, settling: true))
            texts.Add((size, MainMenuPage.ButtonLabels));
        foreach (int size in PixelSizes([Theme.CaptionSize], scale, settling: true))
            texts.Add((size, MainMenuPage.ButtonDescriptions));
        foreach (var (size, text) in texts)
            preparer.Prepare(size, text, withCommonSet: false);
        // The sizes the screens rest at get their atlases ahead, and so do the in-between sizes the terms window's
        // texts pass through while it settles in: its first frame draws at those, and making an atlas there (its
        // common set) costs milliseconds per size. The other in-between sizes (the large wordmarks among them) stay
        // prepared bitmaps, placed when drawn, to keep the atlases' memory down. After the boot scene's own first
        // frames, once the worker has had time to get ahead.
        var ahead = PixelSizes(NextSizes, scale)
            .Union(PixelSizes([TermsWindowView.TermsSize, Theme.TitleSize, Theme.CaptionSize, Theme.ButtonSize], scale, settling: true))
            .ToHashSet();
        warmer.Plan(ahead, texts.Where(t => ahead.Contains(t.Item1)), delay: 0.25f);
    }
}
