using System.Numerics;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using SkidMarkType = Game.Race.Presentation.VehicleSkidMarkPainter.SkidMarkType;

namespace Game.Tests.Presentation;

/// <summary>The player's skid-mark look is loaded with the race, not at the first skid.</summary>
[Collection(EngineCollection.Name)]
public sealed class SkidMarkAllocationTests
{
    [Fact]
    public void The_race_load_readies_the_look_so_the_first_oversteer_skid_builds_no_buffers()
    {
        using var fx = new ActorFixture();
        Sample.RaceEffectTemplates.RegisterAll();
        static void FirstSkid(ActorPlayer car)
        {
            var p = car.SkidMarkPainter;
            p.Install(SkidMarkType.OverSteering, ActorUser.SKID_MARK_NAME, ActorUser.SKID_MARK_WIDTH);
            var mark = p.CurrentMark!;
            int prev = mark.AddSkidMark(Vector3.Zero, Vector3.UnitY, 1f, -1);
            mark.AddSkidMark(Vector3.UnitZ, Vector3.UnitY, 1f, prev);
            mark.LateUpdateSkidMark();
            p.Uninstall(SkidMarkType.OverSteering);
        }

        var warm = fx.BuildPlayer();
        warm.ReceiveRaceState(RaceManager.RaceState.LOADING);
        FirstSkid(warm);

        var car = fx.BuildPlayer();
        car.ReceiveRaceState(RaceManager.RaceState.LOADING);
        Assert.False(car.SkidMarkPainter.IsActive);
        Assert.Null(car.SkidMarkPainter.CurrentMark);
        long before = GC.GetAllocatedBytesForCurrentThread();
        FirstSkid(car);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
