using Game.App;
using Game.Race.Session;

namespace Game.Core;

/// <summary>
/// Knows the daily, weekly and monthly reset moments in server time and runs the registered callbacks
/// when the daily reset passes: at once, in the next lobby frame or in the next race frame.
/// </summary>
public sealed class TimeManager : MonoDontDestroySingleton<TimeManager>
{
    public ResetSchedule Schedule { get; } = new();

    public double ResetTime => Schedule.ResetTime;

    public DayOfWeek ResetDay => Schedule.ResetDay;

    public DateTime DailyResetTime => Schedule.DailyResetTime;

    public TimeSpan DailyResetRemainTime
    {
        get
        {
            if (!Schedule.IsInitialized) Initialize();
            return Schedule.DailyResetRemainTime;
        }
    }

    public DateTime WeeklyResetTime => Schedule.WeeklyResetTime;

    public DateTime MonthlyResetTime => Schedule.MonthlyResetTime;

    /// <summary>Reads the reset constants, empties every standing list and computes the next daily moment.</summary>
    public void Initialize() =>
        Schedule.Initialize(GameConstants.Get(GameConstants.ResetTime), GameConstants.Get(GameConstants.ResetDayOfWeek));

    protected override void OnSingletonCreate()
    {
        if (!Schedule.IsInitialized) Initialize();
    }

    public override void OnFrame() => Schedule.Update(SceneManager.GetInstance?.CurSceneType);

    public void RegisterRegularScheduleResetEvent(ResetSchedule.ResetEventType resetEventType, ResetSchedule.CallbackInvokeType callbackInvokeType, Action callback, bool allowDuplicateRegister) =>
        Schedule.RegisterRegularScheduleResetEvent(resetEventType, callbackInvokeType, callback, allowDuplicateRegister);

    public void ReleaseRegularScheduleResetEvent(ResetSchedule.ResetEventType resetEventType, ResetSchedule.CallbackInvokeType callbackInvokeType, Action callback) =>
        Schedule.ReleaseRegularScheduleResetEvent(resetEventType, callbackInvokeType, callback);

    public void RegisterInvokeCallback(ResetSchedule.CallbackInvokeType callbackInvokeType, Action callback, bool allowDuplicateRegister) =>
        Schedule.RegisterInvokeCallback(callbackInvokeType, callback, allowDuplicateRegister);

    public void ReleaseInvokeCallback(ResetSchedule.CallbackInvokeType callbackInvokeType, Action callback) =>
        Schedule.ReleaseInvokeCallback(callbackInvokeType, callback);

    public void CallbackDailyReset(ResetSchedule.CallbackInvokeType callbackInvokeType) => Schedule.CallbackDailyReset(callbackInvokeType);
}
