/*
 * Checks how Texture gathers changed pixels into one dirty rectangle, gives its native handle back
 * through its owner, and rejects bad sizes or buffers.
 */
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void A_new_texture_is_dirty_whole_and_later_changes_gather_into_one_region_until_taken()
    {
        using var texture = new Texture(64, 32);
        Assert.Equal(new PixelRect(0, 0, 64, 32), texture.TakeDirty());
        Assert.Null(texture.TakeDirty());

        texture.MarkDirty(new PixelRect(10, 4, 5, 5));
        texture.MarkDirty(new PixelRect(30, 20, 2, 3));
        // The result is the bounding box of both marks: left 10, top 4, right 32 and bottom 23,
        // hence 22 by 19.
        Assert.Equal(new PixelRect(10, 4, 22, 19), texture.TakeDirty());
        Assert.Null(texture.TakeDirty());
    }

    /// <summary>
    /// The second Dispose must find the handle and owner already cleared, or the native texture
    /// would be released twice.
    /// </summary>
    [Fact]
    public void Disposing_releases_the_native_texture_once_through_its_owner()
    {
        var owner = new CountingOwner();
        var texture = new Texture(2, 2) { Owner = owner, Native = 42 };
        texture.Dispose();
        texture.Dispose();

        Assert.Equal(1, owner.Released);
        Assert.True(texture.IsDisposed);
        Assert.Equal((nint)0, texture.Native);
        Assert.Null(texture.Owner);
    }

    /// <summary>
    /// A 2 by 2 texture needs 16 bytes at four per pixel, so 15 is one short. The zero sizes pass
    /// no buffer, leaving the size as the only cause.
    /// </summary>
    [Theory]
    [InlineData(0, 4, null)]
    [InlineData(4, 0, null)]
    [InlineData(2, 2, 15)]
    public void Sizes_and_buffers_that_do_not_match_are_refused(int width, int height, int? bufferLength)
    {
        byte[]? rgba = bufferLength is { } n ? new byte[n] : null;
        Assert.ThrowsAny<ArgumentException>(() => new Texture(width, height, rgba));
    }

    private sealed class CountingOwner : ITextureOwner
    {
        public int Released { get; private set; }

        public void Release(Texture texture) => Released++;
    }
}
