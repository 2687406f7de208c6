using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillory.Engine.Device;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>
/// Sends the window library's own log lines (warnings and errors only) and the Linux sound
/// library's complaints about a missing device to the developer log file instead of the
/// terminal. The host then says in one plain line when the game plays silently.
/// </summary>
internal static unsafe class RaylibLog
{
    public static void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnTraceLog);
        if (OperatingSystem.IsLinux()) QuietAlsa();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* text, sbyte* args)
    {
        if (level < (int)TraceLogLevel.Warning) return;
        try
        {
            string msg = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            string tag = level >= (int)TraceLogLevel.Error ? "error" : "warning";
            DevLog.LogQuietly($"raylib {tag}: {msg}");
        }
        catch (Exception e)
        {
            DevLog.LogQuietly("raylib log line unreadable: " + e.Message);
        }
    }

    [DllImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static extern int SndLibErrorSetHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    /// <summary>Without a sound card the sound library prints a screenful while the device is looked for.</summary>
    private static void QuietAlsa()
    {
        try
        {
            SndLibErrorSetHandler(&OnAlsaError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // No sound library: nothing will print either.
        }
    }

    // The library's handler is variadic; the named arguments are all a log line needs (the format
    // string is logged as it stands).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaError(sbyte* file, int line, sbyte* function, int err, sbyte* fmt)
    {
        try
        {
            string f = file == null ? "?" : Path.GetFileName(new string(file));
            string fn = function == null ? "?" : new string(function);
            string m = fmt == null ? "" : new string(fmt);
            DevLog.LogQuietly($"ALSA {f}:{line} {fn}: {m}");
        }
        catch
        {
            // A log line must never take the game down.
        }
    }
}
