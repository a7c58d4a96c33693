using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    /// <summary>
    /// The room's speaker and microphone buttons. In a solo room each is an on/off switch; in a team room each opens a
    /// chooser between all members, the player's side and off (the watching master has plain switches). The buttons stay
    /// locked while the voice manager still joins or leaves channels and until the all-members channel is joined.
    /// </summary>
    public sealed class VoiceChatControllView : BaseView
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
        private bool _speakerMicEnableChecking;
        private int _speakerMicWaits;

        public VoiceChatState MicPicture { get; private set; }

        public VoiceChatState SpeakerPicture { get; private set; }

        public bool IsMicChooserShown => _popMicState is { } p && EngineObject.Exists(p) && p.ActiveSelf;

        public bool IsSpeakerChooserShown => _popSpeakerState is { } p && EngineObject.Exists(p) && p.ActiveSelf;

        /// <summary>How many channel-queue waits have started (a second call while one runs starts none).</summary>
        public int SpeakerMicWaits => _speakerMicWaits;

        public bool OwnLock => _isLock;

        public override void Initialize(UICustomRacePageView parent)
        {
            base.Initialize(parent);
            _speakerButton?.OnClick.AddListener(OnClickSpeaker);
            _micButton?.OnClick.AddListener(OnClickMic);
            for (int i = 0; i < _btnMicStates.Length; i++)
            {
                var state = (VoiceChatState)i;
                _btnMicStates[i]?.OnClick.AddListener(() => ChangeMicState(state));
                if (i < _btnSpeakerStates.Length) _btnSpeakerStates[i]?.OnClick.AddListener(() => ChangeSpeakerState(state));
            }
            _popMicState?.SetActive(false);
            _popSpeakerState?.SetActive(false);
        }

        public override void Enter()
        {
            base.Enter();
            InitAsync().Forget();
        }

        private async Task InitAsync()
        {
            SetLock(true);
            SetMicPicture(VoiceChatState.Mute, false);
            SetSpeakerPicture(VoiceChatState.Mute, false);
            await Engine.Tasks.WaitUntil(() => !_isEnter || _parent is null || !EngineObject.Exists(_parent) || VivoxManager.IsJoinedChannel(ChatChannelType.RaceAll, false));
            if (!_isEnter || _parent is null || !EngineObject.Exists(_parent)) return;
            SetLock(false);
            _parent._chatView.SetActive(true);
        }

        public override void Exit() => _isEnter = false;

        public override void SetLock(bool isLock)
        {
            base.SetLock(isLock);
            foreach (var button in new[] { _micButton, _speakerButton })
                if (button is not null && EngineObject.Exists(button)) button.Interactable = !isLock;
            _micButtonActivation?.OnEnabledObject(!isLock);
            _speakerButtonActivation?.OnEnabledObject(!isLock);
            _popMicState?.SetActive(false);
            _popSpeakerState?.SetActive(false);
        }

        public void CheckVivoxPermission(bool rejoinChannel, Action? callback, bool showNotice) => VivoxManager.CheckPermission(granted =>
        {
            if (!granted) return;
            if (!rejoinChannel)
            {
                callback?.Invoke();
                return;
            }
            SetLock(true);
            VivoxManager.RejoinAllChannels(_ =>
            {
                if (_parent is not null) VivoxManager.RegisterMessageCallback(ChatChannelType.RaceAll, _parent._chatView.ReceivChatCallback);
                UpdateMicSpeakerBtn();
                SetLock(false);
                callback?.Invoke();
            }).Forget();
        }, showNotice);

        /// <summary>Waits, locked, until the voice manager has no pending join or leave; a second call while one waits returns at once.</summary>
        public async Task CheckSpeakerMicEnable()
        {
            if (_speakerMicEnableChecking) return;
            _speakerMicEnableChecking = true;
            _speakerMicWaits++;
            SetLock(true);
            try
            {
                await Engine.Tasks.WaitUntil(() => VivoxManager.ChannelActionCount == 0);
            }
            finally
            {
                SetLock(false);
                _speakerMicEnableChecking = false;
            }
            UpdateMicSpeakerBtn();
        }

        private static bool IsWatchingMaster => CustomRaceRoomData is { AmIMaster: true, EnableObserver: true };

        public void OnClickSpeaker()
        {
            if (VivoxManager.ChannelActionCount > 0) return;
            if (!VivoxManager.IsPermissionGranted)
            {
                CheckVivoxPermission(true, null, true);
                return;
            }
            if (IsSpeakerChooserShown)
            {
                _popSpeakerState?.SetActive(false);
                return;
            }
            _popMicState?.SetActive(false);
            if (IsWatchingMaster)
            {
                VivoxManager.SetSpeakerOn(!VivoxManager.SpeakerOn);
                UpdateMicSpeakerBtn();
                return;
            }
            switch (CustomRaceRoomData.RaceMatchType)
            {
                case RaceMatchType.Team:
                    _popSpeakerState?.SetActive(true);
                    break;
                case RaceMatchType.Solo:
                    VivoxManager.SetSpeakerOn(!VivoxManager.SpeakerOn);
                    UpdateMicSpeakerBtn();
                    break;
            }
        }

        public void OnClickMic()
        {
            if (VivoxManager.ChannelActionCount > 0) return;
            if (!VivoxManager.IsPermissionGranted)
            {
                CheckVivoxPermission(true, null, true);
                return;
            }
            if (IsMicChooserShown)
            {
                _popMicState?.SetActive(false);
                return;
            }
            _popSpeakerState?.SetActive(false);
            if (IsWatchingMaster) VivoxManager.SetMicOn(!VivoxManager.MicOn);
            else if (CustomRaceRoomData.RaceMatchType == RaceMatchType.Team)
            {
                if (!VivoxManager.IsChannelMute(ChatChannelType.RaceAll))
                {
                    _popMicState?.SetActive(true);
                    return;
                }
                if (VivoxManager.IsChannelMute(ChatChannelType.RaceTeam)) return;
                if (VivoxManager.MicOn) VivoxManager.SetMicOn(false);
                else VivoxManager.SetChannelMic(ChatChannelType.RaceTeam);
            }
            else if (CustomRaceRoomData.RaceMatchType == RaceMatchType.Solo) VivoxManager.SetMicOn(!VivoxManager.MicOn);
            else return;
            VivoxManager.SendMicOnMessage(VivoxManager.MicOn);
            UpdateMicSpeakerBtn();
        }

        public void ChangeMicState(VoiceChatState state)
        {
            switch (state)
            {
                case VoiceChatState.Team: VivoxManager.SetChannelMic(ChatChannelType.RaceTeam); break;
                case VoiceChatState.All: VivoxManager.SetChannelMic(ChatChannelType.RaceAll); break;
                case VoiceChatState.Mute: VivoxManager.SetMicOn(false); break;
            }
            VivoxManager.SendMicOnMessage(VivoxManager.MicOn);
            _popMicState?.SetActive(false);
            UpdateMicSpeakerBtn();
        }

        public void ChangeSpeakerState(VoiceChatState state)
        {
            switch (state)
            {
                case VoiceChatState.Team: VivoxManager.SetChannelSpeaker(ChatChannelType.RaceTeam); break;
                case VoiceChatState.All: VivoxManager.SetChannelSpeaker(ChatChannelType.RaceAll); break;
                case VoiceChatState.Mute: VivoxManager.SetSpeakerOn(false); break;
            }
            _popSpeakerState?.SetActive(false);
            UpdateMicSpeakerBtn();
        }

        public void UpdateMicSpeakerBtn()
        {
            if (CustomRaceRoomData.RaceMatchType != RaceMatchType.Solo)
            {
                if (VivoxManager.SpeakerOn)
                {
                    var picture = !VivoxManager.IsChannelMute(ChatChannelType.RaceAll) ? VoiceChatState.All
                        : !VivoxManager.IsChannelMute(ChatChannelType.RaceTeam) ? VoiceChatState.Team : SpeakerPicture;
                    SetSpeakerPicture(picture, true);
                }
                else SetSpeakerPicture(VoiceChatState.Mute, false);
                if (!VivoxManager.MicOn) SetMicPicture(VoiceChatState.Mute, null);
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
}
