using System.Collections;

namespace Quillory;

// How a game comes into being once the empty board stands: until the player has seen the tutorial
// every game is the tutorial game; otherwise a saved game is restored, or a new one is set up.
public partial class GridMgr
{
    /// <summary>The set-up sequence that runs for this load of the game scene.</summary>
    public Engine.Sequences.SequenceHandle? SetupAnim { get; private set; }

    /// <summary>Chooses between the saved game and a new game; called once the board is built.</summary>
    public void StartGameSetup()
    {
        var save = SaveMgr.Inst;
        if (save == null) return;
        if (!PlayerPrefsMgr.sDidSeeTut)
        {
            SetupAnim = StartTutorialGame(save);
            return;
        }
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
