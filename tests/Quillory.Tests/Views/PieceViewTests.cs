/*
 * Checks how a piece's view turns game state and animation fractions into height, size, colour,
 * face and overlay. Most tests place a piece through Board, take its Obj and call a setter such as
 * SetSpawnPct, SetSquashPct or SetSwipePct, then compare the result at once. Flashes, the attack
 * arrow and the order number run on time, so those tests use Wait or Host.Step. Views are reused
 * between pieces, so one test also dirties a view, releases it and checks what the next piece
 * receives.
 */
using System.Numerics;
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Views;

public class PieceViewTests : ViewFixture
{
    /// <summary>
    /// Height runs from -0.11 at 0 to 0.66 at 42 and stays there. Half-way, 21 gives -0.11 + 0.77 *
    /// 0.5 = 0.275.
    /// </summary>
    [Theory]
    [InlineData(0, -0.11f)]
    [InlineData(21, 0.275f)]
    [InlineData(42, 0.66f)]
    [InlineData(50, 0.66f)]
    public void Gold_grows_with_its_value_up_to_the_full_height(int value, float height)
    {
        var p = Board.Pickup(0, 0, value);
        Near(height, p.Obj!.GetDefaultHeight());
        Near(height, p.Obj.HeightValue, what: "plate lift at rest");
    }

    /// <summary>
    /// The rows fit 0.11 for each size above 1, capped at 0.66: size 3 gives 0.22, and size 10 is
    /// held at 0.66 instead of reaching 0.99. A floaty enemy gets half, so its size 3 gives 0.11.
    /// </summary>
    [Theory]
    [InlineData(EnemyType.kBasic, 1, 0f)]
    [InlineData(EnemyType.kBasic, 3, 0.22f)]
    [InlineData(EnemyType.kFloaty, 3, 0.11f)]
    [InlineData(EnemyType.kStationary, 10, 0.66f)]
    public void Enemies_grow_with_their_size_halved_when_floating(EnemyType type, int size, float height)
    {
        var e = Board.Enemy(type, 1, 1, size);
        Near(height, e.Obj!.GetDefaultHeight());
    }

    /// <summary>
    /// Height is 0.66 * (level - 1) / 21, capped at level 22, so level 8 gives 0.66 * 7 / 21 =
    /// 0.22. The boss has size 4 here, yet its height follows the player's level.
    /// </summary>
    [Theory]
    [InlineData(1, 0f)]
    [InlineData(8, 0.22f)]
    [InlineData(22, 0.66f)]
    [InlineData(30, 0.66f)]
    public void The_player_and_the_boss_grow_with_the_players_level(int level, float height)
    {
        // The level is set before the pieces are placed, so their views are built with it.
        SaveMgr.Inst!.GameSave.PlayerLevel = level;
        var p = Board.Player(2, 2);
        var boss = Board.Enemy(EnemyType.kBoss, 3, 3, 4);
        Near(height, p.Obj!.GetDefaultHeight(), what: "player");
        Near(height, boss.Obj!.GetDefaultHeight(), what: "boss");
    }

    [Fact]
    public void Spawning_starts_flat_and_blended_into_the_board_then_rises_on_the_spawn_curve()
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2, 3);
        var v = e.Obj!;
        var board = Sprites.GetGameColor(GameColorType.kGameBoardBackground);

        // The first 0.2 of the spawn is for fading in. At 0.19 the piece is still flat at -0.22,
        // its colour is 0.05 of the way towards the board and its face alpha is 0.19 / 0.2 = 0.95.
        v.SetSpawnPct(0.19f);
        Near(0f, v.GetHeightPct(), what: "height fraction");
        Near(-0.22f, v.HeightValue, what: "lift");
        Assert.Equal(FaceType.kSpawning, v.Face!.CurFace);
        Near(Colorf.Lerp(v.Style!.PieceColor, board, 1f - 0.19f / 0.2f), v.SpriteForeground.Color, what: "plate");
        Near(0.95f, v.Face.SprRend.Color.A, what: "face alpha");
        Assert.Equal(Vector2.Zero, v.HealthBar!.Transform.LocalScale);

        v.SetSpawnPct(0.6f);
        // The rise uses the remaining 0.8, so 0.6 gives t = (0.6 - 0.2) / 0.8 = 0.5. For size 3, d
        // is 0.22, which makes the straight part 0.5 * 0.44 - 0.22 = 0 and leaves the curve's own
        // value as the lift.
        float t = 0.5f, d = v.GetDefaultHeight();
        Near(AnimMgr.Inst!.SpawnHeightCurve.Evaluate(t) + t * (d + 0.22f) - 0.22f, v.HeightValue, what: "lift mid-way");
        Near(v.Style.PieceColor, v.SpriteForeground.Color, what: "own colour");
        Near(t, v.HealthBar.Transform.LocalScale.Y, what: "bar grows with the height");
        Assert.Equal(FaceType.kSpawning, v.Face.CurFace);

        // The spawning face gives way to the normal one before the spawn ends, somewhere between
        // 0.6 and 0.95.
        v.SetSpawnPct(0.95f);
        Assert.Equal(FaceType.kNormal, v.Face.CurFace);
    }

    /// <summary>
    /// The side along the push is scaled by 0.85 and the other by 1.1. A push up turns the base
    /// 1.575 by 1.8 into 1.7325 by 1.53.
    /// </summary>
    [Theory]
    [InlineData(Direction.kUp, 1.575f * 1.1f, 1.8f * 0.85f)]
    [InlineData(Direction.kRight, 1.575f * 0.85f, 1.8f * 1.1f)]
    public void A_full_squash_flattens_across_the_push_and_widens_along_it(Direction dir, float w, float h)
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2);
        e.Obj!.SetSquashPct(SquashType.kAttack, dir, 1f);
        Near(w, e.Obj.Size.X, what: "width");
        Near(h, e.Obj.Size.Y, what: "height");
        Assert.Equal(FaceType.kSquashing, e.Obj.Face!.CurFace);
        // ResetSwipe has to undo both the size and the face, or a cancelled swipe would leave the
        // piece squashed.
        e.Obj.ResetSwipe();
        Assert.Equal(GridPieceObj.kBaseSize, e.Obj.Size);
        Assert.Equal(FaceType.kNormal, e.Obj.Face.CurFace);
    }

    [Fact]
    public void A_swipe_squash_that_cannot_hurt_deforms_half_as_much_and_previews_nothing()
    {
        // Both pieces stand in column 4 and are pushed right against the board's edge. The basic
        // enemy would lose health there, while the bull would not.
        var hurt = Board.Enemy(EnemyType.kBasic, 4, 2);
        var bull = Board.Enemy(EnemyType.kBull, 4, 0);
        hurt.Obj!.SetSquashPct(SquashType.kPlayerSwipe, Direction.kRight, 1f);
        bull.Obj!.SetSquashPct(SquashType.kPlayerSwipe, Direction.kRight, 1f);

        Near(1.575f * 0.85f, hurt.Obj.Size.X, what: "hurt width");
        Assert.True(hurt.Obj.HealthBar!.IsPreviewingHealthChange());
        Near(0.1f, hurt.Obj.SpriteOverlay.Color.A, what: "damage tint");
        Near(2f, hurt.Obj.HealthBar.Value, what: "previewed health (3 less the wall's 1)");

        // Half of the usual 0.15 shrink leaves 1.575 * 0.925, about 1.457.
        Near(1.575f * (1 - 0.15f * 0.5f), bull.Obj.Size.X, what: "bull width");
        Assert.False(bull.Obj.HealthBar!.IsPreviewingHealthChange());
        Near(0f, bull.Obj.SpriteOverlay.Color.A, what: "no tint");
    }

    /// <summary>
    /// The arrow moves from a quarter to a half of the piece's size, measured from its centre:
    /// right goes from 1.575 / 4 to 1.575 / 2, and up at 0.5 gives 0.675. Down ends nearer the
    /// centre, at 0.9 / 1.3 = 0.6923. A fraction of 2 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(Direction.kRight, 0f, 0.39375f, 0f)]
    [InlineData(Direction.kRight, 1f, 0.7875f, 0f)]
    [InlineData(Direction.kUp, 0.5f, 0f, 0.675f)]
    [InlineData(Direction.kDown, 1f, 0f, -0.6923077f)]
    [InlineData(Direction.kLeft, 2f, -0.7875f, 0f)]
    public void The_attack_arrow_slides_from_a_quarter_of_the_piece_to_its_edge(Direction dir, float f, float x, float y)
    {
        var p = GridPieceObj.AttackIndicatorPos(dir, f, GridPieceObj.kBaseSize);
        Near(x, p.X, what: "x");
        Near(y, p.Y, what: "y");
    }

    [Fact]
    public void The_arrow_shows_in_an_eighth_of_a_second_and_hides_from_its_current_alpha()
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2);
        var v = e.Obj!;
        v.SetPendingMoveDir(Direction.kLeft);
        Assert.True(v.IsAnimatingAttackInd);
        // 0.15 s is a little more than the 0.125 s the arrow needs, so it must have stopped at
        // exactly 1 without overshooting.
        Wait(0.15f);
        Assert.False(v.IsAnimatingAttackInd);
        Near(1f, v.AttackIndPct, what: "ends at exactly 1");
        Near(180f, v.AttackIndicator!.Transform.LocalRotation, what: "rotation");

        v.SetAttackIndicatorPct(0.5f);
        // kNum means no direction and starts the hiding. Setting the alpha to 0.5 first shows that
        // the fade starts from the current value and not from 1.
        v.SetPendingMoveDir(Direction.kNum);
        // Alpha 0.5 falls at 8 per second: gone after 0.0625 s (four frames at 60 fps), not sooner.
        Host.Step(3);
        Assert.True(v.AttackIndicator.Obj.ActiveSelf);
        Host.Step(2);
        Assert.False(v.AttackIndicator.Obj.ActiveSelf);
        Assert.Equal(Direction.kNum, v.AttackDir);
    }

    [Fact]
    public void The_attack_order_number_pops_in_once_and_turning_it_on_again_does_not_restart_it()
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2, 1, Direction.kDown);
        var v = e.Obj!;
        v.ToggleAttackOrderOverlay(true, 3);
        Assert.Equal("3", v.TxtAttackOrder!.Text);
        Wait(0.3f);
        Near(GridPieceObj.kTxtY, v.OverlayAttackOrder!.Transform.LocalPosition.Y, what: "rest height");
        Assert.Equal(Vector2.One, v.OverlayAttackOrder.Transform.LocalScale);
        // While the number is showing, a second request to show it is ignored as a whole: the
        // label stays 3 and the pop-in does not start over.
        v.ToggleAttackOrderOverlay(true, 5);
        Host.Step(1);
        Assert.Equal("3", v.TxtAttackOrder.Text);
        Near(GridPieceObj.kTxtY, v.OverlayAttackOrder.Transform.LocalPosition.Y, what: "not restarted");
        v.ToggleAttackOrderOverlay(false, 0);
        // Hiding is animated too, so the overlay becomes inactive after the wait and not
        // necessarily at the call.
        Wait(0.3f);
        Assert.False(v.OverlayAttackOrder.ActiveSelf);
    }

    [Fact]
    public void Shields_pick_the_shield_sprites_mirror_for_the_right_and_move_face_and_bar()
    {
        var right = Board.Enemy(EnemyType.kBasic, 0, 0, 1, Direction.kNum, Direction.kRight);
        var down = Board.Enemy(EnemyType.kBasic, 1, 0, 1, Direction.kNum, Direction.kDown);
        var bull = Board.Enemy(EnemyType.kBull, 2, 0);
        Assert.Same(Sprites.SpriteShieldPieceForeground[(int)Direction.kRight], right.Obj!.SpriteForeground.Sprite);
        // The right shield reuses the left art, so it has to be flipped; the down shield has its
        // own image and must not be.
        Assert.True(right.Obj.SpriteForeground.FlipX);
        Assert.False(down.Obj!.SpriteForeground.FlipX);
        Assert.Same(Sprites.SpriteBullForeground, bull.Obj!.SpriteForeground.Sprite);
        // The bull replaces the foreground alone and keeps the common backing sprite.
        Assert.Same(Sprites.SpritePieceBackground, bull.Obj.SpriteBacking.Sprite);

        // The shield takes up room on its side, so the face shrinks and moves away from it: 0.9
        // and 0.04 left for a right shield, 0.8 and 0.12 up for a down shield. The bar gives up
        // 0.12 at its right end.
        Near(0.9f, right.Obj.Face!.Transform.LocalScale.X, what: "face shrinks from a right shield");
        Near(right.Obj.Face.BasePos.X - 0.04f, right.Obj.Face.Transform.LocalPosition.X, what: "and moves left");
        Near(0.8f, down.Obj.Face!.Transform.LocalScale.X, what: "face shrinks from a down shield");
        Near(down.Obj.Face.BasePos.Y + 0.12f, down.Obj.Face.Transform.LocalPosition.Y, what: "and rises");
        Near(right.Obj.HealthBar!._defaultOffsetMax.X - 0.12f, right.Obj.HealthBar.OffsetMax.X, what: "bar's right edge");
    }

    [Fact]
    public void A_recycled_view_comes_back_clean_for_its_new_piece()
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2, 2, Direction.kDown, Direction.kUp);
        var view = e.Obj!;
        // These calls leave hidden sprites, a white overlay and live particles behind, on top of
        // the enemy's arrow and shield. Binding the view to the player must clear them, or they
        // would show on the wrong piece.
        view.HideAllSpritesBehindOverlay();
        view.SetOverlayColor(Colorf.White);
        view.PlayDeathParticles();
        Grid.ReleasePieceObj(e);
        var p = Board.Player(3, 3);
        Assert.Same(view, p.Obj);
        Assert.True(view.SpriteBacking.Obj.ActiveSelf && view.SpriteForeground.Obj.ActiveSelf);
        Assert.Equal(0f, view.SpriteOverlay.Color.A);
        Assert.False(view.AttackIndicator!.Obj.ActiveSelf);
        Assert.Same(Sprites.SpritePieceForeground, view.SpriteForeground.Sprite);
        Assert.Equal(0, view.DeathParticles!.ParticleCount);
        // The depth depends on the piece, so the position must be worked out again for the player
        // and not kept from the enemy.
        Assert.Equal(GridMgr.GetWorldPos(3, 3, GridMgr.GetPieceDepth(p)), view.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]    // rules speed: every length is zero
    [InlineData(0f, 0.05f, 0.2f)]
    [InlineData(0.1f, 0f, 0.1f)]
    public void An_overlay_flash_replaces_the_one_running_and_ends_clear(float fadeIn, float persist, float fadeOut)
    {
        var v = Board.Enemy(EnemyType.kBasic, 2, 2).Obj!;
        var red = new Colorf(1, 0, 0, 1);
        v.FlashOverlay(Colorf.White, 0f, 1f, 1f); // a long flash, cut short by the next one
        Host.Step(2);
        v.FlashOverlay(red, fadeIn, persist, fadeOut);
        // With zero lengths the flash is over within the call, so no animation may be reported as
        // running.
        bool instant = fadeIn + persist + fadeOut == 0;
        Assert.Equal(!instant, v.IsAnimatingColorOverlay);
        // The colour can be checked straight away when there is no fade-in; otherwise the overlay
        // is still on its way to red.
        if (!instant && fadeIn == 0) Near(red, v.SpriteOverlay.Color, what: "the flash shows at once");
        Wait(fadeIn + persist + fadeOut + 0.1f);
        Assert.False(v.IsAnimatingColorOverlay);
        Assert.Equal(Colorf.Clear, v.SpriteOverlay.Color);
        Wait(2.5f); // the cut flash never comes back
        Assert.Equal(Colorf.Clear, v.SpriteOverlay.Color);
    }

    [Fact]
    public void A_face_change_during_a_flash_is_lost_and_the_normal_face_returns()
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2);
        var face = e.Obj!.Face!;
        var style = e.Obj.Style!;
        face.FlashFace(FaceType.kHurt, 0.1f);
        Assert.Same(style.GetFaceSprite(FaceType.kHurt), face.ShownSprite);
        // The sprite set here is dropped: once the 0.1 s flash ends, the face goes back to normal
        // and not to squashing.
        face.SetFaceSprite(FaceType.kSquashing);
        Wait(0.12f);
        Assert.False(face.IsFlashingFace);
        Assert.Same(style.GetFaceSprite(FaceType.kNormal), face.ShownSprite);
        Assert.Equal(FaceType.kNormal, face.CurFace);
    }

    [Fact]
    public void Falling_into_a_pit_shrinks_sinks_fades_the_face_and_washes_in_the_pit_colour()
    {
        Board.Space(1, 1, GridSpaceType.kPit);
        var e = Board.Enemy(EnemyType.kGremlin, 1, 1);
        // The rest position must be read before SetPitFallPct, which moves the transform, so that
        // the sink of 0.2 is measured from it.
        var rest = e.Obj!.Transform.Position;
        e.Obj.SetPitFallPct(0.5f);
        Assert.Equal(new Vector2(0.75f, 0.75f), e.Obj.Transform.LocalScale);
        Near(rest.Y - 0.2f, e.Obj.Transform.Position.Y, what: "sinks");
        Near(0.5f, e.Obj.Face!.SprRend.Color.A, what: "face alpha");
        // The overlay's alpha equals the fall fraction, so the pit colour covers the piece as its
        // face fades out.
        Near(Sprites.GetGameColor(GameColorType.kPit).WithAlpha(0.5f), e.Obj.SpriteOverlay.Color, what: "wash");
    }

    [Fact]
    public void A_piece_sliding_onto_its_twin_looks_eager_past_fifteen_percent_and_a_stuck_one_rises_by_a_fifth()
    {
        var a = Board.Pickup(1, 1, 3);
        var b = Board.Pickup(2, 1, 3);
        // The target cell and the pending merge are set before the swipe, since the eager face
        // depends on a merge being due. The change comes at exactly 0.15, while 0.1 still shows
        // the normal face.
        a.PendingX = 2;
        a.MirrorPendingMerge(b, true);
        a.Obj!.SetSwipePct(Direction.kRight, 0.1f, PieceMoveType.kSwipe);
        Assert.Equal(FaceType.kNormal, a.Obj.Face!.CurFace);
        a.Obj.SetSwipePct(Direction.kRight, 0.15f, PieceMoveType.kSwipe);
        Assert.Equal(FaceType.kMerging, a.Obj.Face.CurFace);

        Board.Space(3, 3, GridSpaceType.kSticky);
        var e = Board.Enemy(EnemyType.kBasic, 3, 3, 3);
        // Fully stuck, the piece stands at half height. Swiping out lifts it by 0.5 * pct / 0.2,
        // so 0.1 gives 0.5 + 0.25 = 0.75 and 0.2 gives the full height.
        e.Obj!.SetStickyPct(1f);
        e.PendingX = 4;
        e.Obj.SetSwipePct(Direction.kRight, 0.1f, PieceMoveType.kSwipe);
        Near(0.75f, e.Obj.GetHeightPct(), what: "half-way out of the goo at 0.1");
        e.Obj.SetSwipePct(Direction.kRight, 0.2f, PieceMoveType.kSwipe);
        Near(1f, e.Obj.GetHeightPct(), what: "full height at 0.2");
    }
}
