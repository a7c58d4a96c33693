using System.Numerics;
using Engine;
using Game.Race.Session;
using Game.Race.Track;

namespace Game.Tests.Track;

/// <summary>Trigger zones on the track met by kinematic vehicle bodies passing through them.</summary>
[Collection(EngineCollection.Name)]
public class TrackZoneTests
{
    /// <summary>A vehicle root with a kinematic body and one box collider per given layer, as children.</summary>
    private static (SceneObject Root, RigidBody Body, SceneObject[] Colliders) Vehicle(Vector3 position, params int[] layers)
    {
        var root = new SceneObject("Vehicle");
        root.Transform.Position = position;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        var colliders = new SceneObject[layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            var c = new SceneObject("Collider_" + layers[i]) { Layer = layers[i] };
            c.Transform.SetParent(root.Transform, keepWorld: false);
            c.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
            colliders[i] = c;
        }

        return (root, body, colliders);
    }

    private static SceneObject Zone(Vector3 size)
    {
        var zone = new SceneObject("Zone") { Layer = 21 };
        var box = zone.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>Moves the body in a straight line along +x from −10 to +10 m through the zone at the origin, one step per metre.</summary>
    private static void PassThrough(EngineRuntime runtime, RigidBody body)
    {
        body.Transform.Position = new Vector3(-10f, 0f, 0f);
        runtime.Step(1f / 60f);
        for (int x = -9; x <= 10; x++)
        {
            body.MovePosition(new Vector3(x, 0f, 0f));
            runtime.Step(1f / 60f);
        }
    }

    public static TheoryData<string, bool, bool, int[], int> ResetCases => new()
    {
        // case, simulated here, race driving, collider layers, requests
        { "own racer in the race", true, true, [15], 1 },
        { "remote racer in the race", false, true, [15], 0 },
        { "remote racer before the race drives", false, false, [15], 1 },
        { "own racer before the start", true, false, [15], 1 },
        { "outer vehicle box only", true, true, [14], 0 },
        { "both vehicle boxes: the body counts once", true, true, [14, 15], 1 },
    };

    [Theory]
    [MemberData(nameof(ResetCases))]
    public void A_reset_zone_asks_for_a_respawn_at_its_waypoint(string name, bool simulatedHere, bool driving, int[] layers, int requests)
    {
        _ = name;
        using var f = new TrackFixture();
        // The race's own state (no race manager here: the state changes at once); before the start nothing drives.
        if (driving) RaceManager.ChangeState(RaceManager.RaceState.START);
        var zone = Zone(new Vector3(4f, 4f, 4f));
        var reset = zone.AddComponent<ResetTrigger>();
        reset.ResetWayPoint = 7;
        reset.ResetImmediate = false;
        reset.IsShortcutWayPoint = true;
        var (root, body, _) = Vehicle(new Vector3(-10f, 0f, 0f), layers);
        var racer = root.AddComponent<FakeZoneRacer>();
        racer.IsSimulatedHere = simulatedHere;

        PassThrough(f.Runtime, body);

        Assert.Equal(requests, racer.Requests.Count);
        Assert.All(racer.Requests, r => Assert.Equal((true, true, 7), r));
    }

    [Fact]
    public void A_reset_zone_answers_whether_the_respawn_was_taken_and_ignores_bodies_without_a_racer()
    {
        using var f = new TrackFixture();
        var zone = Zone(new Vector3(4f, 4f, 4f));
        var reset = zone.AddComponent<ResetTrigger>();
        var racerObject = new SceneObject("Racer");
        var racer = racerObject.AddComponent<FakeZoneRacer>();
        Assert.True(reset.OnExecute(racer));
        racer.Refuse = true; // already respawning
        Assert.False(reset.OnExecute(racer));
        Assert.Equal((false, false, 0), racer.Requests[0]);

        var (_, body, _) = Vehicle(new Vector3(-10f, 0f, 0f), 15);
        PassThrough(f.Runtime, body); // no racer above the collider: nothing happens, nothing breaks
        Assert.Equal(2, racer.Requests.Count);
    }

    [Fact]
    public void A_refused_request_is_not_asked_again_while_the_racer_stays_in_the_zone_only_on_its_next_entry()
    {
        using var f = new TrackFixture();
        RaceManager.ChangeState(RaceManager.RaceState.START);
        Zone(new Vector3(4f, 4f, 4f)).AddComponent<ResetTrigger>();
        var (root, body, _) = Vehicle(new Vector3(-10f, 0f, 0f), 15);
        var racer = root.AddComponent<FakeZoneRacer>();
        racer.Refuse = true; // already respawning

        body.Transform.Position = new Vector3(-10f, 0f, 0f);
        f.Runtime.Step(1f / 60f);
        body.MovePosition(Vector3.Zero);
        for (int i = 0; i < 30; i++) f.Runtime.Step(1f / 60f); // half a second inside, the respawn over meanwhile
        racer.Refuse = false;
        for (int i = 0; i < 30; i++) f.Runtime.Step(1f / 60f);
        Assert.Single(racer.Requests);

        body.MovePosition(new Vector3(-10f, 0f, 0f));
        f.Runtime.Step(1f / 60f);
        body.MovePosition(Vector3.Zero);
        f.Runtime.Step(1f / 60f);
        Assert.Equal(2, racer.Requests.Count);
    }

    [Fact]
    public void A_trigger_object_introduces_each_collider_of_a_passing_vehicle_once()
    {
        using var f = new TrackFixture();
        f.AddRoad(TrackFixture.Straight(30f));
        f.Manager.Initialize();
        Zone(new Vector3(4f, 4f, 4f)).AddComponent<TriggerObject>();

        var (car, carBody, carColliders) = Vehicle(new Vector3(-10f, 0f, 0f), 14, 15);
        var tracker = car.AddComponent<NavmeshMovingTarget>();
        var (loose, looseBody, looseColliders) = Vehicle(new Vector3(-10f, 0f, 30f), 15);

        PassThrough(f.Runtime, carBody);
        foreach (var c in carColliders) Assert.Same(tracker, f.Manager.GetCollisionMovingTarget(c));
        Assert.False(f.Manager.HasCollisionEntry(car)); // the body's own object has no collider

        // A body without a tracker above its collider is entered with none, and stays so.
        looseBody.Transform.Position = new Vector3(-10f, 0f, 0f);
        carBody.Transform.Position = new Vector3(0f, 0f, 50f);
        PassThrough(f.Runtime, looseBody);
        Assert.True(f.Manager.HasCollisionEntry(looseColliders[0]));
        Assert.Null(f.Manager.GetCollisionMovingTarget(looseColliders[0]));
        loose.AddComponent<NavmeshMovingTarget>();
        PassThrough(f.Runtime, looseBody);
        Assert.Null(f.Manager.GetCollisionMovingTarget(looseColliders[0]));

        // A second pass of the vehicle changes nothing.
        PassThrough(f.Runtime, carBody);
        foreach (var c in carColliders) Assert.Same(tracker, f.Manager.GetCollisionMovingTarget(c));
    }
}
