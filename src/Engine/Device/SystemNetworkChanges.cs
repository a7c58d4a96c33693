using System.Net.NetworkInformation;

namespace Engine;

/// <summary>
/// The system's network change notification (<see cref="NetworkChange"/>: addresses and availability), heard once for
/// the process: the system's listener (on Linux a netlink socket and its thread) starts with the first listener here
/// and is shared by every listener after it.
/// </summary>
public sealed class SystemNetworkChanges : INetworkChanges
{
    private static readonly Lock Gate = new();
    private static SystemNetworkChanges? _shared;

    private SystemNetworkChanges()
    {
        NetworkChange.NetworkAddressChanged += (_, _) => Changed?.Invoke();
        NetworkChange.NetworkAvailabilityChanged += (_, _) => Changed?.Invoke();
    }

    public event Action? Changed;

    /// <summary>The process's notification, or none where the system gives none (the caller then asks on its own).</summary>
    public static SystemNetworkChanges? TryCreate()
    {
        lock (Gate)
        {
            if (_shared is not null) return _shared;
            try
            {
                return _shared = new SystemNetworkChanges();
            }
            catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException or System.Net.Sockets.SocketException)
            {
                Log.Warning($"[Network] no change notification from the system ({e.Message}); reachability is asked at most once a second");
                return null;
            }
        }
    }
}
