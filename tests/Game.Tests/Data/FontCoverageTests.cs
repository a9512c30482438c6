using Engine.RaylibBackend;

namespace Game.Tests.Data;

public class FontCoverageTests
{
    private static readonly Lazy<Func<int, bool>?[]> Bundled = new(() =>
    [
        TrueTypeInfo.Load(RaylibRenderBackend.BundledLatinFontPath).HasGlyph,
        TrueTypeInfo.Load(RaylibRenderBackend.BundledCjkFontPath).HasGlyph,
    ]);

    private static IEnumerable<string> Uncovered(IEnumerable<int> codepoints) =>
        GlyphSet.Assign(codepoints, Bundled.Value).Missing.Select(c => $"U+{c:X4} {char.ConvertFromUtf32(c)}");

    /// <summary>
    /// Every character the game can show from its own data (the localisation table in every column, the texts
    /// the code draws, ASCII and Latin-1) has a glyph in the fonts that ship with the game, so a machine
    /// without any font installed still shows finished text.
    /// </summary>
    [Fact]
    public void The_bundled_fonts_cover_every_character_the_game_shows()
    {
        var codepoints = Game.GameSetup.Codepoints();
        Assert.Contains((int)'我', codepoints);
        Assert.Contains((int)'猩', codepoints); // only in a bot's name
        Assert.Empty(Uncovered(codepoints));
        Assert.NotEmpty(GlyphSet.Assign(codepoints, Bundled.Value).Secondary);
    }

    [Fact]
    public void A_text_with_a_character_outside_the_bundled_fonts_is_reported()
    {
        // Linear B: in neither font, so a text that used it would draw '?' until a font covers it.
        var codepoints = Game.Media.GlyphSet.CollectCodepoints().Append(0x10000);
        Assert.Equal(["U+10000 \U00010000"], Uncovered(codepoints));
    }
}
