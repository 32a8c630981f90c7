using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Quelmora.Library.Movies.InStore;

/// <summary>
/// Reads a list page's JSON into <see cref="ListPage"/> in one forward pass, keeping only the members the list
/// reader uses. Pure and thread-free, so a large page can be read off the frame thread.
/// </summary>
internal static partial class ListPageReader
{
    /// <summary>The page, or null when the text is not JSON or has no object "root" holding an array "FileData".</summary>
    public static ListPage? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int length = Encoding.UTF8.GetByteCount(text);
        byte[] utf8 = ArrayPool<byte>.Shared.Rent(Math.Max(length, 1));
        try
        {
            int written = Encoding.UTF8.GetBytes(text, utf8);
            return Parse(utf8.AsSpan(0, written));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(utf8);
        }
    }

    public static ListPage? Parse(ReadOnlySpan<byte> utf8)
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

    private static ListPage? ReadDocument(ref Utf8JsonReader reader)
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

    private static List<ListPageEntry>? ReadRoot(ref Utf8JsonReader reader)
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

    private static List<ListPageEntry> ReadFileData(ref Utf8JsonReader reader)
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

    private static ListPageEntry ReadEntry(ref Utf8JsonReader reader)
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
            var value = JsonField.Read(ref reader);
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
        return entry;
    }

    private static void ReadPlayers(ref Utf8JsonReader reader, ListPageEntry entry)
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
            var player = new ListPagePlayer();
            while (NextMember(ref reader))
            {
                int which = reader.ValueTextEquals("PlCastFile0"u8) ? 0 : reader.ValueTextEquals("PlCast"u8) ? 1 : reader.ValueTextEquals("PlName"u8) ? 2 : -1;
                reader.Read();
                var value = JsonField.Read(ref reader);
                switch (which)
                {
                    case 0: player.PlCastFile0 = value; break;
                    case 1: player.PlCast = value; break;
                    case 2: player.PlName = value; break;
                    default: break;
                }
            }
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

    private static EntryKey Key(ref Utf8JsonReader reader)
    {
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
}
