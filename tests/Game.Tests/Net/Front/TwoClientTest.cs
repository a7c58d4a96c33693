using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// Headless clients, each with its own game, over one set of local servers: every wait runs all the clients' frames
/// until its condition holds and fails after its time limit with what the clients and the peers report; the clients
/// and the servers stop with the test.
/// </summary>
[Collection(EngineCollection.Name)]
public abstract class TwoClientTest : IDisposable
{
    protected LocalServers _servers = null!;
    private protected readonly List<IsolatedClient> _clients = [];

    /// <summary>What the clients and the peers report, for a failed wait.</summary>
    protected abstract string Problems();

    private protected IsolatedClient Client(string name)
    {
        var client = new IsolatedClient(name);
        _clients.Add(client);
        return client;
    }

    /// <summary>Runs the clients' frames until the condition holds; fails with <see cref="Problems"/> after the time limit.</summary>
    protected void Until(Func<bool> done, string what, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + TestTime.Scaled(timeoutMs);
        while (Environment.TickCount64 < deadline)
        {
            foreach (var client in _clients) client.Step();
            if (done()) return;
            Thread.Sleep(1);
        }
        Assert.True(done(), $"{what}: not within {timeoutMs} ms. {Problems()}");
    }

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        _servers?.DisposeAsync().AsTask().Wait(PeerStopping.Limit);
    }
}
