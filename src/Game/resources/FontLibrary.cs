using Engine;
using Engine.UI;

namespace Game.Media;

/// <summary>
/// The packaged fonts. Every glyph comes from the one font atlas, so a font is a name a label carries; the
/// Traditional Chinese label font is its own font object so that switching to it and back is observable.
/// </summary>
public static class FontLibrary
{
    [StartupHook(-100)]
    public static void RegisterFonts() => RegisterFonts(Engine.Resources.Store);

    public static void RegisterFonts(ResourceStore store) =>
        store.Register(LocalizitionManager.FontPathTC, () => new Font("GenJyuuGothic-Heavy"));
}
