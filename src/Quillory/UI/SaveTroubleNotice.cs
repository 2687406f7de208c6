using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// A strip above the board that tells the player, once, that the game can no longer be
/// saved (a full or read-only disk). Play goes on; the strip leaves after a few seconds and shows
/// again only after saving has worked and failed anew.
/// </summary>
public sealed class SaveTroubleNotice : Behaviour
{
    public const string kTerm = "save_trouble";
    public const float kShowSeconds = 5f;

    private float _shownAt = float.NegativeInfinity;

    public static SaveTroubleNotice? Inst { get; private set; }

    public bool IsShowing => Obj.ActiveSelf;

    public static SaveTroubleNotice Build(SceneObject hud)
    {
        // In the line of the passives, between the score and the board: it hides no piece.
        var card = UIBuild.Card(hud, "SaveTrouble", new Vector2(0.04f, 0.812f), new Vector2(0.96f, 0.853f), new Colorf(0.55f, 0.16f, 0.14f, 0.96f), 12);
        card.PointerTarget = false;
        var label = UIBuild.LocLabel(card.Obj, "Text", Vector2.Zero, Vector2.One, kTerm, 19, UILook.kTextColor, bold: true);
        label.Label!.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(12, 2), new Vector2(-12, -2));
        label.Label.FontSizeMin = 11;
        label.Label.PointerTarget = false;
        var notice = card.Obj.AddBehaviour<SaveTroubleNotice>();
        card.Obj.SetActive(false);
        return notice;
    }

    protected override void Awake()
    {
        Inst = this;
        SaveMgr.OnCannotSave += Show;
    }

    protected override void OnDestroy()
    {
        SaveMgr.OnCannotSave -= Show;
        if (Inst == this) Inst = null;
    }

    private void Show()
    {
        _shownAt = Clock.Time;
        Obj.SetActive(true);
    }

    protected override void Update()
    {
        if (Clock.Time - _shownAt > kShowSeconds) Obj.SetActive(false);
    }

    public static void ResetStatics() => Inst = null;
}
