/*
 * Drives ZunManager, the game's bridge to the publisher SDK, through initialisation, the update
 * check and login, and checks how remote settings choose the asset bundle path. Most tests run the
 * real SDK against the local identity service, whose routes and scripted answers decide the
 * outcome. Others put a small IZunSdk in ZunManager.Sdk to control exactly when, or whether, a
 * callback comes. Bridge calls finish over frames, so tests use Run, RunUntil or Steps to move the
 * application on, and EachFrame to act as the player while they wait. With the real SDK,
 * Initialize must finish before Login is called.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Game.App;
using Game.PublisherSdk;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;
using Game.PublisherSdk.UI.Extensions;
using Game.PublisherSdk.UI.Screens;
using LocalServer.Identity;

namespace Game.Tests.Login;

public sealed class ZunBridgeTests : AppTest
{
    /// <summary>
    /// The path at which a test scripts a fault for the guest login. SdkBackend.TokenRequests reads
    /// the platform word from the same kind of path: split at the slashes, element 5 is "guest".
    /// </summary>
    private const string GuestToken = "/iam/v3/oauth/platforms/guest/PELKGA/token";

    [Fact]
    public void Initialisation_runs_once_and_a_second_call_leaves_the_sdk_alone()
    {
        var zun = ZunManager.Instance!;
        Assert.True(Run(zun.Initialize()));
        Assert.True(ZunSDK.IsInitialized);
        // The session object serves as the marker: a second initialisation that rebuilt the SDK's
        // state would give a different reference, even though both calls return true.
        var session = ZunSDK.GetSession();
        Assert.True(Run(zun.Initialize()));
        Assert.Same(session, ZunSDK.GetSession());
    }

    /// <summary>
    /// The last column lists the controller type read at three moments: after the pad connects,
    /// after a pad button is tapped, and after the pointer moves.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Phone, "Xbox Wireless Controller", "Touch Touch Touch")]
    [InlineData(PlatformProfile.Desktop, "Xbox Wireless Controller", "KeyBoardMouse XboxController KeyBoardMouse")]
    [InlineData(PlatformProfile.Desktop, "DualSense Wireless Controller", "KeyBoardMouse DualSense KeyBoardMouse")]
    [InlineData(PlatformProfile.Desktop, "Pro Controller", "KeyBoardMouse ProCon KeyBoardMouse")]
    [InlineData(PlatformProfile.Console, "DualSense Wireless Controller", "XboxController DualSense KeyBoardMouse")] // no pad before the start: the default family
    public void The_sdk_controller_follows_the_device_used_on_a_desktop_or_console_and_a_phone_keeps_touch(PlatformProfile profile, string pad, string types)
    {
        PlatformUtil.SetProfile(profile);
        var input = new ScriptedInput { PadName = pad };
        Input.Source = input;
        var zun = ZunManager.Instance!;
        Assert.True(Run(zun.Initialize()));
        // The pad connects only after initialisation. Connecting is not using: on a desktop the
        // first reading is still KeyBoardMouse.
        input.ConnectGamepad();
        var seen = new List<InputControllerType>();
        Runtime.Step(Frame);
        seen.Add(ZunSDK.GetSDKInputController());
        input.TapGamepad(GamepadButton.North);
        Runtime.Step(Frame);
        Runtime.Step(Frame);
        seen.Add(ZunSDK.GetSDKInputController());
        // Moving the pointer is enough to switch back to keyboard and mouse; no click is needed.
        // On a phone neither the pad nor the pointer changes the type.
        input.PointerPosition = new System.Numerics.Vector2(200f, 100f);
        Runtime.Step(Frame);
        seen.Add(ZunSDK.GetSDKInputController());
        Assert.Equal(types, string.Join(' ', seen));
    }

    [Fact]
    public void A_missing_configuration_asset_yields_false()
    {
        // Clearing the test configuration is not enough by itself, so the asset root is also
        // pointed at an empty folder, where no configuration asset can be found.
        ZunConfigSO.UseForTests(null);
        var empty = Path.Combine(Temp, "no-assets");
        Directory.CreateDirectory(empty);
        // Assets.Root is shared by the whole process, so it is put back in the finally block even
        // when the assertion fails; otherwise later tests would look for their assets in the empty
        // folder.
        var root = Assets.Root;
        Assets.Root = empty;
        try
        {
            Assert.False(Run(ZunManager.Instance!.Initialize()));
        }
        finally
        {
            Assets.Root = root;
        }
        Assert.False(ZunSDK.IsInitialized);
    }

    [Fact]
    public void A_configuration_without_the_live_stage_fails_the_initialisation_with_an_error_result()
    {
        var config = SdkBackend.Config(Identity.BaseUrl, Identity.ClientId);
        // activeStage still says "live" while the only entry is now "dev", so the active stage
        // matches no configuration.
        config.stages[0].Stage = "dev";
        ZunConfigSO.UseForTests(config);
        Assert.False(Run(ZunManager.Instance!.Initialize()));
        Assert.False(ZunSDK.IsInitialized);
        // The bridge's answer is only true or false, so the SDK is called directly to see which
        // error code lies behind the failure.
        Result? answer = null;
        ZunSDK.Initialize(r => answer = r);
        Assert.True(RunUntil(() => answer is not null));
        Assert.Equal(ErrorCode.NotInitialized, answer!.Error!.Code);
    }

    /// <summary>An SDK that never calls back.</summary>
    private sealed class SilentSdk : IZunSdk
    {
        public bool IsInitialized => true;
        public void LoadConfig(Action<ZunConfigSO?> callback) { }
        public void Initialize(ResultCallback callback) { }
        public void CheckAppUpdate(ResultCallback<DcsModels.AppUpdateInfoResult> callback, bool withUI) { }
        public void GetPublicDCSInfo(string key, DcsDataAccess access, ResultCallback<PublicDCSInfo> callback) { }
        public void AutoLogin(ResultCallback<ZunUser> callback, Action<Error> onTokenError) { }
        public void Login(ResultCallback<ZunUser> callback, PlatformType platform, bool isHeadless) { }
        public void Logout(ResultCallback? callback) { }
        public bool GetPushStatus() => false;
        public bool GetNightPushStatus() => false;
        public void SetPushStatus(bool on, Action<bool>? callback) { }
        public void SetNightPushStatus(bool on, Action<bool>? callback) { }
        public void RequestPushPermission(ResultCallback<PermissionState> callback) { }
        public void SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> parameters) { }
        public void SetGameServerId(string playerId, ResultCallback<ZunUser>? callback) { }
    }

    /// <summary>An SDK without a stored token that records the platform of each login asked for.</summary>
    private sealed class TokenlessSdk : IZunSdk
    {
        /// <summary>
        /// Logins are kept in order, so the test can check both the platform and that just one
        /// login was asked for.
        /// </summary>
        public readonly List<PlatformType> Logins = new();
        public bool IsInitialized => true;
        public void LoadConfig(Action<ZunConfigSO?> callback) { }
        public void Initialize(ResultCallback callback) { }
        public void CheckAppUpdate(ResultCallback<DcsModels.AppUpdateInfoResult> callback, bool withUI) { }
        public void GetPublicDCSInfo(string key, DcsDataAccess access, ResultCallback<PublicDCSInfo> callback) { }
        /// <summary>
        /// Answers at once, inside the call, with the error that says no refresh token is stored;
        /// this is what sends the bridge on to a platform login.
        /// </summary>
        public void AutoLogin(ResultCallback<ZunUser> callback, Action<Error> onTokenError) => onTokenError(new Error(ErrorCode.SdkRefreshTokenNotFound));
        /// <summary>
        /// Only notes the platform and never calls back, so the login stays pending, which is
        /// enough for a test that looks at the request alone.
        /// </summary>
        public void Login(ResultCallback<ZunUser> callback, PlatformType platform, bool isHeadless) => Logins.Add(platform);
        public void Logout(ResultCallback? callback) { }
        public bool GetPushStatus() => false;
        public bool GetNightPushStatus() => false;
        public void SetPushStatus(bool on, Action<bool>? callback) { }
        public void SetNightPushStatus(bool on, Action<bool>? callback) { }
        public void RequestPushPermission(ResultCallback<PermissionState> callback) { }
        public void SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> parameters) { }
        public void SetGameServerId(string playerId, ResultCallback<ZunUser>? callback) { }
    }

    [Theory]
    [InlineData(PlatformProfile.Phone, PlatformType.Guest)]
    [InlineData(PlatformProfile.Desktop, PlatformType.Steam)]
    public void Without_a_stored_token_the_login_asks_the_builds_own_platform(PlatformProfile profile, PlatformType expected)
    {
        PlatformUtil.SetProfile(profile);
        var sdk = new TokenlessSdk();
        ZunManager.Sdk = sdk;
        // Login accepts null for both callbacks. The whole path from the missing token to the
        // platform login runs inside this call, so no frame is stepped before the check.
        ZunManager.Instance!.Login(null, null);
        Assert.Equal([expected], sdk.Logins);
    }

    /// <summary>An SDK that keeps its callbacks until the test answers them.</summary>
    private sealed class LateSdk : IZunSdk
    {
        /// <summary>
        /// Each field stays null until the bridge makes the matching request. Invoking one
        /// therefore also proves that the bridge had got that far, since a null delegate would
        /// throw.
        /// </summary>
        public Action<ZunConfigSO?>? Config;
        public ResultCallback? Init;
        public ResultCallback<DcsModels.AppUpdateInfoResult>? Update;
        public Action<Error>? TokenError;
        public ResultCallback<ZunUser>? LoginAnswer;
        public bool IsInitialized => true;
        public void LoadConfig(Action<ZunConfigSO?> callback) => Config = callback;
        public void Initialize(ResultCallback callback) => Init = callback;
        public void CheckAppUpdate(ResultCallback<DcsModels.AppUpdateInfoResult> callback, bool withUI) => Update = callback;
        public void GetPublicDCSInfo(string key, DcsDataAccess access, ResultCallback<PublicDCSInfo> callback) { }
        /// <summary>
        /// Keeps only the token error route; the success callback is dropped, so this SDK can only
        /// lead a login on to the platform step.
        /// </summary>
        public void AutoLogin(ResultCallback<ZunUser> callback, Action<Error> onTokenError) => TokenError = onTokenError;
        public void Login(ResultCallback<ZunUser> callback, PlatformType platform, bool isHeadless) => LoginAnswer = callback;
        public void Logout(ResultCallback? callback) { }
        public bool GetPushStatus() => false;
        public bool GetNightPushStatus() => false;
        public void SetPushStatus(bool on, Action<bool>? callback) { }
        public void SetNightPushStatus(bool on, Action<bool>? callback) { }
        public void RequestPushPermission(ResultCallback<PermissionState> callback) { }
        public void SendGoogleAnalyticsEvent(string eventName, IReadOnlyDictionary<string, object> parameters) { }
        public void SetGameServerId(string playerId, ResultCallback<ZunUser>? callback) { }
    }

    [Fact]
    public void Every_sdk_wait_lasts_as_long_as_the_sdk_takes_to_call_back()
    {
        var sdk = new LateSdk();
        ZunManager.Sdk = sdk;
        var zun = ZunManager.Instance!;
        // 60 * 120 is 7200 steps, two minutes at sixty steps a second.
        const int TwoMinutes = 60 * 120;

        // The task is left unawaited so that the test can look at it between answers. It holds two
        // waits in a row, first for the configuration and then for the SDK's initialisation, and
        // each is stretched separately.
        var init = zun.Initialize();
        Steps(TwoMinutes);
        Assert.False(init.IsCompleted);
        // This has to come before Init is invoked: the bridge asks the SDK to initialise only once
        // it has the configuration.
        sdk.Config!(SdkBackend.Config(Identity.BaseUrl, Identity.ClientId));
        Steps(TwoMinutes);
        Assert.False(init.IsCompleted);
        sdk.Init!(Result.CreateOk());
        Assert.True(Run(init));

        var update = zun.CheckAppUpdate();
        Steps(TwoMinutes);
        Assert.False(update.IsCompleted);
        // A successful answer without any update information lets the start go on, so the check
        // yields true.
        sdk.Update!(Result<DcsModels.AppUpdateInfoResult>.CreateOk(null));
        Assert.True(Run(update));

        ErrorCode? failure = null;
        var succeeded = false;
        zun.Login(() => succeeded = true, c => failure = c);
        // Moves the login from the stored token to the platform login, which fills LoginAnswer for
        // the late answer below.
        sdk.TokenError!(new Error(ErrorCode.SdkRefreshTokenNotFound));
        Steps(TwoMinutes);
        Assert.False(succeeded);
        Assert.Null(failure);
        // While the SDK is silent the login is still open: neither callback has run and the
        // request flag stays up.
        Assert.True(zun.IsLoginRequesting);
        // An answer after two minutes still reaches the failure callback, with its code unchanged
        // and within this call, and it lowers the request flag.
        sdk.LoginAnswer!(Result<ZunUser>.CreateError(ErrorCode.NetworkError, "late"));
        Assert.Equal(ErrorCode.NetworkError, failure);
        Assert.False(zun.IsLoginRequesting);
        // Nothing above Info may be logged, so a wait that gave up or complained about the delay
        // would show here.
        Assert.DoesNotContain(LogSink.Entries, e => e.Type != LogType.Info);
    }

    [Fact]
    public void A_declined_mandatory_update_yields_false_and_asks_the_application_to_quit()
    {
        Identity.Routes.AppUpdate = new JsonObject { ["mandatory"] = true, ["updateAvailable"] = true, ["latestVersion"] = "9.9.9", ["message"] = "Update" };
        // By default the helper presses Cancel in a dialog, which is how the update is declined.
        // It must be in place before the check starts, because the dialog waits for an answer.
        EachFrame = () => SdkScreens.AnswerEachFrame();
        var zun = ZunManager.Instance!;
        Assert.True(Run(zun.Initialize()));
        Assert.False(Run(zun.CheckAppUpdate()));
        // Gives the application one more frame before the quit is looked for.
        Steps(1);
        Assert.True(Runtime.HasQuit);
    }

    [Fact]
    public void No_stored_token_logs_in_as_a_guest_and_the_next_start_logs_in_with_the_stored_token()
    {
        var zun = ZunManager.Instance!;
        Assert.True(Run(zun.Initialize()));
        // One counter serves both logins: 1 marks the first as done and 2 the second, so each wait
        // ends on its own login.
        var done = 0;
        zun.Login(() => done++, c => Assert.Fail("login failed: " + c));
        Assert.True(RunUntil(() => done == 1));
        Assert.Equal(["guest"], SdkBackend.TokenRequests(Identity));
        var first = zun.UserData!;
        Assert.True(first.IsGuest);
        // ToString leaves the access token out, so writing the user to a log does not reveal it.
        Assert.DoesNotContain(first.AccessToken, first.ToString());
        Assert.Equal(ZunTokenProvider.GetGuestUserId(), first.GuestUserId);

        // A new start over the same device folder: the stored token logs in, no guest login.
        ZunSDK.StartAfreshForTests();
        // The bridge is created anew as well, because the old instance still holds the first
        // login's user. The local must be reassigned, or the rest of the test would go on with
        // that one.
        zun = ZunManager.CreateInstance();
        Assert.True(Run(zun.Initialize()));
        zun.Login(() => done++, c => Assert.Fail("login failed: " + c));
        Assert.True(RunUntil(() => done == 2));
        // The service's request list runs over both starts, so exactly one request was added, and
        // it was not a second guest login.
        Assert.Equal(["guest", "halvane"], SdkBackend.TokenRequests(Identity));
        Assert.Equal(first.UserId, zun.UserData!.UserId);
        // The account is the same as before, but the stored token was exchanged for a new access
        // token.
        Assert.NotEqual(first.AccessToken, zun.UserData.AccessToken);
    }

    [Fact]
    public void A_refused_login_reports_the_service_code_and_holds_no_user()
    {
        var zun = ZunManager.Instance!;
        Assert.True(Run(zun.Initialize()));
        // The reply carries two numbers, HTTP status 403 and errorCode 20013 in the body. The
        // bridge must report the one from the body.
        Identity.Script(GuestToken, IdentityFault.Answer(403, """{"errorCode":20013,"errorMessage":"refused"}"""));
        ErrorCode? failure = null;
        zun.Login(() => Assert.Fail("succeeded"), c => failure = c);
        Assert.True(RunUntil(() => failure is not null));
        Assert.Equal((ErrorCode)20013, failure);
        Assert.False(zun.IsLogin);
        // The request flag has to fall on failure too, not only after a successful login.
        Assert.False(zun.IsLoginRequesting);
    }

    [Fact]
    public void A_maintenance_window_reports_7019_once_the_player_confirms_the_screen()
    {
        var zun = ZunManager.Instance!;
        Assert.True(Run(zun.Initialize()));
        // The window is set after initialisation, so it is the login that meets it.
        Identity.Routes.MaintenanceWindow = "SYSTEM";
        var confirmed = false;
        // Press returns true only in a frame where it found the button, so the result is gathered
        // with |= and later frames cannot clear it.
        EachFrame = () => confirmed |= SdkScreens.Press<ZunMaintenanceUI>("Confirm");
        ErrorCode? failure = null;
        zun.Login(() => Assert.Fail("succeeded"), c => failure = c);
        Assert.True(RunUntil(() => failure is not null));
        Assert.Equal(ErrorCode.UnderMaintenance, failure);
        Assert.True(confirmed);
        // The token file is still on disk although the bridge holds no user, so a maintenance stop
        // does not count as a lost login.
        Assert.True(File.Exists(ZunTokenProvider.TokenPath), "maintenance keeps the stored token");
        Assert.False(zun.IsLogin);
    }

    [Fact]
    public void A_damaged_token_file_counts_as_no_stored_token()
    {
        // The SDK has not written anything yet, so the folder may not exist and is created before
        // the broken file goes in.
        Directory.CreateDirectory(Path.GetDirectoryName(ZunTokenProvider.TokenPath)!);
        File.WriteAllText(ZunTokenProvider.TokenPath, "{not json");
        var zun = ZunManager.Instance!;
        Assert.True(Run(zun.Initialize()));
        var ok = false;
        // Failures are ignored here; a login that failed would show when the wait for ok runs out.
        zun.Login(() => ok = true, _ => { });
        Assert.True(RunUntil(() => ok));
        Assert.Equal(["guest"], SdkBackend.TokenRequests(Identity));
    }

    public static TheoryData<string, object?, bool, string> AssetPaths => new()
    {
        // url, version (null: key missing), local?, expected path (PACKAGED stands for the packaged folder)
        { "", 12L, false, ZunInitializeInformation.DefaultBaseAddress + "AssetBundles/Android/12" },
        { "https://cdn.example/", 7L, false, "https://cdn.example/AssetBundles/Android/7" },
        { "https://cdn.example/", 0L, true, "PACKAGED" },
        { "https://cdn.example/", null, true, "PACKAGED" },
        { "https://cdn.example/", -3L, false, "PACKAGED" },
    };

    [Theory]
    [MemberData(nameof(AssetPaths))]
    public void Remote_settings_choose_the_asset_bundle_path(string url, object? version, bool local, string expected)
    {
        var values = new JsonObject { [ZunInitializeInformation.AssetBundleUrlKey] = url };
        // The key is left out altogether for a null version, which is a different input from a
        // stored 0 although both end at the packaged folder.
        if (version is long number) values[ZunInitializeInformation.AssetBundleVersionKey] = number;
        var info = new ZunInitializeInformation();
        // The settings are written to text and parsed back, so the values reach Initialize as
        // parsed JSON and not as the objects built here.
        info.Initialize(JsonExtension.ToObject<PublicDCSInfo>(new JsonObject { ["value"] = values }.ToJsonString()));
        Assert.Equal(expected == "PACKAGED" ? ResourceConfig.DataPath + "/AssetBundles" : expected, info.AssetBundlePath);
        // The flag cannot be worked out from the path: at version -3 the path is the packaged
        // folder, yet the flag is false.
        Assert.Equal(local, info.IsLocalAssetBuncles);
        // The version is kept as received, so -3 stays -3, and only a missing one reads as 0.
        Assert.Equal(version is long v ? v : 0, info.AssetBundleVersion);
    }

    /// <summary>
    /// A new object already has a usable path before Initialize is called, so code that reads it
    /// early gets the packaged folder.
    /// </summary>
    [Fact]
    public void Before_any_remote_settings_the_path_is_the_packaged_folder() =>
        Assert.Equal(ResourceConfig.DataPath + "/AssetBundles", new ZunInitializeInformation().AssetBundlePath);
}
