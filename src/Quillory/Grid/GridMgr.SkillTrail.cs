using System.Numerics;
using Quillory.Engine.Mathx;

namespace Quillory;

// Skill trails: a glowing trail flies from the player to a skill's target; the effect waits until
// it arrives.
public partial class GridMgr
{
    public const float kSkillTrailDepth = -9f;

    private ObjectPool<CoolTrail>? _skillTrailPool;

    public ObjectPool<CoolTrail> SkillTrailPool => _skillTrailPool ??= new(() => CoolTrail.Create(BoardRoot ?? Obj));

    /// <summary>Launches a trail from player 0 toward <paramref name="tgtPos"/> in the skill colour.</summary>
    public CoolTrail InitSkillTrail(SkillType sType, SkillColorType colorType, Vector3 tgtPos)
    {
        PlaySfx(SFXType.kSkillTrail);
        var trail = SkillTrailPool.Get();
        var from = Players.Count > 0
            ? (Players[0].Obj?.SpriteForeground.Transform.Position ?? GetWorldPos(Players[0].GetX(), Players[0].GetY(), 0))
            : Vector3.Zero;
        trail.Transform.Position = new Vector3(from.X, from.Y, kSkillTrailDepth);
        var color = SpriteMgr.Inst?.GetSkillColor(colorType) ?? Colorf.White;
        trail.Init(new Vector3(tgtPos.X, tgtPos.Y, kSkillTrailDepth), color, null, t => SkillTrailPool.DisableObj(t));
        if (sType != SkillType.kHeal1 && Players.Count > 0) Players[0].Obj?.Face?.FlashFace(FaceType.kAttacking, 0.15f);
        return trail;
    }
}
