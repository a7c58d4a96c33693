/*
 * Drives a reset schedule on a hand-set clock and checks when its daily, weekly and monthly
 * callbacks run. A test calls Start, registers callbacks, moves _now and calls Update with a scene
 * type; _calls then holds what ran, in order. Start must come before registration, because
 * Initialize clears the standing lists. Standing callbacks stay registered per period and kind,
 * while pending calls are one-shot. A reset queues a pending call for each kind, and that call
 * waits until an Update brings a scene that suits it.
 */
using Game.Core;
using Game.Race.Session;
using static Game.Core.ResetSchedule;

namespace Game.Tests.Core;

public class ResetScheduleTests
{
    private DateTime _now;
    private readonly ResetSchedule _schedule;
    private readonly List<string> _calls = new();

    public ResetScheduleTests()
    {
        // The lambda reads the field at each call, so later assignments to _now reach the
        // schedule; passing the value itself would freeze its clock.
        _schedule = new ResetSchedule(() => _now);
    }

    private static DateTime Utc(int y, int mo, int d, int h, int mi = 0) => new(y, mo, d, h, mi, 0, DateTimeKind.Utc);

    /// <summary>
    /// Sets the clock before Initialize, since the first reset moments are worked out from the
    /// current time. The reset time is in hours and may be fractional: 5.5 means 05:30.
    /// </summary>
    private void Start(DateTime now, double resetTime = 5)
    {
        _now = now;
        _schedule.Initialize(resetTime, 0);
    }

    /// <summary>
    /// Registers a callback that records its own period and kind, such as "Daily/Lobby", so a test
    /// can tell from _calls which registration ran.
    /// </summary>
    private void Standing(ResetEventType period, CallbackInvokeType kind)
    {
        string name = $"{period}/{kind}";
        _schedule.RegisterRegularScheduleResetEvent(period, kind, () => _calls.Add(name), allowDuplicateRegister: true);
    }

    /// <summary>
    /// Covers each pair of period and kind, so a test can also see that the callbacks of other
    /// periods and scenes stayed silent.
    /// </summary>
    private void StandingAll()
    {
        foreach (var period in Enum.GetValues<ResetEventType>())
            foreach (var kind in Enum.GetValues<CallbackInvokeType>())
                Standing(period, kind);
    }

    private int Count(string name) => _calls.Count(c => c == name);

    [Theory]
    [InlineData(4, 59, 10, 5)]   // before the reset: today
    [InlineData(5, 0, 11, 5)]    // at the reset: tomorrow (5 is not greater than the hour 5)
    [InlineData(23, 30, 11, 5)]
    [InlineData(0, 0, 10, 5)]
    public void Next_daily_moment_is_the_first_reset_after_now(int hour, int minute, int day, int resetHour)
    {
        Start(Utc(2026, 3, 10, hour, minute));
        Assert.Equal(Utc(2026, 3, day, resetHour), _schedule.DailyResetTime);
        // Exact equality holds because the clock stands still between the two reads.
        Assert.Equal(_schedule.DailyResetTime - _now, _schedule.DailyResetRemainTime);
    }

    /// <summary>
    /// Supplied as a static member because attribute arguments must be compile-time constants,
    /// which a DateTime is not.
    /// </summary>
    public static TheoryData<DateTime, DateTime> WeeklyCases => new()
    {
        { Utc(2026, 3, 14, 10), Utc(2026, 3, 15, 5) },  // Saturday → Sunday
        { Utc(2026, 3, 15, 4), Utc(2026, 3, 15, 5) },   // Sunday before the reset → same day
        { Utc(2026, 3, 15, 6), Utc(2026, 3, 22, 5) },   // Sunday after → next Sunday
        { Utc(2026, 3, 16, 0), Utc(2026, 3, 22, 5) },   // Monday
    };

    [Theory]
    [MemberData(nameof(WeeklyCases))]
    public void Weekly_moment_is_the_coming_sunday_reset(DateTime now, DateTime expected)
    {
        Start(now);
        Assert.Equal(expected, _schedule.WeeklyResetTime);
        Assert.Equal(DayOfWeek.Sunday, _schedule.WeeklyResetTime.DayOfWeek);
    }

    /// <summary>
    /// The cases include both sides of the reset on the first itself, a short month, and the year
    /// end, where 31 December 23:00 leads to 1 January 05:00 of the next year.
    /// </summary>
    public static TheoryData<DateTime, DateTime> MonthlyCases => new()
    {
        { Utc(2026, 1, 31, 10), Utc(2026, 2, 1, 5) },
        { Utc(2026, 2, 1, 4), Utc(2026, 2, 1, 5) },
        { Utc(2026, 2, 1, 6), Utc(2026, 3, 1, 5) },
        { Utc(2026, 12, 31, 23), Utc(2027, 1, 1, 5) },
    };

    [Theory]
    [MemberData(nameof(MonthlyCases))]
    public void Monthly_moment_is_the_coming_first_of_the_month(DateTime now, DateTime expected)
    {
        Start(now);
        Assert.Equal(expected, _schedule.MonthlyResetTime);
    }

    [Fact]
    public void Reset_in_a_race_runs_immediate_and_ingame_at_once_and_lobby_in_the_next_lobby_frame()
    {
        // One minute before the reset, so the first Update finds nothing due.
        Start(Utc(2026, 3, 10, 4, 59));
        StandingAll();
        _schedule.Update(SceneType.Game);
        Assert.Empty(_calls);

        _now = Utc(2026, 3, 10, 5, 0);
        _schedule.Update(SceneType.Game);
        // 10 March 2026 is a Tuesday and not the first of the month, so the weekly and monthly
        // callbacks stay silent although they are registered too.
        Assert.Equal(["Daily/Immediate", "Daily/Ingame"], _calls);
        Assert.Equal(Utc(2026, 3, 11, 5), _schedule.DailyResetTime);

        // The next reset is already on the 11th, so these frames add nothing; the lobby call stays
        // pending through both the loading and the game scene.
        _now = _now.AddMinutes(3);
        _schedule.Update(SceneType.Loading);
        _schedule.Update(SceneType.Game);
        Assert.Equal(2, _calls.Count);

        _schedule.Update(SceneType.Lobby);
        Assert.Equal(1, Count("Daily/Lobby"));
        // The pending lobby call was used up by the frame before, so a second lobby frame leaves
        // the count at 1.
        _schedule.Update(SceneType.Lobby);
        Assert.Equal(1, Count("Daily/Lobby"));
    }

    [Fact]
    public void Without_a_scene_manager_only_immediate_calls_run()
    {
        Start(Utc(2026, 3, 10, 4, 59));
        StandingAll();
        _now = Utc(2026, 3, 10, 5, 1);
        // A null scene suits neither the lobby nor the in-game kind. The lobby call is kept, not
        // lost, and runs in the first lobby frame below.
        _schedule.Update(null);
        Assert.Equal(["Daily/Immediate"], _calls);
        _schedule.Update(SceneType.Lobby);
        Assert.Equal(["Daily/Immediate", "Daily/Lobby"], _calls);
    }

    [Fact]
    public void Weekly_and_monthly_callbacks_follow_the_day_of_the_call_not_of_the_reset()
    {
        Start(Utc(2026, 3, 15, 4, 59)); // Sunday
        StandingAll();
        _now = Utc(2026, 3, 15, 5, 0);
        // The kinds that run in this frame still see Sunday, so their weekly callbacks run; the
        // lobby kind stays pending and will check the day later.
        _schedule.Update(SceneType.Game);
        Assert.Equal(1, Count("Weekly/Ingame"));
        Assert.Equal(1, Count("Weekly/Immediate"));

        // back in the lobby only on Monday: the lobby's daily call runs, the weekly one does not
        _now = Utc(2026, 3, 16, 4, 0);
        _schedule.Update(SceneType.Lobby);
        Assert.Equal(1, Count("Daily/Lobby"));
        Assert.Equal(0, Count("Weekly/Lobby"));
        Assert.Equal(0, Count("Monthly/Lobby"));
    }

    [Fact]
    public void A_long_absence_gives_one_daily_call_per_kind_judged_by_the_day_it_runs()
    {
        Start(Utc(2026, 3, 10, 12));
        StandingAll();
        _now = Utc(2026, 4, 20, 12); // a Monday, not the first
        // Forty-one days have passed, with several Sundays and 1 April among them, yet one Update
        // makes a single daily call for the lobby. Missed resets are not replayed: the next moment
        // is set from the current time, to 21 April at 05:00.
        _schedule.Update(SceneType.Lobby);
        Assert.Equal(1, Count("Daily/Lobby"));
        Assert.Equal(0, Count("Weekly/Lobby"));
        Assert.Equal(0, Count("Monthly/Lobby"));
        Assert.Equal(Utc(2026, 4, 21, 5), _schedule.DailyResetTime);

        _now = Utc(2026, 5, 3, 12); // a Sunday
        _schedule.Update(SceneType.Lobby);
        // This time the pending call runs on a Sunday, so the weekly callback joins the second
        // daily one.
        Assert.Equal(1, Count("Weekly/Lobby"));
        Assert.Equal(2, Count("Daily/Lobby"));
    }

    [Fact]
    public void First_of_the_month_reset_runs_monthly_callbacks()
    {
        Start(Utc(2026, 4, 1, 4, 0));
        StandingAll();
        _now = Utc(2026, 4, 1, 5, 0);
        _schedule.Update(SceneType.Lobby);
        Assert.Equal(1, Count("Monthly/Lobby"));
        // 1 April 2026 is a Wednesday, so the weekly callback stays out.
        Assert.Equal(0, Count("Weekly/Lobby"));
    }

    [Fact]
    public void Fractional_reset_time_fires_once_and_keeps_the_next_moment_ahead()
    {
        Start(Utc(2026, 3, 10, 5, 10), resetTime: 5.5);
        Assert.Equal(Utc(2026, 3, 10, 5, 30), _schedule.DailyResetTime);
        Standing(ResetEventType.Daily, CallbackInvokeType.Immediate);

        // Steps minute by minute from 05:20 across the reset at 05:30, all inside one hour. A next
        // moment left behind the clock would fire again at each later step, so both the count and
        // the moment are checked.
        for (int minute = 20; minute < 60; minute++)
        {
            _now = Utc(2026, 3, 10, 5, minute);
            _schedule.Update(SceneType.Lobby);
            Assert.True(_schedule.DailyResetTime > _now);
        }
        Assert.Equal(1, Count("Daily/Immediate"));
        Assert.Equal(Utc(2026, 3, 11, 5, 30), _schedule.DailyResetTime);

        // 05:40 is past the reset though still in its hour, so a fresh start must already choose
        // the next day.
        Start(Utc(2026, 3, 10, 5, 40), resetTime: 5.5);
        Assert.Equal(Utc(2026, 3, 11, 5, 30), _schedule.DailyResetTime);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Duplicate_standing_registration(bool allowDuplicates, int expectedRuns)
    {
        Start(Utc(2026, 3, 10, 4, 59));
        // One delegate instance serves both registrations and the release, because a second lambda
        // would be a different delegate and would not count as a duplicate.
        Action callback = () => _calls.Add("x");
        _schedule.RegisterRegularScheduleResetEvent(ResetEventType.Daily, CallbackInvokeType.Immediate, callback, allowDuplicates);
        _schedule.RegisterRegularScheduleResetEvent(ResetEventType.Daily, CallbackInvokeType.Immediate, callback, allowDuplicates);
        _now = Utc(2026, 3, 10, 5, 0);
        _schedule.Update(SceneType.Lobby);
        Assert.Equal(expectedRuns, _calls.Count);

        _schedule.ReleaseRegularScheduleResetEvent(ResetEventType.Daily, CallbackInvokeType.Immediate, callback);
        _now = Utc(2026, 3, 11, 5, 0);
        _schedule.Update(SceneType.Lobby);
        // Release takes out a single entry. With duplicates allowed, 2 runs on the first day and 1
        // on the second make 3; without them, 1 and 0 make 1.
        Assert.Equal(expectedRuns + expectedRuns - 1, _calls.Count);
    }

    [Fact]
    public void Pending_calls_are_one_shot_and_deduplicated_unless_allowed()
    {
        Start(Utc(2026, 3, 10, 12));
        Action a = () => _calls.Add("a");
        _schedule.RegisterInvokeCallback(CallbackInvokeType.Lobby, a, false);
        _schedule.RegisterInvokeCallback(CallbackInvokeType.Lobby, a, false);
        _schedule.RegisterInvokeCallback(CallbackInvokeType.Ingame, a, true);
        _schedule.RegisterInvokeCallback(CallbackInvokeType.Ingame, a, true);
        _schedule.RegisterInvokeCallback((CallbackInvokeType)7, a, true); // no such kind: nothing
        Assert.Equal(1, _schedule.PendingCount(CallbackInvokeType.Lobby));
        _schedule.Update(SceneType.Lobby);
        // The second lobby frame shows that a pending call is gone once it has run.
        _schedule.Update(SceneType.Lobby);
        Assert.Single(_calls);
        // Removes one of the two in-game entries, so the game frame adds one call to the one made
        // in the lobby: 2 in all.
        _schedule.ReleaseInvokeCallback(CallbackInvokeType.Ingame, a);
        _schedule.Update(SceneType.Game);
        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void A_call_registered_while_its_list_runs_is_dropped_with_it()
    {
        Start(Utc(2026, 3, 10, 12));
        Action second = () => _calls.Add("second");
        // The list is emptied after its calls have run, so a callback added to the same list
        // meanwhile is neither reached in this run nor kept for the next.
        _schedule.RegisterInvokeCallback(CallbackInvokeType.Immediate, () =>
        {
            _calls.Add("first");
            _schedule.RegisterInvokeCallback(CallbackInvokeType.Immediate, second, false);
        }, false);
        _schedule.Update(null);
        Assert.Equal(["first"], _calls);
        Assert.Equal(0, _schedule.PendingCount(CallbackInvokeType.Immediate));
        _schedule.Update(null);
        Assert.Equal(["first"], _calls);
    }

    [Fact]
    public void A_failing_callback_ends_the_call_there_and_its_exception_goes_to_the_caller()
    {
        Start(Utc(2026, 3, 10, 4, 59));
        // Registered ahead of the recording callback, so the empty _calls below shows that the
        // exception kept the later one from running.
        _schedule.RegisterRegularScheduleResetEvent(ResetEventType.Daily, CallbackInvokeType.Immediate, () => throw new InvalidOperationException("boom"), false);
        Standing(ResetEventType.Daily, CallbackInvokeType.Immediate);
        _now = Utc(2026, 3, 10, 5, 0);

        Assert.Equal("boom", Assert.Throws<InvalidOperationException>(() => _schedule.Update(null)).Message);
        Assert.Empty(_calls);
        // The pending daily-reset call was not emptied, so the next step makes it again.
        Assert.Equal(1, _schedule.PendingCount(CallbackInvokeType.Immediate));
    }

    [Fact]
    public void Nothing_runs_before_initialisation_and_initialise_clears_standing_lists()
    {
        // Moves the clock without calling Start, so Update meets a schedule that is not
        // initialised and must return without failing.
        _now = Utc(2026, 3, 10, 12);
        _schedule.Update(SceneType.Lobby);
        Assert.False(_schedule.IsInitialized);
        Start(Utc(2026, 3, 10, 4, 59));
        StandingAll();
        // This second Initialize drops the callbacks just registered, so the reset at 05:00 finds
        // none to run.
        _schedule.Initialize(5, 0);
        _now = Utc(2026, 3, 10, 5, 0);
        _schedule.Update(SceneType.Lobby);
        Assert.Empty(_calls);
        Assert.Equal(5, _schedule.ResetTime);
    }
}
