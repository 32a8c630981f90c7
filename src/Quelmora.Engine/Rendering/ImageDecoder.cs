using StbImageSharp;

namespace Quelmora.Engine.Rendering;

/// <summary>
/// Decodes PNG and JPEG bytes to RGBA images. Decoding is slow enough to drop frames (tens of
/// milliseconds for a photo), so frame code uses <see cref="DecodeAsync"/> and makes the
/// <see cref="Texture"/> from the result back on the frame thread.
/// </summary>
public static class ImageDecoder
{
    /// <summary>The largest width or height accepted; bigger pictures are refused before their pixels are allocated.</summary>
    public const int MaxSide = 16384;

    /// <summary>The largest pixel count accepted (a 256 MiB RGBA buffer).</summary>
    public const long MaxPixels = 64L * 1024 * 1024;

    /// <summary>Decodes a picture; throws <see cref="InvalidDataException"/> when the bytes are not one.</summary>
    public static PixelImage Decode(byte[] data) => Decode(data, MaxPixels);

    /// <summary>
    /// Decodes a picture of at most <paramref name="maxPixels"/> pixels (and never more than <see cref="MaxPixels"/>);
    /// a bigger one is refused from its header, before any pixel is allocated.
    /// </summary>
    public static PixelImage Decode(byte[] data, long maxPixels)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixels, 1);
        if (data.Length == 0)
            throw new InvalidDataException("The picture is empty.");

        CheckSize(data, Math.Min(maxPixels, MaxPixels));
        ImageResult result;
        try
        {
            result = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The picture could not be decoded: {ex.Message}", ex);
        }

        if (result?.Data is not { } rgba || result.Width < 1 || result.Height < 1
            || rgba.Length != (long)result.Width * result.Height * 4)
        {
            throw new InvalidDataException("The picture decoded to no pixels.");
        }
        return new PixelImage(result.Width, result.Height, rgba);
    }

    /// <summary>Decodes a picture held in a span (copied once; see <see cref="Decode(byte[])"/>).</summary>
    public static PixelImage Decode(ReadOnlySpan<byte> data) => Decode(data.ToArray());

    /// <summary>
    /// Decodes on the thread pool. The task faults with <see cref="InvalidDataException"/> for bad bytes and is
    /// cancelled when <paramref name="cancellationToken"/> fires before decoding starts.
    /// </summary>
    public static Task<PixelImage> DecodeAsync(byte[] data, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Task.Run(() => Decode(data), cancellationToken);
    }

    // Reads the header only, so a picture that claims a huge size costs nothing.
    private static void CheckSize(byte[] data, long maxPixels)
    {
        ImageInfo? info;
        try
        {
            using var stream = new MemoryStream(data, writable: false);
            info = ImageInfo.FromStream(stream);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new InvalidDataException($"The picture's header could not be read: {ex.Message}", ex);
        }

        if (info is not { } header)
            throw new InvalidDataException("The bytes are not a picture in a known format.");
        if (header.Width < 1 || header.Height < 1 || header.Width > MaxSide || header.Height > MaxSide
            || (long)header.Width * header.Height > maxPixels)
        {
            throw new InvalidDataException($"The picture's size {header.Width}×{header.Height} is out of range.");
        }
    }
}
