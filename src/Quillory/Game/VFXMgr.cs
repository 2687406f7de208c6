using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// Stains: when a piece is hit or dies it leaves a faint splash of its colour on the board, which
/// stays until the environment is re-rolled or newer stains push it out (at most 50 of each kind).
/// Stains of one victim kind share one stain layer, and layers stack in the order the kinds first
/// appeared, later ones nearer, so a kind's stains never interleave with another's.
/// </summary>
/// <remarks>
/// Each stain particle is tinted with its layer's colour directly rather than drawn through a
/// per-layer texture: with at most a hundred small splashes that costs nothing, and the look (a
/// flat, faint paint of the victim's colour) is the same.
/// </remarks>
public partial class VFXMgr : Behaviour
{
    public static VFXMgr? Inst { get; private set; }

    public static readonly string[] kStainLayerNames =
    [
        "StainEnemyBasic", "StainEnemyStationary", "StainEnemyGhost", "StainEnemyFloaty", "StainEnemyBull",
        "StainEnemyBoss", "StainEnemyGremlin", "StainPlayer",
    ];

    public const int kMaxParticleSystems = 50;

    /// <summary>Depth of the first stain layer: over the cells, under the grid lines and special floors.</summary>
    public const float kStainBaseDepth = -0.005f;

    /// <summary>Render layer of each stain layer name (its index here).</summary>
    public int[] StainLayers = new int[kStainLayerNames.Length];

    /// <summary>Whether each layer has been shown, and at which depth.</summary>
    public bool[] StainLayerShown = new bool[kStainLayerNames.Length];
    public float[] StainLayerDepth = new float[kStainLayerNames.Length];

    private ObjectPool<StainParticle> _deathPartPool = null!;
    private ObjectPool<StainParticle> _squashPartPool = null!;
    private int _numActiveStainLayers;
    private SceneObject _stainRoot = null!;

    public IReadOnlyList<StainParticle> ActiveDeathStains => _deathPartPool.ActiveObjs;
    public IReadOnlyList<StainParticle> ActiveSquashStains => _squashPartPool.ActiveObjs;
    public int NumActiveStainLayers => _numActiveStainLayers;

    protected override void Awake()
    {
        Inst = this;
        _stainRoot = new SceneObject("Stains", Obj);
        _deathPartPool = new ObjectPool<StainParticle>(() => StainParticle.Create(_stainRoot, death: true));
        _squashPartPool = new ObjectPool<StainParticle>(() => StainParticle.Create(_stainRoot, death: false));
        for (int i = 0; i < StainLayers.Length; i++) StainLayers[i] = i;
    }

    protected override void Start()
    {
        for (int i = 0; i < StainLayerShown.Length; i++) StainLayerShown[i] = false;
        _numActiveStainLayers = 0;
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics() => Inst = null;

    /// <summary>A faint version of the victim's colour on the board (kNum is the player).</summary>
    public Colorf GetStainColor(EnemyType et)
    {
        var sm = SpriteMgr.Inst;
        if (sm == null) return Colorf.Clear;
        var baseColor = et == EnemyType.kNum ? sm.PlayerViz.PieceColor : sm.GetColorForEnemyType(et);
        return Colorf.Lerp(baseColor, sm.GetGameColor(GameColorType.kGameBoardBackground), 0.8f);
    }

    private static int LayerOf(GridPiece pc) =>
        pc is LivingGridPiece lp && lp.SaveState.MyEnemyType is >= EnemyType.kBasic and < EnemyType.kNum && pc.GetPieceType() == GridPieceType.kEnemy
            ? (int)lp.SaveState.MyEnemyType
            : (int)EnemyType.kNum;

    // Stains are decoration: none in battery saver, nor at rules speed, where nothing is drawn.
    private static bool StainsOff => PlayerPrefsMgr.sBatterySaver || Engine.Sequences.Scheduler.Instant;

    public void EmitDeathParticles(GridPiece pc, Vector3 pos)
    {
        if (StainsOff) return;
        var stain = _deathPartPool.Get();
        int layer = LayerOf(pc);
        stain.Transform.Position = pos;
        stain.SetLayer(layer);
        ShowLayer(layer);
        stain.Place(StainLayerDepth[layer], GetStainColor((EnemyType)layer));
        stain.Init(pc);
        if (_deathPartPool.ActiveObjs.Count >= kMaxParticleSystems) DespawnOldest(_deathPartPool);
    }

    public void EmitSquashParticles(GridPiece pc, Vector3 pos, Direction dir)
    {
        if (StainsOff) return;
        var stain = _squashPartPool.Get();
        int layer = LayerOf(pc);
        stain.Transform.Position = pos;
        var e = stain.PersistParticles;
        switch (dir)
        {
            case Direction.kUp:
            case Direction.kDown:
                e.Shape = EmitShape.Edge; e.ShapeRadius = 0.75f; e.ShapeRotation = 0;
                break;
            case Direction.kRight:
            case Direction.kLeft:
                e.Shape = EmitShape.Edge; e.ShapeRadius = 1f; e.ShapeRotation = 90;
                break;
            default:
                e.Shape = EmitShape.Circle; e.ShapeRadius = 0.6f; e.ShapeRotation = 0;
                break;
        }
        ShowLayer(layer);
        stain.SetLayer(layer);
        stain.Place(StainLayerDepth[layer], GetStainColor((EnemyType)layer));
        stain.Init(pc);
        if (_squashPartPool.ActiveObjs.Count >= kMaxParticleSystems) DespawnOldest(_squashPartPool);
    }

    private void ShowLayer(int layer)
    {
        if (StainLayerShown[layer]) return;
        StainLayerShown[layer] = true;
        StainLayerDepth[layer] = kStainBaseDepth - 0.0001f * _numActiveStainLayers;
        _numActiveStainLayers++;
    }

    private static void DespawnOldest(ObjectPool<StainParticle> pool)
    {
        foreach (var s in pool.ActiveObjs)
        {
            if (s.IsDespawning) continue;
            s.Despawn(done => pool.DisableObj(done));
            return;
        }
    }

    /// <summary>Shrinks away every stain of both kinds (the environment was re-rolled).</summary>
    public void ClearStains()
    {
        foreach (var s in _deathPartPool.ActiveObjs.ToArray()) if (!s.IsDespawning) s.Despawn(done => _deathPartPool.DisableObj(done));
        foreach (var s in _squashPartPool.ActiveObjs.ToArray()) if (!s.IsDespawning) s.Despawn(done => _squashPartPool.DisableObj(done));
    }
}
