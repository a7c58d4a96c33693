/*
 * Checks the boosts of a racer: how gauges charge, which boost leads when several run, how the
 * camera kick moves, and when boosts are refused, ended or sent over the network. The usual path
 * is to build an ItemFixture and a racer, call Play, charge with AddGauge, then Start a boost and
 * step the simulation with Frames. RaceManager.DriftSettingData and
 * TutorialManager.IsTutorialActive are static, so a test that depends on one sets it itself, after
 * creating the fixture. Boosts of remote racers come in through TrackItemResponseHandlers instead.
 */
using System.Numerics;
using Game.App;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class BoostSystemTests
{
    /// <summary>
    /// A fraction of 1 fills a whole tank, and each addition charges one tank at most, hence the
    /// loop. Returns the tanks held, which can be fewer than asked for once the car is full.
    /// </summary>
    private static float ChargeNitroTank(ActorUser u, int tanks = 1)
    {
        for (int i = 0; i < tanks; i++) u.BoostSystem.AddGauge(BoostType.NITRO_BOOST, BoostChargingType.Ability, 1f);
        return u.BoostSystem.NitroBoost.ChargedCount;
    }

    [Fact]
    public void The_boost_lock_refuses_starts_silently_and_stops_every_boost_when_switched()
    {
        using var f = new ItemFixture();
        var me = f.Player();
        f.Play();
        int failures = 0;
        me.BoostSystem.SetFailedToUseCallback(BoostType.DRIFT_BOOST, () => failures++);
        me.SetActorState(ActorState.BOOST_LOCK, true, 4);
        me.BoostSystem.Start(BoostType.DRIFT_BOOST);
        me.BoostSystem.Start(BoostType.START_BOOST, 3);
        // A refusal by the lock is not a failed use, so the callback stays quiet; compare the
        // drift ended too early, which does report a failure.
        Assert.Equal(0, failures);
        Assert.False(me.BoostSystem.IsActivity);
        me.SetActorStateOff(ActorState.BOOST_LOCK);
        me.BoostSystem.Start(BoostType.START_BOOST, 3);
        Assert.True(me.BoostSystem.IsActivity);
        // Switching the lock on also ends a boost already running, and the multiplier and the
        // addition return to their neutral values, 1 for handling and 0 for acceleration.
        me.SetActorState(ActorState.BOOST_LOCK, true, 4);
        Assert.False(me.BoostSystem.IsActivity);
        Assert.Equal(1f, me.BoostSystem.Handling);
        Assert.Equal(0f, me.BoostSystem.AdditionalAccel);
    }

    /// <summary>
    /// Handling and the camera's field of view come from the top boost alone, while acceleration
    /// and top speed add up over the running boosts.
    /// </summary>
    [Fact]
    public void The_top_boost_wins_by_order_and_a_later_start_wins_a_tie_while_speeds_stack()
    {
        using var f = new ItemFixture(rows: r =>
        {
            // Raises the trigger's order in the table rows before the racer is built, so that the
            // trigger, started later, takes the lead from the start boost.
            foreach (var row in r.Rows) if (row.BoostType == BoostType.TRIGGER_BOOST) row.Order = 3;
        });
        var me = f.Player();
        f.Play();
        var b = me.BoostSystem;
        b.Start(BoostType.START_BOOST, 1);
        var start = b.Get(BoostType.START_BOOST)!;
        Assert.Equal(start.Data!.Handling, b.Handling);
        f.Frames(2);
        b.Start(BoostType.TRIGGER_BOOST, 0, Vector3.UnitZ);
        var trigger = b.Get(BoostType.TRIGGER_BOOST)!;
        Assert.Same(trigger, b.GetHighOrder());
        Assert.Equal(trigger.Data!.AdditionalCameraFOV, b.AdditionalCameraFOV);
        // The rows are in km/h and the sums in m/s: (36 + 18) / 3.6 = 15 of acceleration and (18 +
        // 18) / 3.6 = 10 of top speed.
        Assert.Equal((36 + 18) / 3.6f, b.AdditionalAccel, 4);
        Assert.Equal((18 + 18) / 3.6f, b.AdditionalMaxSpeed, 4);
        // A nitro needs a charged tank to start, so one is filled first. It then leads over both
        // running boosts.
        ChargeNitroTank(me);
        b.Start(BoostType.NITRO_BOOST);
        Assert.Same(b.NitroBoost, b.GetHighOrder());
        b.StopAll();
        Assert.False(b.IsActivity);
        Assert.Equal(1f, b.Handling);
        Assert.Equal(0f, b.AdditionalMaxSpeed);
    }

    /// <summary>
    /// The sequence goes from FOVExcute during the rise to Boost while the offset falls back, and
    /// to None when the boost ends.
    /// </summary>
    [Fact]
    public void The_field_of_view_kick_rises_falls_back_and_vanishes_the_frame_its_boost_stops()
    {
        using var f = new ItemFixture(kickHeight: 4f);
        var me = f.Player();
        f.Play();
        var b = me.BoostSystem;
        b.Start(BoostType.START_BOOST, 3);
        Assert.Equal(BoostSystem.FOVSequenceType.FOVExcute, b.FOVSequence);
        f.Frames(3);
        float early = b.AdditionalCameraFOVOffsetWhenExecuteBoost;
        Assert.InRange(early, 0.5f, 4f); // out-cubic: fast at first
        // The offset turns down as soon as the rise ends, so the highest value seen is kept over
        // the loop; a single read afterwards could miss the top. At 60 frames a second the rise of
        // 0.2 s is 12 frames, and 3 + 10 steps cover it.
        float peak = early;
        for (int i = 0; i < 10; i++)
        {
            f.Frames(1); // the rise takes 0.4 × 0.5 s
            peak = Math.Max(peak, b.AdditionalCameraFOVOffsetWhenExecuteBoost);
        }

        Assert.Equal(BoostSystem.FOVSequenceType.Boost, b.FOVSequence);
        Assert.InRange(peak, 3.5f, 4f);
        f.Frames(4);
        Assert.True(b.AdditionalCameraFOVOffsetWhenExecuteBoost < peak);
        b.Start(BoostType.START_BOOST, 2); // a restart stops the boost: the kick starts again from 0
        f.Frames(1);
        Assert.Equal(BoostSystem.FOVSequenceType.FOVExcute, b.FOVSequence);
        // Stopping does not ease the kick out: one frame later the offset is exactly 0, even
        // though the new kick had only begun.
        b.Stop(BoostType.START_BOOST);
        f.Frames(1);
        Assert.Equal(0f, b.AdditionalCameraFOVOffsetWhenExecuteBoost);
        Assert.Equal(BoostSystem.FOVSequenceType.None, b.FOVSequence);
    }

    /// <summary>
    /// The nitro starts while the start boost's kick is still rising. The offset carried over and
    /// the new rise together must stay within the height of 4, which is checked on every frame
    /// because an overshoot could last only a few.
    /// </summary>
    [Fact]
    public void A_kick_that_interrupts_a_rise_carries_it_and_never_passes_the_new_height()
    {
        using var f = new ItemFixture(kickHeight: 4f);
        var me = f.Player();
        f.Play();
        var b = me.BoostSystem;
        ChargeNitroTank(me);
        b.Start(BoostType.START_BOOST, 3);
        f.Frames(4);
        Assert.True(b.AdditionalCameraFOVOffsetWhenExecuteBoost > 0f);
        b.Start(BoostType.NITRO_BOOST);
        for (int i = 0; i < 20; i++)
        {
            f.Frames(1);
            Assert.InRange(b.AdditionalCameraFOVOffsetWhenExecuteBoost, 0f, 4f);
        }
    }

    /// <summary>
    /// A message needs all three conditions: online, no tutorial and a racer simulated by this
    /// client. The rival counts as simulated here when the room is owned. The 2 is one on message
    /// and one off message.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, 2)]
    [InlineData(false, false, true, 0)]
    [InlineData(true, true, true, 0)]
    [InlineData(true, false, false, 0)]
    public void Boost_messages_go_out_only_for_racers_simulated_here_online_outside_tutorials(bool online, bool tutorial, bool ownRoom, int messages)
    {
        using var f = new ItemFixture(ownRoom: ownRoom);
        var rival = f.BuildAll(ActorFixture.Participant(-1, 1))[0];
        f.Play();
        f.Online(online);
        TutorialManager.IsTutorialActive = tutorial;
        rival.BoostSystem.Start(BoostType.START_BOOST, 1);
        rival.BoostSystem.Stop(BoostType.START_BOOST);
        // Only the two boost messages are counted, so other traffic from the fixture does not
        // disturb the number.
        var boostMessages = f.Sent.Where(p => p is NotifyBoostOn or NotifyBoostOff).ToList();
        Assert.Equal(messages, boostMessages.Count);
        if (messages > 0) Assert.Equal(1, ((NotifyBoostOn)boostMessages[0]).UserIndex);
    }

    /// <summary>
    /// The handlers return true when they applied the message. They return false for racer 0, who
    /// is simulated here and decides about his own boosts, and for index 9, which no racer has.
    /// </summary>
    [Fact]
    public void A_remote_boost_runs_until_its_off_message_and_a_relay_for_a_local_racer_is_ignored()
    {
        using var f = new ItemFixture(ownRoom: false);
        var users = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0), ActorFixture.Participant(-1, 1));
        f.Play();
        var rival = users[1];
        Assert.True(TrackItemResponseHandlers.OnNotifyBoostOn(new NotifyBoostOn { BoostType = BoostType.START_BOOST, BoostLevel = 1, UserIndex = 1, Direction = Vector3.UnitZ }));
        // Far longer than the 1 s a level 1 start boost lasts for a local racer, so still being
        // active shows that a remote boost does not time out by itself.
        f.Frames(180);
        Assert.True(rival.BoostSystem.Get(BoostType.START_BOOST)!.IsActivity);
        Assert.True(TrackItemResponseHandlers.OnNotifyBoostOff(new NotifyBoostOff { BoostType = BoostType.START_BOOST, UserIndex = 1 }));
        Assert.False(rival.BoostSystem.IsActivity);
        Assert.False(TrackItemResponseHandlers.OnNotifyBoostOn(new NotifyBoostOn { BoostType = BoostType.START_BOOST, BoostLevel = 1, UserIndex = 0 }));
        Assert.False(users[0].BoostSystem.IsActivity);
        Assert.False(TrackItemResponseHandlers.OnNotifyBoostOn(new NotifyBoostOn { BoostType = BoostType.START_BOOST, BoostLevel = 1, UserIndex = 9 }));
    }

    [Fact]
    public void A_local_boost_ends_by_itself_after_its_run()
    {
        using var f = new ItemFixture();
        var me = f.Player();
        f.Play();
        me.BoostSystem.Start(BoostType.START_BOOST, 1); // UsingTime 1 s
        // With a run of 1 s at 60 frames a second, 50 frames stop just short of the end and 70 lie
        // past it.
        f.Frames(50);
        Assert.True(me.BoostSystem.IsActivity);
        f.Frames(20);
        Assert.False(me.BoostSystem.IsActivity);
    }

    /// <summary>
    /// With null settings the amount added does not matter: even 0.01 is worth a level. Four
    /// additions still give 3, the highest level, and the run lasts 3 × 0.5 = 1.5 s. Starting
    /// spends the levels.
    /// </summary>
    [Fact]
    public void Without_drift_settings_each_addition_is_a_level_and_the_drift_fires_its_level()
    {
        using var f = new ItemFixture();
        RaceManager.DriftSettingData = null;
        var me = f.Player();
        f.Play();
        var drift = me.BoostSystem.Get(BoostType.DRIFT_BOOST)!;
        for (int i = 0; i < 4; i++) me.BoostSystem.AddGauge(BoostType.DRIFT_BOOST, BoostChargingType.DriftDistance, 0.01f);
        Assert.Equal(3, drift.ChargedCount);
        me.BoostSystem.Start(BoostType.DRIFT_BOOST);
        Assert.True(drift.IsActivity);
        Assert.Equal(3 * 0.5f, drift.Data!.UsingTime);
        Assert.Equal(0, drift.ChargedCount);
    }

    /// <summary>
    /// 10 misses the first condition of 20, and 25 passes it. A single 500 exceeds all three yet
    /// gives one level, since an addition raises the level by one at most; after 25, 30 and 40 it
    /// serves as the addition that cannot go beyond 3.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 10f }, 0)]
    [InlineData(new float[] { 25f }, 1)]
    [InlineData(new float[] { 25f, 45f }, 2)]
    [InlineData(new float[] { 25f, 30f, 40f, 500f }, 3)]
    [InlineData(new float[] { 500f }, 1)]
    public void Drift_levels_come_from_the_three_conditions_one_per_addition(float[] additions, int level)
    {
        using var f = new ItemFixture();
        RaceManager.DriftSettingData = DriftSettngDatas.CreateDefault(); // 20, 45, 80
        var me = f.Player();
        f.Play();
        foreach (var a in additions) me.BoostSystem.AddGauge(BoostType.DRIFT_BOOST, BoostChargingType.DriftDistance, a);
        Assert.Equal(level, me.BoostSystem.Get(BoostType.DRIFT_BOOST)!.ChargedCount);
    }

    [Fact]
    public void A_drift_ended_before_its_first_level_fails_and_drops_its_charge()
    {
        using var f = new ItemFixture();
        RaceManager.DriftSettingData = DriftSettngDatas.CreateDefault();
        var me = f.Player();
        f.Play();
        int failures = 0;
        me.BoostSystem.SetFailedToUseCallback(BoostType.DRIFT_BOOST, () => failures++);
        // 10 is below the first condition of 20, so the drift has a gauge but no level to fire.
        me.BoostSystem.AddGauge(BoostType.DRIFT_BOOST, BoostChargingType.DriftDistance, 10f);
        me.BoostSystem.Start(BoostType.DRIFT_BOOST);
        Assert.Equal(1, failures);
        Assert.False(me.BoostSystem.IsActivity);
        Assert.Equal(0f, me.BoostSystem.Get(BoostType.DRIFT_BOOST)!.ChargedGauge);
    }

    [Fact]
    public void A_broken_drift_resets_the_drift_charge_and_takes_the_cancel_share_back_from_the_nitro()
    {
        using var f = new ItemFixture();
        RaceManager.DriftSettingData = DriftSettngDatas.CreateDefault();
        var me = f.Player();
        f.Play();
        var b = me.BoostSystem;
        b.AddGauge(BoostType.DRIFT_BOOST, BoostChargingType.DriftDistance, 30f);
        b.AddGauge(BoostType.NITRO_BOOST, BoostChargingType.DriftDistance, 100f); // 100 / 10 × 4 = 40 of a 100 tank
        Assert.Equal(40f, b.NitroBoost.ChargedGauge, 3);
        // A negative distance takes nitro back at half its worth: −30 / 10 × 4 = −12, halved to
        // −6, which leaves 40 − 6 = 34.
        b.AddGauge(BoostType.NITRO_BOOST, BoostChargingType.DriftDistance, -30f); // −12 × 0.5
        // float.MaxValue is the signal for a broken drift, not a distance. It clears the gauge and
        // the level that the 30 had earned, and leaves the nitro at 34.
        b.AddGauge(BoostType.DRIFT_BOOST, BoostChargingType.DriftDistance, float.MaxValue);
        Assert.Equal(34f, b.NitroBoost.ChargedGauge, 3);
        Assert.Equal(0, b.Get(BoostType.DRIFT_BOOST)!.ChargedCount);
        Assert.Equal(0f, b.Get(BoostType.DRIFT_BOOST)!.ChargedGauge);
        // A cancel larger than the gauge stops at 0 instead of going negative.
        b.AddGauge(BoostType.NITRO_BOOST, BoostChargingType.DriftDistance, -10_000f);
        Assert.Equal(0f, b.NitroBoost.ChargedGauge);
    }

    [Theory]
    [InlineData(RaceType.Speed, 1f, 1, 0f)]
    [InlineData(RaceType.Speed, 2.5f, 1, 0f)] // one tank per addition: the rest stays in the gauge ...
    [InlineData(RaceType.Item, 1f, 0, 0f)]
    public void Nitro_tanks_charge_one_per_addition_and_never_in_item_races(RaceType race, float fraction, int tanks, float _)
    {
        using var f = new ItemFixture(race: race);
        var me = f.Player();
        f.Play();
        me.BoostSystem.AddGauge(BoostType.NITRO_BOOST, BoostChargingType.Ability, fraction);
        Assert.Equal(tanks, me.BoostSystem.NitroBoost.ChargedCount);
        // Without a tank the start is refused, so an item race never sees a nitro boost through
        // this path.
        if (race == RaceType.Item)
        {
            me.BoostSystem.Start(BoostType.NITRO_BOOST);
            Assert.False(me.BoostSystem.IsActivity);
        }
    }

    [Fact]
    public void With_every_tank_charged_further_additions_change_nothing()
    {
        using var f = new ItemFixture();
        var me = f.Player();
        f.Play();
        // Five whole tanks are offered and two are kept. The surplus does not collect in the gauge
        // either, and the driving distance added below is dropped in the same way.
        Assert.Equal(2, ChargeNitroTank(me, 5)); // the car holds two tanks
        Assert.Equal(0f, me.BoostSystem.NitroBoost.ChargedGauge);
        me.BoostSystem.AddGauge(BoostType.NITRO_BOOST, BoostChargingType.DrivingDistance, 250f);
        Assert.Equal(0f, me.BoostSystem.NitroBoost.ChargedGauge);
    }

    /// <summary>
    /// left is the share of the nitro gauge set at the press. 0.45 and 0.6 both fire, 0.8 is too
    /// early and counts as a failure, and 0.3 is too late but does nothing: no twin and no failure
    /// callback.
    /// </summary>
    [Theory]
    [InlineData(0.45f, true, false)]
    [InlineData(0.6f, true, false)]
    [InlineData(0.8f, false, true)]
    [InlineData(0.3f, false, false)]
    public void The_twin_window_is_inclusive_and_a_press_above_it_blocks_the_twin_until_the_next_nitro(float left, bool fires, bool fails)
    {
        using var f = new ItemFixture();
        var me = f.Player();
        f.Play();
        var b = me.BoostSystem;
        // Two tanks: the first feeds the nitro under test, the second the nitro started at the end
        // to clear the failed mark.
        ChargeNitroTank(me, 2);
        b.Start(BoostType.NITRO_BOOST);
        // Sets the gauge directly, because stepping frames would not land exactly on the edges of
        // the window. The private field is looked up on BoostBase, as reflection does not find a
        // base class's private fields through a derived type.
        var used = typeof(BoostSystem.BoostBase).GetField("_usedGauge", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        used.SetValue(b.NitroBoost, left * b.NitroBoost.TotalGauge);
        int failed = 0;
        b.SetFailedToUseCallback(BoostType.TWIN_BOOST, () => failed++);
        b.Start(BoostType.TWIN_BOOST);
        Assert.Equal(fires, b.TwinBoost.IsActivity);
        // A twin that fires replaces the nitro; otherwise the nitro keeps running.
        Assert.Equal(!fires, b.NitroBoost.IsActivity);
        Assert.Equal(fails ? 1 : 0, failed);
        if (!fails) return;
        // 0.5 lies between the two shares that fire, so only the earlier failure can refuse the
        // twin here.
        used.SetValue(b.NitroBoost, 0.5f * b.NitroBoost.TotalGauge);
        b.Start(BoostType.TWIN_BOOST);
        Assert.False(b.TwinBoost.IsActivity);
        b.Stop(BoostType.NITRO_BOOST);
        b.Start(BoostType.NITRO_BOOST); // the next nitro drops the failed mark
        Assert.False(b.TwinBoost.IsFailed);
    }

    /// <summary>
    /// The friction is read from the racer's state: 0.1 when slipping, 0 when frictionless and 0.5
    /// with neither. The null row sets no state.
    /// </summary>
    [Theory]
    [InlineData(ActorState.SLIP_ON, 0.1f)]
    [InlineData(ActorState.FRICTIONLESS_ON, 0f)]
    [InlineData(null, 0.5f)]
    public void The_trigger_boost_sets_the_wheel_friction(ActorState? state, float friction)
    {
        using var f = new ItemFixture();
        var me = f.Player();
        if (state is { } on) me.SetActorState(on, true, 4);
        Assert.Equal(friction, TriggerBoost.WheelFriction(me));
    }

    /// <summary>
    /// First row: the heading (0,0,1) is halved and the pad added, giving (1,0,0.5), whose length
    /// is about 1.118, so the result is about (0.894, 0, 0.447). The speed itself does not count,
    /// only its direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, 0f, 0f)] // 0.5 × (0,0,1) + (1,0,0)
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f)] // a standing start takes the pad's direction alone
    [InlineData(0f, 0f, 5f, 0f, 0f, 1f)]
    public void The_trigger_direction_is_the_unit_of_half_the_heading_plus_the_pad(float vx, float vy, float vz, float px, float py, float pz)
    {
        var d = TriggerBoost.Direction(new Vector3(vx, vy, vz), new Vector3(px, py, pz));
        var v = new Vector3(vx, vy, vz);
        // Normalizing a zero vector gives NaN, so a standing racer's heading is taken as zero.
        var expected = 0.5f * (v.Length() > 0 ? Vector3.Normalize(v) : Vector3.Zero) + new Vector3(px, py, pz);
        expected = Vector3.Normalize(expected);
        Assert.Equal(expected.X, d.X, 4);
        Assert.Equal(expected.Z, d.Z, 4);
        Assert.Equal(1f, d.Length(), 4);
    }

    /// <summary>
    /// The turbo needs no charge: it starts with no gauge added, and of the states tried here an
    /// explosion or a respawn holds it back.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(ActorState.EXPLOSION, false)]
    [InlineData(ActorState.RESPAWN_ON, false)]
    public void The_turbo_fires_after_a_reset_unless_exploding_or_respawning(ActorState? state, bool fires)
    {
        using var f = new ItemFixture();
        var me = f.Player();
        f.Play();
        if (state is { } on) me.SetActorState(on, true, 4);
        me.BoostSystem.Start(BoostType.TURBO_BOOST);
        Assert.Equal(fires, me.BoostSystem.Get(BoostType.TURBO_BOOST)!.IsActivity);
    }

    [Fact]
    public void The_hyper_boost_does_nothing_and_a_clear_drops_every_charge()
    {
        using var f = new ItemFixture();
        var me = f.Player();
        f.Play();
        me.BoostSystem.Start(BoostType.HYPER_BOOST);
        // The synchronized start, used for other racers' boosts, has to be as empty for this type
        // as the local one.
        me.BoostSystem.StartForSync(BoostType.HYPER_BOOST, 1, Vector3.UnitZ);
        Assert.False(me.BoostSystem.IsActivity);
        ChargeNitroTank(me);
        me.BoostSystem.Start(BoostType.NITRO_BOOST);
        // Starts at −1, a value the gauge does not report, so the 0 at the end proves that
        // ClearAll ran the callback.
        float charged = -1f;
        me.BoostSystem.SetChargedGaugeCallback(BoostType.NITRO_BOOST, v => charged = v);
        me.BoostSystem.ClearAll();
        Assert.False(me.BoostSystem.IsActivity);
        Assert.Equal(0, me.BoostSystem.NitroBoost.ChargedCount);
        Assert.Equal(0f, charged);
    }
}
