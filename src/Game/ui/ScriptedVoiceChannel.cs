using Game.Race.Hud;

namespace Game.UI;

/// <summary>
/// A voice client with one scripted channel, for screens and tests until the voice service arrives: logged in with
/// the microphone permission, it keeps the switches and volumes it is given and plays a script of participant reports
/// (speaking, muted) at their times as <see cref="Advance"/> moves its clock. Main thread only.
/// </summary>
public sealed class ScriptedVoiceChannel : IVoiceClient, IVoiceVolumeClient
{
    /// <summary>One scripted report: at <see cref="Time"/> seconds, <see cref="Username"/> speaks or stops, muted or not.</summary>
    public readonly record struct Report(float Time, string Username, bool IsSpeaking, bool IsMute);

    private readonly List<Report> _script = [];
    private readonly HashSet<ChatChannelType> _muted = [];
    private VivoxManager.ParticipantCallback? _speaking;
    private int _next;
    private float _clock;

    public ScriptedVoiceChannel(ChatChannelType channel = ChatChannelType.RaceAll, IEnumerable<Report>? script = null)
    {
        Channel = channel;
        if (script is not null) _script.AddRange(script);
        _script.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The one channel this client is joined to.</summary>
    public ChatChannelType Channel { get; }

    public bool IsPermissionGranted => true;
    public bool IsLogIn => true;
    public bool SpeakerOn { get; private set; } = true;
    public bool MicOn { get; private set; }
    public ChatChannelType MicChannel { get; private set; } = ChatChannelType.None;
    public ChatChannelType SpeakerChannel { get; private set; }

    /// <summary>The last volumes the settings gave (the service's defaults until then).</summary>
    public float MicVolume { get; private set; } = 0.5f;
    public float ChannelVolume { get; private set; } = 0.5f;

    public bool IsChannelMute(ChatChannelType type) => type != Channel || _muted.Contains(type);

    public bool IsRaceChannelCompleted(Game.Protocol.Enums.RaceMatchType matchType) => Channel is ChatChannelType.RaceAll or ChatChannelType.RaceTeam;

    public void SetSpeakerOn(bool on) => SpeakerOn = on;
    public void SetMicOn(bool on) => MicOn = on;
    public void SetChannelSpeaker(ChatChannelType type) => SpeakerChannel = type;

    public void SetChannelMic(ChatChannelType type)
    {
        MicChannel = type;
        MicOn = type == Channel;
    }

    public void SetSpeakingCallback(VivoxManager.ParticipantCallback? callback) => _speaking = callback;

    public void SetMicVolume(float volume) => MicVolume = Math.Clamp(volume, 0f, 1f);

    public void SetChannelVolume(float volume) => ChannelVolume = Math.Clamp(volume, 0f, 1f);

    /// <summary>Moves the script's clock and delivers every report that falls due, in time order.</summary>
    public void Advance(float seconds)
    {
        _clock += seconds;
        while (_next < _script.Count && _script[_next].Time <= _clock)
        {
            var r = _script[_next++];
            _speaking?.Invoke(Channel, r.Username, r.IsSpeaking && SpeakerOn, r.IsMute);
        }
    }
}
