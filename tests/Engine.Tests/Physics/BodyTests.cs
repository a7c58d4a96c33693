using System.Numerics;
using TestSupport;

namespace Engine.Tests;

public sealed class BodyTests : PhysicsTest
{
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 30f, 30)]
    public void FreeFallFollowsHalfGTSquared(float dt, int steps)
    {
        var so = Box("faller", new Vector3(0, 100, 0), Vector3.One);
        var rb = Body(so);
        Steps(steps, dt);
        float t = dt * steps;
        float expected = 0.5f * 9.81f * t * t;
        float fallen = 100f - so.Transform.Position.Y;
        Assert.InRange(fallen, expected * 0.99f, expected * 1.01f);
        Assert.InRange(rb.Velocity.Y, -9.81f * t * 1.01f, -9.81f * t * 0.99f);
        Assert.Equal(rb.Position, so.Transform.Position);
    }

    [Fact]
    public void ConstantForceAddsItsAccelerationToTheFall()
    {
        var plain = Body(Box("plain", new Vector3(-5, 100, 0), Vector3.One), mass: 2f);
        var pushed = Body(Box("pushed", new Vector3(5, 100, 0), Vector3.One), mass: 2f);
        pushed.SceneObject.AddComponent<ConstantForce>().Force = pushed.Mass * new Vector3(0, -15f, 0);
        Steps(60);
        float extra = plain.Position.Y - pushed.Position.Y;
        float expected = 0.5f * 15f;
        Assert.InRange(extra, expected * 0.99f, expected * 1.01f);
        Assert.Equal(plain.Position.X + 10f, pushed.Position.X, 3);
    }

    [Fact]
    public void GravityCanBeChangedAndTurnedOffPerBody()
    {
        Physics.Gravity = new Vector3(0, -20f, 0);
        var floating = Body(Box("floating", new Vector3(0, 10, 0), Vector3.One), gravity: false);
        var falling = Body(Box("falling", new Vector3(5, 10, 0), Vector3.One));
        Steps(30);
        Assert.Equal(10f, floating.Position.Y, 4);
        Assert.InRange(10f - falling.Position.Y, 0.5f * 20f * 0.25f * 0.99f, 0.5f * 20f * 0.25f * 1.01f);
        Assert.Equal(new Vector3(0, -20f, 0), Physics.Gravity);
    }

    [Theory]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    [InlineData(ForceMode.Impulse, 2f, 1f)]      // mass 2: Δv = 2 / 2
    [InlineData(ForceMode.Acceleration, 60f, 1f)] // one step of 1/60 s
    [InlineData(ForceMode.Force, 120f, 1f)]      // 120 N on 2 kg for 1/60 s
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float amount, float expectedDv)
    {
        var rb = Body(Box("b", Vector3.Zero, Vector3.One), mass: 2f, gravity: false);
        Steps(1);
        rb.AddForce(new Vector3(amount, 0, 0), mode);
        Steps(2); // a force spreads its effect over the step it was added in and the next
        Assert.Equal(expectedDv, rb.Velocity.X, 3);
    }

    [Fact]
    public void KinematicBodyIgnoresVelocityWritesAndForcesButFollowsItsTransform()
    {
        var rb = Body(Box("k", Vector3.Zero, Vector3.One), kinematic: true);
        Steps(1);
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 5, 0);
        rb.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        Steps(10);
        Assert.Equal(Vector3.Zero, rb.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);

        rb.Transform.Position = new Vector3(3, 0, 0);
        Steps(1);
        Assert.Equal(new Vector3(3, 0, 0), rb.Position);

        rb.MovePosition(new Vector3(4, 1, 0));
        Steps(1);
        Assert.Equal(new Vector3(4, 1, 0), rb.Transform.Position);
    }

    [Fact]
    public void TransformWritesDuringTheFixedStepBecomeTheBodyPose()
    {
        var so = Box("mover", new Vector3(0, 5, 0), Vector3.One);
        var rb = Body(so, gravity: false);
        var mover = so.AddComponent<StepMover>();
        Steps(3);
        // Each fixed step moves the transform by 1 on x before integration; the body keeps no velocity of its own.
        Assert.Equal(3f, rb.Position.X, 4);
        Assert.Equal(3f, so.Transform.Position.X, 4);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.Equal(3, mover.Calls);
    }

    [Fact]
    public void ExplosionPushesALightBoxAwayAndUpWithinItsRadius()
    {
        var piece = Body(Box("piece", Vector3.Zero, new Vector3(0.2f)), mass: 0.1f, gravity: false);
        var far = Body(Box("far", new Vector3(10, 0, 0), new Vector3(0.2f)), mass: 0.1f, gravity: false);
        Steps(1);
        var centre = new Vector3(-1f, 0f, 0f);
        piece.AddExplosionForce(100f, centre, 3f, 2f);
        far.AddExplosionForce(100f, centre, 3f, 2f);
        Steps(2);
        Assert.True(piece.Velocity.X > 1f, $"velocity {piece.Velocity}");
        Assert.True(piece.Velocity.Y > 1f, $"velocity {piece.Velocity}");
        Assert.Equal(0f, piece.Velocity.Z, 3);
        Assert.Equal(Vector3.Zero, far.Velocity);
        // Linear fall-off: at distance 1 of radius 3 the push is 2/3 of full strength, along (1, 2, 0)/√5.
        float expectedSpeed = 100f * (2f / 3f) / 0.1f * Dt;
        Assert.Equal(expectedSpeed, piece.Velocity.Length(), expectedSpeed * 0.01f);
    }

    [Fact]
    public void CentreOfMassDefaultsToTheSolidVolumeAndCanBeSet()
    {
        var root = new SceneObject("car");
        var rb = Body(root);
        var child = new SceneObject("body");
        child.Transform.SetParent(root.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 4);
        Steps(1);
        Assert.Equal(1f, rb.CenterOfMass.Y, 3);
        rb.CenterOfMass = new Vector3(0, 0.18f, 0);
        Steps(1);
        Assert.Equal(new Vector3(0, 0.18f, 0), rb.CenterOfMass);
        Assert.Equal(rb.Position.Y + 0.18f, rb.WorldCenterOfMass.Y, 3);
    }

    [Fact]
    public void BadValuesAreRefusedWithAWarning()
    {
        var rb = Body(Box("b", Vector3.Zero, Vector3.One));
        rb.Mass = -3f;
        rb.Velocity = new Vector3(float.NaN, 0, 0);
        Assert.Equal(1f, rb.Mass);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        Assert.True(Logs.Entries.Count(e => e.Type == LogType.Warning) >= 2);
        Steps(2);
        Assert.True(Conv.Finite(rb.Position));
    }

    private sealed class StepMover : Component
    {
        public int Calls;

        public override void OnFixedStep()
        {
            Calls++;
            Transform.Translate(new Vector3(1, 0, 0), relativeToSelf: false);
        }
    }

    /// <summary>
    /// A static collider switched off and on (a gimmick's push plate) is met again where it stands when it comes
    /// back, keeps its one simulated body across the switches without allocating, and lets it go when destroyed.
    /// </summary>
    [Fact]
    public void AStaticColliderSwitchedOffAndOnKeepsItsBody()
    {
        var plate = Box("plate", Vector3.Zero, new Vector3(2, 1, 2));
        var collider = plate.GetComponent<BoxCollider>()!;
        Steps(1);
        int bodies = Physics.World.Simulation.RigidBodies.Count;
        bool Hit(float x) => Physics.Raycast(new Vector3(x, 5, 0), -Vector3.UnitY, out _, 100f);
        Assert.True(Hit(0f));

        collider.Enabled = false;
        Steps(1);
        Assert.False(Hit(0f));
        plate.Transform.Position = new Vector3(10, 0, 0);
        collider.Enabled = true;
        Steps(1);
        Assert.True(Hit(10f));
        Assert.False(Hit(0f));
        Assert.Equal(bodies, Physics.World.Simulation.RigidBodies.Count);

        Action window = () =>
        {
            for (int i = 0; i < 20; i++)
            {
                collider.Enabled = false;
                Steps(1);
                collider.Enabled = true;
                Steps(1);
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.Equal(bodies, Physics.World.Simulation.RigidBodies.Count);

        collider.Enabled = false;
        EngineObject.Destroy(plate);
        Steps(1);
        Assert.Equal(bodies - 1, Physics.World.Simulation.RigidBodies.Count);
    }

    /// <summary>
    /// A pooled object with a rigid body (a laid trap, a projectile) switched off and on keeps its one simulated body:
    /// while off it is nowhere, back on it stands where its transform is, moves and collides as before, the cycles
    /// allocate nothing, and destroying it lets the body go.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARigidBodySwitchedOffAndOnKeepsItsBody(bool kinematic)
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        Steps(1);
        int withoutIt = Physics.World.Simulation.RigidBodies.Count;
        var so = Box("pooled", new Vector3(0, 5, 0), Vector3.One);
        var rb = Body(so, gravity: !kinematic);
        rb.IsKinematic = kinematic;
        Steps(1);
        int bodies = Physics.World.Simulation.RigidBodies.Count;
        bool Hit(float x) => Physics.Raycast(new Vector3(x, 20, 0), -Vector3.UnitY, out var hit, 100f) && hit.Point.Y > 1f;

        so.SetActive(false);
        Steps(1);
        Assert.False(Hit(0f));
        so.Transform.Position = new Vector3(10, 5, 0);
        so.SetActive(true);
        Steps(1);
        Assert.True(Hit(10f));
        Assert.False(Hit(0f));
        Assert.Equal(bodies, Physics.World.Simulation.RigidBodies.Count);
        if (kinematic) Assert.Equal(5f, so.Transform.Position.Y, 4);
        else
        {
            Steps(120);
            Assert.InRange(so.Transform.Position.Y, 0.4f, 0.6f); // fell onto the floor, not through it
        }

        Action window = () =>
        {
            for (int i = 0; i < 20; i++)
            {
                so.SetActive(false);
                Steps(1);
                so.SetActive(true);
                Steps(1);
            }
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.Equal(bodies, Physics.World.Simulation.RigidBodies.Count);

        so.SetActive(false);
        EngineObject.Destroy(so);
        Steps(1);
        Assert.Equal(withoutIt, Physics.World.Simulation.RigidBodies.Count);
    }

    /// <summary>
    /// A pooled object's body made at the load with its shell switched off (the shell comes on at the object's use,
    /// in a race frame) takes its first collider without making room: each window is another object's first shell.
    /// </summary>
    [Fact]
    public void APooledBodysFirstColliderSwitchedOnMakesNoRoom()
    {
        const int Pooled = 5;
        var shells = new SceneObject[Pooled];
        for (int i = 0; i < Pooled; i++)
        {
            var root = new SceneObject($"pooled{i}");
            root.Transform.Position = new Vector3(i * 5f, 0f, 0f);
            Body(root, kinematic: true, gravity: false);
            shells[i] = Box($"shell{i}", root.Transform.Position, Vector3.One);
            shells[i].Transform.SetParent(root.Transform, keepWorld: true);
            shells[i].SetActive(false);
        }
        Steps(1);
        int next = 0;
        void SwitchOn() => shells[next++].SetActive(true);

        SwitchOn();
        Assert.Equal(0, SteadyState.AllocatedBytes(SwitchOn, tries: Pooled - 1));
        Steps(1);
        var hitBody = Physics.Raycast(new Vector3((next - 1) * 5f, 10f, 0f), -Vector3.UnitY, out var hit, 100f) ? hit.RigidBody : null;
        Assert.Same(shells[next - 1].Transform.Parent!.SceneObject.GetComponent<RigidBody>(), hitBody);
    }

    /// <summary>
    /// The pieces of a broken wall hidden one after another as they age (each leaves the simulation's tree and parks
    /// its body) find the room for the tree's freed nodes made with the world: hiding them allocates nothing, however
    /// many have gone before.
    /// </summary>
    [Fact]
    public void ManyBodiesSwitchedOffLeaveTheTreeWithoutMakingRoom()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        var pieces = new SceneObject[70];
        for (int i = 0; i < pieces.Length; i++)
        {
            pieces[i] = Box($"piece{i}", new Vector3(i % 10 * 3f - 15f, 0.5f, i / 10 * 3f - 10f), Vector3.One);
            Body(pieces[i], mass: 5f);
        }
        Steps(30);
        // The first ten warm the way a body leaves; then twenty and forty more, each past the room the ones before took.
        // Each is a first use that the world cannot make again (the room is made by then): one that allocated while
        // the runtime compiled or collected is not judged (null).
        var bytes = new List<long?>();
        foreach (var (from, to) in new[] { (0, 10), (10, 30), (30, 70) })
        {
            bytes.Add(SteadyState.FirstUseBytes(() =>
            {
                for (int i = from; i < to; i++) pieces[i].SetActive(false);
                Steps(1);
            }));
        }

        Assert.All(bytes.Skip(1), b => Assert.True(b is null or 0, string.Join(", ", bytes)));
        Assert.False(Physics.Raycast(new Vector3(-15f, 20f, -10f), -Vector3.UnitY, out var hit, 100f) && hit.Point.Y > 0.5f);
    }

    /// <summary>
    /// A static box made first and sized after (as code builds its objects) answers its whole size: a body dropped
    /// far from its middle lands on it, and so does one thrown there from elsewhere.
    /// </summary>
    [Fact]
    public void AStaticBoxSizedAfterItWasAddedStopsWhatFallsOnAnyPartOfIt()
    {
        Box("floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));
        var dropped = Box("dropped", new Vector3(30, 5, 10), Vector3.One);
        Body(dropped);
        var moved = Box("moved", new Vector3(0, 5, 0), Vector3.One);
        Body(moved);
        Steps(1);
        moved.Transform.Position = new Vector3(-20, 5, -35);
        Steps(180);
        Assert.Equal(0.5f, dropped.Transform.Position.Y, 1);
        Assert.Equal(0.5f, moved.Transform.Position.Y, 1);
    }
}
