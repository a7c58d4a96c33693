/*
 * Runs the chat popup's friends view: it feeds the friend rows to their list and fills the
 * conversation for one selected account. The popup calls SetParent, then InitFriends when the view
 * is shown, and Hide when it is left or the popup closes. In between, SelectFriend and friend-list
 * changes go through Refresh, which rebuilds the conversation from the stored messages, while
 * single new messages are appended by AddDm.
 */
using Engine;
using Game.ClientState;
using Game.UI;

namespace Game.Lobby.Social;

public sealed partial class UIPopupChat
{
    /// <summary>
    /// The friends view: the friend list (rows of <see cref="UIChatFriendCellView"/>) and the conversation with the
    /// chosen friend. From <see cref="InitFriends"/> until <see cref="Hide"/> it holds one direct-message callback
    /// and one friend-list subscription. Main thread only.
    /// </summary>
    public sealed class FriendsArea : Component, IRecyclingListSource
    {
        private float _cellHeight;
        /// <summary>
        /// Any negative value counts as no choice. Setting it through the property redraws nothing,
        /// so Refresh has to follow, as the popup's Show does.
        /// </summary>
        private long _selectedAccountNo = -1;
        private UIPopupChat? _parent;
        private Action? _onFriendsChanged;
        private Action<VvDirectMessage>? _onDirectMessage;
        private bool _listening;

        /// <summary>The friend list (authoring data).</summary>
        public RecyclingScrollList? FriendsScroller { get; set; }

        /// <summary>The row template (authoring data).</summary>
        public UIChatFriendCellView? CellView { get; set; }

        /// <summary>The conversation's list (authoring data).</summary>
        public UIChatScroller? ChatScroller { get; set; }

        /// <summary>Shown while no friend is chosen (authoring data).</summary>
        public SceneObject? ChooseHint { get; set; }

        /// <summary>The chosen friend's account; -1 none.</summary>
        public long SelectedAccountNo { get => _selectedAccountNo; set => _selectedAccountNo = value; }

        public void SetParent(UIPopupChat popup) => _parent = popup;

        public void InitFriends()
        {
            // Measured before the reload because GetCellViewSize hands this height to the list;
            // without a template it is 0.
            _cellHeight = CellView?.GetComponent<RectTransform>()?.Rect.Height ?? 0f;
            if (FriendsScroller is { } list)
            {
                list.Source = this;
                list.ReloadData();
            }
            // InitFriends may run again without a Hide between; the flag keeps a second run from
            // registering twice, which would append each message twice.
            if (!_listening)
            {
                _listening = true;
                // Both delegates are kept in fields so that Hide removes the same instances that
                // were added here.
                _onFriendsChanged ??= Refresh;
                _onDirectMessage ??= OnDirectMessageReceived;
                UserData.Instance.Friend.ChangeFriendListCallback += _onFriendsChanged;
                VivoxManager.RegisterDirectMessageCallback(_onDirectMessage);
            }
            Refresh();
        }

        public int GetNumberOfCells(RecyclingScrollList list) => UserData.Instance.Friend.Friends.Count;

        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => _cellHeight;

        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            var view = (UIChatFriendCellView)list.GetCellView(CellView!);
            view.UpdateData(this, UserData.Instance.Friend.Friends[dataIndex]);
            return view;
        }

        public void Refresh()
        {
            FriendsScroller?.RefreshActiveCellViews();
            LoadHistory();
        }

        public void LoadHistory()
        {
            ChooseHint?.SetActive(_selectedAccountNo < 0);
            if (_selectedAccountNo < 0 || ChatScroller is not { } list) return;
            // Emptied before refilling, since AddChat only appends; when no messages are stored
            // for the friend, the list stays empty.
            list.Clear();
            if (VivoxManager.GetDirectMessages(_selectedAccountNo) is not { } messages) return;
            foreach (var message in messages) list.AddChat(message);
        }

        public void SelectFriend(long accountNo)
        {
            _selectedAccountNo = accountNo;
            Refresh();
        }

        /// <summary>The chosen friend's message joins the conversation; others only raise their marks.</summary>
        public void OnDirectMessageReceived(VvDirectMessage message)
        {
            if (message.CheckSenderID(_selectedAccountNo)) AddDm(message);
        }

        /// <summary>
        /// Also called by the popup's SendDM for the player's own sent line, so it does not check
        /// the sender.
        /// </summary>
        public void AddDm(VvDirectMessage message)
        {
            // Marked read at once because the conversation is on screen.
            VivoxManager.ReadDirectMessage(_selectedAccountNo);
            ChatScroller?.AddChat(message);
        }

        public void CheckNewDM(bool forceDisable) => _parent?.CheckNewDM(forceDisable);

        public void Hide()
        {
            if (_listening)
            {
                _listening = false;
                if (_onDirectMessage is not null) VivoxManager.ReleaseDirectMessageCallback(_onDirectMessage);
                if (_onFriendsChanged is not null) UserData.Instance.Friend.ChangeFriendListCallback -= _onFriendsChanged;
            }
            // Forgetting the friend makes the next InitFriends open on the hint, unless an account
            // is set afterwards.
            _selectedAccountNo = -1;
            ChatScroller?.Clear();
            ChooseHint?.SetActive(true);
        }
    }
}
