using System.Globalization;
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// Watching a replay in the window (the --replay option): the recorded game plays in a throw-away
/// data folder at the chosen speed, the player's own mouse and keys drive only the playback
/// (Space or P pauses, Right or N steps one input, Up and Down change the speed, Escape closes),
/// and a bar at the top and the key hints at the bottom say where the playback stands.
/// </summary>
public sealed class ReplayWindow
{
    public static readonly float[] kSpeeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];

    /// <summary>Seconds between two inputs at speed 1, once the board is ready for the next.</summary>
    public const float kGapAtSpeed1 = 0.45f;

    private readonly ReplayPlayer _player;
    private int _speedIndex;
    private float _wait;
    private bool _stepOnce;
    private ReplayOverlay? _overlay;

    public bool IsPaused { get; private set; }
    public float Speed => kSpeeds[_speedIndex];
    public ReplayPlayer Player => _player;

    public ReplayWindow(ReplayFile file, float speed)
    {
        _player = new ReplayPlayer(file);
        _speedIndex = NearestSpeed(speed);
    }

    private static int NearestSpeed(float s)
    {
        int best = 0;
        for (int i = 1; i < kSpeeds.Length; i++)
            if (MathF.Abs(kSpeeds[i] - s) < MathF.Abs(kSpeeds[best] - s)) best = i;
        return best;
    }

    /// <summary>Starts the recorded game in <paramref name="dataDir"/> (a folder of its own).</summary>
    public void Boot(string dataDir)
    {
        InitMgr.sSkipTitle = true;
        _player.Attach();
        GameApp.Boot(dataDir);
    }

    /// <summary>Once per frame after the host read the input: the playback keys, then the game sees no input of its own.</summary>
    public void OnFrame()
    {
        if (InputState.GetKeyDown(Key.Escape)) DeviceInfo.Quit();
        if (InputState.GetKeyDown(Key.Space) || InputState.GetKeyDown(Key.P)) IsPaused = !IsPaused;
        if (InputState.GetKeyDown(Key.Right) || InputState.GetKeyDown(Key.N))
        {
            IsPaused = true;
            _stepOnce = true;
        }
        if (InputState.GetKeyDown(Key.Up)) _speedIndex = Math.Min(kSpeeds.Length - 1, _speedIndex + 1);
        if (InputState.GetKeyDown(Key.Down)) _speedIndex = Math.Max(0, _speedIndex - 1);
        InputState.SetFrame([], Vector2.Zero, [], [], []);

        if (GridMgr.Inst is { } grid) grid.AnimSpeed = Math.Max(0.5f, Speed);
        _wait -= Clock.DeltaTime * Speed;
        bool may = IsPaused ? _stepOnce : _wait <= 0;
        if (_player.Update(may))
        {
            _stepOnce = false;
            _wait = kGapAtSpeed1;
        }
        if (_overlay == null || _overlay.Obj.IsDestroyed) _overlay = ReplayOverlay.Create(this);
    }

    public void Detach() => _player.Detach();
}

/// <summary>The playback bar and key hints, drawn over everything.</summary>
public sealed class ReplayOverlay : Behaviour, IScreenDrawable
{
    private ReplayWindow _window = null!;

    public bool IsVisible => true;
    public int DrawLayer => 10_000;

    public static ReplayOverlay Create(ReplayWindow w)
    {
        var o = new SceneObject("ReplayOverlay").AddBehaviour<ReplayOverlay>();
        o._window = w;
        return o;
    }

    private static string T(string term, params (string K, string V)[] p) =>
        Loc.Get(term, p.ToDictionary(x => x.K, x => x.V));

    /// <summary>The keys' strip along the bottom, in interface units of the 540 × 960 layout (clear of the skill buttons).</summary>
    private const float kBarUnits = 35f;

    public void DrawScreen(IGraphics g)
    {
        var p = _window.Player;
        float w = g.Width, h = g.Height;
        // Sized with the interface, so the keys' strip stays under the skill bar in a landscape window too.
        float bar = MathF.Max(24f, kBarUnits * UiScale.Factor), text = bar * 0.55f;
        var inv = CultureInfo.InvariantCulture;

        // The state of the playback sits in the gap above the board, clear of the heads-up display.
        string code = GameSeed.ToCode(p.File.GameSeedValue);
        string state = p.Difference != null || p.IsDone ? "" : _window.IsPaused ? T("replay_paused") : T("replay_playing");
        string line = string.Join(" · ", new[]
        {
            T("replay_title", ("code", code)), state, T("replay_turn", ("turn", p.Turn.ToString(inv))),
            $"{p.InputsPlayed}/{p.InputsTotal}", T("replay_speed", ("speed", _window.Speed.ToString("0.##", inv))),
        }.Where(x => x.Length > 0));
        float y = BoardTop(h) - text * 1.8f;
        DrawFitted(g, line, new Vector2(w / 2, y), text, w, _window.IsPaused ? UILook.kPickupColor : UILook.kTextColor, new Colorf(0.08f, 0.09f, 0.12f, 0.8f));

        string bottom = p.Difference != null ? T("replay_differs", ("why", p.Difference)) : p.IsDone ? T("replay_end") : T("replay_keys");
        g.DrawRect(new Vector2(0, h - bar), new Vector2(w, bar), new Colorf(0.08f, 0.09f, 0.12f, 0.86f));
        DrawFitted(g, bottom, new Vector2(w / 2, h - bar / 2), text, w, p.Difference != null ? MenuLook.kDangerColor : UILook.kTextColor, null);
    }

    /// <summary>One centred line, made smaller when the window is too narrow for it, on an optional backing.</summary>
    private static void DrawFitted(IGraphics g, string s, Vector2 at, float size, float width, Colorf color, Colorf? backing)
    {
        var m = g.MeasureText(s, size);
        if (m.X > width * 0.94f)
        {
            size *= width * 0.94f / m.X;
            m = g.MeasureText(s, size);
        }
        if (backing is { } b) g.DrawRect(new Vector2(at.X - m.X / 2 - size * 0.5f, at.Y - size * 0.75f), new Vector2(m.X + size, size * 1.5f), b);
        g.DrawText(s, at, size, color, TextAlign.Center);
    }

    /// <summary>The top edge of the board in window pixels (y down).</summary>
    private static float BoardTop(float h)
    {
        var cam = Camera.Main;
        if (cam == null) return h * 0.2f;
        var top = GridMgr.GetWorldPos(GridMgr.NumCols / 2, GridMgr.NumRows - 1, 0) + new Vector3(0, GridMgr.kSpaceWidth * 0.55f, 0);
        return h - cam.WorldToScreen(top).Y;
    }
}
