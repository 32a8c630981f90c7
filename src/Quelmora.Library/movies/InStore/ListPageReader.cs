using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Quelmora.Library.Movies.InStore;

/// <summary>
/// Reads a list page's JSON into <see cref="ListPage"/> in one forward pass, keeping only the members the list
/// reader uses and joining their addresses onto the given roots. Pure and thread-free, so a large page can be
/// read off the frame thread.
/// </summary>
internal sealed partial class ListPageReader
{
    private readonly string _movieRoot;
    private readonly string _iconRoot;
    private readonly TextPool _pool = new();
    private readonly char[] _scratch = new char[JsonField.ScratchChars];
    // Rented: the page hands them back once it has been applied.
    private ListPageEntry[] _entries = [];
    private ListPagePlayer[] _players = [];
    private int _count;

    private ListPageReader(string movieRoot, string iconRoot)
    {
        _movieRoot = movieRoot;
        _iconRoot = iconRoot;
    }

    /// <summary>The page, or null when the text is not JSON or has no object "root" holding an array "FileData".</summary>
    /// <param name="movieRoot">Prefix of a movie's address, up to and including its "/".</param>
    /// <param name="iconRoot">Prefix of a picture's address, up to and including its "/".</param>
    public static ListPage? Parse(string text, string movieRoot, string iconRoot)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(movieRoot);
        ArgumentNullException.ThrowIfNull(iconRoot);
        // One pass for a page that is mostly ASCII; a second, exact one otherwise.
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(text.Length + (text.Length / 4) + 16);
        try
        {
            if (!Encoding.UTF8.TryGetBytes(text, utf8, out int written))
            {
                var exact = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetByteCount(text));
                ArrayPool<byte>.Shared.Return(utf8);
                utf8 = exact;
                written = Encoding.UTF8.GetBytes(text, utf8);
            }
            return new ListPageReader(movieRoot, iconRoot).Parse(utf8.AsSpan(0, written));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    private ListPage? Parse(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        try
        {
            bool found = ReadDocument(ref reader);
            // The whole text must be JSON, also after the part that was used: anything but white space throws here.
            _ = reader.Read();
            if (found)
                return new ListPage(_entries, _players, _count);
        }
        catch (JsonException)
        {
            // Not a page: the arrays go back below.
        }
        ListPage.Return(_entries, _players, _count);
        return null;
    }

    // True when the document is an object whose (last) "root" is an object whose (last) "FileData" is an array.
    private bool ReadDocument(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new JsonException("Empty text.");
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return false;
        }
        bool found = false;
        while (NextMember(ref reader))
        {
            if (!reader.ValueTextEquals("root"u8))
            {
                SkipValue(ref reader);
                continue;
            }
            reader.Read();
            found = reader.TokenType == JsonTokenType.StartObject ? ReadRoot(ref reader) : SkipAndFail(ref reader);
        }
        return found;
    }

    private bool ReadRoot(ref Utf8JsonReader reader)
    {
        bool found = false;
        while (NextMember(ref reader))
        {
            if (!reader.ValueTextEquals("FileData"u8))
            {
                SkipValue(ref reader);
                continue;
            }
            reader.Read();
            found = reader.TokenType == JsonTokenType.StartArray ? ReadFileData(ref reader) : SkipAndFail(ref reader);
        }
        return found;
    }

    private static bool SkipAndFail(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return false;
    }

    private bool ReadFileData(ref Utf8JsonReader reader)
    {
        // A later "FileData" replaces an earlier one.
        Array.Clear(_entries, 0, _count);
        Array.Clear(_players, 0, _count * ListPageEntry.PlayerCount);
        _count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int index = NewEntry();
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            ReadEntry(ref reader, index);
        }
        return true;
    }

    // The next entry with its player slots; the arrays grow by doubling.
    private int NewEntry()
    {
        if (_count == _entries.Length)
        {
            // Pooled, so reading pages of many movies does not keep allocating large arrays.
            int size = Math.Max(64, _entries.Length * 2);
            var entries = ArrayPool<ListPageEntry>.Shared.Rent(size);
            var players = ArrayPool<ListPagePlayer>.Shared.Rent(size * ListPageEntry.PlayerCount);
            _entries.AsSpan(0, _count).CopyTo(entries);
            _players.AsSpan(0, _count * ListPageEntry.PlayerCount).CopyTo(players);
            ListPage.Return(_entries, _players, _count);
            _entries = entries;
            _players = players;
        }
        // Arrays come back to the pool cleared where they were used (ListPage.Return), so a slot is clean already.
        return _count++;
    }

    private void ReadEntry(ref Utf8JsonReader reader, int index)
    {
        ref var entry = ref _entries[index];
        entry.IsObject = true;
        while (NextMember(ref reader))
        {
            var key = Key(ref reader);
            reader.Read();
            switch (key)
            {
                // File names are unique per movie: pooling them would only cost.
                case EntryKey.RavikId: entry.RavikId = JsonField.Read(ref reader, null, _scratch); break;
                case EntryKey.LimitDateTime: entry.LimitDateTime = JsonField.Read(ref reader, null, _scratch); break;
                case EntryKey.FileName: entry.FileName = JsonField.Read(ref reader, null, _scratch); break;
                case EntryKey.WinTeam: entry.WinTeam = JsonField.Read(ref reader, null, _scratch); break;
                case EntryKey.FileNameOrg: entry.FileNameOrg = JsonField.ReadJoined(ref reader, _movieRoot, null, _scratch); break;
                case EntryKey.FileSize: entry.FileSize = JsonField.Read(ref reader, null, _scratch); break;
                case EntryKey.CastFile0: entry.CastFile0 = JsonField.ReadJoined(ref reader, _iconRoot, _pool, _scratch); break;
                case EntryKey.CastFile1: entry.CastFile1 = JsonField.ReadJoined(ref reader, _iconRoot, _pool, _scratch); break;
                case EntryKey.ModeFile: entry.ModeFile = JsonField.ReadJoined(ref reader, _iconRoot, _pool, _scratch); break;
                case EntryKey.MakeDateTime: entry.MakeDateTime = JsonField.Read(ref reader, null, _scratch); break;
                case EntryKey.PlayDateTime: entry.PlayDateTime = JsonField.Read(ref reader, null, _scratch); break;
                case EntryKey.Mode: entry.Mode = JsonField.Read(ref reader, _pool, _scratch); break;
                case EntryKey.Cast: entry.Cast = JsonField.Read(ref reader, _pool, _scratch); break;
                case EntryKey.PlayerData: ReadPlayers(ref reader, ref entry, index); break;
                default: reader.Skip(); break;
            }
        }
    }

    private void ReadPlayers(ref Utf8JsonReader reader, ref ListPageEntry entry, int index)
    {
        // The last "PlayerData" counts.
        var slots = _players.AsSpan(index * ListPageEntry.PlayerCount, ListPageEntry.PlayerCount);
        slots.Clear();
        entry.HasPlayerArray = reader.TokenType == JsonTokenType.StartArray;
        entry.PlayerElements = 0;
        if (!entry.HasPlayerArray)
        {
            reader.Skip();
            return;
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int n = entry.PlayerElements++;
            if (n >= ListPageEntry.PlayerCount || reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            ref var player = ref slots[n];
            player.IsObject = true;
            while (NextMember(ref reader))
            {
                int which = PlayerKey(ref reader);
                reader.Read();
                switch (which)
                {
                    case 0: player.PlCastFile0 = JsonField.ReadJoined(ref reader, _iconRoot, _pool, _scratch); break;
                    case 1: player.PlCast = JsonField.Read(ref reader, _pool, _scratch); break;
                    case 2: player.PlName = JsonField.Read(ref reader, _pool, _scratch); break;
                    default: reader.Skip(); break;
                }
            }
        }
    }

    // Inside an object: moves to the next member's name; false at the object's end.
    private static bool NextMember(ref Utf8JsonReader reader) => reader.Read() && reader.TokenType == JsonTokenType.PropertyName;

    // On a member's name: moves past its value.
    private static void SkipValue(ref Utf8JsonReader reader)
    {
        reader.Read();
        reader.Skip();
    }

    private static int PlayerKey(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped && !reader.HasValueSequence)
        {
            var name = reader.ValueSpan;
            return name.SequenceEqual("PlCastFile0"u8) ? 0 : name.SequenceEqual("PlCast"u8) ? 1 : name.SequenceEqual("PlName"u8) ? 2 : -1;
        }
        return reader.ValueTextEquals("PlCastFile0"u8) ? 0 : reader.ValueTextEquals("PlCast"u8) ? 1 : reader.ValueTextEquals("PlName"u8) ? 2 : -1;
    }

    private static EntryKey Key(ref Utf8JsonReader reader)
    {
        if (!reader.ValueIsEscaped && !reader.HasValueSequence)
            return KeyOf(reader.ValueSpan);
        // An escaped name: compared after unescaping.
        foreach (var (name, key) in EscapedNames)
        {
            if (reader.ValueTextEquals(name))
                return key;
        }
        return EntryKey.Other;
    }

    private static (string Name, EntryKey Key)[] EscapedNames =>
    [
        ("RavikId", EntryKey.RavikId), ("LimitDateTime", EntryKey.LimitDateTime), ("FileName", EntryKey.FileName),
        ("WinTeam", EntryKey.WinTeam), ("FileNameOrg", EntryKey.FileNameOrg), ("FileSize", EntryKey.FileSize),
        ("CastFile0", EntryKey.CastFile0), ("CastFile1", EntryKey.CastFile1), ("ModeFile", EntryKey.ModeFile),
        ("MakeDateTime", EntryKey.MakeDateTime), ("PlayDateTime", EntryKey.PlayDateTime), ("Mode", EntryKey.Mode),
        ("Cast", EntryKey.Cast), ("PlayerData", EntryKey.PlayerData),
    ];

    // The plain (unescaped) name: told apart by its length first.
    private static EntryKey KeyOf(ReadOnlySpan<byte> name) => name.Length switch
    {
        4 => name.SequenceEqual("Mode"u8) ? EntryKey.Mode : name.SequenceEqual("Cast"u8) ? EntryKey.Cast : EntryKey.Other,
        7 => name.SequenceEqual("RavikId"u8) ? EntryKey.RavikId : name.SequenceEqual("WinTeam"u8) ? EntryKey.WinTeam : EntryKey.Other,
        8 => name.SequenceEqual("FileName"u8) ? EntryKey.FileName : name.SequenceEqual("FileSize"u8) ? EntryKey.FileSize
            : name.SequenceEqual("ModeFile"u8) ? EntryKey.ModeFile : EntryKey.Other,
        9 => name.SequenceEqual("CastFile0"u8) ? EntryKey.CastFile0 : name.SequenceEqual("CastFile1"u8) ? EntryKey.CastFile1 : EntryKey.Other,
        10 => name.SequenceEqual("PlayerData"u8) ? EntryKey.PlayerData : EntryKey.Other,
        11 => name.SequenceEqual("FileNameOrg"u8) ? EntryKey.FileNameOrg : EntryKey.Other,
        12 => name.SequenceEqual("MakeDateTime"u8) ? EntryKey.MakeDateTime : name.SequenceEqual("PlayDateTime"u8) ? EntryKey.PlayDateTime : EntryKey.Other,
        13 => name.SequenceEqual("LimitDateTime"u8) ? EntryKey.LimitDateTime : EntryKey.Other,
        _ => EntryKey.Other,
    };
}
