namespace Quillory.Engine.Sequences;

/// <summary>
/// Yield this from a sequence to pause it for a number of seconds of game time. A wait of zero or
/// less still lasts until the next frame, as every yield does, except in the scheduler's instant
/// mode, where it costs nothing.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    /// <summary>A shared wait of no time (nothing to allocate for the many zero-length delays).</summary>
    public static readonly WaitSeconds Zero = new(0f);

    public float Seconds { get; } = seconds;
}

/// <summary>
/// Yield this from a sequence for one frame of an animation: a frame at normal speed, nothing in
/// the scheduler's instant mode, where animations take no time. Use it only where the sequence gets
/// on without the clock moving (a fixed beat of a press, a step that has already reached its end);
/// a loop waiting for time to pass must yield a plain frame.
/// </summary>
public sealed class AnimFrame
{
    public static readonly AnimFrame Instance = new();
    private AnimFrame() { }
}

/// <summary>
/// Yield this from a sequence to pause it until <see cref="IsMet"/> holds: the condition is asked
/// at once and then at the sequence's turn in every frame, as a loop yielding one frame at a time
/// would ask it, so the two take the same frames at normal speed. In the scheduler's instant mode a
/// condition that comes true later in the same frame lets the sequence go on in that frame.
/// Keep an instance per condition to wait on it without allocating.
/// </summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public bool IsMet => condition();
}

/// <summary>Yield this (or null) from a sequence to pause it for one frame.</summary>
public sealed class WaitFrame
{
    public static readonly WaitFrame Instance = new();
    private WaitFrame() { }
}
