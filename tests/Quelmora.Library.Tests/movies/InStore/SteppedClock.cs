namespace Quelmora.Library.Tests.Movies.InStore;

/// <summary>A wall clock that stands still at a set time, in a time zone nine hours east of UTC.</summary>
internal sealed class SteppedClock(DateTimeOffset utcNow) : TimeProvider
{
    public static readonly TimeZoneInfo NineEast = TimeZoneInfo.CreateCustomTimeZone("Test+9", TimeSpan.FromHours(9), "Test+9", "Test+9");

    public DateTimeOffset UtcNow { get; set; } = utcNow;

    public long UnixSeconds => UtcNow.ToUnixTimeSeconds();

    public override DateTimeOffset GetUtcNow() => UtcNow;

    public override TimeZoneInfo LocalTimeZone => NineEast;
}
