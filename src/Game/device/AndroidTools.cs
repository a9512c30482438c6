using Engine;
using Platform.Native.Android;

/// <summary>
/// The maker's Java utility class "com.torvan.game.AndroidTools" seen from the app: files, dialogs, installs,
/// bundle facts and the battery. Each operation is one call on the Java object through the bridge; failures of
/// the Java side reach the caller. On the desktop the stand-in records the calls and answers false, "" or 0:
/// nothing is installed, opened or copied.
/// </summary>
public sealed class AndroidTools
{
    public const string JavaClass = "com.torvan.game.AndroidTools";

    private static AndroidTools? mInst;

    static AndroidTools() => EngineStatics.Register(() => mInst = null);

    /// <summary>The Java object; made on first use of most operations (not by <see cref="HasDataFile"/> and <see cref="Install"/>).</summary>
    public JavaObject? m_Obj_Activity;

    private AndroidTools() => m_Obj_Activity = Java.New(JavaClass);

    /// <summary>The one wrapper, made with its Java object on first access.</summary>
    public static AndroidTools instance => mInst ??= new AndroidTools();

    private static IAndroidJavaBridge Java => AndroidNativeBridge.Java;

    private JavaObject Obj() => m_Obj_Activity ??= Java.New(JavaClass);

    public bool Init() => InitAndroidPlugin();

    public bool InitAndroidPlugin() => Java.Call<bool>(Obj(), "Init");

    /// <summary>Uses the Java object as it is: a wrapper whose object is missing fails here.</summary>
    public bool HasDataFile(string path) => Java.Call<bool>(Existing(), "DataExist", path);

    public bool FileExistEx(string srcPath) => Java.Call<bool>(Obj(), "FileExistEx", srcPath);

    public void Install(string file) => Java.Call(Existing(), "InstallApk", file);

    public void OpenUrl(string url) => Java.Call(Obj(), "OpenUrl", url);

    public void CopyAssets(string assetDir, string destDir) => Java.Call(Obj(), "CopyAssets", assetDir, destDir);

    public void AndroidMess(string titleInfo, string messageInfo, string positiveButton, string delFun) =>
        Java.Call(Obj(), "Mess", titleInfo, messageInfo, positiveButton, delFun);

    public void AndroidMessDoubleButton(string titleInfo, string messageInfo, string confirmButton, string otherButton, string confirmFun, string otherFun) =>
        Java.Call(Obj(), "MessDoubleButton", titleInfo, messageInfo, confirmButton, otherButton, confirmFun, otherFun);

    public void AndroidShowProgressDialog(string titleInfo, string messageInfo) => Java.Call(Obj(), "ShowProgressDialog", titleInfo, messageInfo);

    public void AndroidCancleProgressDialog() => Java.Call(Obj(), "CancleProgressDialog");

    public void InstallApp(string appPath) => Java.Call(Obj(), "InstallApp", appPath);

    public string GetBundleId() => Java.Call<string>(Obj(), "GetBundleId");

    public string GetBundleVersion() => Java.Call<string>(Obj(), "GetBundleVersion");

    public string GetSDCardPath() => Java.Call<string>(Obj(), "GetSDCardPath");

    public int BeginCopyDataFiles(string assetDir) => Java.Call<int>(Obj(), "BeginCopyDataFiles", assetDir);

    public string GetCopyFile(int index) => Java.Call<string>(Obj(), "GetNeedCopyFileName", index);

    public void CopyAFile(string srcFile, string destFile) => Java.Call(Obj(), "CopyAFile", srcFile, destFile);

    public float GetBatteryLevel() => Java.Call<float>(Obj(), "GetBatteryLevel");

    /// <summary>"/data/data/" + the bundle id + "/files/".</summary>
    public string GetAndroidResPath() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "/data/data/{0}/files/", GetBundleId());

    private JavaObject Existing() => m_Obj_Activity ?? throw new InvalidOperationException("The AndroidTools Java object is missing.");
}

/// <summary>A second, self-contained vibration routine set over the vibrator service.</summary>
public static class Vibration
{
    private static IAndroidJavaBridge Java => AndroidNativeBridge.Java;

    /// <summary>The host activity's "vibrator" service, then its vibrate(long).</summary>
    public static void vibrator(long milliseconds)
    {
        var service = Java.Call<JavaObject>(Java.HostActivity(), "getSystemService", "vibrator");
        Java.Call(service, "vibrate", milliseconds);
    }

    /// <summary>100 ms, amplitude 1 when light, else the default amplitude; legacy.</summary>
    public static void trigger(bool light) => trigger(100, light ? 1 : -1, true);

    /// <summary>A one-shot by API level: an amplitude effect from level 26 when the vibrator controls amplitude, else a plain vibration.</summary>
    public static void trigger(long milliseconds, int amplitude, bool legacy)
    {
        var activity = Java.HostActivity();
        var service = Java.GetStatic<string>("android.content.Context", "VIBRATOR_SERVICE");
        var vibrator = Java.Call<JavaObject>(activity, "getSystemService", service);
        if (!Java.Call<bool>(vibrator, "hasVibrator")) return;
        int level = Java.GetStatic<int>("android.os.Build$VERSION", "SDK_INT");
        if (level > 30)
        {
            var managerName = Java.GetStatic<string>("android.content.Context", "VIBRATOR_MANAGER_SERVICE");
            var manager = Java.Call<JavaObject>(activity, "getSystemService", managerName);
            vibrator = Java.Call<JavaObject>(manager, "getDefaultVibrator");
        }
        if (level > 25 && Java.Call<bool>(vibrator, "hasAmplitudeControl"))
        {
            if (amplitude < 0) amplitude = Java.GetStatic<int>("android.os.VibrationEffect", "DEFAULT_AMPLITUDE");
            var effect = Java.CallStatic<JavaObject>("android.os.VibrationEffect", "createOneShot", milliseconds, amplitude);
            if (level <= 32 || legacy)
            {
                Java.Call(vibrator, "vibrate", effect);
            }
            else
            {
                int usage = Java.GetStatic<int>("android.os.VibrationAttributes", "USAGE_ALARM");
                var attributes = Java.CallStatic<JavaObject>("android.os.VibrationAttributes", "createForUsage", usage);
                Java.Call(vibrator, "vibrate", effect, attributes);
            }
            return;
        }
        Java.Call(vibrator, "vibrate", milliseconds);
    }
}

/// <summary>A short system message.</summary>
public static class Toast
{
    public static void ShowToast(string message)
    {
        var java = AndroidNativeBridge.Java;
        int duration = java.GetStatic<int>("android.widget.Toast", "LENGTH_SHORT");
        var text = java.New("java.lang.String", message);
        var toast = java.CallStatic<JavaObject>("android.widget.Toast", "makeText", java.HostActivity(), text, duration);
        java.Call(toast, "show");
    }
}

/// <summary>The system share sheet for a text or a picture. The desktop stand-in records the intent; nothing opens.</summary>
public static class ShareUtil
{
    private const string IntentClass = "android.content.Intent";

    public static void ShareText(string text)
    {
        var java = AndroidNativeBridge.Java;
        var intent = java.New(IntentClass);
        java.Call<JavaObject>(intent, "setAction", java.GetStatic<string>(IntentClass, "ACTION_SEND"));
        java.Call<JavaObject>(intent, "setType", "text/plain");
        java.Call<JavaObject>(intent, "putExtra", java.GetStatic<string>(IntentClass, "EXTRA_TEXT"), text);
        java.Call(java.HostActivity(), "startActivity", intent);
    }

    public static void ShareImage(string shareImagePath)
    {
        var java = AndroidNativeBridge.Java;
        var intent = java.New(IntentClass);
        java.Call<JavaObject>(intent, "setAction", java.GetStatic<string>(IntentClass, "ACTION_SEND"));
        var uri = java.CallStatic<JavaObject>("android.net.Uri", "parse", shareImagePath);
        java.Call<JavaObject>(intent, "putExtra", java.GetStatic<string>(IntentClass, "EXTRA_STREAM"), uri);
        java.Call<JavaObject>(intent, "setType", "image/png");
        java.Call(java.HostActivity(), "startActivity", intent);
    }
}
