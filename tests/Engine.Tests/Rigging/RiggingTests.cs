/*
 * Checks the two-bone solver directly on a three-joint arm, then checks how a rig builder orders,
 * weights and skips constraints. Arm and Point create the transforms; the solver tests pass them
 * to TwoBoneIK.Solve, which poses them in place, and read world positions back. The builder tests
 * add layers with constraints, call Build, and pose the figure with Evaluate or a runtime step.
 * Build has to come after the last layer is added, because Evaluate does not pick up layers that
 * joined since.
 */
using System.Numerics;

namespace Engine.Tests.Rigging;

public sealed class RiggingTests : EngineTest
{
    /// <summary>An arm along +x: shoulder at the origin, elbow at 0.3, hand at 0.55, and a target object.</summary>
    private static (Transform root, Transform mid, Transform tip) Arm()
    {
        // The bone lengths 0.3 and 0.25 fix the numbers used below: the hand can reach from 0.05
        // (their difference) to 0.55 (their sum) away from the shoulder.
        var root = new SceneObject("UpperArm").Transform;
        var mid = new SceneObject("Forearm").Transform;
        mid.SetParent(root, false);
        mid.LocalPosition = new Vector3(0.3f, 0f, 0f);
        var tip = new SceneObject("Hand").Transform;
        tip.SetParent(mid, false);
        tip.LocalPosition = new Vector3(0.25f, 0f, 0f);
        // a slight bend so the bend plane is defined
        mid.LocalRotation = MathEx.Euler(0f, 10f, 0f);
        return (root, mid, tip);
    }

    private static Transform Point(string name, Vector3 at)
    {
        var t = new SceneObject(name).Transform;
        t.Position = at;
        return t;
    }

    /// <summary>
    /// The four targets lie about 0.37, 0.40, 0.41 and 0.19 from the shoulder, all within the 0.05
    /// to 0.55 reach, so an exact solution exists for each.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.2f, 0.1f)]
    [InlineData(0f, 0.4f, 0f)]
    [InlineData(-0.2f, -0.2f, 0.3f)]
    [InlineData(0.1f, 0.05f, -0.15f)]
    public void The_tip_reaches_a_reachable_target_and_keeps_bone_lengths(float x, float y, float z)
    {
        var (root, mid, tip) = Arm();
        var target = new Vector3(x, y, z);
        // The rotation weight and the hint weight are 0 here, so the identity rotation and the
        // null hint have no say and only the position goal is tested.
        TwoBoneIK.Solve(root, mid, tip, target, Quaternion.Identity, 1f, 0f, null, 0f);
        Assert.True(Vector3.Distance(tip.Position, target) < 1e-3f, $"tip {tip.Position} target {target}");
        // The solver may only turn the bones. Moving the hand straight to the target would pass
        // the distance check above but fail these two.
        Assert.Equal(0.3f, Vector3.Distance(root.Position, mid.Position), 4);
        Assert.Equal(0.25f, Vector3.Distance(mid.Position, tip.Position), 4);
    }

    [Fact]
    public void An_unreachable_target_stretches_the_arm_towards_it()
    {
        var (root, mid, tip) = Arm();
        var target = new Vector3(0f, 2f, 0f);
        TwoBoneIK.Solve(root, mid, tip, target, Quaternion.Identity, 1f, 0f, null, 0f);
        // Fully stretched, the hand ends 0.3 + 0.25 = 0.55 along the direction of the target, here
        // +y. The tolerance is ten times wider than for a reachable target.
        Assert.True(Vector3.Distance(tip.Position, new Vector3(0f, 0.55f, 0f)) < 1e-2f, $"tip {tip.Position}");
    }

    [Fact]
    public void The_hint_turns_the_elbow_towards_it_and_the_rotation_weight_turns_the_hand()
    {
        var (root, mid, tip) = Arm();
        var target = new Vector3(0.4f, 0f, 0f);
        var hand = MathEx.Euler(0f, 0f, 90f);
        TwoBoneIK.Solve(root, mid, tip, target, hand, 1f, 1f, new Vector3(0.2f, 1f, 0f), 1f);
        // With sides 0.3, 0.25 and 0.4 the elbow sits about 0.19 off the line from shoulder to
        // target. A hint above that line must put it at y of about 0.19, so 0.1 tells up from down
        // or sideways with room to spare.
        Assert.True(mid.Position.Y > 0.1f, $"elbow {mid.Position}");
        Assert.True(Vector3.Distance(tip.Position, target) < 1e-3f);
        Assert.True(MathEx.Angle(tip.Rotation, hand) < 0.1f);
    }

    [Fact]
    public void Layers_run_in_order_and_a_weight_blends_the_solution()
    {
        var go = new SceneObject("Figure");
        var rig = go.AddComponent<RigBuilder>();
        var (root, mid, tip) = Arm();
        var target = Point("Target", new Vector3(0.2f, 0.3f, 0f));
        var layer = rig.AddLayer("Hand");
        layer.Add(new TwoBoneIKConstraint { Root = root, Mid = mid, Tip = tip, Target = target, TargetRotationWeight = 0f });
        var hip = new SceneObject("Pelvis").Transform;
        var a = Point("A", new Vector3(1f, 0f, 0f));
        var b = Point("B", new Vector3(0f, 0f, 1f));
        var multi = new MultiPositionConstraint { Constrained = hip };
        // Source weights are relative: 1 and 3 give (1 * A + 3 * B) / 4 = (0.25, 0, 0.75). The
        // layer weight of 0.5 then goes halfway there from the origin, which gives the (0.125, 0,
        // 0.375) expected below.
        multi.SetSource(0, a, 1f);
        multi.SetSource(1, b, 3f);
        rig.AddLayer("Hip").Add(multi);
        rig.Build();

        // Taken after Build, so the comparison shows that evaluating a layer of weight 0 leaves
        // its bones where they were.
        var before = tip.Position;
        rig.Layers[0].Weight = 0f;
        rig.Layers[1].Weight = 0.5f;
        rig.Evaluate();
        Assert.Equal(before, tip.Position);
        Assert.Equal(new Vector3(0.125f, 0f, 0.375f), hip.Position);

        rig.Layers[0].Weight = 1f;
        Runtime.Step(Dt); // the builder runs in the late frame
        Assert.True(Vector3.Distance(tip.Position, target.Position) < 1e-3f);

        rig.Layers[1].Weight = 2f; // kept in [0, 1]
        Assert.Equal(1f, rig.Layers[1].Weight);
    }

    [Fact]
    public void A_build_with_the_same_layers_allocates_nothing_and_a_layer_added_later_joins_at_the_next_build()
    {
        var go = new SceneObject("Figure");
        var rig = go.AddComponent<RigBuilder>();
        var hip = new SceneObject("Pelvis").Transform;
        var a = Point("A", new Vector3(1f, 0f, 0f));
        var first = new MultiPositionConstraint { Constrained = hip };
        first.SetSource(0, a, 1f);
        rig.AddLayer("Hip").Add(first);
        // A layer without constraints has to pass through Build and Evaluate too. It also takes
        // index 1, which is why the late layer is found at index 2.
        rig.AddLayer("Empty");
        rig.Layers[0].Weight = 1f;
        // This first build may allocate; only the repeats with unchanged layers are measured.
        rig.Build();

        // A figure's pose sets new targets and builds again all race long.
        Assert.Equal(0, SteadyState.AllocatedBytes(() => rig.Build()));

        var other = new SceneObject("Other").Transform;
        var second = new MultiPositionConstraint { Constrained = other };
        second.SetSource(0, Point("B", new Vector3(0f, 2f, 0f)), 1f);
        rig.AddLayer("Late").Add(second);
        rig.Layers[2].Weight = 1f;
        // The late layer has full weight but has not been built in, so its constraint must not
        // move anything yet.
        rig.Evaluate();
        Assert.Equal(Vector3.Zero, other.Position);
        rig.Build();
        rig.Evaluate();
        Assert.Equal(new Vector3(0f, 2f, 0f), other.Position);
        // The second build keeps the first layer working as well as adding the new one.
        Assert.Equal(new Vector3(1f, 0f, 0f), hip.Position);
    }

    [Fact]
    public void A_constraint_missing_a_bone_is_skipped()
    {
        var go = new SceneObject("Figure");
        var rig = go.AddComponent<RigBuilder>();
        var (root, _, tip) = Arm();
        var layer = rig.AddLayer("Hand");
        // Full weight rules out a zero layer weight as the reason why the hand stays still.
        layer.Weight = 1f;
        // Mid is left unset. The target at (1, 1, 1) is far from the hand, so any attempt to solve
        // would show as movement.
        layer.Add(new TwoBoneIKConstraint { Root = root, Tip = tip, Target = Point("T", Vector3.One) });
        rig.Build();
        var before = tip.Position;
        rig.Evaluate();
        Assert.Equal(before, tip.Position);
    }
}
