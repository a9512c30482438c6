/*
 * Tests when the physics world reports contacts, to whom and in which order. PhysicsFixture starts
 * a host, builds colliders on fresh objects and gives the chosen ones a ContactRecorder; all its
 * recorders write into one shared list, so the order between receivers can be checked too. A test
 * places or changes colliders, calls Step, and compares the lines heard in that step. A contact is
 * reported when a pair begins to overlap, so a test that expects silence for another reason must
 * first part the pair.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests;

/// <summary>Hears contacts on its object and writes "own&lt;-other" into a shared list.</summary>
public sealed class ContactRecorder : Component
{
    /// <summary>
    /// Null until Listen assigns the fixture's list, so a recorder must get its list before the
    /// first step in which it can hear a contact.
    /// </summary>
    public List<string> Heard = null!;
    /// <summary>
    /// Runs after the line is written, so an action that throws or disables a collider still leaves
    /// its contact in the list.
    /// </summary>
    public Action<Collider>? Then;

    protected internal override void OnContact(Collider other)
    {
        Heard.Add(Object.Name + "<-" + other.Object.Name);
        Then?.Invoke(other);
    }
}

/// <summary>Small builders for physics tests: circles and boxes on fresh objects, optionally hearing contacts.</summary>
public sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// Field initialisers run before the fixture can be used, so the host is up before any object
    /// is made. Dispose shuts it down, so each test holds its fixture in a using.
    /// </summary>
    public readonly HeadlessHost Host = Hosts.Started();
    public readonly List<string> Heard = new();
    public PhysicsWorld World => Engine.Physics.World;

    /// <summary>
    /// Calls must be made in the order a test relies on, since contacts are reported by creation
    /// order. The radius is in local units and gets multiplied by the object's scale.
    /// </summary>
    public CircleCollider Circle(string name, float x, float y, float radius = 0.5f, bool receiver = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, y, 0f);
        var c = o.AddComponent<CircleCollider>();
        c.Radius = radius;
        if (receiver) Listen(o);
        return c;
    }

    /// <summary>
    /// Width and height are measured along the box's own axes, before it is turned by the given
    /// degrees.
    /// </summary>
    public BoxCollider Box(string name, float x, float y, float w, float h, float degrees = 0f, bool receiver = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, y, 0f);
        o.Transform.Rotation = Rotations.FromZ(degrees);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector2(w, h);
        if (receiver) Listen(o);
        return c;
    }

    /// <summary>
    /// Can also be called later on an existing object, to test a receiver that arrives after its
    /// collider.
    /// </summary>
    public ContactRecorder Listen(SceneObject o)
    {
        var r = o.AddComponent<ContactRecorder>();
        r.Heard = Heard;
        return r;
    }

    /// <summary>
    /// Only sets the transform, with z at 0; contacts are looked for at the next step.
    /// </summary>
    public static void MoveTo(Component c, float x, float y) => c.Transform.Position = new Vector3(x, y, 0f);

    /// <summary>One physics step; returns what was heard in it.</summary>
    public string[] Step()
    {
        // Emptied before the step and copied after it, so the result holds this step's contacts
        // alone and later steps cannot change it. The world is stepped directly here, without
        // running a frame of the host.
        Heard.Clear();
        World.Step();
        return Heard.ToArray();
    }

    public void Dispose() => Host.Dispose();
}

public class ContactTests
{
    /// <summary>
    /// The radii add up to 1.5. The food at 1.4 begins the contact, and at (1.45, 0.05) it is about
    /// 1.451 away, so the pair goes on and stays silent. At 9 it has left, and then the head comes
    /// within 0.4, which counts as new no matter which side moved.
    /// </summary>
    [Fact]
    public void A_contact_is_heard_when_a_pair_begins_to_overlap_and_not_while_it_stays()
    {
        using var f = new PhysicsFixture();
        var head = f.Circle("head", 0, 0, 1f, receiver: true);
        var food = f.Circle("food", 5, 0, 0.5f);
        Assert.Empty(f.Step());
        PhysicsFixture.MoveTo(food, 1.4f, 0);
        Assert.Equal(new[] { "head<-food" }, f.Step());
        Assert.Empty(f.Step());
        PhysicsFixture.MoveTo(food, 1.45f, 0.05f);
        Assert.Empty(f.Step());
        PhysicsFixture.MoveTo(food, 9, 0);
        Assert.Empty(f.Step());
        PhysicsFixture.MoveTo(head, 8.6f, 0);
        Assert.Equal(new[] { "head<-food" }, f.Step());
    }

    public static TheoryData<string> ReEnableCases => new()
    {
        "collider disabled and enabled",
        "object deactivated and activated",
        "collider disabled and enabled with no step in between",
    };

    [Theory]
    [MemberData(nameof(ReEnableCases))]
    public void A_pair_is_new_again_after_its_collider_is_enabled_again_while_overlapping(string how)
    {
        using var f = new PhysicsFixture();
        f.Circle("head", 0, 0, 1f, receiver: true);
        var food = f.Circle("food", 1, 0);
        Assert.Equal(new[] { "head<-food" }, f.Step());
        switch (how)
        {
            case "collider disabled and enabled":
                food.Enabled = false;
                Assert.Empty(f.Step());
                food.Enabled = true;
                break;
            case "object deactivated and activated":
                food.Object.SetActive(false);
                Assert.Empty(f.Step());
                food.Object.SetActive(true);
                break;
            // No step runs while the collider is off, so the world cannot notice the gap by
            // looking at overlaps. Disabling must itself make it forget the pair.
            default:
                food.Enabled = false;
                food.Enabled = true;
                break;
        }
        Assert.Equal(new[] { "head<-food" }, f.Step());
    }

    [Fact]
    public void Both_sides_of_a_pair_hear_it_together_and_pairs_come_in_creation_order()
    {
        using var f = new PhysicsFixture();
        // Made in the order a, b, c; all three overlap one another and all hear contacts.
        f.Circle("a", 0, 0, 1f, receiver: true);
        f.Circle("b", 1, 0, 1f, receiver: true);
        f.Circle("c", 0.5f, 0.5f, 1f, receiver: true);
        // Pairs are ordered by their earlier collider and then by their later one, and within a
        // pair the earlier one hears first. The centres are at most 1 apart and the radii add up
        // to 2, so all three pairs overlap.
        Assert.Equal(new[] { "a<-b", "b<-a", "a<-c", "c<-a", "b<-c", "c<-b" }, f.Step());
    }

    [Fact]
    public void Once_a_pair_has_begun_its_second_side_hears_it_even_when_the_first_disabled_its_collider()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("a", 0, 0, 1f, receiver: true);
        var b = f.Circle("b", 1, 0, 1f, receiver: true);
        // The first receiver turns off its own collider in the middle of the pair. The second side
        // must still hear it, because whether the pair counts is settled before either side is
        // called.
        a.GetComponent<ContactRecorder>()!.Then = _ => a.Enabled = false;
        Assert.Equal(new[] { "a<-b", "b<-a" }, f.Step());
    }

    public static TheoryData<string> SkipCases => new() { "collider disabled", "collider destroyed", "object destroyed", "object deactivated" };

    [Theory]
    [MemberData(nameof(SkipCases))]
    public void A_pair_whose_collider_went_before_its_turn_is_skipped(string how)
    {
        // The head overlaps both others, 1 away with radii adding up to 1.5, and its pair with
        // "first" comes earlier by creation order. The callback for that pair takes "second" away
        // before its own turn in the same step.
        using var f = new PhysicsFixture();
        var head = f.Circle("head", 0, 0, 1f, receiver: true);
        f.Circle("first", 1, 0);
        var second = f.Circle("second", -1, 0);
        head.GetComponent<ContactRecorder>()!.Then = other =>
        {
            if (other.Object.Name != "first") return;
            switch (how)
            {
                case "collider disabled": second.Enabled = false; break;
                // Destroy removes the component only at the frame's end, yet the pair must already
                // be skipped within this step.
                case "collider destroyed": Component.Destroy(second); break;
                case "object destroyed": SceneObject.Destroy(second.Object); break;
                default: second.Object.SetActive(false); break;
            }
        };
        Assert.Equal(new[] { "head<-first" }, f.Step());
        // Destroyed colliders cannot return, so only these two cases go on. A skipped pair must
        // not be remembered as overlapping, or the next step would stay silent.
        if (how is "collider disabled" or "object deactivated")
        {
            // Still overlapping when it comes back: the pair begins then.
            if (how == "collider disabled") second.Enabled = true; else second.Object.SetActive(true);
            Assert.Equal(new[] { "head<-second" }, f.Step());
        }
    }

    public static TheoryData<bool, bool, int, int, bool, string[]> PairCases => new()
    {
        // receiver on a, on b, layer a, layer b, matrix allows, heard
        { true, false, 0, 0, true, new[] { "a<-b" } },
        { false, true, 0, 0, true, new[] { "b<-a" } },
        { true, true, 0, 0, true, new[] { "a<-b", "b<-a" } },
        { false, false, 0, 0, true, Array.Empty<string>() },
        { true, false, 8, 9, false, Array.Empty<string>() },
        { true, true, 9, 8, false, Array.Empty<string>() },
        { true, false, 8, 8, false, Array.Empty<string>() },
        { true, false, 8, 10, true, new[] { "a<-b" } },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void A_pair_is_tested_only_with_a_receiver_on_one_side_and_layers_the_matrix_allows(bool ra, bool rb, int la, int lb, bool allowed, string[] heard)
    {
        // The two circles always overlap, 1 apart with radii adding up to 2, so receivers and
        // layers alone decide what is heard.
        using var f = new PhysicsFixture();
        // The matrix forbids 8-9 and 8-8; other pairs of layers keep their default (contacts).
        f.World.Layers.SetContact(8, 9, false);
        f.World.Layers.SetContact(8, 8, false);
        // Checks the row's own "allowed" value against the matrix. The row with layers 9 and 8
        // also shows that a contact set as 8-9 holds in both directions.
        Assert.Equal(allowed, f.World.Layers.GetContact(la, lb));
        f.Circle("a", 0, 0, 1f, ra, la);
        f.Circle("b", 1, 0, 1f, rb, lb);
        Assert.Equal(heard, f.Step());
    }

    [Fact]
    public void A_receiver_added_later_makes_an_existing_pair_count_and_removing_it_stops_contacts()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("a", 0, 0, 1f);
        var b = f.Circle("b", 5, 0, 1f);
        // Nobody listens yet, and the circles are 5 apart with radii adding up to 2.
        f.Step();
        var r = f.Listen(a.Object);
        PhysicsFixture.MoveTo(b, 1, 0);
        Assert.Equal(new[] { "a<-b" }, f.Step());
        Component.Destroy(r);
        f.Host.Step(); // the component goes at the end of the frame (its physics steps may hear nothing new)
        // The pair has to part and meet again. Had b stayed where it was, silence would only show
        // that a lasting overlap is not repeated, not that the missing receiver matters.
        PhysicsFixture.MoveTo(b, 9, 0);
        f.Step();
        PhysicsFixture.MoveTo(b, 1, 0);
        Assert.Empty(f.Step());
    }

    [Fact]
    public void Two_colliders_on_one_object_never_pair()
    {
        using var f = new PhysicsFixture();
        // A receiver is present, so the silence cannot come from the lack of one.
        var a = f.Circle("a", 0, 0, 1f, receiver: true);
        a.Object.AddComponent<BoxCollider>();
        Assert.Empty(f.Step());
    }

    /// <summary>
    /// The radius is multiplied by the largest absolute axis of own scale times parent scale, z
    /// included. With own (1, 1, 4) it is 0.5 * 4 = 2, which reaches 2.5 with the other circle and
    /// so touches at 2.45. A scale of -3 counts as 3, and twice 2 on x gives 4. The first row
    /// touches at exactly the sum of the radii, which counts.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, bool> ScaleCases => new()
    {
        // own scale, parent scale, distance between the centres, touching (radii 0.5 and 0.5)
        { Vector3.One, Vector3.One, 1.0f, true },
        { Vector3.One, Vector3.One, 1.1f, false },
        { new Vector3(1, 3, 1), Vector3.One, 1.95f, true },
        { new Vector3(1, 3, 1), Vector3.One, 2.05f, false },
        { new Vector3(1, 1, 4), Vector3.One, 2.45f, true },
        { new Vector3(-3, 1, 1), Vector3.One, 1.95f, true },
        { Vector3.One, new Vector3(2, 2, 2), 1.45f, true },
        { new Vector3(2, 1, 1), new Vector3(2, 1, 1), 2.45f, true },
        { new Vector3(2, 1, 1), new Vector3(2, 1, 1), 2.55f, false },
    };

    [Theory]
    [MemberData(nameof(ScaleCases))]
    public void A_circle_radius_scales_with_the_largest_axis_of_the_world_scale(Vector3 own, Vector3 parentScale, float distance, bool touching)
    {
        using var f = new PhysicsFixture();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = parentScale;
        var a = f.Circle("a", 0, 0, 0.5f, receiver: true);
        // The local values stay as they are, so the parent's scale really multiplies into the
        // world scale.
        a.Object.SetParent(parent, keepWorldPose: false);
        a.Transform.LocalScale = own;
        // A segment lies turned 90 degrees about x; that must not change its round trigger.
        a.Transform.LocalRotation = Rotations.FromEuler(new Vector3(90, 0, 0));
        f.Circle("b", distance, 0, 0.5f);
        // Only one side listens, so a touching pair gives exactly one line.
        Assert.Equal(touching, f.Step().Length == 1);
    }

    [Fact]
    public void A_growing_scale_brings_a_pair_into_contact_without_moving()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("a", 0, 0, 0.5f, receiver: true);
        f.Circle("b", 2, 0, 0.5f);
        Assert.Empty(f.Step());
        // The radius grows to 0.5 * 3.2 = 1.6, and 1.6 + 0.5 = 2.1 exceeds the distance of 2. The
        // world must notice a changed scale as well as a changed position.
        a.Transform.LocalScale = new Vector3(3.2f, 3.2f, 1f);
        Assert.Equal(new[] { "a<-b" }, f.Step());
    }

    /// <summary>
    /// The half size is 2 by 0.5, so the circle's centre touches up to 2.5 along x and 1 along y,
    /// and the two swap at 90 degrees. The last row lies inside both of those limits and still
    /// misses, which a test by bounding rectangles alone would get wrong.
    /// </summary>
    public static TheoryData<float, float, float, bool> BoxCases => new()
    {
        // circle at (x, y) with radius 0.5 against a 4 x 1 box at the origin turned by the angle
        { 2.4f, 0f, 0f, true },
        { 2.6f, 0f, 0f, false },
        { 0f, 0.95f, 0f, true },
        { 0f, 1.05f, 0f, false },
        { 0f, 2.4f, 90f, true },
        { 2.4f, 0f, 90f, false },
        { 2.35f, 0.85f, 0f, true },  // near the corner (2, 0.5): 0.49 away
        { 2.4f, 0.9f, 0f, false },   // past the corner: 0.57 away
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void A_box_touches_a_circle_by_its_turned_rectangle(float x, float y, float degrees, bool touching)
    {
        using var f = new PhysicsFixture();
        f.Box("wall", 0, 0, 4, 1, degrees);
        f.Circle("head", x, y, 0.5f, receiver: true);
        Assert.Equal(touching, f.Step().Length == 1);
    }

    [Fact]
    public void Two_boxes_touch_unless_an_axis_parts_them()
    {
        using var f = new PhysicsFixture();
        var a = f.Box("a", 0, 0, 2, 2, 45f, receiver: true);
        var b = f.Box("b", 2.3f, 0, 2, 2);
        Assert.Equal(new[] { "a<-b" }, f.Step()); // the diamond reaches x = 1.41, the square begins at 1.3
        PhysicsFixture.MoveTo(b, 2.5f, 0);
        // Its result is not needed; the step ends the first contact, so that the last one would be
        // heard as new if the boxes touched.
        f.Step();
        // The square's nearest corner is (0.5, 1), whose sum 1.5 lies beyond the diamond's edge x
        // + y = 1.41. Their bounding rectangles overlap here, so only an axis of the turned box
        // parts them.
        PhysicsFixture.MoveTo(b, 1.5f, 2.0f); // beside the diamond's upper-right edge, apart
        Assert.Empty(f.Step());
    }

    [Fact]
    public void The_frame_loop_delivers_contacts_in_its_physics_steps()
    {
        using var f = new PhysicsFixture();
        f.Circle("head", 0, 0, 1f, receiver: true);
        var food = f.Circle("food", 5, 0);
        // The host's own frames run the physics here, and they do not clear the list. One line
        // after three more frames therefore shows that the contact was delivered and not repeated.
        f.Host.Step(3);
        Assert.Empty(f.Heard);
        PhysicsFixture.MoveTo(food, 1, 0);
        f.Host.Step(3);
        Assert.Equal(new[] { "head<-food" }, f.Heard);
    }

    [Fact]
    public void A_failing_receiver_is_logged_and_the_others_still_hear()
    {
        using var f = new PhysicsFixture();
        var a = f.Circle("a", 0, 0, 1f, receiver: true);
        f.Circle("b", 1, 0, 1f, receiver: true);
        // Thrown after the recorder has written its line, so "a<-b" is still expected. The world
        // has to catch the exception, log it with the callback's name, and go on to the other
        // side.
        a.GetComponent<ContactRecorder>()!.Then = _ => throw new InvalidOperationException("boom");
        var logged = new List<string>();
        using var sub = Log.Subscribe(e => logged.Add(e.Message));
        Assert.Equal(new[] { "a<-b", "b<-a" }, f.Step());
        Assert.Contains(logged, m => m.Contains("OnContact") && m.Contains("boom"));
    }
}
