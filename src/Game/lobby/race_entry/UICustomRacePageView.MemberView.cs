/*
 * Draws the room's members as tiles and turns clicks on them into popup actions or slot swaps.
 * Enter builds the tiles, hooks the voice callbacks and ends with UpdateView, which reads the
 * shared room state again and redraws each tile; Exit unhooks the callbacks. A click goes from
 * MemberSlot to OnClickUserSlot, which either opens the popup or completes a swap begun by
 * SwitchingSlot. Swaps are only requested from the page, and the tiles follow the room state on a
 * later update. Speech is kept here per slot, as voice events arrive separately for each channel.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Lobby.Social;
using Game.Protocol.Enums;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    /// <summary>
    /// The room's eight slots: even slots in the left column, odd ones in the right, under the solo or the two-team
    /// layout (blue left, red right). It turns the room state into slot states, runs the master's swap (pick a member,
    /// then a target) and the per-slot select popup, and shows who speaks on the room's voice channels. Entering it
    /// again rebuilds its tiles.
    /// </summary>
    public sealed partial class MemberView : BaseView
    {
        public const string LEFT = "Left";
        public const string RIGHT = "Right";
        public const string BLUE_TEAM = "Left";
        public const string RED_TEAM = "Right";
        /// <summary>
        /// Stands for no slot. It lies outside the slot range, so passing it to UpdateSelectedSlots
        /// with isSwitch false matches no tile and clears the marks.
        /// </summary>
        public const byte None = 255;

        public enum CellState { Empty = 0, User = 1, Close = 2 }

        public enum SelectPopupContentsType { Switch = 0, Kick = 1, Info = 2, Invite = 3, Close = 4, Open = 5, Max = 6 }

        /// <summary>One slot: its index, its cell state and its tile.</summary>
        public sealed class MemberSlot
        {
            public byte Index { get; private set; }
            public CellState CellState { get; private set; }
            public bool isLeftSlot { get; private set; }
            public UIRaceRoomMemberSlot? Object { get; private set; }
            public Button? Button { get; private set; }
            public Action<MemberSlot>? OnClick { get; set; }

            /// <summary>
            /// Binds the slot to its tile. The button is looked for on the tile itself first and
            /// then among its children; without one the slot is shown but cannot be clicked.
            /// </summary>
            public void Initialize(byte index, SceneObject slotObject, Action<MemberSlot> callback)
            {
                Index = index;
                CellState = CellState.Empty;
                // Must agree with the column choice in Enter, which also puts even indexes on the
                // left.
                isLeftSlot = index % 2 == 0;
                OnClick = callback;
                Object = slotObject.GetComponent<UIRaceRoomMemberSlot>();
                Button = slotObject.GetComponent<Button>() ?? slotObject.GetComponentInChildren<Button>(true);
                Button?.OnClick.AddListener(OnClickSlot);
                Object?.Initialize();
            }

            public void OnClickSlot() => OnClick?.Invoke(this);

            public void UpdateCellState()
            {
                var room = ContentsInstanceDataManager.CustomRaceRoom;
                var entry = Index < room.Members.Count ? room.Members[Index] : null;
                // A member outranks a lock: a locked slot 5 with someone in it is User, and
                // becomes Close only once it is empty. An index past the end of the member list
                // counts as empty.
                CellState = entry is { IsEmpty: false } ? CellState.User : room.IsLockSlot(Index) ? CellState.Close : CellState.Empty;
            }
        }

        internal RectTransform? _solo8Root;
        internal RectTransform? _team8Root;
        internal RectTransform? _leftSlotRoot;
        internal RectTransform? _rightSlotRoot;
        internal SceneObject? _itemTemplate;

        /// <summary>Makes one slot tile under a column (the code-built template's own builder); none copies the template.</summary>
        internal Func<Transform?, SceneObject>? _makeSlot;
        /// <summary>
        /// Enter binds it to this view; it opens on a slot click outside a swap and closes when the
        /// room goes into its start state.
        /// </summary>
        internal readonly SelectPopup _selectPopup = new();
        internal string _successInvite = "CustomRace_Invite_Success";
        internal string _failureInvite = "CustomRace_Invite_Failure";
        internal string _failureInvite_Overflow = "CustomRace_Invite_Failure_Overflow";
        internal string _failureInvite_Invalid = "CustomRace_Invite_Failure_Invalid";
        private readonly List<MemberSlot> _memberItems = [];
        private bool _isSwitching;
        /// <summary>
        /// Both halves are None outside a swap. SwitchingSlot sets the source, and the next click
        /// on a slot that is not closed sets the target.
        /// </summary>
        private (byte Source, byte Target) _switchingUser = (None, None);
        /// <summary>
        /// Maps a slot index to a bit set with one bit per voice channel the member is speaking on;
        /// zero means silent.
        /// </summary>
        private readonly Dictionary<byte, byte> _userSpeech = [];

        public override ViewType Type => ViewType.Member;

        public IReadOnlyList<MemberSlot> MemberItems => _memberItems;

        public bool IsSwitching => _isSwitching;

        public (byte Source, byte Target) SwitchingUser => _switchingUser;

        public SelectPopup Popup => _selectPopup;

        public byte SpeechOf(byte index) => _userSpeech.GetValueOrDefault(index);

        public bool IsTeamLayout => _team8Root is { } team && EngineObject.Exists(team) && team.SceneObject.ActiveSelf;

        /// <summary>
        /// Resets the swap, rebuilds the tiles, then hooks up popup and voice. UpdateView comes
        /// last because it needs the finished slot list to fill.
        /// </summary>
        public override void Enter()
        {
            base.Enter();
            _isSwitching = false;
            _switchingUser = (None, None);
            // A second entry of the same view (the room left for another page than the world, and a room joined from
            // there by an invitation) starts from fresh tiles, not sixteen.
            foreach (var old in _memberItems)
                if (old.Object is { } tile && EngineObject.Exists(tile)) SceneObject.Destroy(tile.SceneObject);
            _memberItems.Clear();
            _userSpeech.Clear();
            // Without a template no tiles are made, even if a builder is set, but the popup, the
            // callbacks and the update below still run.
            if (_itemTemplate is { } template && EngineObject.Exists(template))
            {
                for (byte i = 0; i < CustomRaceRoomData.MAX_SLOT_COUT; i++)
                {
                    var column = (i % 2 == 0 ? _leftSlotRoot : _rightSlotRoot)?.Transform;
                    // The builder is preferred; the template is copied only when there is no
                    // builder or it returns null.
                    var copy = _makeSlot?.Invoke(column) ?? ObjectCopy.Instantiate(template, column, keepWorld: false);
                    copy.Name = "Slot" + i;
                    // The tile is switched on explicitly because the template is switched off
                    // after the first build, and a copy could carry that state over.
                    copy.SetActive(true);
                    var slot = new MemberSlot();
                    slot.Initialize(i, copy, OnClickUserSlot);
                    if (copy.GetComponent<RectTransform>() is { } rect)
                    {
                        rect.AnchoredPosition = Vector2.Zero;
                        rect.Transform.LocalScale = Vector3.One;
                    }
                    slot.UpdateCellState();
                    _memberItems.Add(slot);
                    _userSpeech[i] = 0;
                }
                template.SetActive(false);
            }
            _selectPopup.Initialize(this);
            _selectPopup.ClosePopup();
            VivoxManager.SetSpeakingCallback(UpdateVoiceChatState);
            VivoxManager.RegisterMicStateCallback(OnChangeMicState);
            UpdateView();
        }

        public override void Exit()
        {
            // With the voice manager already gone there is nothing to unhook.
            if (VivoxManager.IsNull) return;
            VivoxManager.SetSpeakingCallback(null);
            VivoxManager.ReleaseMicStateCallback(OnChangeMicState);
        }

        public override void UpdateView()
        {
            var room = CustomRaceRoomData;
            var team = room.RaceMatchType == RaceMatchType.Team;
            var layout = team ? _team8Root : _solo8Root;
            Show(_team8Root, team);
            Show(_solo8Root, !team);
            if (layout is not null)
            {
                // The two columns are shared by both layouts and moved under the active one, so
                // the tiles travel with them and a mode change needs no rebuild.
                Place(_leftSlotRoot, layout.Transform.Find(LEFT));
                Place(_rightSlotRoot, layout.Transform.Find(RIGHT));
            }
            foreach (var slot in _memberItems)
            {
                // The cell state is refreshed before the tile is drawn, since later clicks and
                // target marks rely on it.
                slot.UpdateCellState();
                var entry = slot.Index < room.Members.Count ? room.Members[slot.Index] : null;
                if (entry is null || entry.IsEmpty) ClearUserSlot(slot.Index);
                else
                {
                    slot.Object?.SetUser(entry);
                    SetUserReady(slot.Index, room.IsReadyUser(slot.Index));
                    SetLockUserSlot(slot.Index, room.IsLockSlot(slot.Index));
                }
            }
            Show(_itemTemplate, false);
            if (_parent is { IsStartState: true }) _selectPopup.ClosePopup();
        }

        private static void Place(RectTransform? column, Transform? under)
        {
            // If the layout lacks the named child, the column stays where it was.
            if (column is null || under is null) return;
            column.Transform.SetParent(under, keepWorld: false);
            column.AnchoredPosition = Vector2.Zero;
            column.Transform.LocalScale = Vector3.One;
        }

        /// <summary>
        /// During a swap the click picks the target; otherwise it opens the popup and marks the
        /// slot. With source 2, clicking 5 requests (2, 5), whether 5 is occupied or empty, while
        /// clicking a closed slot cancels the swap.
        /// </summary>
        public void OnClickUserSlot(MemberSlot slot)
        {
            if (_isSwitching)
            {
                if (slot.CellState != CellState.Close)
                {
                    _switchingUser = (_switchingUser.Source, slot.Index);
                    RequestSwitching();
                }
                else
                {
                    ClearSwitchingSlot();
                    UpdateSelectedSlots(None, false);
                }
                return;
            }
            _selectPopup.OpenPopup(slot);
            UpdateSelectedSlots(slot.Index, false);
        }

        /// <summary>
        /// Begins a swap from the given slot and marks the possible targets. Nothing is sent until
        /// a target is clicked.
        /// </summary>
        public void SwitchingSlot(byte srcIndex)
        {
            _isSwitching = true;
            _switchingUser = (srcIndex, None);
            UpdateSelectedSlots(srcIndex, true);
        }

        public void UpdateSelectedSlots(byte userIndex, bool isSwitch)
        {
            foreach (var slot in _memberItems)
            {
                // In swap mode the marks show the targets: with source 2 and slot 6 closed, 0, 1,
                // 3, 4, 5 and 7 light up. Otherwise only the given slot is marked.
                var shown = isSwitch ? slot.Index != userIndex && slot.CellState != CellState.Close : slot.Index == userIndex;
                slot.Object?.SelectedUserSlot(shown);
            }
        }

        public void RequestSwitching()
        {
            // Clicking the source again sends nothing and just ends the swap. The request has to
            // go out before the pair is reset to None.
            if (_switchingUser.Source != _switchingUser.Target) _parent?.Page?.RequestSwitchSlot(_switchingUser.Source, _switchingUser.Target);
            ClearSwitchingSlot();
            UpdateSelectedSlots(None, false);
        }

        public void ClearSwitchingSlot()
        {
            _isSwitching = false;
            _switchingUser = (None, None);
        }

        public void ClearUserSlot(byte i)
        {
            // The list is empty until Enter has built the tiles, so the index is checked first.
            if (i >= _memberItems.Count) return;
            _memberItems[i].Object?.SetState(CustomRaceRoomData.IsLockSlot(i) ? UIRaceRoomMemberSlot.CellStateType.Locked : UIRaceRoomMemberSlot.CellStateType.Empty);
        }

        public void SetUserReady(byte i, bool isReady) => Tile(i)?.SetUserReady(isReady);

        public void SetLockUserSlot(byte i, bool isLock) => Tile(i)?.SetLockUserSlot(isLock);

        public void SelectedUserSlot(byte i, bool isSelected) => Tile(i)?.SelectedUserSlot(isSelected);

        public void SetUserMic(byte i, bool micOn) => Tile(i)?.SetUserMic(micOn);

        public void SetUserSpeech(byte i, bool isSpeech) => Tile(i)?.SetUserSpeech(isSpeech);

        /// <summary>
        /// Gives null for an index without a tile, which turns the setters above into no-ops
        /// instead of range errors.
        /// </summary>
        private UIRaceRoomMemberSlot? Tile(byte i) => i < _memberItems.Count ? _memberItems[i].Object : null;

        public void UpdateLcokSlots()
        {
            for (byte i = 0; i < _memberItems.Count; i++) SetLockUserSlot(i, CustomRaceRoomData.IsLockSlot(i));
        }

        public void ClearSpeechState()
        {
            // The loop runs over a copy of the keys because it writes to the same dictionary.
            foreach (var key in _userSpeech.Keys.ToList()) _userSpeech[key] = 0;
            for (byte i = 0; i < _memberItems.Count; i++) SetUserMic(i, false);
        }

        /// <summary>
        /// Finds the member by account number, skipping empty entries, and uses the entry's
        /// UserIndex as the slot index. State 1 shows the microphone on and other values show it
        /// off; an unknown account is ignored.
        /// </summary>
        public void OnChangeMicState(long userSN, int state)
        {
            var entry = CustomRaceRoomData.Members.Find(m => m.AccountSN == userSN && !m.IsEmpty);
            if (entry is not null) SetUserMic(entry.UserIndex, state == 1);
        }

        /// <summary>
        /// Records that a member started or stopped speaking on one channel and lights the tile
        /// while at least one channel is active. World speech is ignored, since it does not belong
        /// to the room.
        /// </summary>
        public void UpdateVoiceChatState(ChatChannelType channelType, string username, bool isSpeaking, bool isMute)
        {
            if (channelType == ChatChannelType.World) return;
            // The callback belongs to the voice manager, so it can still arrive when the panel no
            // longer exists.
            if (_parent is null || !EngineObject.Exists(_parent))
            {
                Log.Error("Nonexistent This MonoObject");
                return;
            }
            var room = CustomRaceRoomData;
            if (room.RoomID == 0)
            {
                Log.Error("Invalid CustomRaceRoom RoomID");
                return;
            }
            // The observer has no tile to light, so this returns before the lookup can log an
            // error.
            if (room.EnableObserver && room.ObserverMemberData is { } observer && observer.Nickname == username) return;
            var entry = room.Members.Find(m => !m.IsEmpty && m.Nickname == username);
            if (entry is null)
            {
                Log.Error("can not find User [" + username + "]");
                return;
            }
            var slot = _memberItems.Find(s => s.Index == entry.UserIndex);
            if (slot is null)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "can not find User ItemSlot.  [ UserName: {0} (UserIndex: {1}) ]", username, entry.UserIndex));
                return;
            }
            var bits = _userSpeech.GetValueOrDefault(slot.Index);
            // Each channel owns the bit at its enum value, so values must stay within 0 to 7 to
            // fit the byte. For example, with bits at 1, speech on channel 2 adds 4 and gives 5;
            // stopping there returns to 1, and the tile stays lit until channel 0 stops too.
            var bit = (byte)(1 << (int)channelType);
            bits = isSpeaking ? (byte)(bits | bit) : (byte)(bits & ~bit);
            _userSpeech[slot.Index] = bits;
            SetUserSpeech(slot.Index, bits != 0);
        }
    }
}
