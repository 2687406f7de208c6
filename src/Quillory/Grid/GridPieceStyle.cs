using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>The look of one kind of piece: its colours and its face sprites.</summary>
public sealed class GridPieceStyle
{
    /// <summary>Tint the face with the shadow variant of <see cref="PieceColor"/> (else white).</summary>
    public bool ColorizeFace = true;

    /// <summary>The top plate; also particles and glows.</summary>
    public Colorf PieceColor;

    /// <summary>The block's body.</summary>
    public Colorf BackingColor;

    public Colorf HealthBarColor = new(1, 0, 0, 1);
    public Colorf HealthBarBackingColor = new(1, 0, 0, 1);

    /// <summary>One sprite per <see cref="FaceType"/>.</summary>
    public Sprite?[] FaceSprites = [];

    /// <summary>The sprite for <paramref name="faceType"/>, or the first one when it is missing.</summary>
    public Sprite? GetFaceSprite(FaceType faceType)
    {
        int i = (int)faceType;
        if (i >= 0 && i < FaceSprites.Length && FaceSprites[i] != null) return FaceSprites[i];
        return FaceSprites.Length > 0 ? FaceSprites[0] : null;
    }
}
