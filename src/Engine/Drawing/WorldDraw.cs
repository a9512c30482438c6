namespace Engine.Drawing;

/// <summary>What kind of world item a <see cref="WorldDraw"/> record is.</summary>
public enum WorldDrawKind { Sprite, Label, Particles, Trail }

/// <summary>
/// One world item as the world draw pass drew it through one camera: its kind, its sprite's name (a label's
/// text), its world bounds (x, y the lower-left corner, y up, world units), its screen bounds (pixels, y down),
/// its sorting order and depth (world z), the camera and the object, and how many quads it took.
/// </summary>
public readonly record struct WorldDraw(
    WorldDrawKind Kind,
    string Name,
    RectF WorldRect,
    RectF ScreenRect,
    int SortingOrder,
    float Depth,
    Camera Camera,
    SceneObject Object,
    int Quads);

/// <summary>
/// A backend that keeps what the world draw pass drew, item by item (the headless <see cref="NullRenderBackend"/>),
/// so tests check sorting, culling and camera mapping without a window. Records are made only while
/// <see cref="IsRecording"/> holds.
/// </summary>
public interface IWorldDrawRecorder
{
    bool IsRecording { get; }
    void Record(in WorldDraw draw);
}
