using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Engine;
using LocalServer.Wire;

namespace LocalServer.Voice;

/// <summary>
/// One client of the <see cref="VoicePeer"/>: reads its requests, acts on them as its service member under the
/// peer's lock, and writes answers and the member's events in order through its own writer, from a send queue of at
/// most <see cref="ConnectionLimits.SendQueueBytes"/> (a client that lets more pile up, or whose one write takes longer
/// than <see cref="ConnectionLimits.WriteTimeout"/>, is dropped). A malformed frame ends the connection with a log
/// line; the member logs out when the connection ends. A "ping" frame is a keep-alive and is not answered.
/// </summary>
public sealed class VoicePeerConnection
{
    private readonly VoicePeer _peer;
    private readonly Socket _socket;
    private readonly NetworkStream _stream;
    private readonly Channel<byte[]> _out = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<VoiceParticipant, Action> _speech = [];
    private long _queuedBytes;
    private long _lastHeard;
    private int _closed;
    private int _loginRefusalNoted;
    private string? _dropReason;

    internal VoicePeerConnection(VoicePeer peer, Socket socket, IPAddress source)
    {
        _peer = peer;
        _socket = socket;
        _socket.NoDelay = true;
        if (peer.Limits.SocketSendBuffer > 0) _socket.SendBufferSize = peer.Limits.SocketSendBuffer;
        _stream = new NetworkStream(socket, ownsSocket: true);
        Source = source;
        RemoteEndPoint = socket.RemoteEndPoint as IPEndPoint;
        AcceptedAt = peer.Clock.GetUtcNow();
        _lastHeard = AcceptedAt.UtcTicks;
    }

    /// <summary>The client's address.</summary>
    public IPAddress Source { get; }

    /// <summary>The client's address and port.</summary>
    public IPEndPoint? RemoteEndPoint { get; }

    /// <summary>When the connection was accepted, on the peer's clock.</summary>
    public DateTimeOffset AcceptedAt { get; }

    /// <summary>When the client's latest frame arrived (its acceptance before any), on the peer's clock.</summary>
    public DateTimeOffset LastHeard => new(Interlocked.Read(ref _lastHeard), TimeSpan.Zero);

    /// <summary>Bytes waiting to be written to the client.</summary>
    public long QueuedBytes => Interlocked.Read(ref _queuedBytes);

    /// <summary>The service member once logged in.</summary>
    internal LocalVoiceClient? Member { get; private set; }

    internal void Run(CancellationToken stop)
    {
        _ = WriteLoopAsync();
        _ = ReadLoopAsync(stop);
    }

    /// <summary>Closes a connection the peer did not take, with a reset (it was never run).</summary>
    internal void Reset()
    {
        try { _socket.LingerState = new LingerOption(true, 0); } catch (Exception e) when (e is SocketException or ObjectDisposedException) { }
        _stream.Dispose();
    }

    /// <summary>
    /// Disconnects the client at once for <paramref name="reason"/> with a reset; nothing more is written. The first
    /// reason is raised, and logged for a logged-in player unless quiet (a stranger's connections make no lines). The
    /// member logs out when the read loop sees the end (never here:
    /// a drop may come from inside the service, while it tells its members of something).
    /// </summary>
    internal void Drop(string reason, bool quiet = false)
    {
        if (Interlocked.CompareExchange(ref _dropReason, reason, null) is null && Volatile.Read(ref _closed) == 0)
        {
            if (!quiet && Member is { } member) _peer.Note($"the connection of player {member.PlayerId} was dropped: {reason}");
            _peer.DroppedFor(reason);
        }
        _out.Writer.TryComplete();
        Reset();
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _out.Writer.TryComplete();
        _stream.Dispose();
        lock (_peer.Gate)
        {
            Member?.Detach();
            Member = null;
        }
        _peer.Closed(this);
    }

    private async Task WriteLoopAsync()
    {
        try
        {
            await foreach (var frame in _out.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                using (var limit = new CancellationTokenSource(_peer.Limits.WriteTimeout))
                {
                    try
                    {
                        await _stream.WriteAsync(frame, limit.Token).ConfigureAwait(false);
                    }
                    catch (OperationCanceledException)
                    {
                        Drop($"one write took longer than {_peer.Limits.WriteTimeout.TotalSeconds:0.#} s");
                        return;
                    }
                }
                Interlocked.Add(ref _queuedBytes, -frame.Length);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { }
        Close();
    }

    private async Task ReadLoopAsync(CancellationToken stop)
    {
        try
        {
            while (await VoiceFrames.ReadAsync(_stream, stop).ConfigureAwait(false) is { } frame)
            {
                Interlocked.Exchange(ref _lastHeard, _peer.Clock.GetUtcNow().UtcTicks);
                if (VoiceFrames.Op(frame) == "ping") continue;
                if (_peer.AnswerDelay > TimeSpan.Zero) await Task.Delay(_peer.AnswerDelay, stop).ConfigureAwait(false);
                if (_peer.NeverAnswer) continue;
                lock (_peer.Gate) Handle(frame);
            }
        }
        catch (InvalidDataException e) { _peer.Note("a connection sent a bad frame and was closed: " + e.Message); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException or EndOfStreamException) { }
        Close();
    }

    /// <summary>Queues a frame for the writer; a client with more than the send queue's bytes waiting is dropped.</summary>
    private void Send(JsonObject frame)
    {
        if (Volatile.Read(ref _closed) != 0 || Volatile.Read(ref _dropReason) is not null) return;
        var bytes = VoiceFrames.Encode(frame);
        var limit = _peer.Limits.SendQueueBytes;
        if (!SendQueueCount.TryAdd(ref _queuedBytes, bytes.Length, limit))
        {
            Drop($"more than {limit} bytes waiting to be sent");
            return;
        }
        if (!_out.Writer.TryWrite(bytes)) Interlocked.Add(ref _queuedBytes, -bytes.Length);
    }

    private void Answer(JsonObject request, JsonObject? body = null, string? error = null)
    {
        var answer = body ?? new JsonObject();
        answer["op"] = error is null ? "ok" : "error";
        answer["id"] = VoiceFrames.Number(request, "id");
        if (error is not null) answer["error"] = error;
        Send(answer);
    }

    private void Handle(JsonObject frame)
    {
        var op = VoiceFrames.Op(frame);
        if (op == "login")
        {
            Login(frame);
            return;
        }
        if (Member is not { IsLoggedIn: true } me)
        {
            Answer(frame, error: "not logged in");
            return;
        }
        var channel = VoiceFrames.Text(frame, "channel");
        switch (op)
        {
            case "logout":
                me.Detach();
                Member = null;
                Answer(frame);
                break;
            case "join":
                if (!_peer.Admits(VoiceFrames.Text(frame, "token"), me.PlayerId, channel))
                {
                    _peer.Note($"player {me.PlayerId} was refused channel {channel}: no token for it");
                    Answer(frame, error: "refused");
                    break;
                }
                _peer.Service.Join(me, channel);
                Answer(frame);
                break;
            case "leave":
                _peer.Service.Leave(me, channel);
                Answer(frame);
                break;
            case "transmit":
                if (channel.Length == 0) me.SetTransmissionNone();
                else me.SetTransmissionSingle(channel);
                Answer(frame);
                break;
            case "volume":
                me.SetChannelVolume(channel, (int)VoiceFrames.Number(frame, "value"));
                Answer(frame);
                break;
            case "gain":
                me.SetInputDeviceVolume((int)VoiceFrames.Number(frame, "value"));
                Answer(frame);
                break;
            case "text":
                _peer.Service.SendChannel(me, channel, VoiceFrames.Text(frame, "text"));
                Answer(frame);
                break;
            case "dm":
                _peer.Service.SendDirect(me, VoiceFrames.Text(frame, "to"), VoiceFrames.Text(frame, "text"));
                Answer(frame);
                break;
            case "history":
                var list = new JsonArray();
                foreach (var m in _peer.Service.History(me, VoiceFrames.Text(frame, "with"), (int)Math.Clamp(VoiceFrames.Number(frame, "count"), 0, 100)))
                    list.Add(VoiceFrames.Message(m));
                Answer(frame, new JsonObject { ["messages"] = list });
                break;
            case "read":
                _peer.Service.MarkRead(me, VoiceFrames.Message(frame));
                Answer(frame);
                break;
            case "speak":
                _peer.Service.Speak(me, VoiceFrames.Flag(frame, "speaking"));
                Answer(frame);
                break;
            default:
                Answer(frame, error: "unknown operation");
                break;
        }
    }

    private void Login(JsonObject frame)
    {
        var player = VoiceFrames.Text(frame, "player");
        if (!_peer.Admits(VoiceFrames.Text(frame, "token"), player, null))
        {
            // One line for a connection's refusals: a client that repeats them makes no more.
            if (Interlocked.Exchange(ref _loginRefusalNoted, 1) == 0) _peer.Note($"a login as player {player} was refused: no token for it");
            Answer(frame, error: "refused");
            return;
        }
        Member?.Detach();
        var member = new LocalVoiceClient(_peer.Service);
        member.LoggedOut += () => Send(new JsonObject { ["op"] = "loggedout" });
        member.ChannelJoined += name => Send(new JsonObject { ["op"] = "joined", ["channel"] = name });
        member.ChannelLeft += name => Send(new JsonObject { ["op"] = "left", ["channel"] = name });
        member.ParticipantAdded += Added;
        member.ParticipantRemoved += Removed;
        member.ChannelMessageReceived += m => Send(Event("message", m));
        member.DirectMessageReceived += m => Send(Event("direct", m));
        member.Attach(player, VoiceFrames.Text(frame, "name"));
        Member = member;
        _peer.Shares.Completed(this);
        Answer(frame);
    }

    private static JsonObject Event(string op, VivoxMessage m)
    {
        var frame = VoiceFrames.Message(m);
        frame["op"] = op;
        return frame;
    }

    private void Added(VoiceParticipant p)
    {
        Send(Participant("participant+", p));
        void Changed() => Send(Participant("speech", p));
        _speech[p] = Changed;
        p.SpeechDetectedChanged += Changed;
    }

    private void Removed(VoiceParticipant p)
    {
        if (_speech.Remove(p, out var changed)) p.SpeechDetectedChanged -= changed;
        Send(Participant("participant-", p));
    }

    private static JsonObject Participant(string op, VoiceParticipant p) => new()
    {
        ["op"] = op, ["channel"] = p.ChannelName, ["player"] = p.PlayerId, ["name"] = p.DisplayName,
        ["speaking"] = p.SpeechDetected, ["muted"] = p.IsMuted,
    };
}
