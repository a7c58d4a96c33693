using System.Numerics;
using System.Runtime;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Tests.Session;

public sealed class RaceFirstUseTests
{
    /// <summary>
    /// The race's load compiles the code that first runs when the cars move: afterwards a first call of the driving
    /// rules compiles nothing on the calling thread (the main thread's first racing frame used to compile about 160
    /// such methods at once). The load can run again (the next race) without failing.
    /// </summary>
    [Fact]
    public void After_the_load_the_racing_code_is_compiled_before_its_first_call()
    {
        RaceFirstUse.Prepare();
        RaceFirstUse.Prepare();

        long before = JitInfo.GetCompiledMethodCount(currentThread: true);
        float torque = ThrottleRules.Torque(2f, 120f);
        float shape = SteeringRules.Shape(0.25f);
        float angle = GroundRules.ForwardAngle(Vector3.Normalize(new Vector3(0f, 0.2f, 1f)));
        long compiled = JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(0, compiled);
        Assert.True(float.IsFinite(torque) && float.IsFinite(angle));
        Assert.Equal(0.5f, shape, 1e-5f);
    }
}
