using System.Collections;
using Engine;
using Engine.Tweens;
using Engine.UI;
using VorlikUIFrame;
using Vorlik.Toolkits;

namespace Game;

/// <summary>
/// Every scene change of the menus: starts the scene's music, loads the scene with its activation held until
/// the load reports 90 %, then lets it activate and closes itself. The opener's callback has already opened the
/// next panel under it, so that panel is there when the new scene appears.
/// </summary>
public class LoadingPanel : PanelBase
{
    /// <summary>The scene to load; kept from the previous show when the opener gives none.</summary>
    public string scene = Scenes.Hall;
    [NotCopied] public WaitForSeconds waiter = new(0.1f);
    public Text? textTitle;

    public override void OnShow(object[] context)
    {
        if (context.Length > 0 && context[0] is string name) scene = name;
        AudioManager.Instance?.PlayBackgroundMusicAsync(scene.Contains("Game", StringComparison.Ordinal) ? "sound/Bgm-v2" : "sound/Bgm-v3", 3f, 1f);
        StartRoutine(Load());
    }

    private IEnumerator Load()
    {
        var load = SceneManager.LoadSceneAsync(scene);
        load.AllowSceneActivation = false;
        while (load.Progress < 0.9f) yield return waiter;
        load.AllowSceneActivation = true;
        Close(0f);
    }
}

/// <summary>The rule both game dialogs leave by: the game runs again only when the other dialog is neither shown nor loading.</summary>
internal static class DialogRule
{
    public static void Unpause(PanelModule other)
    {
        var manager = UIManager.Instance;
        if (manager == null || !manager.IsUIShowOrLoading(other)) GameState.isPause = false;
    }
}

/// <summary>The pause dialog over either game: A or START goes on, B goes home.</summary>
public class PausePanel : PanelBase
{
    public Button? btnContinue, btnHome;

    public override void InitPanel()
    {
        btnContinue?.OnClick.AddListener(OnClickContinue);
        btnHome?.OnClick.AddListener(OnClickBackHome);
    }

    public override void OnShow(object[] context) => GameState.isPause = true;

    protected override void OnEnabled()
    {
        NavigatorManager.RegisterKeyEvent("A", this, OnClickContinue);
        NavigatorManager.RegisterKeyEvent("START", this, OnClickContinue);
        NavigatorManager.RegisterKeyEvent("B", this, OnClickBackHome);
    }

    protected override void OnDisabled() => NavigatorManager.RemoveAllEvents(this);

    public void OnClickContinue()
    {
        DialogRule.Unpause(WindowDataInfo.QuitPanel);
        Close(0f);
    }

    public void OnClickBackHome()
    {
        DialogRule.Unpause(WindowDataInfo.QuitPanel);
        AudioManager.PlayClick();
        var manager = UIManager.Instance!;
        manager.CloseWindow(WindowDataInfo.IngamePanel);
        manager.CloseWindow(WindowDataInfo.ClassicIngamePanel);
        Scenes.BackToHall(WindowDataInfo.ClassicIngamePanel);
        Close(0f);
    }
}

/// <summary>The quit dialog, opened by POWER anywhere: A quits the app, B goes on.</summary>
public class QuitPanel : PanelBase
{
    public Button? btnQuit, btnContinue;

    public override void InitPanel()
    {
        btnQuit?.OnClick.AddListener(OnClickQuit);
        btnContinue?.OnClick.AddListener(OnClickContinue);
    }

    public override void OnShow(object[] context) => GameState.isPause = true;

    protected override void OnEnabled()
    {
        NavigatorManager.RegisterKeyEvent("A", this, OnClickQuit);
        NavigatorManager.RegisterKeyEvent("B", this, OnClickContinue);
    }

    protected override void OnDisabled() => NavigatorManager.RemoveAllEvents(this);

    public void OnClickQuit()
    {
        DialogRule.Unpause(WindowDataInfo.PausePanel);
        App.Quit();
    }

    public void OnClickContinue()
    {
        DialogRule.Unpause(WindowDataInfo.PausePanel);
        Close(0f);
    }
}

/// <summary>A short message that fades in, holds and fades out, then closes itself.</summary>
public class ToastUI : PanelBase
{
    /// <summary>Seconds the message stays after fading in; kept from the previous show when the opener gives none.</summary>
    public float delayTime = 1.23f;
    public CanvasGroup? cgContent;
    public Text? textToast;

    public override void OnShow(object[] context)
    {
        if (textToast != null) textToast.Value = context.Length > 0 ? context[0] as string ?? "" : "";
        if (context.Length > 1 && context[1] is float seconds) delayTime = seconds;
        if (cgContent == null) return;
        var content = cgContent;
        content.Alpha = 0f;
        Tween.Stop(content.Object);
        Tween.ValueTo(content.Object, Tween.Hash("from", 0f, "to", 1f, "time", 0.23f, "easeType", easeType,
            "urcb", (Action<float>)(a => content.Alpha = a), "crcb", (Action<float>)(_ => content.Alpha = 1f)));
        StartRoutine(HoldThenFade(content));
    }

    private IEnumerator HoldThenFade(CanvasGroup content)
    {
        yield return new WaitForSeconds(delayTime + 0.6f);
        Tween.ValueTo(content.Object, Tween.Hash("from", 1f, "to", 0f, "time", 0.23f, "easeType", easeType,
            "urcb", (Action<float>)(a => content.Alpha = a),
            "crcb", (Action<float>)(_ =>
            {
                content.Alpha = 0f;
                Close(0f);
            })));
    }

    /// <summary>Closes the toast after that many seconds of game time (at once when not positive).</summary>
    public void DelayClose(float delay) => StartRoutine(DelayCloseRoutine(delay));

    private IEnumerator DelayCloseRoutine(float delay)
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        Close(0f);
    }
}
