/*
 * Checks what the loading state of a race does to skid marks. The state is sent first to a rival
 * and then to the player's car, and the marks in the scene are counted around both.
 */
using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Tests.Actors;

namespace Game.Tests.Presentation;

/// <summary>The player's race load makes one skid-mark object of its own and leaves the painter alone.</summary>
[Collection(EngineCollection.Name)]
public sealed class SkidMarkAllocationTests
{
    [Fact]
    public void The_race_load_makes_an_active_skid_mark_object_without_a_parent_and_leaves_the_painter_idle()
    {
        using var fx = new ActorFixture();
        Sample.RaceEffectTemplates.RegisterAll();
        var car = fx.BuildPlayer();
        var rival = fx.BuildRival();
        // Finds marks by component and by object name, inactive ones included. It is a function
        // because the scene is searched anew at each count.
        List<SceneObject> Made() => SceneObject.FindObjectsOfType<VehicleSkidMark>(includeInactive: true)
            .Select(m => m.SceneObject).Where(o => o.Name == Var.SKID_MARK_DRIFT_NAME).ToList();
        int Marks() => Made().Count;
        // Taken after both cars are built, so the assertions see only what the loading state adds.
        int before = Marks();

        rival.ReceiveRaceState(RaceManager.RaceState.LOADING);
        Assert.Equal(before, Marks()); // only the player's racer has the action
        car.ReceiveRaceState(RaceManager.RaceState.LOADING);
        // The object is looked for after two frames have run.
        fx.Runtime.RunFrames(2, 1f / 60f);
        var made = Made();
        Assert.Equal(before + 1, made.Count);
        Assert.Contains(made, o => o.Transform.Parent is null && o.ActiveSelf);
        Assert.False(car.SkidMarkPainter.IsActive);
        Assert.Null(car.SkidMarkPainter.CurrentMark);
    }
}
