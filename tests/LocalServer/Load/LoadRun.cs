using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using LocalServer.Lobby.Account;

namespace LocalServer.Load;

/// <summary>What one load run measured.</summary>
public sealed record LoadReport(int Clients, int LoggedIn, IReadOnlyList<string> LoginFailures, IReadOnlyList<double> LoginMs,
    IReadOnlyList<double> RequestMs, int TimedOut, int Dropped, TimeSpan Ran)
{
    /// <summary>The <paramref name="share"/> quantile (0..1) of sorted milliseconds; 0 for none.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double share) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string Line(string what, IReadOnlyList<double> ms) => string.Format(c, "{0,-9} {1,7} timed: p50 {2,7:0.0} ms  p99 {3,7:0.0} ms  max {4,7:0.0} ms",
            what, ms.Count, Quantile(ms, 0.5), Quantile(ms, 0.99), ms.Count == 0 ? 0 : ms[^1]);
        return string.Join(Environment.NewLine,
            string.Format(c, "{0} clients, {1} logged in, {2:0} s of requests, {3} timed out, {4} connections dropped", Clients, LoggedIn, Ran.TotalSeconds, TimedOut, Dropped),
            Line("logins", LoginMs), Line("requests", RequestMs))
            + (LoginFailures.Count == 0 ? "" : Environment.NewLine + "login failures: " + string.Join("; ", LoginFailures.Take(10)));
    }
}

/// <summary>
/// The load run of the local servers: they start in this process, every client logs in at once (web login, lobby
/// handshake and login), then each makes account and social requests one after another for the run's length: the
/// shop list, another player's profile, a friend request and its cancel, the friend-request setting and the block
/// list. Every answer is timed; one that takes longer than the request time-out counts as timed out. Loopback only;
/// the run is bounded by its length and each wait by its time-out.
/// </summary>
public static class LoadRun
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    public static async Task<LoadReport> RunAsync(int clients, TimeSpan length, TimeSpan pause, TextWriter? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(clients, 2);
        await using var servers = LocalServers.Start(new LocalServerOptions());
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = clients }) { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
        var failures = new ConcurrentQueue<string>();
        var loginMs = new ConcurrentQueue<double>();
        var run = Guid.NewGuid().ToString("N")[..8];

        var started = Stopwatch.GetTimestamp();
        var logins = await Task.WhenAll(Enumerable.Range(0, clients).Select(async i =>
        {
            var t = Stopwatch.GetTimestamp();
            try
            {
                var client = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, $"load-{run}-{i}", $"proof-{run}-{i}", RequestTimeout * 3).ConfigureAwait(false);
                loginMs.Enqueue(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                return client;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures.Enqueue($"client {i}: {e.GetType().Name} {e.Message}");
                return null;
            }
        })).ConfigureAwait(false);
        progress?.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} of {1} logged in after {2:0.0} s", logins.Count(l => l is not null), clients,
            Stopwatch.GetElapsedTime(started).TotalSeconds));

        var live = logins.Where(l => l is not null).Select(l => l!).ToArray();
        var requestMs = new ConcurrentQueue<double>();
        var byCode = new ConcurrentDictionary<int, ConcurrentQueue<double>>();
        var timedOut = 0;
        var deadline = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var ran = Stopwatch.GetTimestamp();
        await Task.WhenAll(live.Select((client, i) => Task.Run(async () =>
        {
            var random = new Random(i);
            var other = live[(i + 1) % live.Length].Account;
            for (var step = 0; Stopwatch.GetTimestamp() < deadline && client.Failure is null; step++)
            {
                var request = (step % 6) switch
                {
                    0 => WireRecord.Of(5007),
                    1 => WireRecord.Of(5151).With(("TargetAccountSN", other)),
                    2 => WireRecord.Of(5161).With(("Nickname", ""), ("AccountSN", other)),
                    3 => WireRecord.Of(5162).With(("AccountSN", other)),
                    4 => WireRecord.Of(5160).With(("RejectState", false)),
                    _ => WireRecord.Of(5153),
                };
                try
                {
                    var took = (await client.RequestAsync(request, RequestTimeout).ConfigureAwait(false)).Took.TotalMilliseconds;
                    requestMs.Enqueue(took);
                    byCode.GetOrAdd(request.Shape.Code, _ => new ConcurrentQueue<double>()).Enqueue(took);
                }
                catch (TimeoutException)
                {
                    Interlocked.Increment(ref timedOut);
                }
                catch (IOException)
                {
                    break;
                }
                await Task.Delay(pause + TimeSpan.FromMilliseconds(random.Next(0, (int)Math.Max(1, pause.TotalMilliseconds)))).ConfigureAwait(false);
            }
        }))).ConfigureAwait(false);
        var ranFor = Stopwatch.GetElapsedTime(ran);
        foreach (var (code, times) in byCode.OrderBy(p => p.Key))
        {
            var sorted = times.Order().ToArray();
            progress?.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0}: {1} timed, p50 {2:0.0} ms, p99 {3:0.0} ms, max {4:0.0} ms", code, sorted.Length,
                LoadReport.Quantile(sorted, 0.5), LoadReport.Quantile(sorted, 0.99), sorted[^1]));
        }
        var dropped = live.Count(c => c.Failure is not null);
        foreach (var client in live) await client.DisposeAsync().ConfigureAwait(false);
        var sortedLogins = loginMs.Order().ToArray();
        return new LoadReport(clients, live.Length, failures.ToArray(), sortedLogins, requestMs.Order().ToArray(), timedOut, dropped, ranFor);
    }
}
