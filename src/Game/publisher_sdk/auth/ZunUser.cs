using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.Auth;

using PlatformType = Game.PublisherSdk.Core.PlatformType;

/// <summary>
/// The logged-in user the SDK hands to the game after a login: built from the session's token record at the moment of
/// the hand-over. The access token is a secret: <see cref="ToString"/> leaves it out.
/// </summary>
public sealed class ZunUser
{
    public string UserId = string.Empty;
    public PlatformType PlatformType;
    public string DeviceId = string.Empty;
    public bool IsGuest;
    public string HalvaneTag = string.Empty;
    public string PlatformUserId = string.Empty;
    public bool PushEnable;
    public bool NightPushEnable;
    public string LanguageCode = string.Empty;
    public string CountryCode = string.Empty;
    public string GuestUserId = string.Empty;
    public string AccessToken = string.Empty;
    public string GameServerId = string.Empty;
    public string ServerTime = string.Empty;

    /// <summary>The user of <paramref name="tokenData"/>; none: every field at its default.</summary>
    public ZunUser(TokenData? tokenData)
    {
        if (tokenData is null) return;
        UserId = tokenData.UserId;
        PlatformType = ParsePlatform(tokenData.PlatformType);
        DeviceId = ZunDeviceProvider.GetZunDeviceId();
        IsGuest = ZunExtension.IsGuest(PlatformType);
        HalvaneTag = tokenData.HalvaneTag;
        PlatformUserId = tokenData.PlatformUserId;
        PushEnable = tokenData.PushEnabled;
        NightPushEnable = tokenData.NightPushEnabled;
        var session = ZunSDK.GetSession();
        LanguageCode = session?.LanguageCode ?? string.Empty;
        CountryCode = session?.CountryCode ?? string.Empty;
        GuestUserId = IsGuest ? ZunTokenProvider.GetGuestUserId() : string.Empty;
        AccessToken = tokenData.AccessToken;
        GameServerId = tokenData.GameServerId;
        ServerTime = tokenData.ServerTime;
    }

    /// <summary>
    /// The platform of a token record's text: first letter upper-cased and the rest lower-cased, then a member name
    /// (or its number) ignoring case; none for an empty text, the custom provider for anything else.
    /// </summary>
    public static PlatformType ParsePlatform(string? text)
    {
        if (string.IsNullOrEmpty(text)) return PlatformType.None;
        var word = StringExtension.CapitalizeFirstLetter(text);
        return Enum.TryParse<PlatformType>(word, ignoreCase: true, out var type) && (Enum.IsDefined(type) || !char.IsAsciiDigit(word[0]))
            ? type
            : PlatformType.CustomProviderId;
    }

    public override string ToString() => $"ZunUser({UserId}, {PlatformType})";
}
