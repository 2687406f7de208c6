using Quillory.Engine.Device;
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Replay;

/// <summary>The daily game: the day's seed, one counted attempt a day, records kept apart from the ordinary best.</summary>
public class DailyGameTests : EngineTest
{
    private GameDriver StartDaily(DateTime date)
    {
        DeviceInfo.DateOverride = date;
        NewGameRequest.AskDaily();
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        return d;
    }

    [Fact]
    public void The_first_daily_game_of_a_day_counts_and_later_ones_are_practice()
    {
        var day = new DateTime(2026, 12, 25);
        var d = StartDaily(day);
        Assert.Equal(GameSeed.ForDate(new CalendarDate(day)), SaveMgr.Inst!.GetGameSeed());
        var first = ReplayRecorder.Current!;
        Assert.True(first.IsDaily);
        Assert.Equal(20261225, first.DailyDate);
        Assert.False(DailyRecords.IsPractice(first));
        long bestBefore = PlayerPrefsMgr.sBestScore;
        d.Record.Score = 500;
        d.Game.ReportFinishedGame();
        Assert.Equal(500, DailyRecords.Best(20261225)?.Score);
        Assert.Equal(bestBefore, PlayerPrefsMgr.sBestScore);

        // Later the same day: the same board, but practice, and the day's record stays.
        GameApp.ResetAll();
        DeviceInfo.DateOverride = day.AddHours(20);
        NewGameRequest.AskDaily();
        d.Boot();
        var again = ReplayRecorder.Current!;
        Assert.Equal(first.GameSeedValue, again.GameSeedValue);
        Assert.True(DailyRecords.IsPractice(again));
        d.Record.Score = 9000;
        d.Game.ReportFinishedGame();
        Assert.Equal(500, DailyRecords.Best(20261225)?.Score);
        d.Game.SetPhase(GamePhase.kPaused);
        Host.Step(30);
        Assert.Contains("practice", World.FindAll<GameCodeButton>().First(b => b.Obj.ActiveInHierarchy).Caption.Text, StringComparison.OrdinalIgnoreCase);

        // The next day is another game, and its first attempt counts again.
        GameApp.ResetAll();
        var next = StartDaily(day.AddDays(1));
        Assert.NotEqual(first.GameSeedValue, ReplayRecorder.Current!.GameSeedValue);
        Assert.False(DailyRecords.IsPractice(ReplayRecorder.Current!));
        Assert.Null(DailyRecords.Best(20261226));
        Assert.Equal(500, DailyRecords.Best(20261225)?.Score);
        Assert.NotNull(next);
    }
}
