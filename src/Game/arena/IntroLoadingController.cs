using System.Collections;
using Engine;
using Engine.UI;

namespace QuillmereZP;

/// <summary>
/// The cover shown while a match starts: it waits the match controller's loading delay, plays its
/// "HideLoadingPanel" state, and half a second later hides itself and lets the controls appear.
/// </summary>
public class IntroLoadingController : Component
{
    public static IntroLoadingController? instance;
    public SceneObject? loadingPanel;
    [NotCopied] public Animator? lpAnimator;

    static IntroLoadingController() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated()
    {
        instance = this;
        loadingPanel?.SetActive(true);
        lpAnimator = loadingPanel?.GetComponent<Animator>();
    }

    protected override void OnFirstFrame() => StartRoutine(HideCo());

    private IEnumerator HideCo()
    {
        yield return new WaitForSeconds(GameController.loadingDelay);
        lpAnimator?.Play("HideLoadingPanel");
        yield return new WaitForSeconds(0.5f);
        loadingPanel?.SetActive(false);
        GameController.instance?.StartTheGame();
    }
}
