/*
 * Tests the static ZunSDK facade together with the configuration, options and platform profile
 * behind it. Configuration reaches the facade in two ways: SetConfig hands one over directly, or
 * GetConfig reads the ZunSDK/ZunConfig asset and picks the active stage from it. CreateZunAPIs
 * then makes the service clients and the session, so calls made earlier find none. The platform
 * profile can be changed until Fix is called and influences the default store, the device name and
 * the platform predicates. Facade, cached asset and profile are shared state, which is why the
 * tests assert their starting values before changing them.
 */
using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Screens;

namespace Game.Tests.PublisherSdk;

[Collection(EngineCollection.Name)]
public sealed class FacadeAndConfigTests : SdkTest
{
    /// <summary>
    /// The active stage is written LIVE while the entry is named live, so a case-sensitive search
    /// would fail. The two entries differ in namespace, client id and address, which shows which
    /// one was read.
    /// </summary>
    private const string TwoStages = """
        { "activeStage": "LIVE", "stages": [
            { "Stage": "dev", "Namespace": "DevNs", "ClientId": "dev-client", "BaseUrl": "http://127.0.0.1:1" },
            { "Stage": "live", "Namespace": "LiveNs", "ClientId": "live-client", "BaseUrl": "http://127.0.0.1:2", "EnableGameServer": true } ] }
        """;

    [Fact]
    public void The_runner_asked_for_before_start_makes_one_host_that_later_calls_reuse()
    {
        // Asked for before CreateZunSdkObject on purpose: the request itself has to make the host,
        // and the explicit creation after it must find that host instead of adding a second.
        var runner = ZunSDK.GetCoroutineRunner();
        ZunSDK.CreateZunSdkObject();
        Assert.Same(runner, ZunSDK.GetCoroutineRunner());
        Step();
        // Inactive objects are included so that a duplicate host cannot hide by being switched
        // off.
        var hosts = SceneObject.FindObjectsOfType<CoroutineRunner>(includeInactive: true);
        Assert.Single(hosts);
        Assert.Equal(ZunSDK.HostObjectName, hosts[0].SceneObject.Name);
        Assert.Single(SceneObject.FindObjectsOfType<ZunSyncContext>(includeInactive: true));
    }

    [Fact]
    public void A_destroyed_host_is_made_again_on_the_next_request()
    {
        var first = ZunSDK.GetCoroutineRunner();
        EngineObject.Destroy(first.SceneObject);
        // Destruction is given a frame to take effect before the runner is asked for again.
        Step();
        var second = ZunSDK.GetCoroutineRunner();
        Assert.NotSame(first, second);
        // A different reference is not enough: the new runner must also be alive for the engine.
        Assert.True(EngineObject.Exists(second));
    }

    [Fact]
    public void The_service_clients_are_none_until_the_start_up_makes_them_and_the_language_is_set_through_the_session()
    {
        Assert.Null(ZunSDK.GetLobby());
        Assert.Null(ZunSDK.GetTelemetryApi());
        Assert.Null(ZunSDK.GetBasicApi());
        ZunSDK.SetLanguageCode("ko"); // no session yet: nothing
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "Ns", ClientId = "client", BaseUrl = "http://127.0.0.1:1" });
        // Needs the configuration set just before. The lobby, telemetry and basic clients are null
        // until this call.
        ZunSDK.CreateZunAPIs();
        var lobby = ZunSDK.GetLobby();
        Assert.NotNull(lobby);
        Assert.NotNull(ZunSDK.GetTelemetryApi());
        ZunSDK.CreateZunAPIs();
        Assert.Same(lobby, ZunSDK.GetLobby()); // a second start-up keeps the lobby socket

        // The game's own code goes in and the SDK's tag comes out: zhs becomes zh-Hans. It works
        // now because CreateZunAPIs has made a session to hold the language.
        ZunSDK.SetLanguageCode("zhs");
        Assert.Equal("zh-Hans", ZunSDK.GetLanguageCode()); // mapped to the SDK's tag
        Assert.Equal(ZunNativeUtil.GetInstallSource(), ZunSDK.GetInstallSource());
    }

    /// <summary>
    /// Covers two different causes with one outcome. The first call finds no session at all, the
    /// second finds a session that holds no token data, and both callbacks get NotLoggedIn. The
    /// list is compared without stepping a frame, so both answers must arrive during the call.
    /// </summary>
    [Fact]
    public void Linking_without_a_session_or_its_token_data_is_not_logged_in()
    {
        var told = new List<ErrorCode>();
        ZunSDK.LinkHalvaneId(PlatformType.Google, r => told.Add(r.Error!.Code)); // no session yet
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "Ns", ClientId = "client", BaseUrl = "http://127.0.0.1:1" });
        ZunSDK.CreateZunAPIs();
        ZunSDK.LinkHalvaneId(PlatformType.Google, r => told.Add(r.Error!.Code)); // a session without token data
        Assert.Equal([ErrorCode.NotLoggedIn, ErrorCode.NotLoggedIn], told);
    }

    [Fact]
    public void Steam_session_tickets_are_not_available_in_this_build()
    {
        Result<string>? told = null;
        ZunSDK.GetSteamAuthSessionTicket(r => told = r);
        // The callback has already run here, since no frame is stepped between the request and
        // this check.
        Assert.Equal(ErrorCode.SteamNotAvailable, told!.Error!.Code);
        Assert.Equal(string.Empty, ZunSDK.GetSteamLatestAuthSessionTicket());
    }

    /// <summary>
    /// The first row sets Touch over Touch and still expects one event, so listeners cannot take
    /// the event as proof of a different type. Among these rows DualSense alone counts as a
    /// gamepad.
    /// </summary>
    [Theory]
    [InlineData(InputControllerType.Touch, InputControllerType.Touch, false)]
    [InlineData(InputControllerType.Touch, InputControllerType.DualSense, true)]
    [InlineData(InputControllerType.Touch, InputControllerType.KeyBoardMouse, false)]
    public void Setting_the_controller_always_raises_the_change_even_to_the_same_type(InputControllerType from, InputControllerType to, bool gamepad)
    {
        var seen = new List<(InputControllerType, InputControllerType)>();
        Assert.Equal(from, ZunSDK.GetSDKInputController());
        // Subscribes after the starting type is checked, so the list holds just the change made by
        // the next call, as an old and new pair.
        ZunSDK.GetInputController().OnInputControllerChanged += (a, b) => seen.Add((a, b));
        ZunSDK.SetInputController(to);
        Assert.Equal([(from, to)], seen);
        Assert.Equal(gamepad, ZunSDK.GetInputController().IsGamePad());
    }

    [Fact]
    public void The_active_stage_is_found_ignoring_letter_case_and_its_values_are_read()
    {
        WriteAsset("ZunSDK/ZunConfig.json", TwoStages);
        var config = ZunSDK.GetConfig();
        Assert.Equal(("live", "LiveNs", "live-client", true), (config.Stage, config.Namespace, config.ClientId, config.EnableGameServer));
        // The namespace comes from the dev entry, asked for as DEV, while the other two values
        // belong to the live configuration. The JSON names neither of them, so 60 and true are
        // defaults.
        Assert.Equal(("DevNs", 60, true), (ZunConfigSO.GetConfigFromFileByStage("DEV").Namespace, config.TelemetryIntervalSeconds, config.EnableLoginAnotherAccount));
        // The default options take this flag from the active stage: true here because the live
        // entry sets it.
        Assert.True(ZunOptions.GetDefault().EnableGameServer);
    }

    /// <summary>
    /// Each row stops at a different check. The first two name a stage that the list lacks, the
    /// next two have a matching stage but a client id containing path parts, and the null row
    /// writes no asset at all. All of them surface as InvalidOperationException, told apart by the
    /// message.
    /// </summary>
    [Theory]
    [InlineData("""{ "activeStage": "qa", "stages": [ { "Stage": "live", "ClientId": "c" } ] }""", "no stage named 'qa'")]
    [InlineData("""{ "activeStage": "live", "stages": [] }""", "no stage named 'live'")]
    [InlineData("""{ "activeStage": "live", "stages": [ { "Stage": "live", "ClientId": "../tokens" } ] }""", "not a plain file name")]
    [InlineData("""{ "activeStage": "live", "stages": [ { "Stage": "live", "ClientId": "a/b" } ] }""", "not a plain file name")]
    [InlineData(null, "'ZunConfig.asset' isn't found in the Project/Assets/Resources/ZunSDK directory")]
    public void A_missing_asset_stage_or_unsafe_client_id_fails_with_a_clear_error(string? asset, string message)
    {
        if (asset is not null) WriteAsset("ZunSDK/ZunConfig.json", asset);
        var e = Assert.Throws<InvalidOperationException>(() => ZunSDK.GetConfig());
        Assert.Contains(message, e.Message);
    }

    /// <summary>
    /// Letters, a hyphen, an underscore and an inner dot pass. A leading dot, a blank, a colon and
    /// a backslash are refused, and so is the parent folder name.
    /// </summary>
    [Theory]
    [InlineData("valtorine-client", true)]
    [InlineData("client.v2_x", true)]
    [InlineData("", true)]
    [InlineData("..", false)]
    [InlineData(".hidden", false)]
    [InlineData("a b", false)]
    [InlineData("c:x", false)]
    [InlineData("a\\b", false)]
    public void A_client_id_must_be_a_plain_file_name(string clientId, bool plain) => Assert.Equal(plain, ZunConfigSO.IsPlainFileName(clientId));

    [Fact]
    public void The_asynchronous_load_caches_and_the_blocking_one_does_not()
    {
        WriteAsset("ZunSDK/ZunConfig.json", TwoStages);
        Assert.NotNull(ZunConfigSO.LoadFromFile());
        // The blocking load returned an asset but left the cache empty.
        Assert.Null(ZunConfigSO.Cached);

        ZunConfigSO? first = null;
        ZunConfigSO.LoadFromFileAsync(a => first = a);
        // A first asynchronous load must not call back before it returns; the answer arrives while
        // frames are run.
        Assert.Null(first);
        Assert.True(RunUntilReal(() => first is not null));
        Assert.Same(first, ZunConfigSO.Cached);

        ZunConfigSO? second = null;
        ZunConfigSO.LoadFromFileAsync(a => second = a);
        // No frame has run since the request, so with a filled cache the callback comes at once
        // and with the same object.
        Assert.Same(first, second);
        // The blocking load does not fill the cache, but it does use one that is already there.
        Assert.Same(first, ZunConfigSO.LoadFromFile());
    }

    [Fact]
    public void The_asynchronous_load_of_a_missing_asset_calls_back_with_none()
    {
        bool called = false;
        // The flag turns true only if the callback runs and its argument is null, so a callback
        // with an asset would leave the wait below unfinished.
        ZunConfigSO.LoadFromFileAsync(a => called = a is null);
        Assert.True(RunUntilReal(() => called));
        Assert.True(Logs.Contains("ZunSDK/ZunConfig"));
    }

    [Fact]
    public void The_built_in_configuration_names_the_local_identity_service_and_ships_no_secret()
    {
        UseBuiltInAssets();
        var config = ZunSDK.GetConfig();
        Assert.Equal(("live", "http://127.0.0.1:7060", false), (config.Stage, config.BaseUrl, config.EnableDebugLog));
        // Together with the next line this demands mixed case: a namespace differing from both its
        // lower-case and upper-case forms holds letters of both kinds.
        Assert.NotEqual(config.Namespace.ToLowerInvariant(), config.Namespace);
        Assert.NotEqual(config.Namespace.ToUpperInvariant(), config.Namespace);
        Assert.True(ZunConfigSO.IsPlainFileName(config.ClientId) && config.ClientId.Length > 0);
        Assert.Equal(string.Empty, config.Extensions!.EpicGames!.EpicClientSecret);
        Assert.Equal(string.Empty, config.Extensions.Braze!.AndroidApiKey);
    }

    /// <summary>
    /// An unset store becomes GooglePlayStore on the phone but stays None on the desktop, while a
    /// store that was chosen, such as GalaxyStore, is kept. A null or empty version is replaced by
    /// the application's own.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Phone, StoreType.None, "", StoreType.GooglePlayStore)]
    [InlineData(PlatformProfile.Phone, StoreType.GalaxyStore, "2.0.1", StoreType.GalaxyStore)]
    [InlineData(PlatformProfile.Desktop, StoreType.None, null, StoreType.None)]
    public void Built_options_fall_back_to_the_default_store_and_the_app_version(PlatformProfile profile, StoreType store, string? version, StoreType expected)
    {
        PlatformUtil.SetProfile(profile);
        var options = new ZunOptions.Builder().SetStore(store).SetAppVersion(version).SetLanguageCode("ko").Build();
        Assert.Equal(expected, options.Store);
        Assert.Equal(string.IsNullOrEmpty(version) ? ZunOptions.ApplicationVersion : version, options.AppVersion);
        Assert.False(string.IsNullOrEmpty(options.AppVersion));
        Assert.Equal(("ko", false), (options.LanguageCode, options.EnableGameServer));
    }

    /// <summary>
    /// A null operating system in a row means that the name is not checked for that profile, as on
    /// the desktop.
    /// </summary>
    [Theory]
    [InlineData(PlatformProfile.Phone, true, false, false, "Android", "MOBILE")]
    [InlineData(PlatformProfile.Desktop, false, true, false, null, "PC")]
    [InlineData(PlatformProfile.Console, false, false, true, "Console", "CONSOLE")]
    public void The_predicates_answer_for_the_profile_chosen_before_start(PlatformProfile profile, bool mobile, bool pc, bool console, string? os, string device)
    {
        Assert.Equal(PlatformProfile.Phone, PlatformUtil.Profile);
        Assert.True(PlatformUtil.SetProfile(profile));
        PlatformUtil.Fix();
        // After Fix, a request succeeds only if it names the profile already in force. Asking for
        // Phone thus returns true in the Phone row and false in the other two, without changing
        // anything.
        Assert.Equal(profile == PlatformProfile.Phone, PlatformUtil.SetProfile(PlatformProfile.Phone));
        // IsAndroid is expected to follow IsMobile, and IsIOS is false in all three rows.
        Assert.Equal((mobile, mobile, pc, console, false), (PlatformUtil.IsMobile, PlatformUtil.IsAndroid, PlatformUtil.IsPc, PlatformUtil.IsConsole, PlatformUtil.IsIOS));
        Assert.Equal(device, ZunUtil.GetDevice());
        if (os is not null) Assert.Equal(os, ZunUtil.GetOperationSystem());
    }

    /// <summary>
    /// Names match in any letter case. The digit 1 must be refused, although .NET's own enum
    /// parsing would accept it as a number. A refused text leaves the phone profile in place.
    /// </summary>
    [Theory]
    [InlineData("desktop", true, PlatformProfile.Desktop)]
    [InlineData("Console", true, PlatformProfile.Console)]
    [InlineData("1", false, PlatformProfile.Phone)]
    [InlineData("tablet", false, PlatformProfile.Phone)]
    public void The_developer_setting_names_a_profile(string text, bool ok, PlatformProfile expected)
    {
        Assert.Equal(ok, PlatformUtil.TryParseProfile(text, out var profile));
        if (ok) Assert.Equal(expected, profile);
        Settings.SetString(PlatformUtil.ProfileSettingKey, text);
        PlatformUtil.UseDeveloperSetting();
        Assert.Equal(expected, PlatformUtil.Profile);
        // The warning appears exactly when the text could not be parsed, so a valid setting stays
        // quiet.
        Assert.Equal(!ok, Logs.Contains("names no SDK platform"));
    }

    [Fact]
    public void The_phone_profile_stands_until_the_run_or_the_setting_chooses_another_and_the_runs_choice_wins()
    {
        Assert.Equal(PlatformProfile.Phone, PlatformUtil.Profile);
        Assert.True(PlatformUtil.IsMobile);
        Settings.SetString(PlatformUtil.ProfileSettingKey, "console");
        // The run chooses Desktop while the setting says console. UseDeveloperSetting is called
        // afterwards and still must not replace the run's choice.
        Assert.True(PlatformUtil.ChooseForRun(PlatformProfile.Desktop));
        PlatformUtil.UseDeveloperSetting();
        PlatformUtil.Fix();
        Assert.Equal(PlatformProfile.Desktop, PlatformUtil.Profile);
        Assert.True(PlatformUtil.IsPc);
        Assert.False(PlatformUtil.ChooseForRun(PlatformProfile.Phone)); // fixed once the SDK runs
        Assert.Equal(PlatformProfile.Desktop, PlatformUtil.Profile);
    }

    [Fact]
    public void The_screen_overrides_answer_only_for_their_ten_screens_and_a_missing_asset_answers_none()
    {
        // Asked before the asset is written. The same question succeeds after the write, so the
        // missing asset must not be remembered as a final answer.
        Assert.Null(ZunUIConfigSo.GetCustomUIPrefab(UIType.MobileLogin));
        WriteAsset("ZunSDK/ZunUIConfig.json", """{ "mobileLoginUI": "Game/GuestLogin", "modalUI": "" }""");
        Assert.Equal("Game/GuestLogin", ZunUIConfigSo.GetCustomUIPrefab(UIType.MobileLogin));
        Assert.Null(ZunUIConfigSo.GetCustomUIPrefab(UIType.Modal));
        Assert.Null(ZunUIConfigSo.GetCustomUIPrefab(UIType.Survey));
    }

    /// <summary>
    /// A member is compared only when both sides have it. In the third row the right side lacks
    /// GoogleAnalytics, so the equal Steam ids decide and the result is true. In the last row Steam
    /// alone is compared, and x against y gives false.
    /// </summary>
    [Theory]
    [InlineData("p", "p", null, null, true)]
    [InlineData("p", "q", null, null, false)]
    [InlineData("p", null, "x", "x", true)]     // a member missing on one side is not compared
    [InlineData(null, null, "x", "y", false)]
    public void Plug_in_settings_compare_by_value_skipping_missing_members(string? leftGa, string? rightGa, string? leftSteam, string? rightSteam, bool equal)
    {
        // A null argument leaves the whole member out instead of creating one with a null id,
        // because a missing member is the case under test.
        static ExtensionConfig Make(string? ga, string? steam) => new()
        {
            GoogleAnalytics = ga is null ? null : new ExtensionConfig.GoogleAnalyticsConfig { ProjectId = ga },
            Steam = steam is null ? null : new ExtensionConfig.SteamConfig { SteamAppId = steam },
        };
        Assert.Equal(equal, Make(leftGa, leftSteam).Equals(Make(rightGa, rightSteam)));
        Assert.False(Make(leftGa, leftSteam).Equals(null));
    }
}
