/*
 * Carries a colour as four floats from hex text or bytes, through tinting and blending, to the
 * byte channels. Nothing clamps the channels on the way in or during arithmetic, so values outside
 * 0..1 persist until ToByte limits them. Parsing goes through FromBytes, which divides by 255, and
 * ToByte reverses that.
 */
using System.Globalization;

namespace Engine;

/// <summary>A colour with float channels 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r; this.g = g; this.b = b; this.a = a;
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the hash is optional).</summary>
    public static bool TryParseHtml(string text, out Color color)
    {
        // A failed parse leaves every channel 0, alpha included.
        color = default;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text.StartsWith('#') ? text[1..] : text;
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits gain an opaque alpha byte so both forms unpack alike: FF8000 becomes
        // FF8000FF, giving bytes 255, 128, 0, 255.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f, 1);
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    public readonly Color WithAlpha(float alpha) => new(r, g, b, alpha);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping t keeps the result between the two colours; t = 2 returns b.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
    }

    /// <summary>
    /// Alpha is multiplied too, so two half-transparent colours give alpha 0.25.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);

    public readonly byte R8 => ToByte(r);
    public readonly byte G8 => ToByte(g);
    public readonly byte B8 => ToByte(b);
    public readonly byte A8 => ToByte(a);

    /// <summary>
    /// Rounding, not truncating, lets FromBytes values return unchanged; 1.2 scales to 306 and
    /// clamps to 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Compares exact floats, so colours with identical bytes can still differ.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override readonly string ToString() => FormattableString.Invariant($"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})");
}
