using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LocalServer;
using LocalServer.Load;
using LocalServer.Lobby;
using LocalServer.Lobby.Account;
using LocalServer.Wire;

namespace Game.Tests.Net.Lobby;

/// <summary>
/// The local lobby stays available to every client whatever one client does: a channel mate that stops reading, a
/// client that closes right after its login answer, connections that never handshake or fall silent, more
/// connections than the cap, and a server killed in the middle of a stream of purchases.
/// </summary>
public sealed class LobbyAvailabilityTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    private static HttpClient Http(LocalServers servers) => new() { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };

    public static TheoryData<string, int, int> StalledMates => new()
    {
        // what stops the stalled mate, its send queue in bytes, the write time-out in seconds
        { "more than", 16 * 1024, 60 },
        { "a write took longer than", 1 << 24, 2 },
    };

    [Theory]
    [MemberData(nameof(StalledMates))]
    public async Task A_channel_mate_that_stops_reading_slows_no_one_and_is_dropped_once(string reason, int queueBytes, int writeSeconds)
    {
        var limits = new ConnectionLimits { SendQueueBytes = queueBytes, WriteTimeout = TimeSpan.FromSeconds(writeSeconds), SocketSendBuffer = 4096 };
        await using var servers = LocalServers.Start(new LocalServerOptions { Limits = limits });
        using var http = Http(servers);
        await using var stalled = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "stalled", "p-stalled", Limit, receiveBuffer: 2048);
        await using var chatty = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "chatty", "p-chatty", Limit);
        stalled.StopReading();

        // Emoticons relayed to the stalled mate until what it does not read fills the socket and its queue (bounded).
        var emoticon = WireRecord.Of(4002).With(("AccountSN", chatty.Account), ("EmoticonSN", (byte)1));
        for (var i = 0; i < 20_000 && stalled.Failure is null && !stalled.IsClosed; i++)
        {
            await chatty.SendAsync(emoticon).WaitAsync(Limit);
            if (i % 500 == 499 && servers.Lobby.Connections.Any(c => c.DropReason is not null)) break;
        }

        // Another player logs in, asks for a friend and for the shops: each answer comes, as for an idle lobby.
        await using var other = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "other", "p-other", Limit);
        var friend = WireRecord.Of(5161).With(("Nickname", ""), ("AccountSN", chatty.Account));
        Assert.Equal(RuleOutcome.Success, new RecordReader((await other.RequestAsync(friend, Limit)).Record).Int32());
        Assert.Equal(RuleOutcome.Success, new RecordReader((await other.RequestAsync(WireRecord.Of(5007), Limit)).Record).Int32());

        Assert.True(NetKit.WaitUntil(() => servers.Lobby.Log.Any(l => l.Contains("dropped", StringComparison.Ordinal)), 30_000), "the stalled mate was never dropped");
        var drops = servers.Lobby.Log.Where(l => l.Contains("dropped", StringComparison.Ordinal)).ToArray();
        Assert.Single(drops);
        Assert.Contains(reason, drops[0], StringComparison.Ordinal);
        Assert.True(NetKit.WaitUntil(() => servers.Social.ChannelOf(stalled.Account) == 0, 20_000), "the dropped mate stayed in its channel");
        Assert.NotEqual(0, servers.Social.ChannelOf(other.Account));
    }

    [Fact]
    public Task A_friend_request_and_cancel_flood_at_a_player_on_a_slow_link_keeps_it_connected_and_hearing_what_stands() =>
        FriendFloodAsync(new ConnectionLimits { SendQueueBytes = 64 * 1024, SocketSendBuffer = 4096 }, readBytesPerSecond: 2 * 1024, pairs: 3000);

    /// <summary>The same at the lobby's own send queue, five times as many pairs as a player on a slow link used to last.</summary>
    [Items.SoakFact]
    public Task A_friend_request_and_cancel_flood_at_full_size_keeps_the_player_connected() =>
        FriendFloodAsync(new ConnectionLimits { SocketSendBuffer = 4096 }, readBytesPerSecond: 16 * 1024, pairs: 80_000);

    /// <summary>
    /// One player asks another for a friend and cancels, <paramref name="pairs"/> times as fast as the lobby answers,
    /// while the other reads slowly: a request still unsent when its cancel comes is taken back (neither goes out), so
    /// the slow player's queue stays small, it is not dropped, and it hears every notice in order and what stands at
    /// the end (the last request, and another player's).
    /// </summary>
    private static async Task FriendFloodAsync(ConnectionLimits limits, int readBytesPerSecond, int pairs)
    {
        await using var servers = LocalServers.Start(new LocalServerOptions { Limits = limits, IdentityPort = -1 });
        using var http = Http(servers);
        var heard = new System.Collections.Concurrent.ConcurrentQueue<(int Code, long From)>();
        void Heard(int code, byte[] record)
        {
            var notice = WireRecord.Read(LobbyLayouts.Message(code), record);
            if (code == 3001) heard.Enqueue((code, notice!.Rec("FriendRequest")!.Rec("UserProfile")!.Int("AccountSN")));
            else if (code == 3002) heard.Enqueue((code, notice!.Int("AccountSN")));
        }
        await using var target = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "slow-target", "p-slow", Limit, receiveBuffer: 2048, pushed: Heard);
        await using var sender = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "flooder", "p-flooder", Limit);
        await using var other = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "other-friend", "p-other", Limit);
        var targetConnection = servers.Lobby.Connections.Single(c => servers.LobbyScript.LoginOf(c)?.AccountSN == target.Account);
        target.ReadBytesPerSecond = readBytesPerSecond;

        var ask = WireRecord.Of(5161).With(("Nickname", ""), ("AccountSN", target.Account));
        var cancel = WireRecord.Of(5162).With(("AccountSN", target.Account));
        var mostQueued = 0L;
        for (var pair = 1; pair <= pairs && target.Failure is null; pair++)
        {
            await sender.SendAsync(ask).WaitAsync(Limit);
            await sender.SendAsync(cancel).WaitAsync(Limit);
            // Every hundred pairs the flood waits for the lobby to have handled them (its answers come in order).
            if (pair % 100 == 0)
            {
                await sender.RequestAsync(WireRecord.Of(5153), Limit);
                mostQueued = Math.Max(mostQueued, targetConnection.QueuedBytes);
            }
        }
        await sender.RequestAsync(WireRecord.Of(5153), Limit); // every pair of the flood handled
        target.ReadBytesPerSecond = 0; // the link is fast again: what is on its way comes at once
        Assert.Equal(RuleOutcome.Success, new RecordReader((await sender.RequestAsync(ask, Limit)).Record).Int32());
        Assert.Equal(RuleOutcome.Success, new RecordReader((await other.RequestAsync(WireRecord.Of(5161).With(("Nickname", ""), ("AccountSN", target.Account)), Limit)).Record).Int32());

        Assert.True(NetKit.WaitUntil(() => target.Failure is not null || heard.Any(h => h == (3001, other.Account)), 60_000), $"the other player's request was not heard ({heard.Count} notices)");
        Assert.True(target.Failure is null, $"{target.Failure}: {targetConnection.DropReason}");
        Assert.Null(targetConnection.DropReason);
        Assert.Contains((3001, other.Account), heard);
        Assert.DoesNotContain(servers.Lobby.Log, l => l.Contains("dropped", StringComparison.Ordinal));
        Assert.True(mostQueued < limits.SendQueueBytes / 8, $"{mostQueued} bytes were waiting for the slow player");
        // The flooder's notices alternate, each cancel after its own request, and end with the request that stands.
        var fromSender = heard.Where(h => h.From == sender.Account).Select(h => h.Code).ToArray();
        Assert.True(fromSender.Length > 0);
        Assert.Equal(Enumerable.Range(0, fromSender.Length).Select(i => i % 2 == 0 ? 3001 : 3002), fromSender);
        Assert.Equal(3001, fromSender[^1]);
    }

    [Fact]
    public async Task Clients_that_close_right_after_their_login_answer_leave_no_member_behind()
    {
        await using var servers = LocalServers.Start();
        using var http = Http(servers);
        var clients = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => LoadClient.LoginAsync(http, servers.Lobby.EndPoint, "brief-" + i, "p-" + i, Limit)));
        foreach (var client in clients) await client.DisposeAsync();
        Assert.True(NetKit.WaitUntil(() => clients.All(c => servers.Social.ChannelOf(c.Account) == 0 && !servers.Social.IsOnline(c.Account)), 20_000),
            $"{clients.Count(c => servers.Social.ChannelOf(c.Account) != 0)} closed clients are still channel members");
    }

    [Fact]
    public async Task Connections_without_a_handshake_silent_ones_and_those_past_the_cap_are_closed_and_logged()
    {
        var limits = new ConnectionLimits { HandshakeTimeout = TimeSpan.FromSeconds(1), IdleTimeout = TimeSpan.FromSeconds(3), MaxConnections = 2 };
        await using var lobby = new LobbyServer(NetKit.ServerOptions(), limits: limits).Start();
        // Clients on a clock that stands still never ping.
        var silent = await NetKit.Handshaken(NetKit.TcpClient(new Microsoft.Extensions.Time.Testing.FakeTimeProvider()), lobby.EndPoint);
        var other = await NetKit.Handshaken(NetKit.TcpClient(new Microsoft.Extensions.Time.Testing.FakeTimeProvider()), lobby.EndPoint);
        Assert.True(NetKit.WaitUntil(() => lobby.OpenCount == 2, 20_000));

        // Both places are held past their handshake: one more is refused.
        using var third = new TcpClient();
        Assert.True(await ClosedByServer(third, lobby.EndPoint), "a connection past the cap was kept");
        Assert.Equal(1, lobby.Shares.Refused);

        // With a place free, a connection that never handshakes takes it, and the next one pushes it out.
        other.Close();
        Assert.True(NetKit.WaitUntil(() => lobby.OpenCount == 1, 20_000));
        using var mute = new TcpClient();
        await mute.ConnectAsync(lobby.EndPoint);
        Assert.True(NetKit.WaitUntil(() => lobby.Shares.Handshaking == 1, 20_000));
        using var newer = new TcpClient();
        await newer.ConnectAsync(lobby.EndPoint);
        Assert.True(await ClosedByServer(mute), "a connection without a handshake was not pushed out");
        Assert.Equal(1, lobby.Shares.PushedOut);

        Assert.True(await ClosedByServer(newer), "a connection without a handshake was kept");
        Assert.True(NetKit.WaitUntil(() => lobby.OpenCount == 0, 30_000), "a silent connection was kept");
        var log = string.Join("\n", lobby.Log);
        foreach (var why in new[] { "refusing connections from", "pushed out by newer ones", "no handshake within 1 s", "silent for 3 s" }) Assert.Contains(why, log, StringComparison.Ordinal);
        silent.Close();
    }

    /// <summary>Whether the server ends the stream (bounded wait), connecting first when given an end point.</summary>
    private static async Task<bool> ClosedByServer(TcpClient client, IPEndPoint? connect = null)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        try
        {
            // The server may reset a connection past the cap before the connect has returned here.
            if (connect is not null) await client.ConnectAsync(connect, limit.Token);
            return await client.GetStream().ReadAsync(new byte[64], limit.Token) == 0;
        }
        catch (Exception e) when (e is IOException or SocketException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    [Fact]
    public async Task A_server_killed_in_the_middle_of_a_purchase_stream_keeps_every_answered_purchase_and_no_half_one()
    {
        var data = Path.Combine(Path.GetTempPath(), "lobby-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { typeof(LocalServers).Assembly.Location, "--web-port", "0", "--data", data }) start.ArgumentList.Add(arg);
            using var process = Process.Start(start)!;
            var answered = new Dictionary<long, int>();
            try
            {
                var web = new Uri(process.StandardOutput.ReadLine()!.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
                var lobby = IPEndPoint.Parse(process.StandardOutput.ReadLine()!.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2]);
                using var http = new HttpClient { BaseAddress = web };
                var clients = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => LoadClient.LoginAsync(http, lobby, "buyer-" + i, "p-" + i, Limit)));
                foreach (var client in clients) answered[client.Account] = 0;
                var total = 0;
                var streams = clients.Select(client => Task.Run(async () =>
                {
                    // Ticket purchases one after another until the money runs out or the server is gone.
                    for (var i = 0; i < 300; i++)
                    {
                        var (record, _) = await client.RequestAsync(WireRecord.Of(5607).With(("SeasonID", 1)), Limit);
                        if (new RecordReader(record).Int32() != RuleOutcome.Success) return;
                        lock (answered) answered[client.Account]++;
                        Interlocked.Increment(ref total);
                    }
                })).ToArray();
                Assert.True(NetKit.WaitUntil(() => Volatile.Read(ref total) >= 150 || streams.All(s => s.IsCompleted), 60_000), "the purchases did not get going");
                process.Kill();
                process.WaitForExit(30_000);
                await Task.WhenAll(streams.Select(s => s.ContinueWith(_ => { }, TaskScheduler.Default)));
                Assert.Contains(streams, s => s.IsFaulted);
                foreach (var client in clients) await client.DisposeAsync();
            }
            finally
            {
                if (!process.HasExited) process.Kill();
            }

            // Each account holds exactly what some number of whole purchases gives: every answered one, and at most
            // the one in flight when the server died.
            var tables = SampleTables.FromSourceTree();
            using var store = new AccountStore(data, tables);
            var reference = Path.Combine(data, "reference");
            using var fresh = new AccountStore(reference, tables);
            var rules = new AccountRules(tables, new AccountSeeder(tables, TimeProvider.System), TimeProvider.System);
            var purchased = fresh.AccountFor("reference");
            var after = new List<(long, long, long, long, int)> { Money(fresh.Load(purchased)!) };
            for (var n = 1; n <= answered.Values.Max() + 1; n++)
            {
                rules.Run(fresh, purchased, 5607, LobbyAccountService.AnswerOf(5607), WireRecord.Of(5607).With(("SeasonID", 1)));
                after.Add(Money(fresh.Load(purchased)!));
            }
            foreach (var (account, count) in answered)
            {
                var state = store.Load(account)!;
                Assert.InRange(state.TicketPurchases, count, count + 1);
                Assert.Equal(after[Math.Min(state.TicketPurchases, after.Count - 1)], Money(state));
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static (long SC, long FreeHC, long PaidHC, long Tickets, int Purchases) Money(AccountState s) => (s.SC, s.FreeHC, s.PaidHC, s.Tickets, s.TicketPurchases);
}
