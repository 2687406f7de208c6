using System.Collections;
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// Marks the space where an enemy will appear and counts the turns down. Taken from the board
/// manager's pool; its state is the small record <see cref="SaveState"/>, which the game record lists.
/// </summary>
public class SpawnIndicator : Behaviour
{
    public const float kEntryAnimLen = 0.25f;
    public const float kCountChangeAnimLen = 0.25f;
    public const float kTxtStartY = -0.4f;
    public const float kTxtY = 0.05f;
    /// <summary>Plate size at the start of the entry, a little larger than a space.</summary>
    public static readonly Vector2 kEntryStartSize = new(2.275f, 2.6f);
    public static readonly Vector2 kRestSize = new(GridMgr.kSpaceWidth, GridMgr.kSpaceHeight);

    public SpawnIndicatorSave SaveState = new();
    public GridSpace? TargetSpace;
    public TextLabel TxtSpawn = null!;
    public SpriteLayer SprBackground = null!;
    /// <summary>The boss's crown over the count: a boss on its way is known by shape, not by its colour only.</summary>
    public SpriteLayer SprCrown = null!;
    /// <summary>A scene setting kept for the designers; no rule reads it.</summary>
    public Vector3 SpawnOffset;

    private SequenceHandle? _curAnim;
    private Colorf _curColor = Colorf.White;

    /// <summary>Builds an indicator (plate and number) under <paramref name="parent"/>.</summary>
    public static SpawnIndicator Create(SceneObject? parent)
    {
        // Every board builds its own: the behaviours are made with their constructors rather than
        // by the generic AddBehaviour, which goes through reflection.
        var o = new SceneObject("SpawnIndicator", parent);
        var ind = o.AddBehaviour(new SpawnIndicator());
        var bg = new SceneObject("Plate", o);
        ind.SprBackground = bg.AddBehaviour(new SpriteLayer());
        ind.SprBackground.Sprite = SpawnIndicatorLook.PlateSprite;
        ind.SprBackground.Size = kRestSize;
        var txt = new SceneObject("Count", o);
        txt.Transform.LocalPosition = new Vector3(0, kTxtY, -0.001f);
        ind.TxtSpawn = txt.AddBehaviour(new TextLabel());
        ind.TxtSpawn.Height = 0.9f;
        ind.TxtSpawn.Bold = true;
        var crown = new SceneObject("Crown", txt);
        crown.Transform.LocalPosition = new Vector3(0, 0.66f, 0);
        ind.SprCrown = crown.AddBehaviour(new SpriteLayer());
        ind.SprCrown.Sprite = SpawnIndicatorLook.CrownSprite;
        ind.SprCrown.Size = new Vector2(0.64f, 0.3f);
        crown.SetActive(false);
        return ind;
    }

    /// <summary>A new indicator on <paramref name="space"/> for an enemy in <paramref name="turnsUntilSpawn"/> turns.</summary>
    public void Init(GridSpace space, EnemyType enemyType, int turnsUntilSpawn)
    {
        SaveState = new SpawnIndicatorSave
        {
            X = space.GetX(),
            Y = space.GetY(),
            PendingEnemyType = enemyType,
            TurnsRemaining = turnsUntilSpawn,
            WasBlocked = false,
        };
        TargetSpace = space;
        StartEntry();
    }

    /// <summary>Adopts a saved record; false (and logged) when its cell is off the board.</summary>
    public bool Init(SpawnIndicatorSave save)
    {
        SaveState = save;
        TargetSpace = GridMgr.Inst?.GetSpaceAt(save.X, save.Y);
        if (TargetSpace == null)
        {
            DevLog.Log("Aw man something broke");
            return false;
        }
        StartEntry();
        return true;
    }

    public EnemyType GetPendingEnemyType() => SaveState.PendingEnemyType;

    public int GetNumTurnsRemaining() => SaveState.TurnsRemaining;

    /// <summary>One turn less; true when the spawn is due (no turns remain).</summary>
    public bool DecrementTurnsRemaining()
    {
        int prev = SaveState.TurnsRemaining;
        SaveState.TurnsRemaining--;
        if (SaveState.TurnsRemaining > 0)
        {
            AudioMgr.Inst?.PlaySound(SFXType.kSpawnCountdown);
            StartCountChange(prev);
        }
        return SaveState.TurnsRemaining <= 0;
    }

    /// <summary>One turn more (a delay skill); no sound.</summary>
    public void IncrementTurnsRemaining()
    {
        int prev = SaveState.TurnsRemaining;
        SaveState.TurnsRemaining++;
        StartCountChange(prev);
    }

    /// <summary>Shows the count after the rules set it directly (a blocked spawn waits at 1).</summary>
    public void RefreshCount()
    {
        _curAnim?.Stop();
        TxtSpawn.Text = SaveState.TurnsRemaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
        ShowColor(GetColor(), 1f);
        TxtSpawn.Transform.LocalPosition = new Vector3(0, kTxtY, TxtSpawn.Transform.LocalPosition.Z);
        TxtSpawn.Transform.LocalScale = Vector2.One;
    }

    /// <summary>Fades plate and number out (the enemy appears, or the spawn is cancelled).</summary>
    public void SetExitPct(float p)
    {
        _curAnim?.Stop();
        var c = _curColor.WithAlpha(1f - Math.Clamp(p, 0f, 1f));
        SprBackground.Color = c;
        TxtSpawn.Color = c;
        SprCrown.Color = c;
    }

    /// <summary>The plate colour for this indicator's kind and count.</summary>
    public Colorf GetColor() => GetColor(SaveState.PendingEnemyType, SaveState.TurnsRemaining);

    public static Colorf GetColor(EnemyType type, int turns) => SpawnIndicatorLook.GetColor(type, turns);

    private static float AnimSpeed => GridMgr.Inst?.AnimSpeed is float s && s > 0 ? s : 1f;

    /// <summary>
    /// An animation length at the board's speed; none at rules speed, where every animation takes
    /// no time and the indicator shows its end at once, without a sequence.
    /// </summary>
    private static float AnimLen(float len) => Scheduler.Instant ? 0f : len / AnimSpeed;

    private void StartEntry()
    {
        _curAnim?.Stop();
        int x = SaveState.X, y = SaveState.Y;
        Transform.LocalPosition = GridMgr.GetWorldPos(x, y, GridMgr.GetRowDepth(y) + GridMgr.kSpawnIndicatorDepth);
        TxtSpawn.Text = SaveState.TurnsRemaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SprCrown.Obj.SetActive(SaveState.PendingEnemyType == EnemyType.kBoss);
        if (AnimLen(kEntryAnimLen) > 0) _curAnim = StartSequence(_AnimateEntry());
        else
        {
            _curAnim = null;
            EndEntry(GetColor());
        }
    }

    private IEnumerator _AnimateEntry()
    {
        var color = GetColor();
        float len = AnimLen(kEntryAnimLen);
        for (float t = 0; t < len; t += Clock.DeltaTime)
        {
            float p = t / len;
            float s = SpawnIndicatorLook.Entry.Evaluate(p);
            ShowColor(color, p);
            SprBackground.Size = Vector2.Lerp(kEntryStartSize, kRestSize, Math.Clamp(s, 0f, 1f));
            SetTxtPop(s);
            yield return null;
        }
        EndEntry(color);
    }

    private void EndEntry(Colorf color)
    {
        ShowColor(color, 1f);
        SprBackground.Size = kRestSize;
        SetTxtRest();
    }

    private void StartCountChange(int prevTurns)
    {
        _curAnim?.Stop();
        TxtSpawn.Text = SaveState.TurnsRemaining.ToString(System.Globalization.CultureInfo.InvariantCulture);
        SprBackground.Size = kRestSize;
        if (AnimLen(kCountChangeAnimLen) > 0)
            _curAnim = StartSequence(_AnimateCountChange(GetColor(SaveState.PendingEnemyType, prevTurns), GetColor()));
        else
        {
            _curAnim = null;
            EndCountChange(GetColor());
        }
    }

    private IEnumerator _AnimateCountChange(Colorf from, Colorf to)
    {
        float len = AnimLen(kCountChangeAnimLen);
        for (float t = 0; t < len; t += Clock.DeltaTime)
        {
            float p = t / len;
            ShowColor(Colorf.Lerp(from, to, p), 1f);
            SetTxtPop(SpawnIndicatorLook.CountChange.Evaluate(p));
            yield return null;
        }
        EndCountChange(to);
    }

    private void EndCountChange(Colorf to)
    {
        ShowColor(to, 1f);
        SetTxtRest();
    }

    private void ShowColor(Colorf c, float alphaPct)
    {
        _curColor = c;
        var shown = c.WithAlpha(c.A * alphaPct);
        SprBackground.Color = shown;
        TxtSpawn.Color = shown;
        SprCrown.Color = shown;
    }

    private void SetTxtPop(float s)
    {
        var lp = TxtSpawn.Transform.LocalPosition;
        TxtSpawn.Transform.LocalPosition = new Vector3(0, kTxtStartY + s * 0.45f, lp.Z);
        TxtSpawn.Transform.LocalScale = new Vector2(s, s);
    }

    private void SetTxtRest()
    {
        var lp = TxtSpawn.Transform.LocalPosition;
        TxtSpawn.Transform.LocalPosition = new Vector3(0, kTxtY, lp.Z);
        TxtSpawn.Transform.LocalScale = Vector2.One;
    }
}
