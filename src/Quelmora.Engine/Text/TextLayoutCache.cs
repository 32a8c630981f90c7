using System.Diagnostics.CodeAnalysis;

namespace Quelmora.Engine.Text;

/// <summary>
/// Layouts by (text, settings), kept in two generations: when the current one fills, it becomes the
/// previous one and the old previous one is dropped. A layout used at least once per generation
/// survives; a hit costs one dictionary lookup.
/// </summary>
internal sealed class TextLayoutCache
{
    private readonly int _capacity;
    private Dictionary<(string Text, TextSettings Settings), TextLayout> _current = new(LayoutKeyComparer.Instance);
    private Dictionary<(string Text, TextSettings Settings), TextLayout> _previous = new(LayoutKeyComparer.Instance);

    public TextLayoutCache(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _capacity = capacity;
    }

    /// <summary>Layouts held now (both generations).</summary>
    public int Count => _current.Count + _previous.Count;

    public bool TryGet(string text, in TextSettings settings, [NotNullWhen(true)] out TextLayout? layout)
    {
        var key = (text, settings);
        if (_current.TryGetValue(key, out var found))
        {
            layout = found;
            return true;
        }
        if (_previous.Remove(key, out found))
        {
            Add(found);
            layout = found;
            return true;
        }
        layout = null;
        return false;
    }

    public void Add(TextLayout layout)
    {
        if (_current.Count >= _capacity)
        {
            (_previous, _current) = (_current, _previous);
            _current.Clear();
        }
        _current[(layout.Text, layout.Settings)] = layout;
    }

    public void Clear()
    {
        _current.Clear();
        _previous.Clear();
    }
}
