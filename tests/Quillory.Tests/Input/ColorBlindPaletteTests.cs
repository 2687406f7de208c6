using Quillory.Engine.Mathx;
using Quillory.Engine.Storage;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>
/// The colour-blind-safe colours: the piece colours the board paints, seen through simulated
/// protanopia and deuteranopia, stay apart; the pause switch stores the choice and repaints the board.
/// </summary>
public class ColorBlindPaletteTests : EngineTest
{
    // Full-severity dichromacy in linear RGB (after Machado, Oliveira and Fernandes).
    private static readonly float[,] kProtan = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    private static readonly float[,] kDeutan = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };

    private static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>A colour as a viewer with the given vision sees it, in CIELAB.</summary>
    private static (float L, float A, float B) Seen(Colorf c, float[,]? m)
    {
        float[] v = { Lin(c.R), Lin(c.G), Lin(c.B) };
        if (m != null) v = Enumerable.Range(0, 3).Select(i => Math.Clamp(m[i, 0] * v[0] + m[i, 1] * v[1] + m[i, 2] * v[2], 0f, 1f)).ToArray();
        float x = (0.4124f * v[0] + 0.3576f * v[1] + 0.1805f * v[2]) / 0.9505f, y = 0.2126f * v[0] + 0.7152f * v[1] + 0.0722f * v[2];
        float z = (0.0193f * v[0] + 0.1192f * v[1] + 0.9505f * v[2]) / 1.089f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    /// <summary>The closest two of the piece colours as seen, and their names.</summary>
    private static (float Distance, string A, string B) Closest(SpriteMgr sm, float[,]? vision)
    {
        var colours = new List<(string, Colorf)> { ("player", sm.PlayerViz.PieceColor), ("gold", sm.PickupViz.PieceColor) };
        for (int i = 0; i < sm.EnemyViz.Length; i++) colours.Add((((EnemyType)i).ToString(), sm.EnemyViz[i].PieceColor));
        var best = (float.MaxValue, "", "");
        for (int i = 0; i < colours.Count; i++)
            for (int j = i + 1; j < colours.Count; j++)
            {
                var a = Seen(colours[i].Item2, vision);
                var b = Seen(colours[j].Item2, vision);
                float d = MathF.Sqrt((a.L - b.L) * (a.L - b.L) + (a.A - b.A) * (a.A - b.A) + (a.B - b.B) * (a.B - b.B));
                if (d < best.Item1) best = (d, colours[i].Item1, colours[j].Item1);
            }
        return best;
    }

    /// <summary>A colour difference every player notices at a glance on a small piece.</summary>
    private const float kApart = 12f;

    [Fact]
    public void The_safe_colours_stay_apart_under_protanopia_and_deuteranopia_where_the_house_colours_do_not()
    {
        var d = new GameDriver(Host, Data.Path);
        d.BootWithBoard(MenuFixture.QuietBoard());
        var sm = SpriteMgr.Inst!;
        Assert.True(Closest(sm, kDeutan).Distance < kApart, "the house colours are the ones that need the setting");

        sm.SetColorBlindSafe(true);
        foreach (var (name, vision) in new[] { ("normal", (float[,]?)null), ("protanopia", kProtan), ("deuteranopia", kDeutan) })
        {
            var (dist, a, b) = Closest(sm, vision);
            Assert.True(dist >= kApart, $"with {name} {a} and {b} are only {dist:0.0} apart");
        }
    }

    [Fact]
    public void The_switch_stores_the_choice_and_repaints_the_pieces_on_the_board()
    {
        var rec = GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . P . .", ". . E3 . .", "$1 . . . $1");
        var d = new GameDriver(Host, Data.Path);
        d.BootWithBoard(rec);
        var enemy = d.Grid.Enemies[0].Obj!;
        var before = enemy.SpriteForeground.Color;
        SpriteMgr.Inst!.SetColorBlindSafe(true);
        Assert.NotEqual(before, enemy.SpriteForeground.Color);
        Assert.Equal(GamePalette.kEnemyPlatesColorBlindSafe[(int)EnemyType.kBasic], enemy.SpriteForeground.Color);
        Assert.Equal(1, PrefStore.GetInt(GamePalette.kPrefColorBlindSafe));

        // The next start keeps it.
        d.Relaunch();
        Assert.True(GamePalette.ColorBlindSafe);
        Assert.Equal(GamePalette.kEnemyPlatesColorBlindSafe[(int)EnemyType.kBasic], d.Grid.Enemies[0].Obj!.SpriteForeground.Color);
    }
}
