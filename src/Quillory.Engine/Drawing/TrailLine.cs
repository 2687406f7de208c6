using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory.Engine.Drawing;

/// <summary>
/// A line left behind a moving object: every frame it remembers where its object is, and draws the
/// remembered points as a tapering line whose colour runs from <see cref="StartColor"/> at the head
/// to <see cref="EndColor"/> at the tail; points older than <see cref="FadeTime"/> are dropped.
/// </summary>
public sealed class TrailLine : Behaviour, IWorldDrawable
{
    private readonly List<(Vector3 Pos, float Time)> _points = new();

    public Colorf StartColor { get; set; } = Colorf.White;
    public Colorf EndColor { get; set; } = Colorf.Clear;

    /// <summary>Seconds a point stays in the trail.</summary>
    public float FadeTime { get; set; } = 0.25f;

    /// <summary>Width at the head in world units; it narrows to <see cref="EndWidth"/> at the tail.</summary>
    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; }

    /// <summary>Whether new points are being added (points already there still fade).</summary>
    public bool Emitting
    {
        get => _emitting;
        set
        {
            _emitting = value;
            if (value) WakeUpdates();
        }
    }
    private bool _emitting = true;

    public int PointCount => _points.Count;

    public bool IsVisible => IsActiveAndEnabled && _points.Count > 1;

    public float DrawDepth => Transform.Position.Z;

    /// <summary>Forgets every point (before a recycled trail starts again).</summary>
    public void Clear() => _points.Clear();

    protected override void Update()
    {
        float now = Clock.Time;
        // Points are kept oldest first, so the ones too old to keep are a run at the front.
        int old = 0;
        while (old < _points.Count && now - _points[old].Time > FadeTime) old++;
        if (old > 0) _points.RemoveRange(0, old);
        if (!Emitting)
        {
            if (_points.Count == 0) SleepUpdates(); // nothing to drop or add until it emits again
            return;
        }
        var pos = Transform.Position;
        if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1].Pos, pos) > 1e-6f) _points.Add((pos, now));
    }

    public void Draw(IGraphics g, Camera cam)
    {
        float now = Clock.Time;
        float ppu = cam.PixelsPerUnit;
        for (int i = 1; i < _points.Count; i++)
        {
            var (a, ta) = _points[i - 1];
            var (b, _) = _points[i];
            // 0 at the head (newest), 1 at the tail (oldest).
            float age = FadeTime <= 0 ? 1f : Math.Clamp((now - ta) / FadeTime, 0f, 1f);
            var c = Colorf.Lerp(StartColor, EndColor, age);
            float w = StartWidth + (EndWidth - StartWidth) * age;
            if (c.A <= 0 || w <= 0) continue;
            g.DrawLine(cam.WorldToPixel(a), cam.WorldToPixel(b), MathF.Max(1f, w * ppu), c);
        }
    }
}
