using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quelmora.Library.Movies.InStore;

/// <summary>
/// Shares strings between equal texts while one page is read: a page repeats its picture addresses, casts and
/// modes on every movie, and the records then share those strings instead of holding copies. A direct-mapped
/// cache: a lookup costs one cheap hash and one comparison; two texts that meet in a slot only cost a copy.
/// </summary>
internal sealed class TextPool
{
    private const int SlotBits = 12;

    private readonly string?[] _slots = new string?[1 << SlotBits];
    // By a value's raw UTF-8 (no escapes) and the prefix it was joined to: the string made for it, so a repeated
    // value is neither decoded nor hashed as characters again.
    private readonly RawEntry[] _raw = new RawEntry[1 << SlotBits];

    /// <summary>The string made earlier for the same raw UTF-8 <paramref name="utf8"/> joined to <paramref name="prefix"/>.</summary>
    public bool TryGetRaw(ReadOnlySpan<byte> utf8, string prefix, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        ref readonly var entry = ref _raw[RawSlot(utf8, prefix)];
        if (entry.Text != null && ReferenceEquals(entry.Prefix, prefix) && utf8.SequenceEqual(entry.Utf8))
        {
            text = entry.Text;
            return true;
        }
        text = null;
        return false;
    }

    /// <summary>Remembers <paramref name="text"/> as what the raw UTF-8 <paramref name="utf8"/> joined to <paramref name="prefix"/> reads as.</summary>
    public void PutRaw(ReadOnlySpan<byte> utf8, string prefix, string text) =>
        _raw[RawSlot(utf8, prefix)] = new RawEntry(utf8.ToArray(), prefix, text);

    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return string.Empty;
        ref var slot = ref _slots[Slot(text)];
        if (slot is { } held && held.AsSpan().SequenceEqual(text))
            return held;
        slot = text.ToString();
        return slot;
    }

    /// <summary><paramref name="prefix"/> followed by <paramref name="text"/>, shared.</summary>
    public string Join(string prefix, string text)
    {
        int length = prefix.Length + text.Length;
        if (length > 512)
            return string.Concat(prefix, text);
        Span<char> joined = stackalloc char[length];
        prefix.CopyTo(joined);
        text.CopyTo(joined[prefix.Length..]);
        return Get(joined);
    }

    private static int RawSlot(ReadOnlySpan<byte> utf8, string prefix)
    {
        ulong h = ((ulong)utf8.Length * 0xD6E8FEB86659FD93UL) ^ (ulong)prefix.Length;
        if (utf8.Length >= 8)
        {
            h ^= Unsafe.ReadUnaligned<ulong>(ref MemoryMarshal.GetReference(utf8)) * 0xC2B2AE3D27D4EB4FUL;
            h = (h ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.AsRef(in utf8[^8]))) * 0x9E3779B97F4A7C15UL;
        }
        else
        {
            foreach (byte b in utf8)
                h = (h ^ b) * 0x9E3779B97F4A7C15UL;
        }
        return (int)((h ^ (h >> 31)) * 0x94D049BB133111EBUL >> (64 - SlotBits));
    }

    private readonly record struct RawEntry(byte[] Utf8, string Prefix, string Text);

    // Length, the first four and the last eight characters: texts of one page differ there (numbers before the
    // ending, short names). Texts that differ elsewhere only share less.
    private static int Slot(ReadOnlySpan<char> text)
    {
        ulong h = (ulong)text.Length * 0xD6E8FEB86659FD93UL;
        if (text.Length >= 8)
        {
            ref byte last8 = ref Unsafe.As<char, byte>(ref Unsafe.AsRef(in text[^8]));
            h ^= Unsafe.ReadUnaligned<ulong>(ref Unsafe.As<char, byte>(ref MemoryMarshal.GetReference(text))) * 0xC2B2AE3D27D4EB4FUL;
            h = (h ^ Unsafe.ReadUnaligned<ulong>(ref last8)) * 0x9E3779B97F4A7C15UL;
            h = (h ^ Unsafe.ReadUnaligned<ulong>(ref Unsafe.Add(ref last8, 8))) * 0xBF58476D1CE4E5B9UL;
        }
        else
        {
            foreach (char c in text)
                h = (h ^ c) * 0x9E3779B97F4A7C15UL;
        }
        return (int)((h ^ (h >> 31)) * 0x94D049BB133111EBUL >> (64 - SlotBits));
    }
}
