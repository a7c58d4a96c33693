using Game.Net;
using Game.Race.Session;

namespace Game.Core;

/// <summary>
/// The daily, weekly and monthly reset moments in server UTC and the callbacks that run when the daily
/// reset passes: at once, the next time the lobby runs, or the next time a race runs. Every reset falls
/// at <see cref="ResetTime"/> hours after midnight; the weekly one on Sunday, the monthly one on the 1st.
/// </summary>
public sealed class ResetSchedule
{
    public enum ResetEventType
    {
        Daily = 0,
        Weekly = 1,
        Monthly = 2,
    }

    public enum CallbackInvokeType
    {
        Immediate = 0,
        Lobby = 1,
        Ingame = 2,
    }

    private const int KindCount = 3;

    private readonly Func<DateTime> _utcNow;
    private readonly CallbackList[] _pending = [new(), new(), new()];
    private readonly CallbackList[] _daily = [new(), new(), new()];
    private readonly CallbackList[] _weekly = [new(), new(), new()];
    private readonly CallbackList[] _monthly = [new(), new(), new()];

    private readonly Action[] _dailyResetCalls;

    private double _resetTime;

    public ResetSchedule(Func<DateTime>? utcNow = null)
    {
        _utcNow = utcNow ?? (() => ServerTime.UtcNow);
        _dailyResetCalls =
        [
            () => CallbackDailyReset(CallbackInvokeType.Immediate),
            () => CallbackDailyReset(CallbackInvokeType.Lobby),
            () => CallbackDailyReset(CallbackInvokeType.Ingame),
        ];
    }

    public bool IsInitialized { get; private set; }

    /// <summary>Hours after midnight UTC of every reset.</summary>
    public double ResetTime => _resetTime;

    /// <summary>The configured reset day of the week (the weekly reset itself is on Sunday).</summary>
    public DayOfWeek ResetDay { get; private set; }

    /// <summary>The next daily reset moment.</summary>
    public DateTime DailyResetTime { get; private set; }

    public DateTime UtcNow => _utcNow();

    /// <summary>Reads the reset constants, empties every standing list and computes the next daily moment.</summary>
    public void Initialize(double resetTime, double resetDayOfWeek)
    {
        IsInitialized = true;
        int day = double.IsFinite(resetDayOfWeek) && Math.Abs(resetDayOfWeek) < int.MaxValue ? (int)Math.Truncate(resetDayOfWeek) : 0;
        ResetDay = (DayOfWeek)day;
        // A value that is no number would make every reset moment fail to compute, frame after frame.
        _resetTime = double.IsFinite(resetTime) ? resetTime : 0;
        foreach (var list in _daily) list.Clear();
        foreach (var list in _weekly) list.Clear();
        foreach (var list in _monthly) list.Clear();
        ResetRegularSchedule();
    }

    public TimeSpan DailyResetRemainTime => DailyResetTime - UtcNow;

    /// <summary>
    /// The coming Sunday's reset moment: today's daily moment on a Sunday before the reset hour, else the reset hour of
    /// the next Sunday (a week ahead on a Sunday at or after it).
    /// </summary>
    public DateTime WeeklyResetTime
    {
        get
        {
            var now = UtcNow;
            if (now.DayOfWeek == DayOfWeek.Sunday && _resetTime > now.Hour) return DailyResetTime;
            int days = now.DayOfWeek == DayOfWeek.Sunday ? 7 : 7 - (int)now.DayOfWeek;
            return DateTime.SpecifyKind(now.Date.AddDays(days).AddHours(_resetTime), DateTimeKind.Utc);
        }
    }

    /// <summary>
    /// The coming first of the month's reset moment: today's daily moment on the first before the reset hour, else the
    /// reset hour of the first day of the next month.
    /// </summary>
    public DateTime MonthlyResetTime
    {
        get
        {
            var now = UtcNow;
            if (now.Day == 1 && _resetTime > now.Hour) return DailyResetTime;
            return new DateTime(now.Year, now.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(1).AddHours(_resetTime);
        }
    }

    /// <summary>Sets the next daily moment: the first reset moment strictly after now.</summary>
    public void ResetRegularSchedule()
    {
        DailyResetTime = NextMoment(UtcNow);
    }

    /// <summary>One per-frame step: detect a passed reset, then run the pending calls for the current scene.</summary>
    public void Update(SceneType? currentScene)
    {
        if (!IsInitialized) return;
        UpdateRegularSchedule(UtcNow);
        UpdateInvoker(currentScene);
    }

    public void UpdateRegularSchedule(DateTime utcNow)
    {
        if (DailyResetTime - utcNow >= TimeSpan.FromTicks(1)) return;
        for (int kind = 0; kind < KindCount; kind++)
            RegisterInvokeCallback((CallbackInvokeType)kind, _dailyResetCalls[kind], allowDuplicateRegister: false);
        ResetRegularSchedule();
    }

    /// <summary>
    /// Runs the immediate calls, then those of the current scene (null: no scene manager yet). Each list is
    /// emptied after its call, so a call added to it meanwhile is dropped with it.
    /// </summary>
    public void UpdateInvoker(SceneType? currentScene)
    {
        _pending[(int)CallbackInvokeType.Immediate].InvokeAndClear();
        if (currentScene is not { } scene) return;
        if (scene == SceneType.Game) _pending[(int)CallbackInvokeType.Ingame].InvokeAndClear();
        else if (scene == SceneType.Lobby) _pending[(int)CallbackInvokeType.Lobby].InvokeAndClear();
    }

    public void RegisterInvokeCallback(CallbackInvokeType kind, Action callback, bool allowDuplicateRegister)
    {
        if (!IsKind(kind) || callback == null) return;
        if (!allowDuplicateRegister) ReleaseInvokeCallback(kind, callback);
        _pending[(int)kind].Add(callback);
    }

    public void ReleaseInvokeCallback(CallbackInvokeType kind, Action callback)
    {
        if (!IsKind(kind) || callback == null) return;
        _pending[(int)kind].Remove(callback);
    }

    public void RegisterRegularScheduleResetEvent(ResetEventType period, CallbackInvokeType kind, Action callback, bool allowDuplicateRegister)
    {
        var list = Standing(period, kind);
        if (list == null || callback == null) return;
        if (!allowDuplicateRegister) list.Remove(callback);
        list.Add(callback);
    }

    public void ReleaseRegularScheduleResetEvent(ResetEventType period, CallbackInvokeType kind, Action callback)
    {
        if (callback == null) return;
        Standing(period, kind)?.Remove(callback);
    }

    /// <summary>
    /// Runs the standing daily callbacks of one kind, then the weekly ones when now (the moment of this call,
    /// not of the reset) is a Sunday and the monthly ones when now is the first of a month.
    /// </summary>
    public void CallbackDailyReset(CallbackInvokeType kind)
    {
        if (!IsKind(kind)) return;
        int k = (int)kind;
        var now = UtcNow;
        _daily[k].Invoke();
        if (now.DayOfWeek == DayOfWeek.Sunday) _weekly[k].Invoke();
        if (now.Day == 1) _monthly[k].Invoke();
    }

    public int PendingCount(CallbackInvokeType kind) => IsKind(kind) ? _pending[(int)kind].Count : 0;

    private DateTime NextMoment(DateTime now)
    {
        var candidate = now.Date.AddDays(-2).AddHours(_resetTime);
        // Reset times are hours of one day; the loop is bounded for any finite setting.
        for (int guard = 0; candidate <= now && guard < 4000; guard++) candidate = candidate.AddDays(1);
        return DateTime.SpecifyKind(candidate, DateTimeKind.Utc);
    }

    private CallbackList? Standing(ResetEventType period, CallbackInvokeType kind)
    {
        if (!IsKind(kind)) return null;
        return period switch
        {
            ResetEventType.Daily => _daily[(int)kind],
            ResetEventType.Weekly => _weekly[(int)kind],
            ResetEventType.Monthly => _monthly[(int)kind],
            _ => null,
        };
    }

    private static bool IsKind(CallbackInvokeType kind) => kind is >= CallbackInvokeType.Immediate and <= CallbackInvokeType.Ingame;
}
