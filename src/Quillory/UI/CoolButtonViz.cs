using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>The states a button shows; <see cref="kHover"/> can be configured but no button enters it.</summary>
public enum CoolButtonState { kNormal = 0, kPressed = 1, kDisabled = 2, kHover = 3, kNum = 4 }

/// <summary>
/// The look of one button state. A transparent colour and face anchors of (0, 0) mean "unset" and are
/// filled in from the default look.
/// </summary>
public sealed class CoolButtonVizState
{
    public Colorf BtnColor = Colorf.Clear;
    public Colorf BackgroundColor = Colorf.Clear;

    /// <summary>Bottom and top anchor of the face inside the button.</summary>
    public Vector2 ForegroundAnchorY;

    public ColorVariant ContentColorVariant = ColorVariant.kDark;

    public static bool IsSet(Colorf c) => c.A > 0;
    public bool AnchorsSet => ForegroundAnchorY.X > 0 || ForegroundAnchorY.Y > 0;

    public CoolButtonVizState Clone() => (CoolButtonVizState)MemberwiseClone();
}

/// <summary>A button's look: one state look per <see cref="CoolButtonState"/>.</summary>
public sealed class CoolButtonVizConfig
{
    public List<CoolButtonVizState> VizStates = new();

    private void Pad()
    {
        while (VizStates.Count < (int)CoolButtonState.kNum) VizStates.Add(new CoolButtonVizState());
    }

    public CoolButtonVizState GetVizState(CoolButtonState state)
    {
        Pad();
        int i = Math.Clamp((int)state, 0, (int)CoolButtonState.kNum - 1);
        return VizStates[i];
    }

    public void SetColor(CoolButtonState state, Colorf c) => GetVizState(state).BtnColor = c;

    public void SetBGColor(CoolButtonState state, Colorf c) => GetVizState(state).BackgroundColor = c;

    /// <summary>
    /// Fills what is unset from <paramref name="defaultConfig"/>: with no states at all, a copy of its
    /// whole list; otherwise, state by state, the face colour, base colour and face anchors. The content
    /// colour variant is always the button's own.
    /// </summary>
    public void ResolveDefaults(CoolButtonVizConfig defaultConfig)
    {
        if (VizStates.Count == 0)
        {
            defaultConfig.Pad();
            VizStates = defaultConfig.VizStates.Select(s => s.Clone()).ToList();
            return;
        }
        Pad();
        for (int i = 0; i < VizStates.Count; i++)
        {
            var s = VizStates[i];
            var d = defaultConfig.GetVizState((CoolButtonState)Math.Min(i, (int)CoolButtonState.kNum - 1));
            if (!CoolButtonVizState.IsSet(s.BtnColor)) s.BtnColor = d.BtnColor;
            if (!CoolButtonVizState.IsSet(s.BackgroundColor)) s.BackgroundColor = d.BackgroundColor;
            if (!s.AnchorsSet) s.ForegroundAnchorY = d.ForegroundAnchorY;
        }
    }

    /// <summary>Paints a state: base colour, face colour, content colour, and (when asked) the face anchors.</summary>
    public void Apply(CoolButtonState state, UiImage? tgtImg, UiImage? fgImg, IReadOnlyList<UiGraphic> tgtContent, bool setAnchors)
    {
        var s = GetVizState(state);
        if (tgtImg != null)
        {
            tgtImg.Color = s.BackgroundColor;
            if (setAnchors) tgtImg.Rect.AnchorMax = tgtImg.Rect.AnchorMax with { Y = s.ForegroundAnchorY.Y };
        }
        if (fgImg != null)
        {
            fgImg.Color = s.BtnColor;
            if (setAnchors)
            {
                fgImg.Rect.AnchorMin = fgImg.Rect.AnchorMin with { Y = s.ForegroundAnchorY.X };
                fgImg.Rect.AnchorMax = fgImg.Rect.AnchorMax with { Y = s.ForegroundAnchorY.Y };
            }
        }
        var cc = UILook.GetColorVariant(s.BtnColor, s.ContentColorVariant);
        for (int i = 0; i < tgtContent.Count; i++) tgtContent[i].Color = cc; // by index: no enumerator to make
    }
}
