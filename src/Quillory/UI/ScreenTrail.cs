/*
 * Animates a dot and its tail from one screen point to another, then a burst at the target. Create
 * builds the images once, and Init resets the state and starts _Fly, which can be repeated on the
 * same object. Each frame _Fly moves Position, pushes it into the history and repaints the dots
 * from there. The reached callback comes on arrival, the completion callback after the fade.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// A glowing dot with a fading tail that flies across the interface from a start point to a target
/// (gold to the experience bar, souls to the gauge), then bursts and fades. Screen points throughout.
/// <see cref="Init"/> restarts a recycled trail; the owner returns it to its pool in the completion callback.
/// </summary>
public sealed class ScreenTrail : Behaviour
{
    public const int kTailLen = 10;

    public float TrailSpeed = 1400f;
    public float HeadSize = 16f;
    public bool TargetReached;

    private readonly List<UiImage> _dots = new();
    private readonly List<UiImage> _burst = new();
    /// <summary>
    /// Recent head positions, newest first; entry i places dot i, so both collections have kTailLen
    /// items.
    /// </summary>
    private readonly Vector2[] _history = new Vector2[kTailLen];
    private SequenceHandle? _curAnim;
    private Colorf _color = Colorf.White;

    public Vector2 Position { get; private set; }
    public Vector2 TargetPos { get; private set; }

    /// <summary>Makes a trail object under an interface parent.</summary>
    public static ScreenTrail Create(SceneObject parent)
    {
        var o = new SceneObject("Trail", parent);
        o.AddBehaviour<RectXfm>().Fill();
        var t = o.AddBehaviour<ScreenTrail>();
        for (int i = 0; i < kTailLen; i++)
        {
            var img = UiFactory.Image(o, "Dot", Vector2.Zero, Vector2.Zero, Colorf.White, UISprites.Circle);
            img.PointerTarget = false;
            t._dots.Add(img);
        }
        for (int i = 0; i < 8; i++)
        {
            var img = UiFactory.Image(o, "Spark", Vector2.Zero, Vector2.Zero, Colorf.Clear, UISprites.Circle);
            img.PointerTarget = false;
            t._burst.Add(img);
        }
        return t;
    }

    public void Init(Vector2 from, Vector2 tgt, Colorf c, Action<ScreenTrail>? onTargetReached, Action<ScreenTrail>? onTrailComplete)
    {
        _color = c;
        TargetReached = false;
        Position = from;
        TargetPos = tgt;
        // Without this a recycled trail would draw its tail back to where its last flight ended.
        for (int i = 0; i < kTailLen; i++) _history[i] = from;
        // Two running flights would both write Position and the same dots.
        _curAnim?.Stop();
        _curAnim = StartSequence(_Fly(onTargetReached, onTrailComplete));
    }

    private IEnumerator _Fly(Action<ScreenTrail>? onReached, Action<ScreenTrail>? onComplete)
    {
        var start = Position;
        // A sideways arc so several trails do not overlap on one line.
        var d = TargetPos - start;
        var side = new Vector2(-d.Y, d.X);
        // The arc's height is a quarter of the distance, at most 90: 200 points give 50, 1000 give
        // 90. A zero distance skips this, as normalizing a zero vector yields NaN.
        if (side.LengthSquared() > 0) side = Vector2.Normalize(side) * MathF.Min(90f, d.Length() * 0.25f) * (Mathk.GetUnseededRandomNumber() < 0.5f ? -1 : 1);
        // At the default speed 700 points take 0.5 s; 140 would take 0.1 s and are held to 0.25 s.
        float len = MathF.Max(0.25f, d.Length() / TrailSpeed);
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            float u = (Clock.Time - t0) / len;
            float e = u * u * (3 - 2 * u);
            // The eased e starts and ends gently. The sideways factor is 0 at both ends and 1 at u
            // = 0.5, so the arc still meets the target.
            Position = start + d * e + side * (4 * u * (1 - u));
            Push(Position);
            Paint(1f);
            yield return null;
        }
        // The loop stops before u is exactly 1, so the end point is set outright before the
        // callback runs.
        Position = TargetPos;
        TargetReached = true;
        onReached?.Invoke(this);
        float f0 = Clock.Time;
        const float kFade = 0.3f;
        while (Clock.Time - f0 < kFade)
        {
            float u = (Clock.Time - f0) / kFade;
            // Pushing the resting point each frame draws the tail into the head.
            Push(Position);
            Paint(1f - u);
            PaintBurst(u);
            yield return null;
        }
        // Blanks the images before the callback, in which the owner may recycle this trail.
        Paint(0f);
        PaintBurst(1f);
        onComplete?.Invoke(this);
    }

    private void Push(Vector2 p)
    {
        // Runs from the end so each entry is copied before being overwritten.
        for (int i = kTailLen - 1; i > 0; i--) _history[i] = _history[i - 1];
        _history[0] = p;
    }

    private void Paint(float alpha)
    {
        for (int i = 0; i < _dots.Count; i++)
        {
            // k falls from 1 at the head to 0.1 at the last dot, which is 0.415 of HeadSize wide
            // with 0.01 of the opacity.
            float k = 1f - i / (float)kTailLen;
            float s = HeadSize * (0.35f + 0.65f * k);
            Place(_dots[i], _history[i], s);
            _dots[i].Color = _color.WithAlpha(alpha * k * k);
        }
    }

    private void PaintBurst(float u)
    {
        for (int i = 0; i < _burst.Count; i++)
        {
            // Eight sparks stand 45 degrees apart; as u goes from 0 to 1 their radius grows from 8
            // to 48 and their size shrinks from 10 to 2.
            float a = i / (float)_burst.Count * MathF.PI * 2;
            var p = TargetPos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (8 + 40 * u);
            Place(_burst[i], p, 8 * (1 - u) + 2);
            _burst[i].Color = _color.WithAlpha(1 - u);
        }
    }

    private static void Place(UiImage img, Vector2 screen, float size)
    {
        var h = new Vector2(size / 2, size / 2);
        img.Rect.Set(Vector2.Zero, Vector2.Zero, screen - h, screen + h);
    }
}
