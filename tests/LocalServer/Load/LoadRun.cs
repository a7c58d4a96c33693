using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using LocalServer.Lobby.Account;

namespace LocalServer.Load;

/// <summary>What one load run measured.</summary>
public sealed record LoadReport(int Clients, int LoggedIn, IReadOnlyList<string> LoginFailures, IReadOnlyList<double> LoginMs,
    IReadOnlyList<double> RequestMs, IReadOnlyList<double> ReloginMs, int TimedOut, int ReloginFailures, int Dropped, TimeSpan Ran)
{
    /// <summary>The <paramref name="share"/> quantile (0..1) of sorted milliseconds; 0 for none.</summary>
    public static double Quantile(IReadOnlyList<double> sorted, double share) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];

    /// <summary>Answers a second while the requests ran, lobby requests and logins again together.</summary>
    public double AnswersPerSecond => Ran <= TimeSpan.Zero ? 0 : (RequestMs.Count + ReloginMs.Count) / Ran.TotalSeconds;

    public override string ToString()
    {
        var c = CultureInfo.InvariantCulture;
        string Line(string what, IReadOnlyList<double> ms) => string.Format(c, "{0,-10} {1,7} timed: p50 {2,7:0.0} ms  p99 {3,7:0.0} ms  max {4,7:0.0} ms",
            what, ms.Count, Quantile(ms, 0.5), Quantile(ms, 0.99), ms.Count == 0 ? 0 : ms[^1]);
        var all = RequestMs.Concat(ReloginMs).Order().ToArray();
        return string.Join(Environment.NewLine,
            string.Format(c, "{0} clients, {1} logged in, {2:0} s of requests, {3:0} answers/s, {4} timed out, {5} logins again failed, {6} connections dropped",
                Clients, LoggedIn, Ran.TotalSeconds, AnswersPerSecond, TimedOut, ReloginFailures, Dropped),
            Line("logins", LoginMs), Line("requests", RequestMs), Line("again", ReloginMs), Line("all", all))
            + (LoginFailures.Count == 0 ? "" : Environment.NewLine + "login failures: " + string.Join("; ", LoginFailures.Take(10)));
    }
}

/// <summary>
/// The load run of the local servers: they start in this process, every client logs in at once (web login, lobby
/// handshake and login), then each plays a player's round of requests one after another for the run's length: the
/// shop list, another player's profile, the vehicle selection, a purchase (the shop's free coin pack), the shop's
/// renewal (which frees that purchase again while the gems last) and a login again (web login, handshake and lobby
/// login on a new connection, which ends the one before). Every answer is timed, a login again whole; one
/// that takes longer than the request time-out counts as timed out. With no pause each client sends its next request
/// as soon as the answer came (a closed loop), so the throughput shows what the servers can answer. Loopback only;
/// the run is bounded by its length and each wait by its time-out.
/// </summary>
public static class LoadRun
{
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The shop whose free product and renewal the round uses, and that product.</summary>
    private const int Shop = 1;

    private const int FreeProduct = 3;

    /// <summary>The requests of one round; the step after them is the login again.</summary>
    private static readonly int[] Round = [5007, 5151, 5503, 5005, 5006];

    public static async Task<LoadReport> RunAsync(int clients, TimeSpan length, TimeSpan pause, TextWriter? progress = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(clients, 2);
        // Every client comes from 127.0.0.1, and a login again opens its next connection while the last one closes:
        // the address's share of the connections is made room for all of them.
        var options = new LocalServerOptions();
        options.Limits.MaxConnectionsPerSource = Math.Max(options.Limits.MaxConnectionsPerSource, 2 * clients + 16);
        options.Limits.MaxHandshakingPerSource = Math.Max(options.Limits.MaxHandshakingPerSource, 2 * clients + 16);
        options.WebLimits.MaxConnectionsPerSource = Math.Max(options.WebLimits.MaxConnectionsPerSource, 2 * clients + 16);
        await using var servers = LocalServers.Start(options);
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
                return (Client: client, Index: i);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                failures.Enqueue($"client {i}: {e.GetType().Name} {e.Message}");
                return (Client: (LoadClient?)null, Index: i);
            }
        })).ConfigureAwait(false);
        progress?.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0} of {1} logged in after {2:0.0} s", logins.Count(l => l.Client is not null), clients,
            Stopwatch.GetElapsedTime(started).TotalSeconds));

        var live = logins.Where(l => l.Client is not null).Select(l => (Client: l.Client!, l.Index)).ToArray();
        var vehicles = live.Select(l => servers.Store.Load(l.Client.Account)?.SelectedVehicle ?? 0).ToArray();
        var requestMs = new ConcurrentQueue<double>();
        var webMs = new ConcurrentQueue<double>();
        var byCode = new ConcurrentDictionary<int, ConcurrentQueue<double>>();
        var timedOut = 0;
        var webFailures = 0;
        var deadline = Stopwatch.GetTimestamp() + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var ran = Stopwatch.GetTimestamp();
        var clientsNow = live.Select(l => l.Client).ToArray();
        await Task.WhenAll(live.Select((entry, i) => Task.Run(async () =>
        {
            var (client, index) = entry;
            var random = new Random(i);
            var other = live[(i + 1) % live.Length].Client.Account;
            for (var step = 0; Stopwatch.GetTimestamp() < deadline && client.Failure is null; step++)
            {
                var at = step % (Round.Length + 1);
                if (at == Round.Length)
                {
                    var t = Stopwatch.GetTimestamp();
                    try
                    {
                        var again = await LoadClient.LoginAsync(http, servers.Lobby.EndPoint, $"load-{run}-{index}", $"proof-{run}-{index}", RequestTimeout).ConfigureAwait(false);
                        webMs.Enqueue(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                        await client.DisposeAsync().ConfigureAwait(false);
                        clientsNow[i] = client = again;
                    }
                    catch (Exception e) when (e is HttpRequestException or InvalidOperationException or OperationCanceledException or TimeoutException or IOException)
                    {
                        Interlocked.Increment(ref webFailures);
                    }
                }
                else
                {
                    var request = Round[at] switch
                    {
                        5007 => WireRecord.Of(5007),
                        5151 => WireRecord.Of(5151).With(("TargetAccountSN", other)),
                        5503 => WireRecord.Of(5503).With(("VehicleItemSN", vehicles[i])),
                        5005 => WireRecord.Of(5005).With(("ShopID", Shop), ("ProductSN", FreeProduct), ("ProductCount", 1)),
                        _ => WireRecord.Of(5006).With(("ShopID", Shop)),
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
                }
                if (pause > TimeSpan.Zero)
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
        var dropped = clientsNow.Count(c => c.Failure is not null);
        foreach (var client in clientsNow) await client.DisposeAsync().ConfigureAwait(false);
        return new LoadReport(clients, live.Length, failures.ToArray(), loginMs.Order().ToArray(), requestMs.Order().ToArray(), webMs.Order().ToArray(),
            timedOut, webFailures, dropped, ranFor);
    }
}
