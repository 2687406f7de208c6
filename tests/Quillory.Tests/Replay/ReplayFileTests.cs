/*
 * Checks the replay format by encoding one sample game and decoding it whole, cut short, altered
 * or filled with random bytes. A bad header must give no file and a reason, while trouble among
 * the entries must still give a file holding the good entries before it. EndsMidEntry reports a
 * cut and Damage an altered entry. ReEncodedLength finds where entries end by encoding a shorter
 * copy, so the tests need not know the size of an entry.
 */
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Replay;

/// <summary>The replay file: what it writes reads back, and no bytes whatever make the reader throw.</summary>
public class ReplayFileTests
{
    /// <summary>
    /// Builds a new, equal file on each call, so a test may change its bytes freely. The start time
    /// does not fit in 32 bits and two hashes use the top bit, which would expose a narrowed or
    /// signed field. The order matters: the damage test alters the third entry.
    /// </summary>
    private static ReplayFile Sample() => new()
    {
        GameSeedValue = 4242, IsDaily = true, DailyDate = 20261225, StartedUnixMs = 1_800_000_000_123, ProgramVersion = "1.2.3",
        Entries =
        [
            ReplayEntry.Saved(0, 0xDEADBEEF_01234567UL),
            ReplayEntry.Swipe(Direction.kLeft),
            ReplayEntry.Saved(1, 42),
            new ReplayEntry(ReplayEntryKind.kSkill) { Skill = (int)SkillType.kCreateWall, X1 = 3, Y1 = 4, Dir = Direction.kUp },
            new ReplayEntry(ReplayEntryKind.kSkill) { Skill = (int)SkillType.kUndo },
            new ReplayEntry(ReplayEntryKind.kSkill2) { Skill = (int)SkillType.kTeleport, X1 = 0, Y1 = 1, X2 = 4, Y2 = 2 },
            new ReplayEntry(ReplayEntryKind.kLevelUp) { IsSkill = false, Skill = (int)PassiveType.kShield },
            new ReplayEntry(ReplayEntryKind.kRestartAnswer) { Yes = false },
            new ReplayEntry(ReplayEntryKind.kGameOver) { Turns = 9, Hash = ulong.MaxValue },
            new ReplayEntry(ReplayEntryKind.kResultsUndo),
            new ReplayEntry(ReplayEntryKind.kRestartAnswer) { Yes = true },
        ],
    };

    [Fact]
    public void Every_kind_of_entry_and_the_header_read_back()
    {
        var src = Sample();
        var back = ReplayFile.TryDecode(src.Encode(), out var error);
        Assert.True(back != null, error);
        Assert.Equal((4242, true, 20261225, 1_800_000_000_123L, "1.2.3"), (back.GameSeedValue, back.IsDaily, back.DailyDate, back.StartedUnixMs, back.ProgramVersion));
        Assert.Equal(src.Entries, back.Entries);
        Assert.False(back.EndsMidEntry);
        Assert.Null(back.Damage);
    }

    /// <summary>
    /// Each row holds a label, the bytes and a part of the expected reason. The header is cloned
    /// before each change so that the rows do not affect one another.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles()
    {
        var good = Sample().Encode();
        var header = Sample().EncodeHeader();
        var newer = (byte[])header.Clone();
        // Byte 4 holds the format version. Nothing else in the header is adjusted to match, so the
        // reader has to report the newer version before it reports damage.
        newer[4] = ReplayFile.kVersion + 1;
        var flipped = (byte[])header.Clone();
        flipped[10] ^= 0x40;
        return new()
        {
            { "empty", [], "truncated" },
            { "cut inside the mark", good[..3], "truncated" },
            { "cut inside the header", good[..(header.Length - 3)], "truncated" },
            { "a save file", SaveFiles.Encode(new GameSaveState()), "not a replay" },
            { "text", "hello, this is not a replay"u8.ToArray(), "not a replay" },
            { "a newer format", newer, "newer version" },
            { "a damaged header", flipped, "damaged" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Files_that_are_no_replay_are_refused_with_the_reason(string what, byte[] bytes, string reason)
    {
        Assert.True(ReplayFile.TryDecode(bytes, out var error) == null, what);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void A_file_cut_anywhere_after_its_header_keeps_every_whole_entry_before_the_cut()
    {
        var src = Sample();
        var bytes = src.Encode();
        int headerLen = src.EncodeHeader().Length;
        // The first cut leaves the header alone, which is a valid replay with no entries, and the
        // last leaves the whole file.
        for (int cut = headerLen; cut <= bytes.Length; cut++)
        {
            var r = ReplayFile.TryDecode(bytes.AsSpan(0, cut), out var error);
            Assert.True(r != null, $"cut at {cut}: {error}");
            Assert.Equal(src.Entries.Take(r.Entries.Count), r.Entries);
            // The cut is on a boundary when the entries read back, encoded again, fill exactly the
            // bytes that were kept. At any other cut a partial entry is left over and must be
            // reported.
            bool onBoundary = ReEncodedLength(src, r.Entries.Count) == cut;
            Assert.Equal(!onBoundary, r.EndsMidEntry);
        }
    }

    [Fact]
    public void An_altered_entry_drops_it_and_what_follows_and_says_so()
    {
        var src = Sample();
        var bytes = src.Encode();
        // The length of the header and two entries is also the offset at which the third entry
        // starts.
        int third = ReEncodedLength(src, 2);
        bytes[third + 2] ^= 0x01; // the payload of the third entry
        var r = ReplayFile.TryDecode(bytes, out _);
        Assert.NotNull(r);
        // The entries after the third are dropped too, although their own bytes are unchanged. The
        // message counts from one, so index 2 is entry 3.
        Assert.Equal(src.Entries.Take(2), r.Entries);
        Assert.Contains("entry 3 is damaged", r.Damage);
    }

    [Fact]
    public void Random_bytes_behind_a_valid_header_never_throw()
    {
        var header = Sample().EncodeHeader();
        var rnd = new RandomGen(11);
        for (int i = 0; i < 3000; i++)
        {
            var b = new byte[header.Length + rnd.Range(0, 300)];
            header.CopyTo(b, 0);
            // Even rounds keep the whole header and randomise only the entries. Odd rounds keep
            // just the first four bytes, so the header checks meet random data as well.
            for (int k = i % 2 == 0 ? header.Length : 4; k < b.Length; k++) b[k] = (byte)rnd.Range(0, 256);
            var r = ReplayFile.TryDecode(b, out var error);
            // An exception would fail the test by itself; this line adds that a refusal must come
            // with a reason.
            Assert.True(r != null || error.Length > 0);
        }
    }

    /// <summary>
    /// Copies the header fields along with the first entries. A header of another length would
    /// shift the result and break the boundary checks, so a new header field has to be copied here
    /// too.
    /// </summary>
    private static int ReEncodedLength(ReplayFile src, int entries) =>
        new ReplayFile
        {
            GameSeedValue = src.GameSeedValue, IsDaily = src.IsDaily, DailyDate = src.DailyDate,
            StartedUnixMs = src.StartedUnixMs, ProgramVersion = src.ProgramVersion, Entries = src.Entries.Take(entries).ToList(),
        }.Encode().Length;
}
