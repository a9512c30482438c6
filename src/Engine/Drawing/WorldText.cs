using System.Numerics;

namespace Engine.Drawing;

/// <summary>
/// A line (or lines) of text placed in the world (names over heads, numbers on board cells), drawn with the
/// shared font atlas. <see cref="CharacterSize"/> is the em height in world units before the object's scale;
/// the text box is placed so that <see cref="Alignment"/> (fractions of the box, 0.5, 0.5 the centre) lies on
/// the object's position. Labels face the screen: the object's scale sizes them, its rotation does not turn
/// them.
/// <para>
/// The layout is cached: the text is measured once when it (or the screen backend) changes, at a reference
/// size, and scaled from there; an unchanged label costs no measuring and no allocation per frame.
/// </para>
/// </summary>
public sealed class WorldText : WorldRenderer
{
    /// <summary>Text is measured at this pixel size and scaled linearly (both backends measure linearly).</summary>
    private const float ReferencePixels = 64f;

    [NotCopied] private string? measuredText;
    [NotCopied] private object? measuredWith;
    [NotCopied] private Vector2 emSize;
    [NotCopied] private float scale;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;

    /// <summary>Em height in world units before the object's scale.</summary>
    public float CharacterSize { get; set; } = 0.5f;

    /// <summary>The point of the text box placed on the object (0, 0 its lower-left corner, 1, 1 its upper-right).</summary>
    public Vector2 Alignment { get; set; } = new(0.5f, 0.5f);

    /// <summary>How many times the text has been laid out (measured); tests check that unchanged text is not.</summary>
    public int Layouts { get; private set; }

    /// <summary>The text box's size in world units, as of the last layout and scale.</summary>
    public Vector2 Size => emSize * CharacterSize * scale;

    internal override int TextureKey => int.MaxValue;
    internal override WorldDrawKind Kind => WorldDrawKind.Label;
    internal override string RecordName => Text;

    internal override bool Prepare()
    {
        var text = Text;
        if (string.IsNullOrEmpty(text) || Color.a <= 0f || CharacterSize <= 0f) return false;
        var renderer = Object.Runtime.Services.Renderer;
        if (!ReferenceEquals(renderer, measuredWith) || !string.Equals(text, measuredText, StringComparison.Ordinal))
        {
            emSize = renderer.MeasureText(text, ReferencePixels) / ReferencePixels;
            measuredWith = renderer;
            Layouts++;
        }
        measuredText = text;
        var m = Transform.LocalToWorld;
        scale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
        var size = Size;
        if (size.X <= 0f || size.Y <= 0f) return false;
        var p = new Vector2(m.M41, m.M42);
        Bounds = new RectF(p.X - Alignment.X * size.X, p.Y - Alignment.Y * size.Y, size.X, size.Y);
        return true;
    }

    internal override int Emit(WorldDrawContext ctx)
    {
        var topLeft = ctx.ToScreen(new Vector2(Bounds.X, Bounds.Bottom));
        ctx.Text(Text, topLeft, CharacterSize * scale * ctx.PixelsPerUnit, Color);
        return 0;
    }
}
