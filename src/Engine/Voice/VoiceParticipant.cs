namespace Engine;

/// <summary>A participant of a voice channel as the client reports it; <see cref="SpeechDetectedChanged"/> follows speech.</summary>
public sealed class VoiceParticipant
{
    public VoiceParticipant(string playerId, string displayName, string channelName)
    {
        PlayerId = playerId;
        DisplayName = displayName;
        ChannelName = channelName;
    }

    public string PlayerId { get; }
    public string DisplayName { get; }
    public string ChannelName { get; }
    public bool SpeechDetected { get; private set; }
    public bool IsMuted { get; private set; }

    public event Action? SpeechDetectedChanged;

    /// <summary>The client's update: raises <see cref="SpeechDetectedChanged"/> when speech or mute changed.</summary>
    public void Update(bool speechDetected, bool isMuted)
    {
        if (speechDetected == SpeechDetected && isMuted == IsMuted) return;
        SpeechDetected = speechDetected;
        IsMuted = isMuted;
        SpeechDetectedChanged?.Invoke();
    }
}
