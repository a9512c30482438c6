/*
 * Tests the layer number of objects, the names and masks that Layers gives, and the contact
 * matrix. Layer names and the matrix are static state, so each test starts a host, directly or
 * through PhysicsFixture, to begin with fresh values. The last test goes through physics queries
 * to show that a layer change takes effect at once.
 */
namespace Engine.Tests;

public class LayerTests
{
    /// <summary>
    /// Both neighbours of the valid range, and 256, which would turn into the valid layer 0 if it
    /// were cut down to a byte.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    [InlineData(256)]
    public void An_object_layer_outside_0_to_31_is_refused_with_a_clear_error(int layer)
    {
        using var host = Hosts.Started();
        var o = new SceneObject("o");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
        Assert.Contains("0 to 31", e.Message);
        // The refused assignment must leave the old layer in place.
        Assert.Equal(0, o.Layer);
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetName(layer, "x"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.NameOf(layer));
    }

    [Fact]
    public void Layers_are_named_looked_up_by_name_and_give_masks()
    {
        using var host = Hosts.Started();
        Assert.Equal("Default", Layers.NameOf(0));
        Assert.Equal("", Layers.NameOf(8));
        Layers.SetName(8, "Snake");
        Layers.SetName(31, "Food");
        Assert.Equal(8, Layers.IndexOf("Snake"));
        Assert.Equal(-1, Layers.IndexOf("Wall"));
        // Layer 8 gives 1 << 8 = 256, and layer 31 gives the sign bit, so a valid mask can be
        // negative.
        Assert.Equal(256 | int.MinValue, Layers.MaskOf("Snake", "Food"));
        Assert.Throws<ArgumentException>(() => Layers.MaskOf("Wall"));
        Assert.Throws<ArgumentException>(() => Layers.SetName(9, "Snake"));
        // An empty name frees the old one, so the lookup returns -1 again.
        Layers.SetName(8, "");
        Assert.Equal(-1, Layers.IndexOf("Snake"));
    }

    [Fact]
    public void Each_engine_run_starts_with_fresh_layer_names_and_matrix()
    {
        using (Hosts.Started())
        {
            Layers.SetName(8, "Snake");
            Layers.SetContact(8, 9, false);
        }
        using var host = Hosts.Started();
        Assert.Equal("", Layers.NameOf(8));
        // Set as 8-9 in the first run and read as 9-8 here.
        Assert.True(Layers.GetContact(9, 8));
    }

    [Fact]
    public void A_copied_object_keeps_its_layer_and_a_changed_layer_is_seen_by_queries()
    {
        using var f = new PhysicsFixture();
        var c = f.Circle("a", 0, 0, 1f, layer: 8);
        var copy = SceneObject.Instantiate(c.Object);
        Assert.Equal(8, copy.Layer);
        Assert.Equal(2, f.World.OverlapCircle(System.Numerics.Vector2.Zero, 1f, new Collider[4], 1 << 8));
        // The original leaves the mask while its copy stays on layer 8, so the count drops from 2
        // to 1 with no step in between.
        c.Object.Layer = 9;
        Assert.Equal(1, f.World.OverlapCircle(System.Numerics.Vector2.Zero, 1f, new Collider[4], 1 << 8));
        Assert.True(f.World.CheckCircle(System.Numerics.Vector2.Zero, 1f, 1 << 9));
    }
}
