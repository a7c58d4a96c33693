/*
 * Shows one player's profile from an answer the opener has already fetched, and lets the viewer
 * befriend or block that player. Show stores the answer and calls UpdateView, which fills in the
 * name and buttons, starts loading the picture and model, and asks the server for the league
 * seasons that UpdateLeagueHistory fills in later. The stored answer is the shared state: Target
 * reads the account from it for the button rules and for both requests. Whether a button is
 * enabled lives in its UIObjectActivation, which RefreshButtonState sets from the viewer's own
 * friend data and the click handlers read back.
 */
using Engine;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Lobby.Social;

/// <summary>
/// Another player's profile: picture, nickname, the selected driver and vehicle as a 3D model, and the current,
/// previous and best league seasons, with two actions (send a friend request, block) answered by toasts. The buttons
/// are disabled while their request is out and re-evaluated after each answer. Opened through
/// <see cref="UIPopupWrapper.ShowUserInfoPopup(long, Action{ResponseUserProfile})"/> with the lobby's profile answer. Main thread.
/// </summary>
public sealed class UIPopupUserInfo : UIPopupBase
{
    /// <summary>The profile answer the popup shows.</summary>
    public sealed class UIPopupUserInfoParam : UIPopupParameterBase
    {
        public ResponseUserProfile? UserProfilePacket { get; set; }
    }

    private ResponseUserProfile? _userProfilePacket;
    private UserData.VehicleData? _userVehicleData;
    private bool _bound;

    public Image? _pfpIcon { get; set; }

    public Label? _nickname { get; set; }

    public Button? _addFriendBtn { get; set; }

    public UIObjectActivation? _addFriendActivation { get; set; }

    public Button? _addBlockBtn { get; set; }

    public UIObjectActivation? _addBlockActivation { get; set; }

    public UIRenderTextureModelView _renderTextureModelView { get; } = new();

    /// <summary>Current, previous and best season.</summary>
    public LeagueInfo[] _leagueInfos { get; } = [new(), new(), new()];

    public string _successRequestFriend { get; set; } = "Friend_Toast_RequestSent";
    public string _failureRequestFriend_FriendsFullCount { get; set; } = "Friend_Toast_FriendsFull";
    public string _failureRequestFriend_RequestedFullCount { get; set; } = "Friend_Toast_RequestsFull";
    public string _failureRequestFriend_UnknownIssue { get; set; } = "Friend_Toast_RequestFailed";
    public string _successAddBlockUser { get; set; } = "Friend_Toast_Blocked";
    public string _failureAddBlockUser { get; set; } = "Friend_Toast_BlockFailed";
    public string _failureAddBlockUser_BlockFullCount { get; set; } = "Friend_Toast_BlockFull";

    /// <summary>The answer shown.</summary>
    public ResponseUserProfile? Shown => _userProfilePacket;

    public UserData.VehicleData? UserVehicleData => _userVehicleData;

    /// <summary>The nickname label (the name shown).</summary>
    public Label? NicknameText => _nickname;

    public bool IsAddFriendEnabled => _addFriendActivation?.IsEnabled ?? false;

    /// <summary>
    /// Without an activation this reads as false, so OnClickAddBlock then sends nothing.
    /// IsAddFriendEnabled works the same way.
    /// </summary>
    public bool IsAddBlockEnabled => _addBlockActivation?.IsEnabled ?? false;

    private static UserFriend Friend => UserData.Instance.Friend;

    /// <summary>
    /// The account that both requests and the button rules act on, or 0 while no answer is stored.
    /// </summary>
    private long Target => _userProfilePacket?.UserProfile.AccountSN ?? 0;

    /// <summary>
    /// Show calls this on each opening, so _bound lets the listeners be added once; a second pass
    /// would run each click handler twice per tap. An activation assigned beforehand is kept, and
    /// otherwise it is taken from the button's own object.
    /// </summary>
    private void SetupCommonButtons()
    {
        if (_bound) return;
        _bound = true;
        _addBlockActivation ??= _addBlockBtn?.SceneObject.GetComponent<UIObjectActivation>();
        _addFriendActivation ??= _addFriendBtn?.SceneObject.GetComponent<UIObjectActivation>();
        _addBlockBtn?.OnClick.AddListener(OnClickAddBlock);
        _addFriendBtn?.OnClick.AddListener(OnClickAddFriend);
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        SetupCommonButtons();
        _renderTextureModelView.Initialize();
        // With no answer in the parameter the method stops here, before the stored answer, the
        // labels or the league request are touched.
        if (ParamAs<UIPopupUserInfoParam>(parameter)?.UserProfilePacket is not { } packet) return;
        _userProfilePacket = packet;
        var vehicle = packet.Vehicle;
        // The vehicle arrives as bare data, so it is joined with its item table row by serial
        // number. A player without a vehicle gives null, which is passed on to the model view as
        // it is.
        _userVehicleData = vehicle is null ? null : new UserData.VehicleData(vehicle.SerialNo, vehicle, ClientTables.Row<ItemDataTable>(vehicle.SerialNo));
        UpdateView();
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        _renderTextureModelView.Hide();
    }

    public void UpdateView()
    {
        if (_userProfilePacket is not { } packet) return;
        var profile = packet.UserProfile;
        if (_nickname is not null) _nickname.Text = profile.Nickname ?? string.Empty;
        LoadPFPIcon(profile.ProfileImgSN);
        RefreshButtonState();
        // The model loads on its own time; the league request below does not wait for it.
        _renderTextureModelView.UpdateProfileModel(packet.SelectedDriverItemSN, _userVehicleData).Forget();
        // The handler is registered before the request goes out so that it is in place when the
        // answer arrives. No failure handler is given, so a failed request leaves the season cards
        // as they are.
        ClientRequest.Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_RANKER_INFO, UpdateLeagueHistory, null);
        ClientRequest.Send(new RequestLeagueRankerInfo { AccountSN = profile.AccountSN }, false);
    }

    private void LoadPFPIcon(int serial)
    {
        if (_pfpIcon is not { } icon) return;
        // The icon stays hidden until its sprite has arrived, so the picture from before is not
        // seen under the new name.
        icon.SceneObject.SetActive(false);
        UIUtility.LoadProfileIcon(serial, sprite =>
        {
            // The load can finish after the popup's objects are destroyed, and the icon must not
            // be touched then.
            if (!EngineObject.Exists(icon)) return;
            icon.Sprite = sprite;
            icon.SceneObject.SetActive(true);
        });
    }

    /// <summary>
    /// Works out both buttons from the friend data as it stands now. Blocking needs another player
    /// who is neither friend nor blocked, and room in the block list. A friend request needs the
    /// same of the player, no request pending in either direction, and room in both the friend list
    /// and the request list.
    /// </summary>
    public void RefreshButtonState()
    {
        var friend = Friend;
        long target = Target;
        bool other = target != UserData.Instance.AccountSN;
        _addBlockActivation?.OnEnabledObject(other && !friend.IsFullBlockCount && !friend.ContainsFriend(target) && !friend.ContainsBlock(target));
        _addFriendActivation?.OnEnabledObject(other && !friend.IsFullFriendsCount && !friend.IsFullRequestCount && !friend.ContainsFriend(target)
            && !friend.ContainsBlock(target) && !friend.ContainsReceive(target) && !friend.ContainsRequest(target));
    }

    private void UpdateLeagueHistory(object? response)
    {
        // A reply of another type or with a code other than success is dropped. Below, a rank
        // above 0 marks a season that has a result to show.
        if (response is not ResponseLeagueRankerInfo info || info.ResponseCode != Protocol.ResponseCode.Success) return;
        if (info.CurrentSeasonRank > 0) _leagueInfos[0].SetRanked(info.CurrentSeasonLeagueType, info.CurrentSeasonScore, info.CurrentSeasonRank);
        if (info.PrevSeasonRank > 0) _leagueInfos[1].SetRanked(info.PrevSeasonLeagueType, info.PrevSeasonScore, info.PrevSeasonRank);
        if (info.BestSeasonRank > 0) _leagueInfos[2].SetRanked(info.BestSeasonLeagueType, info.BestSeasonScore, info.BestSeasonRank);
    }

    public void OnClickAddBlock()
    {
        if (IsAddBlockEnabled)
        {
            // Disabling before sending makes a second tap fail the check above, so one request is
            // out at a time; both answers re-evaluate the button.
            _addBlockActivation?.OnEnabledObject(false);
            // The name is copied now because the toast appears when the answer comes, and the
            // stored answer may belong to another player by then.
            var nickname = _userProfilePacket?.UserProfile.Nickname;
            ClientRequest.Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_BLOCK, _ =>
            {
                UIFriendPartyPageView.Toast(UIFriendPartyPageView.Format(_successAddBlockUser, nickname));
                RefreshButtonState();
            }, _ =>
            {
                UIFriendPartyPageView.ToastKey(_failureAddBlockUser);
                RefreshButtonState();
            });
            ClientRequest.Send(new RequestBlock { AccountSN = Target, Nickname = string.Empty }, false);
            return;
        }
        // Reached when the button is disabled. A full block list is explained by a toast; a tap
        // blocked for another reason, such as a request still out, stays silent.
        if (Friend.IsFullBlockCount) UIFriendPartyPageView.ToastKey(_failureAddBlockUser_BlockFullCount);
    }

    public void OnClickAddFriend()
    {
        if (IsAddFriendEnabled)
        {
            _addFriendActivation?.OnEnabledObject(false);
            ClientRequest.Wrapper?.RegisterResponseCallBack(Protocol.LobbyS2C.ProtocolCode.RESPONSE_FRIEND, _ =>
            {
                UIFriendPartyPageView.ToastKey(_successRequestFriend);
                RefreshButtonState();
            }, _ =>
            {
                UIFriendPartyPageView.ToastKey(_failureRequestFriend_UnknownIssue);
                RefreshButtonState();
            });
            ClientRequest.Send(new RequestFriend { AccountSN = Target, Nickname = string.Empty }, false);
            return;
        }
        // The friend list is tested first, so when both lists are full the toast speaks of
        // friends.
        if (Friend.IsFullFriendsCount) UIFriendPartyPageView.ToastKey(_failureRequestFriend_FriendsFullCount);
        else if (Friend.IsFullRequestCount) UIFriendPartyPageView.ToastKey(_failureRequestFriend_RequestedFullCount);
    }
}
