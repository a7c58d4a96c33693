using Game.PublisherSdk.Core.Models;
using System.Collections;
using Engine;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.UI.Extensions;
using ErrorCode = Game.PublisherSdk.Core.ErrorCode;
using PlatformType = Game.PublisherSdk.Core.PlatformType;

namespace Game.Tests.PublisherSdk;

/// <summary>The login session on the engine's manual clock: renewal times, rejections, refusals, other failures and late answers.</summary>
[Collection(EngineCollection.Name)]
public sealed class SessionTests : IDisposable
{
    private readonly SdkFixture _f = new();
    private readonly LoginSession _session;
    private readonly Listener _listener = new();
    private readonly DateTimeOffset _start;

    /// <summary>The renewals asked for, with the clock when each started.</summary>
    private readonly List<TimeSpan> _renewals = [];

    /// <summary>The answers of the renewals in turn; when they run out, each renewal succeeds.</summary>
    private readonly Queue<Result?> _script = new();

    /// <summary>Set: renewals wait for it before they answer (on a routine of their own, as a request would).</summary>
    private TaskCompletionSource? _hold;

    private int _issued;

    public SessionTests()
    {
        ZunSDK.AddZunListeners(_listener);
        _session = new LoginSession(_f.Client, ZunSDK.GetCoroutineRunner()) { RequestRefreshAccessToken = Renew };
        _start = Time.UtcNow;
    }

    public void Dispose() => _f.Dispose();

    private TimeSpan Now => Time.UtcNow - _start;

    private static TokenData Tokens(string access, int expiresIn = 3600) =>
        new() { AccessToken = access, RefreshToken = "R-" + access, UserId = "u1", Namespace = "ValtoRacing", AccessTokenExpiresIn = expiresIn, RefreshTokenExpiresIn = 86400 };

    /// <summary>A routine that reports <paramref name="result"/> at once.</summary>
    internal static IEnumerator Report(ResultCallback callback, Result result)
    {
        callback(result);
        yield break;
    }

    private IEnumerator Renew(ResultCallback callback)
    {
        _renewals.Add(Now);
        var generation = _session.Generation;
        var answer = _script.Count > 0 ? _script.Dequeue() : null;
        var done = false;
        void Finish()
        {
            if (answer is { IsError: true }) callback(answer);
            else if (_session.SetSession(Tokens("A" + ++_issued, _session.AccessTokenExpireIn), generation)) callback(Result.CreateOk());
            done = true;
        }
        if (_hold is { } hold)
        {
            _f.Runtime.StartRoutine(Later(hold.Task, Finish));
            while (!done) yield return null;
        }
        else
        {
            Finish();
        }
    }

    private static IEnumerator Later(Task wait, Action then)
    {
        yield return wait;
        then();
    }

    /// <summary>Steps the engine through <paramref name="seconds"/> in frames of <paramref name="frame"/> seconds.</summary>
    private void Advance(double seconds, float frame = 1f)
    {
        var until = Now + TimeSpan.FromSeconds(seconds);
        while (Now < until)
        {
            _f.Runtime.Step((float)Math.Min(frame, Math.Max((until - Now).TotalSeconds, 0.001)));
        }
    }

    [Fact]
    public void The_token_is_renewed_at_eight_tenths_of_its_life_then_again_after_each_renewal()
    {
        _session.SetSession(Tokens("A0"));
        Advance(2879.0);
        Assert.Empty(_renewals);
        Advance(0.5, frame: 0.02f);
        var first = Assert.Single(_renewals).TotalSeconds;
        Assert.InRange(first, 2879.2, 2879.2 + 0.1 + 0.02 + 1e-6); // within one poll and one frame
        Assert.Equal("A1", _session.AccessToken);
        Assert.Equal(1, TokenRefreshEvents());

        Advance(first + 2879.0 - Now.TotalSeconds);
        Assert.Single(_renewals);
        Advance(0.5, frame: 0.02f);
        Assert.Equal(2, _renewals.Count);
        Assert.InRange((_renewals[1] - _renewals[0]).TotalSeconds, 2879.2, 2879.2 + 0.1 + 0.02 + 1e-6);
        Assert.True(_session.IsLoggedIn());
        Assert.Equal(1, TokenRefreshEvents()); // the first one was posted meanwhile
    }

    [Fact]
    public void A_logged_in_session_polls_for_its_renewal_in_frames_that_allocate_nothing()
    {
        _session.SetSession(Tokens("A0"));
        Advance(1.0, frame: 1f / 60f); // the loop's first polls
        Action window = () => Advance(1.0, frame: 1f / 60f);
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.Empty(_renewals);
        Assert.True(_session.IsLoggedIn());
    }

    [Fact]
    public void Two_sessions_in_a_row_keep_one_loop_and_the_second_tokens()
    {
        _session.SetSession(Tokens("A0"));
        _f.Runtime.Step(0.02f);
        _session.SetSession(Tokens("B0"));
        Assert.Equal("B0", _session.AccessToken);
        Advance(2900.0);
        Assert.Single(_renewals);
        Assert.True(File.Exists(ZunTokenProvider.TokenPath));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-5)]
    public void A_token_without_a_life_is_renewed_at_the_first_step_and_again_after_each_renewal(int expiresIn)
    {
        Assert.Equal(_start + TimeSpan.FromSeconds((expiresIn - 1) * 0.8), _session.ScheduleNormalRefresh(expiresIn));
        _session.SetSession(Tokens("A0", expiresIn));
        _f.Runtime.RunFrames(10, 0.05f);
        Assert.InRange(_renewals.Count, 5, 10); // at most one a frame
        Assert.Equal(0.05, _renewals[0].TotalSeconds, 3); // the loop's first step, in the frame after the session
        Assert.True(_session.IsLoggedIn());
    }

    /// <summary>The renewal events queued (the session's telemetry scheduler posts the queue every 60 s).</summary>
    private static int TokenRefreshEvents() =>
        ZunSDK.GetTelemetryManager().Snapshot().Count(e => e.Body.ToRecordJson().Contains("\"" + ZunClientLogModels.LogType.TokenRefresh + "\"", StringComparison.Ordinal));

    [Theory]
    [InlineData(400, true)]
    [InlineData(401, false)]
    [InlineData(7000, false)]
    [InlineData(503, false)]
    public void A_refused_renewal_ends_the_session_and_any_other_failure_ends_only_the_loop(int code, bool ends)
    {
        _session.SetSession(Tokens("A0"));
        _script.Enqueue(Result.CreateError((ErrorCode)code, "no"));
        Advance(2879.0);
        Advance(0.5, frame: 0.05f);
        Assert.Single(_renewals);
        Assert.Equal(1, TokenRefreshEvents()); // a failed renewal sends it too
        Advance(1.5, frame: 0.05f);
        Assert.Equal(!ends, _session.IsLoggedIn());
        Assert.Equal(!ends, File.Exists(ZunTokenProvider.TokenPath));
        Assert.Equal(ends ? 1 : 0, _listener.Broken);
        Assert.True(File.Exists(ZunTokenProvider.LastLoginInfoPath)); // the last login stays
        if (ends) return;

        Assert.True(_session.HasRefreshLoop); // ended by itself, its handle kept
        Advance(10_000.0);
        Assert.Single(_renewals); // no retry: the player stays logged in with the current token
        Assert.Equal("A0", _session.AccessToken);
        var answers = new List<string?>();
        _session.BearerAuthRejected("A0", answers.Add); // a rejected request renews and restarts the loop
        _f.Runtime.RunFrames(3, 0.05f);
        Assert.Equal(["A1"], answers);
        var restarted = Now;
        Advance(2880.0, frame: 1f);
        Assert.Equal(3, _renewals.Count);
        Assert.InRange((_renewals[2] - restarted).TotalSeconds, 2879.2, 2880.3);
    }

    [Fact]
    public void A_listener_that_throws_does_not_keep_a_refused_session()
    {
        ZunSDK.AddZunListeners(new ThrowingListener());
        _session.SetSession(Tokens("A0"));
        _script.Enqueue(Result.CreateError(ErrorCode.BadRequest, "invalid_grant"));
        Advance(2881.0, frame: 0.05f);
        Assert.False(_session.IsLoggedIn());
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        Assert.Contains(_f.Sink.Entries, e => e.Type == LogType.Exception && e.Text.Contains("game failed", StringComparison.Ordinal));
    }

    private sealed class ThrowingListener : IZunEventListener
    {
        public void NotifyBrokenToken() => throw new InvalidOperationException("game failed");
    }

    [Fact]
    public void A_late_renewal_answer_after_logout_is_dropped()
    {
        _session.SetSession(Tokens("A0"));
        _hold = new TaskCompletionSource();
        Advance(2880.0, frame: 0.5f);
        Assert.Single(_renewals);
        _session.ClearSession(true);
        _hold.SetResult();
        Advance(5.0, frame: 0.05f);
        Assert.False(_session.IsLoggedIn());
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        Assert.False(_session.HasRefreshLoop);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_keeps_or_deletes_the_stored_token_and_keeps_the_guest_id_and_last_login(bool delete)
    {
        _session.AttemptingLoginPlatform = PlatformType.Guest;
        ZunTokenProvider.SaveGuestUserId("dev#g1");
        _session.SetSession(Tokens("A0"));
        Assert.Equal(PlatformType.Guest, ZunTokenProvider.GetLastLoginType());
        _session.ClearSession(delete);
        Assert.Equal(!delete, ZunTokenProvider.TryGetRefreshTokenData(out _));
        Assert.Equal("dev#g1", ZunTokenProvider.GetGuestUserId());
        Assert.Equal(PlatformType.Guest, ZunTokenProvider.GetLastLoginType());
        Assert.False(_session.IsLoggedIn());
        Assert.False(_session.IsFirstSession);
        Assert.Equal(PlatformType.Google, _session.AttemptingLoginPlatform); // the phone build's default
        Advance(3000.0);
        Assert.Empty(_renewals);
    }

    [Theory]
    [InlineData(PlatformType.Gpgs, true)]
    [InlineData(PlatformType.Guest, false)]
    public void Clearing_drops_the_games_platform_sign_in_unless_the_login_was_a_guests(PlatformType platform, bool dropped)
    {
        ZunExtensionRegistry.Register(ZunGooglePlayGames.TargetClassPath, ZunGooglePlayGames.PackageName, typeof(ZunGooglePlayGames));
        Assert.True(GooglePlayGamesExt.CanUse());
        GooglePlayGamesExt.Impl()!.SetGpgInfo(new GpgResponseObject { PlayerId = "p7" });
        _session.AttemptingLoginPlatform = platform;
        _session.SetSession(Tokens("A0"));
        _session.ClearSession(false);
        Assert.Equal(dropped, GooglePlayGamesExt.Impl()!.GetGpgInfo() is null);
    }

    // ---- the HTTP client's events ------------------------------------------------------------------------------------

    private (IHttpResponse? Response, Error? Error) Profile() =>
        _f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/basic/v1/public/namespaces/{namespace}/users/{userId}/profiles").WithBearerAuth().GetResult());

    [Fact]
    public void A_rejected_bearer_request_renews_once_and_the_held_requests_go_out_with_the_new_token()
    {
        _session.SetSession(Tokens("A0"));
        _hold = new TaskCompletionSource();
        _f.Sender.Answer = r => Task.FromResult(ScriptedSender.Ok(ScriptedSender.Header(r, "Authorization") == "Bearer A1" ? 200 : 401));
        var rejected = _f.Start(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x/{userId}").WithBearerAuth().GetResult());
        Assert.True(_f.Runtime.RunUntil(() => _renewals.Count == 1, 0.05f, 200));
        var held = Enumerable.Range(0, 2).Select(_ => _f.Start(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/y/{userId}").WithBearerAuth().GetResult())).ToArray();
        _f.Runtime.RunFrames(5, 0.05f);
        Assert.Single(_f.Sender.Sent); // held while the renewal runs
        _hold.SetResult();
        Assert.True(_f.Runtime.RunUntil(() => rejected.Task.IsCompleted && held.All(h => h.Task.IsCompleted), 0.05f, 2000));
        Assert.Single(_renewals);
        Assert.Equal(401, rejected.Task.ResultWithin().Item1!.Code); // reported, not resent
        Assert.All(held, h => Assert.Equal(200, h.Task.Result.Item1!.Code));
        Assert.Equal("A1", _session.AccessToken);
        Assert.True(_session.HasRefreshLoop); // restarted by the renewal's session
        Assert.False(_session.IsRejectionRefreshRunning);
        var renewed = _renewals[0];
        Advance(renewed.TotalSeconds + 2879.0 - Now.TotalSeconds);
        Assert.Single(_renewals);
        Advance(1.0, frame: 0.05f);
        Assert.Equal(2, _renewals.Count); // the restarted loop renews on its own schedule
    }

    [Theory]
    [InlineData(400)]
    [InlineData(401)]
    [InlineData(7000)]
    public void A_rejection_refresh_that_fails_ends_the_session_and_resumes_nothing(int code)
    {
        _session.SetSession(Tokens("A0"));
        _script.Enqueue(Result.CreateError((ErrorCode)code, "no"));
        _f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(401));
        var rejected = _f.Start(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/basic/v1/public/namespaces/{namespace}/users/{userId}/profiles").WithBearerAuth().GetResult());
        _f.Runtime.RunFrames(5, 0.05f);
        Assert.Single(_renewals);
        Assert.False(_session.IsLoggedIn());
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        Assert.Equal(1, _listener.Broken);
        // No answer comes: the rejected request waits until another request ends (the pause goes with that ending).
        Assert.False(rejected.Task.IsCompleted);
        _f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/dcs/v1/public/other").GetResult());
        _f.Runtime.RunFrames(3, 0.05f);
        Assert.Equal(401, rejected.Task.ResultWithin().Item1!.Code);
        Assert.False(_f.Client.IsBearerAuthRequestPaused());
        Assert.False(_session.HasRefreshLoop);
        Assert.False(_session.IsRejectionRefreshRunning);
        Assert.Equal(0, TokenRefreshEvents()); // the rejection refresh sends no event
    }

    [Fact]
    public void Events_about_another_token_or_without_a_session_are_ignored()
    {
        var answers = new List<string?>();
        _session.BearerAuthRejected("A0", answers.Add); // before the first session
        _session.SetSession(Tokens("A0"));
        _session.BearerAuthRejected("OLD", answers.Add);
        _session.UnauthorizedOccured("OLD");
        Assert.Empty(answers);
        Assert.True(_session.IsLoggedIn());
        Assert.True(_session.HasRefreshLoop);
        Assert.False(_session.IsRejectionRefreshRunning);
        _f.Runtime.Step(0.05f);
        Assert.Empty(_renewals);

        _session.UnauthorizedOccured("A0"); // the current token: the session ends, nobody is told
        Assert.False(_session.IsLoggedIn());
        Assert.False(File.Exists(ZunTokenProvider.TokenPath));
        Assert.Equal(0, _listener.Broken);
        _session.BearerAuthRejected(null, answers.Add); // after the clear
        _f.Runtime.Step(0.05f);
        Assert.Empty(answers);
        Assert.Empty(_renewals);
    }

    [Fact]
    public void A_second_rejection_while_one_runs_is_ignored_and_a_logout_meanwhile_keeps_the_late_answer_out()
    {
        _session.SetSession(Tokens("A0"));
        _hold = new TaskCompletionSource();
        var answers = new List<string?>();
        _session.BearerAuthRejected("A0", answers.Add);
        _f.Runtime.Step(0.05f);
        _session.BearerAuthRejected("A0", answers.Add);
        Assert.Single(_renewals);
        Assert.True(_session.IsRejectionRefreshRunning);
        _session.ClearSession(false);
        Assert.True(_session.IsRejectionRefreshRunning); // a logout does not stop it
        _hold.SetResult();
        Advance(1.0, frame: 0.05f);
        Assert.Empty(answers);
        Assert.False(_session.IsLoggedIn()); // the late answer did not log the player back in
        Assert.False(_session.IsRejectionRefreshRunning);
        Assert.False(_session.HasRefreshLoop);
    }

    // ---- values ----------------------------------------------------------------------------------------------------------

    [Fact]
    public void Values_come_from_the_cached_record_and_are_empty_without_one()
    {
        Assert.Null(_session.AccessToken);
        Assert.Equal(0, _session.AccessTokenExpireIn);
        Assert.False(_session.IsComply);
        _session.AccessToken = "ignored";
        Assert.Null(_session.AccessToken);
        var tokens = Tokens("A0");
        tokens.IsComply = true;
        tokens.PlatformType = "guest";
        _session.SetSession(tokens);
        Assert.Equal(("A0", "R-A0", "u1", true, "guest", 3600, 86400),
            (_session.AccessToken, _session.RefreshToken, _session.UserId, _session.IsComply, _session.PlatformId, _session.AccessTokenExpireIn, _session.RefreshTokenExpireIn));
        _session.RefreshToken = "R2";
        Assert.Equal("R2", tokens.RefreshToken);
        tokens.UserId = "";
        Assert.False(_session.IsLoggedIn());
    }

    [Theory]
    [InlineData("zhs", "es-ES", "zh-Hans")]
    [InlineData("es", "es-MX", "es-MX")]
    [InlineData("es", "es-ES", "es")]
    [InlineData("pt", "pt-BR", "pt-BR")]
    [InlineData("en_US", "en-US", "en-US")]
    [InlineData("zh", "en-US", "en")]
    public void The_language_is_mapped_to_a_supported_tag(string language, string device, string stored)
    {
        _session.DeviceLocale = () => LoginSession.ParseLocale(device)!.Value;
        var profile = 0;
        var changed = new List<string>();
        _session.UpdateUserProfile = () => profile++;
        _session.LanguageChangedCallback = changed.Add;
        _session.SetLanguageCode(language);
        Assert.Equal(stored, _session.LanguageCode);
        Assert.Equal(0, profile); // logged out: no profile update, no callback
        Assert.Empty(changed);

        _session.SetSession(Tokens("A0"));
        _session.SetLanguageCode(language);
        Assert.Equal(1, profile);
        Assert.Equal(stored, Assert.Single(changed).Replace('_', '-'));
    }

    [Fact]
    public void Language_and_country_setters_and_the_locale()
    {
        _session.DeviceLocale = () => LoginSession.ParseLocale("ko-KR")!.Value;
        Assert.Equal("ko", _session.LanguageCode); // the device's, chosen on first read
        _session.LanguageCode = "";
        _session.LanguageCode = null!;
        Assert.Equal("ko", _session.LanguageCode);
        _session.CountryCode = "KR";
        _session.CountryCode = null!;
        Assert.Equal("ko-KR", _session.PlayerLocale);
        _session.CountryCode = "";
        Assert.Equal("ko-", _session.PlayerLocale);
        _session.DeviceLocale = () => LoginSession.ParseLocale("zh_TW.UTF-8")!.Value;
        Assert.Equal("zh-Hant", _session.GetSupportSdkLanguage());
        _session.DeviceLocale = () => LoginSession.ParseLocale("id-ID")!.Value;
        Assert.Equal("id", _session.GetSupportSdkLanguage());
    }

    [Fact]
    public void A_first_read_of_the_language_while_logged_in_sets_it_as_a_change()
    {
        _session.DeviceLocale = () => LoginSession.ParseLocale("pt_BR.UTF-8")!.Value;
        var profile = 0;
        var changed = new List<string>();
        _session.UpdateUserProfile = () => profile++;
        _session.LanguageChangedCallback = changed.Add;
        _session.SetSession(Tokens("A0"));
        Assert.Equal("pt-BR", _session.LanguageCode);
        Assert.Equal("pt-BR", _session.LanguageCode);
        Assert.Equal(1, profile); // once: the second read finds it set
        Assert.Equal(["pt-BR"], changed.Select(c => c.Replace('_', '-')));
    }

    [Theory]
    [InlineData("es_MX.UTF-8@x", "es", "", "MX")]
    [InlineData("zh-Hant-TW", "zh", "Hant", "TW")]
    [InlineData("KO", "ko", "", "")]
    [InlineData("C.UTF-8", null, null, null)]
    [InlineData("", null, null, null)]
    public void Device_locales_are_read_from_their_text(string text, string? language, string? script, string? region)
    {
        var parsed = LoginSession.ParseLocale(text);
        Assert.Equal(language is null ? null : (language, script!, region!), parsed);
    }

    [Theory]
    [InlineData("en", "en-US", true)]
    [InlineData("en-US", "en-US", false)]
    [InlineData("zh-Hant", "zh-Hant", false)]
    [InlineData("ko", "ko", true)]
    public void The_player_language_is_compared_by_the_mapped_language_before_its_dash(string session, string other, bool equal)
    {
        _session.LanguageCode = session;
        Assert.Equal(equal, _session.CompareWithPlayerLanguage(other));
    }

    [Fact]
    public void The_debug_line_of_a_new_session_leaves_the_tokens_out()
    {
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = "valto-client", BaseUrl = "http://127.0.0.1:7060", EnableDebugLog = true });
        _session.SetSession(Tokens("secret-access"));
        var line = Assert.Single(_f.Sink.Entries, e => e.Text.Contains("SetSession", StringComparison.Ordinal)).Text;
        Assert.Contains("\"user_id\": \"u1\"", line);
        Assert.DoesNotContain("secret-access", line);
        Assert.DoesNotContain("R-secret", line);
    }

    /// <summary>Counts the game's broken-token notices.</summary>
    internal sealed class Listener : IZunEventListener
    {
        public int Broken { get; private set; }

        public void NotifyBrokenToken() => Broken++;
    }
}
