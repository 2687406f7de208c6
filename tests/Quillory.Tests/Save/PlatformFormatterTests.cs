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

    [Fact]
    public void Named_as_the_formatter_names_them_the_streams_are_byte_for_byte_the_same()
    {
        // With the assembly's own names our writer must lay out every record, id and value exactly
        // as the platform's formatter does; the save files differ only in the names they carry.
        var schema = new NrbfSchema(typeof(GameSaveState).Assembly.FullName!, typeof(GameSaveState),
            [typeof(GridWall), typeof(GridSpaceSave), typeof(LivingGridPieceSave), typeof(StaticGridPieceSave), typeof(SpawnIndicatorSave)],
            fullTypeNames: true);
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
}
