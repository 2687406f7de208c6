namespace Quillory.Engine.Drawing;

/// <summary>
/// Requests to write the next drawn frame to a PNG file. Game tools (a gallery of prepared boards)
/// queue paths; the window host honours them after drawing a frame, one file per frame.
/// Headless runs have no pixels and leave the queue alone.
/// </summary>
public static class FrameCapture
{
    private static readonly Queue<string> Pending = new();

    /// <summary>Files written so far by the host, in order.</summary>
    public static List<string> Written { get; } = new();

    public static int PendingCount => Pending.Count;

    public static void Request(string path) => Pending.Enqueue(path);

    /// <summary>The next file to write, if any (window host only).</summary>
    public static bool TryTake(out string path) => Pending.TryDequeue(out path!);

    public static void Reset()
    {
        Pending.Clear();
        Written.Clear();
    }
}
