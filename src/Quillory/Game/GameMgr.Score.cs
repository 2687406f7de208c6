namespace Quillory;

// Score, experience and levels. The score is also the experience: level L ends at 2^(2L + 2).
public partial class GameMgr
{
    public event LongEvent? OnScoreChanged;

    public long GetScore() => Record.Score;

    public void SetScore(long score)
    {
        var rec = Record;
        if (score == rec.Score) return;
        rec.Score = score;
        if (score == Mathk.kMaxLong)
        {
            // The win's reports and achievement go to the game service's file in one write.
            using (Engine.Social.LocalGameService.HoldSaves())
            {
                PlayerPrefsMgr.UpdateBestScore(GetTotalScore(), rec.NumUndoes > 0);
                Haptics.Heavy();
                AudioMgr.Inst?.PlaySound(SFXType.kWin);
                rec.PlayerLevel++;
                AchMgr.Earn(AchType.kWinGame);
                AchMgr.ReportScore(LBType.kNumStepsWin, rec.NumTurns);
            }
            SetPhase(GamePhase.kWin);
        }
        OnScoreChanged?.Invoke(score);
    }

    /// <summary>Adds gold; the score saturates at the largest 64-bit value (the win).</summary>
    public void AddScore(long toAdd)
    {
        long score = GetScore();
        SetScore(toAdd > 0 && score > Mathk.kMaxLong - toAdd ? Mathk.kMaxLong : score + toAdd);
    }

    /// <summary>How much of the score counts for the high-score tables after n undos.</summary>
    public float GetUndoMultiplier() => GetUndoMultiplier(Record.NumUndoes);

    public static float GetUndoMultiplier(int n)
    {
        if (n < 100) return 1f - 0.01f * n;
        if (n < 1100) return 0.01f - 0.00001f * (n - 100);
        if (n < 101100) return 0.00001f - 0.0000000001f * (n - 1100);
        return 0.0000000001f;
    }

    public long GetTotalScore() => GetTotalScore(Record.Score, Record.NumUndoes);

    /// <summary>
    /// The score weighted by the undo multiplier: the deduction d is computed in single precision,
    /// then added to the exact score and rounded to the nearest integer, halves to even.
    /// </summary>
    public static long GetTotalScore(long score, int numUndoes)
    {
        // Without an undo the multiplier is exactly 1 and the deduction exactly 0.
        if (numUndoes == 0) return score;
        float s = score;
        float d = (GetUndoMultiplier(numUndoes) - 1f) * s;
        decimal total = Math.Round(score + (decimal)d, MidpointRounding.ToEven);
        if (total >= long.MaxValue) return long.MaxValue;
        if (total <= long.MinValue) return long.MinValue;
        return (long)total;
    }

    public int GetPlayerLevel() => Record.PlayerLevel;

    /// <summary>The score at which level <paramref name="playerLvl"/> ends.</summary>
    public static long GetXPNeededForNextLvl(int playerLvl)
    {
        int exp = 2 * playerLvl + 2;
        return exp <= 62 && exp >= 0 ? 1L << exp : Mathk.kMaxLong;
    }

    public long GetXPNeededForNextLvl() => GetXPNeededForNextLvl(GetPlayerLevel());

    public long GetXPRemainingForNextLvl()
    {
        long score = GetScore();
        long a = GetXPNeededForNextLvl(GetPlayerLevel());
        if (score >= a) a = GetXPNeededForNextLvl(GetPlayerLevel() + 1);
        return a - score;
    }

    /// <summary>The experience bar's lower and upper ends for the current level.</summary>
    public Vector2Long GetPlayerXPRange()
    {
        int lvl = GetPlayerLevel();
        return new Vector2Long(lvl >= 2 ? GetXPNeededForNextLvl(lvl - 1) : 0, GetXPNeededForNextLvl(lvl));
    }

    /// <summary>
    /// Whether a level-up is due. A threshold of the largest score is the win, not a level-up (the
    /// experience bar never opens the level-up screen for it), so it never makes one due: otherwise a
    /// game holding the largest score below the top level would wait for a level-up forever.
    /// </summary>
    public bool ShouldLevelUp()
    {
        long needed = GetXPNeededForNextLvl(GetPlayerLevel());
        return GetScore() >= needed && needed != Mathk.kMaxLong && GetPlayerLevel() < SaveMgr.kMaxLvl;
    }

    public void PlayerLevelUp()
    {
        AudioMgr.Inst?.PlaySound(SFXType.kLevelUp);
        SetPhase(GamePhase.kLevelUp);
    }
}
