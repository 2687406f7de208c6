using Quillory.Engine.Audio;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// Plays the game's sound effects: a clip per <see cref="SFXType"/> at the stored sound volume, with
/// a small random pitch spread so repeats do not sound mechanical. A missing clip plays nothing.
/// </summary>
public partial class AudioMgr : Behaviour
{
    public static AudioMgr? Inst { get; private set; }

    /// <summary>Clips indexed by <see cref="SFXType"/>; entries may be null.</summary>
    public AudioClip?[] SFXClips = new AudioClip?[(int)SFXType.kNum];

    private RandomGen _sfxGen = null!;

    protected override void Awake()
    {
        if (Inst == null || Inst.Obj.IsDestroyed)
        {
            Inst = this;
            _sfxGen = RandomGen.FromClock();
        }
        _sfxGen ??= RandomGen.FromClock();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void PlaySound(SFXType sfx, float pitch = 1f, float pitchRange = 0.1f)
    {
        if (sfx <= SFXType.kNone || sfx >= SFXType.kNum) return;
        var clip = SFXClips[(int)sfx];
        if (clip == null) return;
        float r = (float)_sfxGen.NextDouble();
        AudioOut.Play(clip, PlayerPrefsMgr.sVolSound, pitch + pitchRange * (2f * r - 1f));
    }

    public static void ResetStatics() => Inst = null;
}
