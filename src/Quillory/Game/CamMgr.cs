using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// Camera shake. A request replaces the one running (no build-up); while it lasts the camera jumps
/// every frame to a random point sideways or upward of its rest position, at the requested fraction
/// of the view's half-height. Off when the player has switched screen shake off.
/// </summary>
public partial class CamMgr : Behaviour
{
    public static CamMgr? Inst { get; private set; }

    public float ScreenShakeSize;
    public float ScreenShakeLen;
    private Vector3 _steadyPos;
    private RandomGen _shakeGen = null!;

    /// <summary>The camera this manager moves (the main camera unless set).</summary>
    public Camera? Cam;

    protected override void Awake()
    {
        Inst = this;
        _shakeGen = RandomGen.FromClock();
        Cam ??= Camera.Main;
        if (Cam != null) _steadyPos = Cam.Transform.Position;
        StartSequence(SequenceUtl.EmulateUpdate(Step, this));
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics() => Inst = null;

    public Vector3 SteadyPos => _steadyPos;

    public void ShakeScreen(float size, float len)
    {
        if (!PlayerPrefsMgr.sUseScreenShake) return;
        ScreenShakeSize = size;
        ScreenShakeLen = len;
    }

    /// <summary>Moves the rest position (keeping the camera's depth) and the camera with it, at once.</summary>
    public void SetSteadyPos(Vector3 pos)
    {
        _steadyPos = new Vector3(pos.X, pos.Y, _steadyPos.Z);
        if (Cam != null) Cam.Transform.Position = _steadyPos;
    }

    /// <summary>One frame of shake (run every frame).</summary>
    public void Step()
    {
        if (Cam == null) return;
        if (ScreenShakeLen > 0)
        {
            float theta = MathF.PI * (float)_shakeGen.NextDouble();
            float h = Cam.OrthoSize;
            Cam.Transform.Position = _steadyPos + new Vector3(MathF.Cos(theta), MathF.Sin(theta), 0) * (ScreenShakeSize * h);
            ScreenShakeLen -= Clock.DeltaTime;
        }
        else Cam.Transform.Position = _steadyPos;
    }
}
