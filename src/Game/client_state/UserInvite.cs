using Game.App;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

/// <summary>
/// Invitations to a custom race room or a party: shown one at a time as yes/no popups while the player is on a
/// lobby page that allows them, queued otherwise, oldest first. Accepting sends the join request and moves the
/// player on. Room passwords live only in these in-memory records and are never written to a log or the device.
/// Main thread only.
/// </summary>
public sealed class UserInvite
{
    public const string INVITE_CUSTOM_RACE_JOIN = "UI_Invite_CustomRace_Join";
    public const string INVITE_PARTY_JOIN = "UI_Invite_Party_Join";
    public const string INVITE_PARTY_JOIN_SUCCESS = "UI_Party_Joined";
    public const string INVITE_PARTY_JOIN_FAILURE = "UI_Invite_Party_Join_Failure";
    public const string INVITE_PARTY_JOIN_FAILURE_ALREADY = "UI_Invite_Party_Join_Failure_Already";

    /// <summary>An invitation waiting to be shown.</summary>
    public interface IInviteInfo
    {
    }

    public sealed record InviteCustomRaceInfo(long RoomID, string Password, string MasterNickname) : IInviteInfo
    {
        // The password stays out of every text form of the record.
        public override string ToString() => $"InviteCustomRaceInfo {{ RoomID = {RoomID}, MasterNickname = {MasterNickname} }}";
    }

    public sealed record InvitePartyInfo(long PartyID, string MasterNickname) : IInviteInfo;

    private readonly Queue<IInviteInfo> _invitations = new();

    /// <summary>An invitation popup is open or the invitation flow is under way.</summary>
    public bool IsInviting { get; private set; }

    public int QueuedCount => _invitations.Count;

    public void InviteCustomRace(long roomID, string? password, string? masterNickname)
    {
        if (ContentsInstanceDataManager.CustomRaceRoom.MyData is not null) return;
        Offer(new InviteCustomRaceInfo(roomID, password ?? string.Empty, masterNickname ?? string.Empty), CanDoInvitationImmediatelyCustomRace());
    }

    public void InviteParty(long partyID, string? masterNickname)
    {
        if (ContentsInstanceDataManager.Party.IsJoinedParty) return;
        Offer(new InvitePartyInfo(partyID, masterNickname ?? string.Empty), CanDoInvitationImmediatelyParty());
    }

    private void Offer(IInviteInfo info, bool immediately)
    {
        if (immediately) ShowInvitationsPopup(info);
        else _invitations.Enqueue(info);
    }

    public bool CanDoInvitationImmediatelyCustomRace() => CanDoInvitationImmediately();

    public bool CanDoInvitationImmediatelyParty() => CanDoInvitationImmediately();

    private bool CanDoInvitationImmediately() =>
        !IsInviting && Game.Lobby.Shell.HUDLobby.CurrentLobbyPage is { } page && CanDoInvitationPage(page);

    /// <summary>Whether an invitation may be shown on the page.</summary>
    public static bool CanDoInvitationPage(LobbyPageType page) => page switch
    {
        LobbyPageType.LobbyWorld or LobbyPageType.LobbyMenu or LobbyPageType.Driver or LobbyPageType.Garage
            or LobbyPageType.VehicleInventory or LobbyPageType.FriendParty or LobbyPageType.Profile or LobbyPageType.League
            or LobbyPageType.Mail or LobbyPageType.MissionAchievement or LobbyPageType.Inventory => true,
        _ => false,
    };

    /// <summary>Shows the oldest queued invitation; with none queued the flow ends.</summary>
    public void ShowHasInvitations()
    {
        if (_invitations.TryDequeue(out var info)) ShowInvitationsPopup(info);
        else IsInviting = false;
    }

    public void ShowInvitationsPopup(IInviteInfo info)
    {
        IsInviting = true;
        switch (info)
        {
            case InviteCustomRaceInfo room:
                AskYesNo(INVITE_CUSTOM_RACE_JOIN, room.MasterNickname, () => RequestCustomRaceJoin(room));
                break;
            case InvitePartyInfo party:
                AskYesNo(INVITE_PARTY_JOIN, party.MasterNickname, () => RequestCustomRaceJoin(party));
                break;
        }
    }

    private void AskYesNo(string key, string nickname, Action yes)
    {
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, Localization.Text(key), nickname);
        UIPopupWrapper.ShowMessageYesNoButtonPopup(text, yes, ShowHasInvitations);
    }

    public void ClearInvitationList()
    {
        _invitations.Clear();
        IsInviting = false;
    }

    /// <summary>Sends the join request of the invitation's kind.</summary>
    public void RequestCustomRaceJoin(IInviteInfo info)
    {
        var wrapper = ClientRequest.Wrapper;
        switch (info)
        {
            case InviteCustomRaceInfo room:
                wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SUMMARY, SuccessCustomRaceJoin, null);
                CustomRaceRoomData.RequestJoin(room.RoomID, room.Password);
                break;
            case InvitePartyInfo party:
                wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_PARTY_ACCEPTANCE, SuccessPartyJoin, FailurePartyJoin);
                ClientRequest.Send(new RequestPartyAcceptance { PartyID = party.PartyID }, false);
                break;
        }
    }

    private void SuccessCustomRaceJoin(object? _)
    {
        ClearInvitationList();
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.CustomRace);
    }

    private void SuccessPartyJoin(object? _)
    {
        ClearInvitationList();
        UIPopupWrapper.ShowToastPopup(Localization.Text(INVITE_PARTY_JOIN_SUCCESS), ToastMessagePopupType.Notice);
    }

    private void FailurePartyJoin(object? answer)
    {
        var key = INVITE_PARTY_JOIN_FAILURE;
        if (answer is ResponsePartyAcceptance response)
        {
            if (response.ResponseCode == ResponseCode.AlreadyPartyJoin) key = INVITE_PARTY_JOIN_FAILURE_ALREADY;
            Debug.LogError("party join failed: " + response.ResponseCode);
        }
        UIPopupWrapper.ShowMessageOneButtonPopup(Localization.Text(key), ShowHasInvitations);
    }

    internal void Reset() => ClearInvitationList();
}
