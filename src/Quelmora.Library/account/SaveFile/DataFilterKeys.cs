namespace Quelmora.Library.Account.SaveFile;

/// <summary>
/// The built-in key material of <see cref="DataFilter"/>: five 16-byte values, each a text of 32 hexadecimal
/// digits. They come from the application's settings with built-in defaults, and must stay the same across
/// versions: a user data file written with one set can be read only with the same set.
/// </summary>
public sealed record DataFilterKeys
{
    public const string Salt0Key = "cipher-salt0";
    public const string AppKey0Key = "cipher-app-key0";
    public const string IV0Key = "cipher-iv0";
    public const string AppKey1Key = "cipher-app-key1";
    public const string IV1Key = "cipher-iv1";

    /// <summary>Salt of the device seed.</summary>
    public string Salt0 { get; init; } = "05f8b5baa6a45b91191166437f2a9f50";

    /// <summary>Key of cipher type 0, mixed into the keys of types 2 and 3.</summary>
    public string AppKey0 { get; init; } = "9b81bf64c31780f7a3b04623110b9df4";

    /// <summary>IV of cipher type 0, mixed into the IV of type 2.</summary>
    public string IV0 { get; init; } = "3ccc6ac530ee6dc8de9417b3995d6a9d";

    /// <summary>Key of cipher type 1.</summary>
    public string AppKey1 { get; init; } = "3fb743d220c0019ff37a87ee8ab07200";

    /// <summary>IV of cipher type 1.</summary>
    public string IV1 { get; init; } = "c3906a2d4fa23e850d351d3e37f21ea2";

    /// <summary>The defaults with the values of <paramref name="settings"/> laid over them; a value that is not 32 hexadecimal digits keeps its default.</summary>
    public static DataFilterKeys From(IReadOnlyDictionary<string, string> settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var d = new DataFilterKeys();
        return new DataFilterKeys
        {
            Salt0 = HexOr(settings, Salt0Key, d.Salt0),
            AppKey0 = HexOr(settings, AppKey0Key, d.AppKey0),
            IV0 = HexOr(settings, IV0Key, d.IV0),
            AppKey1 = HexOr(settings, AppKey1Key, d.AppKey1),
            IV1 = HexOr(settings, IV1Key, d.IV1),
        };
    }

    /// <summary>Names the type only: key material stays out of logs and messages.</summary>
    public override string ToString() => nameof(DataFilterKeys);

    private static string HexOr(IReadOnlyDictionary<string, string> settings, string key, string fallback)
    {
        if (!settings.TryGetValue(key, out var value))
            return fallback;
        value = value.Trim();
        return value.Length == 2 * DataFilter.BlockSize && value.All(char.IsAsciiHexDigit) ? value : fallback;
    }
}
