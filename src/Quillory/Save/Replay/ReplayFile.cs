using System.Buffers.Binary;
using System.Reflection;
using System.Text;

namespace Quillory;

/// <summary>What one replay entry records.</summary>
public enum ReplayEntryKind : byte
{
    /// <summary>A swipe that was released to play a turn: <see cref="ReplayEntry.Dir"/>.</summary>
    kSwipe = 1,
    /// <summary>A skill used on one space (or none: X1 = −1) with a direction (edge, drag) or none.</summary>
    kSkill = 2,
    /// <summary>A skill used on two spaces (a piece, then where it goes).</summary>
    kSkill2 = 3,
    /// <summary>The level-up choice taken: a skill or a passive.</summary>
    kLevelUp = 4,
    /// <summary>The answer to "restart?": <see cref="ReplayEntry.Yes"/>.</summary>
    kRestartAnswer = 5,
    /// <summary>Undo from the results screen: back to the turn before the fatal one.</summary>
    kResultsUndo = 6,
    /// <summary>The record was saved: the turn count and the record's hash at that moment.</summary>
    kSaved = 7,
    /// <summary>The game ended (the player's piece died): the turn count and the record's hash.</summary>
    kGameOver = 8,
}

/// <summary>One entry of a replay: an input as it was taken, or a check of the board.</summary>
public readonly record struct ReplayEntry(ReplayEntryKind Kind)
{
    public Direction Dir { get; init; } = Direction.kNum;
    public int Skill { get; init; }
    public int X1 { get; init; } = -1;
    public int Y1 { get; init; } = -1;
    public int X2 { get; init; } = -1;
    public int Y2 { get; init; } = -1;
    public bool IsSkill { get; init; }
    public bool Yes { get; init; }
    public int Turns { get; init; }
    public ulong Hash { get; init; }

    public bool IsCheck => Kind is ReplayEntryKind.kSaved or ReplayEntryKind.kGameOver;

    public static ReplayEntry Swipe(Direction d) => new(ReplayEntryKind.kSwipe) { Dir = d };
    public static ReplayEntry Saved(int turns, ulong hash) => new(ReplayEntryKind.kSaved) { Turns = turns, Hash = hash };

    /// <summary>A short English description for reports ("swipe left", "skill 3 at (1,2)").</summary>
    public override string ToString() => Kind switch
    {
        ReplayEntryKind.kSwipe => "swipe " + DirName(Dir),
        ReplayEntryKind.kSkill => $"skill {(SkillType)Skill}" + (X1 >= 0 ? $" at ({X1},{Y1})" : "") + (Dir != Direction.kNum ? " " + DirName(Dir) : ""),
        ReplayEntryKind.kSkill2 => $"skill {(SkillType)Skill} from ({X1},{Y1}) to ({X2},{Y2})",
        ReplayEntryKind.kLevelUp => IsSkill ? $"level-up skill {(SkillType)Skill}" : $"level-up passive {(PassiveType)Skill}",
        ReplayEntryKind.kRestartAnswer => Yes ? "restart: yes" : "restart: no",
        ReplayEntryKind.kResultsUndo => "undo from the results",
        ReplayEntryKind.kSaved => $"saved at turn {Turns}",
        ReplayEntryKind.kGameOver => $"game over at turn {Turns}",
        _ => Kind.ToString(),
    };

    private static string DirName(Direction d) => d switch
    {
        Direction.kUp => "up", Direction.kRight => "right", Direction.kDown => "down", Direction.kLeft => "left", _ => "none",
    };
}

/// <summary>
/// A recorded game: the inputs as they were taken and a check of the board after every save, so a
/// playback can tell the first turn at which it went another way.
///
/// File layout (little-endian). Header:
/// <code>
///   "QRPL"              4 bytes, marks the file as a replay
///   format version      u16 (this program writes and reads version 1)
///   header length       u16, bytes from here to the end of the header check
///   game seed           i32, 0 … GameSeed.kCount − 1
///   flags               u8, bit 0: the daily game
///   daily date          i32, yyyymmdd (0 when not a daily game)
///   started             i64, Unix milliseconds (UTC) when the game began; names the game
///   program version     u8 length + UTF-8 text (at most 64 bytes)
///   header check        u16, Fletcher-16 of the header bytes before it
/// </code>
/// Then entries, appended as the game is saved, each:
/// <code>
///   kind u8 (ReplayEntryKind) · payload length u8 · payload · check u16 (Fletcher-16 of kind, length, payload)
/// </code>
/// Payloads: swipe = dir u8; skill = skill i16, x i8, y i8, dir u8; skill on two spaces = skill
/// i16, x1 i8, y1 i8, x2 i8, y2 i8; level-up = is-skill u8, skill or passive i16; restart answer =
/// yes u8; results undo = nothing; saved and game over = turns i32, record hash u64 (see
/// <see cref="BoardHash"/>). A program killed mid-write leaves a partial last entry, which a reader
/// drops: every whole entry before it still counts.
/// </summary>
public sealed class ReplayFile
{
    public const int kVersion = 1;
    public static ReadOnlySpan<byte> Magic => "QRPL"u8;

    /// <summary>Larger files are refused unread (a real game's file stays far below).</summary>
    public const long kMaxBytes = 32L * 1024 * 1024;
    private const int kMaxProgramVersionBytes = 64;

    public int GameSeedValue { get; init; }
    public bool IsDaily { get; init; }
    /// <summary>yyyymmdd of the daily game, or 0.</summary>
    public int DailyDate { get; init; }
    public long StartedUnixMs { get; init; }
    public string ProgramVersion { get; init; } = "";
    public List<ReplayEntry> Entries { get; init; } = new();

    /// <summary>Set by the reader when the file ended inside an entry (the game stopped mid-write).</summary>
    public bool EndsMidEntry { get; init; }

    /// <summary>Set by the reader when an entry failed its check: entries from there on were dropped.</summary>
    public string? Damage { get; init; }

    /// <summary>The version text of this program, as written into new replays.</summary>
    public static string CurrentProgramVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "unknown";

    // ---- writing ------------------------------------------------------------------------------

    public byte[] EncodeHeader()
    {
        var ver = Encoding.UTF8.GetBytes(ProgramVersion);
        if (ver.Length > kMaxProgramVersionBytes) ver = ver[..kMaxProgramVersionBytes];
        int bodyLen = 4 + 1 + 4 + 8 + 1 + ver.Length;
        var b = new byte[4 + 2 + 2 + bodyLen + 2];
        Magic.CopyTo(b);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(4), kVersion);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), (ushort)(bodyLen + 2));
        int o = 8;
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(o), GameSeedValue); o += 4;
        b[o++] = (byte)(IsDaily ? 1 : 0);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(o), DailyDate); o += 4;
        BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(o), StartedUnixMs); o += 8;
        b[o++] = (byte)ver.Length;
        ver.CopyTo(b.AsSpan(o)); o += ver.Length;
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(o), Fletcher16(b.AsSpan(0, o)));
        return b;
    }

    /// <summary>Appends the bytes of one entry to <paramref name="to"/>.</summary>
    public static void EncodeEntry(in ReplayEntry e, List<byte> to)
    {
        Span<byte> p = stackalloc byte[16];
        int n = 0;
        switch (e.Kind)
        {
            case ReplayEntryKind.kSwipe:
                p[n++] = (byte)e.Dir;
                break;
            case ReplayEntryKind.kSkill:
                BinaryPrimitives.WriteInt16LittleEndian(p, (short)e.Skill); n = 2;
                p[n++] = (byte)(sbyte)e.X1; p[n++] = (byte)(sbyte)e.Y1; p[n++] = (byte)e.Dir;
                break;
            case ReplayEntryKind.kSkill2:
                BinaryPrimitives.WriteInt16LittleEndian(p, (short)e.Skill); n = 2;
                p[n++] = (byte)(sbyte)e.X1; p[n++] = (byte)(sbyte)e.Y1; p[n++] = (byte)(sbyte)e.X2; p[n++] = (byte)(sbyte)e.Y2;
                break;
            case ReplayEntryKind.kLevelUp:
                p[n++] = (byte)(e.IsSkill ? 1 : 0);
                BinaryPrimitives.WriteInt16LittleEndian(p[n..], (short)e.Skill); n += 2;
                break;
            case ReplayEntryKind.kRestartAnswer:
                p[n++] = (byte)(e.Yes ? 1 : 0);
                break;
            case ReplayEntryKind.kResultsUndo:
                break;
            case ReplayEntryKind.kSaved or ReplayEntryKind.kGameOver:
                BinaryPrimitives.WriteInt32LittleEndian(p, e.Turns);
                BinaryPrimitives.WriteUInt64LittleEndian(p[4..], e.Hash); n = 12;
                break;
            default:
                throw new ArgumentException("unknown entry kind " + e.Kind);
        }
        int start = to.Count;
        to.Add((byte)e.Kind);
        to.Add((byte)n);
        for (int i = 0; i < n; i++) to.Add(p[i]);
        ushort check = Fletcher16(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(to)[start..]);
        to.Add((byte)check);
        to.Add((byte)(check >> 8));
    }

    /// <summary>The whole file: header and entries.</summary>
    public byte[] Encode()
    {
        var bytes = new List<byte>(EncodeHeader());
        foreach (var e in Entries) EncodeEntry(e, bytes);
        return bytes.ToArray();
    }

    // ---- reading ------------------------------------------------------------------------------

    /// <summary>Reads a replay from a file; null with a message a player can act on when it cannot. Never throws.</summary>
    public static ReplayFile? TryRead(string path, out string error)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.Length > kMaxBytes)
            {
                error = $"{path} is too large to be a replay ({fs.Length} bytes)";
                return null;
            }
            var bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
            var r = TryDecode(bytes, out error);
            if (r == null) error = $"{path}: {error}";
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Reads a replay from the game's store (files, or memory in simulations); null with the reason when it cannot. Never throws.</summary>
    public static ReplayFile? TryReadStored(string path, out string error)
    {
        try
        {
            var r = TryDecode(Engine.Storage.Store.Current.ReadAllBytes(path, kMaxBytes), out error);
            if (r == null) error = $"{path}: {error}";
            return r;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException or System.Security.SecurityException)
        {
            error = $"cannot read {path}: {e.Message}";
            return null;
        }
    }

    /// <summary>Decodes replay bytes; null with the reason when they are no replay this program can play.</summary>
    public static ReplayFile? TryDecode(ReadOnlySpan<byte> b, out string error)
    {
        error = "";
        if (b.Length < 8 || !b[..4].SequenceEqual(Magic))
        {
            error = b.Length < 4 && Magic.StartsWith(b) ? "the file is truncated (it ends inside the header)" : "this is not a replay file";
            return null;
        }
        int version = BinaryPrimitives.ReadUInt16LittleEndian(b[4..]);
        if (version > kVersion)
        {
            error = $"this replay was made by a newer version of the game (replay format {version}; this version plays up to {kVersion})";
            return null;
        }
        if (version < 1)
        {
            error = "this replay has an unknown format (version 0)";
            return null;
        }
        int headerLen = BinaryPrimitives.ReadUInt16LittleEndian(b[6..]);
        int end = 8 + headerLen;
        const int kMinBody = 4 + 1 + 4 + 8 + 1 + 2;
        if (headerLen < kMinBody || headerLen > kMinBody + kMaxProgramVersionBytes)
        {
            error = "the replay's header is damaged";
            return null;
        }
        if (b.Length < end)
        {
            error = "the file is truncated (it ends inside the header)";
            return null;
        }
        if (BinaryPrimitives.ReadUInt16LittleEndian(b[(end - 2)..]) != Fletcher16(b[..(end - 2)]))
        {
            error = "the replay's header is damaged (its check does not match)";
            return null;
        }
        int o = 8;
        int seed = BinaryPrimitives.ReadInt32LittleEndian(b[o..]); o += 4;
        byte flags = b[o++];
        int daily = BinaryPrimitives.ReadInt32LittleEndian(b[o..]); o += 4;
        long started = BinaryPrimitives.ReadInt64LittleEndian(b[o..]); o += 8;
        int verLen = b[o++];
        if (o + verLen != end - 2 || seed < 0 || seed >= GameSeed.kCount)
        {
            error = "the replay's header is damaged";
            return null;
        }
        string ver = Encoding.UTF8.GetString(b.Slice(o, verLen));

        var entries = new List<ReplayEntry>();
        bool midEntry = false;
        string? damage = null;
        int pos = end;
        while (pos < b.Length)
        {
            if (b.Length - pos < 2 || b.Length - pos < 2 + b[pos + 1] + 2)
            {
                midEntry = true;
                break;
            }
            int len = b[pos + 1];
            var whole = b.Slice(pos, 2 + len);
            ushort check = BinaryPrimitives.ReadUInt16LittleEndian(b[(pos + 2 + len)..]);
            if (check != Fletcher16(whole) || !TryDecodeEntry((ReplayEntryKind)b[pos], b.Slice(pos + 2, len), out var entry))
            {
                damage = $"entry {entries.Count + 1} is damaged; the {entries.Count} entries before it are played";
                break;
            }
            entries.Add(entry);
            pos += 2 + len + 2;
        }
        return new ReplayFile
        {
            GameSeedValue = seed, IsDaily = (flags & 1) != 0, DailyDate = daily, StartedUnixMs = started,
            ProgramVersion = ver, Entries = entries, EndsMidEntry = midEntry, Damage = damage,
        };
    }

    private static bool TryDecodeEntry(ReplayEntryKind kind, ReadOnlySpan<byte> p, out ReplayEntry e)
    {
        e = default;
        static bool IsDir(byte d) => d <= (byte)Direction.kNum;
        switch (kind)
        {
            case ReplayEntryKind.kSwipe when p.Length == 1 && p[0] < (byte)Direction.kNum:
                e = ReplayEntry.Swipe((Direction)p[0]);
                return true;
            case ReplayEntryKind.kSkill when p.Length == 5 && IsDir(p[4]):
                e = new ReplayEntry(kind) { Skill = BinaryPrimitives.ReadInt16LittleEndian(p), X1 = (sbyte)p[2], Y1 = (sbyte)p[3], Dir = (Direction)p[4] };
                return true;
            case ReplayEntryKind.kSkill2 when p.Length == 6:
                e = new ReplayEntry(kind) { Skill = BinaryPrimitives.ReadInt16LittleEndian(p), X1 = (sbyte)p[2], Y1 = (sbyte)p[3], X2 = (sbyte)p[4], Y2 = (sbyte)p[5] };
                return true;
            case ReplayEntryKind.kLevelUp when p.Length == 3 && p[0] <= 1:
                e = new ReplayEntry(kind) { IsSkill = p[0] == 1, Skill = BinaryPrimitives.ReadInt16LittleEndian(p[1..]) };
                return true;
            case ReplayEntryKind.kRestartAnswer when p.Length == 1 && p[0] <= 1:
                e = new ReplayEntry(kind) { Yes = p[0] == 1 };
                return true;
            case ReplayEntryKind.kResultsUndo when p.Length == 0:
                e = new ReplayEntry(kind);
                return true;
            case ReplayEntryKind.kSaved or ReplayEntryKind.kGameOver when p.Length == 12:
                e = new ReplayEntry(kind) { Turns = BinaryPrimitives.ReadInt32LittleEndian(p), Hash = BinaryPrimitives.ReadUInt64LittleEndian(p[4..]) };
                return true;
            default:
                return false;
        }
    }

    /// <summary>Fletcher-16: a cheap check that catches torn and altered bytes.</summary>
    public static ushort Fletcher16(ReadOnlySpan<byte> data)
    {
        int a = 0, c = 0;
        foreach (byte x in data)
        {
            a = (a + x) % 255;
            c = (c + a) % 255;
        }
        return (ushort)(c << 8 | a);
    }
}
