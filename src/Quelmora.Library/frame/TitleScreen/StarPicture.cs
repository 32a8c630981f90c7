using Quelmora.Engine.Rendering;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// The picture every star of the title's sky is drawn with: a white disc with a soft rim, tinted by the star's
/// colour. All stars share it, so the whole field is one batch of small quads.
/// </summary>
internal static class StarPicture
{
    private const int Size = 32;

    /// <summary>Width of the rim, in picture pixels, over which the disc fades out.</summary>
    private const float Rim = 3f;

    public static Texture Make()
    {
        var pixels = new byte[Size * Size * 4];
        float centre = Size / 2f, radius = (Size / 2f) - 0.5f;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - centre, dy = y + 0.5f - centre;
                float distance = MathF.Sqrt((dx * dx) + (dy * dy));
                float coverage = Math.Clamp((radius - distance) / Rim + 0.5f, 0, 1);
                int at = ((y * Size) + x) * 4;
                pixels[at] = 255;
                pixels[at + 1] = 255;
                pixels[at + 2] = 255;
                pixels[at + 3] = (byte)MathF.Round(coverage * 255);
            }
        }
        return new Texture(Size, Size, pixels, "title star");
    }
}
