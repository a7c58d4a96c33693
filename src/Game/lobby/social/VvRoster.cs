using Engine;

namespace Game.Lobby.Social;

/// <summary>One participant of one channel: follows the participant's speech and reports it to the listener. Main thread only.</summary>
public sealed class VvRoster
{
    private VoiceParticipant? _participant;
    private VivoxManager.ParticipantCallback? _callback;
    private VvChannelInfo? _channel;

    public VoiceParticipant? Participant => _participant;

    public void SetParticipant(VoiceParticipant participant, VvChannelInfo channel)
    {
        _participant = participant;
        _channel = channel;
        participant.SpeechDetectedChanged += StateChaned;
    }

    public void SetStateCallback(VivoxManager.ParticipantCallback? callback) => _callback = callback;

    /// <summary>Tells the listener the participant's state, unless the channel is silenced.</summary>
    public void StateChaned()
    {
        if (_channel is null || _participant is null || _channel.IsMute || _callback is null) return;
        _callback(_channel.ChannelType, _participant.DisplayName, _participant.SpeechDetected, _participant.IsMuted);
    }

    /// <summary>The participant is gone: reported once as not speaking and not muted, then forgotten.</summary>
    public void Clear()
    {
        if (_participant is null) return;
        if (_channel is not null) _callback?.Invoke(_channel.ChannelType, _participant.DisplayName, false, false);
        Detach();
    }

    /// <summary>Forgets the participant without a report.</summary>
    internal void Detach()
    {
        if (_participant is not null) _participant.SpeechDetectedChanged -= StateChaned;
        _participant = null;
        _callback = null;
    }
}
