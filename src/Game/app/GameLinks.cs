using System.Numerics;
using Engine.UI;
using QuillmereZP;

namespace Game;

/// <summary>
/// What the menus read from the arena game: the skin catalogue, the experience table, the match's result and the
/// replay. The catalogue lives for the whole run; the match's controller, leaderboard and spawner only while the
/// arena scene runs, so each reader here answers safely when its piece is absent.
/// </summary>
public static class GameLinks
{
    private static SkinManager? Skins => SkinManager.instance;

    public static int TotalAvailableSkins => SkinManager.totalAvailableSkins;

    public static SkinData? GetSkinData(int id) => Skins?.GetSkinData(id);

    public static bool HasGotSkin(int id) => Skins?.HasGotSkin(id) == true;

    public static string GetSkinName(int id) => Skins?.GetSkinName(id) ?? "";

    public static Sprite? GetHeadSkin(int id) => Skins?.GetHeadSkin(id);

    public static Sprite? GetBodySkin(int id) => Skins?.GetBodySkin(id);

    public static Vector3 GetHeadPreviewScale(int id) => Skins?.GetHeadPreviewScale(id) ?? Vector3.One;

    public static Vector3 GetBodyPreviewScale(int id) => Skins?.GetBodyPreviewScale(id) ?? Vector3.One;

    /// <summary>The food sprite of a classic skin; −1 is the saved classic skin.</summary>
    public static Sprite? GetClassicFoodSkin(int id) => Skins?.GetClassicFoodSkin(id);

    public static int BaseXpReward => ExpManager.baseXpReward;

    public static int GetLevelByXP(int xp) => ExpManager.GetLevelByXP(xp);

    public static int GetNextLevelXP(int xp) => ExpManager.GetNextLevelXP(xp);

    public static int GameModeId => GameController.gameModeID;

    public static int PlayerScore => GameController.playerScore;

    /// <summary>The player's 1-based place on the leaderboard; −1 before its first refresh.</summary>
    public static int GetPlayerRank() => IngameLeaderboardManager.instance?.GetPlayerRank() ?? -1;

    public static int GetAvailableBotsCount() => BotSpawner.instance?.GetAvailableBotsCount() ?? 0;

    /// <summary>Replays the match: the running scene reloads at once.</summary>
    public static void Restart() => GameController.instance?.Restart();
}
