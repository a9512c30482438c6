using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>
/// Checks that an X display can be opened before raylib tries: raylib's window layer talks to X11 (under
/// Wayland through XWayland, which sets DISPLAY) and crashes the process when it cannot connect.
/// </summary>
public static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "neither DISPLAY nor WAYLAND_DISPLAY is set"
                : "DISPLAY is not set (on Wayland the game needs XWayland, which sets DISPLAY)";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
            return "the X11 client library (libX11.so.6, Debian package libx11-6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close))
                return "libX11.so.6 lacks XOpenDisplay";
            nint connection = ((delegate* unmanaged[Cdecl]<sbyte*, nint>)open)(null);
            if (connection == 0) return $"the X display \"{display}\" cannot be opened";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
