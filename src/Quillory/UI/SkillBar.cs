using System.Globalization;
using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The skill bar below the board: one button per owned active skill, added as skills are granted and
/// reused when an upgrade replaces a skill, and the details panel that explains a held skill or passive.
/// </summary>
public class SkillInventoryUI : Behaviour
{
    public static SkillInventoryUI? Inst { get; private set; }

    public FlexibleGridLayoutGroup GridLayout = null!;
    public Func<SkillInventoryButton> SkillButtonTemplate = null!;
    private ObjectPool<SkillInventoryButton> _btnPool = null!;
    public MenuPanel SkillInfoPanel = null!;
    public LocalizedText LocSkillInfoCost = null!;
    public LocalizedText LocSkillInfoDesc = null!;
    private SkillMgr? _subscribedSkills;
    private GameMgr? _subscribedGame;

    /// <summary>Shown while a skill is being aimed: how to stop.</summary>
    public SceneObject? ArmedHint;

    public bool IsArmedHintShown => ArmedHint?.ActiveSelf ?? false;

    public IReadOnlyList<SkillInventoryButton> Buttons => _btnPool.ActiveObjs;

    protected override void Awake() => Inst = this;

    /// <summary>Prepares the pool and the hidden details panel; the builder calls it once everything is made.</summary>
    public void Init()
    {
        _btnPool = new ObjectPool<SkillInventoryButton>(SkillButtonTemplate);
        ArmedHint?.SetActive(false);
        SkillInfoPanel.Init();
        SkillInfoPanel.Obj.SetActive(false);
    }

    protected override void Start()
    {
        _subscribedGame = GameMgr.Inst;
        if (_subscribedGame != null) _subscribedGame.OnActiveSkillChanged += OnActiveSkillChanged;
        _subscribedSkills = SkillMgr.Inst;
        if (_subscribedSkills == null) return;
        _subscribedSkills.OnPlayerSkillAdded += AddButton;
        var rec = SaveMgr.Inst?.GameSave;
        if (rec == null) return;
        foreach (var type in rec.PlayerSkills)
            if (_subscribedSkills.GetSkillInstance(type) is { } inst) AddButton(inst);
    }

    protected override void OnDestroy()
    {
        if (_subscribedSkills != null) _subscribedSkills.OnPlayerSkillAdded -= AddButton;
        if (_subscribedGame != null) _subscribedGame.OnActiveSkillChanged -= OnActiveSkillChanged;
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics() => Inst = null;

    /// <summary>Aim-able skills show the hint while armed; immediate ones act at once and never arm.</summary>
    private void OnActiveSkillChanged(SkillConfig? prev, SkillConfig? next) =>
        ArmedHint?.SetActive(next != null && next.ActivationType != SkillActivationType.kImmediate);

    public void AddButton(SkillInstance inst)
    {
        int owned = SkillMgr.Inst?.PlayerSkills.Count ?? _btnPool.ActiveObjs.Count + 1;
        if (GridLayout.GetCapacity() < owned) FitButtons(owned);

        if (inst.Config.SkillToReplace is SkillConfig replaced && GetSkillButton(replaced.Type) is { } old)
        {
            old.Init(inst);
            return;
        }
        if (GetSkillButton(inst.Config.Type) != null) return;
        var btn = _btnPool.Get();
        btn.Obj.SetAsLastSibling();
        btn.Rect.LocalScale = Vector2.One;
        btn.Init(inst);
    }

    /// <summary>
    /// Lays the bar out for <paramref name="count"/> buttons as large as they can be: the buttons of one
    /// row shrink to share its width, and a row is added only once that gives bigger buttons.
    /// </summary>
    public void FitButtons(int count)
    {
        var size = GridLayout.GetRectSize();
        var pad = GridLayout.GetGridLayoutGroup().Padding;
        float w = size.X - pad.Left - pad.Right, h = size.Y - pad.Top - pad.Bottom;
        if (w <= 0 || h <= 0 || count <= 0) return;
        var (cols, rows, pitch) = BestFit(count, w, h);
        if (w / cols < h / rows)
        {
            GridLayout.FitMode = FlexibleFitMode.kFitNumCols;
            GridLayout.FitNumCols = cols;
        }
        else
        {
            GridLayout.FitMode = FlexibleFitMode.kFitNumRows;
            GridLayout.FitNumRows = rows;
        }
        GridLayout.RefreshDimensions();
    }

    /// <summary>The columns and rows of square cells that hold <paramref name="count"/> in w × h with the largest pitch.</summary>
    public static (int Cols, int Rows, float Pitch) BestFit(int count, float w, float h)
    {
        (int, int, float) best = (1, count, 0f);
        for (int cols = 1; cols <= count; cols++)
        {
            int rows = (count + cols - 1) / cols;
            float pitch = MathF.Min(w / cols, h / rows);
            if (pitch > best.Item3 + 1e-3f) best = (cols, rows, pitch);
        }
        return best;
    }

    /// <summary>The button showing that skill, if any.</summary>
    public SkillInventoryButton? GetSkillButton(SkillType type)
    {
        foreach (var b in _btnPool.ActiveObjs)
            if (b.GetSkillInst()?.Config.Type == type) return b;
        return null;
    }

    /// <summary>Every button checks again whether its skill can be used (after the tutorial).</summary>
    public void RefreshButtonUsability()
    {
        foreach (var b in _btnPool.ActiveObjs) b.OnReadyToActivateStateChanged();
    }

    public void ShowDetails(SkillInstance inst)
    {
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        LocSkillInfoCost.Obj.SetActive(true);
        LocSkillInfoCost.SetParameter("cost", inst.GetSoulCost().ToString(CultureInfo.InvariantCulture) + " <sprite=2>");
        LocSkillInfoCost.SetTerm("skill_info_cost");
        UIUtl.SetAnchors(LocSkillInfoDesc.Label!.Rect, new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.55f));
        LocSkillInfoDesc.SetTerm(inst.Config.GetDescriptionLocTerm());
        SkillInfoPanel.SetDefaultAnchors(new Vector2(0.23f, 0.25f), new Vector2(0.98f, 0.35f));
        SkillInfoPanel.Activate();
    }

    public void ShowDetails(PassiveInstance inst)
    {
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        LocSkillInfoCost.Obj.SetActive(false);
        UIUtl.SetAnchors(LocSkillInfoDesc.Label!.Rect, new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.9f));
        LocSkillInfoDesc.SetTerm(inst.Config.GetDescriptionLocTerm());
        SkillInfoPanel.SetDefaultAnchors(new Vector2(0.02f, 0.84f), new Vector2(0.98f, 0.91f));
        SkillInfoPanel.Activate();
    }

    public void HideDetails()
    {
        if (!SkillInfoPanel.Obj.ActiveSelf) return;
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        SkillInfoPanel.Deactivate();
    }

    public bool IsShowingDetails => SkillInfoPanel.Obj.ActiveSelf;
}
