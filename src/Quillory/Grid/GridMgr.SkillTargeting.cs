using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

// The highlights of valid targets while a skill is aimed, and the trail every skill effect sends
// from the player to its target.
public partial class GridMgr
{
    /// <summary>Depth of skill trails: in front of every board object.</summary>
    public const float kSkillTrailDepth = -9f;
    public const float kSkillTrailFaceLen = 0.15f;

    /// <summary>Builds a skill trail; the game scene may replace it with its own look.</summary>
    public Func<SceneObject?, CoolTrail> SkillTrailTemplate = CoolTrail.Create;

    private ObjectPool<CoolTrail>? _skillTrailPoolInst;
    private ObjectPool<CoolTrail> _skillTrailPool => _skillTrailPoolInst ??= new(() => SkillTrailTemplate(BoardRoot ?? Obj));

    /// <summary>The skill trails now flying or fading.</summary>
    public IReadOnlyList<CoolTrail> ActiveSkillTrails => _skillTrailPool.ActiveObjs;

    private static readonly Colorf kTargetWhite = new(1, 1, 1, 1);

    private static Colorf GetSkillButtonColor(SkillType type)
    {
        var cfg = SkillMgr.Inst is { } sm && sm.IsKnown(type) ? sm.GetConfig(type) : null;
        var colorType = cfg?.ButtonColorType ?? SkillColorType.kBland;
        return SpriteMgr.Inst?.GetSkillColor(colorType) ?? UILook.GetSkillColor(colorType);
    }

    private static SkillTargetMode GetTargetMode(SkillType type, int step)
    {
        if (SkillMgr.Inst is not { } sm || !sm.IsKnown(type)) return SkillTargetMode.kNum;
        var modes = sm.GetConfig(type).TargetModes;
        return step >= 1 && step <= modes.Length ? modes[step - 1] : SkillTargetMode.kNum;
    }

    private static SkillActivationType GetActivationType(SkillType type) =>
        SkillMgr.Inst is { } sm && sm.IsKnown(type) ? sm.GetConfig(type).ActivationType : SkillActivationType.kNum;

    private static bool IsWallTargeting(SkillType type) =>
        GetActivationType(type) is SkillActivationType.kTargetWall or SkillActivationType.kTargetWallSlot;

    /// <summary>Lights every target the skill can be aimed at in selection step <paramref name="step"/>.</summary>
    public void ActivateOverlaysForSkill(SkillType type, int step)
    {
        var skills = SkillMgr.Inst;
        if (skills == null) return;
        var mode = GetTargetMode(type, step);
        var aim = GetActivationType(type);
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var space = GridSpaces[x][y];
                if (aim is SkillActivationType.kTargetSingle or SkillActivationType.kSlideSingle or SkillActivationType.kTarget2)
                {
                    if (!skills.IsValidSkillSpace(type, space, Direction.kNum, step)) continue;
                    if (mode == SkillTargetMode.kSpace) space.Obj?.ActivateColorUnderlay(kTargetWhite);
                    else if (mode == SkillTargetMode.kPiece) space.Piece?.Obj?.ActivateUnderlay(kTargetWhite);
                }
                else if (IsWallTargeting(type))
                {
                    bool north = skills.IsValidSkillSpace(type, space, Direction.kUp, 1);
                    bool east = skills.IsValidSkillSpace(type, space, Direction.kRight, 1);
                    if (north || east) space.Obj?.ActivateWallUnderlays(kTargetWhite, north, east);
                }
            }
    }

    /// <summary>Every highlight of skill aiming off.</summary>
    public void DeactivateSkillOverlays()
    {
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var v = GridSpaces[x][y].Obj;
                if (v == null) continue;
                v.DeactivateColorOverlay();
                v.DeactivateColorUnderlay();
                v.DeactivateWallUnderlays();
            }
        foreach (var p in AllPieces()) p.Obj?.DeactivateUnderlay();
    }

    /// <summary>A left or bottom edge is the same edge as the right or top edge of the neighbour.</summary>
    private (GridSpace? Space, Direction Dir) ToNorthOrEastEdge(GridSpace target, Direction dir) =>
        dir is Direction.kDown or Direction.kLeft ? (GetSpaceInDir(target, dir), GridUtl.GetOppositeDir(dir)) : (target, dir);

    public void ActivateSkillTargetPressedOverlay(SkillType type, GridSpace target, Direction dir, int step) =>
        SetPressedOverlay(type, target, dir, step, true);

    public void DeactivateSkillTargetPressedOverlay(SkillType type, GridSpace target, Direction dir, int step) =>
        SetPressedOverlay(type, target, dir, step, false);

    private void SetPressedOverlay(SkillType type, GridSpace target, Direction dir, int step, bool on)
    {
        var c = on ? GetSkillButtonColor(type) : kTargetWhite;
        if (IsWallTargeting(type))
        {
            var (space, edge) = ToNorthOrEastEdge(target, dir);
            if (space?.Obj == null) return;
            if (edge == Direction.kRight) space.Obj.UpdateEastWallUnderlay(c);
            else if (edge == Direction.kUp) space.Obj.UpdateNorthWallUnderlay(c);
            return;
        }
        var mode = GetTargetMode(type, step);
        if (mode == SkillTargetMode.kSpace)
        {
            if (on) PlaySound(SFXType.kImpact);
            target.Obj?.ActivateColorUnderlay(c);
        }
        else if (mode == SkillTargetMode.kPiece && target.Piece is { } piece)
        {
            if (on) PlaySound(piece.IsLiving() ? SFXType.kPressEnemy : SFXType.kSpawnPickup);
            piece.Obj?.SetFace(on ? FaceType.kSquashing : FaceType.kNormal);
            piece.Obj?.ActivateUnderlay(c);
        }
    }

    /// <summary>The piece pressed for a slide skill, and (for moves and splits) the spaces it can be dragged to.</summary>
    public void ActivateOverlaysForSkillSlide(SkillType type, GridSpace space)
    {
        var piece = space.Piece;
        if (piece == null) return;
        var c = GetSkillButtonColor(type);
        switch (type)
        {
            case SkillType.kPushSingle:
            case SkillType.kGhostlyPushSingle:
            case SkillType.kSplitEnemy:
            case SkillType.kSplitPlayer:
                PlaySound(piece.IsLiving() ? SFXType.kPressEnemy : SFXType.kSpawnPickup);
                piece.Obj?.SetFace(FaceType.kSquashing);
                piece.Obj?.ActivateUnderlay(c);
                for (var d = Direction.kUp; d < Direction.kNum; d++)
                    if (SkillMgr.Inst?.IsValidSkillSlide(type, space, d) == true)
                        GetSpaceInDir(space, d)?.Obj?.ActivateColorUnderlay(kTargetWhite);
                break;
            case SkillType.kTurnSingle:
                if (piece.IsLiving()) PlaySound(SFXType.kPressEnemy);
                piece.Obj?.SetFace(FaceType.kSquashing);
                piece.Obj?.ActivateUnderlay(c);
                break;
        }
    }

    public void DeactivateOverlaysForSkillSlide(SkillType type, GridSpace space) => space.Piece?.Obj?.SetFace(FaceType.kNormal);

    /// <summary>Sends a skill trail from the player to <paramref name="tgtPos"/>; the effect waits until it has arrived.</summary>
    public CoolTrail InitSkillTrail(SkillType sType, SkillColorType colorType, Vector3 tgtPos)
    {
        PlaySound(SFXType.kSkillTrail);
        var trail = _skillTrailPool.Get();
        var player = Players.Count > 0 ? Players[0] : null;
        var from = player == null ? Vector3.Zero : GetForegroundPos(player);
        trail.Transform.Position = new Vector3(from.X, from.Y, kSkillTrailDepth);
        var color = SpriteMgr.Inst?.GetSkillColor(colorType) ?? UILook.GetSkillColor(colorType);
        trail.Init(new Vector3(tgtPos.X, tgtPos.Y, kSkillTrailDepth), color, null, t => _skillTrailPool.DisableObj(t));
        if (sType != SkillType.kHeal1) player?.Obj?.FlashFace(FaceType.kAttacking, kSkillTrailFaceLen);
        return trail;
    }

    /// <summary>Where a piece's top plate is drawn, or its space when it has no view.</summary>
    private static Vector3 GetForegroundPos(GridPiece piece) => piece.Obj?.SpriteForeground.Transform.Position ?? GetWorldPos(piece);

    /// <summary>Sends a trail and waits, frame by frame, until it reaches its target.</summary>
    private System.Collections.IEnumerator _TrailTo(SkillType sType, SkillColorType colorType, Vector3 tgtPos)
    {
        var trail = InitSkillTrail(sType, colorType, tgtPos);
        while (!trail.TargetReached) yield return null;
    }
}
