using System.Collections;
using Engine;

namespace QuillmereZP;

/// <summary>
/// The arena camera. Only the end-of-match zoom-out that the match controller runs stands here; following,
/// the view size and the unzoom come with the camera work.
/// </summary>
public class CameraController : Component
{
    public static CameraController? instance;

    static CameraController() => EngineStatics.Register(() => instance = null);

    protected override void OnCreated() => instance = this;

    /// <summary>The end-of-match zoom-out over <paramref name="_d"/> seconds.</summary>
    public IEnumerator FadeoutCo(float _d)
    {
        _ = _d;
        yield break;
    }
}
