using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quelmora.Engine.Net;

/// <summary>
/// A certificate's public key, named by the SHA-256 hash of its DER-encoded SubjectPublicKeyInfo and written
/// in base64 (the form browsers take for a trusted public-key list).
/// </summary>
public sealed class PublicKeyPin : IEquatable<PublicKeyPin>
{
    private const int HashLength = 32;
    private readonly byte[] _hash;

    private PublicKeyPin(byte[] hash) => _hash = hash;

    /// <summary>The pin in its base64 form.</summary>
    public string Base64 => Convert.ToBase64String(_hash);

    /// <summary>Reads a pin in base64 form; false when the text is not the base64 of a 32-byte hash.</summary>
    public static bool TryParse(string? text, out PublicKeyPin? pin)
    {
        pin = null;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        Span<byte> hash = stackalloc byte[HashLength + 3];
        if (!Convert.TryFromBase64String(text.Trim(), hash, out int written) || written != HashLength)
            return false;
        pin = new PublicKeyPin(hash[..HashLength].ToArray());
        return true;
    }

    /// <summary>Reads a pin in base64 form; throws <see cref="FormatException"/> when it is not one.</summary>
    public static PublicKeyPin Parse(string text) =>
        TryParse(text, out var pin) ? pin! : throw new FormatException("A public-key pin is the base64 SHA-256 hash of a SubjectPublicKeyInfo (32 bytes).");

    /// <summary>The pin of <paramref name="certificate"/>'s public key.</summary>
    public static PublicKeyPin FromCertificate(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return new PublicKeyPin(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>True when <paramref name="certificate"/> carries the pinned public key.</summary>
    public bool Matches(X509Certificate2 certificate) => Equals(FromCertificate(certificate));

    public bool Equals(PublicKeyPin? other) => other != null && _hash.AsSpan().SequenceEqual(other._hash);

    public override bool Equals(object? obj) => Equals(obj as PublicKeyPin);

    public override int GetHashCode() => BitConverter.ToInt32(_hash, 0);

    public override string ToString() => Base64;
}
