using System.Collections;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// Styles, sprites and colours of the board: the style of every kind of piece, the block and arrow
/// sprites, the board palette in use (which follows the value of the first pickup), skill colours,
/// spawn-indicator countdown colours and the colour-variant rule. All of it is made in code at
/// creation (Content/), so the scene needs no art files.
/// </summary>
public partial class SpriteMgr : Behaviour
{
    /// <summary>Skill colours by <see cref="SkillColorType"/>; the interface uses them outside the game scene too.</summary>
    public static readonly Colorf[] kDefaultSkillColors =
    [
        Colorf.FromHex("8C93A8"), // bland
        GamePalette.kPlayer,      // player
        GamePalette.kPickup,      // pickup
        Colorf.FromHex("F0524A"), // damage
        Colorf.FromHex("6FB86A"), // environment
        Colorf.FromHex("7CF29A"), // heal
        Colorf.FromHex("C9B8FF"), // ghost
        Colorf.FromHex("FF9A3D"), // spawn
        Colorf.FromHex("E66FD1"), // transmute
        Colorf.FromHex("6FC3FF"), // stun
        Colorf.White,             // white
    ];

    public static SpriteMgr? Inst { get; private set; }

    /// <summary>Seconds a palette change blends over (instant under battery saver).</summary>
    public const float kColorAnimLen = 0.6f;

    public GridPieceStyle PickupViz = null!;
    public Sprite[] PickupRandomizeFaces = [];
    public GridPieceStyle PickupVizOpen = null!;
    public Sprite[] PickupRandomizeFacesOpen = [];
    public GridPieceStyle PlayerViz = null!;
    public Sprite SpritePieceBackground = null!;
    public Sprite SpritePieceForeground = null!;
    public Sprite SpriteBullForeground = null!;
    public Sprite[] SpriteShieldPieceBackground = [];
    public Sprite[] SpriteShieldPieceForeground = [];
    public GridPieceStyle[] EnemyViz = [];
    public Colorf ColorDanger = Colorf.FromHex("FF4D4D");
    public Colorf[] GameColors = [];
    public Colorf[] CurrentGameColors = [];
    public event NoArgsEvent? OnGameColorsChanged;
    public event NoArgsEvent? OnGameColorsFinalized;
    public Sprite[] SpriteAttackIndicator = [];
    public Sprite SpriteBtnRounder = null!;
    public Colorf[] ColorAttackIndicator = [];
    public Colorf[] ColorSpawnIndicatorCountdown = [];
    /// <summary>Damage washes and health loss: a warm red that lets the piece show through a little.</summary>
    public Colorf ColorDamage = new(1f, 0.2f, 0.16f, 0.85f);
    public Colorf ColorSoul = new(0, 0, 1, 1);
    public Colorf[] SkillColors = [];

    /// <summary>The palette index shown (or being blended to).</summary>
    public int CurrentPaletteIdx { get; private set; }

    private SequenceHandle? _colorAnim;

    protected override void Awake()
    {
        if (Inst == null || Inst.Obj.IsDestroyed) Inst = this;
        GamePalette.ColorBlindSafe = Engine.Storage.PrefStore.GetInt(GamePalette.kPrefColorBlindSafe) == 1;
        Configure();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics() => Inst = null;

    /// <summary>Switches the colour-blind-safe enemy colours on or off, stores the choice and repaints the board's pieces.</summary>
    public void SetColorBlindSafe(bool on)
    {
        GamePalette.ColorBlindSafe = on;
        Engine.Storage.PrefStore.SetInt(GamePalette.kPrefColorBlindSafe, on ? 1 : 0);
        Engine.Storage.PrefStore.Save();
        Configure();
        foreach (var view in World.FindAll<GridPieceObj>()) view.ReapplyColors();
    }

    /// <summary>Fills every style, sprite and colour with the game's own art.</summary>
    private void Configure()
    {
        PlayerViz = MakeStyle(GamePalette.kPlayer, GamePalette.kPlayerBacking, FaceKind.kPlayer, Colorf.FromHex("7CF29A"), Colorf.FromHex("1D3B2A"));
        PickupViz = MakeStyle(GamePalette.kPickup, GamePalette.kPickupBacking, FaceKind.kPickup, ColorDamage, ColorDamage);
        PickupVizOpen = MakeStyle(GamePalette.kPickupOpen, GamePalette.kPickupOpenBacking, FaceKind.kPickupOpen, ColorDamage, ColorDamage);
        PickupRandomizeFaces = FaceArt.RandomizeFrames(open: false);
        PickupRandomizeFacesOpen = FaceArt.RandomizeFrames(open: true);
        EnemyViz = new GridPieceStyle[(int)EnemyType.kNum];
        ColorAttackIndicator = new Colorf[(int)EnemyType.kNum];
        for (int i = 0; i < EnemyViz.Length; i++)
        {
            var (plate, body) = GamePalette.EnemyColors(i);
            // Enemy bars: orange on a dark wine backing. Not red, so that a loss (shown in the damage
            // red) stands out from the health that remains; not green, so they never read as the player's.
            EnemyViz[i] = MakeStyle(plate, body, FaceKind.kBasic + i, Colorf.FromHex("FF9A3C"), Colorf.FromHex("3A1418"));
            ColorAttackIndicator[i] = Colorf.Lerp(plate, Colorf.White, 0.35f);
        }
        SpritePieceBackground = PieceArt.Backing;
        SpritePieceForeground = PieceArt.Foreground;
        SpriteBullForeground = PieceArt.BullForeground;
        SpriteShieldPieceBackground = PieceArt.ShieldBacking;
        SpriteShieldPieceForeground = PieceArt.ShieldForeground;
        SpriteAttackIndicator = PieceArt.AttackIndicators;
        SpriteBtnRounder = ShapeArt.RoundedRect(64, 64, 16);
        GameColors = new Colorf[GamePalette.Count];
        for (int i = 0; i < GameColors.Length; i++) GameColors[i] = GamePalette.Build(i)[(int)GameColorType.kGameBoardBackground];
        CurrentGameColors = GamePalette.Build(0);
        // Turns remaining 1, 2, 3: hot to cool. The indicator also shows the number, so hue is a hint only.
        ColorSpawnIndicatorCountdown = [Colorf.FromHex("FF4A3D"), Colorf.FromHex("FF9A3D"), Colorf.FromHex("FFD84D")];
        SkillColors = (Colorf[])kDefaultSkillColors.Clone();
    }

    private static GridPieceStyle MakeStyle(Colorf plate, Colorf body, FaceKind face, Colorf bar, Colorf barBacking) => new()
    {
        ColorizeFace = true,
        PieceColor = plate,
        BackingColor = body,
        HealthBarColor = bar,
        HealthBarBackingColor = barBacking,
        FaceSprites = FaceArt.FacesFor(face),
    };

    public Colorf GetGameColor(GameColorType type)
    {
        int i = (int)type;
        return i >= 0 && i < CurrentGameColors.Length ? CurrentGameColors[i] : Colorf.Black;
    }

    public Colorf GetSkillColor(SkillColorType type)
    {
        int i = (int)type;
        return i >= 0 && i < SkillColors.Length ? SkillColors[i] : Colorf.White;
    }

    public GridPieceStyle? GetVizForEnemyType(EnemyType type)
    {
        int i = (int)type;
        return i >= 0 && i < EnemyViz.Length ? EnemyViz[i] : null;
    }

    public Colorf GetColorForEnemyType(EnemyType type) => GetVizForEnemyType(type)?.PieceColor ?? Colorf.Black;

    public GridPieceStyle? GetVizForPiece(GridPiece piece) => piece.GetPieceType() switch
    {
        GridPieceType.kPlayer => PlayerViz,
        GridPieceType.kEnemy => GetVizForEnemyType((piece as LivingGridPiece)?.SaveState.MyEnemyType ?? EnemyType.kNum),
        GridPieceType.kPickup => PlayerPrefsMgr.sDidSeeSecretEnding ? PickupVizOpen : PickupViz,
        _ => null,
    };

    public Colorf GetColorForPiece(GridPiece piece) => GetVizForPiece(piece)?.PieceColor ?? Colorf.Black;

    /// <summary>The colour-variant rule: blends toward white or black by fixed amounts, alpha included.</summary>
    public static Colorf GetColorVariant(Colorf c, ColorVariant v) => v switch
    {
        ColorVariant.kNormal => c,
        ColorVariant.kHighlight => Colorf.Lerp(c, Colorf.White, 0.7f),
        ColorVariant.kShadow => Colorf.Lerp(c, Colorf.Black, 0.4f),
        ColorVariant.kDark => Colorf.Lerp(c, Colorf.Black, 0.7f),
        ColorVariant.kWhite => Colorf.White,
        ColorVariant.kBlack => Colorf.Black,
        ColorVariant.kLight => Colorf.Lerp(c, Colorf.White, 0.2f),
        _ => c,
    };

    public Colorf GetColorVariant(GridPiece piece, ColorVariant v) => GetColorVariant(GetColorForPiece(piece), v);

    public Sprite GetAttackIndicatorForPiece(LivingGridPiece enemy)
    {
        int i = (int)enemy.SaveState.MyEnemyType;
        return i >= 0 && i < SpriteAttackIndicator.Length ? SpriteAttackIndicator[i] : SpriteAttackIndicator[0];
    }

    /// <summary>
    /// Countdown colour of a spawn indicator: the table entry for the turns remaining, and beyond the
    /// table the last entry (the boss's own colour for a boss) fading toward alpha 0.2.
    /// </summary>
    public Colorf GetSpawnIndicatorColor(EnemyType enType, int turnsRemaining) =>
        GetSpawnIndicatorColor(ColorSpawnIndicatorCountdown, GetColorForEnemyType(EnemyType.kBoss), enType, turnsRemaining);

    public static Colorf GetSpawnIndicatorColor(Colorf[] table, Colorf bossColor, EnemyType enType, int turns)
    {
        int len = table.Length;
        Colorf c;
        int k;
        if (enType == EnemyType.kBoss)
        {
            c = bossColor;
            k = turns - len + 1;
        }
        else
        {
            if (turns - 1 < len && len > 0) return table[Math.Max(0, turns - 1)];
            c = len > 0 ? table[^1] : Colorf.White;
            k = turns - len + 1;
        }
        float alpha = k < 0 ? 1f : 1f - 0.8f * MathF.Min(0.2f * k, 1f);
        return c.WithAlpha(alpha);
    }

    /// <summary>
    /// Whether the board palette follows the gold value. In play it stays on the first palette:
    /// the game asks for the colour of the first pickup at set moments, but the board keeps one
    /// palette so the player's eye learns it. The gallery turns this on to review the palettes.
    /// </summary>
    public bool PaletteFollowsGold;

    /// <summary>Shows the palette of pickup value <paramref name="idx"/> at once (new or restored game).</summary>
    public void SelectGameColor(int idx)
    {
        if (!PaletteFollowsGold)
        {
            OnGameColorsFinalized?.Invoke();
            return;
        }
        _colorAnim?.Stop();
        CurrentPaletteIdx = PaletteIndexFor(idx);
        CurrentGameColors = GamePalette.Build(CurrentPaletteIdx);
        OnGameColorsChanged?.Invoke();
        OnGameColorsFinalized?.Invoke();
    }

    /// <summary>Blends to the palette of pickup value <paramref name="tgtIdx"/> (after merges, on pickup spawns).</summary>
    public void AnimateGameColor(int tgtIdx)
    {
        if (!PaletteFollowsGold)
        {
            OnGameColorsFinalized?.Invoke();
            return;
        }
        int target = PaletteIndexFor(tgtIdx);
        if (target == CurrentPaletteIdx && (_colorAnim == null || _colorAnim.IsDone))
        {
            OnGameColorsFinalized?.Invoke();
            return;
        }
        _colorAnim?.Stop();
        CurrentPaletteIdx = target;
        _colorAnim = StartSequence(_AnimateGameColor(CurrentGameColors, GamePalette.Build(target)));
    }

    /// <summary>Pickup value to palette: a new palette every two values, so changes stay occasional.</summary>
    public static int PaletteIndexFor(int pickupValue) => Math.Max(0, pickupValue - 1) / 2 % GamePalette.Count;

    private IEnumerator _AnimateGameColor(Colorf[] from, Colorf[] to)
    {
        float len = PlayerPrefsMgr.sBatterySaver ? 0f : kColorAnimLen;
        float t = 0;
        while (t < len)
        {
            float a = t / len;
            var mix = new Colorf[to.Length];
            for (int i = 0; i < mix.Length; i++) mix[i] = Colorf.Lerp(from[i], to[i], a);
            SetGameColors(mix);
            yield return null;
            t += Clock.DeltaTime;
        }
        SetGameColors(to);
        OnGameColorsFinalized?.Invoke();
    }

    private void SetGameColors(Colorf[] colors)
    {
        CurrentGameColors = colors;
        OnGameColorsChanged?.Invoke();
    }
}
