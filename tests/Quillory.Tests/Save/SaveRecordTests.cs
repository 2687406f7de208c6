/*
 * Checks the game record itself: its starting values, the seeds and random draws SaveMgr supplies,
 * and the two ways a record is copied, through a file and into the undo snapshot. The copies are
 * judged with RecordAssert, by value with Equal and by identity with Reachable. Rich builds equal
 * records for equal steps, which lets a second call serve as the expected state after the first
 * record was changed.
 */
namespace Quillory.Tests.Save;

/// <summary>The game record: new-record values, seeds, the deep copy for undo, and a round trip through a file.</summary>
public class SaveRecordTests : SaveTestBase
{
    [Fact]
    public void A_new_record_has_the_documented_values_and_drawn_seeds()
    {
        var plain = new GameSaveState();
        Assert.Equal((Direction.kNum, EnemyType.kNum), (new LivingGridPieceSave().PendingMoveDir, new LivingGridPieceSave().MyEnemyType));
        Assert.Equal(new bool[4], new LivingGridPieceSave().IsSideShielded);
        Assert.Equal(SaveMgr.kMaxLvl, plain.LevelUpSeeds.Length);

        Mgr.GenerateNewGameSave();
        AssertFresh(Mgr.GameSave);
        var first = Mgr.GameSave;
        Mgr.GenerateNewGameSave();
        Assert.NotSame(first, Mgr.GameSave);
        Assert.NotEqual(first.LevelUpSeeds, Mgr.GameSave.LevelUpSeeds);

        int before = Mgr.GameSave.EnvironmentSeed;
        var seeds = Enumerable.Range(0, 20).Select(_ => { Mgr.GenerateNewEnvironmentSeed(); return Mgr.GameSave.EnvironmentSeed; }).ToList();
        Assert.All(seeds, v => Assert.InRange(v, 0, int.MaxValue - 1));
        // Of 21 values at least 19 must differ, which leaves room for two chance repeats.
        Assert.True(seeds.Append(before).Distinct().Count() > 18);
    }

    [Fact]
    public void Cosmetic_draws_stay_in_range()
    {
        var values = Enumerable.Range(0, 5000).Select(_ => Mgr.GetRandom()).ToList();
        Assert.All(values, v => Assert.True(v >= 0f && v < 1f, $"{v}"));
        // For 5000 even draws the average strays from 0.5 by about 0.004, so a margin of 0.05 does
        // not fail by chance.
        Assert.InRange(values.Average(), 0.45, 0.55);
        Assert.All(Enumerable.Range(0, 100).Select(_ => Mgr.GetRandomSeed()), v => Assert.InRange(v, 0, int.MaxValue - 1));
    }

    [Fact]
    public void A_rich_record_survives_a_file_round_trip()
    {
        var record = Rich(23);
        // Obj is not stored: the comparison below skips it, and the record read back must have
        // null there.
        record.Walls[0].Obj = new GridWallObj();
        // Two sides instead of the usual four: the array must come back at its own length, not
        // padded.
        record.Enemies[1].IsSideShielded = [false, true];
        record.Score = long.MaxValue;
        record.PlayTime = 1234.5678f;
        Mgr.GameSave = record;
        Mgr.SaveGame();

        var back = ReadRecord(SavePath);
        RecordAssert.Equal(record, back);
        Assert.Null(back.Walls[0].Obj);
        Assert.Equal([false, true], back.Enemies[1].IsSideShielded);
        Assert.False(back.Enemies[1].IsSideShieldedInDir(Direction.kLeft));
    }

    [Fact]
    public void The_undo_copy_shares_nothing_and_later_play_does_not_reach_it()
    {
        var live = Rich(9);
        live.Walls[0].Obj = new GridWallObj();
        Mgr.GameSave = live;
        Mgr.CopySaveToUndo();

        var snap = SaveMgr.UndoSave!;
        Assert.Equal(1, UndoEvents);
        RecordAssert.Equal(live, snap);
        // Equal values are not enough: one list, array or piece common to both graphs would let
        // later play alter the snapshot.
        Assert.Empty(RecordAssert.Reachable(snap).Intersect(RecordAssert.Reachable(live), ReferenceEqualityComparer.Instance));
        Assert.All(snap.Walls, w => Assert.Null(w.Obj));

        var expected = Rich(9);
        // The changes touch a piece, an array inside a piece, lists, the seed array and a plain
        // value, so a copy that is shallow at one of these levels shows up.
        live.Players[0].Health = 1;
        live.Players[0].IsSideShielded[0] = false;
        live.Enemies[0].X = 4;
        live.Walls.Clear();
        live.PlayerSkills.Add(SkillType.kWait);
        live.LevelUpSeeds[0] = -1;
        live.Score++;
        RecordAssert.Equal(expected, snap);
    }
}
