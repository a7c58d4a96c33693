using Engine;
using Game.Core;
using Game.PublisherSdk;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;

namespace Game.App;

/// <summary>
/// The game's one point of contact with the publisher SDK during start-up and login: configuration and
/// initialisation, the app-update check, the remote start-up settings and the login (stored session first, a guest
/// login when there is none). Each step waits for the SDK's callback, polled once per frame, as long as the SDK takes.
/// Main thread only.
/// </summary>
public sealed class ZunManager : MonoDontDestroySingleton<ZunManager>
{
    public const string InitializeInfoKey = "initialize-info";

    /// <summary>The configuration stage the game runs on.</summary>
    public const string LiveStage = "live";

    // The SDK installed in one runtime in place of the facade.
    private sealed class State
    {
        public IZunSdk? Sdk;
    }

    private static State S => RuntimeServices.Of<State>();

    private bool _isInit;
    private bool _isLoginRequesting;
    private ZunUser? _userData;

    /// <summary>The SDK the bridge calls: the SDK facade unless another is installed (tests).</summary>
    public static IZunSdk Sdk
    {
        get => S.Sdk ?? ZunSDK.Bridge;
        set => S.Sdk = value;
    }

    public bool IsLoginRequesting => _isLoginRequesting;

    /// <summary>The logged-in SDK user, null when none.</summary>
    public ZunUser? UserData => _userData;

    public bool IsLogin => _userData is not null;

    public ZunInitializeInformation Info { get; } = new();

    /// <summary>Waits, a frame at a time, until <paramref name="answered"/> holds.</summary>
    private static async Task WaitAnswer(Func<bool> answered)
    {
        while (!answered()) await Tasks.NextFrame();
    }

    /// <summary>Loads the SDK configuration (active stage "live") and initialises the SDK once; false on any failure.</summary>
    public async Task<bool> Initialize()
    {
        if (_isInit) return true;
        var sdk = Sdk;
        bool answered = false, failed = false;
        sdk.LoadConfig(config =>
        {
            if (config is null) failed = true;
            else config.activeStage = LiveStage;
            answered = true;
        });
        await WaitAnswer(() => answered);
        if (failed) return false;

        answered = false;
        ZunBuiltInExtensions.Register();
        sdk.Initialize(result =>
        {
            if (result.IsError) failed = true;
            else _isInit = true;
            answered = true;
        });
        await WaitAnswer(() => answered);
        return !failed;
    }

    /// <summary>The store's app-update check; false only when the player declined a mandatory update (the application then quits).</summary>
    public async Task<bool> CheckAppUpdate()
    {
        bool answered = false, pass = true;
        Sdk.CheckAppUpdate(result =>
        {
            if (!result.IsError && result.Value?.UserActionType == DcsModels.AppUpdateUserAction.MandatoryCancel)
            {
                pass = false;
                EngineRuntime.Current.RequestQuit();
            }
            answered = true;
        }, withUI: true);
        await WaitAnswer(() => answered);
        return pass;
    }

    /// <summary>Reads the remote start-up settings into <see cref="Info"/>; nothing while downloadable assets are off.</summary>
    public async Task CheckInitializeInformation()
    {
        if (!ResourceManager.EnabledAddressableAsset) return;
        bool answered = false;
        Sdk.GetPublicDCSInfo(InitializeInfoKey, DcsDataAccess.PreLogin, result =>
        {
            if (result.IsError) Debug.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "ZUN DCS Error : {0}\n{1}", result.Error!.Code, result.Error.Message));
            else Info.Initialize(result.Value);
            answered = true;
        });
        await WaitAnswer(() => answered);
    }

    /// <summary>
    /// Logs in: the stored token, else a guest login; <paramref name="onSuccess"/> with the user held, or
    /// <paramref name="onFailure"/> with the SDK's code. A desktop build has no guest road: its store's account stands
    /// in for it (the desktop SDK exchanges every credential as that platform's, so a guest id is refused). After the
    /// player left an account from the settings, a phone offers the SDK's login screen instead of a new guest at once.
    /// </summary>
    public void Login(Action? onSuccess, Action<ErrorCode>? onFailure)
    {
        _userData = null;
        _isLoginRequesting = true;
        var sdk = Sdk;

        void LoginCallback(Result<ZunUser> result)
        {
            if (!result.IsError && result.Value is { } user)
            {
                ChooseAccountOnNextLogin = false;
                LoginSuccessed(user);
                onSuccess?.Invoke();
            }
            else
            {
                LoginFailure();
                onFailure?.Invoke(result.Error?.Code ?? ErrorCode.None);
            }
        }

        sdk.AutoLogin(LoginCallback, _ =>
        {
            var platform = PlatformUtil.IsPc ? PlatformType.Steam
                : ChooseAccountOnNextLogin && ReferenceEquals(sdk, ZunSDK.Bridge) ? PlatformType.None
                : PlatformType.Guest;
            sdk.Login(LoginCallback, platform, isHeadless: false);
        });
    }

    public void Logout() => Sdk.Logout(null);

    /// <summary>
    /// Set when the player left an account from the settings (logout or deletion): the next login, finding no stored
    /// session, lets the player choose the account on the SDK's login screen instead of signing in as a guest at once.
    /// </summary>
    public bool ChooseAccountOnNextLogin { get; private set; }

    /// <summary>
    /// Forgets the held SDK user once its session has ended (a logout or a deletion the SDK confirmed), so the next
    /// start logs in to the SDK again instead of presenting the old user's token.
    /// </summary>
    public void ForgetUser(bool chooseAccount)
    {
        _userData = null;
        _isLoginRequesting = false;
        ChooseAccountOnNextLogin = chooseAccount;
    }

    public void LoginSuccessed(ZunUser user)
    {
        _userData = user;
        _isLoginRequesting = false;
    }

    public void LoginFailure() => _isLoginRequesting = false;

    public override void OnFrame() => FollowInputDevice();

    /// <summary>
    /// On a desktop or console build (a phone keeps touch) the SDK's screens follow the device the player uses: a pad's
    /// button or a pushed stick switches the SDK's controller to that pad's family (open screens reopen as their
    /// console twins), a key, a click, the wheel or a moving mouse switches it back to keyboard and mouse. A desktop
    /// starts on keyboard and mouse, a console on its pad. Only once the SDK has started, which fixes the platform.
    /// </summary>
    internal static void FollowInputDevice()
    {
        if (!ZunSDK.IsInitialized || PlatformUtil.IsMobile) return;
        var controller = ZunSDK.GetInputController();
        var now = controller.GetControllerType();
        InputControllerType next;
        if (Input.GamepadActivity) next = PadFamily(Input.GamepadName);
        else if (now == InputControllerType.Touch) next = PlatformUtil.IsConsole ? PadFamily(Input.GamepadName) : InputControllerType.KeyBoardMouse;
        else if (controller.IsGamePad() && Input.KeyboardMouseActivity) next = InputControllerType.KeyBoardMouse;
        else return;
        if (next != now) ZunSDK.SetInputController(next);
    }

    /// <summary>The controller family of a pad by the model name it reports; one the SDK does not tell apart counts as the default family.</summary>
    public static InputControllerType PadFamily(string? name)
    {
        var model = name ?? string.Empty;
        if (model.Contains("DualSense", StringComparison.OrdinalIgnoreCase) || model.Contains("DualShock", StringComparison.OrdinalIgnoreCase)) return InputControllerType.DualSense;
        if (model.Contains("Pro Controller", StringComparison.OrdinalIgnoreCase)) return InputControllerType.ProCon;
        return InputControllerType.XboxController;
    }
}
