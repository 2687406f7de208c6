using System.Collections;
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Device;
using Quillory.Engine.Ui;

namespace Quillory;

// The panel: its slides, continue mode and where it sits.
public partial class TutMgr
{
    private static readonly Vector2 kContinueTextMin = new(0.06f, 0.3f), kContinueTextMax = new(0.94f, 0.94f);
    private static readonly Vector2 kDefaultTextMin = new(0.04f, 0.08f), kDefaultTextMax = new(0.96f, 0.92f);

    public void EnterContinueMode()
    {
        ImgBlockInput.PointerTarget = true;
        _isAwaitingContinue = true;
        BtnContinue.Obj.SetActive(true);
        UIUtl.SetAnchors(_tutXfm, kContinueTextMin, kContinueTextMax);
        _game?.BlockInput();
    }

    /// <summary>Leaves continue mode: the panel moves aside to its resting place and the board takes swipes.</summary>
    public void ExitContinueMode()
    {
        LeaveContinueState();
        _curAnim?.Stop();
        _curAnim = StartSequence(SlideTo(Panel.AnchorMin, Panel.AnchorMax, TargetMin(), TargetMax()));
    }

    /// <summary>Continue mode's state undone, without moving the panel (a hint that follows slides it).</summary>
    private void LeaveContinueState()
    {
        ImgBlockInput.PointerTarget = false;
        _isAwaitingContinue = false;
        UIUtl.SetAnchors(_tutXfm, kDefaultTextMin, kDefaultTextMax);
        BtnContinue.Obj.SetActive(false);
        _game?.UnblockInput();
    }

    private IEnumerator SlideOut()
    {
        _isAnimating = true;
        yield return UIUtl.MoveAnchorsToOffset(Panel, ExitOffset, EntryLen, UICurves.PanelExitCurve);
        _isAnimating = false;
    }

    /// <summary>Slides in from above to the place of the current mode.</summary>
    private IEnumerator SlideIn(bool continueAnchors)
    {
        _isAnimating = true;
        var (min, max) = continueAnchors ? Layout.ContinueAnchors(HidesPieces) : Layout.DefaultAnchors(InLevelUp);
        yield return UIUtl.MoveAnchorsFromOffsetTo(Panel, EntryOffset, min, max, EntryLen, UICurves.PanelEntryCurve);
        _isAnimating = false;
    }

    private IEnumerator SlideTo(Vector2 fromMin, Vector2 fromMax, Vector2 min, Vector2 max)
    {
        _isAnimating = true;
        UIUtl.SetAnchors(Panel, fromMin, fromMax);
        yield return UIUtl.MoveAnchorsTo(Panel, min, max, EntryLen, UICurves.PanelEntryCurve);
        _isAnimating = false;
    }

    private IEnumerator ShowTextPlain(string term)
    {
        yield return SlideOut();
        LocTut.SetTerm(term);
        yield return SlideIn(continueAnchors: false);
    }

    private IEnumerator ShowTextWithContinue(string term)
    {
        yield return SlideOut();
        LocTut.SetTerm(term);
        EnterContinueMode();
        yield return SlideIn(continueAnchors: true);
    }

    private bool InLevelUp => _game?.CurrentPhase == GamePhase.kLevelUp;

    private Vector2 TargetMin() => (_isAwaitingContinue ? Layout.ContinueAnchors(HidesPieces) : Layout.DefaultAnchors(InLevelUp)).Min;
    private Vector2 TargetMax() => (_isAwaitingContinue ? Layout.ContinueAnchors(HidesPieces) : Layout.DefaultAnchors(InLevelUp)).Max;

    /// <summary>Puts a resting panel where the current mode and phase want it (no slide while one runs).</summary>
    private void PlacePanel()
    {
        if (_isAnimating || !IsSettled) return;
        UIUtl.SetAnchors(Panel, TargetMin(), TargetMax());
    }

    private void SetPanelHidden(bool hidden)
    {
        _isPanelHidden = hidden;
        PanelLayer.SetActive(!hidden);
    }

    /// <summary>
    /// Whether anything on the board (a piece or an announced spawn) lies under the rectangle
    /// <paramref name="min"/>–<paramref name="max"/> of the panel's column (fractions): the panel never
    /// covers what a step is about.
    /// </summary>
    private bool HidesPieces(Vector2 min, Vector2 max)
    {
        var cam = Camera.Main;
        if (cam == null || _grid == null || DeviceInfo.ScreenHeight <= 0) return false;
        var frame = Panel.ParentRect?.ScreenRect ?? new UiRect(0, 0, DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
        if (frame.Width <= 0 || frame.Height <= 0) return false;
        bool Covers(int x, int y)
        {
            var c = GridMgr.GetWorldPos(x, y, 0);
            var lo = (cam.WorldToScreen(c - new Vector3(GridMgr.kSpaceWidth * 0.4f, GridMgr.kSpaceHeight * 0.4f, 0)) - frame.Min) / frame.Size;
            var hi = (cam.WorldToScreen(c + new Vector3(GridMgr.kSpaceWidth * 0.4f, GridMgr.kSpaceHeight * 0.4f, 0)) - frame.Min) / frame.Size;
            return hi.Y > min.Y && lo.Y < max.Y && hi.X > min.X && lo.X < max.X;
        }
        foreach (var p in _grid.Players) if (Covers(p.GetX(), p.GetY())) return true;
        foreach (var p in _grid.Pickups) if (Covers(p.GetX(), p.GetY())) return true;
        foreach (var p in _grid.Enemies) if (Covers(p.GetX(), p.GetY())) return true;
        foreach (var s in _grid.PendingEnemySpawnSpaces) if (Covers(s.GetX(), s.GetY())) return true;
        return false;
    }
}
