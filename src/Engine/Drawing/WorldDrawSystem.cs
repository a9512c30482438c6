using System.Numerics;
using Engine.Hosting;

namespace Engine.Drawing;

/// <summary>
/// The world draw pass: draws the live <see cref="WorldRenderer"/>s through every live <see cref="Camera"/>,
/// before the interface (which draws over the world). Installed in the running engine by the first camera
/// or renderer enabled.
/// <para>
/// The order is kept, not rebuilt: renderers join the end of the list when enabled and leave a hole when
/// disabled (holes are closed once per frame, keeping the order of the rest); each frame every renderer's key
/// (sorting order, world z, texture) is compared with the one it was sorted by, and the list is sorted again
/// only when a key changed or a renderer joined. The sort's last key is the order of first enabling, so equal
/// items never swap. Per frame the pass allocates nothing.
/// </para>
/// </summary>
public sealed class WorldDrawSystem : IEngineSystem
{
    private readonly List<WorldRenderer?> items = new();
    private readonly List<Camera> cameras = new();
    private readonly WorldDrawContext context = new();
    private long nextSequence;
    private int holes;
    private bool orderDirty;
    private bool camerasDirty;

    public FramePhase Phase => FramePhase.Draw;

    /// <summary>The world's slot, under the interface.</summary>
    public int Order => SystemOrder.World;

    /// <summary>How many times the pass has sorted its list (tests and benchmarks check that still frames do not sort).</summary>
    public int SortCount { get; private set; }

    /// <summary>World items drawn in the last frame, over all cameras.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Quad batches handed to the backend in the last frame.</summary>
    public int Batches => context.Batches;

    /// <summary>Live renderers.</summary>
    public int Count => items.Count - holes;

    /// <summary>The live cameras in drawing order.</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    /// <summary>The live camera tagged "MainCamera" of lowest depth, else the live camera of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            SortCameras();
            foreach (var c in cameras) if (c.Object.Tag == "MainCamera") return c;
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    public static WorldDrawSystem Ensure(EngineRuntime runtime)
    {
        var s = runtime.GetSystem<WorldDrawSystem>();
        if (s != null) return s;
        s = new WorldDrawSystem();
        runtime.AddSystem(s);
        return s;
    }

    public static WorldDrawSystem? Get(EngineRuntime runtime) => runtime.GetSystem<WorldDrawSystem>();

    internal void Add(WorldRenderer r)
    {
        if (r.System == this) return;
        r.System = this;
        // The first enabling fixes the renderer's place among equals for its whole life.
        if (r.Sequence == 0) r.Sequence = ++nextSequence;
        r.Slot = items.Count;
        items.Add(r);
        orderDirty = true;
    }

    internal void Remove(WorldRenderer r)
    {
        if (r.System != this) return;
        r.System = null;
        int i = r.Slot;
        if ((uint)i >= (uint)items.Count || items[i] != r) i = items.IndexOf(r);
        if (i < 0) return;
        items[i] = null;
        holes++;
    }

    internal void OrderChanged() => orderDirty = true;

    internal void AddCamera(Camera c)
    {
        if (cameras.Contains(c)) return;
        if (c.Sequence == 0) c.Sequence = ++nextSequence;
        cameras.Add(c);
        camerasDirty = true;
    }

    internal void RemoveCamera(Camera c) => cameras.Remove(c);

    private void SortCameras()
    {
        if (!camerasDirty) return;
        camerasDirty = false;
        cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Sequence.CompareTo(b.Sequence));
    }

    public void Run(EngineRuntime runtime)
    {
        ItemsDrawn = 0;
        context.Batches = 0;
        if (holes > 0) CloseHoles();
        PrepareItems();
        if (orderDirty)
        {
            orderDirty = false;
            items.Sort(Compare);
            SortCount++;
            for (int i = 0; i < items.Count; i++) items[i]!.Slot = i;
        }
        if (cameras.Count == 0) return;
        SortCameras();

        var renderer = runtime.Services.Renderer;
        var recorder = renderer is IWorldDrawRecorder { IsRecording: true } rec ? rec : null;
        context.Renderer = renderer;
        float screenHeight = renderer.ScreenHeight;
        for (int ci = 0; ci < cameras.Count; ci++)
        {
            var cam = cameras[ci];
            if (!cam.IsActiveAndEnabled || cam.OrthographicSize <= 0f) continue;
            var px = cam.PixelRect;
            var clip = new RectF(px.X, screenHeight - px.Y - px.Height, px.Width, px.Height);
            bool fullScreen = px.X <= 0f && px.Y <= 0f && px.Width >= renderer.ScreenWidth && px.Height >= screenHeight;
            if (cam.Background is { } bg) renderer.FillRect(clip, bg);
            if (!fullScreen) renderer.PushClip(clip);
            context.Begin(cam, ScreenMapping.Of(cam, screenHeight));
            var view = context.Mapping.View;
            for (int i = 0; i < items.Count; i++)
            {
                var r = items[i];
                if (r == null || !r.HasGeometry || !cam.Shows(r.Object.Layer)) continue;
                var b = r.Bounds;
                if (b.X > view.Right || b.Right < view.X || b.Y > view.Bottom || b.Bottom < view.Y) continue;
                int quads;
                try { quads = r.Emit(context); }
                catch (Exception e)
                {
                    Log.Exception(e, $"Drawing {r} failed");
                    continue;
                }
                ItemsDrawn++;
                if (recorder != null)
                {
                    var m = context.Mapping;
                    var p0 = m.ToScreen(b.X, b.Bottom);
                    recorder.Record(new WorldDraw(r.Kind, r.RecordName, b, new RectF(p0.X, p0.Y, b.Width * m.Scale, b.Height * m.Scale),
                        r.KeyOrder, r.KeyDepth, cam, r.Object, quads));
                }
            }
            context.Flush();
            if (!fullScreen) renderer.PopClip();
        }
    }

    /// <summary>Drops the holes left by removed renderers, keeping the order of the others.</summary>
    private void CloseHoles()
    {
        int w = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i];
            if (r == null) continue;
            r.Slot = w;
            items[w++] = r;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    private void PrepareItems()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var r = items[i]!;
            int order = r.SortingOrder, tex = r.TextureKey;
            float z = r.Transform.Position.Z;
            if (order != r.KeyOrder || z != r.KeyDepth || tex != r.KeyTexture)
            {
                r.KeyOrder = order;
                r.KeyDepth = z;
                r.KeyTexture = tex;
                orderDirty = true;
            }
            try { r.HasGeometry = r.Prepare(); }
            catch (Exception e)
            {
                r.HasGeometry = false;
                Log.Exception(e, $"Preparing {r} for drawing failed");
            }
        }
    }

    private static int Compare(WorldRenderer? a, WorldRenderer? b)
    {
        int c = a!.KeyOrder.CompareTo(b!.KeyOrder);
        if (c != 0) return c;
        c = b.KeyDepth.CompareTo(a.KeyDepth);
        if (c != 0) return c;
        c = a.KeyTexture.CompareTo(b.KeyTexture);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}

/// <summary>
/// What a world renderer draws with during one camera's pass: the camera, its world → screen mapping and a
/// quad batch that goes to the backend in one call per run of one texture. Buffers are reused.
/// </summary>
public sealed class WorldDrawContext
{
    private TexturedQuad[] quads = new TexturedQuad[256];
    private int count;
    private TextureHandle texture;

    internal IRenderBackend Renderer = null!;
    internal ScreenMapping Mapping;
    internal int Batches;

    public Camera Camera { get; private set; } = null!;

    /// <summary>Screen pixels per world unit of the camera being drawn.</summary>
    public float PixelsPerUnit => Mapping.Scale;

    internal void Begin(Camera camera, ScreenMapping mapping)
    {
        Camera = camera;
        Mapping = mapping;
        count = 0;
        texture = default;
    }

    /// <summary>A world point in screen pixels (y down).</summary>
    public Vector2 ToScreen(Vector2 world) => Mapping.ToScreen(world.X, world.Y);

    /// <summary>A sprite's texture on this backend and its rectangle in texture coordinates (top-left, bottom-right; v down).</summary>
    public TextureHandle Bind(UI.Sprite sprite, out Vector2 uvTopLeft, out Vector2 uvBottomRight)
    {
        var tex = sprite.Texture;
        var r = sprite.TextureRect;
        uvTopLeft = new Vector2(r.X / tex.Width, r.Y / tex.Height);
        uvBottomRight = new Vector2(r.Right / tex.Width, r.Bottom / tex.Height);
        return tex.GetHandle(Renderer);
    }

    /// <summary>
    /// Adds a quad given by world corners (in drawing order around the quad), texture coordinates and corner
    /// colours. A quad on another texture than the batch's sends the batch first.
    /// </summary>
    public void Quad(TextureHandle tex, Vector2 w0, Vector2 w1, Vector2 w2, Vector2 w3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color c0, Color c1, Color c2, Color c3)
    {
        if (count > 0 && tex != texture) Flush();
        texture = tex;
        if (count == quads.Length) Array.Resize(ref quads, quads.Length * 2);
        ref var q = ref quads[count++];
        q.P0 = Mapping.ToScreen(w0.X, w0.Y);
        q.P1 = Mapping.ToScreen(w1.X, w1.Y);
        q.P2 = Mapping.ToScreen(w2.X, w2.Y);
        q.P3 = Mapping.ToScreen(w3.X, w3.Y);
        q.Uv0 = uv0; q.Uv1 = uv1; q.Uv2 = uv2; q.Uv3 = uv3;
        q.C0 = c0; q.C1 = c1; q.C2 = c2; q.C3 = c3;
    }

    /// <summary>Sends the quads gathered so far to the backend (before anything drawn another way, such as text).</summary>
    public void Flush()
    {
        if (count == 0) return;
        Renderer.DrawQuads(texture, quads.AsSpan(0, count));
        Batches++;
        count = 0;
    }

    /// <summary>Draws text at a screen position (top-left, y down) with a pixel size, after the batch so far.</summary>
    public void Text(string text, Vector2 screenTopLeft, float pixelSize, Color color)
    {
        Flush();
        Renderer.DrawText(text, screenTopLeft, pixelSize, color);
    }
}
