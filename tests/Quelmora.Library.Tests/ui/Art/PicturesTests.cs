/*
 * Checks the application's drawn icons and the canvas that shapes are drawn on. The picture tests
 * load textures by name from a registry filled in the constructor and inspect their raw RGBA bytes
 * for size, clear corners, smooth edges, colour and uniqueness. The canvas tests fill shapes on a
 * small ArtCanvas and sample coverage with AlphaAt or bytes with ToRgba.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Library.Ui.Art;

namespace Quelmora.Library.Tests.Ui.Art;

public sealed class PicturesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case registers and
    /// disposes its own registry.
    /// </summary>
    private readonly ResourceRegistry _resources = new();

    public PicturesTests() => Pictures.Register(_resources);

    public void Dispose() => _resources.Dispose();

    /// <summary>
    /// Also serves as the full list of names that Pictures.Names must match, so a picture added
    /// there needs a row here.
    /// </summary>
    public static TheoryData<string, int> Sizes => new()
    {
        { "icon/news/0", 240 }, { "icon/news/1", 240 }, { "icon/news/2", 240 }, { "icon/news/3", 240 }, { "icon/news/other", 240 },
        { "icon/menu/melvex", 288 }, { "icon/menu/moviedownload", 288 }, { "icon/menu/setting", 288 }, { "icon/menu/etc", 288 },
    };

    /// <summary>
    /// Pixels are stored row by row, four bytes each, with alpha last: x = 2, y = 1 at width 240
    /// reads byte (240 + 2) * 4 + 3 = 971.
    /// </summary>
    private static int Alpha(Texture t, int x, int y) => t.Pixels[((y * t.Width) + x) * 4 + 3];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Each_picture_is_drawn_at_twice_its_shown_size_with_a_clear_border_and_a_solid_body(string name, int size)
    {
        var texture = _resources.LoadPicture(name);

        Assert.NotNull(texture);
        Assert.Equal(name, texture.Name);
        Assert.Equal((size, size), (texture.Width, texture.Height));
        Assert.Equal(0, Alpha(texture, 0, 0));
        Assert.Equal(0, Alpha(texture, size - 1, size - 1));
        int opaque = 0, partial = 0;
        for (int i = 3; i < texture.Pixels.Length; i += 4)
        {
            if (texture.Pixels[i] == 255)
                opaque++;
            else if (texture.Pixels[i] > 0)
                partial++;
        }
        // The body must exceed a twentieth of the area, 2880 of 57600 pixels at size 240, and
        // partly covered pixels must outnumber one side's length.
        Assert.True(opaque > size * size / 20, $"{name}: only {opaque} opaque pixels");
        Assert.True(partial > size, $"{name}: {partial} edge pixels, so its edges are not smoothed");
    }

    [Fact]
    public void The_registered_names_are_the_documented_ones_and_each_picture_differs_from_the_others()
    {
        Assert.Equal(Sizes.Select(row => (string)row[0]).Order(StringComparer.Ordinal), Pictures.Names.Order(StringComparer.Ordinal));
        // Hashing reduces each picture to a short string, so a repeated picture shows up as a
        // lower distinct count.
        var pixels = Pictures.Names.Select(n => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(_resources.LoadPicture(n)!.Pixels))).ToArray();
        Assert.Equal(pixels.Length, pixels.Distinct().Count());
    }

    /// <summary>
    /// Types 0 and 3 have icons of their own; 4 and -1 lie just outside the range on either side
    /// and fall back to the general one.
    /// </summary>
    [Theory]
    [InlineData(0, "icon/news/0")]
    [InlineData(3, "icon/news/3")]
    [InlineData(4, "icon/news/other")]
    [InlineData(-1, "icon/news/other")]
    public void A_news_type_names_its_icon_or_the_general_one(int type, string name) => Assert.Equal(name, Pictures.NewsIcon(type));

    /// <summary>
    /// Tinting multiplies colours, so only white takes on the image colour unchanged. Fully clear
    /// pixels are exempt because their colour is not seen.
    /// </summary>
    [Theory]
    [InlineData("icon/menu/melvex")]
    [InlineData("icon/menu/moviedownload")]
    [InlineData("icon/menu/setting")]
    [InlineData("icon/menu/etc")]
    public void Menu_icons_are_white_wherever_they_are_drawn_so_the_image_colour_tints_them(string name)
    {
        var texture = _resources.LoadPicture(name)!;

        for (int i = 0; i < texture.Pixels.Length; i += 4)
        {
            if (texture.Pixels[i + 3] > 0)
                Assert.True(texture.Pixels[i] == 255 && texture.Pixels[i + 1] == 255 && texture.Pixels[i + 2] == 255, $"{name}: pixel {i / 4} is not white");
        }
    }

    [Fact]
    public void A_filled_disc_is_solid_inside_clear_outside_and_smooth_across_its_edge()
    {
        var canvas = new ArtCanvas(40, 40);
        canvas.Fill(new CircleShape(20, 20, 10), Color.White);

        // The disc reaches 10 from its centre, and (2, 2) lies about 25 away, well outside.
        Assert.Equal(1f, canvas.AlphaAt(20, 20), 3);
        Assert.Equal(0f, canvas.AlphaAt(2, 2), 3);
        // Pixel 29 straddles the outline at x = 30: half covered.
        Assert.InRange(canvas.AlphaAt(29, 19), 0.3f, 0.8f);
    }

    [Fact]
    public void Clear_pixels_next_to_a_shape_take_its_colour_so_filtering_does_not_darken_the_edge()
    {
        var canvas = new ArtCanvas(40, 40);
        canvas.Fill(new BoxShape(10, 10, 30, 30), Color.FromHex("#d9534f"));

        var rgba = canvas.ToRgba();
        // Pixel (32, 20) lies just right of the box, whose edge is at x = 30. It must have zero
        // alpha yet carry the box's colour, because filtering blends the colours of neighbouring
        // pixels.
        int at = ((20 * 40) + 32) * 4;

        Assert.Equal(0, rgba[at + 3]);
        Assert.Equal((0xd9, 0x53, 0x4f), (rgba[at], rgba[at + 1], rgba[at + 2]));
    }

    [Fact]
    public void Shapes_drawn_later_cover_earlier_ones_and_cut_shapes_leave_their_hole_clear()
    {
        var canvas = new ArtCanvas(60, 60);
        // Leaves a ring between radii 10 and 25: (30, 30) falls in the hole, and (30, 45), 15 from
        // the centre, on the solid part.
        canvas.Fill(new CutShape(new CircleShape(30, 30, 25), new CircleShape(30, 30, 10)), Color.White);
        canvas.Fill(PolygonShape.Bar(30, 10, 20, 8, 0), Color.Black);

        var rgba = canvas.ToRgba();
        Assert.Equal(0f, canvas.AlphaAt(30, 30), 3);
        Assert.Equal(1f, canvas.AlphaAt(30, 45), 3);
        // Pixel (30, 10) is 20 from the centre, so the white ring covers it first; red 0 with
        // alpha 255 shows that the later black bar won.
        int bar = ((10 * 60) + 30) * 4;
        Assert.Equal((0, 255), (rgba[bar], rgba[bar + 3]));
    }
}
