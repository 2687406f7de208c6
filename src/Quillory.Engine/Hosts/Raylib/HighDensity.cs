using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>The window's pixel density: display pixels per window unit, above 1 only in a high-density window.</summary>
public static class HighDensity
{
    public static float Scale =>
        RL.IsWindowState(ConfigFlags.HighDpiWindow) ? MathF.Max(1f, RL.GetWindowScaleDPI().X) : 1f;
}
