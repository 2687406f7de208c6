/*
 * Pins down the byte layout of an encoded save, so that a change in the writer shows as a failing
 * test. Each test builds a record with SaveLoop.BuildRecord, has SaveFiles.Encode turn it into
 * bytes, and reads these either directly at known offsets or through the platform's NrbfDecoder.
 * The decoder's root record gives members by name, while its map of records by id reaches nested
 * and shared records.
 */
using System.Formats.Nrbf;
using System.Text;

namespace Quillory.Tests.Save;

/// <summary>The save file's stream: records, names, member order and how values and lists travel.</summary>
public class SaveStreamTests
{
    /// <summary>
    /// Compared as a sequence, so the order counts as much as the names: a member written earlier
    /// or later than listed here fails the header test.
    /// </summary>
    private static readonly string[] kRecordMembers =
    [
        "Score", "PlayerLevel", "NumSouls", "PlayerSkills", "PlayerPassives", "WasInTut", "NextBossLevel", "NextGremlinLevel",
        "LevelUpSeeds", "EnvironmentSeed", "BaseDifficultyValue", "NumTurns", "NumTurnsPostWin", "TurnsUntilEnemySpawn",
        "NumEnemySpawnsDetermined", "TurnsWithoutPlayerMoving", "TurnsOnCurrentMap", "TurnsOnCurrentLevel", "NumEnemiesKilled",
        "NumPickupsCollected", "HighestPickupValue", "NumUndoes", "PlayTime", "Walls", "SpecialSpaces", "Players", "Enemies",
        "Pickups", "EnemySpawns",
    ];

    /// <summary>
    /// The map lets a test find records that are not direct members of the root, such as a wall
    /// inside a list's array.
    /// </summary>
    private static (byte[] Bytes, ClassRecord Root, IReadOnlyDictionary<SerializationRecordId, SerializationRecord> Map) Encode(GameSaveState s)
    {
        var bytes = SaveFiles.Encode(s);
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes), out var map);
        return (bytes, root, map);
    }

    [Fact]
    public void Header_library_root_then_the_rest_and_the_end_record()
    {
        var (bytes, root, _) = Encode(SaveLoop.BuildRecord(2));
        // The three slices follow on from each other: 17 header bytes, then 1 + 4 + 1 + 8 = 14
        // bytes up to 31, then 1 + 4 + 1 + 13 = 19 bytes up to 50. The byte before each name is
        // its length, so a longer or shorter name shifts what follows.
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 }, bytes[..17]);
        Assert.Equal((byte[])[12, 2, 0, 0, 0, 8, .. "Quillory"u8.ToArray()], bytes[17..31]);
        Assert.Equal((byte[])[5, 1, 0, 0, 0, 13, .. "GameSaveState"u8.ToArray()], bytes[31..50]);
        Assert.Equal(11, bytes[^1]);
        Assert.Equal("GameSaveState", root.TypeName.FullName);
        Assert.Equal(kRecordMembers, root.MemberNames);
    }

    [Fact]
    public void Each_number_of_the_record_is_where_the_writer_says_its_member_begins()
    {
        // The undo file is the save's bytes with the play time written in place: a member's offset
        // must be right wherever it falls among the numbers written together.
        var s = SaveLoop.BuildRecord(3);
        var bytes = SaveFiles.Encode(s);
        foreach (var f in typeof(GameSaveState).GetFields())
        {
            // The name gives the member's index in the schema, and the index gives a position
            // counted from the start of the file, since the bytes are read there with nothing
            // added.
            int at = Engine.Storage.Nrbf.NrbfWriter.RootMemberOffset(SaveFiles.Schema.RootMemberIndex(f.Name));
            object? expected = f.GetValue(s);
            // The live value's type picks how much is read: four bytes for int and float, eight
            // for long, one for bool. Lists, arrays and null fall to the last arm, where a leading
            // 9 marks a reference.
            object? found = expected switch
            {
                int => BitConverter.ToInt32(bytes, at),
                long => BitConverter.ToInt64(bytes, at),
                float => BitConverter.ToSingle(bytes, at),
                bool => bytes[at] == 1,
                _ => bytes[at] == 9 ? "reference" : null,
            };
            // A list never equals the text "reference", so the second half accepts it as long as
            // the live member is not null. A null member passes through Equals when no 9 is found,
            // and fails when one is.
            Assert.True(Equals(expected, found) || (found is "reference" && expected != null), f.Name);
        }
    }

    [Fact]
    public void Values_travel_inline_with_their_types_and_enumerations_as_value_records()
    {
        var (_, root, map) = Encode(SaveLoop.BuildRecord(2));
        Assert.IsType<long>(root.GetRawValue("Score"));
        Assert.IsType<float>(root.GetRawValue("PlayTime"));
        Assert.IsType<bool>(root.GetRawValue("WasInTut"));
        Assert.IsType<int>(root.GetRawValue("NumUndoes"));
        Assert.Equal(32, Assert.IsAssignableFrom<SZArrayRecord<int>>(root.GetRawValue("LevelUpSeeds")).Length);

        // Many records share a type name and ToDictionary throws on a duplicate key, so each group
        // is cut to its first record. The checks below therefore look at one record per type.
        var classes = map.Values.OfType<ClassRecord>().GroupBy(r => r.TypeName.FullName).ToDictionary(g => g.Key, g => g.First());
        Assert.Equal(["CoordX", "CoordY", "FacingDir"], classes["GridWall"].MemberNames);
        Assert.Equal(["X", "Y", "SpaceType"], classes["GridSpaceSave"].MemberNames);
        Assert.Equal(["Attack", "Health", "HealthMax", "PendingMoveDir", "MyEnemyType", "IsSideShielded", "X", "Y", "Value", "PieceType"],
            classes["LivingGridPieceSave"].MemberNames);
        Assert.Equal(["X", "Y", "Value", "PieceType"], classes["StaticGridPieceSave"].MemberNames);
        Assert.Equal(["X", "Y", "PendingEnemyType", "TurnsRemaining", "WasBlocked"], classes["SpawnIndicatorSave"].MemberNames);
        Assert.Equal(4, Assert.IsAssignableFrom<SZArrayRecord<bool>>(classes["LivingGridPieceSave"].GetRawValue("IsSideShielded")).Length);

        // An enumeration is a nested class record with one value__ member, unlike the plain
        // numbers above, so its number is read one level further down.
        var dir = Assert.IsAssignableFrom<ClassRecord>(classes["GridWall"].GetRawValue("FacingDir"));
        Assert.Equal("Direction", dir.TypeName.FullName);
        Assert.Equal(["value__"], dir.MemberNames);
        Assert.Equal((int)Direction.kUp, dir.GetRawValue("value__"));
        foreach (var e in new[] { "SkillType", "PassiveType", "GridSpaceType", "GridPieceType", "EnemyType" })
            Assert.Equal(["value__"], classes[e].MemberNames);
    }

    [Fact]
    public void Lists_carry_their_capacity_count_and_change_counter_and_shared_records_are_written_once()
    {
        var s = SaveLoop.BuildRecord(3); // seven walls: capacity 8
        // The last of four pickups goes and the first is added a second time. The count runs 4, 3,
        // 4, while the change counter only rises: 4, 5, 6.
        s.Pickups.RemoveAt(3);
        s.Pickups.Add(s.Pickups[0]);
        var (bytes, root, map) = Encode(s);

        var walls = root.GetClassRecord("Walls")!;
        Assert.Equal("System.Collections.Generic.List`1[[GridWall, Quillory]]", walls.TypeName.FullName);
        Assert.Equal(["_items", "_size", "_version"], walls.MemberNames);
        // The array is as long as the list's capacity, not its count, so seven walls leave one
        // unused slot at the end.
        Assert.Equal(8, ((SZArrayRecord<SerializationRecord>)walls.GetArrayRecord("_items")!).Length);
        Assert.Equal((7, 7), (walls.GetInt32("_size"), walls.GetInt32("_version")));

        var pickups = root.GetClassRecord("Pickups")!;
        Assert.Equal((4, 6), (pickups.GetInt32("_size"), pickups.GetInt32("_version")));
        var entries = ((SZArrayRecord<SerializationRecord>)pickups.GetArrayRecord("_items")!).GetArray();
        // Equal ids mean that both slots refer to one record, so four entries give only three
        // StaticGridPieceSave records in the map.
        Assert.Equal(entries[0]!.Id, entries[3]!.Id);
        Assert.Equal(3, map.Values.Count(r => r.TypeName.FullName == "StaticGridPieceSave"));

        Assert.DoesNotContain("Obj", Encoding.UTF8.GetString(bytes));
    }
}
