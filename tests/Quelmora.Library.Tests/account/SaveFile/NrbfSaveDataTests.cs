/*
 * Checks the conversion between a SaveData record and its MS-NRBF bytes in both directions. What
 * Serialize writes is judged by the platform's NrbfDecoder, through Decode, so that a mistake
 * shared with Deserialize cannot cancel itself out. Deserialize is fed the bytes of ThreeCards,
 * whole or damaged, and bodies put together record by record with NrbfRecordWriter. A refusal has
 * to arrive as SerializationException, as no other exception type passes. RecordMembers links the
 * two sides: assertions and Payload both address members by their position in it.
 */
using System.Formats.Nrbf;
using System.Runtime.Serialization;
using Quelmora.Library.Account.SaveFile;
using Quelmora.Library.Account.Store;
using static Quelmora.Library.Account.Store.UserData;

namespace Quelmora.Library.Tests.Account.SaveFile;

public sealed class NrbfSaveDataTests
{
    /// <summary>
    /// The stored name has no Store segment although the class is nested in a type of that
    /// namespace, so it is fixed text of the format and cannot be derived from typeof.
    /// </summary>
    private const string SaveDataType = "Quelmora.Library.Account.UserData+SaveData";
    private const string CardType = "Quelmora.Library.Account.UserData+RavikCardInfo";

    /// <summary>
    /// Position matters: 0 is the device ID, 3 the card count, 4 the card array and 5 the current
    /// index, and the assertions index by these numbers.
    /// </summary>
    private static readonly string[] RecordMembers =
    [
        "<deviceID>k__BackingField",
        "<agreeTermsAndConditions>k__BackingField",
        "<flagBits>k__BackingField",
        "<numRavikCards>k__BackingField",
        "<ravikCardInfos>k__BackingField",
        "<currentRavikArrayNo>k__BackingField",
    ];

    /// <summary>
    /// The values sit at the edges: flagBits sets bits 63 and 0, one ID is uint.MaxValue and one is
    /// 0, and the third card repeats the first one's password to force a back reference.
    /// numRavikCards is left unset, so the 3 that the tests expect has to come from the cards.
    /// </summary>
    private static SaveData ThreeCards() => new()
    {
        deviceID = "android-3f2a9c",
        agreeTermsAndConditions = true,
        flagBits = 0x8000_0000_0000_0001,
        ravikCardInfos =
        [
            new RavikCardInfo("ソラ・ミナト", 1001, "akey-one"),
            new RavikCardInfo("黒鉄の騎士", 4294967295, "akey-two"),
            new RavikCardInfo("ｶﾅﾃﾞ", 0, "akey-one"),
        ],
        currentRavikArrayNo = 2,
    };

    private static ClassRecord Decode(byte[] payload, out IReadOnlyDictionary<SerializationRecordId, SerializationRecord> map)
    {
        var root = NrbfDecoder.Decode(new MemoryStream(payload), out map);
        return Assert.IsAssignableFrom<ClassRecord>(root);
    }

    [Fact]
    public void The_platform_decoder_reads_the_record_with_its_type_and_member_names()
    {
        var payload = SaveDataNrbf.Serialize(ThreeCards());
        var root = Decode(payload, out _);

        Assert.Equal(SaveDataType, root.TypeName.FullName);
        Assert.Equal("Quelmora.Library", root.TypeName.AssemblyName?.Name);
        Assert.Equal(RecordMembers, root.MemberNames);
        Assert.Equal("android-3f2a9c", root.GetString(RecordMembers[0]));
        Assert.True(root.GetBoolean(RecordMembers[1]));
        Assert.Equal(0x8000_0000_0000_0001UL, root.GetUInt64(RecordMembers[2]));
        Assert.Equal(3, root.GetInt32(RecordMembers[3]));
        Assert.Equal(2L, root.GetInt64(RecordMembers[5]));

        var array = Assert.IsAssignableFrom<SZArrayRecord<SerializationRecord>>(root.GetArrayRecord(RecordMembers[4]));
        Assert.Equal(CardType + "[]", array.TypeName.FullName);
        var cards = array.GetArray().Select(c => Assert.IsAssignableFrom<ClassRecord>(c)).ToArray();
        Assert.All(cards, c => Assert.Equal(CardType, c.TypeName.FullName));
        Assert.All(cards, c => Assert.Equal(["name", "id", "password"], c.MemberNames));
        Assert.Equal(["ソラ・ミナト", "黒鉄の騎士", "ｶﾅﾃﾞ"], cards.Select(c => c.GetString("name")));
        Assert.Equal([1001u, 4294967295u, 0u], cards.Select(c => c.GetUInt32("id")));
        Assert.Equal(["akey-one", "akey-two", "akey-one"], cards.Select(c => c.GetString("password")));
    }

    [Fact]
    public void Records_come_in_the_designed_order_with_the_later_cards_referring_to_the_first_ones_members()
    {
        var payload = SaveDataNrbf.Serialize(ThreeCards());
        Decode(payload, out var map);

        // Header: record type 0, root ID 1, header ID -1, version 1.0; the payload ends with the end record.
        Assert.Equal(Convert.FromHexString("0001000000FFFFFFFF0100000000000000"), payload[..17]);
        // Byte 17 is the first after the header (1 + 4 × 4 bytes). Type 12 is the library record,
        // which has to come before the classes that name it by ID.
        Assert.Equal(12, payload[17]);
        Assert.Equal(11, payload[^1]);
        var kinds = map.Values.Select(r => r.RecordType).ToList();
        // Full metadata is written for SaveData and the first card; the second and third cards
        // point to the first card's metadata, which gives 2 + 2 class records for four objects.
        Assert.Equal(2, kinds.Count(k => k == SerializationRecordType.ClassWithMembersAndTypes));
        Assert.Equal(2, kinds.Count(k => k == SerializationRecordType.ClassWithId));
        Assert.Equal(1, kinds.Count(k => k == SerializationRecordType.BinaryArray));

        var root = Decode(payload, out _);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        var cards = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord(RecordMembers[4])!).GetArray();
        Assert.Equal(
            [SerializationRecordType.ClassWithMembersAndTypes, SerializationRecordType.ClassWithId, SerializationRecordType.ClassWithId],
            cards.Select(c => c!.RecordType));
    }

    [Fact]
    public void A_repeated_text_is_written_once_and_read_back_through_the_reference()
    {
        var payload = SaveDataNrbf.Serialize(ThreeCards());
        Decode(payload, out var map);

        // The third card's password is a reference, so the map holds one string record for both
        // cards, and Deserialize has to look up its ID to return the text.
        var strings = map.Values.OfType<PrimitiveTypeRecord<string>>().Select(r => r.Value).ToList();
        Assert.Single(strings, "akey-one");
        var read = SaveDataNrbf.Deserialize(payload);
        Assert.Equal("akey-one", read.ravikCardInfos![2].password);
    }

    [Fact]
    public void Three_cards_with_japanese_names_survive_the_round_trip()
    {
        var written = ThreeCards();
        var read = SaveDataNrbf.Deserialize(SaveDataNrbf.Serialize(written));

        Assert.Equal(written.deviceID, read.deviceID);
        Assert.Equal(written.agreeTermsAndConditions, read.agreeTermsAndConditions);
        Assert.Equal(written.flagBits, read.flagBits);
        Assert.Equal(3, read.numRavikCards);
        Assert.Equal(2, read.currentRavikArrayNo);
        Assert.Equal(
            written.ravikCardInfos!.Select(c => (c.name, c.id, c.password)),
            read.ravikCardInfos!.Select(c => (c.name, c.id, c.password)));
    }

    /// <summary>
    /// Null and empty must stay distinguishable in the bytes: an empty list is an array record
    /// without elements, an absent one a null member. Both give count 0 and index -1.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_absent_or_empty_card_list_stays_absent_or_empty(bool empty)
    {
        var written = new SaveData { deviceID = string.Empty, ravikCardInfos = empty ? [] : null };
        var payload = SaveDataNrbf.Serialize(written);
        var read = SaveDataNrbf.Deserialize(payload);

        Assert.Equal(0, read.numRavikCards);
        Assert.Equal(-1, read.currentRavikArrayNo);
        if (empty)
            Assert.Empty(read.ravikCardInfos!);
        else
            Assert.Null(read.ravikCardInfos);
        Assert.Equal(empty, Decode(payload, out _).GetArrayRecord(RecordMembers[4]) != null);
    }

    /// <summary>
    /// With no cards the only index in range is -1. A bad index is corrected on reading, whereas a
    /// wrong count makes the whole record refused.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(-7)]
    public void A_current_index_outside_the_cards_reads_as_no_current_card(long current)
    {
        var read = SaveDataNrbf.Deserialize(Payload(SaveDataType, count: 0, current: current));
        Assert.Equal(-1, read.currentRavikArrayNo);
    }

    [Fact]
    public void A_record_of_another_type_is_refused()
    {
        // Count 0 and index -1 fit the absent card list, so the type name alone can cause the
        // refusal.
        Assert.Throws<SerializationException>(() => SaveDataNrbf.Deserialize(Payload("Quelmora.Library.Account.Other", 0, -1)));
    }

    [Theory]
    [InlineData("string")]
    [InlineData("class-array")]
    [InlineData("primitive-array")]
    public void A_body_whose_root_is_not_a_class_record_is_refused(string root)
    {
        using var writer = new NrbfRecordWriter();
        writer.WriteSerializationHeader(1);
        if (root == "string")
        {
            writer.WriteString(1, "not a record");
        }
        else if (root == "class-array")
        {
            writer.WriteBinaryLibrary(2, "Quelmora.Library");
            writer.WriteClassArray(1, 0, CardType, 2);
        }
        writer.WriteMessageEnd();
        byte[] body = writer.ToArray();
        // Here the writer has produced just the header and the one-byte end record, so the array
        // is spliced in ahead of that last byte.
        if (root == "primitive-array")
        {
            // An ArraySinglePrimitive record (15), object 1, two Int32 (8) values, before the end record.
            byte[] array = [15, 1, 0, 0, 0, 2, 0, 0, 0, 8, 7, 0, 0, 0, 8, 0, 0, 0];
            body = [.. body[..^1], .. array, body[^1]];
        }

        Assert.Throws<SerializationException>(() => SaveDataNrbf.Deserialize(body));
    }

    [Fact]
    public void A_card_count_that_disagrees_with_the_cards_is_refused()
    {
        Assert.Throws<SerializationException>(() => SaveDataNrbf.Deserialize(Payload(SaveDataType, count: 2, current: -1)));
    }

    [Fact]
    public void Every_shortened_record_is_refused()
    {
        var payload = SaveDataNrbf.Serialize(ThreeCards());
        // The longest prefix lacks just the end record, so a body with its values complete is
        // still refused without it.
        for (int length = 0; length < payload.Length; length++)
            Assert.Throws<SerializationException>(() => SaveDataNrbf.Deserialize(payload[..length]));
    }

    [Fact]
    public void Any_changed_byte_reads_as_a_record_or_is_refused_never_as_another_failure()
    {
        var payload = SaveDataNrbf.Serialize(ThreeCards());
        // The patterns invert a whole byte, its lowest bit or its highest bit. Each change is made
        // to a new copy, so damage does not add up.
        foreach (byte pattern in new byte[] { 0xff, 0x01, 0x80 })
        {
            for (int i = 0; i < payload.Length; i++)
            {
                var damaged = payload.ToArray();
                damaged[i] ^= pattern;
                try
                {
                    var read = SaveDataNrbf.Deserialize(damaged);
                    // Changed text or numbers may still read as a record, but count and index must
                    // then agree with the cards. Without cards the allowed range shrinks to -1
                    // alone.
                    Assert.Equal(read.ravikCardInfos?.Length ?? 0, read.numRavikCards);
                    Assert.InRange(read.currentRavikArrayNo, -1, read.numRavikCards - 1);
                }
                catch (SerializationException)
                {
                    // Refused: what the store turns into a fresh record.
                }
            }
        }
    }

    // A record with no card list, written record by record so its type name, count and index can be anything.
    private static byte[] Payload(string typeName, int count, long current)
    {
        using var writer = new NrbfRecordWriter();
        writer.WriteSerializationHeader(1);
        writer.WriteBinaryLibrary(2, "Quelmora.Library");
        writer.WriteClassWithMembersAndTypes(1, typeName,
        [
            new(RecordMembers[0], NrbfMemberType.String),
            new(RecordMembers[1], NrbfMemberType.Boolean),
            new(RecordMembers[2], NrbfMemberType.UInt64),
            new(RecordMembers[3], NrbfMemberType.Int32),
            new(RecordMembers[4], NrbfMemberType.Class, CardType + "[]"),
            new(RecordMembers[5], NrbfMemberType.Int64),
        ], 2);
        // Values carry no names in this format, so they must follow the order of the declarations
        // above. Object ID 1 is the root, 2 the library and 3 this string.
        writer.WriteString(3, "device");
        writer.WriteBoolean(false);
        writer.WriteUInt64(0);
        writer.WriteInt32(count);
        writer.WriteNull();
        writer.WriteInt64(current);
        writer.WriteMessageEnd();
        return writer.ToArray();
    }
}
