/*
 * Builds two scenes in code and registers them by name with the runtime, whose builders then run
 * when a scene is opened. The crowd scene takes its figures from the shared layout and moves its
 * objects through one component, so that it matches the picture BareDraw makes from the same
 * layout at the same time value. The test scene is a fixed arrangement of drawing features, each
 * with a caption, plus a few parts that move. Both use the same camera and floor helpers, and
 * sorting orders decide what covers what: floor lowest, then sprites, effects and text.
 */
using System.Numerics;
using Engine;
using Engine.Drawing;
using Engine.Hosting;
using Engine.UI;

namespace DrawBench;

/// <summary>The two scenes of the bench built with the engine: the crowded draw and the test picture.</summary>
public static class EngineScenes
{
    public const string Crowd = "DrawCrowd";
    public const string Test = "DrawTest";

    /// <summary>
    /// The builders capture the runtime and the layout, so the crowd scene reads the very layout
    /// instance passed here; give BareDraw equal values or the pictures will differ.
    /// </summary>
    public static void Register(EngineRuntime runtime, BenchLayout layout)
    {
        runtime.RegisterScene(Crowd, _ => BuildCrowd(runtime, layout));
        runtime.RegisterScene(Test, _ => BuildTest(runtime));
    }

    /// <summary>The main camera; the frame's clear colour is its background, as it covers the screen.</summary>
    private static Camera MakeCamera(EngineRuntime runtime, float size, Color background)
    {
        runtime.ClearColor = background;
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        // Half the visible height in world units: 10 shows 20 units from bottom to top, the same
        // relation BareDraw uses for its pixels per unit.
        cam.OrthographicSize = size;
        return cam;
    }

    /// <summary>
    /// A single sprite stretched to the full size, with its texture repeated across it: 186 units
    /// with 93 tiles makes each repeat 2 units wide. Order -10 keeps it beneath everything else in
    /// both scenes.
    /// </summary>
    private static SpriteRenderer MakeFloor(SpriteLibrary lib, float size, float tiles)
    {
        var o = new SceneObject("Floor");
        o.Transform.Position = new Vector3(0, 0, 1);
        o.Transform.LocalScale = new Vector3(size, size, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = lib.Get("checker");
        r.SortingOrder = -10;
        r.Material.MainTextureScale = new Vector2(tiles, tiles);
        return r;
    }

    // --- the crowded draw ----------------------------------------------------------------------------------

    private static void BuildCrowd(EngineRuntime runtime, BenchLayout layout)
    {
        var lib = SpriteLibrary.Of(runtime);
        // In bytes this colour rounds to 26, 26, 31, which is what BareDraw clears with; change
        // the two together.
        MakeCamera(runtime, BenchLayout.CameraSize, new Color(0.1f, 0.1f, 0.12f));
        MakeFloor(lib, BenchLayout.FloorSize, BenchLayout.FloorTiles);
        var mover = new SceneObject("Mover").AddComponent<CrowdMover>();
        mover.Layout = layout;
        // Slot i holds the transform of layout entry i in both arrays. The mover relies on this
        // when it poses a sprite and its label with one index.
        mover.Items = new Transform[BenchLayout.Sprites];
        mover.LabelItems = new Transform[BenchLayout.Labels];
        for (int i = 0; i < BenchLayout.Sprites; i++)
        {
            var o = new SceneObject("s" + i);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = lib.Get(BenchLayout.SpriteNames[layout.Kind[i]]);
            r.Color = layout.TintOf(i);
            o.Transform.LocalScale = new Vector3(BenchLayout.SpriteSize, BenchLayout.SpriteSize, 1);
            mover.Items[i] = o.Transform;
        }
        for (int i = 0; i < BenchLayout.Labels; i++)
        {
            var o = new SceneObject("label" + i);
            var t = o.AddComponent<WorldText>();
            t.Text = layout.LabelText[i];
            t.CharacterSize = BenchLayout.LabelSize;
            // Above the sprites, which keep their default order, giving the floor, sprites, labels
            // sequence that BareDraw draws by hand.
            t.SortingOrder = 10;
            mover.LabelItems[i] = o.Transform;
        }
    }

    /// <summary>Moves every sprite and label as <see cref="BenchLayout.Pose"/> says, once per frame.</summary>
    private sealed class CrowdMover : Component
    {
        public BenchLayout Layout = null!;
        public Transform[] Items = [];
        public Transform[] LabelItems = [];

        protected override void OnFrame()
        {
            // Poses come from the absolute time and not from adding up steps, so no error builds
            // up and a given time gives the same picture at any frame rate.
            float t = Time.GameTime;
            for (int i = 0; i < Items.Length; i++)
            {
                Layout.Pose(i, t, out var p, out float deg);
                Items[i].LocalPosition = new Vector3(p, 0f);
                Items[i].LocalRotation = Rotations.FromZ(deg);
                // Only the first 80 sprites carry a label. It sits 0.7 units above the sprite's
                // centre, as in BareDraw, and takes the position but not the rotation, so the text
                // stays upright.
                if (i < LabelItems.Length) LabelItems[i].LocalPosition = new Vector3(p.X, p.Y + 0.7f, 0f);
            }
        }
    }

    // --- the test picture ----------------------------------------------------------------------------------

    /// <summary>
    /// Rotated and flipped sprites, segments turned about x (one flat, one tilted, one nearly edge-on, one
    /// slerping back to flat), a tiled floor, labels, particles and a trail.
    /// </summary>
    private static void BuildTest(EngineRuntime runtime)
    {
        var lib = SpriteLibrary.Of(runtime);
        // Has to be added before the first Sprite call that asks for "segment" by name further
        // down.
        lib.Add("segment", 96, 64, c =>
        {
            c.RoundedBox(0, 0, 96, 64, 30, new Color(0.2f, 0.75f, 0.35f));
            c.Stripes(24f, 8f, 0f, new Color(0.1f, 0.5f, 0.2f));
            c.Spots(5, 3f, 6f, new Color(0.9f, 1f, 0.6f), seed: 3);
        });
        // Size 5 shows 10 units from bottom to top, so the captions at y = 4.2 and the trail's
        // lowest point at -3.9 are both inside the view.
        MakeCamera(runtime, 5f, new Color(0.05f, 0.05f, 0.08f));
        var floor = MakeFloor(lib, 186f, 93f);
        floor.Color = new Color(0.55f, 0.6f, 0.75f);

        Label("Turned", -6.5f, 4.2f);
        for (int i = 0; i < 4; i++)
        {
            var r = Sprite(lib, "arrow", -7.6f + i * 1.2f, 3f, 0.9f, new Color(1f, 0.8f, 0.2f));
            // Turns of 0, 45, 90 and 135 degrees from left to right, which makes a wrong direction
            // of rotation easy to see.
            r.Transform.LocalRotation = Rotations.FromZ(i * 45f);
        }

        Label("Flipped", -6.5f, 1.7f);
        // A check mark turned a little, then the same mirrored left-right and up-down in its own space.
        for (int i = 0; i < 3; i++)
        {
            var r = Sprite(lib, "check", -7.6f + i * 1.2f, 0.5f, 0.9f, new Color(0.4f, 0.8f, 1f));
            r.Transform.LocalRotation = Rotations.FromZ(15f);
            r.FlipX = i == 1;
            r.FlipY = i == 2;
        }

        Label("Segments turned 0°, 60°, 85° about x", 0.5f, 4.2f);
        for (int i = 0; i < 3; i++)
        {
            var r = Sprite(lib, "segment", -1.5f + i * 2f, 3f, 1.5f, Color.White);
            // Turning about x shortens the height seen by this flat camera by the cosine of the
            // angle: full at 0°, half at 60° and about 9% at 85°.
            r.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, new[] { 0f, 60f, 85f }[i] * MathF.PI / 180f);
        }
        Label("A segment slerping flat", 0.5f, 1.7f);
        var slerp = Sprite(lib, "segment", 0.5f, 0.5f, 1.5f, Color.White);
        // Starts at 90°, exactly edge-on, so it has no visible height until SlerpFlat begins to
        // turn it back.
        slerp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        slerp.Object.AddComponent<SlerpFlat>();

        Label("Eye, cell, icons", -6.5f, -1.3f);
        string[] icons = ["eye", "cell", "star", "heart", "crown", "magnet", "check", "cross"];
        // Eye and cell get white and the other six share one pink tint, so tinted and untinted
        // sprites stand side by side.
        for (int i = 0; i < icons.Length; i++)
            Sprite(lib, icons[i], -7.6f + i * 1.05f, -2.4f, 0.85f, icons[i] is "eye" or "cell" ? Color.White : new Color(1f, 0.55f, 0.7f));

        // Mixes simplified and traditional Chinese with Latin letters, so one label needs glyphs
        // from both scripts.
        Label("标签 Label 標籤", 5.5f, -1.3f);

        var fxObj = new SceneObject("Particles");
        fxObj.Transform.Position = new Vector3(5.5f, 2.2f, -0.5f);
        var emitter = fxObj.AddComponent<ParticleEmitter>();
        emitter.Burst = 30;
        emitter.Rate = 40f;
        emitter.Lifetime = new Vector2(0.6f, 1.2f);
        emitter.Speed = new Vector2(0.8f, 2.2f);
        emitter.StartSize = new Vector2(0.3f, 0.6f);
        emitter.StartColor = new Color(1f, 0.9f, 0.3f);
        // Alpha falls to 0 at the end colour, so particles fade out as they turn from yellow to
        // red.
        emitter.EndColor = new Color(1f, 0.2f, 0.1f, 0f);
        emitter.SortingOrder = 5;

        var trailObj = new SceneObject("Trail head");
        var head = trailObj.AddComponent<SpriteRenderer>();
        head.Sprite = lib.Get("disc");
        head.Color = new Color(0.5f, 1f, 0.9f);
        // One above the trail's order of 5, so the disc covers the place where the trail begins.
        head.SortingOrder = 6;
        trailObj.Transform.LocalScale = new Vector3(0.35f, 0.35f, 1f);
        var trail = trailObj.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.3f;
        trail.StartColor = new Color(0.5f, 1f, 0.9f, 0.9f);
        trail.EndColor = new Color(0.2f, 0.4f, 1f, 0f);
        trail.SortingOrder = 5;
        trailObj.AddComponent<Circler>();
    }

    private static SpriteRenderer Sprite(SpriteLibrary lib, string name, float x, float y, float size, Color colour)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        o.Transform.LocalScale = new Vector3(size, size, 1);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = lib.Get(name);
        r.Color = colour;
        return r;
    }

    /// <summary>
    /// Order 20 puts captions above the particles, the trail and its head, which use 5 and 6.
    /// </summary>
    private static void Label(string text, float x, float y)
    {
        var o = new SceneObject("label");
        o.Transform.Position = new Vector3(x, y, 0);
        var t = o.AddComponent<WorldText>();
        t.Text = text;
        t.CharacterSize = 0.38f;
        t.SortingOrder = 20;
    }

    /// <summary>Turns its object towards no turn by a share of the way per frame, as a segment follows its leader.</summary>
    private sealed class SlerpFlat : Component
    {
        /// <summary>
        /// Takes a share of what is left, so the turn slows as it nears flat: 90° is down to
        /// roughly 55° after one second. Unlike the crowd's motion it depends on the steps taken so
        /// far, so two pictures match only if both runs used the same steps.
        /// </summary>
        protected override void OnFrame() =>
            Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, Quaternion.Identity, Time.DeltaTime * 0.5f);
    }

    private sealed class Circler : Component
    {
        protected override void OnFrame()
        {
            float t = Time.GameTime * 2.2f;
            // A looping path around (5.5, -3), reaching 1.6 units sideways and 0.9 up and down.
            // The factor 1.3 makes the height run faster than the width, so the path crosses
            // itself instead of being a plain ellipse, and the trail is seen bending in different
            // ways.
            Transform.Position = new Vector3(5.5f + MathF.Cos(t) * 1.6f, -3f + MathF.Sin(t * 1.3f) * 0.9f, -0.5f);
        }
    }
}
