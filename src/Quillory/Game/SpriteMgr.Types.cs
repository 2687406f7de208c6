namespace Quillory;

/// <summary>Index into the board palette <see cref="SpriteMgr.CurrentGameColors"/>.</summary>
public enum GameColorType
{
    kGameBackground = 0, kGameBoardBackground = 1, kGridline = 2, kWall = 3, kWallBacking = 4, kSticky = 5,
    kPit = 6, kInnerWall = 7, kPortal = 8, kPortalInner = 9, kInnerWallSticky = 10, kNum = 11,
}

/// <summary>A colour derived from a base colour (see <see cref="SpriteMgr.GetColorVariant(Engine.Mathx.Colorf, ColorVariant)"/>).</summary>
public enum ColorVariant { kNormal = 0, kHighlight = 1, kShadow = 2, kDark = 3, kWhite = 4, kBlack = 5, kLight = 6 }

