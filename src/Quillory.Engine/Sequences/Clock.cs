namespace Quillory.Engine.Sequences;

/// <summary>
/// Game time as the host advances it. Rules and views read time only from here, never from the
/// wall clock, so a headless run with a fixed frame time replays exactly.
/// </summary>
public static class Clock
{
    /// <summary>Seconds the current frame covers.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Seconds since the host started, summed from frame times.</summary>
    public static float Time { get; private set; }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public static long FrameCount { get; private set; }

    /// <summary>Starts a new frame lasting <paramref name="dt"/> seconds.</summary>
    public static void BeginFrame(float dt)
    {
        DeltaTime = dt < 0 ? 0 : dt;
        Time += DeltaTime;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        Time = 0;
        FrameCount = 0;
    }
}
