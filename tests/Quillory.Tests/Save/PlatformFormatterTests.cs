using Quillory.Engine.Storage.Nrbf;

namespace Quillory.Tests.Save;

/// <summary>Our save stream against the platform's binary formatter for the same record.</summary>
public class PlatformFormatterTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    public void Each_reads_what_the_other_writes(int step)
    {
        var record = SaveLoop.BuildRecord(step);
        RecordAssert.Equal(record, SaveFiles.Decode(PlatformFormatter.Serialize(record)));
        RecordAssert.Equal(record, (GameSaveState)PlatformFormatter.Deserialize(SaveFiles.Encode(record)));
    }

    private static NrbfSchema AssemblyNames() => new(typeof(GameSaveState).Assembly.FullName!, typeof(GameSaveState),
        [typeof(GridWall), typeof(GridSpaceSave), typeof(LivingGridPieceSave), typeof(StaticGridPieceSave), typeof(SpawnIndicatorSave)],
        fullTypeNames: true);

    [Fact]
    public void Named_as_the_formatter_names_them_the_streams_are_byte_for_byte_the_same()
    {
        // With the assembly's own names our writer must lay out every record, id and value exactly
        // as the platform's formatter does; the save files differ only in the names they carry.
        var schema = AssemblyNames();
        var record = SaveLoop.BuildRecord(7);
        record.Enemies.Clear(); // an emptied list keeps its capacity
        record.SpecialSpaces.RemoveAt(0);
        record.PlayerSkills.RemoveAt(2); // a value slot past the count keeps its old value
        record.Pickups.Add(record.Pickups[0]); // one record in two places is written once

        var theirs = PlatformFormatter.SerializeUnrenamed(record);
        Assert.Equal(theirs, NrbfWriter.Write(record, schema));
        var back = NrbfReader.Read<GameSaveState>(theirs, schema);
        RecordAssert.Equal(record, back);
        Assert.Same(back.Pickups[0], back.Pickups[^1]);
    }

    [Fact]
    public void A_record_written_again_after_each_change_is_still_written_as_the_formatter_writes_it()
    {
        // The writer keeps what it worked out about a record's classes from one stream to the next:
        // every kind of change to the graph between two streams must show in the next one exactly
        // as the formatter, which keeps nothing, writes it.
        var schema = AssemblyNames();
        var r = SaveLoop.BuildRecord(7);
        var changes = new (string What, Action Change)[]
        {
            ("nothing but the play time", () => r.PlayTime += 1),
            ("values of records", () => { r.Pickups[1].X = 0; r.Enemies[0].Health--; r.Walls[2].FacingDir = Direction.kUp; }),
            ("a record gone from the middle of a list", () => r.Enemies.RemoveAt(1)),
            ("a record added", () => r.Pickups.Add(new StaticGridPieceSave { X = 1, Y = 1, Value = 3, PieceType = GridPieceType.kPickup })),
            ("one record in two places", () => r.Pickups.Add(r.Pickups[0])),
            ("a list grown past its capacity", () => { for (int i = 0; i < 12; i++) r.Walls.Add(new GridWall(i % 4, i % 5, Direction.kRight)); }),
            ("two records swapped", () => (r.Walls[0], r.Walls[1]) = (r.Walls[1], r.Walls[0])),
            ("an array replaced", () => r.Players[0].IsSideShielded = [false, true, true, false]),
            ("one array in two records", () => r.Enemies[0].IsSideShielded = r.Players[0].IsSideShielded),
            ("a list in place of another", () => r.Enemies = r.Players),
            ("lists emptied", () => { r.Pickups.Clear(); r.EnemySpawns.Clear(); r.PlayerSkills.Clear(); }),
            ("another record of the same class", () => r = SaveLoop.BuildRecord(8)),
        };
        NrbfWriter.Write(r, schema);
        foreach (var (what, change) in changes)
        {
            change();
            Assert.True(PlatformFormatter.SerializeUnrenamed(r).AsSpan().SequenceEqual(NrbfWriter.Write(r, schema)), what);
            Assert.True(PlatformFormatter.SerializeUnrenamed(r).AsSpan().SequenceEqual(NrbfWriter.Write(r, schema)), what + ", written twice");
        }
    }
}
