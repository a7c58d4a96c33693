/*
 * Steps FlightState by hand along the generated sample track and compares the car with the path
 * the track manager computes for the same distance. A flight entered in km/h advances AccDistance
 * in metres from StartWaypoint, and the car closes in on that path point instead of jumping to it.
 * Racers simulated here drive this themselves and send their position when online, while remote
 * ones correct AccDistance through Receive. OnTrack prepares both kinds.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Rivals;

[Collection(EngineCollection.Name)]
public class FlightStateTests
{
    /// <summary>A rival (simulated here) or a remote racer on the sample track at waypoint 20, facing down the road.</summary>
    private static (ActorFixture f, ActorUser car, Game.Race.Track.TrackManager track) OnTrack(bool remote = false)
    {
        // The room's ownership decides who simulates the rival: here when the room is our own,
        // elsewhere when it is not.
        var f = new ActorFixture(ownRoom: !remote);
        var track = TrackGenerator.Load();
        var car = f.BuildAll([ActorFixture.Participant(-1, 1)])[0];
        var w = track.GetWaypoints_v2();
        car.Transform.Position = w[20];
        car.Transform.LookAt(w[21]);
        // The track progress has to match the waypoint the car was placed on, since the flight
        // starts from the racer's track data.
        car.TrackData.SetDistance(20);
        _ = RaceManager.Instance; // the flight sync lives on the race manager
        RaceManager.ChangeState(RaceManager.RaceState.START);
        return (f, car, track);
    }

    private static FlightState Flight(ActorUser car) => (FlightState)car.GetActionState(ActionState.Flight)!;

    [Theory]
    [InlineData(0f, true)] // a take-off of 0 cruises at once: 80 % of the gap closed in one step
    [InlineData(1f, false)]
    public void The_flight_closes_80_percent_of_the_gap_each_cruising_step_and_never_snaps(float takeOff, bool cruising)
    {
        var (f, car, track) = OnTrack();
        using var owned = f;
        var start = car.Transform.Position;
        // The arguments are the speed in km/h and the take-off time in seconds; 108 km/h is 30
        // m/s.
        car.EnterActionState(ActionState.Flight, 108f, takeOff);
        var flight = Flight(car);
        Assert.True(flight.IsActive);
        Assert.Equal(30f, car.Driving.FlightSpeedMPS, 1e-4f);
        const float dt = 0.02f;
        flight.Step(dt);
        // One step of 0.02 s at 30 m/s puts the path point 0.6 m beyond the start waypoint.
        track.TryGetFlightPosition_v2(flight.StartWaypoint, false, 30f * dt, 0f, out var path, out _);
        // During take-off the share of the gap follows a quarter sine: 0.02 s of a 1 s take-off
        // gives sin(1.8°), about 3 %, against a flat 80 % when cruising.
        var expected = cruising ? start + (path - start) * 0.8f : start + (path - start) * MathF.Sin(dt / takeOff * MathF.PI / 2f);
        Assert.True(Vector3.Distance(expected, car.Transform.Position) < 1e-3f);
        for (int i = 0; i < 100; i++)
        {
            var before = car.Transform.Position;
            flight.Step(dt);
            // Steps still in the take-off follow the sine and are skipped, with one step of margin
            // at the changeover. The 100 steps last 2 s, so even a 1 s take-off leaves many
            // cruising steps to check.
            if (flight.ElapsedTime < takeOff + dt) continue;
            track.TryGetFlightPosition_v2(flight.StartWaypoint, false, flight.AccDistance, 0f, out path, out _);
            Assert.True(Vector3.Distance(before + (path - before) * 0.8f, car.Transform.Position) < 1e-3f);
        }
        Assert.True(car.GetActorState(ActorState.COLLIDER_PASS_ON) && car.GetActorState(ActorState.GRAVITY_OFF));
    }

    [Fact]
    public void Leaving_the_flight_runs_at_road_speed_along_the_target_waypoints_tangent_and_lifts_the_flags()
    {
        var (f, car, track) = OnTrack();
        using var owned = f;
        car.EnterActionState(ActionState.Flight, 150f, 0.5f);
        // 20 steps make 0.4 s, so the flight is left while still inside its 0.5 s take-off.
        for (int i = 0; i < 20; i++) Flight(car).Step(0.02f);
        // The exit writes a velocity to the rigid body, so the body must not be kinematic.
        car.SetActorStateOff(ActorState.KINEMATIC_ON);
        // Differs from the flight's 150 km/h, 41.67 m/s, so the check below can tell road speed
        // from flight speed.
        car.Driving.CurMaxSpeedMPS = 40f;
        car.ExitActionState(ActionState.Flight);
        var tangent = Vector3.Normalize(track.GetTangentAtWaypoint_v2(car.TrackData.TargetWayPoint, false));
        Assert.True(Vector3.Distance(tangent * 40f, car.RigidBody.Velocity) < 1e-3f, $"{tangent * 40f} {car.RigidBody.Velocity} {car.IsActionState(ActionState.Flight)}");
        Assert.False(car.GetActorState(ActorState.COLLIDER_PASS_ON) || car.GetActorState(ActorState.GRAVITY_OFF) || car.GetActorState(ActorState.INPUT_LOCK));
        // Leaving must also take the flight off the race manager's sync list.
        Assert.Equal(0, RaceManager.GetInstance?.SyncFlight.Count ?? 0);
    }

    [Theory]
    [InlineData(10f, 9f, 5f, 35f)] // stamped 1 s before the local clock: 1 s × 30 m/s + 5 m
    [InlineData(10f, 10f, 5f, 0f)] // not before: the own distance stays
    [InlineData(10f, 12f, 5f, 0f)]
    [InlineData(10f, float.NaN, 5f, 0f)] // non-finite: dropped
    public void A_remote_flight_catches_up_only_from_positions_stamped_before_the_local_clock(float clock, float time, float moved, float expected)
    {
        var (f, car, _) = OnTrack(remote: true);
        using var owned = f;
        Assert.False(car.IsLocalSimulation);
        car.EnterActionState(ActionState.Flight, 108f, 0f);
        // Stands for the local clock that Receive compares the packet's stamp with. No step has
        // run, so the distance is still 0 and a refused catch-up shows as 0.
        RaceStorage.ServerSyncTime = clock;
        Flight(car).Receive(true, 33, moved, time);
        Assert.Equal(expected, Flight(car).AccDistance, 1e-3f);
        // A finite stamp hands over the start waypoint and the shortcut flag even when it is too
        // late to change the distance.
        if (float.IsFinite(time)) Assert.Equal((33, true), (Flight(car).StartWaypoint, Flight(car).IsShortcut));
    }

    [Fact]
    public void A_racer_simulated_here_ignores_relayed_positions_and_sends_its_own_only_online()
    {
        var (f, car, _) = OnTrack();
        using var owned = f;
        var sent = new List<NotifyFlightPosition>();
        // Catches outgoing packets in place of the network; returning true reports them as sent.
        RaceBattleLink.SenderSource.Set((p, _) =>
        {
            if (p is NotifyFlightPosition n) sent.Add(n);
            return true;
        });
        car.EnterActionState(ActionState.Flight, 108f, 0f);
        Flight(car).Step(0.02f);
        Assert.Empty(sent); // offline
        GameManager.isServerConnected = true;
        // The offline step still counted towards the distance, so the first packet carries 2 × 0.6
        // = 1.2 m.
        Flight(car).Step(0.02f);
        var n = Assert.Single(sent);
        Assert.Equal((car.UserIndex, 1.2f), (n.UserIndex, MathF.Round(n.MoveDistance, 3)));
        // The stamp of -100 lies far before the clock and would move a remote flight a long way;
        // local simulation makes Receive ignore it.
        Flight(car).Receive(false, 99, 500f, -100f);
        Assert.Equal(1.2f, Flight(car).AccDistance, 1e-3f);
    }
}
