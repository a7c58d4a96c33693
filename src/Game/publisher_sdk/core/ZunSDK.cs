using Engine;
using Game.PublisherSdk.Auth;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The publisher SDK's single entry point: its state, the SDK host object and the accessors the SDK's parts use.
/// Every member is static and works on the runtime's one instance, made on first use; called on the main thread. (Start-up, the
/// service clients and the operations join with their parts.)
/// </summary>
public sealed partial class ZunSDK
{
    /// <summary>The SDK version the headers and telemetry carry.</summary>
    public const string SdkVersion = "2.10.0";

    /// <summary>The name of the scene-surviving SDK host object.</summary>
    public const string HostObjectName = "ZunSDK";

    private bool _isInitialized;
    private ZunOptions? _options;
    private ZunConfig? _config;
    private CoroutineRunner? _coroutineRunner;
    private readonly ZunInputController _inputController;
    private IZunEventListener? _eventListener;
    private LoginSession? _session;
    private ZunHttpClient? _httpClient;
    private BasicApi? _basicApi;
    private DcsApi? _dcsApi;
    private PushApi? _pushApi;
    private SocialApi? _socialApi;
    private HcnApi? _hcnApi;
    private LegalApi? _legalApi;
    private IamApi? _iamApi;
    private GdprApi? _gdprApi;

    // The runtime's facade, made on first use. When the runtime ends, the facade's sockets are dropped: a socket left
    // open would go on receiving and post what it hears into the next runtime.
    private sealed class State : IDisposable
    {
        public ZunSDK Sdk = new();

        public void Dispose() => Sdk.DropConnections();
    }

    private ZunSDK() => _inputController = new ZunInputController();

    internal static ZunSDK Instance => RuntimeServices.Of<State>().Sdk;

    public static bool IsInitialized => Instance._isInitialized;

    /// <summary>Started, with a session that holds a login.</summary>
    public static bool IsLoggedIn => IsInitialized && Instance._session?.IsLoggedIn() == true;

    public static ZunOptions? GetOptions() => Instance._options;

    public static IZunEventListener? GetEventListener() => Instance._eventListener;

    /// <summary>Sets the run-time options (the start-up does, with the game's or the default ones).</summary>
    public static void SetZunOptions(ZunOptions? options) => Instance._options = options;

    /// <summary>Keeps the game's listener of SDK events (none is allowed).</summary>
    public static void AddZunListeners(IZunEventListener? listener) => Instance._eventListener = listener;

    /// <summary>Marks the SDK started or stopped (the start-up and the disconnect do).</summary>
    internal static void SetInitialized(bool value) => Instance._isInitialized = value;

    /// <summary>Makes <paramref name="config"/> the active configuration stage.</summary>
    public static void SetConfig(ZunConfig config) => Instance._config = config ?? throw new ArgumentNullException(nameof(config));

    /// <summary>
    /// The active configuration stage; when none is set, the asset's active stage, loaded at once and kept. Throws when
    /// the asset or its active stage is missing.
    /// </summary>
    public static ZunConfig GetConfig()
    {
        var sdk = Instance;
        return sdk._config ??= (ZunConfigSO.LoadFromFile() ?? throw new InvalidOperationException(ZunConfigSO.MissingAssetMessage)).ActiveConfig;
    }

    /// <summary>The active stage when one is set, without loading anything.</summary>
    internal static ZunConfig? PeekConfig() => RuntimeServices.Current.Find<State>()?.Sdk._config;

    /// <summary>The SDK's routine runner, making the SDK host object first when it is missing or destroyed.</summary>
    public static CoroutineRunner GetCoroutineRunner()
    {
        var sdk = Instance;
        if (!EngineObject.Exists(sdk._coroutineRunner)) CreateZunSdkObject();
        return sdk._coroutineRunner!;
    }

    /// <summary>
    /// Finds the host object named "ZunSDK" and takes its runner and telemetry manager; when there is none, makes it
    /// with the main-thread queue, the runner and the telemetry manager and keeps it across scenes. An existing host is never given a second set.
    /// </summary>
    public static void CreateZunSdkObject()
    {
        var sdk = Instance;
        var host = SceneObject.Find(HostObjectName);
        if (host is null)
        {
            host = new SceneObject(HostObjectName);
            host.AddComponent<ZunSyncContext>();
            sdk._coroutineRunner = host.AddComponent<CoroutineRunner>();
            sdk._telemetryManager = host.AddComponent<TelemetryManager>();
            host.KeepAcrossScenes();
            return;
        }
        host.GetOrAddComponent<ZunSyncContext>();
        sdk._coroutineRunner = host.GetOrAddComponent<CoroutineRunner>();
        sdk._telemetryManager = host.GetOrAddComponent<TelemetryManager>();
    }

    public static ZunInputController GetInputController() => Instance._inputController;

    /// <summary>Stores the controller type and raises the change event (also when the type stays the same).</summary>
    public static void SetInputController(InputControllerType type) => Instance._inputController.SetControllerType(type);

    public static InputControllerType GetSDKInputController() => Instance._inputController.GetControllerType();

    /// <summary>The store that installed the app, as the device reports it.</summary>
    public static string GetInstallSource() => ZunNativeUtil.GetInstallSource();

    /// <summary>The device id of the SDK's headers and records.</summary>
    public static string GetDeviceId() => ZunDeviceProvider.GetZunDeviceId();

    /// <summary>The login session (none before <see cref="CreateZunAPIs"/>).</summary>
    public static LoginSession? GetSession() => Instance._session;

    /// <summary>The shared HTTP client, made on first use.</summary>
    public static ZunHttpClient GetHttpClient()
    {
        if (Instance._httpClient is null) CreateZunHttpClient();
        return Instance._httpClient!;
    }

    /// <summary>Makes the shared client when there is none; gives it the configuration's client id (empty secret) and base address.</summary>
    public static void CreateZunHttpClient()
    {
        var sdk = Instance;
        sdk._httpClient ??= new ZunHttpClient();
        var config = GetConfig();
        sdk._httpClient.SetCredentials(config.ClientId, string.Empty);
        sdk._httpClient.SetBaseUri(config.BaseUrl);
    }

    /// <summary>
    /// Makes the login session over the shared client (its language from the options, its analytics id a new guest id,
    /// its refresh grant the identity client's), then one client of each service in the start-up's order.
    /// </summary>
    public static void CreateZunAPIs()
    {
        var sdk = Instance;
        sdk._session = new LoginSession(GetHttpClient());
        if (!string.IsNullOrEmpty(sdk._options?.LanguageCode)) sdk._session.LanguageCode = sdk._options.LanguageCode;
        sdk._session.AnalyticsId = ZunTokenProvider.CreateGuestUserId();
        sdk._iamApi = new IamApi();
        sdk._basicApi = new BasicApi();
        sdk._legalApi = new LegalApi();
        sdk._telemetryApi = new TelemetryApi();
        sdk._gdprApi = new GdprApi();
        CreateLobby();
        sdk._pushApi = new PushApi();
        sdk._dcsApi = new DcsApi();
        sdk._socialApi = new SocialApi();
        sdk._hcnApi = new HcnApi();
        var iam = sdk._iamApi;
        var basic = sdk._basicApi;
        sdk._session.RequestRefreshAccessToken = done => iam.RequestRefreshAccessToken(done);
        sdk._session.UpdateUserProfile = () => basic.UpdateUserProfile(null);
    }

    /// <summary>The identity service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static IamApi? GetIamApi() => Instance._iamApi;

    /// <summary>The data-protection service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static GdprApi? GetGdprApi() => Instance._gdprApi;

    /// <summary>The basic service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static BasicApi? GetBasicApi() => Instance._basicApi;

    /// <summary>The remote-configuration service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static DcsApi? GetDcsApi() => Instance._dcsApi;

    /// <summary>The push service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static PushApi? GetPushApi() => Instance._pushApi;

    /// <summary>The social service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static SocialApi? GetSocialApi() => Instance._socialApi;

    /// <summary>The creator-code service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static HcnApi? GetHcnApi() => Instance._hcnApi;

    /// <summary>The agreement service's client (none before <see cref="CreateZunAPIs"/>).</summary>
    public static LegalApi? GetLegalApi() => Instance._legalApi;

    /// <summary>
    /// Sets the session's language through <see cref="LoginSession.SetLanguageCode"/> (mapped to an SDK language; while
    /// logged in the profile follows); nothing before the session exists or for no language.
    /// </summary>
    public static void SetLanguageCode(string? language)
    {
        if (Instance._session is { } session && language is not null) session.SetLanguageCode(language);
    }

    /// <summary>The session's language; the empty text before the session exists.</summary>
    public static string GetLanguageCode() => Instance._session?.LanguageCode ?? string.Empty;

    // The runtime's end: the lobby channel and the auth socket go without a handshake and raise no more events.
    private void DropConnections()
    {
        try
        {
            _lobby?.Drop();
        }
        finally
        {
            _authWebSocket?.Drop();
        }
    }

    /// <summary>
    /// A new start of the SDK within this runtime, as a relaunch of the game over the same device files: the facade
    /// is made afresh (tests of a second start).
    /// </summary>
    internal static void StartAfreshForTests() => RuntimeServices.Of<State>().Sdk = new ZunSDK();
}
