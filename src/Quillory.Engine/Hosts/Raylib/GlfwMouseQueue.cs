using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Quillory.Engine.Device;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>
/// The mouse buttons as the window system reports them, one event at a time. raylib keeps only each
/// button's state at frame time, so a press and release that arrive together (a touchpad tap, a
/// quick click) leave no trace. The window library inside raylib has a button callback but the
/// bundled library does not export it; its full symbol table still names it. So, once the window is
/// open: the library's file (the one this process loaded) is read, its load base is found from two
/// exported functions (both must agree), the callback setter is found by name (a function, of a
/// sane size, inside the library's code), and our callback is put in front of raylib's, which it
/// then calls so raylib sees every event as before. The pointer's moves are followed the same way,
/// so each button event knows where the pointer was when it came (a quick click then a move within
/// one frame still lands where it was made). If any of that fails (another system, a
/// stripped or different library) it says why once and the host polls the button state as before.
/// </summary>
internal static unsafe class GlfwMouseQueue
{
    /// <summary>
    /// A button change: raylib's button number (0 left, 1 right, 2 middle), whether it went down, and
    /// where the pointer was then, in the window system's units from the window's top-left (null
    /// when the pointer's moves could not be followed).
    /// </summary>
    public readonly record struct ButtonEvent(int Button, bool Down, Vector2? At);

    private static readonly List<ButtonEvent> Events = new();
    private static delegate* unmanaged<nint, int, int, int, void> _chainedButton;
    private static delegate* unmanaged<nint, double, double, void> _chainedCursor;
    private static nint _setButton, _setCursor, _window;
    private static Vector2? _cursor;

    /// <summary>Whether button events are being queued (false: poll the state).</summary>
    public static bool IsActive { get; private set; }

    /// <summary>Why the queue could not be used, when it could not.</summary>
    public static string? Unavailable { get; private set; }

    /// <summary>Puts the queue in front of raylib's button handling; call once the window is open.</summary>
    public static bool Install()
    {
        lock (Events) Events.Clear();
        if (IsActive) return true;
        string? why = TryInstall();
        IsActive = why == null;
        Unavailable = why;
        if (why != null) DevLog.Log("Mouse buttons are read once a frame (a click shorter than a frame may be missed): " + why);
        return IsActive;
    }

    /// <summary>Stops queueing (the window is closing); raylib's own handling is put back.</summary>
    public static void Uninstall()
    {
        if (!IsActive) return;
        IsActive = false;
        ((delegate* unmanaged<nint, nint, nint>)_setButton)(_window, (nint)_chainedButton);
        if (_setCursor != 0) ((delegate* unmanaged<nint, nint, nint>)_setCursor)(_window, (nint)_chainedCursor);
        _setCursor = 0;
        _cursor = null;
        lock (Events) Events.Clear();
    }

    /// <summary>Takes the events reported since the last call, oldest first.</summary>
    public static int Drain(List<ButtonEvent> into)
    {
        lock (Events)
        {
            into.AddRange(Events);
            int n = Events.Count;
            Events.Clear();
            return n;
        }
    }

    private static string? TryInstall()
    {
        if (!OperatingSystem.IsLinux()) return "only read this way on Linux";
        if (!NativeLibrary.TryLoad(RL.NativeLibName, typeof(RL).Assembly, null, out var lib)) return "the window library was not found";
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow) ||
            !NativeLibrary.TryGetExport(lib, "GetWindowHandle", out var getHandle)) return "the window library lacks its usual exports";
        var file = MappedFile(initWindow, out var code);
        if (file == null) return "the window library's file was not found in this process";
        var symbols = ElfSymbols.Read(file);
        if (symbols == null) return $"{file} has no symbol table";
        if (symbols.Function("InitWindow") is not { IsGlobal: true } a ||
            symbols.Function("GetWindowHandle") is not { IsGlobal: true } b) return $"{file} does not list its exports";
        nint loadBase = initWindow - (nint)a.Value;
        if (loadBase != getHandle - (nint)b.Value || (loadBase & 0xFFF) != 0) return $"{file} does not match the library loaded";
        nint window = (nint)RL.GetWindowHandle();
        if (window == 0) return "the window is not open";
        var library = new Library(symbols, loadBase, code, window);

        string? why = library.Hook("glfwSetMouseButtonCallback", "MouseButtonCallback",
            (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton, out _setButton, out var previousButton);
        if (why != null) return why;
        _chainedButton = (delegate* unmanaged<nint, int, int, int, void>)previousButton;
        _window = window;
        // Without the pointer's moves each event takes the pointer's place at frame time.
        if (library.Hook("glfwSetCursorPosCallback", "MouseCursorPosCallback",
                (nint)(delegate* unmanaged<nint, double, double, void>)&OnCursor, out _setCursor, out var previousCursor) is { } noCursor)
        {
            DevLog.Log("Mouse clicks take the pointer's place at frame time: " + noCursor);
            _setCursor = 0;
        }
        else _chainedCursor = (delegate* unmanaged<nint, double, double, void>)previousCursor;
        return null;
    }

    /// <summary>The loaded window library, for finding and calling its callback setters.</summary>
    private readonly record struct Library(ElfSymbols Symbols, nint Base, List<(nint From, nint To)> Code, nint Window)
    {
        /// <summary>
        /// Puts <paramref name="ours"/> in place through the named setter; the handler it replaces must
        /// be raylib's (named <paramref name="raylibHandler"/>), else the old one is put back.
        /// </summary>
        public string? Hook(string setter, string raylibHandler, nint ours, out nint setAt, out nint previous)
        {
            setAt = previous = 0;
            if (Symbols.Function(setter) is not { Size: > 0 and < 4096 } set) return $"the window library has no {setter}";
            nint at = Base + (nint)set.Value;
            if (!Code.Any(r => at >= r.From && at + (nint)set.Size <= r.To)) return $"{setter} is not in the window library's code";
            if (Symbols.Function(raylibHandler) is not { Size: > 0 } handler) return $"the window library has no {raylibHandler}";
            var call = (delegate* unmanaged<nint, nint, nint>)at;
            previous = call(Window, ours);
            if (previous != Base + (nint)handler.Value)
            {
                call(Window, previous);
                return $"the callback {setter} replaced was not raylib's";
            }
            setAt = at;
            return null;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // 1 is a press, 0 a release (the window library never repeats buttons).
        if (action is 0 or 1)
            lock (Events) Events.Add(new ButtonEvent(button, action == 1, _cursor));
        _chainedButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly]
    private static void OnCursor(nint window, double x, double y)
    {
        _cursor = new Vector2((float)x, (float)y);
        _chainedCursor(window, x, y);
    }

    /// <summary>The file mapped at an address of this process, and that file's executable ranges.</summary>
    private static string? MappedFile(nint address, out List<(nint From, nint To)> code)
    {
        code = new();
        string[] lines;
        try { lines = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
        var maps = new List<(nint From, nint To, bool Exec, string Path)>();
        foreach (var line in lines)
        {
            // from-to perms offset dev inode path
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 6 || !f[5].StartsWith('/')) continue;
            var range = f[0].Split('-');
            if (range.Length != 2 || !long.TryParse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long from)
                || !long.TryParse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out long to)) continue;
            maps.Add(((nint)from, (nint)to, f[1].Length > 2 && f[1][2] == 'x', f[5].Trim()));
        }
        string? path = maps.FirstOrDefault(m => address >= m.From && address < m.To).Path;
        if (path == null) return null;
        foreach (var m in maps)
            if (m.Exec && m.Path == path) code.Add((m.From, m.To));
        return path;
    }
}
