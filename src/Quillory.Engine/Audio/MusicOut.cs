namespace Quillory.Engine.Audio;

/// <summary>A device that can loop one clip as music, with a volume that may change while it plays.</summary>
public interface IMusicBackend
{
    /// <summary>Loops <paramref name="clip"/> from its start, replacing whatever loop was playing.</summary>
    void PlayLoop(AudioClip clip, float volume);

    void SetLoopVolume(float volume);

    void StopLoop();

    /// <summary>Feeds the device; called once a frame.</summary>
    void UpdateLoop();
}

/// <summary>
/// The music channel: one looping clip at a time. It plays on the sound backend when that backend
/// also does music; with no device it only remembers what would play, so nothing fails.
/// </summary>
public static class MusicOut
{
    private static IMusicBackend? Backend => AudioOut.Backend is { IsReady: true } b ? b as IMusicBackend : null;

    /// <summary>The clip being looped, if any.</summary>
    public static AudioClip? Current { get; private set; }

    public static float Volume { get; private set; }

    /// <summary>Loops <paramref name="clip"/>; asking for the clip already looping only sets the volume.</summary>
    public static void Play(AudioClip clip, float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (Current == clip)
        {
            SetVolume(volume);
            return;
        }
        Current = clip;
        Volume = volume;
        Backend?.PlayLoop(clip, volume);
    }

    public static void SetVolume(float volume)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        if (MathF.Abs(volume - Volume) < 1e-4f) return;
        Volume = volume;
        if (Current != null) Backend?.SetLoopVolume(volume);
    }

    public static void Stop()
    {
        if (Current == null) return;
        Current = null;
        Volume = 0;
        Backend?.StopLoop();
    }

    public static void Update() => Backend?.UpdateLoop();

    /// <summary>Forgets the loop without touching a device (between tests and runs).</summary>
    public static void Reset()
    {
        Current = null;
        Volume = 0;
    }
}
