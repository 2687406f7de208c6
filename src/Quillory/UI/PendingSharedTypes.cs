namespace Quillory;

// A shared presentation enum the board-views work defines; kept here only until that work is merged.
public enum ColorVariant { kNormal = 0, kHighlight = 1, kShadow = 2, kDark = 3, kWhite = 4, kBlack = 5, kLight = 6 }
