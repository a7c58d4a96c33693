/*
 * Checks which contact events bodies raise, what data those events carry, and which pairs collide
 * at all. Each test builds a small scene with the base class's helpers, attaches a PhysicsRecorder
 * before stepping, and then reads its Journal of event names in order, or its Contacts for
 * normals, impulses and speeds. Resting heights serve as a second witness that the solver really
 * held or ignored a pair.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class ContactTests : PhysicsTest
{
    [Fact]
    public void BoxRestingOnAMeshFloorEntersOnceAndStaysEveryStep()
    {
        var floor = FlatMesh("floor", 4, 2f);
        // The crate's underside starts 0.2 m above the floor, so it lands at about 2 m/s after
        // some 12 steps, leaving more than 40 for the stay events.
        var box = Box("crate", new Vector3(0, 0.7f, 0), Vector3.One);
        Body(box, mass: 5f);
        var rec = box.AddComponent<PhysicsRecorder>();
        var floorRec = floor.SceneObject.AddComponent<PhysicsRecorder>();
        Steps(60);

        Assert.Equal(1, rec.Count("ContactEnter:floor"));
        Assert.Equal(0, rec.Count("ContactExit"));
        int first = rec.Journal.IndexOf("ContactEnter:floor");
        // Everything after the enter must be a stay: with the enter at index 3 of 50 entries, 46
        // stays are expected, so any other event in between fails.
        Assert.Equal(rec.Journal.Count - first - 1, rec.Count("ContactStay:floor"));
        Assert.True(rec.Count("ContactStay:floor") > 40);
        // The other party hears the same pair.
        Assert.Equal(1, floorRec.Count("ContactEnter:crate"));
        Assert.Equal(rec.Count("ContactStay:floor"), floorRec.Count("ContactStay:crate"));

        var last = rec.Contacts[^1];
        Assert.True(last.Points >= 3, $"points {last.Points}");
        Assert.True(Vector3.Dot(last.Normal, Vector3.UnitY) > 0.99f, $"normal {last.Normal}");
        // Resting: the floor carries the weight, m·g·dt per step.
        Assert.Equal(5f * 9.81f * Dt, last.Impulse.Y, 5f * 9.81f * Dt * 0.25f);
        // Each side is told the impulse from its own point of view, so the floor's points down
        // where the crate's points up.
        Assert.True(floorRec.Contacts[^1].Impulse.Y < 0f);
        Assert.InRange(box.Transform.Position.Y, 0.47f, 0.51f);
        // The first contact remembers the falling speed.
        Assert.True(rec.Contacts[0].RelativeVelocity.Y < -0.5f, $"relative velocity {rec.Contacts[0].RelativeVelocity}");
    }

    [Fact]
    public void LiftingTheBoxEndsTheContactWithOneExit()
    {
        FlatMesh("floor", 2, 2f);
        var box = Box("crate", new Vector3(0, 0.6f, 0), Vector3.One);
        var rb = Body(box);
        var rec = box.AddComponent<PhysicsRecorder>();
        // The fall of 0.1 m takes about 9 steps, so the contact exists well before the crate is
        // lifted.
        Steps(20);
        rb.Position = new Vector3(0, 5, 0);
        // With gravity off and the speed cleared, the crate stays up and the exit remains the last
        // entry.
        rb.UseGravity = false;
        rb.Velocity = Vector3.Zero;
        Steps(5);
        Assert.Equal(1, rec.Count("ContactExit:floor"));
        Assert.Equal("ContactExit:floor", rec.Journal[^1]);
    }

    [Theory]
    [InlineData(CollisionDetectionMode.ContinuousSpeculative)]
    public void FastCarSizedBoxDoesNotPassAThinFence(CollisionDetectionMode mode)
    {
        var fence = new SceneObject("fence") { Layer = 19 };
        // The near face is at z = 10 and the fence is 0.2 m thick.
        var (v, t) = BoxMesh(new Vector3(0, 1, 10.1f), new Vector3(20, 3, 0.2f));
        Assert.True(fence.AddComponent<MeshCollider>().SetTriangles(v, t));
        var car = Box("car", new Vector3(0, 1, 0), new Vector3(1.8f, 1.2f, 4f), layer: 15);
        var rb = Body(car, mass: 300f, gravity: false);
        rb.CollisionDetectionMode = mode;
        // This is 2 m per step of 1/30 s. The car's front starts at z = 2, so it reaches the fence
        // after about four steps; unhindered, it would end near z = 60.
        rb.Velocity = new Vector3(0, 0, 60f);
        var rec = car.AddComponent<PhysicsRecorder>();
        Steps(30, 1f / 30f);
        Assert.True(rb.Position.Z < 10f, $"car at z = {rb.Position.Z}");
        Assert.True(rec.Count("ContactEnter:fence") >= 1);
    }

    [Fact]
    public void LayerMatrixKeepsSameLayerBodiesApart()
    {
        // The rule covers only the pair 15 and 15; layer 15 still meets the others.
        Physics.IgnoreLayerCollision(15, 15);
        FlatMesh("floor", 2, 4f);
        var lower = Box("lower", new Vector3(0, 0.5f, 0), Vector3.One, layer: 15);
        Body(lower);
        var upper = Box("upper", new Vector3(0, 2f, 0), Vector3.One, layer: 15);
        Body(upper);
        var other = Box("other", new Vector3(3, 0.5f, 0), Vector3.One, layer: 14);
        Body(other);
        var stacked = Box("stacked", new Vector3(3, 2f, 0), Vector3.One, layer: 15);
        Body(stacked);
        Steps(60);
        // 15 on 15 falls through to the floor; 15 on 14 stacks.
        Assert.InRange(upper.Transform.Position.Y, 0.4f, 0.6f);
        // The lower box's top is at 1 and half a box is added, giving 1.5; the ignored pair ends
        // at 0.5 instead, inside its neighbour.
        Assert.InRange(stacked.Transform.Position.Y, 1.4f, 1.6f);
        Assert.True(Physics.GetIgnoreLayerCollision(15, 15));
        Assert.False(Physics.GetIgnoreLayerCollision(14, 15));
    }

    [Fact]
    public void StaticAndKinematicPairsGiveNoContactEvents()
    {
        FlatMesh("floor", 2, 4f);
        // The underside is at -0.1, so the box really cuts the floor and the empty journal comes
        // from the kind of pair, not from a gap.
        var k = Box("kin", new Vector3(0, 0.4f, 0), Vector3.One);
        Body(k, kinematic: true);
        var rec = k.AddComponent<PhysicsRecorder>();
        Steps(10);
        Assert.Empty(rec.Journal);
    }

    [Fact]
    public void ChildCollidersFormOneCompoundBody()
    {
        FlatMesh("floor", 4, 4f);
        var root = new SceneObject("vehicle");
        // The root has no collider of its own; its shape comes wholly from the two children
        // parented below.
        var rb = Body(root, mass: 300f);
        var left = Box("left", new Vector3(-1, 0.5f, 0), new Vector3(0.5f, 1, 0.5f));
        var right = Box("right", new Vector3(1, 0.5f, 0), new Vector3(0.5f, 1, 0.5f));
        left.Transform.SetParent(root.Transform);
        right.Transform.SetParent(root.Transform);
        var probe = root.AddComponent<PhysicsRecorder>();
        Steps(60);
        // Both feet rest on the floor and the body (on the root) hears both.
        Assert.InRange(left.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(right.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Same(rb, left.GetComponent<BoxCollider>()!.AttachedRigidBody);
        Assert.Equal(1, probe.Count("ContactEnter:floor") > 0 ? 1 : 0);
        // Enters are counted per child collider, not per body: left and right give one each. A
        // foot that bounced off and landed again would push the count past 2.
        Assert.Equal(2, probe.Journal.Count(j => j == "ContactEnter:floor"));
    }
}
