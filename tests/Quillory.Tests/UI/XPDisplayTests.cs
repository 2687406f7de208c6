/*
 * Checks the bar's text over the range of levels and scores, then measures the glow while a real
 * swipe merges two pickups. The text tests write the level and score straight into the game and
 * refresh without animation.
 */
using System.Text.RegularExpressions;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

/// <summary>The experience bar's numbers and its glow, through the real game.</summary>
public class XPDisplayTests : EngineTest
{
    private readonly GameDriver _d;

    public XPDisplayTests() => _d = new GameDriver(Host, Data.Path);

    private static GameUIPlayerStatus Status => GameUIPlayerStatus.Inst!;

    /// <summary>
    /// Units step by 1024 and round down: 20000 ÷ 1024 = 19.5 shows as 19K, and 3,000,000 ÷
    /// 1,048,576 = 2.9 as 2M. 9999 is still written in full.
    /// </summary>
    [Theory]
    [InlineData(1, 5, "5 / 16")]
    [InlineData(6, 9999, "9999 / 16K")]
    [InlineData(7, 20000, "19K / 64K")]
    [InlineData(12, 3_000_000, "2M / 64M")]
    [InlineData(31, long.MaxValue, "8,191Q / 8,191Q")]
    public void The_numbers_on_the_bar_are_in_short_notation(int level, long score, string text)
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        _d.Record.PlayerLevel = level;
        _d.Game.SetScore(score);
        Status.UpdateXPUI(false);
        // The bar caps the shown score at the level's end.
        Assert.Equal(text, Status.TxtXP.Text);
    }

    [Fact]
    public void No_level_shows_a_number_longer_than_five_digits()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        for (int level = 1; level <= SaveMgr.kMaxLvl; level++)
        {
            _d.Record.PlayerLevel = level;
            var range = _d.Game.GetPlayerXPRange();
            // One below the level's end is the largest score that does not yet fill the bar.
            _d.Game.SetScore(range.y - 1);
            Status.UpdateXPUI(false);
            foreach (Match m in Regex.Matches(Status.TxtXP.Text, @"[\d,]+"))
                Assert.True(m.Value.Replace(",", "").Length <= 5, $"level {level}: {Status.TxtXP.Text}");
        }
    }

    [Fact]
    public void Two_pickups_merging_in_a_swipe_pulse_the_bar_softly()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . P1",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            "$1 $1 . . ."));
        var glow = Status.XPGlowUnderlay;
        float minX0 = glow.Rect.OffsetMin.X;
        float maxAlpha = 0, maxGrowth = 0;
        // The swipe is done in parts, so that the loop below can sample the glow in each frame
        // from the release on.
        _d.Press(_d.ScreenOf(4, 4));
        _d.MoveBy(GameDriver.DirVec(Direction.kLeft, GameMgr.GetSwipeMax() * 1.1f), 6);
        _d.Release();
        // Stops when the turn is over and a pulse has been seen, or after 400 frames.
        for (int i = 0; i < 400 && !(_d.Grid.IsInputAllowed() && maxAlpha > 0); i++)
        {
            Host.Step();
            maxAlpha = Math.Max(maxAlpha, glow.Color.A);
            maxGrowth = Math.Max(maxGrowth, minX0 - glow.Rect.OffsetMin.X);
        }
        Assert.Contains(_d.Grid.Pickups, p => p.GetValue() == 2 && p.GetX() == 0 && p.GetY() == 0);
        // A soft pulse has strength 0.4, which caps the alpha at 0.4 and the growth at 25 × 0.4 =
        // 10; the small extras absorb float rounding.
        Assert.InRange(maxAlpha, 0.2f, 0.4f + 1e-4f);
        Assert.InRange(maxGrowth, 1f, 25f * 0.4f + 0.01f);
    }
}
