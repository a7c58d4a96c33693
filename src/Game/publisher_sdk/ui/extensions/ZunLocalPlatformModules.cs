using System.Security.Cryptography;
using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The desktop store module of this build. The store's own library is not on this machine: a local stand-in answers
/// on a worker thread with a store ticket, the setting <see cref="TicketKey"/> when one is stored (a developer names
/// the account), else one made for this machine and kept in the settings. The answer reaches the caller on the main
/// thread. The ticket is a credential: it is never logged.
/// </summary>
public sealed class ZunLocalSteam : IZunSteam
{
    public const string TargetClassPath = "Zun.Extensions.Steam.ZunSteam";
    public const string PackageName = "com.halvane.zun.sdk.orvan.steam";
    public const string TicketKey = "ZunLocalSteam.Ticket";

    private string _latest = string.Empty;

    public void Init() => ZunLog.Log("ZunLocalSteam Extension Init...");

    public void GetAuthSessionTicket(ResultCallback<string> callback)
    {
        var ticket = LocalPlatformCredential.Of(TicketKey, "steam-");
        Task.Run(() => ZunSyncContext.RunOnOrvanThread(() =>
        {
            _latest = ticket;
            callback.TryOk(ticket);
        }));
    }

    public string GetLatestAuthSessionTicket() => _latest;

    public bool IsOnline() => true;

    public string GetAppId() => "480";

    public string GetSteamUserId() => "7656119" + LocalPlatformCredential.Of(TicketKey, "steam-")[6..16];

    public bool IsSteamDeck() => PlatformUtil.IsSteamDeck;

    public void GetUserDLCAppIdList(ResultCallback<List<string>> callback) => callback.TryOk(new List<string>());
}

/// <summary>
/// The console module of this build: a local stand-in for the console's user library that answers on a worker thread
/// with a console token (the setting <see cref="TokenKey"/>, else one made for this machine). Never logged.
/// </summary>
public sealed class ZunLocalXbox : IZunXbox
{
    public const string TargetClassPath = "Zun.Extensions.Xbox.ZunXbox";
    public const string PackageName = "com.halvane.zun.sdk.orvan.xbox";
    public const string TokenKey = "ZunLocalXbox.Token";

    public void Init(Action<int> callback) => callback(0);

    public bool CanUse() => true;

    public void GetToken(ResultCallback<string> callback)
    {
        var token = LocalPlatformCredential.Of(TokenKey, "xbl-");
        Task.Run(() => ZunSyncContext.RunOnOrvanThread(() => callback.TryOk(token)));
    }

    public string DeviceId() => ZunDeviceProvider.GetZunDeviceId();

    public string OSVersion() => Environment.OSVersion.VersionString;
}

/// <summary>The stand-in modules' credentials: the developer's setting, else a random one made once and kept.</summary>
internal static class LocalPlatformCredential
{
    public static string Of(string key, string prefix)
    {
        var stored = Settings.GetString(key, string.Empty);
        if (!string.IsNullOrEmpty(stored)) return stored;
        var made = prefix + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        Settings.SetString(key, made);
        return made;
    }
}
