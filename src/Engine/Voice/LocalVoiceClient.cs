namespace Engine;

/// <summary>
/// A player's client of a <see cref="LocalVoiceService"/>. Answers and events arrive on the next frame, as a service
/// would deliver them; scripts hold back joins (<see cref="HoldJoins"/>, answered by <see cref="ConfirmJoin"/>), never
/// answer a login (<see cref="NeverAnswerLogin"/>), fail a login, or drop the connection (<see cref="DropConnection"/>,
/// <see cref="Restore"/>). It records the transmission, channel volumes and microphone gain it is given. Main thread only.
/// </summary>
public sealed class LocalVoiceClient : IVoiceClient
{
    private readonly LocalVoiceService _service;
    private readonly HashSet<string> _active = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Channel, string Player), VoiceParticipant> _participants = [];
    private readonly List<string> _heldJoins = [];

    public LocalVoiceClient(LocalVoiceService service) => _service = service ?? throw new ArgumentNullException(nameof(service));

    public string PlayerId { get; private set; } = string.Empty;
    public string DisplayName { get; private set; } = string.Empty;
    public bool IsLoggedIn { get; private set; }
    public IReadOnlyCollection<string> ActiveChannels => _active;
    public IVoiceTokenProvider? TokenProvider { get; private set; }

    /// <summary>The channel the own voice goes to; null for none.</summary>
    public string? Transmission { get; private set; }

    public Dictionary<string, int> ChannelVolumes { get; } = new(StringComparer.Ordinal);
    public int? InputVolume { get; private set; }

    /// <summary>Joins wait for <see cref="ConfirmJoin"/> instead of completing on the next frame.</summary>
    public bool HoldJoins { get; set; }

    /// <summary>A login request completes, but neither login event ever follows.</summary>
    public bool NeverAnswerLogin { get; set; }

    /// <summary>A login fails: the logged-out event follows instead of the logged-in one.</summary>
    public bool FailLogin { get; set; }

    /// <summary>Require a token for the login (asked of the installed provider); none refuses it.</summary>
    public bool RequireToken { get; set; }

    public IReadOnlyList<string> HeldJoins => _heldJoins;

    public event Action? LoggedIn;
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

    public Task InitializeAsync(VoiceServiceSettings settings) => Task.CompletedTask;

    public void SetTokenProvider(IVoiceTokenProvider provider) => TokenProvider = provider;

    public async Task LoginAsync(string playerId, string displayName, int participantUpdatesPerSecond)
    {
        PlayerId = playerId;
        DisplayName = displayName;
        bool refused = FailLogin;
        if (RequireToken && !refused)
        {
            var token = TokenProvider is null ? null
                : await TokenProvider.GetTokenAsync("issuer", TimeSpan.FromSeconds(90), $"sip:{playerId}", "login", null, $"sip:{playerId}", null);
            refused = string.IsNullOrEmpty(token);
        }
        await Tasks.NextFrame();
        if (NeverAnswerLogin) return;
        if (refused)
        {
            LoggedOut?.Invoke();
            return;
        }
        _service.Login(this);
        IsLoggedIn = true;
        LoggedIn?.Invoke();
    }

    public async Task LogoutAsync()
    {
        await Tasks.NextFrame();
        if (!IsLoggedIn) return;
        _service.Logout(this);
        IsLoggedIn = false;
        Transmission = null;
        LoggedOut?.Invoke();
    }

    public async Task LeaveAllChannelsAsync()
    {
        foreach (var name in _active.ToArray()) _service.Leave(this, name);
        await Tasks.NextFrame();
    }

    public async Task JoinChannelAsync(string channelName)
    {
        if (HoldJoins)
        {
            _heldJoins.Add(channelName);
            return;
        }
        await Tasks.NextFrame();
        if (IsLoggedIn) _service.Join(this, channelName);
    }

    /// <summary>Answers a held join (the channel-joined event follows at once).</summary>
    public void ConfirmJoin(string channelName)
    {
        if (_heldJoins.Remove(channelName) && IsLoggedIn) _service.Join(this, channelName);
    }

    public async Task LeaveChannelAsync(string channelName)
    {
        await Tasks.NextFrame();
        _service.Leave(this, channelName);
    }

    public void SetTransmissionNone() => Transmission = null;

    public void SetTransmissionSingle(string channelName) => Transmission = channelName;

    public void SetChannelVolume(string channelName, int volume) => ChannelVolumes[channelName] = volume;

    public void SetInputDeviceVolume(int volume) => InputVolume = volume;

    public async Task SendChannelMessageAsync(string channelName, string text)
    {
        await Tasks.NextFrame();
        if (IsLoggedIn) _service.SendChannel(this, channelName, text);
    }

    public async Task SendDirectMessageAsync(string playerId, string text)
    {
        await Tasks.NextFrame();
        if (IsLoggedIn) _service.SendDirect(this, playerId, text);
    }

    public async Task<IReadOnlyList<VivoxMessage>> GetDirectMessageHistoryAsync(string playerId, int count)
    {
        await Tasks.NextFrame();
        return _service.History(this, playerId, count);
    }

    public Task MarkReadAsync(VivoxMessage message, DateTime readTime)
    {
        message.IsRead = true;
        _service.MarkRead(this, message);
        return Task.CompletedTask;
    }

    /// <summary>Speech activity in place of audio: relayed to the channel this client transmits to.</summary>
    public void Speak(bool speaking) => _service.Speak(this, speaking);

    /// <summary>The connection drops (the recovering event); the client still counts its channels as joined.</summary>
    public void DropConnection() => ConnectionRecovering?.Invoke();

    /// <summary>The connection comes back (the restored event).</summary>
    public void Restore() => ConnectionRecovered?.Invoke();

    /// <summary>The connection could not be recovered.</summary>
    public void FailRecovery() => ConnectionFailedToRecover?.Invoke();

    /// <summary>Raises a joined event for a channel this client did not ask for (it is joined at the service).</summary>
    public void JoinUnasked(string channelName) => _service.Join(this, channelName);

    /// <summary>A message as the service would deliver it (a test script).</summary>
    public void Deliver(VivoxMessage message)
    {
        if (message.IsDirect) ReceiveDirect(message);
        else Receive(message);
    }

    internal void Drop()
    {
        IsLoggedIn = false;
        LoggedOut?.Invoke();
    }

    internal void Joined(string channelName)
    {
        _active.Add(channelName);
        ChannelJoined?.Invoke(channelName);
    }

    internal void Left(string channelName)
    {
        if (!_active.Remove(channelName)) return;
        foreach (var key in _participants.Keys.Where(k => k.Channel == channelName).ToArray()) _participants.Remove(key);
        ChannelLeft?.Invoke(channelName);
    }

    internal void AddParticipant(string channelName, LocalVoiceClient member)
    {
        var participant = new VoiceParticipant(member.PlayerId, member.DisplayName, channelName);
        _participants[(channelName, member.PlayerId)] = participant;
        ParticipantAdded?.Invoke(participant);
    }

    internal void RemoveParticipant(string channelName, string playerId)
    {
        if (!_participants.Remove((channelName, playerId), out var participant)) return;
        ParticipantRemoved?.Invoke(participant);
    }

    internal void UpdateSpeech(string channelName, string playerId, bool speaking)
    {
        if (_participants.TryGetValue((channelName, playerId), out var participant)) participant.Update(speaking, participant.IsMuted);
    }

    internal void Receive(VivoxMessage message) => ChannelMessageReceived?.Invoke(message);

    internal void ReceiveDirect(VivoxMessage message) => DirectMessageReceived?.Invoke(message);
}
