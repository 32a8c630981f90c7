/*
 * Measures how clearly the focus ring's colour stands out from each listed ground. Both colours
 * are turned into a relative luminance, with channels linearised before they are weighted, and the
 * two luminances are then compared as a ratio.
 */
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Tests.Ui;

public sealed class FocusRingContrastTests
{
    public static TheoryData<string, Color> Grounds => new()
    {
        { "light panel", Theme.Surface },
        { "scroll track", Color.FromHex("#e3dccb") },
        { "white", Color.White },
        { "dark background", Theme.Background },
        { "dark background, bottom", Theme.BackgroundBottom },
    };

    // WCAG's contrast ratio for non-text parts of the interface: at least 3:1.
    [Theory]
    [MemberData(nameof(Grounds))]
    public void The_focus_ring_keeps_three_to_one_contrast_on_light_and_dark_ground(string ground, Color color)
    {
        double ratio = Ratio(Selectable.FocusColor, color);
        Assert.True(ratio >= 3, $"{ratio:0.00}:1 on the {ground}");
    }

    private static double Ratio(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // Putting the larger luminance on top makes the argument order irrelevant: white on black
        // gives 1.05 / 0.05 = 21, and equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Color c) => (0.2126 * Linear(c.R)) + (0.7152 * Linear(c.G)) + (0.0722 * Linear(c.B));

    private static double Linear(float channel) =>
        channel <= 0.04045 ? channel / 12.92 : Math.Pow((channel + 0.055) / 1.055, 2.4);
}
