using System.Numerics;

namespace Engine.UI;

public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

/// <summary>
/// A scroll view: moves its <see cref="Content"/> inside the <see cref="Viewport"/> (its own rectangle
/// when none is set) by pointer drags along the allowed axes. Clamped movement keeps the content covering
/// the view; elastic lets it be dragged past an edge and springs it back (<see cref="Elasticity"/> seconds);
/// with inertia a released drag glides on, slowing by <see cref="DecelerationRate"/> per second. Motion
/// uses unscaled time, so it works while the game is paused.
///
/// The normalised position is 0 when the content's left (bottom) edge is at the view's left (bottom) edge
/// and 1 when its right (top) edge is at the view's right (top) edge; content smaller than the view counts
/// as the view's size. Every change of the content's position runs <see cref="OnValueChanged"/> once per
/// frame (at the late frame step) with the normalised position.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [NotCopied] private Vector2 pointerStart, contentStart, velocity, lastPosition;
    [NotCopied] private bool dragging, hasLast;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    public RectTransform ViewRect => Viewport ?? (RectTransform)Object.Transform;

    /// <summary>Stops a glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    // --- bounds --------------------------------------------------------------------------------------------

    /// <summary>The content's bounds in the view's own space, grown to the view's size when smaller (about the content's pivot).</summary>
    private void GetBounds(out Rect view, out Vector2 contentMin, out Vector2 contentMax)
    {
        var vr = ViewRect;
        view = vr.Rect;
        var content = Content!;
        Matrix4x4.Invert(vr.LocalToWorld, out var toView);
        var m = content.LocalToWorld * toView;
        var r = content.Rect;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(r.Max, m);
        var c = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        contentMin = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        contentMax = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var size = contentMax - contentMin;
        var excess = view.Size - size;
        var pivot = content.Pivot;
        if (excess.X > 0f)
        {
            contentMin.X -= excess.X * pivot.X;
            contentMax.X += excess.X * (1f - pivot.X);
        }
        if (excess.Y > 0f)
        {
            contentMin.Y -= excess.Y * pivot.Y;
            contentMax.Y += excess.Y * (1f - pivot.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(value, 1);
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        GetBounds(out var view, out var cmin, out var cmax);
        float vmin = axis == 0 ? view.XMin : view.YMin;
        float cm = axis == 0 ? cmin.X : cmin.Y;
        float hidden = (axis == 0 ? cmax.X - cmin.X - view.Width : cmax.Y - cmin.Y - view.Height);
        if (hidden <= 0.0001f) return vmin > cm + 0.0001f ? 1f : 0f;
        return (vmin - cm) / hidden;
    }

    private void SetNormalized(float value, int axis)
    {
        if (Content == null) return;
        GetBounds(out var view, out var cmin, out var cmax);
        float vmin = axis == 0 ? view.XMin : view.YMin;
        float cm = axis == 0 ? cmin.X : cmin.Y;
        float hidden = (axis == 0 ? cmax.X - cmin.X - view.Width : cmax.Y - cmin.Y - view.Height);
        float wantedMin = vmin - value * hidden;
        float shift = wantedMin - cm;
        if (MathF.Abs(shift) < 0.0001f) return;
        var ap = Content.AnchoredPosition;
        float scale = ViewToContentParentScale(axis);
        if (axis == 0) ap.X += shift * scale; else ap.Y += shift * scale;
        Content.AnchoredPosition = ap;
    }

    /// <summary>Factor from the view's units to the content's parent's units along an axis.</summary>
    private float ViewToContentParentScale(int axis)
    {
        var vs = ViewRect.LossyScale;
        var ps = Content!.Parent?.LossyScale ?? Vector3.One;
        float v = axis == 0 ? vs.X : vs.Y, p = axis == 0 ? ps.X : ps.Y;
        return p == 0f ? 1f : v / p;
    }

    /// <summary>How far the content must move (view units) so that it covers the view again after a move by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == MovementType.Unrestricted || Content == null) return Vector2.Zero;
        GetBounds(out var view, out var cmin, out var cmax);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            float min = cmin.X + delta.X, max = cmax.X + delta.X;
            if (min > view.XMin + 0.001f) offset.X = view.XMin - min;
            else if (max < view.XMax - 0.001f) offset.X = view.XMax - max;
        }
        if (Vertical)
        {
            float min = cmin.Y + delta.Y, max = cmax.Y + delta.Y;
            if (min > view.YMin + 0.001f) offset.Y = view.YMin - min;
            else if (max < view.YMax - 0.001f) offset.Y = view.YMax - max;
        }
        return offset;
    }

    private Vector2 ToContentUnits(Vector2 viewDelta) => new(viewDelta.X * ViewToContentParentScale(0), viewDelta.Y * ViewToContentParentScale(1));

    private void SetContentPosition(Vector2 position)
    {
        var ap = Content!.AnchoredPosition;
        if (!Horizontal) position.X = ap.X;
        if (!Vertical) position.Y = ap.Y;
        Content.AnchoredPosition = position;
    }

    // --- dragging ------------------------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        // Measured from the press, so the content follows the pointer exactly, drag threshold included.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.PressPosition, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!dragging || Content == null || !IsActiveAndEnabled) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, e.Position, out var local)) return;
        var position = contentStart + ToContentUnits(local - pointerStart);
        SetContentPosition(position);
        var offset = CalculateOffset(Vector2.Zero);
        if (offset != Vector2.Zero)
        {
            if (MovementType == MovementType.Clamped)
            {
                SetContentPosition(Content.AnchoredPosition + ToContentUnits(offset));
            }
            else if (MovementType == MovementType.Elastic)
            {
                var view = ViewRect.Rect.Size;
                var rubber = new Vector2(
                    offset.X == 0f ? 0f : offset.X - RubberDelta(offset.X, view.X),
                    offset.Y == 0f ? 0f : offset.Y - RubberDelta(offset.Y, view.Y));
                SetContentPosition(Content.AnchoredPosition + ToContentUnits(rubber));
            }
        }
    }

    public virtual void OnEndDrag(PointerEventData e) => dragging = false;

    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1f) + 1f)) * viewSize * MathF.Sign(overStretching);

    // --- motion --------------------------------------------------------------------------------------------

    protected internal override void OnLateFrame()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                if (axis == 0 ? !Horizontal : !Vertical) continue;
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float scale = ViewToContentParentScale(axis);
                if (MovementType == MovementType.Elastic && off != 0f)
                {
                    p = SmoothDamp(p, p + off * scale, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            SetContentPosition(position);
            if (MovementType == MovementType.Clamped)
            {
                var o = CalculateOffset(Vector2.Zero);
                if (o != Vector2.Zero) SetContentPosition(Content.AnchoredPosition + ToContentUnits(o));
            }
        }
        var now = Content.AnchoredPosition;
        if (dragging && Inertia && dt > 0f && hasLast)
        {
            var fresh = (now - lastPosition) / dt;
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        if (hasLast && now != lastPosition) OnValueChanged.Invoke(NormalizedPosition);
        lastPosition = now;
        hasLast = true;
    }

    /// <summary>Critically damped approach of a value to a target (the usual game-maths smoothing).</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
