using System.Globalization;
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;

namespace Quillory;

/// <summary>
/// Scripted play in the real window (the --simulate option): a list of steps replaces the mouse
/// and keyboard frame by frame, so a run can be repeated exactly. Steps, separated by ';':
/// <c>wait N</c> (frames), <c>swipe up|right|down|left</c> (a drag from the player's space released
/// at full travel), <c>drag DIR PCT</c> (the same drag stopped at PCT of a full swipe, finger still
/// down), <c>release</c> (lift that finger), <c>key NAME</c> (tap a key), <c>hold NAME</c> and
/// <c>keyup NAME</c> (press a key and keep it down, let it go), <c>click FX FY</c> (press
/// and release the mouse at fractions of the window's width and height from its top-left corner),
/// <c>xclick FX FY [N [TX TY]]</c> (N real clicks there through the display, every press and release
/// sent within one frame, then the pointer moved on to TX TY in that frame too; the window's own
/// reading of the mouse is what the game gets for those frames), <c>xrclick FX FY</c> (the same with
/// one click of the right button),
/// <c>shot FILE</c> (write the next frame as PNG), <c>window WxH</c> (resize the running window and
/// wait until it has that size, as a player dragging its corner would), <c>until STATE</c> (wait for a state of the game,
/// see <see cref="UntilStates"/>), <c>waitpromo</c> (until the more-games list has arrived or was
/// given up) and <c>quit</c>. Swipes and keys first wait until the board takes input (keys also go
/// to a waiting title screen); clicks do not (they work on the title screen and in menus too). When
/// the script ends the real mouse and keyboard take over again. A step that waits for a state gives
/// up after <see cref="kMaxUntilFrames"/> frames: the script then fails (<see cref="Failure"/> says
/// which state it was waiting for) and the program quits.
/// </summary>
public sealed class InputScript
{
    private readonly record struct Step(string Verb, string Arg);
    private readonly record struct FrameInput(bool Down, Vector2 Pos, Key Tap, bool Live = false);

    /// <summary>Frames over which a scripted drag travels.</summary>
    public const int kDragFrames = 6;

    private readonly List<Step> _steps;
    private readonly MouseTouchTracker _mouse = new();
    private IEnumerator<FrameInput>? _run;
    private Vector2 _pos;

    private InputScript(List<Step> steps) => _steps = steps;

    public bool IsDone { get; private set; }

    /// <summary>Frames an <c>until</c> step waits before the script gives up (a minute at 60 frames a second).</summary>
    public const int kMaxUntilFrames = 3600;

    /// <summary>
    /// The states an <c>until</c> step can wait for: <c>ready</c> (the board takes input),
    /// <c>phase NAME</c> (the game's phase, e.g. LevelUp), <c>levelup</c> (the level-up screen is in
    /// place and takes clicks), <c>levelup closed</c> (it has left), <c>aiming</c> (a skill is armed and waits for its target),
    /// <c>saved</c> (the save file was written after the last swipe, key or click began) and
    /// <c>log TEXT</c> (a log line holding TEXT has been written in this run).
    /// </summary>
    public static readonly string[] UntilStates = ["ready", "phase", "levelup", "aiming", "saved", "log"];

    /// <summary>Why the script stopped early (a state it waited for did not come); null while all is well.</summary>
    public string? Failure { get; private set; }

    /// <summary>Reads a script; null with <paramref name="error"/> set when a step is not understood.</summary>
    public static InputScript? Parse(string text, out string? error)
    {
        error = null;
        var steps = new List<Step>();
        foreach (var raw in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            string verb = parts[0].ToLowerInvariant(), arg = parts.Length > 1 ? parts[1] : "";
            bool ok = verb switch
            {
                "wait" => int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0,
                "swipe" => ParseDir(arg) != Direction.kNum,
                "drag" => arg.Split(' ', StringSplitOptions.RemoveEmptyEntries) is [var d, var pct]
                          && ParseDir(d) != Direction.kNum
                          && float.TryParse(pct, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f >= 0 && f <= 1,
                "release" => arg.Length == 0,
                "key" or "hold" or "keyup" => Enum.TryParse<Key>(arg, true, out var k) && k != Key.None,
                "shot" => arg.Length > 0,
                "click" => ParseClick(arg) != null,
                "xclick" => ParseXClick(arg) != null,
                "xrclick" => ParseClick(arg) != null,
                "quit" => arg.Length == 0,
                "until" => ParseUntil(arg) != null,
                "waitpromo" => arg.Length == 0,
                "window" => ParseSize(arg) != null,
                _ => false,
            };
            if (!ok)
            {
                error = $"--simulate: cannot read the step '{raw}'";
                return null;
            }
            steps.Add(new Step(verb, arg));
        }
        return new InputScript(steps);
    }

    /// <summary>A state to wait for, as a test of the running game; null when the text names none.</summary>
    /// <summary>"1280x720": a window size within the sizes the window takes, or null.</summary>
    private static (int W, int H)? ParseSize(string arg) =>
        arg.Split('x', 'X') is [var a, var b]
        && int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int w)
        && int.TryParse(b, NumberStyles.Integer, CultureInfo.InvariantCulture, out int h)
        && w >= WindowPrefs.kMinSize && h >= WindowPrefs.kMinSize && w <= WindowPrefs.kMaxSize && h <= WindowPrefs.kMaxSize
            ? (w, h) : null;

    private static Func<Func<bool>>? ParseUntil(string arg)
    {
        var p = arg.Split(' ', 2, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string what = p.Length > 0 ? p[0].ToLowerInvariant() : "", rest = p.Length > 1 ? p[1] : "";
        switch (what)
        {
            case "ready" when rest.Length == 0:
                return () => IsBoardReadyTest;
            case "levelup" when rest.Length == 0:
                return () => () => LevelUpUI.Inst is { IsOpenForLevelUp: true } ui && !ui.IsAnimating && ui.Buttons.Count > 0;
            case "levelup" when rest.Equals("closed", StringComparison.OrdinalIgnoreCase):
                return () => () => LevelUpUI.Inst is not { } ui || (!ui.IsShown && !ui.IsAnimating);
            case "aiming" when rest.Length == 0:
                return () => () => GameMgr.Inst?.ActiveSkillConfig != null;
            case "phase":
                string name = rest.StartsWith('k') ? rest : "k" + rest;
                if (!Enum.TryParse<GamePhase>(name, ignoreCase: true, out var phase)) return null;
                return () => () => GameMgr.Inst?.CurrentPhase == phase;
            case "saved" when rest.Length == 0:
                return () => () => SaveStamp() != _saveStampAtInput;
            case "log" when rest.Length > 0:
                return () => () => DevLog.Lines.Any(l => l.Contains(rest, StringComparison.Ordinal));
            default:
                return null;
        }
    }

    /// <summary>The save file's write time when the last input step began (what <c>until saved</c> compares with).</summary>
    private static DateTime _saveStampAtInput;

    private static DateTime SaveStamp() => File.Exists(SaveMgr.kSavePath) ? File.GetLastWriteTimeUtc(SaveMgr.kSavePath) : DateTime.MinValue;

    private static Vector2? ParseClick(string arg)
    {
        var p = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (p.Length != 2) return null;
        if (!float.TryParse(p[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var fx) ||
            !float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var fy)) return null;
        if (fx is < 0 or > 1 || fy is < 0 or > 1) return null;
        return new Vector2(fx, fy);
    }

    /// <summary>Where and how many times an <c>xclick</c> step clicks (1 to 4 clicks), and where the pointer goes after.</summary>
    private static (Vector2 At, int Clicks, Vector2? ThenTo)? ParseXClick(string arg)
    {
        var p = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int clicks = 1;
        if (p.Length is not (2 or 3 or 5) || ParseClick(p[0] + " " + p[1]) is not { } at) return null;
        if (p.Length >= 3 && (!int.TryParse(p[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out clicks) || clicks is < 1 or > 4)) return null;
        Vector2? then = null;
        if (p.Length == 5)
        {
            if (ParseClick(p[3] + " " + p[4]) is not { } to) return null;
            then = to;
        }
        return (at, clicks, then);
    }

    private static Direction ParseDir(string s) => s.ToLowerInvariant() switch
    {
        "up" => Direction.kUp,
        "right" => Direction.kRight,
        "down" => Direction.kDown,
        "left" => Direction.kLeft,
        _ => Direction.kNum,
    };

    /// <summary>Sets this frame's input from the script; the host calls it after reading its own input.</summary>
    public void OnFrame()
    {
        if (IsDone) return;
        _run ??= Run().GetEnumerator();
        if (!_run.MoveNext())
        {
            IsDone = true;
            return;
        }
        var f = _run.Current;
        if (f.Live) return;
        var touches = new List<Touch>(1);
        if (_mouse.Sample(f.Down, f.Pos) is { } t) touches.Add(t);
        var pressed = f.Tap == Key.None ? Array.Empty<Key>() : new[] { f.Tap };
        var held = new HashSet<Key>(_heldKeys);
        held.UnionWith(pressed);
        InputState.SetFrame(touches, f.Pos, held, pressed, _releasedKeys.ToArray());
        _releasedKeys.Clear();
    }

    private static bool IsBoardReady() =>
        GridMgr.Inst is { SetupAnim.IsDone: true } grid && grid.IsInputAllowed() && GameMgr.Inst != null && Camera.Main != null;

    /// <summary>
    /// What a step played is over: the board takes input again, or it opened a screen that waits
    /// for a click (a level-up, the results, the pause menu after Escape), which the next steps may click.
    /// </summary>
    private static bool IsTurnOver() =>
        IsBoardReady() || GameMgr.Inst is { CurrentPhase: not (GamePhase.kPlaying or GamePhase.kUndo) };

    private static readonly Func<bool> IsBoardReadyTest = IsBoardReady;

    /// <summary>The title screen waits for a key (there is no board yet).</summary>
    private static bool IsTitleWaiting() => GridMgr.Inst == null && TitleMenu.Inst is { CurrentState: TitleState.kInitial };

    /// <summary>A finger left down by a drag step stays down through the steps that follow.</summary>
    private bool _held;

    /// <summary>Keys put down by <c>hold</c> and not yet let go; keys let go this frame.</summary>
    private readonly HashSet<Key> _heldKeys = new();
    private readonly List<Key> _releasedKeys = new();

    private FrameInput Idle() => new(_held, _pos, Key.None);

    private IEnumerable<FrameInput> Run()
    {
        foreach (var step in _steps)
        {
            if (step.Verb is "swipe" or "drag" or "key" or "click" or "xclick" or "xrclick") _saveStampAtInput = SaveStamp();
            switch (step.Verb)
            {
                case "wait":
                    for (int i = int.Parse(step.Arg, CultureInfo.InvariantCulture); i > 0; i--) yield return Idle();
                    break;
                case "waitpromo":
                    // Until the more-games list has been downloaded (or given up); at once without a server address.
                    while (CrossPromoMgr.I is { IsFinished: false }) yield return Idle();
                    break;
                case "swipe":
                    while (!IsBoardReady()) yield return Idle();
                    foreach (var f in Drag(ParseDir(step.Arg))) yield return f;
                    yield return Idle(); // the release frame; the turn begins in it
                    while (!IsTurnOver()) yield return Idle();
                    break;
                case "drag":
                    while (!IsBoardReady()) yield return Idle();
                    var da = step.Arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    foreach (var f in Drag(ParseDir(da[0]), float.Parse(da[1], CultureInfo.InvariantCulture))) yield return f;
                    _held = true;
                    break;
                case "release":
                    _held = false;
                    yield return Idle();
                    while (!IsTurnOver()) yield return Idle();
                    break;
                case "key":
                    while (!IsBoardReady() && !IsTitleWaiting()) yield return Idle();
                    yield return new FrameInput(false, _pos, Enum.Parse<Key>(step.Arg, true));
                    yield return Idle();
                    while (!IsTurnOver()) yield return Idle();
                    break;
                case "hold":
                    while (!IsBoardReady()) yield return Idle();
                    var hk = Enum.Parse<Key>(step.Arg, true);
                    _heldKeys.Add(hk);
                    yield return new FrameInput(_held, _pos, hk);
                    break;
                case "keyup":
                    var uk = Enum.Parse<Key>(step.Arg, true);
                    if (_heldKeys.Remove(uk)) _releasedKeys.Add(uk);
                    yield return Idle();
                    yield return Idle();
                    while (!IsTurnOver()) yield return Idle();
                    break;
                case "click":
                    var at = ParseClick(step.Arg)!.Value;
                    // Screen points have their origin at the bottom-left.
                    _pos = new Vector2(at.X * DeviceInfo.ScreenWidth, (1f - at.Y) * DeviceInfo.ScreenHeight);
                    yield return new FrameInput(true, _pos, Key.None);
                    yield return new FrameInput(true, _pos, Key.None);
                    yield return Idle();
                    yield return Idle();
                    break;
                case "xclick" or "xrclick":
                    var (xat, xclicks, xthen) = step.Verb == "xclick" ? ParseXClick(step.Arg)!.Value : (ParseClick(step.Arg)!.Value, 1, null);
                    if (!Quillory.Engine.Hosts.Raylib.X11FakeInput.Click(xat.X, xat.Y, xclicks, button: step.Verb == "xclick" ? 1u : 3u,
                            thenTo: xthen is { } xt ? (xt.X, xt.Y) : null))
                    {
                        Failure = "the display cannot take faked mouse clicks (an X display with the XTEST extension is needed)";
                        DevLog.Log("Scripted input " + Failure);
                        DeviceInfo.Quit();
                        yield break;
                    }
                    // The window reads them all at the end of this frame; each change then takes a frame.
                    yield return Idle();
                    for (int i = 0; i < 2 * xclicks + 2; i++) yield return new FrameInput(false, _pos, Key.None, Live: true);
                    break;
                case "window":
                    var (ww, wh) = ParseSize(step.Arg)!.Value;
                    DeviceInfo.RequestedResolution = (ww, wh);
                    for (int i = 0; i < kMaxUntilFrames && (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight) != (ww, wh); i++) yield return Idle();
                    if ((DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight) != (ww, wh))
                    {
                        Failure = $"the window did not take the size {ww}x{wh}";
                        DevLog.Log("Scripted input " + Failure);
                        DeviceInfo.Quit();
                        yield break;
                    }
                    yield return Idle();
                    break;
                case "shot":
                    FrameCapture.Request(step.Arg);
                    yield return Idle();
                    break;
                case "quit":
                    DeviceInfo.Quit();
                    yield return Idle();
                    break;
                case "until":
                    var test = ParseUntil(step.Arg)!();
                    int frames = 0;
                    while (!test())
                    {
                        if (++frames > kMaxUntilFrames)
                        {
                            Failure = $"gave up after {kMaxUntilFrames} frames waiting for '{step.Arg}'";
                            DevLog.Log("Scripted input " + Failure);
                            DeviceInfo.Quit();
                            yield break;
                        }
                        yield return Idle();
                    }
                    break;
            }
        }
    }

    /// <summary>Press on the player's space, one still frame, then travel <paramref name="pct"/> of a full swipe past the threshold.</summary>
    private IEnumerable<FrameInput> Drag(Direction dir, float pct = 1.1f)
    {
        var grid = GridMgr.Inst!;
        var cam = Camera.Main!;
        var from = grid.Players.Count > 0
            ? cam.WorldToScreen(GridMgr.GetWorldPos(grid.Players[0].GetX(), grid.Players[0].GetY(), 0))
            : cam.WorldToScreen(Vector3.Zero);
        // Recognition moves the drag's start to where the swipe was recognised (just past the
        // threshold), so the travel that counts starts there.
        float lead = GameMgr.GetSwipeThresh() + GameMgr.GetMinAxisDelta() + 1;
        var step = GridUtl.GetDirOffset(dir);
        var recognised = from + step * lead;
        var to = recognised + step * (GameMgr.GetSwipeMax() * pct);
        _pos = from;
        yield return new FrameInput(true, from, Key.None);
        yield return new FrameInput(true, from, Key.None);
        _pos = recognised;
        yield return new FrameInput(true, _pos, Key.None);
        for (int i = 1; i <= kDragFrames; i++)
        {
            _pos = Vector2.Lerp(recognised, to, i / (float)kDragFrames);
            yield return new FrameInput(true, _pos, Key.None);
        }
    }
}
