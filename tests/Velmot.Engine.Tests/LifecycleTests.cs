/*
 * Pins down when the engine calls a component's hooks and when objects appear, hide, move and
 * disappear. Recorder components write an entry per hook into a shared list, and the tests compare
 * that list after calls and frames, so the exact order is part of the contract. Within a frame,
 * waiting components start first, then updates run, and requested destruction is carried out at
 * the end. Creation and the enabled and disabled hooks happen inside the call that causes them,
 * without waiting for a frame.
 */
namespace Velmot.Engine.Tests;

public sealed class LifecycleTests : RuntimeTest
{
    /// <summary>
    /// Recorders in one test write to this one list, so it shows the order across objects. Tests
    /// clear it once the setup entries are no longer of interest.
    /// </summary>
    private readonly List<string> calls = new();

    /// <summary>
    /// Creation is logged before a frame has run, and the first frame then gives both start and
    /// update. A destroy requested from inside an update is carried out by the end of that same
    /// frame, and the extra frame afterwards must add nothing to the two entries.
    /// </summary>
    [Fact]
    public void Hooks_run_create_then_start_before_the_first_update_then_update_each_frame_then_destroy_at_the_end_of_the_frame()
    {
        GameObject go = Root("a");
        Recorder r = go.AddComponent(new Recorder("a", calls));
        Assert.Equal(new[] { "a.create" }, calls);

        Runtime.Frame(0.1f);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "a.create", "a.start", "a.update", "a.update" }, calls);

        calls.Clear();
        r.DestroyOwnerInUpdate = true;
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "a.update", "a.destroy" }, calls);
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);

        Runtime.Frame(0.1f);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void The_drawn_components_are_the_graphics_and_masks_in_order_through_removal_and_copying()
    {
        GameObject go = Root("panel");
        Velmot.Engine.UI.Image back = go.AddComponent<Velmot.Engine.UI.Image>();
        go.AddComponent(new Recorder("logic", calls));
        Velmot.Engine.UI.Text label = go.AddComponent<Velmot.Engine.UI.Text>();
        Velmot.Engine.UI.RectMask mask = go.AddComponent<Velmot.Engine.UI.RectMask>();
        Velmot.Engine.UI.Image front = go.AddComponent<Velmot.Engine.UI.Image>();
        // The Recorder added between the two graphics is left out, and the rest keep the order in
        // which they were added.
        Assert.Equal(new Component[] { back, label, mask, front }, go.DrawnList!);

        GameObject.Destroy(label);
        Runtime.Frame(0.1f);
        Assert.Equal(new Component[] { back, mask, front }, go.DrawnList!);
        Assert.Equal(3, go.DrawnComponents);

        GameObject copy = GameObject.Instantiate(go, null);
        List<Component> drawn = copy.DrawnList!;
        Assert.Equal(3, drawn.Count);
        Assert.IsType<Velmot.Engine.UI.Image>(drawn[0]);
        Assert.IsType<Velmot.Engine.UI.RectMask>(drawn[1]);
        Assert.IsType<Velmot.Engine.UI.Image>(drawn[2]);
        // The copy must list its own components. Entries still pointing at the source object would
        // make the copy draw someone else's graphics.
        Assert.All(drawn, c => Assert.Same(copy, c.GameObject));
        // An object with nothing to draw has no list at all, so code that walks DrawnList must
        // check for null.
        Assert.Null(Root("empty").DrawnList);
    }

    /// <summary>
    /// Destroy only marks the object: during the rest of the update it is IsDestroying but not yet
    /// IsDestroyed, and Find still returns it. The victim was added first, so its update had
    /// already run when the killer asked.
    /// </summary>
    [Fact]
    public void Destruction_asked_for_during_update_waits_for_the_end_of_the_frame()
    {
        GameObject victim = Root("victim");
        Recorder v = victim.AddComponent(new Recorder("victim", calls));
        GameObject killer = Root("killer");
        Recorder k = killer.AddComponent(new Recorder("killer", calls));
        Runtime.Frame(0.1f);
        calls.Clear();

        bool seenAliveAfterRequest = false;
        k.OnUpdate = () =>
        {
            GameObject.Destroy(victim);
            // The state is read inside the update and asserted later, because by the time the
            // frame returns the object is already gone.
            seenAliveAfterRequest = !victim.IsDestroyed && victim.IsDestroying && GameObject.Find("victim") == victim;
        };
        Runtime.Frame(0.1f);

        Assert.True(seenAliveAfterRequest);
        Assert.Equal(new[] { "victim.update", "killer.update", "victim.destroy" }, calls);
        Assert.Null(GameObject.Find("victim"));
        Assert.DoesNotContain(victim, SceneManager.ActiveScene.Roots);
        Assert.True(v.IsDestroyed);
    }

    /// <summary>
    /// The request names just the parent. The three destroy hooks are checked without regard to
    /// their order, so this test does not fix whether children or parents go first.
    /// </summary>
    [Fact]
    public void Destroying_a_parent_destroys_its_whole_subtree()
    {
        GameObject parent = Root("parent");
        GameObject child = new("child", parent.Transform);
        GameObject grandchild = new("grandchild", child.Transform);
        parent.AddComponent(new Recorder("p", calls));
        child.AddComponent(new Recorder("c", calls));
        grandchild.AddComponent(new Recorder("g", calls));
        Runtime.Frame(0.1f);
        calls.Clear();

        GameObject.Destroy(parent);
        Runtime.Frame(0.1f);

        Assert.True(child.IsDestroyed);
        Assert.True(grandchild.IsDestroyed);
        Assert.Contains("p.destroy", calls);
        Assert.Contains("c.destroy", calls);
        Assert.Contains("g.destroy", calls);
        Assert.Null(GameObject.Find("grandchild"));
        Assert.Equal(0, Runtime.ComponentCount);
    }

    /// <summary>
    /// The request comes before the first frame, so start and update are both skipped for the
    /// marked object. The create hook has already run, and the destroy hook still follows to let a
    /// component undo it.
    /// </summary>
    [Fact]
    public void An_object_destroyed_before_its_first_frame_is_never_started_but_sees_its_destroy_hook()
    {
        GameObject go = Root();
        go.AddComponent(new Recorder("a", calls));
        GameObject.Destroy(go);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "a.create", "a.destroy" }, calls);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_not_this_one()
    {
        GameObject go = Root();
        Recorder host = go.AddComponent(new Recorder("host", calls));
        Runtime.Frame(0.1f);
        calls.Clear();
        host.OnUpdate = () =>
        {
            // The hook removes itself first, otherwise each later update would add another
            // component.
            host.OnUpdate = null;
            go.AddComponent(new Recorder("late", calls));
        };

        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "host.update", "late.create" }, calls);
        calls.Clear();
        Runtime.Frame(0.1f);
        // The new component starts before the older host updates: starts are handled for all
        // waiting components ahead of the updates, not just before each component's own.
        Assert.Equal(new[] { "late.start", "host.update", "late.update" }, calls);
    }

    /// <summary>
    /// Being hidden does not delay the create hook, but start waits until the whole chain of
    /// parents is active. Start belongs to the component's life, not to its visibility, so hiding
    /// and showing it later must not repeat it.
    /// </summary>
    [Fact]
    public void Inactive_objects_do_not_update_and_start_only_once_shown()
    {
        GameObject parent = Root("parent");
        GameObject child = new("child", parent.Transform);
        parent.SetActive(false);
        child.AddComponent(new Recorder("c", calls));
        Frames(3, 0.1f);
        Assert.Equal(new[] { "c.create" }, calls);

        parent.SetActive(true);
        Frames(2, 0.1f);
        Assert.Equal(new[] { "c.create", "c.start", "c.update", "c.update" }, calls);

        calls.Clear();
        child.SetActive(false);
        Frames(2, 0.1f);
        Assert.Empty(calls);
        Assert.False(child.ActiveInHierarchy);

        // Shown again: it goes on updating; it does not start a second time.
        child.SetActive(true);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "c.update" }, calls);
    }

    [Theory]
    [InlineData("parent shown")]
    [InlineData("moved out from under the hidden parent")]
    [InlineData("parent shown by another component's update")]
    [InlineData("its holder moved out from under the hidden parent")]
    public void A_hidden_component_waits_any_number_of_frames_and_starts_once_on_the_frame_after_it_is_shown(string how)
    {
        GameObject parent = Root("parent");
        parent.SetActive(false);
        GameObject holder = new("holder", parent.Transform);
        GameObject child = new("child", holder.Transform);
        child.AddComponent(new Recorder("c", calls));

        // Other objects come and go meanwhile: none of that shows the child.
        for (int i = 0; i < 5; i++)
        {
            // Objects that are created, started and destroyed in these frames change the engine's
            // lists while the hidden child waits. They log to throwaway lists, so that calls holds
            // the child's entries alone.
            GameObject other = Root("other" + i);
            other.AddComponent(new Recorder("o", new List<string>()));
            Runtime.Frame(0.1f);
            GameObject.Destroy(other);
        }

        Frames(3, 0.1f);
        Assert.Equal(new[] { "c.create" }, calls);

        switch (how)
        {
            case "parent shown":
                parent.SetActive(true);
                break;
            case "moved out from under the hidden parent":
                child.Transform.SetParent(Root("visible").Transform);
                break;
            case "its holder moved out from under the hidden parent":
                // The child's own parent does not change here; an ancestor moves instead. The
                // engine has to notice the new visibility of the whole subtree, not just of the
                // object that was moved.
                holder.Transform.SetParent(Root("visible").Transform);
                break;
            default:
                GameObject switcher = Root("switcher");
                // The starts of this frame are over when the switcher's update shows the parent.
                // The child therefore has to wait for the next frame, which is why the log is
                // still unchanged after this one.
                switcher.AddComponent(new Recorder("s", new List<string>())).OnUpdate = () => parent.SetActive(true);
                Runtime.Frame(0.1f);
                Assert.Equal(new[] { "c.create" }, calls);
                break;
        }

        Frames(2, 0.1f);
        Assert.Equal(new[] { "c.create", "c.start", "c.update", "c.update" }, calls);
    }

    /// <summary>
    /// A hundred hidden components and one survivor wait to be started, and the hundred are then
    /// removed in one frame. They get their destroy hook without a start, and the survivor, added
    /// last, must not be lost with them.
    /// </summary>
    [Fact]
    public void Hidden_components_destroyed_before_they_were_shown_never_start_and_the_survivor_still_does()
    {
        GameObject parent = Root("parent");
        parent.SetActive(false);
        List<GameObject> doomed = new();
        for (int i = 0; i < 100; i++)
        {
            GameObject go = new("d" + i, parent.Transform);
            go.AddComponent(new Recorder("d" + i, calls));
            doomed.Add(go);
        }

        GameObject keeper = new("keeper", parent.Transform);
        keeper.AddComponent(new Recorder("k", calls));
        Runtime.Frame(0.1f);
        calls.Clear();

        for (int i = 0; i < doomed.Count; i++)
        {
            GameObject.Destroy(doomed[i]);
        }

        Runtime.Frame(0.1f);
        // One entry per doomed object, and the next check shows that all of them are destroys, so
        // the keeper stayed silent while hidden.
        Assert.Equal(100, calls.Count);
        Assert.All(calls, c => Assert.EndsWith(".destroy", c));
        calls.Clear();

        parent.SetActive(true);
        Frames(2, 0.1f);
        Assert.Equal(new[] { "k.start", "k.update", "k.update" }, calls);
    }

    /// <summary>
    /// Image, Text and Button have no update of their own, so the Recorder is the only one of the
    /// four that is walked. Destroying the image lowers the total to 3, and destroying the object
    /// brings both counts to 0.
    /// </summary>
    [Fact]
    public void Only_components_with_an_update_of_their_own_are_walked_each_frame_and_all_are_counted()
    {
        GameObject go = Root();
        go.AddComponent<Image>();
        go.AddComponent<Text>();
        go.AddComponent<Button>();
        go.AddComponent(new Recorder("a", calls));
        Runtime.Frame(0.1f);
        Assert.Equal(1, Runtime.UpdatingCount);
        Assert.Equal(4, Runtime.ComponentCount);
        GameObject.Destroy(go.GetComponent<Image>());
        Runtime.Frame(0.1f);
        Assert.Equal(3, Runtime.ComponentCount);
        GameObject.Destroy(go);
        Runtime.Frame(0.1f);
        Assert.Equal(0, Runtime.ComponentCount);
        Assert.Equal(0, Runtime.UpdatingCount);
    }

    [Fact]
    public void Showing_and_hiding_tell_the_components_at_once_and_only_on_a_change()
    {
        GameObject parent = Root("parent");
        GameObject child = new("child", parent.Transform);
        Recorder r = child.AddComponent(new Recorder("c", calls) { LogEnabling = true });
        Assert.Equal(new[] { "c.create", "c.enabled" }, calls);

        calls.Clear();
        child.SetActive(false);
        // Hiding an object that is already hidden changes nothing and must not log a second entry.
        child.SetActive(false);
        child.SetActive(true);
        Assert.Equal(new[] { "c.disabled", "c.enabled" }, calls);

        calls.Clear();
        parent.SetActive(false);
        child.SetActive(false);
        // The parent's return does not enable the child, because the child was switched off itself
        // in the meantime. Its own flag and those of its parents must all be on, so the enabled
        // entry comes with the child's SetActive(true).
        parent.SetActive(true);
        Assert.Equal(new[] { "c.disabled" }, calls);
        child.SetActive(true);
        r.Enabled = false;
        r.Enabled = true;
        Assert.Equal(new[] { "c.disabled", "c.enabled", "c.disabled", "c.enabled" }, calls);

        calls.Clear();
        GameObject hidden = Root("hidden");
        hidden.SetActive(false);
        // Moving under a hidden parent counts as hiding, and moving back as showing. No frame runs
        // in between, so both hooks come from SetParent itself.
        child.Transform.SetParent(hidden.Transform);
        Assert.Equal(new[] { "c.disabled" }, calls);
        child.Transform.SetParent(parent.Transform);
        GameObject.Destroy(child);
        Runtime.Frame(0.1f);
        // A component that is enabled when it is destroyed is told that it is disabled first, so
        // cleanup done in that hook also runs on destruction.
        Assert.Equal(new[] { "c.disabled", "c.enabled", "c.disabled", "c.destroy" }, calls);
    }

    /// <summary>
    /// The create hook runs at once even on a hidden object, but the enabled hook waits for
    /// SetActive(true). No frame is needed for it, so here it comes before start.
    /// </summary>
    [Fact]
    public void A_component_created_hidden_is_enabled_when_first_shown()
    {
        GameObject go = Root();
        go.SetActive(false);
        go.AddComponent(new Recorder("a", calls) { LogEnabling = true });
        Assert.Equal(new[] { "a.create" }, calls);
        go.SetActive(true);
        Assert.Equal(new[] { "a.create", "a.enabled" }, calls);
        GameObject.Destroy(go);
        Runtime.Frame(0.1f);
        Assert.Equal(new[] { "a.create", "a.enabled", "a.disabled", "a.destroy" }, calls);
    }

    /// <summary>
    /// One frame runs first so that the start is out of the way; what is left to skip is the update
    /// alone.
    /// </summary>
    [Fact]
    public void A_disabled_component_skips_its_updates()
    {
        GameObject go = Root();
        Recorder r = go.AddComponent(new Recorder("a", calls));
        Runtime.Frame(0.1f);
        r.Enabled = false;
        calls.Clear();
        Frames(2, 0.1f);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_template_creates_its_components_once_the_whole_tree_exists()
    {
        GameObject? siblingSeenAtCreate = null;
        Template t = new("thing", parent =>
        {
            GameObject root = new("thing", parent);
            // The callback looks for an object that the builder makes two lines later. It can find
            // it because the template holds back the create hooks until the builder has returned.
            root.AddComponent(new Recorder("root", calls) { OnCreated = r => siblingSeenAtCreate = GameObject.Find("part") });
            GameObject part = new("part", root.Transform);
            part.AddComponent(new Recorder("part", calls));
            return root;
        });

        GameObject holder = Root("holder");
        GameObject a = t.Instantiate(holder.Transform);
        GameObject b = t.Instantiate(holder.Transform);

        Assert.NotSame(a, b);
        Assert.NotNull(siblingSeenAtCreate);
        // Both instances run their hooks parent first, and the first is complete before the second
        // begins.
        Assert.Equal(new[] { "root.create", "part.create", "root.create", "part.create" }, calls);
        Assert.Equal(2, holder.Transform.ChildCount);
        Assert.Same(holder.Transform, a.Transform.Parent);
    }

    /// <summary>
    /// One failure comes from an update and one from a create hook inside a template build. Each is
    /// caught around the single hook, so the next component on the same object and the other
    /// objects carry on.
    /// </summary>
    [Fact]
    public void A_failing_hook_is_logged_and_the_rest_of_the_frame_and_the_build_go_on()
    {
        GameObject go = Root();
        go.AddComponent(new Recorder("bad", calls) { OnUpdate = () => throw new InvalidOperationException("boom") });
        GameObject other = Root("other");
        other.AddComponent(new Recorder("good", calls));
        Template t = new("t", parent =>
        {
            GameObject root = new("t", parent);
            root.AddComponent(new Recorder("first", calls) { OnCreated = _ => throw new InvalidOperationException("bad create") });
            root.AddComponent(new Recorder("second", calls));
            return root;
        });
        t.Instantiate(null);
        Runtime.Frame(0.1f);

        Assert.Contains("good.update", calls);
        Assert.Contains("second.create", calls);
        Assert.Contains("second.update", calls);
        // One frame runs, so the failing update counts once. Together with the failed create hook
        // that makes 2; a second frame would add another.
        Assert.Equal(2, Runtime.FailureCount);
        Assert.Contains(Log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Contains(Log.Errors, e => e.Contains("bad create", StringComparison.Ordinal));
    }

    [Fact]
    public void An_on_destroy_that_destroys_another_object_is_handled_in_the_same_frame()
    {
        GameObject a = Root("a");
        GameObject b = Root("b");
        // The request for b arrives while destruction is already being carried out. It has to be
        // picked up in the same pass, since one frame is all the test gives it.
        a.AddComponent(new Recorder("a", calls) { OnDestroyed = () => GameObject.Destroy(b) });
        b.AddComponent(new Recorder("b", calls));
        GameObject.Destroy(a);
        Runtime.Frame(0.1f);
        Assert.True(b.IsDestroyed);
    }

    [Fact]
    public void Destroying_one_component_leaves_its_object_and_the_others()
    {
        GameObject go = Root();
        Recorder a = go.AddComponent(new Recorder("a", calls));
        go.AddComponent(new Recorder("b", calls));
        Runtime.Frame(0.1f);
        calls.Clear();
        GameObject.Destroy(a);
        Runtime.Frame(0.1f);
        // The component still gets its update in the frame in which it is removed, because
        // destroying a component waits for the end of the frame just as destroying an object does.
        Assert.Equal(new[] { "a.update", "b.update", "a.destroy" }, calls);
        Assert.False(go.IsDestroyed);
        Assert.NotSame(a, go.GetComponent<Recorder>());
        Assert.Single(go.Components);
    }

    /// <summary>
    /// LoadSceneNow swaps scenes inside the call, while LoadScene only asks for it: the old object
    /// can still be found until the next frame has run. Objects marked with DontDestroyOnLoad are
    /// carried over as the same instance.
    /// </summary>
    [Fact]
    public void Loading_a_scene_replaces_the_old_objects_but_keeps_those_that_survive_loads()
    {
        SceneManager.Register("One", _ => Root("fromOne").AddComponent(new Recorder("one", calls)));
        SceneManager.Register("Two", _ => Root("fromTwo"));
        SceneManager.LoadSceneNow("One");
        GameObject keeper = Root("keeper");
        keeper.DontDestroyOnLoad();
        Runtime.Frame(0.1f);

        SceneManager.LoadScene("Two");
        Assert.NotNull(GameObject.Find("fromOne"));
        Runtime.Frame(0.1f);

        Assert.Equal("Two", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("fromOne"));
        Assert.NotNull(GameObject.Find("fromTwo"));
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Contains("one.destroy", calls);
        // An unregistered name throws from LoadScene itself and does not wait for the frame that
        // would do the swap.
        Assert.Throws<InvalidOperationException>(() => SceneManager.LoadScene("Missing"));
    }

    [Fact]
    public void Find_skips_hidden_objects_and_their_children()
    {
        GameObject canvas = Root("Canvas");
        GameObject panel = new("Panel", canvas.Transform);
        _ = new GameObject("Button", panel.Transform);
        Assert.NotNull(GameObject.Find("Button"));
        panel.SetActive(false);
        Assert.Null(GameObject.Find("Button"));
        // Transform.Find walks a path of child names and ignores whether they are hidden, unlike
        // GameObject.Find. A path that leads nowhere gives null and does not throw.
        Assert.NotNull(canvas.Transform.Find("Panel/Button"));
        Assert.Null(canvas.Transform.Find("Panel/Nothing"));
    }

    /// <summary>
    /// Logs "name.hook" for each hook and lets a test run its own code inside it. The entry is
    /// written before the callback is invoked, so it stays in the list even when the callback
    /// throws. Callbacks can be replaced between frames, or cleared from within themselves.
    /// </summary>
    private sealed class Recorder : Component
    {
        private readonly string name;
        private readonly List<string> log;

        public Recorder(string name, List<string> log)
        {
            this.name = name;
            this.log = log;
        }

        public Action? OnUpdate { get; set; }

        public Action<Recorder>? OnCreated { get; set; }

        public Action? OnDestroyed { get; set; }

        /// <summary>
        /// Destroys the whole object, not just this component, after the update has been logged and
        /// OnUpdate has run.
        /// </summary>
        public bool DestroyOwnerInUpdate { get; set; }

        /// <summary>
        /// Off by default, so tests that compare the exact list need not account for the enabled
        /// and disabled entries. Set it in the initializer: on a visible object the first enabled
        /// hook runs within AddComponent, and a later assignment would miss it.
        /// </summary>
        public bool LogEnabling { get; set; }

        protected internal override void OnCreate()
        {
            log.Add(name + ".create");
            OnCreated?.Invoke(this);
        }

        protected internal override void Start() => log.Add(name + ".start");

        protected internal override void Update()
        {
            log.Add(name + ".update");
            OnUpdate?.Invoke();
            if (DestroyOwnerInUpdate)
            {
                GameObject.Destroy(GameObject);
            }
        }

        protected internal override void OnDestroy()
        {
            log.Add(name + ".destroy");
            OnDestroyed?.Invoke();
        }

        protected internal override void OnEnabled()
        {
            if (LogEnabling)
            {
                log.Add(name + ".enabled");
            }
        }

        protected internal override void OnDisabled()
        {
            if (LogEnabling)
            {
                log.Add(name + ".disabled");
            }
        }
    }
}
