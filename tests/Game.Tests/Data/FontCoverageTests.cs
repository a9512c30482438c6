using Engine.RaylibBackend;

namespace Game.Tests.Data;

public class FontCoverageTests
{
    /// <summary>
    /// Every character the texts use is drawn by one of the two desktop fonts. Without the font packages the
    /// game still runs (with a built-in font), so the check only applies where the fonts are installed.
    /// </summary>
    [Fact]
    public void The_desktop_fonts_cover_every_character_of_the_texts()
    {
        if (!File.Exists(RaylibRenderBackend.DefaultLatinFontPath) || !File.Exists(RaylibRenderBackend.DefaultCjkFontPath)) return;
        var latin = TrueTypeInfo.Load(RaylibRenderBackend.DefaultLatinFontPath);
        var cjk = TrueTypeInfo.Load(RaylibRenderBackend.DefaultCjkFontPath);
        var plan = GlyphSet.Assign(Game.Media.GlyphSet.CollectCodepoints(), latin.HasGlyph, cjk.HasGlyph);
        Assert.Empty(plan.Missing.Select(c => char.ConvertFromUtf32(c)));
        Assert.NotEmpty(plan.Secondary);
    }
}
