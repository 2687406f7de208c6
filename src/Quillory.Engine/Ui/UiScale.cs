using System.Numerics;
using Quillory.Engine.Device;

namespace Quillory.Engine.Ui;

/// <summary>
/// One scale for the whole interface, so a layout made for the reference window reads the same in
/// any window: top-level rectangles are laid out in a frame of the window's size divided by
/// <see cref="Factor"/> and drawn scaled by it. The factor follows the window's shorter side
/// relative to the reference (a landscape window is sized by its height, a narrow one by its width),
/// so the interface keeps its proportion to the board the camera fits the same way.
/// </summary>
public static class UiScale
{
    /// <summary>The window size the interface is laid out for; none (the default) draws it at pixel size.</summary>
    public static Vector2? ReferenceSize
    {
        get => _referenceSize;
        set
        {
            if (_referenceSize == value) return;
            _referenceSize = value;
            Changes++;
        }
    }

    private static Vector2? _referenceSize;

    /// <summary>Goes up with every change of <see cref="ReferenceSize"/> (rectangles laid out before it are out of date).</summary>
    internal static int Changes { get; private set; }

    public const float kMinFactor = 0.4f;
    public const float kMaxFactor = 4f;

    /// <summary>Screen pixels per interface unit at the current window size.</summary>
    public static float Factor
    {
        get
        {
            float w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
            if (ReferenceSize is not { } rs || w <= 0 || h <= 0 || rs.X <= 0 || rs.Y <= 0) return 1f;
            return Math.Clamp(MathF.Min(w / rs.X, h / rs.Y), kMinFactor, kMaxFactor);
        }
    }

    /// <summary>The window in interface units: the frame top-level rectangles are laid out in.</summary>
    public static Vector2 VirtualSize
    {
        get
        {
            float f = Factor;
            return new Vector2(DeviceInfo.ScreenWidth / f, DeviceInfo.ScreenHeight / f);
        }
    }

    internal static void Reset() => ReferenceSize = null;
}
