/*
 * Fetches the pictures of the store and of the member site and checks their size, their pixels,
 * their caching and which names exist. PngInspector decodes the PNG bytes, so a picture that is
 * not readable fails before its size is compared.
 */
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class PictureTests(ServersFixture fixture) : IClassFixture<ServersFixture>
{
    private TestServers S => fixture.Servers;

    [Theory]
    [InlineData("/KVRT/Data/cast/arven.png", 480, 480)]
    [InlineData("/KVRT/Data/cast/gard.png", 480, 480)]
    [InlineData("/KVRT/Data/mode/rank.png", 480, 240)]
    [InlineData("/KVRT/Data/result/win.png", 480, 240)]
    [InlineData("/KVRT/Data/result/lose.png", 480, 240)]
    public async Task Store_pictures_are_valid_png_drawn_at_twice_their_shown_size(string path, int width, int height)
    {
        var png = PngInspector.Decode(await S.Store.GetByteArrayAsync(path));

        Assert.Equal((width, height), (png.Width, png.Height));
        // Rgba holds four bytes for a pixel, so the indexes 3, 7, 11 and so on are the alpha
        // values, and none of them may be 0.
        Assert.True(png.Rgba.Where((_, i) => i % 4 == 3).All(a => a > 0), "opaque everywhere the picture shows");
    }

    [Theory]
    [InlineData("/img/news/0.png", 192, 192)]
    [InlineData("/img/news/2.png", 192, 192)]
    [InlineData("/img/sample/1.png", 360, 640)]
    public async Task Member_site_pictures_are_valid_png(string path, int width, int height)
    {
        var png = PngInspector.Decode(await S.Member.GetByteArrayAsync(path));

        Assert.Equal((width, height), (png.Width, png.Height));
    }

    [Fact]
    public async Task Each_cast_has_its_own_picture_and_a_name_always_gives_the_same_one()
    {
        byte[] arven = await S.Store.GetByteArrayAsync("/KVRT/Data/cast/arven.png");
        byte[] lira = await S.Store.GetByteArrayAsync("/KVRT/Data/cast/lira.png");
        // A second set of servers shows that a picture depends on its name and not on the instance
        // that serves it.
        await using var other = await TestServers.StartAsync();
        byte[] arvenElsewhere = await other.Store.GetByteArrayAsync("/KVRT/Data/cast/arven.png");

        // Comparing pixels and not files makes sure that the two pictures look different, not
        // merely that their encoding differs.
        Assert.NotEqual(PngInspector.Decode(arven).Rgba, PngInspector.Decode(lira).Rgba);
        Assert.Equal(arven, arvenElsewhere);
    }

    [Fact]
    public async Task Pictures_carry_an_entity_tag_and_answer_304_when_unchanged()
    {
        using var first = await S.Store.GetAsync("/KVRT/Data/mode/rank.png");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/KVRT/Data/mode/rank.png");
        // If-None-Match carries the tag just received, so an unchanged picture is answered with
        // 304 instead of being sent again.
        request.Headers.IfNoneMatch.Add(first.Headers.ETag!);

        using var second = await S.Store.SendAsync(request);

        Assert.Equal(System.Net.HttpStatusCode.NotModified, second.StatusCode);
    }

    /// <summary>
    /// rank.PNG differs from a served picture only in the case of its extension, so names are
    /// matched case-sensitively.
    /// </summary>
    [Theory]
    [InlineData("/KVRT/Data/cast/unlisted.png")]
    [InlineData("/KVRT/Data/mode/rank.PNG")]
    [InlineData("/img/news/9.png")]
    public async Task Pictures_no_document_names_are_not_found(string path)
    {
        var client = path.StartsWith("/img", StringComparison.Ordinal) ? S.Member : S.Store;

        using var reply = await client.GetAsync(path);

        Assert.Equal(404, (int)reply.StatusCode);
    }
}
