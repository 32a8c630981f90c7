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

    /// <param name="movieRoot">Prefix of a movie's address, up to and including its "/".</param>
    /// <param name="iconRoot">Prefix of a picture's address, up to and including its "/".</param>
    private ListPageReader(string movieRoot, string iconRoot)
    {
        _movieRoot = movieRoot;
        _iconRoot = iconRoot;
    }

    /// <summary>The page, or null when the text is not JSON or has no object "root" holding an array "FileData".</summary>
    public static ListPage? Parse(string text, string movieRoot, string iconRoot)
    {
        ArgumentNullException.ThrowIfNull(movieRoot);
        ArgumentNullException.ThrowIfNull(iconRoot);
        ArgumentNullException.ThrowIfNull(text);
        int length = Encoding.UTF8.GetByteCount(text);
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            int written = Encoding.UTF8.GetBytes(text, utf8);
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
            var page = ReadDocument(ref reader);
            // The whole text must be JSON, also after the part that was used: anything but white space throws here.
            _ = reader.Read();
            return page;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private ListPage? ReadDocument(ref Utf8JsonReader reader)
    {
        if (!reader.Read())
            throw new JsonException("Empty text.");
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return null;
        }
        List<ListPageEntry>? entries = null;
        bool rootIsObject = false;
        while (NextMember(ref reader))
        {
            if (!reader.ValueTextEquals("root"u8))
            {
                SkipValue(ref reader);
                continue;
            }
            reader.Read();
            // The last "root" counts.
            rootIsObject = reader.TokenType == JsonTokenType.StartObject;
            entries = rootIsObject ? ReadRoot(ref reader) : SkipAndForget(ref reader);
        }
        return rootIsObject && entries != null ? new ListPage(entries) : null;
    }

    private List<ListPageEntry>? ReadRoot(ref Utf8JsonReader reader)
    {
        List<ListPageEntry>? entries = null;
        while (NextMember(ref reader))
        {
            if (!reader.ValueTextEquals("FileData"u8))
            {
                SkipValue(ref reader);
                continue;
            }
            reader.Read();
            entries = reader.TokenType == JsonTokenType.StartArray ? ReadFileData(ref reader) : SkipAndForget(ref reader);
        }
        return entries;
    }

    private static List<ListPageEntry>? SkipAndForget(ref Utf8JsonReader reader)
    {
        reader.Skip();
        return null;
    }

    private List<ListPageEntry> ReadFileData(ref Utf8JsonReader reader)
    {
        var entries = new List<ListPageEntry>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                entries.Add(ListPageEntry.NotAnObject());
                continue;
            }
            entries.Add(ReadEntry(ref reader));
        }
        return entries;
    }

    private ListPageEntry ReadEntry(ref Utf8JsonReader reader)
    {
        var entry = new ListPageEntry();
        while (NextMember(ref reader))
        {
            if (reader.ValueTextEquals("PlayerData"u8))
            {
                reader.Read();
                ReadPlayers(ref reader, entry);
                continue;
            }
            var key = Key(ref reader);
            reader.Read();
            // File names are unique per movie: pooling them would only cost.
            var value = JsonField.Read(ref reader, key is EntryKey.FileName or EntryKey.FileNameOrg ? null : _pool);
            switch (key)
            {
                case EntryKey.RavikId: entry.RavikId = value; break;
                case EntryKey.LimitDateTime: entry.LimitDateTime = value; break;
                case EntryKey.FileName: entry.FileName = value; break;
                case EntryKey.WinTeam: entry.WinTeam = value; break;
                case EntryKey.FileNameOrg: entry.FileNameOrg = value; break;
                case EntryKey.FileSize: entry.FileSize = value; break;
                case EntryKey.CastFile0: entry.CastFile0 = value; break;
                case EntryKey.CastFile1: entry.CastFile1 = value; break;
                case EntryKey.ModeFile: entry.ModeFile = value; break;
                case EntryKey.MakeDateTime: entry.MakeDateTime = value; break;
                case EntryKey.PlayDateTime: entry.PlayDateTime = value; break;
                case EntryKey.Mode: entry.Mode = value; break;
                case EntryKey.Cast: entry.Cast = value; break;
                default: break;
            }
        }
        entry.URL = entry.FileNameOrg.IsPresent ? _movieRoot + entry.FileNameOrg.UrlPart : string.Empty;
        entry.CastImageURL0 = IconURL(entry.CastFile0);
        entry.CastImageURL1 = IconURL(entry.CastFile1);
        entry.GameModeImageURL = IconURL(entry.ModeFile);
        return entry;
    }

    private string IconURL(JsonField field) => field.IsPresent ? _pool.Join(_iconRoot, field.UrlPart) : string.Empty;

    private void ReadPlayers(ref Utf8JsonReader reader, ListPageEntry entry)
    {
        // The last "PlayerData" counts.
        entry.HasPlayerArray = reader.TokenType == JsonTokenType.StartArray;
        entry.PlayerElements = 0;
        Array.Clear(entry.Players);
        if (!entry.HasPlayerArray)
        {
            reader.Skip();
            return;
        }
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            int index = entry.PlayerElements++;
            if (index >= ListPageEntry.PlayerCount || reader.TokenType != JsonTokenType.StartObject)
            {
                reader.Skip();
                continue;
            }
            var player = new ListPagePlayer { IsObject = true };
            while (NextMember(ref reader))
            {
                int which = PlayerKey(ref reader);
                reader.Read();
                var value = JsonField.Read(ref reader, _pool);
                switch (which)
                {
                    case 0: player.PlCastFile0 = value; break;
                    case 1: player.PlCast = value; break;
                    case 2: player.PlName = value; break;
                    default: break;
                }
            }
            player.CastImageURL = IconURL(player.PlCastFile0);
            entry.Players[index] = player;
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
        if (reader.ValueTextEquals("RavikId"u8)) return EntryKey.RavikId;
        if (reader.ValueTextEquals("LimitDateTime"u8)) return EntryKey.LimitDateTime;
        if (reader.ValueTextEquals("FileName"u8)) return EntryKey.FileName;
        if (reader.ValueTextEquals("WinTeam"u8)) return EntryKey.WinTeam;
        if (reader.ValueTextEquals("FileNameOrg"u8)) return EntryKey.FileNameOrg;
        if (reader.ValueTextEquals("FileSize"u8)) return EntryKey.FileSize;
        if (reader.ValueTextEquals("CastFile0"u8)) return EntryKey.CastFile0;
        if (reader.ValueTextEquals("CastFile1"u8)) return EntryKey.CastFile1;
        if (reader.ValueTextEquals("ModeFile"u8)) return EntryKey.ModeFile;
        if (reader.ValueTextEquals("MakeDateTime"u8)) return EntryKey.MakeDateTime;
        if (reader.ValueTextEquals("PlayDateTime"u8)) return EntryKey.PlayDateTime;
        if (reader.ValueTextEquals("Mode"u8)) return EntryKey.Mode;
        if (reader.ValueTextEquals("Cast"u8)) return EntryKey.Cast;
        return EntryKey.Other;
    }

    // The plain (unescaped) name: told apart by its length first.
    private static EntryKey KeyOf(ReadOnlySpan<byte> name) => name.Length switch
    {
        4 => name.SequenceEqual("Mode"u8) ? EntryKey.Mode : name.SequenceEqual("Cast"u8) ? EntryKey.Cast : EntryKey.Other,
        7 => name.SequenceEqual("RavikId"u8) ? EntryKey.RavikId : name.SequenceEqual("WinTeam"u8) ? EntryKey.WinTeam : EntryKey.Other,
        8 => name.SequenceEqual("FileName"u8) ? EntryKey.FileName : name.SequenceEqual("FileSize"u8) ? EntryKey.FileSize
            : name.SequenceEqual("ModeFile"u8) ? EntryKey.ModeFile : EntryKey.Other,
        9 => name.SequenceEqual("CastFile0"u8) ? EntryKey.CastFile0 : name.SequenceEqual("CastFile1"u8) ? EntryKey.CastFile1 : EntryKey.Other,
        11 => name.SequenceEqual("FileNameOrg"u8) ? EntryKey.FileNameOrg : EntryKey.Other,
        12 => name.SequenceEqual("MakeDateTime"u8) ? EntryKey.MakeDateTime : name.SequenceEqual("PlayDateTime"u8) ? EntryKey.PlayDateTime : EntryKey.Other,
        13 => name.SequenceEqual("LimitDateTime"u8) ? EntryKey.LimitDateTime : EntryKey.Other,
        _ => EntryKey.Other,
    };
}
