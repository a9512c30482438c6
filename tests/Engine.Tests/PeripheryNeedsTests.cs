/*
 * Checks engine services from outside: removing components, event triggers, reflection lookups,
 * argument conversion, log context and parent change callbacks. Tests that need scene objects
 * start a host first and dispose it at the end, while the registry and converter tests run without
 * one. Small private types serve as subjects: Members and its base for reflection, Sum for its
 * parameter list, and Hears for recording callbacks. CultureSwitch changes the current culture for
 * the length of one test and puts it back.
 */
using System.Numerics;
using System.Reflection;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests;

/// <summary>What the data binding needs of the engine: immediate component removal, an event trigger, members of any visibility with their marks, one converter and log lines about an object.</summary>
public class PeripheryNeedsTests
{
    [Fact]
    public void A_component_removed_at_once_is_gone_before_the_call_returns_and_its_object_stays()
    {
        using var host = Hosts.Started();
        var obj = new SceneObject("Host");
        var probe = obj.AddComponent<Probe>();
        // The call log is static and shared, so it is emptied here to leave just the calls that
        // the removal makes.
        Probe.Log.Calls.Clear();
        Component.DestroyImmediate(probe);
        Assert.Equal(new[] { "probe:disabled", "probe:destroyed" }, Probe.Log.Calls);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.True(obj.IsAlive);
        // Adding the same type again shows that the removed component no longer occupies the
        // object.
        var again = obj.AddComponent<Probe>();
        Assert.Same(again, obj.GetComponent<Probe>());
        // Deferred destroy, for contrast, still finds the component until the frame's end.
        Component.Destroy(again);
        Assert.Same(again, obj.GetComponent<Probe>());
        host.Step();
        Assert.Null(obj.GetComponent<Probe>());
        // This component already went at the frame's end, so removing it again must pass without
        // an exception.
        Component.DestroyImmediate(again);
    }

    [Fact]
    public void An_event_trigger_added_at_run_time_runs_its_click_entries_on_a_hit_tested_click()
    {
        using var ui = new UIFixture();
        var box = ui.Box("Box", ui.Root, 0, 0, 100, 100);
        ui.Host.Step();
        var trigger = box.Object.AddComponent<EventTrigger>();
        var calls = new List<string>();
        trigger.Add(EventTriggerType.PointerClick, _ => calls.Add("a"));
        trigger.Add(EventTriggerType.PointerDown, _ => calls.Add("down"));
        trigger.Add(EventTriggerType.PointerClick, _ => calls.Add("b"));
        // This point falls on the box and the later (100, 100) does not. The press is heard before
        // the click, and the two click entries run in the order they were added, although the
        // press entry was added between them.
        ui.Click(new Vector2(512, 298));
        Assert.Equal(new[] { "down", "a", "b" }, calls);
        calls.Clear();
        ui.Click(new Vector2(100, 100));
        Assert.Empty(calls);
    }

    private class MarkAttribute : Attribute;

    /// <summary>
    /// Reflection on a derived type does not return private fields of its base, so finding
    /// hiddenBase requires a walk up the base types.
    /// </summary>
    private class BaseOfMembers
    {
        [Mark] private int hiddenBase = 1;
        public int Seen => hiddenBase;
    }

    private sealed class Members : BaseOfMembers
    {
        [Mark] private static string secret = "s";
        [Mark] internal float Prop { get; set; }
        [Mark] private void Act() { }
        /// <summary>
        /// Two public overloads under one name, so that a lookup by name alone is ambiguous.
        /// </summary>
        public void Over(int a) { }
        public void Over(string a) { }
        public static string Secret => secret;
        private void Unused() => Act();
    }

    [Fact]
    public void The_member_registry_reads_non_public_and_static_members_and_their_marks_once_per_type()
    {
        var m = MemberRegistry.For(typeof(Members));
        Assert.NotNull(m.AnyField("secret"));
        Assert.True(m.AnyField("secret")!.IsStatic);
        Assert.NotNull(m.AnyField("hiddenBase"));
        Assert.NotNull(m.AnyProperty("Prop"));
        // Field does not return the private static field that AnyField has just found.
        Assert.Null(m.Field("secret"));
        var marked = m.Marked<MarkAttribute>();
        // Both sides are sorted because the order of the marked members is not part of what is
        // checked. The list takes in fields, properties and methods, and the marked private field
        // of the base.
        Assert.Equal(new[] { "secret", "Prop", "Act", "hiddenBase" }.OrderBy(x => x), marked.Select(x => x.Member.Name).OrderBy(x => x));
        // A second request must return the same list instance, so the scan's result is kept
        // instead of being built again.
        Assert.Same(marked, m.Marked<MarkAttribute>());
        Assert.True(marked.Single(x => x.Member.Name == "secret").IsStatic);
        Assert.Equal(2, m.PublicMethods("Over").Count);
        // PublicMethod throws when the name has several overloads; callers that expect overloads
        // use PublicMethods, which returns both here.
        Assert.Throws<AmbiguousMatchException>(() => m.PublicMethod("Over"));
    }

    /// <summary>
    /// Each row holds the value, the target type, whether conversion succeeds, and the result.
    /// Halves round to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. The text "2.5" is
    /// refused for an int although the number 2.5 is accepted, and null converts to string but not
    /// to int.
    /// </summary>
    public static TheoryData<object?, Type, bool, object?> Conversions => new()
    {
        { "5", typeof(int), true, 5 },
        { "1.5", typeof(float), true, 1.5f },
        { "1,5", typeof(float), false, null },
        { "abc", typeof(int), false, null },
        { "2.5", typeof(int), false, null },
        { 2.5f, typeof(int), true, 2 },
        { 3.5f, typeof(int), true, 4 },
        { 1.5f, typeof(string), true, "1.5" },
        { 3f, typeof(string), true, "3" },
        { 1f / 3f, typeof(string), true, "0.33333334" },
        { "TRUE", typeof(bool), true, true },
        { "yes", typeof(bool), false, null },
        { 0, typeof(bool), true, false },
        { 2f, typeof(bool), true, true },
        { true, typeof(int), true, 1 },
        { null, typeof(string), true, null },
        { null, typeof(int), false, null },
        { "Bold", typeof(FontStyle), true, FontStyle.Bold },
        { new object(), typeof(int), false, null },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void The_converter_goes_between_numbers_booleans_and_text_in_the_invariant_culture(object? value, Type target, bool ok, object? expected)
    {
        // German uses a comma as the decimal sign, so a converter that followed the current
        // culture would accept "1,5" and read "1.5" as 15. The rows only hold if the invariant
        // culture is used.
        using var culture = new CultureSwitch("de-DE");
        Assert.Equal(ok, ArgumentConverter.TryConvert(value, target, out var result));
        // After a refusal the out value is not checked, so the null in those rows is only a
        // filler.
        if (ok) Assert.Equal(expected, result);
    }

    /// <summary>
    /// Only the parameter list matters: one required parameter followed by two with defaults. The
    /// tests read it by reflection and do not call the method.
    /// </summary>
    private static int Sum(int a, int b = 7, string c = "x") => a + b + c.Length;

    [Fact]
    public void The_converter_fills_missing_arguments_with_defaults_and_ignores_extra_ones()
    {
        var ps = typeof(PeripheryNeedsTests).GetMethod(nameof(Sum), BindingFlags.NonPublic | BindingFlags.Static)!.GetParameters();
        // The text "2" becomes the int 2, and the two missing arguments take 7 and "x" from the
        // signature.
        Assert.True(ArgumentConverter.TryBuildCall(ps, new object?[] { "2" }, out var values, out _));
        Assert.Equal(new object?[] { 2, 7, "x" }, values);
        // The fourth argument has no parameter to go to, so 99 is dropped and the call still
        // succeeds.
        Assert.True(ArgumentConverter.TryBuildCall(ps, new object?[] { 1, 2, "y", 99 }, out values, out _));
        Assert.Equal(new object?[] { 1, 2, "y" }, values);
        // "z" is no int, and the second out value gives the zero-based position of the argument
        // that failed, here 1.
        Assert.False(ArgumentConverter.TryBuildCall(ps, new object?[] { 1, "z" }, out _, out int failed));
        Assert.Equal(1, failed);
    }

    [Fact]
    public void A_log_line_about_an_object_names_its_hierarchy_path()
    {
        using var host = Hosts.Started();
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.SetParent(root);
        var lines = new List<LogEntry>();
        // The subscription lasts for this one call, so lines logged earlier or during shutdown do
        // not reach the list.
        using (Log.Subscribe(e => lines.Add(e))) Log.ErrorAt("broken", child);
        var entry = Assert.Single(lines);
        Assert.Same(child, entry.Context);
        Assert.Equal("Root/Child", entry.ContextPath);
        Assert.Equal("broken [at Root/Child]", entry.Line);
    }

    private sealed class CultureSwitch : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the culture from
        /// before the switch, and Dispose can restore it for the tests that follow.
        /// </summary>
        private readonly System.Globalization.CultureInfo old = System.Globalization.CultureInfo.CurrentCulture;
        public CultureSwitch(string name) => System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo(name);
        public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = old;
    }
}

public class ParentChangeCallTests
{
    /// <summary>
    /// Writes down the root's name at the moment of each call, which shows whether the callback ran
    /// before or after the object was attached to its new parent.
    /// </summary>
    private sealed class Hears : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnParentChanging() => Calls.Add("changing " + Object.Root.Name);
        protected internal override void OnParentChanged() => Calls.Add("changed " + Object.Root.Name);
    }

    [Fact]
    public void Every_live_component_below_a_moved_object_hears_the_parent_change()
    {
        using var host = Hosts.Started();
        var moved = new SceneObject("Moved");
        var own = moved.AddComponent<Hears>();
        var deep = new SceneObject("Deep");
        // Builds the chain Moved, Mid, Deep. The recorder on Deep is added only afterwards, so it
        // does not hear these moves. The one on Moved already exists, but gaining a child is no
        // parent change for it.
        deep.SetParent(new SceneObject("Mid"));
        deep.Parent!.SetParent(moved);
        var below = deep.AddComponent<Hears>();
        // The old root is still seen in the first callback and the new one in the second, on the
        // moved object and two levels below it alike.
        moved.SetParent(new SceneObject("NewTop"));
        Assert.Equal(new[] { "changing Moved", "changed NewTop" }, own.Calls);
        Assert.Equal(new[] { "changing Moved", "changed NewTop" }, below.Calls);
    }
}
