using System.Collections.Immutable;
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Quelmora.Library.Account.Store;

namespace Quelmora.Library.Account.SaveFile;

/// <summary>
/// The MS-NRBF form of the user data record: written by our own record writer, read back with the platform's
/// safe NRBF decoder, which never instantiates types from the payload. Writer and reader share the type,
/// member and library names below.
/// </summary>
internal static class SaveDataNrbf
{
    public const string LibraryName = "Quelmora.Library";
    public const string SaveDataTypeName = "Quelmora.Library.Account.UserData+SaveData";
    public const string RavikCardInfoTypeName = "Quelmora.Library.Account.UserData+RavikCardInfo";
    public const string RavikCardInfoArrayTypeName = RavikCardInfoTypeName + "[]";

    // The record's members are recorded under the names of their properties' backing fields, the card's under plain names.
    public const string DeviceIDMember = "<deviceID>k__BackingField";
    public const string AgreeTermsAndConditionsMember = "<agreeTermsAndConditions>k__BackingField";
    public const string FlagBitsMember = "<flagBits>k__BackingField";
    public const string NumRavikCardsMember = "<numRavikCards>k__BackingField";
    public const string RavikCardInfosMember = "<ravikCardInfos>k__BackingField";
    public const string CurrentRavikArrayNoMember = "<currentRavikArrayNo>k__BackingField";
    public const string CardNameMember = "name";
    public const string CardIdMember = "id";
    public const string CardPasswordMember = "password";

    /// <summary>
    /// More cards than the longest login reply can list (the store keeps every list login hands it): a longer
    /// array is a damaged record, not an allocation to make.
    /// </summary>
    public const int MaxCards = 1 << 18;

    private const int RootId = 1;
    private const int LibraryId = 2;

    private static readonly ImmutableArray<NrbfMember> SaveDataMembers =
    [
        new(DeviceIDMember, NrbfMemberType.String),
        new(AgreeTermsAndConditionsMember, NrbfMemberType.Boolean),
        new(FlagBitsMember, NrbfMemberType.UInt64),
        new(NumRavikCardsMember, NrbfMemberType.Int32),
        new(RavikCardInfosMember, NrbfMemberType.Class, RavikCardInfoArrayTypeName),
        new(CurrentRavikArrayNoMember, NrbfMemberType.Int64),
    ];

    private static readonly ImmutableArray<NrbfMember> CardMembers =
    [
        new(CardNameMember, NrbfMemberType.String),
        new(CardIdMember, NrbfMemberType.UInt32),
        new(CardPasswordMember, NrbfMemberType.String),
    ];

    /// <summary>
    /// The record as MS-NRBF: header, library, the record, the card array, the cards (the first with its member
    /// list, the others by ID), end. A string equal to one written earlier is written as a reference to it.
    /// </summary>
    public static byte[] Serialize(UserData.SaveData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var writer = new NrbfRecordWriter();
        var strings = new Dictionary<string, int>(StringComparer.Ordinal);
        int nextId = LibraryId + 1;

        writer.WriteSerializationHeader(RootId);
        writer.WriteBinaryLibrary(LibraryId, LibraryName);
        writer.WriteClassWithMembersAndTypes(RootId, SaveDataTypeName, SaveDataMembers, LibraryId);
        WriteStringValue(record.deviceID);
        writer.WriteBoolean(record.agreeTermsAndConditions);
        writer.WriteUInt64(record.flagBits);
        writer.WriteInt32(record.numRavikCards);
        var cards = record.ravikCardInfos;
        int arrayId = cards == null ? 0 : nextId++;
        if (cards == null)
            writer.WriteNull();
        else
            writer.WriteMemberReference(arrayId);
        writer.WriteInt64(record.currentRavikArrayNo);

        if (cards != null)
        {
            writer.WriteClassArray(arrayId, cards.Length, RavikCardInfoTypeName, LibraryId);
            int firstCardId = nextId;
            nextId += cards.Length;
            for (int i = 0; i < cards.Length; i++)
                writer.WriteMemberReference(firstCardId + i);
            for (int i = 0; i < cards.Length; i++)
            {
                if (i == 0)
                    writer.WriteClassWithMembersAndTypes(firstCardId, RavikCardInfoTypeName, CardMembers, LibraryId);
                else
                    writer.WriteClassWithId(firstCardId + i, firstCardId);
                WriteStringValue(cards[i].name);
                writer.WriteUInt32(cards[i].id);
                WriteStringValue(cards[i].password);
            }
        }
        writer.WriteMessageEnd();
        return writer.ToArray();

        void WriteStringValue(string? value)
        {
            if (value == null)
            {
                writer.WriteNull();
            }
            else if (strings.TryGetValue(value, out int earlier))
            {
                writer.WriteMemberReference(earlier);
            }
            else
            {
                strings.Add(value, nextId);
                writer.WriteString(nextId++, value);
            }
        }
    }

    /// <summary>Reads a record written by <see cref="Serialize"/> (or any MS-NRBF form of the same graph).</summary>
    /// <exception cref="SerializationException">The bytes are not such a record, whatever the reason.</exception>
    public static UserData.SaveData Deserialize(byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        try
        {
            using var stream = new MemoryStream(body, writable: false);
            var root = NrbfDecoder.DecodeClassRecord(stream, leaveOpen: true);
            ExpectType(root, SaveDataTypeName);
            int count = root.GetInt32(NumRavikCardsMember);
            var cards = ReadCards(root.GetArrayRecord(RavikCardInfosMember));
            if (count != (cards?.Length ?? 0))
                throw new SerializationException($"The record counts {count} cards but holds {cards?.Length ?? 0}.");
            long current = root.GetInt64(CurrentRavikArrayNoMember);
            return new UserData.SaveData
            {
                deviceID = root.GetString(DeviceIDMember) ?? string.Empty,
                agreeTermsAndConditions = root.GetBoolean(AgreeTermsAndConditionsMember),
                flagBits = root.GetUInt64(FlagBitsMember),
                ravikCardInfos = cards,
                // Only other software writes an index outside the array: read it as "no current card".
                currentRavikArrayNo = current >= 0 && current < count ? current : -1,
            };
        }
        catch (Exception e) when (e is not SerializationException)
        {
            // Whatever the decoder or a record accessor throws (a root that is no class record gives an invalid cast,
            // a member of another kind an invalid operation...) means the same: these bytes are not our record.
            throw new SerializationException("The user data record is unreadable.", e);
        }
    }

    private static UserData.RavikCardInfo[]? ReadCards(ArrayRecord? array)
    {
        if (array == null)
            return null;
        if (array is not SZArrayRecord<SerializationRecord> cards || array.TypeName.FullName != RavikCardInfoArrayTypeName)
            throw new SerializationException($"The card list is a {array.TypeName.FullName}.");
        if (cards.Length > MaxCards)
            throw new SerializationException($"The card list claims {cards.Length} cards.");
        var elements = cards.GetArray();
        var result = new UserData.RavikCardInfo[elements.Length];
        for (int i = 0; i < elements.Length; i++)
        {
            if (elements[i] is not ClassRecord card)
                throw new SerializationException($"Card {i} is not a class record.");
            ExpectType(card, RavikCardInfoTypeName);
            result[i] = new UserData.RavikCardInfo(
                card.GetString(CardNameMember) ?? string.Empty,
                card.GetUInt32(CardIdMember),
                card.GetString(CardPasswordMember) ?? string.Empty);
        }
        return result;
    }

    private static void ExpectType(ClassRecord record, string typeName)
    {
        if (record.TypeName.FullName != typeName)
            throw new SerializationException($"Expected a {typeName}, found a {record.TypeName.FullName}.");
    }
}
