/*
 * Checks the trigger zones that react to racers passing: the one that clears finished racers away,
 * the one that reports entering and leaving, and the one that sets a racer's line. Most tests call
 * the zone's handler directly instead of driving a racer into a collider. Where a zone listens to
 * the race, the test sends the notice itself and reads the result at once, since no frame is
 * stepped.
 */
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.Actors;

namespace Game.Tests.Gimmicks;

[Collection(EngineCollection.Name)]
public class TrackTriggerTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_finished_racer_zone_hides_and_stops_only_finished_racers(bool finished, bool visibleAfter)
    {
        using var f = new ActorFixture();
        var me = f.BuildPlayer();
        // The throttle is on beforehand, so the finished case shows it being released and the
        // other case shows that nothing was touched.
        me.SetActorState(ActorState.THROTTLE_ON, true, 0);
        if (finished) me.SetActorState(ActorState.FINISH, true, 0);
        FinishedUserClearTrigger.Clear(me);
        Assert.Equal(visibleAfter, me.IsVisibleVehicle);
        Assert.Equal(!finished, me.GetActorState(ActorState.THROTTLE_ON));
        Assert.Equal(finished, me.GetActorState(ActorState.COLLIDER_PASS_ON));
    }

    [Fact]
    public void The_finished_racer_zone_is_off_in_the_preview_and_on_from_the_first_goal()
    {
        using var f = new ActorFixture();
        var rival = f.BuildRival();
        var zone = new SceneObject("Clear");
        // The box goes on before the trigger component, which exposes it as TriggerBox.
        zone.AddComponent<BoxCollider>().IsTrigger = true;
        var trigger = zone.AddComponent<FinishedUserClearTrigger>();
        RaceNotify.SendNotify(RaceEvent.EventType.PREVIEW);
        Assert.False(trigger.TriggerBox!.Enabled);
        // The goal is a rival's, so the zone opens for the first racer home and does not wait for
        // the local player.
        VehicleNotify.SendNotify(VehicleEvent.eType.GOAL, rival);
        Assert.True(trigger.TriggerBox.Enabled);
        RaceNotify.SendNotify(RaceEvent.EventType.ENDING);
        Assert.False(trigger.TriggerBox.Enabled);
    }

    [Fact]
    public void Event_zone_notices_carry_the_zones_tag_and_layer_and_may_name_no_racer()
    {
        using var f = new ActorFixture();
        var zone = new SceneObject("Zone") { Tag = "EVENT_ZONE", Layer = 9 };
        var trigger = zone.AddComponent<TrackObjectEventTrigger>();
        var seen = new List<VehicleNotify>();
        // This second trigger serves only as the registered observer; the notices are collected by
        // the callback given with it.
        var listener = new SceneObject("L").AddComponent<TrackObjectEventTrigger>();
        VehicleNotify.AddObserver(listener, o => seen.Add((VehicleNotify)o!));
        trigger.OnExecuteEnter(null);
        trigger.OnExecuteExit(null);
        Assert.Equal([VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_ENTER, VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_EXIT], seen.Select(n => n.Event.Type));
        // A null racer must still produce both notices, since a listener may care only about the
        // zone.
        Assert.All(seen, n => Assert.Null(n.Vehicle));
        Assert.Equal(["EVENT_ZONE"], seen[0].Event.Valuetring!);
        Assert.Equal([9], seen[0].Event.ValueINT!);

        // The layer alone decides here: a bare box on the vehicle body layer is accepted although
        // no actor was built for it. The user handed out is not checked.
        var body = new SceneObject("Body") { Layer = Var.LAYER_VEHICLE_BODY };
        var other = new SceneObject("Other") { Layer = 3 };
        Assert.True(TrackObjectEventTrigger.TryGetUser(body.AddComponent<BoxCollider>(), out _));
        Assert.False(TrackObjectEventTrigger.TryGetUser(other.AddComponent<BoxCollider>(), out _));
    }

    [Theory]
    [InlineData(true, true, RecordLineType.Type2)] // the racer's difficulty row
    [InlineData(false, true, RecordLineType.Type4)] // the zone's own line
    [InlineData(true, false, RecordLineType.Type4)] // no row: the zone's line
    public void The_racing_line_zone_sets_the_row_or_zone_line(bool useTable, bool hasRow, RecordLineType expected)
    {
        using var f = new ActorFixture();
        var rival = f.BuildRival();
        // The row says Type2 and the zone Type4, so the result tells which of them was used. A
        // rival without a table gets one here, and the other case removes it to reach the
        // fallback.
        if (hasRow) (rival.AITable ??= new Game.DataTables.AILevelDataTable()).RecordLineType = RecordLineType.Type2;
        else rival.AITable = null;
        var zone = new SceneObject("Line").AddComponent<RecordLineTrigger>();
        zone.useDataTableConfig = useTable;
        zone.recordLineType = RecordLineType.Type4;
        zone.OnExecute(rival);
        Assert.Equal(expected, rival.TrackData.RecordLineType);
    }
}
