using Quillory.Engine.Device;
using Quillory.Engine.Storage;
using Quillory.Engine.Storage.Nrbf;

namespace Quillory;

/// <summary>
/// The save and undo files' format: one <see cref="GameSaveState"/> graph as a binary object stream.
/// Classes carry their plain names ("GameSaveState", "GridWall", …) in the library "Quillory"; the
/// reader accepts these record classes and nothing else.
/// </summary>
internal static class SaveFiles
{
    public const string kLibraryName = "Quillory";

    public static readonly NrbfSchema Schema = new(kLibraryName, typeof(GameSaveState),
    [
        typeof(GridWall), typeof(GridSpaceSave), typeof(LivingGridPieceSave), typeof(StaticGridPieceSave),
        typeof(SpawnIndicatorSave),
    ]);

    public static byte[] Encode(GameSaveState record) => NrbfWriter.Write(record, Schema);

    /// <summary>Decodes a record and checks that a board can be built from it; throws <see cref="NrbfFormatException"/> with the reason when it cannot.</summary>
    public static GameSaveState Decode(ReadOnlySpan<byte> bytes)
    {
        var record = NrbfReader.Read<GameSaveState>(bytes, Schema);
        var problem = SaveValidator.FindProblem(record);
        if (problem != null) throw new NrbfFormatException(problem);
        return record;
    }

    /// <summary>Reads a record from a file of the current store; false with the reason when it cannot be read. Never throws.</summary>
    public static bool TryRead(string path, out GameSaveState? record, out string reason)
    {
        record = null;
        if (Store.Current.Probe(path, out reason) != StoredFileKind.File)
        {
            if (reason.Length == 0) reason = "there is no file";
            return false;
        }
        try
        {
            record = Decode(Store.Current.ReadAllBytes(path, Schema.Limits.MaxBytes));
            reason = "";
            return true;
        }
        catch (Exception e)
        {
            // Whatever a file holds, a load that fails only logs and carries on.
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Writes a record to the current store (atomically on disk); a failure is logged and the old file stays as it was.</summary>
    public static bool TryWrite(GameSaveState record, string path) =>
        TryEncode(record, path, out var bytes) && Store.Current.TryWriteAllBytes(path, bytes.Span);

    /// <summary>
    /// The record's stream in the writer's own buffer, valid until the next record is encoded on
    /// this thread; false (logged for <paramref name="path"/>) when the record cannot be stored.
    /// </summary>
    public static bool TryEncode(GameSaveState record, string path, out ReadOnlyMemory<byte> bytes)
    {
        try
        {
            bytes = NrbfWriter.WriteShared(record, Schema);
            return true;
        }
        catch (ArgumentException e)
        {
            DevLog.Log($"Could not save {path}: {e.Message}");
            bytes = default;
            return false;
        }
    }

    /// <summary>
    /// The record's stream from the start of <paramref name="buffer"/> (replaced by a larger one
    /// when too small); false (logged) when it cannot be stored.
    /// </summary>
    public static bool TryEncodeInto(GameSaveState record, string path, ref byte[] buffer, out int length) =>
        TryEncodeInto(record, path, ref buffer, out length, out _);

    private static readonly int kPlayTimeMember = Schema.RootMemberIndex(nameof(GameSaveState.PlayTime));

    /// <summary>
    /// As <see cref="TryEncodeInto(GameSaveState, string, ref byte[], out int)"/>, and where the
    /// play time's four bytes are in the stream, for a caller that keeps it and rewrites that value.
    /// A record of the shape play gives it is written by <see cref="SaveRecordWriter"/>, any other
    /// by the general writer: the bytes are the same either way.
    /// </summary>
    public static bool TryEncodeInto(GameSaveState record, string path, ref byte[] buffer, out int length, out int playTimeAt)
    {
        if (SaveRecordWriter.TryWrite(record, ref buffer, out length, out playTimeAt)) return true;
        try
        {
            length = NrbfWriter.WriteInto(ref buffer, record, Schema);
            playTimeAt = NrbfWriter.RootMemberOffset(kPlayTimeMember);
            return true;
        }
        catch (ArgumentException e)
        {
            DevLog.Log($"Could not save {path}: {e.Message}");
            length = playTimeAt = 0;
            return false;
        }
    }
}
