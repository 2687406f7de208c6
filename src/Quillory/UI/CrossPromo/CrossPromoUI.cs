using Quillory.Engine.Input;
using Quillory.Engine.Net;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The more-games overlay: one item per listed game (icon, name, description, free or paid) that
/// opens its store page, and a link to the makers' mailing list. Slides in from the right over a
/// darkened game; closed by its button, Escape or a right click.
/// </summary>
public class CrossPromoUI : OverlayUI
{
    public static CrossPromoUI? I { get; private set; }

    /// <summary>Whether either cross-promotion overlay is up (the board takes no input meanwhile).</summary>
    public static bool IsAnyOpen => I?.IsActive() == true || CrossPromoNewGameUI.I?.IsActive() == true;

    public Func<SceneObject, CrossPromoItem> ItemTemplate = null!;
    public readonly List<CrossPromoItem> _itemPool = new();
    public CoolButton BtnClose = null!;
    public CoolButton BtnMailingList = null!;
    public RectXfm WrapperMoreGames = null!;
    public UiScrollList? Scroll;

    protected override void Awake() => I ??= this;

    protected override void Start()
    {
        BtnClose.OnClicked += Deactivate;
        BtnMailingList.OnClicked += OnMailingListClicked;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    public override void Activate()
    {
        if (_isAnimating) return;
        base.Activate();
        if (_itemPool.Count == 0 && CrossPromoMgr.I is { } mgr)
        {
            foreach (var data in mgr.Data)
            {
                var item = ItemTemplate(WrapperMoreGames.Obj);
                item.Obj.SetAsLastSibling();
                item.Obj.Transform.LocalScale = System.Numerics.Vector2.One;
                item.Init(data);
                _itemPool.Add(item);
            }
            CrossPromoBuilder.StackItems(WrapperMoreGames, _itemPool);
        }
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
    }

    public override void Deactivate()
    {
        if (_isAnimating || !Obj.ActiveSelf) return;
        base.Deactivate();
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
    }

    protected override void Update()
    {
        if (_isAnimating) return;
        if (InputState.GetKeyDown(Key.Escape) || InputState.SecondaryClicked) Deactivate();
    }

    public void OnMailingListClicked() => Browser.Open(CrossPromoMgr.BaseUrl + CrossPromoMgr.kMailingListPath);

    public static void ResetStatics() => I = null;
}

/// <summary>The overlay announcing the makers' newest game, shown once per new release.</summary>
public class CrossPromoNewGameUI : OverlayUI
{
    public static CrossPromoNewGameUI? I { get; private set; }

    public CrossPromoItem Item = null!;
    public CoolButton BtnClose = null!;

    /// <summary>How many times it has been opened this run.</summary>
    public int TimesShown { get; private set; }

    protected override void Awake() => I ??= this;

    protected override void Start()
    {
        BtnClose.OnClicked += Deactivate;
    }

    protected override void OnDestroy()
    {
        if (I == this) I = null;
    }

    /// <summary>Shows the game the manager has waiting, once the overlay exists (the game scene).</summary>
    public static void ShowPending()
    {
        if (I == null || CrossPromoMgr.I?.PendingNewGame is not { } data) return;
        CrossPromoMgr.I.PendingNewGame = null;
        I.Activate(data);
    }

    public void Activate(CrossPromoData data)
    {
        if (_isAnimating) return;
        Item.Init(data);
        TimesShown++;
        base.Activate();
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
    }

    public override void Deactivate()
    {
        if (_isAnimating || !Obj.ActiveSelf) return;
        base.Deactivate();
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
    }

    protected override void Update()
    {
        if (_isAnimating) return;
        if (InputState.GetKeyDown(Key.Escape) || InputState.SecondaryClicked) Deactivate();
    }

    public static void ResetStatics() => I = null;
}

/// <summary>One listed game: icon, name and description; a tap opens its store page.</summary>
public class CrossPromoItem : Behaviour
{
    public CrossPromoData? TgtData;
    public CoolButton Btn = null!;
    public UiImage ImgIcon = null!;
    public UiText TxtName = null!;
    public UiText TxtDesc = null!;
    private bool _listening;

    public void Init(CrossPromoData data)
    {
        TgtData = data;
        ImgIcon.Sprite = data.IconTex;
        ImgIcon.Color = data.IconTex != null ? Engine.Mathx.Colorf.White : UILook.kPanelEdgeColor;
        TxtName.Text = data.GameName;
        TxtDesc.Text = data.Desc + "\n(" + Engine.Localization.Loc.Get(data.IsFree ? "promo_free" : "promo_paid") + ")";
        if (!_listening) Btn.OnClicked += OnClicked;
        _listening = true;
    }

    public void OnClicked()
    {
        if (TgtData != null) Browser.Open(TgtData.GetUrl());
    }
}

/// <summary>A fixed link to one of the makers' games; a tap gives a light tick and opens its store page.</summary>
public class CrossPromoGameButton : Behaviour
{
    public string iOSLink = "";
    public string AndroidLink = "";
    public CoolButton? mBtn;

    protected override void Start()
    {
        mBtn ??= Obj.GetBehaviour<CoolButton>();
        if (mBtn == null) return;
        mBtn.HapticOnClick = false; // the link gives its own tick: one per tap
        mBtn.OnClicked += OnClicked;
    }

    public void OnClicked()
    {
        Haptics.Light();
        Browser.Open(AndroidLink);
    }
}
