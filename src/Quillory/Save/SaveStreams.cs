using System.Buffers.Binary;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// What the save path keeps from one turn to the next so that a turn encodes one record and
/// allocates nothing: the bytes of the last saved record with a copy of it as it was then, the
/// bytes of the undo snapshot, and the objects of snapshots no longer in use.
/// <para>
/// The undo snapshot is taken at the start of a turn from a record that usually has not changed
/// since the last save but for its play time. When it holds the same values as the copy kept at
/// that save (compared member by member, so whatever changed the record in between is seen), that
/// copy becomes the snapshot and its bytes are the last save's with the play time written in:
/// the undo file then decodes to exactly the record a fresh encode of the snapshot would give.
/// Its bytes may differ in the lists' capacities and change counters, which the file carries and
/// the readers ignore beyond the count.
/// </para>
/// </summary>
internal sealed class SaveStreams
{
    // Sized by the writer for the first record kept, with room to spare.
    private byte[] _saved = [];
    private int _savedLength;
    private int _savedPlayTimeAt;
    // The record as _saved holds it, or null when there is none to compare with.
    private GameSaveState? _savedCopy;

    private byte[] _undo = [];
    private int _undoLength;
    // The snapshot whose bytes _undo holds.
    private GameSaveState? _undoFor;

    // The snapshot made here and handed out as the undo record, and one free for the next copy.
    private GameSaveState? _snapshot;
    private GameSaveState? _free;
    private readonly SaveMgr.SpareRecords _spare = new();

    public SaveStreams() { }

    /// <summary>
    /// Streams for a new game that keep what <paramref name="last"/> no longer uses, so that a game
    /// after game writes its first turns without growing new buffers or making new records: the
    /// byte buffers, and the records of every graph it made (its spare ones, its kept copy, its
    /// free graph and its last snapshot, which the new game's undo replaces). Lengths, kept copies
    /// and snapshots start empty, and no list carries over: a list's capacity and change counter
    /// are in the files it is written to.
    /// </summary>
    public SaveStreams(SaveStreams last)
    {
        (_saved, _undo) = (last._saved, last._undo);
        _spare = last._spare;
        foreach (var g in new[] { last._savedCopy, last._free, last._snapshot }.Distinct())
            if (g != null) _spare.TakeRecords(g);
    }

    /// <summary>Undo files written from the last save's bytes rather than encoded (for tests).</summary>
    public int ReusedUndoStreams { get; private set; }

    /// <summary>
    /// The snapshot of <paramref name="live"/> that replaces <paramref name="current"/> as the undo
    /// record. The replaced snapshot, when made here, is reused for a later copy.
    /// </summary>
    public GameSaveState TakeSnapshot(GameSaveState live, GameSaveState? current)
    {
        GameSaveState snap;
        var saved = _savedCopy;
        // The kept copy is used up either way: it becomes the snapshot, or the objects the snapshot is copied into.
        _savedCopy = null;
        if (saved != null && SaveMgr.SameBesidesPlayTime(live, saved))
        {
            snap = saved;
            snap.PlayTime = live.PlayTime;
            (_undo, _saved) = (_saved, _undo);
            _undoLength = _savedLength;
            BinaryPrimitives.WriteSingleLittleEndian(_undo.AsSpan(_savedPlayTimeAt), live.PlayTime);
            _undoFor = snap;
        }
        else
        {
            snap = SaveMgr.CopyInto(live, saved ?? TakeFree(), _spare);
            _undoFor = null;
        }
        if (current != null && ReferenceEquals(current, _snapshot) && !ReferenceEquals(current, live)) _free ??= current;
        _snapshot = snap;
        return snap;
    }

    /// <summary>The snapshot left the undo record (cleared, or loaded as the live record): nothing of it is reused.</summary>
    public void ForgetSnapshot()
    {
        _snapshot = null;
        _undoFor = null;
    }

    /// <summary>Writes the undo file; its bytes are encoded only when not already known.</summary>
    public bool WriteUndo(GameSaveState undo, GameSaveState live)
    {
        var store = Store.Current;
        if (ReferenceEquals(undo, _undoFor) && !ReferenceEquals(undo, live))
        {
            ReusedUndoStreams++;
            return store.TryWriteAllBytes(SaveMgr.kUndoPath, _undo.AsSpan(0, _undoLength));
        }
        if (ReferenceEquals(undo, _snapshot) && !ReferenceEquals(undo, live))
        {
            _undoFor = null;
            if (!SaveFiles.TryEncodeInto(undo, SaveMgr.kUndoPath, ref _undo, out _undoLength)) return false;
            _undoFor = undo;
            return store.TryWriteAllBytes(SaveMgr.kUndoPath, _undo.AsSpan(0, _undoLength));
        }
        if (!SaveFiles.TryEncode(undo, SaveMgr.kUndoPath, out var bytes)) return false;
        return store.TryWriteAllBytes(SaveMgr.kUndoPath, bytes.Span);
    }

    /// <summary>Writes the save file and keeps its bytes with a copy of the record.</summary>
    public bool WriteSave(GameSaveState live)
    {
        if (!SaveFiles.TryEncodeInto(live, SaveMgr.kSavePath, ref _saved, out _savedLength, out _savedPlayTimeAt))
        {
            DropSavedCopy();
            return false;
        }
        bool written = Store.Current.TryWriteAllBytes(SaveMgr.kSavePath, _saved.AsSpan(0, _savedLength));
        // A copy that would not hold what the bytes hold (a loaded piece with other than four sides) is not kept.
        if (CopiesExactly(live)) _savedCopy = SaveMgr.CopyInto(live, _savedCopy ?? TakeFree(), _spare);
        else DropSavedCopy();
        return written;
    }

    private void DropSavedCopy()
    {
        if (_savedCopy != null) _free ??= _savedCopy;
        _savedCopy = null;
    }

    private GameSaveState TakeFree()
    {
        var g = _free ?? new GameSaveState();
        _free = null;
        return g;
    }

    private static bool CopiesExactly(GameSaveState s)
    {
        foreach (var p in s.Players) if (p?.IsSideShielded?.Length != 4) return false;
        foreach (var p in s.Enemies) if (p?.IsSideShielded?.Length != 4) return false;
        return true;
    }
}
