/*
 * Checks how transforms carry position, rotation, scale, order and names through a tree of
 * objects, and which changes move the version numbers kept on them. The tests build small trees
 * from Root objects, with children hung on by the parent transform given to the GameObject
 * constructor, then change something and read it back through public members. World positions
 * worked out through the chain are compared with Near.Equal because trigonometry and division
 * round, while values a copy takes over are compared exactly. ChildOrderVersion follows the direct
 * child list of a transform, and DeepLookVersion follows changes passed up from below.
 */
namespace Velmot.Engine.Tests;

public sealed class TransformTests : RuntimeTest
{
    [Fact]
    public void World_position_composes_scale_then_rotation_then_translation_up_the_chain()
    {
        GameObject parent = Root("parent");
        parent.Transform.LocalPosition = new Vector3(100f, 50f, 0f);
        parent.Transform.LocalRotation = 90f;
        parent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        GameObject child = new("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(10f, 5f, 0f);
        child.Transform.LocalRotation = 30f;
        child.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);

        // (10, 5) scaled to (20, 15), turned a quarter counter-clockwise to (-15, 20), moved by (100, 50).
        Near.Equal(new Vector3(85f, 70f, 0f), child.Transform.Position);
        // Rotations add up along the chain, 90 + 30, and the lossy scale is the product per axis,
        // (2 x 0.5, 3 x 0.5). The child's own turn of 30 degrees does not mix the axes of that
        // product.
        Near.Equal(120f, child.Transform.Rotation);
        Near.Equal(new Vector3(1f, 1.5f, 1f), child.Transform.LossyScale);

        // A point one unit along the child's x: scaled by 0.5, turned by 30 then 90 degrees, scaled by (2, 3).
        Vector3 p = child.Transform.TransformPoint(new Vector3(1f, 0f, 0f));
        // The parent's scale acts between the two turns: (0.5, 0) turned by 30 is (0.433, 0.25),
        // scaled it is (0.866, 0.75), and the quarter turn makes it (-0.75, 0.866). That is why
        // the sine goes with the 3 and the cosine with the 2.
        Vector3 expected = new Vector3(85f, 70f, 0f) + new Vector3(-0.5f * MathF.Sin(MathF.PI / 6f) * 3f, 0.5f * MathF.Cos(MathF.PI / 6f) * 2f, 0f);
        Near.Equal(expected, p);
        // The way back must undo the steps in reverse order. With an uneven scale between two
        // turns, any other order would miss (1, 0, 0).
        Near.Equal(new Vector3(1f, 0f, 0f), child.Transform.InverseTransformPoint(p));
    }

    /// <summary>
    /// The setter has to turn a world position into a local one: subtract the parent's position,
    /// giving (163, -55), turn by +37 degrees, then divide by the scale, giving about (108.9,
    /// 72.2). The getter runs the forward path, so a wrong order in either one shows up here.
    /// </summary>
    [Fact]
    public void Setting_the_world_position_under_a_turned_and_scaled_parent_lands_there()
    {
        GameObject parent = Root("parent");
        parent.Transform.LocalPosition = new Vector3(-40f, 10f, 0f);
        parent.Transform.LocalRotation = -37f;
        parent.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        GameObject child = new("child", parent.Transform);
        child.Transform.Position = new Vector3(123f, -45f, 0f);
        Near.Equal(new Vector3(123f, -45f, 0f), child.Transform.Position);
    }

    /// <summary>
    /// Both cases start with c at (15, 5) in the world and move it under a parent that is offset
    /// and doubled in size, so keeping the world position and keeping the local values give
    /// different results.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_the_world_position_or_the_local_values(bool worldStays)
    {
        GameObject a = Root("a");
        a.Transform.LocalPosition = new Vector3(10f, 0f, 0f);
        GameObject b = Root("b");
        b.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
        b.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        GameObject c = new("c", a.Transform);
        c.Transform.LocalPosition = new Vector3(5f, 5f, 0f);

        c.Transform.SetParent(b.Transform, worldStays);

        Assert.Same(b.Transform, c.Transform.Parent);
        Assert.Equal(0, a.Transform.ChildCount);
        if (worldStays)
        {
            // Staying in place means the local position was rewritten, here to (7.5, -47.5), since
            // 7.5 x 2 + 0 = 15 and -47.5 x 2 + 100 = 5.
            Near.Equal(new Vector3(15f, 5f, 0f), c.Transform.Position);
        }
        else
        {
            Near.Equal(new Vector3(5f, 5f, 0f), c.Transform.LocalPosition);
            // The untouched local (5, 5) is now read through b: doubled to (10, 10), then moved up
            // by 100.
            Near.Equal(new Vector3(10f, 110f, 0f), c.Transform.Position);
        }
    }

    /// <summary>
    /// A cycle would leave no root to end a walk up the parents, so SetParent must refuse it with
    /// an exception.
    /// </summary>
    [Fact]
    public void An_object_cannot_become_a_child_of_its_own_descendant()
    {
        GameObject a = Root("a");
        GameObject b = new("b", a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    /// <summary>
    /// The index counts places after the child has been taken out, so moving 0 to 2 puts a last.
    /// Values out of range are clamped: 99 means the last place and -5 the first.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "b,c,a")]
    [InlineData(2, 0, "c,a,b")]
    [InlineData(1, 99, "a,c,b")]
    [InlineData(1, -5, "b,a,c")]
    public void Sibling_index_moves_keep_the_others_in_order(int from, int to, string order)
    {
        GameObject parent = Root("p");
        foreach (string n in new[] { "a", "b", "c" })
        {
            _ = new GameObject(n, parent.Transform);
        }

        parent.Transform.GetChild(from).SetSiblingIndex(to);
        string[] names = new string[3];
        for (int i = 0; i < 3; i++)
        {
            names[i] = parent.Transform.GetChild(i).GameObject.Name;
            // The index a child reports must match the slot it is listed in, for the shifted
            // siblings as well as for the moved one.
            Assert.Equal(i, parent.Transform.GetChild(i).GetSiblingIndex());
        }

        Assert.Equal(order, string.Join(",", names));
    }

    /// <summary>
    /// Objects without a parent are ordered among themselves. The exact numbers 0 and 1 need a and
    /// b to be the only roots.
    /// </summary>
    [Fact]
    public void Roots_have_sibling_order_too()
    {
        GameObject a = Root("a");
        GameObject b = Root("b");
        a.Transform.SetAsLastSibling();
        Assert.Equal(0, b.Transform.GetSiblingIndex());
        Assert.Equal(1, a.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// The copy must equal the original in values yet share no object, component or instance id
    /// with it, so that changing one leaves the other alone.
    /// </summary>
    [Fact]
    public void Instantiate_copies_a_live_tree_with_its_values_and_fresh_components()
    {
        GameObject holder = Root("holder");
        GameObject original = new("piece", holder.Transform);
        original.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, 40f), new Vector2(5f, -6f));
        original.Transform.LocalRotation = 12f;
        Image img = original.AddComponent<Image>();
        img.Color = Color.Black;
        GameObject inner = new("inner", original.Transform);
        // Switched off before copying, so that the copy has to carry over the flag, and Find has
        // to reach an inactive child.
        inner.SetActive(false);

        GameObject target = Root("target");
        GameObject copy = GameObject.Instantiate(original, target.Transform);

        Assert.NotSame(original, copy);
        Assert.Same(target.Transform, copy.Transform.Parent);
        Assert.Equal(original.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(12f, copy.Transform.LocalRotation);
        Assert.Equal(new Vector2(30f, 40f), copy.RectTransform.SizeDelta);
        Image copyImg = copy.GetComponent<Image>()!;
        Assert.NotSame(img, copyImg);
        Assert.Equal(Color.Black, copyImg.Color);
        Assert.False(copy.Transform.Find("inner")!.GameObject.ActiveSelf);
        Assert.NotEqual(original.InstanceId, copy.InstanceId);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InstantiateAlone_copies_the_object_and_its_components_but_nothing_under_it(bool underItself)
    {
        GameObject holder = Root("holder");
        GameObject original = new("piece", holder.Transform);
        original.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(30f, 40f), new Vector2(5f, -6f));
        original.Transform.LocalRotation = 12f;
        original.Transform.LocalScale = new Vector3(0.5f, 2f, 1f);
        Image img = original.AddComponent<Image>();
        img.Color = Color.Black;
        GameObject inner = new("inner", original.Transform);
        inner.AddComponent<Image>();

        // In the second case the copy lands inside the tree it was taken from, under the very
        // child that must not be copied.
        Transform target = underItself ? inner.Transform : Root("target").Transform;
        GameObject copy = GameObject.InstantiateAlone(original, target);

        Assert.Same(target, copy.Transform.Parent);
        Assert.Equal("piece", copy.Name);
        Assert.Equal(original.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(12f, copy.Transform.LocalRotation);
        Assert.Equal(new Vector3(0.5f, 2f, 1f), copy.Transform.LocalScale);
        Assert.Equal(new Vector2(30f, 40f), copy.RectTransform.SizeDelta);
        Image copyImg = copy.GetComponent<Image>()!;
        Assert.NotSame(img, copyImg);
        Assert.Equal(Color.Black, copyImg.Color);
        Assert.Equal(0, copy.Transform.ChildCount);

        // The original keeps what hangs under it.
        Assert.Same(inner.Transform, original.Transform.GetChild(0));
        Assert.Equal(1, original.Transform.ChildCount);
        // Under itself, inner gains exactly the copy; otherwise it stays empty. A larger count
        // would mean that children had been copied too.
        Assert.Equal(underItself ? 1 : 0, inner.Transform.ChildCount);
    }

    /// <summary>
    /// The new parent belongs to the tree being copied. The copy must therefore not meet itself
    /// while the children are walked, or the copying would nest without end.
    /// </summary>
    [Fact]
    public void Instantiate_under_its_own_original_copies_the_tree_as_it_was_once()
    {
        GameObject original = Root("building");
        GameObject group = new("group", original.Transform);
        new GameObject("piece", group.Transform).Transform.LocalPosition = new Vector3(3f, 4f, 0f);

        GameObject copy = GameObject.Instantiate(original, group.Transform);

        Assert.Same(group.Transform, copy.Transform.Parent);
        Transform copiedGroup = copy.Transform.Find("group")!;
        // The copied group holds only the piece, while the live group below counts two children:
        // the piece and the copy.
        Assert.Equal(1, copiedGroup.ChildCount);
        Assert.Equal(new Vector3(3f, 4f, 0f), copiedGroup.Find("piece")!.LocalPosition);
        Assert.Equal(2, group.Transform.ChildCount);
    }

    [Fact]
    public void A_name_given_through_the_object_or_its_transform_is_one_name_everywhere()
    {
        GameObject root = Root("root");
        GameObject child = new("first", root.Transform);
        Assert.Equal("first", child.Transform.Name);

        // Renamed through the transform (as the crew is, every frame): the object, a path and the scene's
        // search all see the new name, and the old one is gone.
        child.Transform.Name = "7";
        Assert.Equal("7", child.Name);
        Assert.Same(child.Transform, root.Transform.Find("7"));
        Assert.Null(root.Transform.Find("first"));

        GameObject grandchild = new("leaf", child.Transform);
        // The same check in the other direction: the name is set on the object and read through
        // the transform, then through a path whose steps are parted by slashes.
        grandchild.Name = "deep";
        Assert.Equal("deep", grandchild.Transform.Name);
        Assert.Same(grandchild.Transform, root.Transform.Find("7/deep"));
        Assert.Same(root, GameObject.Find("root"));
        root.Transform.Name = "renamed";
        Assert.Same(root, GameObject.Find("renamed"));
        Assert.Null(GameObject.Find("root"));

        // A copy takes the names as they are now.
        GameObject copy = GameObject.Instantiate(child, null);
        Assert.Equal("7", copy.Name);
        Assert.Equal("deep", copy.Transform.Find("deep")!.GameObject.Name);
    }
    /// <summary>
    /// Code that caches something about the child order can compare this number instead of the
    /// list, so a missed change would leave it stale and a needless one would cost a rebuild.
    /// </summary>
    [Fact]
    public void The_child_order_version_changes_with_every_change_of_the_children_and_only_then()
    {
        GameObject parent = Root("p");
        Transform p = parent.Transform;
        List<int> seen = new() { p.ChildOrderVersion };
        // Compares with the number recorded last and then records the new one, so every step is
        // judged against the step just before it.
        void Changed() { Assert.NotEqual(seen[^1], p.ChildOrderVersion); seen.Add(p.ChildOrderVersion); }

        GameObject a = new("a", p);
        Changed();
        GameObject b = new("b", null);
        b.Transform.SetParent(p);
        Changed();
        // Reading a child, its position or a lookup by name must leave the number alone.
        _ = p.GetChild(0).Position;
        _ = p.Find("b");
        Assert.Equal(seen[^1], p.ChildOrderVersion);
        b.Transform.SetAsFirstSibling();
        Changed();
        // b is already first, so the second call changes no order and must not count as a change.
        b.Transform.SetAsFirstSibling();
        Assert.Equal(seen[^1], p.ChildOrderVersion);
        // The order is b, a at this point. Sending b to the end makes it a, b, which is a real
        // change.
        p.ArrangeChildrenLast(new List<Transform> { b.Transform });
        Changed();
        b.Transform.SetParent(null);
        Changed();
        // The number is read only after a frame has run, so the check holds whether the child
        // leaves the list at the call or during that frame.
        GameObject.Destroy(a);
        Runtime.Frame(0.1f);
        Changed();
    }
}

/// <summary>
/// Covers how far a change travels upward: a transform passes on what happens below it only while
/// TellsParent is set, and it reports to its present parent.
/// </summary>
public sealed class DeepLookVersionTests : RuntimeTest
{
    /// <summary>
    /// Each row names a change and says whether the worker's number must differ afterwards. The
    /// names are keys matched word for word by the test, so a new row needs a case in its switch.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        // What happens under the worker's point (a chunk changed, come or switched off), with the point
        // marked: the worker's number must move.
        { "a chunk moved", true },
        { "a chunk recoloured", true },
        { "a chunk switched off", true },
        { "a chunk added", true },
        { "the point moved", true },

        // Unmarked, a chunk's change stops at the point; the point's own change still reaches the worker.
        { "a chunk moved, point unmarked", false },
        { "the point moved, point unmarked", true },

        // The worker's own place and picture are not under it.
        { "the worker moved", false },
        { "the worker's figure recoloured", false },

        // Marked under its old worker, the point moved to another no longer tells the old one.
        { "a chunk moved after the point changed workers", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_workers_number_moves_with_what_changes_under_its_marked_children(string change, bool moves)
    {
        GameObject worker = Root("worker");
        Image figure = worker.AddComponent<Image>();
        GameObject point = new("point", worker.Transform);
        GameObject chunk = new("chunk", point.Transform);
        Image chunkImage = chunk.AddComponent<Image>();
        // The marking is read from the end of the row's name, so a name for an unmarked point must
        // end in exactly these words.
        point.Transform.TellsParent = !change.EndsWith("point unmarked", StringComparison.Ordinal);
        GameObject other = Root("other");
        if (change == "a chunk moved after the point changed workers")
        {
            // Done before the first reading below, so that losing the point is not itself taken
            // for the change under test.
            point.Transform.SetParent(other.Transform, false);
        }

        int before = worker.Transform.DeepLookVersion;
        switch (change)
        {
            case "a chunk moved":
            case "a chunk moved, point unmarked":
            case "a chunk moved after the point changed workers":
                chunk.Transform.LocalPosition += new Vector3(1f, 0f, 0f);
                break;
            case "a chunk recoloured":
                chunkImage.Color = new Color(0.1f, 0.2f, 0.3f);
                break;
            case "a chunk switched off":
                chunk.SetActive(false);
                break;
            case "a chunk added":
                _ = new GameObject("second", point.Transform);
                break;
            case "the point moved":
            case "the point moved, point unmarked":
                point.Transform.LocalPosition += new Vector3(0f, 2f, 0f);
                break;
            case "the worker moved":
                worker.Transform.LocalPosition += new Vector3(3f, 0f, 0f);
                break;
            case "the worker's figure recoloured":
                figure.Color = new Color(0.9f, 0.1f, 0.1f);
                break;
            // An unknown name must fail loudly; a row expecting no movement would otherwise pass
            // because nothing was done.
            default:
                throw new ArgumentException("no such change: " + change, nameof(change));
        }

        Assert.Equal(moves, worker.Transform.DeepLookVersion != before);
    }
}
