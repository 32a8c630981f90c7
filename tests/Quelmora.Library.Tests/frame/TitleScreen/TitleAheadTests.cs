/*
 * Tests that work done while the boot scene shows is ready for the title: text layouts, the glow
 * picture and glyph atlases. Each test launches the application through the shared TitleRun, whose
 * Prepare hook is set first so that it acts before the first scene loads. A probe component
 * records the state as the boot scene is destroyed, and the tests compare that record with what
 * the title and the terms window then use.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Tests.Frame.TitleScreen;

public sealed class TitleAheadTests : IDisposable
{
    private readonly TitleRun _run = new();

    public void Dispose() => _run.Dispose();

    // Notes, as the boot scene goes just before the title is built, the layouts the text system holds and whether a glow waits.
    private sealed class AtBootEnd : Component
    {
        public int? LayoutCount { get; private set; }

        public bool GlowWaiting { get; private set; }

        protected override void OnDestroyed()
        {
            LayoutCount = Runtime.Text.CachedLayoutCount;
            GlowWaiting = AppRun.Current.TitleGlowAhead != null;
        }
    }

    /// <summary>
    /// Subscribes to SceneLoaded through Prepare, so the load of the boot scene is already seen.
    /// The three locals are captured by the handler and filled while Launch runs, which is why the
    /// tuple is built only afterwards.
    /// </summary>
    private (TitleAhead? Ahead, AtBootEnd? BootEnd, Func<int?> AfterBuild) LaunchWatched()
    {
        TitleAhead? ahead = null;
        AtBootEnd? bootEnd = null;
        int? afterBuild = null;
        _run.Prepare = runtime => runtime.SceneLoaded += name =>
        {
            if (name == SceneNames.FirstBoot)
            {
                ahead = runtime.FindComponents<TitleAhead>().Single();
                // Placed on the same object as TitleAhead, the probe is destroyed along with it,
                // and its OnDestroyed reads the state at that moment.
                bootEnd = ahead.GameObject.AddComponent<AtBootEnd>();
            }
            else if (name == SceneNames.Title)
            {
                // Only the first load of the title counts; a later one leaves the number as it is.
                afterBuild ??= runtime.Text.CachedLayoutCount;
            }
        };
        _run.Launch();
        return (ahead, bootEnd, () => afterBuild);
    }

    [Fact]
    public void The_boot_scene_lays_out_the_terms_text_so_neither_building_the_title_nor_showing_the_terms_lays_it_out()
    {
        var (ahead, bootEnd, afterBuild) = LaunchWatched();

        Assert.NotNull(ahead);
        Assert.True(ahead.Done);
        Assert.Equal(2, ahead.LaidOut.Count);
        Assert.NotNull(bootEnd!.LayoutCount);
        // Equal counts mean that building the title added no layout to the cache.
        Assert.Equal(bootEnd.LayoutCount, afterBuild());

        _run.App.Click("TitleCanvas/MemberStartButton");
        _run.Host.Step();
        Assert.True(_run.TermsShown);
        var terms = _run.Runtime.FindComponents<Label>().Single(l => l.GameObject.Name == "TermsText");
        // Reference equality shows that the label reuses the layout made ahead; an equal but newly
        // made one would fail.
        Assert.Same(ahead.LaidOut[1], terms.GetLayout());
        Assert.Empty(_run.Runtime.Errors);
    }

    [Fact]
    public void The_glow_drawn_ahead_while_the_boot_scene_shows_is_the_picture_drawn_on_the_spot_and_the_title_takes_it()
    {
        var (_, bootEnd, _) = LaunchWatched();

        Assert.True(bootEnd!.GlowWaiting);
        // The waiting glow is gone once the title has taken it.
        Assert.Null(AppRun.Current.TitleGlowAhead);
        using var ahead = GlowPicture.Ahead(TitleArt.Sky, TitleArt.Gold)();
        using var spot = GlowPicture.Make(TitleArt.Sky, TitleArt.Gold);
        Assert.Equal(spot.Pixels, ahead.Pixels);
        var glow = _run.Runtime.FindComponents<Image>().Single(i => i.GameObject.Name == "Glow");
        Assert.Equal(spot.Pixels, glow.Texture!.Pixels);
    }

    [Fact]
    public void The_boot_scene_places_the_glyphs_of_every_size_the_terms_window_settles_through_so_opening_it_makes_no_atlas()
    {
        using var preparer = new GlyphPreparer(FontFace.LoadDefault);
        // The preparer must be in place before the boot scene starts, so it is set in Prepare.
        _run.Prepare = runtime => runtime.Text.UsePreparer(preparer);
        _run.Launch();
        var viewport = _run.Runtime.Ui.Viewport;
        float scale = GlyphPlan.PixelScale(viewport.Width, viewport.Height);
        string terms = _run.Runtime.Resources.LoadText(TermsWindowView.TermsTextName)!;
        // With settling on, the list holds the sizes passed through on the way as well as the
        // final one.
        var sizes = GlyphPlan.PixelSizes([TermsWindowView.TermsSize], scale, settling: true).ToList();
        Assert.True(sizes.Count > 1, "the terms text settles through no size but its own");
        foreach (int size in sizes)
        {
            var atlas = Assert.Single(_run.Runtime.Text.Atlases, a => a.PixelSize == size);
            // Surrogate halves are no characters of their own and whitespace has nothing to draw,
            // so neither is looked up.
            Assert.All(terms.Where(c => !char.IsSurrogate(c) && !char.IsWhiteSpace(c)), c => Assert.True(atlas.Contains(c), $"'{c}' at {size} px"));
        }
        var before = _run.Runtime.Text.Atlases.Select(a => a.PixelSize).ToHashSet();

        _run.App.Click("TitleCanvas/MemberStartButton");
        // 60 frames of 1/64 s give the window about 0.94 s to settle through its sizes.
        for (int i = 0; i < 60; i++)
            _run.Host.Step();

        Assert.True(_run.TermsShown);
        Assert.Equal(before, _run.Runtime.Text.Atlases.Select(a => a.PixelSize).ToHashSet());
        Assert.Empty(_run.Runtime.Errors);
    }
}
