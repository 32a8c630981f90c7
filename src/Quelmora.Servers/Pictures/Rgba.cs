using System.Globalization;
using SkiaSharp;

namespace Quelmora.Servers.Pictures;

/// <summary>A straight-alpha colour.</summary>
internal readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Reads "#rrggbb".</summary>
    public static Rgba Hex(string hex) =>
        new(byte.Parse(hex.AsSpan(1, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            byte.Parse(hex.AsSpan(3, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture),
            byte.Parse(hex.AsSpan(5, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture));

    /// <summary>A colour from hue (degrees), saturation and value (0 to 1).</summary>
    public static Rgba FromHsv(double hue, double saturation, double value)
    {
        double h = ((hue % 360) + 360) % 360 / 60;
        double c = value * saturation;
        double x = c * (1 - Math.Abs((h % 2) - 1));
        (double r, double g, double b) = (int)h switch
        {
            0 => (c, x, 0d),
            1 => (x, c, 0d),
            2 => (0d, c, x),
            3 => (0d, x, c),
            4 => (x, 0d, c),
            _ => (c, 0d, x),
        };
        double m = value - c;
        return new(ToByte(r + m), ToByte(g + m), ToByte(b + m));
    }

    /// <summary>This colour with another opacity (0 to 1).</summary>
    public Rgba WithAlpha(double alpha) => this with { A = ToByte(alpha) };

    /// <summary>Mixes towards <paramref name="other"/> by <paramref name="t"/> (0 to 1).</summary>
    public Rgba Mix(Rgba other, double t) =>
        new((byte)(R + ((other.R - R) * t)), (byte)(G + ((other.G - G) * t)), (byte)(B + ((other.B - B) * t)), (byte)(A + ((other.A - A) * t)));

    /// <summary>The same colour for Skia.</summary>
    public SKColor ToSkColor() => new(R, G, B, A);

    private static byte ToByte(double v) => (byte)Math.Clamp(Math.Round(v * 255), 0, 255);
}
