/*
 * Flies one racer with the pepper rocket from start to end and checks its state, speed, height and
 * travel. The effect data is parsed from the asset that the item's table row names, and its single
 * group is run by hand. The engine runtime is then stepped in 0.02 s slices, with one clock
 * carried through two loops: up to just before the row's time, then past it.
 */
using System.Numerics;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;
using Game.Tests.Actors;
using Sample;
using static Game.Race.Actors.ActorUser;

namespace Game.Tests.Items;

[Collection(EngineCollection.Name)]
public class FlightItemTests
{
    // The pepper rocket of the sample item set is the flight item: used offline on the sample track, it lifts its user
    // onto the flight path above the road for its row's time, then sets it down again running.
    [Fact]
    public void The_pepper_rocket_flies_its_user_above_the_road_for_its_rows_time()
    {
        using var f = new ItemFixture(race: RaceType.Item);
        var track = TrackGenerator.Load();
        var me = f.BuildAll(ActorFixture.Participant(ActorFixture.PlayerNo, 0))[0];
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        var row = DataTableManager.Instance.GetDataTableList(nameof(TrackItemDataTable))!.DataList.Values.Cast<TrackItemDataTable>()
            .Single(r => r.TrackItemType == TrackItemType.PepperRocket);
        f.Online(false);
        var w = track.GetWaypoints_v2();
        me.Transform.Position = w[20];
        me.Transform.LookAt(w[21]);
        me.TrackData.SetDistance(20);
        _ = RaceManager.Instance;
        RaceManager.ChangeState(RaceManager.RaceState.START);

        var file = Path.Combine(AppContext.BaseDirectory, "Assets", "TrackItems", "EffectData", row.AssetData + ".asset");
        var data = TrackItemDataContainer.Parse(File.ReadAllBytes(file), file)!;
        data.Initialize();
        var item = me.ItemInventory.ForceAddTrackItem(90, row.SerialNo);
        item.DataContainer = data;
        var group = Assert.Single(data.EffectList);
        me.ItemEffectSystem.ExecuteEffect(item, group, Vector3.Zero);
        Assert.True(me.IsActionState(ActionState.Flight));
        // 180 km/h divided by 3.6 is 50 m/s.
        Assert.Equal(180f / 3.6f, me.Driving.FlightSpeedMPS, 1e-3f);

        float t = 0f, highest = 0f;
        var start = me.Transform.Position;
        // Stopping 0.2 s short keeps the next state check inside the flight; t lives outside the
        // loop because the second loop goes on from it.
        for (; t < row.DurationTime - 0.2f; t += 0.02f)
        {
            f.Actors.Runtime.Step(0.02f);
            // Height is taken from the nearest waypoint, not from the start, so a sloping road
            // does not count as lift.
            highest = MathF.Max(highest, me.Transform.Position.Y - w[track.GetNearestWaypoint_v2(me.Transform.Position)].Y);
        }

        Assert.True(me.IsActionState(ActionState.Flight));
        Assert.InRange(highest, 6f, 10f); // the flight path runs 8 m above the road
        // At 50 m/s this distance takes about one second of flight.
        Assert.True(Vector3.Distance(start, me.Transform.Position) > 50f, $"{start} -> {me.Transform.Position}");
        for (; t < row.DurationTime + 0.3f; t += 0.02f) f.Actors.Runtime.Step(0.02f);
        Assert.False(me.IsActionState(ActionState.Flight));
        Assert.False(me.GetActorState(ActorState.GRAVITY_OFF) || me.GetActorState(ActorState.INPUT_LOCK));
    }
}
