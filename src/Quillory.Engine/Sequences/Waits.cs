namespace Quillory.Engine.Sequences;

/// <summary>
/// Yield this from a sequence to pause it for a number of seconds of game time. A wait of zero or
/// less still lasts until the next frame, as every yield does.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield this (or null) from a sequence to pause it for one frame.</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();
    private WaitFrame() { }
}
