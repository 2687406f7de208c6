using System.Collections;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// One stain: a quick splash (<see cref="InitParticles"/>, in the victim's own colour) and the
/// flecks that stay (<see cref="PersistParticles"/>, in the layer's faint colour). The flecks fly a
/// short way, slide to a halt and then stay until the stain is despawned.
/// </summary>
public sealed class StainParticle : Behaviour
{
    public ParticleEmitter InitParticles = null!;
    public ParticleEmitter PersistParticles = null!;
    private SequenceHandle? _curAnim;

    /// <summary>The stain layer (victim kind) this stain is drawn in.</summary>
    public int Layer { get; private set; }

    public bool IsDespawning { get; private set; }

    public static StainParticle Create(SceneObject parent, bool death)
    {
        var o = new SceneObject(death ? "DeathStain" : "SquashStain", parent);
        var s = o.AddBehaviour<StainParticle>();
        var splash = new SceneObject("Splash", o).AddBehaviour<ParticleEmitter>();
        splash.Sprite = PieceArt.SoftDot;
        splash.BurstCount = death ? 18 : 8;
        splash.StartSpeedMin = 2f; splash.StartSpeedMax = death ? 6f : 4f;
        splash.StartLifetimeMin = 0.2f; splash.StartLifetimeMax = 0.4f;
        splash.StartSizeMin = 0.1f; splash.StartSizeMax = 0.22f;
        splash.Drag = 4f;
        splash.Duration = 0.05f;
        var persist = new SceneObject("Persist", o).AddBehaviour<ParticleEmitter>();
        persist.Sprite = PieceArt.Dot;
        persist.BurstCount = death ? 16 : 8;
        persist.StartSpeedMin = 0.5f; persist.StartSpeedMax = death ? 3.5f : 2f;
        persist.StartLifetimeMin = float.PositiveInfinity; persist.StartLifetimeMax = float.PositiveInfinity;
        persist.StartSizeMin = death ? 0.2f : 0.12f; persist.StartSizeMax = death ? 0.55f : 0.3f;
        persist.ShapeRadius = death ? 0.3f : 0.6f;
        persist.Drag = 7f;
        persist.EndSizeScale = 1f;
        persist.FadeOutFraction = 0;
        persist.Duration = 0.05f;
        persist.MaxParticles = 32;
        s.InitParticles = splash;
        s.PersistParticles = persist;
        return s;
    }

    /// <summary>Puts the stain on its layer's depth with that layer's colour.</summary>
    public void Place(float depth, Colorf stainColor)
    {
        var p = Transform.Position;
        Transform.Position = p with { Z = depth };
        PersistParticles.StartColor = stainColor;
    }

    /// <summary>Shows the stain and plays its splash.</summary>
    public void Init(GridPiece pc)
    {
        _curAnim?.Stop();
        IsDespawning = false;
        Obj.SetActive(true);
        InitParticles.StartColor = SpriteMgr.Inst?.GetColorForPiece(pc) ?? Colorf.White;
        InitParticles.Clear();
        PersistParticles.Clear();
        InitParticles.Play();
        PersistParticles.Play();
    }

    public void SetLayer(int layerMask) => Layer = layerMask;

    /// <summary>Shrinks the flecks away over 0.15 s (at the board's speed), then hands the stain back.</summary>
    public void Despawn(Action<StainParticle> onComplete)
    {
        _curAnim?.Stop();
        IsDespawning = true;
        _curAnim = StartSequence(_Despawn(onComplete));
    }

    private IEnumerator _Despawn(Action<StainParticle> onComplete)
    {
        float len = GridMgr.ModifyAnimLenStatic(0.15f);
        float t = 0;
        while (t < len)
        {
            float k = 1f - Clock.DeltaTime / len;
            foreach (ref var p in PersistParticles.Particles) p.Size *= MathF.Max(0, k);
            yield return null;
            t += Clock.DeltaTime;
        }
        PersistParticles.Clear();
        InitParticles.Clear();
        IsDespawning = false;
        onComplete(this);
    }
}
