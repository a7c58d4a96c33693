using System.Globalization;
using Engine;
using Game.ClientState;
using Game.Net;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The league bonus event notice with a countdown to the end of the running bonus period, shown by the lobby's
/// entry sequence. The countdown steps once a second against the server clock as "hours : mm : ss" (hours not
/// bounded by a day) and ends when the period ends or the popup is disabled. Main thread.
/// </summary>
public class UIPopupEventHotTime : UIPopupBase
{
    internal Label? _timerText;
    protected CancellationTokenSource? _timerCancel;

    /// <summary>Closes the notice.</summary>
    public Button? OkBtn { get; set; }

    protected virtual HotTimeEventType EventType => HotTimeEventType.LeagueBonus;

    public string TimerText => _timerText?.Text ?? string.Empty;

    protected override void initCommonButtons()
    {
        base.initCommonButtons();
        OkBtn?.OnClick.AddListener(OnClickClose);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        UpdateTimerAsync().Forget();
    }

    public override void OnDisable()
    {
        _timerCancel?.Cancel();
        base.OnDisable();
    }

    /// <summary>The spaced colon form of a span: total hours, minutes and seconds, as 26 : 03 : 04.</summary>
    public static string SpacedColonTime(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:D2} : {2:D2}", (int)span.TotalHours, span.Minutes, span.Seconds);
    }

    protected async Task UpdateTimerAsync()
    {
        _timerCancel?.Cancel();
        var cancel = new CancellationTokenSource();
        _timerCancel = cancel;
        try
        {
            var schedule = ContentsInstanceDataManager.HotTime.GetActiveSchedule(EventType);
            var end = schedule.IsEmpty ? DateTime.MinValue : schedule.EndDate;
            var now = DateTime.MinValue;
            while (now < end)
            {
                now = NetworkManager.GetInstance?.GetServerUtcNow() ?? ClientClock.ServerUtcNow;
                SetText(SpacedColonTime(end - now));
                try { await Engine.Tasks.Delay(1f, false, cancel.Token); }
                catch (OperationCanceledException) { return; }
            }
            SetText(SpacedColonTime(TimeSpan.Zero));
        }
        finally
        {
            if (ReferenceEquals(_timerCancel, cancel)) _timerCancel = null;
            cancel.Dispose();
        }
    }

    private void SetText(string text)
    {
        if (_timerText is { } label && EngineObject.Exists(label)) label.Text = text;
    }
}
