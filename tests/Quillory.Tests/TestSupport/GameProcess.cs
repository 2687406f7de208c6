using System.Diagnostics;

namespace Quillory.Tests.TestSupport;

/// <summary>Runs the built game program in its own process, as a player's shell would.</summary>
public static class GameProcess
{
    /// <summary>The game's built program, beside the tests.</summary>
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "quillory.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public sealed record Result(int ExitCode, string StdOut, string StdErr)
    {
        /// <summary>Why a run failed: the scripted input's own report (which state it waited for) when there is one.</summary>
        public string Why => StdErr.Split('\n').LastOrDefault(l => l.StartsWith("--simulate:", StringComparison.Ordinal)) ?? StdErr;
    }

    public static Result Run(TimeSpan timeout, params string[] args) =>
        RunWithEnv(timeout, new Dictionary<string, string?>(), args);

    /// <summary>Runs with a given environment change (for example without a display).</summary>
    public static Result RunWithEnv(TimeSpan timeout, IDictionary<string, string?> env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v == null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the game");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeout}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
