namespace Engine.Drawing;

/// <summary>
/// A render backend whose text atlas is built from a set of code points. The game hands over the characters
/// its texts use (tables, names, languages) once at start, so the atlas is ready before the first label draws.
/// Characters met later are still added, at a cost at that moment.
/// </summary>
public interface IGlyphSetTarget
{
    /// <summary>Adds code points to the atlas (printable ASCII and Latin-1 are always in it).</summary>
    void SetGlyphSet(IEnumerable<int> codepoints);
}
