using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// Shakes the main camera around its rest position. A new shake replaces the running one; the
/// amplitude does not decay. Nothing shakes while the screen-shake preference is off.
/// </summary>
public class CamMgr : Behaviour
{
    public static CamMgr? Inst { get; private set; }

    /// <summary>Amplitude as a fraction of the camera's orthographic half-height.</summary>
    public float ScreenShakeSize;
    /// <summary>Seconds of shaking left.</summary>
    public float ScreenShakeLen;

    private Vector3 _steadyPos;
    private readonly RandomGen _shakeGen = RandomGen.FromClock();

    protected override void Awake() => Inst = this;

    protected override void Start()
    {
        if (Camera.Main != null) _steadyPos = Camera.Main.Transform.LocalPosition;
        StartSequence(SequenceUtl.EmulateUpdate(StepShake, this));
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public void ShakeScreen(float size, float len)
    {
        if (!PlayerPrefsMgr.sUseScreenShake) return;
        ScreenShakeSize = size;
        ScreenShakeLen = len;
    }

    /// <summary>Moves the rest position (keeping the camera's depth) and puts the camera there.</summary>
    public void SetSteadyPos(Vector3 pos)
    {
        var cam = Camera.Main;
        _steadyPos = new Vector3(pos.X, pos.Y, cam?.Transform.LocalPosition.Z ?? _steadyPos.Z);
        if (cam != null) cam.Transform.LocalPosition = _steadyPos;
    }

    private void StepShake()
    {
        var cam = Camera.Main;
        if (cam == null) return;
        if (ScreenShakeLen > 0)
        {
            // Only sideways or upward jumps (θ in [0, π)).
            float theta = MathF.PI * (float)_shakeGen.NextDouble();
            float amp = ScreenShakeSize * cam.OrthoSize;
            cam.Transform.LocalPosition = _steadyPos + new Vector3(amp * MathF.Cos(theta), amp * MathF.Sin(theta), 0);
            ScreenShakeLen -= Clock.DeltaTime;
        }
        else cam.Transform.LocalPosition = _steadyPos;
    }

    public static void ResetStatics() => Inst = null;
}
