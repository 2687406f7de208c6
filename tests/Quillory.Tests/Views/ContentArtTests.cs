/*
 * Checks generated sounds and pixel art for properties a player would notice, mainly that things
 * meant to differ really do. Sounds are compared by a coarse signature of their samples and
 * sprites by Hash, with a HashSet rejecting a repeat.
 */
using Quillory.Engine.Drawing;

namespace Quillory.Tests.Views;

public class ContentArtTests
{
    [Fact]
    public void Every_sound_effect_is_short_bounded_and_fades_to_silence()
    {
        var clips = SoundSynth.BuildAll();
        Assert.Null(clips[(int)SFXType.kNone]);
        var seen = new HashSet<string>();
        // The kNone slot is null, so the loop starts at 1.
        for (int i = 1; i < (int)SFXType.kNum; i++)
        {
            var c = clips[i];
            Assert.NotNull(c);
            var name = ((SFXType)i).ToString();
            Assert.InRange(c!.Length, 0.02f, 1.0f);
            float peak = c.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.5f, 0.81f);
            // A clip that starts or stops far from zero jumps the speaker and is heard as a click.
            Assert.True(MathF.Abs(c.Samples[0]) < 0.05f && MathF.Abs(c.Samples[^1]) < 0.02f, $"{name} clicks at an end");
            // Distinct: no two effects share their opening samples.
            var sig = string.Join(",", c.Samples.Where((_, k) => k % 97 == 0).Take(60).Select(v => MathF.Round(v, 2)));
            Assert.True(seen.Add(sig), $"{name} sounds like another effect");
        }
    }

    [Fact]
    public void Every_kind_has_a_distinct_face_for_every_expression()
    {
        var rest = new HashSet<string>();
        foreach (var kind in Enum.GetValues<FaceKind>())
        {
            var faces = FaceArt.FacesFor(kind);
            Assert.Equal((int)FaceType.kNum, faces.Length);
            // This set is renewed for each kind, so two kinds may share an expression; the outer
            // set compares kinds by their first face.
            var own = new HashSet<string>();
            foreach (var f in faces) Assert.True(own.Add(Hash(f)), $"{kind}: two expressions look the same");
            Assert.True(rest.Add(Hash(faces[0])), $"{kind} looks like another kind at rest");
        }
    }

    [Fact]
    public void Shield_sprites_differ_by_side_and_right_reuses_the_left_art_for_mirroring()
    {
        var plates = PieceArt.ShieldForeground;
        Assert.Same(plates[(int)Direction.kLeft], plates[(int)Direction.kRight]);
        // Left and right share one sprite, which leaves three different images in the table.
        Assert.Equal(3, plates.Distinct().Select(Hash).Distinct().Count());
        Assert.NotEqual(Hash(PieceArt.Foreground), Hash(PieceArt.BullForeground));
        Assert.Equal(7, PieceArt.AttackIndicators.Select(Hash).Distinct().Count());
    }

    /// <summary>
    /// Hashes the pixel data alone, so sprites that differ in other properties but not in pixels
    /// count as equal.
    /// </summary>
    private static string Hash(Sprite s) => Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(s.Pixmap.Pixels));
}
