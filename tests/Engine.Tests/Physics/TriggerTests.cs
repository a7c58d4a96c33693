/*
 * Checks when trigger hooks fire, on which objects and in what order. The tests place boxes that
 * overlap or approach each other, add a PhysicsRecorder to an object that should hear, run steps
 * and check the journal. An overlap gives one enter, a stay in each later step, and one exit when
 * it ends. At least one side needs a body, since static colliders raise nothing between
 * themselves.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class TriggerTests : PhysicsTest
{
    [Fact]
    public void KinematicBodyRaisesTriggerEventsAgainstAStaticZone()
    {
        var zone = Box("zone", new Vector3(5, 0, 0), new Vector3(2, 2, 2), layer: 21, trigger: true);
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var car = Box("car", Vector3.Zero, Vector3.One, layer: 15);
        var rb = Body(car, kinematic: true);
        var carRec = car.AddComponent<PhysicsRecorder>();
        Steps(1);
        for (int i = 1; i <= 20; i++)
        {
            // The target is given before the step that carries the move out. At i = 7 the car
            // stands at 3.5 and just touches the zone, which does not count; i = 8 enters, 9 to 12
            // stay, and 13 leaves.
            rb.MovePosition(new Vector3(i * 0.5f, 0, 0));
            Steps(1);
        }
        // Inside while |x − 5| < 1.5: x = 4.0 .. 6.0 (5 steps), leaving at 6.5.
        Assert.Equal(["TriggerEnter:car", "TriggerStay:car", "TriggerStay:car", "TriggerStay:car", "TriggerStay:car", "TriggerExit:car"], zoneRec.Journal);
        Assert.Equal(["TriggerEnter:zone", "TriggerStay:zone", "TriggerStay:zone", "TriggerStay:zone", "TriggerStay:zone", "TriggerExit:zone"], carRec.Journal);
    }

    [Fact]
    public void TriggerMatrixDecidesWhichLayersOverlap()
    {
        Physics.IgnoreLayerCollision(15, 15);
        // Leaves layer 14 triggers to meet layer 14 alone. The solid on layer 15 overlaps a and
        // has a body, so it is this matrix that keeps it out of the journal.
        for (int l = 0; l < 32; l++) if (l != 14) Physics.IgnoreLayerTrigger(14, l);
        var a = Box("a", Vector3.Zero, Vector3.One, layer: 14, trigger: true);
        Body(a, kinematic: true);
        var b = Box("b", new Vector3(0.5f, 0, 0), Vector3.One, layer: 14, trigger: true);
        Body(b, kinematic: true);
        var solid = Box("solid", new Vector3(0, 0.3f, 0), Vector3.One, layer: 15);
        Body(solid, kinematic: true);
        var ra = a.AddComponent<PhysicsRecorder>();
        Steps(3);
        Assert.Equal(["TriggerEnter:b", "TriggerStay:b", "TriggerStay:b"], ra.Journal);
    }

    [Fact]
    public void DisablingAColliderOrDeactivatingItsObjectEndsTheOverlapWithOneExit()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var car = Box("car", Vector3.Zero, Vector3.One);
        Body(car, kinematic: true);
        var other = Box("other", new Vector3(1, 0, 0), Vector3.One);
        Body(other, kinematic: true);
        Steps(2);
        car.GetComponent<BoxCollider>()!.Enabled = false;
        other.SetActive(false);
        // Three steps run after the switch-off, so a repeated exit would push the counts below
        // past 1.
        Steps(3);
        Assert.Equal(1, zoneRec.Count("TriggerExit:car"));
        Assert.Equal(1, zoneRec.Count("TriggerExit:other"));
        Assert.Equal(["TriggerEnter:car", "TriggerStay:car", "TriggerExit:car"], zoneRec.Journal.Where(j => j.EndsWith(":car")));

        // Enabling it again inside the zone starts a new overlap.
        car.GetComponent<BoxCollider>()!.Enabled = true;
        Steps(1);
        Assert.Equal(2, zoneRec.Count("TriggerEnter:car"));
    }

    [Fact]
    public void StaticTriggersMeetNothingWithoutABody()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var rec = zone.AddComponent<PhysicsRecorder>();
        // This box and the next lie inside the zone, so the empty journal is down to the missing
        // bodies, not to distance.
        Box("wall", Vector3.Zero, Vector3.One);
        Box("zone2", Vector3.Zero, Vector3.One, trigger: true);
        Steps(3);
        Assert.Empty(rec.Journal);
    }

    [Fact]
    public void EventsReachTheBodyObjectAndRunTriggersBeforeContacts()
    {
        FlatMesh("floor", 2, 4f);
        var root = new SceneObject("vehicle");
        Body(root);
        root.Transform.Position = new Vector3(0, 0.6f, 0);
        var inner = Box("inner", new Vector3(0, 0.6f, 0), Vector3.One);
        inner.Transform.SetParent(root.Transform);
        Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // The recorder sits on the body's object while the collider is on its child, so its
        // entries show that events travel up to the body.
        var rec = root.AddComponent<PhysicsRecorder>();
        Steps(10);
        // The colliders hang below the body's object, which hears both kinds; every step lists its trigger
        // event before its contact event.
        Assert.Equal("TriggerEnter:zone", rec.Journal[0]);
        Assert.Contains("ContactEnter:floor", rec.Journal);
        // Neighbours with the same step number are compared: once a contact is noted in a step,
        // the next entry of that step must be a contact too.
        for (int i = 0; i + 1 < rec.Journal.Count; i++)
            if (rec.StepOfEntry[i] == rec.StepOfEntry[i + 1] && rec.Journal[i].StartsWith("Contact")) Assert.StartsWith("Contact", rec.Journal[i + 1]);
        // One enter and nine stays: the overlap holds from the first step to the tenth.
        Assert.Equal(10, rec.Count("Trigger"));
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndOthersStillHear()
    {
        var zone = Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // Shares the zone with the recorder and is added before it, so the exception arises in the
        // same event the recorder still has to hear.
        zone.AddComponent<Thrower>();
        var rec = zone.AddComponent<PhysicsRecorder>();
        var car = Box("car", Vector3.Zero, Vector3.One);
        Body(car, kinematic: true);
        Steps(1);
        Assert.Equal(["TriggerEnter:car"], rec.Journal);
        Assert.Equal(1, ErrorCount);
    }

    private sealed class Thrower : Component
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
