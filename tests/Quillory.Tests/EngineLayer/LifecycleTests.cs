/*
 * Pins down when behaviours are told of awake, enable, start, update, disable and destroy, and in
 * what order. Small behaviours append their tag to the shared static Log; a test changes the scene
 * directly or runs a frame with Host.Step, then compares the whole Log with the expected sequence.
 * Changes of activity are reported inside the call that causes them, while starts and updates come
 * only from a step. Several tests change the scene from within a callback, to fix what a frame or
 * a walk over children does when its objects change under it.
 */
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer;

public class LifecycleTests : EngineTest
{
    /// <summary>
    /// Static, so that every probe in a test writes to one sequence and the order between objects
    /// can be compared. The constructor empties it, and xUnit constructs the class anew for each
    /// test, so nothing carries over.
    /// </summary>
    private static readonly List<string> Log = new();

    /// <summary>
    /// Start logs before it runs OnStart, so whatever the callback causes appears after the start
    /// that caused it.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public string Tag = "";
        public Action? OnStart;
        protected override void Awake() => Log.Add(Tag + ":awake");
        protected override void OnEnable() => Log.Add(Tag + ":enable");
        protected override void Start()
        {
            Log.Add(Tag + ":start");
            OnStart?.Invoke();
        }
        protected override void Update() => Log.Add(Tag + ":update");
        protected override void OnDisable() => Log.Add(Tag + ":disable");
        protected override void OnDestroy() => Log.Add(Tag + ":destroy");
    }

    /// <summary>
    /// The tag is set before AddBehaviour because Awake and OnEnable run inside that call and
    /// already log it.
    /// </summary>
    private static Probe Add(SceneObject o, string tag)
    {
        var p = new Probe { Tag = tag };
        return o.AddBehaviour(p);
    }

    public LifecycleTests() => Log.Clear();

    [Fact]
    public void Created_enabled_started_updated_disabled_destroyed_in_order()
    {
        var o = new SceneObject("o");
        Add(o, "a");
        // Awake and enable have happened before any frame has run; start waits for the first step.
        Assert.Equal(["a:awake", "a:enable"], Log);
        Host.Step();
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update"], Log);
        Log.Clear();
        // SetActive reports at once, and the step taken while the object is off logs nothing.
        // After switching back on there is an enable and an update but no second start. Destroying
        // an active object disables it first.
        o.SetActive(false);
        Host.Step();
        o.SetActive(true);
        Host.Step();
        o.Destroy();
        Assert.Equal(["a:disable", "a:enable", "a:update", "a:disable", "a:destroy"], Log);
    }

    [Fact]
    public void A_behaviour_added_to_an_inactive_object_waits_for_activation_before_enable_and_start()
    {
        var o = new SceneObject("o");
        o.SetActive(false);
        Add(o, "a");
        Host.Step();
        // Awake does not wait for activation; only enable and start do.
        Assert.Equal(["a:awake"], Log);
        o.SetActive(true);
        Host.Step();
        Assert.Equal(["a:awake", "a:enable", "a:start", "a:update"], Log);
    }

    [Fact]
    public void A_frame_starts_in_the_order_added_what_an_earlier_start_switched_on_and_leaves_the_rest_for_the_next()
    {
        var cObj = new SceneObject("c");
        cObj.SetActive(false);
        Add(cObj, "c"); // added first, switched on by a's start: its turn in this frame has passed
        var a = Add(new SceneObject("a"), "a");
        var bObj = new SceneObject("b");
        bObj.SetActive(false);
        Add(bObj, "b"); // added after a, switched on by a's start: still to come in this frame
        // The order of adding is c, a, b. In the first step c is passed over as inactive, then a
        // starts and switches on b and c and adds d. Only b still has its turn ahead, so it starts
        // and updates in this frame, while c and d wait.
        a.OnStart = () =>
        {
            bObj.SetActive(true);
            cObj.SetActive(true);
            Add(new SceneObject("d"), "d"); // added during the frame: from the next one on
        };
        Log.Clear();
        Host.Step();
        Assert.Equal(["a:start", "b:enable", "c:enable", "d:awake", "d:enable", "b:start", "a:update", "b:update"], Log);
        Log.Clear();
        Host.Step();
        // Updates follow the order of adding, not of starting: c started a frame later than a and
        // b, yet updates before them.
        Assert.Equal(["c:start", "d:start", "c:update", "a:update", "b:update", "d:update"], Log);
    }

    /// <summary>
    /// Logs only updates, so an expected list is simply the tags in their update order.
    /// </summary>
    private sealed class Ticker : Behaviour
    {
        public string Tag = "";
        public Action? OnUpdate;
        protected override void Update()
        {
            Log.Add(Tag);
            OnUpdate?.Invoke();
        }
    }

    [Fact]
    public void Switched_on_during_a_frame_an_update_comes_in_that_frame_only_if_its_turn_is_still_to_come()
    {
        var t = new[] { "a", "b", "c", "d" }.Select(tag => new SceneObject(tag).AddBehaviour(new Ticker { Tag = tag })).ToArray();
        Host.Step(); // all started
        t[0].Obj.SetActive(false);
        t[2].Obj.SetActive(false);
        // Covers both switches: a and c go off through their object, d through its own Enabled
        // flag.
        t[3].Enabled = false;
        // b switches on a (its turn has passed) and c (still to come), and d, which is switched off
        // again by c before its turn; d then comes back between frames.
        t[1].OnUpdate = () =>
        {
            t[0].Obj.SetActive(true);
            t[2].Obj.SetActive(true);
            t[3].Enabled = true;
            t[1].OnUpdate = null;
        };
        // Both callbacks clear themselves after one run, so they affect frame 0 only.
        t[2].OnUpdate = () => { t[3].Enabled = false; t[2].OnUpdate = null; };
        // Each frame builds on the state left by the one before, so the rows cannot be reordered.
        // In frame 0, b runs first and switches on a, c and d; a has had its turn, c runs and
        // switches d off again, which leaves b and c. In the fourth row b goes off and on between
        // frames and keeps its place in the order.
        var frames = new (Action Before, string[] Updated)[]
        {
            (() => { }, ["b", "c"]),
            (() => { }, ["a", "b", "c"]),
            (() => t[3].Enabled = true, ["a", "b", "c", "d"]),
            (() => { t[1].Obj.SetActive(false); t[1].Obj.SetActive(true); }, ["a", "b", "c", "d"]),
            (() => t[0].Obj.Destroy(), ["b", "c", "d"]),
        };
        for (int i = 0; i < frames.Length; i++)
        {
            frames[i].Before();
            Log.Clear();
            Host.Step();
            Assert.True(frames[i].Updated.SequenceEqual(Log), $"frame {i}: updated [{string.Join(", ", Log)}]");
        }
    }

    [Fact]
    public void Activity_follows_every_change_of_parent_and_of_each_level_of_the_hierarchy()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var other = new SceneObject("other");
        // An object is active when its own switch and those of all its ancestors are on. Each row
        // starts from the state the last one left. For example, in step 5 leaf is switched on but
        // moves under other, which is off, so it turns inactive while mid stays active; in step 9
        // mid moves under an active parent but remains off by its own switch.
        var cases = new (Action Change, bool Leaf, bool Mid)[]
        {
            (() => root.SetActive(false), false, false),
            (() => leaf.SetActive(false), false, false),
            (() => root.SetActive(true), false, true),
            (() => leaf.SetActive(true), true, true),
            (() => other.SetActive(false), true, true),
            (() => leaf.SetParent(other), false, true),
            (() => other.SetActive(true), true, true),
            (() => mid.SetActive(false), true, false),
            (() => leaf.SetParent(mid), false, false),
            (() => mid.SetParent(other), false, false),
            (() => mid.SetActive(true), true, true),
            (() => other.SetActive(false), false, false),
            (() => mid.SetParent(null), true, true),
        };
        for (int i = 0; i < cases.Length; i++)
        {
            cases[i].Change();
            Assert.True(cases[i].Leaf == leaf.ActiveInHierarchy, $"step {i}: leaf");
            Assert.True(cases[i].Mid == mid.ActiveInHierarchy, $"step {i}: mid");
        }
    }

    /// <summary>
    /// Logs before calling back, so the changes a callback makes are logged after the event that
    /// triggered them.
    /// </summary>
    private sealed class OnOff : Behaviour
    {
        public string Tag = "";
        public Action? WhenDisabled, WhenEnabled;
        protected override void OnEnable() { Log.Add(Tag + ":enable"); WhenEnabled?.Invoke(); }
        protected override void OnDisable() { Log.Add(Tag + ":disable"); WhenDisabled?.Invoke(); }
    }

    [Fact]
    public void Switching_objects_under_an_inactive_parent_tells_no_one_until_the_parent_comes_back()
    {
        var parent = new SceneObject("p");
        var a = new SceneObject("a", parent);
        var b = new SceneObject("b", a);
        a.AddBehaviour(new OnOff { Tag = "a" });
        b.AddBehaviour(new OnOff { Tag = "b" });
        parent.SetActive(false);
        Log.Clear();
        // With the parent off, these calls change only the objects' own switches. Nobody's
        // activity in the hierarchy changes, so nobody is told; the switches take effect once the
        // parent returns.
        b.SetActive(false);
        a.SetActive(false);
        a.SetActive(true);
        Assert.Empty(Log);
        parent.SetActive(true);
        Assert.Equal(["a:enable"], Log); // b stays off, as it was switched
        b.SetActive(true);
        Assert.Equal(["a:enable", "b:enable"], Log);
    }

    [Fact]
    public void A_disable_that_switches_off_a_later_object_tells_it_at_once_and_only_once()
    {
        var parent = new SceneObject("p");
        var first = new SceneObject("first", parent);
        var second = new SceneObject("second", parent);
        var inner = new SceneObject("inner", second);
        // The walk from parent goes first, second, inner. While first is being told, its callback
        // switches inner off, and inner hears of it immediately, ahead of second. When the walk
        // reaches inner it has already been told and is not told again. Its own switch is now off,
        // so it stays silent when the parent comes back.
        first.AddBehaviour(new OnOff { Tag = "first", WhenDisabled = () => inner.SetActive(false) });
        second.AddBehaviour(new OnOff { Tag = "second" });
        inner.AddBehaviour(new OnOff { Tag = "inner" });
        Log.Clear();
        parent.SetActive(false);
        Assert.Equal(["first:disable", "inner:disable", "second:disable"], Log);
        Log.Clear();
        parent.SetActive(true);
        Assert.Equal(["first:enable", "second:enable"], Log);
    }

    [Fact]
    public void Children_changed_by_a_callback_during_a_walk_are_told_as_they_were_when_the_walk_got_there()
    {
        // Active, so x stays on when it moves here and logs no disable.
        var elsewhere = new SceneObject("elsewhere");
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var kids = new[] { "x", "a", "b", "c", "d" }.Select(n => new SceneObject(n, parent)).ToArray();
        // The walk follows the order of the children, so it does not matter that a gets its
        // behaviour last.
        foreach (var k in kids.Where(k => k.Name != "a")) k.AddBehaviour(new OnOff { Tag = k.Name });
        kids[1].AddBehaviour(new OnOff
        {
            Tag = "a",
            WhenEnabled = () =>
            {
                kids[0].SetParent(elsewhere);  // one already told moves away: the later ones shift down
                kids[3].Destroy();             // a later one goes
                kids[2].SetAsLastSibling();    // and one moves behind the rest
                new SceneObject("added", parent).AddBehaviour(new OnOff { Tag = "added" }); // told by its adding
            },
        });
        Log.Clear();
        parent.SetActive(true);
        // The walk keeps the order it began with: b comes before d although b has moved behind it.
        // The destroyed c is never told, and the shift caused by x leaving makes the walk skip no
        // one. The new child is enabled by its own adding and not a second time by the walk.
        Assert.Equal(["x:enable", "a:enable", "added:enable", "b:enable", "d:enable"], Log);
        Assert.Equal(["a", "d", "b", "added"], parent.Children.Select(o => o.Name));
        Log.Clear();
        parent.SetActive(false);
        // A new walk uses the current order of children. x now lives under elsewhere and hears
        // nothing.
        Assert.Equal(["a:disable", "d:disable", "b:disable", "added:disable"], Log);
    }

    // Nothing to tell: no enable, disable, start or update of its own.
    private sealed class Inert : Behaviour { }

    [Fact]
    public void A_behaviour_among_objects_with_nothing_to_tell_is_told_after_every_move_add_and_destroy()
    {
        // Gives the object a behaviour that logs nothing, so the ones that do log sit deep among
        // silent ones.
        SceneObject Plain(string name, SceneObject? parent)
        {
            var o = new SceneObject(name, parent);
            o.AddBehaviour(new Inert());
            return o;
        }
        var root = Plain("root", null);
        var box = Plain("box", root);
        var holder = Plain("holder", box);
        var other = Plain("other", null);
        var r = Plain("r", other);
        r.AddBehaviour(new OnOff { Tag = "r" });
        var doomed = new SceneObject("doomed", holder);
        doomed.AddBehaviour(new OnOff { Tag = "doomed" });
        // Created under holder before r moves in, so late precedes r among the children and is
        // told first.
        var late = Plain("late", holder);
        // The rows run in order on one hierarchy. A move tells someone only if it changes whether
        // they are active: box goes from root to other while both are on, and back to root while
        // both are off, and neither move logs anything. After each move, switching the old parent
        // must be silent for what has left, and switching the new one must reach it.
        var steps = new (string What, Action Change, string[] Told)[]
        {
            ("moved in", () => r.SetParent(holder), []),
            ("root off", () => root.SetActive(false), ["doomed:disable", "r:disable"]),
            ("root on", () => root.SetActive(true), ["doomed:enable", "r:enable"]),
            ("a sibling destroyed", () => doomed.Destroy(), ["doomed:disable"]),
            ("root off again", () => root.SetActive(false), ["r:disable"]),
            ("added while off", () => late.AddBehaviour(new OnOff { Tag = "late" }), []),
            ("root on again", () => root.SetActive(true), ["late:enable", "r:enable"]),
            ("its branch moved out", () => box.SetParent(other), []),
            ("old root off", () => root.SetActive(false), []),
            ("new root off", () => other.SetActive(false), ["late:disable", "r:disable"]),
            ("moved back to a root that is off", () => box.SetParent(root), []),
            ("new root on", () => other.SetActive(true), []),
            ("old root on", () => root.SetActive(true), ["late:enable", "r:enable"]),
            ("moved out alone", () => r.SetParent(null), []),
            ("box destroyed", () => box.Destroy(), ["late:disable"]),
            ("root off at last", () => root.SetActive(false), []),
            ("r off", () => r.SetActive(false), ["r:disable"]),
        };
        foreach (var (what, change, told) in steps)
        {
            Log.Clear();
            change();
            // The assertion is made through SequenceEqual so that a failure can name the step and
            // show what was logged.
            Assert.True(told.SequenceEqual(Log), $"{what}: told [{string.Join(", ", Log)}]");
        }
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_destroying_it_destroys_them()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        Add(child, "c");
        Log.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(["c:disable"], Log);
        // Destroying the parent takes the child with it, and the child, disabled already, gets
        // only the destroy.
        parent.Destroy();
        Assert.Equal(["c:disable", "c:destroy"], Log); // no second disable
        Assert.True(child.IsDestroyed);
    }

    [Fact]
    public void Loading_a_scene_destroys_its_objects_but_keeps_those_kept_across_loads()
    {
        Scenes.Register("one", () => Add(new SceneObject("scene1"), "s1"));
        Scenes.Register("two", () => Add(new SceneObject("scene2"), "s2"));
        // Belongs to no scene load, so it has to survive both the immediate load and the deferred
        // one.
        var kept = new SceneObject("kept") { KeepAcrossLoads = true };
        Add(kept, "k");
        Scenes.LoadNow("one");
        Host.Step();
        Log.Clear();
        // LoadNow switches scenes within the call, while Load only takes effect in the next step,
        // after the updates. That is why s1 still updates once before it is disabled and
        // destroyed, and why s2 is awake and enabled but not yet started.
        Scenes.Load("two"); // happens at the end of the frame
        Assert.Equal("one", Scenes.ActiveScene);
        Host.Step();
        Assert.Equal("two", Scenes.ActiveScene);
        Assert.Equal(["k:update", "s1:update", "s1:disable", "s1:destroy", "s2:awake", "s2:enable"], Log);
        Assert.False(kept.IsDestroyed);
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_each_time()
    {
        // The builder runs once per Instantiate and returns the behaviour on the root, so Obj on
        // the result is the root of the new tree.
        var t = new Template<Probe>(parent =>
        {
            var root = new SceneObject("t", parent);
            new SceneObject("child", root);
            return Add(root, "t");
        });
        var a = t.Instantiate();
        var b = t.Instantiate();
        Assert.NotSame(a.Obj, b.Obj);
        // One child only: the second build added nothing to the first tree.
        Assert.Single(a.Obj.Children);
    }
}
