using System.Globalization;
using Game.Core;

namespace Game.App;

/// <summary>One scheduled local notification.</summary>
public sealed record LocalNotification(int Id, string ChannelId, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireTime, string IntentData, bool ShowInForeground);

/// <summary>A notification channel on the device.</summary>
public sealed record LocalNotificationChannel(string Id, string Name, string Importance, string Description);

/// <summary>
/// The device's local-notification facility on this machine: channels and scheduled notifications kept in memory;
/// every schedule, cancel and fire is logged. A notification is fired (logged and removed) by <see cref="FireDue"/>
/// once its time has come; nothing is shown while the game runs in the foreground. Main thread.
/// </summary>
public sealed class LocalNotificationCenter
{
    private readonly Dictionary<string, LocalNotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<LocalNotification> _scheduled = [];
    private int _nextId = 1;

    public IReadOnlyCollection<LocalNotificationChannel> Channels => _channels.Values;

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    /// <summary>Notifications fired so far (newest last, at most 64 kept).</summary>
    public List<LocalNotification> Fired { get; } = [];

    public event Action<LocalNotification>? NotificationReceived;

    /// <summary>The intent data of the notification that opened the application; none on the desktop.</summary>
    public string? LastIntent => null;

    public void RegisterChannel(LocalNotificationChannel channel) => _channels[channel.Id] = channel;

    public LocalNotificationChannel? GetChannel(string id) => _channels.GetValueOrDefault(id);

    public int Schedule(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireTimeLocal, string intentData, bool showInForeground)
    {
        var n = new LocalNotification(_nextId++, channelId, title, text, smallIcon, largeIcon, fireTimeLocal, intentData, showInForeground);
        _scheduled.Add(n);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "[LocalPush] scheduled {0} on {1} at {2:O}", n.Id, channelId, fireTimeLocal));
        return n.Id;
    }

    public void Cancel(int id)
    {
        if (_scheduled.RemoveAll(n => n.Id == id) > 0) Debug.Log($"[LocalPush] cancelled {id}");
    }

    public void CancelAll()
    {
        if (_scheduled.Count > 0) Debug.Log($"[LocalPush] cancelled all ({_scheduled.Count})");
        _scheduled.Clear();
    }

    /// <summary>Fires every notification due at <paramref name="localNow"/>: logged, recorded and removed.</summary>
    public void FireDue(DateTime localNow)
    {
        for (var i = 0; i < _scheduled.Count; i++)
        {
            var n = _scheduled[i];
            if (n.FireTime > localNow) continue;
            _scheduled.RemoveAt(i--);
            Debug.Log($"[LocalPush] fired {n.Id} on {n.ChannelId}");
            Fired.Add(n);
            if (Fired.Count > 64) Fired.RemoveAt(0);
            NotificationReceived?.Invoke(n);
        }
    }
}
