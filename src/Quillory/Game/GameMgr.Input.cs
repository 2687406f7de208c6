using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

// Touch input: swipe recognition, the live preview, the release decision and the attack-order hold.
// The mouse is the first touch on the desktop; the arrow keys and WASD swipe too.
public partial class GameMgr
{
    public const float kMinAxisDelta = 4.0f;
    public const float kSwipeThresh = 7.0f;
    public const float kSwipeMax = 120.0f;
    public const float kCancelMouseTime = 0.25f;
    /// <summary>Seconds without movement before a hold shows the attack order.</summary>
    public const float kAttackOrderHoldTime = 0.5f;
    private const float kApproxEpsilon = 1e-5f;

    public Vector2 MouseStartPos;
    private float _lastMouseMoveTime;
    private Vector2 _lastMousePos;
    private Vector2 _lastDragVec;
    private bool _isShowingAttackOrder;
    private bool _isInputBlocked;
    /// <summary>This frame's Escape has done its job (cancelled a held key swipe).</summary>
    private bool _escapeConsumed;
    public bool IsCurrentInputAllowed;
    public Direction MouseSwipeDir = Direction.kNum;

    /// <summary>Whether an interface button is held down: a press that began on a button is not a swipe.</summary>
    public Func<bool> IsAnyButtonPressed { get; set; } = () => UiInput.IsPressingUi;

    /// <summary>Whether a cross-promotion overlay covers the game (no play time, no board input).</summary>
    public Func<bool> IsCrossPromoOverlayActive { get; set; } = () => CrossPromoUI.IsAnyOpen;

    public void BlockInput() => _isInputBlocked = true;
    public void UnblockInput() => _isInputBlocked = false;
    public bool IsInputBlocked() => _isInputBlocked;
    public bool IsShowingAttackOrder() => _isShowingAttackOrder;

    public static float GetMinAxisDelta() => PlayerPrefsMgr.sPixelDensity * kMinAxisDelta;

    public static float GetSwipeThresh() => PlayerPrefsMgr.sDeviceAspect switch
    {
        DeviceAspect.kIPad => PlayerPrefsMgr.sPixelDensity * kSwipeThresh * 1.25f,
        DeviceAspect.kWidescreen => kSwipeThresh,
        _ => PlayerPrefsMgr.sPixelDensity * kSwipeThresh,
    };

    public static float GetSwipeMax() => PlayerPrefsMgr.sDeviceAspect switch
    {
        DeviceAspect.kIPad => PlayerPrefsMgr.sPixelDensity * kSwipeMax * 1.25f,
        DeviceAspect.kWidescreen => kSwipeMax,
        _ => PlayerPrefsMgr.sPixelDensity * kSwipeMax,
    };

    /// <summary>The board point under the touch (the plane at the camera's distance along its view).</summary>
    public static Vector3 GetMouseWorldPos()
    {
        var cam = Camera.Main;
        return cam == null ? Vector3.Zero : cam.ScreenToWorld(GameInput.GetMouseOrTouchPosition());
    }

    /// <summary>Once per frame, through the scheduler.</summary>
    private void UpdateInput()
    {
        _escapeConsumed = false;
        bool boardTakesInput = CurrentPhase == GamePhase.kPlaying && !_isInputBlocked && !IsCrossPromoOverlayActive();
        // A held key swipe does not survive leaving play (a pause by P, a panel opening).
        if (!boardTakesInput) CancelKeySwipe();
        if (boardTakesInput)
        {
            if (SaveMgr.Inst != null) Record.PlayTime += Clock.DeltaTime;
            if (IsSkillActive() || KeyAimSpace != null) UpdateKeyAim();
            if (GameInput.TouchCount >= 2) CancelForSecondTouch();
            else if (IsTargetingSkillActive()) UpdateSkillTargeting();
            else
            {
                HandleKeySwipe();
                HandleSwipe();
            }
        }
        HandleKeys();
    }

    /// <summary>A second finger cancels the drag in progress: nothing happens on release.</summary>
    private void CancelForSecondTouch()
    {
        IsCurrentInputAllowed = false;
        if (IsTargetingSkillActive() && SkillPressedSpace != null) CancelSkillPress();
        else if (MouseSwipeDir != Direction.kNum)
        {
            if (IsSlideSkillActive() && ActiveSkillConfig != null && SkillTargetSpace != null)
                GridMgr.Inst?.ResetSlideSkill(ActiveSkillConfig.Type, SkillTargetSpace);
            else GridMgr.Inst?.ResetSwipe(MouseSwipeDir);
            HideAttackOrder();
            MouseSwipeDir = Direction.kNum;
        }
    }

    private void HandleSwipe()
    {
        var grid = GridMgr.Inst;
        if (grid == null || InputState.TouchCount == 0) return;
        var touch = InputState.GetTouch(0);
        var point = touch.Position;

        if (GameInput.GetMouseOrTouchDown())
        {
            if (IsCurrentInputAllowed) BeginSwipe(point);
            else
            {
                MouseStartPos = point;
                grid.SpeedUpAnims();
            }
        }
        else if (GameInput.GetMouseOrTouch())
        {
            if (IsCurrentInputAllowed) DragSwipe(grid, point);
            else if (grid.IsInputAllowed())
            {
                // The board has just become free under a held finger: continue the drag at once.
                var oldStart = MouseStartPos;
                BeginSwipe(point);
                var moved = point - oldStart;
                if (moved.Length() >= kSwipeThresh)
                    MouseStartPos = point - Vector2.Normalize(moved) * kSwipeThresh;
            }
            else grid.SpeedUpAnims();
        }
        else if (GameInput.GetMouseOrTouchUp())
        {
            if (IsCurrentInputAllowed)
            {
                if (IsSlideSkillActive()) ReleaseSkillSlide(MouseSwipeDir, MouseSwipeDir != Direction.kNum && ShouldCurrentSwipeTriggerAction());
                else if (MouseSwipeDir != Direction.kNum && ShouldCurrentSwipeTriggerAction()) grid.CompleteSwipe(MouseSwipeDir);
                else
                {
                    if (MouseSwipeDir != Direction.kNum) grid.ResetSwipe(MouseSwipeDir);
                    HideAttackOrder();
                }
                MouseSwipeDir = Direction.kNum;
            }
            else grid.ResetAnimSpeed();
        }
    }

    private void BeginSwipe(Vector2 point)
    {
        _lastMouseMoveTime = Clock.Time;
        MouseStartPos = _lastMousePos = point;
        _lastDragVec = Vector2.Zero;
        _isShowingAttackOrder = false;
        var grid = GridMgr.Inst;
        IsCurrentInputAllowed = grid != null && grid.IsInputAllowed();
        grid?.ResetAnimSpeed();
        if (IsCurrentInputAllowed && IsSlideSkillActive()) BeginSkillSlide();
    }

    private void DragSwipe(GridMgr grid, Vector2 point)
    {
        if (IsAnyButtonPressed())
        {
            IsCurrentInputAllowed = false;
            if (MouseSwipeDir != Direction.kNum) grid.ResetSwipe(MouseSwipeDir);
            MouseSwipeDir = Direction.kNum;
            return;
        }
        if (MathF.Abs(point.X - _lastMousePos.X) > kApproxEpsilon || MathF.Abs(point.Y - _lastMousePos.Y) > kApproxEpsilon)
            _lastMouseMoveTime = Clock.Time;
        _lastDragVec = point - _lastMousePos;
        _lastMousePos = point;
        float dx = point.X - MouseStartPos.X, dy = point.Y - MouseStartPos.Y;

        if (MouseSwipeDir == Direction.kNum)
        {
            float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
            if (ax > GetSwipeThresh() && ax >= ay + GetMinAxisDelta()) MouseSwipeDir = dx > 0 ? Direction.kRight : Direction.kLeft;
            // The vertical threshold is deliberately not scaled by the screen density.
            else if (ay > kSwipeThresh && ay >= ax + GetMinAxisDelta()) MouseSwipeDir = dy > 0 ? Direction.kUp : Direction.kDown;

            if (MouseSwipeDir != Direction.kNum && IsSlideSkillActive())
            {
                MouseStartPos = point;
                if (!TryInitSkillSlide(MouseSwipeDir)) MouseSwipeDir = Direction.kNum;
            }
            else if (MouseSwipeDir == Direction.kNum)
            {
                if (!IsSkillActive() && Clock.Time - _lastMouseMoveTime >= kAttackOrderHoldTime && !_isShowingAttackOrder && grid.Enemies.Count > 1)
                {
                    Haptics.Light();
                    _isShowingAttackOrder = true;
                    AudioMgr.Inst?.PlaySound(SFXType.kShowAttackOrder);
                    grid.ShowAttackOrderOverlays(true);
                }
            }
            else
            {
                MouseStartPos = point;
                grid.InitSwipe(MouseSwipeDir);
            }
            return;
        }

        float travel = MouseSwipeDir switch
        {
            Direction.kUp => dy,
            Direction.kDown => -dy,
            Direction.kRight => dx,
            _ => -dx,
        };
        float progress = Math.Clamp(travel / GetSwipeMax(), 0f, 1f);
        if (IsSlideSkillActive()) SetSkillSlidePct(MouseSwipeDir, progress);
        else grid.SetSwipePct(MouseSwipeDir, progress);
    }

    /// <summary>Whether releasing now takes the turn, judged by progress and the last movement.</summary>
    public bool ShouldCurrentSwipeTriggerAction()
    {
        float p = GridMgr.Inst?.GetSwipePct() ?? 0f;
        if (Clock.Time - _lastMouseMoveTime >= kCancelMouseTime) return p > 0.6f;
        float along = Vector2.Dot(_lastDragVec, GridUtl.GetDirOffset(MouseSwipeDir));
        if (along > 0) return p >= 0.01f;
        if (MathF.Abs(along) > kApproxEpsilon) return p >= 0.99f;
        return p > 0.1f;
    }

    private void HideAttackOrder()
    {
        if (!_isShowingAttackOrder) return;
        _isShowingAttackOrder = false;
        GridMgr.Inst?.ShowAttackOrderOverlays(false);
    }

    /// <summary>
    /// During play the arrow keys swipe (or aim a skill), so they do not move the keyboard focus,
    /// unless a panel is open over the board.
    /// </summary>
    public static bool OwnsArrowKeys() => Inst is { CurrentPhase: GamePhase.kPlaying } g && UiBack.Top == null
        && !RecordsUI.IsOpen && !g.IsCrossPromoOverlayActive();

    /// <summary>The direction of a swipe held on a key (arrows, WASD, a pad), kNum while none.</summary>
    public Direction KeySwipeDir { get; private set; } = Direction.kNum;

    /// <summary>
    /// Arrow keys, WASD and a pad's directions swipe like a drag: while the key is held the move is
    /// shown at full travel (squashes, merges, the enemies' answers), growing as fast as a released
    /// swipe would, and the turn is taken when the key is let go; Escape while holding puts everything
    /// back. A quick tap therefore plays exactly as fast as a drag released at once.
    /// </summary>
    private void HandleKeySwipe()
    {
        var grid = GridMgr.Inst;
        if (grid == null) return;
        if (KeySwipeDir != Direction.kNum)
        {
            bool back = InputState.GetKeyDown(Key.Escape) || InputState.GetKeyDown(Key.Backspace);
            if (GameInput.TouchCount > 0 || IsSkillActive() || back)
            {
                CancelKeySwipe();
                if (back) _escapeConsumed = true;
                return;
            }
            if (!IsKeySwipeHeld(KeySwipeDir))
            {
                var dir = KeySwipeDir;
                KeySwipeDir = Direction.kNum;
                grid.CompleteSwipe(dir);
                return;
            }
            AdvanceKeySwipe(grid, KeySwipeDir);
            return;
        }
        if (!grid.IsInputAllowed() || GameInput.TouchCount > 0 || MouseSwipeDir != Direction.kNum || IsSkillActive()) return;
        var pressed = GetKeySwipeDir();
        if (pressed == Direction.kNum) return;
        grid.ResetAnimSpeed(); // as a drag's beginning does: the game-speed setting applies
        grid.InitSwipe(pressed);
        // Pressed and let go within one frame: the turn goes at once.
        if (!IsKeySwipeHeld(pressed))
        {
            grid.CompleteSwipe(pressed);
            return;
        }
        KeySwipeDir = pressed;
        AdvanceKeySwipe(grid, pressed);
    }

    private static void AdvanceKeySwipe(GridMgr grid, Direction dir)
    {
        float pct = grid.GetSwipePct();
        if (pct >= 1f) return;
        grid.SetSwipePct(dir, MathF.Min(pct + Clock.DeltaTime / grid.ModifyAnimLen(GridMgr.kSwipeAnimLen), 1f));
    }

    /// <summary>Drops a held key swipe: every piece goes back, nothing is played.</summary>
    public void CancelKeySwipe()
    {
        if (KeySwipeDir == Direction.kNum) return;
        GridMgr.Inst?.ResetSwipe(KeySwipeDir);
        KeySwipeDir = Direction.kNum;
    }

    private static bool IsKeySwipeHeld(Direction dir) => dir switch
    {
        Direction.kUp => InputState.GetKey(Key.Up) || InputState.GetKey(Key.W),
        Direction.kRight => InputState.GetKey(Key.Right) || InputState.GetKey(Key.D),
        Direction.kDown => InputState.GetKey(Key.Down) || InputState.GetKey(Key.S),
        Direction.kLeft => InputState.GetKey(Key.Left) || InputState.GetKey(Key.A),
        _ => false,
    };

    private static Direction GetKeySwipeDir()
    {
        if (InputState.GetKeyDown(Key.Up) || InputState.GetKeyDown(Key.W)) return Direction.kUp;
        if (InputState.GetKeyDown(Key.Right) || InputState.GetKeyDown(Key.D)) return Direction.kRight;
        if (InputState.GetKeyDown(Key.Down) || InputState.GetKeyDown(Key.S)) return Direction.kDown;
        if (InputState.GetKeyDown(Key.Left) || InputState.GetKeyDown(Key.A)) return Direction.kLeft;
        return Direction.kNum;
    }
}
