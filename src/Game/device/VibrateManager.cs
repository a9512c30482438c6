using Engine;
using Platform.Native.Android;

/// <summary>A vibration preset: duration in milliseconds and strength (1 to 255).</summary>
public class VibrateConfig
{
    public long time;
    public int apmlitude;

    public VibrateConfig(long time, int apmlitude)
    {
        this.time = time;
        this.apmlitude = apmlitude;
    }
}

public enum VibrateLevel
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// The app's vibration service: honours the saved vibration switch, lets at most one vibration start per
/// <see cref="Interval"/> of game time, and forwards one-shot and predefined-effect requests to the bridge.
/// </summary>
public class VibrateManager : Component
{
    public static VibrateManager? instance;

    /// <summary>Least game seconds between two vibrations.</summary>
    public const float Interval = 0.1f;

    public static readonly VibrateConfig selectVibrate = new(5, 5);
    public static readonly VibrateConfig matchVibrate = new(10, 20);
    public static readonly VibrateConfig erroVibrate = new(50, 50);

    private float _interval;
    private bool _canPlayVibrate;
    private bool _isVibrateOn;

    static VibrateManager() => EngineStatics.Register(() => instance = null);

    /// <summary>Creates the persistent "[VibrateManager]" with the manager.</summary>
    public static void Initialize()
    {
        if (Alive(instance)) return;
        Log.Info("VibrateManager Initialize...");
        var go = new SceneObject("[VibrateManager]");
        go.MakePersistent();
        instance = go.AddComponent<VibrateManager>();
        instance.Init();
    }

    public void Init()
    {
        _canPlayVibrate = true;
        _isVibrateOn = LocalData<GameData>.Instance.switchVibrate > 0;
    }

    protected override void OnEnabled() => Messenger.AddListener("REFRESH_SETTINGS", this, nameof(UpdateData));

    protected override void OnDisabled() => Messenger.RemoveListener(this);

    protected override void OnFrame()
    {
        _interval -= Time.DeltaTime;
        if (_interval <= 0f) _canPlayVibrate = true;
    }

    /// <summary>Reads the switch again from the player record.</summary>
    public void UpdateData() => _isVibrateOn = LocalData<GameData>.Instance.switchVibrate > 0;

    public bool IsVibrateOn
    {
        get => _isVibrateOn;
        set => _isVibrateOn = value;
    }

    public void SetVibrateState(bool on) => _isVibrateOn = on;

    public void OnVibrationStateChanged(bool on) => _isVibrateOn = on;

    public void PlayVibrate(long milliseconds, int amplitude)
    {
        if (!TryAccept()) return;
        AndroidNativeBridge.AndroidVibrate(milliseconds, amplitude);
    }

    public void PlayVibrate(VibrateConfig config) => PlayVibrate(config.time, config.apmlitude);

    public void PlayVibrate(VibrateLevel level)
    {
        switch (level)
        {
            case VibrateLevel.Medium: PlayVibrate(10, 20); break;
            case VibrateLevel.High: PlayVibrate(30, 50); break;
            default: PlayVibrate(5, 5); break;
        }
    }

    public void PlayPreVibrate(AndroidNativeBridge.PrebakedEffect effect)
    {
        if (!TryAccept()) return;
        AndroidNativeBridge.AndroidVibrate(effect);
    }

    /// <summary>Does nothing: a vibration runs out by itself.</summary>
    public void Cancel() { }

    /// <summary>Accepts a request when the switch is on and the gate is open, and closes the gate for <see cref="Interval"/>.</summary>
    private bool TryAccept()
    {
        if (!_isVibrateOn || !_canPlayVibrate) return false;
        _canPlayVibrate = false;
        _interval = Interval;
        return true;
    }
}
