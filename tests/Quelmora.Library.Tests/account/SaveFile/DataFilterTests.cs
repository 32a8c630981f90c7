/*
 * Pins down the encryption of save data: which key, IV and seed slots each type uses, how padding
 * behaves, and which inputs are refused. Types 0 and 1 work from the configured keys alone, type 2
 * mixes in slot 0, and type 3 needs slots 0, 1 and 2, so those must be set before encrypting or
 * decrypting. Published vectors fix the cipher and the key derivation, while round trips and
 * mismatched filters cover the rest. The helper methods, derivation, hex parsing and XOR, are
 * tested directly at the end.
 */
using System.Security.Cryptography;
using System.Text;
using Quelmora.Library.Account.SaveFile;

namespace Quelmora.Library.Tests.Account.SaveFile;

public sealed class DataFilterTests
{
    // AES-128 CBC, first block of the published NIST SP 800-38A example (F.2.1).
    private const string NistKey = "2b7e151628aed2a6abf7158809cf4f3c";
    private const string NistIV = "000102030405060708090a0b0c0d0e0f";
    private const string NistPlain = "6bc1bee22e409f96e93d7e117393172a";
    private const string NistCipher = "7649abac8119b246cee98e9b12e9197d";

    /// <summary>
    /// Both seeds are 16 bytes, as long as the AES-128 key, so an XOR with the key or IV covers it
    /// fully.
    /// </summary>
    private static readonly byte[] Seed = Convert.FromHexString("a5a5a5a55a5a5a5a0f0f0f0ff0f0f0f0");
    private static readonly byte[] FileSeed = Convert.FromHexString("0123456789abcdeffedcba9876543210");

    private static string XorHex(string a, byte[] b) => Convert.ToHexString(DataFilter.Xor(Convert.FromHexString(a), b));

    /// <summary>
    /// Fills the slots that types 2 and 3 read: 0 holds the device seed, 1 the file seed and 2 the
    /// file IV. Slots 3 and 4 stay empty.
    /// </summary>
    private static DataFilter SeededFilter(DataFilterKeys? keys = null)
    {
        var filter = new DataFilter(keys ?? new DataFilterKeys());
        filter.SetSeedRaw(0, Seed);
        filter.SetSeedRaw(1, FileSeed);
        filter.SetSeedRaw(2, Convert.FromHexString(NistIV));
        return filter;
    }

    /// <summary>
    /// A wrong key usually leaves invalid padding, which throws, but now and then the padding looks
    /// valid and garbage comes back. Callers therefore compare the result with the plaintext
    /// instead of expecting an exception; null also counts as different.
    /// </summary>
    private static byte[]? TryDecrypt(DataFilter filter, int type, byte[] data)
    {
        try
        {
            return filter.DeCrypt(type, data);
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    /// <summary>
    /// Type 7 stands for a number without keys of its own and is expected to fall back to AppKey0
    /// and IV0.
    /// </summary>
    [Theory]
    [InlineData(0, "AppKey0")]
    [InlineData(7, "AppKey0")]
    [InlineData(1, "AppKey1")]
    public void Built_in_types_encrypt_the_known_answer_with_their_key_and_iv(int type, string which)
    {
        var keys = which == "AppKey1"
            ? new DataFilterKeys { AppKey1 = NistKey, IV1 = NistIV }
            : new DataFilterKeys { AppKey0 = NistKey, IV0 = NistIV };
        var encrypted = new DataFilter(keys).EnCrypt(type, Convert.FromHexString(NistPlain));

        // A plaintext of one full block gains a whole block of padding, giving 32 bytes. The
        // published answer covers just the first block, so the padding block is left out of the
        // comparison.
        Assert.Equal(32, encrypted.Length);
        Assert.Equal(NistCipher, Convert.ToHexString(encrypted, 0, 16), ignoreCase: true);
    }

    [Fact]
    public void Type_2_keys_with_app_key_0_and_iv_0_each_xor_the_device_seed()
    {
        // Chosen so that AppKey0 ^ seed and IV0 ^ seed are the published key and IV.
        var keys = new DataFilterKeys { AppKey0 = XorHex(NistKey, Seed), IV0 = XorHex(NistIV, Seed) };
        var filter = new DataFilter(keys);
        filter.SetSeedRaw(0, Seed);

        var encrypted = filter.EnCrypt(2, Convert.FromHexString(NistPlain));

        Assert.Equal(NistCipher, Convert.ToHexString(encrypted, 0, 16), ignoreCase: true);
    }

    [Fact]
    public void Type_3_keys_with_both_seeds_and_app_key_0_and_takes_the_file_iv()
    {
        var bothSeeds = DataFilter.Xor(Seed, FileSeed);
        // The key is prepared with the XOR of both seeds, whereas the IV in slot 2 is the
        // published one unchanged. The expected block appears only if type 3 mixes both seeds into
        // the key and leaves the IV alone.
        var filter = SeededFilter(new DataFilterKeys { AppKey0 = XorHex(NistKey, bothSeeds) });

        var encrypted = filter.EnCrypt(3, Convert.FromHexString(NistPlain));

        Assert.Equal(NistCipher, Convert.ToHexString(encrypted, 0, 16), ignoreCase: true);
    }

    /// <summary>
    /// Padding adds 1 to 16 bytes, so the result is longer than the input even at a block boundary:
    /// 16 becomes 32, and 300 = 18 * 16 + 12 gains 4 to reach 304.
    /// </summary>
    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(16, 32)]
    [InlineData(17, 32)]
    [InlineData(300, 304)]
    public void Encryption_pads_to_the_next_whole_block_and_every_type_decrypts_it_back(int length, int expected)
    {
        var filter = SeededFilter();
        var plain = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        foreach (int type in new[] { 0, 1, 2, 3 })
        {
            var encrypted = filter.EnCrypt(type, plain);
            Assert.Equal(expected, encrypted.Length);
            Assert.Equal(plain, filter.DeCrypt(type, encrypted));
        }
    }

    /// <summary>
    /// Zero bytes are refused too, because even an empty plaintext encrypts to one block of
    /// padding.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void Decryption_of_a_partial_block_fails(int length)
    {
        Assert.Throws<CryptographicException>(() => SeededFilter().DeCrypt(0, new byte[length]));
    }

    [Fact]
    public void Another_device_seed_does_not_decrypt_a_header_field()
    {
        var salt = DataFilter.CreateRandomBytes(16);
        var field = SeededFilter().EnCrypt(2, salt);
        var other = SeededFilter();
        other.SetSeed(0, Encoding.ASCII.GetBytes("another-device"), null, 16, 512);

        Assert.NotEqual(salt, TryDecrypt(other, 2, field));
    }

    /// <summary>
    /// Slot 1 is part of the key, so changing it spoils the whole text. Slot 2 is the IV, which in
    /// CBC affects just the first block on decryption: the 42-byte text keeps valid padding and
    /// comes back with its first 16 bytes wrong, without an exception.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Changing_a_file_slot_between_encryption_and_decryption_of_type_3_loses_the_data(int slot)
    {
        var filter = SeededFilter();
        var plain = Encoding.UTF8.GetBytes("カードの記録、三枚分のデータ");
        var encrypted = filter.EnCrypt(3, plain);
        filter.SetSeedRaw(slot, DataFilter.CreateRandomBytes(16));

        Assert.NotEqual(plain, TryDecrypt(filter, 3, encrypted));
    }

    [Fact]
    public void Other_key_material_does_not_decrypt_the_record()
    {
        var plain = Encoding.UTF8.GetBytes("record");
        var encrypted = SeededFilter().EnCrypt(3, plain);
        var other = SeededFilter(new DataFilterKeys { AppKey0 = "00112233445566778899aabbccddeeff" });

        Assert.NotEqual(plain, TryDecrypt(other, 3, encrypted));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Types_0_and_1_depend_on_no_slot(int type)
    {
        var plain = Encoding.ASCII.GetBytes("slot independent");
        var unseeded = new DataFilter(new DataFilterKeys()).EnCrypt(type, plain);
        var seeded = SeededFilter();
        // Equal ciphertext from a filter with no seeds and one with seeds shows the slots play no
        // part, and also that encryption is deterministic, with no random IV.
        Assert.Equal(unseeded, seeded.EnCrypt(type, plain));
        seeded.SetSeedRaw(0, DataFilter.CreateRandomBytes(16));
        Assert.Equal(plain, seeded.DeCrypt(type, unseeded));
    }

    /// <summary>
    /// The pairs list the slots a type needs; setting a slot to null empties it. Encryption must
    /// then throw rather than go on with a weaker key or a missing IV.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    public void A_type_whose_slot_is_empty_fails(int type, int emptySlot)
    {
        var filter = SeededFilter();
        filter.SetSeedRaw(emptySlot, (byte[]?)null);

        Assert.Throws<InvalidOperationException>(() => filter.EnCrypt(type, [1, 2, 3]));
    }

    [Fact]
    public void Set_seed_derives_with_salt_0_when_no_salt_is_given_and_reads_hex_like_bytes()
    {
        var keys = new DataFilterKeys();
        var device = Encoding.ASCII.GetBytes("device-0001");
        var expected = new DataFilter(keys);
        // The expected seed is derived by hand with Salt0, 16 bytes long and with 512 iterations,
        // and stored raw. The filters are compared through type 2 ciphertexts, as that type
        // depends on slot 0.
        expected.SetSeedRaw(0, DataFilter.DeriveData(device, DataFilter.HexStringToBytes(keys.Salt0), 16, 512));

        var fromBytes = new DataFilter(keys);
        fromBytes.SetSeed(0, device, null, 16, 512);
        var fromHex = new DataFilter(keys);
        fromHex.SetSeed(0, Convert.ToHexString(device), null, 16, 512);

        var plain = Encoding.ASCII.GetBytes("header salt.....");
        Assert.Equal(expected.EnCrypt(2, plain), fromBytes.EnCrypt(2, plain));
        Assert.Equal(expected.EnCrypt(2, plain), fromHex.EnCrypt(2, plain));
    }

    [Fact]
    public void Raw_seeds_are_copied_so_later_changes_by_the_caller_do_not_reach_the_filter()
    {
        var seed = Seed.ToArray();
        var filter = new DataFilter(new DataFilterKeys());
        filter.SetSeedRaw(0, seed);
        var before = filter.EnCrypt(2, [9]);
        // If the filter kept the caller's array, this flip would alter both the key and the IV of
        // type 2, and the second ciphertext would differ.
        seed[0] ^= 0xff;
        Assert.Equal(before, filter.EnCrypt(2, [9]));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(5)]
    public void Slots_outside_0_to_4_are_refused(int slot)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new DataFilter(new DataFilterKeys()).SetSeedRaw(slot, Seed));
    }

    [Fact]
    public void Derivation_is_pbkdf2_with_hmac_sha1()
    {
        // RFC 6070, the case with a salt long enough for the filter.
        var derived = DataFilter.DeriveData(
            Encoding.ASCII.GetBytes("passwordPASSWORDpassword"), Encoding.ASCII.GetBytes("saltSALTsaltSALTsaltSALTsaltSALTsalt"), 25, 4096);
        Assert.Equal("3d2eec4fe41c849b80c8d83662c0e44a8b291a964cf2f07038", Convert.ToHexString(derived), ignoreCase: true);
    }

    /// <summary>
    /// Seven and eight bytes sit on either side of the limit; shorter salts are rejected, not
    /// padded.
    /// </summary>
    [Fact]
    public void Derivation_needs_a_salt_of_eight_bytes()
    {
        Assert.Throws<ArgumentException>(() => DataFilter.DeriveData([1], new byte[7], 16, 512));
        Assert.Equal(16, DataFilter.DeriveData([1], new byte[8], 16, 512).Length);
    }

    /// <summary>
    /// The odd last character is dropped without being checked, so "7fz" gives 7F although z is no
    /// hex digit, and 33 digits give 16 bytes.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a", "")]
    [InlineData("0aFf", "0AFF")]
    [InlineData("0102030405060708090a0b0c0d0e0f10f", "01529110E9A61CC35789427C9336AFD3")]
    [InlineData("7fz", "7F")]
    public void Hex_texts_become_bytes_pair_by_pair_and_a_last_odd_digit_is_ignored(string hex, string expected)
    {
        Assert.Equal(expected, Convert.ToHexString(DataFilter.HexStringToBytes(hex)));
    }

    /// <summary>
    /// Inside a pair a bad character does fail. "00 1" splits into "00" and " 1", so a space is not
    /// skipped.
    /// </summary>
    [Theory]
    [InlineData("0g")]
    [InlineData("zz00")]
    [InlineData("00 1")]
    public void Hex_texts_with_other_characters_fail(string hex)
    {
        Assert.Throws<FormatException>(() => DataFilter.HexStringToBytes(hex));
    }

    /// <summary>
    /// Both operand orders are tried, 16 with 20 bytes and 20 with 16, so the length cannot simply
    /// come from the first argument.
    /// </summary>
    [Fact]
    public void Xor_is_as_long_as_the_shorter_operand()
    {
        var a = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();
        var b = Enumerable.Repeat((byte)0xf0, 20).ToArray();
        var x = DataFilter.Xor(a, b);
        Assert.Equal(16, x.Length);
        Assert.Equal(a.Select(v => (byte)(v ^ 0xf0)), x);
        Assert.Equal(16, DataFilter.Xor(b, a).Length);
    }

    [Fact]
    public void Random_bytes_have_the_asked_size_and_differ_between_calls()
    {
        var first = DataFilter.CreateRandomBytes(16);
        Assert.Equal(16, first.Length);
        Assert.NotEqual(first, DataFilter.CreateRandomBytes(16));
    }
}
