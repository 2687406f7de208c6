/*
 * Gives interface tests a canvas on the headless host and turns gestures into pointer calls with
 * frames stepped between them. Input is handled as frames advance, so each helper steps after
 * every change. EventLog sits on an object and keeps what reached it for later comparison.
 */
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer.Ui;

/// <summary>A canvas in a 540 × 960 headless window, and pointer helpers in screen points (y up).</summary>
public abstract class UiTestBase : EngineTest
{
    protected UiCanvas Canvas { get; }

    protected UiTestBase() => Canvas = UiFactory.Canvas("Canvas", 0);

    /// <summary>
    /// Both anchors are zero, so min and max are pixel offsets from the parent's lower left corner.
    /// </summary>
    protected UiImage Box(SceneObject parent, string name, Vector2 min, Vector2 max) =>
        UiFactory.Image(parent, name, Vector2.Zero, Vector2.Zero, Colorf.White, null, min, max);

    /// <summary>
    /// Press and release each get their own frame, so the interface sees both states.
    /// </summary>
    protected void Tap(Vector2 p)
    {
        Host.PointerDown(p);
        Host.Step();
        Host.PointerUp();
        Host.Step();
    }

    protected void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Host.PointerDown(from);
        Host.Step();
        // Starts at 1 because the press already happened at the start point. With 5 steps, i = 2
        // is 0.4 of the way, and the last step lands on the end point before the release.
        for (int i = 1; i <= steps; i++)
        {
            Host.MovePointer(Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        Host.PointerUp();
        Host.Step();
    }
}

/// <summary>Records the press, click and hover events an object receives, in order (it takes no drags).</summary>
public sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEventData e) => Events.Add("down");
    public void OnPointerUp(PointerEventData e) => Events.Add("up");
    public void OnPointerClick(PointerEventData e) => Events.Add("click");
    public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
    public void OnPointerExit(PointerEventData e) => Events.Add("exit");
}
