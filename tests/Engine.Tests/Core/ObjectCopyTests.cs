/*
 * Checks copying an object tree, removing components by type, setting layers down a tree and
 * searching descendants by name. The copy test builds a car with children, components and
 * references both into and out of the tree, instantiates it under another object and compares the
 * result. Pointer supplies the references and records what it held when its enable hook ran.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class ObjectCopyTests : EngineTest
{
    public sealed class Pointer : Component, IComponentCopy
    {
        public Transform? Inside;
        public SceneObject? Outside;
        public int Value;
        /// <summary>
        /// Starts at -1 so that a hook that never ran can be told from one that saw the default 0.
        /// </summary>
        public int ValueSeenOnEnable = -1;

        public override void OnEnable() => ValueSeenOnEnable = Value;

        /// <summary>
        /// Passing the references through the map turns one that points inside the copied tree into
        /// its counterpart in the copy, and leaves one that points outside as it is.
        /// ValueSeenOnEnable is not copied, so in the copy it comes from the copy's own OnEnable.
        /// </summary>
        public void CopyInto(Component copy, CloneMap map)
        {
            var p = (Pointer)copy;
            p.Inside = map.Map(Inside);
            p.Outside = map.Map(Outside);
            p.Value = Value;
        }
    }

    [Fact]
    public void A_copied_tree_keeps_its_shape_and_state_and_points_into_itself()
    {
        var world = new SceneObject("World");
        var car = new SceneObject("Car") { Tag = "Player", Layer = 8 };
        car.Transform.Position = new Vector3(1f, 2f, 3f);
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(car.Transform, keepWorld: false);
        wheel.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        var hidden = new SceneObject("Hidden");
        hidden.Transform.SetParent(car.Transform, keepWorld: false);
        hidden.SetActive(false);
        // OnEnable runs inside this call, before Value is set, so the original sees 0. The 42
        // checked on the copy can therefore only come from values filled in before its hooks.
        var p = car.AddComponent<Pointer>();
        p.Inside = wheel.Transform;
        // World is not part of the copied tree, although it becomes the parent of the copy.
        p.Outside = world;
        p.Value = 42;
        var anim = car.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("Spin", 1f));
        car.AddComponent<Recorder>().Enabled = false;

        var copy = ObjectCopy.Instantiate(car, world.Transform);

        Assert.Equal(("Car", "Player", 8), (copy.Name, copy.Tag, copy.Layer));
        Assert.Same(world.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), copy.Transform.Position);
        Assert.Equal(["Wheel", "Hidden"], Enumerable.Range(0, copy.Transform.ChildCount).Select(i => copy.Transform.GetChild(i).SceneObject.Name));
        Assert.False(copy.Transform.GetChild(1).SceneObject.ActiveSelf);
        var cp = copy.GetComponent<Pointer>()!;
        Assert.Same(copy.Transform.GetChild(0), cp.Inside);
        Assert.Same(world, cp.Outside);
        Assert.Equal(42, cp.ValueSeenOnEnable); // filled in before its hooks ran
        Assert.Equal(["Spin"], copy.GetComponent<ClipAnimation>()!.States.Select(s => s.Name));
        Assert.False(copy.GetComponent<Recorder>()!.Enabled);
        Assert.Same(wheel.Transform, p.Inside); // the original is untouched
    }

    [Fact]
    public void Components_by_kind_go_and_layers_are_set_through_the_tree()
    {
        var root = new SceneObject("Root");
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        root.AddComponent<Recorder>();
        root.AddComponent<OtherRecorder>();
        root.AddComponent<Pointer>();

        // Immediate removal lets the next two checks see the result without a step.
        Assert.Equal(2, root.RemoveComponents<Recorder>(immediate: true)); // the derived kind counts
        Assert.Null(root.GetComponent<Recorder>());
        Assert.NotNull(root.GetComponent<Pointer>());

        root.SetLayerRecursively(5);
        Assert.Equal((5, 5), (root.Layer, child.Layer));
        root.SetLayerRecursively(40);
        Assert.Equal(5, child.Layer);
        // The tree has two objects but only one error is logged, so the bad layer is refused once
        // for the call and not once per object.
        Assert.Equal(1, ErrorCount);
    }

    [Theory]
    // name, comparison, descend into matches, expected hit paths
    [InlineData("Light", StringComparison.Ordinal, false, "Body/Light|Light")]
    [InlineData("light", StringComparison.Ordinal, false, "")]
    [InlineData("light", StringComparison.OrdinalIgnoreCase, false, "Body/Light|Light")]
    [InlineData("Light", StringComparison.Ordinal, true, "Body/Light|Body/Light/Light|Light")]
    public void Name_searches_honour_letter_case_and_descent(string name, StringComparison comparison, bool descend, string expected)
    {
        var car = new SceneObject("Car");
        // Builds Car with Body/Light/Light below it and a second Light directly under Car. When
        // descent is off, the search skips what lies under a match, so the innermost Light is
        // missing from the expected hits.
        SceneObject Add(string n, SceneObject parent)
        {
            var o = new SceneObject(n);
            o.Transform.SetParent(parent.Transform, keepWorld: false);
            return o;
        }
        var body = Add("Body", car);
        var light = Add("Light", body);
        Add("Light", light);
        Add("Light", car);

        var found = new List<Transform>();
        car.Transform.FindAllDescendants(name, found, comparison, descend);
        // Cuts the first four characters, so "Car/Body/Light" becomes "Body/Light".
        string Path(Transform t) => t.HierarchyPath["Car/".Length..];
        Assert.Equal(expected, string.Join("|", found.Select(Path)));
        // The single search must return the first hit of the full one, or null when there is none.
        // Body/Light wins over the Light directly under Car, so the search goes depth first and
        // not level by level.
        Assert.Equal(expected.Length == 0 ? null : "Body/Light", car.Transform.FindDescendant(name, comparison) is { } hit ? Path(hit) : null);
    }
}
