using Quillory.Engine.Device;

namespace Quillory;

/// <summary>
/// Haptic impacts. Desktops have none, so each request only shows in the developer log when
/// <see cref="LogRequests"/> is on (for checking that the game asks at the right moments).
/// </summary>
public static class Haptics
{
    public static bool LogRequests { get; set; }

    public static void Light() => Request("light");
    public static void Medium() => Request("medium");
    public static void Heavy() => Request("heavy");

    private static void Request(string kind)
    {
        if (LogRequests) DevLog.Log("Haptic impact: " + kind);
    }
}
