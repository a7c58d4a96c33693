/*
 * Checks the game's web API settings, the table-version call and the login built on that call's
 * client, mostly against the local servers. A typical test points WebApiSettings at a port, starts
 * the call without awaiting it, pumps until the task completes, and only then reads the result.
 * What the player would see is read from the popups shown, and what a maintainer would see from
 * the log. The settings test swaps the static settings store, which Dispose puts back.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using LocalServer.Web;

namespace Game.Tests.Net.Front;

public sealed class WebApiTests : FrontTest
{
    /// <summary>
    /// A derived class's field initializers run before the base constructor, so this holds the
    /// store as it was before any setup of this test.
    /// </summary>
    private readonly ISettingsStore _previousStore = Settings.Store;

    /// <summary>
    /// The store is static and would outlive this instance, so a test's in-memory store left in
    /// place would feed its values to later tests.
    /// </summary>
    public override void Dispose()
    {
        Settings.Store = _previousStore;
        base.Dispose();
    }

    [Theory]
    [InlineData("http", "127.0.0.1", false, true)]
    [InlineData("http", "127.8.9.10", false, true)]
    [InlineData("http", "localhost", false, true)]
    [InlineData("http", "::1", false, true)]
    [InlineData("http", "10.0.0.5", false, false)]
    [InlineData("http", "login.example.com", false, false)]
    [InlineData("http", "login.example.com", true, true)]
    [InlineData("https", "login.example.com", false, true)]
    public void Secrets_go_over_plain_http_only_to_loopback_unless_allowed(string scheme, string host, bool allow, bool may)
    {
        var settings = new WebApiSettings { Scheme = scheme, Host = host, AllowPlainHttpToRemoteHosts = allow };
        Assert.Equal(may, settings.MayCarrySecrets);
        // The address is still formed when secrets may not travel, and also for ::1, which a URI
        // takes only in brackets.
        Assert.NotNull(settings.BaseAddress);
    }

    /// <summary>
    /// Columns are the three stored values, the three expected ones, and the key a warning must
    /// name. Null means the key is not stored at all. Ports 0 and 70000 fall on either side of 1 to
    /// 65535, and each gives 7050.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "http", "127.0.0.1", 7050, null)]
    [InlineData("HTTPS", "login.example.com", 8443, "https", "login.example.com", 8443, null)]
    [InlineData("ftp", null, null, "http", "127.0.0.1", 7050, WebApiSettings.SchemeKey)]
    [InlineData(null, "bad host name", null, "http", "127.0.0.1", 7050, WebApiSettings.HostKey)]
    [InlineData(null, null, 0, "http", "127.0.0.1", 7050, WebApiSettings.PortKey)]
    [InlineData(null, null, 70000, "http", "127.0.0.1", 7050, WebApiSettings.PortKey)]
    public void Settings_load_with_defaults_and_name_a_bad_value(string? scheme, string? host, int? port, string wantScheme, string wantHost, int wantPort, string? warnedKey)
    {
        var store = new MemorySettingsStore();
        if (scheme is not null) store.SetString(WebApiSettings.SchemeKey, scheme);
        if (host is not null) store.SetString(WebApiSettings.HostKey, host);
        if (port is { } p) store.SetInt(WebApiSettings.PortKey, p);
        Settings.Store = store;

        var settings = WebApiSettings.Load();

        Assert.Equal((wantScheme, wantHost, wantPort, false), (settings.Scheme, settings.Host, settings.Port, settings.AllowPlainHttpToRemoteHosts));
        // Checked both ways: a bad value must warn, and missing or good values must stay silent.
        Assert.Equal(warnedKey is not null, LogSink.Entries.Any(e => e.Type == LogType.Warning));
        if (warnedKey is not null) Assert.True(LogSink.Contains(warnedKey));
    }

    [Fact]
    public async Task A_login_over_plain_http_to_a_remote_host_is_never_sent()
    {
        using var api = new GameWebApi(new WebApiSettings { Host = "192.0.2.10", Port = 7050 });

        var login = new LF_LoginState(api).RequestLogin("secret-platform-key", "proof-of-secret-platform-key");
        Assert.True(PumpUntil(() => login.IsCompleted));

        Assert.False(await login);
        Assert.Equal(ClientErrorCode.SERVER_CONNECTION_FAILED, Assert.Single(Popups.Shown).ErrorCode);
        // The popup alone would also fit a failed connection; the setting's key in the log shows
        // that the plain http rule stopped the login.
        Assert.True(LogSink.Contains(WebApiSettings.AllowPlainHttpKey));
        // The proof string contains the key string, so this one search covers both secrets.
        Assert.DoesNotContain("secret-platform-key", AllLogText());
    }

    [Fact]
    public async Task Table_version_answers_the_download_address_or_logs_the_failure_code()
    {
        var servers = Servers();
        servers.Web.ContentEndpoint = "127.0.0.1:1234";
        servers.Web.DataPath = "tables/r7";
        using var api = new GameWebApi(new WebApiSettings { Port = servers.Web.Port });

        var ok = api.GetDataVersionInfoAsync();
        Assert.True(PumpUntil(() => ok.IsCompleted));
        var answer = await ok;
        Assert.True(answer.IsSuccess);
        Assert.Equal("https://127.0.0.1:1234/tables/r7/", answer.Value!.GetDownloadAddress());

        servers.Web.TableInfoFailStatus = 500;
        var failed = api.GetDataVersionInfoAsync();
        Assert.True(PumpUntil(() => failed.IsCompleted));
        var failure = await failed;
        // A failed call still carries the code read from the response body beside the HTTP status,
        // but no value.
        Assert.Equal((WebCallStatus.HttpFailure, 500, (ResponseCode?)ResponseCode.Error), (failure.Status, failure.HttpStatus, failure.BodyCode));
        Assert.Null(failure.Value);
        Assert.True(LogSink.Contains("HttpResponseMessage Internal Server Error 101"));
    }

    /// <summary>
    /// Each script is a delegate because the server it changes is started only inside the test. The
    /// codes are those the popup must carry, and the last column is a log fragment, or null for no
    /// log check. Refusals 6 and 13 arrive under HTTP OK, so they are told from a success by the
    /// body, not the status.
    /// </summary>
    public static TheoryData<string, Action<WebApiServer>, ClientErrorCode, ResponseCode, string?> Refusals => new()
    {
        { "failure status", s => s.LoginFailStatus = 503, ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, null },
        { "before the opening", s => s.LoginRefusal = 6, ClientErrorCode.SUCCESS, ResponseCode.Success, "HttpResponseMessage OK 6" },
        { "other refusal", s => s.LoginRefusal = 13, ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.AuthError, "HttpResponseMessage OK 13" },
        { "answer without private key", s => s.OmitPrivateKey = true, ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, "lacks" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_refused_login_shows_its_popup_and_never_connects(string name, Action<WebApiServer> script, ClientErrorCode error, ResponseCode code, string? logged)
    {
        var servers = Servers();
        script(servers.Web);
        using var api = new GameWebApi(new WebApiSettings { Port = servers.Web.Port });

        var login = new LF_LoginState(api).RequestLogin("player", "proof-of-player");
        Assert.True(PumpUntil(() => login.IsCompleted), name);

        Assert.False(await login);
        var popup = Assert.Single(Popups.Shown);
        Assert.Equal((error, code), (popup.ErrorCode, popup.ResponseCode));
        // The popup text ends with the numeric code only when there is one to show; rows with
        // Success skip this.
        if (code != ResponseCode.Success) Assert.EndsWith($"\n(Response Code : {(int)code})", popup.Text);
        if (logged is not null) Assert.True(LogSink.Contains(logged), logged);
        Assert.Empty(servers.Lobby.Connections);
        Assert.Equal(string.Empty, UserData.Instance.AuthToken);
        // Only the "before the opening" row gets here: its popup carries no error, and confirming
        // it quits the game.
        if (error == ClientErrorCode.SUCCESS)
        {
            Assert.Equal(LF_LoginState.BeforeOpeningText, popup.Text);
            popup.OnConfirm();
            Assert.True(Runtime.HasQuit);
        }
    }

    [Fact]
    public async Task An_unreachable_web_api_ends_in_the_connection_failed_popup()
    {
        using var api = new GameWebApi(new WebApiSettings { Port = ClosedPort() });

        var login = new LF_LoginState(api).RequestLogin("player", "proof-of-player");
        Assert.True(PumpUntil(() => login.IsCompleted));

        Assert.False(await login);
        // No response came back, so the popup has the same codes as for a failure status; the log
        // line checked next tells the two apart.
        Assert.Equal((ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success), (Popups.Shown.Single().ErrorCode, Popups.Shown.Single().ResponseCode));
        Assert.True(LogSink.Contains("could not be reached"));
    }
}
