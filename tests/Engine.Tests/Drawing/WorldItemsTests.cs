/*
 * Runs world components in a headless host and compares their state and recorded draws with values
 * worked out by hand. Settings are made on a component, frames are stepped, and the results are
 * read from the component, from WorldDraws in world units, or from the quads in screen pixels. Two
 * numbers link these: a frame lasts 1/64 s, so 32 steps are half a second, and the camera shows 10
 * units on 596 px, so one unit is 59.6 px.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Drawing;

/// <summary>Labels, particles, trails, materials and the animator on world objects.</summary>
public class WorldItemsTests
{
    /// <summary>
    /// The seed is fixed so that random particles repeat from run to run. The camera comes last
    /// because scene objects need a started host.
    /// </summary>
    private static HeadlessHost Host(int seed = 12345)
    {
        var host = new HeadlessHost(seed: seed);
        host.Runtime.RegisterScene("Empty", _ => { });
        host.Start("Empty");
        host.Renderer.Recording = true;
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        return host;
    }

    /// <summary>
    /// The position is set before the component is added, so a component that reads its place on
    /// being added or enabled finds the final one.
    /// </summary>
    private static T Make<T>(string name, float x = 0, float y = 0) where T : Component, new()
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        return o.AddComponent<T>();
    }

    /// <summary>
    /// Flattens the batches in the order they were drawn, so the last quad belongs to the item
    /// drawn on top.
    /// </summary>
    private static List<TexturedQuad> Quads(HeadlessHost host) =>
        host.Renderer.Calls.Where(c => c.Kind == DrawCallKind.Quads).SelectMany(c => c.Quads!).ToList();

    [Fact]
    public void A_label_is_laid_out_once_per_text_and_scales_with_the_camera()
    {
        using var host = Host();
        var label = Make<WorldText>("name", 1f, 2f);
        label.Text = "Bob";
        label.CharacterSize = 0.5f;
        host.Step(5);
        Assert.Equal(1, label.Layouts);
        var d = Assert.Single(host.Renderer.WorldDraws);
        Assert.Equal(WorldDrawKind.Label, d.Kind);
        // The headless font advances 0.55 em per Latin character; the box is centred on the object.
        Assert.Equal(3 * 0.55f * 0.5f, d.WorldRect.Width, 4);
        Assert.Equal(1f, d.WorldRect.X + d.WorldRect.Width / 2, 4);
        var text = Assert.Single(host.Renderer.Calls, c => c.Kind == DrawCallKind.Text);
        // Character size is in world units: 0.5 of them are 29.8 px on the screen.
        Assert.Equal(0.5f * 59.6f, text.Size, 3);

        // Equal text in a new string object: the label must compare content, not references, or
        // text assigned again in each frame would be laid out each time.
        label.Text = new string("Bob".ToCharArray());
        host.Step();
        Assert.Equal(1, label.Layouts);
        label.Text = "Alice";
        label.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        Assert.Equal(2, label.Layouts);
        // Five characters give 5 * 0.55 * 0.5 = 1.375 units, and the object's scale of 2 doubles
        // that to 2.75.
        Assert.Equal(5 * 0.55f * 0.5f * 2f, host.Renderer.WorldDraws[0].WorldRect.Width, 4);
    }

    [Fact]
    public void Particles_burst_and_flow_at_their_rate_and_die_at_the_end_of_their_lives()
    {
        using var host = Host();
        var e = Make<ParticleEmitter>("fx");
        e.Burst = 12;
        // At 32 per second and 64 frames per second, one particle is born every second frame.
        e.Rate = 32f;
        e.Lifetime = new Vector2(0.25f, 0.25f);
        e.Loop = false;
        e.Duration = 0.5f;
        e.PlayOnEnable = false;
        host.Step();
        e.Play();
        // Play releases the burst at once, before any further frame.
        Assert.Equal(12, e.ParticleCount);
        host.Step(8);   // 1/8 s: no particle has lived 0.25 s yet; 32/s for 1/8 s adds 4
        Assert.Equal(16, e.ParticleCount);
        host.Step(8);   // the burst is gone, 8 more were born, the first 4 of the flow are gone
        // After 16 frames the flow has made 32 * 0.25 = 8 particles, and the 12 of the burst have
        // reached their lifetime.
        Assert.Equal(8, e.ParticleCount);
        host.Step(16);  // the cycle ended at 0.5 s
        Assert.False(e.IsPlaying);
        host.Step(16);  // the last ones die by 0.75 s
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsBusy);
    }

    [Fact]
    public void Particles_change_size_and_colour_over_their_life_and_repeat_with_the_seed()
    {
        // Gives each run a host of its own, so nothing but the seed can differ. The quads are
        // copied to a list before the host is disposed.
        List<TexturedQuad> Run(int seed)
        {
            using var host = Host(seed);
            var e = Make<ParticleEmitter>("fx");
            e.Burst = 5;
            e.Rate = 0f;
            e.Lifetime = new Vector2(1f, 1f);
            e.Speed = new Vector2(1f, 3f);
            e.StartSize = new Vector2(1f, 1f);
            e.SizeOverLife = new Vector2(1f, 0f);
            e.StartColor = Color.White;
            e.EndColor = new Color(1f, 0f, 0f, 0f);
            host.Step();    // playing starts on the first frame after enabling, so the settings above count
            host.Step(32);  // half a second
            return Quads(host);
        }
        var a = Run(7);
        Assert.Equal(5, a.Count);
        foreach (var q in a)
        {
            // Halfway through a life of 1 s the size has gone from 1 to 0.5. Green and alpha both
            // run from 1 to 0 and stand at 0.5 as well.
            Assert.Equal(0.5f * 59.6f, MathF.Abs(q.P2.X - q.P0.X), 1);
            Assert.Equal(0.5f, q.C0.g, 1);
            Assert.Equal(0.5f, q.C0.a, 1);
        }
        // With the size fixed, the corners depend on the random speeds and directions, so equal
        // corners mean that the same numbers were drawn.
        Assert.Equal(a.Select(q => q.P0), Run(7).Select(q => q.P0));
        Assert.NotEqual(a.Select(q => q.P0), Run(8).Select(q => q.P0));
    }

    [Fact]
    public void A_trail_follows_its_object_thins_and_fades_along_its_length_and_forgets_old_points()
    {
        using var host = Host();
        var t = Make<TrailRenderer>("trail");
        t.Time = 0.25f;
        t.StartWidth = 0.4f;
        t.EndWidth = 0f;
        t.StartColor = Color.White;
        t.EndColor = Color.White.WithAlpha(0f);
        // Moving before each step leaves one point per frame. Eight frames are 0.125 s, half of
        // Time, so none expires, and 8 points make 7 quads.
        for (int i = 0; i < 8; i++)
        {
            t.Transform.Position = new Vector3(i * 0.5f, 0, 0);
            host.Step();
        }
        Assert.Equal(8, t.PointCount);
        var quads = Quads(host);
        Assert.Equal(7, quads.Count);
        // The head end is full width and opaque; the tail end has no width and no alpha.
        var head = quads[0];
        Assert.Equal(0.4f * 59.6f, MathF.Abs(head.P0.Y - head.P1.Y), 2);
        Assert.Equal(1f, head.C0.a, 3);
        var tail = quads[^1];
        Assert.Equal(0f, MathF.Abs(tail.P2.Y - tail.P3.Y), 2);
        // The oldest point has lived less than half of Time and is already clear, so the fade
        // follows the place along the trail, not the age.
        Assert.Equal(0f, tail.C2.a, 3);

        // 20 frames are 0.3125 s, longer than the 0.25 s a point lasts.
        host.Step(20);   // still: old points expire and the head alone draws nothing
        Assert.Equal(1, t.PointCount);
        Assert.Empty(host.Renderer.WorldDraws);

        t.Object.SetActive(false);
        // Moved while inactive: had the old point survived, a streak from 3.5 to 50 would cross
        // the screen.
        t.Transform.Position = new Vector3(50, 0, 0);
        t.Object.SetActive(true);
        host.Step();
        Assert.Equal(1, t.PointCount);
    }

    [Fact]
    public void A_tiled_material_repeats_a_repeating_texture_and_its_offset_scrolls_it()
    {
        using var host = Host();
        var lib = SpriteLibrary.Of(host.Runtime);
        var floor = Make<SpriteRenderer>("floor");
        floor.Sprite = lib.Get("checker");
        floor.Transform.LocalScale = new Vector3(186, 186, 1);
        floor.Material.MainTextureScale = new Vector2(93, 93);
        floor.Material.MainTextureOffset = new Vector2(0.25f, 0f);
        host.Step();
        var q = Assert.Single(Quads(host));
        // Both axes span 93 repeats. The offset shifts u to run from 0.25 to 93.25, while v runs
        // from -92 to 1, counted upwards from the bottom edge.
        Assert.Equal(new Vector2(0.25f, 1f - 93f), q.Uv0);
        Assert.Equal(new Vector2(93.25f, 1f), q.Uv2);
        Assert.True(host.Renderer.IsRepeating(host.Renderer.Calls.Single(c => c.Kind == DrawCallKind.Quads).Texture));

        // An atlas cell cannot repeat: the same material leaves its picture as it is.
        var disc = Make<SpriteRenderer>("disc");
        disc.Sprite = lib.Get("disc");
        disc.SharedMaterial = floor.Material;
        // Drawn after the floor, so its quad is the last in the list.
        disc.SortingOrder = 1;
        host.Step();
        var d = Quads(host)[^1];
        var r = disc.Sprite.TextureRect;
        Assert.Equal(new Vector2(r.X / disc.Sprite.Texture.Width, r.Y / disc.Sprite.Texture.Height), d.Uv0);
    }

    [Fact]
    public void The_instance_material_is_the_renderers_own_and_keeps_named_floats()
    {
        using var host = Host();
        var shared = new Material("Sprites/Default");
        var a = Make<SpriteRenderer>("a");
        var b = Make<SpriteRenderer>("b");
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives "a" its own copy, so the float lands there and neither the shared
        // material nor "b" sees it. Later reads return that same copy.
        a.Material.SetFloat("_Distance", 2.5f);
        Assert.Same(a.Material, a.Material);
        Assert.NotSame(shared, a.Material);
        Assert.Equal(2.5f, a.Material.GetFloat("_Distance"));
        Assert.False(shared.HasProperty("_Distance"));
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Copies_of_a_drawn_object_draw_on_their_own_with_materials_and_trails_of_their_own()
    {
        using var host = Host();
        var lib = SpriteLibrary.Of(host.Runtime);
        var original = Make<SpriteRenderer>("seg");
        original.Sprite = lib.Get("disc");
        original.SortingOrder = 3;
        // Gives the original a material of its own before it is copied; the copy must not go on
        // sharing it.
        original.Material.MainTextureOffset = new Vector2(0.5f, 0f);
        var trail = original.Object.AddComponent<TrailRenderer>();
        host.Step();
        trail.Transform.Position = new Vector3(1, 0, 0);
        host.Step();
        Assert.Equal(2, trail.PointCount);

        var copy = SceneObject.Instantiate(original.Object, new Vector3(2, 0, 0), Quaternion.Identity);
        var r = copy.GetComponent<SpriteRenderer>()!;
        Assert.Equal(3, r.SortingOrder);
        Assert.Same(original.Sprite, r.Sprite);
        r.Material.MainTextureOffset = Vector2.Zero;
        Assert.Equal(new Vector2(0.5f, 0f), original.Material.MainTextureOffset);
        // Checked before the next frame, when the original trail has 2 points: taking them over
        // would join the copy to the original's path.
        Assert.Equal(0, copy.GetComponent<TrailRenderer>()!.PointCount);
        host.Step();
        // Counts sprites only, since trails can add draws of their own.
        Assert.Equal(2, host.Renderer.WorldDraws.Count(d => d.Kind == WorldDrawKind.Sprite));
    }

    [Fact]
    public void The_animator_drives_a_sprite_renderers_colour()
    {
        using var host = Host();
        var r = Make<SpriteRenderer>("blink");
        r.Sprite = SpriteLibrary.Of(host.Runtime).Get("disc");
        var ctl = new AnimatorController();
        ctl.AddState("fade", 1f).Track("", AnimatedProperty.GraphicAlpha).Key(0f, 1f).Key(1f, 0f);
        var anim = r.Object.AddComponent<Animator>();
        anim.Controller = ctl;
        anim.Play("fade");
        // Half a second into a fade from 1 to 0 over 1 s, which leaves alpha at 0.5.
        host.Step(32);
        Assert.Equal(0.5f, r.Color.a, 3);
    }
}
