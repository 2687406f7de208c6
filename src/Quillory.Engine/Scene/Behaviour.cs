using System.Collections;
using Quillory.Engine.Sequences;

namespace Quillory.Engine.Scene;

/// <summary>
/// Game code attached to a scene object. The engine calls, in this order over an object's life:
/// <see cref="Awake"/> once when the behaviour is added; <see cref="OnEnable"/> whenever it becomes
/// active and enabled; <see cref="Start"/> once before its first frame; <see cref="Update"/> every
/// frame while active and enabled; <see cref="OnDisable"/> whenever it stops being active and
/// enabled; <see cref="OnDestroy"/> once when its object is destroyed.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject Obj { get; internal set; } = null!;

    public Transform Transform => Obj.Transform;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    /// <summary>Number in the order behaviours were added; frames call them in this order.</summary>
    internal long Order;
    /// <summary>Enabled and not started yet: it is in the world's list of behaviours to start.</summary>
    internal bool WaitsToStart;

    /// <summary>Whether the class has an <see cref="Update"/> of its own: most do not, and a frame skips them.</summary>
    internal readonly bool HasUpdate;
    /// <summary>
    /// Whether the class has an <see cref="OnEnable"/>, <see cref="OnDisable"/>, <see cref="Start"/> or
    /// <see cref="Update"/> of its own. One without any (a rectangle, an image, a sprite: most of an
    /// interface) has nothing to be told when its object is switched on or off, so the engine keeps no
    /// enabled state for it and walks of activity pass it, and every subtree made only of such, by.
    /// </summary>
    internal readonly bool Reacts;
    /// <summary>Out of the frame's walk while its Update would do nothing (see <see cref="SleepUpdates"/>).</summary>
    internal bool UpdateAsleep;
    /// <summary>Not active and enabled (as it was last told): out of the frame's walk until it is again.</summary>
    internal bool UpdateOff = true;

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool HasUpdate, bool Reacts)> Overrides = new();

    protected Behaviour() =>
        (HasUpdate, Reacts) = Overrides.GetOrAdd(GetType(), static t =>
        {
            bool Own(string name) =>
                t.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)?.DeclaringType != typeof(Behaviour);
            bool update = Own(nameof(Update));
            return (update, update || Own(nameof(Start)) || Own(nameof(OnEnable)) || Own(nameof(OnDisable)));
        });

    /// <summary>Whether this behaviour takes part in frames; its object must be active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Obj?.RefreshEnabled(this);
        }
    }

    /// <summary>True while the object is active in the hierarchy and this behaviour is enabled.</summary>
    public bool IsActiveAndEnabled => _enabled && Obj is { ActiveInHierarchy: true, IsDestroyed: false };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>
    /// Frames stop calling <see cref="Update"/>: for a behaviour whose Update would change nothing
    /// until something wakes it, which must then call <see cref="WakeUpdates"/>.
    /// </summary>
    protected void SleepUpdates() => World.Sleep(this);

    /// <summary>Frames call <see cref="Update"/> again, from this frame on when its turn is still to come.</summary>
    protected void WakeUpdates() => World.Wake(this);

    /// <summary>Starts a sequence that ends when this behaviour's object is destroyed.</summary>
    public SequenceHandle StartSequence(IEnumerator routine) => Scheduler.Start(routine, this);
}
