using Game.PublisherSdk.Auth;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The SDK facade's state and service access (stand-in: only what the transport, the request builder and the logger
/// read so far: the configuration, the options, the session and the shared HTTP client; the facade issue grows it).
/// </summary>
public sealed class ZunSDK
{
    /// <summary>The SDK version of the request headers, telemetry and remote logs.</summary>
    public const string SdkVersion = "2.10.0";

    private static readonly Lazy<ZunSDK> LazyInstance = new(() => new ZunSDK(), LazyThreadSafetyMode.ExecutionAndPublication);

    private ZunOptions? _options;
    private ZunConfig? _config;
    private LoginSession? _session;
    private ZunHttpClient? _httpClient;

    private ZunSDK()
    {
    }

    internal static ZunSDK Instance => LazyInstance.Value;

    public static ZunOptions? GetOptions() => Instance._options;

    public static void SetZunOptions(ZunOptions? options) => Instance._options = options;

    /// <summary>The active configuration stage (none until set).</summary>
    public static ZunConfig? GetConfig() => Instance._config;

    public static void SetConfig(ZunConfig? config) => Instance._config = config;

    public static LoginSession? GetSession() => Instance._session;

    public static ZunHttpClient GetHttpClient()
    {
        if (Instance._httpClient is null) CreateZunHttpClient();
        return Instance._httpClient!;
    }

    /// <summary>Creates the shared client when there is none; gives it the configuration's client id (empty secret) and base address.</summary>
    public static void CreateZunHttpClient()
    {
        var sdk = Instance;
        sdk._httpClient ??= new ZunHttpClient();
        if (sdk._config is { } config)
        {
            sdk._httpClient.SetCredentials(config.ClientId, string.Empty);
            sdk._httpClient.SetBaseUri(config.BaseUrl);
        }
    }

    /// <summary>Creates the login session over the shared client (the service clients come with the facade issue).</summary>
    public static void CreateZunAPIs()
    {
        var sdk = Instance;
        sdk._session = new LoginSession(GetHttpClient());
        if (sdk._options?.LanguageCode is { } language) sdk._session.LanguageCode = language;
    }

    /// <summary>Drops every shared object (tests start from a clean facade).</summary>
    internal static void ResetForTests()
    {
        var sdk = Instance;
        sdk._options = null;
        sdk._config = null;
        sdk._session = null;
        sdk._httpClient = null;
    }
}
