using Game.Core;

namespace Game.Net;

/// <summary>
/// The server's current UTC time as the core services read it. The server connection installs its
/// clock in <see cref="Source"/>; without one (or when it fails) the device's UTC clock answers.
/// </summary>
public static class ServerTime
{
    static ServerTime() => Engine.StaticServices.Register(() => Source = null);

    public static Func<DateTime>? Source { get; set; }

    public static DateTime UtcNow
    {
        get
        {
            var source = Source;
            if (source != null)
            {
                try { return DateTime.SpecifyKind(source(), DateTimeKind.Utc); }
                catch (Exception e) { Engine.Log.Exception(e); }
            }
            return DeviceClock.UtcNow;
        }
    }
}
