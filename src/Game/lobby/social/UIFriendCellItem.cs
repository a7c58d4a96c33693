/*
 * Shows one entry of one of the four social lists and keeps its time text current. Initialize
 * fixes the list and wires the buttons; UpdateData by index then finds the entry and passes it to
 * the overload for its kind, which clears the other two entry fields, so at most one of the three
 * is set. The button handlers read those fields when pressed, so a recycled row acts on its
 * present entry. The connection callback and the frame timer later rewrite the text from the same
 * fields.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.Protocol.Data;
using Game.UI;
using TabType = Game.Lobby.Social.UIFriendPartyPageView.TabType;

namespace Game.Lobby.Social;

/// <summary>
/// One row of the received, sent, friends or block list: picture, league icon, nickname, the online, last-connection
/// or request-time text (refreshed every 30 s while shown) and the row's action buttons, which call back into the page.
/// It holds the list entry itself, so a refresh shows the entry's current values. Main thread.
/// </summary>
public sealed class UIFriendCellItem : RecyclingCellView
{
    public const float UPDATE_TIME = 30f;

    private UIFriendPartyPageView? _parent;
    /// <summary>
    /// Max matches no case below, so a row that isn't initialized yet wires no buttons and ignores
    /// data given by index.
    /// </summary>
    private TabType _cellType = TabType.Max;
    private Friend? _friend;
    private FriendRequest? _friendRequest;
    private UserFriend.BlockUser? _blockUser;
    private string _onlineText = string.Empty;
    private float _updateElapsedTime;
    private Action<long, bool>? _onConnection;
    private bool _listening;

    public Image? _pfpIcon { get; set; }

    public Image? _leagueIcon { get; set; }

    public Label? _playerName { get; set; }

    public Label? _lastDate { get; set; }

    public Button? _cellBtn { get; set; }

    public Button? _button1 { get; set; }

    public Button? _button2 { get; set; }

    public Friend? FriendData => _friend;

    public FriendRequest? FriendRequestData => _friendRequest;

    public UserFriend.BlockUser? BlockUserData => _blockUser;

    public TabType CellType => _cellType;

    public float UpdateElapsedTime => _updateElapsedTime;

    /// <summary>
    /// Call once per row, as each call adds listeners again. The list type decides what the two
    /// buttons do, so it can't be changed afterwards by setting the field alone.
    /// </summary>
    public void Initialize(UIFriendPartyPageView parent, TabType cellType)
    {
        _parent = parent;
        _cellType = cellType;
        _onlineText = Localization.Text("Lobby_Online");
        _cellBtn?.OnClick.AddListener(() => _parent.OnClickSubMenu(this));
        switch (cellType)
        {
            case TabType.Receive:
                _button1?.OnClick.AddListener(() => { if (_friendRequest is { } r) _parent.RequestAcceptFriend(r.UserProfile.AccountSN); });
                _button2?.OnClick.AddListener(() => { if (_friendRequest is { } r) _parent.RequestRejectFriend(r.UserProfile.AccountSN); });
                break;
            case TabType.Request:
                _button1?.OnClick.AddListener(() => { if (_friendRequest is { } r) _parent.RequestCancelFriend(r.UserProfile.AccountSN); });
                break;
            case TabType.Friends:
                _button1?.OnClick.AddListener(() => { if (_friend is { } f) _parent.OnClickDM(f.UserProfile.AccountSN); });
                _button2?.OnClick.AddListener(() => _parent.OnClickSubMenu(this));
                break;
            case TabType.Block:
                _button1?.OnClick.AddListener(() => { if (_blockUser is { } b) _parent.OnClickDeleteBlock(b); });
                break;
        }
        // OnEnable may have run before this call, when Listen refused because there was no parent
        // yet; an active row therefore subscribes here, and an inactive one waits for its
        // OnEnable.
        if (SceneObject.ActiveInHierarchy) Listen(true);
    }

    public override void OnEnable() => Listen(true);

    public override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        // The flag keeps subscribing and unsubscribing in pairs: a row enabled after Initialize
        // has already subscribed it isn't added twice, which would run the handler twice per
        // change.
        if (on == _listening || (on && _parent is null)) return;
        _onConnection ??= OnChangeConnection;
        if (on) UserData.Instance.Friend.ChangeFriendConnectionCallback += _onConnection;
        else UserData.Instance.Friend.ChangeFriendConnectionCallback -= _onConnection;
        _listening = on;
    }

    /// <summary>Fills the row with the entry at <paramref name="dataIndex"/> of the cell type's list; past the end nothing changes.</summary>
    public void UpdateData(int dataIndex)
    {
        // The cast to uint tests both ends at once: -1 becomes 4294967295, which is not below any
        // count, so the row keeps its former entry just as it does past the end.
        var friend = UserData.Instance.Friend;
        switch (_cellType)
        {
            case TabType.Receive when (uint)dataIndex < (uint)friend.RecvRequests.Count: UpdateData(friend.RecvRequests[dataIndex]); break;
            case TabType.Request when (uint)dataIndex < (uint)friend.SentRequests.Count: UpdateData(friend.SentRequests[dataIndex]); break;
            case TabType.Friends when (uint)dataIndex < (uint)friend.Friends.Count: UpdateData(friend.Friends[dataIndex]); break;
            case TabType.Block when (uint)dataIndex < (uint)friend.BlockList.Count: UpdateData(friend.BlockList[dataIndex]); break;
        }
    }

    public void UpdateData(FriendRequest request)
    {
        _friend = null;
        _blockUser = null;
        _friendRequest = request;
        // Restarts the timer, so the text written now gets a full interval before its next
        // refresh.
        _updateElapsedTime = 0f;
        SetButtons();
        ShowProfile(request.UserProfile);
        RefreshRequestTime();
    }

    public void UpdateData(Friend friend)
    {
        _friendRequest = null;
        _blockUser = null;
        _friend = friend;
        _updateElapsedTime = 0f;
        SetButtons();
        ShowProfile(friend.UserProfile);
        RefreshConnection();
    }

    /// <summary>
    /// Fills in the name only. With both other entries null, OnFrame and the connection callback
    /// find nothing to rewrite in a blocked player's row.
    /// </summary>
    public void UpdateData(UserFriend.BlockUser blockUser)
    {
        _friend = null;
        _friendRequest = null;
        _blockUser = blockUser;
        SetButtons();
        if (_playerName is not null) _playerName.Text = blockUser.Nickname;
    }

    public override void RefreshCellView()
    {
        base.RefreshCellView();
        // Looks the entry up again by position, so after an insertion or removal the row takes
        // whichever entry now stands at its index.
        UpdateData(DataIndex);
    }

    /// <summary>
    /// Runs on every fill, so a button disabled for one entry doesn't stay disabled for the next.
    /// </summary>
    private void SetButtons()
    {
        if (_button1 is not null) _button1.Interactable = true;
        if (_button2 is not null) _button2.Interactable = true;
    }

    private void ShowProfile(UserProfile profile)
    {
        if (_playerName is not null) _playerName.Text = profile.Nickname ?? string.Empty;
        int wanted = profile.ProfileImgSN;
        UIUtility.LoadProfileIcon(wanted, sprite =>
        {
            // A recycled row drops the late picture of its former entry.
            var now = _friend?.UserProfile ?? _friendRequest?.UserProfile;
            // Compares picture numbers, not accounts: a late picture 12 is dropped when the row
            // now needs 15, but kept if the new entry uses 12 as well. A blocked player's row has
            // no profile here, so it drops them all.
            if (now is null || now.ProfileImgSN != wanted) return;
            SocialTemplates.ShowSprite(_pfpIcon, sprite);
        });
        UIUtility.LoadLeagueIcon(profile.League, sprite =>
        {
            if (sprite is not null) SocialTemplates.ShowSprite(_leagueIcon, sprite);
        });
    }

    private static DateTime ServerNow => ClientClock.ServerUtcNow;

    /// <summary>Online, or the time since the last connection.</summary>
    public void RefreshConnection()
    {
        if (_friend is null || _lastDate is null) return;
        _lastDate.Text = _friend.Online ? _onlineText : UIUtility.ToStringAgoTime(ServerNow - _friend.UserProfile.LastConnection);
    }

    /// <summary>The time since the request was made.</summary>
    public void RefreshRequestTime()
    {
        if (_friendRequest is null || _lastDate is null) return;
        _lastDate.Text = UIUtility.ToStringAgoTime(ServerNow - _friendRequest.RequestDateTime);
    }

    public override void OnFrame()
    {
        _updateElapsedTime += Time.DeltaTime;
        if (_updateElapsedTime < UPDATE_TIME) return;
        _updateElapsedTime = 0f;
        // An online friend's text doesn't age, so only offline friends and requests are rewritten.
        // For an online friend the second test fails too, since the request field is null then.
        if (_friend is { Online: false }) RefreshConnection();
        else if (_friendRequest is not null) RefreshRequestTime();
    }

    private void OnChangeConnection(long accountSN, bool online)
    {
        // The callback reports changes of other friends too, hence the account check. The new
        // state is read from the entry and not from the argument, so the entry must be updated
        // before the callback is raised.
        if (_friend is not null && _friend.UserProfile.AccountSN == accountSN) RefreshConnection();
    }
}
