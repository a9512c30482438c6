/*
 * Checks what images send to the renderer, and how screen points are carried onto a rectangle's
 * plane. The drawing tests turn on the renderer's recording, step the host and inspect the
 * recorded calls; the plane test needs no frame and calls RectTransformUtility directly. A mesh
 * modifier sees vertices in the element's local space with y up, while the recorded points are
 * screen pixels with y down, so expected values change sign and origin between the two.
 */
using System.Numerics;
using Engine.Drawing;
using Engine.UI;

namespace Engine.Tests.UI;

public class MeshAndRawImageTests
{
    /// <summary>Moves every vertex one place on (a quarter turn of the quad's positions) and logs what it saw.</summary>
    private sealed class Shift : Component, IMeshModifier
    {
        /// <summary>
        /// Holds the vertices as they arrived at the latest ModifyMesh call, and stays null until
        /// the component has taken part in a drawn frame.
        /// </summary>
        public List<UIVertex>? Seen;

        public void ModifyMesh(List<UIVertex> vertices)
        {
            // The list is copied before any position moves, so the test can check the mesh as it
            // was handed over.
            Seen = vertices.ToList();
            // The loop overwrites the first position, so it is saved here for the last vertex. The
            // list must hold at least one vertex. Positions A, B, C, D become B, C, D, A, while
            // colours and texture points stay where they were.
            var first = vertices[0].position;
            for (int i = 0; i < vertices.Count - 1; i++)
            {
                var v = vertices[i];
                v.position = vertices[i + 1].position;
                vertices[i] = v;
            }
            var last = vertices[^1];
            last.position = first;
            vertices[^1] = last;
        }
    }

    [Fact]
    public void A_simple_image_hands_its_quad_to_the_mesh_modifiers_and_draws_what_they_return()
    {
        using var ui = new UIFixture();
        ui.Host.Renderer.Recording = true;
        var img = ui.Box("Pic", ui.Root, 0, 0, 100, 50);
        img.Sprite = SpriteGenerator.Solid(8, 4, Color.White);
        img.Color = new Color(1, 0, 0, 1);
        ui.Host.Step();
        Assert.Equal(DrawCallKind.Texture, Assert.Single(ui.Host.Renderer.Calls).Kind);

        var shift = img.Object.AddComponent<Shift>();
        // The renderer's list holds the calls of the latest frame, which is why a single call is
        // still expected after a second step.
        ui.Host.Step();
        // Bottom-left, top-left, top-right, bottom-right, each with its colour and texture point.
        Assert.Equal(new[] { new Vector3(-50, -25, 0), new Vector3(-50, 25, 0), new Vector3(50, 25, 0), new Vector3(50, -25, 0) }, shift.Seen!.Select(v => v.position));
        Assert.All(shift.Seen!, v => Assert.Equal(new Color(1, 0, 0, 1), v.color));
        Assert.Equal(new[] { new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1) }, shift.Seen!.Select(v => v.uv0));
        var call = Assert.Single(ui.Host.Renderer.Calls);
        Assert.Equal(DrawCallKind.TexturedPolygon, call.Kind);
        // Screen pixels, y down: the first vertex now stands where the top-left one stood, its texture point unchanged.
        Assert.Equal(new Vector2(462, 273), call.Points![0]);
        // The last vertex received the saved bottom-left position (-50, -25). With the box centred
        // at (512, 298) and y turned down, that is (462, 298 + 25).
        Assert.Equal(new Vector2(462, 323), call.Points![3]);
        Assert.Equal(new Vector2(0, 1), call.Uvs![0]);

        // A disabled modifier no longer counts, so the image goes back to the plain texture call.
        shift.Enabled = false;
        ui.Host.Step();
        Assert.Equal(DrawCallKind.Texture, Assert.Single(ui.Host.Renderer.Calls).Kind);
    }

    [Fact]
    public void A_raw_image_draws_a_repeating_texture_through_its_texture_rectangle()
    {
        using var ui = new UIFixture();
        ui.Host.Renderer.Recording = true;
        var raw = UIObject.Create<RawImage>("Pattern", ui.Root);
        UIFixture.Place(raw.Object, new Vector2(0.5f, 0.5f), new Vector2(200, 100), Vector2.Zero);
        // Two by two pixels at four bytes each make the 16 bytes.
        raw.Texture = new SpriteTexture(2, 2, new byte[16], "pattern", repeat: true);
        // The rectangle reaches outside 0 to 1, so it only makes sense on a repeating texture. Its
        // y points up and the drawn v points down, so v is 1 - y: the lower edge gives 1 + 7.5 =
        // 8.5 and the upper edge 1 + 6.5 = 7.5.
        raw.UvRect = new RectF(3.25f, -7.5f, 2f, 1f);
        ui.Host.Step();
        var call = Assert.Single(ui.Host.Renderer.Calls);
        Assert.Equal(DrawCallKind.TexturedPolygon, call.Kind);
        Assert.True(ui.Host.Renderer.IsRepeating(call.Texture));
        Assert.Equal(new[] { new Vector2(3.25f, 8.5f), new Vector2(3.25f, 7.5f), new Vector2(5.25f, 7.5f), new Vector2(5.25f, 8.5f) }, call.Uvs);
        // The first point is the bottom-left corner: 512 - 100 = 412 across and, with y down, 298
        // + 50 = 348.
        Assert.Equal(new Vector2(412, 348), call.Points![0]);
    }

    [Fact]
    public void A_screen_point_meets_a_rectangles_plane_through_a_camera_or_as_the_overlay_screen()
    {
        using var ui = new UIFixture();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(10, 5, -10);
        // The orthographic size is half the visible height, so the 596 pixels of the screen show
        // 10 units.
        cam.OrthographicSize = 5f;
        var rect = UIObject.Create("Panel").Rect()!;
        rect.Position = new Vector3(0, 0, 3);

        // The screen's centre is the camera's position; 59.6 pixels make a unit (596 / 10).
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(512, 298), cam, out var p));
        AssertNear(new Vector3(10, 5, 3), p);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(512 + 59.6f, 298), cam, out p));
        AssertNear(new Vector3(11, 5, 3), p);

        // A plane tilted 45° about x: its height grows with y.
        rect.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(512, 298 + 59.6f), cam, out p));
        // The tilted plane passes through the panel's position (0, 0, 3), so its depth is 3 + y.
        // The screen point lies one unit above the camera's y of 5, hence y = 6 and z = 9.
        AssertNear(new Vector3(10, 6, 3 + 6), p);

        // Without a camera the screen point is the world point.
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(40, 2), null, out p));
        // The tilt set above still applies: at y = 2 the plane's depth is 3 + 2 = 5.
        AssertNear(new Vector3(40, 2, 5), p);

        // Seen edge-on there is no point.
        rect.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        // A quarter turn about y lays the plane's normal along x, at right angles to the camera's
        // view along z, so the ray runs parallel to the plane and never meets it.
        Assert.False(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(512, 298), cam, out _));
    }

    /// <summary>
    /// Rays and rotations leave small float errors, so the coordinates are compared one by one to
    /// three decimals.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Z, actual.Z, 3);
    }
}
