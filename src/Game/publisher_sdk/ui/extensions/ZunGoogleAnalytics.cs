using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Extensions;

/// <summary>
/// The analytics extension: starts the analytics library once and passes it events (the payload as indented JSON),
/// common event parameters one pair at a time, user properties and the user id. Nothing is answered. Main thread.
/// </summary>
public sealed class ZunGoogleAnalytics : IZunGoogleAnalytics
{
    public const string TargetClassPath = "Zun.Extensions.GoogleAnalytics.ZunGoogleAnalytics";
    public const string PackageName = "com.halvane.zun.sdk.orvan.ga";

    private readonly IZunGoogleAnalyticsService _googleAnalyticsService;

    /// <summary>Over the library this build carries (the local one on a desktop).</summary>
    public ZunGoogleAnalytics() : this(new ZunLocalGoogleAnalyticsService())
    {
    }

    public ZunGoogleAnalytics(IZunGoogleAnalyticsService service) => _googleAnalyticsService = service;

    public bool IsInit { get; private set; }

    public void Init()
    {
        if (IsInit) return;
        ZunLog.Log("ZunGoogleAnalytics Extension Init...");
        _googleAnalyticsService.Init();
        IsInit = true;
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, object> payload)
    {
        var json = JsonExtension.ToPrettyJsonString(payload);
        ZunLog.Log("[GA] Send Event: " + json);
        _googleAnalyticsService.SendEvent(eventName, json);
    }

    public void AddCommonEventParameters(IReadOnlyDictionary<string, object> parameters)
    {
        foreach (var (key, value) in parameters) _googleAnalyticsService.AddCommonEventParameter(key, value?.ToString() ?? string.Empty);
    }

    public void SetUserProperty(string key, string value) => _googleAnalyticsService.SetUserProperty(key, value);

    public void SetUserId(string userId) => _googleAnalyticsService.SetUserId(userId);
}
