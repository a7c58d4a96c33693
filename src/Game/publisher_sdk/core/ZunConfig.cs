namespace Game.PublisherSdk.Core;

/// <summary>
/// One deployment stage of the SDK configuration (stand-in: the fields the transport and the logger read; the
/// configuration issue adds the plug-in settings and the asset).
/// </summary>
public sealed class ZunConfig
{
    public string Stage = string.Empty;
    public string Namespace = string.Empty;
    public string ClientId = string.Empty;
    public string BaseUrl = string.Empty;
    public bool EnableDebugLog;
    public int TelemetryIntervalSeconds = 60;
    public bool EnableLoginAnotherAccount = true;
    public bool EnableGameServer;
}
