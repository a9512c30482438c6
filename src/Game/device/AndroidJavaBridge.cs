namespace Platform.Native.Android;

/// <summary>
/// The Java calls the Android bridge makes (the vibrator service, vibration effects, the build version and
/// a few device queries). On Android each member is one call through the platform's Java bridge; effects
/// are opaque Java object handles. The app's own logic (API-level branches, the version-text parse, the
/// worker thread) stays in <see cref="AndroidNativeBridge"/>.
/// </summary>
public interface IAndroidJavaBridge
{
    /// <summary>The platform's operating-system description, which carries the API level after its first "-".</summary>
    string OperatingSystemDescription { get; }

    /// <summary>The static SDK_INT of "android.os.Build$VERSION".</summary>
    int BuildVersionSdkInt { get; }

    /// <summary>The vibrator's vibrate(long), by its cached method id.</summary>
    void Vibrate(long milliseconds);

    /// <summary>The vibrator's vibrate(VibrationEffect).</summary>
    void Vibrate(object effect);

    /// <summary>The vibrator's vibrate(long[], int).</summary>
    void Vibrate(long[] pattern, int repeat);

    void Cancel();
    bool HasVibrator();
    bool HasAmplitudeControl();

    /// <summary>"android.os.VibrationEffect" createOneShot(long, int).</summary>
    object CreateOneShot(long milliseconds, int amplitude);

    /// <summary>createPredefined(int).</summary>
    object CreatePredefined(int effectId);

    /// <summary>createWaveform(long[], int).</summary>
    object CreateWaveform(long[] timings, int repeat);

    /// <summary>createWaveform(long[], int[], int).</summary>
    object CreateWaveform(long[] timings, int[] amplitudes, int repeat);

    /// <summary>Attaches the calling thread to the Java virtual machine (worker threads do this before their calls).</summary>
    void AttachCurrentThread();

    void DetachCurrentThread();

    /// <summary>GoogleApiAvailability isGooglePlayServicesAvailable with the host activity (0 is success).</summary>
    int GooglePlayServicesAvailability();

    /// <summary>The system's getNotchHeight(int) on "android.view.WindowManager".</summary>
    int GetNotchHeight(int orientation);

    /// <summary>"android.provider.Settings$System" getInt(resolver, name).</summary>
    int GetSystemSetting(string name);

    /// <summary>moveTaskToBack(true) of the host activity.</summary>
    void MoveTaskToBack();
}

/// <summary>
/// The desktop stand-in: there is no vibrator, so every vibration and action does nothing. It reports the
/// API level it was given (in the build version and in the operating-system description) and no notch.
/// </summary>
public sealed class DesktopAndroidJavaBridge(int apiLevel = 31) : IAndroidJavaBridge
{
    private static readonly object NoEffect = new();

    public int ApiLevel { get; } = apiLevel;

    public string OperatingSystemDescription => $"Desktop / API-{ApiLevel} ";
    public int BuildVersionSdkInt => ApiLevel;

    public void Vibrate(long milliseconds) { }
    public void Vibrate(object effect) { }
    public void Vibrate(long[] pattern, int repeat) { }
    public void Cancel() { }
    public bool HasVibrator() => false;
    public bool HasAmplitudeControl() => false;
    public object CreateOneShot(long milliseconds, int amplitude) => NoEffect;
    public object CreatePredefined(int effectId) => NoEffect;
    public object CreateWaveform(long[] timings, int repeat) => NoEffect;
    public object CreateWaveform(long[] timings, int[] amplitudes, int repeat) => NoEffect;
    public void AttachCurrentThread() { }
    public void DetachCurrentThread() { }
    public int GooglePlayServicesAvailability() => 1;
    public int GetNotchHeight(int orientation) => 0;
    public int GetSystemSetting(string name) => 0;
    public void MoveTaskToBack() { }
}
