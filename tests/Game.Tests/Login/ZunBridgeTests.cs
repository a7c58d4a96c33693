using Game.App;
using Game.PublisherSdk;

namespace Game.Tests.Login;

public sealed class ZunBridgeTests : AppTest
{
    [Fact]
    public void Initialisation_runs_once_and_a_second_call_leaves_the_sdk_alone()
    {
        var zun = ZunManager.Instance!;
        Assert.True(Run(zun.Initialize()));
        var calls = Sdk.Calls.Count;
        Assert.True(Run(zun.Initialize()));
        Assert.Equal(calls, Sdk.Calls.Count);
        Assert.Equal(["LoadConfig", "Initialize"], Sdk.Calls);
    }

    [Theory]
    [InlineData(LocalZunScript.MissingConfig)]
    [InlineData(LocalZunScript.FailInit)]
    public void A_missing_configuration_or_a_failed_initialisation_yields_false(LocalZunScript script)
    {
        Sdk.Script = script;
        Assert.False(Run(ZunManager.Instance!.Initialize()));
        Assert.False(Sdk.IsInitialized);
    }

    [Fact]
    public void Silent_sdk_waits_end_after_thirty_seconds_init_fails_update_check_passes_login_fails()
    {
        Sdk.Script = LocalZunScript.Silence;
        var zun = ZunManager.Instance!;
        var init = zun.Initialize();
        Steps(60 * 29);
        Assert.False(init.IsCompleted);
        Assert.False(Run(init, 120));

        Assert.True(Run(zun.CheckAppUpdate(), 60 * 31));

        Sdk.Script = LocalZunScript.None;
        Run(zun.Initialize());
        Sdk.Script = LocalZunScript.Silence;
        ErrorCode? failure = null;
        var succeeded = false;
        zun.Login(() => succeeded = true, c => failure = c);
        Steps(60 * 31);
        Assert.False(succeeded);
        Assert.Equal(ErrorCode.TimedOut, failure);
        Assert.False(zun.IsLoginRequesting);
    }

    [Fact]
    public void A_declined_mandatory_update_yields_false_and_asks_the_application_to_quit()
    {
        Sdk.Script = LocalZunScript.MandatoryCancel;
        Assert.False(Run(ZunManager.Instance!.CheckAppUpdate()));
        Steps(1);
        Assert.True(Runtime.HasQuit);
    }

    [Fact]
    public void No_stored_session_logs_in_as_a_guest_and_the_next_start_logs_in_with_the_stored_session()
    {
        var zun = ZunManager.Instance!;
        Run(zun.Initialize());
        var done = 0;
        zun.Login(() => done++, _ => Assert.Fail("login failed"));
        Steps(5);
        Assert.Equal(1, done);
        Assert.Equal(["LoadConfig", "Initialize", "AutoLogin", "Login:Guest"], Sdk.Calls);
        var first = zun.UserData!;
        Assert.Equal(36, first.UserId.Length);
        Assert.DoesNotContain(first.SessionToken, first.ToString());

        // A new SDK over the same session file: the stored session logs in, no guest login.
        var next = new LocalZunSdk(Sdk.SessionFile);
        ZunManager.Sdk = next;
        zun = ZunManager.CreateInstance();
        Run(zun.Initialize());
        zun.Login(() => done++, _ => Assert.Fail("login failed"));
        Steps(5);
        Assert.Equal(2, done);
        Assert.DoesNotContain("Login:Guest", next.Calls);
        Assert.Equal(first.UserId, zun.UserData!.UserId);
        Assert.Equal(first.SessionToken, zun.UserData.SessionToken);
    }

    [Theory]
    [InlineData(LocalZunScript.FailLogin, ErrorCode.Unknown)]
    [InlineData(LocalZunScript.UnderMaintenance, ErrorCode.UnderMaintenance)]
    public void A_failing_login_reports_the_sdk_code_and_holds_no_user(LocalZunScript script, ErrorCode expected)
    {
        var zun = ZunManager.Instance!;
        Run(zun.Initialize());
        Sdk.Script = script;
        ErrorCode? failure = null;
        zun.Login(() => Assert.Fail("succeeded"), c => failure = c);
        Steps(3);
        Assert.Equal(expected, failure);
        Assert.False(zun.IsLogin);
        Assert.False(zun.IsLoginRequesting);
    }

    [Fact]
    public void A_corrupt_session_file_counts_as_no_session()
    {
        File.WriteAllText(Sdk.SessionFile, "{not json");
        var zun = ZunManager.Instance!;
        Run(zun.Initialize());
        var ok = false;
        zun.Login(() => ok = true, _ => { });
        Steps(3);
        Assert.True(ok);
        Assert.Contains("Login:Guest", Sdk.Calls);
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
        var values = new Dictionary<string, object?> { [ZunInitializeInformation.AssetBundleUrlKey] = url };
        if (version is not null) values[ZunInitializeInformation.AssetBundleVersionKey] = version;
        var info = new ZunInitializeInformation();
        info.Initialize(new PublicDCSInfo(values));
        Assert.Equal(expected == "PACKAGED" ? ResourceConfig.DataPath + "/AssetBundles" : expected, info.AssetBundlePath);
        Assert.Equal(local, info.IsLocalAssetBuncles);
        Assert.Equal(version is long v ? v : 0, info.AssetBundleVersion);
    }

    [Fact]
    public void Before_any_remote_settings_the_path_is_the_packaged_folder() =>
        Assert.Equal(ResourceConfig.DataPath + "/AssetBundles", new ZunInitializeInformation().AssetBundlePath);
}
