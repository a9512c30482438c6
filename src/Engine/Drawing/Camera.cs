using System.Numerics;
using Engine.Hosting;

namespace Engine.Drawing;

/// <summary>
/// An orthographic camera looking down the world's z axis at the x/y plane, y up, in world units. The view
/// is centred on the object's world x and y; <see cref="OrthographicSize"/> is half its height, and its width
/// follows from the aspect of the camera's part of the screen (<see cref="Viewport"/>). The object's rotation
/// and z do not change what is seen (a 2D camera; a shake moves its position).
/// <para>
/// Every live camera draws the world into its viewport, in ascending <see cref="Depth"/> (equal depths: the
/// order in which they were first enabled), each showing the objects whose layer is in its
/// <see cref="CullingMask"/>. Switching a camera's object or component off removes it from drawing and from
/// <see cref="All"/>.
/// </para>
/// <para>
/// Screen points are pixels of the logical screen from its bottom-left corner, y up, as the pointer and the
/// interface use them; their z is the world z (world → screen keeps it, screen → world takes it).
/// </para>
/// </summary>
public sealed class Camera : Component
{
    [NotCopied] internal long Sequence;

    /// <summary>Half the height of the view in world units (5 shows 10 units from bottom to top).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Cameras draw in ascending depth; a later camera draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Layers this camera shows (bit i for layer i); all by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>The camera's part of the screen as fractions: x, y from the bottom-left corner, width, height. The whole screen by default.</summary>
    public RectF Viewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>When set, the camera fills its viewport with this colour before drawing (else it draws over what lies below).</summary>
    public Color? Background { get; set; }

    /// <summary>The camera's viewport in screen pixels (x, y from the bottom-left corner, y up).</summary>
    public RectF PixelRect
    {
        get
        {
            var (w, h) = ScreenSize();
            var v = Viewport;
            return new RectF(v.X * w, v.Y * h, v.Width * w, v.Height * h);
        }
    }

    /// <summary>Viewport width over height.</summary>
    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float size = OrthographicSize;
            return size > 0f ? PixelRect.Height / (2f * size) : 0f;
        }
    }

    /// <summary>The world rectangle this camera shows (x, y the lower-left corner, y up).</summary>
    public RectF ViewRect
    {
        get
        {
            var p = Transform.Position;
            float hh = OrthographicSize, hw = hh * Aspect;
            return new RectF(p.X - hw, p.Y - hh, 2f * hw, 2f * hh);
        }
    }

    /// <summary>A world point in screen pixels (from the bottom-left, y up); z stays the world z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var m = ScreenMapping.Of(this, ScreenSize().Height);
        var s = m.ToScreenYUp(world.X, world.Y);
        return new Vector3(s, world.Z);
    }

    /// <summary>A screen point (pixels from the bottom-left, y up) in the world; the result's z is the point's z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = PixelRect;
        float ppu = PixelsPerUnit;
        var view = ViewRect;
        if (ppu <= 0f) return new Vector3(view.X, view.Y, screen.Z);
        return new Vector3(view.X + (screen.X - r.X) / ppu, view.Y + (screen.Y - r.Y) / ppu, screen.Z);
    }

    /// <summary>A world point as fractions of the viewport (0, 0 bottom-left; 1, 1 top-right); z stays.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = ViewRect;
        return new Vector3(v.Width > 0 ? (world.X - v.X) / v.Width : 0f, v.Height > 0 ? (world.Y - v.Y) / v.Height : 0f, world.Z);
    }

    /// <summary>A viewport point (fractions, bottom-left origin) in the world; z is the point's z.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var v = ViewRect;
        return new Vector3(v.X + viewport.X * v.Width, v.Y + viewport.Y * v.Height, viewport.Z);
    }

    /// <summary>Whether a screen point (y up) lies in this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => PixelRect.Contains(screen);

    /// <summary>Whether the camera shows a layer.</summary>
    public bool Shows(int layer) => (CullingMask & (1 << layer)) != 0;

    /// <summary>
    /// The camera that game code means by "the main camera": the live camera tagged "MainCamera" of lowest
    /// depth, else the live camera of lowest depth; null when none is live.
    /// </summary>
    public static Camera? Main
    {
        get
        {
            if (!EngineRuntime.HasCurrent) return null;
            var sys = WorldDrawSystem.Get(EngineRuntime.Current);
            return sys?.MainCamera;
        }
    }

    /// <summary>The live cameras in drawing order (empty when none is live).</summary>
    public static IReadOnlyList<Camera> All
    {
        get
        {
            if (!EngineRuntime.HasCurrent) return [];
            var sys = WorldDrawSystem.Get(EngineRuntime.Current);
            return sys == null ? [] : sys.Cameras;
        }
    }

    protected internal override void OnEnabled() => WorldDrawSystem.Ensure(Object.Runtime).AddCamera(this);

    protected internal override void OnDisabled() => WorldDrawSystem.Get(Object.Runtime)?.RemoveCamera(this);

    private (float Width, float Height) ScreenSize()
    {
        var r = Object.Runtime.Services.Renderer;
        return (r.ScreenWidth, r.ScreenHeight);
    }
}

/// <summary>
/// A camera's world → screen mapping for one frame: world x, y to screen pixels with y down (the backend's
/// space) or up (the pointer's). Made once per camera per frame, so drawing maps points with two multiplies.
/// </summary>
internal readonly struct ScreenMapping
{
    public readonly float Scale, OffsetX, OffsetY, ScreenHeight;
    public readonly RectF View;

    private ScreenMapping(float scale, float offsetX, float offsetY, float screenHeight, RectF view)
    {
        Scale = scale; OffsetX = offsetX; OffsetY = offsetY; ScreenHeight = screenHeight; View = view;
    }

    public static ScreenMapping Of(Camera camera, float screenHeight)
    {
        var view = camera.ViewRect;
        var px = camera.PixelRect;
        float ppu = camera.PixelsPerUnit;
        // y down: sy = screenHeight - (px.Y + (wy - view.Y) * ppu)
        return new ScreenMapping(ppu, px.X - view.X * ppu, screenHeight - px.Y + view.Y * ppu, screenHeight, view);
    }

    /// <summary>Screen pixels, y down.</summary>
    public Vector2 ToScreen(float x, float y) => new(OffsetX + x * Scale, OffsetY - y * Scale);

    /// <summary>Screen pixels, y up.</summary>
    public Vector2 ToScreenYUp(float x, float y) => new(OffsetX + x * Scale, ScreenHeight - (OffsetY - y * Scale));
}
