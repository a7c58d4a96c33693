using System.Runtime;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Tests.Session;

public sealed class RaceFirstUseTests
{
    /// <summary>
    /// The race's load compiles the code that first runs when the cars move: afterwards a first call of the driving
    /// rules compiles nothing on the calling thread (the main thread's first racing frame used to compile about 160
    /// such methods at once). The load can run again (the next race) without failing. The rules called here call
    /// nothing of the game or the engine that could be compiled for the first time by the call.
    /// </summary>
    [Fact]
    public void After_the_load_the_racing_code_is_compiled_before_its_first_call()
    {
        RaceFirstUse.Prepare();
        RaceFirstUse.Prepare();

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        float torque = ThrottleRules.Torque(2f, 120f);
        float shape = SteeringRules.Shape(0.25f);
        float rate = GroundRules.CarRate(grounded: 1, total: 4, drifting: true);
        float shake = SuspensionRules.ShakeVelocity(3f);
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0, compiled);
        Assert.Equal(2f, torque);
        Assert.Equal(0.5f, shape, 1e-5f);
        Assert.Equal(GroundRules.GroundSyncRatioOnDrift, rate);
        Assert.Equal(1.5f, shake);
    }

    /// <summary>
    /// A notice naming no vehicle (a laid trap's effect ends: the trap has no owning racer's item) goes out through
    /// a kept notice the load made with its value lists: its first send in a race allocates nothing.
    /// </summary>
    [Fact]
    public void After_the_load_a_first_notice_naming_no_vehicle_allocates_nothing()
    {
        RaceFirstUse.Prepare();
        object first = new(), second = new();
        // The way warmed with another kind the load prepared, then the first send of this kind measured.
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_CANCEL, null, first, second);

        Action window = () =>
        {
            VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_HIT_END, null, first, second);
        };
        long used = SteadyState.AllocatedBytes(window);
        VehicleNotify.ForgetUnownedValues();

        Assert.Equal(0, used);
    }

    /// <summary>An escapable hit's notice (its item kind and time) goes out without boxing either, every time.</summary>
    [Fact]
    public void An_escapable_hits_notice_allocates_nothing()
    {
        RaceFirstUse.Prepare();
        void Send()
        {
            VehicleNotify.SendNotify(VehicleEvent.eType.ESCAPE_ON, null, Game.Protocol.Enums.TrackItemType.Banana, 2.5f);
            VehicleNotify.ForgetUnownedValues();
        }
        Send();

        Assert.Equal(0, SteadyState.AllocatedBytes(Send));
    }
}
