/*
 * Checks how the position samples of other racers are accepted and turned into movement, and what
 * the local racer sends out. SetNotifyPosition stores a sample, CalcError compares the car with
 * the position predicted from it, and ComponentSync.UpdateRemotePosition then snaps or walks the
 * car until the sample is empty. The tests take these steps by hand instead of running frames, and
 * set RaceStorage.ServerSyncTime before CalcError because the latency comes from it.
 */
using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Session;

[Collection(EngineCollection.Name)]
public sealed class PositionSyncTests
{
    /// <summary>
    /// Length of one hand-made step, in seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A remote human rival (not simulated here) in a race that is driving.</summary>
    private static (ActorFixture F, ActorUser Rival) Remote()
    {
        var f = new ActorFixture();
        var rival = f.Build(ActorFixture.Participant(2002, 1));
        // Samples are stored only while the race is driving. In START_COUNT, for example, they are
        // dropped.
        RaceManager.ChangeState(RaceManager.RaceState.START);
        // Without added gravity the airborne prediction depends on Physics.Gravity alone.
        rival.Driving.AddGravity = 0f;
        rival.SetActorStateOff(ActorState.KINEMATIC_ON);
        // With the car at the origin, the X of a sample is also its error in metres when velocity
        // and latency are 0.
        rival.Transform.Position = Vector3.Zero;
        return (f, rival);
    }

    /// <summary>
    /// Hands over a sample as if it had arrived from the network. Only key, time, position and
    /// velocity vary, and the rotation and the remaining values stay neutral.
    /// </summary>
    private static void Sample(ActorUser u, float time, Vector3 position, Vector3 velocity = default, byte key = 0) =>
        u.SyncController.SetNotifyPosition(key, time, 0f, position, Quaternion.Identity, velocity, Vector3.Zero, 0f);

    /// <summary>
    /// The second sample is stamped 4, before the stored 5, so time and position stay as they were,
    /// but its keys still reach the driving state.
    /// </summary>
    [Fact]
    public void Stale_samples_change_only_the_keys_and_samples_outside_the_race_are_not_stored()
    {
        var (f, u) = Remote();
        using var _ = f;
        Sample(u, 5f, new Vector3(1, 0, 0));
        Sample(u, 4f, new Vector3(9, 0, 0), key: (byte)(InputType.Left | InputType.DriftLeft));
        var s = u.SyncController.CurSyncPosition;
        Assert.Equal(5.0, s.SendTime);
        Assert.Equal(new Vector3(1, 0, 0), s.Position);
        Assert.Equal(InputType.Left | InputType.DriftLeft, u.Driving.InputState);
        Assert.Equal(DriftKeyState.DRIFT_LEFT, u.Driving.DriftKeyState);
        u.SyncController.Clear();
        Sample(u, 0f, Vector3.One); // stamped at 0 after a clear
        Assert.True(u.SyncController.CurSyncPosition.IsEmpty);
        // The stamp 6 would be new enough, so it is the race state that keeps this sample out.
        RaceManager.ChangeState(RaceManager.RaceState.START_COUNT);
        Sample(u, 6f, Vector3.One);
        Assert.True(u.SyncController.CurSyncPosition.IsEmpty);
        Sample(u, float.NaN, Vector3.One);
        Sample(u, 7f, new Vector3(float.PositiveInfinity, 0, 0));
        Assert.True(u.SyncController.CurSyncPosition.IsEmpty);
    }

    /// <summary>
    /// The latency of 1.0 s counts as 1.0 * 0.8 * 0.95 = 0.76 s. At 1 m/s the prediction would be
    /// 2.76, so ending at 2 shows that the received position is used. In the second case nothing is
    /// predicted ahead and both positions are 8.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2f, 2f)] // latency 0.76 s > 0.5: snap to the received position
    [InlineData(0.0f, 8f, 8f)] // error 8 m > 7: snap to the prediction
    public void Large_latency_or_error_snaps(float latency, float x, float expected)
    {
        var (f, u) = Remote();
        using var _ = f;
        // Counts the car as grounded, so the prediction is a straight line without gravity.
        u.Driving.NumOfGroundedFront = 2;
        Sample(u, 10f, new Vector3(x, 0, 0), velocity: new Vector3(1, 0, 0));
        // The latency is this time minus the send time of the sample, so it is set before
        // CalcError.
        RaceStorage.ServerSyncTime = 10f + latency;
        var s = u.SyncController.CurSyncPosition;
        s.CalcError(u);
        ComponentSync.UpdateRemotePosition(u, s, Dt);
        Assert.Equal(expected, u.Transform.Position.X, 4);
        // A snap uses the sample up, and no correction is left for the next step.
        Assert.True(s.IsEmpty);
    }

    /// <summary>
    /// The first step covers 6.958333 / 60, or about 0.116 m. At that speed 3.5 m take about 31
    /// steps, so the limit of 60 leaves room, and the last step stops on the target without passing
    /// it.
    /// </summary>
    [Fact]
    public void A_3_5_m_error_is_walked_at_6_958_m_s_and_ends_on_target()
    {
        var (f, u) = Remote();
        using var _ = f;
        u.Driving.NumOfGroundedFront = 2;
        Sample(u, 10f, new Vector3(3.5f, 0, 0));
        RaceStorage.ServerSyncTime = 10f;
        var s = u.SyncController.CurSyncPosition;
        s.CalcError(u);
        ComponentSync.UpdateRemotePosition(u, s, Dt);
        Assert.Equal(6.958333f * Dt, u.Transform.Position.X, 4);
        for (int i = 0; i < 60 && !s.IsEmpty; i++) ComponentSync.UpdateRemotePosition(u, s, Dt);
        Assert.True(s.IsEmpty);
        Assert.Equal(3.5f, u.Transform.Position.X, 5);
    }

    // An error of exactly 0 finishes the sample in its first frame; one above 0 but at most 1e-5 m has no direction,
    // so the car does not move and the correction stays open until the next sample.
    [Theory]
    [InlineData(0f, true)]
    [InlineData(5e-6f, false)]
    [InlineData(4e-4f, true)]    // walked in one frame at the least speed
    public void A_vanishing_error_finishes_at_once_and_one_without_a_direction_stays_open(float error, bool finished)
    {
        var (f, u) = Remote();
        using var _ = f;
        u.Driving.NumOfGroundedFront = 2;
        Sample(u, 10f, new Vector3(error, 0, 0));
        RaceStorage.ServerSyncTime = 10f;
        var s = u.SyncController.CurSyncPosition;
        s.CalcError(u);
        var before = u.Transform.Position;
        ComponentSync.UpdateRemotePosition(u, s, Dt);
        Assert.Equal(finished, s.IsEmpty);
        if (!finished) Assert.Equal(before, u.Transform.Position);
    }

    /// <summary>
    /// Both cases start at the origin with 10 m/s along X and differ only in the grounded front
    /// wheels.
    /// </summary>
    [Theory]
    [InlineData(false, false)] // airborne: a parabola
    [InlineData(true, true)] // grounded: a straight line
    public void Predictions_follow_gravity_only_in_the_air(bool grounded, bool straight)
    {
        var (f, u) = Remote();
        using var _ = f;
        u.Driving.NumOfGroundedFront = grounded ? 2 : 0;
        u.Driving.CurRot = 0f;
        Sample(u, 10f, Vector3.Zero, velocity: new Vector3(10, 0, 0));
        RaceStorage.ServerSyncTime = 10.5f;
        var s = u.SyncController.CurSyncPosition;
        s.CalcError(u);
        // The latency of 0.5 s counts as 0.38 s, which gives 3.8 m along X. In the air the height
        // changes by 0.0722 times the gravity, from half the square of 0.38.
        float t = 0.5f * 0.8f * 0.95f;
        Assert.Equal(10f * t, s.SyncTartgetPosition.X, 4);
        float y = straight ? 0f : 0.5f * Physics.Gravity.Y * t * t;
        Assert.Equal(y, s.SyncTartgetPosition.Y, 4);
    }

    /// <summary>
    /// The race is driving, so the state is not the reason for the refusal: one racer is simulated
    /// on this client and the other has finished.
    /// </summary>
    [Fact]
    public void Locally_simulated_and_finished_racers_ignore_samples()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var rival = f.Build(ActorFixture.Participant(2002, 1));
        RaceManager.ChangeState(RaceManager.RaceState.START);
        rival.SetActorState(ActorState.FINISH, true, 1);
        Sample(me, 5f, Vector3.One);
        Sample(rival, 5f, Vector3.One);
        Assert.True(me.SyncController.CurSyncPosition.IsEmpty);
        Assert.True(rival.SyncController.CurSyncPosition.IsEmpty);
    }

    /// <summary>
    /// UpdateSyncInfo fills the record from the vehicle at the time of the call, so position,
    /// velocity and keys are set first. The keys go out as a single byte.
    /// </summary>
    [Fact]
    public void The_outgoing_record_takes_the_vehicle_pose()
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        me.Transform.Position = new Vector3(1, 2, 3);
        me.RigidBody.Velocity = new Vector3(4, 0, 0);
        me.Driving.SetInputState(InputType.Right);
        me.SyncController.UpdateSyncInfo();
        var r = me.SyncController.SyncInfo;
        Assert.Equal(new Vector3(1, 2, 3), r.Position);
        Assert.Equal(me.RigidBody.Velocity, r.Velocity);
        Assert.Equal((byte)InputType.Right, r.Key);
        Assert.Equal(me.UserIndex, r.UserIndex);
    }

    /// <summary>
    /// An active tutorial takes the report even when the server is connected, so exactly one
    /// receiver gets it in that case.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)] // online: to the server
    [InlineData(false, false, 0)] // offline: nothing
    [InlineData(true, true, 0)] // tutorial: to the tutorial only
    public void Lap_reports_go_to_the_server_or_the_tutorial(bool online, bool tutorial, int sent)
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        var packets = new List<Game.Protocol.Packet.NotificationLap>();
        // Keeps only lap notifications, so other packets do not disturb the count.
        RaceBattleLink.SenderSource.Set((p, _) => { if (p is Game.Protocol.Packet.NotificationLap l) packets.Add(l); return true; });
        Game.App.GameManager.isServerConnected = online;
        TutorialManager.IsTutorialActive = tutorial;
        byte? tutorialLap = null;
        TutorialManager.UserLapNoticed.Listen(i => tutorialLap = i);
        RaceManager.ChangeState(RaceManager.RaceState.START);
        me.SyncController.SendNotificationLap(12.7f, 830.9f);
        Assert.Equal(sent, packets.Count);
        // Distances are cut to whole numbers and not rounded: 12.7 becomes 12 and 830.9 becomes
        // 830.
        if (sent == 1) Assert.Equal((12, 830), (packets[0].DriftedDistance, packets[0].RacedDistance));
        // The listener stays null unless the tutorial is active, and then gets the user index of
        // the racer.
        Assert.Equal(tutorial ? me.UserIndex : null, tutorialLap);
    }
}
