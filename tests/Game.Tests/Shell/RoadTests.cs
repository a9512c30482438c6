using Engine;
using Engine.Input;
using VorlikUIFrame;

namespace Game.Tests.Shell;

/// <summary>One whole visit through the real scenes and panels, driven by keys, and the record it leaves.</summary>
public class RoadTests
{
    [Fact]
    public void A_visit_plays_a_match_and_a_classic_game_buys_a_skin_changes_a_setting_and_the_next_boot_finds_the_record()
    {
        var store = new MemoryPreferenceStore();
        GameData saved;
        using (var road = new RoadRig(store))
        {
            var data = road.Data;

            // Too few coins for the next skin: the toast says so, nothing is bought.
            road.Tap(KeyCode.RightArrow);
            Assert.Equal(1, HomePanel.curSelectSkin);
            road.Tap(KeyCode.Y);
            Assert.True(road.Opens(WindowDataInfo.ToastUI));
            Assert.Equal(0, data.playerCoin);
            Assert.DoesNotContain(GameLinks.GetSkinData(1)!.name, data.unlockSkins);
            road.Tap(KeyCode.LeftArrow);

            // A two-minute match to its end (or the player's death), then its result.
            road.ChooseMode(0);
            Assert.Equal(0, data.selectMode);
            var result = road.PlayMatchToTheEnd();
            int score = GameLinks.PlayerScore;
            int coins = GameOverPanel.Coins(score, GameLinks.GetPlayerRank());
            Assert.Equal(0, GameLinks.GameModeId);
            Assert.Equal(coins, data.playerCoin);
            Assert.Equal(GameLinks.BaseXpReward + (GameLinks.GetPlayerRank() > 9 ? 10 : 0), data.playerExp);
            Assert.Equal(score, data.mainScoreRecord);
            Assert.Equal(coins.ToString(), result.textCoin!.Value);
            Assert.Equal(score.ToString(), result.textScore!.Value);

            // Replay: the scene reloads, the in-game panel stays, the result closes; the next result pays again.
            int coinsBefore = data.playerCoin, expBefore = data.playerExp;
            road.Start();
            Assert.True(road.Until(() => !road.Shown(WindowDataInfo.GameOverPanel)));
            Assert.True(road.Shown(WindowDataInfo.IngamePanel));
            road.PlayMatchToTheEnd();
            Assert.Equal(coinsBefore + GameOverPanel.Coins(GameLinks.PlayerScore, GameLinks.GetPlayerRank()), data.playerCoin);
            Assert.True(data.playerExp >= expBefore + GameLinks.BaseXpReward);
            road.Cancel();
            road.BackHome();
            Assert.False(road.Shown(WindowDataInfo.IngamePanel));

            // The next skin when the coins allow it: the showcase, then the success toast; otherwise the toast
            // that says so, and nothing bought.
            var skin = GameLinks.GetSkinData(1)!;
            bool affordable = data.playerCoin >= skin.unlockCost;
            int before = data.playerCoin;
            road.Tap(KeyCode.RightArrow);
            road.Tap(KeyCode.Y);
            if (affordable)
            {
                Assert.Equal(before - skin.unlockCost, data.playerCoin);
                Assert.Contains(skin.name, data.unlockSkins);
                Assert.Equal(1, data.selectSkin);
                Assert.True(road.Opens(WindowDataInfo.ShowPanel));
                Assert.True(road.Until(() => road.Shown(WindowDataInfo.ToastUI), 3));
            }
            else
            {
                Assert.Equal(before, data.playerCoin);
                Assert.DoesNotContain(skin.name, data.unlockSkins);
                Assert.True(road.Opens(WindowDataInfo.ToastUI));
            }
            road.Settle(2.5);

            // A classic game to its end: walls at the edges, three foods; the snake sets off on a direction and
            // runs straight into the wall.
            road.ChooseMode(3);
            Assert.True(road.Opens(WindowDataInfo.ClassicSettingPanel));
            Assert.Equal(3, data.selectMode);
            road.Settle(1.1);
            road.Tap(KeyCode.LeftArrow);
            Assert.Equal(0, data.classicCross);
            road.Tap(KeyCode.DownArrow);
            road.Tap(KeyCode.RightArrow);
            Assert.Equal(1, data.classicLayoutSet);
            road.Start();
            Assert.True(road.Until(() => road.Shown(WindowDataInfo.ClassicIngamePanel) && SceneManager.ActiveScene.Name == Scenes.ClassicGame && !road.Loading));
            Assert.False(road.Shown(WindowDataInfo.HomePanel));
            road.Settle();
            road.Tap(KeyCode.UpArrow);
            Assert.True(road.Until(() => road.Shown(WindowDataInfo.ClassicGameResultPanel), 30), "the classic game did not end");
            int length = road.Panel<ClassicIngamePanel>(WindowDataInfo.ClassicIngamePanel).Length;
            Assert.Equal(length, data.classicScoreRecord);
            Assert.Equal(length.ToString(), road.Panel<ClassicGameResultPanel>(WindowDataInfo.ClassicGameResultPanel).textScore!.Value);
            road.Settle();
            road.Cancel();
            road.BackHome();
            Assert.False(road.Shown(WindowDataInfo.ClassicIngamePanel));

            // A setting of the app: the arena map.
            road.Tap(KeyCode.X);
            Assert.True(road.Opens(WindowDataInfo.SettingPanel));
            road.Settle();
            for (int i = 0; i < 3; i++) road.Tap(KeyCode.DownArrow);
            road.Tap(KeyCode.RightArrow);
            Assert.Equal(1, data.selectBackground);
            road.Cancel();
            Assert.True(road.Until(() => !road.Shown(WindowDataInfo.SettingPanel)));

            // Quit by the quit dialog: POWER opens it, A quits and the record is written.
            saved = (GameData)JsonText.ReadRecord(JsonText.WriteRecord(data), typeof(GameData))!;
            road.Tap(KeyCode.Escape);
            Assert.True(road.Opens(WindowDataInfo.QuitPanel));
            road.Game.Host.Input.HoldPad(0, 2);
            Assert.False(road.Game.Host.Step(10), "the app did not quit");
        }

        using var again = new RoadRig(store);
        var record = again.Data;
        Assert.Equal(saved.selectSkin, record.selectSkin);
        Assert.Equal(saved.playerCoin, record.playerCoin);
        Assert.Equal(saved.mainScoreRecord, record.mainScoreRecord);
        Assert.Equal(saved.classicScoreRecord, record.classicScoreRecord);
        Assert.Equal(0, record.classicCross);
        Assert.Equal(1, record.selectBackground);
        Assert.Equal(1, record.classicLayoutSet);
        Assert.Equal(saved.playerExp, record.playerExp);
        Assert.Equal(saved.unlockSkins, record.unlockSkins);
        Assert.Equal(saved.selectSkin, HomePanel.curSelectSkin);
    }
}
