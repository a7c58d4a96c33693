using Game.App;
using Game.Protocol.Data;
using Game.Protocol.Enums;

namespace Game.ClientState;

/// <summary>
/// The player's friends, the friend requests sent and received, the block list, the list limits and the refusal of
/// friend requests. The lobby handlers feed it; pages subscribe to its five callbacks on entering and leave them on
/// leaving; each callback runs after the list is changed. New friends and received requests get new-item marks.
/// Main thread only.
/// </summary>
public sealed class UserFriend
{
    /// <summary>A blocked player; its profile is filled in when the block page asks for it.</summary>
    public sealed class BlockUser
    {
        public BlockUser(long accountSN, string nickname)
        {
            AccountSN = accountSN;
            Nickname = nickname ?? string.Empty;
        }

        public long AccountSN { get; }

        public string Nickname { get; }

        public UserProfile? UserProfile { get; set; }
    }

    private List<Friend> _friends = [];
    private List<FriendRequest> _sentRequests = [];
    private List<FriendRequest> _recvRequests = [];
    private readonly List<BlockUser> _blockList = [];
    private float _receiveMaxCount, _requestMaxCount, _friendsMaxCount, _blockListMaxCount;

    /// <summary>Whether the player refuses friend requests; set from the lobby connection answer.</summary>
    public bool rejectRequsting { get; set; }

    public bool Reject => rejectRequsting;

    public IReadOnlyList<Friend> Friends => _friends;

    public IReadOnlyList<FriendRequest> SentRequests => _sentRequests;

    public IReadOnlyList<FriendRequest> RecvRequests => _recvRequests;

    public IReadOnlyList<BlockUser> BlockList => _blockList;

    /// <summary>The block list has been received once.</summary>
    public bool IsInitializedBlockUser { get; private set; }

    public event Action? ChangeFriendListCallback;

    public event Action<long, bool>? ChangeFriendConnectionCallback;

    public event Action? ChangeSentFriendRequestingCallback;

    public event Action? ChangeRecvFriendRequestingCallback;

    public event Action? ChangeBlockListCallback;

    /// <summary>The friend list answer: the three lists, their new marks and the limits.</summary>
    public void Initialize(List<Friend>? friends, List<FriendRequest>? sent, List<FriendRequest>? received)
    {
        _friends = friends ?? [];
        RebuildMarks(NewUserDataType.Player_Friends, _friends.Select(f => ProfileOf(f).AccountSN), ContainsFriend);
        _recvRequests = received ?? [];
        RebuildMarks(NewUserDataType.Player_ReceiveFriends, _recvRequests.Select(r => ProfileOf(r).AccountSN), ContainsReceive);
        _sentRequests = sent ?? [];
        var constants = ConstantManager.Instance;
        _receiveMaxCount = MathF.Truncate((float)constants.GetConstant(ConstantType.FriendRequestRecvCount));
        _requestMaxCount = MathF.Truncate((float)constants.GetConstant(ConstantType.FriendRequestSendCount));
        _friendsMaxCount = MathF.Truncate((float)constants.GetConstant(ConstantType.FriendListCount));
        _blockListMaxCount = MathF.Truncate((float)constants.GetConstant(ConstantType.UserBlockCount));
        if (_recvRequests.Count > 0) ChangeRecvFriendRequestingCallback?.Invoke();
    }

    private static void RebuildMarks(NewUserDataType type, IEnumerable<long> serials, Func<long, bool> keep)
    {
        var kept = FirstDataManager.RebuildNewData(type, keep);
        foreach (var serial in serials)
        {
            if (!kept.ContainsKey(serial)) FirstDataManager.AddNewData(type, serial);
        }
        FirstDataManager.SaveNewData(type);
    }

    /// <summary>The block list answer: replaces the list with one entry per pair.</summary>
    public void InitializeBlockUser(Dictionary<long, string>? blockList)
    {
        IsInitializedBlockUser = true;
        _blockList.Clear();
        if (blockList is not null)
        {
            foreach (var (serial, nickname) in blockList) _blockList.Add(new BlockUser(serial, nickname));
        }
        ChangeBlockListCallback?.Invoke();
    }

    public void ChangeReject(bool reject) => rejectRequsting = reject;

    /// <summary>
    /// A new friend: the profile comes from the pending requests to and from the account (the received one wins),
    /// which are removed; the friend gets a new mark. Raises sent, received (each when one was removed) and list.
    /// </summary>
    public void AddFriend(long accountSN, bool online)
    {
        UserProfile? profile = null;
        var sentIndex = IndexOf(_sentRequests, accountSN);
        if (sentIndex >= 0)
        {
            profile = _sentRequests[sentIndex].UserProfile;
            _sentRequests.RemoveAt(sentIndex);
        }
        var recvIndex = IndexOf(_recvRequests, accountSN);
        if (recvIndex >= 0)
        {
            profile = _recvRequests[recvIndex].UserProfile;
            _recvRequests.RemoveAt(recvIndex);
            FirstDataManager.RemoveNewData(NewUserDataType.Player_ReceiveFriends, accountSN);
            FirstDataManager.SaveNewData(NewUserDataType.Player_ReceiveFriends);
        }
        var friend = new Friend { Online = online };
        if (profile is not null) friend.UserProfile = profile;
        _friends.Add(friend);
        FirstDataManager.AddNewData(NewUserDataType.Player_Friends, accountSN);
        FirstDataManager.SaveNewData(NewUserDataType.Player_Friends);
        if (sentIndex >= 0) ChangeSentFriendRequestingCallback?.Invoke();
        if (recvIndex >= 0) ChangeRecvFriendRequestingCallback?.Invoke();
        ChangeFriendListCallback?.Invoke();
    }

    public void RemoveFriend(long accountSN)
    {
        var index = _friends.FindIndex(f => ProfileOf(f).AccountSN == accountSN);
        if (index < 0) return;
        _friends.RemoveAt(index);
        FirstDataManager.RemoveNewData(NewUserDataType.Player_Friends, accountSN);
        ChangeFriendListCallback?.Invoke();
    }

    /// <summary>A friend came online or went offline: its state and shown profile values follow the given profile.</summary>
    public void ChangeFriendState(UserProfile? profile, bool online)
    {
        if (profile is null) return;
        var friend = _friends.Find(f => ProfileOf(f).AccountSN == profile.AccountSN);
        if (friend is null) return;
        friend.Online = online;
        friend.UserProfile.Nickname = profile.Nickname;
        friend.UserProfile.ProfileImgSN = profile.ProfileImgSN;
        friend.UserProfile.LastConnection = profile.LastConnection;
        ChangeFriendConnectionCallback?.Invoke(profile.AccountSN, online);
    }

    public void AddSentFriendRequesting(FriendRequest? request)
    {
        if (request is null) return;
        _sentRequests.Add(request);
        ChangeSentFriendRequestingCallback?.Invoke();
    }

    public void RemoveSentFriendRequesting(long accountSN)
    {
        var index = IndexOf(_sentRequests, accountSN);
        if (index < 0) return;
        _sentRequests.RemoveAt(index);
        ChangeSentFriendRequestingCallback?.Invoke();
    }

    public void AddRecvFriendRequesting(FriendRequest? request)
    {
        if (request is null) return;
        _recvRequests.Add(request);
        FirstDataManager.AddNewData(NewUserDataType.Player_ReceiveFriends, ProfileOf(request).AccountSN);
        ChangeRecvFriendRequestingCallback?.Invoke();
    }

    public void RemoveRecvFriendRequesting(long accountSN)
    {
        var index = IndexOf(_recvRequests, accountSN);
        if (index < 0) return;
        _recvRequests.RemoveAt(index);
        FirstDataManager.RemoveNewData(NewUserDataType.Player_ReceiveFriends, accountSN);
        ChangeRecvFriendRequestingCallback?.Invoke();
    }

    /// <summary>Blocks a player: pending requests to and from it go; a second block of one serial adds nothing.</summary>
    public void AddBlockList(long accountSN, string? nickname)
    {
        RemoveSentFriendRequesting(accountSN);
        var recvIndex = IndexOf(_recvRequests, accountSN);
        if (recvIndex >= 0)
        {
            _recvRequests.RemoveAt(recvIndex);
            FirstDataManager.RemoveNewData(NewUserDataType.Player_ReceiveFriends, accountSN);
            FirstDataManager.SaveNewData(NewUserDataType.Player_ReceiveFriends);
            ChangeRecvFriendRequestingCallback?.Invoke();
        }
        if (ContainsBlock(accountSN)) return;
        _blockList.Add(new BlockUser(accountSN, nickname ?? string.Empty));
        ChangeBlockListCallback?.Invoke();
    }

    public void RemoveBlockList(long accountSN)
    {
        var index = _blockList.FindIndex(b => b.AccountSN == accountSN);
        if (index < 0) return;
        _blockList.RemoveAt(index);
        ChangeBlockListCallback?.Invoke();
    }

    /// <summary>The answer callback of a blocked player's profile request.</summary>
    public void AddBlockUserProfile(object? answer)
    {
        if (answer is not Protocol.Packet.ResponseUserProfile response) return;
        var profile = response.UserProfile;
        var blocked = _blockList.Find(b => b.AccountSN == profile.AccountSN);
        if (blocked is not null) blocked.UserProfile = profile;
    }

    public bool ContainsFriend(long accountSN) => _friends.Exists(f => ProfileOf(f).AccountSN == accountSN);

    /// <summary>A friend with exactly this nickname (ordinal, case-sensitive).</summary>
    public bool ContainsFriend(string nickname) => _friends.Exists(f => string.Equals(ProfileOf(f).Nickname, nickname, StringComparison.Ordinal));

    public bool ContainsRequest(long accountSN) => IndexOf(_sentRequests, accountSN) >= 0;

    public bool ContainsReceive(long accountSN) => IndexOf(_recvRequests, accountSN) >= 0;

    public bool ContainsBlock(long accountSN) => _blockList.Exists(b => b.AccountSN == accountSN);

    public bool ContainsBlock(string nickname) => _blockList.Exists(b => string.Equals(b.Nickname, nickname, StringComparison.Ordinal));

    // A limit of 0 (no friend list yet) makes every list full.
    public bool IsFullFriendsCount => _friendsMaxCount <= _friends.Count;

    public bool IsFullRequestCount => _requestMaxCount <= _sentRequests.Count;

    public bool IsFullReceiveCount => _receiveMaxCount <= _recvRequests.Count;

    public bool IsFullBlockCount => _blockListMaxCount <= _blockList.Count;

    private static UserProfile ProfileOf(Friend friend) => friend.UserProfile;

    private static UserProfile ProfileOf(FriendRequest request) => request.UserProfile;

    private static int IndexOf(List<FriendRequest> list, long accountSN) => list.FindIndex(r => ProfileOf(r).AccountSN == accountSN);

    /// <summary>Forgets the account's lists (return to login).</summary>
    internal void Reset()
    {
        rejectRequsting = false;
        _friends = [];
        _sentRequests = [];
        _recvRequests = [];
        _blockList.Clear();
        IsInitializedBlockUser = false;
        _receiveMaxCount = _requestMaxCount = _friendsMaxCount = _blockListMaxCount = 0;
    }
}
