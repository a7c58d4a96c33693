/*
 * Draws the page's five tabs and the menu beside a row, from the live friend and party data. The
 * page initialises the panels once, calls Enter and Exit around a visit, and on a tab change calls
 * Show on one panel and Hide on the rest. Friend panels listen to their list only while shown and
 * redraw fully on Show, whereas the party panel listens from Enter to Exit. A friend panel is also
 * the data source of its scroll list, which reads the row count stored by the last refresh. The
 * sub-menu remembers the row it was opened on and turns its buttons into popups that call the
 * page's actions.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Data;
using Game.UI;

namespace Game.Lobby.Social;

public sealed partial class UIFriendPartyPageView
{
    /// <summary>One tab's panel: its object, its recycling list and the list's template cell.</summary>
    public class BaseListPanel
    {
        public SceneObject? _root { get; set; }

        public RecyclingScrollList? _scroller { get; set; }

        /// <summary>
        /// Serves twice: its height becomes the height of the rows, and the list is given it when a
        /// row's cell is requested.
        /// </summary>
        public UIFriendCellItem? _cellView { get; set; }

        /// <summary>
        /// Set by Initialize, which has to run before anything that reads the page's limits or
        /// opens its popups.
        /// </summary>
        protected UIFriendPartyPageView? _parent;

        /// <summary>
        /// The page ignores a click for the sub-menu while this is true. A panel that doesn't
        /// override it never blocks the menu.
        /// </summary>
        public virtual bool IsScrolling => false;

        public virtual void Initialize(UIFriendPartyPageView parent) => _parent = parent;

        /// <summary>
        /// Enter and Exit bracket a visit to the page; Show and Hide follow the selected tab within
        /// it.
        /// </summary>
        public virtual void Enter() { }

        public virtual void Exit() { }

        public virtual void Show() => _root?.SetActive(true);

        public virtual void Hide() => _root?.SetActive(false);
    }

    /// <summary>
    /// A list of friends, requests or blocked players: the count and limit, the add button, the rows. It listens to
    /// its list's change event while shown; a change of size reloads the rows, an unchanged size refills the visible ones.
    /// </summary>
    public abstract class FriendListPanelBase : BaseListPanel, IRecyclingListSource
    {
        /// <summary>
        /// One handler kept for the panel's life, so that adding and removing name the same
        /// delegate. Refresh calls virtual methods, so a derived panel's overrides run through it
        /// too.
        /// </summary>
        private readonly Action _refresh;
        private readonly List<UIFriendCellItem> _cellViewList = [];
        /// <summary>
        /// True between Show and the first Hide or Exit after it.
        /// </summary>
        private bool _subscribed;

        protected FriendListPanelBase() => _refresh = Refresh;

        public Label? _countText { get; set; }

        public Label? _maxText { get; set; }

        public Button? _addButton { get; set; }

        public SceneObject? _emptyMessage { get; set; }

        public UIObjectActivation? _addActivation { get; set; }

        /// <summary>
        /// The row count last given to the list, which may lag behind Count until RefreshList runs.
        /// </summary>
        public int _cellCount { get; private set; }

        /// <summary>
        /// Read from the template once, in Initialize, and used for every row; 0 when there is no
        /// template or it has no RectTransform.
        /// </summary>
        public float _height { get; private set; }

        /// <summary>The cells initialised so far (each once).</summary>
        public IReadOnlyList<UIFriendCellItem> CellViews => _cellViewList;

        public abstract TabType Tab { get; }

        /// <summary>
        /// The live size of the list, read from the client state on each call.
        /// </summary>
        protected abstract int Count { get; }

        protected abstract float Limit { get; }

        protected abstract void Subscribe(UserFriend friend, Action handler);

        protected abstract void Unsubscribe(UserFriend friend, Action handler);

        protected abstract void OnClickAdd();

        public override bool IsScrolling => _scroller is { IsScrolling: true };

        public override void Initialize(UIFriendPartyPageView parent)
        {
            base.Initialize(parent);
            // A component assigned beforehand is kept; otherwise the one on the add button is
            // taken, if there is one.
            _addActivation ??= _addButton?.SceneObject.GetComponent<UIObjectActivation>();
            _addButton?.OnClick.AddListener(OnClickAdd);
            if (_scroller is { } list)
            {
                list.Source = this;
                list.NewCellCallback = OnNewCell;
            }
            _height = _cellView?.SceneObject.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0f;
        }

        private void OnNewCell(RecyclingCellView view)
        {
            // Cells are recycled, so one already known is skipped and its Initialize runs once.
            // The search covers the cells made, not the rows of data.
            if (view is not UIFriendCellItem cell || _cellViewList.Contains(cell)) return;
            _cellViewList.Add(cell);
            cell.Initialize(_parent!, Tab);
        }

        public override void Show()
        {
            base.Show();
            var friend = Friend;
            // Showing a tab that is already shown would otherwise attach the handler twice and
            // redraw twice per change. Removing a handler that isn't attached does nothing.
            Unsubscribe(friend, _refresh);
            Subscribe(friend, _refresh);
            _subscribed = true;
            // Changes made while the tab was hidden raised no refresh here, so both the header and
            // the rows are brought up to date.
            RefreshUI();
            RefreshList();
        }

        /// <summary>
        /// Runs for the unselected tabs on each tab change, including those never shown, which is
        /// why Release checks its flag first.
        /// </summary>
        public override void Hide()
        {
            base.Hide();
            Release();
        }

        /// <summary>
        /// Leaving the page doesn't go through Hide. Without this the friend data would go on
        /// calling a panel whose page has been left.
        /// </summary>
        public override void Exit() => Release();

        private void Release()
        {
            if (!_subscribed) return;
            Unsubscribe(Friend, _refresh);
            _subscribed = false;
        }

        public void Refresh()
        {
            RefreshUI();
            RefreshList();
        }

        /// <summary>
        /// This version suits the tabs whose add button sends a friend request; the block tab
        /// replaces it.
        /// </summary>
        public virtual void RefreshUI()
        {
            SetCount(Count.ToString(CultureInfo.InvariantCulture));
            _addActivation?.OnEnabledObject(_parent!.IsPossibleAddFriend);
        }

        protected void SetCount(string count)
        {
            if (_countText is not null) _countText.Text = count;
            // The limit is a float; the cast prints 50 as "50", without decimals or exponent.
            if (_maxText is not null) _maxText.Text = ((long)Limit).ToString(CultureInfo.InvariantCulture);
            // New digits can change the width of the labels, so the row holding them is laid out
            // again at once.
            if (_countText?.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>() is { } row)
                LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        }

        public virtual void RefreshList()
        {
            int n = Count;
            // An equal size doesn't mean equal content: one friend may have gone and another come.
            // Going from 5 to 5 refills the visible cells and keeps the scroll position logic out
            // of it; going from 5 to 6 reloads.
            if (n == _cellCount)
            {
                _scroller?.RefreshActiveCellViews();
                return;
            }
            // Stored before the reload, because the list asks GetNumberOfCells for it.
            _cellCount = n;
            _scroller?.ReloadData();
            WaitPageOpeningAnimationTime();
        }

        /// <summary>Reloads with no rows (a list not received yet) and no settle.</summary>
        protected void ReloadEmpty()
        {
            // Resetting to 0 makes the first received list with any rows count as a change of
            // size, so it gets a real reload.
            _cellCount = 0;
            _scroller?.ReloadData();
        }

        /// <summary>
        /// While the page slides in, the list is clamped; once the appear animation stopped it is put at its top and
        /// made elastic again, so it neither bounces nor starts part-way down.
        /// </summary>
        public void WaitPageOpeningAnimationTime()
        {
            if (_scroller is not { } list || !_parent!.IsAniPlaying(0)) return;
            // Not awaited: the refresh returns while the settling goes on over the next frames.
            Settle(list).Forget();
        }

        private async Task Settle(RecyclingScrollList list)
        {
            list.MovementType = ScrollMovementType.Clamped;
            while (_parent!.IsAniPlaying(0)) await Tasks.NextFrame();
            // The list may have been destroyed during the frames waited, so it is tested before
            // being touched again.
            if (!EngineObject.Exists(list)) return;
            list.ScrollPosition = 0f;
            list.MovementType = ScrollMovementType.Elastic;
        }

        /// <summary>
        /// Gives the stored count rather than Count, so the list and the last reload agree on the
        /// number of rows.
        /// </summary>
        public int GetNumberOfCells(RecyclingScrollList list) => _cellCount;

        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _height;

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            // The template has to be a UIFriendCellItem, as the cast relies on it. The data index
            // alone chooses the content.
            var cell = (UIFriendCellItem)list.GetCellView(_cellView!);
            // A recycled cell still holds its former row, so it is filled on each request.
            cell.UpdateData(dataIndex);
            return cell;
        }
    }

    /// <summary>
    /// Binds the shared list behaviour to the received requests. Its add button starts a new friend
    /// request, as on the sent and friends tabs.
    /// </summary>
    public sealed class ReceiveListPanel : FriendListPanelBase
    {
        public override TabType Tab => TabType.Receive;

        protected override int Count => Friend.RecvRequests.Count;

        protected override float Limit => _parent!._receiveMaxCount;

        protected override void Subscribe(UserFriend friend, Action handler) => friend.ChangeRecvFriendRequestingCallback += handler;

        protected override void Unsubscribe(UserFriend friend, Action handler) => friend.ChangeRecvFriendRequestingCallback -= handler;

        protected override void OnClickAdd() => _parent!.OnClickAddFriend();
    }

    /// <summary>
    /// Differs from the received tab only in its list, limit and event; a request sent or cancelled
    /// shows once the client state raises that event.
    /// </summary>
    public sealed class RequestListPanel : FriendListPanelBase
    {
        public override TabType Tab => TabType.Request;

        protected override int Count => Friend.SentRequests.Count;

        protected override float Limit => _parent!._requestMaxCount;

        protected override void Subscribe(UserFriend friend, Action handler) => friend.ChangeSentFriendRequestingCallback += handler;

        protected override void Unsubscribe(UserFriend friend, Action handler) => friend.ChangeSentFriendRequestingCallback -= handler;

        protected override void OnClickAdd() => _parent!.OnClickAddFriend();
    }

    public sealed class FriendsListPanel : FriendListPanelBase
    {
        public override TabType Tab => TabType.Friends;

        protected override int Count => Friend.Friends.Count;

        protected override float Limit => _parent!._friendsMaxCount;

        protected override void Subscribe(UserFriend friend, Action handler) => friend.ChangeFriendListCallback += handler;

        protected override void Unsubscribe(UserFriend friend, Action handler) => friend.ChangeFriendListCallback -= handler;

        protected override void OnClickAdd() => _parent!.OnClickAddFriend();

        public override void RefreshUI()
        {
            base.RefreshUI();
            // The base leaves the empty message alone, so this panel switches it on at zero
            // friends and off again from the first one.
            _emptyMessage?.SetActive(Friend.Friends.Count == 0);
        }
    }

    /// <summary>
    /// Unlike the other lists this one may not have been received yet, so both refresh methods
    /// first ask whether it has. The block event then runs them again with the real data.
    /// </summary>
    public sealed class BlockListPanel : FriendListPanelBase
    {
        public override TabType Tab => TabType.Block;

        protected override int Count => Friend.BlockList.Count;

        protected override float Limit => _parent!._blockListMaxCount;

        protected override void Subscribe(UserFriend friend, Action handler) => friend.ChangeBlockListCallback += handler;

        protected override void Unsubscribe(UserFriend friend, Action handler) => friend.ChangeBlockListCallback -= handler;

        protected override void OnClickAdd() => _parent!.OnClickAddBlockList();

        public override void RefreshUI()
        {
            var friend = Friend;
            if (!friend.IsInitializedBlockUser)
            {
                // Until the list is known the tab shows zero, a disabled add button and the empty
                // message, whatever the list object holds.
                SetCount("0");
                _addActivation?.OnEnabledObject(false);
                _emptyMessage?.SetActive(true);
                return;
            }
            // Repeats the base's steps instead of calling it, because the add button here depends
            // on room in the block list, not in the friend lists.
            SetCount(friend.BlockList.Count.ToString(CultureInfo.InvariantCulture));
            _addActivation?.OnEnabledObject(_parent!.IsPossibleAddBlock);
            _emptyMessage?.SetActive(friend.BlockList.Count == 0);
        }

        public override void RefreshList()
        {
            if (!Friend.IsInitializedBlockUser) ReloadEmpty();
            else base.RefreshList();
        }
    }

    /// <summary>The party tab: one slot per party seat, the leave and invite buttons.</summary>
    public sealed class PartyListPanel : BaseListPanel
    {
        private readonly Action _refreshUI;
        /// <summary>
        /// Made once and reused: the slot at index i shows the party member at index i.
        /// </summary>
        private readonly List<UIPartyCellItem> _items = [];

        public PartyListPanel() => _refreshUI = RefreshUI;

        public Transform? _scrollerRoot { get; set; }

        public Button? _leaveBtn { get; set; }

        public Button? _inviteBtn { get; set; }

        public UIObjectActivation? _leaveActivation { get; set; }

        public UIObjectActivation? _inviteActivation { get; set; }

        /// <summary>Makes one party slot under the given parent (the layout's template).</summary>
        public Func<Transform, UIPartyCellItem>? SlotFactory { get; set; }

        public IReadOnlyList<UIPartyCellItem> Items => _items;

        public override void Initialize(UIFriendPartyPageView parent)
        {
            base.Initialize(parent);
            _leaveActivation ??= _leaveBtn?.SceneObject.GetComponent<UIObjectActivation>();
            _inviteActivation ??= _inviteBtn?.SceneObject.GetComponent<UIObjectActivation>();
            _leaveBtn?.OnClick.AddListener(OnClickLeave);
            _inviteBtn?.OnClick.AddListener(OnClickInvite);
            // Without a factory or a parent for the slots the buttons still work, and RefreshUI
            // simply has no slots to fill.
            if (SlotFactory is null || _scrollerRoot is null) return;
            // Read once, so the number of slots is fixed from here on.
            int count = Party.MaxMemberCount;
            for (int i = 0; i < count; i++)
            {
                var item = SlotFactory(_scrollerRoot);
                item.Initialize(parent);
                _items.Add(item);
            }
        }

        /// <summary>
        /// Subscribes for the whole visit, so the slots stay current behind another tab. There is
        /// no guard against a second call: each Enter needs its Exit, or every party change would
        /// redraw twice.
        /// </summary>
        public override void Enter()
        {
            var party = Party;
            party.CreateCallback += _refreshUI;
            party.AddMemberCallback += _refreshUI;
            party.RemoveMemberCallback += _refreshUI;
            party.DestroyCallback += _refreshUI;
        }

        public override void Exit()
        {
            var party = Party;
            party.CreateCallback -= _refreshUI;
            party.AddMemberCallback -= _refreshUI;
            party.RemoveMemberCallback -= _refreshUI;
            party.DestroyCallback -= _refreshUI;
        }

        public override void Show()
        {
            base.Show();
            RefreshUI();
        }

        public void RefreshUI()
        {
            var party = Party;
            // Goes through the slots, not the members, so a seat that has just emptied is
            // overwritten too.
            for (int i = 0; i < _items.Count; i++) _items[i].UpdateData(party.GetMember(i));
            _leaveActivation?.OnEnabledObject(party.IsJoinedParty);
            // Inviting needs both conditions, so the button goes off when the last seat fills and
            // comes back when one frees.
            _inviteActivation?.OnEnabledObject(party.IsMyParty && !party.IsFullParty);
        }

        public void OnClickLeave()
        {
            // Tests the state set by the last RefreshUI, so a click on a button shown as disabled
            // does nothing. With no activation component the click goes through.
            if (_leaveActivation is { IsEnabled: false }) return;
            var parent = _parent!;
            UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.Text(parent._requestLeaveParty), parent.RequestPartyLeaves);
        }

        public void OnClickInvite()
        {
            if (_inviteActivation is { IsEnabled: false }) return;
            var parent = _parent!;
            // The page's method is the callback, so the full party and block checks run when an
            // invitation is made, not when the popup opens.
            UIPopupManager.Show<UIPopupInvite>(new UIPopupInvite.UIPopupInviteParam { OnClickInviteCallback = parent.RequestPartyInvitation });
        }
    }

    /// <summary>The small menu beside a row: user information, delete friend, kick.</summary>
    public sealed class SubMenuPanel
    {
        private UIFriendPartyPageView? _parent;

        public SceneObject? _root { get; set; }

        public Button? _closeBtn { get; set; }

        public RectTransform? _buttonRoot { get; set; }

        public Button? _infoBtn { get; set; }

        public Button? _deleteBtn { get; set; }

        public Button? _kickBtn { get; set; }

        /// <summary>
        /// At most one of this and _partyItem is set. Showing one kind of row clears the other,
        /// which matters because the user information button looks at this one first.
        /// </summary>
        public UIFriendCellItem? _friendItem { get; private set; }

        public UIPartyCellItem? _partyItem { get; private set; }

        public bool IsShowing => _root is { ActiveSelf: true };

        public void Initialize(UIFriendPartyPageView parent)
        {
            _parent = parent;
            _closeBtn?.OnClick.AddListener(Hide);
            _infoBtn?.OnClick.AddListener(OnClickUserInfo);
            _deleteBtn?.OnClick.AddListener(OnClickDeleteFriend);
            _kickBtn?.OnClick.AddListener(OnClickKickParty);
            _root?.SetActive(false);
        }

        /// <summary>
        /// Only switches the object off; the remembered rows are cleared by Exit through Hide.
        /// </summary>
        public void Enter() => _root?.SetActive(false);

        public void Exit() => Hide();

        public void Hide()
        {
            _friendItem = null;
            _partyItem = null;
            _root?.SetActive(false);
        }

        public void Show(UIFriendCellItem cell)
        {
            _partyItem = null;
            _friendItem = cell;
            MoveTo(cell.SceneObject);
            _infoBtn?.SceneObject.SetActive(true);
            // The same cell type serves requests and blocked players, so the current tab decides
            // whether there is a friend to delete.
            _deleteBtn?.SceneObject.SetActive(_parent!._curTab == TabType.Friends);
            _kickBtn?.SceneObject.SetActive(false);
            _root?.SetActive(true);
        }

        public void Show(UIPartyCellItem cell)
        {
            // The player's own seat opens no menu. The test comes before any change, so the menu's
            // state is left as it was.
            if (cell.MemberData is { } member && member.Profile.AccountSN == UserData.Instance.AccountSN) return;
            _friendItem = null;
            _partyItem = cell;
            MoveTo(cell.SceneObject);
            _infoBtn?.SceneObject.SetActive(true);
            _deleteBtn?.SceneObject.SetActive(false);
            _kickBtn?.SceneObject.SetActive(Party.IsMyParty);
            _root?.SetActive(true);
        }

        private void MoveTo(SceneObject cell)
        {
            // With no button root or no rectangle on the row the menu keeps its place, but Show
            // still opens it.
            if (_buttonRoot is null || cell.GetComponent<RectTransform>() is not { } rect) return;
            Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
            rect.GetWorldCorners(corners);
            // Over the row's right end, level with its middle.
            var at = new System.Numerics.Vector3(corners[2].X, (corners[2].Y + corners[3].Y) * 0.5f, 0f);
            // With the right corners at X 300 and Y 120 and 80, the point is (300, 100, 0).
            RectWorldPlacement.PlaceAt(_buttonRoot, at);
        }

        public void OnClickUserInfo()
        {
            // Zero stands for no account found: no popup opens, and the menu still closes.
            long account = 0;
            bool fetchBlocked = false;
            if (_friendItem is { } f)
            {
                if (f.FriendData is { } friend) account = friend.UserProfile.AccountSN;
                else if (f.FriendRequestData is { } request) account = request.UserProfile.AccountSN;
                else if (f.BlockUserData is { } blocked)
                {
                    account = blocked.AccountSN;
                    // A blocked player can be known without a profile. The popup is then also
                    // given AddBlockUserProfile as its callback.
                    fetchBlocked = blocked.UserProfile is null;
                }
            }
            else if (_partyItem?.MemberData is { } member) account = member.Profile.AccountSN;
            if (account != 0)
            {
                if (fetchBlocked) UIPopupWrapper.ShowUserInfoPopup(account, Friend.AddBlockUserProfile);
                else UIPopupWrapper.ShowUserInfoPopup(account);
            }
            Hide();
        }

        public void OnClickDeleteFriend()
        {
            if (_friendItem?.FriendData is { } friend)
            {
                var parent = _parent!;
                // The page and account are copied because Hide clears the row just below, before
                // the player has answered, and the cell may show someone else by then.
                var account = friend.UserProfile.AccountSN;
                UIPopupWrapper.ShowMessageYesNoButtonPopup(Format(parent._requestDeleteFriend, friend.UserProfile.Nickname), () => parent.RequestDeleteFriend(account));
            }
            Hide();
        }

        public void OnClickKickParty()
        {
            // Needs a member in the seat; for an empty one the click only closes the menu. The
            // account is fixed here for the later answer, as when deleting a friend.
            if (_partyItem?.MemberData is { } member)
            {
                var parent = _parent!;
                var account = member.Profile.AccountSN;
                UIPopupWrapper.ShowMessageYesNoButtonPopup(Format(parent._requestKickParty, member.Profile.Nickname), () => parent.RequestPartyKicks(account));
            }
            Hide();
        }
    }
}
