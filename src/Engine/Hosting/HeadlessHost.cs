using Engine.Drawing;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// The engine without a window or sound device: a manual clock advanced by a fixed frame time, scripted input,
/// an in-memory preference store and a seeded random source. Tests and benchmarks step it frame by frame.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    /// <summary>The default frame time, 1/64 s, exact in binary.</summary>
    public const double DefaultFrameTime = 1.0 / 64.0;

    public EngineRuntime Runtime { get; }
    public ManualClock Clock { get; }
    public MemoryPreferenceStore Preferences { get; }
    public NullRenderBackend Renderer { get; }
    public ManualInput Input { get; } = new();
    public double FrameTime { get; set; }

    public HeadlessHost(Action<EngineServices>? configure = null, double frameTime = DefaultFrameTime, int seed = 12345,
        MemoryPreferenceStore? preferences = null, int screenWidth = 1024, int screenHeight = 596)
    {
        FrameTime = frameTime;
        Clock = new ManualClock();
        Preferences = preferences ?? new MemoryPreferenceStore();
        Renderer = new NullRenderBackend(screenWidth, screenHeight);
        var services = new EngineServices
        {
            Clock = Clock,
            Preferences = Preferences,
            Renderer = Renderer,
            Input = Input,
            Audio = new Engine.Audio.SilentAudioBackend(),
            RandomSeed = seed,
            PersistentDataPath = Path.Combine(Path.GetTempPath(), "snakes-headless", Guid.NewGuid().ToString("N")),
            PlatformName = "Headless",
        };
        configure?.Invoke(services);
        Runtime = new EngineRuntime(services);
    }

    public void Start(string firstScene) => Runtime.Start(firstScene);

    /// <summary>Runs n frames; stops early (returning false) when the app quits.</summary>
    public bool Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(FrameTime);
            if (!Runtime.Frame()) return false;
            Input.AfterFrame();
        }
        return true;
    }

    /// <summary>Steps until the condition holds (tested before each frame); false when it did not within maxFrames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            if (!Step()) return condition();
        }
        return condition();
    }

    /// <summary>Runs frames for that many seconds of real (clock) time.</summary>
    public bool RunSeconds(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-9);
        return Step(frames);
    }

    public void Quit() => Runtime.Shutdown();

    public void Dispose() => Runtime.Shutdown();
}

/// <summary>
/// Scripted input for headless runs: keys and pad buttons pressed, released or held for a number of frames,
/// the pointer moved and clicked. Changes apply from the next frame's snapshot.
/// </summary>
public sealed class ManualInput : IInputSource
{
    private readonly Dictionary<KeyCode, int> keys = new();
    private readonly Dictionary<int, int> pad = new();
    private readonly List<char> typed = new();
    private int pointerFrames;

    /// <summary>Frames left for an entry; -1 holds until released.</summary>
    private const int UntilReleased = -1;

    public System.Numerics.Vector2 PadAxes { get; set; }

    /// <summary>The directions held on the direction pad.</summary>
    public HashSet<PadDirection> DirectionPad { get; } = new();
    public System.Numerics.Vector2 PointerPosition { get; set; }
    public bool CloseRequested { get; set; }

    public void Press(KeyCode key) => keys[key] = UntilReleased;
    public void Release(KeyCode key) => keys.Remove(key);
    public void Hold(KeyCode key, int frames) => keys[key] = frames;
    public void PressPad(int button) => pad[button] = UntilReleased;
    public void ReleasePad(int button) => pad.Remove(button);
    public void HoldPad(int button, int frames) => pad[button] = frames;
    public void Type(string text) => typed.AddRange(text);

    /// <summary>Holds the primary pointer button at a point for one frame (a click).</summary>
    public void Click(float x, float y)
    {
        PointerPosition = new System.Numerics.Vector2(x, y);
        pointerFrames = 1;
    }

    /// <summary>Holds the primary pointer button down from the next frame until <see cref="ReleasePointer"/> (drags).</summary>
    public void PressPointer() => pointerFrames = UntilReleased;

    public void ReleasePointer() => pointerFrames = 0;

    public void Poll(RawInputState state)
    {
        foreach (var k in keys.Keys) state.KeysHeld.Add(k);
        foreach (var b in pad.Keys) state.PadButtonsHeld.Add(b);
        state.PadAxes = PadAxes;
        foreach (var d in DirectionPad) state.PadDirectionsHeld.Add(d);
        state.PointerPosition = PointerPosition;
        state.PointerHeld = pointerFrames > 0 || pointerFrames == UntilReleased;
        state.TypedText.AddRange(typed);
        state.CloseRequested = CloseRequested;
        typed.Clear();
    }

    internal void AfterFrame()
    {
        Countdown(keys);
        Countdown(pad);
        if (pointerFrames > 0) pointerFrames--;
    }

    private static void Countdown<T>(Dictionary<T, int> map) where T : notnull
    {
        if (map.Count == 0) return;
        foreach (var k in map.Keys.ToArray())
        {
            int left = map[k];
            if (left == UntilReleased) continue;
            if (left <= 1) map.Remove(k);
            else map[k] = left - 1;
        }
    }
}
