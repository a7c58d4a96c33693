namespace LocalServer.Bots;

/// <summary>
/// The lobby world's bots of one run (<c>--bots N</c>): each logs in as its own account, joins the world channel the
/// lobby gives it and drives; the board's request answers their names as the top time-attack rankers. Stopping ends
/// their drives and closes their connections.
/// </summary>
public sealed class WorldBots : IAsyncDisposable
{
    public static readonly TimeSpan LoginTimeout = TimeSpan.FromSeconds(30);

    private readonly CancellationTokenSource _stop = new();
    private readonly List<Task> _drives = [];
    private readonly HttpClient _http;

    private WorldBots(HttpClient http, IReadOnlyList<WorldBot> bots)
    {
        _http = http;
        Bots = bots;
    }

    public IReadOnlyList<WorldBot> Bots { get; }

    /// <summary>Logs <paramref name="count"/> bots in; with <paramref name="drive"/> they drive on the real clock at once.</summary>
    public static async Task<WorldBots> StartAsync(LocalServers servers, int count, bool drive = true, TextWriter? log = null)
    {
        var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{servers.Web.Port}/") };
        var run = Guid.NewGuid().ToString("N")[..8];
        var accounts = new HashSet<long>();
        var bots = new List<WorldBot>();
        try
        {
            for (int i = 0; i < count; i++) bots.Add(await WorldBot.StartAsync(http, servers.Lobby.EndPoint, run, i, accounts, LoginTimeout).ConfigureAwait(false));
        }
        catch
        {
            foreach (var bot in bots) await bot.DisposeAsync().ConfigureAwait(false);
            http.Dispose();
            throw;
        }
        servers.Social.TopRankers = bots.Take(3).Select((b, i) => (i + 1, b.Nickname)).ToList();
        var started = new WorldBots(http, bots);
        foreach (var bot in bots) log?.WriteLine($"bot     {bot.Nickname} (account {bot.Account}) in the world");
        if (drive)
            foreach (var bot in bots) started._drives.Add(bot.RunAsync(started._stop.Token));
        return started;
    }

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await Task.WhenAll(_drives).ConfigureAwait(false);
        foreach (var bot in Bots) await bot.DisposeAsync().ConfigureAwait(false);
        _http.Dispose();
        _stop.Dispose();
    }
}
