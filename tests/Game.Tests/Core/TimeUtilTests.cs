/*
 * Tests TimeUtil from two sides: conversions between dates, timestamps and date numbers, and
 * routines that wait or report progress over frames. The date class creates a headless runtime for
 * each case and disposes it afterwards. The routine class steps its runtime by hand, through
 * FramesUntilEnd or Frames, then checks frame counts or the values a callback received. Both
 * classes set process-wide state such as DeviceClock.Provider and Time.TimeScale, and sharing one
 * xUnit collection keeps them from running in parallel with each other.
 */
using System.Collections;
using Engine;
using Game.Core;

namespace Game.Tests.Core;

/// <summary>Timestamps and date numbers: no frames, but a runtime of their own for the device clock they read.</summary>
[Collection(EngineCollection.Name)]
public sealed class TimeUtilDateTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.CreateHeadless();

    /// <summary>
    /// xUnit builds a new instance for each test case, so a runtime lives for one case only and is
    /// released here.
    /// </summary>
    public void Dispose() => _runtime.Dispose();

    public static TheoryData<DateTime, long> Millis => new()
    {
        { new DateTime(1970, 1, 1, 0, 0, 0, 999), 999 },
        { new DateTime(1970, 1, 1, 0, 0, 1), 1000 },
        { new DateTime(1969, 12, 31, 23, 59, 59, 500), -500 },
        { new DateTime(2024, 2, 29, 12, 0, 0, DateTimeKind.Utc), 1709208000000 },
        // A local date is measured as if it were UTC.
        { new DateTime(2024, 2, 29, 12, 0, 0, DateTimeKind.Local), 1709208000000 },
    };

    [Theory]
    [MemberData(nameof(Millis))]
    public void Timestamps_count_from_the_origin_ignoring_the_zone_and_cut_the_fraction(DateTime dt, long millis)
    {
        Assert.Equal(millis, TimeUtil.UnixTimestampMilli(dt));
        // Integer division cuts toward zero, so the row with -500 expects 0 seconds and not -1;
        // 999 also gives 0.
        Assert.Equal(millis / 1000, TimeUtil.ToTimestamp(dt));
    }

    [Theory]
    [InlineData(2023, 1, 31, 23, 59, 59, 20230131, 20230131235959L)]
    [InlineData(2024, 12, 1, 0, 0, 0, 20241201, 20241201000000L)]
    [InlineData(1, 1, 1, 0, 0, 1, 10101, 10101000001L)]
    public void Date_numbers_are_the_decimal_digits_of_the_date(int y, int mo, int d, int h, int mi, int s, int date, long dateTime)
    {
        var dt = new DateTime(y, mo, d, h, mi, s);
        // The number is year * 10000 + month * 100 + day, so leading zeros vanish: year 1, January
        // 1 gives 10101. With the time appended it outgrows an int, hence the long.
        Assert.Equal(date, TimeUtil.ToDateNumber(dt));
        Assert.Equal(dateTime, TimeUtil.ToDateTimeNumber(dt));
    }

    [Theory]
    [InlineData("1709208000", 1709208000000L)] // ten digits: seconds
    [InlineData("1709208000123", 1709208000123L)] // thirteen digits: milliseconds
    [InlineData("0", 0L)]
    [InlineData("-60", -60000L)]
    public void Timestamp_texts_are_seconds_below_eleven_characters_and_milliseconds_from_there(string text, long expectedMillis)
    {
        // The device's own zone (the test runtime's engine clock may be in UTC, where a converted time is a UTC one).
        DeviceClock.Provider = TimeProvider.System;
        var local = TimeUtil.ParseLocalDtFromTimestampString(text);
        Assert.Equal(DateTimeKind.Local, local.Kind);
        // Going back to UTC through the device's zone makes the expected number independent of the
        // zone the machine is set to.
        var utc = TimeZoneInfo.ConvertTimeToUtc(local, DeviceClock.LocalTimeZone);
        Assert.Equal(expectedMillis, TimeUtil.UnixTimestampMilli(utc));
    }

    [Theory]
    [InlineData("12a")]
    [InlineData("")]
    [InlineData("1.5")]
    public void A_timestamp_text_that_is_not_an_integer_fails_with_a_format_error(string text)
    {
        Assert.Throws<FormatException>(() => TimeUtil.ParseLocalDtFromTimestampString(text));
    }

    [Fact]
    public void Timestamps_from_seconds_are_zone_less_or_local()
    {
        // One day plus one hour after the origin, which is January 2, 01:00.
        var dt = TimeUtil.ParseFromTimestamp(86400 + 3600);
        // DateTime equality ignores the Kind, so the tuple compares it separately.
        Assert.Equal((new DateTime(1970, 1, 2, 1, 0, 0), DateTimeKind.Unspecified), (dt, dt.Kind));
        var local = TimeUtil.ParseLocalDtWithUnixTimeStamp(0);
        Assert.Equal(TimeUtil.UnixOrigin, TimeZoneInfo.ConvertTimeToUtc(local, DeviceClock.LocalTimeZone));
    }
}

/// <summary>The timed routines, stepped by the frame loop.</summary>
[Collection(EngineCollection.Name)]
public sealed class TimeUtilRoutineTests : CoreEngineTest
{
    /// <summary>Runs a routine as the runtime's own and counts the frames until it ends.</summary>
    private int FramesUntilEnd(IEnumerator routine, float dt = Frame, int max = 600)
    {
        // The routine runs up to its first yield as soon as it starts, so one that ends without
        // yielding counts 0 frames.
        var r = Runtime.StartRoutine(routine);
        int frames = 0;
        // The limit keeps a routine that never ends from hanging the run; the assertion after the
        // loop then fails instead.
        while (r.IsRunning && frames < max)
        {
            Runtime.Step(dt);
            frames++;
        }
        Assert.False(r.IsRunning);
        return frames;
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1f / 60f, 1)]
    [InlineData(0.5f, 30)]
    public void CoTimer_ends_on_the_first_frame_at_which_the_summed_steps_reach_the_time(float secs, int frames)
    {
        int n = FramesUntilEnd(TimeUtil.CoTimer(secs));
        // Zero, negative and NaN times must end without a single frame. Positive times get one
        // frame of slack, because a sum of float steps can fall just short: 30 steps of 1/60 may
        // land slightly under 0.5.
        Assert.InRange(n, frames, frames == 0 ? 0 : frames + 1);
    }

    [Fact]
    public void CoTimer_of_a_tenth_ends_on_the_sixth_or_seventh_frame_and_stands_still_at_time_scale_0()
    {
        Assert.InRange(FramesUntilEnd(TimeUtil.CoTimer(0.1f)), 6, 7);

        Time.TimeScale = 0f;
        var scaled = Runtime.StartRoutine(TimeUtil.CoTimer(0.1f));
        var unscaled = Runtime.StartRoutine(TimeUtil.UnscaledCoTimer(0.1f));
        Frames(10);
        Assert.True(scaled.IsRunning);
        Assert.False(unscaled.IsRunning);
        // At time scale 0 this routine gains no time and would not end by itself.
        scaled.Stop();
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void CoTick_waits_exactly_that_many_frames(int ticks, int frames)
    {
        Assert.Equal(frames, FramesUntilEnd(TimeUtil.CoTick(ticks)));
    }

    [Fact]
    public void WaitWhile_without_delay_calls_at_once_with_0_then_every_frame_with_the_elapsed_time()
    {
        var seen = new List<float>();
        // The callback's result decides whether to go on. The third call answers false, so the
        // calls are at 0, one frame and two frames.
        var r = Runtime.StartRoutine(TimeUtil.WaitWhile(0f, t => { seen.Add(t); return seen.Count < 3; }));

        Assert.Equal([0f], seen); // the first step ran at the start
        // Two frames would be enough; the other three show that no call follows the false answer.
        Frames(5);
        Assert.Equal(3, seen.Count);
        Assert.Equal(2 * Frame, seen[2], 5);
        Assert.False(r.IsRunning);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitWhile_with_a_delay_starts_calling_once_the_delay_is_over(bool unscaled)
    {
        var seen = new List<float>();
        if (unscaled) Time.TimeScale = 0f; // the unscaled delay runs regardless
        Func<float, bool> cb = t => { seen.Add(t); return true; };
        var r = Runtime.StartRoutine(unscaled ? TimeUtil.UnscaledWaitWhile(0.1f, cb) : TimeUtil.WaitWhile(0.1f, cb));

        // A delay of 0.1 s takes about six frames of 1/60 s. Five are too few, and eight in all
        // leave room for rounding.
        Frames(5);
        Assert.Empty(seen);
        Frames(3);
        Assert.NotEmpty(seen);
        // The time passed to the callback counts from the end of the delay, not from the start of
        // the routine.
        Assert.Equal(0f, seen[0]);
        r.Stop();
    }

    [Fact]
    public void WhileDuration_stopped_by_its_callback_ends_with_a_final_call_at_1()
    {
        var seen = new List<float>();
        // A duration of 1 makes each 0.1 step add 0.1 to the progress. The callback also answers
        // false to the final 1, and nothing is called after that.
        FramesUntilEnd(TimeUtil.WhileDuration(1f, p => { seen.Add(p); return p < 0.4f; }), dt: 0.1f);

        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        Assert.InRange(seen[^2], 0.4f, 0.5f); // the call that answered false
        Assert.InRange(seen.Count, 6, 7); // 0, 0.1 .. 0.4 (or 0.5 when the sum falls short), then 1
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Durations_run_to_a_last_call_at_or_above_1_and_a_zero_duration_calls_1_once(bool unscaled)
    {
        var seen = new List<float>();
        // The unscaled routine takes a callback without a result and cannot be stopped by it; the
        // scaled one needs true to go on.
        IEnumerator Run(float d) => unscaled
            ? TimeUtil.UnscaledWhileDuration(d, p => seen.Add(p))
            : TimeUtil.WhileDuration(d, p => { seen.Add(p); return true; });

        Assert.Equal(0, FramesUntilEnd(Run(0f)));
        Assert.Equal([1f], seen);

        seen.Clear();
        // Each step adds 0.1 / 0.25 = 0.4 to the progress, so the last call overshoots 1.
        FramesUntilEnd(Run(0.25f), dt: 0.1f);
        Assert.Equal(0f, seen[0]);
        Assert.True(seen[^1] >= 1f); // not clamped
        Assert.Equal(4, seen.Count); // 0, 0.4, 0.8, 1.2
    }

    [Fact]
    public void CoTimerAsync_calls_back_after_the_time_or_at_once_for_none()
    {
        int calls = 0;
        TimeUtil.CoTimerAsync(0f, () => calls++);
        Assert.Equal(1, calls);
        // A missing callback must be tolerated even when the time is already over.
        TimeUtil.CoTimerAsync(0f, null);

        // 0.05 s is three frames of 1/60 s: still waiting after two, and done after four even if
        // rounding costs one more.
        TimeUtil.CoTimerAsync(0.05f, () => calls++);
        Frames(2);
        Assert.Equal(1, calls);
        Frames(2);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void DurationScale_divides_by_the_time_scale()
    {
        Time.TimeScale = 0.5f;
        // 2 / 0.5 = 4: at half speed, two scaled seconds last four real ones.
        Assert.Equal(4f, TimeUtil.DurationScale(2f));
    }
}
