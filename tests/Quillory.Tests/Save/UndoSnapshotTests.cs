using System.Collections;
using System.Reflection;
using Quillory.Engine.Storage;

namespace Quillory.Tests.Save;

/// <summary>
/// The undo snapshot made of kept objects, and its file written from the last save's bytes when the
/// record has not changed since: what the file reads back as is the snapshot, whatever the graph
/// held before and whatever changed the record in between.
/// </summary>
public class UndoSnapshotTests : SaveTestBase
{
    [Theory]
    [InlineData(3, 9)] // into a graph of more walls and pieces than the record has
    [InlineData(9, 3)]
    [InlineData(5, 5)]
    public void A_copy_into_a_used_graph_holds_the_record_and_shares_nothing(int step, int before)
    {
        var spare = new SaveMgr.SpareRecords();
        var into = SaveMgr.CopyInto(Rich(before), new GameSaveState(), spare);
        into.Enemies[0].IsSideShielded = [true, true]; // a loaded piece's odd array is not kept
        var live = Rich(step);
        live.Players[0].IsSideShielded = [false, true, false, true];
        live.LevelUpSeeds = [7, 8];
        var copy = SaveMgr.CopyInto(live, into, spare);

        Assert.Same(into, copy);
        RecordAssert.Equal(live, copy);
        Assert.Empty(RecordAssert.Reachable(copy).Intersect(RecordAssert.Reachable(live), ReferenceEqualityComparer.Instance));
    }

    /// <summary>Every stored member of a record, each changed in turn on a copy (the play time set apart).</summary>
    public static IEnumerable<object[]> Changes()
    {
        foreach (var f in StoredFields(typeof(GameSaveState)))
        {
            if (f.FieldType.IsGenericType && f.FieldType.GetGenericArguments()[0] is { IsClass: true } item)
                foreach (var g in StoredFields(item)) yield return [f.Name + "[0]." + g.Name];
            yield return [f.Name];
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_record_changed_in_any_stored_member_is_not_the_saved_one(string member)
    {
        var saved = Rich(6);
        var live = SaveMgr.CopyRecord(saved);
        Assert.True(SaveMgr.SameBesidesPlayTime(live, saved));

        var parts = member.Split("[0].");
        var f = typeof(GameSaveState).GetField(parts[0])!;
        if (parts.Length == 2)
        {
            var first = ((IList)f.GetValue(live)!)[0]!;
            var g = StoredFields(first.GetType()).Single(x => x.Name == parts[1]);
            g.SetValue(first, Changed(g.GetValue(first)!));
        }
        else f.SetValue(live, Changed(f.GetValue(live)!));

        Assert.Equal(member == nameof(GameSaveState.PlayTime), SaveMgr.SameBesidesPlayTime(live, saved));
    }

    // The mark only says which fields a file holds; the obsolete formatter is not used here.
#pragma warning disable SYSLIB0050
    private static IEnumerable<FieldInfo> StoredFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(f => !f.IsNotSerialized);
#pragma warning restore SYSLIB0050

    private static object Changed(object v) => v switch
    {
        int i => i + 1,
        long l => l + 1,
        float x => x + 1,
        bool b => !b,
        Enum e => Enum.GetValues(e.GetType()).Cast<object>().First(o => !o.Equals(e)),
        int[] a => a.Select((x, i) => i == a.Length - 1 ? x + 1 : x).ToArray(),
        bool[] a => a.Select((x, i) => i == 2 ? !x : x).ToArray(),
        IList list => Grown(list),
        _ => throw new InvalidOperationException($"no change for {v.GetType()}"),
    };

    // One entry more: a copy of the last.
    private static IList Grown(IList list)
    {
        var grown = (IList)Activator.CreateInstance(list.GetType(), list)!;
        var last = list[^1]!;
        grown.Add(last.GetType().IsEnum ? last : Clone(last));
        return grown;
    }

    private static object Clone(object record) => record switch
    {
        GridWall w => new GridWall(w),
        GridSpaceSave s => new GridSpaceSave(s),
        LivingGridPieceSave p => new LivingGridPieceSave(p),
        StaticGridPieceSave p => new StaticGridPieceSave(p),
        SpawnIndicatorSave s => new SpawnIndicatorSave(s),
        _ => throw new InvalidOperationException(record.GetType().Name),
    };

    [Fact]
    public void The_undo_file_reads_back_as_the_snapshot_after_play_time_and_record_changes()
    {
        var store = new MemoryStore();
        Store.Current = store;
        Mgr.GameSave = Rich(4);
        Mgr.SaveGame();

        // Unchanged but for the play time: the last save's bytes, with the snapshot's play time.
        Mgr.GameSave.PlayTime += 2.5f;
        Mgr.CopySaveToUndo();
        Mgr.GameSave.Enemies[1].Health--;
        Mgr.SaveGame();
        AssertUndoFileIsTheSnapshot(store);
        Assert.Equal(1, SaveMgr.sStreams.ReusedUndoStreams);

        // Changed after the save (a level-up's choice, a piece): encoded afresh.
        Mgr.GameSave.PlayerSkills.Add(SkillType.kWait);
        Mgr.CopySaveToUndo();
        Mgr.GameSave.Score++;
        Mgr.SaveGame();
        AssertUndoFileIsTheSnapshot(store);
        Assert.Equal(1, SaveMgr.sStreams.ReusedUndoStreams);

        // Two snapshots before a save (a skill, then the turn), and a save without a new snapshot.
        Mgr.CopySaveToUndo();
        Mgr.GameSave.NumSouls--;
        Mgr.CopySaveToUndo();
        Mgr.SaveGame();
        AssertUndoFileIsTheSnapshot(store);
        Assert.Equal(Mgr.GameSave.NumSouls, SaveMgr.UndoSave!.NumSouls);
        Mgr.SaveGame();
        AssertUndoFileIsTheSnapshot(store);

        // The undo loads the snapshot as the live record: later snapshots never reuse its objects.
        var undone = SaveMgr.UndoSave!;
        Assert.True(Mgr.LoadGame());
        Assert.Same(undone, Mgr.GameSave);
        var expected = SaveMgr.CopyRecord(undone);
        for (int i = 0; i < 3; i++)
        {
            Mgr.CopySaveToUndo();
            Mgr.SaveGame();
            AssertUndoFileIsTheSnapshot(store);
        }
        RecordAssert.Equal(expected, Mgr.GameSave);
        Assert.Empty(RecordAssert.Reachable(SaveMgr.UndoSave!).Intersect(RecordAssert.Reachable(Mgr.GameSave), ReferenceEqualityComparer.Instance));
    }

    [Fact]
    public void A_new_games_streams_reuse_the_last_games_spare_records_and_never_the_undone_record()
    {
        Store.Current = new MemoryStore();
        Mgr.GameSave = Rich(4);
        Mgr.SaveGame();
        Mgr.CopySaveToUndo();
        var replaced = SaveMgr.UndoSave!;
        Mgr.GameSave.Score++;
        Mgr.SaveGame();
        Mgr.CopySaveToUndo(); // the first snapshot is free again
        Assert.NotSame(replaced, SaveMgr.UndoSave);
        // The undo makes the snapshot the live record; then a new game's streams take over.
        var undone = SaveMgr.UndoSave!;
        Assert.True(Mgr.LoadGame());
        Assert.Same(undone, Mgr.GameSave);
        SaveMgr.sStreams = new SaveStreams(SaveMgr.sStreams);
        // More records than the spare ones: a copy goes on to make new ones.
        var more = Rich(6);
        Mgr.GameSave.Walls.AddRange(more.Walls);
        Mgr.GameSave.Enemies.AddRange(more.Enemies);
        Mgr.GameSave.Pickups.AddRange(more.Pickups);

        Mgr.SaveGame();
        var before = SaveMgr.CopyRecord(Mgr.GameSave);
        Mgr.CopySaveToUndo();
        Mgr.GameSave.Enemies[0].Health--;
        Mgr.SaveGame();
        RecordAssert.Equal(before, SaveMgr.UndoSave!);
        static List<object> Records(GameSaveState g) => RecordAssert.Reachable(g).Where(o => o is GridWall or GridSpaceSave or GridPieceSave or SpawnIndicatorSave).ToList();
        var snapshot = Records(SaveMgr.UndoSave!);
        Assert.Empty(snapshot.Intersect(RecordAssert.Reachable(Mgr.GameSave), ReferenceEqualityComparer.Instance));
        Assert.Empty(Records(replaced).Except(snapshot, ReferenceEqualityComparer.Instance));
    }

    private static void AssertUndoFileIsTheSnapshot(MemoryStore store) =>
        RecordAssert.Equal(SaveFiles.Decode(SaveFiles.Encode(SaveMgr.UndoSave!)), SaveFiles.Decode(store.ReadAllBytes(UndoPath)));

    [Fact]
    public void Seeded_games_with_skills_and_level_ups_store_the_snapshot_turn_by_turn()
    {
        var faults = new List<string>();
        int checks = 0;
        void Check(string when)
        {
            var undo = SaveMgr.UndoSave;
            if (undo == null) return;
            checks++;
            try
            {
                RecordAssert.Equal(SaveFiles.Decode(SaveFiles.Encode(undo)), SaveFiles.Decode(Store.Current.ReadAllBytes(UndoPath)));
            }
            catch (Exception e)
            {
                if (faults.Count < 5) faults.Add($"turn {SaveMgr.Inst!.GameSave.NumTurns} {when}: {e.Message}");
            }
        }
        int reused = 0;
        var result = GameSimulator.Run(new SimulationOptions
        {
            Games = 4, Turns = 150, Seed = 70,
            // Before a swipe the undo file is the last save's (a skill's or a turn's), after it the turn's.
            BeforeSwipe = (_, _) => Check("before the swipe"),
            AfterTurn = _ =>
            {
                Check("after the turn");
                reused = Math.Max(reused, SaveMgr.sStreams.ReusedUndoStreams);
            },
        });

        Assert.Empty(faults);
        Assert.Equal(0, result.Errors);
        Assert.True(result.Played.Sum(g => g.Used.Values.Sum()) > 0 && result.Played.Sum(g => g.Picked.Values.Sum()) > 3,
            "the games used no skill or took few level-ups");
        Assert.True(checks > 400, $"{checks} checks");
        Assert.True(reused > 50, $"only {reused} undo files of a game came from its saves");
    }
}
