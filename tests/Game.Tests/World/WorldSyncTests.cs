/*
 * Checks both halves of the lobby position sync: when my car sends its position, and how a remote
 * car buffers received samples and plays them back on a delayed clock. Most tests make a fresh
 * WorldFixture, take an awake car from Driving or a still loading one from Build, hand samples to
 * ComponentWorldSync or to the world, step frames, and read the sent messages, the buffer or the
 * car's state. Samples given to the component are only stored; playing them takes frames, so the
 * number of frames stepped is part of each expectation. The last test needs no world and works on
 * the static sample pool alone.
 */
using System.Numerics;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Tests.Actors;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.World;

/// <summary>The lobby position sync: when my car sends, and how a remote car plays the samples back.</summary>
[Collection(EngineCollection.Name)]
public class WorldSyncTests
{
    /// <summary>
    /// Gives an identity rotation because a rotation must be set explicitly: a default Quaternion
    /// is all zeros, which is no rotation at all. Velocity and key default to a car at rest with
    /// nothing pressed.
    /// </summary>
    private static PositionSync Sample(Vector3 position, Vector3 velocity = default, byte key = 0) =>
        new() { Position = position, Rotation = Quaternion.Identity, Velocity = velocity, Key = key };

    /// <summary>
    /// The sign of the speed is ignored, so reversing at -3 km/h counts as moving while -1 does
    /// not. A pressed direction is enough on its own, even at speed 0.
    /// </summary>
    [Theory]
    [InlineData(0f, false, false)]
    [InlineData(1f, false, false)] // exactly 1 km/h: strictly greater is needed
    [InlineData(-1f, false, false)]
    [InlineData(1.01f, false, true)]
    [InlineData(-3f, false, true)]
    [InlineData(0f, true, true)] // a direction pressed at rest
    public void The_send_clock_runs_while_the_car_moves_or_steers(float kph, bool direction, bool runs) =>
        Assert.Equal(runs, ComponentWorldSync.IsMoving(kph, direction));

    [Fact]
    public void A_parked_car_sends_nothing_and_left_at_speed_0_sends_every_0_2_s()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        // Drops whatever was sent while the car was being set up, so the counts below cover only
        // the time stepped here.
        w.Sent.Clear();
        w.Seconds(2f);
        Assert.Equal(0, w.SentPositions);

        car.OnPressedLeft(true, ButtonSourcesType.DirectionPad);
        // Five intervals of 0.2 s end at 1.0 s; the extra 0.01 s keeps frame rounding from losing
        // the fifth send, and the sixth is not due before 1.2 s.
        w.Seconds(1.01f);
        Assert.Equal(5, w.SentPositions);
        var last = w.Sent.OfType<NotifyWorldPosition>().Last();
        Assert.Equal(ActorFixture.PlayerNo, last.TargetSN);
        Assert.Equal(0.2f, last.DeltaTime);
        Assert.Equal((byte)InputType.Left, last.PositionSync!.Key);
        Assert.Same(car.FindComponent<ComponentWorldSync>()!.SyncInfo, last.PositionSync); // one record per car, sent again
        Assert.Same(last.PositionSync, w.Manager.GetLastPosition(ActorFixture.PlayerNo));
        // The messages all point to the one shared record, so earlier positions cannot be read
        // back from them; Time belongs to each message and still shows the spacing. It is compared
        // to two decimals because sends fall on frame boundaries.
        var times = w.Sent.OfType<NotifyWorldPosition>().Select(m => m.Time).ToArray();
        for (int i = 1; i < times.Length; i++) Assert.Equal(0.2f, times[i] - times[i - 1], 2);
    }

    [Fact]
    public void The_forced_window_sends_three_times_from_a_parked_car_and_the_manager_sends_at_once()
    {
        using var w = new WorldFixture();
        var car = w.Driving();
        var sync = car.FindComponent<ComponentWorldSync>()!;
        w.Sent.Clear();
        sync.SendTransformForce();
        w.Seconds(2f);
        // Two seconds would hold ten sends at 0.2 s, so three shows that the forced window closes
        // by itself and the parked car falls silent again.
        Assert.Equal(3, w.SentPositions);

        w.Sent.Clear();
        // No frame is stepped before the count is read, so the send has to happen inside this call
        // and not on the send clock.
        w.Manager.SendPlayerPosition();
        Assert.Equal(1, w.SentPositions);
        Assert.Equal(car.Transform.Position, w.Sent.OfType<NotifyWorldPosition>().Single().PositionSync!.Position);
    }

    [Fact]
    public void Nothing_is_sent_or_played_mid_throw_and_a_loading_car_plays_nothing()
    {
        using var w = new WorldFixture();
        var me = w.Driving();
        var other = w.Driving(2002, new Vector3(0f, 0f, 20f));
        var sync = other.FindComponent<ComponentWorldSync>()!;
        // A pressed direction would keep the send clock running, so the zero sends below come from
        // the throw and not from a parked car.
        me.OnPressedLeft(true, ButtonSourcesType.DirectionPad);
        me.EnterActionState(ActionState.ImpulseJumping, 1, CollisionType.Back, 5f, 1, 1f, 0f, 0f);
        other.EnterActionState(ActionState.ImpulseJumping, 1, CollisionType.Back, 5f, 1, 1f, 0f, 0f);
        w.Sent.Clear();
        for (int i = 0; i < 4; i++) sync.OnReceivedWorldPosition(i * 0.2f, Sample(new Vector3(0f, 0f, 20f + i)), false);
        w.Seconds(1f);
        Assert.Equal(0, w.SentPositions);
        // Samples that arrive during the throw are still stored; only their playback is held back,
        // so none is consumed and the playback clock stays at 0.
        Assert.Equal(4, sync.BufferedCount);
        Assert.Equal(0f, sync.RenderTime);

        // Build leaves the car loading, unlike Driving. Two samples would be enough for an awake
        // car to start playing, so both still being there shows that loading holds playback back.
        var loading = w.Build(3003);
        var quiet = loading.FindComponent<ComponentWorldSync>()!;
        quiet.OnReceivedWorldPosition(0f, Sample(Vector3.UnitX), false);
        quiet.OnReceivedWorldPosition(0.2f, Sample(Vector3.UnitX * 2), false);
        w.Frames(10);
        Assert.Equal(2, quiet.BufferedCount);
    }

    [Fact]
    public void A_remote_car_plays_its_samples_one_send_interval_behind_the_newest()
    {
        using var w = new WorldFixture();
        var other = w.Driving(2002, new Vector3(0f, 0f, 0f));
        var sync = other.FindComponent<ComponentWorldSync>()!;
        // The samples keep the car's own height, so that playback moves it along z only.
        float y = other.Transform.Position.Y;
        float sent = 0f;
        int frames = 0;
        // The sender drives along z at 5 m/s and sends every 0.2 s; each sample arrives when it is sent.
        for (int k = 0; k <= 15; k++)
        {
            var at = new Vector3(0f, y, 5f * k * 0.2f);
            sync.OnReceivedWorldPosition(k * 0.2f, Sample(at, new Vector3(0f, 0f, 5f), (byte)InputType.Right), false);
            sent = k * 0.2f;
            for (int i = 0; i < 12; i++, frames++) w.Runtime.Step(WorldFixture.Dt);
        }

        // The last sample is sent at 15 * 0.2 = 3.0 s and twelve more frames run after it, so the
        // clock may stand anywhere from one interval behind, less a frame (2.78), up to the newest
        // sample (3.0).
        Assert.InRange(sync.RenderTime, sent - 0.2f - 0.02f, sent - 0.2f + 0.2f);
        // Sixteen samples came in; those the clock has passed must have left the buffer.
        Assert.InRange(sync.BufferedCount, 1, 3);
        float playedZ = other.Transform.Position.Z;
        // Near the sample of the playback clock (the body also carries the sample's velocity between frames).
        Assert.InRange(playedZ, 5f * sync.RenderTime - 1f, 5f * sync.RenderTime + 1f);
        Assert.True(other.Driving.IsPressedRight); // the sample's keys drive the car's input
    }

    [Fact]
    public void A_two_second_gap_plays_as_one_send_interval()
    {
        using var w = new WorldFixture();
        var other = w.Driving(2002);
        var sync = other.FindComponent<ComponentWorldSync>()!;
        sync.OnReceivedWorldPosition(10f, Sample(other.Transform.Position), false);
        sync.OnReceivedWorldPosition(12f, Sample(other.Transform.Position + Vector3.UnitZ), false);
        w.Frames(1);
        // The older sample is restamped from 10 to 12 - 0.2 = 11.8, which shortens the gap to one
        // send interval, and the clock starts there.
        Assert.Equal(11.8f, sync.Buffer[0].Timestamp, 4);
        Assert.InRange(sync.RenderTime, 11.8f, 11.8f + 0.02f);
        // 0.3 s carries the clock from 11.8 past 12.0, so the older sample is done with. Without
        // the restamping the clock would be near 10.3 and both would remain.
        w.Seconds(0.3f);
        Assert.Equal(1, sync.BufferedCount); // the gap passed in one interval, not in two seconds
    }

    [Fact]
    public void With_a_single_sample_a_remote_car_slows_down_and_stops()
    {
        using var w = new WorldFixture();
        var other = w.Driving(2002);
        var sync = other.FindComponent<ComponentWorldSync>()!;
        // One sample gives nothing to move towards. Its key is Left as well, so the cleared input
        // below shows that a lone sample's keys are not applied.
        sync.OnReceivedWorldPosition(1f, Sample(other.Transform.Position, key: (byte)InputType.Left), false);
        other.Driving.SetInputState(InputType.Left, true);
        other.RigidBody.Velocity = new Vector3(0f, 0f, 8f);
        w.Frames(1);
        Assert.Equal(InputType.None, other.Driving.InputState);
        w.Seconds(4f);
        // The car loses its speed of 8 over the four seconds; only the input is required to clear
        // on the first frame.
        Assert.True(other.RigidBody.Velocity.Length() < 0.3f, $"{other.RigidBody.Velocity}");
    }

    [Fact]
    public void A_first_sample_places_a_loading_car_at_once_and_wakes_it()
    {
        using var w = new WorldFixture();
        var other = w.Build(2002);
        var target = new Vector3(3f, 0.5f, 7f);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // Goes through the world and not straight to the component, as the world is what places
        // and wakes the car. No frame is stepped afterwards, so all of it happens within this
        // call.
        w.World.OnWorldPosition(2002, 4f, new PositionSync { Position = target, Rotation = turned });
        Assert.True(other.IsActionState(ActorWorld.ExState.Normal));
        Assert.Equal(target, other.Transform.Position);
        Assert.Equal(1, other.FindComponent<ComponentWorldSync>()!.BufferedCount);
    }

    [Fact]
    public void A_member_already_in_the_channel_when_the_world_opens_waits_unseen_for_its_first_position_and_appears_there()
    {
        using var w = new WorldFixture();
        var participant = ActorFixture.Participant(2002, 1);
        w.Manager.AddChannelMember(new ChannelMember { AccountSN = 2002, Nickname = "Other", VehicleInfo = participant.VehicleInfo, DriverInfo = participant.DriverInfo });

        // The global:: prefix is needed because the helper method Sample in this class hides the
        // namespace of the same name.
        global::Sample.RaceModelTemplates.RegisterAll();
        var world = global::Sample.SampleLobbyWorld.Build().GetComponent<Game.Lobby.World.LobbyWorld>()!;
        world.Initialize(null!);
        w.Manager.World = world;

        // The world opens with the member listed and nothing known of where the member's car is.
        world.EnterArea(Game.Lobby.Shell.Lobby3DController.AreaType.World);
        // The member's car appears only after some frames, so this steps until it exists, giving
        // up after 120.
        for (var f = 0; f < 120 && world.FindActor(2002) is null; f++) w.Frames(1);
        var other = world.FindActor(2002);
        Assert.NotNull(other);
        // Gives the world several more frames in which it could wrongly wake the car.
        w.Frames(5);
        Assert.True(other.IsActionState(ActorWorld.ExState.Loading), "a car with no place yet was woken where it was built");
        Assert.False(other.IsActionState(ActorWorld.ExState.Normal));
        world.ActiveActor(); // my car wakes (here: none) and the others with a known place
        Assert.True(other.IsActionState(ActorWorld.ExState.Loading));

        // Its first position places and wakes it there.
        var at = new Vector3(10f, 0.3f, -30f);
        world.OnWorldPosition(2002, 1f, Sample(at));
        Assert.True(other.IsActionState(ActorWorld.ExState.Normal));
        Assert.Equal(at, other.Transform.Position);
    }

    [Fact]
    public void At_most_32_samples_are_kept_and_samples_that_are_not_finite_are_dropped()
    {
        using var w = new WorldFixture();
        var other = w.Build(2002);
        var sync = other.FindComponent<ComponentWorldSync>()!;
        // X equals the index, so a sample can be recognised later. No frames are stepped, so only
        // the limit can remove any: 40 - 32 = 8 go, and index 8 (1.6 s) becomes the oldest.
        for (int i = 0; i < 40; i++) sync.OnReceivedWorldPosition(i * 0.2f, Sample(new Vector3(i, 0f, 0f)), false);
        Assert.Equal(ComponentWorldSync.MaxBufferedSamples, sync.BufferedCount);
        Assert.Equal(8 * 0.2f, sync.Buffer[0].Timestamp, 4); // the oldest eight went back to the pool
        Assert.Equal(39f, sync.Buffer[^1].Position.X);

        // Each call spoils one value: time, position, rotation, then velocity. The time 9 is later
        // than the last good sample (39 * 0.2 = 7.8), so an accepted one would show up at the end
        // of the buffer.
        sync.OnReceivedWorldPosition(float.NaN, Sample(Vector3.One), false);
        sync.OnReceivedWorldPosition(9f, Sample(new Vector3(float.PositiveInfinity, 0f, 0f)), false);
        sync.OnReceivedWorldPosition(9f, new PositionSync { Position = Vector3.One, Rotation = new Quaternion(float.NaN, 0f, 0f, 1f) }, false);
        sync.OnReceivedWorldPosition(9f, Sample(Vector3.One, new Vector3(0f, float.NaN, 0f)), false);
        Assert.Equal(39f, sync.Buffer[^1].Position.X);
    }

    [Fact]
    public void The_sample_pool_refills_itself_and_takes_entries_back_cleared()
    {
        // The pool is static and outlives each test, so it is emptied first to make the counts
        // below exact.
        WorldSyncPosition.Clear();
        var e = WorldSyncPosition.Get();
        // Taking from an empty pool adds a whole step of entries and hands one of them out.
        Assert.Equal(WorldSyncPosition.PoolStep - 1, WorldSyncPosition.PoolCount);
        e.Timestamp = 3f;
        e.Position = Vector3.One;
        e.key = 4;
        WorldSyncPosition.Return(e);
        Assert.Equal(WorldSyncPosition.PoolStep, WorldSyncPosition.PoolCount);
        var again = WorldSyncPosition.Get();
        // With other entries waiting in the pool, getting this one back means the last returned is
        // the first reused; a reference kept after Return would therefore see another sample's
        // data.
        Assert.Same(e, again);
        Assert.Equal((0f, Vector3.Zero, (byte)0, Quaternion.Identity), (again.Timestamp, again.Position, again.key, again.Rotation));
        WorldSyncPosition.Clear();
        Assert.Equal(0, WorldSyncPosition.PoolCount);
    }
}
