/*
 * Drives a simulated car to 380 m along the sample track, lets go of the steering, and checks that
 * the wall turns it round the hairpin. One loop steers or releases, steps the runtime, then
 * gathers wall contact and slow time; the asserts after it judge those totals. It ends at 500 m or
 * after 40 s of simulated time, so a stuck car fails the test instead of looping on.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Tests.Actors;
using Game.Tests.Driving;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Track;

/// <summary>A real car that goes straight on at the sample track's first bend, the hairpin along the cliff.</summary>
[Collection(EngineCollection.Name)]
public sealed class HairpinStraightOnTests
{
    [Fact]
    public void A_car_that_stops_steering_before_the_hairpin_meets_its_wall_is_turned_along_it_and_drives_on()
    {
        using var f = new ActorFixture();
        var track = TrackGenerator.Load();
        var u = f.BuildPlayer();
        RoadFollower.Start(u, track, 0);
        var waypoints = track.GetWaypoints_v2();
        const float dt = 1f / 60f;
        const float letGo = 380f, pastTheHairpin = 500f;
        bool metWall = false;
        float slow = 0f, worstSlow = 0f, sinceLetGo = 0f;
        int frames = 0;
        for (; frames < 60 * 40 && u.TrackData.AccDistance < pastTheHairpin; frames++)
        {
            if (u.TrackData.AccDistance < letGo) RoadFollower.Steer(u, waypoints, 4 + (int)(u.Driving.CurSpeedMPS / 8f));
            else
            {
                // Both steering inputs are cleared so that none set by the last Steer call stays
                // on; the other inputs are left alone.
                u.SetInputState(InputType.Left, false);
                u.SetInputState(InputType.Right, false);
            }

            f.Runtime.Step(dt);
            // The distance is read again after the step, so the frame that crosses 380 m already
            // counts.
            if (u.TrackData.AccDistance < letGo) continue;
            sinceLetGo += dt;
            metWall |= u.Driving.FenceContectNormal != Vector3.Zero;
            // This is the current unbroken spell below 20 km/h, and worstSlow keeps the longest:
            // spells of 1.5 s and 1 s with a faster frame between them give 1.5 s, not 2.5 s.
            slow = u.Driving.CurSpeedKPH < 20f ? slow + dt : 0f;
            worstSlow = MathF.Max(worstSlow, slow);
        }

        Assert.True(metWall, $"never touched the hairpin's wall; at {u.Transform.Position}");
        Assert.False(u.GetActorState(ActorState.RESPAWN_ON));
        Assert.True(u.TrackData.AccDistance >= pastTheHairpin,
            $"held at the wall: {u.TrackData.AccDistance:F0} m after {frames * dt:F0} s, {u.Driving.CurSpeedKPH:F0} km/h at {u.Transform.Position}");
        Assert.True(worstSlow < 2f, $"crawled along the wall below 20 km/h for {worstSlow:F1} s");
        Assert.True(sinceLetGo < 10f, $"{sinceLetGo:F1} s from letting go to past the hairpin");
    }
}
