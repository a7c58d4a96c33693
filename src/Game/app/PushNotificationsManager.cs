using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Net;
using Game.Protocol.Enums;

namespace Game.App;

/// <summary>
/// The game's local reminders: one device channel per reminder kind from the local notifications table, a channel
/// rescheduled as a whole (its recorded notification cancelled first, then scheduled when its condition holds), and
/// the one-time notification permission request. Construction cancels every notification of the application.
/// Main thread.
/// </summary>
public sealed class PushNotificationsManager : ThirdPartyManager.Base
{
    public const string POST_NOTIFICATIONS_PERMISSION = PlatformPermissions.PostNotifications;

    private static readonly Func<bool> BluePrintComplete = static () => UserData.Instance.BluePrint.IsComplated;

    private readonly Dictionary<LocalPushChannelId, List<LocalNotificationsDataTable>> _channels = [];
    private readonly Dictionary<string, int> _scheduled = new(StringComparer.Ordinal);

    // The runtime's device facility.
    private sealed class State
    {
        public LocalNotificationCenter Device = new();
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>The device facility (in memory on this machine).</summary>
    public static LocalNotificationCenter Device { get => S.Device; set => S.Device = value; }

    /// <summary>Whether the player's current blueprint is complete (the blueprint model answers it).</summary>
    public Func<bool> IsBluePrintComplete { get; set; } = BluePrintComplete;

    /// <summary>The table rows; none: the data tables' list.</summary>
    public Func<IReadOnlyList<LocalNotificationsDataTable>?> Rows { get; set; } =
        () => DataTableManager.Instance.GetDataTableList(LocalNotificationsDataTable_List.NAME)?.FindAll<LocalNotificationsDataTable>(_ => true);

    /// <summary>Server UTC now (the connection's clock).</summary>
    public Func<DateTime> ServerUtcNow { get; set; } = () => NetworkManager.GetInstance?.GetServerUtcNow() ?? DeviceClock.UtcNow;

    /// <summary>The daily reset hour (hours after midnight UTC).</summary>
    public Func<double> ResetHour { get; set; } = () => TimeManager.GetInstance?.ResetTime ?? GameConstants.Get(GameConstants.ResetTime);

    /// <summary>Converts UTC to device local time.</summary>
    public Func<DateTime, DateTime> ToLocal { get; set; } = utc => utc.ToLocalTime();

    public PushNotificationsManager()
    {
        _ = Device.LastIntent;
        Device.NotificationReceived += n => Debug.Log($"[LocalPush] received {n.Id} while running");
        Device.CancelAll();
    }

    public override ThirdPartyManager.ThirdPartyType ThirdPartyType => ThirdPartyManager.ThirdPartyType.CloudMessaging;

    public IReadOnlyDictionary<string, int> ScheduledIds => _scheduled;

    /// <summary>Asks once: nothing when the option's key exists; below platform level 33 answers 1; else asks when not granted, 0 when granted.</summary>
    public override void CheckPermission(Action<int>? callback)
    {
        if (Engine.Settings.HasKey(GameOptionController.GetKey(GameOptionController.OptionType.PushPermission))) return;
        if (ThirdPartyManager.GetSDKInt() >= PlatformPermissions.NotificationPermissionLevel)
        {
            if (!PlatformPermissions.IsGranted(POST_NOTIFICATIONS_PERMISSION)) ThirdPartyManager.RequestUserPermission(POST_NOTIFICATIONS_PERMISSION, callback);
            else callback?.Invoke(0);
            return;
        }
        callback?.Invoke(1);
    }

    public void InitializeTableDatas()
    {
        _channels.Clear();
        var rows = Rows();
        if (rows is null) return;
        foreach (var row in rows)
        {
            if (!_channels.TryGetValue(row.ChannelId, out var list)) _channels[row.ChannelId] = list = [];
            var id = row.ChannelId.ToString();
            if (Device.GetChannel(id) is null) RegisterNotificationChannel(id, id, "High", id);
            list.Add(row);
        }
    }

    public void RegisterNotificationChannel(string channelId, string channelName, string importance, string description) =>
        Device.RegisterChannel(new LocalNotificationChannel(channelId, channelName, importance, description));

    /// <summary>Reschedules every row of a channel; a channel with several rows keeps only the last.</summary>
    public void ReservationByChannel(LocalPushChannelId channel)
    {
        if (_channels.Count == 0) InitializeTableDatas();
        if (!_channels.TryGetValue(channel, out var rows)) return;
        var id = channel.ToString();
        foreach (var row in rows)
        {
            if (_scheduled.Remove(id, out var old)) Device.Cancel(old);
            var condition = channel switch
            {
                LocalPushChannelId.BluePrint_Progress => !IsBluePrintComplete(),
                LocalPushChannelId.Attendance_Reward => UserData.Instance.Mission.HasAttendanceReward(),
                _ => false,
            };
            if (!condition) continue;
            var fire = TryGetTransReservationTime(row.LocalPushFireType, TimeSpan.FromMinutes(row.TimeAddMinutes).Ticks, false);
            _scheduled[id] = Device.Schedule(id, Localization.Text(row.TitleKey), Localization.Text(row.ContentsText), row.IconId, row.IconId, fire, string.Empty, showInForeground: false);
        }
    }

    /// <summary>The fire time: after the next daily reset (server time), after now, or an absolute time; in device local time.</summary>
    public DateTime TryGetTransReservationTime(LocalPushFireType type, long ticks, bool isLocalTime)
    {
        switch (type)
        {
            case LocalPushFireType.ResetTime:
            {
                var now = DateTime.SpecifyKind(ServerUtcNow(), DateTimeKind.Utc);
                var t = now.Date.AddHours(ResetHour()).AddTicks(ticks);
                if (now >= t) t = t.AddDays(1);
                return ToLocal(t);
            }
            case LocalPushFireType.RemainTime:
            {
                var t = DateTime.UtcNow.AddTicks(ticks);
                return isLocalTime ? t : ToLocal(t);
            }
            default:
            {
                var t = new DateTime(Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
                return isLocalTime ? t : ToLocal(t);
            }
        }
    }
}
