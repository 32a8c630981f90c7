/*
 * Builds a compact in-memory seed whose constants let tests name the same cards, codes and movies
 * that the seed contains. Create assembles the whole graph through the Member, Card and Movie
 * helpers, which fill in shared values, and adjusts single records with "with" expressions.
 * Records refer to each other by plain values: a card names its owner's id, and a movie names its
 * card's number, so both sides must be changed together.
 */
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Tests.Support;

/// <summary>A small seed with one member per login code and a few movies, including a 5 GiB one that is only ever computed.</summary>
internal static class TestSeed
{
    public const string Password = "pass-word";
    /// <summary>
    /// Contains characters that form and URL encoding treat specially, plus a space and a non-ASCII
    /// letter, so a password encoded or decoded wrongly no longer matches.
    /// </summary>
    public const string SpecialPassword = "a&b=c %+ü/?#";
    public const uint PlayedCard = 100;
    public const uint SecondPlayedCard = 101;
    public const uint UnplayedCard = 102;
    /// <summary>
    /// This card has no owner in the seed, unlike OtherMembersCard, which already belongs to
    /// "other".
    /// </summary>
    public const uint FreeCard = 103;
    public const uint NeverActivatedCard = 104;
    public const uint OtherMembersCard = 105;
    public const string PlayedCardKey = "key-100";
    public const string FreeCardCode = "FREE0000000000000103";
    public const string NeverActivatedCode = "NOPLAY00000000000104";
    public const string OtherMembersCode = "OTHER000000000000105";
    public const string OwnCardCode = "OWN00000000000000100";
    public const long SmallSize = 300_000;
    /// <summary>
    /// 5,368,709,120 bytes, above the largest uint (4,294,967,295), so a size squeezed into 32 bits
    /// shows up. The L suffix makes the multiplication run in long.
    /// </summary>
    public const long HugeSize = 5L * 1024 * 1024 * 1024;
    public const string SmallMovie = "movie/QW_100_001.mp4";
    public const string HugeMovie = "movie/QW_100_huge.mp4";

    /// <summary>
    /// Each call builds new objects, and many times are given relative to now. Member "nocard" owns
    /// no card on purpose of its id, while "cards" owns two.
    /// </summary>
    public static ServerSeed Create() => new()
    {
        Store = new SeedStore { Ping = 0, ListIndex = 2 },
        Members =
        [
            Member("cards", MemberState.Active),
            Member("nocard", MemberState.Active),
            Member("unplayed", MemberState.Active),
            Member("unregistered", MemberState.AppUnregistered),
            Member("locked", MemberState.Locked),
            Member("suspended", MemberState.Suspended),
            Member("withdrawn", MemberState.Withdrawn),
            Member("failing", MemberState.Error),
            new SeedMember { Id = "special", Password = SpecialPassword },
            new SeedMember { Id = "other", Password = Password },
        ],
        Cards =
        [
            Card(PlayedCard, "cards", "ソラ", OwnCardCode, PlayedCardKey),
            Card(SecondPlayedCard, "cards", "<b>ツバサ</b>", "SECOND00000000000101", "key-101"),
            Card(UnplayedCard, "unplayed", "ミナト", "UNPLAYED000000000102", "key-102") with { Played = false },
            Card(FreeCard, null, "ハルカ", FreeCardCode, "key-103"),
            Card(NeverActivatedCard, null, "レン", NeverActivatedCode, "key-104") with { Activated = false, Played = false },
            Card(OtherMembersCard, "other", "ユイ", OtherMembersCode, "key-105"),
            Card(106, "special", "アオイ", "SPECIAL0000000000106", "key-106"),
        ],
        AccessCodes = [new SeedAccessCode { Code = "FIXED000000000000000", Result = 0 }],
        Movies =
        [
            Movie("QW_100_001.mp4", PlayedCard, SmallSize, 0),
            Movie("QW_100_huge.mp4", PlayedCard, HugeSize, 1),
            Movie("QW_101_001.mp4", SecondPlayedCard, 123_456, 2) with { Path = "other/dir/QW_101_001.mp4" },
        ],
        News =
        [
            new SeedNews { Type = 0, Start = SeedTime.FromNow(TimeSpan.Zero), End = SeedTime.FromNow(TimeSpan.FromDays(7)), Title = "リリースのお知らせ", Link = "{member}/news/1.html", Body = "一行目\n二行目" },
            new SeedNews { Type = 2, Start = SeedTime.At(1614888000), End = SeedTime.At(1614974400), Title = "メンテナンス", Link = "https://info1.localhost:8443/x" },
        ],
        GuestMovies = [new SeedGuestMovie { FileName = "sample.mp4", Title = "サンプル", Description = "説明", Size = 50_000 }],
    };

    /// <summary>
    /// These members share Password, so a test can vary the state alone.
    /// </summary>
    private static SeedMember Member(string id, MemberState state) => new() { Id = id, Password = Password, State = state };

    /// <summary>
    /// A null owner leaves the card unowned.
    /// </summary>
    private static SeedCard Card(uint id, string? owner, string name, string code, string key) =>
        new() { Id = id, Owner = owner, Name = name, AccessCode = code, AccessKey = key };

    /// <summary>
    /// The index staggers the times and alternates the winner: index 0 was made one hour ago and
    /// played two hours ago with WinTeam 0, index 1 two and three hours ago with WinTeam 1.
    /// </summary>
    private static SeedMovie Movie(string name, uint card, long size, int index) => new()
    {
        FileName = name,
        Card = card,
        Made = SeedTime.FromNow(TimeSpan.FromHours(-index - 1)),
        Played = SeedTime.FromNow(TimeSpan.FromHours(-index - 2)),
        Limit = SeedTime.FromNow(TimeSpan.FromDays(7)),
        Size = size,
        WinTeam = index % 2,
        Mode = "ランクマッチ",
        Cast = "アルヴェン",
        CastPictures = ["cast/arven.png", "cast/lira.png"],
        ModePicture = "mode/rank.png",
        Players = [.. Enumerable.Range(0, 8).Select(i => new SeedPlayer { Name = $"プレイヤー{i}", Cast = "リラ", Picture = i % 2 == 0 ? "cast/lira.png" : "cast/gard.png" })],
    };
}
