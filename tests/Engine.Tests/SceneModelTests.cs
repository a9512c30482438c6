/*
 * Checks the scene tree and what is built on it: poses through parents, lookups by path and type,
 * copying of object trees, and the resource store. The tests start a host first, apart from the
 * one that only does rotation maths, and then build small trees of SceneObject by hand. Probe and
 * Holder components serve as things to find or copy. Copies are judged by reference identity, so
 * the tests can tell a remapped reference from a shared one.
 */
using System.Numerics;

namespace Engine.Tests;

public class SceneModelTests
{
    [Fact]
    public void World_pose_follows_the_parent_chain_and_set_parent_keeps_it()
    {
        using var host = Hosts.Started();
        var parent = new SceneObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = Rotations.FromZ(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.SetParent(parent, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale comes first, then rotation, then position: (1, 0, 0) becomes (2, 0, 0), turns by
        // 90 degrees to (0, 2, 0) and moves to (10, 2, 0). Right stays of length 1 despite the
        // scale.
        AssertNear(new Vector3(10, 2, 0), child.Transform.Position);
        AssertNear(new Vector3(0, 1, 0), child.Transform.Right);

        var other = new SceneObject("o");
        other.Transform.Position = new Vector3(3, 4, 0);
        other.SetParent(parent, keepWorldPose: true);
        AssertNear(new Vector3(3, 4, 0), other.Transform.Position);
        // To stay at (3, 4, 0) the local position has to become (2, 3.5, 0): doubled it is (4, 7,
        // 0), turned (-7, 4, 0), and moved by 10 it is back at the start.
        AssertNear(new Vector3(3, 4, 0), parent.Transform.TransformPoint(other.Transform.LocalPosition));
    }

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 270f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(-1f, 0f, 90f)]
    public void Setting_up_turns_about_z_even_for_the_opposite_direction(float x, float y, float expectedZ)
    {
        using var host = Hosts.Started();
        var o = new SceneObject("o");
        o.Transform.Up = new Vector3(x, y, 0);
        AssertNear(new Vector3(x, y, 0), o.Transform.Up);
        Assert.Equal(expectedZ, o.Transform.EulerAngles.Z, 2);
        // A half turn about X would also point up downwards, so a zero X angle shows that the turn
        // was made about Z.
        Assert.Equal(0f, o.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void Euler_angles_round_trip()
    {
        // Three different angles, so that two swapped axes would show.
        var q = Rotations.FromEuler(new Vector3(30, 40, 50));
        var e = Rotations.ToEuler(q);
        Assert.Equal(30, e.X, 2);
        Assert.Equal(40, e.Y, 2);
        Assert.Equal(50, e.Z, 2);
    }

    [Fact]
    public void Find_by_path_sibling_order_and_component_lookups()
    {
        using var host = Hosts.Started();
        var root = new SceneObject("Root");
        var content = new SceneObject("Content");
        content.SetParent(root);
        var main = new SceneObject("MainContent");
        main.SetParent(content);
        var probe = main.AddComponent<Probe>();
        var second = new SceneObject("Second");
        second.SetParent(root);
        Assert.Same(main, root.Find("Content/MainContent"));
        Assert.Null(root.Find("Content/Missing"));
        second.SiblingIndex = 0;
        Assert.Equal(new[] { "Second", "Content" }, root.Children.Select(c => c.Name));
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(probe, main.GetComponent("Probe"));
        // The probe's own object is not touched; it drops out of the plain search because a parent
        // above it is inactive.
        content.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Same(probe, main.GetOrAddComponent<Probe>());
    }

    private sealed class Holder : Component
    {
        public int Number;
        public string Text = "";
        public SceneObject? Inside;
        public Holder? Sibling;
        public SceneObject? Outside;
        public List<SceneObject> Items = new();
        public Dictionary<string, int> Cache = new();
        public bool CreatedSawNumber;
        /// <summary>
        /// Records whether Number was already filled in when this ran. For a copy that means the
        /// field values must be in place before OnCreated is called.
        /// </summary>
        protected internal override void OnCreated() => CreatedSawNumber = Number == 7;
    }

    [Fact]
    public void Copies_remap_references_inside_the_tree_and_keep_outside_ones()
    {
        using var host = Hosts.Started();
        var outside = new SceneObject("outside");
        var template = new ObjectTemplate("T", root =>
        {
            var kid = new SceneObject("kid");
            kid.SetParent(root);
            var h = root.AddComponent<Holder>();
            h.Number = 7;
            h.Text = "hi";
            h.Inside = kid;
            h.Outside = outside;
            h.Items.Add(kid);
            h.Cache["x"] = 1;
            h.Sibling = kid.AddComponent<Holder>();
        });
        Assert.Equal(7, template.GetRootComponent<Holder>()!.Number);
        Assert.False(template.Prototype.ActiveInHierarchy);

        var copy = template.Instantiate();
        var hc = copy.GetComponent<Holder>()!;
        Assert.True(hc.CreatedSawNumber);
        Assert.Equal("hi", hc.Text);
        // References to objects or components within the copied tree must point at their
        // counterparts in the copy, while the one to outside stays the same object.
        Assert.Same(copy.Find("kid"), hc.Inside);
        Assert.Same(copy.Find("kid")!.GetComponent<Holder>(), hc.Sibling);
        Assert.Same(outside, hc.Outside);
        Assert.Same(copy.Find("kid"), hc.Items[0]);
        // The copy has a list of its own with remapped items, so changing one list leaves the
        // other alone. The dictionary comes out empty although the template put an entry in it.
        Assert.NotSame(template.GetRootComponent<Holder>()!.Items, hc.Items);
        Assert.Empty(hc.Cache);

        // Copies a copy, to show that remapping does not depend on starting from a template.
        var second = SceneObject.Instantiate(copy, outside, 0);
        Assert.Same(outside, second.Parent);
        Assert.Same(second.Find("kid"), second.GetComponent<Holder>()!.Inside);
    }

    [Fact]
    public void Resource_store_ignores_case_and_extension_and_holds_several_types_per_path()
    {
        using var host = Hosts.Started();
        var store = Resources.Store;
        store.Register("UIPrefabs/HomePanel.prefab", () => "text asset");
        // Registered under the same path as the string above without replacing it; the type asked
        // for in Load picks between the two.
        store.RegisterTemplate("UIPrefabs/HomePanel.prefab", _ => { });
        Assert.Equal("text asset", Resources.Load<string>("uiprefabs/homepanel"));
        // The name keeps the capitals of the registered path, not those of the request.
        Assert.Equal("HomePanel", Resources.Load<ObjectTemplate>("UIPREFABS/HOMEPANEL")!.Name);
        Assert.Null(Resources.Load<ObjectTemplate>("uiprefabs/other"));
        var req = Resources.LoadAsync<ObjectTemplate>("uiprefabs/homepanel");
        // Even a template that is already registered is not delivered within the call; the request
        // completes with the next step.
        Assert.False(req.IsDone);
        host.Step();
        Assert.True(req.IsDone);
        Assert.NotNull(req.Asset);
    }

    /// <summary>
    /// Compares by distance, since rotation leaves small rounding errors in float vectors that an
    /// exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
