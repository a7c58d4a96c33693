/*
 * Runs the telemetry client over real HTTP against an in-process identity service, and checks that
 * service's telemetry routes directly. The constructor starts the service, points the SDK at its
 * address and swaps in a real web request sender, so its steps depend on their order. The client
 * test queues records, steps the engine by hand while real time passes, then compares the
 * service's raw request log with its list of accepted posts. The remaining tests call
 * TelemetryRoutes with plain values and need no network, though the constructor still runs for
 * them.
 */
using Game.PublisherSdk.Core.Models;
using System.Diagnostics;
using System.Text.Json.Nodes;
using Game.PublisherSdk.Core;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK's telemetry against the local identity service's telemetry routes over loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class TelemetryLoopbackTests : IDisposable
{
    private readonly IdentityService _identity;
    private readonly SdkFixture _f;

    // Set up and torn down without awaiting: the engine's main-thread context would hold the test runner's continuations.
    public TelemetryLoopbackTests()
    {
        // The service has to be running before anything else is built, because its address and
        // client id go into both the fixture and the SDK configuration.
        _identity = IdentityService.Start();
        _f = new SdkFixture(debugLog: true, baseUrl: _identity.BaseUrl);
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = _identity.ClientId, BaseUrl = _identity.BaseUrl, EnableDebugLog = true });
        ZunSDK.CreateZunHttpClient();
        // The real sender replaces the one the fixture's client had, so the posts travel over
        // loopback.
        _f.Client.Sender = new HttpWebRequestSender();
        // With retries set to zero a scripted 500 yields a single request, which the exact list of
        // four statuses in the login test relies on.
        _f.Client.SetRetryParameters(0, 0, 0);
        ZunSDK.CreateZunAPIs();
        ZunSDK.CreateZunSdkObject();
    }

    public void Dispose()
    {
        _f.Dispose();
        SynchronizationContext.SetSynchronizationContext(null);
        _identity.StopWithin("the identity service");
    }

    private TelemetryManager Manager => ZunSDK.GetTelemetryManager();

    /// <summary>Flushes and steps the engine until the service has taken <paramref name="posts"/> requests of telemetry in all (15 s of real time at most).</summary>
    private void FlushUntil(int posts)
    {
        // The count is cumulative over the test, not per call: after a first call with 2, the next
        // one passes 4 to wait for two more. It counts received requests, so a refused post counts
        // too.
        Manager.Flush();
        var watch = Stopwatch.StartNew();
        while (_identity.Requests.Count(r => r.Path.StartsWith(TelemetryRoutes.Prefix, StringComparison.Ordinal)) < posts)
        {
            Assert.True(watch.ElapsedMilliseconds < TestTime.Scaled(15_000), "the posts never arrived");
            _f.Runtime.Step(0.05f);
            Thread.Sleep(2);
        }
        // The service logs a request before the client has dealt with the answer, so a few more
        // frames let the outcomes reach the SDK.
        for (var i = 0; i < 5; i++)
        {
            _f.Runtime.Step(0.05f);
            Thread.Sleep(2);
        }
    }

    private void Queue(TelemetryType type, string name)
    {
        TelemetryBody body = type is TelemetryType.GameTelemetry or TelemetryType.GameNoAuthTelemetry ? GameTelemetryBody.CreateDefault() : KpiTelemetryBody.CreateDefault();
        body.LogType = name;
        Manager.ScheduleSend(type, body, null);
    }

    /// <summary>
    /// The records are queued in the reverse of the expected order, authenticated first and KPI
    /// before game, so the order of the posts can't come from the order of queueing.
    /// </summary>
    [Fact]
    public void The_no_auth_lists_go_first_and_after_the_login_the_authenticated_ones_with_the_bearer_token()
    {
        Queue(TelemetryType.KpiTelemetry, "kpi_auth");
        Queue(TelemetryType.GameTelemetry, "game_auth");
        Queue(TelemetryType.KpiNoAuthTelemetry, "kpi_open");
        Queue(TelemetryType.GameNoAuthTelemetry, "game_open");
        FlushUntil(2);
        Assert.Equal(["no-auth/game-log", "no-auth/kpi-log"], _identity.Telemetry.Posts.Select(p => p.Route));
        Assert.Equal(2, Manager.QueuedCount);

        // The service issues the token itself, so it can recognise it later and report the request
        // as BearerValid.
        var (access, _) = _identity.IssueTokens("u7");
        ZunSDK.SetInitialized(true);
        ZunSDK.GetSession()!.SetSession(new TokenData { AccessToken = access, UserId = "u7", Namespace = "ValtoRacing", AccessTokenExpiresIn = 3600 });
        _identity.Script("/game-telemetry/v2/auth/namespaces/ValtoRacing/kpi-log", IdentityFault.Answer(500));
        FlushUntil(4);
        Manager.Flush(); // the refused KPI batch is not queued again: nothing more goes out
        for (var i = 0; i < 20; i++) _f.Runtime.Step(0.05f);
        var posts = _identity.Telemetry.Posts;
        Assert.Equal(["no-auth/game-log", "no-auth/kpi-log", "auth/game-log"], posts.Select(p => p.Route)); // the refused KPI post is not taken
        Assert.True(posts[2].Authenticated);
        // Requests also holds the refused post, which Posts leaves out, so index 3 is the fourth
        // request although Posts has three entries.
        Assert.EndsWith("/auth/namespaces/ValtoRacing/kpi-log", _identity.Requests[3].Path, StringComparison.Ordinal);
        Assert.Equal(IdentityAuth.BearerValid, _identity.Requests[3].Auth);
        Assert.All(_identity.Requests.Where(r => r.Path.Contains("/no-auth/", StringComparison.Ordinal)), r => Assert.Equal(IdentityAuth.None, r.Auth));
        Assert.Equal([204, 204, 204, 500], _identity.Requests.Select(r => r.Status));
        Assert.Equal(0, Manager.QueuedCount);
    }

    /// <summary>
    /// An empty namespace, an unknown kind, an extra trailing segment and a path of another service
    /// all give null rather than a nearest match.
    /// </summary>
    [Theory]
    [InlineData("/game-telemetry/v2/auth/namespaces/ns/game-log", "auth/game-log")]
    [InlineData("/game-telemetry/v2/no-auth/namespaces/ns/kpi-log", "no-auth/kpi-log")]
    [InlineData("/game-telemetry/v2/no-auth/namespaces//kpi-log", null)]
    [InlineData("/game-telemetry/v2/open/namespaces/ns/kpi-log", null)]
    [InlineData("/game-telemetry/v2/auth/namespaces/ns/game-log/x", null)]
    [InlineData("/iam/v3/oauth/token", null)]
    public void The_service_knows_its_four_telemetry_routes(string path, string? route) => Assert.Equal(route, TelemetryRoutes.RouteOf(path));

    /// <summary>
    /// The body must parse as a JSON array: an empty array is accepted and counted as a post, while
    /// an object or broken text gives 400. Without a known token the auth kind answers 401.
    /// </summary>
    [Theory]
    [InlineData("auth", IdentityAuth.None, "[]", 401)]
    [InlineData("auth", IdentityAuth.BearerUnknown, "[]", 401)]
    [InlineData("auth", IdentityAuth.BearerValid, "[]", 204)]
    [InlineData("no-auth", IdentityAuth.None, "[{}]", 204)]
    [InlineData("no-auth", IdentityAuth.None, "{}", 400)]
    [InlineData("no-auth", IdentityAuth.None, "[", 400)]
    public void The_service_answers_a_telemetry_post_by_its_token_and_body(string kind, IdentityAuth auth, string body, int status)
    {
        var routes = new TelemetryRoutes();
        Assert.True(routes.TryAnswer("POST", "/game-telemetry/v2/" + kind + "/namespaces/ns/kpi-log", System.Text.Encoding.UTF8.GetBytes(body), auth, out var answer));
        Assert.Equal(status, answer.Status);
        Assert.Equal(status == 204 ? 1 : 0, routes.Posts.Count);
        // False means the route did not handle the request at all, which differs from handling it
        // with an error status.
        Assert.False(routes.TryAnswer("GET", "/game-telemetry/v2/" + kind + "/namespaces/ns/kpi-log", [], auth, out _));
    }

    [Fact]
    public void The_service_keeps_only_its_newest_posts()
    {
        var routes = new TelemetryRoutes();
        // Bodies are numbered from [0], so three posts beyond the limit push out [0], [1] and [2]
        // and leave [3] as the oldest.
        for (var i = 0; i < TelemetryRoutes.MaxPosts + 3; i++)
            routes.TryAnswer("POST", "/game-telemetry/v2/no-auth/namespaces/ns/game-log", System.Text.Encoding.UTF8.GetBytes("[" + i + "]"), IdentityAuth.None, out _);
        Assert.Equal(TelemetryRoutes.MaxPosts, routes.Posts.Count);
        Assert.Equal("[3]", routes.Posts[0].Body);
    }
}
