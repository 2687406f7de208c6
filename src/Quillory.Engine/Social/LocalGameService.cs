using System.Collections;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Quillory.Engine.Device;
using Quillory.Engine.Sequences;
using Quillory.Engine.Storage;

namespace Quillory.Engine.Social;

/// <summary>One kept score of a leaderboard: the value, when it was reported, and its report number.</summary>
public sealed class ScoreEntry
{
    public long Value { get; set; }
    /// <summary>Local time of the report; null for scores carried over from files that kept no dates.</summary>
    public DateTime? Date { get; set; }
    /// <summary>Which report of its board this was (1 for the first); tells the newest entry apart.</summary>
    public int Seq { get; set; }
}

/// <summary>One achievement as the service knows it.</summary>
public readonly record struct AchievementState(string Id, bool Completed, DateTime? Date);

/// <summary>
/// The game service of this platform, kept on the player's own machine. Signing in succeeds on the
/// frame after it was asked for (as a platform's answer would arrive later); every leaderboard keeps
/// the player's ten best reported scores with their dates, and earned achievements are remembered
/// with the day they were earned. Everything lives in "gameservice.json" in the data directory,
/// written through the game's store (atomic files in the window) after each change, or once for a
/// group of changes held together with <see cref="HoldSaves"/> (a finished game's reports). A file that
/// cannot be read is kept beside it (see <see cref="IStore.KeepAside"/>), logged, and the service
/// starts fresh.
/// </summary>
public static partial class LocalGameService
{
    public const string kFileName = "gameservice.json";
    /// <summary>Entries kept per leaderboard.</summary>
    public const int kKeptEntries = 10;
    /// <summary>A larger file is not a file this service wrote.</summary>
    public const long kMaxFileBytes = 4 * 1024 * 1024;

    internal sealed class State
    {
        /// <summary>Best score per board (kept so that older readers of the file still find it).</summary>
        public Dictionary<string, long>? Best { get; set; } = new();
        public Dictionary<string, int>? Reports { get; set; } = new();
        /// <summary>Earned achievement identifiers, in the order earned.</summary>
        public List<string>? Achievements { get; set; } = new();
        /// <summary>The kept best entries per board, best first.</summary>
        public Dictionary<string, List<ScoreEntry>?>? Entries { get; set; } = new();
        /// <summary>When each achievement was earned.</summary>
        public Dictionary<string, DateTime>? Earned { get; set; } = new();
    }

    // The file's shape, read by generated code rather than by reflection (it is written by Encode).
    [JsonSerializable(typeof(State))]
    internal sealed partial class StateJson : JsonSerializerContext;

    private static State? _state;
    private static int _holdSaves;
    private static bool _unsaved;
    private static readonly HashSet<string> LowerIsBetter = new();
    private static bool _signedIn;
    private static bool _signingIn;

    private static State Current => _state ??= Load();

    public static string PlayerName => Environment.UserName is { Length: > 0 } n ? n : "Player";

    /// <summary>Whether the local player is signed in to the service.</summary>
    public static bool IsSignedIn => _signedIn;

    /// <summary>Whether the service answers sign-ins; when false every sign-in fails (offline runs, tests).</summary>
    public static bool Available { get; set; } = true;

    /// <summary>Raised after any report or achievement changed what the service keeps.</summary>
    public static event Action? OnChanged;

    /// <summary>Declares a board on which smaller values are better (fewest turns, say).</summary>
    public static void SetLowerIsBetter(string boardId, bool lower)
    {
        if (lower) LowerIsBetter.Add(boardId);
        else LowerIsBetter.Remove(boardId);
    }

    /// <summary>
    /// Starts signing the local player in; <paramref name="done"/> gets the outcome on a later frame.
    /// A second call while one is under way does nothing.
    /// </summary>
    public static void SignIn(Action<bool> done)
    {
        if (_signingIn) return;
        _signingIn = true;
        Scheduler.Start(_SignIn(done));
    }

    private static IEnumerator _SignIn(Action<bool> done)
    {
        yield return null;
        _signingIn = false;
        if (!Available)
        {
            done(false);
            yield break;
        }
        _ = Current; // reads (or replaces) the file as part of signing in
        _signedIn = true;
        done(true);
    }

    /// <summary>
    /// Records a score. The board keeps its ten best; returns true when the score is the board's new best.
    /// Nothing is kept while signed out.
    /// </summary>
    public static bool ReportScore(string boardId, long score)
    {
        if (!_signedIn) return false;
        var s = Current;
        int seq = ++CollectionsMarshal.GetValueRefOrAddDefault(s.Reports!, boardId, out _);
        bool lower = LowerIsBetter.Contains(boardId);
        ref long best = ref CollectionsMarshal.GetValueRefOrAddDefault(s.Best!, boardId, out bool known);
        bool better = !known || (lower ? score < best : score > best);
        if (better) best = score;
        var list = EntriesOf(s, boardId);
        Insert(list, new ScoreEntry { Value = score, Date = DeviceInfo.LocalNow, Seq = seq }, lower);
        if (list.Count > kKeptEntries) list.RemoveRange(kKeptEntries, list.Count - kKeptEntries);
        Save();
        OnChanged?.Invoke();
        return better;
    }

    public static long? GetBest(string boardId) => Current.Best!.TryGetValue(boardId, out var v) ? v : null;

    public static int GetReportCount(string boardId) => Current.Reports!.GetValueOrDefault(boardId);

    /// <summary>The kept entries of a board, best first (at most ten).</summary>
    public static IReadOnlyList<ScoreEntry> GetTopEntries(string boardId) =>
        Current.Entries!.TryGetValue(boardId, out var l) && l != null ? l : Array.Empty<ScoreEntry>();

    /// <summary>Marks an achievement as earned (once), noting today. Nothing is kept while signed out.</summary>
    public static void Earn(string achievementId)
    {
        if (!_signedIn) return;
        var s = Current;
        if (s.Achievements!.Contains(achievementId)) return;
        s.Achievements.Add(achievementId);
        s.Earned![achievementId] = DeviceInfo.LocalNow;
        Save();
        OnChanged?.Invoke();
    }

    public static bool IsEarned(string achievementId) => Current.Achievements!.Contains(achievementId);

    public static DateTime? GetEarnedDate(string achievementId) =>
        Current.Earned!.TryGetValue(achievementId, out var d) ? d : null;

    /// <summary>The signed-in player's achievements among <paramref name="ids"/>, with completed flags.</summary>
    public static IReadOnlyList<AchievementState> LoadAchievements(IEnumerable<string> ids) =>
        ids.Select(id => new AchievementState(id, IsEarned(id), GetEarnedDate(id))).ToList();

    /// <summary>
    /// Holds the file writes of the reports made until the returned scope ends, then writes the file
    /// once with all of them (nothing is written when nothing changed). Scopes may nest.
    /// </summary>
    public static SaveHold HoldSaves()
    {
        _holdSaves++;
        return new SaveHold(true);
    }

    /// <summary>The scope of <see cref="HoldSaves"/>.</summary>
    public readonly struct SaveHold(bool held) : IDisposable
    {
        public void Dispose()
        {
            if (!held || _holdSaves == 0) return;
            if (--_holdSaves == 0 && _unsaved) Save();
        }
    }

    /// <summary>Forgets the in-memory state and the sign-in so the next run reads the file again.</summary>
    public static void Reset()
    {
        _state = null;
        _holdSaves = 0;
        _unsaved = false;
        _signedIn = false;
        _signingIn = false;
        Available = true;
        LowerIsBetter.Clear();
        OnChanged = null;
    }

    private static List<ScoreEntry> EntriesOf(State s, string boardId)
    {
        // Room for the kept entries and the one more a report adds before the last is dropped.
        ref var l = ref CollectionsMarshal.GetValueRefOrAddDefault(s.Entries!, boardId, out _);
        return l ??= new List<ScoreEntry>(kKeptEntries + 1);
    }

    /// <summary>Best first; equal values keep the earlier report first (it got there first).</summary>
    private static int Compare(ScoreEntry a, ScoreEntry b, bool lower)
    {
        int byValue = lower ? a.Value.CompareTo(b.Value) : b.Value.CompareTo(a.Value);
        return byValue != 0 ? byValue : a.Seq.CompareTo(b.Seq);
    }

    /// <summary>Puts a new entry into a list already in order, after every entry that ranks with it.</summary>
    private static void Insert(List<ScoreEntry> list, ScoreEntry entry, bool lower)
    {
        int i = 0;
        while (i < list.Count && Compare(entry, list[i], lower) >= 0) i++;
        list.Insert(i, entry);
    }

    /// <summary>Puts a list read from the file in order (a stable sort, as <see cref="Compare"/> ranks).</summary>
    private static void Order(List<ScoreEntry> list, bool lower)
    {
        var sorted = (lower ? list.OrderBy(e => e.Value) : list.OrderByDescending(e => e.Value)).ThenBy(e => e.Seq).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    private static State Load()
    {
        var path = DataDir.Combine(kFileName);
        var store = Store.Current;
        try
        {
            // Probed first: a pipe or a folder in the file's place must neither block nor be read.
            switch (store.Probe(path, out var why))
            {
                case StoredFileKind.Missing: return new State();
                case StoredFileKind.Unusable: throw new InvalidDataException(why);
            }
            var bytes = store.ReadAllBytes(path, kMaxFileBytes);
            var s = JsonSerializer.Deserialize(bytes, StateJson.Default.State) ?? throw new InvalidDataException("the file holds no record");
            return Repair(s);
        }
        catch (Exception e)
        {
            // Whatever stands there, the player keeps playing: it is set aside for a look later.
            var kept = store.KeepAside(path);
            DevLog.Log($"Trouble loading the game service file: {e.Message}; starting a fresh one" + (kept != null ? $" (the old file is kept as {Path.GetFileName(kept)})" : ""));
            return new State();
        }
    }

    /// <summary>Fills what the file left out and drops what cannot be true, so reads never fail later.</summary>
    private static State Repair(State s)
    {
        s.Best ??= new();
        s.Reports ??= new();
        s.Earned ??= new();
        s.Achievements = (s.Achievements ?? new()).Where(a => a != null).Distinct().ToList();
        var entries = new Dictionary<string, List<ScoreEntry>?>();
        foreach (var (id, list) in s.Entries ?? new())
        {
            if (id == null) continue;
            var l = (list ?? new()).Where(e => e != null).ToList();
            Order(l, LowerIsBetter.Contains(id));
            if (l.Count > kKeptEntries) l.RemoveRange(kKeptEntries, l.Count - kKeptEntries);
            entries[id] = l;
        }
        // Files from before the kept entries knew only each board's best: it becomes the first entry.
        foreach (var (id, best) in s.Best)
            if (!entries.ContainsKey(id)) entries[id] = new List<ScoreEntry> { new() { Value = best, Seq = s.Reports.GetValueOrDefault(id) } };
        s.Entries = entries;
        return s;
    }

    // The encoded file is built in one buffer kept for the run: a write allocates nothing of its own.
    private static readonly JsonBytes SaveText = new(4096);

    private static void Save()
    {
        if (_holdSaves > 0)
        {
            _unsaved = true;
            return;
        }
        _unsaved = false;
        SaveText.Clear();
        Encode(SaveText, Current);
        Store.Current.TryWriteAllBytes(FilePath, SaveText.Written);
    }

    // The file's path, made again only when the data directory changes.
    private static string? _fileDir, _filePath;

    private static string FilePath
    {
        get
        {
            var dir = DataDir.Path;
            if (!ReferenceEquals(dir, _fileDir)) (_fileDir, _filePath) = (dir, DataDir.Combine(kFileName));
            return _filePath!;
        }
    }

    /// <summary>
    /// Writes the file's text: the bytes the generated serializer writes for the same state, indented
    /// (its members in declaration order, nulls written out), which a game over does once with every
    /// report in it. The shape is fixed (the file, its five members, their boards, each board's
    /// entries), so its punctuation and indentation are written as whole pieces made once.
    /// </summary>
    internal static void Encode(JsonBytes o, State s)
    {
        o.Raw(kBest);
        NumberMap(o, s.Best);
        o.Raw(kReports);
        NumberMap(o, s.Reports);
        o.Raw(kAchievements);
        if (s.Achievements == null) o.Raw("null"u8);
        else
        {
            bool any = false;
            foreach (var a in s.Achievements)
            {
                o.Raw(any ? kNextInArrayAt2 : kFirstInArrayAt2);
                any = true;
                if (a == null) o.Raw("null"u8);
                else o.Quoted(NameOf(a));
            }
            o.Raw(any ? kArrayEndAt1 : "[]"u8);
        }
        o.Raw(kEntries);
        if (s.Entries == null) o.Raw("null"u8);
        else
        {
            bool anyBoard = false;
            foreach (var (id, list) in s.Entries)
            {
                o.Raw(anyBoard ? kNextAt2 : kFirstAt2);
                anyBoard = true;
                o.Raw(MemberOf(id));
                if (list == null)
                {
                    o.Raw("null"u8);
                    continue;
                }
                bool anyEntry = false;
                foreach (var e in list)
                {
                    o.Raw(anyEntry ? kNextInArrayAt3 : kFirstInArrayAt3);
                    anyEntry = true;
                    if (e == null)
                    {
                        o.Raw("null"u8);
                        continue;
                    }
                    o.Raw(kEntryValue);
                    o.Number(e.Value);
                    o.Raw(kEntryDate);
                    if (e.Date is { } d) o.Date(d);
                    else o.Raw("null"u8);
                    o.Raw(kEntrySeq);
                    o.Number(e.Seq);
                    o.Raw(kEntryEnd);
                }
                o.Raw(anyEntry ? kArrayEndAt2 : "[]"u8);
            }
            o.Raw(anyBoard ? kObjectEndAt1 : "{}"u8);
        }
        o.Raw(kEarned);
        if (s.Earned == null) o.Raw("null"u8);
        else
        {
            bool any = false;
            foreach (var (id, d) in s.Earned)
            {
                o.Raw(any ? kNextAt2 : kFirstAt2);
                any = true;
                o.Raw(MemberOf(id));
                o.Date(d);
            }
            o.Raw(any ? kObjectEndAt1 : "{}"u8);
        }
        o.Raw(kFileEnd);
    }

    // The pieces of the file's shape: each member on its line, a board's first and later members or
    // items (an object's members open with its brace, an array's items with its bracket), the ends.
    private static readonly byte[] kBest = JsonBytes.Indented(1, "\"Best\": ", "{"),
        kReports = JsonBytes.Indented(1, "\"Reports\": ", ","),
        kAchievements = JsonBytes.Indented(1, "\"Achievements\": ", ","),
        kEntries = JsonBytes.Indented(1, "\"Entries\": ", ","),
        kEarned = JsonBytes.Indented(1, "\"Earned\": ", ","),
        kFileEnd = JsonBytes.Indented(0, "}"),
        kFirstAt2 = JsonBytes.Indented(2, "", "{"), kNextAt2 = JsonBytes.Indented(2, "", ","),
        kFirstInArrayAt2 = JsonBytes.Indented(2, "", "["), kNextInArrayAt2 = JsonBytes.Indented(2, "", ","),
        kFirstInArrayAt3 = JsonBytes.Indented(3, "", "["), kNextInArrayAt3 = JsonBytes.Indented(3, "", ","),
        kObjectEndAt1 = JsonBytes.Indented(1, "}"), kArrayEndAt1 = JsonBytes.Indented(1, "]"), kArrayEndAt2 = JsonBytes.Indented(2, "]"),
        kEntryValue = JsonBytes.Indented(4, "\"Value\": ", "{"), kEntryDate = JsonBytes.Indented(4, "\"Date\": ", ","),
        kEntrySeq = JsonBytes.Indented(4, "\"Seq\": ", ","), kEntryEnd = JsonBytes.Indented(3, "}");

    // The boards' and achievements' names, escaped once (as members with their colon, and as strings):
    // the same few go into every write.
    private static readonly Dictionary<string, byte[]> EncodedMembers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, JsonEncodedText> EncodedNames = new(StringComparer.Ordinal);
    private const int kMaxEncodedNames = 256;

    // A board's whole numbers by id, as a member's value: null, {} or one indented member a line.
    private static void NumberMap<T>(JsonBytes o, Dictionary<string, T>? map) where T : struct, System.Numerics.IBinaryInteger<T>
    {
        if (map == null)
        {
            o.Raw("null"u8);
            return;
        }
        bool any = false;
        foreach (var (id, v) in map)
        {
            o.Raw(any ? kNextAt2 : kFirstAt2);
            any = true;
            o.Raw(MemberOf(id));
            o.Number(long.CreateTruncating(v));
        }
        o.Raw(any ? kObjectEndAt1 : "{}"u8);
    }

    private static byte[] MemberOf(string id)
    {
        if (EncodedMembers.TryGetValue(id, out var m)) return m;
        m = JsonBytes.NamePart(JsonEncodedText.Encode(id), indented: true);
        if (EncodedMembers.Count < kMaxEncodedNames) EncodedMembers[id] = m;
        return m;
    }

    private static JsonEncodedText NameOf(string id)
    {
        if (EncodedNames.TryGetValue(id, out var e)) return e;
        e = JsonEncodedText.Encode(id);
        if (EncodedNames.Count < kMaxEncodedNames) EncodedNames[id] = e;
        return e;
    }
}
