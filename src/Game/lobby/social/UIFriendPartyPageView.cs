using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.Core;
using Game.Protocol.Enums;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// The friends and party page's panel: five tabs (received requests, sent requests, friends, party, blocked players),
/// each a list panel, and a sub-menu for a row (user information, delete friend, kick from the party). Everything it
/// shows comes from the friend lists and the party of the client state; it never edits them: it sends requests (the
/// actions, in the other part of this class) and redraws when the answers' handlers raise the change events.
/// Main thread.
/// </summary>
public sealed partial class UIFriendPartyPageView : UIBasePageView
{
    public enum TabType
    {
        Receive = 0,
        Request = 1,
        Friends = 2,
        Party = 3,
        Block = 4,

        /// <summary>No tab yet, or choose one automatically.</summary>
        Max = 5,
    }

    public const int TabCount = (int)TabType.Max;

    private TabType _curTab = TabType.Max;
    private TabType _startingTab = TabType.Max;
    private BaseListPanel[] _listPanels = [];
    private float _receiveMaxCount, _requestMaxCount, _friendsMaxCount, _blockListMaxCount;

    public Button? _backButton { get; set; }

    public TabPanel _tabPanel { get; } = new();

    public ReceiveListPanel _recievePanel { get; } = new();

    public RequestListPanel _requestPanel { get; } = new();

    public FriendsListPanel _friendsPanel { get; } = new();

    public PartyListPanel _partyPanel { get; } = new();

    public BlockListPanel _blockPanel { get; } = new();

    public SubMenuPanel _subMenuPanel { get; } = new();

    public TabType CurTab => _curTab;

    public TabType StartingTab => _startingTab;

    public IReadOnlyList<BaseListPanel> ListPanels => _listPanels;

    internal float ReceiveMaxCount => _receiveMaxCount;

    internal float RequestMaxCount => _requestMaxCount;

    internal float FriendsMaxCount => _friendsMaxCount;

    internal float BlockListMaxCount => _blockListMaxCount;

    private static UserFriend Friend => UserData.Instance.Friend;

    private static PartyData Party => ContentsInstanceDataManager.Party;

    public bool IsPossibleAddFriend => !Friend.IsFullFriendsCount && !Friend.IsFullRequestCount;

    public bool IsPossibleAddBlock => !Friend.IsFullBlockCount;

    public bool IsScrolling => _curTab != TabType.Max && (uint)_curTab < (uint)_listPanels.Length && _listPanels[(int)_curTab].IsScrolling;

    public override void Initialize(Game.Lobby.Shell.BasePage? page, LobbyPageType pageType)
    {
        base.Initialize(page, pageType);
        var constants = ConstantManager.Instance;
        _receiveMaxCount = MathF.Truncate((float)constants.GetConstant(ConstantType.FriendRequestRecvCount));
        _requestMaxCount = MathF.Truncate((float)constants.GetConstant(ConstantType.FriendRequestSendCount));
        _friendsMaxCount = MathF.Truncate((float)constants.GetConstant(ConstantType.FriendListCount));
        _blockListMaxCount = MathF.Truncate((float)constants.GetConstant(ConstantType.UserBlockCount));
        _backButton?.OnClick.AddListener(OnClickBack);
        _tabPanel.Initialize(this);
        _subMenuPanel.Initialize(this);
        _listPanels = [_recievePanel, _requestPanel, _friendsPanel, _partyPanel, _blockPanel];
        foreach (var panel in _listPanels) panel.Initialize(this);
    }

    public override void Enter(object?[]? parameters)
    {
        base.Enter(parameters);
        ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Friend_Enter, null, 0);
        RequestBlockUserList();
        _curTab = TabType.Max;
        _startingTab = parameters is { Length: > 0 } && parameters[0] is TabType tab ? tab : TabType.Max;
        _tabPanel.Enter();
        _subMenuPanel.Enter();
        foreach (var panel in _listPanels) panel.Enter();
    }

    public override void Exit()
    {
        base.Exit();
        _tabPanel.Exit();
        _subMenuPanel.Exit();
        foreach (var panel in _listPanels) panel.Exit();
        if (FirstDataManager.IsInitialized)
        {
            FirstDataManager.SaveNewData(NewUserDataType.Player_Friends);
            FirstDataManager.SaveNewData(NewUserDataType.Player_ReceiveFriends);
        }
    }

    /// <summary>Shows the tab's panel and hides the four others.</summary>
    public void ShowTab(TabType tabType)
    {
        _curTab = tabType;
        for (int i = 0; i < _listPanels.Length; i++)
        {
            if (i == (int)tabType) _listPanels[i].Show();
            else _listPanels[i].Hide();
        }
    }

    /// <summary>Asks for the block list once per login; the answer's handler fills it and raises the block event.</summary>
    public void RequestBlockUserList()
    {
        if (Friend.IsInitializedBlockUser) return;
        ClientRequest.Send(new Protocol.Packet.RequestBlockList(), false);
    }

    public void OnClickSubMenu(UIFriendCellItem cell)
    {
        if (_subMenuPanel.IsShowing || IsScrolling) return;
        _subMenuPanel.Show(cell);
    }

    public void OnClickSubMenu(UIPartyCellItem cell)
    {
        if (_subMenuPanel.IsShowing || IsScrolling) return;
        _subMenuPanel.Show(cell);
    }

    /// <summary>The tab bar: one toggle per tab, with its activation and its "New" mark.</summary>
    public sealed class TabPanel
    {
        public const string NewGroup = "New";

        private UIFriendPartyPageView? _parent;
        private readonly Action _refresh;

        public TabPanel() => _refresh = Refresh;

        public Toggle?[] _tabs { get; } = new Toggle?[TabCount];

        public UIObjectActivation?[] _tabActivations { get; } = new UIObjectActivation?[TabCount];

        public UICachedObject?[] _tabCachedObjects { get; } = new UICachedObject?[TabCount];

        public void Initialize(UIFriendPartyPageView parent)
        {
            _parent = parent;
            TabToggles.Wire(_tabs, _tabActivations, _tabCachedObjects, (isOn, j) => OnClickToggle(isOn, (TabType)j));
            _slots.Clear();
            foreach (var tab in _tabs)
                if (tab?.SceneObject.GetComponent<RectTransform>() is { } rect) _slots.Add(rect.AnchoredPosition);
            _slots.Sort(static (a, b) => a.X.CompareTo(b.X));
        }

        // The tab places of the asset, left to right. The shown toggles take the right-most places in their order, so
        // the tabs that always show never move and a request tab coming or going leaves no hole between the others.
        private readonly List<System.Numerics.Vector2> _slots = new(TabCount);

        private void PlaceToggles()
        {
            int slot = _slots.Count - 1;
            for (int j = TabCount - 1; j >= 0 && slot >= 0; j--)
            {
                if (_tabs[j] is not { } toggle || !toggle.SceneObject.ActiveSelf || toggle.SceneObject.GetComponent<RectTransform>() is not { } rect) continue;
                rect.AnchoredPosition = _slots[slot--];
            }
        }

        public void Enter()
        {
            var friend = Friend;
            friend.ChangeFriendListCallback += _refresh;
            friend.ChangeRecvFriendRequestingCallback += _refresh;
            friend.ChangeSentFriendRequestingCallback += _refresh;
            var start = _parent!._startingTab;
            if (start == TabType.Max)
                start = friend.RecvRequests.Count > 0 ? TabType.Receive : friend.SentRequests.Count > 0 ? TabType.Request : TabType.Friends;
            ShowToggles();
            for (int j = 0; j < TabCount; j++)
            {
                _tabs[j]?.SetIsOnWithoutNotify(false);
                _tabActivations[j]?.OnEnabledObject(true);
                _tabActivations[j]?.OnSelectedObject(false);
                _tabCachedObjects[j]?.SetActive(NewGroup, false);
            }
            RefreshNewMarks();
            SwitchOn(start);
        }

        public void Exit()
        {
            var friend = Friend;
            friend.ChangeFriendListCallback -= _refresh;
            friend.ChangeRecvFriendRequestingCallback -= _refresh;
            friend.ChangeSentFriendRequestingCallback -= _refresh;
            if (_parent!._curTab == TabType.Friends) FirstDataManager.ReleaseAllNewData(NewUserDataType.Player_Friends);
            else if (_parent._curTab == TabType.Receive) FirstDataManager.ReleaseAllNewData(NewUserDataType.Player_ReceiveFriends);
        }

        public bool IsShown(TabType tab) => _tabs[(int)tab] is { } t && t.SceneObject.ActiveSelf;

        public void OnClickToggle(bool isOn, TabType tab)
        {
            var parent = _parent!;
            if (!TabToggles.Select(_tabs, _tabActivations, isOn, (int)tab, (int)parent._curTab)) return;
            if (tab == parent._curTab) return;
            if (parent._curTab == TabType.Friends)
            {
                FirstDataManager.ReleaseAllNewData(NewUserDataType.Player_Friends);
                _tabCachedObjects[(int)TabType.Friends]?.SetActive(NewGroup, false);
            }
            else if (parent._curTab == TabType.Receive)
            {
                FirstDataManager.ReleaseAllNewData(NewUserDataType.Player_ReceiveFriends);
                _tabCachedObjects[(int)TabType.Receive]?.SetActive(NewGroup, false);
            }
            parent.ShowTab(tab);
        }

        /// <summary>A list changed while the page is entered: the request toggles follow their lists and an emptied tab moves on.</summary>
        public void Refresh()
        {
            var parent = _parent!;
            ShowToggles();
            var target = parent._curTab;
            if (target == TabType.Request || (target == TabType.Receive && !IsShown(TabType.Receive)))
                target = IsShown(TabType.Request) ? TabType.Request : TabType.Friends;
            RefreshNewMarks();
            if (target != parent._curTab) SwitchOn(target);
        }

        private void ShowToggles()
        {
            var friend = Friend;
            _tabs[(int)TabType.Receive]?.SceneObject.SetActive(friend.RecvRequests.Count > 0);
            _tabs[(int)TabType.Request]?.SceneObject.SetActive(friend.SentRequests.Count > 0);
            PlaceToggles();
        }

        private void RefreshNewMarks()
        {
            _tabCachedObjects[(int)TabType.Receive]?.SetActive(NewGroup, FirstDataManager.HasNewData(NewUserDataType.Player_ReceiveFriends));
            _tabCachedObjects[(int)TabType.Friends]?.SetActive(NewGroup, FirstDataManager.HasNewData(NewUserDataType.Player_Friends));
        }

        // Every shown toggle is on exactly when it is the target; switching the target on shows its tab.
        private void SwitchOn(TabType target)
        {
            for (int j = 0; j < TabCount; j++)
            {
                if (_tabs[j] is not { } toggle || !toggle.SceneObject.ActiveSelf || j == (int)target) continue;
                toggle.IsOn = false;
            }
            if (_tabs[(int)target] is { } on && on.SceneObject.ActiveSelf)
            {
                if (on.IsOn) on.SetIsOnWithoutNotify(false);
                on.IsOn = true;
            }
        }
    }
}
