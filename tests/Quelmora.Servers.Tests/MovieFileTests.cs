/*
 * Checks how the store serves movie files: whole, by byte range, under a condition on the entity
 * tag, and by HEAD. The tests only read, so they can share the servers of one fixture. Names and
 * sizes come from TestSeed, and the range tests compare a part with the same stretch of a full or
 * wider download. That comparison holds only if a movie has the same bytes on every request, which
 * one of the tests checks by itself.
 */
using System.Net;
using System.Net.Http.Headers;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class MovieFileTests(ServersFixture fixture) : IClassFixture<ServersFixture>
{
    private const string Small = "/KVRT/" + TestSeed.SmallMovie;
    private const string Huge = "/KVRT/" + TestSeed.HugeMovie;

    private TestServers S => fixture.Servers;

    [Fact]
    public async Task Full_get_answers_200_with_length_entity_tag_and_range_support()
    {
        using var reply = await S.Store.GetAsync(Small);
        byte[] body = await reply.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal(TestSeed.SmallSize, body.Length);
        Assert.Equal(TestSeed.SmallSize, reply.Content.Headers.ContentLength);
        Assert.Equal("video/mp4", reply.Content.Headers.ContentType?.MediaType);
        Assert.Contains("bytes", reply.Headers.AcceptRanges);
        Assert.NotNull(reply.Headers.ETag);
        // If-Match compares tags strongly, so a weak tag would never match and a download could
        // not be resumed with it.
        Assert.False(reply.Headers.ETag!.IsWeak);
    }

    /// <summary>
    /// The cases imply a movie of 300000 bytes: "299990-" leaves 10 bytes. "-50" asks for the last
    /// 50 and so starts at 299950, and "299000-999999" is cut at the end of the file, which leaves
    /// 1000.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-99", 0, 100)]
    [InlineData("bytes=1000-1999", 1000, 1000)]
    [InlineData("bytes=299990-", 299990, 10)]
    [InlineData("bytes=-50", 299950, 50)]
    [InlineData("bytes=299000-999999", 299000, 1000)]
    public async Task Range_requests_answer_206_with_exactly_those_bytes(string range, long from, int length)
    {
        byte[] full = await S.Store.GetByteArrayAsync(Small);
        using var request = new HttpRequestMessage(HttpMethod.Get, Small);
        // Sends the text of the case as it stands instead of building it from a typed header.
        request.Headers.TryAddWithoutValidation("Range", range);

        using var reply = await S.Store.SendAsync(request);
        byte[] part = await reply.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.PartialContent, reply.StatusCode);
        // The end in Content-Range is inclusive, hence the minus one: from 0 with length 100 gives
        // 0-99.
        Assert.Equal(new ContentRangeHeaderValue(from, from + length - 1, TestSeed.SmallSize), reply.Content.Headers.ContentRange);
        Assert.Equal(full.AsSpan((int)from, length).ToArray(), part);
    }

    [Fact]
    public async Task Range_past_the_end_answers_416_with_the_size()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Small);
        // The last valid offset is the size minus one, so the size itself is the lowest start that
        // must be refused.
        request.Headers.Range = new RangeHeaderValue(TestSeed.SmallSize, null);

        using var reply = await S.Store.SendAsync(request);

        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, reply.StatusCode);
        // A 416 reply puts an asterisk where the range would be and still tells the client the
        // real size.
        Assert.Equal("bytes */" + TestSeed.SmallSize, reply.Content.Headers.ContentRange?.ToString());
    }

    [Fact]
    public async Task Resuming_with_the_current_entity_tag_works_and_another_tag_answers_412()
    {
        // Returns as soon as the headers are in, since only the entity tag is needed here and not
        // the body.
        using var first = await S.Store.GetAsync(Small, HttpCompletionOption.ResponseHeadersRead);
        var tag = first.Headers.ETag!;

        using var resume = new HttpRequestMessage(HttpMethod.Get, Small);
        resume.Headers.Range = new RangeHeaderValue(1000, null);
        resume.Headers.IfMatch.Add(tag);
        using var resumed = await S.Store.SendAsync(resume);

        using var stale = new HttpRequestMessage(HttpMethod.Get, Small);
        stale.Headers.Range = new RangeHeaderValue(1000, null);
        // A tag that does not match must give 412 and no bytes; otherwise a client could append a
        // part of one file to the start of another.
        stale.Headers.IfMatch.Add(new EntityTagHeaderValue("\"v-other\""));
        using var refused = await S.Store.SendAsync(stale);

        Assert.Equal(HttpStatusCode.PartialContent, resumed.StatusCode);
        Assert.Equal(TestSeed.SmallSize - 1000, (await resumed.Content.ReadAsByteArrayAsync()).Length);
        Assert.Equal(HttpStatusCode.PreconditionFailed, refused.StatusCode);
    }

    [Fact]
    public async Task Bytes_are_the_same_on_every_request_and_differ_between_movies()
    {
        byte[] a = await S.Store.GetByteArrayAsync(Small);
        byte[] b = await S.Store.GetByteArrayAsync(Small);
        byte[] other = await S.Store.GetByteArrayAsync("/KVRT/other/dir/QW_101_001.mp4");

        Assert.Equal(a, b);
        Assert.NotEqual(a.AsSpan(0, 1024).ToArray(), other.AsSpan(0, 1024).ToArray());
        // A byte has 256 possible values, and more than 200 of them must occur, so neither a
        // constant fill nor a short repeating pattern would pass.
        Assert.True(a.Distinct().Count() > 200, "sample bytes are spread, not a constant fill");
    }

    [Fact]
    public async Task A_huge_movie_is_served_by_range_without_being_stored()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Huge);
        request.Headers.Range = new RangeHeaderValue(TestSeed.HugeSize - 16, null);
        using var end = await S.Store.SendAsync(request);
        byte[] tail = await end.Content.ReadAsByteArrayAsync();

        using var again = new HttpRequestMessage(HttpMethod.Get, Huge);
        // Asks for the last 32 bytes, whose second half covers the same offsets as the 16 bytes
        // fetched above. Equal halves show that a byte depends on its place in the file and not on
        // where the request starts.
        again.Headers.Range = new RangeHeaderValue(TestSeed.HugeSize - 32, TestSeed.HugeSize - 1);
        using var wider = await S.Store.SendAsync(again);
        byte[] wide = await wider.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.PartialContent, end.StatusCode);
        Assert.Equal(16, tail.Length);
        Assert.Equal(wide.AsSpan(16).ToArray(), tail);
        // The search runs after both downloads, so a movie written to the folder while serving
        // them would be found.
        Assert.DoesNotContain(Directory.EnumerateFiles(S.Folder, "*", SearchOption.AllDirectories), f => f.EndsWith(".mp4", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Head_gives_the_headers_without_a_body()
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, Small);
        using var reply = await S.Store.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Content-Length names the size that a GET would deliver, although the body of this reply
        // is empty.
        Assert.Equal(TestSeed.SmallSize, reply.Content.Headers.ContentLength);
        Assert.NotNull(reply.Headers.ETag);
        Assert.Empty(await reply.Content.ReadAsByteArrayAsync());
    }
}
