/*
 * Tests the path from components on scene objects to recorded draws: which items a camera sees, in
 * what order they come, and where they land on the screen. A test builds a headless host, adds a
 * camera and renderers, steps frames, and then reads WorldDraws for single items or Calls for what
 * the backend received. The host must exist before any scene object is made, and a change shows
 * only after the next step. DrawablePassTests does the same for components that draw themselves
 * through IDrawable.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Drawing;

public class WorldDrawTests
{
    /// <summary>
    /// Recording is switched on before the first step, since the tests read their results from what
    /// the renderer recorded. The caller owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost Host(out SpriteLibrary lib)
    {
        var host = Hosts.Started();
        host.Renderer.Recording = true;
        lib = SpriteLibrary.Of(host.Runtime);
        return host;
    }

    /// <summary>
    /// The size is half the height of the view: 5 shows 10 units from bottom to top. The width
    /// follows from the shape of the viewport.
    /// </summary>
    private static Camera MakeCamera(float x = 0, float y = 0, float size = 5f, RectF? viewport = null, string name = "cam")
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, -10f);
        var c = o.AddComponent<Camera>();
        c.OrthographicSize = size;
        if (viewport is { } v) c.Viewport = v;
        return c;
    }

    private static SpriteRenderer MakeSprite(Sprite sprite, string name, float x = 0, float y = 0, float z = 0, int order = 0)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The list covers one frame only: after Step(2) or Step(3) the tests still expect each name
    /// once.
    /// </summary>
    private static List<string> DrawnNames(HeadlessHost host) => host.Renderer.WorldDraws.Select(d => d.Object.Name).ToList();

    [Fact]
    public void Items_draw_by_sorting_order_then_greater_z_first_then_texture_then_creation()
    {
        using var host = Host(out var lib);
        MakeCamera();
        var disc = lib.Get("disc");
        // A texture of its own sorts after the atlas (its key is newer), so at equal order and z it draws later.
        var own = Sprite.FromPixels(4, 4, new byte[64], "own");
        MakeSprite(own, "own-z0");
        MakeSprite(disc, "top-order", order: 2);
        MakeSprite(disc, "z-near", z: -1f);
        MakeSprite(disc, "z-far", z: 1f);
        MakeSprite(disc, "atlas-z0-a");
        MakeSprite(disc, "below", order: -1, z: -5f);
        MakeSprite(disc, "atlas-z0-b");
        host.Step();
        // Sorting order outranks z, so "below" comes first despite its z of -5. Within order 0, z
        // runs 1, 0, -1, and at z 0 the two discs precede "own-z0" although it was created before
        // them.
        Assert.Equal(["below", "z-far", "atlas-z0-a", "atlas-z0-b", "own-z0", "z-near", "top-order"], DrawnNames(host));
    }

    [Fact]
    public void Removing_one_of_many_equal_items_keeps_the_others_order_and_still_frames_do_not_sort()
    {
        using var host = Host(out var lib);
        MakeCamera();
        var disc = lib.Get("disc");
        // All 40 have the same key, so only creation order can tell them apart. The number
        // matters: .NET sorts short runs of up to 16 by insertion, which keeps equal items in
        // order even where a longer sort would not. The small grid keeps them all in view.
        var renderers = Enumerable.Range(0, 40).Select(i => MakeSprite(disc, "s" + i, x: (i % 7) - 3, y: (i % 5) - 2)).ToList();
        host.Step();
        var sys = WorldDrawSystem.Get(host.Runtime)!;
        var before = DrawnNames(host);
        // Read after the first frame has sorted; the three frames that follow change no key and
        // must leave the count alone.
        int sorts = sys.SortCount;
        host.Step(3);
        Assert.Equal(sorts, sys.SortCount);

        SceneObject.Destroy(renderers[17].Object);
        renderers[5].Enabled = false;
        host.Step(2);
        // Filtering the earlier list, rather than comparing sets, also catches a removal that
        // fills the hole by moving another item into it.
        Assert.Equal(before.Where(n => n != "s17" && n != "s5"), DrawnNames(host));

        // Enabled again, it takes its old place among its equals.
        renderers[5].Enabled = true;
        host.Step();
        Assert.Equal(before.Where(n => n != "s17"), DrawnNames(host));
    }

    [Fact]
    public void A_changed_key_sorts_again()
    {
        using var host = Host(out var lib);
        MakeCamera();
        var disc = lib.Get("disc");
        var a = MakeSprite(disc, "a");
        MakeSprite(disc, "b");
        host.Step();
        Assert.Equal(["a", "b"], DrawnNames(host));
        a.SortingOrder = 1;
        host.Step();
        Assert.Equal(["b", "a"], DrawnNames(host));
        a.SortingOrder = 0;
        // Both orders are 0 again, so z decides: 0.5 is greater than 0 and puts "a" first.
        a.Transform.Position = new Vector3(0, 0, 0.5f);
        host.Step();
        Assert.Equal(["a", "b"], DrawnNames(host));
    }

    /// <summary>
    /// The limit is half the view plus the disc's radius of 0.5. Upwards that is 5 + 0.5 = 5.5,
    /// between 5.4 and 5.6; sideways it is 8.59 + 0.5 = 9.09, between 8.9 and 9.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(8.9f, 0f, true)]     // the view is 5 * 1024/596 = 8.59 wide each side; the disc reaches 0.5 further
    [InlineData(9.2f, 0f, false)]
    [InlineData(0f, 5.4f, true)]
    [InlineData(0f, -5.6f, false)]
    public void Items_outside_the_view_are_culled(float x, float y, bool drawn)
    {
        using var host = Host(out var lib);
        MakeCamera();
        MakeSprite(lib.Get("disc"), "d", x, y);
        host.Step();
        Assert.Equal(drawn, host.Renderer.WorldDraws.Count == 1);
    }

    [Fact]
    public void A_camera_shows_only_the_layers_of_its_mask()
    {
        using var host = Host(out var lib);
        var cam = MakeCamera();
        // The mask has one bit per layer number: 1 << 3 is 8 and lets in layer 3 alone. The second
        // sprite keeps its default layer, whose bit is not set.
        cam.CullingMask = 1 << 3;
        var a = MakeSprite(lib.Get("disc"), "on-3");
        a.Object.Layer = 3;
        MakeSprite(lib.Get("disc"), "on-0");
        host.Step();
        Assert.Equal(["on-3"], DrawnNames(host));
    }

    [Fact]
    public void Two_cameras_map_world_points_into_their_own_halves_of_the_screen()
    {
        using var host = Host(out var lib);
        var left = MakeCamera(0, 0, 5f, new RectF(0, 0, 0.5f, 1f), "left");
        var right = MakeCamera(100, 50, 2.5f, new RectF(0.5f, 0, 0.5f, 1f), "right");
        right.Depth = 1;
        // Left: 596 px for 10 units; right: 596 px for 5 units.
        Assert.Equal(new Vector3(256f, 298f, 0f), left.WorldToScreenPoint(Vector3.Zero), new Vec3Near());
        // At 59.6 px per unit, 1 to the right adds 59.6 and 2 up adds 119.2, so screen points
        // count y upwards. The z of 3 comes back as it was, not as a distance from the camera at
        // -10.
        Assert.Equal(new Vector3(256f + 59.6f, 298f + 119.2f, 3f), left.WorldToScreenPoint(new Vector3(1f, 2f, 3f)), new Vec3Near());
        Assert.Equal(new Vector3(768f, 298f, 0f), right.WorldToScreenPoint(new Vector3(100f, 50f, 0f)), new Vec3Near());
        // The right half is centred on 512 + 256 = 768, and 596 px for 5 units gives 119.2 px per
        // unit.
        Assert.Equal(new Vector3(768f + 119.2f, 298f - 119.2f, 0f), right.WorldToScreenPoint(new Vector3(101f, 49f, 0f)), new Vec3Near());
        foreach (var cam in new[] { left, right })
        {
            // A point off both the centre and the z = 0 plane, so a lost offset or z would show in
            // the round trip.
            var p = new Vector3(cam.Transform.Position.X + 1.25f, cam.Transform.Position.Y - 0.5f, 7f);
            Assert.Equal(p, cam.ScreenToWorldPoint(cam.WorldToScreenPoint(p)), new Vec3Near());
        }
        Assert.Same(left, Camera.Main);
        Assert.Equal([left, right], Camera.All);

        // The left camera sees only about 4.3 units to each side of 0, so this sprite can be drawn
        // by the right one alone.
        MakeSprite(lib.Get("disc"), "here", 100f, 50f);
        host.Step();
        var d = Assert.Single(host.Renderer.WorldDraws);
        Assert.Same(right, d.Camera);
        // One unit across, centred on the right half: 119.2 px square around (768, 298) on the y-down screen.
        Assert.Equal(768f - 59.6f, d.ScreenRect.X, 2);
        Assert.Equal(298f - 59.6f, d.ScreenRect.Y, 2);
        Assert.Equal(119.2f, d.ScreenRect.Width, 2);

        // The sprite is still there, but the only camera that saw it is gone from the frame.
        right.Object.SetActive(false);
        host.Step();
        Assert.Empty(host.Renderer.WorldDraws);
        Assert.Equal([left], Camera.All);
    }

    /// <summary>
    /// The height shrinks with the cosine of the turn: 1 at 0 degrees, 0.5 at 60, 0 at 90. In
    /// floats the last may come out as a tiny number instead of 0, and the sprite must be dropped
    /// all the same.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(90f, 0f)]
    public void A_turn_about_x_foreshortens_the_sprite_and_edge_on_draws_nothing(float degrees, float heightFactor)
    {
        using var host = Host(out var lib);
        MakeCamera();
        var r = MakeSprite(lib.Get("disc"), "seg");
        r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        host.Step();
        if (heightFactor == 0f)
        {
            Assert.Empty(host.Renderer.WorldDraws);
            return;
        }
        var d = Assert.Single(host.Renderer.WorldDraws);
        Assert.Equal(1f, d.WorldRect.Width, 4);
        Assert.Equal(heightFactor, d.WorldRect.Height, 4);
    }

    [Fact]
    public void A_flip_mirrors_the_sprite_about_its_pivot()
    {
        using var host = Host(out _);
        MakeCamera();
        // 20 by 10 pixels of four bytes make 800. At 10 pixels per unit the sprite is 2 by 1, and
        // with its pivot in the corner it covers x from 0 to 2.
        var s = Sprite.FromPixels(20, 10, new byte[800], "wide");
        s.PixelsPerUnit = 10;
        s.Pivot = new Vector2(0f, 0f);
        var r = MakeSprite(s, "w");
        host.Step();
        Assert.Equal(new RectF(0, 0, 2, 1), host.Renderer.WorldDraws[0].WorldRect);
        r.FlipX = true;
        host.Step();
        // Mirrored about x = 0, the span from 0 to 2 becomes -2 to 0; a flip about the sprite's
        // middle would have left the rectangle in place.
        Assert.Equal(new RectF(-2, 0, 2, 1), host.Renderer.WorldDraws[0].WorldRect);
    }

    [Fact]
    public void Sprites_of_one_atlas_go_to_the_backend_as_one_batch()
    {
        using var host = Host(out var lib);
        MakeCamera();
        // Disc and star alternate, so batching by sprite instead of by texture would give 30
        // batches. x runs from -3 to 2.8, which culls none.
        for (int i = 0; i < 30; i++) MakeSprite(lib.Get(i % 2 == 0 ? "disc" : "star"), "s" + i, x: i * 0.2f - 3f);
        host.Step();
        var batch = Assert.Single(host.Renderer.Calls, c => c.Kind == DrawCallKind.Quads);
        Assert.Equal(30, (int)batch.Size);
    }

    [Fact]
    public void Without_a_live_camera_nothing_is_drawn()
    {
        using var host = Host(out var lib);
        MakeSprite(lib.Get("disc"), "d");
        host.Step();
        Assert.Empty(host.Renderer.WorldDraws);
    }

    [Fact]
    public void The_interface_draws_over_the_world()
    {
        using var ui = new Engine.Tests.UI.UIFixture();
        ui.Host.Renderer.Recording = true;
        // The canvas (and so the interface system) exists before the world's first camera.
        var box = ui.Box("Box", ui.Root, 0, 0, 100, 100);
        box.Color = Color.Red;
        MakeCamera();
        MakeSprite(SpriteLibrary.Of(ui.Host.Runtime).Get("disc"), "world");
        ui.Host.Step();
        var kinds = ui.Host.Renderer.Calls.Select(c => c.Kind).ToList();
        // The interface came first here, so drawing in order of creation would put FillRect before
        // Quads.
        Assert.Equal([DrawCallKind.Quads, DrawCallKind.FillRect], kinds);
    }

    /// <summary>
    /// Counts vectors as equal when they lie less than 0.001 apart, since the mapping rounds. The
    /// hash is the same for all, because two near vectors with different hashes would break the
    /// comparer's contract.
    /// </summary>
    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector3 v) => 0;
    }
}

/// <summary>
/// Checks the order in which DrawablePass calls IDrawable components, and that it sorts only when
/// something has changed.
/// </summary>
public class DrawablePassTests
{
    /// <summary>
    /// Shared by all Plain components, which add to it in every frame; clear it just before the
    /// frame to be checked, or names of earlier frames remain in it.
    /// </summary>
    public static readonly List<string> Drawn = new();

    private sealed class Plain : Component, IDrawable
    {
        public int Order;
        public int DrawOrder => Order;
        public void Draw(IRenderBackend renderer) => Drawn.Add(Object.Name);
    }

    [Fact]
    public void Equal_drawables_keep_creation_order_when_one_goes_and_still_frames_do_not_sort()
    {
        using var host = Hosts.Started();
        // Every third item gets order 1, so the expected list is the 40 items of order 0 (d1, d2,
        // d4 and so on) followed by the 20 of order 1 (d0, d3 and so on).
        var items = Enumerable.Range(0, 60).Select(i =>
        {
            var p = new SceneObject("d" + i).AddComponent<Plain>();
            p.Order = i % 3 == 0 ? 1 : 0;
            return p;
        }).ToList();
        host.Step();
        var pass = host.Runtime.GetSystem<DrawablePass>()!;
        var expected = items.Where(p => p.Order == 0).Concat(items.Where(p => p.Order == 1)).Select(p => p.Object.Name).ToList();
        Drawn.Clear();
        host.Step();
        Assert.Equal(expected, Drawn);
        int sorts = pass.SortCount;
        host.Step(3);
        Assert.Equal(sorts, pass.SortCount);

        // d4 has order 0 and sits early in the list, so many equal items after it could lose their
        // order. The step before the clear lets the removal take effect.
        SceneObject.Destroy(items[4].Object);
        host.Step();
        Drawn.Clear();
        host.Step();
        Assert.Equal(expected.Where(n => n != "d4"), Drawn);
    }
}
