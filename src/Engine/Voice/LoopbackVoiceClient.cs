/*
 * Turns calls on the client into numbered JSON requests to the voice peer and the peer's frames
 * into answers or events. RequestAsync files a waiter in _pending under the frame's id and writes
 * the frame; ReadLoopAsync completes that waiter on "ok" or "error" and hands every other frame to
 * OnEvent by way of OnMain. Channels and participants change on the peer's events, not on the
 * requests. Each connection has a number, by which its read and ping loops learn that it has been
 * replaced. The last transmission, volumes and gain are kept so that RecoverAsync can send them
 * again after a drop.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The voice client of a local voice peer over TCP on the loopback address, speaking <see cref="VoiceFrames"/>.
/// Logins and joins carry a token from the installed provider (the login's for the player, a join's for the
/// channel). Answers continue on the main thread and events are raised there. When the connection drops while logged
/// in it reports recovering, connects again every <see cref="RetrySeconds"/>, logs in and rejoins its channels (their
/// joined events are not raised again) and reports recovered, or gives up after <see cref="RecoverySeconds"/>. A
/// request unanswered for <see cref="AnswerSeconds"/> completes as failed. While connected it sends a keep-alive
/// ("ping", never answered) every <see cref="PingSeconds"/>, so the peer, which closes connections silent for long,
/// keeps a player who only listens. Tokens never reach the log.
/// </summary>
public sealed class LoopbackVoiceClient : IVoiceClient
{
    /// <summary>
    /// Counted from the moment the frame is written; the wait for the write lock comes on top.
    /// </summary>
    public const float AnswerSeconds = 15f;
    /// <summary>
    /// The pause after a failed attempt, so attempts start further apart than this when connecting
    /// or answering takes time.
    /// </summary>
    public const float RetrySeconds = 0.5f;
    /// <summary>
    /// Checked only before an attempt starts: one begun at 14.9 s may still succeed after the 15 s
    /// are over.
    /// </summary>
    public const float RecoverySeconds = 15f;
    public const float PingSeconds = 20f;

    private readonly string _host;
    private readonly int _port;
    /// <summary>
    /// Filled by "joined" and emptied by "left" events. It survives a dropped connection, since
    /// RecoverAsync reads from it which channels to rejoin.
    /// </summary>
    private readonly HashSet<string> _active = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by channel and player because the same player can be in several channels, with one
    /// object for each.
    /// </summary>
    private readonly Dictionary<(string Channel, string Player), VoiceParticipant> _participants = [];
    /// <summary>
    /// Requests waiting for an answer, by id. Concurrent because the read loop takes entries out on
    /// its own thread while callers add them.
    /// </summary>
    private readonly ConcurrentDictionary<long, TaskCompletionSource<JsonObject?>> _pending = new();
    /// <summary>
    /// The last volume asked for per channel, kept even when it could not be sent.
    /// </summary>
    private readonly Dictionary<string, int> _volumes = new(StringComparer.Ordinal);
    /// <summary>
    /// Lets one frame at a time onto the stream; without it a ping and a request could mix their
    /// bytes and break the framing.
    /// </summary>
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private SynchronizationContext? _main;
    private VoiceServiceSettings _settings = new(string.Empty, "local.voice", "local");
    private IVoiceTokenProvider? _tokens;
    private TcpClient? _tcp;
    private NetworkStream? _stream;
    /// <summary>
    /// Goes on counting across connections, so an answer can't be matched to a request made on
    /// another one.
    /// </summary>
    private long _nextId;
    /// <summary>
    /// The current connection's number, raised on connecting and on closing: connect gives 1, close
    /// 2, the next connect 3. A loop holding 1 then knows it is obsolete.
    /// </summary>
    private int _connection;
    private string _playerId = string.Empty;
    private string _displayName = string.Empty;
    private string? _transmission;
    private int? _gain;
    /// <summary>
    /// Set for the length of a logout so that losing the connection meanwhile does not start a
    /// recovery; the next login clears it.
    /// </summary>
    private bool _loggingOut;
    /// <summary>
    /// While true, Fire sends nothing and a further lost connection does not start a second
    /// recovery.
    /// </summary>
    private bool _recovering;

    public LoopbackVoiceClient(string host, int port)
    {
        _host = host;
        _port = port;
    }

    /// <summary>
    /// Stays true while the connection is being recovered; a failed recovery, a logout or a
    /// takeover by another login clears it.
    /// </summary>
    public bool IsLoggedIn { get; private set; }

    /// <summary>
    /// The live set, not a copy: it changes as events arrive, so copy it before looping over
    /// anything that joins or leaves.
    /// </summary>
    public IReadOnlyCollection<string> ActiveChannels => _active;

    /// <summary>Whether the connection is being recovered.</summary>
    public bool IsRecovering => _recovering;

    public event Action? LoggedIn;
    /// <summary>
    /// Raised for a refused login too, so it may come without a LoggedIn before it.
    /// </summary>
    public event Action? LoggedOut;
    public event Action? ConnectionRecovering;
    public event Action? ConnectionRecovered;
    public event Action? ConnectionFailedToRecover;
    public event Action<string>? ChannelJoined;
    public event Action<string>? ChannelLeft;
    public event Action<VoiceParticipant>? ParticipantAdded;
    public event Action<VoiceParticipant>? ParticipantRemoved;
    public event Action<VivoxMessage>? ChannelMessageReceived;
    public event Action<VivoxMessage>? DirectMessageReceived;

    /// <summary>
    /// Remembers the caller's synchronization context as the one events are posted to, so call it
    /// on the main thread.
    /// </summary>
    public Task InitializeAsync(VoiceServiceSettings settings)
    {
        _settings = settings;
        _main = SynchronizationContext.Current ?? MainThread.Context;
        return Task.CompletedTask;
    }

    public void SetTokenProvider(IVoiceTokenProvider provider) => _tokens = provider;

    private string UserUri(string playerId) => $"sip:.{_settings.Issuer}.{playerId}.@{_settings.Domain}";

    private string ChannelUri(string channel) => $"sip:confctl-g-{channel}@{_settings.Domain}";

    /// <summary>
    /// Without a provider the token is null, which login and join treat as a refusal. A login
    /// passes no channel; the player is named as the from-user in both cases.
    /// </summary>
    private Task<string?> TokenAsync(string action, string? channel) => _tokens is null ? Task.FromResult<string?>(null)
        : _tokens.GetTokenAsync(_settings.Issuer, TimeSpan.FromSeconds(90), null, action, channel is null ? null : ChannelUri(channel), UserUri(_playerId), null);

    public async Task LoginAsync(string playerId, string displayName, int participantUpdatesPerSecond)
    {
        _main ??= SynchronizationContext.Current ?? MainThread.Context;
        // Stored before the request because LoginOnceAsync reads them, as does each login made by
        // RecoverAsync.
        _playerId = playerId;
        _displayName = displayName;
        _loggingOut = false;
        var answer = await LoginOnceAsync();
        await SwitchToMain();
        if (answer is null) return; // unanswered: no event follows
        if (VoiceFrames.Op(answer) == "ok")
        {
            IsLoggedIn = true;
            LoggedIn?.Invoke();
        }
        else LoggedOut?.Invoke();
    }

    /// <summary>Connects when needed and sends the login; the answer, an error answer, or null when none came.</summary>
    private async Task<JsonObject?> LoginOnceAsync()
    {
        // The provider has told why it has no token; the login fails as the service's would.
        var token = await TokenAsync("login", null);
        // An error answer rather than null: LoginAsync raises LoggedOut for an error but no event
        // for null.
        if (string.IsNullOrEmpty(token)) return new JsonObject { ["op"] = "error", ["error"] = "no token" };
        if (!await ConnectAsync()) return new JsonObject { ["op"] = "error", ["error"] = "unreachable" };
        return await RequestAsync(new JsonObject { ["op"] = "login", ["player"] = _playerId, ["name"] = _displayName, ["token"] = token });
    }

    /// <summary>
    /// Reuses a connected socket; otherwise opens one and starts its two loops. False means the
    /// peer could not be reached, and then no field has changed.
    /// </summary>
    private async Task<bool> ConnectAsync()
    {
        if (_tcp is { Connected: true }) return true;
        // The frames are small; NoDelay sends each at once instead of holding it back to be joined
        // with later ones.
        var tcp = new TcpClient { NoDelay = true };
        try
        {
            await tcp.ConnectAsync(_host, _port).ConfigureAwait(false);
        }
        catch (SocketException)
        {
            tcp.Dispose();
            return false;
        }
        _tcp = tcp;
        _stream = tcp.GetStream();
        int connection = ++_connection;
        _ = ReadLoopAsync(_stream, connection);
        _ = PingLoopAsync(_stream, connection);
        return true;
    }

    /// <summary>Sends a keep-alive on the connection every <see cref="PingSeconds"/> until it is no longer the current one.</summary>
    private async Task PingLoopAsync(NetworkStream stream, int connection)
    {
        // Encoded once, as the bytes are the same each time. It has no id, so nothing waits for an
        // answer.
        var ping = VoiceFrames.Encode(new JsonObject { ["op"] = "ping" });
        while (true)
        {
            await Task.Delay(TimeSpan.FromSeconds(PingSeconds)).ConfigureAwait(false);
            // Checked after the delay, so the loop of a replaced connection may linger for up to
            // 20 s but then ends without writing.
            if (Volatile.Read(ref _connection) != connection) return;
            await _writeLock.WaitAsync().ConfigureAwait(false);
            try { await stream.WriteAsync(ping).ConfigureAwait(false); }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException) { return; }
            finally { _writeLock.Release(); }
        }
    }

    /// <summary>
    /// Clears the state whether or not the peer answers, and raises LoggedOut last so that handlers
    /// see the finished logout. The channels end without ChannelLeft events.
    /// </summary>
    public async Task LogoutAsync()
    {
        if (!IsLoggedIn) return;
        _loggingOut = true;
        await RequestAsync(new JsonObject { ["op"] = "logout" });
        IsLoggedIn = false;
        _transmission = null;
        _active.Clear();
        _participants.Clear();
        CloseConnection();
        LoggedOut?.Invoke();
    }

    public async Task LeaveAllChannelsAsync()
    {
        // Works on a copy because "left" events shrink the set during the waits. Channels are left
        // one after another, so each unanswered request can add 15 s.
        foreach (var name in _active.ToArray()) await LeaveChannelAsync(name);
    }

    /// <summary>
    /// Completion only means that the request is over, even if refused or unanswered; the channel
    /// counts as joined once the "joined" event arrives.
    /// </summary>
    public async Task JoinChannelAsync(string channelName)
    {
        if (!IsLoggedIn) return;
        var token = await TokenAsync("join", channelName);
        await SwitchToMain();
        if (string.IsNullOrEmpty(token))
        {
            Log.Warning($"[Voice] No token for channel {channelName}; it is not joined.");
            return;
        }
        await RequestAsync(new JsonObject { ["op"] = "join", ["channel"] = channelName, ["token"] = token });
    }

    public async Task LeaveChannelAsync(string channelName)
    {
        if (!IsLoggedIn) return;
        await RequestAsync(new JsonObject { ["op"] = "leave", ["channel"] = channelName });
    }

    public void SetTransmissionNone()
    {
        // Remembered before sending, so a choice made during a recovery still holds afterwards. On
        // the wire an empty channel name stands for none.
        _transmission = null;
        Fire(new JsonObject { ["op"] = "transmit", ["channel"] = string.Empty });
    }

    public void SetTransmissionSingle(string channelName)
    {
        _transmission = channelName;
        Fire(new JsonObject { ["op"] = "transmit", ["channel"] = channelName });
    }

    public void SetChannelVolume(string channelName, int volume)
    {
        _volumes[channelName] = volume;
        Fire(new JsonObject { ["op"] = "volume", ["channel"] = channelName, ["value"] = volume });
    }

    public void SetInputDeviceVolume(int volume)
    {
        _gain = volume;
        Fire(new JsonObject { ["op"] = "gain", ["value"] = volume });
    }

    /// <summary>
    /// The answer is dropped: the task completes normally even when the peer refuses the text or
    /// there is no connection.
    /// </summary>
    public Task SendChannelMessageAsync(string channelName, string text) =>
        RequestAsync(new JsonObject { ["op"] = "text", ["channel"] = channelName, ["text"] = text });

    public Task SendDirectMessageAsync(string playerId, string text) =>
        RequestAsync(new JsonObject { ["op"] = "dm", ["to"] = playerId, ["text"] = text });

    /// <summary>
    /// An empty list can mean no messages, an error or no answer at all; entries that are not
    /// objects are skipped.
    /// </summary>
    public async Task<IReadOnlyList<VivoxMessage>> GetDirectMessageHistoryAsync(string playerId, int count)
    {
        var answer = await RequestAsync(new JsonObject { ["op"] = "history", ["with"] = playerId, ["count"] = count });
        var list = new List<VivoxMessage>();
        if (answer?["messages"] is JsonArray messages)
            foreach (var m in messages)
                if (m is JsonObject o) list.Add(VoiceFrames.Message(o));
        return list;
    }

    public Task MarkReadAsync(VivoxMessage message, DateTime readTime)
    {
        // Set at once and kept whatever the peer answers.
        message.IsRead = true;
        var frame = VoiceFrames.Message(message);
        frame["op"] = "read";
        return RequestAsync(frame);
    }

    /// <summary>Speech activity in place of audio: the peer relays it to the channel this client transmits to.</summary>
    public void Speak(bool speaking) => Fire(new JsonObject { ["op"] = "speak", ["speaking"] = speaking });

    // ---- requests ---------------------------------------------------------------------------------------------------

    private void Fire(JsonObject frame)
    {
        // Nothing is queued when this holds a frame back. Transmission, volumes and gain are sent
        // again by RecoverAsync from their fields; speech is not.
        if (IsLoggedIn && !_recovering) RequestAsync(frame).Forget();
    }

    /// <summary>Sends a request; its answer, or null when the connection is gone or no answer came in time.</summary>
    private async Task<JsonObject?> RequestAsync(JsonObject frame)
    {
        if (_stream is not { } stream) return null;
        long id = Interlocked.Increment(ref _nextId);
        frame["id"] = id;
        // Keeps the waiting code from running inside the read loop when that sets the result,
        // which would hold up the frames behind it.
        var answer = new TaskCompletionSource<JsonObject?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Filed before the write, since the answer may be read before the write returns.
        _pending[id] = answer;
        try
        {
            await _writeLock.WaitAsync().ConfigureAwait(false);
            try { await VoiceFrames.WriteAsync(stream, frame).ConfigureAwait(false); }
            finally { _writeLock.Release(); }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
            _pending.TryRemove(id, out _);
            return null;
        }
        var done = await Task.WhenAny(answer.Task, Task.Delay(TimeSpan.FromSeconds(AnswerSeconds))).ConfigureAwait(false);
        // After a timeout this makes a late answer find no entry, so it is dropped. When the
        // answer did come, the entry is already gone and this does nothing.
        _pending.TryRemove(id, out _);
        var result = done == answer.Task ? answer.Task.Result : null;
        await SwitchToMain();
        return result;
    }

    /// <summary>
    /// Completes at once when already on the main context or when none is known, otherwise once
    /// that context has run the posted callback.
    /// </summary>
    private Task SwitchToMain()
    {
        if (_main is null || SynchronizationContext.Current == _main) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _main.Post(static s => ((TaskCompletionSource)s!).SetResult(), done);
        return done.Task;
    }

    private void OnMain(Action action)
    {
        if (_main is null) action();
        else _main.Post(static s => ((Action)s!)(), action);
    }

    // ---- the connection -----------------------------------------------------------------------------------------------

    private async Task ReadLoopAsync(NetworkStream stream, int connection)
    {
        try
        {
            while (await VoiceFrames.ReadAsync(stream).ConfigureAwait(false) is { } frame)
            {
                var op = VoiceFrames.Op(frame);
                if (op is "ok" or "error")
                {
                    // Answers skip the main thread's queue that events go through, so a request
                    // may complete before an event read ahead of it has been raised.
                    if (_pending.TryRemove(VoiceFrames.Number(frame, "id"), out var waiting)) waiting.TrySetResult(frame);
                    continue;
                }
                OnMain(() => OnEvent(op, frame));
            }
        }
        catch (InvalidDataException e) { Log.Warning("[Voice] The voice peer sent a bad frame: " + e.Message); }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException or EndOfStreamException) { }
        // Reached when the stream ends, breaks or carries a bad frame. The number lets
        // OnConnectionLost ignore a connection that was closed on purpose.
        OnMain(() => OnConnectionLost(connection));
    }

    private void CloseConnection()
    {
        // Raised before the socket is disposed: disposing makes the read loop fail, and its report
        // must already count as outdated.
        _connection++;
        var tcp = _tcp;
        _tcp = null;
        _stream = null;
        tcp?.Dispose();
        // Ends every waiting request with null now, rather than leaving its caller to wait out the
        // 15 s.
        foreach (var id in _pending.Keys.ToArray())
            if (_pending.TryRemove(id, out var waiting)) waiting.TrySetResult(null);
    }

    private void OnEvent(string op, JsonObject frame)
    {
        var channel = VoiceFrames.Text(frame, "channel");
        switch (op)
        {
            case "joined":
                // Add is false for a channel still in the set, which is why a rejoin after a drop
                // raises no second ChannelJoined.
                if (_active.Add(channel)) ChannelJoined?.Invoke(channel);
                break;
            case "left":
                if (!_active.Remove(channel)) break;
                // These participants go without ParticipantRemoved; subscribers must take
                // ChannelLeft as the end of them all.
                foreach (var key in _participants.Keys.Where(k => k.Channel == channel).ToArray()) _participants.Remove(key);
                ChannelLeft?.Invoke(channel);
                break;
            case "participant+":
            {
                var player = VoiceFrames.Text(frame, "player");
                // A repeated announcement keeps the existing object, so whoever holds it goes on
                // seeing its speech updates.
                if (_participants.ContainsKey((channel, player))) break;
                var participant = new VoiceParticipant(player, VoiceFrames.Text(frame, "name"), channel);
                _participants[(channel, player)] = participant;
                ParticipantAdded?.Invoke(participant);
                break;
            }
            case "participant-":
                if (_participants.Remove((channel, VoiceFrames.Text(frame, "player")), out var gone)) ParticipantRemoved?.Invoke(gone);
                break;
            case "speech":
                if (_participants.TryGetValue((channel, VoiceFrames.Text(frame, "player")), out var speaker))
                    speaker.Update(VoiceFrames.Flag(frame, "speaking"), VoiceFrames.Flag(frame, "muted"));
                break;
            case "message":
                ChannelMessageReceived?.Invoke(VoiceFrames.Message(frame));
                break;
            case "direct":
                DirectMessageReceived?.Invoke(VoiceFrames.Message(frame));
                break;
            case "loggedout":
                // Another login of this player took over.
                IsLoggedIn = false;
                _active.Clear();
                _participants.Clear();
                // Also moves the connection number on, so the read loop's end is not taken for a
                // drop and no recovery fights the other login.
                CloseConnection();
                LoggedOut?.Invoke();
                break;
        }
    }

    private void OnConnectionLost(int connection)
    {
        // If connection 3 was closed by CloseConnection, the number is 4 by now and the loop's
        // late report with 3 stops here.
        if (connection != _connection) return;
        CloseConnection();
        if (!IsLoggedIn || _loggingOut || _recovering) return;
        _recovering = true;
        // Participants are reported gone while their channels stay in _active; the peer's
        // announcements after the rejoin create new objects.
        foreach (var participant in _participants.Values.ToArray()) ParticipantRemoved?.Invoke(participant);
        _participants.Clear();
        ConnectionRecovering?.Invoke();
        RecoverAsync().Forget();
    }

    /// <summary>Connects again, logs in and rejoins every channel; recovered, or failed after <see cref="RecoverySeconds"/>.</summary>
    private async Task RecoverAsync()
    {
        var deadline = DateTime.UtcNow.AddSeconds(RecoverySeconds);
        // IsLoggedIn turns false when a logout or another login ends the session meanwhile, and
        // the attempts stop with it.
        while (DateTime.UtcNow < deadline && IsLoggedIn)
        {
            var answer = await LoginOnceAsync();
            await SwitchToMain();
            if (answer is not null && VoiceFrames.Op(answer) == "ok")
            {
                foreach (var channel in _active.ToArray())
                {
                    var token = await TokenAsync("join", channel);
                    await SwitchToMain();
                    if (!string.IsNullOrEmpty(token)) await RequestAsync(new JsonObject { ["op"] = "join", ["channel"] = channel, ["token"] = token });
                }
                await SwitchToMain();
                // Must come before the calls below: they go through Fire, which sends nothing
                // while this is true.
                _recovering = false;
                if (_transmission is { } t) SetTransmissionSingle(t);
                // Volumes of channels since left stay stored but are not sent. The copy lets
                // SetChannelVolume write to the dictionary during the loop.
                foreach (var (name, volume) in _volumes.ToArray()) if (_active.Contains(name)) SetChannelVolume(name, volume);
                if (_gain is { } gain) SetInputDeviceVolume(gain);
                ConnectionRecovered?.Invoke();
                return;
            }
            // Without this, a connection whose login was refused or unanswered would be reused by
            // the next attempt instead of a fresh one.
            CloseConnection();
            await Task.Delay(TimeSpan.FromSeconds(RetrySeconds)).ConfigureAwait(false);
            await SwitchToMain();
        }
        _recovering = false;
        // The session was ended by a logout or a takeover, which raises LoggedOut itself, so no
        // failure is reported.
        if (!IsLoggedIn) return;
        IsLoggedIn = false;
        _active.Clear();
        CloseConnection();
        // The only event of a failed recovery: LoggedOut and ChannelLeft are not raised, though
        // login and channels are gone.
        ConnectionFailedToRecover?.Invoke();
    }
}
