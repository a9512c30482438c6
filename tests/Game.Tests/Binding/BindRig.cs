/*
 * Hosts a headless engine for the binding tests. The constructor subscribes to the log, starts an
 * empty scene, then initializes the global view model and registers the test keywords. Tests set
 * values through Global, call Frame so that waiting bindings run, and read the outcome from
 * components, the captured log or TestFunctions.Calls. That call list and ViewModel.global are
 * static, so two rigs must not be alive at once.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Mvvm;

namespace Game.Tests.Binding;

/// <summary>An engine on an empty scene with the global view model started, and the log's lines.</summary>
public sealed class BindRig : IDisposable
{
    public HeadlessHost Host { get; }
    /// <summary>
    /// Guarded by locking the list itself; the readers return a copy or a bool, so a test can
    /// enumerate a result while new entries arrive.
    /// </summary>
    private readonly List<LogEntry> logs = new();
    private readonly IDisposable sub;

    public BindRig(MemoryPreferenceStore? store = null, Action<EngineRuntime>? scenes = null)
    {
        // Subscribed before the host is made, so that lines logged during start-up are caught too.
        sub = Log.Subscribe(e => { lock (logs) logs.Add(e); });
        Host = new HeadlessHost(preferences: store);
        Host.Runtime.RegisterScene("Empty", _ => { });
        scenes?.Invoke(Host.Runtime);
        Host.Start("Empty");
        ViewModel.Initialize();
        ViewModel.Register(typeof(TestFunctions));
        // The list is static and outlives a rig; without this, calls of an earlier test would be
        // counted.
        TestFunctions.Calls.Clear();
    }

    public ViewModel Global => ViewModel.global!;

    public void Frame(int n = 1) => Host.Step(n);

    public List<LogEntry> Errors
    {
        get { lock (logs) return logs.Where(e => e.Level >= LogLevel.Error).ToList(); }
    }

    public List<LogEntry> Warnings
    {
        get { lock (logs) return logs.Where(e => e.Level == LogLevel.Warning).ToList(); }
    }

    public bool Logged(string message)
    {
        lock (logs) return logs.Exists(e => e.Message == message);
    }

    /// <summary>A parsed expression whose names are bound in the global scope to the given values.</summary>
    public Expression Bound(string text, params (string Name, object? Value)[] values)
    {
        foreach (var (name, value) in values) Global.Set(name, value);
        var e = new Expression();
        e.Parser(text);
        // Does by hand what attaching a view does for a name binding. A name has one entry however
        // often it occurs, so one pass binds the whole expression.
        foreach (var v in e.variables.Values)
        {
            v.model = Global;
            v.data = Global.GetViewDataInParent(v.name);
        }
        return e;
    }

    public void Dispose()
    {
        // The host goes first, so lines logged during its shutdown still reach the list.
        Host.Dispose();
        sub.Dispose();
    }

    /// <summary>The tree as nested operator names: leaves are their names or values.</summary>
    public static string Shape(BaseExpression node) => node switch
    {
        PropertyExpression p => p.variable.name,
        ConstExpression c => Expression.AsText(c.value),
        _ => node.op + "(" + string.Join(",", node.hss.Select(Shape)) + ")",
    };
}

/// <summary>Keywords and attributes of the tests, recording their calls.</summary>
public static class TestFunctions
{
    public static readonly List<string> Calls = new();

    [MvvmAssignment("probe")]
    public static void Probe(SceneObject obj, string value) => Calls.Add($"probe {obj.Name}={value}");

    [MvvmAssignment("probe2")]
    public static void Probe2(SceneObject obj, string value) => Calls.Add($"probe2 {obj.Name}={value}");

    /// <summary>
    /// The int parameter forces a conversion: the text "12" arrives as 12, while "many" never gets
    /// here.
    /// </summary>
    [MvvmAssignment("number")]
    public static void Number(SceneObject obj, int value) => Calls.Add($"number {value}");

    [MvvmAssignment("boom")]
    public static void Boom(SceneObject obj, string value) => throw new InvalidOperationException("boom " + value);
}

/// <summary>A component taking messages and publishing marked members.</summary>
public sealed class Receiver : Component
{
    public readonly List<string> Got = new();
    public int called;

    public void OnOk() => Got.Add("OnOk");
    public void OnPlay() => Got.Add("OnPlay");

    [Mvvm] public string title = "first";
    [Mvvm("score")] public int Score { get; set; } = 3;

    [Mvvm] public string Greet(string who, int times = 2, string tail = "!") => string.Concat(Enumerable.Repeat(who, times)) + tail;

    /// <summary>
    /// Counts its own runs, which lets a test prove that an expression was skipped or evaluated
    /// once.
    /// </summary>
    [Mvvm] public int Count() => ++called;

    [Mvvm] public int NeedsTwo(int a, int b) => a + b;
}

/// <summary>A component with a stored bindable value.</summary>
public sealed class Stored : Component
{
    [Mvvm, MvvmStorage(0)] public int coins;
}
