using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.UI;

namespace Game.Lobby.Social;

public static partial class VivoxManager
{
    /// <summary>The volume that silences a channel.</summary>
    public const int MuteVolume = -50;

    public const string ToastMicOn = "Microphone ON";
    public const string ToastMicOff = "Microphone OFF";

    public static bool MicOn => IsPermissionGranted && IsLogIn && S.MicOn;

    public static bool SpeakerOn => IsPermissionGranted && IsLogIn && S.SpeakerOn;

    /// <summary>The channel the own voice goes to (<see cref="ChatChannelType.None"/> when none).</summary>
    public static ChatChannelType MicChannel => S.SelectedChannelType;

    /// <summary>An option volume (0 to 1) as the client's volume: v × 35 cut toward zero, minus 10; -50 for 0 or less.</summary>
    public static int ToClientVolume(float volume) => volume > 0f ? (int)(volume * 35f) - 10 : MuteVolume;

    /// <summary>The speaker volume option as the client's volume.</summary>
    public static int GetOptionVolume() => ToClientVolume(GameOptionController.GetFloatValue(GameOptionController.OptionType.SpeakerVolume));

    private static string Key(string format) => string.Format(CultureInfo.InvariantCulture, format, UserData.Instance.AccountSN);

    private static void LoadMicVolumeOn()
    {
        S.MicOn = Settings.GetInt(Key("{0}_vivox_mic_on"), 1) == 1;
        S.SpeakerOn = Settings.GetInt(Key("{0}_vivox_volume_on"), 1) == 1;
    }

    private static void SaveMicVolumeOn()
    {
        Settings.SetInt(Key("{0}_vivox_mic_on"), S.MicOn ? 1 : 0);
        Settings.SetInt(Key("{0}_vivox_volume_on"), S.SpeakerOn ? 1 : 0);
        Settings.Save();
    }

    /// <summary>Stands in for the notice toast of the voice notices (a test reads what was shown).</summary>
    internal static readonly RuntimeSeam<Action<string>> ToastSender = new("the voice notices' toast");

    /// <summary>Shows a notice toast at once.</summary>
    private static void Toast(string text)
    {
        if (ToastSender.Current is { } show) show(text);
        else UIPopupWrapper.ShowToastPopup(text, ToastMessagePopupType.Notice, 0f, true);
    }

    // ---- transmission ---------------------------------------------------------------------------------------------

    public static void SetTransmitToChannel(ChatChannelType channelType)
    {
        var s = S;
        if (!SpeakerOn) return;
        if (!s.Channels.TryGetValue(channelType, out var info))
        {
            SetTransmitToNone();
            return;
        }
        foreach (var record in s.Channels.Values) record.IsSelected = false;
        info.IsSelected = true;
        s.SelectedChannelType = channelType;
        s.Client!.SetTransmissionSingle(info.ChannelName);
        SetMicVolume(GameOptionController.GetFloatValue(GameOptionController.OptionType.MicVolume));
        if (!s.MicOn)
        {
            Toast(ToastMicOn);
            s.MicOn = true;
            SaveMicVolumeOn();
        }
    }

    public static void SetTransmitToNone()
    {
        var s = S;
        if (!IsLogIn) return;
        foreach (var record in s.Channels.Values) record.IsSelected = false;
        if (s.MicOn)
        {
            s.MicOn = false;
            SaveMicVolumeOn();
        }
        s.Client!.SetTransmissionNone();
        s.SelectedChannelType = ChatChannelType.None;
    }

    public static void SetChannelMic(ChatChannelType channelType)
    {
        if (IsPermissionGranted) SetTransmitToChannel(channelType);
    }

    /// <summary>Only with the speaker on. With several channels the caller must name one (<see cref="SetChannelMic"/>).</summary>
    public static void SetMicOn(bool isOn)
    {
        if (!SpeakerOn) return;
        if (!isOn)
        {
            if (MicOn) Toast(ToastMicOff);
            SetTransmitToNone();
            return;
        }
        if (S.Channels.Count > 1)
        {
            Debug.LogError("VivoxManager::SetMicOn(bool) => Use SetChannelMic(ChatChannelType)");
            return;
        }
        if (S.Channels.Count == 1) SetTransmitToChannel(S.Channels.Keys.First());
    }

    /// <summary>The microphone gain from an option volume; a volume of 0 leaves it as it was.</summary>
    public static void SetMicVolume(float volume)
    {
        if (volume > 0f && IsLogIn) S.Client!.SetInputDeviceVolume(ToClientVolume(volume));
    }

    // ---- speaker --------------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes one channel audible at the option volume or silences it, re-sending its participants' states; only when
    /// the mute flag did not change does it check whether anything is still audible.
    /// </summary>
    public static void SetChannelVolume(ChatChannelType channelType, bool isOn)
    {
        if (!S.Channels.TryGetValue(channelType, out var info)) return;
        bool wasMute = info.IsMute;
        info.IsMute = !isOn;
        S.Client!.SetChannelVolume(info.ChannelName, isOn ? GetOptionVolume() : MuteVolume);
        info.UpdateRosterSpeechDetected();
        if (wasMute == info.IsMute) CheckSpeakerOff();
    }

    /// <summary>The speaker volume option changed: every audible channel takes it.</summary>
    public static void SetChannelVolume(float volume)
    {
        if (!IsLogIn) return;
        int mapped = ToClientVolume(volume);
        foreach (var info in S.Channels.Values)
        {
            if (info.IsMute) continue;
            S.Client!.SetChannelVolume(info.ChannelName, mapped);
            info.UpdateRosterSpeechDetected();
        }
    }

    public static void CheckSpeakerOff()
    {
        var s = S;
        foreach (var info in s.Channels.Values) if (!info.IsMute) return;
        s.Client?.SetTransmissionNone();
        s.SelectedChannelType = ChatChannelType.None;
        s.MicOn = s.SpeakerOn = false;
        SaveMicVolumeOn();
    }

    public static void SetSpeakerOffAllChannels()
    {
        var s = S;
        foreach (var info in s.Channels.Values)
        {
            info.IsMute = true;
            info.IsSelected = false;
            s.Client?.SetChannelVolume(info.ChannelName, MuteVolume);
            info.UpdateRosterSpeechDetected();
        }
        s.Client?.SetTransmissionNone();
        s.SelectedChannelType = ChatChannelType.None;
        s.MicOn = s.SpeakerOn = false;
        SaveMicVolumeOn();
    }

    /// <summary>Only with the permission. With several channels the caller must name one (<see cref="SetChannelSpeaker"/>).</summary>
    public static void SetSpeakerOn(bool isOn)
    {
        var s = S;
        if (!IsPermissionGranted) return;
        if (IsLogIn)
        {
            if (s.SpeakerOn == isOn) return;
            if (!isOn)
            {
                SetSpeakerOffAllChannels();
                return;
            }
        }
        else if (!isOn) return;
        if (s.Channels.Count > 1)
        {
            Debug.LogError("VivoxManager::SetSpeakerOn(bool) => Use SetChannelSpeaker(ChatChannelType)");
            return;
        }
        if (s.Channels.Count == 0) return;
        var only = s.Channels.Values.First();
        only.IsMute = false;
        s.SpeakerOn = true;
        SaveMicVolumeOn();
        s.Client?.SetChannelVolume(only.ChannelName, GetOptionVolume());
        only.UpdateRosterSpeechDetected();
    }

    /// <summary>
    /// Hear one channel: RaceAll makes both race channels audible; any other type that channel alone; every other
    /// channel is silenced. With RaceTeam and the microphone on, the own voice moves to the team.
    /// </summary>
    public static void SetChannelSpeaker(ChatChannelType channelType)
    {
        var s = S;
        if (!IsPermissionGranted) return;
        bool race = channelType == ChatChannelType.RaceAll;
        foreach (var info in s.Channels.Values)
        {
            bool audible = race ? info.ChannelType is ChatChannelType.RaceAll or ChatChannelType.RaceTeam : info.ChannelType == channelType;
            info.IsMute = !audible;
            if (audible) s.SpeakerOn = true;
            s.Client?.SetChannelVolume(info.ChannelName, audible ? GetOptionVolume() : MuteVolume);
        }
        if (race)
            foreach (var info in s.Channels.Values) info.UpdateRosterSpeechDetected();
        SaveMicVolumeOn();
        if (channelType == ChatChannelType.RaceTeam && IsLogIn && s.MicOn) SetTransmitToChannel(ChatChannelType.RaceTeam);
    }

    public static bool IsChannelMute(ChatChannelType channelType) => !S.Channels.TryGetValue(channelType, out var info) || info.IsMute;

    /// <summary>The set-up of a freshly joined channel while the speaker is on.</summary>
    public static void CheckChannelSpeakerOn(ChatChannelType channelType)
    {
        if (channelType == ChatChannelType.RaceAll && IsJoinedChannel(ChatChannelType.RaceTeam, false))
        {
        }
        else if (channelType == ChatChannelType.RaceTeam)
        {
            SetChannelVolume(ChatChannelType.RaceAll, false);
            SetChannelVolume(ChatChannelType.RaceTeam, true);
            if (MicOn) SetTransmitToChannel(ChatChannelType.RaceTeam);
        }
        else
        {
            SetChannelVolume(channelType, true);
            if (MicOn) SetTransmitToChannel(channelType);
        }
        if (!MicOn) SetTransmitToNone();
    }

    /// <summary>The application went to the background (true) or came back: the voice is silenced and restored, without toasts.</summary>
    public static void OnApplicationPause(bool paused)
    {
        var s = S;
        if (!IsLogIn || !IsPermissionGranted) return;
        if (paused)
        {
            if (s.MicOn) s.Client!.SetTransmissionNone();
            foreach (var info in s.Channels.Values)
                if (!info.IsMute) s.Client!.SetChannelVolume(info.ChannelName, MuteVolume);
            return;
        }
        if (s.SelectedChannelType != ChatChannelType.None) SetTransmitToChannel(s.SelectedChannelType);
        foreach (var info in s.Channels.Values)
            if (!info.IsMute) s.Client!.SetChannelVolume(info.ChannelName, GetOptionVolume());
    }

    // ---- participants ---------------------------------------------------------------------------------------------

    /// <summary>The listener of every channel's speaking reports.</summary>
    public static ParticipantCallback? SpeakingCallback => S.SpeakingCallback;

    /// <summary>One listener of every channel's speaking reports (null stops them).</summary>
    public static void SetSpeakingCallback(ParticipantCallback? callback)
    {
        S.SpeakingCallback = callback;
        foreach (var info in S.Channels.Values) info.SpeakingCallback = callback;
    }

    private static void OnParticipantAdded(VoiceParticipant participant) => GetChannelInfo(participant.ChannelName)?.AddParticipant(participant);

    private static void OnParticipantRemoved(VoiceParticipant participant) => GetChannelInfo(participant.ChannelName)?.RemoveParticipant(participant);
}
