using System.Security.Cryptography;

namespace Quelmora.Desktop;

/// <summary>
/// Loads the system's crypto library and compiles the calls the boot scene makes first (the device ID's HMAC, the save
/// file's key derivation and cipher), off the frame thread while the window opens, so the boot scene's first frame
/// does not wait for them. Nothing made here is kept.
/// </summary>
internal static class CryptoWarmup
{
    public static void Run()
    {
        Span<byte> block = stackalloc byte[16];
        RandomNumberGenerator.Fill(block);
        byte[] key = HMACSHA256.HashData(block, block)[..16];
        byte[] derived = Rfc2898DeriveBytes.Pbkdf2(key, block, 2, HashAlgorithmName.SHA1, 16);
        using var aes = Aes.Create();
        aes.Key = derived;
        _ = aes.EncryptCbc(block, key, PaddingMode.PKCS7);
    }
}
