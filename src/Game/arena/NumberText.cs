namespace QuillmereZP;

/// <summary>
/// Decimal texts of small non-negative numbers, made once and kept, so labels that show scores, ranks and
/// counts allocate nothing when their value comes back; other numbers are formatted as usual.
/// </summary>
public static class NumberText
{
    private const int Cached = 4096;
    private static readonly string?[] Texts = new string?[Cached];

    public static string Of(int value)
    {
        if ((uint)value >= Cached) return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Texts[value] ??= value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
