using System.Collections.Concurrent;
using System.Reflection;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using LocalServer;
using LocalServer.Web;

namespace Game.Tests.Net.Lobby;

/// <summary>
/// A headless lobby client for tests: the client's own peer, proxy and frame stack, logged in with a login of the
/// web side, and a receiver that keeps every lobby message it is handed, in order. Its jobs run on the test's pump.
/// </summary>
internal sealed class LobbyTestClient
{
    private static readonly MethodInfo ReceiveMethod = typeof(LobbyTestClient).GetMethod(nameof(Receive), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly QNClientProxy _proxy = new();

    private LobbyTestClient(LoginSession login)
    {
        Login = login;
        Peer = new ServerPeer(ServerType.Lobby, QNSocketMode.Tcp, _proxy) { PrivateCryptoKey = login.PrivateKey };
        foreach (var entry in PacketRegistry.All.Where(e => e.Code is > 3000 and <= 5000 or > 6000 and <= 7000))
            Peer.NetBase!.On(entry.Code, new MessageHanderWithTESSIL { TargetObject = this, Method = ReceiveMethod, PacketType = entry.Type });
        Peer.DelCreatedPeer = _ => _proxy.Send(new Game.Protocol.Packet.RequestLobbyConnection { Token = login.Token }, true);
    }

    public LoginSession Login { get; }

    public long Account => Login.AccountSN;

    public ServerPeer Peer { get; }

    public ConcurrentQueue<IPacket> Received { get; } = new();

    /// <summary>Issues a login for <paramref name="platformKey"/> and connects; call <see cref="Pump"/> until <see cref="LoggedIn"/>.</summary>
    public static LobbyTestClient Start(LocalServers servers, string platformKey)
    {
        var client = new LobbyTestClient(servers.Book.Issue(platformKey));
        _ = client.Peer.ConnectAsync(NetKit.Loopback(servers.Lobby.EndPoint.Port));
        return client;
    }

    public bool LoggedIn => Received.OfType<Game.Protocol.Packet.ResponseLobbyConnection>().Any(r => r.ResponseCode == ResponseCode.Success)
                            && Received.OfType<Game.Protocol.Packet.NotifyPublicChannelJoin>().Any();

    public void Pump() => Peer.UpdateJob(null);

    public bool Send<T>(T packet) where T : class, IPacket => _proxy.Send(packet, false);

    /// <summary>Sends a message known only as a packet, through the typed send of its class.</summary>
    public bool SendAny(IPacket packet) =>
        (bool)typeof(LobbyTestClient).GetMethod(nameof(Send))!.MakeGenericMethod(packet.GetType()).Invoke(this, [packet])!;

    /// <summary>How many messages of <paramref name="type"/> arrived.</summary>
    public int CountOf(Type type) => Received.Count(p => p.GetType() == type);

    /// <summary>The result code of the last message of <paramref name="type"/>.</summary>
    public ResponseCode LastCodeOf(Type type) => (ResponseCode)type.GetProperty("ResponseCode")!.GetValue(Received.Last(p => p.GetType() == type))!;

    public IEnumerable<T> All<T>() where T : class, IPacket => Received.OfType<T>();

    public T? Last<T>() where T : class, IPacket => Received.OfType<T>().LastOrDefault();

    public int Count<T>() where T : class, IPacket => Received.OfType<T>().Count();

    private void Receive(IPacket packet) => Received.Enqueue(packet);
}
