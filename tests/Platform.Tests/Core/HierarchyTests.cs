/*
 * Checks the scene tree: finding objects by path, name or tag, collecting components, changing
 * parents and sibling order, copying and destroying. Every test gets a new virtual runtime, and
 * objects created without naming a runtime land in it as roots until they are given a parent. Most
 * changes to the tree show at once; destruction is completed by a runtime step. Recorder
 * components write their callbacks to the static Recorder.Ambient list and take their label from
 * the static NextLabel, so tests that change the label set it back.
 */
namespace Platform.Tests.Core;

[Collection("App")]
public sealed class HierarchyTests : IDisposable
{
    private readonly Runtime runtime = Runtime.CreateVirtual();
    private readonly ErrorLogGuard guard = new();

    public HierarchyTests() => Recorder.Ambient = [];

    public void Dispose() => guard.Dispose();

    /// <summary>
    /// A null parent leaves the new object among the roots. Children are appended, so the order of
    /// the Make calls is the sibling order that the tests rely on.
    /// </summary>
    private static SceneObject Make(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent?.Transform);
        return o;
    }

    /// <summary>
    /// The tree is A with the children B and Hidden, C under B, and Inside under the inactive
    /// Hidden. B/C is found although B is not a root, while /B fails because a leading slash allows
    /// only roots as the first step. Inside is itself active, but its inactive parent hides it
    /// unless inactive objects are asked for.
    /// </summary>
    [Theory]
    [InlineData("A/B/C", "C", false)]
    [InlineData("B/C", "C", false)]
    [InlineData("/A/B", "B", false)]
    [InlineData("/B", null, false)]
    [InlineData("A/Missing", null, false)]
    [InlineData("A/Hidden/Inside", null, false)]
    [InlineData("A/Hidden/Inside", "Inside", true)]
    [InlineData("Inside", "Inside", true)]
    [InlineData("", null, false)]
    public void Paths_find_active_objects_from_any_level_or_from_the_roots_with_a_leading_slash(string path, string? expected, bool includeInactive)
    {
        var a = Make("A");
        var b = Make("B", a);
        Make("C", b);
        var hidden = Make("Hidden", a);
        Make("Inside", hidden);
        hidden.SetActive(false);

        Assert.Equal(expected, SceneObject.Find(path, includeInactive)?.Name);
    }

    [Fact]
    public void Relative_lookups_by_child_name_find_inactive_children_too()
    {
        var a = Make("A");
        var hidden = Make("Hidden", a);
        Make("Inside", hidden);
        hidden.SetActive(false);

        Assert.Equal("Inside", a.Transform.Find("Hidden/Inside")?.Name);
        // Inside is a grandchild, and a relative path starts at the direct children, with no
        // search further down.
        Assert.Null(a.Transform.Find("Inside"));
    }

    [Fact]
    public void Components_in_children_come_in_pre_order_with_the_objects_own_first()
    {
        var root = Make("Root");
        var first = Make("First", root);
        Make("Deep", first);
        var second = Make("Second", root);
        var off = Make("Off", root);
        off.SetActive(false);
        foreach (var o in new[] { root, first, first.Transform.GetChild(0).SceneObject, second, off })
        {
            // The label has to be set before the component is added, because each new recorder
            // takes its label from this static value.
            Recorder.NextLabel = o.Name;
            o.AddComponent<Recorder>();
        }

        Assert.Equal(["Root", "First", "Deep", "Second"], root.GetComponentsInChildren<Recorder>().Select(r => r.Label));
        Assert.Equal(["Root", "First", "Deep", "Second", "Off"], root.GetComponentsInChildren<Recorder>(includeInactive: true).Select(r => r.Label));
        Assert.Equal("First", first.GetComponentInChildren<Recorder>()!.Label);
        // The search upwards begins at the object itself, so the recorder on Second answers before
        // the one on Root. The condition turns that label into the expected text and any other
        // into "wrong".
        Assert.Equal("Root", second.GetComponentInParent<Recorder>()!.Label == "Second" ? "Root" : "wrong");
        // Plain has no recorder of its own, so the search goes on to its parent.
        Assert.Same(root.GetComponent<Recorder>(), Make("Plain", root).GetComponentInParent<Recorder>());
        Recorder.NextLabel = "r";
    }

    [Fact]
    public void Names_are_settable_and_tags_find_objects()
    {
        var o = Make("Before");
        o.Name = "After";
        o.Tag = "MainCamera";

        Assert.Same(o, SceneObject.Find("After"));
        Assert.Equal([o], SceneObject.FindWithTag("MainCamera"));
    }

    [Fact]
    public void Reparenting_changes_activity_and_refuses_a_cycle()
    {
        var off = Make("Off");
        off.SetActive(false);
        var child = Make("Child");
        // Only the inherited state changes here: under an inactive parent the child counts as
        // inactive, and once it is back among the roots it is active again without a SetActive
        // call.
        child.Transform.SetParent(off.Transform);
        Assert.False(child.ActiveInHierarchy);
        child.Transform.SetParent(null);
        Assert.True(child.ActiveInHierarchy);
        Assert.Contains(child, runtime.Roots);

        var grandchild = Make("Grandchild", child);
        // The child would become a descendant of its own child, so the call has to throw.
        Assert.Throws<InvalidOperationException>(() => child.Transform.SetParent(grandchild.Transform));
    }

    [Fact]
    public void Instantiate_copies_the_hierarchy_with_components_and_remaps_inner_references()
    {
        var template = Make("Row");
        var label = Make("Label", template);
        var linker = template.AddComponent<Linker>();
        linker.Target = label;
        linker.Outside = Make("Elsewhere");
        linker.Text = "seven";
        Recorder.NextLabel = "label";
        label.AddComponent<Recorder>();
        var list = Make("List");
        // Adding the recorder to the template has already written entries. Clearing them leaves
        // just those of the copy, which show that copied components are created and enabled at
        // once; no start follows because no frame is run.
        Recorder.Ambient.Clear();

        var copy = SceneObject.Instantiate(template, list.Transform);

        Assert.NotSame(template, copy);
        Assert.Same(list.Transform, copy.Transform.Parent);
        var copiedLinker = copy.GetComponent<Linker>()!;
        Assert.NotSame(linker, copiedLinker);
        // Target pointed inside the template, so the copy must point to its own Label. Outside
        // points to an object that was not copied and keeps the same reference.
        Assert.Same(copy.Transform.Find("Label")!.SceneObject, copiedLinker.Target);
        Assert.Same(linker.Outside, copiedLinker.Outside);
        Assert.Equal("seven", copiedLinker.Text);
        Assert.Equal(["label.create", "label.enable"], Recorder.Ambient);
        Recorder.NextLabel = "r";
    }

    [Fact]
    public void A_copy_remaps_inner_references_whatever_type_the_field_is_declared_with()
    {
        var template = Make("Row");
        var label = Make("Label", template);
        var mark = label.AddComponent<Mark>();
        var outside = Make("Elsewhere").AddComponent<Mark>();
        var linker = template.AddComponent<WideLinker>();
        (linker.AsObject, linker.AsComponent, linker.AsInterface, linker.InBase, linker.Away) = (label, mark, mark, mark, outside);

        var copy = SceneObject.Instantiate(template);

        var copied = copy.GetComponent<WideLinker>()!;
        var copiedLabel = copy.Transform.Find("Label")!.SceneObject;
        var copiedMark = copiedLabel.GetComponent<Mark>()!;
        Assert.NotSame(mark, copiedMark);
        Assert.Same(copiedLabel, copied.AsObject);
        Assert.Same(copiedMark, copied.AsComponent);
        Assert.Same(copiedMark, copied.AsInterface);
        Assert.Same(copiedMark, copied.InBase);
        Assert.Same(outside, copied.Away);
    }

    [Fact]
    public void Objects_destroyed_detached_leave_their_parent_at_once_and_are_gone_at_the_end_of_the_frame()
    {
        var list = Make("List");
        var rows = Enumerable.Range(0, 5).Select(i => Make("Row" + i, list)).ToList();
        var kept = Make("Kept", list);
        rows.Add(Make("Last", list));

        // Kept stands between the removed rows, which shows that the call takes out the listed
        // children and not a continuous range. The parent links are gone right away, but the rows
        // count as destroyed only after the step.
        SceneObject.DestroyDetached(rows);

        Assert.Equal([kept.Transform], list.Transform.Children);
        Assert.All(rows, r => Assert.Null(r.Transform.Parent));
        runtime.Step();
        Assert.All(rows, r => Assert.True(r.IsDestroyed));
        Assert.DoesNotContain(runtime.World.Roots, r => rows.Contains(r));
        Assert.False(kept.IsDestroyed);
    }

    private interface IMark;

    private sealed class Mark : Component, IMark;

    private abstract class LinkerBase : Component
    {
        /// <summary>
        /// Declared in the base class, so its backing field is private there. A copy that looked
        /// only at the fields of the derived type would miss it.
        /// </summary>
        public Mark? InBase { get; set; }
    }

    private sealed class WideLinker : LinkerBase
    {
        public object? AsObject { get; set; }

        public Component? AsComponent { get; set; }

        public IMark? AsInterface { get; set; }

        public Mark? Away { get; set; }
    }

    private sealed class Linker : Component
    {
        public SceneObject? Target { get; set; }

        public SceneObject? Outside { get; set; }

        public string Text { get; set; } = string.Empty;
    }

    private static SceneObject Row(params string[] names)
    {
        var parent = Make("Parent");
        foreach (var name in names)
        {
            Make(name, parent);
        }

        return parent;
    }

    private static string Names(SceneObject parent) => string.Join(" ", parent.Transform.Children.Select(c => c.Name));

    /// <summary>
    /// The child is taken out first and then inserted at the index. Moving a to 3 leaves b c d e
    /// and gives b c d a e. Indexes outside 0 to 4 are clamped, so 99 means last and -5 means
    /// first.
    /// </summary>
    [Theory]
    [InlineData("c", 0, "c a b d e")]
    [InlineData("a", 3, "b c d a e")]
    [InlineData("b", 99, "a c d e b")]
    [InlineData("d", -5, "d a b c e")]
    [InlineData("e", 4, "a b c d e")]
    [InlineData("a", 0, "a b c d e")]
    public void A_child_moves_to_its_new_place_and_the_others_keep_their_order(string child, int index, string expected)
    {
        var parent = Row("a", "b", "c", "d", "e");
        parent.Transform.Find(child)!.SetSiblingIndex(index);
        Assert.Equal(expected, Names(parent));
        Assert.Equal(Math.Clamp(index, 0, 4), parent.Transform.Find(child)!.GetSiblingIndex());
    }

    /// <summary>
    /// The bulk call must equal moving the named children to 0, 1, 2 and so on, one at a time. For
    /// "c a" that gives c a b d e: the named ones lead, and the rest keep their former order.
    /// </summary>
    [Theory]
    [InlineData("e d c b a")]
    [InlineData("c a")]
    [InlineData("b")]
    [InlineData("")]
    [InlineData("a b c d e")]
    public void A_child_order_puts_the_given_children_first_as_one_sibling_index_after_the_other_would(string first)
    {
        var bulk = Row("a", "b", "c", "d", "e");
        var oneByOne = Row("a", "b", "c", "d", "e");
        var names = first.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        bulk.Transform.SetChildOrder([.. names.Select(n => bulk.Transform.Find(n)!)]);
        for (var i = 0; i < names.Length; i++)
        {
            oneByOne.Transform.Find(names[i])!.SetSiblingIndex(i);
        }

        Assert.Equal(Names(oneByOne), Names(bulk));
        // Comparing the two rows would not notice if both were wrong in the same way, so the
        // result is also checked against the input.
        Assert.StartsWith(first, Names(bulk), StringComparison.Ordinal);
    }

    [Fact]
    public void A_child_order_takes_only_the_objects_own_children_each_once()
    {
        var parent = Row("a", "b");
        var stranger = Make("stranger");
        var a = parent.Transform.Find("a")!;

        Assert.Throws<ArgumentException>(() => parent.Transform.SetChildOrder([a, stranger.Transform]));
        Assert.Throws<ArgumentException>(() => parent.Transform.SetChildOrder([a, a]));
        // Both refused calls must leave the children as they were.
        Assert.Equal("a b", Names(parent));
    }

    [Fact]
    public void Children_taken_from_the_end_and_back_keep_both_lists_in_order()
    {
        var list = Row("a", "b", "c", "d");
        var pool = Make("Pool");
        // Counting down keeps the remaining indexes valid, because taking the last child shifts no
        // other. Each one is appended to the pool, which therefore holds them in reverse.
        for (var i = list.Transform.ChildCount - 1; i >= 0; i--)
        {
            list.Transform.GetChild(i).SetParent(pool.Transform);
        }

        Assert.Equal("d c b a", Names(pool));
        // Takes a from the end of the pool and then d from its front, so the list reads a d and c
        // b stays behind.
        pool.Transform.GetChild(pool.Transform.ChildCount - 1).SetParent(list.Transform);
        pool.Transform.GetChild(0).SetParent(list.Transform);
        Assert.Equal("a d", Names(list));
        Assert.Equal("c b", Names(pool));
        // The pool has no parent, so its sibling index is its place among the roots, where the
        // list's parent object was created before it.
        pool.Transform.SetSiblingIndex(0);
        Assert.Equal(0, pool.Transform.GetSiblingIndex());
    }
}
