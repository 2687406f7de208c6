using Quillory.Engine.Audio;
using static Quillory.SoundSynth;

namespace Quillory;

/// <summary>
/// The two music loops, synthesised like the sound effects: a calm one for the title and a lighter,
/// moving one for play. Each is a whole number of bars whose every note ends inside the loop, so it
/// repeats without a seam. They sit under the effects: soft pads, a round bass and a sparse bell
/// melody, mixed quietly.
/// </summary>
public static class MusicSynth
{
    public const string kTitleName = "music-title";
    public const string kPlayName = "music-play";

    // Made once per run, on whichever thread asks first (the start-up draws them ahead on another
    // core); a second asker waits for the first rather than synthesising again.
    private static readonly Lazy<AudioClip> sTitle = new(BuildTitle), sPlay = new(BuildPlay);

    public static AudioClip Title => sTitle.Value;
    public static AudioClip Play => sPlay.Value;

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    private static float Hz(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    // Chords as semitones from A4: C major, A minor, F major, G major (I–vi–IV–V), low voicings.
    private static readonly int[][] kChords =
    [
        [-21, -17, -14], // C3 E3 G3
        [-24, -21, -17], // A2 C3 E3
        [-28, -24, -21], // F2 A2 C3
        [-26, -22, -19], // G2 B2 D3
    ];
    private static readonly int[] kRoots = [-33, -36, -40, -38]; // C2 A1 F1 G1

    // A pentatonic melody per chord (semitones from A4; 99 is a rest), eight eighth-notes a bar.
    private static readonly int[][] kMelody =
    [
        [3, 99, 7, 10, 99, 7, 3, 99],
        [0, 99, 3, 7, 99, 3, 0, 99],
        [-4, 99, 0, 3, 99, 5, 3, 99],
        [-2, 99, 2, 5, 7, 99, 5, 2],
    ];

    private static AudioClip BuildTitle()
    {
        const float beat = 60f / 70f;
        const int bars = 4;
        float bar = beat * 4;
        var c = new Clip(bar * bars, 21);
        for (int b = 0; b < bars; b++)
        {
            float t0 = b * bar;
            foreach (var n in kChords[b])
                c.Note(t0, bar, Hz(n), Hz(n), Wave.Triangle, 0.16f, attack: 0.6f, vibratoHz: 4.5f, vibratoDepth: 0.004f, lowpass: 900);
            c.Note(t0, bar * 0.95f, Hz(kRoots[b]), Hz(kRoots[b]), Wave.Sine, 0.3f, attack: 0.08f);
            // A slow bell on the first and third beats.
            c.Note(t0, beat * 1.8f, Hz(kMelody[b][0] + 12), Hz(kMelody[b][0] + 12), Wave.Sine, 0.08f, attack: 0.01f);
            c.Note(t0 + beat * 2, beat * 1.8f, Hz(kMelody[b][2] + 12), Hz(kMelody[b][2] + 12), Wave.Sine, 0.07f, attack: 0.01f);
        }
        return c.Build(kTitleName, 0.5f);
    }

    private static AudioClip BuildPlay()
    {
        const float beat = 60f / 92f;
        const int bars = 8;
        float bar = beat * 4, eighth = beat / 2;
        var c = new Clip(bar * bars, 37);
        for (int b = 0; b < bars; b++)
        {
            int ch = b % 4;
            float t0 = b * bar;
            foreach (var n in kChords[ch])
                c.Note(t0, bar, Hz(n), Hz(n), Wave.Triangle, 0.1f, attack: 0.25f, lowpass: 1200);
            // Bass on beats one and three, a fifth above on the second half of the bar's end.
            c.Note(t0, beat * 1.9f, Hz(kRoots[ch]), Hz(kRoots[ch]), Wave.Sine, 0.32f, attack: 0.01f);
            c.Note(t0 + beat * 2, beat * 1.9f, Hz(kRoots[ch] + 7), Hz(kRoots[ch] + 7), Wave.Sine, 0.26f, attack: 0.01f);
            // The melody plays in the second half of the loop only, so the loop breathes.
            if (b < 4) continue;
            for (int i = 0; i < 8; i++)
            {
                int n = kMelody[ch][i];
                if (n == 99) continue;
                float start = t0 + i * eighth;
                // Nothing rings past the loop's end, or the repeat would drift.
                float dur = MathF.Min(eighth * 1.7f, bar * bars - start);
                c.Note(start, dur, Hz(n + 12), Hz(n + 12), Wave.Sine, 0.07f, attack: 0.006f);
            }
        }
        // A soft brushed tick on every beat keeps time without drawing attention.
        for (int i = 0; i < bars * 4; i++) c.Noise(i * beat, 0.05f, 6000, 3000, 0.03f, 0.002f);
        return c.Build(kPlayName, 0.5f);
    }
}
