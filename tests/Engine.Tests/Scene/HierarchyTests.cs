/*
 * Checks the transform tree and the lookups that walk it: composed poses, reparenting, sibling
 * order, and searches for components by type. Each test builds a small world and reads the results
 * at once, without stepping frames, except where a deferred destroy has to be carried out.
 * Positions are compared through Near, as rotations leave float errors.
 */
using Microsoft.Xna.Framework;
using Ragbones.Engine;

namespace Ragbones.Engine.Tests.Scene;

public class HierarchyTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        var w = new World();
        var parent = w.CreateObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalRotation = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = w.CreateObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        child.Transform.LocalRotation = 30;

        // Scale, then rotation, then translation: (1, 0) becomes (2, 0), turns by 90 degrees to
        // (0, 2) and moves to (10, 2). Any other order gives a different point. Rotations simply
        // add: 90 + 30.
        Near(new Vector3(10, 2, 0), child.Transform.Position);
        Assert.Equal(120, child.Transform.Rotation, 3);

        child.Transform.Position = new Vector3(10, 4, 0);
        // Setting the world position runs the same steps backwards: (10, 4) less (10, 0) is (0,
        // 4), turned back it is (4, 0), and halved it is (2, 0).
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);

        parent.Transform.LocalPosition = new Vector3(0, 0, 0); // children follow a moved parent
        Near(new Vector3(0, 4, 0), child.Transform.Position);
    }

    [Fact]
    public void Reparenting_keeps_world_pose_unless_asked_not_to()
    {
        var w = new World();
        var a = w.CreateObject("a");
        a.Transform.LocalPosition = new Vector3(5, 5, 0);
        a.Transform.LocalRotation = 45;
        var b = w.CreateObject("b");
        b.Transform.LocalPosition = new Vector3(1, 2, 0);
        var grand = w.CreateObject("g", b.Transform);
        grand.Transform.LocalPosition = new Vector3(1, 0, 0);

        b.Transform.SetParent(a.Transform);
        Near(new Vector3(1, 2, 0), b.Transform.Position);
        // The parent is turned by 45 degrees, so keeping a world rotation of 0 means the local
        // rotation must take up the difference.
        Assert.Equal(0, b.Transform.Rotation, 3);
        // The grandchild's local values are not touched; it keeps its place because its parent's
        // world pose did.
        Near(new Vector3(2, 2, 0), grand.Transform.Position);
        Assert.DoesNotContain(b, w.Roots);

        b.Transform.SetParent(null, worldPositionStays: false);
        // Without a parent, local and world position are the same thing, so the object may jump
        // here.
        Near(b.Transform.LocalPosition, b.Transform.Position);
        Assert.Contains(b, w.Roots);

        // The new parent is a child of b itself, and accepting it would close a loop that upward
        // and downward walks could not leave.
        Assert.Throws<InvalidOperationException>(() => b.Transform.SetParent(grand.Transform));
    }

    [Fact]
    public void Sibling_order_can_be_changed_and_lookups_follow_it()
    {
        var w = new World();
        var root = w.CreateObject("root");
        var names = new[] { "x", "y", "z" };
        foreach (var n in names) w.CreateObject(n, root.Transform);
        root.Transform.GetChild(2).SetAsFirstSibling();
        Assert.Equal("z,x,y", string.Join(",", root.Transform.Children.Select(c => c.Name)));
        // An index past the end is clamped to the last place, here 2, instead of throwing.
        root.Transform.Find("x")!.SetSiblingIndex(99);
        Assert.Equal("z,y,x", string.Join(",", root.Transform.Children.Select(c => c.Name)));
        Assert.Equal(2, root.Transform.Find("x")!.GetSiblingIndex());

        var deep = w.CreateObject("deep", root.Transform.Find("y"));
        // Find takes a path of names from its own transform, one level for each part, while
        // FindDeep needs only the name at any depth below.
        Assert.Same(deep.Transform, root.Transform.Find("y/deep"));
        Assert.Same(deep.Transform, root.Transform.FindDeep("deep"));
        Assert.Null(root.Transform.Find("y/none"));
    }

    private sealed class Marker : Component { }

    [Fact]
    public void Component_lookups_respect_activity_and_direction()
    {
        var w = new World();
        var root = w.CreateObject("root");
        var mid = w.CreateObject("mid", root.Transform);
        var leaf = w.CreateObject("leaf", mid.Transform);
        var m = leaf.AddComponent<Marker>();

        Assert.Same(m, root.GetComponentInChildren<Marker>());
        // The upward search begins at the object itself, so leaf finds its own marker; from root
        // it never looks down.
        Assert.Same(m, leaf.GetComponentInParent<Marker>());
        Assert.Null(root.GetComponentInParent<Marker>());

        mid.SetActive(false);
        // Only mid was switched off, but leaf is inactive through it, and the default search
        // judges by activity in the hierarchy.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(m, root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Empty(root.GetComponentsInChildren<Marker>());
        Assert.Null(w.FindObjectOfType<Marker>());
        Assert.Same(m, w.FindObjectOfType<Marker>(includeInactive: true));
    }

    /// <summary>
    /// Lets the searches ask for an interface as well as the concrete type, since both must give
    /// the same answers.
    /// </summary>
    private interface ITagged { }
    private sealed class Tagged : Component, ITagged { }

    [Fact]
    public void Find_object_of_type_keeps_answering_the_first_live_match_as_objects_come_and_go()
    {
        var w = new World();
        var first = w.CreateObject("first").AddComponent<Tagged>();
        var second = w.CreateObject("second").AddComponent<Tagged>();
        Assert.Same(first, w.FindObjectOfType<ITagged>(includeInactive: true));
        // A later match does not displace an earlier one; an inactive one still counts.
        w.CreateObject("third").AddComponent<Tagged>();
        first.GameObject.SetActive(false);
        Assert.Same(first, w.FindObjectOfType<Tagged>(includeInactive: true));
        Assert.Same(second, w.FindObjectOfType<Tagged>());
        // Once the remembered one is gone, the next in creation order answers, then nothing.
        w.DestroyImmediate(first.GameObject);
        Assert.Same(second, w.FindObjectOfType<ITagged>(includeInactive: true));
        // Destroy only queues the components, so a host has to step the world once before they are
        // gone.
        foreach (var t in w.FindObjectsOfType<Tagged>(includeInactive: true)) w.Destroy(t);
        new HeadlessHost(w).Step();
        Assert.Null(w.FindObjectOfType<ITagged>(includeInactive: true));
        var late = w.CreateObject("late").AddComponent<Tagged>();
        // The empty answer just given must not stick: an object added later has to be found.
        Assert.Same(late, w.FindObjectOfType<Tagged>(includeInactive: true));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer)
    {
        var go = new World().CreateObject("l");
        // -1 and 32 are the nearest values outside the range, so a limit that is off by one shows
        // up.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.Layer = layer);
    }
}
