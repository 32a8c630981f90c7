using System.Globalization;
using System.Runtime.CompilerServices;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Device;
using Quelmora.Library.Movies;

namespace Quelmora.Library.ListView.MovieList;

/// <summary>
/// The texts of each movie record as its cell shows them, made once per record and shared by every cell of one list,
/// so a row scrolled back into view binds without building its strings again. A text is made again when the
/// fields it comes from change (the players compare by their array). Rest times are kept by their value.
/// </summary>
public sealed class MovieCellTexts
{
    private readonly ConditionalWeakTable<MovieFileData, Entry> _entries = [];

    // At most one text per whole second up to the cap, so this stays small.
    private readonly Dictionary<long, string> _restTimes = [];

    /// <summary>The rest time "mm:ss" of <paramref name="restSeconds"/> whole seconds (99:99 from the cap on).</summary>
    public string RestTime(long restSeconds)
    {
        long key = Math.Clamp(restSeconds, 0, FileSelectorTableViewCell.RestSecondsCap);
        if (!_restTimes.TryGetValue(key, out var text))
        {
            text = FileSelectorTableViewCell.RestTimeText(key);
            _restTimes.Add(key, text);
        }
        return text;
    }

    /// <summary>The date line, cast, players and size of <paramref name="data"/>.</summary>
    public (string Date, string Cast, string Players, string Size) For(MovieFileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var zone = TimeZoneInfo.Local;
        if (_entries.TryGetValue(data, out var entry) && entry.Matches(data, zone))
            return (entry.Date, entry.Cast, entry.Players, entry.Size);
        entry = new Entry(data, zone);
        _entries.AddOrUpdate(data, entry);
        return (entry.Date, entry.Cast, entry.Players, entry.Size);
    }

    private sealed class Entry
    {
        private readonly long _make;
        private readonly long _limit;
        private readonly string _castSource;
        private readonly MovieFileData.TeampPlayerData[]? _players;
        private readonly long _fileSize;
        private readonly TimeZoneInfo _zone;

        public Entry(MovieFileData data, TimeZoneInfo zone)
        {
            _make = data.makeDateTime;
            _limit = data.limitDateTime;
            _castSource = data.cast;
            _players = data.teamPlayerData;
            _fileSize = data.fileSize;
            _zone = zone;
            Date = FileSelectorTableViewCell.FileDateString(data, zone);
            Cast = OutsideText.Cut(data.cast, FileSelectorTableViewCell.NameLength);
            Players = FileSelectorTableViewCell.PlayerLines(data);
            Size = Tool.BytesToMBytes(data.fileSize).ToString(CultureInfo.InvariantCulture) + "MB";
        }

        public string Date { get; }
        public string Cast { get; }
        public string Players { get; }
        public string Size { get; }

        public bool Matches(MovieFileData data, TimeZoneInfo zone) =>
            data.makeDateTime == _make && data.limitDateTime == _limit && ReferenceEquals(data.cast, _castSource)
            && ReferenceEquals(data.teamPlayerData, _players) && data.fileSize == _fileSize && ReferenceEquals(zone, _zone);
    }
}
