using Engine;
using Game.Lobby.Social;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.RaceEntry;

public sealed partial class UIWaitingRoomPageView
{
    /// <summary>
    /// The speaker and microphone buttons of the race voice channels. In a solo room each is an on/off switch; in a
    /// team room each opens a chooser of all, team and off. Locked from entry until the room's race channels are
    /// joined (then the chat line shows), while a permission grant rejoins the channels, and for good once ready.
    /// </summary>
    public sealed class VoiceChatControllView : BaseView
    {
        public enum CachedGroupKey { MicState = 0, SpeakerState = 1 }

        public enum VoiceChatState { Mute = 0, All = 1, Team = 2, Normal = 3 }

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
        private CancellationTokenSource? _cancel;
        private bool _locked;

        public VoiceChatState MicPicture { get; private set; }

        public VoiceChatState SpeakerPicture { get; private set; }

        public bool IsLocked => _locked;

        public bool IsMicChooserShown => _popMicState is { } p && EngineObject.Exists(p) && p.ActiveSelf;

        public bool IsSpeakerChooserShown => _popSpeakerState is { } p && EngineObject.Exists(p) && p.ActiveSelf;

        private RaceMatchType MatchType => _parent?.RaceMatchType ?? RaceMatchType.Solo;

        public override void Initialize(UIWaitingRoomPageView parent)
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

        /// <summary>Locked with both pictures muted until the race channels of the room are complete; then the chat line shows.</summary>
        public async Task InitAsync()
        {
            _cancel?.Cancel();
            var cancel = _cancel = new CancellationTokenSource();
            try
            {
                SetLock(true);
                SetMicPicture(VoiceChatState.Mute, false);
                SetSpeakerPicture(VoiceChatState.Mute, false);
                await Engine.Tasks.WaitUntil(() => cancel.IsCancellationRequested || VivoxManager.IsRaceChannelCompleted(MatchType));
                if (cancel.IsCancellationRequested || _parent is null || !EngineObject.Exists(_parent)) return;
                SetLock(false);
                _parent._chatView.SetActive(true);
                UpdateMicSpeakerBtn();
            }
            finally
            {
                if (ReferenceEquals(_cancel, cancel)) _cancel = null;
                cancel.Dispose();
            }
        }

        public override void Exit() => _cancel?.Cancel();

        public override void SetLock(bool isLock)
        {
            if (_parent is null || !EngineObject.Exists(_parent)) return;
            _locked = isLock;
            foreach (var button in new[] { _micButton, _speakerButton })
                if (button is not null && EngineObject.Exists(button)) button.Interactable = !isLock;
            _micButtonActivation?.OnEnabledObject(!isLock);
            _speakerButtonActivation?.OnEnabledObject(!isLock);
            _popMicState?.SetActive(false);
            _popSpeakerState?.SetActive(false);
        }

        /// <summary>Asks for the microphone; a grant rejoins every channel, locked, and registers the chat line again.</summary>
        private void AskPermission() => VivoxManager.CheckPermission(granted =>
        {
            if (!granted) return;
            SetLock(true);
            VivoxManager.RejoinAllChannels(_ =>
            {
                if (_parent is not null)
                {
                    VivoxManager.RegisterMessageCallback(ChatChannelType.RaceAll, _parent._chatView.ReceivChatCallback);
                    VivoxManager.RegisterMessageCallback(ChatChannelType.RaceTeam, _parent._chatView.ReceivChatCallback);
                }
                UpdateMicSpeakerBtn();
                SetLock(false);
            }).Forget();
        }, true);

        public void OnClickSpeaker()
        {
            if (_locked) return;
            if (IsSpeakerChooserShown)
            {
                _popSpeakerState?.SetActive(false);
                return;
            }
            _popMicState?.SetActive(false);
            if (!VivoxManager.IsPermissionGranted)
            {
                AskPermission();
                return;
            }
            switch (MatchType)
            {
                case RaceMatchType.Solo:
                    VivoxManager.SetSpeakerOn(!VivoxManager.SpeakerOn);
                    UpdateMicSpeakerBtn();
                    break;
                case RaceMatchType.Team:
                    _popSpeakerState?.SetActive(true);
                    break;
            }
        }

        public void OnClickMic()
        {
            if (_locked) return;
            if (IsMicChooserShown)
            {
                _popMicState?.SetActive(false);
                return;
            }
            _popSpeakerState?.SetActive(false);
            if (VivoxManager.ChannelActionCount > 0) return;
            if (!VivoxManager.IsPermissionGranted)
            {
                AskPermission();
                return;
            }
            switch (MatchType)
            {
                case RaceMatchType.Solo:
                    VivoxManager.SetMicOn(!VivoxManager.MicOn);
                    break;
                case RaceMatchType.Team:
                    if (!VivoxManager.IsChannelMute(ChatChannelType.RaceAll))
                    {
                        _popMicState?.SetActive(true);
                        return;
                    }
                    if (VivoxManager.IsChannelMute(ChatChannelType.RaceTeam)) return;
                    if (VivoxManager.MicOn) VivoxManager.SetMicOn(false);
                    else VivoxManager.SetChannelMic(ChatChannelType.RaceTeam);
                    _parent?._playerView.ClearSpeechState();
                    break;
                default:
                    return;
            }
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
            _parent?._playerView.ClearSpeechState();
            _popSpeakerState?.SetActive(false);
            UpdateMicSpeakerBtn();
        }

        public void UpdateMicSpeakerBtn()
        {
            if (_parent is null || !EngineObject.Exists(_parent)) return;
            if (MatchType != RaceMatchType.Solo)
            {
                if (VivoxManager.SpeakerOn)
                {
                    var picture = !VivoxManager.IsChannelMute(ChatChannelType.RaceAll) ? VoiceChatState.All
                        : !VivoxManager.IsChannelMute(ChatChannelType.RaceTeam) ? VoiceChatState.Team : SpeakerPicture;
                    SetSpeakerPicture(picture, true);
                }
                else SetSpeakerPicture(VoiceChatState.Mute, false);
                if (VivoxManager.MicOn)
                {
                    var channel = VivoxManager.selectedChannelType;
                    var picture = channel == ChatChannelType.RaceAll ? VoiceChatState.All : channel == ChatChannelType.RaceTeam ? VoiceChatState.Team : MicPicture;
                    SetMicPicture(picture, channel != ChatChannelType.None);
                }
                else SetMicPicture(VoiceChatState.Mute, false);
                return;
            }
            SetSpeakerPicture(VivoxManager.SpeakerOn ? VoiceChatState.Normal : VoiceChatState.Mute, VivoxManager.SpeakerOn);
            SetMicPicture(VivoxManager.MicOn ? VoiceChatState.Normal : VoiceChatState.Mute, VivoxManager.MicOn);
        }

        private void SetMicPicture(VoiceChatState state, bool selected)
        {
            MicPicture = state;
            _mic?.ActivateOnlyOne(CachedGroupKey.MicState, (int)state);
            _micButtonActivation?.OnSelectedObject(selected);
        }

        private void SetSpeakerPicture(VoiceChatState state, bool selected)
        {
            SpeakerPicture = state;
            _speaker?.ActivateOnlyOne(CachedGroupKey.SpeakerState, (int)state);
            _speakerButtonActivation?.OnSelectedObject(selected);
        }
    }
}
