using System.Reflection;
using Engine;

/// <summary>A listener: the host object and its public method, resolved when the listener was added.</summary>
public readonly struct MeMethod : IEquatable<MeMethod>
{
    public readonly object host;
    public readonly MethodInfo methodInfo;

    public MeMethod(object host, MethodInfo methodInfo)
    {
        this.host = host;
        this.methodInfo = methodInfo;
    }

    /// <summary>The same host object (identity) and the same method.</summary>
    public bool Equals(MeMethod other) => ReferenceEquals(host, other.host) && methodInfo == other.methodInfo;

    public override bool Equals(object? obj) => obj is MeMethod other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(host), methodInfo);
}

public enum MessengerMode
{
    DONT_REQUIRE_LISTENER = 0,
    REQUIRE_LISTENER = 1,
}

/// <summary>The bus's state: message name to its listeners in registration order.</summary>
public static class MessengerInternal
{
    /// <summary>A message has an entry only while it has at least one listener.</summary>
    public static readonly Dictionary<string, List<MeMethod>> methodTable = new(StringComparer.Ordinal);

    public static readonly MessengerMode DEFAULT_MODE = MessengerMode.DONT_REQUIRE_LISTENER;
}

/// <summary>
/// The string-keyed message bus. A broadcast calls, in registration order, every listener whose parameter
/// types are exactly the run-time types of the arguments.
/// </summary>
public static class Messenger
{
    public static Dictionary<string, List<MeMethod>> methodTable => MessengerInternal.methodTable;

    /// <summary>
    /// Registers host.methodName for the message. A null host or a name the host's type lacks is ignored;
    /// an overloaded name raises <see cref="AmbiguousMatchException"/>. An equal listener is kept once.
    /// </summary>
    public static void AddListener(string message, object? host, string methodName)
    {
        if (host == null) return;
        var method = MemberRegistry.For(host.GetType()).PublicMethod(methodName);
        if (method == null) return;
        var table = MessengerInternal.methodTable;
        if (!table.TryGetValue(message, out var list)) table[message] = list = new List<MeMethod>();
        var pair = new MeMethod(host, method);
        if (!list.Contains(pair)) list.Add(pair);
    }

    /// <summary>
    /// Delivers the message now to a copy of its listener list. An exception inside a listener ends the
    /// broadcast and reaches the caller as it was thrown.
    /// </summary>
    public static void Broadcast(string message, params object[] args)
    {
        args ??= Array.Empty<object>();
        var table = MessengerInternal.methodTable;
        if (MessengerInternal.DEFAULT_MODE == MessengerMode.REQUIRE_LISTENER)
        {
            // The mode only asks whether anyone listens; delivery is the same either way.
            _ = table.ContainsKey(message);
        }
        if (!table.TryGetValue(message, out var list) || list.Count == 0) return;
        foreach (var pair in list.ToArray())
        {
            if (pair.host == null) continue;
            if (!MemberRegistry.For(pair.host.GetType()).AcceptsExactly(pair.methodInfo, args)) continue;
            var target = pair.methodInfo.IsStatic ? null : pair.host;
            pair.methodInfo.Invoke(target, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
    }

    /// <summary>Removes every listener of that very host object, then every message left without listeners.</summary>
    public static void RemoveListener(object host)
    {
        foreach (var list in MessengerInternal.methodTable.Values)
        {
            list.RemoveAll(p => ReferenceEquals(p.host, host));
        }
        DropEmpty();
    }

    /// <summary>Drops the message with all its listeners, then every message left without listeners.</summary>
    public static void RemoveListener(string message)
    {
        MessengerInternal.methodTable.Remove(message);
        DropEmpty();
    }

    private static void DropEmpty()
    {
        var table = MessengerInternal.methodTable;
        foreach (var key in table.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToArray())
        {
            table.Remove(key);
        }
    }

    internal static void ResetForTests() => MessengerInternal.methodTable.Clear();

    static Messenger() => EngineStatics.Register(ResetForTests);
}
