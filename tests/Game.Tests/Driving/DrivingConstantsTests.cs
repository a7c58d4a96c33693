/*
 * Checks that DrivingConstants.Get answers from the constant table while one is loaded and from
 * its own values otherwise, and that a racer component takes such values over in Init.
 * WithConstantTable does the set-up: it opens another engine run, adds a table, initializes the
 * ConstantManager from it and calls the test's body. Asserts on loaded values must stand inside
 * that body, because the table is gone once the run is disposed.
 */
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Tests.DataTables;

namespace Game.Tests.Driving;

/// <summary>Where the driving model's constants come from: the loaded constant table, else the built-in starting values.</summary>
[Collection(EngineCollection.Name)]
public sealed class DrivingConstantsTests : IDisposable
{
    // Each test starts in a run of its own, without a constant table.
    private readonly Engine.EngineRuntime _runtime = Engine.EngineRuntime.CreateHeadless();

    public void Dispose() => _runtime.Dispose();

    [Theory]
    [InlineData(ConstantType.SteerToMaxTime, 1.0, 0.25)]
    [InlineData(ConstantType.MaxRotationAngle, 45.0, 90.0)]
    [InlineData(ConstantType.BreakSpeedPercent, 80.0, 60.0)]
    [InlineData(ConstantType.RestartDelayTime, 1.5, 2.0)]
    public void The_loaded_constant_table_answers_and_the_built_in_values_serve_only_without_one(ConstantType key, double inTable, double builtIn)
    {
        Assert.False(ActorConstants.HasTable);
        Assert.Equal((float)builtIn, DrivingConstants.Get(key));

        WithConstantTable([(key.ToString(), inTable)], () =>
        {
            Assert.True(ActorConstants.HasTable);
            Assert.Equal((float)inTable, DrivingConstants.Get(key));
            Assert.Equal(inTable, ActorConstants.Get(key), 6);
        });
        // The inner run has ended, so the built-in value must answer again.
        Assert.Equal((float)builtIn, DrivingConstants.Get(key));
    }

    [Fact]
    public void A_constant_the_loaded_table_lacks_reads_as_the_table_says_not_as_the_built_in_value()
    {
        // The loaded table has no such row, so the answer is 0 and not the built-in 90.
        WithConstantTable([("SteerToMaxTime", 1.0)], () => Assert.Equal(0f, DrivingConstants.Get(ConstantType.MaxRotationAngle)));
    }

    [Fact]
    public void A_manager_without_the_constant_table_has_no_table_to_answer()
    {
        var constants = new ConstantManager(new DataTableManager());
        constants.Initialize();
        // Being initialized does not imply having a table, so callers need HasTable to tell.
        Assert.True(constants.IsInitialized);
        Assert.False(constants.HasTable);
    }

    [Fact]
    public void The_racer_components_read_the_loaded_table_when_they_are_built()
    {
        WithConstantTable([("SpeedDecreaseRatioBySteer", 0.4), ("BreakSpeedPercent", 50.0), ("BreakMaxTime", 2.0)], () =>
        {
            var maxSpeed = new ProbeMaxSpeed();
            maxSpeed.Init();
            // BreakSpeedPercent is stored as a fraction, 50 becoming 0.5, while the other two are
            // taken as they are.
            Assert.Equal((0.4f, 0.5f, 2f), maxSpeed.Read());
        });
    }

    /// <summary>
    /// Derives from the component to reach its inherited fields.
    /// </summary>
    private sealed class ProbeMaxSpeed : ComponentMaxSpeed
    {
        public (float Steer, float Brake, float BrakeTime) Read() => (_speedDecreaseRatioBySteer, _breakSpeedPercent, _breakMaxTime);
    }

    // The table goes with the run it was loaded in.
    private static void WithConstantTable((string Key, double Value)[] rows, Action body)
    {
        using var run = Engine.EngineRuntime.CreateHeadless();
        // Must come before Initialize, which takes the constants from the tables present by then.
        DataTableManager.Instance.AddDataTable(ConstantDataTable_List.NAME,
            TableFixtures.Constants(rows.Select((r, i) => (i + 1, r.Key, r.Value)).ToArray()));
        ConstantManager.Instance.Initialize();
        body();
    }
}
