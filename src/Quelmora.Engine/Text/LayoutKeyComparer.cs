namespace Quelmora.Engine.Text;

/// <summary>
/// Compares layout keys by text and settings, hashing a long text by its length and its first and last
/// characters only: a label that shows megabytes of text must not cost a hash of all of it every frame.
/// Equal keys are still compared in full (the same string instance, as a label keeps it, compares at once).
/// </summary>
internal sealed class LayoutKeyComparer : IEqualityComparer<(string Text, TextSettings Settings)>
{
    // Texts up to this long are hashed whole; longer ones by this many characters at each end.
    private const int HashedEnds = 256;

    public static LayoutKeyComparer Instance { get; } = new();

    public bool Equals((string Text, TextSettings Settings) x, (string Text, TextSettings Settings) y) =>
        x.Settings == y.Settings && string.Equals(x.Text, y.Text, StringComparison.Ordinal);

    public int GetHashCode((string Text, TextSettings Settings) key)
    {
        var text = key.Text.AsSpan();
        int textHash = text.Length <= 2 * HashedEnds
            ? string.GetHashCode(text)
            : HashCode.Combine(string.GetHashCode(text[..HashedEnds]), string.GetHashCode(text[^HashedEnds..]), text.Length);
        return HashCode.Combine(textHash, key.Settings);
    }
}
