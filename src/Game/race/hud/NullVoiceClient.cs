using Game.Protocol.Enums;

namespace Game.Race.Hud;

/// <summary>
/// The voice client of a build without voice chat: no microphone permission, not logged in, nobody speaks. It keeps
/// the switches it is given and the speaking callback, so a test can script participants through <see cref="Report"/>.
/// </summary>
public sealed class NullVoiceClient : IVoiceClient
{
    private readonly HashSet<ChatChannelType> _muted = [];

    public bool IsPermissionGranted { get; set; }
    public bool IsLogIn { get; set; }
    public bool SpeakerOn { get; private set; }
    public bool MicOn { get; private set; }
    public ChatChannelType MicChannel { get; private set; } = ChatChannelType.RaceAll;
    public ChatChannelType SpeakerChannel { get; private set; } = ChatChannelType.RaceAll;
    public bool RaceChannelCompleted { get; set; }
    public VivoxManager.ParticipantCallback? SpeakingCallback { get; private set; }

    public bool IsChannelMute(ChatChannelType type) => _muted.Contains(type);

    /// <summary>Mutes or unmutes a channel (what the real client's channel state would report).</summary>
    public void SetChannelMute(ChatChannelType type, bool mute)
    {
        if (mute) _muted.Add(type);
        else _muted.Remove(type);
    }

    public bool IsRaceChannelCompleted(RaceMatchType matchType) => RaceChannelCompleted;

    public void SetSpeakerOn(bool on) => SpeakerOn = on;
    public void SetMicOn(bool on) => MicOn = on;
    public void SetChannelSpeaker(ChatChannelType type) => SpeakerChannel = type;

    public void SetChannelMic(ChatChannelType type)
    {
        MicChannel = type;
        MicOn = true;
    }

    public void SetSpeakingCallback(VivoxManager.ParticipantCallback? callback) => SpeakingCallback = callback;

    /// <summary>A scripted participant report, delivered as a joined channel would.</summary>
    public void Report(ChatChannelType channel, string username, bool isSpeaking, bool isMute) =>
        SpeakingCallback?.Invoke(channel, username, isSpeaking, isMute);
}
