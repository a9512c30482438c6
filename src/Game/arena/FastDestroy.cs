using Engine;

namespace QuillmereZP;

/// <summary>Removes a short-lived effect object <see cref="delay"/> seconds of game time after it starts.</summary>
public class FastDestroy : Component
{
    public float delay = 0.5f;

    protected override void OnFirstFrame() => SceneObject.Destroy(Object, delay);
}

/// <summary>Keeps its object over the player's head (x and y; its own z).</summary>
[ExecutionOrder(20)]
public class SimpleFollow : Component
{
    public SceneObject? targetToFollow;

    protected override void OnFirstFrame() => targetToFollow = SceneObject.FindWithTag("PlayerHead");

    protected override void OnLateFrame()
    {
        if (!SceneObject.Alive(targetToFollow)) return;
        var t = targetToFollow!.Transform.Position;
        Transform.Position = new System.Numerics.Vector3(t.X, t.Y, Transform.Position.Z);
    }
}

/// <summary>Writes which platform runs into a debug text; survives scene loads.</summary>
public class PlatformDetector : Component
{
    public static PlatformDetector? instance;
    public Engine.UI.Text? debugText;

    static PlatformDetector() => EngineStatics.Register(() => instance = null);

    /// <summary>The desktop is no mobile platform.</summary>
    public static bool IsMobilePlatform() => false;

    public static bool IsMobilePlatformExternal() => false;

    protected override void OnCreated()
    {
        // A reloaded scene would add a second persistent copy; the first one stays.
        if (instance != null && instance.IsAlive)
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
        if (Object.Parent == null) Object.MakePersistent();
        if (debugText == null) return;
        debugText.Value += "#1 ==> [BuiltIn] isRunningOnMobilePlatform: " + (IsMobilePlatform() ? "True" : "False") + "\r\n";
        debugText.Value += "#2 ==> [JsLib] isRunningOnMobileExternal: " + "False" + "\r\n";
    }
}
