using Engine;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

/// <summary>
/// The speaker and microphone buttons of a race room (the custom room's and the waiting room's, built by
/// <see cref="RoomVoiceButtonTemplate"/>): their pictures, their choosers of all, team and off, their lock, and the
/// chooser entries' calls to the voice manager. What a click on a button does is the room view's. Main thread.
/// </summary>
public sealed class RoomVoiceButtons
{
    public enum VoiceChatState { Mute = 0, All = 1, Team = 2, Normal = 3 }

    public enum CachedGroupKey { MicState = 0, SpeakerState = 1 }

    internal UICachedObject? _mic;
    internal Button? _micButton;
    internal UIObjectActivation? _micButtonActivation;
    internal SceneObject? _popMicState;
    internal Button?[] _btnMicStates = [];
    internal UICachedObject? _speaker;
    internal Button? _speakerButton;
    internal UIObjectActivation? _speakerButtonActivation;
    internal SceneObject? _popSpeakerState;
    internal Button?[] _btnSpeakerStates = [];

    public VoiceChatState MicPicture { get; private set; }

    public VoiceChatState SpeakerPicture { get; private set; }

    public bool IsMicChooserShown => _popMicState is { } p && EngineObject.Exists(p) && p.ActiveSelf;

    public bool IsSpeakerChooserShown => _popSpeakerState is { } p && EngineObject.Exists(p) && p.ActiveSelf;

    /// <summary>Wires the two buttons and each chooser entry to the view's handlers; both choosers start hidden.</summary>
    public void Wire(Action onSpeaker, Action onMic, Action<VoiceChatState> chooseMic, Action<VoiceChatState> chooseSpeaker)
    {
        _speakerButton?.OnClick.AddListener(onSpeaker);
        _micButton?.OnClick.AddListener(onMic);
        for (int i = 0; i < _btnMicStates.Length; i++)
        {
            var state = (VoiceChatState)i;
            _btnMicStates[i]?.OnClick.AddListener(() => chooseMic(state));
            if (i < _btnSpeakerStates.Length) _btnSpeakerStates[i]?.OnClick.AddListener(() => chooseSpeaker(state));
        }
        ShowMicChooser(false);
        ShowSpeakerChooser(false);
    }

    /// <summary>Both buttons off (drawn disabled) or on again; either way both choosers close.</summary>
    public void ShowLocked(bool isLock)
    {
        foreach (var button in new[] { _micButton, _speakerButton })
            if (button is not null && EngineObject.Exists(button)) button.Interactable = !isLock;
        _micButtonActivation?.OnEnabledObject(!isLock);
        _speakerButtonActivation?.OnEnabledObject(!isLock);
        ShowMicChooser(false);
        ShowSpeakerChooser(false);
    }

    public void ShowMicChooser(bool shown) => _popMicState?.SetActive(shown);

    public void ShowSpeakerChooser(bool shown) => _popSpeakerState?.SetActive(shown);

    /// <summary>Both pictures muted and unselected (while the room's channels are not joined yet).</summary>
    public void ShowMuted()
    {
        SetMicPicture(VoiceChatState.Mute, false);
        SetSpeakerPicture(VoiceChatState.Mute, false);
    }

    /// <summary>The microphone's chooser entry: talk to the team, to all, or not at all.</summary>
    public static void ChooseMic(VoiceChatState state)
    {
        switch (state)
        {
            case VoiceChatState.Team: VivoxManager.SetChannelMic(ChatChannelType.RaceTeam); break;
            case VoiceChatState.All: VivoxManager.SetChannelMic(ChatChannelType.RaceAll); break;
            case VoiceChatState.Mute: VivoxManager.SetMicOn(false); break;
        }
    }

    /// <summary>The speaker's chooser entry: hear the team, all, or nobody.</summary>
    public static void ChooseSpeaker(VoiceChatState state)
    {
        switch (state)
        {
            case VoiceChatState.Team: VivoxManager.SetChannelSpeaker(ChatChannelType.RaceTeam); break;
            case VoiceChatState.All: VivoxManager.SetChannelSpeaker(ChatChannelType.RaceAll); break;
            case VoiceChatState.Mute: VivoxManager.SetSpeakerOn(false); break;
        }
    }

    /// <summary>
    /// The pictures of the voice manager's state: in a solo room on or off; otherwise the channel heard and the one
    /// talked to (all or team, the last picture when the channel says neither). A microphone that is off is drawn
    /// muted, unselected or, with <paramref name="offMicSelected"/> null, with its selected mark as it was.
    /// </summary>
    public void ShowVoiceState(RaceMatchType matchType, bool? offMicSelected)
    {
        if (matchType != RaceMatchType.Solo)
        {
            if (VivoxManager.SpeakerOn)
            {
                var picture = !VivoxManager.IsChannelMute(ChatChannelType.RaceAll) ? VoiceChatState.All
                    : !VivoxManager.IsChannelMute(ChatChannelType.RaceTeam) ? VoiceChatState.Team : SpeakerPicture;
                SetSpeakerPicture(picture, true);
            }
            else SetSpeakerPicture(VoiceChatState.Mute, false);
            if (!VivoxManager.MicOn) SetMicPicture(VoiceChatState.Mute, offMicSelected);
            else
            {
                var channel = VivoxManager.selectedChannelType;
                var picture = channel == ChatChannelType.RaceAll ? VoiceChatState.All : channel == ChatChannelType.RaceTeam ? VoiceChatState.Team : MicPicture;
                SetMicPicture(picture, channel != ChatChannelType.None);
            }
            return;
        }
        SetSpeakerPicture(VivoxManager.SpeakerOn ? VoiceChatState.Normal : VoiceChatState.Mute, VivoxManager.SpeakerOn);
        SetMicPicture(VivoxManager.MicOn ? VoiceChatState.Normal : VoiceChatState.Mute, VivoxManager.MicOn);
    }

    private void SetMicPicture(VoiceChatState state, bool? selected)
    {
        MicPicture = state;
        _mic?.ActivateOnlyOne(CachedGroupKey.MicState, (int)state);
        if (selected is { } s) _micButtonActivation?.OnSelectedObject(s);
    }

    private void SetSpeakerPicture(VoiceChatState state, bool selected)
    {
        SpeakerPicture = state;
        _speaker?.ActivateOnlyOne(CachedGroupKey.SpeakerState, (int)state);
        _speakerButtonActivation?.OnSelectedObject(selected);
    }
}
