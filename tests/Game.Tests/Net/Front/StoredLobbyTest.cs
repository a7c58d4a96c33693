using Game.App;
using Game.ClientState;
using Game.Net;
using LocalServer;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net.Front;

/// <summary>
/// A front test whose local lobby keeps its account store in a throwaway folder (removed after the test) and runs on a
/// fixed fake clock, so servers started again over the same folder read back what an earlier session stored.
/// </summary>
public abstract class StoredLobbyTest(string folderName) : FrontTest
{
    protected readonly FakeTimeProvider _clock = new(new DateTimeOffset(2030, 6, 1, 12, 0, 0, TimeSpan.Zero));
    protected readonly string _data = Path.Combine(Path.GetTempPath(), folderName + "-" + Guid.NewGuid().ToString("N"));

    protected static UserData User => UserData.Instance;

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>The local servers over the test's store and clock (<paramref name="options"/> sets the rest).</summary>
    protected LocalServers StoredServers(LocalServerOptions? options = null)
    {
        options ??= new LocalServerOptions();
        options.DataFolder = _data;
        options.Clock = _clock;
        return Servers(options);
    }

    /// <summary>
    /// Starts the servers over the store and the connection manager, and logs the real client in as
    /// <paramref name="player"/> through the web peer, pumping until it holds an account and <paramref name="ready"/>.
    /// </summary>
    protected (LocalServers Servers, NetworkManager Network) LogInAs(string player, Func<bool> ready)
    {
        var servers = StoredServers();
        var network = StartNetwork();
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin(player);
        Assert.True(PumpUntil(() => login.IsCompleted && User.AccountSN != 0 && ready()), AllLogText());
        return (servers, network);
    }
}
