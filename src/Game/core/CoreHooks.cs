using Engine;

/// <summary>
/// The two engine services the core pieces need: the preference store and the global time scale.
/// Every preference access of the core goes through <see cref="Preferences"/>; the engine host rewires
/// both when it starts. The defaults keep the core usable on its own (an in-memory store, no time scale).
/// </summary>
internal static class CoreHooks
{
    private static readonly MemoryPreferenceStore DefaultStore = new();

    public static Func<IPreferenceStore> Preferences = () => DefaultStore;

    public static Action<float> SetTimeScale = _ => { };
}
