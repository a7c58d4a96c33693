using System.Reflection;

namespace Game.Net.Quelnet;

/// <summary>Handles one private packet id.</summary>
public abstract class PrivateCommandBase
{
    public abstract int ProtocolCode { get; }

    public abstract void ExecuteCommand(QNClient client, DefaultPackageInfo packageInfo);

    public override string ToString() => GetType().FullName ?? GetType().Name;
}

/// <summary>A private command that reads its packet with the client's private key.</summary>
public abstract class PrivateCommand<T> : PrivateCommandBase
    where T : class
{
    protected PrivateCommand(int protocolCode)
    {
        ProtocolCode = protocolCode;
    }

    public override int ProtocolCode { get; }

    public override void ExecuteCommand(QNClient client, DefaultPackageInfo packageInfo)
    {
        try
        {
            var packet = client.PacketDisassembler!.DisassemblePacket<T>(packageInfo, client.PrivateCryptoKey);
            if (packet is not null) Execute(client, packet);
            else client.DebugHandler?.Invoke(typeof(T).Name + " can`t be null");
        }
        catch (Exception e)
        {
            client.OnError(e);
        }
    }

    public abstract void Execute(QNClient client, T recPacket);
}

/// <summary>The registry of private commands: one per private packet id, found among the library's command classes.</summary>
public sealed class PrivateCommandLoader
{
    private Dictionary<int, PrivateCommandBase> _commands = new();

    public IQuelnetLogger? Logger { get; private set; }

    public int Count => _commands.Count;

    public string CommandKeys => string.Join(", ", _commands.Keys);

    public void Initialize(IQuelnetLogger? logger)
    {
        Logger = logger;
        DiscoverCommands();
    }

    public void DiscoverCommands()
    {
        var found = typeof(PrivateCommandBase).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && typeof(PrivateCommandBase).IsAssignableFrom(t)
                && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .Select(t => (PrivateCommandBase)Activator.CreateInstance(t)!)
            .ToList();
        if (Logger?.IsDebugEnabled == true) Logger.Debug("Commands: [" + string.Join(", ", found.Select(c => c.ProtocolCode)) + "]");
        var commands = new Dictionary<int, PrivateCommandBase>(found.Count);
        foreach (var command in found) commands.Add(command.ProtocolCode, command);
        _commands = commands;
    }

    public bool ContainKey(int protocol) => _commands.ContainsKey(protocol);

    public bool TryGetCommand(int protocol, out PrivateCommandBase? command) => _commands.TryGetValue(protocol, out command);
}

/// <summary>Takes an acknowledged frame out of its channel's resend buffer.</summary>
public sealed class AckCommand() : PrivateCommand<UdpAck>((int)PrivateCode.UdpAck)
{
    public override void Execute(QNClient client, UdpAck ack) => client.OnUdpAck(ack);
}

/// <summary>One step of the latency burst.</summary>
public sealed class LatencyStandardDeviationCommand() : PrivateCommand<LatencyStandardDeviationAck>((int)PrivateCode.LatencyStandardDeviationAck)
{
    public const long TICKS_PER_MILLISECOND = 10000;

    /// <summary>Round trips at or above this (400 ms) give no sample.</summary>
    public const long LIMIT = 4000000;

    public override void Execute(QNClient client, LatencyStandardDeviationAck ack) => client.OnLatencyAnswer(ack);
}

/// <summary>Completes the peer handshake (main thread).</summary>
public sealed class PeerCreateCommand() : PrivateCommand<PeerCreateAck>((int)PrivateCode.PeerCreateAck)
{
    public override void Execute(QNClient client, PeerCreateAck ack) => client.OnPeerCreateAck(ack);
}

/// <summary>Measures the round trip of a ping.</summary>
public sealed class PongCommand() : PrivateCommand<PingAck>((int)PrivateCode.Pong)
{
    public override void Execute(QNClient client, PingAck pong) => client.OnPong(pong);
}

/// <summary>Records the server's reject; the close that follows reads it (on UDP the client closes).</summary>
public sealed class RejectCommand() : PrivateCommand<Reject>((int)PrivateCode.Reject)
{
    public override void Execute(QNClient client, Reject reject) => client.OnReject(reject);
}

/// <summary>Hands the server-move acknowledgement to whoever waits for it (main thread).</summary>
public sealed class ServerMoveCommand() : PrivateCommand<ServerMoveAck>((int)PrivateCode.ServerMoveAck)
{
    public override void Execute(QNClient client, ServerMoveAck ack) => client.OnServerMoveAckReceived(ack);
}

/// <summary>One server-time sample.</summary>
public sealed class ServerTimeCommand() : PrivateCommand<ServerTimeAck>((int)PrivateCode.ServerTimeAck)
{
    public override void Execute(QNClient client, ServerTimeAck ack) => client.OnServerTimeAnswer(ack);
}
