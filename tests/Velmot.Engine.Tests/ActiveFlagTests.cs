/*
 * Checks the stored ActiveInHierarchy flag of game objects and what depends on it: a component's
 * IsActiveAndEnabled and the frame in which a waiting component starts. A randomised test makes
 * hundreds of changes to a set of objects and after each one compares the flag with Expected,
 * which works the answer out from the parents. The other tests pin down single cases of
 * destruction, hiding and moving, using small private components that log or call back from their
 * hooks. Destroy only queues an object; a later Runtime.Frame carries it out after the updates,
 * and several tests rely on that order.
 */
namespace Velmot.Engine.Tests;

/// <summary>
/// The hierarchy flag is kept up to date instead of being worked out on each read; these tests compare it
/// with the rule itself (the object and every ancestor shown, none destroyed) after every kind of change.
/// </summary>
public sealed class ActiveFlagTests : RuntimeTest
{
    /// <summary>
    /// The seed fixes the whole sequence of changes, and the failure messages give seed and step,
    /// so a failing run can be repeated exactly.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    [InlineData(2026)]
    public void After_any_mix_of_showing_hiding_moving_copying_and_destroying_the_flag_follows_the_ancestors(int seed)
    {
        Random rng = new(seed);
        // Holds destroyed objects as well, because their flag has to stay correct too; only the
        // live ones are picked for changes.
        List<GameObject> all = new() { Root("r0"), Root("r1") };
        for (int step = 0; step < 400; step++)
        {
            // Built anew in each step, since one frame can destroy a whole subtree.
            List<GameObject> live = all.FindAll(g => !g.IsDestroyed);
            if (live.Count == 0)
            {
                live.Add(Root("fresh"));
                all.Add(live[0]);
            }

            GameObject pick = live[rng.Next(live.Count)];
            // Cases 0 and 1 both toggle visibility, which makes that twice as likely as the
            // others; 6 is the default and runs a frame.
            switch (rng.Next(9))
            {
                case 7:
                    // A component joins: it starts out with its object's flag, and is copied with it.
                    pick.AddComponent(new Plain());
                    break;
                case 8:
                    if (pick.Components.Count > 0)
                    {
                        Component c = pick.Components[rng.Next(pick.Components.Count)];
                        c.Enabled = !c.Enabled;
                    }

                    break;
                case 0:
                case 1:
                    pick.SetActive(!pick.ActiveSelf);
                    break;
                case 2:
                    all.Add(new GameObject("c" + step, pick.Transform));
                    break;
                case 3:
                    {
                        GameObject to = live[rng.Next(live.Count)];
                        // An object must not be moved below itself, which would close the parent
                        // chain into a loop. The test also covers the case where both picks are
                        // the same object.
                        if (!IsInSubtree(to, pick))
                        {
                            // One move in four makes the object a root; the second argument is
                            // drawn at random so that both values are exercised.
                            pick.Transform.SetParent(rng.Next(4) == 0 ? null : to.Transform, rng.Next(2) == 0);
                        }

                        break;
                    }

                case 4:
                    {
                        GameObject to = live[rng.Next(live.Count)];
                        if (!IsInSubtree(to, pick))
                        {
                            all.Add(GameObject.Instantiate(pick, to.Transform));
                            // The copy brings its children along, and they must be in the list to
                            // be checked. The copy itself was added on the line before, so only
                            // its descendants are collected.
                            CollectSubtree(all[^1], all);
                        }

                        break;
                    }
                case 5:
                    // Destroys in one of three draws, so the set of objects does not shrink too
                    // quickly.
                    if (rng.Next(3) == 0)
                    {
                        GameObject.Destroy(pick);
                    }

                    break;
                default:
                    // Queued destructions are carried out here; until then the changes of further
                    // steps meet objects that are still waiting for theirs.
                    Runtime.Frame(0.1f);
                    break;
            }

            foreach (GameObject g in all)
            {
                Assert.True(Expected(g) == g.ActiveInHierarchy, $"seed {seed}, step {step}: '{g.Name}' says {g.ActiveInHierarchy}");

                // Each component's own answer, which keeps the object's flag beside its own, follows it too.
                foreach (Component c in g.Components)
                {
                    bool expected = c.Enabled && !c.IsDestroyed && Expected(g);
                    Assert.True(expected == c.IsActiveAndEnabled, $"seed {seed}, step {step}: a component of '{g.Name}' says {c.IsActiveAndEnabled}");
                }
            }
        }
    }

    [Fact]
    public void During_the_destruction_of_a_subtree_its_hooks_see_it_cut_off_from_its_hidden_ancestor()
    {
        GameObject hidden = Root("hidden");
        GameObject mid = new("mid", hidden.Transform);
        GameObject leaf = new("leaf", mid.Transform);
        // Null means that the hook never ran, and Assert.True fails on null, so a missed OnDestroy
        // cannot pass unnoticed.
        bool? seenFromLeaf = null;
        bool? seenMidFromLeaf = null;
        leaf.AddComponent(new Probe(() =>
        {
            seenFromLeaf = leaf.ActiveInHierarchy;
            seenMidFromLeaf = mid.ActiveInHierarchy;
        }));
        hidden.SetActive(false);
        // Hidden only through its ancestor: the leaf's own flag is still on, which is what the
        // hook sees once the subtree is detached.
        Assert.False(leaf.ActiveInHierarchy);

        GameObject.Destroy(mid);
        Runtime.Frame(0.1f);

        // The destroyed subtree is detached first, so while its hooks run only its own flags count.
        Assert.True(seenFromLeaf);
        Assert.True(seenMidFromLeaf);
        // After the hooks the objects count as destroyed, and that alone makes the flag false.
        Assert.False(leaf.ActiveInHierarchy);
        Assert.False(mid.ActiveInHierarchy);
    }

    [Fact]
    public void A_child_made_under_a_destroyed_object_is_not_active()
    {
        GameObject parent = Root("parent");
        GameObject.Destroy(parent);
        Runtime.Frame(0.1f);

        // No frame runs and nothing is toggled after this, so the constructor itself has to take
        // the parent's state into account.
        GameObject late = new("late", parent.Transform);

        Assert.False(late.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("show")]
    [InlineData("reparent")]
    [InlineData("show-grandparent")]
    public void A_component_waiting_hidden_for_many_frames_starts_on_the_first_frame_after_it_is_shown(string how)
    {
        GameObject top = Root("top");
        GameObject shown = Root("shown");
        GameObject mid = new("mid", top.Transform);
        GameObject holder = new("holder", mid.Transform);
        List<string> log = new();
        Counter c = holder.AddComponent(new Counter(log));
        top.SetActive(false);
        Frames(30, 0.1f);
        // Neither hook may have run: a hidden component is not updated, and its start is put off,
        // not dropped.
        Assert.Empty(log);

        switch (how)
        {
            case "show":
                top.SetActive(true);
                break;
            case "reparent":
                // The old ancestor stays hidden, so the move alone has to bring the component to
                // life.
                holder.Transform.SetParent(shown.Transform);
                break;
            default:
                // The nearer parent is hidden before the top is shown. Showing the top is then not
                // enough, and the component must go on waiting through five more frames until its
                // parent is shown too.
                mid.SetActive(false);
                top.SetActive(true);
                Frames(5, 0.1f);
                Assert.Empty(log);
                mid.SetActive(true);
                break;
        }

        Runtime.Frame(0.1f);

        // One frame gives both calls, with the start before the first update.
        Assert.Equal(new[] { "start", "update" }, log);
        Assert.True(c.Enabled);
    }

    [Fact]
    public void Components_shown_in_the_same_frame_start_in_the_order_they_were_made()
    {
        GameObject hidden = Root("hidden");
        hidden.SetActive(false);
        List<string> log = new();
        GameObject a = new("a", hidden.Transform);
        a.AddComponent(new Named("a", log));
        // The first component waits hidden for three frames before the second one is even made.
        Frames(3, 0.1f);
        GameObject b = Root("b");
        b.AddComponent(new Named("b", log));
        hidden.SetActive(true);

        Runtime.Frame(0.1f);

        // Order of creation decides. Queueing a component at the moment it becomes visible would
        // put "b" first, since it was visible before "a" was shown.
        Assert.Equal(new[] { "a", "b" }, log);
    }

    [Fact]
    public void A_component_saved_from_a_destroyed_parent_by_a_move_starts_the_next_frame()
    {
        GameObject doomed = Root("doomed");
        GameObject rescued = new("rescued", doomed.Transform);
        GameObject haven = Root("haven");
        GameObject mover = Root("mover");
        Mover m = mover.AddComponent(new Mover());
        // Gets the mover started, so the next frame holds only the case under test.
        Runtime.Frame(0.1f);

        // The move happens in the update of the frame whose start pass saw the destruction pending.
        m.Once = () => rescued.Transform.SetParent(haven.Transform);
        List<string> log = new();
        rescued.AddComponent(new Counter(log));
        // Queued before the frame, so the start pass passes over the child of the doomed object.
        // The update then moves the child away, and the destruction that follows takes only the
        // old parent.
        GameObject.Destroy(doomed);
        Runtime.Frame(0.1f);
        Assert.True(doomed.IsDestroyed);
        Assert.False(rescued.IsDestroyed);
        // Being saved comes too late for this frame's start pass, so the component has neither
        // started nor updated yet.
        Assert.Empty(log);

        Runtime.Frame(0.1f);

        Assert.Equal(new[] { "start", "update" }, log);
    }

    [Fact]
    public void Showing_objects_without_waiting_components_does_not_hold_back_one_shown_later()
    {
        GameObject hidden = Root("hidden");
        GameObject other = Root("other");
        List<string> log = new();
        new GameObject("holder", hidden.Transform).AddComponent(new Counter(log));
        hidden.SetActive(false);
        Frames(2, 0.1f);
        // This object has no components. Toggling it must neither start the hidden counter nor
        // make the engine forget that it is waiting.
        other.SetActive(false);
        other.SetActive(true);
        Frames(2, 0.1f);
        Assert.Empty(log);

        hidden.SetActive(true);
        Runtime.Frame(0.1f);

        Assert.Equal(new[] { "start", "update" }, log);
    }

    /// <summary>
    /// The rule in its plain form: walks from the object up to its root and fails at the first one
    /// hidden or destroyed. It must not read ActiveInHierarchy, or the test would compare the flag
    /// with itself.
    /// </summary>
    private static bool Expected(GameObject g)
    {
        for (Transform? t = g.Transform; t != null; t = t.Parent)
        {
            if (!t.GameObject.ActiveSelf || t.GameObject.IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Climbs from the candidate towards its root; an object counts as part of its own subtree.
    /// </summary>
    private static bool IsInSubtree(GameObject candidate, GameObject root)
    {
        for (Transform? t = candidate.Transform; t != null; t = t.Parent)
        {
            if (t == root.Transform)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Adds the descendants depth first, each parent before its children, and leaves out the root
    /// itself.
    /// </summary>
    private static void CollectSubtree(GameObject root, List<GameObject> into)
    {
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            GameObject child = root.Transform.GetChild(i).GameObject;
            into.Add(child);
            CollectSubtree(child, into);
        }
    }

    private sealed class Plain : Component
    {
    }

    /// <summary>
    /// Runs a callback from OnDestroy, so a test can look at the hierarchy in the middle of a
    /// destruction.
    /// </summary>
    private sealed class Probe : Component
    {
        private readonly Action onDestroy;

        public Probe(Action onDestroy) => this.onDestroy = onDestroy;

        protected internal override void OnDestroy() => onDestroy();
    }

    private sealed class Mover : Component
    {
        public Action? Once { get; set; }

        protected internal override void Update()
        {
            Action? a = Once;
            // Cleared before the call, so the action runs one time and may set a new one for the
            // next update without losing it.
            Once = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// Logs its hooks into a list owned by the test, which shows both how often and in which order
    /// they ran.
    /// </summary>
    private sealed class Counter : Component
    {
        private readonly List<string> log;

        public Counter(List<string> log) => this.log = log;

        protected internal override void Start() => log.Add("start");

        protected internal override void Update() => log.Add("update");
    }

    private sealed class Named : Component
    {
        private readonly string name;
        private readonly List<string> log;

        public Named(string name, List<string> log)
        {
            this.name = name;
            this.log = log;
        }

        protected internal override void Start() => log.Add(name);
    }
}
