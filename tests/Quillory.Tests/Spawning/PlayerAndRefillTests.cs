/*
 * Checks the board sequences that place players, refill gold after a skill and run the tutorial's
 * wave, along with the look of the spawn indicator. Most tests pass a sequence to Run and look at
 * the board once it has ended. The tutorial wave starts itself and returns a handle, so its test
 * can also check the input lock while it is under way. Whether a merge happened this turn is
 * private state of the board, which a helper sets by reflection.
 */
using System.Reflection;

namespace Quillory.Tests.Spawning;

/// <summary>Placing the player, refilling after a skill, and the tutorial's first wave.</summary>
public class PlayerAndRefillTests : SpawnBoardFixture
{
    [Fact]
    public void A_new_game_puts_the_player_on_the_corner_with_four_health()
    {
        int events = 0;
        Grid.OnNumPlayersChanged += () => events++;
        Run(Grid._SpawnPlayer());
        var p = Assert.Single(Grid.Players);
        Assert.Same(S(0, 0), p.Space);
        Assert.Same(p, Grid.GridPieces[0][0]);
        Assert.Same(p, S(0, 0).Piece);
        Assert.Equal((1, 4, 4, 0), (p.GetAttack(), p.GetHealth(), p.GetHealthMax(), p.GetValue()));
        Assert.Equal(1, events);
    }

    [Fact]
    public void A_second_player_goes_as_far_as_possible_from_the_first_and_copies_it()
    {
        // After these calls the first player has attack 2 and health 4 of 6. The copy takes the
        // attack and the maximum but starts at full health, hence 2, 6, 6 below.
        var first = Player(1, 0, health: 6);
        first.AddAttack();
        first.LoseHealth(2);
        Pickup(4, 4);
        Run(Grid._SpawnPlayer());
        var second = Grid.Players[1];
        // (4, 4) holds a pickup; (3, 4) and (4, 3) are both 6 away, and (3, 4) comes first.
        Assert.Same(S(3, 4), second.Space);
        Assert.Equal((2, 6, 6), (second.GetAttack(), second.GetHealth(), second.GetHealthMax()));
    }

    /// <summary>
    /// The field is found by its name as text, so renaming it still compiles and only fails here
    /// when the test runs.
    /// </summary>
    private void SetMergedThisTurn(bool merged) =>
        typeof(GridMgr).GetField("_didMergePickupThisTurn", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(Grid, merged);

    [Fact]
    public void After_a_skill_merge_the_map_is_rerolled_and_enemies_topped_up()
    {
        Player(0, 0);
        Pickup(2, 2, 4);
        Record.EnvironmentSeed = 8;
        Record.TurnsOnCurrentMap = 9;
        // This flag decides the outcome: the next test has the same lone pickup without it, and
        // there neither a partner nor walls appear.
        SetMergedThisTurn(true);
        Run(Grid._ResolveMissingPickups());
        Assert.Equal(0, Record.TurnsOnCurrentMap);
        Assert.NotEmpty(Record.Walls);
        Assert.Single(Grid.SpawnIndicatorPool.ActiveObjs);
        // The merged pickup gets a partner of its value at once, as after a swipe's merge.
        Assert.Equal(2, Grid.Pickups.Count);
        Assert.All(Grid.Pickups, p => Assert.Equal(4, p.GetValue()));
    }

    [Fact]
    public void After_a_skill_without_a_merge_only_missing_gold_is_refilled()
    {
        Player(0, 0);
        Pickup(2, 2, 4);
        Run(Grid._ResolveMissingPickups());
        Assert.Single(Grid.Pickups);
        Assert.Empty(Record.Walls);

        // Taking the last pickup off the list, the grid and its space makes both missing. Now the
        // refill runs even without a merge, at one less than the stored 4.
        Grid.Pickups.Clear();
        Grid.GridPieces[2][2] = null;
        S(2, 2).SetPiece(null);
        Grid.PickupValue = 4;
        Run(Grid._ResolveMissingPickups());
        Assert.Equal(2, Grid.Pickups.Count);
        Assert.All(Grid.Pickups, p => Assert.Equal(3, p.GetValue()));
    }

    [Fact]
    public void The_tutorial_wave_rerolls_then_places_a_wave_and_resets_the_countdown()
    {
        Player(0, 0);
        Pickup(3, 3);
        Grid.TurnsBetweenEnemySpawns = 11;
        var h = Grid.RandomizeEnvAndSpawnEnemies();
        // Checked before any frame is stepped, so the hold must be in place as soon as the call
        // returns.
        Assert.False(Grid.IsInputAllowed()); // board input is held while it runs
        Assert.True(Grid.IsInSkillMode());
        Assert.True(Host.StepUntil(() => h.IsDone, 20000));
        Assert.True(Grid.IsInputAllowed());
        Assert.False(Grid.IsInSkillMode());
        Assert.NotEmpty(Record.Walls);
        Assert.Single(Grid.SpawnIndicatorPool.ActiveObjs);
        Assert.Equal(11, Record.TurnsUntilEnemySpawn);
    }

    [Fact]
    public void Indicator_fades_out_in_its_colour_and_recolours_by_count()
    {
        var ind = Grid.SpawnIndicatorPool.Get();
        ind.Init(S(2, 2), EnemyType.kBasic, 5);
        // Colours are compared only after the entry has had frames to finish, as one still in
        // progress could show other values.
        Host.Step(30); // entry done
        var farColor = SpawnIndicatorLook.GetColor(EnemyType.kBasic, 5);
        Assert.Equal(farColor, ind.SprBackground.Color);
        Assert.True(farColor.A < 1f); // beyond the countdown table the plate fades
        Assert.Equal(GridMgr.GetWorldPos(2, 2, GridMgr.GetRowDepth(2) + GridMgr.kSpawnIndicatorDepth), ind.Transform.Position);

        // Four decrements take the count from 5 to 1, each with frames for the recolouring to
        // settle.
        for (int t = 4; t >= 1; t--) { ind.DecrementTurnsRemaining(); Host.Step(30); }
        Assert.Equal(SpawnIndicatorLook.GetColor(EnemyType.kBasic, 1), ind.SprBackground.Color);
        Assert.Equal(1f, ind.SprBackground.Color.A);

        // The exit share is taken off the full alpha: 1 − 0.25 leaves 0.75, and the text must fade
        // with the plate.
        ind.SetExitPct(0.25f);
        Assert.Equal(0.75f, ind.SprBackground.Color.A, 3);
        Assert.Equal(ind.SprBackground.Color, ind.TxtSpawn.Color);
    }
}
