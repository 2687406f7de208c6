/*
 * Checks the font files the game ships against the texts it has to draw, and the parser against
 * bytes that are no whole font. The glyph test walks the tables from TextTables and the characters
 * GameFont lists for code, while the parser tests hand byte arrays straight to TrueTypeFile.Parse.
 */
using Quillory.Engine.Localization;

namespace Quillory.Tests.Localization;

/// <summary>The shipped font files are there, readable, and can draw every character the tables use.</summary>
public class FontGlyphTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_shipped_face_has_a_glyph_for_every_character_of_every_table(bool bold)
    {
        GameFont.Reset();
        var face = GameFont.File(bold);
        Assert.NotNull(face);
        // Keyed by code point and filled with TryAdd, so a character missing from several texts is
        // reported once, with the first place it was met.
        var missing = new SortedDictionary<int, string>();
        foreach (var (lang, table) in TextTables.Load())
            foreach (var (term, (text, _)) in table)
                foreach (var cp in GameFont.MissingGlyphs(face!, Engine.Ui.RichText.Strip(text)))
                    missing.TryAdd(cp, $"{lang} \"{term}\"");
        // These characters need not occur in any table, so the loop above could miss them.
        foreach (var cp in GameFont.BaseCodepoints())
            if (!face!.HasGlyph(cp)) missing.TryAdd(cp, "drawn by code");
        Assert.True(missing.Count == 0, "no glyph (run tools/fonts/subset.sh):\n  " +
            string.Join("\n  ", missing.Select(kv => $"U+{kv.Key:X4} '{char.ConvertFromUtf32(kv.Key)}' in {kv.Value}")));
    }

    [Fact]
    public void The_faces_ship_with_their_licence_and_no_system_font_is_needed()
    {
        Assert.True(File.Exists(Path.Combine(GameFont.Folder, "OFL.txt")));
        Assert.Contains("SIL Open Font License", File.ReadAllText(Path.Combine(GameFont.Folder, "OFL.txt")));
        GameFont.Reset();
        var regular = GameFont.File(false)!;
        var bold = GameFont.File(true)!;
        // The bold face is a face of its own, wider than the regular one, not the regular drawn twice.
        Assert.True(GameFont.MeasureWidth(bold, "Restart", 40) > GameFont.MeasureWidth(regular, "Restart", 40));
        // A face found anywhere outside the test's own output folder fails here.
        Assert.StartsWith(AppContext.BaseDirectory, GameFont.PathOf(false), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9 })]
    [InlineData(new byte[] { (byte)'w', (byte)'O', (byte)'F', (byte)'F', 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void A_damaged_font_file_is_reported_not_thrown(byte[] data)
    {
        // Parse must signal failure by null together with a message; an exception would fail the
        // test as well.
        Assert.Null(TrueTypeFile.Parse(data, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void A_truncated_copy_of_the_shipped_face_is_reported_not_thrown()
    {
        var bytes = File.ReadAllBytes(GameFont.PathOf(false));
        // The whole file has to parse first, or the nulls below would prove nothing about the cut.
        Assert.NotNull(TrueTypeFile.Parse(bytes, out _));
        foreach (int keep in new[] { 12, 200, bytes.Length / 3 })
            Assert.Null(TrueTypeFile.Parse(bytes[..keep], out _));
    }
}
