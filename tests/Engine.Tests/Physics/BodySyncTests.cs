/*
 * Checks that changes made to transforms, velocities and parents outside the solver reach the
 * simulated bodies without breaking contacts that should last. Scenes are built with the base
 * class's helpers, advanced with Steps, then judged by poses, rays and the contact journal of a
 * PhysicsRecorder. Where a write has to come from inside the step, a StepWriter component makes it
 * in OnFixedStep, and a test steers it by changing its fields between runs. The last test needs no
 * steps and looks at transform version counters alone.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>What the physics step picks up from the scene between steps: pose and velocity writes, re-parenting, moved colliders.</summary>
public sealed class BodySyncTests : PhysicsTest
{
    [Fact]
    public void SmallPoseCorrectionsEveryStepKeepTheRestingContact()
    {
        // The game corrects its cars' poses every step by a little; the body stays on the floor in one contact.
        FlatMesh("floor", 4, 2f);
        var box = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Body(box, mass: 5f);
        var rec = box.AddComponent<PhysicsRecorder>();
        var nudge = box.AddComponent<StepWriter>();
        // The writer's fields are still zero, so the crate settles undisturbed before the
        // corrections begin.
        Steps(20);
        nudge.Offset = new Vector3(0.002f, 0f, 0f);
        nudge.Turn = 0.2f;
        Steps(60);

        Assert.Equal(1, rec.Count("ContactEnter:floor"));
        Assert.Equal(0, rec.Count("ContactExit"));
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        // 60 steps of 0.002 add up to 0.12 m here, and 60 turns of 0.2° to the 12° below; a
        // correction lost or applied twice would show in the sums.
        Assert.Equal(0.002f * 60, box.Transform.Position.X, 3);
        Assert.Equal(12f, box.Transform.EulerAngles.Y, 1);
    }

    [Fact]
    public void ALargeTransformWriteIsAJumpThatEndsTheContact()
    {
        FlatMesh("floor", 2, 2f);
        var box = Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(box);
        var rec = box.AddComponent<PhysicsRecorder>();
        Steps(20);
        // Without gravity the crate hangs where it is put, so the height check sees the jump alone
        // and no new contact can follow.
        rb.UseGravity = false;
        box.Transform.Position = new Vector3(0, 5, 0);
        Steps(3);
        Assert.Equal(1, rec.Count("ContactExit:floor"));
        Assert.Equal(5f, rb.Position.Y, 2);
    }

    [Fact]
    public void AVelocityWrittenInTheStepIsSweptByTheContinuousTest()
    {
        // The body rests until a component throws it at a thin fence in the middle of a run.
        var fence = new SceneObject("fence") { Layer = 19 };
        // The fence fills z 10.0 to 10.2 only.
        var (v, t) = BoxMesh(new Vector3(0, 1, 10.1f), new Vector3(20, 3, 0.2f));
        Assert.True(fence.AddComponent<MeshCollider>().SetTriangles(v, t));
        var car = Box("car", new Vector3(0, 1, 0), new Vector3(1.8f, 1.2f, 4f), layer: 15);
        var rb = Body(car, mass: 300f, gravity: false);
        rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        var rec = car.AddComponent<PhysicsRecorder>();
        var thrower = car.AddComponent<StepWriter>();
        Steps(5, 1f / 30f);
        // At 60 m/s a step of 1/30 s covers 2 m, ten times the fence's thickness, so a test of end
        // positions alone could miss it.
        thrower.Velocity = new Vector3(0, 0, 60f);
        Steps(1, 1f / 30f);
        // Left set, the writer would restore 60 m/s in every step and keep driving the car at the
        // fence after the hit.
        thrower.Velocity = null;
        Steps(20, 1f / 30f);
        Assert.True(rb.Position.Z < 10f, $"car at z = {rb.Position.Z}");
        Assert.True(rec.Count("ContactEnter:fence") >= 1);
    }

    [Fact]
    public void ReParentingAColliderInARunMovesItBetweenStaticAndABody()
    {
        var root = new SceneObject("cart");
        var rb = Body(root, gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        var hull = Box("hull", Vector3.Zero, Vector3.One);
        hull.Transform.SetParent(root.Transform);
        var post = Box("post", new Vector3(0, 3, 0), Vector3.One);
        Steps(10);
        Assert.Null(post.GetComponent<BoxCollider>()!.AttachedRigidBody);

        post.Transform.SetParent(root.Transform);
        Steps(1);
        Assert.Same(rb, post.GetComponent<BoxCollider>()!.AttachedRigidBody);
        // With the step before, 31 steps at 1 m/s carry the post about 0.52 m, just past its half
        // width of 0.5, so its box has left the line x = 0.
        Steps(30);
        // It rides along: the ray down the post's old place misses it now, one at its new place hits.
        var x = post.Transform.Position.X;
        Assert.True(x > 0.5f, $"post at x = {x}");
        // The ray may miss or meet something else; only a hit on the post fails.
        Assert.False(Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var old, 20f) && old.Collider?.Name == "post");
        Assert.True(Physics.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("post", hit.Collider!.Name);

        post.Transform.SetParent(null);
        Steps(1);
        Assert.Null(post.GetComponent<BoxCollider>()!.AttachedRigidBody);
    }

    [Fact]
    public void AChildColliderMovedOnItsBodyIsFittedThere()
    {
        var root = new SceneObject("cart");
        Body(root, gravity: false);
        var arm = Box("arm", Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f));
        arm.Transform.SetParent(root.Transform);
        var mover = root.AddComponent<StepWriter>();
        // The root's own pose changes in every step as well, so the arm's move must be picked up
        // alongside it.
        mover.Offset = new Vector3(0.001f, 0f, 0f);
        Steps(10);
        arm.Transform.LocalPosition = new Vector3(0, 0, 4);
        Steps(1);
        var p = arm.Transform.Position;
        Assert.True(Physics.Raycast(p + new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("arm", hit.Collider!.Name);
        // Nothing else is in the scene, so a hit here could only be the arm left at its old place
        // on the root.
        Assert.False(Physics.Raycast(root.Transform.Position + new Vector3(0, 10, 0), -Vector3.UnitY, 20f));
    }

    [Fact]
    public void WritingTheHeldValuesChangesNoVersion()
    {
        var parent = new SceneObject("p").Transform;
        var child = new SceneObject("c").Transform;
        child.SetParent(parent);
        parent.SetPositionAndRotation(new Vector3(1, 2, 3), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f));
        int p = parent.Version, c = child.Version;
        parent.Position = parent.Position;
        parent.LocalRotation = parent.LocalRotation;
        // A new transform already has unit scale, so this too writes the held value.
        parent.LocalScale = Vector3.One;
        parent.SetLocalPositionAndRotation(parent.LocalPosition, parent.LocalRotation);
        Assert.Equal((p, c), (parent.Version, child.Version));
        // Moving the parent must change the child's version as well, since the child's world pose
        // follows although its local pose does not change.
        parent.LocalPosition += Vector3.UnitX;
        Assert.NotEqual(p, parent.Version);
        Assert.NotEqual(c, child.Version);
    }

    /// <summary>Writes its object's pose or its body's velocity in every fixed step, as the game's components do.</summary>
    private sealed class StepWriter : Component
    {
        public Vector3 Offset;
        public float Turn;
        /// <summary>
        /// Null leaves the body's velocity alone, whereas a zero vector would stop it in every
        /// step.
        /// </summary>
        public Vector3? Velocity;

        public override void OnFixedStep()
        {
            // With both fields zero the transform is not written at all. The turn is multiplied on
            // the left, so it goes about the world's vertical axis, in degrees per step.
            if (Offset != Vector3.Zero || Turn != 0f)
                Transform.SetPositionAndRotation(Transform.Position + Offset, MathEx.AngleAxis(Turn, Vector3.UnitY) * Transform.Rotation);
            // The body must sit on this same object once a velocity is set.
            if (Velocity is { } v) GetComponent<RigidBody>()!.Velocity = v;
        }
    }
}
