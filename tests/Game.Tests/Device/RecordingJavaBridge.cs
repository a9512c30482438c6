/*
 * Stands in for the Java side of Android so that tests can compare the exact calls made for a
 * given API level. Effects are plain strings that end up nested in the text of the vibrate call
 * that uses them. Calls and the thread ids they came from go into two lists under one lock, and
 * Called lets a test wait for calls from a worker thread.
 */
using Platform.Native.Android;

namespace Game.Tests.Device;

/// <summary>Records every Java call as text, such as "vibrate(50)" or "vibrate(oneShot(5,5))"; safe from any thread.</summary>
public sealed class RecordingJavaBridge(int apiLevel, string? description = null) : IAndroidJavaBridge
{
    private readonly List<string> calls = new();
    /// <summary>
    /// Runs parallel to calls: entry i is the thread that made call i. Both are guarded by the lock
    /// on calls.
    /// </summary>
    private readonly List<int> threads = new();

    public int SystemSettingValue { get; set; }
    public int NotchHeight { get; set; }
    public int PlayServicesAnswer { get; set; }

    /// <summary>
    /// The default carries the level after its first dash, where ParseApiLevel looks for it; a test
    /// can pass other text to make the two sources disagree.
    /// </summary>
    public string OperatingSystemDescription { get; } = description ?? $"Android OS 11 / API-{apiLevel} (RQ1A)";
    public int BuildVersionSdkInt => apiLevel;

    public string[] Calls
    {
        // Returns a copy, so a test can go through it while a worker still adds calls.
        get { lock (calls) return calls.ToArray(); }
    }

    public int[] Threads
    {
        get { lock (calls) return threads.ToArray(); }
    }

    /// <summary>Signalled after each call.</summary>
    public SemaphoreSlim Called { get; } = new(0);

    private void Add(string call)
    {
        lock (calls)
        {
            calls.Add(call);
            threads.Add(Environment.CurrentManagedThreadId);
        }
        // Released after both lists are written, so a waiter that wakes up finds its call already
        // there.
        Called.Release();
    }

    public void Vibrate(long milliseconds) => Add($"vibrate({milliseconds})");
    public void Vibrate(object effect) => Add($"vibrate({effect})");
    public void Vibrate(long[] pattern, int repeat) => Add($"vibrate([{string.Join(",", pattern)}],{repeat})");
    public void Cancel() => Add("cancel");
    /// <summary>
    /// Plain queries answer without being recorded, which keeps the expected lists down to calls
    /// with an effect.
    /// </summary>
    public bool HasVibrator() => true;
    public bool HasAmplitudeControl() => true;
    public object CreateOneShot(long milliseconds, int amplitude) => $"oneShot({milliseconds},{amplitude})";
    public object CreatePredefined(int effectId) => $"predefined({effectId})";
    public object CreateWaveform(long[] timings, int repeat) => $"waveform([{string.Join(",", timings)}],{repeat})";
    public object CreateWaveform(long[] timings, int[] amplitudes, int repeat) =>
        $"waveform([{string.Join(",", timings)}],[{string.Join(",", amplitudes)}],{repeat})";
    public void AttachCurrentThread() => Add("attach");
    public void DetachCurrentThread() => Add("detach");
    public int GooglePlayServicesAvailability() => PlayServicesAnswer;
    public int GetNotchHeight(int orientation)
    {
        Add($"notch({orientation})");
        return NotchHeight;
    }
    /// <summary>
    /// Only the rotation setting is known; other names give -1.
    /// </summary>
    public int GetSystemSetting(string name) => name == "accelerometer_rotation" ? SystemSettingValue : -1;
    public void MoveTaskToBack() => Add("moveTaskToBack");
}
