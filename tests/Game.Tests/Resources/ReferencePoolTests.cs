/*
 * Checks the static record pool through its public calls: refusals, removal and the order of
 * reuse. The tests drive the pool with small private record types and then read its counters
 * through Info, which picks the entry of one type. The exact counts hold only as long as no other
 * test acquires, adds or releases records of the same type.
 */
using VorlikUIFrame;

namespace Game.Tests.Resources;

public class ReferencePoolTests
{
    // Each test uses its own record type: the pool is static and keeps its counts for the whole process.
    private sealed class DoubleRelease : IReference
    {
        /// <summary>
        /// Shows how often the pool reached Clear, including on a release that it went on to
        /// refuse.
        /// </summary>
        public int Clears;
        public void Clear() => Clears++;
    }

    private sealed class Removed : IReference
    {
        public void Clear() { }
    }

    private sealed class Ordered : IReference
    {
        public void Clear() { }
    }

    private abstract class AbstractRecord : IReference
    {
        public void Clear() { }
    }

    private sealed class NotARecord
    {
    }

    /// <summary>
    /// Single throws when the pool has no entry for T, so a test must have used the type through
    /// the pool before it asks.
    /// </summary>
    private static ReferencePoolInfo Info<T>() => ReferencePool.GetAllReferencePoolInfos().Single(i => i.TypeName == typeof(T).FullName);

    [Fact]
    public void Releasing_a_record_twice_throws_after_clearing_it_and_the_pool_holds_it_once()
    {
        var record = ReferencePool.Acquire<DoubleRelease>();
        ReferencePool.Release(record);
        var e = Assert.Throws<InvalidOperationException>(() => ReferencePool.Release(record));
        Assert.Equal("The reference has been released.", e.Message);
        // The second clear comes from the refused release: clearing precedes the duplicate check,
        // so Clear has to bear running twice on one record.
        Assert.Equal(2, record.Clears);
        var info = Info<DoubleRelease>();
        Assert.Equal(1, info.UnusedReferenceCount);
        // Only the accepted release is counted, which leaves 1 acquired - 1 released = 0 in use.
        Assert.Equal(1, info.ReleaseReferenceCount);
        Assert.Equal(0, info.UsingReferenceCount);
    }

    [Fact]
    public void Releasing_nothing_is_refused()
    {
        Assert.Equal("Reference is invalid.", Assert.Throws<InvalidOperationException>(() => ReferencePool.Release<Removed>(null!)).Message);
        Assert.Equal("Reference is invalid.", Assert.Throws<InvalidOperationException>(() => ReferencePool.Release((IReference)null!)).Message);
    }

    /// <summary>
    /// The int row is neither a class nor an IReference and gets the class message, so that check
    /// comes before the interface check.
    /// </summary>
    [Theory]
    [InlineData(null, "Reference type is invalid.")]
    [InlineData(typeof(AbstractRecord), "Reference type is not a non-abstract class type.")]
    [InlineData(typeof(IReference), "Reference type is not a non-abstract class type.")]
    [InlineData(typeof(int), "Reference type is not a non-abstract class type.")]
    [InlineData(typeof(NotARecord), "Reference type 'Game.Tests.Resources.ReferencePoolTests+NotARecord' is invalid.")]
    public void Run_time_types_are_checked(Type? type, string message)
    {
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => ReferencePool.Acquire(type!)).Message);
    }

    [Fact]
    public void Remove_drops_at_most_the_idle_records_and_counts_what_it_dropped()
    {
        ReferencePool.Add<Removed>(3);
        // Ten are asked for and three are idle, so three go and the removal count rises by 3, not
        // 10.
        ReferencePool.Remove<Removed>(10);
        var info = Info<Removed>();
        Assert.Equal(0, info.UnusedReferenceCount);
        Assert.Equal(3, info.RemoveReferenceCount);
        Assert.Equal(3, info.AddReferenceCount);
    }

    [Fact]
    public void Acquire_hands_out_the_oldest_idle_record_and_makes_new_ones_when_none_is_idle()
    {
        var a = ReferencePool.Acquire<Ordered>();
        var b = ReferencePool.Acquire<Ordered>();
        Assert.NotSame(a, b);
        ReferencePool.Release(a);
        ReferencePool.Release((IReference)b);
        // The pool works first in, first out: a was released before b and so comes back first.
        Assert.Same(a, ReferencePool.Acquire<Ordered>());
        Assert.Same(b, ReferencePool.Acquire(typeof(Ordered)));
        var info = Info<Ordered>();
        // Four acquires made two records and reused two; with two releases, 4 - 2 = 2 are in use.
        Assert.Equal(2, info.AddReferenceCount);
        Assert.Equal(4, info.AcquireReferenceCount);
        Assert.Equal(2, info.UsingReferenceCount);
    }
}
