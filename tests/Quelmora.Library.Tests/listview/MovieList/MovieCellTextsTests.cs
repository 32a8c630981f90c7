using Quelmora.Library.ListView.MovieList;
using Quelmora.Testing.ListView;

namespace Quelmora.Library.Tests.ListView.MovieList;

public sealed class MovieCellTextsTests
{
    [Fact]
    public void A_record_seen_again_gets_the_same_strings()
    {
        var texts = new MovieCellTexts();
        var movie = MovieRecords.Movie(3);

        var first = texts.For(movie);
        var again = texts.For(movie);

        Assert.Same(first.Date, again.Date);
        Assert.Same(first.Players, again.Players);
        Assert.Equal(FileSelectorTableViewCell.FileDateString(movie), first.Date);
        Assert.Equal(FileSelectorTableViewCell.PlayerLines(movie), first.Players);
    }

    [Theory]
    [InlineData("cast")]
    [InlineData("size")]
    [InlineData("date")]
    [InlineData("players")]
    public void A_changed_field_gives_its_new_text(string field)
    {
        var texts = new MovieCellTexts();
        var movie = MovieRecords.Movie(3);
        var before = texts.For(movie);
        var other = MovieRecords.Movie(8);

        switch (field)
        {
            case "cast":
                movie.cast = "ほかのキャスト";
                break;
            case "size":
                movie.fileSize = 1048576L * 7;
                break;
            case "date":
                movie.makeDateTime += 86400;
                break;
            case "players":
                movie.teamPlayerData = other.teamPlayerData;
                break;
        }
        var after = texts.For(movie);

        Assert.NotEqual(before, after);
        Assert.Equal(new MovieCellTexts().For(movie), after);
    }

    [Theory]
    [InlineData(0L, "00:00")]
    [InlineData(75L, "01:15")]
    [InlineData(5999L, "99:59")]
    [InlineData(6000L, "99:99")]
    [InlineData(99_999L, "99:99")]
    public void Rest_times_are_kept_by_their_value(long seconds, string expected)
    {
        var texts = new MovieCellTexts();

        Assert.Equal(expected, texts.RestTime(seconds));
        Assert.Same(texts.RestTime(seconds), texts.RestTime(seconds));
    }
}
