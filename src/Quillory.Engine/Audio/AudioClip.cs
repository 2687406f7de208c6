namespace Quillory.Engine.Audio;

/// <summary>A mono sound made in code: samples in −1 … 1 at <see cref="SampleRate"/> per second.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = 44100)
{
    public string Name { get; } = name;
    public float[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => SampleRate <= 0 ? 0 : Samples.Length / (float)SampleRate;

    /// <summary>Per-host cache (the uploaded sound); engine hosts only.</summary>
    public object? HostData { get; set; }
}

/// <summary>Where sounds go: the window host's device, or a recorder in headless runs.</summary>
public interface IAudioBackend
{
    bool IsReady { get; }
    void Play(AudioClip clip, float volume, float pitch);
}

/// <summary>One sound the recorder heard.</summary>
public readonly record struct PlayedSound(string Clip, float Volume, float Pitch, long Frame);

/// <summary>Keeps every played sound (bounded) and the music loop; headless runs use it so tests can listen.</summary>
public sealed class RecordingAudio : IAudioBackend, IMusicBackend
{
    /// <summary>The music loop as the device would play it: its clip's name (null when none) and volume.</summary>
    public string? Loop { get; private set; }
    public float LoopVolume { get; private set; }

    public void PlayLoop(AudioClip clip, float volume) { Loop = clip.Name; LoopVolume = volume; }
    public void SetLoopVolume(float volume) => LoopVolume = volume;
    public void StopLoop() { Loop = null; LoopVolume = 0; }
    public void UpdateLoop() { }

    private const int kMaxKept = 4096;
    public List<PlayedSound> Played { get; } = new();
    public bool IsReady => true;

    public void Play(AudioClip clip, float volume, float pitch)
    {
        if (Played.Count >= kMaxKept) Played.RemoveAt(0);
        Played.Add(new PlayedSound(clip.Name, volume, pitch, Sequences.Clock.FrameCount));
    }
}

/// <summary>
/// Plays clips once at a volume and pitch. With no device (or no backend) playing does nothing:
/// a missing sound card means silence, never a crash.
/// </summary>
public static class AudioOut
{
    public static IAudioBackend? Backend { get; set; }

    public static bool IsReady => Backend?.IsReady ?? false;

    public static void Play(AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (clip == null || Backend is not { IsReady: true } b) return;
        if (volume <= 0) return;
        b.Play(clip, Math.Clamp(volume, 0f, 1f), Math.Clamp(pitch, 0.05f, 8f));
    }
}
