using System.Collections;
using System.Text.Json;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Net;

namespace Quillory;

public enum GameGenre { kRoguelike = 0, kAction = 1, kPuzzleCasual = 2, kPuzzleHard = 3 }

/// <summary>One of the makers' other games, as the server lists it, with its downloaded icon.</summary>
public class CrossPromoData
{
    public string GameName = "";
    public string Desc = "";
    public GameGenre Genre;
    public bool IsFree;
    public string IOSUrl = "";
    public CalendarDate IOSReleaseDate;
    public string AndroidUrl = "";
    public CalendarDate AndroidReleaseDate;
    /// <summary>The downloaded icon; never part of the server's data.</summary>
    public Sprite? IconTex;
    /// <summary>Set when the icon could not be had (error or timeout).</summary>
    public bool IconFailed;

    /// <summary>The game's name in lower case with everything but ASCII letters and digits removed.</summary>
    public static string SlugifyGameName(string name)
    {
        var lower = (name ?? "").ToLowerInvariant();
        var sb = new System.Text.StringBuilder(lower.Length);
        foreach (var ch in lower)
            if (ch is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9') sb.Append(ch);
        return sb.ToString();
    }

    public string GetSlug() => SlugifyGameName(GameName);

    public string GetIconURL() => CrossPromoMgr.BaseUrl.TrimEnd('/') + "/gameicons/" + GetSlug() + ".png";

    /// <summary>The store page on this platform.</summary>
    public string GetUrl() => AndroidUrl;

    public CalendarDate GetReleaseDate() => AndroidReleaseDate;

    /// <summary>Downloads the icon; on failure the game keeps no icon and the failure is logged.</summary>
    public IEnumerator _LoadGameIcon()
    {
        using var req = _iconRequest = WebRequest.GetImage(GetIconURL());
        while (!req.IsDone) yield return null;
        _iconRequest = null;
        if (req.IsNetworkError || req.IsHttpError || req.Image == null)
        {
            DevLog.Log(req.Error);
            IconFailed = true;
            yield break;
        }
        IconTex = new Sprite("promo-icon:" + GetSlug(), req.Image);
    }

    private WebRequest? _iconRequest;

    /// <summary>Gives up on the icon (it took too long): the download stops and the game has none.</summary>
    public void CancelIconLoad()
    {
        _iconRequest?.Dispose();
        _iconRequest = null;
        if (IconTex == null) IconFailed = true;
    }

    /// <summary>
    /// Reads one line of the server's document. Every member must be there with its type; otherwise
    /// the line is refused with the reason.
    /// </summary>
    public static CrossPromoData? TryParse(string line, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var o = doc.RootElement;
            if (o.ValueKind != JsonValueKind.Object) { error = "not a record"; return null; }
            var d = new CrossPromoData
            {
                GameName = Str(o, "GameName"),
                Desc = Str(o, "Desc"),
                Genre = (GameGenre)Int(o, "Genre"),
                IsFree = Bool(o, "IsFree"),
                IOSUrl = Str(o, "IOSUrl"),
                IOSReleaseDate = Date(o, "IOSReleaseDate"),
                AndroidUrl = Str(o, "AndroidUrl"),
                AndroidReleaseDate = Date(o, "AndroidReleaseDate"),
            };
            error = "";
            return d;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
        catch (MissingMemberException e)
        {
            error = e.Message;
            return null;
        }
    }

    private static JsonElement Member(JsonElement o, string name, JsonValueKind kind)
    {
        if (!o.TryGetProperty(name, out var v)) throw new MissingMemberException($"missing {name}");
        bool ok = kind == JsonValueKind.True ? v.ValueKind is JsonValueKind.True or JsonValueKind.False : v.ValueKind == kind;
        if (!ok) throw new MissingMemberException($"{name} is not a {kind.ToString().ToLowerInvariant()}");
        return v;
    }

    private static string Str(JsonElement o, string name) => Member(o, name, JsonValueKind.String).GetString() ?? "";

    private static bool Bool(JsonElement o, string name) => Member(o, name, JsonValueKind.True).GetBoolean();

    private static int Int(JsonElement o, string name) =>
        Member(o, name, JsonValueKind.Number).TryGetInt32(out var i) ? i : throw new MissingMemberException($"{name} is not a whole number");

    private static CalendarDate Date(JsonElement o, string name)
    {
        var d = Member(o, name, JsonValueKind.Object);
        return new CalendarDate(Int(d, "Year"), Int(d, "Month"), Int(d, "Day"));
    }
}
