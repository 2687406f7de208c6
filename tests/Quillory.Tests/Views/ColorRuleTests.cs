/*
 * Checks colour rules that need no board: how a variant blends a colour, how a spawn countdown
 * picks and fades its colour, and how light the palette layers are against each other. The first
 * two feed fixed inputs to SpriteMgr and compare through the local Near, while the last builds the
 * palettes by index and tests an ordering instead of exact colours.
 */
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Views;

public class ColorRuleTests
{
    private static void Near(Colorf e, Colorf a) =>
        Assert.True(MathF.Abs(e.R - a.R) < 1e-4f && MathF.Abs(e.G - a.G) < 1e-4f && MathF.Abs(e.B - a.B) < 1e-4f && MathF.Abs(e.A - a.A) < 1e-4f, $"expected {e}, got {a}");

    /// <summary>
    /// Variants blend towards opaque white or black, alpha included. Highlight goes 0.7 of the way
    /// to white, so green is 0.7 and alpha 0.5 + 0.5 * 0.7 = 0.85; shadow goes 0.4 of the way to
    /// black. An undefined variant returns the colour unchanged.
    /// </summary>
    public static TheoryData<ColorVariant, Colorf> Variants => new()
    {
        { ColorVariant.kNormal, new Colorf(1, 0, 0, 0.5f) },
        { ColorVariant.kHighlight, new Colorf(1, 0.7f, 0.7f, 0.85f) },
        { ColorVariant.kShadow, new Colorf(0.6f, 0, 0, 0.7f) },
        { ColorVariant.kDark, new Colorf(0.3f, 0, 0, 0.85f) },
        { ColorVariant.kWhite, new Colorf(1, 1, 1, 1) },
        { ColorVariant.kBlack, new Colorf(0, 0, 0, 1) },
        { ColorVariant.kLight, new Colorf(1, 0.2f, 0.2f, 0.6f) },
        { (ColorVariant)99, new Colorf(1, 0, 0, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Colour_variants_blend_all_four_channels(ColorVariant v, Colorf expected) =>
        Near(expected, SpriteMgr.GetColorVariant(new Colorf(1, 0, 0, 0.5f), v));

    private static readonly Colorf[] Table = [new(1, 0, 0, 1), new(1, 0.5f, 0, 1), new(1, 1, 0, 0.9f)];
    private static readonly Colorf Boss = new(0.5f, 0, 1, 1);

    /// <summary>
    /// The table index is turns - 1, held within 0 to 2. Past the table, and for the boss, alpha is
    /// 1 - 0.16 * (turns - 2), kept between 0.2 and 1: 5 turns give 0.52, and 7 or 30 give 0.2.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.kBasic, 0, 0, 1f)]
    [InlineData(EnemyType.kBasic, 1, 0, 1f)]
    [InlineData(EnemyType.kBasic, 3, 2, 0.9f)]
    [InlineData(EnemyType.kBasic, 4, 2, 0.68f)]
    [InlineData(EnemyType.kBasic, 5, 2, 0.52f)]
    [InlineData(EnemyType.kBasic, 7, 2, 0.2f)]
    [InlineData(EnemyType.kBasic, 30, 2, 0.2f)]
    [InlineData(EnemyType.kBoss, 1, -1, 1f)]
    [InlineData(EnemyType.kBoss, 3, -1, 0.84f)]
    public void Spawn_countdown_colours_follow_the_table_then_fade(EnemyType type, int turns, int entry, float alpha)
    {
        var c = SpriteMgr.GetSpawnIndicatorColor(Table, Boss, type, turns);
        // An entry of -1 in a row stands for the boss colour, which has no place in the table.
        var rgb = entry < 0 ? Boss : Table[entry];
        Near(rgb.WithAlpha(alpha), c);
    }

    [Fact]
    public void Every_palette_keeps_the_board_layers_apart_in_lightness()
    {
        static float Lum(Colorf c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        for (int i = 0; i < GamePalette.Count; i++)
        {
            var p = GamePalette.Build(i);
            float bg = Lum(p[(int)GameColorType.kGameBackground]), board = Lum(p[(int)GameColorType.kGameBoardBackground]);
            float line = Lum(p[(int)GameColorType.kGridline]), side = Lum(p[(int)GameColorType.kWallBacking]);
            float top = Lum(p[(int)GameColorType.kWall]), pit = Lum(p[(int)GameColorType.kPit]), goo = Lum(p[(int)GameColorType.kSticky]);
            Assert.True(pit < bg && bg < board && board < line && line < side && side < top, $"palette {i}: layers out of order");
            Assert.True(top - board > 0.5f, $"palette {i}: walls must stand out from the board");
            // The goo may be lighter or darker than its neighbours, so the distance is tested and
            // not the order.
            Assert.True(MathF.Abs(goo - board) > 0.25f && MathF.Abs(goo - top) > 0.2f, $"palette {i}: goo must read apart from board and walls");
        }
    }
}
