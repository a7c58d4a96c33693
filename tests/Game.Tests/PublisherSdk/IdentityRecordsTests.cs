using System.Net;
using System.Net.WebSockets;
using System.Text;
using LocalServer.Identity;

namespace Game.Tests.PublisherSdk;

/// <summary>
/// The identity service keeps only the newest of what strangers send it: posts of a megabyte each, on the routes
/// that take them without a sign-in, leave what its records hold within a bound, and so do a socket's large frames
/// and many sockets opened and closed. What the records hold is summed from the records themselves (the process's
/// resident size moves with the collector and the other tests).
/// </summary>
public sealed class IdentityRecordsTests
{
    private const long Bound = 50L << 20;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static TheoryData<string> Routes => new() { "remote log", "telemetry", "help desk" };

    // A body of about a megabyte that the route takes, its number inside; with its content type.
    private static (string Path, HttpContent Body) Post(string route, int number)
    {
        var filler = new string('x', 1_000_000 - 64);
        return route switch
        {
            "remote log" => (IdentityService.RemoteLogPath, new StringContent($$"""{"n":{{number}},"message":"{{filler}}"}""", Encoding.UTF8, "application/json")),
            "telemetry" => (TelemetryRoutes.Prefix + "no-auth/namespaces/ValtoRacing/kpi-log", new StringContent($$"""[{"n":{{number}},"message":"{{filler}}"}]""", Encoding.UTF8, "application/json")),
            _ => (IdentityPages.HelpPath, new FormUrlEncodedContent([new("question", number + " " + filler)])),
        };
    }

    /// <summary>What the records hold, summed from what they show (two bytes a character).</summary>
    private static long Held(IdentityService identity) =>
        2L * (identity.Requests.Sum(r => (long)(r.JsonBody?.Length ?? 0) + r.Path.Length + r.Query.Length + r.Form.Sum(f => f.Key.Length + f.Value.Length)
                                          + r.Headers.Sum(h => h.Key.Length + h.Value.Length))
              + identity.RemoteLogs.Sum(l => (long)l.Length) + identity.Telemetry.Posts.Sum(p => (long)p.Body.Length)
              + identity.Pages.Questions.Sum(q => (long)q.Length) + identity.Lobby.Sessions.Sum(s => s.Received.Sum(f => (long)f.Length)));

    [Theory]
    [MemberData(nameof(Routes))]
    public async Task A_hundred_posts_of_a_megabyte_leave_the_records_within_fifty_megabytes_and_the_newest_kept(string route)
    {
        await using var identity = IdentityService.Start();
        using var http = new HttpClient();
        var before = Held(identity);
        for (var i = 0; i < 100; i++)
        {
            var (path, body) = Post(route, i);
            using (body)
            using (var answer = await http.PostAsync(identity.BaseUrl + path, body).WaitAsync(Limit))
                Assert.True(answer.IsSuccessStatusCode || answer.StatusCode == HttpStatusCode.SeeOther, $"post {i}: {answer.StatusCode}");
        }

        var held = Held(identity);
        Assert.InRange(held - before, 0, Bound);
        Assert.InRange(identity.RecordedBytes, held, Bound + before + (4L << 20));
        // The newest post is kept whole; the oldest ones went.
        string[] kept = route switch
        {
            "remote log" => [.. identity.RemoteLogs],
            "telemetry" => [.. identity.Telemetry.Posts.Select(p => p.Body)],
            _ => [.. identity.Pages.Questions],
        };
        Assert.Contains(kept, k => k.Contains("99 ", StringComparison.Ordinal) || k.Contains("\"n\":99,", StringComparison.Ordinal));
        Assert.DoesNotContain(kept, k => k.StartsWith("0 ", StringComparison.Ordinal) || k.Contains("\"n\":0,", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Large_socket_frames_and_many_closed_sockets_are_kept_only_within_their_bounds()
    {
        await using var identity = IdentityService.Start();
        var token = identity.IssueTokens("u1").AccessToken;
        var frame = new string('f', 60_000);
        using (var socket = new ClientWebSocket())
        {
            socket.Options.AddSubProtocol(token);
            await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{identity.Port}{LobbySocketEndpoint.Path}"), CancellationToken.None).WaitAsync(Limit);
            for (var i = 0; i < 400; i++)
                await socket.SendAsync(Encoding.UTF8.GetBytes(i + " " + frame), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(Limit);
            await socket.SendAsync("last"u8.ToArray(), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(Limit);
            var session = identity.Lobby.Sessions[^1];
            Assert.True(SpinWait.SpinUntil(() => session.Received.LastOrDefault() == "last", Limit), "the frames did not arrive");
            Assert.InRange(session.ReceivedBytes, 1, LobbySocketSession.FrameBytesKept);
            Assert.StartsWith("399 ", session.Received[^2], StringComparison.Ordinal);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).WaitAsync(Limit);
        }

        // Sockets opened and closed one after another: the closed ones beyond the last few are let go.
        for (var i = 0; i < KeptSessions<LobbySocketSession>.ClosedKept + 16; i++)
        {
            using var socket = new ClientWebSocket();
            socket.Options.AddSubProtocol(token);
            await socket.ConnectAsync(new Uri($"ws://127.0.0.1:{identity.Port}{LobbySocketEndpoint.Path}"), CancellationToken.None).WaitAsync(Limit);
            await socket.SendAsync(Encoding.UTF8.GetBytes(frame), WebSocketMessageType.Text, true, CancellationToken.None).WaitAsync(Limit);
            await socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None).WaitAsync(Limit);
        }
        Assert.True(SpinWait.SpinUntil(() => identity.Lobby.Sessions.All(s => s.Ended.IsCompleted), Limit), "a closed socket's session did not end");
        Assert.InRange(identity.Lobby.Sessions.Count, 1, KeptSessions<LobbySocketSession>.ClosedKept);
        Assert.InRange(identity.RecordedBytes, 1, Bound);
    }
}
