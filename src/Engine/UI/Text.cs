using Engine.Hosting;
using System.Numerics;
using System.Text;

namespace Engine.UI;

/// <summary>
/// A typeface choice. Glyphs all come from the backend's one font atlas, so a font is only a name that
/// labels carry (switching a label's font is observable, and a backend may style by it later).
/// </summary>
public sealed class Font : ISharedAsset
{
    public string Name { get; }

    public Font(string name) => Name = name;

    private static Font? defaultFont;

    static Font() => EngineStatics.Register(() => defaultFont = null);

    /// <summary>The font of labels that were given none.</summary>
    public static Font Default => defaultFont ??= new Font("Default");

    public override string ToString() => Name;
}

/// <summary>Nine ways to place text in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft = 0, UpperCenter = 1, UpperRight = 2,
    MiddleLeft = 3, MiddleCenter = 4, MiddleRight = 5,
    LowerLeft = 6, LowerCenter = 7, LowerRight = 8,
}

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

public enum FontStyle { Normal = 0, Bold = 1, Italic = 2, BoldAndItalic = 3 }

/// <summary>A stretch of text with one look, as rich text parsing yields it.</summary>
public readonly record struct TextRun(string Text, Color? Color, float? Size, bool Bold, bool Italic);

/// <summary>
/// Rich text: &lt;color=#RRGGBB&gt; or &lt;color=#RRGGBBAA&gt; (also a few colour names) … &lt;/color&gt;,
/// &lt;size=N&gt; … &lt;/size&gt;, &lt;b&gt; … &lt;/b&gt; and &lt;i&gt; … &lt;/i&gt;, nested. A tag that is not
/// understood, or a closing tag without its opening one, stays in the text as written.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>
    /// Adds the runs of a text to a list. A text without any understood tag gives one run holding the text
    /// itself (no copy); only tagged texts make new strings.
    /// </summary>
    public static void Parse(string text, List<TextRun> into)
    {
        var state = ParseState.Rent();
        int i = 0, runStart = 0;
        bool anyTag = false;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    // The text before the tag ends the current run if the tag is understood.
                    int builtBefore = state.Text.Length;
                    state.Text.Append(text, runStart, i - runStart);
                    if (TryApply(text.AsSpan(i + 1, close - i - 1), state, into))
                    {
                        anyTag = true;
                        i = close + 1;
                        runStart = i;
                        continue;
                    }
                    state.Text.Length = builtBefore;
                }
            }
            i++;
        }
        if (!anyTag)
        {
            if (text.Length > 0) into.Add(new TextRun(text, null, null, false, false));
        }
        else
        {
            state.Text.Append(text, runStart, text.Length - runStart);
            state.Flush(into);
        }
        ParseState.Return(state);
    }

    /// <summary>The open tags and the text of the run being built; lent per parse so parsing allocates only its runs.</summary>
    private sealed class ParseState
    {
        public readonly List<Color> Colors = new();
        public readonly List<float> Sizes = new();
        public readonly StringBuilder Text = new();
        public int Bold, Italic;

        [ThreadStatic] private static Stack<ParseState>? free;

        public static ParseState Rent()
        {
            var f = free;
            return f != null && f.Count > 0 ? f.Pop() : new ParseState();
        }

        public static void Return(ParseState s)
        {
            s.Colors.Clear();
            s.Sizes.Clear();
            s.Text.Clear();
            s.Bold = s.Italic = 0;
            (free ??= new Stack<ParseState>()).Push(s);
        }

        public void Flush(List<TextRun> into)
        {
            if (Text.Length == 0) return;
            into.Add(new TextRun(Text.ToString(), Colors.Count > 0 ? Colors[^1] : null, Sizes.Count > 0 ? Sizes[^1] : null, Bold > 0, Italic > 0));
            Text.Clear();
        }
    }

    private static bool TryApply(ReadOnlySpan<char> tag, ParseState st, List<TextRun> into)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { st.Flush(into); st.Bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (st.Bold == 0) return false;
            st.Flush(into); st.Bold--; return true;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { st.Flush(into); st.Italic++; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (st.Italic == 0) return false;
            st.Flush(into); st.Italic--; return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (st.Colors.Count == 0) return false;
            st.Flush(into); st.Colors.RemoveAt(st.Colors.Count - 1); return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (st.Sizes.Count == 0) return false;
            st.Flush(into); st.Sizes.RemoveAt(st.Sizes.Count - 1); return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[6..]).ToString();
            if (!TryColor(value, out var c)) return false;
            st.Flush(into); st.Colors.Add(c); return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(Unquote(tag[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var sz) || sz <= 0f) return false;
            st.Flush(into); st.Sizes.Add(sz); return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s;
    }

    private static bool TryColor(string value, out Color c)
    {
        if (value.StartsWith('#')) return Color.TryParseHtml(value, out c);
        switch (value.ToLowerInvariant())
        {
            case "white": c = Color.White; return true;
            case "black": c = Color.Black; return true;
            case "red": c = Color.Red; return true;
            case "green": c = Color.Green; return true;
            case "blue": c = Color.Blue; return true;
            case "yellow": c = Color.Yellow; return true;
            case "grey": case "gray": c = Color.Grey; return true;
            case "cyan": c = new Color(0f, 1f, 1f, 1f); return true;
            case "magenta": c = new Color(1f, 0f, 1f, 1f); return true;
            default: c = default; return false;
        }
    }

    /// <summary>The text without the tags that parsing understands.</summary>
    public static string Strip(string text)
    {
        var runs = Parse(text);
        var sb = new StringBuilder();
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }
}

/// <summary>
/// A text label. Its layout (lines, runs and their places) is worked out when the text, size, rich-text
/// switch, wrapping or the rectangle's size changes and kept until then, so an unchanged label costs no
/// allocation per frame. Lines break at spaces and between CJK characters; explicit line breaks are kept.
/// With best fit, the size shrinks (one point at a time, down to <see cref="MinFontSize"/>) until the text
/// fits the rectangle. Text is drawn upright: rotation of the element does not turn it, scale sizes it.
/// </summary>
public sealed class Text : Graphic
{
    private string text = "";
    private int fontSize = 14;
    private Font? font;
    [NotCopied] private LayoutCache? cache;

    /// <summary>The label's text (rich-text tags included when <see cref="SupportRichText"/> is on).</summary>
    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (string.Equals(text, value, StringComparison.Ordinal)) return;
            text = value;
            TouchLayout();
        }
    }

    public int FontSize
    {
        get => fontSize;
        set
        {
            value = Math.Max(1, value);
            if (fontSize == value) return;
            fontSize = value;
            TouchLayout();
        }
    }

    public Font Font
    {
        get => font ?? Font.Default;
        set
        {
            font = value;
            TouchLayout();
        }
    }

    private TextAnchor alignment = TextAnchor.UpperLeft;
    public TextAnchor Alignment { get => alignment; set => SetLayoutField(ref alignment, value); }
    private bool supportRichText = true;
    public bool SupportRichText { get => supportRichText; set => SetLayoutField(ref supportRichText, value); }
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public HorizontalWrapMode HorizontalOverflow { get => horizontalOverflow; set => SetLayoutField(ref horizontalOverflow, value); }
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Overflow;
    public VerticalWrapMode VerticalOverflow { get => verticalOverflow; set => SetLayoutField(ref verticalOverflow, value); }
    private FontStyle fontStyle;
    public FontStyle FontStyle { get => fontStyle; set => SetLayoutField(ref fontStyle, value); }
    private float lineSpacing = 1f;
    public float LineSpacing { get => lineSpacing; set => SetLayoutField(ref lineSpacing, value); }
    private bool resizeTextForBestFit;
    public bool ResizeTextForBestFit { get => resizeTextForBestFit; set => SetLayoutField(ref resizeTextForBestFit, value); }
    private int minFontSize = 10;
    public int MinFontSize { get => minFontSize; set => SetLayoutField(ref minFontSize, value); }
    private int maxFontSize = 40;
    public int MaxFontSize { get => maxFontSize; set => SetLayoutField(ref maxFontSize, value); }

    /// <summary>Index in the plain text before which a caret is drawn (input fields set it); -1 for none.</summary>
    [NotCopied] internal int CaretIndex = -1;
    [NotCopied] internal bool CaretVisible;

    /// <summary>The size the text is drawn at after best fit.</summary>
    public float DrawnFontSize => Layout().Size;

    /// <summary>The lines as laid out (plain text of each line).</summary>
    public IReadOnlyList<string> Lines => Layout().LineTexts;

    /// <summary>Width of the text on one line per explicit line break (no wrapping).</summary>
    public override float PreferredWidth => Layout().PreferredWidth;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public override float PreferredHeight => Layout().PreferredHeight;

    private sealed class LayoutCache
    {
        public string Text = "";
        public int FontSize;
        public bool Rich;
        public HorizontalWrapMode Wrap;
        public bool BestFit;
        public int MinSize, MaxSize;
        public float LineSpacing;
        public Vector2 RectSize;
        public TextAnchor Alignment;
        public int GlyphVersion;
        public float Size;
        public float PreferredWidth, PreferredHeight;
        public readonly List<Placed> Items = new();
        public readonly List<string> LineTexts = new();
        public readonly List<(float X, float Top, int Start, int Length)> LineStarts = new();

        // Working lists, kept so that laying out again makes no garbage beyond the strings it draws.
        public readonly List<TextRun> Runs = new();
        public readonly List<int> RunStarts = new();
        public readonly List<Piece> Pieces = new();
        public readonly List<LineRange> Lines = new();
        public string Plain = "";
    }

    /// <summary>One stretch drawn with one call: consecutive words of a line in one look.</summary>
    private readonly record struct Placed(string Text, Vector2 TopLeft, float Size, Color? Color, bool Bold);

    /// <summary>A word, a run of blanks or one CJK character, as a span of the plain text.</summary>
    private readonly record struct Piece(int Start, int Length, float Width, float Size, Color? Color, bool Bold, bool Blank, bool BreakAfter);

    private readonly record struct LineRange(int First, int Count);

    private LayoutCache Layout()
    {
        var rect = RectTransform.Rect;
        var c = cache;
        int glyphs = Object.Runtime.Services.Renderer.GlyphVersion;
        if (c != null && c.GlyphVersion == glyphs && string.Equals(c.Text, text, StringComparison.Ordinal) && c.FontSize == fontSize && c.Rich == SupportRichText && c.Wrap == HorizontalOverflow
            && c.BestFit == ResizeTextForBestFit && c.MinSize == MinFontSize && c.MaxSize == MaxFontSize && c.LineSpacing == LineSpacing
            && c.RectSize == rect.Size && c.Alignment == Alignment)
        {
            return c;
        }
        c ??= new LayoutCache();
        c.Text = text;
        c.FontSize = fontSize;
        c.Rich = SupportRichText;
        c.Wrap = HorizontalOverflow;
        c.BestFit = ResizeTextForBestFit;
        c.MinSize = MinFontSize;
        c.MaxSize = MaxFontSize;
        c.LineSpacing = LineSpacing;
        c.RectSize = rect.Size;
        c.Alignment = Alignment;
        c.GlyphVersion = glyphs;
        Build(c, rect);
        cache = c;
        return c;
    }

    /// <summary>The runs and the plain text they make; a text without tags is its own plain text.</summary>
    private void ParseRuns(LayoutCache c)
    {
        var runs = c.Runs;
        runs.Clear();
        c.RunStarts.Clear();
        if (SupportRichText) RichText.Parse(text, runs);
        else if (text.Length > 0) runs.Add(new TextRun(text, null, null, false, false));
        if (runs.Count == 0) c.Plain = "";
        else if (runs.Count == 1) c.Plain = runs[0].Text;
        else
        {
            var sb = new StringBuilder();
            foreach (var r in runs) sb.Append(r.Text);
            c.Plain = sb.ToString();
        }
        int at = 0;
        foreach (var r in runs)
        {
            c.RunStarts.Add(at);
            at += r.Text.Length;
        }
    }

    private void Build(LayoutCache c, Rect rect)
    {
        var measure = Object.Runtime.Services.Renderer;
        ParseRuns(c);
        float size = fontSize;
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        float width = wrap ? rect.Width : float.PositiveInfinity;
        if (ResizeTextForBestFit)
        {
            size = Math.Max(MaxFontSize, MinFontSize);
            while (true)
            {
                Wrap(c, size, width, measure);
                float h = TotalHeight(c, size);
                float w = MaxLineWidth(c);
                if ((h <= rect.Height + 0.01f && (wrap || w <= rect.Width + 0.01f)) || size <= MinFontSize) break;
                size -= 1f;
            }
        }
        c.Size = size;

        // The preferred width is that of the unwrapped text; then the real lines are laid out last, so the
        // working lists hold them below.
        Wrap(c, size, float.PositiveInfinity, measure);
        c.PreferredWidth = MaxLineWidth(c);
        if (wrap) Wrap(c, size, width, measure);
        c.PreferredHeight = TotalHeight(c, size);

        c.Items.Clear();
        c.LineTexts.Clear();
        c.LineStarts.Clear();
        string plain = c.Plain;
        float total = c.PreferredHeight;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };
        float y = top;
        var pieces = c.Pieces;
        foreach (var line in c.Lines)
        {
            float lh = LineHeight(c, line, size);
            float w = LineWidth(c, line);
            float x = col switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - w * 0.5f,
                _ => rect.XMax - w,
            };
            float lineX = x;
            int lineStart = LineStartIndex(pieces, line);
            int lineEnd = lineStart;
            // Consecutive pieces of one look become one drawn stretch; blanks between words go with them,
            // blanks at either end are only advanced over.
            int segFirst = -1, segLastSolid = -1;
            float segX = 0f;
            for (int k = 0; k < line.Count; k++)
            {
                var p = pieces[line.First + k];
                if (segFirst >= 0 && !SameLook(pieces[segFirst], p))
                {
                    AddSegment(c, plain, pieces, segFirst, segLastSolid, segX, y);
                    segFirst = -1;
                }
                if (!p.Blank && p.Length > 0)
                {
                    if (segFirst < 0)
                    {
                        segFirst = line.First + k;
                        segX = x;
                    }
                    segLastSolid = line.First + k;
                }
                x += p.Width;
                lineEnd = p.Start + p.Length;
            }
            if (segFirst >= 0) AddSegment(c, plain, pieces, segFirst, segLastSolid, segX, y);
            c.LineStarts.Add((lineX, y, lineStart, lineEnd - lineStart));
            c.LineTexts.Add(Cut(plain, lineStart, lineEnd));
            y -= lh;
        }
    }

    /// <summary>
    /// How many characters of <paramref name="content"/> this label shows in its rectangle, laid out as plain text
    /// with its own size, wrapping and line spacing (best fit is not applied). With <see cref="VerticalWrapMode.Truncate"/>
    /// only the lines that fit the rectangle's height count; a line break counts as a character of its line.
    /// </summary>
    public int VisibleCharacterCount(string content)
    {
        if (string.IsNullOrEmpty(content)) return 0;
        var rect = RectTransform.Rect;
        // A working layout of its own, so the label's cached layout of its own text stays as it is.
        var c = new LayoutCache { Plain = content };
        c.Runs.Add(new TextRun(content, null, null, false, false));
        c.RunStarts.Add(0);
        Wrap(c, fontSize, HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity, Object.Runtime.Services.Renderer);
        bool truncate = VerticalOverflow == VerticalWrapMode.Truncate;
        float height = 0f;
        int count = 0;
        foreach (var line in c.Lines)
        {
            height += LineHeight(c, line, fontSize);
            if (truncate && height > rect.Height + 0.01f) break;
            for (int k = 0; k < line.Count; k++)
            {
                var p = c.Pieces[line.First + k];
                count += p.Length + (p.BreakAfter ? 1 : 0);
            }
        }
        // Carriage returns take no place in a line; count them with the text they stand in.
        int seen = 0, index = 0;
        while (index < content.Length && seen < count)
        {
            if (content[index] != '\r') seen++;
            index++;
        }
        return index;
    }

    /// <summary>Where a line starts in the plain text; an empty last line starts after the break before it.</summary>
    private static int LineStartIndex(List<Piece> pieces, LineRange line)
    {
        if (line.Count > 0) return pieces[line.First].Start;
        if (line.First == 0) return 0;
        var prev = pieces[line.First - 1];
        return prev.Start + prev.Length + (prev.BreakAfter ? 1 : 0);
    }

    // Pieces cut from laid-out texts, shared by content: labels that show the same names and words again and
    // again (a leaderboard's rows, a name with a leading blank) make each piece once, not on every change.
    private const int CutLimit = 4096;
    private static readonly Dictionary<string, string> Cuts = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> CutsBySpan = Cuts.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The text from <paramref name="start"/> to <paramref name="end"/>: the whole string itself, or a shared copy of the piece.</summary>
    private static string Cut(string plain, int start, int end)
    {
        if (start == 0 && end == plain.Length) return plain;
        var span = plain.AsSpan(start, end - start);
        if (span.Length == 0) return "";
        lock (Cuts)
        {
            if (CutsBySpan.TryGetValue(span, out var known)) return known;
            if (Cuts.Count >= CutLimit) Cuts.Clear();
            var made = span.ToString();
            Cuts.Add(made, made);
            return made;
        }
    }

    private static bool SameLook(in Piece a, in Piece b) => a.Size == b.Size && a.Bold == b.Bold && Nullable.Equals(a.Color, b.Color);

    private static void AddSegment(LayoutCache c, string plain, List<Piece> pieces, int first, int lastSolid, float x, float y)
    {
        var a = pieces[first];
        var b = pieces[lastSolid];
        int start = a.Start, end = b.Start + b.Length;
        string s = Cut(plain, start, end);
        c.Items.Add(new Placed(s, new Vector2(x, y), a.Size, a.Color, a.Bold));
    }

    private float LineHeight(LayoutCache c, LineRange line, float size)
    {
        float h = size;
        for (int k = 0; k < line.Count; k++) h = MathF.Max(h, c.Pieces[line.First + k].Size);
        return h * LineSpacing;
    }

    private float TotalHeight(LayoutCache c, float size)
    {
        float h = 0f;
        foreach (var l in c.Lines) h += LineHeight(c, l, size);
        return h;
    }

    private static float LineWidth(LayoutCache c, LineRange line)
    {
        float w = 0f;
        for (int k = 0; k < line.Count; k++) w += c.Pieces[line.First + k].Width;
        // Trailing blanks do not count towards the width.
        for (int k = line.Count - 1; k >= 0 && c.Pieces[line.First + k].Blank; k--) w -= c.Pieces[line.First + k].Width;
        return w;
    }

    private static float MaxLineWidth(LayoutCache c)
    {
        float w = 0f;
        foreach (var l in c.Lines) w = MathF.Max(w, LineWidth(c, l));
        return w;
    }

    private static bool IsCjk(char ch) => ch >= 0x2E80;

    /// <summary>
    /// Breaks the runs into lines no wider than maxWidth (words longer than a line are cut by character),
    /// into the cache's piece and line lists.
    /// </summary>
    private static void Wrap(LayoutCache c, float baseSize, float maxWidth, Drawing.IRenderBackend measure)
    {
        var pieces = c.Pieces;
        var lines = c.Lines;
        pieces.Clear();
        lines.Clear();
        var plain = c.Plain.AsSpan();
        int lineFirst = 0;
        float x = 0f;

        void NewLine()
        {
            lines.Add(new LineRange(lineFirst, pieces.Count - lineFirst));
            lineFirst = pieces.Count;
            x = 0f;
        }

        for (int r = 0; r < c.Runs.Count; r++)
        {
            var run = c.Runs[r];
            float size = run.Size ?? baseSize;
            int runStart = c.RunStarts[r], runEnd = runStart + run.Text.Length;
            int i = runStart;
            while (i < runEnd)
            {
                char ch = plain[i];
                if (ch == '\r') { i++; continue; }
                if (ch == '\n')
                {
                    // The break sits after the last piece; an empty line keeps a zero-width piece at the break.
                    if (pieces.Count == lineFirst) pieces.Add(new Piece(i, 0, 0f, size, null, false, false, true));
                    else pieces[^1] = pieces[^1] with { BreakAfter = true };
                    lines.Add(new LineRange(lineFirst, pieces.Count - lineFirst));
                    lineFirst = pieces.Count;
                    x = 0f;
                    i++;
                    continue;
                }
                int j = i;
                if (ch == ' ')
                {
                    while (j < runEnd && plain[j] == ' ') j++;
                }
                else if (IsCjk(ch))
                {
                    j = i + 1;
                }
                else
                {
                    while (j < runEnd && plain[j] != ' ' && plain[j] != '\n' && plain[j] != '\r' && !IsCjk(plain[j])) j++;
                }
                // Place one word.
                var word = plain[i..j];
                float w = measure.MeasureText(word, size).X;
                bool blank = ch == ' ';
                if (x > 0f && x + w > maxWidth + 0.01f && !blank) NewLine();
                if (w > maxWidth + 0.01f && word.Length > 1 && !blank)
                {
                    // A word wider than the line: cut it by character.
                    int startAt = i;
                    for (int k = i + 1; k <= j; k++)
                    {
                        float pw = measure.MeasureText(plain[startAt..k], size).X;
                        if (pw > maxWidth + 0.01f && k - startAt > 1)
                        {
                            float fw = measure.MeasureText(plain[startAt..(k - 1)], size).X;
                            pieces.Add(new Piece(startAt, k - 1 - startAt, fw, size, run.Color, run.Bold, false, false));
                            NewLine();
                            startAt = k - 1;
                        }
                    }
                    float rw = measure.MeasureText(plain[startAt..j], size).X;
                    pieces.Add(new Piece(startAt, j - startAt, rw, size, run.Color, run.Bold, false, false));
                    x += rw;
                }
                else
                {
                    pieces.Add(new Piece(i, j - i, w, size, run.Color, run.Bold, blank, false));
                    x += w;
                }
                i = j;
            }
        }
        lines.Add(new LineRange(lineFirst, pieces.Count - lineFirst));
    }

    protected internal override void Draw(UIDrawContext ctx)
    {
        var baseColor = DrawColor(ctx);
        if (baseColor.a <= 0f && CaretIndex < 0) return;
        var layout = Layout();
        var rt = RectTransform;
        var m = rt.LocalToWorld;
        UIDrawContext.Decompose(m, out _, out float sy, out _);
        float scale = MathF.Abs(sy);
        bool grey = Material.IsGreyscale;
        var items = layout.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            var c = baseColor;
            if (it.Color is { } rc)
            {
                c = rc * CurrentTint;
                c.a *= Color.a * ctx.Alpha;
                if (grey)
                {
                    float l = c.r * 0.299f + c.g * 0.587f + c.b * 0.114f;
                    c = new Color(l, l, l, c.a);
                }
            }
            if (c.a <= 0f) continue;
            var p = ctx.ToScreen(m, it.TopLeft);
            ctx.Renderer.DrawText(it.Text, p, it.Size * scale, c);
        }
        if (CaretIndex >= 0 && CaretVisible) DrawCaret(ctx, layout, m, scale);
    }

    private void DrawCaret(UIDrawContext ctx, LayoutCache layout, in Matrix4x4 m, float scale)
    {
        var measure = ctx.Renderer;
        float size = layout.Size;
        float x = RectTransform.Rect.XMin, top = RectTransform.Rect.YMax;
        string before = "";
        for (int i = 0; i < layout.LineStarts.Count; i++)
        {
            var ls = layout.LineStarts[i];
            if (CaretIndex >= ls.Start && (CaretIndex <= ls.Start + ls.Length || i == layout.LineStarts.Count - 1))
            {
                x = ls.X;
                top = ls.Top;
                int n = Math.Clamp(CaretIndex - ls.Start, 0, layout.LineTexts[i].Length);
                before = layout.LineTexts[i][..n];
                break;
            }
        }
        float offset = before.Length == 0 ? 0f : measure.MeasureText(before, size).X;
        var a = ctx.ToScreen(m, new Vector2(x + offset, top));
        var b = ctx.ToScreen(m, new Vector2(x + offset, top - size * LineSpacing));
        var c = Color;
        c.a *= ctx.Alpha;
        measure.DrawLine(a, b, MathF.Max(1f, scale), c);
    }
}
