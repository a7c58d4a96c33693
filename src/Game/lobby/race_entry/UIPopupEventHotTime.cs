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
    private RepeatingTimer? _timer;
    private DateTime _end;
    private readonly char[] _timerChars = new char[TimerLength];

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
        StartTimer();
    }

    public override void OnDisable()
    {
        _timer?.Stop();
        base.OnDisable();
    }

    /// <summary>The spaced colon form of a span: total hours, minutes and seconds, as 26 : 03 : 04.</summary>
    public static string SpacedColonTime(TimeSpan span)
    {
        Span<char> chars = stackalloc char[TimerLength];
        return new string(chars[..FormatSpacedColonTime(chars, span)]);
    }

    // The countdown's characters at most: hours of up to ten digits, " : ", two, " : ", two.
    private const int TimerLength = 24;

    /// <summary>
    /// The countdown to the running period's end: shown at once, then stepped by a frame timer once a second of game
    /// time (the timer and the text's characters are kept, so a step allocates nothing) until the period ends.
    /// </summary>
    protected void StartTimer()
    {
        var schedule = ContentsInstanceDataManager.HotTime.GetActiveSchedule(EventType);
        _end = schedule.IsEmpty ? DateTime.MinValue : schedule.EndDate;
        _timer ??= new RepeatingTimer(1f, Step);
        _timer.Stop();
        _timerText?.ReserveText(_timerChars.Length);
        if (Tick()) _timer.Start();
    }

    private void Step()
    {
        if (!Tick()) _timer?.Stop();
    }

    /// <summary>Shows the time left; false once the period has ended (the text then reads zero).</summary>
    private bool Tick()
    {
        var now = NetworkManager.GetInstance?.GetServerUtcNow() ?? ClientClock.ServerUtcNow;
        if (now >= _end)
        {
            SetText(TimeSpan.Zero);
            return false;
        }
        SetText(_end - now);
        return true;
    }

    /// <summary>Writes the spaced colon form of <paramref name="span"/> (as <see cref="SpacedColonTime"/>) into <paramref name="into"/>; the characters written.</summary>
    public static int FormatSpacedColonTime(Span<char> into, TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        var c = CultureInfo.InvariantCulture;
        if (!((int)span.TotalHours).TryFormat(into, out int n, "00", c)) return 0;
        if (!" : ".TryCopyTo(into[n..])) return 0;
        n += 3;
        if (!span.Minutes.TryFormat(into[n..], out int m, "D2", c)) return 0;
        n += m;
        if (!" : ".TryCopyTo(into[n..])) return 0;
        n += 3;
        if (!span.Seconds.TryFormat(into[n..], out int sec, "D2", c)) return 0;
        return n + sec;
    }

    private void SetText(TimeSpan left)
    {
        if (_timerText is not { } label || !EngineObject.Exists(label)) return;
        label.SetText(_timerChars.AsSpan(0, FormatSpacedColonTime(_timerChars, left)));
    }
}
