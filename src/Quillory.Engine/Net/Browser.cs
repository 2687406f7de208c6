using System.Diagnostics;
using Quillory.Engine.Device;

namespace Quillory.Engine.Net;

/// <summary>
/// Opens a web address in the system browser. Only absolute http and https addresses are opened,
/// and the browser is started directly with the address as its one argument, never through a shell,
/// so an address cannot run anything else.
/// </summary>
public static class Browser
{
    /// <summary>Starts the program; replaced in tests to see what would be opened.</summary>
    public static Func<ProcessStartInfo, bool> Launch { get; set; } = DefaultLaunch;

    /// <summary>Opens the address; false (and a log line) when it is not a web address or nothing could open it.</summary>
    public static bool Open(string? url)
    {
        if (!WebRequest.IsWebAddress(url, out var uri))
        {
            DevLog.Log("Not opening a non-web address: " + url);
            return false;
        }
        var psi = StartInfoFor(uri!.AbsoluteUri);
        if (psi == null)
        {
            DevLog.Log("No browser to open " + uri.AbsoluteUri);
            return false;
        }
        return Launch(psi);
    }

    /// <summary>The system's own opener for the address, with no shell in between.</summary>
    public static ProcessStartInfo? StartInfoFor(string url)
    {
        string? program = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "open"
            : OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "xdg-open"
            : null;
        if (program == null) return null;
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(url);
        return psi;
    }

    private static bool DefaultLaunch(ProcessStartInfo psi) =>
        ProcessLauncher.TryStart(psi, "the browser for " + string.Join(" ", psi.ArgumentList));

    public static void ResetStatics() => Launch = DefaultLaunch;
}
