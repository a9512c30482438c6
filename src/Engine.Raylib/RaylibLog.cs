using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Sends raylib's own log lines into <see cref="Log"/>, from warnings up.</summary>
public static unsafe class RaylibLog
{
    private static bool installed;

    /// <summary>Installs the callback (once) and lets raylib report warnings and errors only.</summary>
    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            string message = Logging.GetLogMessage((nint)format, (nint)args);
            var engineLevel = (TraceLogLevel)level switch
            {
                TraceLogLevel.Trace or TraceLogLevel.Debug => LogLevel.Debug,
                TraceLogLevel.Info => LogLevel.Info,
                TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Error,
            };
            Log.Write(engineLevel, "raylib: " + message, null);
        }
        catch (Exception)
        {
            // A line raylib could not format is dropped rather than taking the process down.
        }
    }
}
