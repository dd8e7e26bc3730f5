/*
 * Exercises helpers for transforms, game objects and components on small hierarchies. Node creates
 * a named object under an optional parent, so the order of Node calls is also the sibling order
 * that the search, sort and index tests rely on. Marker is an empty behaviour that gives component
 * searches something to find. Deferred destruction is completed by engine.Step, so tests step a
 * frame before they check that an object is gone, and the log capture holds the messages some
 * helpers write.
 */
using System.Numerics;
using Common.Util;
using ExtensionMethods;
using Kiva.Engine;
using Kiva.Engine.UI;
using Kiva.Module.Tests.Support;

namespace Kiva.Module.Tests.foundation.ext;

public sealed class SceneGraphExtensionsTests : IDisposable
{
    private readonly ModuleTestEngine engine = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        // Released in the reverse order of creation, so the capture ends while the engine it was
        // created after still exists.
        log.Dispose();
        engine.Dispose();
    }

    private sealed class Marker : Behaviour;

    private static GameObject Node(string name, GameObject? parent = null) => new(name, parent?.Transform);

    [Fact]
    public void Full_path_and_depth()
    {
        var c = Node("C", Node("B", Node("A")));
        Assert.Equal("~/A/B/C", c.Transform.GetFullPath());
        // C has two ancestors, B and A, so its depth is 2, while its path names all three nodes.
        Assert.Equal(2, c.Transform.HierarchyDepth());
        Assert.Equal("~/A", c.Transform.Root.GetFullPath());
    }

    [Fact]
    public void FindDeep_prefers_a_later_direct_child_over_an_earlier_grandchild()
    {
        var root = Node("root");
        var first = Node("first", root);
        var deep = Node("target", first);
        var direct = Node("target", root);

        // A plain depth-first walk would meet the target under "first" before the direct child, so
        // this holds only if the direct children are compared before any descent.
        Assert.Same(direct.Transform, root.Transform.FindDeep("target"));
        Assert.Same(deep.Transform, first.Transform.FindDeep("target"));
        // The start node is not a candidate here: searching root for its own name gives null,
        // whereas TransformUtil.Find does test its start node.
        Assert.Null(root.Transform.FindDeep("root"));
    }

    [Fact]
    public void TransformUtil_find_tests_the_start_node_first_and_matches_parts_of_names()
    {
        var root = Node("panel");
        var child = Node("button_ok", root);
        Assert.Same(root.Transform, TransformUtil.Find("pan", root.Transform, equal: false));
        Assert.Same(child.Transform, TransformUtil.Find("ok", root.Transform, equal: false));
        // With equal set to true the whole name must match, and "ok" is only the end of
        // "button_ok".
        Assert.Null(TransformUtil.Find("ok", root.Transform, equal: true));
        child.AddComponent<Marker>();
        // The overload that takes a type looks for a component instead of a name; root carries no
        // Marker, so the search goes on to the child.
        Assert.Same(child.Transform, TransformUtil.Find(typeof(Marker), root.Transform));
    }

    [Fact]
    public void GetChildIndex_of_a_missing_name_logs_it_and_answers_minus_one()
    {
        var root = Node("root");
        Node("a", root);
        Node("b", root);
        Assert.Equal(1, root.Transform.GetChildIndex("b"));
        Assert.Equal(-1, root.Transform.GetChildIndex("zz"));
        // Comparing the whole list also shows that the successful lookup of "b" logged no error.
        Assert.Equal(["Not found child it's child named is zz"], log.Messages(LogLevel.Error));
    }

    [Fact]
    public void DestroyChildren_detaches_all_at_once_and_destroys_at_the_end_of_the_frame()
    {
        var root = Node("root");
        var kids = new[] { Node("a", root), Node("b", root), Node("c", root) };
        root.Transform.DestroyChildren();

        // The count drops to 0 before any frame has run, so code that refills the parent in the
        // same frame does not see the old children, although they are still alive.
        Assert.Equal(0, root.Transform.ChildCount);
        Assert.All(kids, k => Assert.True(k.IsAlive));
        engine.Step();
        Assert.All(kids, k => Assert.False(k.IsAlive));
        ((Transform?)null).DestroyChildren();
    }

    [Fact]
    public void ClearChildren_with_a_key_takes_only_matching_names()
    {
        var root = Node("root");
        var item = Node("item_1", root);
        var other = Node("header", root);
        // The key need not be the full name: "item" takes "item_1" and leaves "header".
        TransformUtil.ClearChildren(root.Transform, "item");
        engine.Step();
        Assert.False(item.IsAlive);
        Assert.True(other.IsAlive);
        TransformUtil.ClearChildren(null, "item");
    }

    [Fact]
    public void SwitchLayer_sets_the_whole_subtree_and_passes_null_through()
    {
        var root = Node("root");
        var leaf = Node("leaf", Node("mid", root));
        Assert.Same(root.Transform, TransformUtil.SwitchLayer(root.Transform, 5));
        // The leaf sits two levels below root, so setting only the direct children would fail
        // here.
        Assert.Equal(5, leaf.Layer);
        Assert.Null(TransformUtil.SwitchLayer(null, 5));
    }

    [Fact]
    public void Sibling_searches_go_nearest_first_and_a_root_has_none()
    {
        var root = Node("root");
        var far = Node("far", root).AddComponent<Marker>();
        var near = Node("near", root).AddComponent<Marker>();
        var self = Node("self", root);
        var after = Node("after", root).AddComponent<Marker>();

        // Both "far" and "near" carry a Marker before "self"; the search walks backwards from
        // "self", so "near" wins.
        Assert.Same(near, self.Transform.GetComponentInPriorSiblings<Marker>());
        Assert.Same(after, self.Transform.GetComponentInLaterSiblings<Marker>());
        Assert.Null(after.Transform.GetComponentInLaterSiblings<Marker>());
        // A root has no parent to list siblings from, and the answer is null instead of an
        // exception.
        Assert.Null(root.Transform.GetComponentInPriorSiblings<Marker>());
        Assert.Equal([far, near, after], root.Transform.GetComponentsInImmediateChildren<Marker>());
        // Arguments are evaluated left to right, so root has its Marker before the upward search
        // starts from "self", which has none of its own.
        Assert.Same(root.AddComponent<Marker>(), TransformUtil.FindComponentUp<Marker>(self.Transform));
    }

    [Fact]
    public void Immediate_children_components_leave_out_the_object_itself_and_grandchildren()
    {
        var root = Node("root");
        root.AddComponent<Marker>();
        var child = Node("child", root);
        var a = child.AddComponent<Marker>();
        var b = child.AddComponent<Marker>();
        Node("grandchild", child).AddComponent<Marker>();
        var hidden = Node("hidden", root);
        var h = hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        // Two markers on one child both count, in the order they were added, while those on root
        // and on the grandchild are left out.
        Assert.Equal([a, b], root.GetComponentsInImmediateChildren<Marker>(includeInactive: false));
        Assert.Equal([a, b, h], root.GetComponentsInImmediateChildren<Marker>(includeInactive: true));
    }

    [Fact]
    public void SortChildren_orders_by_name_keeping_equal_names_in_place()
    {
        var root = Node("root");
        var b1 = Node("b", root);
        Node("a", root);
        var b2 = Node("b", root);
        // The order b1, a, b2 becomes a, b1, b2. An unstable sort could swap the two equal names,
        // which the reference checks on positions 1 and 2 would reveal.
        root.Transform.SortChildren();
        Assert.Equal(["a", "b", "b"], root.Transform.Children.Select(c => c.Name));
        Assert.Same(b1.Transform, root.Transform.GetChild(1));
        Assert.Same(b2.Transform, root.Transform.GetChild(2));
    }

    [Fact]
    public void Activation_helpers()
    {
        var root = Node("root");
        var mid = Node("mid", root);
        var leaf = Node("leaf", mid);
        root.SetActive(false);
        mid.SetActive(false);
        // The leaf's own flag was never cleared; it is hidden by root and mid, so the helper has
        // to switch on the inactive ancestors too.
        leaf.Transform.EnsureActiveInHierarchy();
        Assert.True(leaf.ActiveInHierarchy);

        Node("x", root);
        Node("y", root);
        // A fixed seed makes the random pick repeatable. The assertion needs only that one of mid,
        // x and y stays active, not which one.
        RandomX.InitState(3);
        root.Transform.ShowRandomChild();
        Assert.Single(root.Transform.Children, c => c.GameObject.ActiveSelf);

        mid.SetActiveAndLog(false);
        Assert.Contains("Setting ~/root/mid active to False.", log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Position_setters_replace_single_components()
    {
        var t = Node("n").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.SetPositionXAndY(null);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
        // Only x and y are taken, so the position becomes (7, 8, 3) and the 9 is ignored; the next
        // call then replaces z with 4.
        t.SetPositionXAndY(new Vector3(7, 8, 9));
        t.SetPositionZ(4);
        Assert.Equal(new Vector3(7, 8, 4), t.Position);
    }

    [Fact]
    public void A_copy_keeps_the_apparent_size_of_its_template()
    {
        var bigParent = Node("big");
        bigParent.Transform.LocalScale = new Vector3(2, 2, 2);
        var template = Node("template", bigParent);
        template.Transform.LocalScale = new Vector3(3, 3, 3);
        var smallParent = Node("small");
        smallParent.Transform.LocalScale = new Vector3(4, 4, 4);

        var copy = template.InstantiateWithPreservedLossy(template, smallParent.Transform);

        Assert.Same(smallParent.Transform, copy.Transform.Parent);
        // The template's world scale is 2 * 3 = 6, and under a parent scaled by 4 the copy needs a
        // local scale of 6 / 4 = 1.5 to look the same size.
        Assert.Equal(new Vector3(1.5f, 1.5f, 1.5f), copy.Transform.LocalScale);
        Assert.Equal(template.Transform.LossyScale, copy.Transform.LossyScale);
    }

    [Fact]
    public void Children_with_a_name_and_remap()
    {
        var root = Node("root");
        var a1 = Node("a", root);
        Node("b", root);
        var a2 = Node("a", root);
        Assert.Equal([a1, a2], root.FindChildrenWithName("a"));
        // 5 lies halfway between 0 and 10, so the result lies halfway between 100 and 200.
        Assert.Equal(150f, 5f.Remap(0, 10, 100, 200));
    }

    [Fact]
    public void Rectangle_nodes_and_their_world_corners()
    {
        var plain = Node("plain").AddComponent<Marker>();
        Assert.Null(plain.rectTransform());

        var ui = Node("ui");
        var rect = ui.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100, 50);
        var marker = ui.AddComponent<Marker>();
        Assert.Same(rect, marker.rectTransform());
        var corners = TransformUtil.GetRectTransformWorldCorners(rect);
        // A size of 100 by 50 centred on the origin reaches 50 sideways and 25 up and down. The
        // corners run bottom left, top left, top right, bottom right, and the comparison depends
        // on that order.
        Assert.Equal([new Vector3(-50, -25, 0), new Vector3(-50, 25, 0), new Vector3(50, 25, 0), new Vector3(50, -25, 0)], corners);
    }
}
