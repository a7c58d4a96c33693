using Game.Core;

namespace Game.Net;

/// <summary>
/// The server's current UTC time as the core services read it. The server connection installs its
/// clock in <see cref="Source"/>; without one (or when it fails) the device's UTC clock answers.
/// </summary>
public static class ServerTime
{
    private sealed class State
    {
        public Func<DateTime>? Source;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>The server's clock of the current runtime; none until the server connection installs one.</summary>
    public static Func<DateTime>? Source { get => S.Source; set => S.Source = value; }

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
