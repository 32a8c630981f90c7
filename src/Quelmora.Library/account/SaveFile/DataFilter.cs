using System.Security.Cryptography;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Account.SaveFile;

/// <summary>
/// The cipher of the user data file: AES-128, CBC, PKCS#7. Keys and IVs are formed per cipher type from the
/// built-in key material and up to three seeds (device seed, file seed, file IV), so a file reads back only on
/// the device and with the key material that wrote it. Keeps no file and does no input or output.
/// </summary>
public sealed class DataFilter
{
    /// <summary>Bytes of an AES key, IV and block, and of every built-in value.</summary>
    public const int BlockSize = 16;

    private const int MinimumSaltSize = 8;
    private const int _numSeeds = 5;

    private readonly byte[] Salt0;
    private readonly byte[] AppKey0;
    private readonly byte[] IV0;
    private readonly byte[] AppKey1;
    private readonly byte[] IV1;
    private readonly byte[]?[] _seeds = new byte[_numSeeds][];

    /// <summary>A filter with the current run's built-in key material and every seed slot empty.</summary>
    public DataFilter()
        : this(AppRun.Current.DataFilterKeys)
    {
    }

    /// <summary>A filter with the given key material and every seed slot empty.</summary>
    internal DataFilter(DataFilterKeys keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Salt0 = HexStringToBytes(keys.Salt0);
        AppKey0 = HexStringToBytes(keys.AppKey0);
        IV0 = HexStringToBytes(keys.IV0);
        AppKey1 = HexStringToBytes(keys.AppKey1);
        IV1 = HexStringToBytes(keys.IV1);
    }

    /// <summary>Slot <paramref name="seed_no"/> = PBKDF2 of <paramref name="dat"/>; an absent salt means <c>Salt0</c>.</summary>
    public void SetSeed(int seed_no, byte[] dat, byte[]? salt, int seed_size, int num_iterate)
    {
        CheckSlot(seed_no);
        _seeds[seed_no] = DeriveData(dat, salt ?? Salt0, seed_size, num_iterate);
    }

    /// <summary>Slot <paramref name="seed_no"/> = PBKDF2 of the bytes of <paramref name="str_hex"/>; an absent salt means <c>Salt0</c>.</summary>
    public void SetSeed(int seed_no, string str_hex, byte[]? salt, int seed_size, int num_iterate) =>
        SetSeed(seed_no, HexStringToBytes(str_hex), salt, seed_size, num_iterate);

    /// <summary>Slot <paramref name="seed_no"/> = <paramref name="dat"/> as it is (the filter keeps its own copy); null empties the slot.</summary>
    public void SetSeedRaw(int seed_no, byte[]? dat)
    {
        CheckSlot(seed_no);
        _seeds[seed_no] = dat?.ToArray();
    }

    /// <summary>Slot <paramref name="seed_no"/> = the bytes of <paramref name="str_hex"/>.</summary>
    public void SetSeedRaw(int seed_no, string str_hex)
    {
        CheckSlot(seed_no);
        _seeds[seed_no] = HexStringToBytes(str_hex);
    }

    /// <summary>PBKDF2 (RFC 2898) with HMAC-SHA1: the first <paramref name="derive_size"/> bytes; the salt needs at least 8 bytes.</summary>
    public static byte[] DeriveData(byte[] base_data, byte[] salt, int derive_size, int num_iteration)
    {
        ArgumentNullException.ThrowIfNull(base_data);
        ArgumentNullException.ThrowIfNull(salt);
        if (salt.Length < MinimumSaltSize)
            throw new ArgumentException($"The salt needs at least {MinimumSaltSize} bytes.", nameof(salt));
        return Rfc2898DeriveBytes.Pbkdf2(base_data, salt, num_iteration, HashAlgorithmName.SHA1, derive_size);
    }

    /// <summary>Pairs of hexadecimal digits (either case) as bytes; a last unpaired character is ignored.</summary>
    /// <exception cref="FormatException">A paired character is not a hexadecimal digit.</exception>
    public static byte[] HexStringToBytes(string str)
    {
        ArgumentNullException.ThrowIfNull(str);
        return Convert.FromHexString(str.AsSpan(0, str.Length & ~1));
    }

    /// <summary>Byte-wise XOR, as long as the shorter operand.</summary>
    public static byte[] Xor(byte[] a, byte[] b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        var result = new byte[Math.Min(a.Length, b.Length)];
        for (int i = 0; i < result.Length; i++)
            result[i] = (byte)(a[i] ^ b[i]);
        return result;
    }

    /// <summary><paramref name="size"/> bytes from the system's cryptographic random source.</summary>
    public static byte[] CreateRandomBytes(int size) => RandomNumberGenerator.GetBytes(size);

    /// <summary>
    /// The AES-128 CBC PKCS#7 cipher of <paramref name="type"/>: 3 keys the record with both seeds and the file IV,
    /// 2 keys the header with the device seed, 1 and every other value use built-in material only.
    /// </summary>
    /// <exception cref="InvalidOperationException">A seed slot that the type needs is empty.</exception>
    public Aes createCipher(int type)
    {
        byte[] key;
        byte[] iv;
        switch (type)
        {
            case 3:
                var seeds = Xor(Seed(0), Seed(1));
                key = Xor(seeds, AppKey0);
                CryptographicOperations.ZeroMemory(seeds);
                iv = Seed(2);
                break;
            case 2:
                key = Xor(AppKey0, Seed(0));
                iv = Xor(IV0, Seed(0));
                break;
            case 1:
                key = AppKey1;
                iv = IV1;
                break;
            default:
                key = AppKey0;
                iv = IV0;
                break;
        }
        try
        {
            if (key.Length != BlockSize || iv.Length != BlockSize)
                throw new CryptographicException($"Cipher type {type} needs a {BlockSize}-byte key and IV.");
            var aes = Aes.Create();
            aes.KeySize = BlockSize * 8;
            aes.Key = key;
            aes.IV = iv;
            aes.Mode = CipherMode.CBC;
            aes.Padding = PaddingMode.PKCS7;
            return aes;
        }
        finally
        {
            // The mixed keys live only while the cipher is formed; the built-in ones are never cleared.
            if (type is 2 or 3)
                CryptographicOperations.ZeroMemory(key);
        }
    }

    /// <summary>Encrypts all of <paramref name="plane_dat"/>; L bytes become 16 × (L div 16 + 1).</summary>
    public byte[] EnCrypt(int type, ReadOnlySpan<byte> plane_dat)
    {
        using var aes = createCipher(type);
        return aes.EncryptCbc(plane_dat, aes.IV, PaddingMode.PKCS7);
    }

    /// <summary>Decrypts all of <paramref name="crypted_dat"/> and removes the padding.</summary>
    /// <exception cref="CryptographicException">The length is not a multiple of 16, or the padding is not valid (a wrong key or IV).</exception>
    public byte[] DeCrypt(int type, ReadOnlySpan<byte> crypted_dat)
    {
        if (crypted_dat.Length == 0 || crypted_dat.Length % BlockSize != 0)
            throw new CryptographicException($"Encrypted data is not a whole number of {BlockSize}-byte blocks.");
        using var aes = createCipher(type);
        return aes.DecryptCbc(crypted_dat, aes.IV, PaddingMode.PKCS7);
    }

    private byte[] Seed(int seed_no) =>
        _seeds[seed_no] ?? throw new InvalidOperationException($"Seed slot {seed_no} is empty.");

    private static void CheckSlot(int seed_no)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seed_no);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(seed_no, _numSeeds);
    }
}
