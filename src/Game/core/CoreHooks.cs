using Engine;

/// <summary>
/// The two engine services the core pieces need: the preference store and the global time scale.
/// Every preference access of the core goes through <see cref="Preferences"/>; the engine host rewires
/// both when it starts. The defaults keep the core usable on its own (an in-memory store, no time scale).
/// </summary>
internal static class CoreHooks
{
    private static readonly MemoryPreferenceStore DefaultStore = new();

    /// <summary>The running engine's store; the in-memory default only when no engine runs.</summary>
    public static Func<IPreferenceStore> Preferences = () => Engine.Hosting.EngineRuntime.HasCurrent ? Prefs.Store : DefaultStore;

    public static Action<float> SetTimeScale = scale =>
    {
        if (Engine.Hosting.EngineRuntime.HasCurrent) Time.TimeScale = scale;
    };
}
