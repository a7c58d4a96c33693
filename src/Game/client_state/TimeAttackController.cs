using System.Globalization;
using Game.Protocol.Enums;
using Game.Protocol.Packet;

namespace Game.ClientState;

/// <summary>
/// The current time-attack period (the active time-attack hot-time window), how often the player raced in it, and
/// the player's last known rank, kept on the device under "TIME_ATTACK_RANK" and the account serial as
/// "{rank}/{ticks of its date}". A rank of another window reads as none (<see cref="NoRank"/>). Main thread only.
/// </summary>
public sealed class TimeAttackController
{
    public const string RANK_KEY = "TIME_ATTACK_RANK";

    /// <summary>The rank that means none.</summary>
    public const int NoRank = int.MaxValue;

    private int _scheduleSN;
    private int _playCount;
    private DateTime _updateTime;
    private bool _rankLoaded;
    private int _rank = NoRank;
    private DateTime _rankUpdateDate;

    public int PlayCount => _playCount;

    public int ScheduleSN => _scheduleSN;

    private static HotTimeSchedule ActiveWindow(DateTime now) =>
        ContentsInstanceDataManager.HotTime.GetActiveSchedule(HotTimeEventType.TimeAttack, now);

    /// <summary>The active window; when the held period lies outside it a new period starts.</summary>
    public HotTimeSchedule GetCurrentSchedule(DateTime now)
    {
        var window = ActiveWindow(now);
        if (!window.IsMatchingScheduleDate(_updateTime))
        {
            _scheduleSN = window.Table?.SerialNo ?? 0;
            _playCount = 0;
            _rank = NoRank;
            _updateTime = now;
        }
        return window;
    }

    public HotTimeSchedule GetCurrentSchedule() => GetCurrentSchedule(ClientClock.ServerUtcNow);

    public void UpdateCurrentSchedule() => GetCurrentSchedule();

    /// <summary>The server's period data, taken only when it belongs to the active window.</summary>
    public void SetTimeAttackStatus(NotifyTimeAttackStatus notify)
    {
        ArgumentNullException.ThrowIfNull(notify);
        var window = GetCurrentSchedule(ClientClock.ServerUtcNow);
        if (!window.IsMatchingScheduleDate(notify.UpdateTime)) return;
        _scheduleSN = notify.ScheduleSN;
        _playCount = notify.PlayCount;
        _updateTime = notify.UpdateTime;
    }

    public void SetTimeAttackPlayCount()
    {
        _playCount++;
        _updateTime = ClientClock.ServerUtcNow;
    }

    public void SetTimeAttackRank(int rank)
    {
        _rank = rank;
        _rankUpdateDate = ClientClock.ServerUtcNow;
        SaveTimeAttackRank();
    }

    private static string Key => RANK_KEY + UserData.Instance.AccountSN.ToString(CultureInfo.InvariantCulture);

    public void SaveTimeAttackRank()
    {
        Engine.Settings.SetString(Key, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _rank, _rankUpdateDate.Ticks));
        Engine.Settings.Save();
    }

    public int GetTimeAttackRank()
    {
        LoadTimeAttackRank();
        return _rank;
    }

    /// <summary>Reads the stored rank once; it counts only when its date lies in the active window. A bad entry is ignored.</summary>
    public void LoadTimeAttackRank()
    {
        if (_rankLoaded) return;
        _rankLoaded = true;
        var value = Engine.Settings.GetString(Key);
        if (string.IsNullOrEmpty(value)) return;
        var parts = value.Split('/');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var rank)
            || !long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)
            || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks)
        {
            Game.Core.Debug.LogWarning($"[TimeAttackController] the stored rank \"{value}\" is not a rank and a date; ignored");
            return;
        }
        var date = new DateTime(ticks, DateTimeKind.Utc);
        if (ActiveWindow(ClientClock.ServerUtcNow).IsMatchingScheduleDate(date))
        {
            _rank = rank;
            _rankUpdateDate = date;
        }
        else
        {
            _rank = NoRank;
            _rankUpdateDate = DateTime.MinValue;
        }
    }

    internal void Reset()
    {
        _scheduleSN = _playCount = 0;
        _updateTime = default;
        _rankLoaded = false;
        _rank = NoRank;
        _rankUpdateDate = default;
    }
}
