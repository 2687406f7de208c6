using System.Globalization;
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// "Daily game" on the title screen, with the day's record below it once there is one. Pressing it
/// is also the press that leaves the title, so the press only marks the choice and the title's exit
/// starts the daily game instead of a new one.
/// </summary>
public sealed class DailyTitleButton : Behaviour
{
    /// <summary>Set when the title was left through the button.</summary>
    public static bool sChosen;

    public static DailyTitleButton Build(SceneObject ui)
    {
        var btn = MenuLook.Button(ui, "Daily", new Vector2(0.3f, 0.22f), new Vector2(0.7f, 0.29f), "title_daily", UILook.kSoulColor, 26);
        var b = btn.Obj.AddBehaviour<DailyTitleButton>();
        btn.OnPressed += () => sChosen = true;
        int today = NewGameRequest.DateNumber(DeviceInfo.LocalNow.Date);
        if (DailyRecords.Best(today) is { } best)
        {
            var inv = CultureInfo.InvariantCulture;
            var l = UIBuild.LocLabel(ui, "DailyBest", new Vector2(0.05f, 0.16f), new Vector2(0.95f, 0.21f), "daily_best", 20, UILook.kDimTextColor);
            l.SetParameter("score", NumberText.Grouped(best.Score));
            l.SetParameter("level", best.Level.ToString(inv));
            l.SetParameter("turns", best.Turns.ToString(inv));
        }
        return b;
    }

    public static void ResetStatics() => sChosen = false;

    /// <summary>At the title's exit: when the button was pressed, the next game is the daily game.</summary>
    public static void ApplyIfChosen()
    {
        if (!sChosen) return;
        sChosen = false;
        NewGameRequest.AskDaily();
        NewGameRequest.Apply();
    }
}
