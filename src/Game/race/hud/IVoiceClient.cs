using Game.Protocol.Enums;

namespace Game.Race.Hud;

/// <summary>A voice chat client behind <see cref="VivoxManager"/>. Main thread only.</summary>
public interface IVoiceClient
{
    bool IsPermissionGranted { get; }
    bool IsLogIn { get; }
    bool SpeakerOn { get; }
    bool MicOn { get; }

    /// <summary>The channel the microphone speaks to.</summary>
    ChatChannelType MicChannel { get; }

    bool IsChannelMute(ChatChannelType type);

    /// <summary>The race channel of that match type is joined.</summary>
    bool IsRaceChannelCompleted(RaceMatchType matchType);

    void SetSpeakerOn(bool on);
    void SetMicOn(bool on);
    void SetChannelSpeaker(ChatChannelType type);
    void SetChannelMic(ChatChannelType type);
    void SetSpeakingCallback(VivoxManager.ParticipantCallback? callback);

    /// <summary>Leaves that channel when joined (completes at once when not).</summary>
    Task LeaveChannelAsync(ChatChannelType type) => Task.CompletedTask;
}
