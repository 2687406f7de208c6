/*
 * Pins down the files a game leaves behind and when they are written. Some tests compare whole
 * files with literal text, because players' existing files must stay readable. Others put a
 * CountingStore or a MemoryStore in Store.Current and check how many writes happen or that the
 * disk stays untouched. Restarts are played by resetting the app, putting the same store back and
 * booting again, so what is read afterwards can only have come from that store.
 */
using Quillory.Engine.Device;
using Quillory.Engine.Social;
using Quillory.Engine.Storage;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Platform;

/// <summary>
/// What a finished game leaves behind: the preference, game service and results files keep the
/// exact text earlier versions wrote and read, and with the memory store a game ends without
/// touching the disk yet everything it recorded reads back after a restart.
/// </summary>
public class StoredRecordsTests : EngineTest
{
    private readonly GameDriver _d;

    public StoredRecordsTests() => _d = new GameDriver(Host, Data.Path);

    /// <summary>
    /// Reads through the store and not from disk, since a file kept in a MemoryStore does not exist
    /// there.
    /// </summary>
    private static string Text(IStore store, string path) => System.Text.Encoding.UTF8.GetString(store.ReadAllBytes(path));

    [Fact]
    public void Preferences_keep_their_stored_text()
    {
        // The preferences already hold didSeeTut after loading, which is why it appears below
        // without being set here.
        PrefStore.Load();
        PrefStore.SetInt("i", -7);
        // A whole float is stored as 1.0, and the point is what marks it as a float when it is
        // read again. NaN has no form in JSON and is stored as 0.0.
        PrefStore.SetFloat("f1", 1f);
        PrefStore.SetFloat("f2", 0.7f);
        PrefStore.SetFloat("f3", 1e-5f);
        PrefStore.SetFloat("f4", float.NaN);
        PrefStore.SetFloat("f5", 3.4e38f);
        PrefStore.SetFloat("f6", -0.125f);
        PrefStore.SetString("s", "a \"quoted\" é <tag> & \\ \n日本");
        PrefStore.SetString("Z", "");
        Assert.True(PrefStore.Save());
        // Keys stand in ordinal order, so the capital Z comes before every lower-case name.
        // Quotes, tags and letters outside ASCII are written as escapes, and the file ends with a
        // line break. Line endings are normalised so that the check does not depend on how this
        // source was checked out.
        Assert.Equal("""
            {
              "Z": "",
              "didSeeTut": 1,
              "f1": 1.0,
              "f2": 0.7,
              "f3": 1E-05,
              "f4": 0.0,
              "f5": 3.4E+38,
              "f6": -0.125,
              "i": -7,
              "s": "a \u0022quoted\u0022 \u00E9 \u003Ctag\u003E \u0026 \\ \n\u65E5\u672C"
            }

            """.ReplaceLineEndings("\n"), File.ReadAllText(PrefStore.FilePath));

        // And it reads back as it was set: floats stay floats even when whole.
        PrefStore.Load();
        Assert.Equal((-7, 1f, 0.7f, 1e-5f, 0f), (PrefStore.GetInt("i"), PrefStore.GetFloat("f1"), PrefStore.GetFloat("f2"), PrefStore.GetFloat("f3"), PrefStore.GetFloat("f4")));
        // The stored 1.0 must read as 1, which leaves 0. Falling back to the default 99 would
        // leave 98.
        Assert.Equal(0, PrefStore.GetInt("f1", 99) - 1); // a float read as an int
        Assert.Equal("a \"quoted\" é <tag> & \\ \n日本", PrefStore.GetString("s"));
        // A stored empty string is a value of its own and must not give way to the default.
        Assert.Equal("", PrefStore.GetString("Z", "default"));
    }

    [Fact]
    public void Preferences_set_changed_and_deleted_in_any_order_are_written_in_key_order()
    {
        PrefStore.Load();
        // A simple model that takes the same changes as the store. Ordinal order puts K1 before
        // k1, k10 before k2, and k_1 after all of the plain k names.
        var expected = new SortedDictionary<string, int>(StringComparer.Ordinal) { ["didSeeTut"] = 1 };
        // The fixed seed repeats the same steps on every run, so a failure can be reproduced.
        var rng = new Random(5);
        for (int step = 0; step < 400; step++)
        {
            // Enough keys to outgrow the store's first room, and names that sort by case and length.
            string key = (rng.Next(3) switch { 0 => "k", 1 => "K", _ => "k_" }) + rng.Next(40);
            // About one step in four deletes, often a key that is not there, which must leave both
            // sides unchanged.
            if (rng.Next(4) == 0)
            {
                PrefStore.DeleteKey(key);
                expected.Remove(key);
            }
            else
            {
                int v = rng.Next(-5, 5);
                PrefStore.SetInt(key, v);
                expected[key] = v;
            }
            // Saves are mixed in with the changes, at steps 0, 50 and so on up to 350, so that
            // changing the store after a save is covered too.
            if (step % 50 == 0) Assert.True(PrefStore.Save());
        }
        Assert.True(PrefStore.Save());
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Utf8JsonWriter writes the expected text independently. It is disposed before the buffer
        // is read, so everything has been flushed, and the closing line break is added by hand.
        using (var w = new System.Text.Json.Utf8JsonWriter(buffer, new System.Text.Json.JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (k, v) in expected) w.WriteNumber(k, v);
            w.WriteEndObject();
        }
        Assert.Equal(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n", File.ReadAllText(PrefStore.FilePath));
        // Stored values lie between -5 and 4, so the default 99 can only mean a lost key.
        Assert.All(expected, kv => Assert.Equal(kv.Value, PrefStore.GetInt(kv.Key, 99)));
        // Numbers run from 0 to 39, so this name was never set.
        Assert.False(PrefStore.HasKey("k_40"));
    }

    [Fact]
    public void A_start_that_changes_no_setting_writes_no_preferences()
    {
        var store = new CountingStore(Store.Current);
        // Plays a new program start. The store is put back after ResetAll and the counts are
        // cleared just before Boot, so they cover only what that boot writes.
        void Start()
        {
            GameApp.ResetAll();
            Store.Current = store;
            store.ByName.Clear();
            _d.Boot();
        }
        Start();
        Assert.True(store.ByName.GetValueOrDefault(PrefStore.kFileName) > 0); // the first start writes the settings out
        var written = File.ReadAllText(PrefStore.FilePath);
        Start();
        // The second start finds its settings on disk, and loading them must not cause them to be
        // saved again.
        Assert.Equal(0, store.ByName.GetValueOrDefault(PrefStore.kFileName));
        Assert.Equal(written, File.ReadAllText(PrefStore.FilePath));

        // A setting that does change is written at once, and only then.
        PlayerPrefsMgr.SetVolSound(0.25f);
        PlayerPrefsMgr.SetVolSound(0.25f);
        // Two calls with the same value make one write, because the second changes nothing. The
        // start that follows reads 0.25 back and again writes nothing.
        Assert.Equal(1, store.ByName.GetValueOrDefault(PrefStore.kFileName));
        Start();
        Assert.Equal(0.25f, PlayerPrefsMgr.sVolSound);
        Assert.Equal(0, store.ByName.GetValueOrDefault(PrefStore.kFileName));
    }

    [Fact]
    public void The_game_service_keeps_its_stored_text_and_writes_held_reports_once()
    {
        DeviceInfo.DateOverride = new DateTime(2026, 3, 4, 10, 5, 6);
        LocalGameService.SetLowerIsBetter("b.turns", true);
        LocalGameService.SignIn(_ => { });
        Host.Step();
        // Wrapped only after the sign-in, so any write made there is not counted.
        var store = new CountingStore(Store.Current);
        Store.Current = store;
        using (LocalGameService.HoldSaves())
        {
            LocalGameService.ReportScore("b.score", 50);
            // The inner scope ends before the last report, and its end must not release the save
            // while the outer one is open.
            using (LocalGameService.HoldSaves()) LocalGameService.ReportScore("b.score", 70);
            LocalGameService.ReportScore("b.score", 50);
            Assert.Equal(0, store.Writes); // held until the outer scope ends
        }
        Assert.Equal(1, store.Writes);
        using (LocalGameService.HoldSaves()) { } // nothing changed: nothing written
        Assert.Equal(1, store.Writes);
        LocalGameService.ReportScore("b.turns", 30);
        LocalGameService.ReportScore("b.turns", 20);
        LocalGameService.Earn("ach.one");
        // One write from the hold, then one each for the two turn reports and the achievement.
        Assert.Equal(4, store.Writes); // outside a hold every change is written at once
        // Both boards are listed best first: 70 leads b.score, while the smaller 20 leads b.turns.
        // The two scores of 50 keep the order of their reports, Seq 1 before Seq 3. Dates carry no
        // offset, as the override has no time zone.
        Assert.Equal("""
            {
              "Best": {
                "b.score": 70,
                "b.turns": 20
              },
              "Reports": {
                "b.score": 3,
                "b.turns": 2
              },
              "Achievements": [
                "ach.one"
              ],
              "Entries": {
                "b.score": [
                  {
                    "Value": 70,
                    "Date": "2026-03-04T10:05:06",
                    "Seq": 2
                  },
                  {
                    "Value": 50,
                    "Date": "2026-03-04T10:05:06",
                    "Seq": 1
                  },
                  {
                    "Value": 50,
                    "Date": "2026-03-04T10:05:06",
                    "Seq": 3
                  }
                ],
                "b.turns": [
                  {
                    "Value": 20,
                    "Date": "2026-03-04T10:05:06",
                    "Seq": 2
                  },
                  {
                    "Value": 30,
                    "Date": "2026-03-04T10:05:06",
                    "Seq": 1
                  }
                ]
              },
              "Earned": {
                "ach.one": "2026-03-04T10:05:06"
              }
            }
            """.ReplaceLineEndings("\n"), File.ReadAllText(Path.Combine(Data.Path, LocalGameService.kFileName)));
    }

    [Fact]
    public void A_game_over_on_the_memory_store_touches_no_disk_and_reads_back_after_a_restart()
    {
        var store = new MemoryStore();
        Store.Current = store;
        // Done before the listing is taken, so a file it may leave on disk is part of the state
        // compared with later.
        MarkTutorialSeen(Data.Path);
        var onDisk = DiskListing();
        var board = MenuFixture.LosingBoard();
        board.Score = 10; // gold from earlier turns, so the best score is written
        _d.BootWithBoard(board);
        // A single swipe ends the game on this board, which is why the note below has NumTurns at
        // 1.
        _d.SwipeTurn(Direction.kLeft);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
        Assert.True(Host.StepUntil(() => GameUIResults.Inst is { IsShown: true, IsAnimating: false }, 600));
        string total = GameUIResults.Inst!.TxtTotalScore.Text, best = GameUIResults.Inst.LocBestScore.Text;
        long score = _d.Game.GetTotalScore();
        Assert.True(score > 0);
        // The listing includes times of writing, so even a file rewritten with the same content
        // would be noticed.
        Assert.Equal(onDisk, DiskListing());

        // The note keeps the compact text of the results it restores.
        Assert.Equal("""{"SaveNumTurns":0,"SaveEnvironmentSeed":12345,"Score":10,"NumTurns":1,"NumPickupsCollected":0,"NumEnemiesKilled":0,"HighestPickupValue":0,"PlayTime":0.2,"Cause":1,"CauseEnemy":7}""",
            Text(store, GameMgr.kGameOverNotePath));

        // A new run on the same store: the best score, the three boards and the results are all there.
        GameApp.ResetAll();
        // The same store object has to be put back before booting, as it holds the only copy of
        // what the first run saved.
        Store.Current = store;
        _d.Boot();
        Assert.True(Host.StepUntil(() => GameMgr.Inst?.CurrentPhase == GamePhase.kGameOver, 600));
        Assert.True(Host.StepUntil(() => GameUIResults.Inst is { IsShown: true, IsAnimating: false }, 600));
        // The boot goes straight back to the finished game from the kept note, without another
        // turn being played.
        Assert.True(_d.Game.IsResumedGameOver);
        Assert.Equal(score, PlayerPrefsMgr.sBestScore);
        Assert.Equal((total, best), (GameUIResults.Inst!.TxtTotalScore.Text, GameUIResults.Inst.LocBestScore.Text));
        // One entry per board also shows that the resumed game over did not report a second time.
        // No enemy was popped, yet that board still has its entry, with the value 0.
        foreach (var lb in new[] { LBType.kHighScore, LBType.kHighScoreNoUndo, LBType.kEnemiesPopped })
            Assert.Equal(lb == LBType.kEnemiesPopped ? 0 : score, Assert.Single(AchMgr.GetTopEntries(lb)).Value);
        Assert.Equal(onDisk, DiskListing());
    }

    [Fact]
    public void A_win_keeps_its_reports_and_achievement_in_one_write()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        // One turn is played before the win, so the turns-to-win board has the value 1 to show
        // after the relaunch.
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        var store = new CountingStore(Store.Current);
        Store.Current = store;
        // Raising the score to the largest long wins at once. The win reports to several boards
        // and earns an achievement, and all of it must reach the service's file in a single write.
        _d.Game.SetScore(long.MaxValue);
        Assert.Equal(GamePhase.kWin, _d.Game.CurrentPhase);
        Assert.Equal(1, store.ByName.GetValueOrDefault(LocalGameService.kFileName));

        _d.Relaunch();
        Assert.True(AchMgr.IsEarned(AchType.kWinGame));
        Assert.Equal(1, Assert.Single(AchMgr.GetTopEntries(LBType.kNumStepsWin)).Value);
        // The largest long must survive the trip through the JSON file exactly, without overflow
        // or rounding.
        Assert.Equal(long.MaxValue, Assert.Single(AchMgr.GetTopEntries(LBType.kHighScore)).Value);
        Assert.Equal(long.MaxValue, Assert.Single(AchMgr.GetTopEntries(LBType.kHighScoreNoUndo)).Value);
    }

    /// <summary>Every file under the data folder with its size and time of writing.</summary>
    private string[] DiskListing() =>
        Directory.EnumerateFileSystemEntries(Data.Path, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(p => $"{p} {(File.Exists(p) ? new FileInfo(p).Length : -1)} {File.GetLastWriteTimeUtc(p).Ticks}").ToArray();

    /// <summary>A store that counts the writes it passes on, in all and by file name.</summary>
    private sealed class CountingStore(IStore inner) : IStore
    {
        /// <summary>
        /// Counts calls to TryWriteAllBytes only; appends and deletes pass through uncounted.
        /// </summary>
        public int Writes;
        public readonly Dictionary<string, int> ByName = new();
        public bool Exists(string path) => inner.Exists(path);
        public StoredFileKind Probe(string path, out string reason) => inner.Probe(path, out reason);
        public string? KeepAside(string path) => inner.KeepAside(path);
        public byte[] ReadAllBytes(string path, long maxBytes = long.MaxValue) => inner.ReadAllBytes(path, maxBytes);
        public bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes)
        {
            // Counted before the inner store is called, so a write that fails is included.
            Writes++;
            // Keyed by the bare file name, so files of the same name in different folders share
            // one count.
            ByName[Path.GetFileName(path)] = ByName.GetValueOrDefault(Path.GetFileName(path)) + 1;
            return inner.TryWriteAllBytes(path, bytes);
        }
        public void AppendAllBytes(string path, ReadOnlySpan<byte> bytes) => inner.AppendAllBytes(path, bytes);
        public bool Delete(string path) => inner.Delete(path);
    }
}
