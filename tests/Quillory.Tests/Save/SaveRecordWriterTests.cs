/*
 * Holds SaveRecordWriter against NrbfWriter on records of many shapes. Shapes names each case and
 * says whether the save's own writer should take it, and Make builds the record for that name. The
 * theory then asks three things: whether TryWrite accepts the record, whether
 * SaveFiles.TryEncodeInto succeeds exactly when the general writer does, and whether bytes and
 * play time offset agree. A last theory covers records that both TryWrite and TryEncodeInto must
 * refuse.
 */
using Quillory.Engine.Storage.Nrbf;

namespace Quillory.Tests.Save;

/// <summary>
/// The save's own writer against the general writer: a record of the shape play gives it is written
/// here, anything else is left to the general writer, and the bytes are the general writer's either way.
/// </summary>
public class SaveRecordWriterTests
{
    private static readonly int kPlayTime = SaveFiles.Schema.RootMemberIndex(nameof(GameSaveState.PlayTime));

    /// <summary>
    /// The flag is the result expected from TryWrite. False does not mean the record cannot be
    /// stored, since TryEncodeInto may still fall back on the general writer.
    /// </summary>
    public static TheoryData<string, bool> Shapes() => new()
    {
        { "as built", true },
        { "lists emptied, their capacity kept", true },
        { "a value slot past the count keeps its old value", true },
        { "no enemies yet: the platform's empty array", true },
        { "a long run of empty slots", true },
        { "a piece with other than four sides", true },
        { "more pieces than the buffer first holds", true },
        { "a new record: both piece lists on the platform's empty array", false },
        { "one record in two places", false },
        { "one record both player and enemy", false },
        { "one side array in two pieces", false },
        { "an empty entry within the count", false },
    };

    private static GameSaveState Make(string shape)
    {
        var r = SaveLoop.BuildRecord(7);
        switch (shape)
        {
            case "as built": break;
            case "lists emptied, their capacity kept":
                // Clear sets the count to zero but keeps the backing array, and the stream lays
                // out that array with its unused slots.
                r.Walls.Clear();
                r.Enemies.Clear();
                r.PlayerPassives.Clear();
                break;
            // RemoveAt shifts the later values down and, for a plain value type, does not wipe the
            // freed slot: a, b, c becomes a, c with a second c past the count.
            case "a value slot past the count keeps its old value": r.PlayerSkills.RemoveAt(1); break;
            case "no enemies yet: the platform's empty array": r.Enemies = new(); break;
            // With few pickups this leaves more than 255 empty slots in a row, too many for the
            // format's null run with a one-byte count.
            case "a long run of empty slots": r.Pickups.Capacity = 300; break;
            case "a piece with other than four sides": r.Players[0].IsSideShielded = [true, false]; break;
            case "more pieces than the buffer first holds":
                for (int i = 0; i < 60; i++) r.Walls.Add(new GridWall(i % 4, i % 5, Direction.kRight));
                break;
            // An empty List uses one static array per element type, so Players and Enemies both
            // point at the same object here. With only Enemies on it, as in the case above,
            // nothing is shared.
            case "a new record: both piece lists on the platform's empty array": r = new GameSaveState(); break;
            case "one record in two places": r.Pickups.Add(r.Pickups[0]); break;
            case "one record both player and enemy": r.Enemies.Add(r.Players[0]); break;
            case "one side array in two pieces": r.Enemies[1].IsSideShielded = r.Players[0].IsSideShielded; break;
            case "an empty entry within the count": r.SpecialSpaces[0] = null!; break;
            default: throw new ArgumentException(shape);
        }
        return r;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_record_is_stored_as_the_general_writer_lays_it_out(string shape, bool writtenHere)
    {
        Assert.True(SaveRecordWriter.IsUsable());
        var record = Make(shape);
        // Far too small for a record, so TryWrite has to replace the buffer through the ref
        // parameter.
        var small = new byte[16];
        Assert.Equal(writtenHere, SaveRecordWriter.TryWrite(record, ref small, out _, out _));

        var general = new byte[16];
        bool storable = true;
        int generalLength = 0, generalPlayTime = 0;
        try
        {
            generalLength = NrbfWriter.WriteInto(ref general, record, SaveFiles.Schema);
            // The offset belongs to the stream just written, so it must be asked for right after
            // WriteInto.
            generalPlayTime = NrbfWriter.RootMemberOffset(kPlayTime);
        }
        catch (ArgumentException)
        {
            // The general writer decides whether a shape can be stored at all; TryEncodeInto must
            // then give the same answer.
            storable = false;
        }

        var buffer = Array.Empty<byte>();
        Assert.Equal(storable, SaveFiles.TryEncodeInto(record, "test", ref buffer, out int length, out int playTimeAt));
        if (!storable) return;
        Assert.Equal(general.AsSpan(0, generalLength).ToArray(), buffer.AsSpan(0, length).ToArray());
        Assert.Equal(generalPlayTime, playTimeAt);
    }

    [Theory]
    [InlineData("a value its type does not define")]
    [InlineData("a list that is missing")]
    public void A_record_that_cannot_be_stored_is_refused_by_both(string fault)
    {
        var r = SaveLoop.BuildRecord(3);
        if (fault == "a list that is missing") r.Walls = null!;
        else r.Enemies[0].MyEnemyType = (EnemyType)99;
        var buffer = Array.Empty<byte>();
        Assert.False(SaveRecordWriter.TryWrite(r, ref buffer, out _, out _));
        Assert.False(SaveFiles.TryEncodeInto(r, "test", ref buffer, out _, out _));
    }
}
