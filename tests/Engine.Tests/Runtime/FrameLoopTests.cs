/*
 * Pins down what happens within a frame and in which order: fixed steps, physics, hooks, routines,
 * tasks, the clocks and quitting. Small components and a physics stepper record their calls while
 * the tests advance the runtime by whole frames. OrderProbe and CountingPhysics write to one
 * shared list, which is what makes the order between hooks, physics and routines visible.
 */
using System.Collections;

namespace Engine.Tests.Runtime;

public sealed class FrameLoopTests : EngineTest
{
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public List<float> Deltas = new();
        public override void OnFixedStep()
        {
            Steps++;
            // Recorded inside the hook, because Time.DeltaTime stands for the fixed step only
            // while one is running; the test compares each value with Time.FixedDeltaTime.
            Deltas.Add(Time.DeltaTime);
            Assert.True(Time.InFixedStep);
        }
    }

    private sealed class CountingPhysics : IPhysicsStepper
    {
        public readonly List<string> Order;
        public CountingPhysics(List<string> order) => Order = order;
        public void Step(float dt) => Order.Add("physics");
    }

    /// <summary>
    /// The counts follow from a fixed step of 1/60 s. 30 frames of 1/30 s make one second, so 60
    /// steps; 60 frames of 1/60 s at half scale make half a second, so 30. A single one-second
    /// frame owes 60 steps but runs 8.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 1f, 60)]   // one step per frame at the target rate
    [InlineData(1f / 30f, 30, 1f, 60)]   // two per frame
    [InlineData(1f / 120f, 120, 1f, 60)] // one every other frame
    [InlineData(1f / 60f, 60, 0f, 0)]    // time scale 0 stops fixed steps
    [InlineData(1f / 60f, 60, 0.5f, 30)]
    [InlineData(1f, 1, 1f, 8)]           // catch-up capped at 8, backlog dropped
    public void Fixed_steps_follow_scaled_time_with_a_capped_catch_up(float dt, int frames, float timeScale, int expectedSteps)
    {
        var c = new SceneObject("c").AddComponent<FixedCounter>();
        Time.TimeScale = timeScale;
        Runtime.RunFrames(frames, dt);
        Assert.Equal(expectedSteps, c.Steps);
        Assert.All(c.Deltas, d => Assert.Equal(Time.FixedDeltaTime, d));
    }

    [Fact]
    public void Physics_runs_after_fixed_hooks_and_before_fixed_step_routines()
    {
        var order = new List<string>();
        Runtime.SetPhysics(new CountingPhysics(order));
        var host = new SceneObject("h").AddComponent<OrderProbe>();
        // Has to be set before the first frame, since OnStart runs in that frame and already
        // writes to the list.
        host.Order = order;
        Runtime.RunFrames(2, Dt);
        // Frame 1: hooks and the waits that end inside it; frame 2: a frame wait and a next-frame task both resume after the frame hooks.
        Assert.Equal(["start", "fixed", "physics", "routine-fixed", "frame", "late", "routine-end", "physics", "routine-frame", "task"], order);
    }

    private sealed class OrderProbe : Component
    {
        public List<string> Order = null!;
        public override void OnStart()
        {
            // Each routine started here runs only to its first yield, so none of them logs
            // anything until its wait ends.
            Order.Add("start");
            StartRoutine(FixedWait());
            StartRoutine(FrameWait());
            StartRoutine(EndWait());
            Continue().Forget();
        }

        /// <summary>
        /// Resumes in the frame after OnStart, behind the routine that waited one frame, so "task"
        /// is the last entry.
        /// </summary>
        private async Task Continue()
        {
            await Tasks.NextFrame();
            Order.Add("task");
        }

        private IEnumerator FixedWait() { yield return WaitFixedStep.Instance; Order.Add("routine-fixed"); }
        private IEnumerator FrameWait() { yield return null; Order.Add("routine-frame"); }
        private IEnumerator EndWait() { yield return WaitEndOfFrame.Instance; Order.Add("routine-end"); }
        /// <summary>
        /// The hooks log in frame 1 only, which keeps frame 2 down to what resumes there. The
        /// physics stepper has no such guard and therefore appears twice in the expected list.
        /// </summary>
        public override void OnFixedStep() { if (Time.FrameCount == 1) Order.Add("fixed"); }
        public override void OnFrame() { if (Time.FrameCount == 1) Order.Add("frame"); }
        public override void OnLateFrame() { if (Time.FrameCount == 1) Order.Add("late"); }
    }

    [Fact]
    public void Clocks_split_scaled_and_unscaled_time()
    {
        Runtime.RunFrames(30, Dt);
        Time.TimeScale = 0f;
        Runtime.RunFrames(30, Dt);
        // Only the first 30 frames count as scaled time, giving 0.5 s, while all 60 count as
        // unscaled, giving 1 s.
        Assert.Equal(0.5f, Time.TimeSinceStart, 4);
        Assert.Equal(1f, Time.UnscaledTime, 4);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(Dt, Time.UnscaledDeltaTime);
        Assert.Equal(60, Time.FrameCount);
        // The calendar clock starts from a fixed instant and follows unscaled time, so it too has
        // moved one second.
        var sinceStart = Time.UtcNow - new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        Assert.InRange(sinceStart.TotalSeconds, 0.9999, 1.0001);
    }

    private sealed class Quitter : Component
    {
        public int Frames;
        public bool Destroyed;
        public override void OnFrame()
        {
            Frames++;
            Device.Application.Quit();
        }
        public override void OnDestroyed() => Destroyed = true;
    }

    [Fact]
    public void A_quit_request_from_game_code_quits_at_the_end_of_the_frame()
    {
        Device.Application = new DesktopApplicationControl();
        try
        {
            var kept = new SceneObject("kept");
            // Quitting has to destroy even objects that outlive scene changes, so the quitter sits
            // on one of those.
            kept.KeepAcrossScenes();
            var q = kept.AddComponent<Quitter>();
            Runtime.Step(Dt); // the request reaches the runtime through the main-thread queue
            Assert.True(Runtime.HasQuit);
            // The frame that asked to quit ran to its end, and none came after it.
            Assert.Equal(1, q.Frames);
            Assert.True(q.Destroyed);
        }
        finally
        {
            // Runs even if an assertion fails, so the control that took the quit request is not
            // left in place.
            Device.Application = new DesktopApplicationControl();
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_time_scale_is_refused(float scale)
    {
        // Starts from 0.5 and not from the default of 1, so a refused value that keeps the old
        // scale can be told from one that resets it. NaN needs care, as it is never less than 0
        // and would slip past a check for negatives alone.
        Time.TimeScale = 0.5f;
        Time.TimeScale = scale;
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(1, ErrorCount);
    }
}
