using Game.PublisherSdk.UI.Localization;

namespace Game.PublisherSdk.Core;

/// <summary>
/// The start-up: the SDK texts, the options, the active configuration, then the HTTP client, the host object, the
/// session and every service client in order, the platform plug-ins, and only then "initialised" and the callback.
/// </summary>
public sealed partial class ZunSDK
{
    /// <summary>
    /// Starts the SDK; <paramref name="listener"/> and <paramref name="options"/> may be none (the default options).
    /// A missing configuration asset, a stage that cannot be chosen or a failing plug-in start ends with an error
    /// result and leaves the SDK not initialised. A second call runs every step again, keeping the HTTP client and the
    /// host object and replacing the session and the clients.
    /// </summary>
    public static void Initialize(ResultCallback? callback, IZunEventListener? listener = null, ZunOptions? options = null)
    {
        // The platform is chosen before anything reads it (the developer setting may name it) and holds from then on.
        PlatformUtil.UseDeveloperSetting();
        PlatformUtil.Fix();
        LocalizationManager.Init(() =>
        {
            SetConfig(options?.Configuration, () => Started(callback, listener, options), e => Fail(callback, e));
        });
    }

    private static void Started(ResultCallback? callback, IZunEventListener? listener, ZunOptions? options)
    {
        try
        {
            SetZunOptions(options ?? ZunOptions.GetDefault());
            KpiTelemetryBody.TakeProcessFields();
            CreateZunHttpClient();
            CreateZunSdkObject();
            CreateZunAPIs();
            AddZunListeners(listener);
            ZunTelemetry.SendDeviceInfo(ZunDeviceUtil.GetHardwareInfo());
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Fail(callback, e);
            return;
        }
        InitPlatform(() =>
        {
            Instance._isInitialized = true;
            ZunTelemetry.SendUserEntry(ZunClientLogModels.EntryStep.AppInit);
            callback.TryOk();
        }, e => Fail(callback, e));
    }

    private static void Fail(ResultCallback? callback, Exception e)
    {
        ZunLog.LogWarning("The SDK could not start: " + e.Message);
        callback.TryError(ErrorCode.NotInitialized, e.Message);
    }

    /// <summary>
    /// With a configuration, makes it active and calls <paramref name="completeCallback"/>; with none, loads the
    /// configuration asset and makes its active stage active. A missing asset or stage goes to <paramref name="failed"/>
    /// (thrown when none is given).
    /// </summary>
    public static void SetConfig(ZunConfig? config, Action completeCallback, Action<Exception>? failed = null)
    {
        if (config is not null)
        {
            SetConfig(config);
            completeCallback();
            return;
        }
        ZunConfigSO.LoadFromFileAsync(asset =>
        {
            ZunConfig active;
            try
            {
                if (asset is null) throw new InvalidOperationException(ZunConfigSO.MissingAssetMessage);
                active = asset.ActiveConfig;
            }
            catch (InvalidOperationException e)
            {
                if (failed is null) throw;
                failed(e);
                return;
            }
            SetConfig(active);
            completeCallback();
        });
    }

    /// <summary>Starts the platform plug-ins, then <paramref name="onSuccess"/>; a plug-in start that fails goes to <paramref name="onFailure"/>.</summary>
    public static void InitPlatform(Action onSuccess, Action<Exception>? onFailure = null) =>
        InitMobilePlatform(onSuccess).ContinueWith(t =>
        {
            if (t.Exception is { } e) ZunSyncContext.RunOnOrvanThread(() => onFailure?.Invoke(e.GetBaseException()));
        }, TaskContinuationOptions.OnlyOnFaulted);

    /// <summary>
    /// Back to "not initialised", with the lobby channel disconnected and the auth socket closed at once (the main-thread
    /// queue calls it as the application quits, when no later frame would run a posted close). The session, the
    /// clients and the host object stay. Main thread.
    /// </summary>
    public static void DisconnectSdk()
    {
        ZunLog.Log("DisconnectSdk...");
        Instance._isInitialized = false;
        DisconnectLobby();
        Instance._authWebSocket?.CloseNow();
    }

    /// <summary>Connects the SDK lobby notification channel (a login's completion calls it).</summary>
    internal static void ConnectLobby(bool keepExisting) => Instance._lobby?.Connect(keepExisting);

    /// <summary>Disconnects the SDK lobby notification channel when there is one.</summary>
    internal static void DisconnectLobby() => Instance._lobby?.Disconnect();

    internal static void ReconnectLobby() => Instance._lobby?.Reconnect();
}
