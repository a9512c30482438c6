using System.Numerics;
using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// What the menus read from the two games: the skin catalogue, the experience table, the arena match's result
/// and the replay. The menus ask through these members only, so that the games' own classes plug in here and
/// nowhere else. Until a game's class is present, each member answers from the small stand-in below it.
/// </summary>
public static class GameLinks
{
    // --- skin catalogue -------------------------------------------------------------------------------------

    /// <summary>Number of arena skins (the carousel's bound).</summary>
    public static int TotalAvailableSkins => StandInSkins.Names.Length;

    /// <summary>The row of an arena skin, or null outside 0 .. count − 1.</summary>
    public static SkinRow? GetSkinData(int id) => StandInSkins.Row(id);

    /// <summary>Owned when the record's list holds the skin's name.</summary>
    public static bool HasGotSkin(int id)
    {
        var row = GetSkinData(id);
        return row != null && LocalData<GameData>.Instance.unlockSkins.Contains(row.name, StringComparer.Ordinal);
    }

    /// <summary>Text key of the skin's name; −1 is the saved selection, other ids are clamped.</summary>
    public static string GetSkinName(int id) => StandInSkins.Row(StandInSkins.Resolve(id))!.name;

    public static Sprite GetHeadSkin(int id) => StandInSkins.Head(StandInSkins.Resolve(id));

    public static Sprite GetBodySkin(int id) => StandInSkins.Body(StandInSkins.Resolve(id));

    public static Vector3 GetHeadPreviewScale(int id) => Vector3.One;

    public static Vector3 GetBodyPreviewScale(int id) => Vector3.One;

    /// <summary>The food sprite of a classic skin; −1 is the saved classic skin.</summary>
    public static Sprite GetClassicFoodSkin(int id) => StandInSkins.ClassicFood(id < 0 ? LocalData<GameData>.Instance.classicSkin : id);

    // --- experience -----------------------------------------------------------------------------------------

    /// <summary>Experience every finished arena match pays.</summary>
    public const int BaseXpReward = 50;

    /// <summary>Level L (1 to 14) lasts while the experience is below 300 × 2^(L − 1) − 100; 15 from 2457500 on.</summary>
    public static int GetLevelByXP(int xp)
    {
        for (int level = 1; level <= 14; level++)
        {
            if (xp < LevelEnd(level)) return level;
        }
        return 15;
    }

    /// <summary>The experience at which the current level ends; 99999999 at the top level.</summary>
    public static int GetNextLevelXP(int xp)
    {
        int level = GetLevelByXP(xp);
        return level >= 15 ? 99999999 : LevelEnd(level);
    }

    private static int LevelEnd(int level) => 300 * (1 << (level - 1)) - 100;

    // --- the arena match ------------------------------------------------------------------------------------

    /// <summary>The running match's mode (0 two-minute, 1 endless, 4 survival).</summary>
    public static int GameModeId => StandInArena.ModeId;

    public static int PlayerScore => StandInArena.Score;

    /// <summary>The player's 1-based place on the leaderboard; −1 before its first refresh.</summary>
    public static int GetPlayerRank() => StandInArena.Rank;

    /// <summary>Bots still alive.</summary>
    public static int GetAvailableBotsCount() => StandInArena.BotsAlive;

    /// <summary>Replays the match: the running scene reloads at once.</summary>
    public static void Restart() => SceneManager.LoadScene(SceneManager.ActiveScene.Name);
}

/// <summary>One arena skin as the menus see it: its name key and its price.</summary>
public sealed class SkinRow
{
    public string name = "";
    public int unlockCost;
}

/// <summary>The menus' stand-in skin catalogue: twelve skins, each a generated head and body in its own colours.</summary>
internal static class StandInSkins
{
    public static readonly string[] Names = TextKeys.SkinNames.ToArray();

    private static readonly Color[] Colours =
    [
        new(0.35f, 0.8f, 0.4f), new(0.95f, 0.4f, 0.2f), new(0.55f, 0.85f, 1f), new(1f, 0.8f, 0.3f),
        new(0.45f, 0.3f, 0.7f), new(1f, 0.5f, 0.55f), new(0.3f, 0.5f, 1f), new(1f, 0.6f, 0.85f),
        new(0.4f, 0.55f, 0.25f), new(0.75f, 0.75f, 0.95f), new(0.85f, 0.2f, 0.35f), new(0.95f, 0.75f, 0.15f),
    ];

    private static readonly int[] Costs = [0, 60, 120, 200, 300, 400, 500, 650, 800, 1000, 1200, 1500];

    private static SkinRow[]? rows;
    private static readonly Sprite?[] heads = new Sprite?[Names.Length], bodies = new Sprite?[Names.Length];
    private static readonly Sprite?[] foods = new Sprite?[6];

    static StandInSkins() => EngineStatics.Register(() =>
    {
        rows = null;
        Array.Clear(heads);
        Array.Clear(bodies);
        Array.Clear(foods);
    });

    public static int Resolve(int id)
    {
        if (id == -1) id = LocalData<GameData>.Instance.selectSkin;
        return Math.Clamp(id, 0, Names.Length - 1);
    }

    public static SkinRow? Row(int id)
    {
        rows ??= Names.Select((n, i) => new SkinRow { name = n, unlockCost = Costs[i] }).ToArray();
        return id < 0 || id >= rows.Length ? null : rows[id];
    }

    public static Sprite Head(int id) => heads[id] ??= SpriteGenerator.Ring(64, 32f, Colours[id], "head" + id);

    public static Sprite Body(int id) =>
        bodies[id] ??= SpriteGenerator.Ring(64, 32f, Color.Lerp(Colours[id], new Color(0f, 0f, 0f), 0.25f), "body" + id);

    private static readonly Color[] FoodColours =
        [new(1f, 0.35f, 0.3f), new(1f, 0.8f, 0.2f), new(0.4f, 0.9f, 0.5f), new(0.5f, 0.7f, 1f), new(0.9f, 0.5f, 1f), new(1f, 1f, 1f)];

    public static Sprite ClassicFood(int id)
    {
        id = Math.Clamp(id, 0, foods.Length - 1);
        return foods[id] ??= SpriteGenerator.Circle(48, FoodColours[id], "food" + id);
    }
}

/// <summary>The menus' stand-in for the arena match's result, written by the stand-in match.</summary>
internal static class StandInArena
{
    public static int ModeId;
    public static int Score;
    public static int Rank = -1;
    public static int BotsAlive;

    static StandInArena() => EngineStatics.Register(() =>
    {
        ModeId = 0;
        Score = 0;
        Rank = -1;
        BotsAlive = 0;
    });
}
