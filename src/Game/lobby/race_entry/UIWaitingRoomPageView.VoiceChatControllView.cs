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
        /// <summary>The two buttons, their pictures and choosers.</summary>
        public RoomVoiceButtons Buttons { get; } = new();

        private CancellationTokenSource? _cancel;
        private bool _locked;

        public bool IsLocked => _locked;

        private RaceMatchType MatchType => _parent?.RaceMatchType ?? RaceMatchType.Solo;

        public override void Initialize(UIWaitingRoomPageView parent)
        {
            base.Initialize(parent);
            Buttons.Wire(OnClickSpeaker, OnClickMic, ChangeMicState, ChangeSpeakerState);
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
                Buttons.ShowMuted();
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
            Buttons.ShowLocked(isLock);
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
            if (Buttons.IsSpeakerChooserShown)
            {
                Buttons.ShowSpeakerChooser(false);
                return;
            }
            Buttons.ShowMicChooser(false);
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
                    Buttons.ShowSpeakerChooser(true);
                    break;
            }
        }

        public void OnClickMic()
        {
            if (_locked) return;
            if (Buttons.IsMicChooserShown)
            {
                Buttons.ShowMicChooser(false);
                return;
            }
            Buttons.ShowSpeakerChooser(false);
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
                        Buttons.ShowMicChooser(true);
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

        public void ChangeMicState(RoomVoiceButtons.VoiceChatState state)
        {
            RoomVoiceButtons.ChooseMic(state);
            Buttons.ShowMicChooser(false);
            UpdateMicSpeakerBtn();
        }

        public void ChangeSpeakerState(RoomVoiceButtons.VoiceChatState state)
        {
            RoomVoiceButtons.ChooseSpeaker(state);
            _parent?._playerView.ClearSpeechState();
            Buttons.ShowSpeakerChooser(false);
            UpdateMicSpeakerBtn();
        }

        /// <summary>The pictures of the voice manager's state (an off microphone is drawn unselected).</summary>
        public void UpdateMicSpeakerBtn()
        {
            if (_parent is null || !EngineObject.Exists(_parent)) return;
            Buttons.ShowVoiceState(MatchType, offMicSelected: false);
        }
    }
}
