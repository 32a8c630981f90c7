namespace Quelmora.Library.Movies.InStore;

/// <summary>
/// Hands out one string per distinct text while one page is read: a page repeats its picture names, casts and
/// modes on every movie, and the records then share those strings instead of holding copies.
/// </summary>
internal sealed class TextPool
{
    private readonly HashSet<string> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public TextPool() => _lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();

    public string Get(ReadOnlySpan<char> text)
    {
        if (text.IsEmpty)
            return string.Empty;
        if (_lookup.TryGetValue(text, out var held))
            return held;
        string made = text.ToString();
        _texts.Add(made);
        return made;
    }

    /// <summary><paramref name="prefix"/> followed by <paramref name="text"/>, pooled.</summary>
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
}
