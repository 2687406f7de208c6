using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Gallery pages that put side by side what must be told apart without colour: every special
/// space, every piece kind, a boss's spawn beside an ordinary one and every state of a health bar
/// on one board, and the danger gauge at
/// every tier. The colour-blind check reads the cells and gauges at the places given here.
/// </summary>
public static class GalleryCuePages
{
    private static readonly Direction D = Direction.kDown;

    /// <summary>The cells of the special spaces on the cue board, with the empty cell they must differ from.</summary>
    public static readonly (string Name, int X, int Y)[] Spaces = [("empty", 3, 4), ("pit", 0, 4), ("sticky", 1, 4), ("portal", 2, 4)];

    /// <summary>The cells of the piece kinds on the cue board.</summary>
    public static readonly (string Name, int X, int Y)[] Kinds =
    [
        ("basic", 0, 3), ("stationary", 1, 3), ("ghost", 2, 3), ("floaty", 3, 3), ("bull", 4, 3),
        ("boss", 0, 2), ("gremlin", 1, 2), ("player", 2, 2), ("gold", 3, 2),
    ];

    /// <summary>
    /// The cells of the health states on the cue board: the same enemy with three points, shown
    /// full, hurt, losing one, gaining one and with a loss previewed: the third segment differs.
    /// </summary>
    public static readonly (string Name, int X, int Y)[] Health = [("full", 0, 1), ("hurt", 1, 1), ("losing", 2, 1), ("healing", 3, 1), ("preview", 4, 1)];

    /// <summary>The cells of two spawn indicators with the same count: an ordinary enemy's and a boss's.</summary>
    public static readonly (string Name, int X, int Y, EnemyType Type)[] Indicators = [("enemy in 2", 0, 0, EnemyType.kBasic), ("boss in 2", 1, 0, EnemyType.kBoss)];

    /// <summary>Where the gauge of public tier <paramref name="tier"/> stands: anchor point in the window (0 … 1).</summary>
    public static Vector2 GaugeAnchor(int tier) => new(0.2f + 0.3f * (tier % 3), 0.8f - 0.1f * (tier / 3));

    /// <summary>A gauge's size in interface pixels of the 540 × 960 layout (as the game's own).</summary>
    public static readonly Vector2 kGaugeSize = new(114, 66);

    public static IEnumerable<BoardGallery.Page> All() =>
    [
        new("15-cues", "Told apart without colour", Cues, 20),
        new("16-danger-tiers", "The danger gauge at every tier", DangerTiers, 4),
    ];

    private static void Cues(GalleryBoard b)
    {
        foreach (var (name, x, y) in Spaces)
        {
            if (name != "empty") b.Space(x, y, name switch { "pit" => GridSpaceType.kPit, "sticky" => GridSpaceType.kSticky, _ => GridSpaceType.kPortal });
            b.Label(x, y, name);
        }
        // A floating piece on a portal: the studded rim still shows around it.
        b.Space(4, 4, GridSpaceType.kPortal);
        b.Enemy(EnemyType.kFloaty, 4, 4); b.Label(4, 4, "on portal");

        EnemyType[] kinds = [EnemyType.kBasic, EnemyType.kStationary, EnemyType.kGhost, EnemyType.kFloaty, EnemyType.kBull, EnemyType.kBoss, EnemyType.kGremlin];
        for (int i = 0; i < kinds.Length; i++)
        {
            var (name, x, y) = Kinds[i];
            b.Enemy(kinds[i], x, y, 1, D);
            b.Label(x, y, name);
        }
        b.Player(Kinds[7].X, Kinds[7].Y); b.Label(Kinds[7].X, Kinds[7].Y, "player");
        b.Pickup(Kinds[8].X, Kinds[8].Y, 3); b.Label(Kinds[8].X, Kinds[8].Y, "gold");

        var bars = new LivingGridPiece[Health.Length];
        for (int i = 0; i < Health.Length; i++)
        {
            var (name, x, y) = Health[i];
            var e = b.Enemy(EnemyType.kStationary, x, y, 1);
            int start = name is "hurt" or "healing" ? 2 : 3;
            e.SetHealth(start, 3);
            e.Obj!.HealthBar!.UpdateHealthUI(false);
            b.Label(x, y, name);
            bars[i] = e;
        }
        foreach (var (name, x, y, type) in Indicators)
        {
            b.Indicator(x, y, type, 2);
            b.Label(x, y, name);
        }
        b.AfterSettle = () =>
        {
            bars[2].LoseHealth(1);
            bars[3].AddHealth(1, false);
            bars[4].Obj!.HealthBar!.ActivateHealthChangePreview(-1);
        };
        b.Note(-5.9f, "Spaces by pattern, kinds by face and crown, bars by hatching and plus signs.");
    }

    private static void DangerTiers(GalleryBoard b)
    {
        var grid = GridMgr.Inst!;
        var canvas = UiFactory.Canvas("GalleryGauges", GameUIBuilder.kHudOrder);
        b.Keep(canvas.Obj);
        // Over the board: a plain card, so the gauges stand on the screen's background.
        UiFactory.Image(canvas.Obj, "Backdrop", new Vector2(0, 0.08f), new Vector2(1, 0.84f), GameScenes.kBackground);
        var gauges = new DangerDisplay[GridMgr.kNumPublicDifficultyTiers];
        for (int t = 0; t < gauges.Length; t++)
        {
            var a = GaugeAnchor(t);
            var holder = UiFactory.Rect(canvas.Obj, $"Tier{t}", a, a, -kGaugeSize / 2, kGaugeSize / 2);
            // The builder hangs the gauge from the top right of its band; a band the gauge's size, offset to match.
            var band = UiFactory.Rect(holder.Obj, "Band", Vector2.Zero, Vector2.One, new Vector2(118, 12), new Vector2(118, 12));
            gauges[t] = DangerDisplayBuilder.BuildGauge(band.Obj);
        }
        b.AfterSettle = () =>
        {
            var tiers = grid.PublicDifficultyTiers;
            for (int t = 0; t < gauges.Length; t++)
            {
                // Halfway through each tier (the last is always full).
                int lo = tiers[t].MinDifficulty, hi = t + 1 < tiers.Count ? tiers[t + 1].MinDifficulty : lo;
                gauges[t].SetDangerPct((lo + hi) / 2, t);
            }
        };
    }
}
