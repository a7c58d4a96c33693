/*
 * Routes social, matchmaking, room and lobby-world messages through one table, SocialRows, whose
 * rows tie a message type and protocol code to a handler. Short handlers are written in the row;
 * longer ones are methods further down. State changes go to the shared stores reached through
 * Friends, Party, Room and Channel, and come before any callback or lobby event so that listeners
 * read the new values. The small helpers State, Always, Both, PopupWithMessage and Listener differ
 * in which side is called, what it receives and whether the listener stays registered. World
 * messages must first pass the account checks, and those carrying vectors also a finiteness check.
 */
using System.Numerics;
using Engine;
using Game.App;
using Game.Core;
using Game.Lobby.World;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Session;
using Game.UI;
using CommonS2C = Game.Protocol.CommonS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;
using LobbyC2C = Game.Protocol.LobbyC2C;

namespace Game.ClientState;

// The lobby server's answers and pushes about friends, blocking, party, league and ranking, matchmaking and time
// attack, custom race rooms, and the shared lobby world with its public channels.
public partial class ResponseWrapper
{
    /// <summary>
    /// The placeholder takes the result of CodeName, which completes a localization key; a code
    /// name of NotFoundUser gives CustomRace_Leave_Fail_NotFoundUser.
    /// </summary>
    private const string CustomRaceLeaveFailKey = "CustomRace_Leave_Fail_{0}";

    /// <summary>
    /// The lambdas are static and cannot capture, so instance helpers are reached through the
    /// wrapper argument w. The protocol code tells rows apart, not the handler name: the answer and
    /// the push about joining a custom room both carry the name OnCustomRaceLobbyJoin. Message type
    /// and code in a row must belong together.
    /// </summary>
    private static readonly ResponseHandlerRow[] SocialRows =
    [
        // friends and blocking
        ResponseHandlerRow.Of<NotifyFriend>(CommonS2C.ProtocolCode.NOTIFY_FRIEND, "OnFriendNotify", static (_, m) => Friends.AddRecvFriendRequesting(m.FriendRequest)),
        ResponseHandlerRow.Of<NotifyFriendCancel>(CommonS2C.ProtocolCode.NOTIFY_FRIEND_CANCEL, "OnFriendCancelNotify", static (_, m) => Friends.RemoveRecvFriendRequesting(m.AccountSN)),
        ResponseHandlerRow.Of<NotifyFriendReply>(CommonS2C.ProtocolCode.NOTIFY_FRIEND_REPLY, "OnFriendReplyNotify", static (_, m) =>
        {
            // This is the other player's reply to a request sent from here. An accepted one adds
            // the friend as online, with a fixed true, whereas OnFriendReply takes the online
            // state from its answer. A refusal removes the entry from the sent requests, not the
            // received ones.
            if (m.IsAccept) Friends.AddFriend(m.AccountSN, true);
            else Friends.RemoveSentFriendRequesting(m.AccountSN);
        }),
        ResponseHandlerRow.Of<NotifyFriendRemove>(CommonS2C.ProtocolCode.NOTIFY_FRIEND_REMOVE, "OnFriendRemoveNotify", static (_, m) => Friends.RemoveFriend(m.AccountSN)),
        ResponseHandlerRow.Of<NotifyFriendConnection>(CommonS2C.ProtocolCode.NOTIFY_FRIEND_CONNECTION, "OnFriendConnectionNotify", static (_, m) => Friends.ChangeFriendState(m.UserProfile, m.IsOnline)),
        ResponseHandlerRow.Of<ResponseFriendRejectChange>(LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REJECT_CHANGE, "OnFriendRejectChange", static (w, m) => w.State(m, m.ResponseCode, () => Friends.ChangeReject(m.RejectState))),
        ResponseHandlerRow.Of<ResponseFriend>(LobbyS2C.ProtocolCode.RESPONSE_FRIEND, "OnFriend", static (w, m) => w.State(m, m.ResponseCode, () => Friends.AddSentFriendRequesting(m.FriendRequest))),
        ResponseHandlerRow.Of<ResponseFriendCancel>(LobbyS2C.ProtocolCode.RESPONSE_FRIEND_CANCEL, "OnFriendCancel", static (w, m) => w.State(m, m.ResponseCode, () => Friends.RemoveSentFriendRequesting(m.AccountSN))),
        ResponseHandlerRow.Of<ResponseFriendReply>(LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REPLY, nameof(OnFriendReply), static (w, m) => w.OnFriendReply(m)),
        ResponseHandlerRow.Of<ResponseFriendRemove>(LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REMOVE, "OnFriendRemove", static (w, m) => w.State(m, m.ResponseCode, () => Friends.RemoveFriend(m.AccountSN))),
        ResponseHandlerRow.Of<NotifyFriendList>(LobbyS2C.ProtocolCode.NOTIFY_FRIEND_LIST, "OnFriendList", static (_, m) => Friends.Initialize(m.Friends, m.SentRequests, m.RecvRequests)),
        ResponseHandlerRow.Of<ResponseBlock>(LobbyS2C.ProtocolCode.RESPONSE_BLOCK, "OnBlock", static (w, m) => w.State(m, m.ResponseCode, () => Friends.AddBlockList(m.AccountSN, m.Nickname))),
        ResponseHandlerRow.Of<ResponseBlockList>(LobbyS2C.ProtocolCode.RESPONSE_BLOCK_LIST, "OnBlockList", static (w, m) => w.State(m, m.ResponseCode, () => Friends.InitializeBlockUser(m.BlockList))),
        ResponseHandlerRow.Of<ResponseBlockCancel>(LobbyS2C.ProtocolCode.RESPONSE_BLOCK_CANCEL, "OnBlockCancel", static (w, m) => w.State(m, m.ResponseCode, () => Friends.RemoveBlockList(m.AccountSN))),

        // party
        ResponseHandlerRow.Of<NotifyPartyInvitaion>(CommonS2C.ProtocolCode.NOTIFY_PARTY_INVITATION, "OnPartyInvitaion", static (_, m) => UserData.Instance.Invite.InviteParty(m.PartyID, m.MasterNickname)),
        ResponseHandlerRow.Of<NotifyPartyAcceptance>(CommonS2C.ProtocolCode.NOTIFY_PARTY_ACCEPTANCE, "OnPartyAcceptance", static (_, m) => Party.AddMember(m.PartyMember, true)),
        ResponseHandlerRow.Of<NotifyPartyKick>(CommonS2C.ProtocolCode.NOTIFY_PARTY_KICK, "OnPartyKick", static (_, m) => Party.KickMember(m.KickAccountSN)),
        ResponseHandlerRow.Of<NotifyPartyLeave>(CommonS2C.ProtocolCode.NOTIFY_PARTY_LEAVE, "OnPartyLeave", static (_, m) => Party.LeaveMember(m.LeaveAccountSN)),
        ResponseHandlerRow.Of<NotifyPartyRejection>(CommonS2C.ProtocolCode.NOTIFY_PARTY_REJECTION, "OnPartyRejection", static (_, _) => { }),
        ResponseHandlerRow.Of<NotifyPartyState>(CommonS2C.ProtocolCode.NOTIFY_PARTY_STATE, "OnPartyState", static (_, m) => Party.SetPartyState(m.PartyState)),
        ResponseHandlerRow.Of<NotifyPartyMemberState>(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_STATE, "OnPartyMemberState", static (_, m) =>
        {
            // A push without a state map changes nothing; otherwise the members named in the map
            // are updated one by one and the others keep their state.
            if (m.MemberState is null) return;
            foreach (var (serial, state) in m.MemberState) Party.SetMemberState(serial, state);
        }),
        ResponseHandlerRow.Of<NotifyPartyMemberDriverChange>(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_DRIVER_CHANGE, "OnPartyMemberDriverChange", static (_, m) =>
        {
            // A change of one's own driver is ignored. For others this raises the same event as
            // the world push about drivers, so lobby listeners handle both alike, but without the
            // channel check, since a party member need not share the public channel.
            if (!IsMine(m.TargetAccountSN)) LobbyNotify.SendNotify(LobbyEvent.EventType.WorldDriverChange, m.TargetAccountSN, m.Driver);
        }),
        ResponseHandlerRow.Of<NotifyPartyMemberVehicleChange>(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_VEHICLE_CHANGE, "OnPartyMemberVehicleChange", static (_, m) =>
        {
            // Same rule as for the driver: only other members' vehicles are announced, and the
            // party store is not written here.
            if (!IsMine(m.TargetAccountSN)) LobbyNotify.SendNotify(LobbyEvent.EventType.WorldVehicleChange, m.TargetAccountSN, m.Vehicle);
        }),
        ResponseHandlerRow.Of<NotifyPartyMemberNicknameChange>(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_NICKNAME_CHANGE, "OnPartyMemberNicknameChange", static (_, m) =>
        {
            // Nickname, profile image and league changes are written to the party store directly
            // instead of being sent as lobby events; one's own account is left out in all three.
            if (!IsMine(m.TargetAccountSN)) Party.ChangeMemberNickName(m.TargetAccountSN, m.Nickname);
        }),
        ResponseHandlerRow.Of<NotifyPartyMemberProfileImageChange>(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_PROFILE_IMAGE_CHANGE, "OnPartyMemberProfileImageChange", static (_, m) =>
        {
            if (!IsMine(m.TargetAccountSN)) Party.ChangeMemberProfileImage(m.TargetAccountSN, m.ImageSN);
        }),
        ResponseHandlerRow.Of<NotifyPartyMemberLeagueChange>(CommonS2C.ProtocolCode.NOTIFY_PARTY_MEMBER_LEAGUE_CHANGE, "OnPartyMemberLeagueChange", static (_, m) =>
        {
            if (!IsMine(m.TargetAccountSN)) Party.ChangeMemberLeague(m.TargetAccountSN, m.LeagueType);
        }),
        ResponseHandlerRow.Of<ResponsePartyInvitation>(LobbyS2C.ProtocolCode.RESPONSE_PARTY_INVITATION, "OnPartyInvitation", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponsePartyAcceptance>(LobbyS2C.ProtocolCode.RESPONSE_PARTY_ACCEPTANCE, nameof(OnPartyAcceptance), static (w, m) => w.OnPartyAcceptance(m)),
        ResponseHandlerRow.Of<ResponsePartyKick>(LobbyS2C.ProtocolCode.RESPONSE_PARTY_KICK, nameof(OnPartyKick), static (w, m) => w.OnPartyKick(m)),
        ResponseHandlerRow.Of<ResponsePartyLeave>(LobbyS2C.ProtocolCode.RESPONSE_PARTY_LEAVE, nameof(OnPartyLeave), static (w, m) => w.OnPartyLeave(m)),
        ResponseHandlerRow.Of<NotifyPartyInfo>(LobbyS2C.ProtocolCode.NOTIFY_PARTY_INFO, "OnPartyInfo", static (_, m) => Party.InitializeData(m.PartyID, m.PartyState, m.MasterAccountSN)),
        ResponseHandlerRow.Of<ResponsePartyMemberReady>(LobbyS2C.ProtocolCode.RESPONSE_PARTY_MEMBER_READY, "OnPartyMemberReady", static (w, m) => w.Both(m, m.ResponseCode)),
        ResponseHandlerRow.Of<ResponsePartyStatus>(LobbyS2C.ProtocolCode.RESPONSE_PARTY_STATUS, "OnPartyStatus", static (w, m) => w.Always(m)),

        // league, daily ranking and the tutorial result
        ResponseHandlerRow.Of<NotifyRankingSeasonScore>(LobbyS2C.ProtocolCode.NOTIFY_RANKING_SEASON_SCORE, "OnRankingSeasonScore", static (_, m) =>
        {
            // While a tutorial is active the score goes to the TutorialManager and the League
            // store is left as it is, so tutorial scores do not replace the account's real ones.
            if (TutorialManager.IsTutorialActive) TutorialManager.SetRankingSeasonScore(m);
            else UserData.Instance.League.SetData(m);
        }),
        ResponseHandlerRow.Of<ResponseDailyRanking>(LobbyS2C.ProtocolCode.RESPONSE_DAILY_RANKING, "OnDailyRanking", static (w, m) => w.Both(m, m.ResponseCode)),
        ResponseHandlerRow.Of<ResponseDailyRankingReward>(LobbyS2C.ProtocolCode.RESPONSE_DAILY_RANKING_REWARD, "OnDailyRankingReward", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<ResponseLeaguePointReward>(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_POINT_REWARD, "OnLeaguePointReward", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<NotifyLeaguePointRewardFlags>(LobbyS2C.ProtocolCode.NOTIFY_LEAGUE_POINT_REWARD_FLAGS, "OnLeaguePointRewardFlags", static (_, m) => UserData.Instance.League.SetRewardFlags(m.LeaguePointReward)),
        ResponseHandlerRow.Of<ResponseLeagueCurrentSeasonTopRanker>(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_CURRENT_SEASON_TOP_RANKER, "OnLeagueCurrentSeasonTopRanker", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<ResponseLeaguePreviousSeasonTopRanker>(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_PREVIOUS_SEASON_TOP_RANKER, "OnLeaguePreviousSeasonTopRanker", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<ResponseLeagueSeasonMyRank>(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_SEASON_MY_RANK, "OnLeagueSeasonMyRank", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<ResponseLeagueWeeklyReward>(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_WEEKLY_REWARD, "OnLeagueWeeklyReward", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<ResponseLeagueRankerInfo>(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_RANKER_INFO, "OnLeagueRankerInfo", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<ResponseLeagueMyProfile>(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_MY_PROFILE, "OnLeagueMyProfile", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<ResponseLeaguePointRewardAll>(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_POINT_REWARD_ALL, "OnLeaguePointRewardAll", static (w, m) => w.Always(m)),
        ResponseHandlerRow.Of<ResponseTutorialRaceResult>(LobbyS2C.ProtocolCode.RESPONSE_TUTORIAL_RACE_RESULT, "OnTutorialRaceResult", static (_, m) =>
        {
            // A refused result puts the race into the EXCEPTION state with a client error code.
            // Forget starts that change without awaiting it, so the handler returns at once.
            // Neither branch calls the registered callbacks.
            if (m.ResponseCode == ResponseCode.Success)
            {
                // A result with no tutorial running (a late answer after the tutorial was left) has no race to give it to.
                if (TutorialManager.IsTutorialActive) TutorialManager.ResponseTutorialRaceResult(m);
                else Debug.LogWarning("[ResponseWrapper] a tutorial race result came with no tutorial running; ignored");
            }
            else RaceManager.SetRaceState(RaceManager.RaceState.EXCEPTION, ClientErrorCode.RACE_EXCEPTION).Forget();
        }),

        // matchmaking and time attack
        ResponseHandlerRow.Of<ResponseMatch>(LobbyS2C.ProtocolCode.RESPONSE_MATCH, "OnMatch", static (_, m) => Lobby.RaceEntry.UIPopupMatchRequest.ResponseMatch = m),
        ResponseHandlerRow.Of<ResponseMatchCancel>(LobbyS2C.ProtocolCode.RESPONSE_MATCH_CANCEL, "OnMatchCancel", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseTimeAttackMatch>(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_MATCH, "OnTimeAttackMatch", static (w, m) => w.Both(m, m.ResponseCode)),
        ResponseHandlerRow.Of<NotifyTimeAttackStatus>(LobbyS2C.ProtocolCode.NOTIFY_TIME_ATTACK_STATUS, "OnTimeAttackStatus", static (_, m) => ContentsInstanceDataManager.TimeAttack.SetTimeAttackStatus(m)),
        ResponseHandlerRow.Of<ResponseTimeAttackCurrentRanker>(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_CURRENT_RANKER, "OnTimeAttackCurrentRanker", static (_, m) => ContentsInstanceDataManager.CurrTimeAttackRanker.SetRankerData(m)),
        ResponseHandlerRow.Of<ResponseTimeAttackPrevRanker>(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_PREV_RANKER, "OnTimeAttackPrevRanker", static (_, m) => ContentsInstanceDataManager.PrevTimeAttackRanker.SetRankerData(m)),
        ResponseHandlerRow.Of<NotifyTimeAttackRank>(LobbyS2C.ProtocolCode.NOTIFY_TIME_ATTACK_RANK, "OnTimeAttackRank", static (_, m) =>
            (m.IsCurrent ? ContentsInstanceDataManager.CurrTimeAttackRanker : ContentsInstanceDataManager.PrevTimeAttackRanker).SetMyRankData(m)),
        ResponseHandlerRow.Of<ResponseTimeAttackTopRanker>(LobbyS2C.ProtocolCode.RESPONSE_TIME_ATTACK_TOP_RANKER, "OnTimeAttackTopRanker", static (w, m) => w.Always(m)),

        // custom race rooms
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyCreate>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_CREATE, "OnCustomRaceLobbyCreate", static (w, m) => w.PopupWithMessage(m, m.ResponseCode)),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyJoin>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_JOIN, "OnCustomRaceLobbyJoin", static (w, m) => w.PopupWithMessage(m, m.ResponseCode)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyJoin>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_JOIN, "OnCustomRaceLobbyJoin", static (w, m) =>
        {
            // The seat is checked before the member is written, and an out-of-range push returns
            // before the listener too, so the room page hears only of changes that were applied.
            if (!SeatInRange(m, m.UserIndex)) return;
            Room.UpdateMember(m.UserIndex, m.Member);
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbySummary>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SUMMARY, "OnCustomRaceLobbySummary", static (w, m) =>
        {
            // The room is synchronised first, so whoever receives the summary reads current room
            // data. It uses Always, not Listener, so the callback is passed with the one-time
            // setting that answers use.
            Room.SyncData(m);
            w.Always(m);
        }),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyLeave>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_LEAVE, nameof(OnCustomRaceLobbyLeave), static (w, m) => w.OnCustomRaceLobbyLeave(m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyLeave>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_LEAVE, "OnCustomRaceLobbyLeave", static (w, m) =>
        {
            // When the leaving account is the room's master, the member list stays as it is. The
            // listener is called either way and gets the account number from the message.
            if (m.AccountSN != Room.MasterAccountSN) Room.LeaveMember(m.AccountSN);
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyReady>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_READY, "OnCustomRaceLobbyReady", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyReady>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_READY, "OnCustomRaceLobbyReady", static (w, m) =>
        {
            // The flag value is replaced as a whole, so a ready bit missing from the push is gone
            // afterwards; nothing is merged with the old value.
            Room.ReadyFlag = m.ReadyFlag;
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyReadyCancel>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_READY_CANCEL, "OnCustomRaceLobbyReadyCancel", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyKickout>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_KICKOUT, "OnCustomRaceLobbyKickout", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyKickout>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_KICKOUT, "OnCustomRaceLobbyKickout", static (_, m) =>
        {
            // The kick is handled entirely by the room data, which gets the full message; unlike
            // the neighbouring room pushes, the standing listener is not called here.
            if (SeatInRange(m, m.UserIndex)) Room.KickMember(m);
        }),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyLapChange>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_LAP_CHANGE, "OnCustomRaceLobbyLapChange", static (w, m) =>
        {
            // The lap count is stored before the listener runs, as in the other room pushes; a
            // page that redraws from Room inside its callback would otherwise show the old value.
            Room.LapCount = m.Lap;
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyTrackChange>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_TRACK_CHANGE, "OnCustomRaceLobbyTrackChange", static (w, m) =>
        {
            // The track is taken over on its own; lap count, race type and match type keep their
            // values until their own pushes arrive.
            Room.TrackSN = m.TrackSN;
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyModeChange>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_MODE_CHANGE, "OnCustomRaceLobbyModeChange", static (w, m) =>
        {
            // Both values are set before the single listener call, so the page does not see a new
            // race type paired with an old match type.
            Room.RaceType = m.RaceType;
            Room.RaceMatchType = m.RaceMatchType;
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyVehicleChange>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE, "OnCustomRaceLobbyVehicleChange", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyVehicleChange>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE, "OnCustomRaceLobbyVehicleChange", static (w, m) =>
        {
            // Two bounds apply. A seat at or above MAX_SLOT_COUT is refused with a warning, while
            // a seat below it but past the current member list returns silently. The second check
            // is what keeps the index on the next line valid, as the list may be shorter than the
            // maximum.
            if (!SeatInRange(m, m.UserIndex) || m.UserIndex >= Room.Members.Count) return;
            var member = Room.Members[m.UserIndex];
            // Serial and level are written together, since a level left from the previous vehicle
            // would describe the wrong one.
            member.VehicleItemSN = m.VehicleSN;
            member.VehicleLevel = m.VehicleLevel;
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyDriverChange>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_DRIVER_CHANGE, "OnCustomRaceLobbyDriverChange", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyDriverChange>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_DRIVER_CHANGE, "OnCustomRaceLobbyDriverChange", static (w, m) =>
        {
            // The same two bounds as for the vehicle change; here only the driver's serial is
            // stored.
            if (!SeatInRange(m, m.UserIndex) || m.UserIndex >= Room.Members.Count) return;
            Room.Members[m.UserIndex].DriverSN = m.DriverSN;
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbySlotToggle>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_SLOT_TOGGLE, "OnCustomRaceLobbySlotToggle", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbySlotToggle>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SLOT_TOGGLE, "OnCustomRaceLobbySlotToggle", static (w, m) =>
        {
            // Replaces the lock flags of the whole room at once, not those of one slot.
            Room.SlotLockFlag = m.SlotLockFlag;
            w.Listener(m);
        }),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbySlotSwitch>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_SLOT_SWITCH, "OnCustomRaceLobbySlotSwitch", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbySlotSwitch>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_SLOT_SWITCH, nameof(OnCustomRaceLobbySlotSwitch), static (w, m) => w.OnCustomRaceLobbySlotSwitch(m)),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyInvite>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_INVITE, "OnCustomRaceLobbyInvite", static (w, m) =>
        {
            // The caller is answered first and the refusal logged afterwards, so the log line is
            // an addition and does not take the place of the failure callback.
            w.Respond(m.GetPacketID(), m.ResponseCode, m);
            if (m.ResponseCode != ResponseCode.Success) Debug.LogError("Fail ResponseCustomRaceLobbyInvite : " + m.ResponseCode);
        }),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyInvite>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_INVITE, "OnCustomRaceLobbyInvite", static (_, m) => UserData.Instance.Invite.InviteCustomRace(m.RoomID, m.Password, m.MasterNickname)),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyObserverToggle>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE, "OnCustomRaceLobbyObserverToggle", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyObserverToggle>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE, nameof(OnCustomRaceLobbyObserverToggle), static (w, m) => w.OnCustomRaceLobbyObserverToggle(m)),
        ResponseHandlerRow.Of<ResponseCustomRaceLobbyStart>(LobbyS2C.ProtocolCode.RESPONSE_CUSTOM_RACE_LOBBY_START, "OnCustomRaceLobbyStart", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyCustomRaceLobbyStart>(LobbyS2C.ProtocolCode.NOTIFY_CUSTOM_RACE_LOBBY_START, "OnCustomRaceLobbyStart", static (w, m) => w.Listener(m)),

        // lobby world relays and pushes, public channels
        ResponseHandlerRow.Of<NotifyWorldPosition>(LobbyC2C.ProtocolCode.NOTIFY_WORLD_POSITION, nameof(OnWorldPosition), static (_, m) => OnWorldPosition(m)),
        ResponseHandlerRow.Of<NotifyWorldEmoticonChat>(LobbyC2C.ProtocolCode.NOTIFY_WORLD_EMOTICON_CHAT, "OnWorldEmoticonChat", static (_, m) =>
        {
            // One's own emoticon is shown even if the own account is not in the channel record.
            // Testing IsMine first also keeps InChannel from logging a warning in that case.
            if (IsMine(m.AccountSN) || InChannel(m, m.AccountSN)) LobbyNotify.SendNotify(LobbyEvent.EventType.WorldEmoticonChat, m.AccountSN, (int)m.EmoticonSN);
        }),
        ResponseHandlerRow.Of<NotifyWorldItemUse>(LobbyC2C.ProtocolCode.NOTIFY_WORLD_ITEM_USE, "OnWorldItemUse", static (_, m) =>
        {
            // The owner of the item must be oneself or a channel member. If no WorldItemManager
            // exists the message is dropped without a log.
            if (InChannelOrMine(m, m.OwnerAccountSN)) Lobby.World.WorldItemManager.GetInstance?.ItemActivation(m);
        }),
        ResponseHandlerRow.Of<NotifyWorldTrapCreate>(LobbyC2C.ProtocolCode.NOTIFY_WORLD_TRAP_CREATE, "OnWorldTrapCreate", static (_, m) =>
        {
            // The account is checked before the position, so a message from an account outside the
            // channel logs only that warning and its vector is not examined.
            if (InChannelOrMine(m, m.OwnerAccountSN) && Finite(m, m.Position)) Lobby.World.WorldItemManager.GetInstance?.CreateTrap(m);
        }),
        ResponseHandlerRow.Of<NotifyWorldTrapCollision>(LobbyC2C.ProtocolCode.NOTIFY_WORLD_TRAP_COLLISION, "OnWorldTrapCollision", static (_, m) =>
        {
            // Here the account that must be known is the one hit, not the trap's owner, and the
            // vector checked is the hit direction.
            if (InChannelOrMine(m, m.TargetAccountSN) && Finite(m, m.HitDirection)) Lobby.World.WorldItemManager.GetInstance?.NotificationTrapCollision(m);
        }),
        ResponseHandlerRow.Of<NotifyWorldAim>(LobbyC2C.ProtocolCode.NOTIFY_WORLD_AIM, "OnWorldAim", static (_, m) =>
        {
            // An aim carries no vector that is checked here, so only its owner has to pass.
            if (InChannelOrMine(m, m.OwnerAccountSN)) Lobby.World.WorldItemManager.GetInstance?.NotificationAimed(m);
        }),
        ResponseHandlerRow.Of<ResponseWorldCoin>(LobbyS2C.ProtocolCode.RESPONSE_WORLD_COIN, "OnWorldCoin", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<NotifyWorldDriverChange>(LobbyS2C.ProtocolCode.NOTIFY_WORLD_DRIVER_CHANGE, "OnWorldDriverChange", static (_, m) =>
        {
            // IsMine comes first so that the echo of one's own change is dropped quietly; only
            // changes by accounts outside the channel reach the warning in InChannel.
            if (!IsMine(m.AccountSN) && InChannel(m, m.AccountSN)) LobbyNotify.SendNotify(LobbyEvent.EventType.WorldDriverChange, m.AccountSN, m.DriverInfo);
        }),
        ResponseHandlerRow.Of<NotifyWorldVehicleChange>(LobbyS2C.ProtocolCode.NOTIFY_WORLD_VEHICLE_CHANGE, "OnWorldVehicleChange", static (_, m) =>
        {
            if (!IsMine(m.AccountSN) && InChannel(m, m.AccountSN)) LobbyNotify.SendNotify(LobbyEvent.EventType.WorldVehicleChange, m.AccountSN, m.VehicleInfo);
        }),
        ResponseHandlerRow.Of<NotifyWorldNicknameChange>(LobbyS2C.ProtocolCode.NOTIFY_WORLD_NICKNAME_CHANGE, "OnWorldNicknameChange", static (_, m) =>
        {
            // A nickname change in the world is sent out as a lobby event only; the party's copy
            // of a nickname follows its own push.
            if (!IsMine(m.AccountSN) && InChannel(m, m.AccountSN)) LobbyNotify.SendNotify(LobbyEvent.EventType.WorldChangeNickname, m.AccountSN, m.Nickname);
        }),
        ResponseHandlerRow.Of<NotifyWorldProfileImageChange>(LobbyS2C.ProtocolCode.NOTIFY_WORLD_PROFILE_IMAGE_CHANGE, "OnWorldProfileImageChange", static (_, m) =>
        {
            // Unlike driver, vehicle and nickname changes, the image goes straight to the world
            // manager, so without a manager nothing happens.
            if (!IsMine(m.AccountSN) && InChannel(m, m.AccountSN)) WorldManager?.ChangeProfileImage(m.AccountSN, m.ImageSN);
        }),
        ResponseHandlerRow.Of<NotifyPublicChannelJoin>(LobbyS2C.ProtocolCode.NOTIFY_PUBLIC_CHANNEL_JOIN, "OnPublicChannelJoin", static (_, m) =>
        {
            // Joining runs in a fixed order: channel record, world manager, members, and the event
            // last. A listener of WorldChannelJoin therefore finds the record and the world
            // already filled.
            Channel.Join(m.ChannelID);
            WorldManager?.SetChannelID(m.ChannelID, LobbyWorldManager.ChannelType.General);
            // The accounts must be entered in the channel record, because InChannel refuses later
            // world messages from anyone missing there. Null entries are passed over.
            foreach (var member in m.Members)
                if (member is not null) Channel.Add(member.AccountSN);
            WorldManager?.AddChannelMember(m.Members);
            LobbyNotify.SendNotify(LobbyEvent.EventType.WorldChannelJoin, m.ChannelID, m.Members);
        }),
        ResponseHandlerRow.Of<NotifyPublicChannelLeave>(LobbyS2C.ProtocolCode.NOTIFY_PUBLIC_CHANNEL_LEAVE, "OnPublicChannelLeave", static (_, m) =>
        {
            // Once the record is cleared, InChannel turns away world messages still arriving for
            // the old channel, before the world manager itself leaves.
            Channel.Clear();
            WorldManager?.LeaveChannel();
            LobbyNotify.SendNotify(LobbyEvent.EventType.WorldChannelLeave, m.ChannelID);
        }),
        ResponseHandlerRow.Of<NotifyPublicChannelJoinMember>(LobbyS2C.ProtocolCode.NOTIFY_PUBLIC_CHANNEL_JOIN_MEMBER, "OnPublicChannelJoinMember", static (_, m) =>
        {
            // The account enters the record first, since that is what lets the newcomer's position
            // and item messages through.
            Channel.Add(m.Member.AccountSN);
            WorldManager?.AddChannelMember(m.Member);
            // The own position is sent after every join of a member, once the newcomer has been
            // handed to the world manager.
            WorldManager?.SendPlayerPosition();
            LobbyNotify.SendNotify(LobbyEvent.EventType.WorldChannelJoinMember, m.Member);
        }),
        ResponseHandlerRow.Of<NotifyPublicChannelLeaveMember>(LobbyS2C.ProtocolCode.NOTIFY_PUBLIC_CHANNEL_LEAVE_MEMBER, "OnPublicChannelLeaveMember", static (_, m) =>
        {
            // Reverses the join steps: the account loses its place in the record, then the world
            // drops the member, then listeners are told.
            Channel.Remove(m.AccountSN);
            WorldManager?.RemoveChannelMember(m.AccountSN);
            LobbyNotify.SendNotify(LobbyEvent.EventType.WorldChannelLeaveMember, m.AccountSN);
        }),
    ];

    /// <summary>
    /// The store is looked up at each use rather than kept in a field, so the static rows hold no
    /// reference taken when the table was built. The shortcuts below work the same way.
    /// </summary>
    private static UserFriend Friends => UserData.Instance.Friend;

    /// <summary>
    /// May be null when there is no lobby world, hence the conditional calls; lobby events in the
    /// same handlers are sent regardless.
    /// </summary>
    private static LobbyWorldManager? WorldManager => LobbyWorldManager.Instance;

    /// <summary>
    /// The same party object that the lobby login initialises; answers and pushes about the party
    /// both write here.
    /// </summary>
    private static PartyData Party => ContentsInstanceDataManager.Party;

    /// <summary>
    /// The single copy of the custom room that the room pushes change and that page listeners are
    /// expected to find up to date.
    /// </summary>
    private static CustomRaceRoomData Room => ContentsInstanceDataManager.CustomRaceRoom;

    /// <summary>
    /// Holds the accounts of the current public channel, and is the record that decides which world
    /// messages are accepted.
    /// </summary>
    private static WorldChannel Channel => ContentsInstanceDataManager.Channel;

    /// <summary>
    /// Compares with the account number stored at login. Used both to ignore echoes of one's own
    /// changes and to let one's own world actions through.
    /// </summary>
    private static bool IsMine(long accountSN) => accountSN == UserData.Instance.AccountSN;

    // ---- shapes of this table ------------------------------------------------------------------------------------

    /// <summary>Code 0: the state change, then the success side; otherwise the failure side with the boxed code.</summary>
    private void State(IPacket message, ResponseCode code, Action change)
    {
        // The change runs before Respond so that a success callback sees its effect; for any other
        // code the delegate is not invoked and the store keeps its values.
        if (code == ResponseCode.Success) change();
        Respond(message.GetPacketID(), code, message);
    }

    /// <summary>The success side with the message, whatever its code.</summary>
    private void Always(IPacket message) => InvokeResponssSuccessCallBack(message.GetPacketID(), message, true);

    /// <summary>The message goes to whichever side its code selects.</summary>
    private void Both(IPacket message, ResponseCode code)
    {
        // The failure side receives the full message here, where State would give it only the
        // code, so callbacks registered for these codes must expect the message type on both
        // sides.
        if (code == ResponseCode.Success) InvokeResponssSuccessCallBack(message.GetPacketID(), message, true);
        else InvokeResponssFailureCallBack(message.GetPacketID(), message, true);
    }

    /// <summary>The popup shape whose failure side gets the message instead of the code.</summary>
    private void PopupWithMessage(IPacket message, ResponseCode code)
    {
        // The failure path below opens a message popup before calling back, so the text is already
        // up when the callback acts. Callbacks for these codes must read the message on failure,
        // not a boxed code.
        if (code == ResponseCode.Success)
        {
            InvokeResponssSuccessCallBack(message.GetPacketID(), message, true);
            return;
        }
        UIPopupWrapper.ShowMessagePopup(FailedText(code), null);
        InvokeResponssFailureCallBack(message.GetPacketID(), message, true);
    }

    /// <summary>The room page's standing listener of the code, kept registered.</summary>
    private void Listener(IPacket message) => InvokeResponssSuccessCallBack(message.GetPacketID(), message, false);

    // ---- rows with their own steps -------------------------------------------------------------------------------

    private void OnFriendReply(ResponseFriendReply response)
    {
        // The wrapper's own answer to a request somebody else sent, so a refusal removes from the
        // received list, where the pushed reply removes from the sent list.
        const int code = LobbyS2C.ProtocolCode.RESPONSE_FRIEND_REPLY;
        // Three outcomes: success applies the reply, a request that has lapsed is cleaned up but
        // still reported as failed, and any other code only reports.
        switch (response.ResponseCode)
        {
            case ResponseCode.Success:
                // With IsAccept true the sender becomes a friend with the online state given in
                // the answer; with false only the received request goes.
                if (response.IsAccept) Friends.AddFriend(response.AccountSN, response.IsOnline);
                else Friends.RemoveRecvFriendRequesting(response.AccountSN);
                InvokeResponssSuccessCallBack(code, response, true);
                break;
            // The server no longer has the request, so keeping it would leave an entry that can
            // only fail again. It is removed although the answer is a failure, and the failure
            // side gets the code.
            case ResponseCode.ExpiredRequest:
            case ResponseCode.NotFoundRequest:
                Friends.RemoveRecvFriendRequesting(response.AccountSN);
                InvokeResponssFailureCallBack(code, response.ResponseCode, true);
                break;
            // Other refusals say nothing about the request itself, so it stays in the received
            // list.
            default:
                InvokeResponssFailureCallBack(code, response.ResponseCode, true);
                break;
        }
    }

    /// <summary>
    /// Joining a party by accepting: the party's id, state and master are set up first, then the
    /// members are added to it. A refusal leaves the party data alone, and Both gives the message
    /// to the matching side.
    /// </summary>
    private void OnPartyAcceptance(ResponsePartyAcceptance response)
    {
        if (response.ResponseCode == ResponseCode.Success)
        {
            Party.InitializeData(response.PartyID, response.PartyState, response.MasterAccountSN);
            // Null entries and the own account are filtered out, so only the other members are
            // added. Given null, oneself, A and B, the party receives a list of A and B.
            Party.AddMember(response.Members.Where(m => m is not null && !IsMine(m.Profile.AccountSN)).ToList());
        }
        Both(response, response.ResponseCode);
    }

    /// <summary>
    /// The answer to a kick made from here. On success the member is removed before the callback,
    /// through the same KickMember that the push uses.
    /// </summary>
    private void OnPartyKick(ResponsePartyKick response)
    {
        const int code = LobbyS2C.ProtocolCode.RESPONSE_PARTY_KICK;
        if (response.ResponseCode == ResponseCode.Success)
        {
            Party.KickMember(response.KickUserAccountSN);
            InvokeResponssSuccessCallBack(code, response, true);
            return;
        }
        // NotFoundParty means the server has no such party, so the local copy is cleared as well.
        // Other refusals keep the party, and all of them report the boxed code.
        if (response.ResponseCode == ResponseCode.NotFoundParty) Party.Clear();
        InvokeResponssFailureCallBack(code, response.ResponseCode, true);
    }

    /// <summary>A leave refused as already matching keeps the party; every other answer ends it.</summary>
    private void OnPartyLeave(ResponsePartyLeave response)
    {
        if (response.ResponseCode != ResponseCode.AlreadyRequestedMatch) Party.Clear();
        // Called after the clearing, so a callback on either side already finds the party emptied
        // when the leave ended it.
        Respond(response.GetPacketID(), response.ResponseCode, response);
    }

    /// <summary>
    /// Reports the result of leaving a room. Room data is not changed here on either path; success
    /// only calls back, and a refusal first shows a text and then passes the full message to the
    /// failure side.
    /// </summary>
    private void OnCustomRaceLobbyLeave(ResponseCustomRaceLobbyLeave response)
    {
        var code = response.ResponseCode;
        if (code == ResponseCode.Success)
        {
            InvokeResponssSuccessCallBack(response.GetPacketID(), response, true);
            return;
        }
        // These three codes have a leave-specific text, found through CustomRaceLeaveFailKey;
        // every other refusal uses the general text from FailedText. A further code belongs in
        // this list only if its localized text exists.
        if (code is ResponseCode.NotFoundUser or ResponseCode.NotFoundCustomLobby or ResponseCode.AlreadyRequestedMatch)
            UIPopupWrapper.ShowMessagePopup(Localization.Text(string.Format(System.Globalization.CultureInfo.InvariantCulture, CustomRaceLeaveFailKey, CodeName(code))), null);
        else UIPopupWrapper.ShowMessagePopup(FailedText(code), null);
        InvokeResponssFailureCallBack(response.GetPacketID(), response, true);
    }

    /// <summary>
    /// Swaps two seats in the member list and takes over the room flags that come with the push,
    /// then tells the page once when everything is in place.
    /// </summary>
    private void OnCustomRaceLobbySlotSwitch(NotifyCustomRaceLobbySlotSwitch notify)
    {
        // Both seats are checked before anything is touched, so one bad seat drops the whole push,
        // flags and listener call included.
        if (!SeatInRange(notify, notify.Slot1) || !SeatInRange(notify, notify.Slot2)) return;
        var members = Room.Members;
        // The swap needs both positions to exist in the list. If one lies past its end the members
        // stay put, but the flags below are still taken.
        if (notify.Slot1 < members.Count && notify.Slot2 < members.Count)
        {
            (members[notify.Slot1], members[notify.Slot2]) = (members[notify.Slot2], members[notify.Slot1]);
            // An occupied entry's UserIndex must equal its list position, since seat pushes
            // address members by that index. After swapping seats 1 and 4, the member now at
            // position 4 gets UserIndex 4 and the one at 1 gets 1. Empty entries are left as they
            // are.
            if (!members[notify.Slot1].IsEmpty) members[notify.Slot1].UserIndex = notify.Slot1;
            if (!members[notify.Slot2].IsEmpty) members[notify.Slot2].UserIndex = notify.Slot2;
        }
        // The flags arrive complete in the push and are stored as given; the swap does not move
        // any bits by itself.
        Room.SlotLockFlag = notify.SlotLockFlag;
        Room.ReadyFlag = notify.ReadyFlag;
        Listener(notify);
    }

    /// <summary>
    /// Moves the room's master between a racing seat and the observer place. Switching on takes the
    /// master's data from the member list; switching off takes it from the push, along with the
    /// seat to return to.
    /// </summary>
    private void OnCustomRaceLobbyObserverToggle(NotifyCustomRaceLobbyObserverToggle notify)
    {
        var room = Room;
        // The seat matters only when observing is switched off, so it is checked only then. A
        // refused seat returns before EnableObserver is changed.
        if (!notify.EnableObserver && !SeatInRange(notify, notify.UserIndex)) return;
        room.EnableObserver = notify.EnableObserver;
        if (notify.EnableObserver)
        {
            // Finds the master's occupied seat by account. If there is none, no data moves, but
            // the flag stays set and the listener is still called.
            var master = room.Members.Find(m => m.AccountSN == room.MasterAccountSN && !m.IsEmpty);
            if (master is not null)
            {
                // The observer entry is created on first use and reused afterwards.
                room.ObserverMemberData ??= new CustomRaceMemberData();
                // The master's data is copied to the observer entry before the seat is emptied. In
                // the reverse order the observer would be filled from a cleared seat.
                room.ObserverMemberData.SyncData(CustomRaceMemberData.OBSERVER_INDEX, master);
                master.ClearUser();
            }
        }
        else
        {
            // The named seat receives the master's data only if it exists in the list; a seat past
            // the end is skipped and the steps after it still run.
            if (notify.UserIndex < room.Members.Count) room.Members[notify.UserIndex].SyncData(notify.UserIndex, notify.MasterData);
            room.ObserverMemberData ??= new CustomRaceMemberData();
            // The observer entry stays filled after switching off, so EnableObserver, not the
            // presence of this entry, tells whether the master is observing.
            room.ObserverMemberData.SyncData(CustomRaceMemberData.OBSERVER_INDEX, notify.MasterData);
        }
        Listener(notify);
    }

    /// <summary>A room push naming a seat from 8 on changes nothing.</summary>
    private static bool SeatInRange(IPacket message, int seat)
    {
        // The maximum itself is already out: the highest accepted seat is MAX_SLOT_COUT minus one.
        // Passing does not prove that the member list is that long, so callers that index
        // Room.Members compare with its Count as well.
        if (seat < CustomRaceRoomData.MAX_SLOT_COUT) return true;
        Debug.LogWarning($"[ResponseWrapper] {message.GetType().Name} names seat {seat}; ignored");
        return false;
    }

    // ---- the lobby world -----------------------------------------------------------------------------------------

    private static void OnWorldPosition(NotifyWorldPosition notify)
    {
        // One's own position is ignored without a log. A position for an account outside the
        // channel is refused too, with the warning from InChannel.
        if (IsMine(notify.TargetSN) || !InChannel(notify, notify.TargetSN)) return;
        // The pose is optional in the message, so it is unwrapped before its fields are read
        // below.
        if (notify.PositionSync is not { } pose)
        {
            Debug.LogWarning($"[ResponseWrapper] a world position of {notify.TargetSN} without a pose was dropped");
            return;
        }
        // One NaN or infinite component is enough to drop the whole pose, so no half-valid
        // position reaches the world. A bad position, velocity or angular velocity logs twice, in
        // Finite and below; a bad time or rotation, such as a NaN in Rotation.W, logs only the
        // line below.
        if (!float.IsFinite(notify.Time) || !Finite(notify, pose.Position) || !Finite(notify, pose.Velocity) || !Finite(notify, pose.AngularVelocity)
            || !float.IsFinite(pose.Rotation.X) || !float.IsFinite(pose.Rotation.Y) || !float.IsFinite(pose.Rotation.Z) || !float.IsFinite(pose.Rotation.W))
        {
            Debug.LogWarning($"[ResponseWrapper] a world pose of {notify.TargetSN} that is not finite was dropped");
            return;
        }
        // The world manager is updated before the event goes out. The time travels only with the
        // event; the manager gets just the account and the pose.
        WorldManager?.UpdateWorldPosition(notify.TargetSN, pose);
        LobbyNotify.SendNotify(LobbyEvent.EventType.WorldPosition, notify.TargetSN, notify.Time, pose);
    }

    /// <summary>A relay or push acts only for an account of the current channel.</summary>
    private static bool InChannel(IPacket message, long accountSN)
    {
        // Accounts enter this record through the channel join pushes and leave through the leave
        // pushes, so messages that arrive before a member's join push are refused.
        if (Channel.Contains(accountSN)) return true;
        Debug.LogWarning($"[ResponseWrapper] {message.GetType().Name} names account {accountSN}, who is not in the channel; ignored");
        return false;
    }

    /// <summary>
    /// The own account passes at once, without needing an entry in the channel record and without a
    /// warning.
    /// </summary>
    private static bool InChannelOrMine(IPacket message, long accountSN) => IsMine(accountSN) || InChannel(message, accountSN);

    /// <summary>
    /// Refuses a vector with any NaN or infinite component and logs the message type. The size of
    /// the values is not limited, so a zero or very large finite vector passes.
    /// </summary>
    private static bool Finite(IPacket message, Vector3 value)
    {
        if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) return true;
        Debug.LogWarning($"[ResponseWrapper] {message.GetType().Name} carries a vector that is not finite; ignored");
        return false;
    }
}
