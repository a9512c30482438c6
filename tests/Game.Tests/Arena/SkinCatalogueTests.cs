/*
 * Checks the rows of the skin catalogue that the boot scene leaves behind, and the experience
 * levels beside it. The catalogue tests start a fresh game host, boot it through the shared
 * helper, write a selection into the saved game data and compare a getter's answer with the row it
 * should come from. The getters read the saved record when called, so the selection has to be
 * written before the call. The level test needs no host, as it calls static functions of the
 * experience total.
 */
using Engine;
using QuillmereZP;

namespace Game.Tests.Arena;

/// <summary>The boot scene's skin catalogue: id resolution, ownership, floors, and its rows' texts.</summary>
public class SkinCatalogueTests
{
    private static SkinManager Catalogue(GameHost game)
    {
        // Booting comes first, because the static instance is filled by the boot scene.
        game.Booted();
        Assert.NotNull(SkinManager.instance);
        return SkinManager.instance!;
    }

    [Fact]
    public void The_boot_scene_carries_one_persistent_catalogue_with_twelve_arena_and_six_classic_skins()
    {
        using var game = new GameHost();
        var skins = Catalogue(game);
        Assert.True(skins.Object.IsPersistent);
        Assert.Equal(SkinCatalogue.ObjectName, skins.Object.Name);
        Assert.Single(Engine.Hosting.EngineRuntime.Current.Live<SkinManager>());
        Assert.Equal(12, SkinManager.totalAvailableSkins);
        Assert.Equal(6, SkinManager.totalClassicSkins);
        Assert.Equal("CHARACTER_NAME_VERDALIN", skins.GetSkinName(0));
        Assert.Equal(3, skins.availableBackgrounds.Length);
        // Every row has its own pictures, and every skin name has a text in each of the three languages.
        Assert.Equal(12, skins.SkinDatas.Select(s => s.spriteHead).Distinct().Count());
        foreach (var row in skins.SkinDatas)
        {
            Assert.NotNull(row.spriteBody);
            foreach (var lang in new[] { "EN", "SC", "TC" })
            {
                LocalizitionManager.Language = lang;
                // Setting the language code is followed by an update before texts are looked up; a
                // result equal to the key would mean that the language has no text for it.
                LocalizitionManager.UpdateLanguage();
                Assert.NotEqual(row.name, LocalizitionManager.GetContext(row.name));
            }
        }
    }

    [Theory]
    [InlineData(-1, 3, 3)]     // the saved selection
    [InlineData(-2, 3, 0)]     // below 0 gives the first row
    [InlineData(1000, 3, 11)]  // beyond the rows gives the last
    [InlineData(-1, 50, 11)]   // a saved selection beyond the rows is clamped too
    [InlineData(5, 0, 5)]
    public void Arena_getters_resolve_minus_one_to_the_saved_skin_and_clamp(int id, int saved, int row)
    {
        using var game = new GameHost();
        var skins = Catalogue(game);
        LocalData<GameData>.Instance.selectSkin = saved;
        Assert.Same(skins.SkinDatas[row].spriteHead, skins.GetHeadSkin(id));
        Assert.Same(skins.SkinDatas[row].spriteBody, skins.GetBodySkin(id));
        Assert.Equal(skins.SkinDatas[row].name, skins.GetSkinName(id));
        Assert.Equal(skins.SkinDatas[row].unlockCost, skins.GetSkinCost(id));
    }

    /// <summary>
    /// The six classic rows follow the same rule as the arena rows: -1 reads the saved classic
    /// skin, -7 gives row 0, and 9 is cut back to the last row, 5.
    /// </summary>
    [Theory]
    [InlineData(-1, 4, 4)]
    [InlineData(-7, 4, 0)]
    [InlineData(9, 0, 5)]
    public void Classic_getters_resolve_minus_one_to_the_saved_classic_skin(int id, int saved, int row)
    {
        using var game = new GameHost();
        var skins = Catalogue(game);
        LocalData<GameData>.Instance.classicSkin = saved;
        var expected = skins.classicSkinDatas[row];
        Assert.Same(expected.classicHeadSkin, skins.GetClassicHeadSkin(id));
        Assert.Same(expected.classicCornerSkin, skins.GetClassicCornerSkin(id));
        Assert.Same(expected.classicFoodSkin, skins.GetClassicFoodSkin(id));
    }

    [Fact]
    public void Skin_data_and_ownership_find_nothing_for_minus_one_and_own_the_default_skin_on_a_fresh_record()
    {
        using var game = new GameHost();
        var skins = Catalogue(game);
        LocalData<GameData>.Instance.selectSkin = 2;
        // Unlike the name, sprite and cost getters, this lookup gives -1 no special meaning: it
        // finds nothing although row 2 is saved, while GetSkinName(-1) below resolves to that row.
        Assert.Null(skins.GetSkinData(-1));
        Assert.False(skins.HasGotSkin(-1));
        // Twelve is the first id past the last row, and here it yields null and not the clamped
        // last row.
        Assert.Null(skins.GetSkinData(12));
        Assert.Equal("CHARACTER_NAME_FROSTVEIL", skins.GetSkinName(-1));
        Assert.True(skins.HasGotSkin(0));
        Assert.False(skins.HasGotSkin(1));
        LocalData<GameData>.Instance.unlockSkins.Add("character_name_emberfang");
        Assert.False(skins.HasGotSkin(1)); // names compare exactly
    }

    /// <summary>
    /// The floor is not clamped as skins are: with three backgrounds, a saved 3 gives the first and
    /// not the last.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    public void The_floor_follows_the_saved_background_and_falls_back_to_the_first(int saved, int floor)
    {
        using var game = new GameHost();
        var skins = Catalogue(game);
        LocalData<GameData>.Instance.selectBackground = saved;
        Assert.Same(skins.availableBackgrounds[floor], skins.GetBackground());
    }

    /// <summary>
    /// A level begins exactly on its threshold: 199 is level 1 and 200 is level 2. The thresholds
    /// shown fit doubling the previous one and adding 100: 200, 500, 1100, and so on to 2457500,
    /// where level 15 starts. That level is the last: its next threshold stays at 99999999 even for
    /// a total beyond it.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 200)]
    [InlineData(199, 1, 200)]
    [InlineData(200, 2, 500)]
    [InlineData(1099, 3, 1100)]
    [InlineData(2457499, 14, 2457500)]
    [InlineData(2457500, 15, 99999999)]
    [InlineData(100000000, 15, 99999999)]
    public void Experience_levels_follow_the_doubling_thresholds(int xp, int level, int next)
    {
        Assert.Equal(level, ExpManager.GetLevelByXP(xp));
        Assert.Equal(next, ExpManager.GetNextLevelXP(xp));
    }
}
