namespace Quillory;

/// <summary>
/// A hidden mode ("--record-loop DIR SEED") for crash checks: the scripted player plays recorded
/// games in DIR one after another until the process is killed, so a test can kill it mid-game and
/// check that the replay left behind still plays back up to its last whole turn.
/// </summary>
internal static class ReplayRecordLoop
{
    public const string kOption = "--record-loop";

    public static int Run(string dir, int seed)
    {
        for (int g = 0; ; g++)
        {
            foreach (var f in new[] { "save.mossel", "undo.mossel" })
                if (File.Exists(Path.Combine(dir, f))) File.Delete(Path.Combine(dir, f));
            GameSimulator.PlayOne(dir, unchecked(seed + g), int.MaxValue, _ => { });
        }
    }
}
