/*
 * Turns a clip into device sounds the first time it is played and keeps them on the clip's
 * HostData, so later plays only pick a voice and start it. Play and PlayLoop return at once until
 * Open has found a working device.
 */
using Quillory.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>
/// Plays clips on raylib's audio device. Each clip gets a few aliases so quick repeats overlap
/// instead of cutting each other off. No device: every call does nothing.
/// </summary>
internal sealed partial class RaylibAudio : IAudioBackend
{
    private const int kVoicesPerClip = 4;
    private readonly List<Sound> _loaded = new();

    private sealed class Voices(Sound[] sounds)
    {
        public readonly Sound[] Sounds = sounds;
        public int Next;
    }

    public bool IsReady { get; private set; }

    public void Open()
    {
        RL.InitAudioDevice();
        IsReady = RL.IsAudioDeviceReady();
    }

    public unsafe void Play(AudioClip clip, float volume, float pitch)
    {
        if (!IsReady) return;
        if (clip.HostData is not Voices v)
        {
            var pcm = new short[clip.Samples.Length];
            // Full scale 1.0 becomes 32767, and a sample of 1.5 would give 49150, which the clamp
            // holds at 32767 instead of letting the cast wrap to a negative value.
            for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), -32768, 32767);
            Sound baseSound;
            fixed (short* data = pcm)
            {
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                baseSound = RL.LoadSoundFromWave(wave);
            }
            var sounds = new Sound[kVoicesPerClip];
            sounds[0] = baseSound;
            // Aliases share the base sound's sample data, so the extra voices cost no further
            // copies of it.
            for (int i = 1; i < kVoicesPerClip; i++) sounds[i] = RL.LoadSoundAlias(baseSound);
            _loaded.AddRange(sounds);
            v = new Voices(sounds);
            clip.HostData = v;
        }
        var s = v.Sounds[v.Next];
        // Voices are taken in turn, 0, 1, 2, 3, then 0 again, so a fifth quick play restarts the
        // first.
        v.Next = (v.Next + 1) % v.Sounds.Length;
        RL.SetSoundVolume(s, volume);
        RL.SetSoundPitch(s, pitch);
        RL.PlaySound(s);
    }

    public void Close()
    {
        if (!IsReady) return;
        StopLoop();
        RL.CloseAudioDevice();
        IsReady = false;
    }
}
