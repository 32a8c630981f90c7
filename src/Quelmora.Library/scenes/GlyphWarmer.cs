using Quelmora.Engine.Core;
using Quelmora.Engine.Text;

namespace Quelmora.Library.Scenes;

/// <summary>
/// Places the planned glyphs into the runtime's atlases a little at a time while a quiet screen shows, so the next
/// screen's first frame finds them there: each tick makes one atlas (its common set from the preparer) or places a
/// slice of a text's characters.
/// </summary>
public sealed class GlyphWarmer : Component
{
    /// <summary>
    /// Characters placed per tick at most: about half a millisecond of copying prepared bitmaps, so the whole plan
    /// (the terms text at each of its sizes included) is placed within the boot scene's second.
    /// </summary>
    internal const int GlyphsPerTick = 1000;

    private readonly Queue<(int PixelSize, string Text)> _work = new();
    private float _delay;
    private int _offset;

    /// <summary>Queues the atlases of <paramref name="pixelSizes"/> and then <paramref name="texts"/>, starting after <paramref name="delay"/> seconds.</summary>
    public void Plan(IEnumerable<int> pixelSizes, IEnumerable<(int PixelSize, string Text)> texts, float delay)
    {
        ArgumentNullException.ThrowIfNull(pixelSizes);
        ArgumentNullException.ThrowIfNull(texts);
        foreach (int size in pixelSizes)
            _work.Enqueue((size, string.Empty));
        foreach (var text in texts)
            _work.Enqueue(text);
        _delay = delay;
    }

    /// <summary>True once everything planned is in the atlases.</summary>
    public bool Done => _work.Count == 0;

    protected override void OnTick(float deltaTime)
    {
        if (_delay > 0)
        {
            _delay -= deltaTime;
            return;
        }
        if (!_work.TryPeek(out var next))
            return;
        var atlas = Runtime.Text.GetAtlas(next.PixelSize);
        int end = Math.Min(next.Text.Length, _offset + GlyphsPerTick);
        for (int i = _offset; i < end; i++)
        {
            if (!char.IsSurrogate(next.Text[i]))
                atlas.Get(next.Text[i]);
        }
        _offset = end;
        if (_offset >= next.Text.Length)
        {
            _work.Dequeue();
            _offset = 0;
            // The pages go to the window now too, so the screen that shows them first only sends what changed since.
            foreach (var page in atlas.Pages)
                Runtime.Ui.UploadAhead(page);
        }
    }
}
