using System.Collections;
using Quillory.Engine.Sequences;

namespace Quillory;

// The script: entering a step, what moves it on, and the hints that interrupt it.
public partial class TutMgr
{
    /// <summary>Leaves the current step (dropping what it listened to) and enters <paramref name="step"/>.</summary>
    public void SetStep(TutStep step)
    {
        switch (CurrentStep)
        {
            case TutStep.kSwipeToMove: SubscribeTurnEnd(false); break;
            case TutStep.kCollectPickup: SubscribePlayerPickup(false); break;
            case TutStep.kEnemySpawnTarget: SubscribeSpawnIndicators(false); break;
            case TutStep.kHurtEnemy: SubscribeEnemyDied(false); break;
        }
        EnterStep(step);
    }

    /// <summary>Moves on from <paramref name="s"/> when it is the current step and no hint is showing.</summary>
    public void AdvanceTutIfOnStep(TutStep s)
    {
        if (DynamicStep == DynamicTutStep.kNum && CurrentStep == s) SetStep(s + 1);
    }

    public void EnterStep(TutStep step)
    {
        _curAnim?.Stop();
        _numTurnsElapsed = 0;
        CurrentStep = step;
        _stepAwaitsContinue = true;
        _stepEntered = false;
        _curAnim = StartSequence(_EnterStep(step));
    }

    private IEnumerator _EnterStep(TutStep step)
    {
        if (_isFirstLoad)
        {
            UIUtl.SetAnchors(Panel, new(-1, -1), new(0, 0));
            yield return new WaitSeconds(0.05f);
        }
        else yield return SlideOut();

        EnterContinueMode();
        while (_grid != null && !_grid.IsInputAllowed()) yield return null;

        if (step < TutStep.kNum)
        {
            AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
            LocTut.SetTerm(kTutTerms[(int)step]);
        }

        switch (step)
        {
            case TutStep.kSwipeToMove: SubscribeTurnEnd(true); break;
            case TutStep.kCollectPickup: SubscribePlayerPickup(true); break;
            case TutStep.kPostCollectPickup when _didLevelUp:
                AdvanceTutIfOnStep(TutStep.kPostCollectPickup);
                yield break;
            case TutStep.kPickupSpawn when _grid != null && _grid.Pickups.Count != 1:
                CurrentStep = TutStep.kHalfPickupValue;
                LocTut.SetTerm(kTutTerms[(int)TutStep.kHalfPickupValue]);
                break;
            // Kept to the end: the later steps also pass by turns. A director that resumes on one of
            // them after a reload listens from there.
            case TutStep.kIntroducePits or TutStep.kSouls: SubscribeTurnEnd(true); break;
            case TutStep.kEnemySpawnTarget: SubscribeSpawnIndicators(true); break;
            case TutStep.kHurtEnemy: SubscribeEnemyDied(true); break;
            case TutStep.kGoodLuck:
                SubscribeTurnEnd(true);
                PlayerPrefsMgr.MarkTutSeen(true);
                break;
            case TutStep.kNum:
                ExitTut();
                yield break;
        }

        _stepEntered = true;
        yield return SlideIn(continueAnchors: true);
    }

    public void OnContinueClicked()
    {
        // Not before the text is up: a press while a step or hint is still arriving would skip it unread.
        if (!_isAwaitingContinue || _isAnimating || !IsSettled) return;
        if (DynamicStep == DynamicTutStep.kNum && IsContinueStep(CurrentStep))
        {
            // Taken at once, so a second press in the same frame cannot skip the next step.
            _isAwaitingContinue = false;
            SetStep(CurrentStep + 1);
            return;
        }
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        if (DynamicStep == DynamicTutStep.kNum) _stepAwaitsContinue = false;
        ExitContinueMode();
        if (DynamicStep == DynamicTutStep.kNum && CurrentStep == TutStep.kEnemySpawnTarget) _grid?.RandomizeEnvAndSpawnEnemies();
    }

    /// <summary>Shows a hint over the script, or with kNum ends the one showing.</summary>
    public void EnterDynamicTut(DynamicTutStep hint)
    {
        if (DynamicStep == hint) return;
        _curAnim?.Stop();
        var prev = DynamicStep;
        DynamicStep = hint;
        switch (hint)
        {
            case DynamicTutStep.kLevelUp or DynamicTutStep.kPitPlayer:
                LeaveContinueState();
                _curAnim = StartSequence(ShowTextPlain(kDynTutTerms[(int)hint]));
                break;
            case DynamicTutStep.kNum:
                if (prev == DynamicTutStep.kLevelUp && CurrentStep == TutStep.kPostCollectPickup)
                {
                    AdvanceTutIfOnStep(TutStep.kPostCollectPickup);
                    break;
                }
                // A hint that cut the step's entry short (a level-up in the turn that reached it) lets it enter now.
                if (!_stepEntered)
                {
                    EnterStep(CurrentStep);
                    break;
                }
                // A step whose own continue is still due shows its button again, or it could never move on.
                var term = kTutTerms[(int)CurrentStep];
                _curAnim = StartSequence(_stepAwaitsContinue ? ShowTextWithContinue(term) : ShowTextPlain(term));
                break;
            default:
                _curAnim = StartSequence(ShowTextWithContinue(kDynTutTerms[(int)hint]));
                break;
        }
    }

    private bool IsStopMergingHint(DynamicTutStep h) =>
        h is DynamicTutStep.kPleaseStopMerging1 or DynamicTutStep.kPleaseStopMerging2 or DynamicTutStep.kPleaseStopMerging3;

    private void OnTurnEnded()
    {
        _numTurnsElapsed++;
        AdvanceTutIfOnStep(TutStep.kSwipeToMove);
        if (_numTurnsElapsed >= 2)
        {
            AdvanceTutIfOnStep(TutStep.kGoodLuck);
            AdvanceTutIfOnStep(TutStep.kSouls);
            AdvanceTutIfOnStep(TutStep.kIntroducePits);
        }
    }

    /// <summary>Merging while asked to collect earns a ladder of pleas; the last one starts the tutorial over.</summary>
    private void OnPickupMerged()
    {
        if (CurrentStep == TutStep.kCollectPickup)
        {
            switch (DynamicStep)
            {
                case DynamicTutStep.kNum:
                    int value = _grid?.PickupValue ?? 0;
                    EnterDynamicTut(value <= 3 ? DynamicTutStep.kPleaseStopMerging1 : DynamicTutStep.kPleaseStopMerging3);
                    break;
                case DynamicTutStep.kPleaseStopMerging1: EnterDynamicTut(DynamicTutStep.kPleaseStopMerging2); break;
                case DynamicTutStep.kPleaseStopMerging2: EnterDynamicTut(DynamicTutStep.kPleaseStopMerging3); break;
                case DynamicTutStep.kPleaseStopMerging3:
                    CurrentStep = TutStep.kSwipeToMove;
                    _game?.RestartGame();
                    return;
            }
        }
        AdvanceTutIfOnStep(TutStep.kMergePickups);
        AdvanceTutIfOnStep(TutStep.kHalfPickupValue);
    }

    private void OnPlayerPickup(GridPiece pickup)
    {
        if (IsStopMergingHint(DynamicStep)) DynamicStep = DynamicTutStep.kNum;
        AdvanceTutIfOnStep(TutStep.kCollectPickup);
    }

    // The count is taken as the board reports the loss, so it still includes the pickup that goes.
    private void OnPickupDestroyed()
    {
        int n = _grid?.Pickups.Count ?? 0;
        if (n == 1)
        {
            AdvanceTutIfOnStep(TutStep.kPickupSpawn);
            if (DynamicStep == DynamicTutStep.kCollectBeforeMerge) EnterDynamicTut(DynamicTutStep.kNum);
        }
        else if (n == 2 && DynamicStep == DynamicTutStep.kNum && CurrentStep is TutStep.kMergePickups or TutStep.kHalfPickupValue)
            EnterDynamicTut(DynamicTutStep.kCollectBeforeMerge);
    }

    private void OnNumSpawnIndicatorsChanged()
    {
        if (_grid != null && _grid.Enemies.Count > 0) AdvanceTutIfOnStep(TutStep.kEnemySpawnTarget);
    }

    private void OnEnemyDied(LivingGridPiece enemy) => AdvanceTutIfOnStep(TutStep.kHurtEnemy);

    private void OnPlayerPit() => EnterDynamicTut(DynamicTutStep.kPitPlayer);

    private void OnPickupPit() { }

    private void OnPhaseChanged()
    {
        var phase = _game!.CurrentPhase;
        SetPanelHidden(HidesPanel(phase));
        switch (phase)
        {
            case GamePhase.kLevelUp when !_didLevelUp:
                EnterDynamicTut(DynamicTutStep.kLevelUp);
                break;
            case GamePhase.kLevelUp when _isAwaitingContinue:
                ImgBlockInput.PointerTarget = false;
                break;
            case GamePhase.kGameOver when DynamicStep == DynamicTutStep.kNum:
                _curAnim?.Stop();
                _curAnim = StartSequence(SlideOut());
                break;
        }
        if (phase != GamePhase.kLevelUp) PlacePanel();
    }

    /// <summary>
    /// Phases whose screen covers the board hide the panel. Beyond the pause menu and the credits this
    /// includes the confirmation, danger and win screens, which the panel would otherwise sit on.
    /// </summary>
    private static bool HidesPanel(GamePhase p) => p is GamePhase.kPaused or GamePhase.kCredits or GamePhase.kConfirmRestart
        or GamePhase.kConfirmQuit or GamePhase.kDangerInfo or GamePhase.kWin;

    private void OnLevelUpComplete()
    {
        if (_didLevelUp) return;
        EnterDynamicTut(DynamicTutStep.kNum);
        _didLevelUp = true;
    }
}
