using System.Collections;
using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Jitters a rectangle's pixel offsets at full amplitude in a fresh direction every frame, then puts
/// it back; only while the player keeps screen shake on.
/// </summary>
public class ShakableRect : Behaviour
{
    public RectXfm? Xfm;
    private Vector2 _defaultOffsetMin;
    private Vector2 _defaultOffsetMax;
    private SequenceHandle? _shake;
    private bool _haveDefaults;

    private RectXfm Rect => Xfm ??= Obj.GetBehaviour<RectXfm>()!;

    protected override void Start()
    {
        // A shake started before the first frame already knows the resting offsets.
        if (_shake is not { IsDone: false }) RefreshDefaultOffset();
    }

    public void RefreshDefaultOffset()
    {
        _defaultOffsetMin = Rect.OffsetMin;
        _defaultOffsetMax = Rect.OffsetMax;
        _haveDefaults = true;
    }

    public void Shake(float amt, float len)
    {
        if (!PlayerPrefsMgr.sUseScreenShake) return;
        if (!_haveDefaults) RefreshDefaultOffset();
        _shake?.Stop();
        _shake = StartSequence(_Shake(amt * PlayerPrefsMgr.sPixelDensity, len));
    }

    private IEnumerator _Shake(float amp, float len)
    {
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            var j = Mathk.UnseededRandomOnUnitCircle() * amp;
            Rect.OffsetMin = _defaultOffsetMin + j;
            Rect.OffsetMax = _defaultOffsetMax + j;
            yield return null;
        }
        Rect.OffsetMin = _defaultOffsetMin;
        Rect.OffsetMax = _defaultOffsetMax;
    }
}
