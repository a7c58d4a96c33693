/*
 * Tests VivoxTokenProvider without a real server by giving it an Answer handler that records the
 * request and returns a prepared response. Get runs one request synchronously with fixed claims,
 * and Errors collects the error lines it logged. Each test thus compares the returned token, or
 * null, with the number and text of those lines. The constructor sets the static log sinks, server
 * address and session token that the provider could use, and Dispose restores the console sink.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Engine;
using Game.ClientState;
using Game.Lobby.Social;

namespace Game.Tests.Social;

/// <summary>The voice token request: its body and headers, the answers that give a token and those that give none.</summary>
[Collection(EngineCollection.Name)]
public sealed class VoiceTokenTests : IDisposable
{
    private readonly MemoryLogSink _log = new();

    private sealed class Answer(Func<HttpRequestMessage, HttpResponseMessage> answer) : HttpMessageHandler
    {
        public readonly List<(HttpRequestMessage Request, string Body)> Seen = [];

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            // The body is kept as text because the caller may dispose of the request once it has
            // its answer.
            Seen.Add((request, request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancellationToken)));
            return answer(request);
        }
    }

    /// <summary>A body that fails when read, so a test shows it was never read.</summary>
    private sealed class Unreadable : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => throw new InvalidOperationException("read");
        /// <summary>
        /// With no length to report, the content can be examined only by reading it, which throws.
        /// </summary>
        protected override bool TryComputeLength(out long length) { length = 0; return false; }
    }

    public VoiceTokenTests()
    {
        Log.SetSinks(_log);
        VivoxManager.SetAuthServer("127.0.0.1", 7050);
        // A recognisable value, so that the tests can show it appears neither in the log nor in a
        // request header.
        UserData.Instance.AuthToken = "session-abc";
    }

    public void Dispose()
    {
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// A null body means Unreadable. Reading it would fail and leave an error line, so the zero
    /// expected for the 500 and 403 cases proves that the status is checked before the body.
    /// </summary>
    private static Answer Serve(HttpStatusCode status, string? body) =>
        new(_ => new HttpResponseMessage(status) { Content = body is null ? new Unreadable() : new StringContent(body) });

    /// <summary>
    /// The default of 90.7 s shows that the lifetime is cut to whole seconds: the body must say 90,
    /// where rounding would give 91. GetResult rethrows the original exception, not an
    /// AggregateException, which the exact type check of Assert.Throws relies on.
    /// </summary>
    private static string? Get(Answer? handler = null, TimeSpan? lifetime = null) => (handler is null ? new VivoxTokenProvider() : new VivoxTokenProvider(() => handler))
        .GetTokenAsync("iss", lifetime ?? TimeSpan.FromSeconds(90.7), "sip:sub", "join", "sip:chan", "sip:from", null).GetAwaiter().GetResult();

    private string[] Errors => [.. _log.Entries.Where(e => e.Type >= LogType.Error).Select(e => e.Text)];

    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, null, null, 0)] // the body is never read
    [InlineData(HttpStatusCode.Forbidden, null, null, 0)]
    [InlineData(HttpStatusCode.OK, "null", null, 2)]
    [InlineData(HttpStatusCode.OK, "{\"IsSuccess\":false,\"Token\":\"t-1\"}", null, 0)]
    [InlineData(HttpStatusCode.OK, "{\"IsSuccess\":true,\"Token\":\"t-1\"}", "t-1", 0)]
    [InlineData(HttpStatusCode.OK, "not json", null, 1)]
    public void Only_a_successful_answer_with_a_token_gives_one(HttpStatusCode status, string? body, string? token, int errorLines)
    {
        Assert.Equal(token, Get(Serve(status, body)));
        Assert.Equal(errorLines, Errors.Length);
        // The JSON text null parses to no object and logs twice, first this message and then the
        // general line checked next. Text that is not JSON logs the general line alone.
        if (errorLines == 2) Assert.Equal("Vivox Access Token response is null.", Errors[0]);
        if (errorLines > 0) Assert.StartsWith("HttpResponseMessage ", Errors[^1]);
        Assert.DoesNotContain(_log.Entries, e => e.Text.Contains("t-1") || e.Text.Contains("session-abc"));
    }

    [Fact]
    public void The_request_carries_the_claims_in_order_with_whole_seconds_and_no_other_header()
    {
        var handler = Serve(HttpStatusCode.OK, "{\"IsSuccess\":true,\"Token\":\"t\"}");
        Get(handler);
        var (request, body) = Assert.Single(handler.Seen);
        Assert.Equal("http://127.0.0.1:7050/api/vivox/token", request.RequestUri!.ToString());
        Assert.Empty(request.Headers); // the web login's session token stays home: no Authorization or any other header
        // Compared as text, so a change in the order or names of the claims fails too. The channel
        // address goes into t and the sender into f.
        Assert.Equal("{\"iss\":\"iss\",\"exp\":90,\"vxa\":\"join\",\"f\":\"sip:from\",\"t\":\"sip:chan\",\"sub\":\"sip:sub\"}", body);
        Assert.Equal("application/json", request.Content!.Headers.ContentType!.MediaType);
    }

    [Theory]
    [InlineData("127.0.0.1", "http")]
    [InlineData("localhost", "http")]
    [InlineData("voice.example.com", "https")]
    public void Plain_http_goes_only_to_a_loopback_server(string host, string scheme)
    {
        // The port is 443 for all three hosts, so the scheme follows from the host alone.
        VivoxManager.SetAuthServer(host, 443);
        Assert.Equal(scheme, VivoxTokenProvider.Address().Scheme);
    }

    [Fact]
    public void Any_failure_of_the_exchange_gives_no_token_after_one_log_line()
    {
        // Not an exception HttpClient normally raises for network trouble, so a provider that
        // caught only those would fail here.
        var handler = new Answer(_ => throw new NotSupportedException("the handler broke"));
        Assert.Null(Get(handler));
        Assert.Equal(["HttpResponseMessage the handler broke"], Errors);
    }

    [Fact]
    public void An_unreachable_server_gives_no_token_after_one_log_line_and_a_missing_lifetime_is_an_error()
    {
        VivoxManager.SetAuthServer("127.0.0.1", 1);
        Assert.Null(Get());
        Assert.Single(Errors);
        // Unlike a failed exchange, a null lifetime is a caller's mistake and is thrown, not
        // turned into a null token.
        Assert.Throws<ArgumentNullException>(() => new VivoxTokenProvider().GetTokenAsync("i", null, "", "", "", "", null).GetAwaiter().GetResult());
    }
}
