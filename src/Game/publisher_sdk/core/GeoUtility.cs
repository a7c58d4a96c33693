using Engine;

namespace Game.PublisherSdk.Core;

/// <summary>The device country where no locale service gives it.</summary>
public static class GeoUtility
{
    public const string UnknownCountry = "Unknown";

    /// <summary>Not available on this platform: logs a warning and answers "Unknown".</summary>
    public static string GetCountryCode()
    {
        Log.Warning("현재 플랫폼에서는 국가 코드를 가져올 수 없습니다.");
        return UnknownCountry;
    }
}
