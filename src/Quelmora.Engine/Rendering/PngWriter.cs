using StbImageWriteSharp;

namespace Quelmora.Engine.Rendering;

/// <summary>Writes RGBA images as PNG files (8 bits per channel, with alpha) through stb_image_write.</summary>
public static class PngWriter
{
    /// <summary>Encodes <paramref name="image"/> and writes it to <paramref name="path"/>, creating its folder.</summary>
    public static void Save(PixelImage image, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var bytes = Encode(image);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Encodes <paramref name="image"/> as the bytes of a PNG file.</summary>
    public static byte[] Encode(PixelImage image)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(image.Rgba, nameof(image));
        if (image.Width < 1 || image.Height < 1)
            throw new ArgumentException("The image has no pixels.", nameof(image));
        if (image.Rgba.Length != (long)image.Width * image.Height * 4)
            throw new ArgumentException("The pixel buffer does not match the image size.", nameof(image));

        using var output = new MemoryStream();
        new ImageWriter().WritePng(image.Rgba, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }
}
