/*
 * Drives LocalGameService through sign-in, reports and simulated restarts, and checks what it
 * keeps in memory and in its JSON file. Restart drops the running state and signs in again, so
 * whatever is asserted after it must have come from the file. Several tests plant a file first, in
 * an older shape, damaged or with gaps, and expect the service to work on regardless. The last
 * test compares the service's own encoder with JsonSerializer for a range of states.
 */
using System.Text;
using System.Text.Json;
using Quillory.Engine.Device;
using Quillory.Engine.Social;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Platform;

/// <summary>The local game service: kept entries, their order and dates, the file across runs and bad files.</summary>
public class LocalGameServiceTests : EngineTest
{
    /// <summary>
    /// Ranked highest first, as no direction is set for it. kTurns is made lowest first in Restart.
    /// </summary>
    private const string kBoard = "test.score";
    private const string kTurns = "test.turns";

    private string FilePath => Path.Combine(Data.Path, LocalGameService.kFileName);

    /// <summary>Files the service set aside beside its own.</summary>
    private string[] KeptAside() =>
        Directory.GetFileSystemEntries(Data.Path, LocalGameService.kFileName + ".*").Where(p => p != FilePath).ToArray();

    /// <summary>
    /// Signing in needs one Host.Step before the callback runs, so the answer is still null just
    /// after the call. It must then be true, which makes this helper fit only for an available
    /// service.
    /// </summary>
    private void SignIn()
    {
        bool? answer = null;
        LocalGameService.SignIn(ok => answer = ok);
        Assert.Null(answer); // the answer comes on a later frame, as a platform's would
        Host.Step();
        Assert.True(answer);
    }

    /// <summary>A new program run: the file is read again.</summary>
    private void Restart(bool lowerTurns = true)
    {
        // The order matters: Reset first, then the board's direction, then the sign-in, so the
        // direction is in place before entries are reported or ranked.
        LocalGameService.Reset();
        LocalGameService.SetLowerIsBetter(kTurns, lowerTurns);
        SignIn();
    }

    [Fact]
    public void Boards_keep_their_ten_best_in_order_with_dates_across_runs()
    {
        DeviceInfo.DateOverride = new DateTime(2026, 3, 4, 10, 0, 0);
        Restart();
        // Twelve reports for ten places, so 5 and 10 fall off the end. The two 70s are the third
        // and fourth reports, which gives them Seq 3 and 4.
        long[] scores = [50, 10, 70, 70, 20, 90, 30, 40, 60, 80, 5, 100];
        foreach (var s in scores) LocalGameService.ReportScore(kBoard, s);
        foreach (var t in new long[] { 300, 120, 450, 120 }) LocalGameService.ReportScore(kTurns, t);

        Restart();
        var top = LocalGameService.GetTopEntries(kBoard);
        Assert.Equal([100L, 90, 80, 70, 70, 60, 50, 40, 30, 20], top.Select(e => e.Value));
        // Equal values: the earlier report ranks first; each entry knows its report number and day.
        Assert.Equal([3, 4], top.Where(e => e.Value == 70).Select(e => e.Seq));
        Assert.All(top, e => Assert.Equal(new DateTime(2026, 3, 4, 10, 0, 0), e.Date));
        // The report count includes the two scores that were dropped from the list.
        Assert.Equal(12, LocalGameService.GetReportCount(kBoard));
        Assert.Equal(100, LocalGameService.GetBest(kBoard));
        // Fewest turns first on a turns board, and its best is the smallest.
        Assert.Equal([120L, 120, 300, 450], LocalGameService.GetTopEntries(kTurns).Select(e => e.Value));
        Assert.Equal(120, LocalGameService.GetBest(kTurns));
    }

    [Fact]
    public void Nothing_is_kept_while_signed_out_and_earned_achievements_keep_their_day()
    {
        LocalGameService.Reset();
        Assert.False(LocalGameService.IsSignedIn);
        // Signed out, a report or an achievement is ignored altogether, and not even an empty file
        // is created.
        LocalGameService.ReportScore(kBoard, 10);
        LocalGameService.Earn("a");
        Assert.Empty(LocalGameService.GetTopEntries(kBoard));
        Assert.False(LocalGameService.IsEarned("a"));
        Assert.False(File.Exists(FilePath));

        DeviceInfo.DateOverride = new DateTime(2025, 12, 31);
        SignIn();
        LocalGameService.Earn("a");
        DeviceInfo.DateOverride = new DateTime(2026, 1, 2);
        LocalGameService.Earn("a"); // once: the first day stays
        Restart();
        var states = LocalGameService.LoadAchievements(["a", "b"]);
        // The states follow the order of the ids asked for, and an id never earned comes back as
        // false with no date.
        Assert.Equal([new AchievementState("a", true, new DateTime(2025, 12, 31)), new AchievementState("b", false, null)], states);
    }

    [Fact]
    public void A_service_that_does_not_answer_fails_the_sign_in()
    {
        // An unavailable service still answers through the callback, with false, after the next
        // step.
        LocalGameService.Available = false;
        bool? answer = null;
        LocalGameService.SignIn(ok => answer = ok);
        Host.Step();
        Assert.False(answer);
        Assert.False(LocalGameService.IsSignedIn);
    }

    [Fact]
    public void A_file_that_knew_only_each_boards_best_is_still_read()
    {
        // There is no Entries member here, only a best value and a report count. The best becomes
        // a single entry without a date, and counting goes on from 7 to 8 with the next report.
        File.WriteAllText(FilePath, """
            { "Best": { "test.score": 4096 }, "Reports": { "test.score": 7 }, "Achievements": [ "quillory.ach_2048" ] }
            """);
        Restart();
        var e = Assert.Single(LocalGameService.GetTopEntries(kBoard));
        Assert.Equal((4096L, (DateTime?)null), (e.Value, e.Date));
        Assert.True(LocalGameService.IsEarned("quillory.ach_2048"));
        LocalGameService.ReportScore(kBoard, 10);
        Assert.Equal(8, LocalGameService.GetReportCount(kBoard));
        Assert.Equal([4096L, 10], LocalGameService.GetTopEntries(kBoard).Select(x => x.Value));
        // Reading the older shape does not count as finding a bad file, so nothing is set aside.
        Assert.Empty(KeptAside());
    }

    /// <summary>
    /// Two cases are well-formed JSON and still refused: the bare null, which holds no state, and
    /// the oversized one, whose padding alone is kMaxFileBytes long, so the text around it takes
    /// the file over the limit.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "random bytes", [0xFF, 0x00, 0x13, 0x37, 0xC3, 0x28] },
        { "cut short", Encoding.UTF8.GetBytes("{ \"Best\": { \"test.score\": 40") },
        { "wrong types", Encoding.UTF8.GetBytes("{ \"Best\": [1, 2], \"Achievements\": 5 }") },
        { "a bad date", Encoding.UTF8.GetBytes("{ \"Entries\": { \"test.score\": [ { \"Value\": 1, \"Date\": \"yesterday\" } ] } }") },
        { "not an object", Encoding.UTF8.GetBytes("null") },
        { "empty", [] },
        { "too large", Encoding.UTF8.GetBytes("{ \"Best\": {}, \"Pad\": \"" + new string(' ', (int)LocalGameService.kMaxFileBytes) + "\" }") },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_kept_aside_logged_and_replaced_by_a_fresh_service(string what, byte[] bytes)
    {
        // The file must be in place before Restart, which also asserts that the sign-in succeeds
        // despite it. The bad content is moved, not deleted: one file remains beside the service's
        // own, byte for byte equal, and the log names it.
        File.WriteAllBytes(FilePath, bytes);
        Restart();
        Assert.Empty(LocalGameService.GetTopEntries(kBoard));
        var kept = Assert.Single(KeptAside());
        Assert.Contains(DevLog.Lines, l => l.StartsWith("Trouble loading the game service file") && l.Contains(Path.GetFileName(kept)));
        Assert.Equal(bytes, File.ReadAllBytes(kept));

        // A report and another restart show that the path is free again and that the new file can
        // be read.
        LocalGameService.ReportScore(kBoard, 3);
        Restart();
        Assert.True(Assert.Single(LocalGameService.GetTopEntries(kBoard)).Value == 3, what);
    }

    [Fact]
    public void A_folder_in_the_files_place_is_moved_aside_and_the_service_keeps_working()
    {
        // A directory at this path blocks both reading and writing. It has to be moved away whole
        // before the report below can create the file.
        Directory.CreateDirectory(FilePath);
        Restart();
        LocalGameService.ReportScore(kBoard, 9);
        Assert.True(File.Exists(FilePath));
        Assert.True(Directory.Exists(Assert.Single(KeptAside())));
        Restart();
        Assert.Equal(9, LocalGameService.GetBest(kBoard));
    }

    [Fact]
    public void Missing_and_null_members_are_filled_in_and_overlong_lists_cut_to_ten()
    {
        // Values 1 to 15 in rising order, so the service must both sort and cut them: 15 down to 6
        // remain. The trailing null entry is skipped.
        var entries = string.Join(",", Enumerable.Range(1, 15).Select(i => $"{{ \"Value\": {i}, \"Seq\": {i} }}"));
        File.WriteAllText(FilePath, "{ \"Best\": null, \"Achievements\": [ null, \"x\", \"x\" ], \"Entries\": { \"test.score\": [ " + entries + ", null ], \"other\": null } }");
        Restart();
        Assert.Equal(Enumerable.Range(6, 10).Reverse().Select(i => (long)i), LocalGameService.GetTopEntries(kBoard).Select(e => e.Value));
        Assert.Empty(LocalGameService.GetTopEntries("other"));
        Assert.True(LocalGameService.IsEarned("x"));
        // The list for this board was null in the file, so the report works only if it was
        // replaced by a real one.
        LocalGameService.ReportScore("other", 1);
        LocalGameService.Earn("y");
        using var doc = JsonDocument.Parse(File.ReadAllText(FilePath));
        // The null and the second x are gone from the saved list, not merely hidden when asked
        // for.
        Assert.Equal(["x", "y"], doc.RootElement.GetProperty("Achievements").EnumerateArray().Select(a => a.GetString()));
    }

    public static TheoryData<string> FileStates => new() { "fresh", "played", "nulls", "odd names" };

    /// <summary>
    /// Builds one state for each name in FileStates; "odd names" has no arm of its own and takes
    /// the default one. The entries mix local, UTC and unspecified dates because the serializer
    /// writes an offset, a Z or nothing after them. They also vary the fraction: 1,200,000 ticks
    /// are 0.12 seconds, so trailing zeros must be dropped, while 1,234,567 ticks need all seven
    /// digits.
    /// </summary>
    private static LocalGameService.State StateOf(string what)
    {
        var local = new DateTime(2026, 3, 4, 10, 0, 0, DateTimeKind.Local).AddTicks(1234567);
        var entries = new List<ScoreEntry>
        {
            new() { Value = long.MaxValue, Date = local, Seq = 2 },
            new() { Value = -3, Date = null, Seq = 0 },
            new() { Value = 0, Date = new DateTime(2025, 12, 31, 23, 59, 59, DateTimeKind.Utc), Seq = int.MaxValue },
            new() { Value = 7, Date = new DateTime(2024, 2, 29, 1, 2, 3), Seq = 1 },
            new() { Value = 8, Date = new DateTime(2023, 6, 7, 8, 9, 10, DateTimeKind.Utc).AddTicks(1_200_000), Seq = 5 },
        };
        return what switch
        {
            "fresh" => new LocalGameService.State(),
            "played" => new LocalGameService.State
            {
                Best = new() { ["quillory.highscore"] = 16, ["quillory.steps_2048"] = 120 },
                Reports = new() { ["quillory.highscore"] = 3, ["quillory.steps_2048"] = 1 },
                Achievements = ["quillory.ach_2048", "quillory.ach_1m"],
                Entries = new() { ["quillory.highscore"] = entries, ["quillory.steps_2048"] = [new() { Value = 120, Date = local, Seq = 1 }] },
                Earned = new() { ["quillory.ach_2048"] = local, ["quillory.ach_1m"] = DateTime.MinValue },
            },
            "nulls" => new LocalGameService.State
            {
                Best = null, Reports = null, Achievements = null, Earned = null,
                Entries = new() { ["a"] = null, ["b"] = [null!, new() { Value = 1 }], ["c"] = [] },
            },
            _ => new LocalGameService.State
            {
                Best = new() { ["quote\" back\\slash"] = 1, ["<tag> & 'x' +"] = 2, ["é ü ñ 日本 😀"] = 3, ["tab\tline\n\u0001"] = 4, [""] = 5 },
                Achievements = ["<tag>", "é", "\"", ""],
                Entries = new() { ["é 😀"] = entries },
                Earned = new() { ["<b>"] = DateTime.MaxValue },
            },
        };
    }

    /// <summary>The file's writer must give the very bytes the serializer that reads it would write.</summary>
    [Theory]
    [MemberData(nameof(FileStates))]
    public void The_file_is_written_as_the_serializer_writes_it(string what)
    {
        var state = StateOf(what);
        // The writer has to be disposed before the buffer is read, since disposing flushes what it
        // still holds.
        static string Written(Action<Utf8JsonWriter> write)
        {
            var buffer = new System.Buffers.ArrayBufferWriter<byte>();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) write(w);
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        // The expected text comes from the same StateJson metadata, indented, so a member added to
        // State but not to Encode fails here once a state sets it or its default is written.
        var expected = Written(w => JsonSerializer.Serialize(w, state, LocalGameService.StateJson.Default.State));
        var text = new Quillory.Engine.Storage.JsonBytes(16); // grown as it goes
        LocalGameService.Encode(text, state);
        Assert.Equal(expected, Encoding.UTF8.GetString(text.Written));
    }
}
