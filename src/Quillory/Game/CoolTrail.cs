using System.Collections;
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// A glowing head that flies to a target along a bending path, leaving a fading line, and bursts
/// on arrival. Gold, soul and skill trails use it; the owner pools the trails and returns each one
/// in its completion callback.
/// </summary>
public sealed class CoolTrail : Behaviour
{
    public TrailLine Trail = null!;
    public SpriteLayer SprHead = null!;
    public Vector3 TargetPos;
    public bool TargetReached;
    public float TrailSpeed = 30f;
    public ParticleEmitter? ReachParts;
    private Action<CoolTrail>? _onTargetReached;
    private Action<CoolTrail>? _onTrailComplete;
    private SequenceHandle? _curAnim;

    /// <summary>Builds a trail object (head, line and arrival burst) under <paramref name="parent"/>.</summary>
    /// <remarks>Made often while the pools fill: the behaviours are made directly, not through the generic add.</remarks>
    public static CoolTrail Create(SceneObject? parent)
    {
        var o = new SceneObject("CoolTrail", parent);
        var t = o.AddBehaviour(new CoolTrail());
        t.Trail = o.AddBehaviour(new TrailLine());
        t.Trail.FadeTime = 0.2f;
        t.Trail.StartWidth = 0.22f;
        t.Trail.EndWidth = 0.02f;
        var head = new SceneObject("Head", o);
        t.SprHead = head.AddBehaviour(new SpriteLayer());
        t.SprHead.Sprite = PieceArt.SoftDot;
        t.SprHead.Size = new Vector2(0.45f, 0.45f);
        var burst = new SceneObject("Burst", o).AddBehaviour(new ParticleEmitter());
        burst.Sprite = PieceArt.Sparkle;
        burst.BurstCount = 10;
        burst.StartSpeedMin = 1.5f; burst.StartSpeedMax = 4f;
        burst.StartLifetimeMin = 0.2f; burst.StartLifetimeMax = 0.35f;
        burst.StartSizeMin = 0.12f; burst.StartSizeMax = 0.24f;
        burst.Duration = 0.05f;
        t.ReachParts = burst;
        return t;
    }

    public void SetColor(Colorf c)
    {
        Trail.StartColor = c;
        Trail.EndColor = c.WithAlpha(0);
        SprHead.Color = c;
        if (ReachParts != null) ReachParts.StartColor = c;
    }

    public void Init(Vector3 tgt, Colorf c, Action<CoolTrail>? onTargetReached, Action<CoolTrail>? onTrailComplete)
    {
        SetColor(c);
        _onTargetReached = onTargetReached;
        _onTrailComplete = onTrailComplete;
        TargetReached = false;
        _curAnim?.Stop();
        Trail.Clear();
        Trail.Emitting = true;
        SprHead.Obj.SetActive(true);
        _curAnim = StartSequence(_Fly(tgt));
    }

    private IEnumerator _Fly(Vector3 tgt)
    {
        TargetPos = tgt;
        var start = Transform.Position;
        float dur = Vector3.Distance(start, tgt) / MathF.Max(TrailSpeed, 1e-3f);
        float t = 0;
        // At rules speed a flight takes no time, but it still lands in a later frame than the step
        // that sent it, as it does in the window (what waits on a landing waits the same way).
        if (Scheduler.Instant && dur > 0) { dur = 0; yield return null; }
        while (t < dur)
        {
            var p = Slerp(new Vector2(start.X, start.Y), new Vector2(tgt.X, tgt.Y), t / dur);
            Transform.Position = new Vector3(p, tgt.Z);
            yield return null;
            t += Clock.DeltaTime;
        }
        Transform.Position = TargetPos;
        ReachParts?.Play();
        TargetReached = true;
        SprHead.Obj.SetActive(false);
        Trail.Emitting = false;
        _onTargetReached?.Invoke(this);
        float burstLen = ReachParts != null ? ReachParts.Duration + ReachParts.StartLifetimeMax : 0;
        yield return Scheduler.Instant ? WaitSeconds.Zero : new WaitSeconds(MathF.Max(Trail.FadeTime, burstLen));
        _onTrailComplete?.Invoke(this);
    }

    /// <summary>Spherical interpolation of two points taken as vectors from the origin: direction and length blend.</summary>
    public static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f) return Vector2.Lerp(a, b, t);
        float angA = MathF.Atan2(a.Y, a.X), angB = MathF.Atan2(b.Y, b.X);
        float d = angB - angA;
        while (d > MathF.PI) d -= 2 * MathF.PI;
        while (d < -MathF.PI) d += 2 * MathF.PI;
        float ang = angA + d * t;
        float len = la + (lb - la) * t;
        return new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * len;
    }
}
