/*
 * Exercises the static Messenger: host objects are registered under a message name and a method
 * name, a broadcast runs the matching methods, and the order of the lines they append is compared
 * with the expected one. The hosts of a test share its calls list, so one sequence shows which
 * listener ran and when. Messenger.methodTable is static and outlives a test instance, and several
 * tests end by asserting that it is empty without clearing it first, so a test must start with no
 * listeners registered. Listeners and arguments are matched at run time, so a wrong name or type
 * shows up as a missing line, not a compile error.
 */
using System.Reflection;

namespace Game.Tests.Core;

public class MessengerTests : CoreRun
{
    /// <summary>A listener host that records each call as "name:arguments".</summary>
    public class Host
    {
        public readonly List<string> calls;
        public readonly string name;

        public Host(List<string> calls, string name = "h")
        {
            this.calls = calls;
            this.name = name;
        }

        public void NoArgs() => calls.Add(name + ":none");
        public void Other() => calls.Add(name + ":other");
        public void OneInt(int v) => calls.Add(name + ":int " + v);
        public void OneObject(object v) => calls.Add(name + ":object " + v);
        public void OneString(string v) => calls.Add(name + ":string " + v);
        public void IntAndString(int a, string b) => calls.Add(name + ":" + a + b);
        /// <summary>
        /// Two methods share this name so that a lookup by name alone finds two candidates.
        /// </summary>
        public void Overloaded() { }
        public void Overloaded(int v) { }
        public static void Static() => StaticCalls++;
        public void Throw() => throw new InvalidOperationException("listener failed");

        /// <summary>
        /// Static, so the count outlives one test; a test that reads it must set it to zero first.
        /// </summary>
        public static int StaticCalls;
    }

    /// <summary>Equal to every other instance: removal and duplicate tests must go by identity.</summary>
    public sealed class EqualHost(List<string> calls, string name) : Host(calls, name)
    {
        public override bool Equals(object? obj) => obj is EqualHost;
        /// <summary>
        /// Equal objects need equal hash codes, so a hash-based collection would also take two
        /// instances for the same key.
        /// </summary>
        public override int GetHashCode() => 1;
    }

    private readonly List<string> calls = new();

    [Fact]
    public void Broadcasts_without_listeners_do_nothing()
    {
        Messenger.Broadcast("NEVER_HEARD");
        // "NEVER_HEARD" was not registered at all, while "M" is registered and then emptied; both
        // must be silent, and the emptied one must leave no key behind.
        var h = new Host(calls);
        Messenger.AddListener("M", h, nameof(Host.NoArgs));
        Messenger.RemoveListener(h);
        Messenger.Broadcast("M");

        Assert.Empty(calls);
        Assert.Empty(Messenger.methodTable);
    }

    /// <summary>
    /// The last column says whether the listener runs. A long or short 5 does not reach an int
    /// parameter, and an object parameter rejects a boxed int or a string: only an argument whose
    /// run-time type is object itself matches. Count and order matter too, so ("x", 1) misses
    /// IntAndString.
    /// </summary>
    public static TheoryData<string, object[], bool> Matching => new()
    {
        { nameof(Host.OneInt), Array.Empty<object>(), false },
        { nameof(Host.OneInt), new object[] { 5L }, false },
        { nameof(Host.OneInt), new object[] { "5" }, false },
        { nameof(Host.OneInt), new object[] { (short)5 }, false },
        { nameof(Host.OneInt), new object[] { 5, 6 }, false },
        { nameof(Host.OneObject), new object[] { 5 }, false },
        { nameof(Host.OneObject), new object[] { "s" }, false },
        { nameof(Host.OneObject), new object[] { new object() }, true },
        { nameof(Host.OneInt), new object[] { 5 }, true },
        { nameof(Host.NoArgs), Array.Empty<object>(), true },
        { nameof(Host.NoArgs), new object[] { 1 }, false },
        { nameof(Host.IntAndString), new object[] { 1, "x" }, true },
        { nameof(Host.IntAndString), new object[] { "x", 1 }, false },
    };

    [Theory]
    [MemberData(nameof(Matching))]
    public void A_listener_is_called_only_for_arguments_of_exactly_its_types(string method, object[] args, bool called)
    {
        Messenger.AddListener("M", new Host(calls), method);

        Messenger.Broadcast("M", args);

        Assert.Equal(called, calls.Count == 1);
    }

    [Fact]
    public void Registration_keeps_one_entry_per_host_and_method_in_order()
    {
        var h = new Host(calls, "h");
        var twin = new EqualHost(calls, "twin");
        var twin2 = new EqualHost(calls, "twin2");
        Messenger.AddListener("M", h, nameof(Host.Other));
        Messenger.AddListener("M", h, nameof(Host.NoArgs));
        // Repeats the first registration. It must neither add a second entry nor move the first,
        // so "h:other" comes once and still ahead of "h:none".
        Messenger.AddListener("M", h, nameof(Host.Other));
        Messenger.AddListener("M", twin, nameof(Host.NoArgs));
        Messenger.AddListener("M", twin2, nameof(Host.NoArgs));

        Messenger.Broadcast("M");

        // twin and twin2 compare equal yet both are called, so the duplicate check has to compare
        // references.
        Assert.Equal(new[] { "h:other", "h:none", "twin:none", "twin2:none" }, calls);
    }

    [Theory]
    [InlineData("NoSuchMethod")]
    [InlineData("")]
    public void Unknown_names_and_null_hosts_are_ignored(string method)
    {
        Messenger.AddListener("M", new Host(calls), method);
        Messenger.AddListener("M", null, nameof(Host.NoArgs));

        // Not even an empty entry for "M" may remain after a rejected registration.
        Assert.Empty(Messenger.methodTable);
    }

    [Fact]
    public void An_overloaded_name_is_an_error_to_the_caller()
    {
        // Reflection throws this exception when a name fits several methods. It must come out of
        // AddListener itself, before anything is stored.
        Assert.Throws<AmbiguousMatchException>(() => Messenger.AddListener("M", new Host(calls), nameof(Host.Overloaded)));
        Assert.Empty(Messenger.methodTable);
    }

    [Fact]
    public void Static_methods_are_reached_through_the_host()
    {
        Host.StaticCalls = 0;
        Messenger.AddListener("M", new Host(calls), nameof(Host.Static));

        Messenger.Broadcast("M");

        Assert.Equal(1, Host.StaticCalls);
    }

    [Fact]
    public void Removing_a_host_drops_only_that_object_and_empty_messages()
    {
        var a = new EqualHost(calls, "a");
        var b = new EqualHost(calls, "b");
        Messenger.AddListener("M", a, nameof(Host.NoArgs));
        Messenger.AddListener("M", a, nameof(Host.Other));
        Messenger.AddListener("N", a, nameof(Host.NoArgs));
        Messenger.AddListener("N", b, nameof(Host.NoArgs));

        // a holds two entries under "M" and one under "N". Afterwards "M" has no listeners and
        // loses its key, while "N" keeps b although b equals a.
        Messenger.RemoveListener(a);
        Messenger.Broadcast("M");
        Messenger.Broadcast("N");

        Assert.Equal(new[] { "b:none" }, calls);
        Assert.False(Messenger.methodTable.ContainsKey("M"));
        // Removing a host that was not registered changes nothing; "N" still holds b until the
        // next call drops it by message name.
        Messenger.RemoveListener(new Host(calls));
        Messenger.RemoveListener("N");
        Assert.Empty(Messenger.methodTable);
    }

    /// <summary>Changes the bus from inside a broadcast.</summary>
    public class Mutator(List<string> calls, Host later, Host added)
    {
        /// <summary>
        /// Runs as a listener in the middle of a broadcast: it removes itself and a listener still
        /// waiting its turn, then adds a new one to the same message.
        /// </summary>
        public void Act()
        {
            calls.Add("mutator");
            Messenger.RemoveListener(this);
            Messenger.RemoveListener(later);
            Messenger.AddListener("M", added, nameof(Host.NoArgs));
        }
    }

    [Fact]
    public void Changes_during_a_broadcast_hold_from_the_next_one()
    {
        var later = new Host(calls, "later");
        var added = new Host(calls, "added");
        Messenger.AddListener("M", new Mutator(calls, later, added), nameof(Mutator.Act));
        Messenger.AddListener("M", later, nameof(Host.NoArgs));

        // The listeners are fixed when the broadcast begins: later still runs though it was
        // removed before its turn, and added has to wait. The second broadcast then reaches added
        // alone.
        Messenger.Broadcast("M");
        Assert.Equal(new[] { "mutator", "later:none" }, calls);

        calls.Clear();
        Messenger.Broadcast("M");
        Assert.Equal(new[] { "added:none" }, calls);
    }

    [Fact]
    public void A_failing_listener_ends_the_broadcast_with_its_own_exception()
    {
        Messenger.AddListener("M", new Host(calls, "first"), nameof(Host.NoArgs));
        Messenger.AddListener("M", new Host(calls), nameof(Host.Throw));
        Messenger.AddListener("M", new Host(calls, "third"), nameof(Host.NoArgs));

        // Assert.Throws wants this exact type, so a TargetInvocationException from a reflective
        // call would fail here: the listener's own exception has to come through unwrapped.
        var e = Assert.Throws<InvalidOperationException>(() => Messenger.Broadcast("M"));

        Assert.Equal("listener failed", e.Message);
        // The first listener's work stands, and the third is not reached.
        Assert.Equal(new[] { "first:none" }, calls);
    }

    /// <summary>Forwards one message to another, as the language manager does.</summary>
    public class Relay
    {
        public void Forward() => Messenger.Broadcast("UPDATE_LANGUAGE");
    }

    [Fact]
    public void A_nested_broadcast_completes_inside_the_outer_one()
    {
        var home = new Host(calls, "home");
        Messenger.AddListener("SET_LANGUAGE", new Relay(), nameof(Relay.Forward));
        Messenger.AddListener("SET_LANGUAGE", home, nameof(Host.NoArgs));
        Messenger.AddListener("UPDATE_LANGUAGE", home, nameof(Host.Other));

        // Relay was registered first, so its inner broadcast runs home.Other to the end before the
        // outer one goes on to home.NoArgs.
        Messenger.Broadcast("SET_LANGUAGE");

        Assert.Equal(new[] { "home:other", "home:none" }, calls);
    }

    [Fact]
    public void Message_names_are_case_sensitive()
    {
        Messenger.AddListener("SKIN_SELECT", new Host(calls), nameof(Host.NoArgs));

        Messenger.Broadcast("skin_select");

        Assert.Empty(calls);
    }
}
