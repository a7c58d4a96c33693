using Engine;
using Game.Protocol.Enums;

namespace Game.Race.Hud;

/// <summary>The voice and text chat channels.</summary>
public enum ChatChannelType
{
    Party = 0,
    RaceAll = 1,
    RaceTeam = 2,
    Club = 3,
    World = 4,
    None = 5,
}

/// <summary>
/// The voice chat service as the race HUD uses it: permission and login, speaker and microphone, channel choice, and
/// the speaking callback handed to every joined channel. Stand-in until the social, chat and voice subsystem brings
/// the real client: it forwards to <see cref="Client"/>, a <see cref="NullVoiceClient"/> (no permission, nobody
/// speaks) unless one is installed. Main thread only.
/// </summary>
public static partial class VivoxManager
{
    /// <summary>A participant's speaking or mute state changed (display name, not an account).</summary>
    public delegate void ParticipantCallback(ChatChannelType channelType, string username, bool isSpeaking, bool isMute);

    static VivoxManager() => StaticServices.Register(() =>
    {
        Client = new NullVoiceClient();
        _textChat = null;
    });

    public static IVoiceClient Client { get; set; } = new NullVoiceClient();

    /// <summary>There is a voice service to talk to.</summary>
    public static bool Exists => Client is not null;

    public static bool IsPermissionGranted => Client.IsPermissionGranted;
    public static bool IsLogIn => Client.IsLogIn;
    public static bool SpeakerOn => Client.SpeakerOn;
    public static bool MicOn => Client.MicOn;
    public static ChatChannelType MicChannel => Client.MicChannel;

    public static bool IsChannelMute(ChatChannelType type) => Client.IsChannelMute(type);

    public static bool IsRaceChannelCompleted(RaceMatchType matchType) => Client.IsRaceChannelCompleted(matchType);

    public static void SetSpeakerOn(bool on) => Client.SetSpeakerOn(on);

    public static void SetMicOn(bool on) => Client.SetMicOn(on);

    public static void SetChannelSpeaker(ChatChannelType type) => Client.SetChannelSpeaker(type);

    public static void SetChannelMic(ChatChannelType type) => Client.SetChannelMic(type);

    /// <summary>Stores the callback (none removes it) and hands it to every joined channel.</summary>
    public static void SetSpeakingCallback(ParticipantCallback? callback) => Client.SetSpeakingCallback(callback);

    public static Task LeaveChannelAsync(ChatChannelType type) => Client.LeaveChannelAsync(type);

    /// <summary>Leaves every channel (those not joined complete at once); the leaving runs on without being awaited.</summary>
    public static void LeaveAllChannels()
    {
        for (var type = ChatChannelType.Party; type < ChatChannelType.None; type++) LeaveChannelAsync(type).Forget();
    }
}
