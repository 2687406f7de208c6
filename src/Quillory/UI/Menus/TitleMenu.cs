using System.Collections;
using System.Numerics;
using Quillory.Engine.Audio;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

public enum TitleState { kInitial = 0, kExiting = 1 }

/// <summary>
/// The title screen, shown at start-up when there is no saved game: the wobbling title, a row of
/// gold pieces and a soft looping tune. Any click, tap or key starts: the gold pieces roll their
/// eyes, the camera shakes, the screen floods with gold and the game scene loads.
/// </summary>
public class TitleMenu : Behaviour
{
    public const float kExitLen = 0.75f;
    /// <summary>Seconds after which the title letters settle.</summary>
    public const float kSettleTime = 20.5f;
    public const float kSettleRate = 0.05f;
    public const float kFaceFlashLen = 0.45f;

    public static TitleMenu? Inst { get; private set; }

    public TitleState CurrentState = TitleState.kInitial;
    public List<JitteringText> JitteringText = new();
    public TitleLoopAudio? LoopingAudio;
    public UiImage? TitleColorOverlay;
    public List<TitlePiece> TitlePieces = new();
    private float _startTime;

    protected override void Awake()
    {
        Inst = this;
        StartSequence(SequenceUtl.EmulateUpdate(MyUpdate, this));
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    protected override void Start()
    {
        if (LoopingAudio != null) LoopingAudio.Volume = PlayerPrefsMgr.sVolSound;
        _startTime = Clock.Time;
    }

    private void MyUpdate()
    {
        if (CurrentState == TitleState.kInitial && IsAnyPress())
        {
            CurrentState = TitleState.kExiting;
            StartSequence(_Exit());
        }
        if (Clock.Time - _startTime >= kSettleTime && JitteringText.Count > 0 && JitteringText[0].CurveScale > 0)
        {
            foreach (var j in JitteringText)
            {
                j.CurveScale = MathF.Max(0f, j.CurveScale - kSettleRate * Clock.DeltaTime);
                j.AngleMultiplier = 0f;
            }
        }
    }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    private static bool IsAnyPress() => GameInput.GetMouseOrTouchDown() || AllKeys.Any(InputState.GetKeyDown);

    private IEnumerator _Exit()
    {
        var audio = AudioMgr.Inst;
        audio?.PlaySound(SFXType.kRandomizeEnvironment);
        yield return null;
        audio?.PlaySound(SFXType.kRandomizeEnvironment);
        foreach (var p in TitlePieces) p.FlashRerollFaces(kFaceFlashLen);
        CamMgr.Inst?.ShakeScreen(0.005f, 0.75f);
        float t0 = Clock.Time;
        float vol = PlayerPrefsMgr.sVolSound;
        var gold = UILook.kPickupColor;
        while (Clock.Time - t0 < kExitLen)
        {
            float p = (Clock.Time - t0) / kExitLen;
            if (TitleColorOverlay != null) TitleColorOverlay.Color = gold.WithAlpha(p);
            if (LoopingAudio != null) LoopingAudio.Volume = vol * (1f - p);
            yield return null;
        }
        if (TitleColorOverlay != null) TitleColorOverlay.Color = gold;
        if (LoopingAudio != null) LoopingAudio.Volume = 0f;
        DailyTitleButton.ApplyIfChosen();
        GridMgr.sLoadMode = GameLoadMode.kTitle;
        Scenes.Load(GameScenes.kGame);
    }

    public static void ResetStatics() => Inst = null;
}

/// <summary>
/// One wobbling letter of the title: it bobs and tilts on its own phase. <see cref="CurveScale"/>
/// scales the bob, <see cref="AngleMultiplier"/> the tilt, <see cref="SpeedMultiplier"/> the pace.
/// </summary>
public class JitteringText : Behaviour
{
    public const float kBobPixels = 9f;
    public const float kTiltPixels = 3f;

    public float CurveScale = 1f;
    public float AngleMultiplier = 1f;
    public float SpeedMultiplier = 1f;
    public float Phase;
    private RectXfm _rect = null!;
    private Vector2 _restMin, _restMax;

    protected override void Awake()
    {
        _rect = Obj.GetBehaviour<RectXfm>()!;
        _restMin = _rect.OffsetMin;
        _restMax = _rect.OffsetMax;
    }

    protected override void Update()
    {
        float t = Clock.Time * 2.4f * SpeedMultiplier + Phase;
        var d = new Vector2(MathF.Sin(t * 0.7f) * kTiltPixels * AngleMultiplier, MathF.Sin(t) * kBobPixels * CurveScale);
        _rect.OffsetMin = _restMin + d;
        _rect.OffsetMax = _restMax + d;
    }
}

/// <summary>
/// A decorative gold piece of the title: the real piece view of a standalone pickup of value 2,
/// its number hidden and its glow running on a slow cycle; the exit flashes its re-roll faces.
/// </summary>
public class TitlePiece : Behaviour
{
    public const float kGlowCycleLen = 1.2f;
    public const int kValue = 2;
    public static readonly Vector2 kSize = new(1.35f, 1.5f);

    public GridPieceObj View = null!;
    public StaticGridPiece Piece = null!;

    protected override void Start()
    {
        View.Init(Piece);
        View.TxtValue?.Obj.SetActive(false);
        foreach (var l in new[] { View.SpriteBacking, View.SpriteForeground, View.SpriteOverlay, View.SpriteUnderlay }) l.Size = kSize;
        if (View.SpriteGlowUnderlay != null) View.SpriteGlowUnderlay.Size = kSize;
        if (View.Face != null)
        {
            View.Face.BasePos = new Vector2(0, 0.25f);
            var f = View.Face.Transform;
            f.LocalPosition = new Vector3(0, 0.25f, -0.1f);
            f.LocalScale = new Vector2(0.75f, 0.75f);
        }
        View.ActivateGlowEffect(kGlowCycleLen);
    }

    public bool IsGlowing => View.IsGlowing();

    /// <summary>The faces flicker through the pickups' re-roll frames for <paramref name="len"/> seconds.</summary>
    public void FlashRerollFaces(float len)
    {
        var frames = SpriteMgr.Inst is { PickupRandomizeFaces.Length: > 0 } sm ? sm.PickupRandomizeFaces : FaceArt.RandomizeFrames(false);
        View.Face?.FlashFaceAnim(frames, len, 0f);
    }

    /// <summary>A title piece standing on the board coordinates (<paramref name="x"/>, <paramref name="y"/>), which may lie off the board.</summary>
    public static TitlePiece Create(SceneObject parent, int x, int y)
    {
        var o = new SceneObject("TitlePiece", parent);
        var p = o.AddBehaviour<TitlePiece>();
        p.View = GridPieceObj.CreatePickup(o);
        p.Piece = new StaticGridPiece(new StaticGridPieceSave { PieceType = GridPieceType.kPickup, Value = kValue }, new GridSpace(GridSpaceType.kEmpty, x, y));
        return p;
    }
}

/// <summary>
/// The title's looping tune: a slow music-box phrase, one short note at a time, each played at the
/// loop's current <see cref="Volume"/> (so lowering it fades the tune out note by note).
/// </summary>
public class TitleLoopAudio : Behaviour
{
    public const float kNoteLen = 0.42f;
    private static readonly float[] kPhrase = { 523.25f, 659.25f, 783.99f, 659.25f, 587.33f, 698.46f, 880f, 698.46f };
    private static AudioClip[]? sNotes;

    public float Volume = 1f;

    protected override void Start() => StartSequence(_Loop());

    private IEnumerator _Loop()
    {
        var notes = sNotes ??= kPhrase.Select((f, i) => Note("title-note-" + i, f)).ToArray();
        for (int i = 0; ; i = (i + 1) % notes.Length)
        {
            if (Volume > 0.001f) AudioOut.Play(notes[i], Volume * 0.35f, 1f);
            yield return new WaitSeconds(kNoteLen);
        }
    }

    private static AudioClip Note(string name, float freq)
    {
        const int rate = 44100;
        int n = (int)(rate * 0.8f);
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float env = MathF.Min(1f, t * 200f) * MathF.Exp(-t * 5f);
            s[i] = env * (0.7f * MathF.Sin(MathF.Tau * freq * t) + 0.3f * MathF.Sin(MathF.Tau * freq * 2f * t));
        }
        return new AudioClip(name, s, rate);
    }
}
