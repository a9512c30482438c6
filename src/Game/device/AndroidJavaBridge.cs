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

    /// <summary>
    /// Any other Java call: a constructor, a static or instance method, or a static field, answered as the result
    /// type asks (null for none). A class the device lacks fails with <see cref="JavaClassNotFoundException"/>,
    /// which is also the answer of a bridge that knows no such calls.
    /// </summary>
    object? Invoke(JavaCall call, Type resultType) => throw new JavaClassNotFoundException(call.ClassName);
}

/// <summary>A handle of a Java object made or returned through the bridge.</summary>
public sealed record JavaObject(string ClassName, int Id)
{
    public override string ToString() => $"{ClassName}#{Id}";
}

public enum JavaCallKind
{
    New,
    Static,
    Instance,
    StaticField,
}

/// <summary>One call through the Java bridge: the class, the member, the arguments and, for instance calls, the object.</summary>
public sealed record JavaCall(JavaCallKind Kind, string ClassName, string Member, object?[] Args, JavaObject? Target = null)
{
    public override string ToString() => Kind switch
    {
        JavaCallKind.New => $"new {ClassName}({string.Join(", ", Args)})",
        JavaCallKind.StaticField => $"{ClassName}.{Member}",
        JavaCallKind.Instance => $"{Target}.{Member}({string.Join(", ", Args)})",
        _ => $"{ClassName}.{Member}({string.Join(", ", Args)})",
    };
}

/// <summary>The Java class is not on this device (the Java side's ClassNotFoundException).</summary>
public sealed class JavaClassNotFoundException(string className) : Exception($"java.lang.ClassNotFoundException: {className}")
{
    public string ClassName { get; } = className;
}

/// <summary>Typed forms of <see cref="IAndroidJavaBridge.Invoke"/>.</summary>
public static class JavaBridgeCalls
{
    public static JavaObject New(this IAndroidJavaBridge java, string className, params object?[] args) =>
        (JavaObject)java.Invoke(new JavaCall(JavaCallKind.New, className, "<init>", args), typeof(JavaObject))!;

    public static T CallStatic<T>(this IAndroidJavaBridge java, string className, string method, params object?[] args) =>
        (T)java.Invoke(new JavaCall(JavaCallKind.Static, className, method, args), typeof(T))!;

    public static void CallStatic(this IAndroidJavaBridge java, string className, string method, params object?[] args) =>
        java.Invoke(new JavaCall(JavaCallKind.Static, className, method, args), typeof(void));

    public static T Call<T>(this IAndroidJavaBridge java, JavaObject target, string method, params object?[] args) =>
        (T)java.Invoke(new JavaCall(JavaCallKind.Instance, target.ClassName, method, args, target), typeof(T))!;

    public static void Call(this IAndroidJavaBridge java, JavaObject target, string method, params object?[] args) =>
        java.Invoke(new JavaCall(JavaCallKind.Instance, target.ClassName, method, args, target), typeof(void));

    public static T GetStatic<T>(this IAndroidJavaBridge java, string className, string field) =>
        (T)java.Invoke(new JavaCall(JavaCallKind.StaticField, className, field, Array.Empty<object?>()), typeof(T))!;

    /// <summary>The host activity: the static field "currentActivity" of the engine's Java player class.</summary>
    public static JavaObject HostActivity(this IAndroidJavaBridge java) => java.GetStatic<JavaObject>(PlayerClass, "currentActivity");

    public const string PlayerClass = "com.engine.player.PlayerActivity";
}

/// <summary>
/// The desktop stand-in: there is no vibrator, so every vibration and action does nothing. It reports the
/// API level it was given (in the build version and in the operating-system description) and no notch.
/// Other Java calls are recorded in <see cref="Calls"/> and answered as a desktop would: false, "", 0, a fresh
/// object handle, or nothing. The classes only some devices carry (the phone maker's system class, the
/// advertising-identifier service) are missing here, so calls on them fail as on a device without them.
/// </summary>
public sealed class DesktopAndroidJavaBridge(int apiLevel = 31) : IAndroidJavaBridge
{
    private static readonly object NoEffect = new();
    private readonly List<JavaCall> calls = new();
    private int nextObject;

    /// <summary>Classes this stand-in does not have.</summary>
    public static readonly IReadOnlySet<string> MissingClasses = new HashSet<string>(StringComparer.Ordinal)
    {
        "nolu.os.NoluInit",
        "com.google.android.gms.ads.identifier.AdvertisingIdClient",
    };

    /// <summary>Every call made through <see cref="Invoke"/>, in order (failed ones included).</summary>
    public IReadOnlyList<JavaCall> Calls
    {
        get { lock (calls) return calls.ToArray(); }
    }

    public object? Invoke(JavaCall call, Type resultType)
    {
        lock (calls)
        {
            calls.Add(call);
            if (MissingClasses.Contains(call.ClassName)) throw new JavaClassNotFoundException(call.ClassName);
            if (call.Kind == JavaCallKind.New || resultType == typeof(JavaObject)) return new JavaObject(call.Kind == JavaCallKind.New ? call.ClassName : call.Member, ++nextObject);
        }
        if (resultType == typeof(void)) return null;
        if (resultType == typeof(string)) return "";
        return resultType.IsValueType ? Activator.CreateInstance(resultType) : null;
    }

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
