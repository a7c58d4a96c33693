using System.Collections.Concurrent;
using System.Reflection;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Packet;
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
    /// <paramref name="player"/>, pumping until it holds an account and <paramref name="ready"/>.
    /// </summary>
    protected (LocalServers Servers, NetworkManager Network) LogInAs(string player, Func<bool> ready)
    {
        var servers = StoredServers();
        var network = StartNetwork();
        LogIn(servers, player, () => User.AccountSN != 0 && ready());
        return (servers, network);
    }

    /// <summary>
    /// Every lobby message of the account catalogue the client receives after <see cref="WatchLobbyMessages"/>, in
    /// order, each as its own class (the connection answer included; the two login codes the dispatcher keeps are not).
    /// </summary>
    protected readonly ConcurrentQueue<IPacket> _received = new();

    protected void WatchLobbyMessages(NetworkManager network)
    {
        var client = network.Peers[0].NetBase!;
        foreach (var (name, code, _) in Protocol.Lobby.LobbyAccountCatalogueTests.Rows.Where(r => r.Code is < 5001 or > 6000 and not 6001 and not 6002))
            Receive(network.ResponseWrapper, client, Protocol.Lobby.LobbyAccountCatalogueTests.TypeOf(name), code);
        network.ResponseWrapper.AddCallback<ResponseLobbyConnection>(6001, p => _received.Enqueue(p));
    }

    /// <summary>
    /// The test receiver: every message of the code, as its own class, into the received queue; a code the
    /// dispatcher handles is watched through its listeners, after its handler.
    /// </summary>
    protected void Receive(ResponseWrapper wrapper, QNClient client, Type type, int code) =>
        typeof(StoredLobbyTest).GetMethod(nameof(ReceiveAs), BindingFlags.NonPublic | BindingFlags.Instance)!.MakeGenericMethod(type).Invoke(this, [wrapper, client, code]);

    private void ReceiveAs<T>(ResponseWrapper wrapper, QNClient client, int code)
        where T : class, IPacket
    {
        if (wrapper.CallbackCount(code) > 0) return;
        if (client.MessageHandlers.ContainsKey(code)) wrapper.AddCallback<T>(code, p => _received.Enqueue(p));
        else client.On<T>(code, p => _received.Enqueue(p));
    }
}
