using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Drawing;

/// <summary>
/// The orthographic main camera. It looks along +z from its position; <see cref="OrthoSize"/> is
/// half the visible world height. With a fit rectangle set, the size is recomputed every frame so
/// that rectangle stays wholly visible however the window is resized (portrait or not).
/// </summary>
public sealed class Camera : Behaviour
{
    public static Camera? Main { get; private set; }

    /// <summary>Half the visible world height.</summary>
    public float OrthoSize { get; set; } = 5f;

    public Mathx.Colorf Background { get; set; } = new(0.1f, 0.1f, 0.12f);

    /// <summary>World rectangle (centre, size) to keep in view, or null to keep <see cref="OrthoSize"/>.</summary>
    public (Vector2 Center, Vector2 Size)? FitRect { get; set; }

    /// <summary>
    /// A world rectangle (half size, around the fit centre) to keep clear of the screen bands the
    /// interface holds at the top and bottom (pixels): the view widens until it fits between them.
    /// </summary>
    public (Vector2 HalfSize, float TopPx, float BottomPx)? KeepClear { get; set; }

    protected override void Awake()
    {
        Main = this;
        if (Transform.LocalPosition.Z == 0) Transform.LocalPosition = Transform.LocalPosition with { Z = -10f };
    }

    protected override void OnDestroy()
    {
        if (Main == this) Main = null;
    }

    public float Aspect => DeviceInfo.ScreenHeight <= 0 ? 1f : DeviceInfo.ScreenWidth / (float)DeviceInfo.ScreenHeight;

    /// <summary>Pixels per world unit at the current window size.</summary>
    public float PixelsPerUnit => DeviceInfo.ScreenHeight / (2f * OrthoSize);

    /// <summary>Applies the fit rectangle for the current window size.</summary>
    public void ApplyFit()
    {
        if (FitRect is not { } fit) return;
        float half = MathF.Max(fit.Size.Y / 2f, fit.Size.X / 2f / Aspect);
        if (KeepClear is { } k && k.HalfSize.Y > 0)
        {
            // Centred on screen, the rectangle must end a band's height short of either edge.
            float h = DeviceInfo.ScreenHeight;
            float free = h - 2f * MathF.Max(k.TopPx, k.BottomPx);
            if (free > h * 0.2f) half = MathF.Max(half, k.HalfSize.Y * h / free);
        }
        OrthoSize = half;
    }

    /// <summary>World point to window pixel (origin top-left, y down).</summary>
    public Vector2 WorldToPixel(Vector3 world)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(DeviceInfo.ScreenWidth / 2f + (world.X - c.X) * ppu,
            DeviceInfo.ScreenHeight / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>
    /// The world point under a screen point (origin bottom-left, y up) at distance −z of the camera
    /// along its view, which is the board plane z = 0 for a camera at negative z.
    /// </summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = Transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(c.X + (screen.X - DeviceInfo.ScreenWidth / 2f) / ppu,
            c.Y + (screen.Y - DeviceInfo.ScreenHeight / 2f) / ppu,
            c.Z + -c.Z);
    }

    /// <summary>World point to screen point (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var px = WorldToPixel(world);
        return new Vector2(px.X, DeviceInfo.ScreenHeight - px.Y);
    }
}
