using System.Collections;

namespace Quillory;

// How a game comes into being once the empty board stands: a saved game is restored, otherwise a
// new one is set up. (The tutorial game starts here too once it exists; until then every start
// takes the path of a player who has seen it.)
public partial class GridMgr
{
    /// <summary>The set-up sequence that runs for this load of the game scene.</summary>
    public Engine.Sequences.SequenceHandle? SetupAnim { get; private set; }

    /// <summary>Chooses between the saved game and a new game; called once the board is built.</summary>
    public void StartGameSetup()
    {
        var save = SaveMgr.Inst;
        if (save == null) return;
        SetupAnim = save.LoadGame() ? InitializeGameFromSave(save.GameSave) : StartSequence(_InitializeGame());
    }

    /// <summary>A new game: the player, the first pickups, and the first save.</summary>
    public IEnumerator _InitializeGame()
    {
        SetInputAllowed(false);
        var save = SaveMgr.Inst!;
        var rec = save.GameSave;
        rec.TurnsUntilEnemySpawn = TurnsBetweenEnemySpawns;
        SkillMgr.Inst?.AddSkill(SkillType.kUndo);
        SpriteMgr.Inst?.SelectGameColor(0);
        save.GenerateNewEnvironmentSeed();
        ReevaluateSpawnableEnemies();
        yield return StartSequence(_SpawnPlayer());
        yield return StartSequence(_SpawnPickups());
        SaveBoard();
        SetInputAllowed(true);
    }
}
