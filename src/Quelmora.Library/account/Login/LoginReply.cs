using System.Text.Json;
using Quelmora.Library.Account.Config;
using static Quelmora.Library.Account.Store.UserData;

namespace Quelmora.Library.Account.Login;

/// <summary>
/// A member-site login reply as read: "status" "OK", the integer "rslt", and for a delivered card list
/// whether "user" is an array and its cards (null when an element cannot be read).
/// </summary>
internal sealed record LoginReply(int ResultCode, bool HasUserArray, List<RavikCardInfo>? Cards)
{
    /// <summary>The result code of a delivered card list.</summary>
    public const int CardsDelivered = 3;

    /// <summary>The result code of a member without a card that has played the game.</summary>
    public const int NoPlayedCard = 8;

    /// <summary>
    /// Characters of the longest reply read: room for a list of tens of thousands of cards, which is stored and
    /// shown like any other, while a reply of many megabytes is refused before it is parsed and stalls the frame.
    /// Whatever fits bounds the cards a reply can hold (an element takes at least eight characters).
    /// </summary>
    public const int MaxReplyLength = 2 << 20;

    /// <summary>The reply; null when it is not a JSON object with "status" "OK" and an integer "rslt". Never throws for what the text holds.</summary>
    public static LoginReply? Read(string body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Length > MaxReplyLength)
            return null;
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("status", out var status) || status.ValueKind != JsonValueKind.String || status.GetString() != "OK"
                || !root.TryGetProperty("rslt", out var rslt) || rslt.ValueKind != JsonValueKind.Number || !rslt.TryGetInt32(out int code))
            {
                return null;
            }
            if (code != CardsDelivered)
                return new LoginReply(code, false, null);
            if (!root.TryGetProperty("user", out var user) || user.ValueKind != JsonValueKind.Array)
                return new LoginReply(code, false, null);
            return new LoginReply(code, true, ReadCards(user));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not JSON, or a string the platform cannot give back (a lone surrogate escape).
            return null;
        }
    }

    // Every element must be an object with an integer "id"; a name or key that is not a string is absent.
    private static List<RavikCardInfo>? ReadCards(JsonElement user)
    {
        var cards = new List<RavikCardInfo>(user.GetArrayLength());
        foreach (var element in user.EnumerateArray())
        {
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number)
                return null;
            uint cardId;
            if (id.TryGetInt64(out long signed))
                cardId = unchecked((uint)signed);
            else if (id.TryGetUInt64(out ulong unsigned))
                cardId = unchecked((uint)unsigned);
            else
                return null;
            // The name is shown on the screens: one bounded line. The key is sent back as it came.
            cards.Add(new RavikCardInfo(OutsideText.OneLine(Text(element, "name"), OutsideText.PlayerNameLength), cardId, Text(element, "akey")));
        }
        return cards;
    }

    private static string Text(JsonElement element, string key) =>
        element.TryGetProperty(key, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
}
