using System.Collections;
using Quillory.Engine.Device;
using Quillory.Engine.Localization;
using Quillory.Engine.Net;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// The list of the makers' other games, downloaded once per program run from their web server: the
/// games already released on this platform, this game excepted, in the server's order, each with its
/// icon. Once everything has arrived the manager is ready and the more-games button shows; a player
/// with more than five games behind them also sees the newest game announced, once per release.
/// Without a server address (the --promo-url option or the "promoUrl" preference) nothing is
/// downloaded. Nothing here waits on the network within a frame.
/// </summary>
public class CrossPromoMgr : Behaviour
{
    public const string kGameName = "Quillory";
    public const string kPrefPromoUrl = "promoUrl";
    public const string kDocumentPath = "/crosspromo.json";
    public const string kMailingListPath = "/mailinglist.html";
    /// <summary>Lines this short (blank lines, brackets) hold no record.</summary>
    public const int kMinLineLength = 10;

    /// <summary>How long the icons may take before the list is given up for this run.</summary>
    public static float sIconTimeout = 10f;

    /// <summary>The server address given on the command line; it wins over the preference.</summary>
    public static string? sCommandLineUrl;

    public static CrossPromoMgr? I { get; private set; }

    public readonly List<CrossPromoData> Data = new();
    public bool IsReady { get; private set; }
    /// <summary>Set when the download has come to its end, ready or not.</summary>
    public bool IsFinished { get; private set; }
    /// <summary>A newest game to announce once the game scene can show it.</summary>
    public CrossPromoData? PendingNewGame { get; set; }

    /// <summary>The server's base address, or "" when none is set.</summary>
    public static string BaseUrl =>
        (sCommandLineUrl is { Length: > 0 } c ? c : PrefStore.GetString(kPrefPromoUrl, "")).Trim().TrimEnd('/');

    protected override void Awake()
    {
        I ??= this;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    /// <summary>Starts the download once per run, when a server address is set; returns the manager or null.</summary>
    public static CrossPromoMgr? StartOnce()
    {
        if (I != null) return I;
        var url = BaseUrl;
        if (url.Length == 0) return null;
        if (!WebRequest.IsWebAddress(url + kDocumentPath, out _))
        {
            DevLog.Log("The cross-promotion address is not an http or https address: " + url);
            return null;
        }
        var o = new SceneObject("CrossPromoMgr") { KeepAcrossLoads = true };
        var mgr = o.AddBehaviour<CrossPromoMgr>();
        mgr.StartSequence(mgr._GetCrossPromoData());
        return mgr;
    }

    public IEnumerator _GetCrossPromoData()
    {
        IsReady = false;
        IsFinished = false;
        Data.Clear();
        var today = new CalendarDate(DeviceInfo.LocalNow);

        var req = WebRequest.GetText(BaseUrl + kDocumentPath);
        while (!req.IsDone) yield return null;
        if (req.IsNetworkError || req.IsHttpError)
        {
            DevLog.Log(req.Error);
            req.Dispose();
            IsFinished = true;
            yield break;
        }

        var lines = (req.Text ?? "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length <= kMinLineLength) continue;
            var data = CrossPromoData.TryParse(line, out var why);
            if (data == null)
            {
                DevLog.Log($"Cross-promotion line {i + 1} skipped: {why}");
                continue;
            }
            if (today.GetStateTo(data.GetReleaseDate()) == TimeState.kFuture) continue;
            if (data.GameName.Trim() == kGameName) continue;
            Data.Add(data);
        }
        req.Dispose();
        if (Data.Count == 0)
        {
            IsFinished = true;
            yield break;
        }

        var loads = Data.Select(d => Scheduler.Start(d._LoadGameIcon(), () => !Obj.IsDestroyed)).ToList();
        float t0 = Clock.Time;
        while (!Data.All(d => d.IconTex != null || d.IconFailed))
        {
            if (Clock.Time - t0 > sIconTimeout)
            {
                DevLog.Log("Cross-promotion icons did not arrive in time");
                foreach (var h in loads) h.Stop();
                foreach (var d in Data) d.CancelIconLoad();
                break;
            }
            yield return null;
        }
        if (Data.Any(d => d.IconTex == null))
        {
            // The list is shown whole or not at all: a game without its icon would look broken.
            DevLog.Log("Cross-promotion not shown: no icon for " + string.Join(", ", Data.Where(d => d.IconTex == null).Select(d => d.GameName)));
            IsFinished = true;
            yield break;
        }

        if (Loc.CurrentLanguage == "English" && PlayerPrefsMgr.sNumGamesPlayed > 5)
        {
            var first = Data[0];
            if (PlayerPrefsMgr.sLastCrossPromoDate.GetStateTo(first.GetReleaseDate()) == TimeState.kFuture)
            {
                PendingNewGame = first;
                CrossPromoNewGameUI.ShowPending();
                PlayerPrefsMgr.SetLastCrossPromoDate(today);
                PrefStore.Save();
            }
        }
        IsReady = true;
        IsFinished = true;
    }

    public static void ResetStatics()
    {
        I = null;
        sCommandLineUrl = null;
        sIconTimeout = 10f;
    }
}
