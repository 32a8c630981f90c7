/*
 * Checks which pixel sizes text needs and how GlyphWarmer prepares glyphs ahead of use. GlyphPlan
 * turns font sizes and a screen scale into atlas sizes; the warmer, driven by host frames, waits
 * out a delay, then makes atlases and places glyphs over several frames.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Tests.Scenes;

public sealed class GlyphPlanTests
{
    /// <summary>
    /// A size of 164 at scale 0.5 rests at 82 pixels, and settling adds 79, 80 and 81. The result
    /// is sorted first, so its own order does not matter.
    /// </summary>
    [Theory]
    [InlineData(34f, 0.5f, false, new[] { 17 })]
    [InlineData(34f, 0.5f, true, new[] { 16, 17 })]
    [InlineData(164f, 0.5f, true, new[] { 79, 80, 81, 82 })]
    [InlineData(48f, 1f, true, new[] { 46, 47, 48 })]
    public void A_settling_text_passes_through_every_size_between_its_start_and_rest(float size, float scale, bool settling, int[] expected) =>
        Assert.Equal(expected, GlyphPlan.PixelSizes([size], scale, settling).Order());

    /// <summary>
    /// The expected values fit a 1080 by 1920 canvas scaled by the smaller ratio: 1080 by 960 gives
    /// the lesser of 1 and 0.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 960, 0.5f)]
    [InlineData(540, 1920, 0.5f)]
    public void The_pixel_scale_is_that_of_the_letterboxed_canvas(int width, int height, float expected) =>
        Assert.Equal(expected, GlyphPlan.PixelScale(width, height));

    [Fact]
    public void The_warmer_waits_out_its_delay_then_makes_the_atlases_and_places_the_texts_a_slice_per_frame()
    {
        using var host = new HeadlessHost();
        // Ten distinct characters more than one tick may place, so the text cannot fit in a single
        // slice.
        string text = string.Concat(Enumerable.Range(0x4E00, GlyphWarmer.GlyphsPerTick + 10).Select(cp => (char)cp));
        var warmer = new GameObject(host.Runtime, "GlyphWarmer").AddComponent<GlyphWarmer>();
        warmer.Plan([20], [(21, text)], delay: 0.5f);

        host.Step(0.25f);
        Assert.Empty(host.Runtime.Text.Atlases);

        bool sawPart = false;
        // The cap of 20 frames makes a warmer that never finishes fail the Done check instead of
        // looping forever.
        for (int i = 0; i < 20 && !warmer.Done; i++)
        {
            host.Step(0.1f);
            var partial = host.Runtime.Text.Atlases.FirstOrDefault(a => a.PixelSize == 21);
            sawPart |= partial != null && !text.All(c => partial.Contains(c));
        }

        Assert.True(warmer.Done);
        Assert.True(sawPart, "the text was placed in one frame");
        Assert.Contains(host.Runtime.Text.Atlases, a => a.PixelSize == 20);
        // Size 21 is named only by the text entry, so its atlas comes from there, while size 20
        // has no text at all.
        var atlas = Assert.Single(host.Runtime.Text.Atlases, a => a.PixelSize == 21);
        Assert.True(text.All(c => atlas.Contains(c)));
    }
}
