using System.Globalization;
using Engine;

namespace Platform.Native.Android;

/// <summary>
/// The app's bridge to the Android platform: vibration (plain, one-shot with amplitude, predefined effects,
/// waveforms, optionally on a worker thread) with the API-level rules, and a few device queries. The Java
/// calls themselves go through <see cref="Java"/>; on the desktop that is a stand-in without a vibrator.
/// </summary>
public static class AndroidNativeBridge
{
    /// <summary>The predefined effect ids the platform expects.</summary>
    public enum PrebakedEffect
    {
        CLICK = 0,
        DOUBLE_CLICK = 1,
        TICK = 2,
        THUD = 3,
        POP = 4,
        HEAVY_CLICK = 5,
        RINGTONE = 6,
    }

    /// <summary>A waveform request handed to the worker thread.</summary>
    public readonly record struct AndroidVibrateThreadData(long[] Pattern, int[] Amplitudes, int Repeat);

    /// <summary>The system setting's value when the screen rotates with the device.</summary>
    public const int AutoRotationOn = 1;

    private static readonly object EffectGate = new();
    private static IAndroidJavaBridge java = new DesktopAndroidJavaBridge();
    private static int _sdkVersion = -1;
    private static AltThread<AndroidVibrateThreadData>? _androidVibrateThread;
    private static AndroidVibrateThreadData _androidVibrateThreadData;

    /// <summary>The last vibration effect built; kept until the next one replaces it.</summary>
    public static object? VibrationEffect { get; private set; }

    /// <summary>The Java side. Setting it starts over: the API level is read again on the next need.</summary>
    public static IAndroidJavaBridge Java
    {
        get => java;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ClearThreads();
            java = value;
            _sdkVersion = -1;
            VibrationEffect = null;
        }
    }

    // --- API level --------------------------------------------------------------------------------------

    /// <summary>
    /// The API level, read once: the three characters after the first "-" of the operating-system description,
    /// parsed as a decimal number (blanks allowed). A description without a number there falls back to the
    /// build version, so a device with another description format still gets its level.
    /// </summary>
    public static int AndroidSDKVersion()
    {
        if (_sdkVersion != -1) return _sdkVersion;
        int? parsed = ParseApiLevel(java.OperatingSystemDescription);
        if (parsed == null)
        {
            Log.Warning("The operating-system description carries no API level; using the build version.");
            parsed = java.BuildVersionSdkInt;
        }
        _sdkVersion = parsed.Value;
        return _sdkVersion;
    }

    /// <summary>The number in the three characters after the first "-", or none.</summary>
    public static int? ParseApiLevel(string? description)
    {
        if (description == null) return null;
        int dash = description.IndexOf('-');
        if (dash < 0) return null;
        string text = description.Substring(dash + 1, Math.Min(3, description.Length - dash - 1));
        return int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out int v) ? v : null;
    }

    // --- vibration --------------------------------------------------------------------------------------

    /// <summary>Plain vibration: the vibrator's vibrate(long).</summary>
    public static void AndroidVibrate(long milliseconds) => java.Vibrate(milliseconds);

    /// <summary>One-shot: below API level 26 a plain vibration of at least 50 ms (no amplitude), else a one-shot effect.</summary>
    public static void AndroidVibrate(long milliseconds, int amplitude)
    {
        if (AndroidSDKVersion() < 26)
        {
            AndroidVibrate(Math.Max(50L, milliseconds));
            return;
        }
        PlayEffect(java.CreateOneShot(milliseconds, amplitude));
    }

    /// <summary>
    /// Predefined effect: below API level 26 a plain 50 ms; 26 to 30 a one-shot of 50 ms at amplitude 10
    /// (those levels have no predefined effects); from 31 the platform's effect.
    /// </summary>
    public static void AndroidVibrate(PrebakedEffect effect)
    {
        int level = AndroidSDKVersion();
        if (level < 26)
        {
            AndroidVibrate(50L);
            return;
        }
        PlayEffect(level <= 30 ? java.CreateOneShot(50L, 10) : java.CreatePredefined((int)effect));
    }

    /// <summary>Waveform without amplitudes; failures of the Java calls are logged and dropped.</summary>
    public static void AndroidVibrate(long[]? pattern, int repeat)
    {
        if (pattern == null) return;
        try
        {
            if (AndroidSDKVersion() < 26)
            {
                java.Vibrate(pattern, repeat);
                return;
            }
            PlayEffect(java.CreateWaveform(pattern, repeat));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Android waveform vibration failed");
        }
    }

    /// <summary>Waveform with amplitudes, here or on the worker thread.</summary>
    public static void AndroidVibrate(long[]? pattern, int[]? amplitudes, int repeat, bool threaded)
    {
        if (pattern == null || pattern.Length == 0 || amplitudes == null || amplitudes.Length == 0) return;
        if (AndroidSDKVersion() < 26)
        {
            java.Vibrate(pattern, repeat);
            return;
        }
        if (!threaded)
        {
            AndroidVibrateNoThread(pattern, amplitudes, repeat);
            return;
        }
        if (_androidVibrateThread == null)
        {
            _androidVibrateThread = new AltThread<AndroidVibrateThreadData>();
            _androidVibrateThreadData = default;
        }
        _androidVibrateThreadData = new AndroidVibrateThreadData(pattern, amplitudes, repeat);
        // The worker gets its own copy of the arrays: the caller may reuse them.
        var copy = new AndroidVibrateThreadData((long[])pattern.Clone(), (int[])amplitudes.Clone(), repeat);
        _androidVibrateThread.Run(AndroidVibrateThread, copy);
    }

    public static void AndroidVibrateNoThread(long[]? pattern, int[]? amplitudes, int repeat)
    {
        if (pattern == null || amplitudes == null) return;
        PlayEffect(java.CreateWaveform(pattern, amplitudes, repeat));
    }

    /// <summary>The worker's job: attached to the Java virtual machine for the call.</summary>
    public static void AndroidVibrateThread(AndroidVibrateThreadData data)
    {
        var bridge = java;
        bridge.AttachCurrentThread();
        try
        {
            AndroidVibrateNoThread(data.Pattern, data.Amplitudes, data.Repeat);
        }
        finally
        {
            bridge.DetachCurrentThread();
        }
    }

    public static void AndroidCancelVibrations() => java.Cancel();

    /// <summary>Closes the waveform worker, if any, and forgets it.</summary>
    public static void ClearThreads()
    {
        _androidVibrateThread?.CloseThread();
        _androidVibrateThread = null;
    }

    public static bool AndroidHasVibrator() => java.HasVibrator();

    public static bool AndroidHasAmplitudeControl() => AndroidSDKVersion() >= 26 && java.HasAmplitudeControl();

    private static void PlayEffect(object effect)
    {
        // The worker thread builds effects too; the last one built is the one kept.
        lock (EffectGate) VibrationEffect = effect;
        java.Vibrate(effect);
    }

    // --- device queries ---------------------------------------------------------------------------------

    public static bool IsPlayServicesAvailable() => java.GooglePlayServicesAvailability() == 0;

    public static int GetSDKVersion() => java.BuildVersionSdkInt;

    public static void InitNotch(out bool isNotch, out int height, int orientation)
    {
        isNotch = false;
        height = 0;
        height = java.GetNotchHeight(orientation - 1);
        isNotch = height > 0;
    }

    public static bool IsHarmonyOs() => false;

    public static bool IsDeviceAutoRotation() => java.GetSystemSetting("accelerometer_rotation") == AutoRotationOn;

    public static void MoveTaskToBack() => java.MoveTaskToBack();
}
