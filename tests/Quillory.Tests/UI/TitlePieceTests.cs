/*
 * Boots to the title screen, checks the pieces laid out there, then presses Space and checks that
 * leaving makes their faces flash.
 */
using Quillory.Engine.Input;
using Quillory.Engine.Scene;

namespace Quillory.Tests.UI;

public class TitlePieceTests : Quillory.Tests.TestSupport.EngineTest
{
    [Fact]
    public void The_title_pieces_are_glowing_gold_views_whose_faces_flash_on_the_way_out()
    {
        GameApp.Boot(Data.Path);
        Host.Step(3);
        Assert.Equal(GameScenes.kTitle, Scenes.ActiveScene);
        var pieces = TitleMenu.Inst!.TitlePieces;
        // Every second column from −1 to 5, all in row −1, so the pieces lie outside the board's
        // own cells.
        Assert.Equal([-1, 1, 3, 5], pieces.Select(p => p.Piece.GetX()));
        foreach (var p in pieces)
        {
            Assert.Equal(GridPieceType.kPickup, p.Piece.GetPieceType());
            Assert.Equal(TitlePiece.kValue, p.Piece.GetValue());
            Assert.Equal(-1, p.Piece.GetY());
            Assert.True(p.IsGlowing);
            Assert.False(p.View.TxtValue!.Obj.ActiveSelf); // the number is hidden
            Assert.Equal(GridMgr.GetWorldPos(p.Piece.GetX(), -1, 0).X, p.View.Transform.Position.X, 3);
        }

        Host.TapKey(Key.Space);
        Host.Step(3);
        Assert.Equal(TitleState.kExiting, TitleMenu.Inst!.CurrentState);
        // The list taken before the key press is reused, so these are the same pieces, now
        // flashing.
        Assert.All(pieces, p => Assert.True(p.View.Face!.IsFlashingFace));
    }
}
