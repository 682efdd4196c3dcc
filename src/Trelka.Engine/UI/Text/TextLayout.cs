/*
 * Turns a string into lines of positioned, single-weight runs. Update compares its inputs with the
 * stored keys, then Parse fills plain and boldAt, Break splits at newlines, BreakParagraph picks
 * the wrap points, and Emit appends to Runs and Lines. Parsing depends only on the text and the
 * two bold-related flags, so a new size, width, wrap setting or measurer reuses the parsed
 * characters. Runs and Lines are cleared and refilled in place, so indices into them hold only
 * until the next Update that returns true.
 */
using System.Text;

namespace Trelka.Engine;

/// <summary>
/// A text broken into lines and style runs at one pixel size and width. It keeps the inputs it was
/// made from and redoes the work only when one of them changes, so an unchanged text costs a few
/// comparisons a frame and allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    internal readonly struct Run
    {
        public readonly string Text;
        /// <summary>
        /// Offset from the start of its own line, since Emit restarts at 0 for each line.
        /// </summary>
        public readonly float X;
        public readonly float Width;
        public readonly bool Bold;

        public Run(string text, float x, float width, bool bold)
        {
            Text = text;
            X = x;
            Width = width;
            Bold = bold;
        }
    }

    internal readonly struct Line
    {
        /// <summary>
        /// Index into the layout's Runs; the line owns RunCount entries from here. An empty line
        /// has a count of 0, and this index may then equal Runs.Count, so check the count before
        /// reading.
        /// </summary>
        public readonly int FirstRun;
        public readonly int RunCount;
        public readonly float Width;

        public Line(int firstRun, int runCount, float width)
        {
            FirstRun = firstRun;
            RunCount = runCount;
            Width = width;
        }
    }

    /// <summary>Rounding room, in pixels, so a text measured to fit its own width does not wrap.</summary>
    private const float Slack = 0.01f;

    public readonly List<Run> Runs = new();
    public readonly List<Line> Lines = new();
    private readonly StringBuilder plain = new();
    /// <summary>
    /// Parallel to plain: one entry per kept character, so both must be appended to and cleared
    /// together.
    /// </summary>
    private readonly List<bool> boldAt = new();

    private string? keyText;
    private bool keyRich;
    private bool keyBold;
    private float keySize = -1f;
    private float keyWidth = -1f;
    private bool keyWrap;
    /// <summary>
    /// The measurer version starts at 0 and only counts up, so -1 matches none and the first Update
    /// does the layout.
    /// </summary>
    private int keyMeasurer = -1;
    private ITextMeasurer? measurer;

    /// <summary>The widest line, in pixels.</summary>
    public float MaxWidth { get; private set; }

    /// <summary>One line's height at the size laid out, in pixels, before line spacing.</summary>
    public float LineHeight { get; private set; }

    /// <summary>The text without its markup.</summary>
    public string PlainText { get; private set; } = "";

    /// <summary>Lays the text out again if any input differs from last time; true when it did.</summary>
    public bool Update(string text, bool rich, bool bold, float sizePx, float widthPx, bool wrap)
    {
        int measurerVersion = TextMeasurers.Version;
        bool sameText = ReferenceEquals(text, keyText) || string.Equals(text, keyText, StringComparison.Ordinal);
        // Width matters only when wrapping. The stored width may go stale while wrap is off, but
        // turning wrap on is itself a change and forces a new layout.
        if (sameText && rich == keyRich && bold == keyBold && sizePx == keySize && measurerVersion == keyMeasurer
            && wrap == keyWrap && (!wrap || widthPx == keyWidth))
            return false;
        bool reparse = !sameText || rich != keyRich || bold != keyBold;
        keyText = text;
        keyRich = rich;
        keyBold = bold;
        keySize = sizePx;
        keyWidth = widthPx;
        keyWrap = wrap;
        keyMeasurer = measurerVersion;
        measurer = TextMeasurers.Current;
        if (reparse)
            Parse(text, rich, bold);
        Break(sizePx, widthPx, wrap);
        return true;
    }

    private void Parse(string text, bool rich, bool bold)
    {
        plain.Clear();
        boldAt.Clear();
        // Counts nesting, so in "<b>a<b>b</b>c</b>" the c stays bold. A stray closing tag stops at
        // 0 and cannot cancel a later opening one.
        int depth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                if (string.CompareOrdinal(text, i, "<b>", 0, 3) == 0)
                {
                    depth++;
                    // Together with the loop's own increment this skips the tag's three
                    // characters.
                    i += 2;
                    continue;
                }
                if (string.CompareOrdinal(text, i, "</b>", 0, 4) == 0)
                {
                    depth = Math.Max(0, depth - 1);
                    i += 3;
                    continue;
                }
            }
            // Dropping carriage returns makes "\r\n" a single line break and keeps them out of the
            // measured text.
            if (ch == '\r')
                continue;
            plain.Append(ch);
            boldAt.Add(bold || depth > 0);
        }
        PlainText = plain.ToString();
    }

    private void Break(float size, float width, bool wrap)
    {
        Runs.Clear();
        Lines.Clear();
        MaxWidth = 0f;
        LineHeight = measurer!.LineHeight(size);
        int n = plain.Length;
        int start = 0;
        // Runs at least once and again after a final newline: empty text gives one empty line, and
        // "a\n" gives two lines.
        while (true)
        {
            int end = start;
            while (end < n && plain[end] != '\n')
                end++;
            BreakParagraph(start, end, size, width, wrap);
            if (end >= n)
                break;
            start = end + 1;
        }
    }

    private void BreakParagraph(int start, int end, float size, float width, bool wrap)
    {
        int lineStart = start;
        while (true)
        {
            if (!wrap || lineStart >= end || Width(lineStart, end, size) <= width + Slack)
            {
                Emit(lineStart, end, size);
                return;
            }
            int fitEnd = lineStart;
            int pos = lineStart;
            int wordEnd = lineStart;
            // Takes whole words while they fit. Afterwards fitEnd is the end of the last word that
            // fits and pos the start of the next, so the spaces at a wrap point belong to neither
            // line.
            while (pos < end)
            {
                wordEnd = pos;
                while (wordEnd < end && plain[wordEnd] != ' ')
                    wordEnd++;
                if (Width(lineStart, wordEnd, size) > width + Slack)
                    break;
                fitEnd = wordEnd;
                pos = wordEnd;
                while (pos < end && plain[pos] == ' ')
                    pos++;
            }
            // Example with 10-pixel characters and a width of 25: "abcdef" becomes "ab", "cd",
            // "ef". Taking at least one character moves lineStart forward even at zero width,
            // which is what ends the outer loop.
            if (fitEnd == lineStart)
            {
                // A word longer than the line breaks between characters, at least one per line.
                fitEnd = lineStart + 1;
                while (fitEnd < wordEnd && Width(lineStart, fitEnd + 1, size) <= width + Slack)
                    fitEnd++;
                Emit(lineStart, fitEnd, size);
                lineStart = fitEnd;
            }
            else
            {
                Emit(lineStart, fitEnd, size);
                lineStart = pos;
            }
            // Reached when only trailing spaces followed the last word; returning here avoids an
            // extra empty line.
            if (lineStart >= end)
                return;
        }
    }

    /// <summary>
    /// Measures in the same equal-weight pieces as Emit, so a range that passes the fit test gets
    /// that same width when emitted. Change the two together.
    /// </summary>
    private float Width(int from, int to, float size)
    {
        float w = 0f;
        int i = from;
        while (i < to)
        {
            int j = i + 1;
            while (j < to && boldAt[j] == boldAt[i])
                j++;
            w += measurer!.Measure(plain.ToString(i, j - i), size, boldAt[i]).X;
            i = j;
        }
        return w;
    }

    /// <summary>
    /// Adds exactly one line, even for an empty range, which gets no runs and width 0 so that blank
    /// lines still count.
    /// </summary>
    private void Emit(int from, int to, float size)
    {
        int first = Runs.Count;
        float x = 0f;
        int i = from;
        while (i < to)
        {
            int j = i + 1;
            while (j < to && boldAt[j] == boldAt[i])
                j++;
            var piece = plain.ToString(i, j - i);
            float w = measurer!.Measure(piece, size, boldAt[i]).X;
            Runs.Add(new Run(piece, x, w, boldAt[i]));
            x += w;
            i = j;
        }
        Lines.Add(new Line(first, Runs.Count - first, x));
        MaxWidth = MathF.Max(MaxWidth, x);
    }
}
