using System.Collections;
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.UI;

namespace QuillmereZP;

public enum AxisOptions
{
    Both = 0,
    Horizontal = 1,
    Vertical = 2,
}

/// <summary>
/// An on-screen touch joystick: a ring with a knob that follows the pointer within the ring. Its values are
/// offered as <see cref="Horizontal"/>, <see cref="Vertical"/> and <see cref="Direction"/>; the arena steers by
/// the direction pad and the axes instead, so nothing reads them.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public float handleRange = 1f;
    public float deadZone;
    public AxisOptions axisOptions = AxisOptions.Both;
    public bool snapX;
    public bool snapY;
    public RectTransform? background;
    public RectTransform? handle;
    [NotCopied] public RectTransform? baseRect;
    [NotCopied] public Canvas? canvas;
    /// <summary>The camera of a camera-space canvas (none here: the arena's canvases are overlays).</summary>
    public Camera? cam;
    public Vector2 input;

    public float Horizontal => snapX ? SnapFloat(input.X, AxisOptions.Horizontal) : input.X;
    public float Vertical => snapY ? SnapFloat(input.Y, AxisOptions.Vertical) : input.Y;
    public Vector2 Direction => new(Horizontal, Vertical);
    public AxisOptions AxisOptions { get => axisOptions; set => axisOptions = value; }

    protected override void OnFirstFrame()
    {
        baseRect = Transform as RectTransform;
        canvas = GetComponentInParent<Canvas>();
        if (canvas == null) Log.Error("Virtual Joystick needs a canvas");
        var center = new Vector2(0.5f, 0.5f);
        if (background != null) background.Pivot = center;
        if (handle != null)
        {
            handle.AnchorMin = center;
            handle.AnchorMax = center;
            handle.Pivot = center;
            handle.AnchoredPosition = Vector2.Zero;
        }
    }

    public virtual void OnPointerDown(PointerEventData e) => OnDrag(e);

    public void OnDrag(PointerEventData e)
    {
        if (background == null || handle == null) return;
        var radius = background.SizeDelta / 2f;
        var centre = background.WorldRect.Center;
        float scale = canvas?.ScaleFactor ?? 1f;
        var raw = (e.Position - centre) / (radius * scale);
        if (axisOptions == AxisOptions.Horizontal) raw.Y = 0f;
        else if (axisOptions == AxisOptions.Vertical) raw.X = 0f;
        float m = raw.Length();
        input = m <= deadZone ? Vector2.Zero : m > 1f ? raw / m : raw;
        handle.AnchoredPosition = input * radius * handleRange;
    }

    public virtual void OnPointerUp(PointerEventData e) => StartRoutine(ResetLater());

    private IEnumerator ResetLater()
    {
        yield return new WaitForSeconds(0.1f);
        input = Vector2.Zero;
        if (handle != null) handle.AnchoredPosition = Vector2.Zero;
    }

    private float SnapFloat(float value, AxisOptions snapAxis)
    {
        if (value == 0f) return 0f;
        if (axisOptions != AxisOptions.Both) return MathF.Sign(value);
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(input), Vector2.UnitY), -1f, 1f)) * 180f / MathF.PI;
        if (snapAxis == AxisOptions.Horizontal) return angle < 22.5f || angle > 157.5f ? 0f : MathF.Sign(value);
        return angle > 67.5f && angle < 112.5f ? 0f : MathF.Sign(value);
    }
}

/// <summary>The arena's joystick: its ring is hidden until a press, shown where the press lands.</summary>
public class IngameJoystick : Joystick
{
    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        background?.Object.SetActive(false);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        if (background != null && baseRect != null)
        {
            var size = baseRect.Rect.Size;
            background.AnchoredPosition = RectTransformUtility.ScreenPointToLocalPointInRectangle(baseRect, e.Position, out var local)
                ? local - background.AnchorMax * size + baseRect.Pivot * size
                : Vector2.Zero;
            background.Object.SetActive(true);
        }
        base.OnPointerDown(e);
    }

    public override void OnPointerUp(PointerEventData e)
    {
        background?.Object.SetActive(false);
        base.OnPointerUp(e);
    }
}

/// <summary>The on-screen boost button: held down, the player's snake boosts.</summary>
public class SpeedBoostController : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData e) => GameController.EnableSpeedBoostViaUI();

    public void OnPointerUp(PointerEventData e) => GameController.DisableSpeedBoostViaUI();
}

/// <summary>The magnet circle around the player's head: food it touches counts as touched by the head.</summary>
public class MagnetCollisionController : Component
{
    /// <summary>The player's head object.</summary>
    public SceneObject? rootParent;

    protected override void OnContact(Collider other)
    {
        if (other.Tag != "Food" && other.Tag != "GhostFood") return;
        if (rootParent == null || rootParent.Tag != "PlayerHead") return;
        rootParent.GetComponent<PlayerController>()?.HandleContact(other);
    }
}
