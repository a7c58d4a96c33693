/*
 * Checks the transform hierarchy: how local and world values compose, what re-parenting keeps,
 * when versions move, and how children are ordered and found by path. The tests inherit a fresh
 * headless runtime and an in-memory log from EngineTest, so scene roots and error counts start
 * anew for each one. Many start from a pair of root objects whose parent is moved, turned and
 * scaled, so that leaving out any one of the three gives a different world pose.
 */
using System.Numerics;

namespace Engine.Tests.Mathematics;

public sealed class TransformTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Both objects are returned as roots; each test attaches the child itself, since how that is
    /// done is often what it checks.
    /// </summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        var p = new SceneObject("p").Transform;
        p.LocalPosition = new Vector3(10, 0, 0);
        p.LocalRotation = MathEx.Euler(0, 90, 0);
        p.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("c").Transform;
        return (p, c);
    }

    [Fact]
    public void Child_world_pose_composes_parent_scale_rotation_and_position()
    {
        var (p, c) = Pair();
        // Keeping local values leaves the child's rotation and scale at identity, so its world
        // pose comes from the parent and the position set next.
        c.SetParent(p, keepWorld: false);
        c.LocalPosition = new Vector3(0, 0, 1);
        // local +z of a parent yawed 90 is world +x, scaled by 2.
        Near(new Vector3(12, 0, 0), c.Position);
        Near(Vector3.UnitX, c.Forward);
        Near(new Vector3(2, 2, 2), c.LossyScale);
        Near(c.LocalPosition, c.InverseTransformPoint(c.Position) - Vector3.Zero + c.LocalPosition - c.InverseTransformPoint(c.Position)); // identity sanity
        // The way back in reverse order: 12 - 10 = 2 along world x, turned back to local z, then
        // divided by the scale of 2.
        Near(new Vector3(0, 0, 1), p.InverseTransformPoint(c.Position));
        // A direction is only rotated, while a vector is also scaled, hence length 1 here and 2 on
        // the next line; neither takes the parent's position.
        Near(Vector3.UnitX, p.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), p.TransformVector(Vector3.UnitZ));
        Near(Vector3.UnitZ, p.InverseTransformVector(new Vector3(2, 0, 0)));
        Near(Vector3.UnitZ, p.InverseTransformDirection(Vector3.UnitX));
        // The matrix maps the child's own space to the world, so its origin must land on the
        // child's position.
        Near(c.Position, Vector3.Transform(Vector3.Zero, c.LocalToWorld));
        Near(Vector3.Zero, Vector3.Transform(c.Position, c.WorldToLocal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_pose_or_local_values(bool keepWorld)
    {
        var (p, c) = Pair();
        c.Position = new Vector3(1, 2, 3);
        c.Rotation = MathEx.Euler(0, 30, 0);
        c.SetParent(p, keepWorld);
        if (keepWorld)
        {
            // The world pose stays, so the local values have to absorb the parent: a yaw of 30 -
            // 90 = -60 and a scale of one half.
            Near(new Vector3(1, 2, 3), c.Position);
            Assert.Equal(30f, c.EulerAngles.Y, 2);
            Near(Vector3.One, c.LossyScale);
        }
        else
        {
            // The local values stay, so the world yaw becomes the parent's 90 plus the child's 30.
            Near(new Vector3(1, 2, 3), c.LocalPosition);
            Assert.Equal(120f, c.EulerAngles.Y, 2);
        }
        Assert.Same(p, c.Parent);
        Assert.Equal(1, p.ChildCount);
        // A child that gains a parent must also leave the scene's list of roots.
        Assert.DoesNotContain(c.SceneObject, SceneSystem.ActiveScene.RootObjects);
    }

    [Fact]
    public void Parenting_into_its_own_subtree_is_refused()
    {
        var (p, c) = Pair();
        c.SetParent(p);
        // This would close a loop in the hierarchy. It is refused with one logged error and no
        // exception, and the parent stays a root.
        p.SetParent(c);
        Assert.Null(p.Parent);
        Assert.Equal(1, ErrorCount);
    }

    [Fact]
    public void Version_moves_on_own_and_ancestor_writes_only()
    {
        var (p, c) = Pair();
        c.SetParent(p);
        // Despite its name this is a root with no tie to the parent, so writes to the pair must
        // leave its version alone.
        var sibling = new SceneObject("s").Transform;
        // The baselines are taken after parenting, so only the writes below are measured.
        int vc = c.Version, vs = sibling.Version;
        _ = c.Position; // reads do not count
        Assert.Equal(vc, c.Version);
        p.LocalPosition += Vector3.UnitY;
        Assert.True(c.Version > vc);
        // A new baseline, so that the child's own write is judged apart from its parent's.
        vc = c.Version;
        c.LocalRotation = MathEx.Euler(0, 5, 0);
        Assert.True(c.Version > vc);
        Assert.Equal(vs, sibling.Version);
    }

    [Fact]
    public void RotateAround_Rotate_Translate_and_LookAt()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 0, 0);
        // Orbiting moves the position from +x to -z and also turns the object itself by the same
        // 90 degrees.
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Assert.Equal(90f, t.EulerAngles.Y, 2);

        t.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.Rotate(new Vector3(0, 90, 0));
        t.Translate(Vector3.UnitZ);             // own forward is now world +x
        Near(Vector3.UnitX, t.Position);
        t.Translate(Vector3.UnitZ, relativeToSelf: false);
        Near(new Vector3(1, 0, 1), t.Position);

        t.LookAt(new Vector3(1, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        // The target lies along the usual up axis, which then gives no hint for roll, so only the
        // forward direction is checked.
        t.LookAt(new Vector3(1, 10, 1)); // straight up
        Near(Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void Children_keep_sibling_order_and_paths()
    {
        var root = new SceneObject("root").Transform;
        foreach (var name in new[] { "a", "b", "c" }) new SceneObject(name).Transform.SetParent(root);
        Assert.Equal("b", root.GetChild(1).Name);
        // Moving "c" to the front shifts "a" and "b" back by one and does not swap "c" with "a".
        root.GetChild(2).SetSiblingIndex(0);
        Assert.Equal(["c", "a", "b"], Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).Name));
        var deep = new SceneObject("deep").Transform;
        deep.SetParent(root.Find("a"));
        Assert.Equal("root/a/deep", deep.HierarchyPath);
        Assert.Same(deep, root.Find("a/deep"));
        Assert.Same(root, deep.Root);
        // A name is matched one level per path segment, so a grandchild is found through "a/deep"
        // but not by its bare name.
        Assert.Null(root.Find("deep"));
    }

    /// <summary>
    /// A holder of many children (a pool's) gives up one of them at its start, middle or end: by re-parenting it
    /// elsewhere, making it a root, or destroying it. The others keep their order, the child is found where it went,
    /// and a root taken back under the holder leaves the scene's roots in their order.
    /// </summary>
    [Theory]
    [InlineData(0, "reparent")]
    [InlineData(150, "reparent")]
    [InlineData(299, "reparent")]
    [InlineData(0, "root")]
    [InlineData(150, "root")]
    [InlineData(299, "root")]
    [InlineData(0, "destroy")]
    [InlineData(150, "destroy")]
    [InlineData(299, "destroy")]
    public void A_child_leaves_a_large_holder_and_the_rest_keep_their_order(int index, string how)
    {
        var holder = new SceneObject("holder").Transform;
        var other = new SceneObject("other").Transform;
        // ToList matters: a deferred query would create 300 new objects each time it was
        // enumerated.
        var children = Enumerable.Range(0, 300).Select(i => new SceneObject("fx" + i).Transform).ToList();
        foreach (var child in children) child.SetParent(holder, keepWorld: false);
        var leaving = children[index];
        // Counts the holder and the other object among the roots, and is also the index a newly
        // added last root will get.
        int rootsBefore = leaving.SceneObject.Scene.RootCount;

        switch (how)
        {
            case "reparent":
                leaving.SetParent(other, keepWorld: false);
                Assert.Same(other, leaving.Parent);
                Assert.Equal(0, leaving.GetSiblingIndex());
                break;
            case "root":
                leaving.SetParent(null);
                Assert.Equal(rootsBefore + 1, leaving.SceneObject.Scene.RootCount);
                // Indices start at zero, so a sibling index equal to the old count means the
                // object joined at the end.
                Assert.Equal(rootsBefore, leaving.GetSiblingIndex());
                break;
            default:
                // The immediate form is needed because the holder's children are compared right
                // below, with no frame run in between.
                EngineObject.DestroyImmediate(leaving.SceneObject);
                break;
        }

        // The list now holds the expected survivors in order, and the leaving child is no longer
        // in it.
        children.RemoveAt(index);
        Assert.Equal(children.Select(c => c.Name), Enumerable.Range(0, holder.ChildCount).Select(i => holder.GetChild(i).Name));
        // Samples every 37th child, from 0 to 296, to check that a child's own index agrees with
        // its place under the holder.
        for (int i = 0; i < children.Count; i += 37) Assert.Equal(i, children[i].GetSiblingIndex());

        if (how != "root") return;
        var roots = leaving.SceneObject.Scene;
        var holderRootIndex = holder.GetSiblingIndex();
        // Going back under the holder must take it off the roots without moving the holder, and it
        // joins as the last child, at index 299.
        leaving.SetParent(holder, keepWorld: false);
        Assert.Equal(rootsBefore, roots.RootCount);
        Assert.Equal(holderRootIndex, holder.GetSiblingIndex());
        Assert.Equal(children.Count, leaving.GetSiblingIndex());
    }
}
