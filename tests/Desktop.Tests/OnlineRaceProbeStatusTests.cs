/*
 * Checks the formatter that writes the race status line into a caller's buffer: its text against
 * an interpolated string in the invariant culture, its refusal of a short buffer, and that
 * repeated calls allocate nothing.
 */
using System.Globalization;
using Desktop;
using TestSupport;

namespace Desktop.Tests;

/// <summary>The online race's status line, written every 10 s of a race into a kept room.</summary>
public class OnlineRaceProbeStatusTests
{
    public static TheoryData<string, int, float, long> Lines => new()
    {
        { "START", 0, 287.6f, 2688 },
        { "GOAL_IN", 3, 0.4f, 123456789012 },
        { "START", 1, -2.5f, 0 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_status_line_reads_as_it_always_did(string state, int lap, float metres, long frames)
    {
        var room = new char[160];
        Assert.True(OnlineRaceProbe.TryFormatStatus(room, state, lap, metres, frames, out int length));
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"online: state {state}, lap {lap}, {metres:0} m, {frames} frames"), new string(room, 0, length));
    }

    [Fact]
    public void A_line_that_does_not_fit_is_refused_and_writing_one_allocates_nothing()
    {
        // The text up to the lap's comma already takes 21 characters, one more than this buffer
        // holds.
        Assert.False(OnlineRaceProbe.TryFormatStatus(new char[20], "START", 1, 100f, 600, out _));
        var room = new char[160];
        float metres = 0f;
        Action window = () =>
        {
            for (int i = 0; i < 50; i++) OnlineRaceProbe.TryFormatStatus(room, "START", i % 4, metres += 7.3f, 600 * i, out _);
        };
        // A first pass outside the measurement keeps one-time start-up allocations out of the
        // count.
        window();
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
