/*
 * Builds a player car and driver from the sample table set instead of the fixture's own tables,
 * and checks that the vehicle row names the car prefab and that its top speed and acceleration
 * reach the car's stats unchanged.
 */
using Game.DataTables;
using Game.Race.Actors;
using Sample;

namespace Game.Tests.Actors;

[Collection(EngineCollection.Name)]
public class SampleTableSetCarTests
{
    [Fact]
    public void The_drive_scene_car_and_driver_build_from_the_sample_table_set()
    {
        // The fixture's tables are left out so that LoadTableSet supplies the rows.
        using var f = new ActorFixture(withTables: false);
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        // The item row leads to the vehicle row through ItemTypeId.
        var vehicle = DataTableManager.Instance.GetDataTableOrNull<VehicleDataTable>(
            DataTableManager.Instance.GetDataTableOrNull<ItemDataTable>(SampleTables.SetCarItem)!.ItemTypeId)!;

        var participant = ActorFixture.Participant(ActorFixture.PlayerNo, 0, SampleTables.SetCarItem);
        participant.DriverInfo = new Game.Protocol.Data.Driver { SerialNo = SampleTables.SetDriverItem };

        var car = (ActorPlayer)f.Build(participant);

        Assert.Equal(RaceModelTemplates.CarPrefab, vehicle.Prefab);
        Assert.Equal(vehicle.MaxVelocity, car.Stat.MaxSpeedKPH, 1e-3f);
        Assert.Equal(vehicle.Acceleration, car.Stat.FirstAccelKPH, 1e-3f);
    }
}
