/*
 * Stands in for a voice service by answering each method of IVoiceClient with a completed task or
 * an empty body. It keeps no login or channel state, so calls need no order, and LoginAsync or
 * JoinChannelAsync changes neither IsLoggedIn nor ActiveChannels. Code that waits for LoggedIn or
 * ChannelJoined before it goes on will not be woken by this client.
 */
namespace Engine;

/// <summary>
/// The voice client when there is no voice service: it never logs in and never fails. Every call completes at once;
/// no event is ever raised.
/// </summary>
public sealed class NullVoiceClient : IVoiceClient
{
    public bool IsLoggedIn => false;
    public IReadOnlyCollection<string> ActiveChannels => [];

    public Task InitializeAsync(VoiceServiceSettings settings) => Task.CompletedTask;
    public void SetTokenProvider(IVoiceTokenProvider provider) { }
    public Task LoginAsync(string playerId, string displayName, int participantUpdatesPerSecond) => Task.CompletedTask;
    public Task LogoutAsync() => Task.CompletedTask;
    public Task LeaveAllChannelsAsync() => Task.CompletedTask;
    public Task JoinChannelAsync(string channelName) => Task.CompletedTask;
    public Task LeaveChannelAsync(string channelName) => Task.CompletedTask;
    public void SetTransmissionNone() { }
    public void SetTransmissionSingle(string channelName) { }
    public void SetChannelVolume(string channelName, int volume) { }
    public void SetInputDeviceVolume(int volume) { }
    public Task SendChannelMessageAsync(string channelName, string text) => Task.CompletedTask;
    public Task SendDirectMessageAsync(string playerId, string text) => Task.CompletedTask;
    /// <summary>
    /// An empty list, not null, whatever the count. The type argument is spelled out because a Task
    /// of an array or List does not convert to a Task of IReadOnlyList.
    /// </summary>
    public Task<IReadOnlyList<VivoxMessage>> GetDirectMessageHistoryAsync(string playerId, int count) => Task.FromResult<IReadOnlyList<VivoxMessage>>([]);
    public Task MarkReadAsync(VivoxMessage message, DateTime readTime) => Task.CompletedTask;

#pragma warning disable CS0067 // never raised: the null client has no service
    /// <summary>
    /// These events still store their handlers, so a subscriber stays referenced by the client
    /// until it unsubscribes.
    /// </summary>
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
#pragma warning restore CS0067
}
