namespace Quillory.Engine.Scene;

/// <summary>
/// A node of the scene: a transform, a parent and children, an active flag and behaviours.
/// An object takes part in frames only while it and all its parents are active.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;
    // ActiveInHierarchy kept up to date by every change of activity or parent, so the frame's many
    // questions do not walk up the tree.
    private bool _activeInHierarchy = true;
    // Behaviours here and below that react to being switched on or off (see Behaviour.Reacts): a walk
    // of activity has nothing to do in a subtree where there are none.
    private int _reacting;
    // Those of them on this object itself.
    private int _ownReacting;
    // This object or one below it has an interface rectangle: switching, moving or destroying it can
    // move rectangles. Kept true once set, and true of every ancestor of an object it is true of.
    private bool _holdsRect;

    public SceneObject(string name = "Object", SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        if (parent != null) SetParent(parent);
        else World.AddRoot(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }
    public SceneObject? Parent { get; private set; }
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public bool IsDestroyed { get; private set; }

    /// <summary>Kept alive when another scene loads (only meaningful on a root object).</summary>
    public bool KeepAcrossLoads { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => IsDestroyed ? _activeSelf && (Parent?.ActiveInHierarchy ?? true) : _activeInHierarchy;

    // Sets the kept activity of this object and its descendants from their parents.
    private void RefreshActiveInHierarchy() => SetActiveInHierarchy(_activeSelf && (Parent == null || Parent._activeInHierarchy));

    private void SetActiveInHierarchy(bool now)
    {
        if (now == _activeInHierarchy) return; // and so is every descendant's
        _activeInHierarchy = now;
        // A child switched on itself is active exactly when this is; one switched off itself stays off.
        foreach (var c in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children))
            if (c._activeSelf) c.SetActiveInHierarchy(now);
    }

    // n more (or fewer) behaviours that react to activity in this object's subtree, and so in its ancestors'.
    private void AddReacting(int n)
    {
        if (n == 0) return;
        for (var o = this; o != null; o = o.Parent) o._reacting += n;
    }

    internal void MarkHoldsRect()
    {
        for (var o = this; o != null && !o._holdsRect; o = o.Parent) o._holdsRect = true;
    }

    /// <summary>Adds a behaviour; its <see cref="Behaviour.Awake"/> runs at once, and
    /// <see cref="Behaviour.OnEnable"/> too when the object is active.</summary>
    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        behaviour.Obj = this;
        _behaviours.Add(behaviour);
        if (behaviour.Reacts) { _ownReacting++; AddReacting(1); }
        World.Register(behaviour);
        behaviour.Awoken = true;
        behaviour.CallAwake();
        RefreshEnabled(behaviour);
        return behaviour;
    }

    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours) if (b is T t) return t;
        return null;
    }

    public T? GetBehaviourInChildren<T>() where T : class
    {
        var own = GetBehaviour<T>();
        if (own != null) return own;
        foreach (var c in _children)
        {
            var found = c.GetBehaviourInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("An object cannot be its own ancestor");
        var world = keepWorldPosition ? Transform.Position : default;
        bool wasActive = ActiveInHierarchy;
        if (Parent != null) { Parent._children.Remove(this); Parent.AddReacting(-_reacting); }
        else World.RemoveRoot(this);
        Parent = parent;
        if (parent != null) { parent._children.Add(this); parent.AddReacting(_reacting); }
        else World.AddRoot(this);
        if (_holdsRect)
        {
            parent?.MarkHoldsRect();
            Ui.RectXfm.LayoutChanged();
        }
        RefreshActiveInHierarchy();
        if (keepWorldPosition) Transform.Position = world;
        if (wasActive != ActiveInHierarchy) Walk();
    }

    /// <summary>Moves the object to the end of its parent's children (drawn last, laid out last).</summary>
    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
        if (_holdsRect) Ui.RectXfm.LayoutChanged();
    }

    /// <summary>Moves the object to the start of its parent's children (drawn first, under its siblings).</summary>
    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
        if (_holdsRect) Ui.RectXfm.LayoutChanged();
    }

    /// <summary>Activates or deactivates the object; behaviours get OnEnable or OnDisable.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        if (_holdsRect) Ui.RectXfm.LayoutChanged();
        bool was = _activeInHierarchy;
        RefreshActiveInHierarchy();
        // Under an inactive parent nothing below changes: every behaviour there is already told it
        // is off, unless a walk that is still going on has yet to reach it (then it walks too, as ever).
        if (was == _activeInHierarchy && _walks == 0) return;
        Walk();
    }

    /// <summary>Destroys the object and its children: OnDisable where enabled, then OnDestroy.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var c in _children.ToArray()) c.Destroy();
        foreach (var b in _behaviours)
        {
            if (b.EnabledCalled) { b.EnabledCalled = false; b.CallOnDisable(); }
        }
        foreach (var b in _behaviours)
        {
            b.CallOnDestroy();
            World.Unregister(b);
        }
        IsDestroyed = true;
        if (_holdsRect) Ui.RectXfm.LayoutChanged();
        if (Parent != null) { Parent._children.Remove(this); Parent.AddReacting(-_reacting); }
        else World.RemoveRoot(this);
        _reacting = 0;
    }

    /// <summary>Walks this object and its descendants, parents first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children.ToArray())
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.Reacts || IsDestroyed || !b.Awoken) return;
        bool shouldBe = b.Enabled && ActiveInHierarchy;
        if (shouldBe == b.EnabledCalled) return;
        b.EnabledCalled = shouldBe;
        World.UpdatesOn(b, shouldBe);
        if (shouldBe) World.Enabled(b);
        if (shouldBe) b.CallOnEnable(); else b.CallOnDisable();
    }

    // How many walks telling behaviours of a change of activity are going on (their callbacks may start more).
    private static int _walks;

    // Tells this object's behaviours and those below of a change of activity.
    private void Walk()
    {
        if (_reacting == 0) return;
        _walks++;
        try { PropagateActive(); }
        finally { _walks--; }
    }

    private void PropagateActive()
    {
        if (_reacting == 0) return; // nothing here or below is told of activity
        // Behaviours are only ever added, at the end, and one added by a callback is told by its
        // adding: the first n are the ones there when the walk got here.
        if (_ownReacting > 0)
        {
            int nb = _behaviours.Count;
            for (int i = 0; i < nb; i++) RefreshEnabled(_behaviours[i]);
        }
        if (_children.Count > 0)
        {
            // The children as they were when the walk got here, as the callbacks may move or destroy them.
            int n = _children.Count, at = _walkTop;
            if (at + n > _walkBuf.Length) Array.Resize(ref _walkBuf, Math.Max(2 * _walkBuf.Length, at + n));
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_children).CopyTo(_walkBuf.AsSpan(at, n));
            _walkTop = at + n;
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = _walkBuf[at + i];
                    // A child switched off itself was off before and after, and so is all below it; only
                    // another walk still going on could have left something there to tell.
                    if (!c._activeSelf && _walks == 1) continue;
                    if (c._reacting == 0) continue;
                    c.PropagateActive();
                }
            }
            finally
            {
                Array.Clear(_walkBuf, at, n);
                _walkTop = at;
            }
        }
    }

    // The children lists the walks in progress go through, one run of slots a level above the next;
    // frames run on one thread.
    private static SceneObject[] _walkBuf = new SceneObject[64];
    private static int _walkTop;

    public override string ToString() => Name;
}
