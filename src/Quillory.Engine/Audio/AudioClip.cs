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

    public SoundLog Played { get; } = new();
    public bool IsReady => true;

    public void Play(AudioClip clip, float volume, float pitch) =>
        Played.Add(new PlayedSound(clip.Name, volume, pitch, Sequences.Clock.FrameCount));
}

/// <summary>
/// The sounds a recorder heard, oldest first, keeping the latest <see cref="kMaxKept"/>: a ring, so
/// a long run neither grows it without end nor shifts it on every sound.
/// </summary>
public sealed class SoundLog : IReadOnlyList<PlayedSound>
{
    public const int kMaxKept = 4096;
    // Room for the sounds of a usual game from the start; it doubles up to the bound if need be.
    private PlayedSound[] _items = new PlayedSound[512];
    private int _first;

    public int Count { get; private set; }

    public PlayedSound this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return _items[(_first + index) % _items.Length];
        }
    }

    public void Add(PlayedSound sound)
    {
        if (Count == _items.Length)
        {
            if (_items.Length < kMaxKept)
            {
                var grown = new PlayedSound[Math.Min(kMaxKept, _items.Length * 2)];
                for (int i = 0; i < Count; i++) grown[i] = this[i];
                _items = grown;
                _first = 0;
            }
            else
            {
                // Full: the oldest gives way.
                _items[_first] = sound;
                _first = (_first + 1) % _items.Length;
                return;
            }
        }
        _items[(_first + Count) % _items.Length] = sound;
        Count++;
    }

    public void Clear() { _first = 0; Count = 0; }

    public IEnumerator<PlayedSound> GetEnumerator()
    {
        for (int i = 0; i < Count; i++) yield return this[i];
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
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
