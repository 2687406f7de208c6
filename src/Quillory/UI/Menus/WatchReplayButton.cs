using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using Quillory.Engine.Device;
using Quillory.Engine.Scene;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// "Watch replay" on the results screen: the finished game's kept replay opens in a window of its
/// own (the program started again with --replay), so the results and the save stay as they are
/// and closing the replay comes back to them.
/// </summary>
public sealed class WatchReplayButton : Behaviour
{
    public CoolButton? Btn;

    /// <summary>Starts the replay's window; tests put a stand-in here. False when it could not start.</summary>
    public static Func<ProcessStartInfo, bool> sLaunch = DefaultLaunch;

    public static WatchReplayButton Build(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, float textSize)
    {
        var btn = MenuLook.Button(parent, name, aMin, aMax, "replay_watch", UILook.kSoulColor, textSize);
        var b = btn.Obj.AddBehaviour<WatchReplayButton>();
        b.Btn = btn;
        btn.OnClicked += b.Watch;
        return b;
    }

    public static void ResetStatics() => sLaunch = DefaultLaunch;

    /// <summary>The kept replay of the game on the board, or null.</summary>
    public static string? ReplayOfThisGame() =>
        ReplayRecorder.Current is { } h && ReplayArchive.PathOf(h) is var p && Store.Current.Exists(p) ? p : null;

    protected override void OnEnable() => Btn?.SetInteractable(ReplayOfThisGame() != null);

    public void Watch()
    {
        if (ReplayOfThisGame() is not { } path) return;
        if (!sLaunch(CommandFor(path))) DevLog.Log("Could not open the replay window");
    }

    /// <summary>This program, asked to show <paramref name="replay"/> with the player's settings.</summary>
    public static ProcessStartInfo CommandFor(string replay)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var psi = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Run through the dotnet host, the program is the entry assembly beside it.
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } dll)
            psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--replay", replay, "--data-dir", DataDir.Path }) psi.ArgumentList.Add(a);
        return psi;
    }

    private static bool DefaultLaunch(ProcessStartInfo psi) => ProcessLauncher.TryStart(psi, "the replay");
}
