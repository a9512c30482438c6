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

    public static void Parse(string text, List<TextRun> into)
    {
        var colors = new List<Color>();
        var sizes = new List<float>();
        int bold = 0, italic = 0;
        var sb = new StringBuilder();

        void Flush()
        {
            if (sb.Length == 0) return;
            into.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors[^1] : null, sizes.Count > 0 ? sizes[^1] : null, bold > 0, italic > 0));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryApply(tag, colors, sizes, ref bold, ref italic, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
    }

    private static bool TryApply(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, ref int bold, ref int italic, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold == 0) return false;
            flush(); bold--; return true;
        }
        if (tag.Equals("i", StringComparison.OrdinalIgnoreCase)) { flush(); italic++; return true; }
        if (tag.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (italic == 0) return false;
            flush(); italic--; return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count == 0) return false;
            flush(); colors.RemoveAt(colors.Count - 1); return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            flush(); sizes.RemoveAt(sizes.Count - 1); return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(tag[6..]).ToString();
            if (!TryColor(value, out var c)) return false;
            flush(); colors.Add(c); return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            if (!float.TryParse(Unquote(tag[5..]), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s <= 0f) return false;
            flush(); sizes.Add(s); return true;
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
        set => text = value ?? "";
    }

    public int FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1, value);
    }

    public Font Font
    {
        get => font ?? Font.Default;
        set => font = value;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool SupportRichText { get; set; } = true;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Overflow;
    public FontStyle FontStyle { get; set; }
    public float LineSpacing { get; set; } = 1f;
    public bool ResizeTextForBestFit { get; set; }
    public int MinFontSize { get; set; } = 10;
    public int MaxFontSize { get; set; } = 40;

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
        public float Size;
        public float PreferredWidth, PreferredHeight;
        public readonly List<Placed> Items = new();
        public readonly List<string> LineTexts = new();
        public readonly List<(float X, float Top, int Start, int Length)> LineStarts = new();
    }

    private readonly record struct Placed(string Text, Vector2 TopLeft, float Size, Color? Color, bool Bold);

    private LayoutCache Layout()
    {
        var rect = RectTransform.Rect;
        var c = cache;
        if (c != null && string.Equals(c.Text, text, StringComparison.Ordinal) && c.FontSize == fontSize && c.Rich == SupportRichText && c.Wrap == HorizontalOverflow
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
        Build(c, rect);
        cache = c;
        return c;
    }

    private List<TextRun> ParseRuns()
    {
        var runs = new List<TextRun>();
        if (SupportRichText) RichText.Parse(text, runs);
        else if (text.Length > 0) runs.Add(new TextRun(text, null, null, false, false));
        return runs;
    }

    private void Build(LayoutCache c, Rect rect)
    {
        var measure = Hosting.EngineRuntime.Current.Services.Renderer;
        var runs = ParseRuns();
        float size = fontSize;
        bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
        var lines = new List<List<Piece>>();
        if (ResizeTextForBestFit)
        {
            size = Math.Max(MaxFontSize, MinFontSize);
            while (true)
            {
                lines = Wrap(runs, size, wrap ? rect.Width : float.PositiveInfinity, measure);
                float h = TotalHeight(lines, size);
                float w = 0f;
                foreach (var l in lines) w = MathF.Max(w, LineWidth(l));
                if ((h <= rect.Height + 0.01f && (wrap || w <= rect.Width + 0.01f)) || size <= MinFontSize) break;
                size -= 1f;
            }
        }
        else
        {
            lines = Wrap(runs, size, wrap ? rect.Width : float.PositiveInfinity, measure);
        }
        c.Size = size;

        var unwrapped = Wrap(runs, size, float.PositiveInfinity, measure);
        float pw = 0f;
        foreach (var l in unwrapped) pw = MathF.Max(pw, LineWidth(l));
        c.PreferredWidth = pw;
        c.PreferredHeight = TotalHeight(lines, size);

        c.Items.Clear();
        c.LineTexts.Clear();
        c.LineStarts.Clear();
        float total = c.PreferredHeight;
        int row = (int)Alignment / 3, col = (int)Alignment % 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + total * 0.5f,
            _ => rect.YMin + total,
        };
        float y = top;
        int plainIndex = 0;
        foreach (var line in lines)
        {
            float lh = LineHeight(line, size);
            float w = LineWidth(line);
            float x = col switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - w * 0.5f,
                _ => rect.XMax - w,
            };
            var sb = new StringBuilder();
            int startIndex = plainIndex;
            c.LineStarts.Add((x, y, startIndex, 0));
            foreach (var p in line)
            {
                if (p.Text.Length > 0 && !IsBlank(p.Text))
                {
                    c.Items.Add(new Placed(p.Text, new Vector2(x, y), p.Size, p.Color, p.Bold));
                }
                x += p.Width;
                sb.Append(p.Text);
                plainIndex += p.Text.Length;
            }
            plainIndex += line.Count > 0 && line[^1].BreakAfter ? 1 : 0;
            c.LineStarts[^1] = (c.LineStarts[^1].X, y, startIndex, sb.Length);
            c.LineTexts.Add(sb.ToString());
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
        var runs = new List<TextRun> { new(content, null, null, false, false) };
        var lines = Wrap(runs, fontSize, HorizontalOverflow == HorizontalWrapMode.Wrap ? rect.Width : float.PositiveInfinity,
            Hosting.EngineRuntime.Current.Services.Renderer);
        bool truncate = VerticalOverflow == VerticalWrapMode.Truncate;
        float height = 0f;
        int count = 0;
        foreach (var line in lines)
        {
            height += LineHeight(line, fontSize);
            if (truncate && height > rect.Height + 0.01f) break;
            foreach (var p in line) count += p.Text.Length + (p.BreakAfter ? 1 : 0);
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

    private float LineHeight(List<Piece> line, float size)
    {
        float h = size;
        foreach (var p in line) h = MathF.Max(h, p.Size);
        return h * LineSpacing;
    }

    private float TotalHeight(List<List<Piece>> lines, float size)
    {
        float h = 0f;
        foreach (var l in lines) h += LineHeight(l, size);
        return h;
    }

    private static float LineWidth(List<Piece> line)
    {
        float w = 0f;
        foreach (var p in line) w += p.Width;
        // Trailing blanks do not count towards the width.
        for (int i = line.Count - 1; i >= 0 && IsBlank(line[i].Text); i--) w -= line[i].Width;
        return w;
    }

    private static bool IsBlank(string s)
    {
        foreach (var ch in s) if (ch != ' ') return false;
        return s.Length > 0;
    }

    private readonly record struct Piece(string Text, float Width, float Size, Color? Color, bool Bold, bool BreakAfter);

    private static bool IsCjk(char ch) => ch >= 0x2E80;

    /// <summary>Breaks runs into lines no wider than maxWidth (words longer than a line are cut by character).</summary>
    private List<List<Piece>> Wrap(List<TextRun> runs, float baseSize, float maxWidth, Drawing.IRenderBackend measure)
    {
        var lines = new List<List<Piece>>();
        var current = new List<Piece>();
        float x = 0f;

        void NewLine(bool explicitBreak)
        {
            if (explicitBreak && current.Count > 0) current[^1] = current[^1] with { BreakAfter = true };
            else if (explicitBreak) current.Add(new Piece("", 0f, baseSize, null, false, true));
            lines.Add(current);
            current = new List<Piece>();
            x = 0f;
        }

        void Place(string word, TextRun run, float size)
        {
            float w = measure.MeasureText(word, size).X;
            bool blank = IsBlank(word);
            if (x > 0f && x + w > maxWidth + 0.01f && !blank) NewLine(false);
            if (w > maxWidth + 0.01f && word.Length > 1 && !blank)
            {
                // A word wider than the line: cut it by character.
                int startAt = 0;
                for (int k = 1; k <= word.Length; k++)
                {
                    var part = word[startAt..k];
                    float pw = measure.MeasureText(part, size).X;
                    if (pw > maxWidth + 0.01f && k - startAt > 1)
                    {
                        var fit = word[startAt..(k - 1)];
                        current.Add(new Piece(fit, measure.MeasureText(fit, size).X, size, run.Color, run.Bold, false));
                        NewLine(false);
                        startAt = k - 1;
                    }
                }
                var rest = word[startAt..];
                float rw = measure.MeasureText(rest, size).X;
                current.Add(new Piece(rest, rw, size, run.Color, run.Bold, false));
                x += rw;
                return;
            }
            current.Add(new Piece(word, w, size, run.Color, run.Bold, false));
            x += w;
        }

        foreach (var run in runs)
        {
            float size = run.Size ?? baseSize;
            var s = run.Text;
            int i = 0;
            while (i < s.Length)
            {
                char ch = s[i];
                if (ch == '\r') { i++; continue; }
                if (ch == '\n')
                {
                    NewLine(true);
                    i++;
                    continue;
                }
                int j = i;
                if (ch == ' ')
                {
                    while (j < s.Length && s[j] == ' ') j++;
                }
                else if (IsCjk(ch))
                {
                    j = i + 1;
                }
                else
                {
                    while (j < s.Length && s[j] != ' ' && s[j] != '\n' && s[j] != '\r' && !IsCjk(s[j])) j++;
                }
                Place(s[i..j], run, size);
                i = j;
            }
        }
        lines.Add(current);
        return lines;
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
