/*
 * Measures that running frames over hundreds of components allocates nothing once the component
 * lists have settled after some were destroyed and disabled.
 */
namespace Engine.Tests.Runtime;

public sealed class AllocationTests : EngineTest
{
    private sealed class Busy : Component
    {
        public int Calls;
        public override void OnFixedStep() => Calls++;
        public override void OnFrame() => Calls++;
        public override void OnLateFrame() => Calls++;
    }

    private sealed class Idle : Component { }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var busy = new List<Busy>();
        for (int i = 0; i < 500; i++)
        {
            var o = new SceneObject("o");
            busy.Add(o.AddComponent<Busy>());
            o.AddComponent<Idle>();
        }
        // Some churn first: destroyed and disabled components leave holes the lists must squeeze out.
        for (int i = 0; i < 100; i++) EngineObject.Destroy(busy[i].SceneObject);
        for (int i = 100; i < 150; i++) busy[i].Enabled = false;
        Runtime.RunFrames(5, Dt);

        // The measuring helper decides how often it calls the window, so the calls are counted to
        // work out the expected total.
        int windows = 0;
        Action window = () =>
        {
            windows++;
            Runtime.RunFrames(100, Dt);
        };
        long allocated = SteadyState.AllocatedBytes(window);

        Assert.Equal(0, allocated);
        // Dt gives one fixed step per frame, so each frame makes 3 calls. Two windows, for
        // example, would give (5 + 200) * 3 = 615.
        Assert.Equal((5 + 100 * windows) * 3, busy[200].Calls);
        // This one was disabled before the first frame, so no hook may ever have reached it.
        Assert.Equal(0, busy[120].Calls);
    }
}
