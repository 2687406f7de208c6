using Quillory.Engine.Audio;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// Plays the game's sound effects: a clip per <see cref="SFXType"/> (synthesised at creation) at the
/// stored sound volume, with a small random pitch spread so repeats do not sound mechanical. Sources
/// come from a pool that grows as sounds overlap and never shrinks. A missing clip plays nothing.
/// </summary>
public partial class AudioMgr : Behaviour
{
    public static AudioMgr? Inst { get; private set; }

    /// <summary>Chance that a lost game also screams.</summary>
    public const float kScreamChance = 0.01f;

    /// <summary>Idle audio sources, the most recently returned last.</summary>
    public List<SFXAudioSource> SFXSource = new(kSourcesAtHand);

    // Room in the source lists for the sounds a busy stretch of play overlaps, so they need not grow then.
    private const int kSourcesAtHand = 32;

    /// <summary>Every source ever made (idle or playing).</summary>
    public int NumSourcesCreated { get; private set; }

    /// <summary>Clips indexed by <see cref="SFXType"/>; entries may be null.</summary>
    public AudioClip?[] SFXClips = new AudioClip?[(int)SFXType.kNum];

    private RandomGen _sfxGen = null!;
    private static readonly Lazy<AudioClip?[]> sBuiltClips = new(SoundSynth.BuildAll);

    /// <summary>Every sound effect, synthesised once per run (safe to ask from any thread).</summary>
    public static AudioClip?[] BuiltClips => sBuiltClips.Value;

    protected override void Awake()
    {
        if (Inst == null || Inst.Obj.IsDestroyed)
        {
            Inst = this;
            _sfxGen = RandomGen.FromClock();
        }
        _sfxGen ??= RandomGen.FromClock();
        // Synthesis takes a moment; the clips are the same every time, so they are made once a run.
        // Each manager gets its own table of them (a scene may swap a clip without touching others).
        SFXClips = (AudioClip?[])BuiltClips.Clone();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics() => Inst = null;

    public void PlaySound(SFXType sfx, float pitch = 1f, float pitchRange = 0.1f)
    {
        if (sfx <= SFXType.kNone || sfx >= SFXType.kNum) return;
        var clip = SFXClips[(int)sfx];
        if (clip == null) return;
        float r = (float)_sfxGen.NextDouble();
        PlayOnSource(clip, pitch + pitchRange * (2f * r - 1f));
    }

    // Sources playing now, in the order they began; each goes back to the pool in the first frame
    // after its start whose time reaches the end of its clip.
    private readonly List<SFXAudioSource> _playing = new(kSourcesAtHand);

    private void PlayOnSource(AudioClip clip, float pitch)
    {
        SFXAudioSource src;
        if (SFXSource.Count > 0)
        {
            src = SFXSource[^1];
            SFXSource.RemoveAt(SFXSource.Count - 1);
        }
        else
        {
            src = new SFXAudioSource();
            NumSourcesCreated++;
        }
        src.Volume = PlayerPrefsMgr.sVolSound;
        src.Pitch = pitch;
        src.Play(clip);
        // At rules speed a sound, like every animation, takes no time: its source is free at once
        // (else the few frames a turn takes would hold a source for every sound of many turns).
        if (Scheduler.Instant) { Release(src); return; }
        src.EndsAt = Clock.Time + clip.Length - 1e-6f;
        src.StartFrame = Clock.FrameCount;
        _playing.Add(src);
    }

    private void Release(SFXAudioSource src)
    {
        src.IsPlaying = false;
        SFXSource.Add(src);
    }

    // Hands the sources whose clip has ended back to the pool, keeping the others in order.
    private void ReleaseFinishedSources()
    {
        if (_playing.Count == 0) return;
        float now = Clock.Time;
        long frame = Clock.FrameCount;
        int kept = 0;
        for (int i = 0; i < _playing.Count; i++)
        {
            var src = _playing[i];
            if (frame > src.StartFrame && now >= src.EndsAt) Release(src);
            else _playing[kept++] = src;
        }
        _playing.RemoveRange(kept, _playing.Count - kept);
    }
}

/// <summary>
/// One audio source of the pool: plays a clip once at its volume and pitch. The device mixes what
/// it is given, so a source is only the manager's note of a voice in use, not a scene object.
/// </summary>
public sealed class SFXAudioSource
{
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool IsPlaying;
    public AudioClip? Clip { get; private set; }
    /// <summary>When the clip being played is over (game time), and the frame it began in.</summary>
    internal float EndsAt;
    internal long StartFrame;

    public void Play(AudioClip clip)
    {
        Clip = clip;
        IsPlaying = true;
        AudioOut.Play(clip, Volume, Pitch);
    }
}
