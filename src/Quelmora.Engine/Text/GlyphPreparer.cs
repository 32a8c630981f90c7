using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Quelmora.Engine.Text;

/// <summary>
/// Rasterises glyphs ahead of the frame that needs them, on a worker with a font face of its own, so a new screen
/// does not spend its first frame rasterising (an atlas takes a prepared bitmap instead of making it). Prepare
/// from any thread; atlases read it from the frame thread through <see cref="TextSystem.UsePreparer"/>.
/// </summary>
public sealed class GlyphPreparer : IDisposable
{
    private readonly ConcurrentDictionary<(int PixelSize, int Glyph), PreparedGlyph> _ready = new();
    private readonly Channel<(int PixelSize, string Text, bool WithCommonSet)> _jobs =
        Channel.CreateUnbounded<(int, string, bool)>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _stop = new();
    private int _disposed;
    private int _taken;

    /// <param name="loadFace">Makes the worker's face: the same font as the text system's, as a separate instance.</param>
    public GlyphPreparer(Func<FontFace> loadFace)
    {
        ArgumentNullException.ThrowIfNull(loadFace);
        Completion = Task.Run(() => WorkAsync(loadFace));
    }

    /// <summary>Ends when the worker has stopped (after <see cref="Dispose"/>); faults if the face could not be loaded.</summary>
    public Task Completion { get; }

    /// <summary>Bitmaps prepared so far.</summary>
    public int PreparedCount => _ready.Count;

    /// <summary>Times an atlas took a prepared bitmap instead of rasterising.</summary>
    public int TakenCount => Volatile.Read(ref _taken);

    /// <summary>
    /// Queues the characters of <paramref name="text"/> at <paramref name="pixelSize"/>, with the set every atlas
    /// rasterises when it is made (ASCII, kana, CJK punctuation) when <paramref name="withCommonSet"/> is true.
    /// Bold shares the plain bitmap (it is widened when placed).
    /// </summary>
    public void Prepare(int pixelSize, string text, bool withCommonSet = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        if (Volatile.Read(ref _disposed) == 0)
            _jobs.Writer.TryWrite((pixelSize, text, withCommonSet));
    }

    /// <summary>The prepared bitmap of <paramref name="glyph"/> at <paramref name="pixelSize"/>, if the worker made it already.</summary>
    internal bool TryGet(int pixelSize, int glyph, out PreparedGlyph prepared)
    {
        if (!_ready.TryGetValue((pixelSize, glyph), out prepared))
            return false;
        Interlocked.Increment(ref _taken);
        return true;
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        _jobs.Writer.TryComplete();
        _stop.Cancel();
    }

    private async Task WorkAsync(Func<FontFace> loadFace)
    {
        using var face = loadFace();
        try
        {
            await foreach (var (pixelSize, text, common) in _jobs.Reader.ReadAllAsync(_stop.Token).ConfigureAwait(false))
            {
                if (common)
                {
                    foreach (var (first, last) in GlyphAtlas.CommonRanges)
                    {
                        for (int cp = first; cp <= last && !_stop.IsCancellationRequested; cp++)
                            Rasterize(face, pixelSize, cp);
                    }
                }
                foreach (var rune in text.EnumerateRunes())
                {
                    if (_stop.IsCancellationRequested)
                        break;
                    Rasterize(face, pixelSize, rune.Value);
                }
            }
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // Stopped with work still queued: what was not prepared is rasterised on demand.
        }
        finally
        {
            _stop.Dispose();
        }
    }

    private void Rasterize(FontFace face, int pixelSize, int codepoint)
    {
        if (FontFace.IsInvisible(codepoint))
            return;
        int glyph = face.GetGlyphIndex(codepoint);
        if (glyph == 0 || _ready.ContainsKey((pixelSize, glyph)))
            return;
        byte[] coverage = face.RasterizeGlyph(glyph, pixelSize, out int width, out int height, out int offsetX, out int offsetY);
        _ready.TryAdd((pixelSize, glyph), new PreparedGlyph(coverage, width, height, offsetX, offsetY));
    }
}
