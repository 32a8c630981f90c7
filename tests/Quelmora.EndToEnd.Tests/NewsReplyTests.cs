/*
 * Checks that the member site's news list reaches the news panel complete and in order. The app is
 * booted to the title to have a running host; the test then builds its own panel, fetches the list
 * with the app's web client and passes the text to UpdateNews. The panel's entries are compared
 * with the server's seed.
 */
using Quelmora.Engine.Automation;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.News;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Ui;

namespace Quelmora.EndToEnd.Tests;

public sealed class NewsReplyTests
{
    [Fact]
    public async Task The_member_sites_news_list_is_read_whole_by_the_news_panel()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        await app.BootToTitleAsync();
        var panel = InformationWindowView.Build(UiKit.Canvas(app.Host.Runtime, "NewsProbe"));

        // Fetched as the main menu fetches it: forced POST on an address without a query, so a GET.
        using var client = QSVWWWClient.create(Setting.newsURL, is_force_post: true);
        client.Start();
        await app.RunUntilAsync(client.IsDone, "the news request");
        Assert.Equal(ConnectStatus.LoadDone, client.status);
        panel.UpdateNews(client.text);

        var seed = app.Servers.Seed.News;
        Assert.Equal(seed.Select(n => n.Title), panel.news.Select(n => n.text));
        Assert.Equal(seed.Select(n => n.Type), panel.news.Select(n => n.iconNo));
        // The first entry must be on display without any input.
        Assert.Equal(seed[0].Title, new AppDriver(app.Host).ReadText("NewsProbe/InformationWindow/Message"));
        // Read once, so that all entries are measured against the same moment.
        var now = DateTime.UtcNow;
        foreach (var entry in panel.news)
        {
            Assert.StartsWith("https://" + app.Servers.MemberHost + "/news/", entry.linkURL, StringComparison.Ordinal);
            Assert.True(Setting.isWhiteURL(entry.linkURL), entry.linkURL);
            Assert.InRange(entry.date, now.AddDays(-30), now);
            Assert.True(entry.limitTime > now, $"{entry.text} ends {entry.limitTime:o}");
        }
    }
}
