namespace Game.PublisherSdk.Core;

/// <summary>One deployment stage of the SDK configuration (a record of the configuration asset).</summary>
public sealed class ZunConfig
{
    public string Stage = string.Empty;
    public string Namespace = string.Empty;
    public string ClientId = string.Empty;
    public string BaseUrl = string.Empty;
    public bool EnableDebugLog;
    public int TelemetryIntervalSeconds = 60;
    public bool EnableLoginAnotherAccount = true;
    public Extensions? Extensions;
    public bool EnableGameServer;
}
