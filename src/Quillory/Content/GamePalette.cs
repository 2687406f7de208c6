using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The board palettes and piece colours. A palette is one colour per <see cref="GameColorType"/>;
/// the board takes the palette of the first pickup's value, so a board that grows richer changes
/// mood as it goes (cool slate, teal, plum, wine, bronze, moss, then round again).
/// </summary>
/// <remarks>
/// Readability rules every palette keeps, so that colour-blind players lose nothing: the layers
/// differ in lightness first and hue second — screen background darkest (about 10 %), board
/// about 18 %, grid lines about 30 %, wall sides about 55 % and wall tops about 85 %, pits nearly
/// black, sticky goo a mid olive and portals cycling their own colours. Pieces are raised,
/// faced blocks whose kind is also carried by face and outline, so no rule relies on hue alone.
/// Palette 0 is the one a new game starts with.
/// </remarks>
public static class GamePalette
{
    /// <summary>Hues of the board by palette index; saturation and value stay fixed per layer.</summary>
    private static readonly float[] kHues = [0.62f, 0.52f, 0.80f, 0.96f, 0.08f, 0.27f, 0.70f, 0.58f];

    public static int Count => kHues.Length;

    /// <summary>Palette <paramref name="idx"/> (wraps).</summary>
    public static Colorf[] Build(int idx)
    {
        idx = ((idx % kHues.Length) + kHues.Length) % kHues.Length;
        var c = new Colorf[(int)GameColorType.kNum];
        if (idx == 0)
        {
            // The house palette: exact colours the window's first frame shows.
            c[(int)GameColorType.kGameBackground] = Colorf.FromHex("1B1E26");
            c[(int)GameColorType.kGameBoardBackground] = Colorf.FromHex("2B2F3A");
            c[(int)GameColorType.kGridline] = Colorf.FromHex("4A5063");
        }
        else
        {
            float h = kHues[idx];
            c[(int)GameColorType.kGameBackground] = Colorf.FromHsv(h, 0.32f, 0.15f);
            c[(int)GameColorType.kGameBoardBackground] = Colorf.FromHsv(h, 0.26f, 0.235f);
            c[(int)GameColorType.kGridline] = Colorf.FromHsv(h, 0.22f, 0.39f);
        }
        float hw = kHues[idx];
        c[(int)GameColorType.kWall] = Colorf.FromHsv(hw, 0.10f, 0.90f);
        c[(int)GameColorType.kWallBacking] = Colorf.FromHsv(hw, 0.16f, 0.58f);
        c[(int)GameColorType.kSticky] = Colorf.FromHex("8A9A2E");
        c[(int)GameColorType.kPit] = Colorf.FromHex("07080B");
        c[(int)GameColorType.kInnerWall] = Colorf.FromHsv(hw, 0.2f, 0.22f);
        c[(int)GameColorType.kPortal] = Colorf.FromHex("5A4B8F");
        c[(int)GameColorType.kPortalInner] = Colorf.FromHex("8E7CC8");
        c[(int)GameColorType.kInnerWallSticky] = Colorf.FromHex("5E6A1F");
        return c;
    }

    // Piece colours (plate, body). Chosen to differ in lightness as well as hue.
    public static readonly Colorf kPlayer = Colorf.FromHex("56D8C4");
    public static readonly Colorf kPlayerBacking = Colorf.FromHex("2A8C80");
    public static readonly Colorf kPickup = Colorf.FromHex("F4C63D");
    public static readonly Colorf kPickupBacking = Colorf.FromHex("B8862A");
    public static readonly Colorf kPickupOpen = Colorf.FromHex("F7E7B0");
    public static readonly Colorf kPickupOpenBacking = Colorf.FromHex("C4A45E");

    /// <summary>
    /// The colour-blind-safe enemy plates: a set whose colours stay apart for players who tell red
    /// from green poorly (checked against simulated protanopia and deuteranopia), and apart from the
    /// player's teal and the gold. Bodies are the plates darkened.
    /// </summary>
    public static readonly Colorf[] kEnemyPlatesColorBlindSafe =
    [
        Colorf.FromHex("D55E00"), // basic: vermilion
        Colorf.FromHex("6E6E6E"), // stationary: dark stone
        Colorf.FromHex("E8E0FF"), // ghost: near white
        Colorf.FromHex("0072B2"), // floaty: deep blue
        Colorf.FromHex("6B3A12"), // bull: dark brown
        Colorf.FromHex("CC79A7"), // boss: pink purple
        Colorf.FromHex("56B4E9"), // gremlin: sky blue
    ];

    /// <summary>The preference that picks the colour-blind-safe enemy colours.</summary>
    public const string kPrefColorBlindSafe = "colorBlindPalette";

    /// <summary>Whether the colour-blind-safe enemy colours are in use.</summary>
    public static bool ColorBlindSafe { get; set; }

    /// <summary>Enemy plate and body colour of kind <paramref name="i"/> in the palette in use.</summary>
    public static (Colorf Plate, Colorf Body) EnemyColors(int i)
    {
        if (!ColorBlindSafe) return kEnemies[i];
        var plate = kEnemyPlatesColorBlindSafe[i];
        return (plate, Colorf.Lerp(plate, Colorf.Black, 0.42f).WithAlpha(1f));
    }

    /// <summary>Enemy plate and body colours by <see cref="EnemyType"/>.</summary>
    public static readonly (Colorf Plate, Colorf Body)[] kEnemies =
    [
        (Colorf.FromHex("E8573F"), Colorf.FromHex("9C3325")), // basic: red-orange
        (Colorf.FromHex("98A2B6"), Colorf.FromHex("5C6578")), // stationary: stone
        (Colorf.FromHex("D6CCFF"), Colorf.FromHex("8B7DC4")), // ghost: pale lilac
        (Colorf.FromHex("5B8DEF"), Colorf.FromHex("3456A3")), // floaty: sky blue
        (Colorf.FromHex("C46A35"), Colorf.FromHex("7A3A17")), // bull: rust brown
        (Colorf.FromHex("A24FD1"), Colorf.FromHex("5E2582")), // boss: royal purple
        (Colorf.FromHex("72C24A"), Colorf.FromHex("3D7A22")), // gremlin: green
    ];
}
