using System.Text;

namespace Tempered.Desktop.Rendering;

/// <summary>Glyph widths of a font, in units of the font size (an advance of 0.6 is 0.6 × size).</summary>
public interface IGlyphMetrics
{
    float Advance(int codepoint);
    /// <summary>Distance between baselines, in units of the size.</summary>
    float lineSpacing { get; }
}

/// <summary>One laid-out line: a range of the text (UTF-16 indices) and its width in canvas units.</summary>
public readonly record struct TextLine(int start, int length, float width);

/// <summary>
/// Lays a text out in a box: explicit line breaks, greedy word wrap at the box width (a word wider than
/// the box is broken between letters, so nothing sticks out), and best fit: a text that does not fit as
/// asked takes the largest whole size down to the minimum at which it fits on its own lines, and only
/// when there is none, wraps at the largest size from there that fits the box. Sizes and widths are
/// in canvas units; the renderer scales them to pixels.
/// </summary>
public sealed class TextLayout
{
    public readonly List<TextLine> lines = new();
    /// <summary>The size chosen (the asked size unless best fit shrank it).</summary>
    public float size { get; private set; }
    /// <summary>False when the text overflows the box even at the size chosen.</summary>
    public bool fits { get; private set; }
    /// <summary>
    /// True when a word had to be broken between letters: the box holds it, but "WEITERSCHMIE / DEN" reads
    /// badly, so best fit takes it only when no size from the minimum up keeps every word whole.
    /// </summary>
    public bool brokeWord { get; private set; }
    public float lineHeight { get; private set; }
    public float widest { get; private set; }
    /// <summary>Height of the block: the first line's size plus a line spacing for each further line.</summary>
    public float height => lines.Count == 0 ? 0f : size + (lines.Count - 1) * lineHeight;

    public void Build(string text, IGlyphMetrics metrics, float fontSize, float minFontSize, float boxWidth, float boxHeight, bool wrap, bool bestFit)
    {
        text ??= "";
        fontSize = MathF.Max(1f, fontSize);
        if ((Run(text, metrics, fontSize, boxWidth, boxHeight, wrap) && !brokeWord) || !bestFit) return;

        // A text that overflows as asked (a longer translation) first shrinks on its own lines, down to the
        // minimum; only when even that is too wide does it wrap, at the largest size the box then allows.
        int lo = (int)MathF.Ceiling(MathF.Max(1f, MathF.Min(minFontSize, fontSize)));
        int hi = (int)MathF.Ceiling(fontSize) - 1;
        int best = Largest(text, metrics, lo, hi, boxWidth, boxHeight, wrap: false);
        if (best > 0) { Run(text, metrics, best, boxWidth, boxHeight, wrap: false); return; }
        if (wrap)
        {
            best = Largest(text, metrics, lo, hi, boxWidth, boxHeight, wrap: true, wholeWords: true);
            if (best < 0) best = Largest(text, metrics, lo, hi + 1, boxWidth, boxHeight, wrap: true);
            if (best > 0) { Run(text, metrics, best, boxWidth, boxHeight, wrap: true); return; }
        }
        Run(text, metrics, MathF.Max(1f, MathF.Min(minFontSize, fontSize)), boxWidth, boxHeight, wrap);
    }

    // The largest whole size in [lo, hi] that fits, or -1. Wrapping makes fit only nearly monotonic in the
    // size, which a bisection handles well enough: it never returns a size that does not fit.
    private int Largest(string text, IGlyphMetrics metrics, int lo, int hi, float boxWidth, float boxHeight, bool wrap, bool wholeWords = false)
    {
        int best = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Run(text, metrics, mid, boxWidth, boxHeight, wrap) && !(wholeWords && brokeWord)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    private bool Run(string text, IGlyphMetrics m, float s, float boxWidth, float boxHeight, bool wrap)
    {
        size = s;
        lineHeight = s * m.lineSpacing;
        lines.Clear();
        brokeWord = false;
        float maxWidth = wrap ? MathF.Max(0f, boxWidth) : float.PositiveInfinity;
        int i = 0;
        while (true)
        {
            int end = text.IndexOf('\n', i);
            if (end < 0) end = text.Length;
            int stop = end > i && text[end - 1] == '\r' ? end - 1 : end;
            WrapParagraph(text, i, stop, m, s, maxWidth);
            if (end >= text.Length) break;
            i = end + 1;
        }
        float w = 0f;
        foreach (var l in lines) w = MathF.Max(w, l.width);
        widest = w;
        fits = w <= boxWidth + 0.01f && height <= boxHeight + 0.01f;
        return fits;
    }

    private void WrapParagraph(string text, int from, int to, IGlyphMetrics m, float s, float maxWidth)
    {
        if (from >= to) { lines.Add(new TextLine(from, 0, 0f)); return; }
        float space = m.Advance(' ') * s;
        int lineStart = from, lineEnd = from; // lineEnd: end of the last word placed on the line
        float lineWidth = 0f;
        bool lineHasWord = false;
        int p = from;
        while (p < to)
        {
            // Skip spaces between words (they count only between two words on one line).
            int wordStart = p;
            while (wordStart < to && text[wordStart] == ' ') wordStart++;
            if (wordStart >= to) break;
            int wordEnd = wordStart;
            float wordWidth = 0f;
            while (wordEnd < to && text[wordEnd] != ' ')
            {
                wordWidth += RuneAdvance(text, ref wordEnd, m) * s;
            }
            int spaces = wordStart - p;
            float joined = lineWidth + (lineHasWord ? spaces * space : 0f) + wordWidth;
            if (!lineHasWord)
            {
                // Leading spaces of a paragraph are kept (indentation); a wrapped line drops them.
                float lead = lineStart == from ? (wordStart - from) * space : 0f;
                if (lineStart != from) lineStart = wordStart;
                if (lead + wordWidth <= maxWidth)
                {
                    lineWidth = lead + wordWidth; lineEnd = wordEnd; lineHasWord = true;
                }
                else
                {
                    // A word wider than the box: break it between letters.
                    BreakLongWord(text, lineStart == from ? from : wordStart, wordEnd, m, s, maxWidth, out lineStart, out lineWidth);
                    lineEnd = wordEnd; lineHasWord = true;
                }
            }
            else if (joined <= maxWidth)
            {
                lineWidth = joined; lineEnd = wordEnd;
            }
            else
            {
                lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
                lineStart = wordStart; lineHasWord = false; lineWidth = 0f;
                p = wordStart;
                continue;
            }
            p = wordEnd;
        }
        if (lineHasWord) lines.Add(new TextLine(lineStart, lineEnd - lineStart, lineWidth));
        else lines.Add(new TextLine(from, 0, 0f));
    }

    // Emits full lines of a too-long word and returns the start and width of its last, partial line.
    private void BreakLongWord(string text, int from, int to, IGlyphMetrics m, float s, float maxWidth, out int restStart, out float restWidth)
    {
        brokeWord = true;
        int start = from, q = from;
        float w = 0f;
        while (q < to)
        {
            int before = q;
            float a = RuneAdvance(text, ref q, m) * s;
            if (w + a > maxWidth && before > start)
            {
                lines.Add(new TextLine(start, before - start, w));
                start = before; w = 0f;
            }
            w += a;
        }
        restStart = start; restWidth = w;
    }

    /// <summary>The advance of the character at <paramref name="i"/> (a surrogate pair counts once); moves past it.</summary>
    internal static float RuneAdvance(string text, ref int i, IGlyphMetrics m)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(i), out var r, out int used) != System.Buffers.OperationStatus.Done)
        {
            i++;
            return m.Advance('?');
        }
        i += used;
        return m.Advance(r.Value);
    }
}
