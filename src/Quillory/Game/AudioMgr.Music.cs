using Quillory.Engine.Audio;
using Quillory.Engine.Sequences;

namespace Quillory;

// Music: the title loop on the title screen and the play loop in the game, at the music volume,
// quieter while a menu is open over the game. The volume glides so a change is never a jump.
public partial class AudioMgr
{
    /// <summary>Music sits well under the effects: this is its level at full music volume.</summary>
    public const float kMusicGain = 0.45f;
    /// <summary>Share of the music level kept while the game is paused or a menu is open.</summary>
    public const float kMenuMusicFactor = 0.35f;
    /// <summary>How fast the level follows its target, in volume per second.</summary>
    public const float kMusicGlideSpeed = 1.2f;

    private float _musicLevel = -1f;

    /// <summary>The loop for the scene this manager lives in.</summary>
    public static AudioClip MusicForScene => GridMgr.Inst == null ? MusicSynth.Title : MusicSynth.Play;

    /// <summary>The level the music is heading for: the stored music volume, lowered while a menu is open.</summary>
    public static float TargetMusicLevel()
    {
        float v = Math.Clamp(PlayerPrefsMgr.sVolMusic, 0f, 1f) * kMusicGain;
        if (GameMgr.Inst is { } g && g.CurrentPhase is not (GamePhase.kPlaying or GamePhase.kLevelUp or GamePhase.kUndo))
            v *= kMenuMusicFactor;
        return v;
    }

    protected override void Update()
    {
        ReleaseFinishedSources();
        if (Inst != this) return;
        float target = TargetMusicLevel();
        var clip = MusicForScene;
        if (_musicLevel < 0 || MusicOut.Current != clip)
        {
            // A new loop fades in from silence.
            _musicLevel = MusicOut.Current == clip ? MusicOut.Volume : 0f;
            MusicOut.Play(clip, _musicLevel);
        }
        float step = kMusicGlideSpeed * Clock.DeltaTime;
        _musicLevel = target > _musicLevel ? MathF.Min(target, _musicLevel + step) : MathF.Max(target, _musicLevel - step);
        MusicOut.SetVolume(_musicLevel);
        MusicOut.Update();
    }
}
