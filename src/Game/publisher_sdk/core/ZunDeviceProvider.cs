using System.Security.Cryptography;
using System.Text;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The device identifier of the SDK (stand-in: a stable id made from the machine and user names; the main-thread
/// queue issue gives the engine's device id).
/// </summary>
public static class ZunDeviceProvider
{
    private static readonly Lazy<string> Id = new(() =>
        new Guid(MD5.HashData(Encoding.UTF8.GetBytes(Environment.MachineName + "/" + Environment.UserName))).ToString());

    /// <summary>The device's unique identifier with every "-" removed.</summary>
    public static string GetZunDeviceId() => Id.Value.Replace("-", string.Empty, StringComparison.Ordinal);
}
