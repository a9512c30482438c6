using Engine;

namespace QuillmereZP;

/// <summary>
/// Names the bots and makes the floating name labels. Only the label call the player makes stands here; the
/// names and the labels come with the nicknames work.
/// </summary>
public class NicknameGenerator : Component
{
    public static NicknameGenerator? instance;

    static NicknameGenerator() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    /// <summary>Makes the floating name label over <paramref name="actor"/>.</summary>
    public void CreateStickyNickname(SceneObject actor) { _ = actor; }
}
