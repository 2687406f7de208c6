using Quillory.Engine.Device;

namespace Quillory;

/// <summary>
/// Haptic impacts (light, medium, heavy). Desktops have no haptics, so a request does nothing but
/// count itself and, when <see cref="LogRequests"/> is on (the --log-haptics option), show in the
/// developer log: enough to check that the game asks at the right moments. Requests are made
/// whatever the "useHaptics" preference says; a device with haptics would honour it here.
/// </summary>
public static class Haptics
{
    public static bool LogRequests { get; set; }

    /// <summary>Requests made since start, by kind.</summary>
    public static int NumLight { get; private set; }
    public static int NumMedium { get; private set; }
    public static int NumHeavy { get; private set; }

    public static void Light() { NumLight++; Request("light"); }
    public static void Medium() { NumMedium++; Request("medium"); }
    public static void Heavy() { NumHeavy++; Request("heavy"); }

    private static void Request(string kind)
    {
        if (LogRequests) DevLog.Log("Haptic impact: " + kind);
    }

    public static void ResetStatics()
    {
        LogRequests = false;
        NumLight = NumMedium = NumHeavy = 0;
    }
}
