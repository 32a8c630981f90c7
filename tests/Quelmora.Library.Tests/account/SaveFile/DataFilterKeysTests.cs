/*
 * Checks how cipher settings become the key material of the save file filter: accepted values
 * replace the defaults, malformed ones leave them in place. The last test follows a setting
 * through a run to a filter created without arguments, comparing ciphertexts because they reveal
 * which keys were used.
 */
using Quelmora.Library.Account.SaveFile;


namespace Quelmora.Library.Tests.Account.SaveFile;

public sealed class DataFilterKeysTests
{
    private const string Other = "00112233445566778899AABBCCDDEEFF";

    [Fact]
    public void Settings_replace_each_built_in_value()
    {
        // The iv0 value is padded with spaces and expected back without them, so surrounding white
        // space must not make a value malformed. Letter case is expected back as given.
        var keys = DataFilterKeys.From(new Dictionary<string, string>
        {
            ["cipher-salt0"] = Other,
            ["cipher-app-key0"] = "ffeeddccbbaa99887766554433221100",
            ["cipher-iv0"] = " 0f0e0d0c0b0a09080706050403020100 ",
            ["cipher-app-key1"] = "11111111111111111111111111111111",
            ["cipher-iv1"] = "22222222222222222222222222222222",
        });

        Assert.Equal(Other, keys.Salt0);
        Assert.Equal("ffeeddccbbaa99887766554433221100", keys.AppKey0);
        Assert.Equal("0f0e0d0c0b0a09080706050403020100", keys.IV0);
        Assert.Equal("11111111111111111111111111111111", keys.AppKey1);
        Assert.Equal("22222222222222222222222222222222", keys.IV1);
    }

    /// <summary>
    /// A usable value is exactly 32 hex digits. The cases are empty, 16 digits, 33 digits, 32
    /// characters ending in G, and a 24-character text with non-hex characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("0011223344556677")]
    [InlineData("00112233445566778899AABBCCDDEEFF0")]
    [InlineData("00112233445566778899AABBCCDDEEFG")]
    [InlineData("ABEiM0RVZneImaq7zN3u/w==")]
    public void A_malformed_value_keeps_the_default(string value)
    {
        var keys = DataFilterKeys.From(new Dictionary<string, string> { ["cipher-app-key0"] = value });
        Assert.Equal(new DataFilterKeys().AppKey0, keys.AppKey0);
    }

    [Fact]
    public void Built_in_values_are_five_distinct_16_byte_values()
    {
        var d = new DataFilterKeys();
        // The comparison ignores case, since two hex texts differing only in case are the same
        // bytes. ToString is checked as well, so that printing the keys does not reveal AppKey0.
        string[] values = [d.Salt0, d.AppKey0, d.IV0, d.AppKey1, d.IV1];
        Assert.All(values, v => Assert.Equal(16, DataFilter.HexStringToBytes(v).Length));
        Assert.Equal(5, values.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.DoesNotContain(d.AppKey0, d.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_new_filter_uses_the_key_material_of_the_run()
    {
        // The run must exist before the parameterless filters are created, because they take their
        // keys from its settings. The inequality below proves the setting matters: with default
        // keys on both sides, the first assertion alone could not show it.
        using var run = new TestRun(new Dictionary<string, string> { ["cipher-app-key0"] = Other });
        var keys = new DataFilterKeys { AppKey0 = Other };
        var plain = new byte[] { 1, 2, 3 };
        Assert.Equal(new DataFilter(keys).EnCrypt(0, plain), new DataFilter().EnCrypt(0, plain));
        Assert.NotEqual(new DataFilter(new DataFilterKeys()).EnCrypt(0, plain), new DataFilter().EnCrypt(0, plain));
    }
}
