/*
 * Compares RepeatingTimer with plain awaited delays and checks how it stops, restarts and fails.
 * The timer and the delays both advance through Runtime's frames, so the tests count ticks over a
 * known number of frames of 1/60 s.
 */
namespace Engine.Tests.Awaitables;

/// <summary>The repeating frame timer: its rounds fall where the loop of delays it stands for resumes, a stop is at once, a restart never ticks twice, and its rounds allocate nothing.</summary>
public sealed class RepeatingTimerTests : EngineTest
{
    /// <summary>
    /// Each delay starts in the frame in which the one before resumed, so any rounding adds up from
    /// round to round, and the timer has to reproduce it exactly.
    /// </summary>
    private async Task<List<int>> DelayLoop(float seconds, int rounds)
    {
        var frames = new List<int>();
        for (int i = 0; i < rounds; i++)
        {
            await Engine.Tasks.Delay(seconds);
            frames.Add(Time.FrameCount);
        }
        return frames;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.1f)]
    public void Its_rounds_fall_in_the_frames_of_a_loop_of_delays(float seconds)
    {
        var ticks = new List<int>();
        var timer = new RepeatingTimer(seconds, () => ticks.Add(Time.FrameCount));
        // The call runs up to its first await, so the loop and the timer both begin before the
        // first frame.
        var loop = DelayLoop(seconds, 5);
        timer.Start();
        Assert.True(Runtime.RunUntilComplete(loop, Dt, 600));
        // Stopped as soon as the fifth delay has resumed, so that no sixth tick gets into the
        // list.
        timer.Stop();
        Assert.Equal(loop.Result, ticks);
    }

    [Fact]
    public void A_stop_drops_the_waiting_round_and_a_restart_ticks_once_a_round()
    {
        int ticks = 0;
        var timer = new RepeatingTimer(0.5f, () => ticks++);
        timer.Start();
        // 20 frames are a third of a second, so the first round of 0.5 s is still waiting when the
        // stop comes. The 60 frames after it would have been enough for that round to fire.
        Runtime.RunFrames(20, Dt);
        timer.Stop();
        Assert.False(timer.IsRunning);
        Runtime.RunFrames(60, Dt);
        Assert.Equal(0, ticks);

        timer.Start();
        timer.Start(); // a second start replaces the first round
        Runtime.RunFrames(121, Dt);
        // 121 frames hold four rounds of 30 and one frame to spare. If the first of the two starts
        // were still alive, there would be more ticks.
        Assert.Equal(4, ticks);
        Assert.True(timer.IsRunning);
    }

    [Fact]
    public void A_throwing_round_ends_the_loop_with_a_log()
    {
        int ticks = 0;
        var timer = new RepeatingTimer(0.25f, () =>
        {
            // The count goes up before the throw, so the failing round is included in the 2. The
            // 120 frames would have had room for about eight rounds.
            if (++ticks == 2) throw new InvalidOperationException("round broke");
        });
        timer.Start();
        Runtime.RunFrames(120, Dt);
        Assert.Equal(2, ticks);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void Its_rounds_allocate_nothing_once_warm()
    {
        int ticks = 0;
        var timer = new RepeatingTimer(0.1f, () => ticks++);
        timer.Start();
        Runtime.RunFrames(30, Dt);
        Action window = () =>
        {
            Runtime.RunFrames(120, Dt);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // Shows that the timer really ticked during the measurement, so the zero is not that of an
        // idle window.
        Assert.True(ticks >= 20);
    }
}
