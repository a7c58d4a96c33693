namespace Game.PublisherSdk;

/// <summary>
/// The publisher SDK as the game calls it. Every callback is delivered on the main thread (the SDK's own dispatcher
/// posts it), at the earliest after the call has returned; a call may never call back (the caller bounds its waits).
/// </summary>
public interface IZunSdk
{
    /// <summary>True once <see cref="Initialize"/> has succeeded.</summary>
    bool IsInitialized { get; }

    /// <summary>Loads the SDK configuration; the callback receives it, or null when it is missing.</summary>
    void LoadConfig(Action<ZunConfig?> callback);

    void Initialize(Action<ZunResult<ZunVoid>> callback);

    /// <summary>Compares the installed version with the store's; with <paramref name="withUI"/> it shows its own prompt.</summary>
    void CheckAppUpdate(Action<ZunResult<AppUpdateResult>> callback, bool withUI);

    void GetPublicDCSInfo(string key, DcsDataAccess access, Action<ZunResult<PublicDCSInfo>> callback);

    /// <summary>Logs in with the stored session; <paramref name="onTokenError"/> instead when no usable one is stored.</summary>
    void AutoLogin(Action<ZunResult<ZunUser>> callback, Action onTokenError);

    void Login(Action<ZunResult<ZunUser>> callback, PlatformType platform, bool isHeadless);

    void Logout(Action<ZunResult<ZunVoid>>? callback);

    bool GetPushStatus();

    bool GetNightPushStatus();

    void SetPushStatus(bool on, Action<ZunResult<ZunVoid>>? callback);

    void SetNightPushStatus(bool on, Action<ZunResult<ZunVoid>>? callback);

    void RequestPushPermission(Action<PushPermissionState> callback);

    void SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> parameters);

    void SetGameServerId(string playerId, Action<ZunResult<ZunVoid>>? callback);
}

/// <summary>The SDK configuration: its stages and the active one.</summary>
public sealed class ZunConfig
{
    public const string LiveStage = "live";
    public const string LocalStage = "local";

    public ZunConfig(IEnumerable<string> stages) => Stages = stages.ToArray();

    public IReadOnlyList<string> Stages { get; }

    public string ActiveStage { get; private set; } = LiveStage;

    /// <summary>Makes a known stage active; false (nothing changed) for an unknown one.</summary>
    public bool SetActiveStage(string stage)
    {
        if (!Stages.Contains(stage)) return false;
        ActiveStage = stage;
        return true;
    }
}
