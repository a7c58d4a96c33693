using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.RaceEntry;

public sealed partial class UICustomRacePageView
{
    public sealed partial class MemberView
    {
        /// <summary>
        /// The per-slot action popup: for an empty slot the master may invite or close it, for a locked slot open it;
        /// for a member anyone may see the profile, and the master may swap or kick (not the own slot). While the room
        /// is locked or starting the master gets no slot edits. Invitations go to the player chosen in the friends' invite popup.
        /// </summary>
        public sealed class SelectPopup
        {
            public const string KICK_MESSAGE = "CUSTOM_RACE_TRY_KICKOUT_MEMBER_MASSAGE";

            internal SceneObject? _root;
            internal Button?[] _buttons = new Button?[(int)SelectPopupContentsType.Max];
            internal Button? _backButton;
            private MemberView? _memberView;
            private MemberSlot? _slot;

            public MemberSlot? Slot => _slot;

            public bool IsOpen => _root is { } root && EngineObject.Exists(root) && root.ActiveSelf;

            /// <summary>Whether the action's button shows.</summary>
            public bool IsShown(SelectPopupContentsType type) =>
                _buttons[(int)type] is { } b && EngineObject.Exists(b) && b.SceneObject.ActiveSelf && IsOpen;

            public void Initialize(MemberView memberView)
            {
                if (ReferenceEquals(_memberView, memberView)) return;
                _memberView = memberView;
                for (int i = 0; i < _buttons.Length; i++)
                {
                    var type = (SelectPopupContentsType)i;
                    _buttons[i]?.OnClick.AddListener(() => OnClick(type));
                }
                _backButton?.OnClick.AddListener(OnClickBackButton);
            }

            /// <summary>The dismiss button: no slot highlighted, the menu closed.</summary>
            public void OnClickBackButton()
            {
                _memberView?.UpdateSelectedSlots(None, false);
                ClosePopup();
            }

            public void OpenPopup(MemberSlot slot)
            {
                var page = _memberView?._parent;
                if (page is null || page.IsStartState) return;
                var room = ContentsInstanceDataManager.CustomRaceRoom;
                var master = room.AmIMaster;
                var locked = _memberView!.IsLock;
                var shown = new bool[(int)SelectPopupContentsType.Max];
                switch (slot.CellState)
                {
                    case CellState.Empty when master && !locked:
                        shown[(int)SelectPopupContentsType.Invite] = shown[(int)SelectPopupContentsType.Close] = true;
                        break;
                    case CellState.Close when master && !locked:
                        shown[(int)SelectPopupContentsType.Open] = true;
                        break;
                    case CellState.User:
                        shown[(int)SelectPopupContentsType.Info] = true;
                        var mine = slot.Index < room.Members.Count && room.Members[slot.Index].IsMe;
                        shown[(int)SelectPopupContentsType.Switch] = master && !locked;
                        shown[(int)SelectPopupContentsType.Kick] = master && !locked && !mine;
                        break;
                    default:
                        ClosePopup();
                        return;
                }
                _slot = slot;
                for (int i = 0; i < _buttons.Length; i++)
                    if (_buttons[i] is { } b && EngineObject.Exists(b)) b.SceneObject.SetActive(shown[i]);
                if (_root is { } root && EngineObject.Exists(root))
                {
                    root.SetActive(true);
                    if (root.GetComponent<RectTransform>() is { } rect && slot.Object?.SceneObject.GetComponent<RectTransform>() is { } at)
                        MoveTo(rect, at.Position);
                }
            }

            /// <summary>Moves <paramref name="rect"/>'s pivot to a world point through its anchored position, so the next layout keeps it.</summary>
            private static void MoveTo(RectTransform rect, System.Numerics.Vector3 world)
            {
                var parent = rect.Transform.Parent;
                var from = rect.Position;
                if (parent is not null)
                {
                    from = parent.InverseTransformPoint(from);
                    world = parent.InverseTransformPoint(world);
                }
                rect.AnchoredPosition += new System.Numerics.Vector2(world.X - from.X, world.Y - from.Y);
            }

            public void ClosePopup()
            {
                if (_root is { } root && EngineObject.Exists(root)) root.SetActive(false);
                _slot = null;
            }

            public void OnClick(SelectPopupContentsType type)
            {
                var view = _memberView;
                var slot = _slot;
                if (view is null || slot is null) return;
                var page = view._parent?.Page;
                var room = ContentsInstanceDataManager.CustomRaceRoom;
                var entry = slot.Index < room.Members.Count ? room.Members[slot.Index] : null;
                // A kick of a slot that holds nobody leaves the popup as it is.
                if (type == SelectPopupContentsType.Kick && (entry is null || entry.AccountSN == 0)) return;
                if (type != SelectPopupContentsType.Switch) view.UpdateSelectedSlots(None, false);
                ClosePopup();
                switch (type)
                {
                    case SelectPopupContentsType.Switch:
                        view.SwitchingSlot(slot.Index);
                        break;
                    case SelectPopupContentsType.Kick when entry is not null:
                        var message = string.Format(CultureInfo.InvariantCulture, Localization.Text(KICK_MESSAGE), entry.Nickname);
                        var index = slot.Index;
                        UIPopupWrapper.ShowMessagePopup(message, () => page?.RequestKickOut(index));
                        break;
                    case SelectPopupContentsType.Info when entry is not null:
                        UIPopupWrapper.ShowUserInfoPopup(entry.AccountSN, profile => entry.UserProfile = profile?.UserProfile);
                        break;
                    case SelectPopupContentsType.Invite:
                        Invite(view);
                        break;
                    case SelectPopupContentsType.Close or SelectPopupContentsType.Open:
                        page?.RequestLockSlot(slot.Index);
                        break;
                }
            }

            /// <summary>Opens the friends' invite popup (a friend from the list, or a nickname searched for); the chosen player is invited.</summary>
            private static void Invite(MemberView view) =>
                UIPopupManager.Show<Game.Lobby.Social.UIPopupInvite>(new Game.Lobby.Social.UIPopupInvite.UIPopupInviteParam
                {
                    OnClickInviteCallback = (accountSN, nickname) => SendInvite(view, accountSN, nickname),
                });

            /// <summary>
            /// The invite of the player picked: a friend (by account) or a searched nickname. A room whose open slots
            /// are taken by then, or a blocked player, is refused with a toast and sends nothing.
            /// </summary>
            internal static bool SendInvite(MemberView view, long accountSN, string? nickname)
            {
                nickname ??= string.Empty;
                if (ContentsInstanceDataManager.CustomRaceRoom.IsFullSlot)
                {
                    Toast(view._failureInvite_Overflow);
                    return false;
                }
                var friends = UserData.Instance.Friend;
                if ((accountSN > 0 && friends.ContainsBlock(accountSN)) || (nickname.Length > 0 && friends.ContainsBlock(nickname)))
                {
                    Toast(view._failureInvite_Invalid);
                    return false;
                }
                ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_INVITE,
                    _ => Toast(view._successInvite), _ => Toast(accountSN > 0 ? view._failureInvite : view._failureInvite_Invalid));
                return ClientRequest.Send(new RequestCustomRaceLobbyInvite { AccountSN = accountSN, Nickname = nickname }, false);
            }

            private static void Toast(string key) => UIPopupWrapper.ShowToastPopup(Localization.Text(key), ToastMessagePopupType.Notice, 0f, true);
        }
    }
}
