/*
 * Checks that copies of a template are reused, capped and dropped by the cache manager, and that
 * the effect manager shows copies for a set time. A copy given back is not reusable at once: a
 * reclaim pass has to move it into the pool first, which is why GiveBack also steps frames.
 * Whether a copy was pooled or destroyed is read from ActiveSelf, IsAlive, object identity and the
 * pool's own dictionary. A frame lasts about 1/64 s.
 */
using System.Numerics;
using Engine;
using Vorlik.Toolkits;

namespace Game.Tests.Resources;

public sealed class PoolAndEffectTests : IDisposable
{
    private readonly EngineRun run = new();
    private readonly CacheManager pool;
    private readonly SceneObject template;

    public PoolAndEffectTests()
    {
        CacheManager.Initialize();
        pool = CacheManager.Instance!;
        // The template must be registered before the next line loads it; the pool is then handed
        // its prototype object, from which it makes copies.
        run.Store.RegisterTemplate("Effects/Spark", o => o.AddComponent<Spark>());
        template = Engine.Resources.Load<ObjectTemplate>("Effects/Spark")!.Prototype;
    }

    public void Dispose() => run.Dispose();

    private sealed class Spark : Component
    {
    }

    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    /// <summary>Gives copies back and lets the reclaim pass (every 0.1 s) move them into the pool.</summary>
    private void GiveBack(params SceneObject[] copies)
    {
        foreach (var c in copies) pool.ReclaimInstance(c);
        // Eight frames are 0.125 s, enough for one reclaim pass to fall within them.
        run.Step(8);
    }

    [Fact]
    public void A_pooled_copy_comes_back_at_the_pose_asked_for_and_active()
    {
        var parent = new SceneObject("parent");
        // The parent stands away from the origin, so a reused copy placed relative to it would end
        // up at x = 15 instead of 5.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = pool.InstantiatePrefab(template, new Vector3(1, 2, 0), Quaternion.Identity, null, CacheType.eTagEffect);
        GiveBack(copy);
        Assert.False(copy.ActiveSelf);

        var again = pool.InstantiatePrefab(template, new Vector3(5, 6, 0), Turned, parent, CacheType.eTagEffect);
        Assert.Same(copy, again);
        Assert.True(again.ActiveInHierarchy);
        Assert.Same(parent, again.Parent);
        Assert.Equal(new Vector3(5, 6, 0), again.Transform.Position);
        // The dot product of two equal unit rotations is 1; the small margin allows for rounding.
        Assert.True(Quaternion.Dot(Turned, again.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void A_copy_given_back_to_a_full_pool_is_destroyed_at_once()
    {
        // The cap for eTagEffect is 3, so three copies fill the pool and the fourth has no place.
        // Its destruction is checked without a step in between.
        var copies = Enumerable.Range(0, 4).Select(_ => pool.InstantiatePrefab(template, Vector3.Zero, Quaternion.Identity, null, CacheType.eTagEffect)).ToArray();
        GiveBack(copies[0], copies[1], copies[2]);
        pool.ReclaimInstance(copies[3]);
        Assert.False(copies[3].IsAlive);
        Assert.Equal(3, pool.prefabCaches_.Values.Single().Count);
    }

    [Fact]
    public void A_copy_given_back_twice_is_destroyed_and_the_next_request_makes_a_new_one()
    {
        var copy = pool.InstantiatePrefab(template, Vector3.Zero, Quaternion.Identity, null, CacheType.eTagOther);
        // Both give-backs come before the reclaim pass. Pooling the copy twice would let two later
        // requests share one object.
        pool.ReclaimInstance(copy);
        GiveBack(copy);
        Assert.False(copy.IsAlive);
        var next = pool.InstantiatePrefab(template, Vector3.One, Quaternion.Identity, null, CacheType.eTagOther);
        Assert.NotSame(copy, next);
        Assert.True(next.IsAlive);
    }

    [Fact]
    public void An_idle_pooled_copy_is_destroyed_at_its_twentieth_sweep_and_taking_it_out_starts_again()
    {
        var copy = pool.InstantiatePrefab(template, Vector3.Zero, Quaternion.Identity, null, CacheType.eTagNone);
        GiveBack(copy);
        run.Host.RunSeconds(15);
        Assert.Same(copy, pool.InstantiatePrefab(template, Vector3.Zero, Quaternion.Identity, null, CacheType.eTagNone));
        GiveBack(copy);
        // 15 s before the reuse and 18 s after it make 33 s, so the copy survives only if taking
        // it out restarted its count. Another 2.5 s bring it past 20 s and the twentieth sweep.
        run.Host.RunSeconds(18);
        Assert.True(copy.IsAlive);
        run.Host.RunSeconds(2.5);
        Assert.False(copy.IsAlive);
        Assert.Equal(0, pool.prefabCaches_.Values.Single().Count);
    }

    [Fact]
    public void Without_the_cache_every_copy_is_new_and_every_give_back_destroys()
    {
        pool.enableCache_ = false;
        var a = pool.InstantiatePrefab(template, Vector3.Zero, Quaternion.Identity, null, CacheType.eTagNone);
        pool.ReclaimInstance(a);
        run.Step();
        var b = pool.InstantiatePrefab(template, Vector3.Zero, Quaternion.Identity, null, CacheType.eTagNone);
        Assert.False(a.IsAlive);
        Assert.NotSame(a, b);
        Assert.Empty(pool.prefabCaches_);
    }

    [Theory]
    [InlineData(1.0f, 63, 64)]
    [InlineData(0.25f, 15, 16)]
    public void An_effect_is_given_back_in_the_frame_its_time_is_used_up_and_not_while_paused(float seconds, int stillShown, int givenBack)
    {
        EffectManager.Initialize();
        var effects = EffectManager.Instance!;
        var spark = effects.AddEffect("Effects/Spark", seconds, new Vector3(3, 4, 0), Quaternion.Identity)!;
        Assert.NotNull(spark);
        Assert.Same(effects.Object, spark.Parent);
        Assert.Equal(new Vector3(3, 4, 0), spark.Transform.Position);
        Time.TimeScale = 0f;
        // The paused frames exceed both effect times, so an effect that ignored the pause would be
        // gone before the counting starts.
        run.Step(100);
        Time.TimeScale = 1f;
        // For 1 s, 63 frames are 0.984 s and 64 are 1 s; for 0.25 s, 15 frames are 0.234 s and 16
        // are 0.25 s. The effect goes in the very frame that reaches its time.
        run.Step(stillShown);
        Assert.True(spark.ActiveSelf);
        run.Step(givenBack - stillShown);
        Assert.False(spark.ActiveSelf);
        Assert.Empty(effects._effects);
    }

    [Fact]
    public void Effects_without_a_time_stay_until_removed_by_name_and_unknown_templates_give_none()
    {
        EffectManager.Initialize();
        var effects = EffectManager.Instance!;
        Assert.Null(effects.AddEffect("Effects/Nothing", 1f, Vector3.Zero, Quaternion.Identity));
        // A time of 0 means no limit, not an immediate end.
        var spark = effects.AddEffect("Effects/Spark", 0f, Vector3.Zero, Quaternion.Identity)!;
        run.Host.RunSeconds(5);
        Assert.True(spark.ActiveSelf);
        // "Spa" is only part of the name "Spark", and that is enough to remove the effect.
        effects.RemoveEffect("Spa");
        Assert.False(spark.ActiveSelf);
        Assert.Empty(effects._effects);
    }

    /// <summary>
    /// Text, music, other and effect copies have caps of their own. The plain value 7 gets 8, the
    /// same as eTagNone and eTagMax.
    /// </summary>
    [Theory]
    [InlineData(CacheType.eTagNone, 8)]
    [InlineData(CacheType.eTagText, 64)]
    [InlineData(CacheType.eTagMusic, 32)]
    [InlineData(CacheType.eTagOther, 32)]
    [InlineData(CacheType.eTagEffect, 3)]
    [InlineData(CacheType.eTagMax, 8)]
    [InlineData((CacheType)7, 8)]
    public void Each_copy_type_caps_its_pool(CacheType type, int cap) => Assert.Equal(cap, CacheManager.GetCacheLimit(type));
}
