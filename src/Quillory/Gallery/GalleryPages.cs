/*
 * Lists the gallery's pages and holds the methods that build them. The driver clears the board,
 * calls a page's method, waits its settle frames, runs AfterSettle, lets one more frame pass and
 * then asks for the capture. States that hold still are therefore set while building, often
 * directly on a piece's view, and effects that fade or run on are started in AfterSettle so the
 * picture catches them. The methods share no state of their own, but they do change the scene's
 * managers, which GalleryBoard.Clear resets.
 */
using System.Numerics;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>The pages of the board gallery: every enemy kind, shields, pickups, walls and spaces, states.</summary>
public static class GalleryPages
{
    private static readonly Direction U = Direction.kUp, R = Direction.kRight, D = Direction.kDown, L = Direction.kLeft;

    /// <summary>
    /// The first text becomes the PNG's file name, so it must be unique and fit for a path. The
    /// number after the method is the count of settle frames, 6 when left out. Pages run in list
    /// order, with the cue pages last.
    /// </summary>
    public static IReadOnlyList<BoardGallery.Page> All() =>
    [
        new("01-enemies", "Every kind of piece", Enemies),
        new("02-shields", "Shields and the bull's plate", Shields),
        new("03-pickups", "Gold of many values", Pickups),
        new("04-spaces-walls", "Walls, pits, sticky goo, portals", SpacesAndWalls, 30),
        new("05-spawning", "Spawning, spawn indicators, countdowns", Spawning, 30),
        new("06-squash-attack", "A squash, a hit, the attack order", SquashAndAttack, 14),
        new("07-merge", "Merges in progress and merged", Merges, 4),
        new("08-death-falls", "A death, stains, falls", DeathsAndFalls, 4),
        new("09-health", "Health bars: loss, gain, preview", Health, 20),
        new("10-faces", "Every face of every kind", Faces),
        new("11-palette-teal", "Palette for gold 8-16", b => Mixed(b, 3)),
        new("12-palette-wine", "Palette for gold 64-128", b => Mixed(b, 7)),
        new("13-palette-moss", "Palette for gold 1K-2K", b => Mixed(b, 11)),
        new("14-palette-house", "The starting palette", b => Mixed(b, 1)),
        .. GalleryCuePages.All(),
    ];

    private static void Enemies(GalleryBoard b)
    {
        b.Enemy(EnemyType.kBasic, 0, 4, 1, D); b.Label(0, 4, "basic");
        b.Enemy(EnemyType.kStationary, 1, 4, 1, D); b.Label(1, 4, "stationary");
        b.Enemy(EnemyType.kGhost, 2, 4, 1, D); b.Label(2, 4, "ghost");
        b.Enemy(EnemyType.kFloaty, 3, 4, 1, D); b.Label(3, 4, "floaty");
        b.Enemy(EnemyType.kBull, 4, 4, 1, D); b.Label(4, 4, "bull");
        b.Enemy(EnemyType.kBoss, 1, 2, 1, R); b.Label(1, 2, "boss");
        b.Enemy(EnemyType.kGremlin, 3, 2, 1, L); b.Label(3, 2, "gremlin");
        // The third number is the size, here 3. No direction is given, so this one has no next
        // move to show.
        b.Enemy(EnemyType.kBasic, 2, 2, 3); b.Label(2, 2, "basic x3");
        b.Player(2, 0); b.Label(2, 0, "player");
        b.Pickup(0, 0, 2); b.Label(0, 0, "gold");
        b.Pickup(4, 0, 6); b.Label(4, 0, "gold");
        b.Enemy(EnemyType.kBasic, 0, 1, 2, U); b.Label(0, 1, "basic x2");
        b.Enemy(EnemyType.kStationary, 4, 1, 4, L); b.Label(4, 1, "stat. x4");
        b.Note(-5.9f, "Arrows show each enemy's next move; kinds differ by face, arrow and colour.");
    }

    private static void Shields(GalleryBoard b)
    {
        // The direction before the shield is the next move; kNum has to be written out here to
        // reach the shield list that follows it.
        b.Enemy(EnemyType.kBasic, 0, 3, 1, Direction.kNum, U); b.Label(0, 3, "shield up");
        b.Enemy(EnemyType.kBasic, 1, 3, 1, Direction.kNum, R); b.Label(1, 3, "right");
        b.Enemy(EnemyType.kBasic, 2, 3, 1, Direction.kNum, D); b.Label(2, 3, "down");
        b.Enemy(EnemyType.kBasic, 3, 3, 1, Direction.kNum, L); b.Label(3, 3, "left");
        b.Enemy(EnemyType.kBull, 4, 3, 2); b.Label(4, 3, "bull");
        // Moves down and is shielded on the left, so an arrow and a shield can be seen together.
        b.Enemy(EnemyType.kFloaty, 0, 1, 1, D, L); b.Label(0, 1, "floaty, left");
        b.Enemy(EnemyType.kGremlin, 2, 1, 1, Direction.kNum, U); b.Label(2, 1, "gremlin, up");
        b.Enemy(EnemyType.kStationary, 4, 1, 1, L, R); b.Label(4, 1, "stationary, rt");
        var p = b.Player(1, 0);
        p.SaveState.IsSideShielded[(int)D] = true;
        // Player takes no shields, so the flag is set after the view was made; Init runs again to
        // make the view read the changed record.
        p.Obj!.Init(p);
        b.Label(1, 0, "player, down");
        b.Note(-5.9f, "A shield is a studded band on one side; faces and bars move away from it.");
    }

    private static void Pickups(GalleryBoard b)
    {
        int[] values = [1, 2, 3, 4, 5, 7, 9, 10, 11, 13, 14, 16, 20, 24, 30, 36, 40, 42, 50, 62];
        // Fills rows of five from y 4 downward: i = 7 lands on (2, 3) and the twentieth value on
        // (4, 1). Rows 4 to 0 hold 25 values at most; a longer list would give a negative y.
        for (int i = 0; i < values.Length; i++) b.Pickup(i % 5, 4 - i / 5, values[i]);
        b.Note(-5.9f, "Gold grows taller with its value; 2^42 and above stand at full height.");
    }

    private static void SpacesAndWalls(GalleryBoard b)
    {
        b.Space(0, 4, GridSpaceType.kPit); b.Label(0, 4, "pit");
        b.Space(2, 4, GridSpaceType.kSticky); b.Label(2, 4, "sticky");
        b.Space(4, 4, GridSpaceType.kPortal); b.Label(4, 4, "portal");
        b.Space(0, 2, GridSpaceType.kPit);
        b.Enemy(EnemyType.kFloaty, 0, 2); b.Label(0, 2, "floaty on pit");
        b.Space(2, 2, GridSpaceType.kSticky);
        var stuck = b.Enemy(EnemyType.kBasic, 2, 2, 1, D);
        // Being stuck is set on the view alone, with the goo at its full amount, since no move is
        // played that would bring the piece to this state.
        stuck.Obj!.SetIsStuck(true);
        stuck.Obj.SetStickyPct(1);
        b.Label(2, 2, "stuck");
        b.Space(4, 2, GridSpaceType.kPortal);
        b.Pickup(4, 2, 4); b.Label(4, 2, "floating gold");
        // The record and the view each keep a floating flag, so both are set. The cell cannot be
        // null here, because the pickup was placed in it just above.
        b.Grid().GridPieces[4][2]!.IsFloaty = true;
        b.Grid().GridPieces[4][2]!.Obj!.SetIsFloaty(true);
        // A wall belongs to the cell south or west of it: (0, 3) with U stands between (0, 3) and
        // (0, 4), and (1, 4) with R between (1, 4) and (2, 4).
        b.Wall(0, 3, U); b.Wall(1, 3, U);
        b.Wall(1, 4, R); b.Wall(3, 2, R); b.Wall(3, 1, R);
        // A scale below 1 freezes the wall part-way through rising.
        b.Wall(1, 0, U, 0.2f); b.Label(1, 0, "wall 0.2");
        b.Wall(3, 0, U, 0.6f); b.Label(3, 0, "wall 0.6");
        b.Player(2, 0);
        b.Note(-5.9f, "Pits are deep and dark, goo is spotted, portals swirl and cycle colour.");
    }

    private static void Spawning(GalleryBoard b)
    {
        float[] pcts = [0.1f, 0.3f, 0.5f, 0.75f, 1f];
        // The index is also the column, so each amount gets one enemy with a pickup below it at
        // the same stage. The invariant culture keeps the decimal point in the label whatever the
        // system's language.
        for (int i = 0; i < pcts.Length; i++)
        {
            var e = b.Enemy(EnemyType.kBasic, i, 4);
            e.Obj!.SetSpawnPct(pcts[i]);
            b.Label(i, 4, "spawn " + pcts[i].ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));
            var p = b.Pickup(i, 3, 3);
            p.Obj!.SetSpawnPct(pcts[i]);
        }
        var sm = SpriteMgr.Inst!;
        // Seven badges are centred on x 0, from -4.2 at one turn through 0 at four to 4.2 at
        // seven. The ordinary enemy's colours are in the upper row and the boss's two units lower;
        // each digit sits 0.1 nearer the camera than its badge.
        for (int t = 1; t <= 7; t++)
        {
            var pos = new Vector3(-4.2f + (t - 1) * 1.4f, -1.6f, -8f);
            var c = sm.GetSpawnIndicatorColor(EnemyType.kBasic, t);
            b.Sprite(pos, PieceArt.Badge, new Vector2(1f, 1f), c);
            b.Text(pos + new Vector3(0, 0, -0.1f), t.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, new Colorf(0.05f, 0.05f, 0.08f));
            var pos2 = pos + new Vector3(0, -2f, 0);
            b.Sprite(pos2, PieceArt.Badge, new Vector2(1f, 1f), sm.GetSpawnIndicatorColor(EnemyType.kBoss, t));
            b.Text(pos2 + new Vector3(0, 0, -0.1f), t.ToString(System.Globalization.CultureInfo.InvariantCulture), 0.5f, Colorf.White);
        }
        (EnemyType Type, int Turns)[] waves = [(EnemyType.kBasic, 1), (EnemyType.kBasic, 2), (EnemyType.kGhost, 3), (EnemyType.kBasic, 5), (EnemyType.kBoss, 2)];
        for (int i = 0; i < waves.Length; i++)
        {
            b.Indicator(i, 2, waves[i].Type, waves[i].Turns);
            // The boss label is fixed text, so it must be changed together with the turns of the
            // last wave.
            b.Label(i, 2, waves[i].Type == EnemyType.kBoss ? "boss in 2" : $"in {waves[i].Turns}");
        }
        b.Note(-5.9f, "Spawning pieces rise out of the board; the countdown fades with distance.");
    }

    private static void SquashAndAttack(GalleryBoard b)
    {
        // A swipe to the right pressing an enemy against the board's edge: a damage preview.
        var pl = b.Player(3, 2);
        var victim = b.Enemy(EnemyType.kBasic, 4, 2, 2);
        // The pending flags go on both records, the one pressing and the one pressed, and the
        // squash is then set on both views at its full amount.
        pl.IsPendingSquashingOther = true;
        victim.IsPendingGettingSquashed = true;
        victim.Obj!.SetSquashPct(SquashType.kPlayerSwipe, R, 1f);
        pl.Obj!.SetSquashPct(SquashType.kPlayerSwipe, R, 1f);
        b.Label(4, 2, "squashed");
        // A shielded one is squashed half as much and previews nothing.
        var shielded = b.Enemy(EnemyType.kBasic, 0, 2, 1, Direction.kNum, L);
        shielded.Obj!.SetSquashPct(SquashType.kPlayerSwipe, L, 1f);
        b.Label(0, 2, "shield, half");
        // A hit from above, and the attacker's lunge.
        var hit = b.Enemy(EnemyType.kGremlin, 1, 0);
        // The bull stands one cell above the gremlin and moves down, so its lunge points at the
        // piece being hit.
        var bull = b.Enemy(EnemyType.kBull, 1, 1, 1, D);
        bull.Obj!.SetSquashPct(SquashType.kPainfulAttack, D, 0.25f);
        b.Label(1, 0, "hit");
        // The attack order, as shown while the pointer rests.
        var a1 = b.Enemy(EnemyType.kBasic, 2, 4, 1, D);
        var a2 = b.Enemy(EnemyType.kGhost, 3, 4, 1, L);
        var a3 = b.Enemy(EnemyType.kStationary, 4, 4, 1, D);
        a1.Obj!.ToggleAttackOrderOverlay(true, 1);
        a2.Obj!.ToggleAttackOrderOverlay(true, 2);
        a3.Obj!.ToggleAttackOrderOverlay(true, 3);
        b.Label(3, 4, "attack order");
        // The flash is brief, so it starts one frame before the capture is asked for. The squash
        // points down and the flash is on the upper side, as the blow comes from above.
        b.AfterSettle = () =>
        {
            hit.Obj!.SetSquashPct(SquashType.kAttack, D, 1f);
            hit.Obj.FlashDamageOverlay(U, DamageSource.kAttack);
        };
        b.Note(-5.9f, "Pressed pieces flatten; a red band previews the health a squash takes.");
    }

    private static void Merges(GalleryBoard b)
    {
        var g1 = b.Pickup(1, 3, 5);
        var g2 = b.Pickup(2, 3, 5);
        // Both pieces are placed first because ShowSlide reads the target's view. g1 is drawn 55
        // percent of the way to g2 while its record stays at (1, 3), so the label goes under the
        // target's cell.
        GalleryBoard.ShowSlide(g1, R, 0.55f, g2);
        b.Label(2, 3, "gold merging");
        var e1 = b.Enemy(EnemyType.kBasic, 1, 1, 1);
        var e2 = b.Enemy(EnemyType.kBasic, 2, 1, 1);
        GalleryBoard.ShowSlide(e1, R, 0.6f, e2);
        b.Label(2, 1, "enemies merging");
        var merged = b.Pickup(4, 3, 9);
        var pl = b.Player(4, 1);
        b.Label(4, 3, "merged");
        b.Label(4, 1, "collected");
        var sm = SpriteMgr.Inst!;
        // Nothing has really merged or been collected: the two pieces were placed whole, and only
        // the particles, glow and face that follow such an event are played.
        b.AfterSettle = () =>
        {
            merged.Obj!.PlayMergeParticles();
            merged.Obj.FlashOverlay(sm.GetColorVariant(merged, ColorVariant.kHighlight), 0, 0.05f, 0.2f);
            merged.Obj.FlashFace(FaceType.kMerged, 0.3f);
            pl.Obj!.PlayPickupParticles();
            pl.Obj.FlashFace(FaceType.kMerged, 0.3f);
        };
        b.Note(-5.9f, "A piece hops onto its twin with an eager face, then beams.");
    }

    private static void DeathsAndFalls(GalleryBoard b)
    {
        var vfx = VFXMgr.Inst!;
        // Old stains from earlier fights.
        var ghost = b.Enemy(EnemyType.kGhost, 0, 0);
        // The piece passed in says whose stain it is, while the position says where it goes. The
        // ghost stands at (0, 0) but leaves its marks near (0, 3) and (3, 0).
        vfx.EmitDeathParticles(ghost, GridMgr.GetWorldPos(0, 3, 0));
        vfx.EmitSquashParticles(ghost, GridMgr.GetWorldPos(3, 0, 0) + new Vector3(0.7f, 0, 0), R);
        var pl = b.Player(2, 0);
        vfx.EmitSquashParticles(pl, GridMgr.GetWorldPos(4, 4, 0) + new Vector3(0, 0.8f, 0), U);
        var dying = b.Enemy(EnemyType.kBasic, 1, 2, 2);
        b.Label(1, 2, "dying");
        b.Space(3, 2, GridSpaceType.kPit);
        var faller = b.Enemy(EnemyType.kGremlin, 3, 2);
        // The fall is held at half on the view; the piece keeps its cell and its place in Enemies,
        // so Clear releases it like the others.
        faller.Obj!.SetPitFallPct(0.5f);
        b.Label(3, 2, "into a pit");
        b.Space(3, 4, GridSpaceType.kPortal);
        var port = b.Pickup(3, 4, 6);
        b.Label(3, 4, "into a portal");
        b.AfterSettle = () =>
        {
            port.Obj!.SetPortalFallPct(0.6f);
            // The order matters: the overlay is started first, then given its 0.7 alpha, and the
            // sprites behind it are hidden before the particles burst. The record is not killed,
            // so the piece stays on the board until Clear.
            dying.Obj!.FlashOverlay(vfx.GetStainColor(EnemyType.kBasic), 0, 0, 0);
            dying.Obj.SetOverlayColor(vfx.GetStainColor(EnemyType.kBasic).WithAlpha(0.7f));
            dying.Obj.HideAllSpritesBehindOverlay();
            dying.Obj.PlayDeathParticles();
        };
        b.Note(-5.9f, "The fallen leave faint stains of their colour until the board changes.");
    }

    private static void Health(GalleryBoard b)
    {
        var lose = b.Enemy(EnemyType.kStationary, 0, 3, 2);
        b.Label(0, 3, "losing 3");
        var gain = b.Enemy(EnemyType.kFloaty, 2, 3, 2);
        // SetHealth changes the record and UpdateHealthUI brings the bar to it now, so the bar has
        // settled at 2 of 6 before AfterSettle adds 3 and the picture shows the change to 5.
        gain.SetHealth(2, 6);
        gain.Obj!.HealthBar!.UpdateHealthUI(false);
        b.Label(2, 3, "healing");
        var prev = b.Enemy(EnemyType.kBull, 4, 3, 1);
        // A preview marks two points on the bar but takes no health, so it can be set while
        // building.
        prev.Obj!.HealthBar!.ActivateHealthChangePreview(-2);
        b.Label(4, 3, "preview -2");
        var big = b.Enemy(EnemyType.kBoss, 1, 1, 1);
        big.SetHealth(9, 12);
        big.Obj!.HealthBar!.UpdateHealthUI(false);
        b.Label(1, 1, "boss 9/12");
        var pl = b.Player(3, 1, 3, 5);
        b.Label(3, 1, "player 3/5");
        b.AfterSettle = () =>
        {
            lose.LoseHealth(3);
            gain.AddHealth(3, false);
        };
        b.Note(-5.9f, "Health falls at once and the loss lingers in red; healing fills in pale.");
        _ = pl;
    }

    private static void Faces(GalleryBoard b)
    {
        var sm = SpriteMgr.Inst!;
        // Names are paired with EnemyViz by index, so the entries must follow the order of that
        // list or a row gets the wrong name.
        var styles = new (string Name, GridPieceStyle Style)[]
        {
            ("player", sm.PlayerViz), ("basic", sm.EnemyViz[0]), ("stationary", sm.EnemyViz[1]), ("ghost", sm.EnemyViz[2]),
            ("floaty", sm.EnemyViz[3]), ("bull", sm.EnemyViz[4]), ("boss", sm.EnemyViz[5]), ("gremlin", sm.EnemyViz[6]),
            ("gold", sm.PickupViz), ("gold (open)", sm.PickupVizOpen),
        };
        // A dark panel hides the board. Depths step toward the camera: panel -7.6, tiles -7.8,
        // faces -7.9, texts -8.
        b.Sprite(new Vector3(0, -0.4f, -7.6f), ShapeArt.RoundedRect(64, 64, 8), new Vector2(9.9f, 14.4f), new Colorf(0.08f, 0.09f, 0.12f, 1f));
        // Column c shows the face numbered c in FaceType, so the headings must keep that enum's
        // order and count.
        string[] heads = ["rest", "squash", "hurt", "merging", "merged", "attack", "spawn", "blink"];
        for (int c = 0; c < heads.Length; c++)
            b.Text(new Vector3(-3.1f + c * 1.04f, 5.95f, -8f), heads[c], 0.22f, new Colorf(1, 1, 1, 0.8f));
        for (int r = 0; r < styles.Length; r++)
        {
            // Ten rows 1.28 apart run from 5.1 down to -6.42, past the height where other pages
            // put their note, so this page has none.
            float y = 5.1f - r * 1.28f;
            b.Text(new Vector3(-4.2f, y, -8f), styles[r].Name, 0.2f, new Colorf(1, 1, 1, 0.8f));
            for (int c = 0; c < (int)FaceType.kNum; c++)
            {
                var pos = new Vector3(-3.1f + c * 1.04f, y, -7.8f);
                var st = styles[r].Style;
                b.Sprite(pos, PieceArt.Overlay, new Vector2(0.9f, 1.05f), st.PieceColor);
                b.Sprite(pos + new Vector3(0, 0.02f, -0.1f), st.GetFaceSprite((FaceType)c)!, new Vector2(0.82f, 0.82f), SpriteMgr.GetColorVariant(st.PieceColor, ColorVariant.kShadow));
            }
        }
    }

    /// <summary>A busy board in the palette of one gold value.</summary>
    private static void Mixed(GalleryBoard b, int paletteValue)
    {
        SpriteMgr.Inst!.PaletteFollowsGold = true; // the review pages show every palette
        // The flag is switched on before the palette is chosen, and Clear puts both back
        // afterwards.
        SpriteMgr.Inst.SelectGameColor(paletteValue);
        b.Space(0, 4, GridSpaceType.kPit);
        b.Space(3, 3, GridSpaceType.kSticky);
        b.Space(4, 0, GridSpaceType.kPortal);
        b.Wall(1, 3, R); b.Wall(2, 1, U); b.Wall(3, 0, R); b.Wall(0, 1, U);
        b.Player(2, 2);
        b.Enemy(EnemyType.kBasic, 1, 4, 1, D);
        b.Enemy(EnemyType.kGhost, 3, 4, 1, L);
        b.Enemy(EnemyType.kBull, 0, 2, 1, R);
        b.Enemy(EnemyType.kGremlin, 4, 2, 1, L, D);
        var stuck = b.Enemy(EnemyType.kFloaty, 3, 3, 1, D);
        _ = stuck;
        // The gold matches the chosen palette: value 3 places pickups of 3 and 4, beside a fixed
        // one of 2.
        b.Pickup(1, 1, paletteValue);
        b.Pickup(3, 1, paletteValue + 1);
        b.Pickup(0, 0, 2);
    }

    /// <summary>
    /// Lets page methods reach the live grid through b, as GalleryBoard keeps its own Grid private.
    /// The argument is ignored, and a GridMgr must exist.
    /// </summary>
    private static GridMgr Grid(this GalleryBoard _) => GridMgr.Inst!;
}
