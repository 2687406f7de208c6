using System.Diagnostics;

namespace Quillory.Engine.Device;

/// <summary>Starts another program without waiting for it; a failure is logged and reported as false.</summary>
public static class ProcessLauncher
{
    /// <summary>True when the program started; <paramref name="what"/> names it in the log line otherwise.</summary>
    public static bool TryStart(ProcessStartInfo psi, string what)
    {
        try
        {
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException
                                      or PlatformNotSupportedException or IOException)
        {
            DevLog.Log($"Could not start {what}: {e.Message}");
            return false;
        }
    }
}
