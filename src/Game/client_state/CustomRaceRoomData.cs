using Engine;
using Game.Core;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>
/// The custom race room the player sits in: room values, the two seat masks (bit i = seat i) and the 8 seats, which
/// a received summary creates and the room notices edit in place. A kick notice is handed to the room page once
/// the lobby shows it; that wait ends when the room is cleared or the lobby scene exits. Main thread only.
/// </summary>
public sealed class CustomRaceRoomData
{
    public const int MAX_SLOT_COUT = 8;

    private CancellationTokenSource? _kickWait;

    public CustomRaceRoomData() => Clear();

    public long RoomID { get; set; }

    public string? RoomName { get; set; }

    public long MasterAccountSN { get; set; }

    public bool EnableObserver { get; set; }

    public RaceType RaceType { get; set; }

    public RaceMatchType RaceMatchType { get; set; }

    public int TrackSN { get; set; }

    public byte LapCount { get; set; }

    public int ReadyFlag { get; set; }

    public int SlotLockFlag { get; set; }

    public CustomRaceMemberData? ObserverMemberData { get; set; }

    public List<CustomRaceMemberData> Members { get; } = new(MAX_SLOT_COUT);

    public bool AmIMaster => UserData.Instance.AccountSN == MasterAccountSN;

    /// <summary>Occupied seats 0 to 7, locked or not (0 before the first summary).</summary>
    public int UserCount
    {
        get
        {
            var count = 0;
            for (var i = 0; i < MAX_SLOT_COUT && i < Members.Count; i++)
            {
                if (Members[i].AccountSN != 0) count++;
            }
            return count;
        }
    }

    /// <summary>The player's own entry: the observer copy while the player observes as master, else the seat.</summary>
    public CustomRaceMemberData? MyData
    {
        get
        {
            if (AmIMaster && EnableObserver && ObserverMemberData is not null) return ObserverMemberData;
            var account = UserData.Instance.AccountSN;
            return Members.Find(m => m.AccountSN == account && m.AccountSN != 0);
        }
    }

    public TeamType GetTeamType(int userIndex) =>
        RaceMatchType == RaceMatchType.Solo ? TeamType.None : (userIndex % 2 == 1 ? TeamType.Red : TeamType.Blue);

    public bool IsFullSlot => UserCount >= MAX_SLOT_COUT - OrvanUtility.BitFlagsCount(SlotLockFlag);

    public bool IsLockSlot(int userIndex) => (SlotLockFlag & (1 << (userIndex & 31))) != 0;

    public bool IsReadyUser(int userIndex) => (ReadyFlag & (1 << (userIndex & 31))) != 0;

    /// <summary>Every seated member not locked out is ready (the master counts as ready); a team match needs both sides.</summary>
    public bool IsAllReady()
    {
        if (Members.Count != MAX_SLOT_COUT) return false;
        var teams = 0;
        for (var i = 0; i < MAX_SLOT_COUT; i++)
        {
            var member = Members[i];
            if (member.IsEmpty || IsLockSlot(i)) continue;
            if (!IsReadyUser(i) && member.AccountSN != MasterAccountSN) return false;
            teams |= member.UserIndex % 2 == 0 ? 1 : 2;
        }
        return RaceMatchType == RaceMatchType.Team ? teams == 3 : teams != 0;
    }

    public void Clear()
    {
        CancelKickWait();
        RoomID = 0;
        RoomName = null;
        MasterAccountSN = 0;
        EnableObserver = false;
        RaceType = RaceType.Item;
        RaceMatchType = RaceMatchType.Solo;
        TrackSN = 0;
        LapCount = 0;
        ReadyFlag = SlotLockFlag = 0;
        ObserverMemberData = null;
        ClearMember();
    }

    public void ClearMember()
    {
        foreach (var member in Members) member.ClearUser();
        ReadyFlag = 0;
    }

    /// <summary>A whole-room summary: the room values, then all 8 seats cleared and filled from its member map.</summary>
    public void SyncData(NotifyCustomRaceLobbySummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        RoomID = summary.RoomID;
        RoomName = summary.RoomName;
        MasterAccountSN = summary.MasterAccountSN;
        EnableObserver = summary.EnableObserver;
        RaceType = summary.RaceType;
        RaceMatchType = summary.RaceMatchType;
        TrackSN = summary.TrackSN;
        LapCount = summary.LapCount;
        ReadyFlag = summary.ReadyFlag;
        SlotLockFlag = summary.SlotLockFlag;
        for (var i = 0; i < MAX_SLOT_COUT; i++)
        {
            if (Members.Count < i + 1) Members.Add(new CustomRaceMemberData());
            Members[i].ClearUser();
        }
        UpdateMembers(summary.Members);
    }

    public void UpdateMembers(Dictionary<byte, CustomRaceLobbyMemberSummary>? members)
    {
        if (members is null) return;
        if (members.TryGetValue(CustomRaceMemberData.OBSERVER_INDEX, out var observer))
            ObserverMemberData = new CustomRaceMemberData(CustomRaceMemberData.OBSERVER_INDEX, observer);
        for (byte i = 0; i < MAX_SLOT_COUT; i++)
        {
            if (!members.TryGetValue(i, out var summary) || i >= Members.Count) continue;
            Members[i].SyncData(i, summary);
            if (ObserverMemberData is null && summary is not null && summary.AccountSN == MasterAccountSN)
                ObserverMemberData = new CustomRaceMemberData(CustomRaceMemberData.OBSERVER_INDEX, summary);
        }
    }

    public void UpdateMember(byte userIndex, CustomRaceLobbyMemberSummary? summary)
    {
        if (userIndex < Members.Count) Members[userIndex].SyncData(userIndex, summary);
    }

    public void LeaveMember(long accountNo)
    {
        var index = Members.FindIndex(m => m.AccountSN == accountNo);
        if (index < 0) return;
        Members[index].ClearUser();
        ReadyFlag &= ~(1 << index);
    }

    /// <summary>
    /// A kick notice: another member's seat is cleared at once (a player without a seat of its own counts as
    /// another member); the notice then reaches the room page once the lobby shows it.
    /// </summary>
    public void KickMember(NotifyCustomRaceLobbyKickout notify)
    {
        ArgumentNullException.ThrowIfNull(notify);
        if (MyData is not { } mine || notify.UserIndex != mine.UserIndex)
        {
            if (notify.UserIndex < Members.Count) Members[notify.UserIndex].ClearUser();
            ReadyFlag = notify.ReadyFlag;
        }
        WaitExecuteKickAsync(notify).Forget();
    }

    /// <summary>Waits for the lobby's room page, then delivers the kick notice to its 6362 listener (kept registered).</summary>
    public async Task WaitExecuteKickAsync(NotifyCustomRaceLobbyKickout notify)
    {
        _kickWait ??= new CancellationTokenSource();
        var token = _kickWait.Token;
        try
        {
            await Engine.Tasks.WaitUntil(() => SceneManager.CurrentSceneType == SceneType.Lobby, token);
            await Engine.Tasks.WaitUntil(() => Game.Lobby.Shell.HUDLobby.CurrentLobbyPage == LobbyPageType.CustomRace, token);
            await Engine.Tasks.WaitUntil(() => Game.Lobby.RaceEntry.UICustomRacePage.IsShownAndSettled(), token);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        ClientRequest.Wrapper?.InvokeResponssSuccessCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_KICKOUT, notify, false);
    }

    /// <summary>Asks to join a room with the player's selected vehicle and driver (invitations, the return from a race).</summary>
    public static void RequestJoin(long roomID, string? password)
    {
        var info = UserData.Instance.UserInfo;
        ClientRequest.Send(new RequestCustomRaceLobbyJoin
        {
            RoomID = roomID,
            Password = password ?? string.Empty,
            VehicleSN = info.SelectedVehicleItemSN,
            DriverSN = info.SelectedDriverItemSN,
        }, false);
    }

    /// <summary>Ends every pending kick wait (the room was cleared or the lobby scene exits).</summary>
    public void CancelKickWait()
    {
        if (_kickWait is null) return;
        _kickWait.Cancel();
        _kickWait.Dispose();
        _kickWait = null;
    }
}
