using System.Globalization;
using Game.App;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Lobby.Social;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>
/// The player's party: its leader, members (leader first) with their profile, driver, vehicle and ready state, the
/// matching state, the party voice channel and who in it speaks. The party handlers feed it; pages set its
/// callbacks. The speaking map is keyed by nickname, the name the voice service reports a speaker by; an entry is
/// made when its member joins, so a member renamed since keeps the old entry. Main thread only.
/// </summary>
public sealed class PartyData
{
    public const string MESSAGE_DEPORTED = "UI_Party_Deported";
    public const string MESSAGE_RELEASED = "UI_Party_Released";
    public const string MESSAGE_CREATED = "UI_Party_Created";
    public const string MESSAGE_JOINED = "UI_Party_Joined";
    public const string MESSAGE_JOINED_NEW = "UI_Party_Joined_NewMember";
    public const string MESSAGE_DO_NOT_ALL_READIED = "UI_Party_DoNotAllReadied";
    public const string MESSAGE_PAGE_BLOCKED = "UI_Popup_PageBlockedOnPartyState";

    /// <summary>The text chat number of the party chat.</summary>
    public const int PartyChatType = 3;

    private readonly List<PartyMember> _members = [];
    private readonly Dictionary<string, bool> _speakingMembers = [];
    private int _minMemberCount;
    private int _maxMemberCount;

    public long PartyID { get; private set; }

    public PartyState PartyState { get; private set; }

    public long MasterAccountSN { get; private set; }

    public IReadOnlyList<PartyMember> Members => _members;

    /// <summary>Whether each member speaks, by the nickname the member joined with.</summary>
    public IReadOnlyDictionary<string, bool> SpeakingMembers => _speakingMembers;

    /// <summary>The limits were read once for the runtime.</summary>
    public bool IsInitialized { get; private set; }

    public int MinMemberCount => _minMemberCount;

    public int MaxMemberCount => _maxMemberCount;

    /// <summary>The player joined a party that was matching or racing and is not its leader.</summary>
    public bool IsUnableRacing { get; private set; }

    public Action? CreateCallback { get; set; }
    public Action? DestroyCallback { get; set; }
    public Action? ChangeStateCallback { get; set; }
    public Action? AddMemberCallback { get; set; }
    public Action? RemoveMemberCallback { get; set; }
    public Action? JoinVivoxCallback { get; set; }
    public Action? LeaveVivoxCallback { get; set; }
    public Action? UpdateVivoxVoiceChatCallback { get; set; }

    public bool IsJoinedParty => MasterAccountSN > 0;

    public bool IsMyParty => _members.Count == 0 || MasterAccountSN == MyAccount;

    public bool IsFullParty => _members.Count >= _maxMemberCount;

    public bool IsAllReady => _members.TrueForAll(m => m.MemberState == PartyMemberState.Ready);

    public bool IsMember(long accountSN) => _members.Exists(m => m.Profile.AccountSN == accountSN);

    public bool IsReadied(long accountSN) => _members.Find(m => m.Profile.AccountSN == accountSN)?.MemberState == PartyMemberState.Ready;

    private static long MyAccount => UserData.Instance.AccountSN;

    public PartyMember? GetMember(int index)
    {
        if (_members.Count == 0) return index == 0 ? MakeMyMemberData() : null;
        return index >= 0 && index < _members.Count ? _members[index] : null;
    }

    /// <summary>Whether the page may be entered: every page outside a party, a few inside one.</summary>
    public bool IsValidIntoPage(LobbyPageType page)
    {
        if (MasterAccountSN < 1) return true;
        return page is LobbyPageType.LobbyWorld or LobbyPageType.LobbyMenu or LobbyPageType.Driver or LobbyPageType.Garage
            or LobbyPageType.WaitingRoom or LobbyPageType.VehicleInventory or LobbyPageType.FriendParty or LobbyPageType.Profile
            or LobbyPageType.MissionAchievement or LobbyPageType.Inventory;
    }

    public void ShowInvalidIntoPageMessage() => UIPopupWrapper.ShowMessagePopup(Localization.Text(MESSAGE_PAGE_BLOCKED), null);

    /// <summary>Outside a party always; for the leader when all are ready (else a toast); never for a member.</summary>
    public bool IsPossibleGotoRace()
    {
        if (!IsJoinedParty) return true;
        if (MasterAccountSN != MyAccount) return false;
        if (IsAllReady) return true;
        Toast(MESSAGE_DO_NOT_ALL_READIED);
        return false;
    }

    /// <summary>Reads the member limits; once per runtime.</summary>
    public void Initialize()
    {
        if (IsInitialized) return;
        IsInitialized = true;
        _minMemberCount = (int)ConstantManager.Instance.GetConstant(ConstantType.PartyMemberMinCount);
        _maxMemberCount = (int)ConstantManager.Instance.GetConstant(ConstantType.PartyMemberMaxCount);
    }

    /// <summary>A party was joined, created or pushed: the player's own entry first, the voice channel, the ready state.</summary>
    public void InitializeData(long partyID, PartyState state, long masterAccountSN)
    {
        PartyID = partyID;
        PartyState = state;
        MasterAccountSN = masterAccountSN;
        Game.Lobby.World.LobbyWorldManager.Instance?.ClearMembers();
        _speakingMembers.Clear();
        _members.Clear();
        AddMember(MakeMyMemberData(), false);
        if (Game.Lobby.Shell.HUDLobby.CurrentLobbyPage is { } page && page != LobbyPageType.FriendParty)
            LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.LobbyWorld);
        if (IsMyParty) Toast(MESSAGE_CREATED);
        IsUnableRacing = state != PartyState.None && MasterAccountSN != MyAccount;
        var id = PartyID;
        if (VivoxManager.IsPermissionGranted) JoinVivoxChannel(id, false);
        else VivoxManager.CheckPermission(_ => JoinVivoxChannel(id, false), false);
        UIPopupMatchRequest.SetLastRaceMatchType(RaceMatchType.Team);
        if (SceneManager.CurrentSceneType == SceneType.Lobby) SendReadyState();
        CreateCallback?.Invoke();
    }

    /// <summary>
    /// The player's own seat takes the current nickname and profile image (after a rename or a new picture); the seats
    /// are redrawn. Nothing outside a party.
    /// </summary>
    public void RefreshMyProfile()
    {
        int index = IsJoinedParty ? _members.FindIndex(m => m.Profile.AccountSN == MyAccount) : -1;
        if (index < 0) return;
        var old = _members[index];
        var profile = GetMyUserProfile();
        profile.League = old.Profile.League;
        profile.LastConnection = old.Profile.LastConnection;
        // A new entry, not the old one changed: a seat redraws only when its member entry is another one.
        _members[index] = new PartyMember { Profile = profile, Driver = old.Driver, Vehicle = old.Vehicle, MemberState = old.MemberState };
        AddMemberCallback?.Invoke();
    }

    public void AddMember(PartyMember? member, bool isCallHandler)
    {
        if (member is null) return;
        AddOne(member);
        if (isCallHandler)
        {
            if (member.Profile.AccountSN != MyAccount) Toast(MESSAGE_JOINED_NEW);
            AddMemberCallback?.Invoke();
        }
        PostChannelMember(member);
    }

    public void AddMember(List<PartyMember>? members)
    {
        if (members is null) return;
        foreach (var member in members)
        {
            if (member is null) continue;
            AddOne(member);
            PostChannelMember(member);
        }
        AddMemberCallback?.Invoke();
    }

    private void AddOne(PartyMember member)
    {
        if (member.Profile.AccountSN == MasterAccountSN) _members.Insert(0, member);
        else _members.Add(member);
        // One entry per nickname: a repeated nickname keeps a single entry.
        _speakingMembers[SpeakingKey(member)] = false;
    }

    /// <summary>A party member as a member of the party's world channel.</summary>
    public static ChannelMember ToChannelMember(PartyMember member) => new()
    {
        AccountSN = member.Profile.AccountSN,
        Nickname = member.Profile.Nickname,
        ProfileImgSN = member.Profile.ProfileImgSN,
        VehicleInfo = member.Vehicle,
        DriverInfo = member.Driver,
    };

    private static void PostChannelMember(PartyMember member)
    {
        var channelMember = ToChannelMember(member);
        Game.Lobby.World.LobbyWorldManager.Instance?.AddChannelMember(channelMember);
        LobbyNotify.SendNotify(LobbyEvent.EventType.WorldChannelJoinMember, channelMember);
    }

    public void KickMember(long accountSN)
    {
        RemoveMember(accountSN);
        if (accountSN == MyAccount) Toast(MESSAGE_DEPORTED);
    }

    public void LeaveMember(long accountSN)
    {
        RemoveMember(accountSN);
        if (_members.Count == 0) Toast(MESSAGE_RELEASED);
    }

    /// <summary>The leader's or the player's own removal ends the party; another member's removes that member.</summary>
    public void RemoveMember(long accountSN)
    {
        if (accountSN == MasterAccountSN || accountSN == MyAccount)
        {
            Clear();
            return;
        }
        var index = _members.FindIndex(m => m.Profile.AccountSN == accountSN);
        if (index >= 0)
        {
            _speakingMembers.Remove(SpeakingKey(_members[index]));
            _members.RemoveAt(index);
            LobbyNotify.SendNotify(LobbyEvent.EventType.WorldChannelLeaveMember, accountSN);
        }
        RemoveMemberCallback?.Invoke();
    }

    /// <summary>Leaves the party state (the limits stay); the lobby world's member list is left as it is.</summary>
    public void Clear()
    {
        IsUnableRacing = false;
        PartyID = 0;
        PartyState = PartyState.None;
        MasterAccountSN = 0;
        _members.Clear();
        _speakingMembers.Clear();
        UIPopupMatchRequest.HideOpen();
        if (VivoxManager.IsJoinedChannel(ChatChannelType.Party, false))
        {
            Engine.Tasks.Forget(VivoxManager.LeaveChannelAsync(ChatChannelType.Party));
            VivoxManager.SetSpeakingCallback(null);
            LeaveVivoxCallback?.Invoke();
        }
        UIPopupChat.DisableChat((TextChatType)PartyChatType);
        DestroyCallback?.Invoke();
    }

    /// <summary>Forgets the party and its limits (return to login).</summary>
    internal void Reset()
    {
        Clear();
        IsInitialized = false;
        _minMemberCount = _maxMemberCount = 0;
    }

    public void SetPartyState(PartyState state)
    {
        var wasUnable = IsUnableRacing;
        PartyState = state;
        var leader = MasterAccountSN == MyAccount;
        if (state != PartyState.None)
        {
            if (state == PartyState.Matching && !leader)
            {
                UIPopupMatchRequest.OpenLast();
            }
            ChangeStateCallback?.Invoke();
            return;
        }
        if (wasUnable) IsUnableRacing = false;
        if (!leader) UIPopupMatchRequest.HideOpen();
        ChangeStateCallback?.Invoke();
    }

    public void SetMemberState(long accountSN, PartyMemberState state)
    {
        if (Find(accountSN) is { } member) member.MemberState = state;
    }

    public void ChangeMemberDriverData(long accountSN, Driver? driver)
    {
        if (driver is not null && Find(accountSN) is { } member) member.Driver = driver;
    }

    public void ChangeMemberVehicleData(long accountSN, Vehicle? vehicle)
    {
        if (vehicle is not null && Find(accountSN) is { } member) member.Vehicle = vehicle;
    }

    public void ChangeMemberNickName(long accountSN, string? nickname)
    {
        if (Find(accountSN) is { } member) member.Profile.Nickname = nickname ?? string.Empty;
    }

    public void ChangeMemberLeague(long accountSN, LeagueType league)
    {
        if (Find(accountSN) is { } member) member.Profile.League = league;
    }

    public void ChangeMemberProfileImage(long accountSN, int imageSN)
    {
        if (Find(accountSN) is { } member) member.Profile.ProfileImgSN = imageSN;
    }

    private PartyMember? Find(long accountSN) => _members.Find(m => m.Profile.AccountSN == accountSN);

    /// <summary>Marks the player ready with the server (nothing outside a party or when already ready).</summary>
    public void SendReadyState()
    {
        if (!IsJoinedParty || IsReadied(MyAccount)) return;
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_PARTY_MEMBER_READY, answer =>
        {
            if (answer is not ResponsePartyMemberReady response) return;
            SetMemberState(MyAccount, PartyMemberState.Ready);
            foreach (var account in response.ReadyMembers) SetMemberState(account, PartyMemberState.Ready);
        }, null);
        ClientRequest.Send(new RequestPartyMemberReady(), false);
    }

    /// <summary>Asks the server for the party's state and members, and follows the answer.</summary>
    public void RefreshStatus()
    {
        if (!IsJoinedParty) return;
        ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_PARTY_STATUS, answer =>
        {
            if (answer is not ResponsePartyStatus response) return;
            if (response.ResponseCode == Protocol.ResponseCode.NotFoundParty)
            {
                Clear();
                return;
            }
            if (response.ResponseCode != Protocol.ResponseCode.Success) return;
            if (response.PartyState != PartyState) SetPartyState(response.PartyState);
            foreach (var member in _members.ToArray())
            {
                if (!response.MemberAccounts.Contains(member.Profile.AccountSN)) LeaveMember(member.Profile.AccountSN);
            }
        }, null);
        ClientRequest.Send(new RequestPartyStatus(), false);
    }

    public void JoinVivoxChannel(long id, bool isGranted)
    {
        VivoxManager.JoinChannel(ChatChannelType.Party, PartyID.ToString(CultureInfo.InvariantCulture), joined =>
        {
            if (!joined || PartyID != id) return;
            VivoxManager.SetSpeakingCallback(UpdateVivoxVoiceChat);
            JoinVivoxCallback?.Invoke();
        });
    }

    public void ReconnectVivoxVoice()
    {
        if (!VivoxManager.IsJoinedChannel(ChatChannelType.Party, false)) return;
        VivoxManager.SetChannelMic(ChatChannelType.Party);
        VivoxManager.SetSpeakingCallback(UpdateVivoxVoiceChat);
    }

    /// <summary>The speaking map's key of a member: its nickname.</summary>
    public static string SpeakingKey(PartyMember member) => member.Profile.Nickname ?? string.Empty;

    /// <summary>
    /// A speaking report of the voice service, whose user names are nicknames: it applies to a name the speaking map
    /// holds (a member renamed since it joined is reported under a name the map does not hold, and is ignored).
    /// </summary>
    public void UpdateVivoxVoiceChat(ChatChannelType channelType, string username, bool isSpeaking, bool isMute)
    {
        if (channelType != ChatChannelType.Party || username is null || !_speakingMembers.ContainsKey(username)) return;
        _speakingMembers[username] = isSpeaking;
        UpdateVivoxVoiceChatCallback?.Invoke();
    }

    public PartyMember MakeMyMemberData() => new() { Profile = GetMyUserProfile(), Driver = GetMyDriver(), MemberState = PartyMemberState.Lobby };

    public UserProfile GetMyUserProfile()
    {
        var user = UserData.Instance;
        return new UserProfile
        {
            AccountSN = user.AccountSN,
            Nickname = user.NickName,
            LastConnection = DateTime.MinValue,
            ProfileImgSN = user.UserInfo.ProfileImgSN,
            League = user.League.CurrentLeague,
        };
    }

    public Driver GetMyDriver() => new() { SerialNo = UserData.Instance.UserInfo.SelectedDriverItemSN };

    private static void Toast(string key) => UIPopupWrapper.ShowToastPopup(Localization.Text(key), ToastMessagePopupType.Notice);
}
