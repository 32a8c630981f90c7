/*
 * Checks PngWriter and ImageDecoder against each other: what one encodes, the other has to decode
 * to identical RGBA bytes. Picture supplies repeatable test images, and the refusal tests damage
 * or replace encoded data to see which exception comes back. The asynchronous tests look at the
 * task itself, since the time at which it completes, faults or is cancelled is part of what
 * callers see.
 */
using System.Buffers.Binary;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class ImageCodecTests
{
    [Theory]
    [InlineData(1, 1, "noise")]
    [InlineData(7, 5, "noise")]
    [InlineData(64, 33, "gradient")]
    [InlineData(40, 40, "stripes")]
    [InlineData(300, 2, "noise")]
    public void Encoded_rgba_decodes_to_the_same_bytes_alpha_included(int width, int height, string pattern)
    {
        // Picture is seeded from the size, so a failing case fails again with the same pixels.
        var image = Picture(width, height, pattern);
        var decoded = ImageDecoder.Decode(PngWriter.Encode(image));
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(image.Rgba, decoded.Rgba);
    }

    [Fact]
    public void Save_creates_the_folder_and_writes_a_file_that_decodes_to_the_image()
    {
        // A folder of its own for each run, removed in the finally block even when an assertion
        // fails.
        var root = Directory.CreateTempSubdirectory("quelmora-png-");
        try
        {
            var image = Picture(9, 4, "noise");
            // Neither a nor b exists yet, so Save has to create both levels.
            string path = Path.Combine(root.FullName, "a", "b", "shot.png");
            PngWriter.Save(image, path);
            Assert.Equal(image.Rgba, ImageDecoder.Decode(File.ReadAllBytes(path)).Rgba);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(2, 2, 15)]
    [InlineData(2, 2, 17)]
    public void Encoding_refuses_images_without_pixels_or_with_a_wrong_buffer(int width, int height, int length)
    {
        // A 2 by 2 image needs exactly 2 * 2 * 4 = 16 bytes, so 15 and 17 are the nearest wrong
        // lengths on either side.
        Assert.Throws<ArgumentException>(() => PngWriter.Encode(new PixelImage(width, height, new byte[length])));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("text")]
    [InlineData("noise")]
    [InlineData("signature only")]
    [InlineData("cut short")]
    public void Bytes_that_are_not_a_picture_are_refused(string what)
    {
        var png = PngWriter.Encode(Picture(16, 16, "noise"));
        // The last case keeps a valid start and loses its second half, so the decoder has to
        // notice missing data and not just a bad signature. Every kind of bad input must surface
        // as InvalidDataException.
        byte[] data = what switch
        {
            "empty" => [],
            "text" => "this is not a picture"u8.ToArray(),
            "noise" => Picture(32, 8, "noise").Rgba,
            "signature only" => png[..8],
            _ => png[..(png.Length / 2)],
        };
        Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(data));
    }

    [Theory]
    [InlineData(100000, 1)]
    [InlineData(1, 100000)]
    [InlineData(ImageDecoder.MaxSide + 1, 16)]
    [InlineData(10000, 10000)]
    public void A_header_claiming_a_huge_size_is_refused_before_decoding(int width, int height)
    {
        // Starts from a valid one-pixel file so that only the claimed size is wrong.
        var data = PngWriter.Encode(Picture(1, 1, "noise"));
        // IHDR follows the 8-byte signature, the chunk length and the chunk type.
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(16), width);
        // The height is the four bytes after the width: 8 + 4 + 4 puts the width at 16 and the
        // height at 20. The chunk checksum is left as it was and no longer matches.
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(20), height);

        var ex = Assert.Throws<InvalidDataException>(() => ImageDecoder.Decode(data));
        // The claimed size must be in the message, which shows that the size caused the refusal
        // and not the stale checksum or the missing pixel data.
        Assert.Contains($"{width}×{height}", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_picture_at_the_size_limit_decodes()
    {
        // The largest allowed width is inclusive: MaxSide passes here, while MaxSide + 1 is
        // refused in the test above.
        var image = Picture(ImageDecoder.MaxSide, 1, "gradient");
        Assert.Equal(image.Rgba, ImageDecoder.Decode(PngWriter.Encode(image)).Rgba);
    }

    [Fact]
    public async Task DecodeAsync_returns_before_decoding_is_done_and_gives_the_same_pixels()
    {
        // Large enough that decoding takes tens of milliseconds on a pool thread.
        var image = Picture(2048, 2048, "noise");
        var data = PngWriter.Encode(image);

        var task = ImageDecoder.DecodeAsync(data);
        // Has to be read before the await, after which the task is complete in any case.
        bool doneOnReturn = task.IsCompleted;
        var decoded = await task;

        Assert.False(doneOnReturn, "decoding ran on the calling thread");
        Assert.Equal(image.Rgba, decoded.Rgba);
    }

    [Fact]
    public async Task DecodeAsync_faults_for_bad_bytes_instead_of_throwing_at_the_call()
    {
        // The call stands outside the assertion, so an exception thrown by the call itself, and
        // not through the task, fails the test here.
        var task = ImageDecoder.DecodeAsync("not a picture"u8.ToArray());
        await Assert.ThrowsAsync<InvalidDataException>(() => task);
        Assert.True(task.IsFaulted);
    }

    [Fact]
    public async Task DecodeAsync_with_a_cancelled_token_is_cancelled()
    {
        var data = PngWriter.Encode(Picture(4, 4, "noise"));
        // ThrowsAny also accepts derived types such as TaskCanceledException, which a cancelled
        // task raises when awaited.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => ImageDecoder.DecodeAsync(data, new CancellationToken(canceled: true)));
    }

    // Pictures whose alpha runs through 0 and 255 with colour left in transparent pixels (straight alpha).
    private static PixelImage Picture(int width, int height, string pattern)
    {
        var rgba = new byte[width * height * 4];
        // The seed depends on the size alone, so two noise pictures of equal size are identical.
        var random = new Random(width * 7919 + height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Rows run top to bottom without padding, four bytes to a pixel in the order red,
                // green, blue, alpha.
                int i = ((y * width) + x) * 4;
                switch (pattern)
                {
                    case "noise":
                        random.NextBytes(rgba.AsSpan(i, 4));
                        break;
                    case "gradient":
                        // Runs from 0 in the first column to 255 in the last; Math.Max prevents a
                        // division by zero when the picture is one pixel wide.
                        rgba[i] = (byte)(x * 255 / Math.Max(1, width - 1));
                        rgba[i + 1] = (byte)(y * 255 / Math.Max(1, height - 1));
                        rgba[i + 2] = (byte)(x ^ y);
                        // The cast keeps the low eight bits, so alpha climbs and wraps: x + y = 36
                        // gives 252 and 37 gives 259, stored as 3.
                        rgba[i + 3] = (byte)((x + y) * 7);
                        break;
                    default:
                        rgba[i] = (byte)(x % 3 == 0 ? 255 : 20);
                        rgba[i + 1] = 128;
                        rgba[i + 2] = (byte)(x * 5);
                        // Even columns are fully transparent yet keep their colour, so an encoder
                        // or decoder that premultiplies or clears such pixels is caught.
                        rgba[i + 3] = (byte)(x % 2 == 0 ? 0 : 255);
                        break;
                }
            }
        }
        return new PixelImage(width, height, rgba);
    }
}
