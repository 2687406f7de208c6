using Quillory.Engine.Input;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory.Engine;

/// <summary>
/// The frame loop every host shares, and the one reset of the engine's statics for tests.
/// One frame: the clock advances, the host has set this frame's input, the interface gets its
/// pointer events, behaviours get Start and
/// Update, sequences advance, and a scene load asked for during the frame is carried out.
/// </summary>
public static class EngineRuntime
{
    /// <summary>Runs the rules of one frame of <paramref name="dt"/> seconds (no drawing).</summary>
    public static void RunFrame(float dt)
    {
        Ui.UiInput.Process();
        Ui.FocusNav.Process();
        World.Tick();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Starts a frame: advances the clock. Hosts set input after this, then call <see cref="RunFrame"/>.</summary>
    public static void BeginFrame(float dt) => Clock.BeginFrame(dt);

    /// <summary>Puts every engine static back to its start state (tests call this between cases).</summary>
    public static void ResetAll()
    {
        Scheduler.StopAll();
        World.DestroyAll();
        Scheduler.Reset();
        Scenes.Reset();
        Clock.Reset();
        InputState.Reset();
        Ui.UiInput.Reset();
        Ui.UiCanvas.Live.Clear();
        Ui.UiGridLayout.Live.Clear();
        Ui.UiBack.Reset();
        Ui.FocusNav.Reset();
        Ui.UiScale.Reset();
        Ui.UiText.InlineSprites.Clear();
        Localization.Loc.Reset();
        Device.DeviceInfo.Reset();
        Device.Clipboard.Reset();
        Storage.PrefStore.Reset();
        Storage.AtomicFile.Reset();
        Storage.Store.Reset();
        Audio.AudioOut.Backend = null;
        Audio.MusicOut.Reset();
        Drawing.FrameCapture.Reset();
        Net.WebRequest.ResetStatics();
        Net.Browser.ResetStatics();
    }
}
