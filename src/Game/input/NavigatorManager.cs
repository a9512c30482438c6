using Engine;
using Engine.Input;
using VorlikUIFrame;

/// <summary>The four directions of the controller's direction pad and of the keyboard's direction keys.</summary>
public enum InputDirection
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}

/// <summary>
/// Turns the raw keys of the controller shell and the keyboard into logical keys (upper-case names) and the
/// four directions, answers held / pressed / released queries, and fires key callbacks on release. Each
/// frame it first notes a POWER press, then fires the callbacks of released keys, then moves the focus of the
/// active focus group. The key state and the callback tables are static and live for the whole run.
/// </summary>
[ExecutionOrder(-10000)]
public partial class NavigatorManager : Component
{
    /// <summary>One logical key: the game's pad button numbers and keyboard keys behind it.</summary>
    private sealed record LogicalKey(int[] PadButtons, KeyCode[] Keys, bool KeysCountWhenHeld = true);

    private static readonly Dictionary<string, LogicalKey> KeyTable = new(StringComparer.Ordinal)
    {
        // The keyboard's C presses and releases START, but a held START is the pad buttons alone.
        ["START"] = new([10, 7], [KeyCode.C], KeysCountWhenHeld: false),
        ["SELECT"] = new([11, 6], [KeyCode.Z]),
        ["POWER"] = new([12], [KeyCode.Escape]),
        // The keyboard's A is the direction Left, not the key A.
        ["A"] = new([0], []),
        ["B"] = new([1], [KeyCode.B]),
        ["X"] = new([2], [KeyCode.X]),
        ["Y"] = new([3], [KeyCode.Y]),
        ["ENTER"] = new([], [KeyCode.Return]),
        ["ESC"] = new([], [KeyCode.Escape]),
        ["BACKSPACE"] = new([], [KeyCode.Backspace]),
        ["BLANK"] = new([], [KeyCode.Space]),
    };

    /// <summary>Each direction: the direction pad's direction and two keyboard keys.</summary>
    private static readonly (PadDirection Pad, KeyCode Letter, KeyCode Arrow)[] DirectionTable =
    [
        (PadDirection.Up, KeyCode.W, KeyCode.UpArrow),
        (PadDirection.Down, KeyCode.S, KeyCode.DownArrow),
        (PadDirection.Left, KeyCode.A, KeyCode.LeftArrow),
        (PadDirection.Right, KeyCode.D, KeyCode.RightArrow),
    ];

    private static readonly InputDirection[] Directions = [InputDirection.Up, InputDirection.Down, InputDirection.Left, InputDirection.Right];
    private static readonly string[] FaceKeys = ["A", "B", "X", "Y"];

    /// <summary>The manager; set whenever one is enabled.</summary>
    public static NavigatorManager? Instance;

    public static readonly OrderedDictionary<object, List<Action>> confirmEvents = NewOwnerTable();
    public static readonly OrderedDictionary<object, List<Action>> cancelEvents = NewOwnerTable();

    /// <summary>Callbacks per key name, under the name exactly as registered ("start" and "START" are two entries).</summary>
    public static readonly OrderedDictionary<string, OrderedDictionary<object, List<Action>>> keyEvents = new(StringComparer.Ordinal);

    public static readonly OrderedDictionary<InputDirection, OrderedDictionary<object, List<Action>>> dirKeyEvents = new();

    public static readonly IReadOnlyList<string> ConfirmKeys = ["A", "START"];
    public static readonly IReadOnlyList<string> CancelKeys = ["B", "SELECT"];

    /// <summary>Wall-clock time (<see cref="Time.Realtime"/>) when POWER last went down.</summary>
    public static float powerPressedTime = Now();

    /// <summary>The gate of <see cref="TryInvokeEvent"/>: least wall-clock seconds between two calls through it.</summary>
    public static float eventDetectionTime = 0.1f;
    public static float lastEventTime = float.MinValue;

    static NavigatorManager() => EngineStatics.Register(ResetStatics);

    private static void ResetStatics()
    {
        Instance = null;
        confirmEvents.Clear();
        cancelEvents.Clear();
        keyEvents.Clear();
        dirKeyEvents.Clear();
        powerPressedTime = Now();
        eventDetectionTime = 0.1f;
        lastEventTime = float.MinValue;
    }

    private static OrderedDictionary<object, List<Action>> NewOwnerTable() => new(ReferenceEqualityComparer.Instance);

    private static float Now() => Engine.Hosting.EngineRuntime.HasCurrent ? Time.Realtime : 0f;

    /// <summary>Creates a persistent "[NavigatorManager]" with the manager (the app's manager comes with the boot scene instead).</summary>
    public static NavigatorManager Initialize()
    {
        Log.Info("NavigatorManager Initialize...");
        var go = new SceneObject("[NavigatorManager]");
        go.MakePersistent();
        return go.AddComponent<NavigatorManager>();
    }

    // --- lifecycle --------------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        // The window manager's keys and the panels of every scene depend on the manager: it outlives scene loads.
        if (Object.Parent == null && !Object.IsPersistent) Object.MakePersistent();
    }

    protected override void OnEnabled()
    {
        Instance = this;
        keepSafeTime = safeDetectionTime;
    }

    protected override void OnFrame()
    {
        if (HasPressedDownButton("POWER")) powerPressedTime = Time.Realtime;
        // A callback's exception leaves this method: the rest of the frame's callbacks and the focus movement are skipped.
        HandleInputEvent();
        HandleNavigator();
    }

    // --- queries ----------------------------------------------------------------------------------------

    /// <summary>The logical key is held now. The name is upper-cased; unknown names read false.</summary>
    public static bool HasPressedButton(string key)
    {
        if (!TryGetKey(key, out var k)) return false;
        foreach (int b in k.PadButtons) if (Input.GetPadButton(b)) return true;
        if (k.KeysCountWhenHeld) foreach (var c in k.Keys) if (Input.GetKey(c)) return true;
        return false;
    }

    /// <summary>The logical key went down in this frame.</summary>
    public static bool HasPressedDownButton(string key)
    {
        if (!TryGetKey(key, out var k)) return false;
        foreach (int b in k.PadButtons) if (Input.GetPadButtonDown(b)) return true;
        foreach (var c in k.Keys) if (Input.GetKeyDown(c)) return true;
        return false;
    }

    /// <summary>The logical key went up in this frame.</summary>
    public static bool HasPressedUpButton(string key)
    {
        if (!TryGetKey(key, out var k)) return false;
        foreach (int b in k.PadButtons) if (Input.GetPadButtonUp(b)) return true;
        foreach (var c in k.Keys) if (Input.GetKeyUp(c)) return true;
        return false;
    }

    /// <summary>The direction is held now (direction pad, letter key or arrow). Values outside 0 to 3 read false.</summary>
    public static bool HasPressedDirButton(InputDirection dir)
    {
        if (!IsDirection(dir)) return false;
        var (pad, letter, arrow) = DirectionTable[(int)dir];
        return Input.GetPadDirection(pad) || Input.GetKey(letter) || Input.GetKey(arrow);
    }

    /// <summary>The direction went up in this frame.</summary>
    public static bool HasPressedUpDirButton(InputDirection dir)
    {
        if (!IsDirection(dir)) return false;
        var (pad, letter, arrow) = DirectionTable[(int)dir];
        return Input.GetPadDirectionUp(pad) || Input.GetKeyUp(letter) || Input.GetKeyUp(arrow);
    }

    /// <summary>A, B, X or Y held.</summary>
    public static bool HasPressedAnyButton() => AnyFaceKey(HasPressedButton);

    public static bool HasPressedUpAnyButton() => AnyFaceKey(HasPressedUpButton);

    public static bool HasPressedDownAnyButton() => AnyFaceKey(HasPressedDownButton);

    /// <summary>A, B, X or Y, in that order, passes the test (the static method groups are cached delegates).</summary>
    private static bool AnyFaceKey(Func<string, bool> test)
    {
        foreach (var key in FaceKeys) if (test(key)) return true;
        return false;
    }

    public static bool HasPressedAnyDirButton()
    {
        foreach (var dir in Directions) if (HasPressedDirButton(dir)) return true;
        return false;
    }

    private static bool TryGetKey(string? key, out LogicalKey logical)
    {
        logical = null!;
        if (key == null) return false;
        // Names are nearly always passed upper-case already; only other spellings pay for the copy.
        return KeyTable.TryGetValue(key, out logical!) || KeyTable.TryGetValue(key.ToUpperInvariant(), out logical!);
    }

    private static bool IsDirection(InputDirection dir) => dir is >= InputDirection.Up and <= InputDirection.Right;

    // --- registration -----------------------------------------------------------------------------------

    public static void RegisterConfirmEvent(object owner, Action callback) => Add(confirmEvents, owner, callback);

    public static void RegisterCancelEvent(object owner, Action callback) => Add(cancelEvents, owner, callback);

    /// <summary>Registers under the name exactly as passed; every entry whose upper-cased name is released fires.</summary>
    public static void RegisterKeyEvent(string keyName, object owner, Action callback)
    {
        ArgumentNullException.ThrowIfNull(keyName);
        Add(TableOf(keyEvents, keyName), owner, callback);
    }

    public static void RegisterKeyEvent(InputDirection dir, object owner, Action callback) => Add(TableOf(dirKeyEvents, dir), owner, callback);

    public static void RegisterKeyEvent(IEnumerable<string> keyNames, object owner, Action callback)
    {
        foreach (var name in keyNames) RegisterKeyEvent(name, owner, callback);
    }

    /// <summary>Removes the owner from the confirm, cancel, key and direction tables.</summary>
    public static void RemoveAllEvents(object owner)
    {
        confirmEvents.Remove(owner);
        cancelEvents.Remove(owner);
        foreach (var table in keyEvents.Values) table.Remove(owner);
        foreach (var table in dirKeyEvents.Values) table.Remove(owner);
    }

    public static void RemoveConfirmEvent(object owner, Action callback) => RemoveOne(confirmEvents, owner, callback);
    public static void RemoveCancelEvent(object owner, Action callback) => RemoveOne(cancelEvents, owner, callback);
    public static void RemoveConfirmEvent(object owner) => confirmEvents.Remove(owner);
    public static void RemoveCancelEvent(object owner) => cancelEvents.Remove(owner);

    public static void RemoveKeyEvent(string keyName, object owner, Action callback)
    {
        if (keyEvents.TryGetValue(keyName, out var table)) RemoveOne(table, owner, callback);
    }

    public static void RemoveKeyEvent(InputDirection dir, object owner, Action callback)
    {
        if (dirKeyEvents.TryGetValue(dir, out var table)) RemoveOne(table, owner, callback);
    }

    /// <summary>Calls the list only when more than <see cref="eventDetectionTime"/> of wall-clock time passed since the last call through here.</summary>
    public static void TryInvokeEvent(List<Action> callbacks)
    {
        float now = Time.Realtime;
        if (now - lastEventTime <= eventDetectionTime) return;
        foreach (var cb in callbacks.ToArray()) cb();
        lastEventTime = now;
    }

    private static OrderedDictionary<object, List<Action>> TableOf<TKey>(OrderedDictionary<TKey, OrderedDictionary<object, List<Action>>> tables, TKey key)
        where TKey : notnull
    {
        if (!tables.TryGetValue(key, out var table)) tables.Add(key, table = NewOwnerTable());
        return table;
    }

    private static void Add(OrderedDictionary<object, List<Action>> table, object owner, Action callback)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(callback);
        if (!table.TryGetValue(owner, out var list)) table.Add(owner, list = new List<Action>());
        list.Add(callback);
    }

    private static void RemoveOne(OrderedDictionary<object, List<Action>> table, object owner, Action callback)
    {
        if (!table.TryGetValue(owner, out var list)) return;
        list.Remove(callback);
        if (list.Count == 0) table.Remove(owner);
    }

    // --- firing -----------------------------------------------------------------------------------------

    // Copies of the key and direction tables, refilled every frame; kept so that a quiet frame allocates nothing.
    private readonly List<(string Name, OrderedDictionary<object, List<Action>> Table)> keyTableCopy = new();
    private readonly List<(InputDirection Dir, OrderedDictionary<object, List<Action>> Table)> dirTableCopy = new();

    /// <summary>Fires the callbacks of the keys released in this frame: named keys, confirm, cancel, directions.</summary>
    private void HandleInputEvent()
    {
        keyTableCopy.Clear();
        foreach (var (name, table) in keyEvents) keyTableCopy.Add((name, table));
        foreach (var (name, table) in keyTableCopy)
        {
            if (HasPressedUpButton(name)) FireOwnerTable(table);
        }

        // Released confirm or cancel keys with nobody listening end this frame's key handling.
        // By index: a foreach over the read-only lists would allocate an enumerator every frame.
        for (int i = 0; i < ConfirmKeys.Count; i++)
        {
            if (!HasPressedUpButton(ConfirmKeys[i])) continue;
            if (confirmEvents.Count == 0) return;
            FireOwnerTable(confirmEvents);
        }
        for (int i = 0; i < CancelKeys.Count; i++)
        {
            if (!HasPressedUpButton(CancelKeys[i])) continue;
            if (cancelEvents.Count == 0) return;
            FireOwnerTable(cancelEvents);
        }

        dirTableCopy.Clear();
        foreach (var (dir, table) in dirKeyEvents) dirTableCopy.Add((dir, table));
        foreach (var (dir, table) in dirTableCopy)
        {
            if (HasPressedUpDirButton(dir)) FireOwnerTable(table);
        }
    }

    /// <summary>
    /// Serves the owners in the order they were added, on a copy of the table and of each owner's list, so that
    /// what a callback registers or removes takes effect from the next table or frame. A panel is served only
    /// while its focus group is the active group; any other owner always.
    /// </summary>
    private void FireOwnerTable(OrderedDictionary<object, List<Action>> table)
    {
        if (table.Count == 0) return;
        var entries = new (object Owner, Action[] Callbacks)[table.Count];
        int i = 0;
        foreach (var (owner, list) in table) entries[i++] = (owner, list.ToArray());
        foreach (var (owner, callbacks) in entries)
        {
            if (owner is PanelBase panel && !IsServed(panel)) continue;
            foreach (var cb in callbacks) cb();
        }
    }

    private bool IsServed(PanelBase panel)
    {
        var group = panel.navigator;
        return group != null && ReferenceEquals(group, activeGroup);
    }
}
