/*
 * Checks the looping music handed to the audio device: its name per scene, its volume and the
 * shape of its samples. Volume changes are made through the preferences, the pause slider or the
 * game phase, and are read back from the device after enough steps for the loop to reach its new
 * level. The clips themselves are checked directly on their samples, without a running scene.
 */
using Quillory.Engine.Scene;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

/// <summary>The music loop the device is given: which one, and how loud.</summary>
public class MusicTests : EngineTest
{
    private readonly GameDriver _d;

    public MusicTests() => _d = new GameDriver(Host, Data.Path);

    private float Volume => Host.Audio.LoopVolume;

    [Fact]
    public void The_title_and_the_game_each_loop_their_own_music()
    {
        GameApp.Boot(Data.Path);
        Host.Step(3);
        Assert.Equal(GameScenes.kTitle, Scenes.ActiveScene);
        Assert.Equal(MusicSynth.kTitleName, Host.Audio.Loop);

        _d.BootWithBoard(MenuFixture.QuietBoard());
        Host.Step(2);
        Assert.Equal(MusicSynth.kPlayName, Host.Audio.Loop);
    }

    [Fact]
    public void The_music_follows_the_music_volume_and_is_softer_while_paused()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        // The target is the music volume times the gain, with a further factor while paused. The
        // 90 steps, about 1.5 s, let the loop arrive there before it is read.
        PlayerPrefsMgr.SetVolMusic(1f);
        Host.Step(90);
        Assert.Equal(AudioMgr.kMusicGain, Volume, 3);

        _d.Game.SetPhase(GamePhase.kPaused);
        Host.Step(90);
        Assert.Equal(AudioMgr.kMusicGain * AudioMgr.kMenuMusicFactor, Volume, 3);

        // The slider on the pause screen is the music volume: 0 silences the loop.
        PauseUI.Inst!.SldVolMusic.Value = 0f;
        Assert.Equal(0f, PlayerPrefsMgr.sVolMusic);
        Host.Step(60);
        Assert.Equal(0f, Volume);

        PauseUI.Inst!.SldVolMusic.Value = 0.5f;
        _d.Game.SetPhase(GamePhase.kPlaying);
        Host.Step(90);
        // Back in play the pause factor is gone, and only the slider's 0.5 still scales the gain.
        Assert.Equal(0.5f * AudioMgr.kMusicGain, Volume, 3);
    }

    [Fact]
    public void Each_loop_ends_in_silence_so_it_repeats_without_a_click()
    {
        foreach (var clip in new[] { MusicSynth.Title, MusicSynth.Play })
        {
            Assert.InRange(clip.Length, 8f, 40f);
            var s = clip.Samples;
            // The loop jumps from the last sample to the first; with both under 0.01 in size, that
            // jump stays below 0.02.
            Assert.True(MathF.Abs(s[^1]) < 0.01f && MathF.Abs(s[0]) < 0.01f, clip.Name);
            Assert.True(s.Max(MathF.Abs) <= 0.5f + 1e-4f, clip.Name);
        }
    }
}
