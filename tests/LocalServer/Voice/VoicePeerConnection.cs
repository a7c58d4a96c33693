using System.Net.Sockets;
using System.Text.Json.Nodes;
using System.Threading.Channels;
using Engine;

namespace LocalServer.Voice;

/// <summary>
/// One client of the <see cref="VoicePeer"/>: reads its requests, acts on them as its service member under the
/// peer's lock, and writes answers and the member's events in order through its own writer. A malformed frame ends
/// the connection with a log line; the member logs out when the connection ends.
/// </summary>
internal sealed class VoicePeerConnection
{
    private readonly VoicePeer _peer;
    private readonly TcpClient _tcp;
    private readonly NetworkStream _stream;
    private readonly Channel<JsonObject> _out = Channel.CreateUnbounded<JsonObject>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<VoiceParticipant, Action> _speech = [];
    private int _closed;

    public VoicePeerConnection(VoicePeer peer, TcpClient tcp)
    {
        _peer = peer;
        _tcp = tcp;
        _tcp.NoDelay = true;
        _stream = tcp.GetStream();
    }

    /// <summary>The service member once logged in.</summary>
    public LocalVoiceClient? Member { get; private set; }

    public void Run(CancellationToken stop)
    {
        _ = WriteLoopAsync();
        _ = ReadLoopAsync(stop);
    }

    public void Close()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0) return;
        _out.Writer.TryComplete();
        try { _tcp.Close(); } catch (ObjectDisposedException) { }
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
            await foreach (var frame in _out.Reader.ReadAllAsync().ConfigureAwait(false)) await VoiceFrames.WriteAsync(_stream, frame).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or InvalidDataException) { }
        Close();
    }

    private async Task ReadLoopAsync(CancellationToken stop)
    {
        try
        {
            while (await VoiceFrames.ReadAsync(_stream, stop).ConfigureAwait(false) is { } frame)
            {
                if (_peer.AnswerDelay > TimeSpan.Zero) await Task.Delay(_peer.AnswerDelay, stop).ConfigureAwait(false);
                if (_peer.NeverAnswer) continue;
                lock (_peer.Gate) Handle(frame);
            }
        }
        catch (InvalidDataException e) { _peer.Note("a connection sent a bad frame and was closed: " + e.Message); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or OperationCanceledException or EndOfStreamException) { }
        Close();
    }

    private void Send(JsonObject frame) => _out.Writer.TryWrite(frame);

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
            _peer.Note($"a login as player {player} was refused: no token for it");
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
