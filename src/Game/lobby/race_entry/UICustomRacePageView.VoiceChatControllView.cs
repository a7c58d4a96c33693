/*
 * Drives the voice buttons of the custom race room from the voice manager's state. Enter locks
 * them and waits for the all-members channel, then unlocks them and shows the chat view. A click
 * is dropped while channel actions are pending, asks for the permission if it is missing, and
 * otherwise flips a switch or opens a chooser, depending on the match type and on whether the
 * master is watching. After a change UpdateMicSpeakerBtn redraws the buttons from the voice
 * manager, which holds the real on/off state.
 */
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
        /// <summary>The two buttons, their pictures and choosers.</summary>
        public RoomVoiceButtons Buttons { get; } = new();

        /// <summary>
        /// True while CheckSpeakerMicEnable waits; it keeps two waits from running together and
        /// unlocking at different times.
        /// </summary>
        private bool _speakerMicEnableChecking;
        private int _speakerMicWaits;

        /// <summary>How many channel-queue waits have started (a second call while one runs starts none).</summary>
        public int SpeakerMicWaits => _speakerMicWaits;

        public bool OwnLock => _isLock;

        public override void Initialize(UICustomRacePageView parent)
        {
            base.Initialize(parent);
            Buttons.Wire(OnClickSpeaker, OnClickMic, ChangeMicState, ChangeSpeakerState);
        }

        public override void Enter()
        {
            base.Enter();
            // Not awaited: Enter returns with the buttons locked, and the rest runs when the
            // channel is joined.
            InitAsync().Forget();
        }

        private async Task InitAsync()
        {
            SetLock(true);
            Buttons.ShowMuted();
            // Leaving the room or losing the panel also ends the wait, so it cannot hang on a
            // channel that is never joined.
            await Engine.Tasks.WaitUntil(() => !_isEnter || _parent is null || !EngineObject.Exists(_parent) || VivoxManager.IsJoinedChannel(ChatChannelType.RaceAll, false));
            // Tells the two endings apart: after an exit or a destroyed panel nothing may be
            // unlocked or shown.
            if (!_isEnter || _parent is null || !EngineObject.Exists(_parent)) return;
            SetLock(false);
            _parent._chatView.SetActive(true);
        }

        /// <summary>
        /// Clearing the flag is what releases a wait still pending in InitAsync.
        /// </summary>
        public override void Exit() => _isEnter = false;

        public override void SetLock(bool isLock)
        {
            base.SetLock(isLock);
            Buttons.ShowLocked(isLock);
        }

        /// <summary>
        /// Without the permission nothing happens, and the callback does not run. When granted, the
        /// callback runs at once, or after the channels were rejoined if rejoinChannel is set.
        /// </summary>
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
                // The rejoin's result is ignored: chat is hooked up, the pictures redrawn and the
                // lock lifted whatever it was.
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
                // In finally, so a wait that throws leaves neither the buttons locked nor the flag
                // set, which would turn away later calls.
                SetLock(false);
                _speakerMicEnableChecking = false;
            }
            UpdateMicSpeakerBtn();
        }

        /// <summary>
        /// A master who only observes has no side, so the click handlers give him the plain switch
        /// even in a team room.
        /// </summary>
        private static bool IsWatchingMaster => CustomRaceRoomData is { AmIMaster: true, EnableObserver: true };

        public void OnClickSpeaker()
        {
            // A join or leave is still pending, so the click is dropped, not queued.
            if (VivoxManager.ChannelActionCount > 0) return;
            if (!VivoxManager.IsPermissionGranted)
            {
                CheckVivoxPermission(true, null, true);
                return;
            }
            if (Buttons.IsSpeakerChooserShown)
            {
                Buttons.ShowSpeakerChooser(false);
                return;
            }
            // Closes the other chooser first, so the two are not open together.
            Buttons.ShowMicChooser(false);
            if (IsWatchingMaster)
            {
                VivoxManager.SetSpeakerOn(!VivoxManager.SpeakerOn);
                UpdateMicSpeakerBtn();
                return;
            }
            switch (CustomRaceRoomData.RaceMatchType)
            {
                case RaceMatchType.Team:
                    Buttons.ShowSpeakerChooser(true);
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
            if (Buttons.IsMicChooserShown)
            {
                Buttons.ShowMicChooser(false);
                return;
            }
            Buttons.ShowSpeakerChooser(false);
            if (IsWatchingMaster) VivoxManager.SetMicOn(!VivoxManager.MicOn);
            else if (CustomRaceRoomData.RaceMatchType == RaceMatchType.Team)
            {
                // In a team room the chooser opens while the all-members channel is not muted.
                // With it muted, the click switches between off and the team channel; with both
                // muted it does nothing.
                if (!VivoxManager.IsChannelMute(ChatChannelType.RaceAll))
                {
                    Buttons.ShowMicChooser(true);
                    return;
                }
                if (VivoxManager.IsChannelMute(ChatChannelType.RaceTeam)) return;
                if (VivoxManager.MicOn) VivoxManager.SetMicOn(false);
                else VivoxManager.SetChannelMic(ChatChannelType.RaceTeam);
            }
            else if (CustomRaceRoomData.RaceMatchType == RaceMatchType.Solo) VivoxManager.SetMicOn(!VivoxManager.MicOn);
            else return;
            // Reached when the click changed the microphone directly; opening the chooser returns
            // earlier, and ChangeMicState sends the message once a state is picked.
            VivoxManager.SendMicOnMessage(VivoxManager.MicOn);
            UpdateMicSpeakerBtn();
        }

        public void ChangeMicState(RoomVoiceButtons.VoiceChatState state)
        {
            // The choice is applied first, so the message and the redraw below read the new
            // microphone state.
            RoomVoiceButtons.ChooseMic(state);
            VivoxManager.SendMicOnMessage(VivoxManager.MicOn);
            Buttons.ShowMicChooser(false);
            UpdateMicSpeakerBtn();
        }

        public void ChangeSpeakerState(RoomVoiceButtons.VoiceChatState state)
        {
            RoomVoiceButtons.ChooseSpeaker(state);
            Buttons.ShowSpeakerChooser(false);
            UpdateMicSpeakerBtn();
        }

        /// <summary>The pictures of the voice manager's state (an off microphone keeps its selected mark).</summary>
        public void UpdateMicSpeakerBtn() => Buttons.ShowVoiceState(CustomRaceRoomData.RaceMatchType, offMicSelected: null);
    }
}
