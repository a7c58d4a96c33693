namespace Engine;

/// <summary>
/// The voice and text chat service's client: login, group channels with text and audio, the own voice's
/// transmission, channel and input volumes, channel and direct texts, direct message history and read marks, and
/// the events of login, connection, channels, participants and messages. Events arrive on the main thread; the
/// calls are made there. Implementations: <see cref="NullVoiceClient"/> (never logs in) and the loopback client of a
/// local voice peer.
/// </summary>
public interface IVoiceClient
{
    /// <summary>A player is logged in.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The names of the channels the client is in.</summary>
    IReadOnlyCollection<string> ActiveChannels { get; }

    /// <summary>Prepares the client with the service settings; completes when it can be used.</summary>
    Task InitializeAsync(VoiceServiceSettings settings);

    /// <summary>The provider asked for every access token.</summary>
    void SetTokenProvider(IVoiceTokenProvider provider);

    /// <summary>Completes when the request is done; <see cref="LoggedIn"/> follows on success.</summary>
    Task LoginAsync(string playerId, string displayName, int participantUpdatesPerSecond);

    Task LogoutAsync();

    Task LeaveAllChannelsAsync();

    /// <summary>Joins a group channel with text and audio; <see cref="ChannelJoined"/> follows with its name.</summary>
    Task JoinChannelAsync(string channelName);

    /// <summary><see cref="ChannelLeft"/> follows with the name.</summary>
    Task LeaveChannelAsync(string channelName);

    /// <summary>The own voice goes nowhere.</summary>
    void SetTransmissionNone();

    /// <summary>The own voice goes only to that channel.</summary>
    void SetTransmissionSingle(string channelName);

    /// <summary>Volume of a channel's incoming voice; -50 silences it.</summary>
    void SetChannelVolume(string channelName, int volume);

    /// <summary>The microphone gain.</summary>
    void SetInputDeviceVolume(int volume);

    Task SendChannelMessageAsync(string channelName, string text);

    Task SendDirectMessageAsync(string playerId, string text);

    /// <summary>That player's recent direct messages, oldest first.</summary>
    Task<IReadOnlyList<VivoxMessage>> GetDirectMessageHistoryAsync(string playerId, int count);

    /// <summary>Marks a message read; its <see cref="VivoxMessage.IsRead"/> becomes true.</summary>
    Task MarkReadAsync(VivoxMessage message, DateTime readTime);

    event Action? LoggedIn;
    event Action? LoggedOut;
    event Action? ConnectionRecovering;
    event Action? ConnectionRecovered;
    event Action? ConnectionFailedToRecover;
    event Action<string>? ChannelJoined;
    event Action<string>? ChannelLeft;
    event Action<VoiceParticipant>? ParticipantAdded;
    event Action<VoiceParticipant>? ParticipantRemoved;
    event Action<VivoxMessage>? ChannelMessageReceived;
    event Action<VivoxMessage>? DirectMessageReceived;
}
