using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// The ALSA library prints a screen of configuration errors to stderr when a machine has no sound card. The
/// host reports a missing device in one log line of its own, so ALSA's error printer is replaced by one that
/// prints nothing. Does nothing where ALSA is not installed.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out nint lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out nint setHandler)) return;
        ((delegate* unmanaged[Cdecl]<nint, int>)setHandler)((nint)(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore);
    }

    // ALSA passes more (variadic) arguments; a callee that reads none of them is safe with the C calling convention.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }
}
