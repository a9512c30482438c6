namespace Engine;

/// <summary>Orders a component type's frame calls: lower values run first; equal values run in creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Marks a static parameterless method that the engine runs once before the first scene is loaded.
/// Hooks run by ascending <see cref="Order"/>, then by full type name and method name.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class StartupHookAttribute(int order = 0) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>A field that copying an object must not carry over (it keeps the fresh instance's value).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>
/// Resets static state when a new engine runtime starts, so that runs (and tests) never see each other's
/// leftovers. Types register their reset once, typically from a static constructor.
/// </summary>
public static class EngineStatics
{
    private static readonly List<Action> Resets = new();
    private static readonly object Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] all;
        lock (Gate) all = Resets.ToArray();
        foreach (var r in all) r();
    }
}
