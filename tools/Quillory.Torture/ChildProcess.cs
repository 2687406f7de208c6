using System.Diagnostics;

namespace Quillory.Torture;

/// <summary>Starts this tool again as a worker process (the game runs there so that it can be killed or time out).</summary>
public static class ChildProcess
{
    public static string ToolPath => typeof(ChildProcess).Assembly.Location;

    public static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        psi.ArgumentList.Add(ToolPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Workers share the machine: one server GC heap per core each would crowd it.
        psi.Environment["DOTNET_gcServer"] = "0";
        psi.Environment["DOTNET_TieredPGO"] = "0";
        return Process.Start(psi) ?? throw new InvalidOperationException("could not start a worker");
    }

    /// <summary>Ends a worker at once, as a crash or power cut would (SIGKILL where there are signals).</summary>
    public static void KillNow(Process p)
    {
        try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { /* already gone */ }
        p.WaitForExit();
    }
}
