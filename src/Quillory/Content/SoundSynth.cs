/*
 * Builds each sound effect as an array of samples computed from formulas, without loading any
 * audio. BuildAll walks the sound types, Make maps each to a recipe, and the recipe chains Note
 * and Noise calls on a fresh Clip before Build scales the sum and hands it over. The calls add
 * into one buffer, which grows when a part runs past its end, so their order does not change the
 * mix beyond rounding. Noise comes from a seeded generator, so a recipe gives the same samples
 * each time it is built.
 */
using Quillory.Engine.Audio;

namespace Quillory;

/// <summary>
/// The game's sound effects, synthesised at start-up: short notes and sweeps of soft waveforms,
/// filtered noise for whooshes and thuds, always with a quick attack and a smooth decay so nothing
/// clicks. Each effect has its own pitch range and timbre, so they stay distinct when they overlap:
/// pickups chime high (sines), enemies grunt low (squares), the board thuds (noise), menus tick.
/// </summary>
public static class SoundSynth
{
    /// <summary>
    /// Samples per second. Times in seconds are multiplied by this to get buffer positions, and
    /// frequencies are divided by it to get a step per sample, so the recipes themselves hold no
    /// sample counts.
    /// </summary>
    public const int kRate = 44100;

    public enum Wave { Sine, Triangle, Square, Saw, Noise }

    /// <summary>A clip under construction: notes and noise are mixed into one buffer.</summary>
    public sealed class Clip
    {
        /// <summary>
        /// Starts as silence, since new arrays are zeroed. Ensure may replace the array, so no
        /// reference to it should be held across that call.
        /// </summary>
        private float[] _buf;
        /// <summary>
        /// Each Note or Noise call restarts its generator from this seed, so two Noise calls in one
        /// clip draw the same random sequence and differ only in timing, filter and gain.
        /// </summary>
        private readonly uint _seed;

        public Clip(float seconds, uint seed = 1)
        {
            // The length is a minimum, not a limit: a part that ends later extends the clip, and a
            // longer value leaves silence at the end.
            _buf = new float[(int)(seconds * kRate)];
            _seed = seed;
        }

        /// <summary>
        /// A note from <paramref name="start"/> lasting <paramref name="dur"/> seconds gliding from
        /// f0 to f1 Hz (exponentially), with an attack, an exponential-ish decay, optional vibrato.
        /// </summary>
        public Clip Note(float start, float dur, float f0, float f1, Wave wave = Wave.Sine, float gain = 0.5f,
            float attack = 0.005f, float vibratoHz = 0, float vibratoDepth = 0, float lowpass = 0)
        {
            // A negative start would index before the buffer, and a duration shorter than one
            // sample adds nothing because the loop does not run.
            int s0 = (int)(start * kRate), n = (int)(dur * kRate);
            Ensure(s0 + n);
            // Counts cycles since the note began. Adding up the frequency step by step keeps the
            // wave continuous while the pitch moves, and double precision keeps small errors from
            // building up over thousands of samples.
            double phase = 0;
            uint rng = _seed * 747796405u + 2891336453u;
            float lp = 0;
            // The coefficient of a one-pole low-pass: 1800 Hz gives about 0.23, so each output
            // moves 23% of the way to the input. Without a cut-off it is 1 and the wave passes
            // unchanged.
            float a = lowpass > 0 ? 1f - MathF.Exp(-2f * MathF.PI * lowpass / kRate) : 1f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)n;
                // Equal times cover equal pitch ratios, so a glide from 200 to 400 Hz passes 283
                // Hz halfway, not 300. Both frequencies must be above zero, since f0 is a divisor
                // and a zero ratio would silence the pitch.
                float f = f0 * MathF.Pow(f1 / f0, t);
                // The depth is a fraction of the current pitch, so 0.08 swings it by 8% each way,
                // and the swing starts from zero with the note.
                if (vibratoHz > 0) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * i / kRate);
                phase += f / kRate;
                float ph = (float)(phase - Math.Floor(phase));
                // Square and saw are held to 0.6 and 0.7, so at equal gain they peak lower than
                // sine and triangle. The last arm takes Wave.Noise, which ignores the phase and
                // hence the pitch.
                float v = wave switch
                {
                    Wave.Sine => MathF.Sin(2f * MathF.PI * ph),
                    Wave.Triangle => 1f - 4f * MathF.Abs(ph - 0.5f),
                    Wave.Square => ph < 0.5f ? 0.6f : -0.6f,
                    Wave.Saw => (2f * ph - 1f) * 0.7f,
                    _ => NextNoise(ref rng),
                };
                lp += a * (v - lp);
                float env = Envelope(i, n, attack);
                // Adds rather than assigns, so that overlapping parts mix. The sum may pass 1
                // here, because Build rescales it later.
                _buf[s0 + i] += lp * env * gain;
            }
            return this;
        }

        /// <summary>Noise through a low-pass filter whose cut-off glides from c0 to c1 Hz.</summary>
        public Clip Noise(float start, float dur, float c0, float c1, float gain = 0.4f, float attack = 0.004f)
        {
            int s0 = (int)(start * kRate), n = (int)(dur * kRate);
            Ensure(s0 + n);
            // The added constant keeps a seed of 0 from giving a zero state, which the generator
            // could never leave.
            uint rng = _seed * 2654435761u + 12345u;
            float lp = 0, lp2 = 0;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)n;
                // Glides by ratio like a note's pitch, so both cut-offs must be above zero. The
                // filter coefficient depends on it and is therefore recomputed for each sample.
                float c = c0 * MathF.Pow(c1 / c0, t);
                float a = 1f - MathF.Exp(-2f * MathF.PI * c / kRate);
                lp += a * (NextNoise(ref rng) - lp);
                // A second pass with the same coefficient doubles the slope of the filter,
                // removing more of the hiss above the cut-off than one pass would.
                lp2 += a * (lp - lp2);
                _buf[s0 + i] += lp2 * Envelope(i, n, attack) * gain * 1.6f;
            }
            return this;
        }

        /// <summary>The finished clip, normalised to a peak of <paramref name="peak"/>.</summary>
        public AudioClip Build(string name, float peak = 0.8f)
        {
            // The small floor keeps a silent clip from dividing by zero; its samples simply stay
            // zero.
            float max = 1e-6f;
            foreach (var v in _buf) max = MathF.Max(max, MathF.Abs(v));
            // The gains in a recipe therefore set the balance inside one clip, not its level
            // against others: a lone note at gain 0.2 and one at 0.4 both end at the same peak. To
            // make a whole effect quieter, pass a lower peak.
            float k = peak / max;
            var outp = new float[_buf.Length];
            // Scales into a new array and leaves the working buffer as it was, so more parts can
            // be added and Build called again.
            for (int i = 0; i < outp.Length; i++) outp[i] = _buf[i] * k;
            return new AudioClip(name, outp, kRate);
        }

        /// <summary>
        /// Must run before samples are written. It only ever grows the buffer, keeping what is
        /// mixed so far and adding silence behind it.
        /// </summary>
        private void Ensure(int len)
        {
            if (len > _buf.Length) Array.Resize(ref _buf, len);
        }

        private static float Envelope(int i, int n, float attack)
        {
            // At least one sample, so an attack of zero does not divide by zero. The first sample
            // is silent in any case; 0.005 seconds gives a ramp of 220 samples.
            int na = Math.Max(1, (int)(attack * kRate));
            float up = i < na ? i / (float)na : 1f;
            float t = i / (float)n;
            // Smooth decay to exactly zero at the end: no click.
            float down = MathF.Pow(1f - t, 2.2f);
            // The decay runs from the first sample, alongside the attack, so a long attack lowers
            // the peak. Halfway through the note the decay alone is at about 0.22.
            return up * down;
        }

        /// <summary>
        /// A xorshift step whose state the caller keeps, passed by reference so that each sample
        /// continues the sequence.
        /// </summary>
        private static float NextNoise(ref uint s)
        {
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            // Maps the low 16 bits onto -1 to 1: 0 gives -1 and 65535 gives exactly 1.
            return (s & 0xFFFF) / 32767.5f - 1f;
        }
    }

    /// <summary>
    /// The seed affects noise alone, so recipes made purely of pitched notes can leave it at 1.
    /// </summary>
    private static Clip C(float len, uint seed = 1) => new(len, seed);

    /// <summary>Every sound effect, indexed by <see cref="SFXType"/> (kNone and kNum have none).</summary>
    public static AudioClip?[] BuildAll()
    {
        // Indexed by the enum's numeric value, so kNum has to stay above every type that gets a
        // clip.
        var clips = new AudioClip?[(int)SFXType.kNum];
        foreach (SFXType t in Enum.GetValues<SFXType>())
        {
            // The skipped types leave null entries if they fall inside the array, which is why the
            // element type is nullable.
            if (t is SFXType.kNone or SFXType.kNum) continue;
            // Drops the leading k for the clip's name, so kMove becomes "Move"; a type named
            // without that prefix would lose its first real letter.
            clips[(int)t] = Make(t).Build(t.ToString().Substring(1));
        }
        return clips;
    }

    // Musical pitches used below (equal temperament).
    private const float C5 = 523.25f, E5 = 659.25f, G5 = 783.99f, A5 = 880f, B5 = 987.77f, C6 = 1046.5f, E6 = 1318.5f, G6 = 1568f;

    /// <summary>
    /// Each call returns a new, unscaled clip. Times are seconds from its start, so staggered
    /// starts make a melody, as in kLevelUp, and equal ones make a chord, as at the end of kWin.
    /// Pairs tuned slightly apart beat against each other: 300 and 303 Hz in kRandomizeEnvironment
    /// pulse about three times a second at first. A type without a recipe gets a 0.02-second blip
    /// at 440 Hz.
    /// </summary>
    public static Clip Make(SFXType t) => t switch
    {
        SFXType.kSwipeBegin => C(0.09f).Noise(0, 0.09f, 800, 3000, 0.25f, 0.02f).Note(0, 0.07f, 500, 700, Wave.Sine, 0.12f),
        SFXType.kSwipeComplete => C(0.1f).Note(0, 0.1f, 190, 95, Wave.Sine, 0.6f).Noise(0, 0.03f, 2500, 900, 0.25f),
        SFXType.kAttack => C(0.14f, 3).Note(0, 0.13f, 230, 110, Wave.Square, 0.35f, lowpass: 1800).Noise(0, 0.06f, 4000, 800, 0.5f),
        SFXType.kSquash => C(0.12f, 4).Note(0, 0.12f, 320, 130, Wave.Saw, 0.4f, vibratoHz: 40, vibratoDepth: 0.08f, lowpass: 1400).Noise(0, 0.05f, 1200, 400, 0.3f),
        SFXType.kInvalidMove => C(0.09f).Note(0, 0.09f, 150, 130, Wave.Sine, 0.6f).Note(0, 0.05f, 290, 260, Wave.Triangle, 0.2f),
        SFXType.kMergePickup => C(0.3f).Note(0, 0.22f, A5, A5, Wave.Sine, 0.4f).Note(0.05f, 0.25f, E6, E6, Wave.Sine, 0.35f).Note(0, 0.1f, A5 * 2, A5 * 2, Wave.Sine, 0.08f),
        SFXType.kDie => C(0.32f, 7).Noise(0, 0.25f, 3000, 300, 0.4f).Note(0, 0.3f, 420, 80, Wave.Triangle, 0.4f),
        SFXType.kMove => C(0.05f).Note(0, 0.045f, 520, 480, Wave.Triangle, 0.4f),
        SFXType.kEnemyBeginMove => C(0.11f).Note(0, 0.11f, 110, 150, Wave.Square, 0.25f, lowpass: 900),
        SFXType.kMergeEnemy => C(0.15f).Note(0, 0.14f, 200, 400, Wave.Sine, 0.5f).Note(0, 0.12f, 100, 200, Wave.Square, 0.15f, lowpass: 700),
        SFXType.kPlayerCollectPickup => C(0.22f).Note(0, 0.09f, B5, B5, Wave.Sine, 0.4f).Note(0.07f, 0.15f, E6, E6, Wave.Sine, 0.4f),
        SFXType.kEnemyCollectPickup => C(0.2f).Note(0, 0.08f, B5 / 2, B5 / 2, Wave.Triangle, 0.4f).Note(0.06f, 0.13f, E5, E5, Wave.Triangle, 0.35f, lowpass: 2000),
        SFXType.kPitFall => C(0.36f).Note(0, 0.35f, 900, 200, Wave.Sine, 0.45f),
        SFXType.kRandomizeEnvironment => C(0.5f, 9).Note(0, 0.45f, 300, 900, Wave.Sine, 0.2f).Note(0.02f, 0.45f, 303, 910, Wave.Sine, 0.2f).Note(0.05f, 0.4f, 450, 1350, Wave.Triangle, 0.1f).Noise(0, 0.4f, 500, 4000, 0.12f, 0.1f),
        SFXType.kSpawnEnemy => C(0.22f).Note(0, 0.21f, 150, 300, Wave.Square, 0.25f, vibratoHz: 18, vibratoDepth: 0.05f, lowpass: 1500),
        SFXType.kSpawnPickup => C(0.14f).Note(0, 0.12f, G6, G6, Wave.Sine, 0.3f).Note(0.03f, 0.1f, C6 * 2, C6 * 2, Wave.Sine, 0.15f),
        SFXType.kPitFallLiving => C(0.46f).Note(0, 0.45f, 700, 120, Wave.Triangle, 0.45f, vibratoHz: 9, vibratoDepth: 0.05f),
        SFXType.kBlockingSpawn => C(0.16f, 11).Note(0, 0.15f, 90, 80, Wave.Square, 0.35f, lowpass: 600).Noise(0, 0.05f, 1500, 500, 0.3f),
        SFXType.kSpawnIndicator => C(0.16f).Note(0, 0.06f, E5, E5, Wave.Sine, 0.35f).Note(0.08f, 0.07f, E5, E5, Wave.Sine, 0.25f),
        SFXType.kGameOver => C(0.85f).Note(0, 0.2f, 440, 440, Wave.Triangle, 0.4f).Note(0.18f, 0.2f, 370, 370, Wave.Triangle, 0.4f).Note(0.36f, 0.2f, 311, 311, Wave.Triangle, 0.4f).Note(0.54f, 0.3f, 220, 210, Wave.Triangle, 0.45f),
        SFXType.kStickySlam => C(0.22f, 13).Noise(0, 0.2f, 900, 150, 0.55f).Note(0, 0.2f, 95, 60, Wave.Sine, 0.5f),
        SFXType.kLevelUp => C(0.6f).Note(0, 0.12f, C5, C5, Wave.Triangle, 0.35f).Note(0.09f, 0.12f, E5, E5, Wave.Triangle, 0.35f).Note(0.18f, 0.12f, G5, G5, Wave.Triangle, 0.35f).Note(0.27f, 0.32f, C6, C6, Wave.Sine, 0.4f, vibratoHz: 6, vibratoDepth: 0.01f),
        SFXType.kSelectSkill => C(0.25f).Note(0, 0.2f, G5, G5, Wave.Sine, 0.35f).Note(0.04f, 0.2f, G5 * 1.5f, G5 * 1.5f, Wave.Sine, 0.3f),
        SFXType.kBlockingSpawnPickup => C(0.1f, 17).Note(0, 0.08f, 1200, 1100, Wave.Triangle, 0.3f).Noise(0, 0.03f, 3000, 1000, 0.2f),
        SFXType.kSpawnCountdown => C(0.06f).Note(0, 0.05f, A5, A5, Wave.Square, 0.15f, lowpass: 2500),
        SFXType.kAddSoul => C(0.18f, 19).Note(0, 0.17f, C6, G6, Wave.Sine, 0.3f).Noise(0, 0.15f, 3000, 6000, 0.08f, 0.03f),
        SFXType.kFillXP => C(0.03f).Note(0, 0.025f, 1800, 1800, Wave.Sine, 0.2f),
        SFXType.kBeginFillXP => C(0.13f).Note(0, 0.12f, E6, E6, Wave.Sine, 0.3f),
        SFXType.kTransmute => C(0.32f).Note(0, 0.3f, 400, 600, Wave.Sine, 0.35f, vibratoHz: 14, vibratoDepth: 0.12f).Note(0, 0.3f, 800, 1200, Wave.Sine, 0.1f, vibratoHz: 11, vibratoDepth: 0.1f),
        SFXType.kWait => C(0.22f).Note(0, 0.04f, 700, 700, Wave.Triangle, 0.35f).Note(0.14f, 0.05f, 520, 520, Wave.Triangle, 0.35f),
        SFXType.kCreateWall => C(0.25f, 23).Noise(0, 0.22f, 300, 900, 0.35f, 0.03f).Note(0, 0.22f, 110, 190, Wave.Triangle, 0.3f),
        SFXType.kDestroyWall => C(0.3f, 29).Noise(0, 0.08f, 1500, 600, 0.4f).Noise(0.07f, 0.1f, 1200, 400, 0.3f).Noise(0.15f, 0.14f, 900, 200, 0.25f).Note(0, 0.28f, 200, 80, Wave.Triangle, 0.2f),
        SFXType.kHeal => C(0.34f).Note(0, 0.32f, C5, G5, Wave.Sine, 0.3f).Note(0.01f, 0.32f, C5 * 1.005f, G5 * 1.005f, Wave.Sine, 0.25f).Note(0.08f, 0.25f, E6, E6, Wave.Sine, 0.1f),
        SFXType.kTurn => C(0.12f, 31).Noise(0, 0.11f, 600, 2500, 0.35f, 0.02f),
        SFXType.kCreatePit => C(0.33f, 37).Note(0, 0.32f, 200, 50, Wave.Sine, 0.5f).Noise(0, 0.18f, 700, 150, 0.3f),
        SFXType.kTeleportUp => C(0.27f).Note(0, 0.26f, 300, 1200, Wave.Sine, 0.35f).Note(0, 0.26f, 450, 1800, Wave.Sine, 0.1f),
        SFXType.kTeleportDown => C(0.27f).Note(0, 0.26f, 1200, 300, Wave.Sine, 0.35f).Note(0, 0.26f, 1800, 450, Wave.Sine, 0.1f),
        SFXType.kDelaySpawn => C(0.22f).Note(0, 0.2f, 600, 400, Wave.Triangle, 0.35f, vibratoHz: 5, vibratoDepth: 0.03f),
        SFXType.kCancelSpawn => C(0.2f, 41).Noise(0, 0.03f, 4000, 2000, 0.35f).Note(0.01f, 0.18f, 800, 300, Wave.Sine, 0.35f),
        SFXType.kUndo => C(0.28f, 43).Note(0, 0.26f, 1000, 300, Wave.Saw, 0.2f, lowpass: 2500).Noise(0, 0.25f, 4000, 800, 0.1f),
        SFXType.kShowAttackOrder => C(0.16f).Note(0, 0.04f, E5, E5, Wave.Triangle, 0.3f).Note(0.05f, 0.04f, A5, A5, Wave.Triangle, 0.3f).Note(0.1f, 0.05f, C6, C6, Wave.Triangle, 0.3f),
        SFXType.kStun => C(0.22f).Note(0, 0.2f, 1200, 900, Wave.Square, 0.18f, vibratoHz: 30, vibratoDepth: 0.15f, lowpass: 3500),
        SFXType.kSplitPiece => C(0.2f).Note(0, 0.08f, 400, 450, Wave.Sine, 0.4f).Note(0.08f, 0.1f, 600, 680, Wave.Sine, 0.4f),
        SFXType.kSplitBegin => C(0.16f).Note(0, 0.15f, 300, 500, Wave.Triangle, 0.35f, vibratoHz: 20, vibratoDepth: 0.04f),
        SFXType.kFillPit => C(0.27f, 47).Noise(0, 0.25f, 400, 1200, 0.3f, 0.04f).Note(0, 0.25f, 80, 200, Wave.Sine, 0.35f),
        SFXType.kClickButton => C(0.03f, 53).Note(0, 0.02f, 1000, 900, Wave.Triangle, 0.35f).Noise(0, 0.01f, 5000, 3000, 0.15f),
        SFXType.kPauseEntry => C(0.11f, 59).Note(0, 0.1f, 500, 350, Wave.Sine, 0.3f).Noise(0, 0.1f, 1500, 600, 0.1f, 0.02f),
        SFXType.kGetStuck => C(0.17f).Note(0, 0.16f, 300, 150, Wave.Sine, 0.45f, vibratoHz: 25, vibratoDepth: 0.1f),
        SFXType.kPressSkill => C(0.06f).Note(0, 0.05f, 1400, 1300, Wave.Triangle, 0.3f),
        SFXType.kImpact => C(0.16f, 61).Note(0, 0.15f, 120, 60, Wave.Sine, 0.6f).Noise(0, 0.04f, 2000, 500, 0.3f),
        SFXType.kPressEnemy => C(0.06f).Note(0, 0.05f, 300, 260, Wave.Square, 0.2f, lowpass: 1200),
        SFXType.kEnterPortal => C(0.36f).Note(0, 0.35f, 300, 500, Wave.Sine, 0.35f, vibratoHz: 12, vibratoDepth: 0.2f).Note(0, 0.35f, 600, 1000, Wave.Sine, 0.12f, vibratoHz: 8, vibratoDepth: 0.2f),
        SFXType.kGameOverScream => C(0.62f).Note(0, 0.6f, 900, 300, Wave.Saw, 0.35f, vibratoHz: 7, vibratoDepth: 0.06f, lowpass: 2200),
        SFXType.kWin => C(0.9f).Note(0, 0.15f, C5, C5, Wave.Triangle, 0.3f).Note(0.12f, 0.15f, E5, E5, Wave.Triangle, 0.3f).Note(0.24f, 0.15f, G5, G5, Wave.Triangle, 0.3f)
            .Note(0.36f, 0.5f, C6, C6, Wave.Sine, 0.3f).Note(0.36f, 0.5f, E6, E6, Wave.Sine, 0.2f).Note(0.36f, 0.5f, G5, G5, Wave.Sine, 0.2f),
        SFXType.kAddSoulFull => C(0.11f).Note(0, 0.1f, G5, G5, Wave.Sine, 0.2f),
        SFXType.kSkillTrail => C(0.22f, 67).Noise(0, 0.2f, 1000, 5000, 0.2f, 0.03f).Note(0, 0.2f, 800, 1600, Wave.Sine, 0.25f),
        _ => C(0.02f).Note(0, 0.02f, 440, 440, Wave.Sine, 0.1f),
    };
}
