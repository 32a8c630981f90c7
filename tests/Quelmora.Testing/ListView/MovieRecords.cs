/*
 * Derives every field of a movie record from its index alone, so the same index gives equal values
 * in separate objects and a test can predict what a list shows.
 */
using Quelmora.Library.Movies;

namespace Quelmora.Testing.ListView;

/// <summary>Movie records as the list reader makes them, ids from 1000, a match a quarter of an hour apart, newest first.</summary>
public static class MovieRecords
{
    /// <summary>2026-12-24 09:30:00 UTC.</summary>
    public const long FirstMade = 1_798_104_600;

    private static readonly string[] Casts = ["アルヴィナ", "ゼクト", "ミレイユ", "グラハム", "リン", "オルディス"];
    private static readonly string[] Players = ["ミナト", "ソラ", "KAITO", "ユウ", "はるか", "Rex", "つばさ", "ナギ"];

    /// <summary>
    /// The index must not be negative, because the remainders select array elements. For i = 7 the
    /// id is 1007, the cast is entry 1, and the size is 157 MiB.
    /// </summary>
    public static MovieFileData Movie(int i)
    {
        var data = new MovieFileData
        {
            id = 1000 + i,
            fileName = $"replay_{i:D5}.mp4",
            URL = $"http://127.0.0.1:8081/movie/replay_{i:D5}.mp4",
            castImageURL0 = $"http://127.0.0.1:8081/cast/{i % Casts.Length}/0.png",
            castImageURL1 = $"http://127.0.0.1:8081/cast/{i % Casts.Length}/1.png",
            gameModeImageURL = $"http://127.0.0.1:8081/mode/{i % 3}.png",
            makeDateTime = FirstMade - (i * 900L),
            limitDateTime = FirstMade - (i * 900L) + (14 * 86400L),
            fileSize = 150L * 1048576 + (i * 1048576L),
            cast = Casts[i % Casts.Length],
            stage = "ランクマッチ",
            teamPlayerData = [.. Players.Select((p, k) => new MovieFileData.TeampPlayerData
            {
                playerName = k == 0 ? p : p + (i % 10).ToString(System.Globalization.CultureInfo.InvariantCulture),
                castName = Casts[(i + k) % Casts.Length],
                castImageURL = string.Empty,
            })],
        };
        // Player 0 keeps a bare name and has the record's own cast; the others get the last digit
        // of i, so their names repeat every ten records.
        return data;
    }

    public static List<MovieFileData> Movies(int count) => [.. Enumerable.Range(0, count).Select(Movie)];
}
