using Game.PublisherSdk.Core.Models;
using System.Collections;
using System.Diagnostics;
using System.Text.Json;
using Game.PublisherSdk.Auth;
using Game.PublisherSdk.Core;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>The SDK's HTTP client against the local identity service over loopback.</summary>
[Collection(EngineCollection.Name)]
public sealed class IdentityLoopbackTests : IDisposable
{
    private readonly IdentityService _identity;
    private readonly SdkFixture _f;
    private readonly StringWriter _serviceLog = new();

    // Set up and torn down without awaiting: the engine's main-thread context would hold the test runner's continuations.
    public IdentityLoopbackTests()
    {
        _identity = IdentityService.Start();
        _identity.Log = _serviceLog;
        _identity.LogRequests = true;
        _f = new SdkFixture(debugLog: true, baseUrl: _identity.BaseUrl);
        ZunSDK.SetConfig(new ZunConfig { Stage = "live", Namespace = "ValtoRacing", ClientId = _identity.ClientId, BaseUrl = _identity.BaseUrl, EnableDebugLog = true });
        ZunSDK.CreateZunHttpClient();
        var sender = new HttpWebRequestSender();
        _f.Client.Sender = sender;
        ZunLog.RemoteSender = sender;
        ZunSDK.CreateZunAPIs();
    }

    public void Dispose()
    {
        _f.Dispose();
        SynchronizationContext.SetSynchronizationContext(null);
        _identity.StopWithin("the identity service");
    }

    /// <summary>Steps the engine (50 ms frames on its clock) until the request ends, at most 15 s of real time.</summary>
    private (IHttpResponse? Response, Error? Error) Run(IHttpRequest request)
    {
        var done = _f.Start(request);
        RunUntil(() => done.Task.IsCompleted);
        return done.Task.Result;
    }

    private void RunUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < TestTime.Scaled(15_000), "the exchange never ended");
            _f.Runtime.Step(0.05f);
            Thread.Sleep(2);
        }
    }

    private string Url(string path) => _identity.BaseUrl + path;

    private (string Access, string Refresh) GuestLogin()
    {
        var request = HttpRequestBuilder.CreatePost(Url("/iam/v3/oauth/platforms/guest/PELKGA/token")).WithBasicAuth()
            .WithFormParam("namespace", "ValtoRacing").WithFormParam("platform_token", "device#1").GetResult();
        var result = HttpErrorParser.TryParseJson<Dictionary<string, JsonElement>>(Run(request).Response);
        Assert.False(result.IsError, result.ToString());
        return (result.Value!["access_token"].GetString()!, result.Value["refresh_token"].GetString()!);
    }

    [Fact]
    public void A_guest_login_goes_out_with_the_common_headers_and_the_clients_basic_form()
    {
        var (access, refresh) = GuestLogin();
        var recorded = _identity.Requests.Single();
        Assert.Equal(IdentityAuth.BasicValid, recorded.Auth);
        Assert.Empty(recorded.MissingHeaders);
        Assert.Equal("ValtoRacing;1.2.3", recorded.Headers["x-zun-app-id"]);
        Assert.Equal("#" + IdentityService.Fingerprint("device#1"), recorded.Form["platform_token"]);
        Assert.DoesNotContain(access, _serviceLog.ToString());
        Assert.DoesNotContain(refresh, File.ReadAllText(ZunLog.Handler.LogFilePath));
    }

    [Fact]
    public void Scripted_faults_reach_the_caller_as_the_parser_reads_them()
    {
        _identity.Script("/basic/v1/ban", IdentityFault.Answer(403, """{"error_code":10134,"message":"banned","expires_in":0}"""));
        var ban = HttpErrorParser.TryParse(Run(HttpRequestBuilder.CreateGet(Url("/basic/v1/ban")).GetResult()).Response);
        Assert.Equal((ErrorCode.AccountBan, 600), (ban.Error!.Code, ban.Error.ExpiresIn));

        _identity.Script("/basic/v1/closed", new IdentityFault { CloseConnection = true });
        var (closed, error) = Run(HttpRequestBuilder.CreateGet(Url("/basic/v1/closed")).GetResult());
        Assert.Equal((400, ErrorCode.NetworkError), (closed!.Code, error!.Code));

        _identity.Script("/basic/v1/busy", IdentityFault.Answer(503, times: 2));
        Assert.Equal(200, Run(HttpRequestBuilder.CreateGet(Url("/basic/v1/busy")).GetResult()).Response!.Code);
        Assert.Equal(3, _identity.Requests.Count(r => r.Path == "/basic/v1/busy"));
    }

    [Fact]
    public void A_held_answer_keeps_the_request_waiting_and_a_slow_one_is_reported()
    {
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _identity.Script("/basic/v1/held", new IdentityFault { Hold = hold });
        var done = _f.Start(HttpRequestBuilder.CreateGet(Url("/basic/v1/held?code=C9")).GetResult());
        for (var i = 0; i < 50; i++)
        {
            _f.Runtime.Step(0.05f); // 2.5 s of engine time: a slow exchange
            Thread.Sleep(2);
        }
        Assert.False(done.Task.IsCompleted);
        hold.SetResult();
        RunUntil(() => done.Task.IsCompleted && _identity.RemoteLogs.Count == 1);
        Assert.Equal(200, done.Task.ResultWithin().Item1!.Code);
        var record = _identity.RemoteLogs[0];
        Assert.Contains("\"zunsdk-errorcode\":\"200\"", record);
        Assert.Contains("UrlPath : /basic/v1/held?code=***", record);
        Assert.DoesNotContain("C9", record);
        Assert.DoesNotContain(_identity.Requests.Single(r => r.Path == IdentityService.RemoteLogPath).Headers.Keys, k => k.StartsWith("x-zun-"));
    }

    [Fact]
    public void A_revoked_token_is_renewed_once_and_later_requests_carry_the_new_one()
    {
        var (access, refresh) = GuestLogin();
        var session = ZunSDK.GetSession()!;
        session.SetSession(new TokenData { AccessToken = access, RefreshToken = refresh, UserId = "u1", Namespace = "ValtoRacing", AccessTokenExpiresIn = 3600 });
        var renewals = 0;
        IEnumerator Renew(ResultCallback callback)
        {
            renewals++;
            var generation = session.Generation;
            var request = HttpRequestBuilder.CreatePost(Url("/iam/v3/oauth/token")).WithBasicAuth()
                .WithFormParam("grant_type", "refresh_token").WithFormParam("refresh_token", session.RefreshToken).GetResult();
            yield return _f.Client.SendRequest(request, (response, _) =>
            {
                var answer = HttpErrorParser.TryParseJson<TokenData>(response);
                if (answer.IsError) callback(Result.CreateError(answer.Error!));
                else if (session.SetSession(answer.Value!, generation)) callback(Result.CreateOk());
            });
        }
        session.RequestRefreshAccessToken = Renew;
        _identity.Revoke(access);

        var rejected = Run(HttpRequestBuilder.CreateGet(Url("/basic/v1/public/namespaces/{namespace}/users/{userId}/profiles")).WithBearerAuth().GetResult());
        Assert.Equal(401, rejected.Response!.Code); // reported, not resent
        Assert.Equal(1, renewals);
        Assert.NotEqual(access, session.AccessToken);
        var later = Run(HttpRequestBuilder.CreateGet(Url("/basic/v1/public/namespaces/{namespace}/users/{userId}/profiles")).WithBearerAuth().GetResult());
        Assert.Equal(200, later.Response!.Code);
        var last = _identity.Requests[^1];
        Assert.Equal(IdentityAuth.BearerValid, last.Auth);
        Assert.Equal(IdentityService.Fingerprint(session.AccessToken!), last.CredentialFingerprint);
        Assert.Equal("/basic/v1/public/namespaces/ValtoRacing/users/u1/profiles", last.Path);
        foreach (var secret in new[] { access, refresh, session.AccessToken! })
        {
            Assert.DoesNotContain(secret, _serviceLog.ToString());
            Assert.DoesNotContain(secret, File.ReadAllText(ZunLog.Handler.LogFilePath));
        }
    }
}
