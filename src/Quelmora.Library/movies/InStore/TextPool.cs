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
