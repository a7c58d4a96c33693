/*
 * Loads the sample tables in a headless runtime and checks that the driven participant's paint is
 * the colour of its vehicle row.
 */
using Engine;
using Game.DataTables;
using Game.Race.Actors;
using Sample;

namespace Desktop.Tests;

[Collection(nameof(TrackViewTests))]
public class DriveSceneTests
{
    [Fact]
    public void The_driven_car_is_painted_in_its_vehicle_rows_colour()
    {
        Log.SetSinks();
        using var runtime = EngineRuntime.CreateHeadless();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        var row = TableLookups.VehicleOfItem(DriveScene.CarItem) ?? TableLookups.Row<VehicleDataTable>(DriveScene.CarItem);
        Assert.NotNull(row);
        int paint = DriveScene.Participant().VehicleInfo.Paint;
        // Red, green and blue are packed as 0xRRGGBB: 255, 128, 0 would give 0xFF8000.
        Assert.Equal((row.R << 16) | (row.G << 8) | row.B, paint);
        Assert.NotEqual(0, paint); // a record without paint draws the body black
    }
}
