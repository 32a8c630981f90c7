namespace Quelmora.Engine.Text;

public sealed partial class TextLayout
{
    /// <summary>
    /// The break penalties of the part of a paragraph being laid out, analysed when a line first overflows there:
    /// text that fits on its lines never needs them.
    /// </summary>
    private ref struct BreakWindow(LineBreaker breaker, string text)
    {
        // A last line of this many characters or fewer (body text ending in "す。") is avoided where a line allows.
        private const int ShortLastLine = 2;
        private const int ShortLastLineCost = 8;

        // ICU looks a few characters ahead; a window must reach this far past a break for its answer to hold.
        private const int Lookahead = 16;

        private readonly LineBreaker _breaker = breaker;
        private readonly string _text = text;
        private ReadOnlySpan<byte> _penalty;
        private int _start = -1;
        private int _end = -1;
        private int _paragraphEnd = -1;

        /// <summary>Makes sure the breaks of <c>text[lineStart .. overflow]</c> are known.</summary>
        public void Cover(int lineStart, int overflow)
        {
            if (_start >= 0 && _start <= lineStart && lineStart < _end
                && (overflow + Lookahead < _end || (_end == _paragraphEnd && overflow <= _end)))
                return;
            var rest = _text.AsSpan(lineStart, Math.Min(_text.Length - lineStart, LineBreaker.Window));
            int hard = rest.IndexOfAny('\n', '\r');
            // Past the window the paragraph end is unknown; it is far enough away to count as "long".
            _paragraphEnd = hard >= 0 ? lineStart + hard : (rest.Length < LineBreaker.Window ? _text.Length : int.MaxValue);
            _start = lineStart;
            _penalty = _breaker.Analyze(_text, lineStart, Math.Min(_paragraphEnd, _text.Length));
            _end = _start + _penalty.Length;
            if (_paragraphEnd == int.MaxValue)
                _paragraphEnd = -1;
        }

        /// <summary>The penalty of a break before <c>text[at]</c>.</summary>
        public readonly int PenaltyBefore(int at) =>
            at > _start && at < _end ? _penalty[at - _start] : LineBreaker.Forbidden;

        /// <summary>What a break before <c>text[at]</c> costs for leaving a last line of one or two characters.</summary>
        public readonly int ShortLastLinePenalty(int at)
        {
            if (_paragraphEnd < 0 || _paragraphEnd - at > 4 * ShortLastLine)
                return 0;
            int count = 0;
            for (int k = at; k < _paragraphEnd; k++)
            {
                if (!char.IsLowSurrogate(_text[k]) && !LineBreakRules.IsSpace(_text[k]))
                    count++;
            }
            return count <= ShortLastLine ? ShortLastLineCost : 0;
        }
    }
}
