/*
 * Builds the objects, layers, labels and emitters of a piece view in code. Both factories go
 * through Build, which adds the view to a new root and lets BuildInto fill it; EnsureParts calls
 * BuildInto too, for a view that was added without them. What is parented where decides how it
 * moves: children of the plate rise with the height, children of the block follow squash and
 * hover, and children of the root follow the view alone. Colours and sprites that depend on the
 * piece are left to Init.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

// The two piece view templates: living pieces (health bar, attack arrow, attack value and order
// number) and pickups (value text and glow). Layout, in world units, on the plate of 1.575 × 1.8
// whose visible part is centred 0.11 above its origin.
public partial class GridPieceObj
{
    /// <summary>A player or enemy view.</summary>
    public static GridPieceObj CreateLiving(SceneObject? parent) => Build(parent, living: true);

    /// <summary>A pickup view.</summary>
    public static GridPieceObj CreatePickup(SceneObject? parent) => Build(parent, living: false);

    private static GridPieceObj Build(SceneObject? parent, bool living)
    {
        var root = new SceneObject(living ? "LivingPiece" : "Pickup", parent);
        var v = root.AddBehaviour<GridPieceObj>();
        // BuildInto reads Block and SpriteForeground through getters that call EnsureParts.
        // Without this flag those reads would start a second build inside the first, because
        // _hasParts is not set until the end.
        v._buildingParts = true;
        BuildInto(v, living);
        v._buildingParts = false;
        return v;
    }

    /// <summary>
    /// Order matters: the block must exist before its layers, and the foreground before the plate's
    /// children. Parts of the other template stay null, which is why code using them tests for
    /// null.
    /// </summary>
    private static void BuildInto(GridPieceObj v, bool living)
    {
        var root = v.Obj;
        v.Block = new SceneObject("Block", root);
        v.SpriteBacking = Layer(v.Block, "Backing", Vector3.Zero, kBaseSize, PieceArt.Backing);
        v.SpriteForeground = Layer(v.Block, "Foreground", new Vector3(0, 0, GridMgr.kPieceForegroundDepth), kBaseSize, PieceArt.Foreground);
        v.SpriteOverlay = Layer(v.Block, "Overlay", new Vector3(0, 0, GridMgr.kPieceOverlayDepth), kBaseSize, PieceArt.Overlay);
        // Shares the overlay's sprite; RefitWashes makes it a little larger, so it shows as a rim.
        v.SpriteUnderlay = Layer(v.Block, "Underlay", new Vector3(0, 0, GridMgr.kPieceUnderlayDepth), kBaseSize, PieceArt.Overlay);
        // The foreground layer's object carries the height, so the face, bar and texts hung on it
        // rise with the plate without code of their own.
        var plate = v.SpriteForeground.Obj;

        var faceObj = new SceneObject("Face", plate);
        var faceLayer = faceObj.AddBehaviour<SpriteLayer>();
        v.Face = faceObj.AddBehaviour<GridPieceFace>();
        v.Face.SprRend = faceLayer;
        if (living)
        {
            v.Face.BasePos = new Vector2(0, 0.27f);
            v.Face.BaseSize = new Vector2(1.0f, 1.0f);

            // The bar gets a parent of its own so that squash code can move and narrow the canvas
            // while the spawn scales the bar itself.
            v.HealthBarCanvas = new SceneObject("HealthBarCanvas", plate);
            v.HealthBarCanvas.Transform.LocalPosition = new Vector3(0, 0, GridMgr.kHealthBarDepth);
            var barObj = new SceneObject("HealthBar", v.HealthBarCanvas);
            barObj.Transform.LocalPosition = new Vector3(0, -0.42f, 0);
            v.HealthBar = barObj.AddBehaviour<GridPieceHealthBar>();
            // Tall enough that each pip reads at a glance on a phone-sized window.
            v.HealthBar._defaultOffsetMin = new Vector2(-0.28f, -0.13f);
            // Together the offsets make the bar 0.92 wide and 0.26 high, set to the right so that
            // it begins about where the attack badge ends (-0.52 + 0.25 = -0.27).
            v.HealthBar._defaultOffsetMax = new Vector2(0.64f, 0.13f);

            // Attack value: a small dark badge left of the health bar, where horns and shields never reach.
            var atk = new SceneObject("Attack", plate);
            atk.Transform.LocalPosition = new Vector3(-0.52f, -0.42f, -0.06f);
            // The 0.001 of depth keeps the badge out of the plane of the text, which sits on the
            // parent object itself. Hiding that parent hides both.
            v.AttackBadge = Layer(atk, "Badge", new Vector3(0, 0, 0.001f), new Vector2(0.5f, 0.5f), PieceArt.Badge);
            v.AttackBadge.Color = new Colorf(0.08f, 0.08f, 0.11f, 0.9f);
            v.TxtAttack = atk.AddBehaviour<TextLabel>();
            v.TxtAttack.Height = 0.4f;
            v.TxtAttack.Bold = true;
            v.TxtAttack.Color = Colorf.White;

            // The arrow and the order number hang on the root, so block offsets do not shift them,
            // and they need hiding separately when the plate is hidden. Both start inactive.
            var arrow = new SceneObject("AttackIndicator", root);
            v.AttackIndicator = arrow.AddBehaviour<SpriteLayer>();
            v.AttackIndicator.Size = new Vector2(0.56f, 0.56f);
            arrow.SetActive(false);

            v.OverlayAttackOrder = new SceneObject("AttackOrder", root);
            v.OverlayAttackOrder.Transform.LocalPosition = new Vector3(0, kTxtY, -0.35f);
            v.AttackOrderBadge = Layer(v.OverlayAttackOrder, "Badge", new Vector3(0, 0, 0.001f), new Vector2(0.8f, 0.8f), PieceArt.Badge);
            v.AttackOrderBadge.Color = new Colorf(0.08f, 0.08f, 0.11f, 0.9f);
            v.TxtAttackOrder = v.OverlayAttackOrder.AddBehaviour<TextLabel>();
            v.TxtAttackOrder.Height = 0.56f;
            v.TxtAttackOrder.Bold = true;
            v.OverlayAttackOrder.SetActive(false);
        }
        else
        {
            v.Face.BasePos = new Vector2(0, 0.38f);
            v.Face.BaseSize = new Vector2(0.7f, 0.7f);
            var txt = new SceneObject("Value", plate);
            txt.Transform.LocalPosition = new Vector3(0, -0.2f, GridMgr.kTxtValueDepth);
            v.TxtValue = txt.AddBehaviour<TextLabel>();
            v.TxtValue.Height = 0.5f;
            v.TxtValue.Bold = true;
            // Leaves a margin of about 0.11 on each side of the 1.575 wide plate.
            v.TxtValue.MaxWidth = 1.35f;
            // The glow belongs to the block, so it hovers with the piece, and sits 0.001 in depth
            // from the underlay. It is made clear at once because the layer already has a sprite
            // and a size.
            v.SpriteGlowUnderlay = Layer(v.Block, "Glow", new Vector3(0, 0.11f, GridMgr.kPieceUnderlayDepth + 0.001f), kBaseSize, BoardArt.Glow);
            v.SpriteGlowUnderlay.Color = Colorf.Clear;
        }

        // Emitters hang on the root, so they still have an active parent after the plate and body
        // are hidden at death. StartColor is set by Init for the damage and death emitters.
        v.DamageParticles = Emitter(root, "DamageParticles", Vector3.Zero, PieceArt.Chip, 10, 2f, 5f, EmitShape.Circle);
        v.DamageParticlesDirectional = Emitter(root, "DamageParticlesDirectional", new Vector3(0, 0, -2f), PieceArt.Chip, 10, 3f, 7f, EmitShape.Cone);
        v.DamageParticlesDirectional.ShapeRotation = -75f;
        v.DamageParticlesDirectional.ConeAngle = 45f;
        v.DamageParticlesDirectional.GravityModifier = 0.8f;
        v.DeathParticles = Emitter(root, "DeathParticles", new Vector3(0, 0.2f, -1.5f), PieceArt.Chip, 26, 2f, 8f, EmitShape.Circle);
        v.DeathParticles.ShapeRadius = 0.5f;
        v.DeathParticles.GravityModifier = 0.6f;
        v.MergeParticles = Emitter(root, "MergeParticles", new Vector3(0, 0.3f, -1.5f), PieceArt.Sparkle, 14, 1.5f, 4.5f, EmitShape.Circle);
        v.MergeParticles.ShapeRadius = 0.6f;
        v.MergeParticles.StartSizeMin = 0.14f;
        v.MergeParticles.StartSizeMax = 0.3f;

        // The created view's local depths are those of the template; the glow starts transparent.
        v._hasParts = true;
    }

    /// <summary>
    /// Adds a child object with one sprite layer; local is relative to the parent, so its Z is a
    /// depth within that parent.
    /// </summary>
    private static SpriteLayer Layer(SceneObject parent, string name, Vector3 local, Vector2 size, Sprite sprite)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var l = o.AddBehaviour<SpriteLayer>();
        l.Sprite = sprite;
        l.Size = size;
        return l;
    }

    /// <summary>
    /// Makes an emitter with the settings the four share: short lives of 0.25 to 0.5 seconds and a
    /// strong drag. Callers change what differs on the returned emitter.
    /// </summary>
    private static ParticleEmitter Emitter(SceneObject parent, string name, Vector3 local, Sprite sprite, int burst, float speedMin, float speedMax, EmitShape shape)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = local;
        var e = o.AddBehaviour<ParticleEmitter>();
        e.Sprite = sprite;
        e.BurstCount = burst;
        e.StartSpeedMin = speedMin;
        e.StartSpeedMax = speedMax;
        e.Shape = shape;
        e.Drag = 2.5f;
        e.StartLifetimeMin = 0.25f;
        e.StartLifetimeMax = 0.5f;
        e.Duration = 0.05f;
        return e;
    }
}
