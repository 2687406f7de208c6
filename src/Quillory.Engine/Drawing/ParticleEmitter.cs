using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory.Engine.Drawing;

/// <summary>Where an emitter's particles are born, around the emitter's position.</summary>
public enum EmitShape
{
    /// <summary>Anywhere on a disc of <see cref="ParticleEmitter.ShapeRadius"/>; they fly outward.</summary>
    Circle,
    /// <summary>Along a straight edge of half-length <see cref="ParticleEmitter.ShapeRadius"/>; they fly across it.</summary>
    Edge,
    /// <summary>From the centre, within <see cref="ParticleEmitter.ConeAngle"/> degrees either side of the emitter's rotation.</summary>
    Cone,
}

/// <summary>One live particle, in world units.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Depth;
    public float StartSize;
    public float Size;
    public float Lifetime;
    public float RemainingLifetime;
    public float Rotation;
    public Colorf Color;
}

/// <summary>
/// A small CPU particle system: bursts and steady emission of tinted sprites with lifetime, speed,
/// gravity, drag, size over life and alpha fade. Particles live in world space once born, so moving
/// the emitter does not drag them along. Randomness is cosmetic (its own clock-seeded generator,
/// or <see cref="Seed"/> for reproducible pictures).
/// </summary>
public sealed class ParticleEmitter : Behaviour, IWorldDrawable
{
    // Made at the first emission: most emitters of pooled views never emit (none do at rules speed).
    private Particle[] _particles = [];
    private RandomGen? _rng;
    private float _emitAccum;
    private float _playTime;

    public Sprite? Sprite { get; set; }
    public Colorf StartColor { get; set; } = Colorf.White;
    public float StartLifetimeMin { get; set; } = 0.4f;
    public float StartLifetimeMax { get; set; } = 0.6f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 3f;
    public float StartSizeMin { get; set; } = 0.08f;
    public float StartSizeMax { get; set; } = 0.16f;

    /// <summary>Multiplies standard gravity (9.81 units/s² downward); negative floats upward.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second (0 = none).</summary>
    public float Drag { get; set; }

    /// <summary>Stretch along the direction of flight: drawn length = size × (1 + speed × scale × 0.1).</summary>
    public float LengthScale { get; set; }

    public EmitShape Shape { get; set; } = EmitShape.Circle;
    public float ShapeRadius { get; set; } = 0.2f;
    public float ConeAngle { get; set; } = 30f;

    /// <summary>Extra turn of the emission shape in degrees, on top of the object's rotation.</summary>
    public float ShapeRotation { get; set; }

    /// <summary>Particles born when <see cref="Play"/> is called.</summary>
    public int BurstCount { get; set; } = 12;

    /// <summary>Particles per second while playing (0 = bursts only).</summary>
    public float EmissionRate { get; set; }

    /// <summary>Seconds a play lasts before emission stops; ignored when <see cref="Loop"/> is set.</summary>
    public float Duration { get; set; } = 0.5f;

    public bool Loop { get; set; }
    public int MaxParticles { get; set; } = 200;

    /// <summary>Size multiplier at the end of life (1 = constant).</summary>
    public float EndSizeScale { get; set; } = 0.3f;

    /// <summary>Alpha falls to zero over this last fraction of each life (0 = no fade).</summary>
    public float FadeOutFraction { get; set; } = 0.5f;

    /// <summary>Whether this emitter currently emits.</summary>
    public bool IsPlaying { get; private set; }

    public int ParticleCount { get; private set; }

    public int? Seed
    {
        set { if (value is { } s) _rng = new RandomGen(s); }
    }

    /// <summary>Live particles; change them in place (stains shrink their particles this way).</summary>
    public Span<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    public bool IsVisible => IsActiveAndEnabled && ParticleCount > 0 && Sprite != null;

    public float DrawDepth => Transform.Position.Z;

    /// <summary>Starts a play: the burst at once, then steady emission for the duration.</summary>
    public void Play()
    {
        _playTime = 0;
        _emitAccum = 0;
        // At rules speed a play that ends by itself is over as it starts: it would emit nothing, so
        // frames need not count its time out.
        if (Scheduler.Instant && !Loop)
        {
            IsPlaying = false;
            return;
        }
        WakeUpdates();
        IsPlaying = true;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => ParticleCount = 0;

    /// <summary>Caps the remaining life of every live particle (used to wind an effect down quickly).</summary>
    public void CapRemainingLifetime(float seconds)
    {
        for (int i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            if (p.RemainingLifetime > seconds) { p.RemainingLifetime = seconds; p.Lifetime = MathF.Max(seconds, 1e-4f); }
        }
    }

    /// <summary>Births <paramref name="count"/> particles now (none at rules speed, where every animation takes no time and nothing is drawn).</summary>
    public void Emit(int count)
    {
        if (Scheduler.Instant) return;
        WakeUpdates();
        _rng ??= RandomGen.FromClock();
        var origin = Transform.Position;
        float rot = (Transform.Rotation + ShapeRotation) * MathF.PI / 180f;
        var (sr, cr) = MathF.SinCos(rot);
        var scale = Transform.Scale;
        for (int n = 0; n < count && ParticleCount < MaxParticles; n++)
        {
            Vector2 offset, dir;
            switch (Shape)
            {
                case EmitShape.Edge:
                {
                    float t = _rng.Range(-1f, 1f) * ShapeRadius;
                    offset = new Vector2(t, 0);
                    dir = new Vector2(0, _rng.Value < 0.5f ? -1 : 1);
                    dir = Vector2.Normalize(dir + new Vector2(_rng.Range(-0.4f, 0.4f), 0));
                    break;
                }
                case EmitShape.Cone:
                {
                    float a = _rng.Range(-ConeAngle, ConeAngle) * MathF.PI / 180f;
                    offset = Vector2.Zero;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    break;
                }
                default:
                {
                    float a = _rng.Range(0f, MathF.PI * 2f);
                    float r = MathF.Sqrt(_rng.Value) * ShapeRadius;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    offset = dir * r;
                    break;
                }
            }
            offset = new Vector2(offset.X * cr - offset.Y * sr, offset.X * sr + offset.Y * cr) * scale;
            dir = new Vector2(dir.X * cr - dir.Y * sr, dir.X * sr + dir.Y * cr);
            float life = Between(StartLifetimeMin, StartLifetimeMax);
            float size = Between(StartSizeMin, StartSizeMax);
            if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(64, _particles.Length * 2)));
            _particles[ParticleCount++] = new Particle
            {
                Position = new Vector2(origin.X, origin.Y) + offset,
                Velocity = dir * Between(StartSpeedMin, StartSpeedMax),
                Depth = origin.Z,
                StartSize = size,
                Size = size,
                Lifetime = life,
                RemainingLifetime = life,
                Rotation = _rng.Range(0f, 360f),
                Color = StartColor,
            };
        }
    }

    /// <summary>A uniform draw between two bounds; equal bounds (an endless lifetime too) give that value.</summary>
    private float Between(float min, float max) => min == max || float.IsInfinity(min) || float.IsInfinity(max) ? max : _rng!.Range(min, max);

    protected override void Update()
    {
        Simulate(Clock.DeltaTime);
        // Not playing and empty, a frame changes nothing until the next play or emission.
        if (!IsPlaying && ParticleCount == 0) SleepUpdates();
    }

    /// <summary>An emitter that is switched off holds no particles (pooled objects come back clean).</summary>
    protected override void OnDisable()
    {
        IsPlaying = false;
        ParticleCount = 0;
        SleepUpdates();
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the frame update calls it).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        if (IsPlaying)
        {
            _playTime += dt;
            if (EmissionRate > 0)
            {
                _emitAccum += EmissionRate * dt;
                int n = (int)_emitAccum;
                _emitAccum -= n;
                Emit(n);
            }
            if (!Loop && _playTime >= Duration) IsPlaying = false;
        }
        var g = new Vector2(0, -9.81f * GravityModifier);
        float keep = Drag > 0 ? MathF.Max(0, 1f - Drag * dt) : 1f;
        int w = 0;
        for (int i = 0; i < ParticleCount; i++)
        {
            var p = _particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0) continue;
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            if (!float.IsPositiveInfinity(p.Lifetime))
            {
                float age = 1f - p.RemainingLifetime / p.Lifetime;
                p.Size = p.StartSize * (1f + (EndSizeScale - 1f) * age);
            }
            _particles[w++] = p;
        }
        ParticleCount = w;
    }

    public void Draw(IGraphics g, Camera cam)
    {
        float ppu = cam.PixelsPerUnit;
        for (int i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            float alpha = p.Color.A;
            if (FadeOutFraction > 0 && !float.IsPositiveInfinity(p.Lifetime))
            {
                float left = p.RemainingLifetime / p.Lifetime;
                if (left < FadeOutFraction) alpha *= left / FadeOutFraction;
            }
            if (alpha <= 0 || p.Size <= 0) continue;
            var c = cam.WorldToPixel(new Vector3(p.Position, p.Depth));
            float len = p.Size;
            float rotDeg = p.Rotation;
            if (LengthScale > 0)
            {
                float sp = p.Velocity.Length();
                len *= 1f + sp * LengthScale * 0.1f;
                if (sp > 1e-3f) rotDeg = -MathF.Atan2(p.Velocity.Y, p.Velocity.X) * 180f / MathF.PI;
            }
            g.DrawSprite(Sprite!, c, new Vector2(len, p.Size) * ppu, rotDeg, p.Color.WithAlpha(alpha), false);
        }
    }
}
