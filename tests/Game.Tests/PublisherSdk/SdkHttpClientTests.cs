/*
 * Drives the client's request routines on a headless engine whose clock moves only by frames,
 * against a scripted sender that records each exchange with its engine time. A test sets the
 * Answer script and event handlers first, then either runs a request to its end with Run, or
 * leaves it in flight with Start and steps frames to look at the state in between. The covered
 * paths are retries, time limits, refused addresses, token renewal, implicit credentials and
 * slow-exchange reports. The fixture replaces process-wide state (device info, log sinks, SDK
 * configuration), so the class joins the engine collection, whose classes do not run in parallel
 * with each other.
 */
using Game.PublisherSdk.Core;

namespace Game.Tests.PublisherSdk;

[Collection(EngineCollection.Name)]
public sealed class SdkHttpClientTests
{
    /// <summary>
    /// Builds a request that asks for bearer auth but names no token. The client fills in the
    /// session's token when it sends, which works here because the address lies on the fixture's
    /// base origin.
    /// </summary>
    private static HttpRequestPrototype Bearer(string path = "/basic/v1/public/namespaces/Valto/users/me/profiles/pushEnable") =>
        HttpRequestBuilder.CreateGet("http://127.0.0.1:7060" + path).WithBearerAuth().GetResult();

    [Fact]
    public void Server_errors_are_retried_with_doubling_jittered_waits()
    {
        using var f = new SdkFixture();
        var calls = 0;
        // The first three sends get 503 and the fourth 200, which makes four exchanges with three
        // gaps to measure.
        f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(++calls <= 3 ? 503 : 200));
        var raised = 0;
        f.Client.ServerErrorOccured += _ => raised++;
        var (response, error) = f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/dcs/v1/x").GetResult());
        Assert.Equal(200, response!.Code);
        Assert.Null(error);
        Assert.Equal(3, raised);
        var at = f.Sender.Sent.Select(s => s.At).ToArray();
        double[] expected = [1, 2, 4];
        for (var i = 0; i < 3; i++)
        {
            var gap = at[i + 1] - at[i];
            // Jitter moves a wait by up to a quarter either way, and 0.06 s allows for waits that
            // end on a 50 ms frame. The nominal 2 s wait may thus last from 1.44 to 2.56 s.
            Assert.InRange(gap, expected[i] * 0.75 - 0.06, expected[i] * 1.25 + 0.06);
        }
    }

    [Fact]
    public void Retry_parameters_set_the_delays_and_the_budget()
    {
        using var f = new SdkFixture();
        // The arguments are milliseconds: the total budget, the first delay and the largest delay.
        // Doubling from 0.5 s therefore stops growing at 2 s, which gives the expected 0.5, 1, 2,
        // 2, 2.
        f.Client.SetRetryParameters(10000, 500, 2000);
        f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(500));
        var (response, error) = f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x").GetResult());
        // When the budget is spent the caller receives the last answer, here the 500, with no
        // error beside it.
        Assert.Equal(500, response!.Code);
        Assert.Null(error);
        var at = f.Sender.Sent.Select(s => s.At).ToArray();
        double[] expected = [0.5, 1, 2, 2, 2];
        for (var i = 0; i < expected.Length; i++) Assert.InRange(at[i + 1] - at[i], expected[i] * 0.75 - 0.06, expected[i] * 1.25 + 0.06);
        // The upper bound leaves room for a last wait that starts inside the 10 s budget and ends
        // after it: 10 s plus at most 2.5 s, and some slack.
        Assert.InRange(at[^1] - at[0], 8, 12.6);
    }

    [Fact]
    public void An_attempt_is_sent_with_its_time_limit_to_the_millisecond()
    {
        using var f = new SdkFixture();
        f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x").GetResult());
        var attempt = f.Client.Send(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/y").GetResult(), (_, _) => { }, 250);
        // Stepping the enumerator by hand, without engine frames, comes to an end because the
        // default script answers with an already completed task.
        while (attempt.MoveNext()) { }
        Assert.Equal([TimeSpan.FromMilliseconds(ZunHttpClient.AttemptTimeoutMs), TimeSpan.FromMilliseconds(250)], f.Sender.Timeouts);
    }

    [Fact]
    public void An_unfilled_placeholder_ends_at_once_without_sending()
    {
        using var f = new SdkFixture();
        // No path parameters are set in this test, so {userId} stays in the address and the
        // request fails before the sender is reached.
        var (response, error) = f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/users/{userId}/x").GetResult());
        Assert.Null(response);
        Assert.Equal(ErrorCode.InvalidRequest, error!.Code);
        Assert.Equal("Invalid uri format: ", error.Message);
        Assert.Empty(f.Sender.Sent);
    }

    /// <summary>
    /// The rows are a remote numeric address, a remote name and a scheme other than http on the
    /// local host. Plain http to the local host itself is accepted, as the other tests rely on.
    /// </summary>
    [Theory]
    [InlineData("http://203.0.113.5/x")]
    [InlineData("http://id.example.com/x")]
    [InlineData("ftp://127.0.0.1/x")]
    public void Plain_http_to_a_remote_host_is_refused(string url)
    {
        using var f = new SdkFixture();
        var (_, error) = f.Run(HttpRequestBuilder.CreateGet(url).WithBasicAuth().GetResult());
        Assert.Equal(ErrorCode.InvalidRequest, error!.Code);
        Assert.Empty(f.Sender.Sent);
    }

    [Theory]
    [InlineData("Request timeout", 408)]
    [InlineData("Connection refused", 400)]
    public void Transport_failures_with_a_timeout_retry_like_408_others_end_at_once(string failure, int code)
    {
        using var f = new SdkFixture();
        // A result of code 0 with a failure text means no HTTP answer came. The client turns it
        // into a status: a timeout becomes 408, which is retried, and any other failure becomes
        // 400, which raises the network event once and ends the request.
        f.Sender.Answer = _ => Task.FromResult(new WebRequestResult(0, null, null, failure));
        var network = 0;
        f.Client.NetworkErrorOccured += _ => network++;
        var (response, error) = f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x").GetResult());
        Assert.Equal(code, response!.Code);
        if (code == 400)
        {
            Assert.Equal(ErrorCode.NetworkError, error!.Code);
            Assert.Equal(1, network);
            Assert.Single(f.Sender.Sent);
        }
        else
        {
            Assert.Null(error); // the budget ran out: the caller gets the 408 answer
            Assert.Equal(0, network);
            Assert.InRange(f.Sender.Sent.Count, 6, 8); // waits of 1, 2, 4, 8, 16, 30 s within the 60 s budget
        }
    }

    [Fact]
    public void One_renewal_serves_every_rejected_and_held_bearer_request()
    {
        using var f = new SdkFixture();
        f.Client.SetImplicitBearerToken("A1");
        // The gate keeps every answer back until all five requests are out with A1. Without it the
        // first 401 could pause the client, and the later requests would be held instead of
        // rejected.
        var gate = new TaskCompletionSource();
        f.Sender.Answer = r => gate.Task.ContinueWith(
            _ => ScriptedSender.Ok(ScriptedSender.Header(r, "Authorization") == "Bearer A2" ? 200 : 401), TaskContinuationOptions.ExecuteSynchronously);
        var asked = 0;
        Action<string?>? answer = null;
        // The callback is stored, not called, so the renewal stays open while the test starts a
        // further request.
        f.Client.BearerAuthRejected += (_, a) => { asked++; answer = a; };
        var rejected = Enumerable.Range(0, 5).Select(_ => f.Start(Bearer())).ToList(); // all five out before the first 401
        gate.SetResult();
        f.Runtime.RunFrames(3, 0.05f);
        // Started during the open renewal, this request is not sent at all until the answer comes,
        // so it goes out once, with A2.
        var held = f.Start(Bearer());
        f.Runtime.RunFrames(3, 0.05f);
        Assert.False(held.Task.IsCompleted);
        Assert.All(rejected, r => Assert.False(r.Task.IsCompleted));
        Assert.Equal(1, asked);

        // The subscriber stores the new token, then answers.
        f.Client.SetImplicitBearerToken("A2");
        answer!("A2");
        f.Runtime.RunFrames(5, 0.05f);
        Assert.All(rejected, r => Assert.Equal(401, r.Task.Result.Item1!.Code)); // not resent
        Assert.Equal(200, held.Task.ResultWithin().Item1!.Code);
        var late = f.Run(Bearer());
        Assert.Equal(200, late.Response!.Code);
        Assert.Equal(1, asked);
        Assert.Equal(7, f.Sender.Sent.Count); // 5 rejected, the held one, the late one
    }

    [Fact]
    public void A_renewal_that_answers_none_lets_the_held_requests_go_and_a_silent_one_holds_them_until_a_request_ends()
    {
        using var f = new SdkFixture();
        f.Client.SetImplicitBearerToken("A1");
        // Everything is refused, also after the pause. A resumed request that gets 401 again must
        // end there; asking for another renewal would leave it waiting, since nobody would answer.
        f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(401));
        var unauthorized = 0;
        f.Client.UnauthorizedOccured += _ => unauthorized++;
        Action<string?>? answer = null;
        f.Client.BearerAuthRejected += (_, a) => answer = a;
        var first = f.Start(Bearer());
        f.Runtime.RunFrames(2, 0.05f);
        var held = f.Start(Bearer());
        f.Runtime.RunFrames(2, 0.05f);
        // Null reports that there is no new token. It still has to be called, because it is what
        // releases the waiting requests.
        answer!(null);
        f.Runtime.RunFrames(3, 0.05f);
        Assert.Equal(401, first.Task.ResultWithin().Item1!.Code);
        Assert.Equal(401, held.Task.ResultWithin().Item1!.Code); // went out with the token it had, and was refused again
        Assert.Equal(2, f.Sender.Sent.Count);
        Assert.Equal(1, unauthorized); // the resumed request's 401

        answer = null;
        var second = f.Start(Bearer());
        f.Runtime.RunFrames(2, 0.05f);
        var heldAgain = f.Start(Bearer());
        // The stored callback is left uncalled this time. The frames add up to 100 s of engine
        // time, longer than the 60 s retry budget, and both requests must still be waiting.
        f.Runtime.RunFrames(200, 0.5f);
        Assert.False(second.Task.IsCompleted); // no time limit: they wait while the renewal stays silent
        Assert.False(heldAgain.Task.IsCompleted);
        Assert.True(f.Client.IsRequestingNewAccessToken());
        // This request asks for no bearer auth, so the pause does not hold it and it can run to
        // its end.
        f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/dcs/v1/other").GetResult()); // any ending clears the pause
        Assert.True(f.Runtime.RunUntil(() => heldAgain.Task.IsCompleted && second.Task.IsCompleted, 0.05f, 20));
        Assert.False(f.Client.IsBearerAuthRequestPaused());
        Assert.False(f.Client.IsRequestingNewAccessToken());
    }

    [Fact]
    public void Basic_401_and_a_resumed_401_raise_unauthorized_without_pausing()
    {
        using var f = new SdkFixture();
        f.Sender.Answer = _ => Task.FromResult(ScriptedSender.Ok(401));
        var unauthorized = new List<string?>();
        f.Client.UnauthorizedOccured += unauthorized.Add;
        // Answers a renewal at once and swaps the token to A2, so the token passed to the
        // unauthorized event tells whether a renewal came first: A1 after the basic request, A2
        // after the resumed one.
        f.Client.BearerAuthRejected += (_, a) =>
        {
            f.Client.SetImplicitBearerToken("A2");
            a("A2");
        };
        f.Client.SetImplicitBearerToken("A1");
        var basic = f.Run(HttpRequestBuilder.CreatePost("http://127.0.0.1:7060/iam/v3/oauth/token").WithBasicAuth().GetResult());
        Assert.Equal(401, basic.Response!.Code);
        Assert.Equal(["A1"], unauthorized);
        Assert.False(f.Client.IsBearerAuthRequestPaused());

        // Pausing by hand makes the next bearer request a held one. It resumes with A2, and its
        // 401 is then reported, not renewed again.
        f.Client.PauseBearerAuthRequest();
        var resumed = f.Run(Bearer());
        Assert.Equal(401, resumed.Response!.Code);
        Assert.Equal(["A1", "A2"], unauthorized);
        Assert.Equal("Bearer A2", ScriptedSender.Header(f.Sender.Sent[^1].Request, "Authorization"));
    }

    /// <summary>
    /// Scheme, host and port must all match the base address: the second row differs only in its
    /// port, the third only in its scheme. A relative address is resolved against the base and so
    /// matches. Requests elsewhere are still sent, just without the header.
    /// </summary>
    [Theory]
    [InlineData("https://elsewhere.example/x", false)]
    [InlineData("http://127.0.0.1:7061/x", false)]
    [InlineData("https://127.0.0.1:7060/x", false)]
    [InlineData("http://127.0.0.1:7060/x", true)]
    [InlineData("/relative/x", true)]
    public void Implicit_credentials_go_only_to_the_base_origin(string url, bool carries)
    {
        using var f = new SdkFixture();
        f.Client.SetImplicitBearerToken("A1");
        f.Run(HttpRequestBuilder.CreateGet(url).WithBearerAuth().GetResult());
        f.Run(HttpRequestBuilder.CreateGet(url).WithBasicAuth().GetResult());
        Assert.Equal(carries, ScriptedSender.Header(f.Sender.Sent[0].Request, "Authorization") == "Bearer A1");
        Assert.Equal(carries, ScriptedSender.Header(f.Sender.Sent[1].Request, "Authorization") == "Basic dmFsdG8tY2xpZW50Og==");
    }

    [Fact]
    public void Path_parameters_of_the_session_are_escaped_into_the_address()
    {
        using var f = new SdkFixture();
        // The slash in the value must become %2F, otherwise it would add a segment to the path;
        // the space becomes %20.
        f.Client.SetImplicitPathParams(new Dictionary<string, string> { ["namespace"] = "Valto", ["userId"] = "u 1/2" });
        f.Run(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/ns/{namespace}/users/{userId}").GetResult());
        Assert.Equal("http://127.0.0.1:7060/ns/Valto/users/u%201%2F2", f.Sender.Sent[0].Request.Url);
    }

    [Fact]
    public void A_slow_exchange_is_reported_to_the_remote_log()
    {
        using var f = new SdkFixture();
        var answer = new TaskCompletionSource<WebRequestResult>();
        // The log post is answered at once, and only the measured request waits. If both waited on
        // the same task, the post would receive the 204 too.
        f.Sender.Answer = r => r.Url.EndsWith("client_logs/datadog", StringComparison.Ordinal) ? Task.FromResult(ScriptedSender.Ok()) : answer.Task;
        var done = f.Start(HttpRequestBuilder.CreateGet("http://127.0.0.1:7060/x?refresh_token=R").GetResult());
        // 50 frames of 0.05 s keep the exchange open for 2.5 s of engine time, which is enough to
        // count as slow.
        f.Runtime.RunFrames(50, 0.05f);
        answer.SetResult(ScriptedSender.Ok(204));
        // The report may leave after the caller's callback, so the loop waits for the second
        // exchange as well.
        Assert.True(f.Runtime.RunUntil(() => done.Task.IsCompleted && f.Sender.Sent.Count == 2, 0.05f, 20));
        var post = f.Sender.Sent[1].Request;
        Assert.Equal("http://127.0.0.1:7060/client_logs/datadog", post.Url);
        // The exact header list also shows that the log post carries no Authorization.
        Assert.Equal([new("Content-Type", "application/json")], post.Headers);
        var text = System.Text.Encoding.UTF8.GetString(post.Body!);
        Assert.Contains("\"zunsdk-errorcode\":\"204\"", text);
        Assert.Contains("UrlPath : /x?refresh_token=***", text);
    }

    [Fact]
    public void Held_requests_cost_nothing_per_frame()
    {
        using var f = new SdkFixture();
        f.Client.SetImplicitBearerToken("A1");
        f.Client.BearerAuthRejected += (_, _) => { }; // never answers
        f.Client.PauseBearerAuthRequest();
        // ToList starts all hundred requests here. A lazy query would start them only when the
        // last check enumerates it.
        var held = Enumerable.Range(0, 100).Select(_ => f.Start(Bearer())).ToList();
        // These frames let the routines reach their waiting state, so start-up allocations fall
        // outside the measured window.
        f.Runtime.RunFrames(5, 0.01f);
        Action window = () => f.Runtime.RunFrames(100, 0.01f);
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.All(held, h => Assert.False(h.Task.IsCompleted));
        Assert.Empty(f.Sender.Sent);
    }
}
