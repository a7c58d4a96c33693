using System.Net.NetworkInformation;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>A device fingerprint from the network hardware address (nothing in the SDK calls it).</summary>
public static class MacAddressUtil
{
    private static readonly string[] SkippedDescriptions = ["bluetooth", "vpn", "vmware", "virtual"];
    private static readonly string[] SkippedNames = ["utun", "bridge"];

    /// <summary>
    /// The chosen interface's address written as lower-case hex, hashed with MD5 and given as 32 lower-case hex digits;
    /// null (with a warning) when no interface qualifies.
    /// </summary>
    public static string? GetMacAddress() => GetMacAddress(SafeInterfaces());

    internal static string? GetMacAddress(IEnumerable<NetworkInterface> interfaces)
    {
        var bytes = GetMacAddressBytes(interfaces);
        if (bytes is not { Length: > 0 })
        {
            Log.Warning("MAC 주소를 가져올 수 없습니다.");
            return null;
        }
        var hex = Convert.ToHexStringLower(bytes);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.ASCII.GetBytes(hex)));
    }

    /// <summary>The physical address of the up interface with the lowest IPv4 index, skipping virtual, tunnel and bluetooth ones.</summary>
    internal static byte[]? GetMacAddressBytes(IEnumerable<NetworkInterface> interfaces)
    {
        NetworkInterface? best = null;
        int bestIndex = int.MaxValue;
        foreach (var nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up) continue;
            var description = (nic.Description ?? string.Empty).ToLowerInvariant();
            var name = (nic.Name ?? string.Empty).ToLowerInvariant();
            if (SkippedDescriptions.Any(description.Contains) || SkippedNames.Any(name.Contains)) continue;
            int index = Ipv4Index(nic);
            if (best is null || index < bestIndex)
            {
                best = nic;
                bestIndex = index;
            }
        }
        if (best is null) return null;
        try
        {
            return best.GetPhysicalAddress()?.GetAddressBytes();
        }
        catch (NetworkInformationException)
        {
            return null;
        }
    }

    private static int Ipv4Index(NetworkInterface nic)
    {
        try
        {
            return nic.GetIPProperties()?.GetIPv4Properties()?.Index ?? int.MaxValue;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            return int.MaxValue;
        }
    }

    private static NetworkInterface[] SafeInterfaces()
    {
        try
        {
            return NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return [];
        }
    }
}
