/*
 * Builds the whole file in one array sized up front, a 44-byte header and then two bytes a sample,
 * which BinaryWriter fills in little-endian order.
 */
namespace Quillory.Engine.Audio;

/// <summary>A clip as the bytes of a 16-bit mono PCM WAV file.</summary>
public static class Wav
{
    public static byte[] Encode(AudioClip clip)
    {
        int n = clip.Samples.Length;
        var bytes = new byte[44 + n * 2];
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        // Clamping keeps loud samples from wrapping round: 1.5 scales to about 49150 and is stored
        // as 32767.
        foreach (var s in clip.Samples) w.Write((short)Math.Clamp((int)MathF.Round(s * 32767f), -32768, 32767));
        return bytes;
    }
}
