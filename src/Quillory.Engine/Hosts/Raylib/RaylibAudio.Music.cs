using System.Runtime.InteropServices;
using Quillory.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

// Music: the looping clip is handed to the device as an in-memory WAV stream, which raylib loops
// without a gap. The stream reads from that memory while it plays, so the bytes live in unmanaged
// memory until the loop is replaced or stopped.
internal sealed partial class RaylibAudio : IMusicBackend
{
    private Music _music;
    private IntPtr _musicData;
    private bool _hasMusic;

    public unsafe void PlayLoop(AudioClip clip, float volume)
    {
        if (!IsReady) return;
        StopLoop();
        var wav = Wav.Encode(clip);
        _musicData = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, _musicData, wav.Length);
        fixed (byte* ext = ".wav\0"u8)
            _music = RL.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)_musicData, wav.Length);
        if (!RL.IsMusicValid(_music))
        {
            Marshal.FreeHGlobal(_musicData);
            _musicData = IntPtr.Zero;
            return;
        }
        _music.Looping = true;
        _hasMusic = true;
        RL.SetMusicVolume(_music, volume);
        RL.PlayMusicStream(_music);
    }

    public void SetLoopVolume(float volume)
    {
        if (_hasMusic) RL.SetMusicVolume(_music, volume);
    }

    public void StopLoop()
    {
        if (_hasMusic)
        {
            RL.StopMusicStream(_music);
            RL.UnloadMusicStream(_music);
            _hasMusic = false;
        }
        if (_musicData != IntPtr.Zero)
        {
            Marshal.FreeHGlobal(_musicData);
            _musicData = IntPtr.Zero;
        }
    }

    public void UpdateLoop()
    {
        if (_hasMusic) RL.UpdateMusicStream(_music);
    }
}
