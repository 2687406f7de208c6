namespace Quillory.Tests.Simulation;

/// <summary>
/// The look-ahead's forecast held to the real game on boards met in seeded play: its own slide
/// against the pending moves the rules decide for the same swipe, and its forecast of a whole turn
/// (the swipe, the enemies' replies, the spawns due) against the board after the real turn.
/// </summary>
public class TurnModelTests
{
    private static string Pieces(TurnModel m)
    {
        var list = new List<string>();
        for (int i = 0; i < m.Count; i++)
        {
            ref var p = ref m[i];
            if (p.Alive) list.Add(p.Kind == TurnModel.Kind.Pickup ? $"gold {p.Value} at {p.X},{p.Y}" : $"{p.Kind} {p.Type} at {p.X},{p.Y} hp {p.Hp}");
        }
        list.Sort(StringComparer.Ordinal);
        return string.Join("; ", list);
    }

    private static string Enemies(TurnModel m)
    {
        var list = new List<string>();
        for (int i = 0; i < m.Count; i++)
            if (m[i].Alive && m[i].Kind == TurnModel.Kind.Enemy) list.Add($"{m[i].Type} {m[i].X},{m[i].Y} hp {m[i].Hp}");
        list.Sort(StringComparer.Ordinal);
        return string.Join(", ", list);
    }

    private static string PlayerOf(GridMgr grid, long score) =>
        grid.Players.Count == 0 ? "dead" : $"at {grid.Players[0].GetX()},{grid.Players[0].GetY()} hp {grid.Players[0].GetHealth()} score {score}; {Enemies(TurnModel.Of(grid))}";

    [Fact]
    public void The_forecast_matches_the_real_slide_and_turn_on_played_boards()
    {
        int slides = 0, slideMisses = 0, turns = 0, turnMisses = 0, intents = 0, intentMisses = 0;
        var misses = new List<string>();
        string? expected = null;
        int levelBefore = 0;
        var result = GameSimulator.Run(new SimulationOptions
        {
            Games = 3, Turns = 300, Seed = 40,
            BeforeSwipe = (grid, dir) =>
            {
                // Every direction: the model's own slide from the board as it stands, against the rules' pending moves.
                foreach (var d in new[] { Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft })
                {
                    var own = TurnModel.Of(grid);
                    var o1 = own.Slide(d);
                    var real = TurnModel.AfterSwipe(grid, d, out var o2);
                    slides++;
                    string a = Pieces(own) + $" gold {o1.Gold} merges {o1.Merges}", b = Pieces(real) + $" gold {o2.Gold} merges {o2.Merges}";
                    if (a == b) continue;
                    slideMisses++;
                    if (misses.Count < 6) misses.Add($"slide {d}:\n  model {a}\n  rules {b}");
                }
                // The whole turn in the chosen direction.
                var m = TurnModel.AfterSwipe(grid, dir, out var o);
                o.Add(m.EnemiesAct());
                long score = SaveMgr.Inst!.GameSave.Score + o.Gold;
                expected = m.HasPlayer && !o.Dead ? $"at {m.Player.X},{m.Player.Y} hp {m.Player.Hp} score {score}; {Enemies(m)}" : "dead";
                levelBefore = SaveMgr.Inst.GameSave.PlayerLevel;
            },
            AfterTurn = grid =>
            {
                // The enemies' next moves as the forecast plans them, against what they announced.
                var plan = TurnModel.Of(grid);
                plan.PlanEnemies();
                for (int i = 0, e = 0; i < plan.Count; i++)
                {
                    if (plan[i].Kind != TurnModel.Kind.Enemy) continue;
                    var real = grid.Enemies[e++];
                    intents++;
                    if (plan[i].Intent == real.GetPendingMoveDir()) continue;
                    intentMisses++;
                    if (misses.Count < 12) misses.Add($"turn {SaveMgr.Inst!.GameSave.NumTurns}: {real.GetEnemyType()} at {real.GetX()},{real.GetY()} planned {plan[i].Intent}, announced {real.GetPendingMoveDir()}");
                }
                var rec = SaveMgr.Inst!.GameSave;
                // A level-up may add health, and a boss push or a portal is left out of the forecast.
                if (expected == null || rec.PlayerLevel != levelBefore) return;
                turns++;
                var actual = PlayerOf(grid, rec.Score);
                if (actual != expected)
                {
                    turnMisses++;
                    if (misses.Count < 12) misses.Add($"turn {rec.NumTurns}: forecast {expected}, real {actual}");
                }
                expected = null;
            },
        });
        Assert.Equal(0, result.Errors);
        Assert.True(slides > 1000 && turns > 250, $"{slides} slides, {turns} turns compared");
        // The forecast is a model of the rules, not the rules: it may miss the rare board (portals,
        // sticky slams, an enemy that wanders at random, gold spawned in an enemy's way), never the common one.
        // Enemies with no way to their target wander at random, which no forecast can follow.
        Assert.True(slideMisses * 100 <= slides, $"{slideMisses} of {slides} slides differ:\n" + string.Join("\n", misses));
        Assert.True(turnMisses * 100 <= turns * 3, $"{turnMisses} of {turns} turns differ:\n" + string.Join("\n", misses));
        Assert.True(intentMisses * 100 <= intents * 5, $"{intentMisses} of {intents} enemy moves differ:\n" + string.Join("\n", misses));
    }
}
