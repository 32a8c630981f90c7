/*
 * Checks that a download request with a bad address or destination is refused at once. Request
 * must return the Refused value in place of an id, and the tests then look for side effects: no
 * entry in the state list, no request at the server, and no file or folder left on disk.
 */
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Testing.Net;

namespace Quelmora.Device.Desktop.Tests.Downloads;

public sealed class DownloadRefusalTests
{
    /// <summary>
    /// A valid scheme is not enough: a comma or a line break in the address is refused too. On
    /// Unix, .NET reads "/m.mp4" as an absolute file address, so a check for an absolute address
    /// alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/m.mp4")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData("/m.mp4")]
    [InlineData("http://127.0.0.1/a,b.mp4")]
    [InlineData("http://127.0.0.1/m.mp4\nx")]
    public async Task A_url_that_is_not_plain_http_or_https_is_refused(string url)
    {
        await using var f = new DownloadFixture();

        Assert.Equal(MovieDownloadService.Refused, f.Request(url, f.Destination("m.mp4")));
        Assert.Equal(string.Empty, f.Service.QueryAllDownloadState());
        // The missing folder shows that the address is judged before any folder is made for the
        // destination.
        Assert.False(Directory.Exists(Path.Combine(f.DeviceRoot, "Movies")));
    }

    /// <summary>
    /// "{root}x" begins with the text of the root but is a different folder, so a plain prefix
    /// comparison would accept it. A ".." is refused even where the path stays inside the root, as
    /// in "QuelmoraWars/../x.mp4". The ".part" ending belongs to unfinished downloads.
    /// </summary>
    [Theory]
    [InlineData("../x")]
    [InlineData("x.mp4")]
    [InlineData("{root}/Movies/QuelmoraWars/../../../outside.mp4")]
    [InlineData("{root}/Movies/QuelmoraWars/../x.mp4")]
    [InlineData("{root}/Movies/./QuelmoraWars/x.mp4")]
    [InlineData("{folder}/elsewhere/x.mp4")]
    [InlineData("{root}x/Movies/x.mp4")]
    [InlineData("{root}")]
    [InlineData("{root}/")]
    [InlineData("{root}/Movies/QuelmoraWars/")]
    [InlineData("{root}/Movies/QuelmoraWars/x.mp4.part")]
    [InlineData("{root}/Movies/QuelmoraWars/a,b.mp4")]
    public async Task A_destination_outside_the_storage_roots_or_without_a_plain_name_is_refused(string template)
    {
        await using var f = new DownloadFixture();
        // The file is really served, so the refusal can only come from the destination.
        f.Server.Serve("/m.mp4", 1000);
        string destination = template.Replace("{root}", f.DeviceRoot, StringComparison.Ordinal)
            .Replace("{folder}", f.Folder, StringComparison.Ordinal);

        Assert.Equal(MovieDownloadService.Refused, f.Request(f.Server.UrlFor("/m.mp4"), destination));
        Assert.Empty(f.Server.Requests);
        Assert.Equal(string.Empty, f.Service.QueryAllDownloadState());
        // Three steps up from storage0/Movies/QuelmoraWars lead to the fixture's folder, where
        // this file would have landed.
        Assert.False(File.Exists(Path.Combine(f.Folder, "outside.mp4")));
        Assert.False(Directory.Exists(Path.Combine(f.Folder, "elsewhere")));
    }

    [Theory]
    [InlineData("file in the way")]
    [InlineData("folder as destination")]
    [InlineData("linked folder")]
    public async Task A_destination_that_cannot_be_written_is_refused(string obstacle)
    {
        await using var f = new DownloadFixture();
        f.Server.Serve("/m.mp4", 1000);
        string movies = Directory.CreateDirectory(Path.Combine(f.DeviceRoot, "Movies")).FullName;
        string outside = Directory.CreateDirectory(Path.Combine(f.Folder, "outside")).FullName;
        // Each obstacle lies on the path to the destination: a file where a folder is needed, a
        // folder where the file should go, or a link that leads out of the storage root.
        switch (obstacle)
        {
            case "file in the way":
                File.WriteAllText(Path.Combine(movies, "QuelmoraWars"), "not a folder");
                break;
            case "folder as destination":
                Directory.CreateDirectory(Path.Combine(movies, "QuelmoraWars", "m.mp4"));
                break;
            case "linked folder":
                Directory.CreateSymbolicLink(Path.Combine(movies, "QuelmoraWars"), outside);
                break;
        }

        Assert.Equal(MovieDownloadService.Refused, f.Request(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4")));
        Assert.Empty(f.Server.Requests);
        // Still empty, so nothing was written through the link.
        Assert.Empty(Directory.GetFileSystemEntries(outside));
    }

    [Fact]
    public async Task A_missing_storage_root_is_refused()
    {
        await using var f = new DownloadFixture();
        // The fixture created this root, so it is removed again here. The service must not bring
        // it back, although it makes missing folders below a root that exists.
        Directory.Delete(f.CardRoot);

        Assert.Equal(MovieDownloadService.Refused, f.Request(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4", card: true)));
        Assert.False(Directory.Exists(f.CardRoot));
    }
}
