namespace Game.PublisherSdk.UI.Extensions;

/// <summary>The analytics library behind the analytics extension, with the extension's operations in its order.</summary>
public interface IZunGoogleAnalyticsService
{
    void Init();
    void SendEvent(string eventName, string payloadJson);
    void AddCommonEventParameter(string key, string value);
    void SetUserProperty(string key, string value);
    void SetUserId(string userId);
}
