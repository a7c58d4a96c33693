/*
 * Compares the dispatcher's handler table with a hand-kept list of codes, then sends two messages
 * through the dispatcher to check that they arrive. ExpectedRows turns the text in Expected into
 * tuples, and the first test matches them with ResponseWrapper.Rows by code, message class name
 * and handler name. The other two tests register on the inherited Wrapper first and call Deliver
 * afterwards, because what they assert is recorded by those callbacks. Results are also read from
 * the shared UserData.Instance. A new, renamed or removed handler therefore needs a matching edit
 * in the text and, when the number of rows changes, in the asserted count.
 */
using System.Numerics;
using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;

namespace Game.Tests.ClientState;

/// <summary>The dispatcher's handler table held against the whole list of codes it must handle.</summary>
public sealed class HandlerTableTests : ClientStateTest
{
    /// <summary>Every code the dispatcher handles: code, message class, handler.</summary>
    private const string Expected = """
        1 NotifyChangeVehicle OnChangeVehicle
        2 NotifySceneLoadState OnSceneLoadState
        6 NotifyReadySceneExpiredTime OnNotifyReadySceneExpiredTime
        12 NotifyAim OnAim
        13 NotifyFlightPosition OnFlightPosition
        14 NotifyTrapPosition OnTrapPosition
        15 NotifyBoostOn OnBoostOn
        16 NotifyBoostOff OnBoostOff
        17 NotifyGimmickCollision OnGimmickCollision
        18 NotifyEmoticonChat OnEmoticonChat
        2001 ResponseBattleConnection OnBattleConnection
        2002 NotifyChangeAI OnChangeAI
        2003 NotifyWaitingRoomActivation OnNotifyWaitingRoomActivation
        2004 ResponseReady OnResponseReady
        2005 NotifyReady OnNotifyReady
        2007 ResponseRecommandLobby OnRecommandLobby
        2008 NotifyChangeMaster OnChangeMaster
        2009 NotifyChangeNetState OnChangeNetState
        2010 NotifyStartLoad OnNotifyStartLoad
        2011 ResponseRoomJoin OnRoomJoin
        2012 ResponseRoomLeave OnRoomLeave
        2013 NotifyRoomLeave OnRoomLeave
        2014 NotifySceneLoadEnd OnSceneLoadEnd
        2015 NotifyCarStart OnCarStart
        2016 NotifyCheckeredFlag OnCheckeredFlag
        2017 NotifyLap OnLap
        2018 ResponseCollision OnCollision
        2019 NotifyCollision OnCollision
        2020 NotifyWayPointReset OnWayPointReset
        2021 ResponseCubeCollision OnCubeCollision
        2022 NotifyCubeCollision OnCubeCollision
        2023 NotifyTrapCollision OnTrapCollision
        2024 ResponseItemValidation OnItemValidation
        2025 ResponseItemActivation OnItemActivation
        2026 NotifyItemTrigger OnItemTrigger
        2027 NotifyEscapeTouch OnEscapeTouch
        2028 ResponseCreateTrap OnCreateTrap
        2029 NotifyCreateTrap OnCreateTrap
        2030 NotifyCubeRespawn OnCubeRespawn
        2031 NotifyTrackItemEffectEnd OnTrackItemEffectEnd
        2032 NotifyTrackInfo OnTrackInfo
        2033 NotifyRaceStartInfo OnyRaceStartInfo
        2034 NotifyRaceResult OnRaceResult
        2035 NotifyItemTriggerList OnItemTriggerList
        2036 NotifyItemActivation OnItemActivation
        2037 NotifyImmuneEnd OnImmuneEnd
        2038 NotifyExplosionEnd OnExplosionEnd
        2039 NotifyDestoryTrap OnDestoryTrap
        2040 NotifyItemForceClose OnNotifyItemForceClose
        2041 NotifyGimmickEffectEnd OnGimmickEffectEnd
        2042 NotifyAbilityEffectStart OnAbilityEffectStart
        2043 NotifyAbilityEffectEnd OnAbilityEffectEnd
        2044 ResponseItemSlotChange OnItemSlotChange
        2045 ResponseGameSnapshot OnGameSnapshot
        2046 NotifyKickout OnKickout
        2047 NotifyPositionList OnPositionList
        2048 NotifyTimeAttackResult OnNotifyTimeAttackResult
        2049 ResponseFriendInvitation OnFriendInvitation
        2101 NotifyNitroChargeStart OnNitroChargeStart
        2102 NotifyNitroChargeUpdate OnNitroChargeUpdate
        2103 ResponseNitroItemUse OnNitroItemUse
        2104 NotifyNitroItemUse OnNitroItemUse
        3001 NotifyFriend OnFriendNotify
        3002 NotifyFriendCancel OnFriendCancelNotify
        3003 NotifyFriendReply OnFriendReplyNotify
        3004 NotifyFriendRemove OnFriendRemoveNotify
        3005 NotifyFriendConnection OnFriendConnectionNotify
        3011 NotifyItemReward OnItemReward
        3101 NotifyMissionUpdate OnMissionUpdate
        3102 NotifyAchievementUpdate OnAchievementUpdate
        3103 NotifyRacepassUpdate OnRacepassUpdate
        3104 NotifyHistory OnHistory
        3105 NotifyBluePrint OnBluePrint
        3201 NotifyPartyInvitaion OnPartyInvitaion
        3202 NotifyPartyAcceptance OnPartyAcceptance
        3203 NotifyPartyKick OnPartyKick
        3204 NotifyPartyLeave OnPartyLeave
        3205 NotifyPartyRejection OnPartyRejection
        3206 NotifyPartyState OnPartyState
        3207 NotifyPartyMemberState OnPartyMemberState
        3208 NotifyPartyMemberDriverChange OnPartyMemberDriverChange
        3209 NotifyPartyMemberVehicleChange OnPartyMemberVehicleChange
        3210 NotifyPartyMemberNicknameChange OnPartyMemberNicknameChange
        3211 NotifyPartyMemberProfileImageChange OnPartyMemberProfileImageChange
        3212 NotifyPartyMemberLeagueChange OnPartyMemberLeagueChange
        4001 NotifyWorldPosition OnWorldPosition
        4002 NotifyWorldEmoticonChat OnWorldEmoticonChat
        4003 NotifyWorldItemUse OnWorldItemUse
        4004 NotifyWorldTrapCreate OnWorldTrapCreate
        4005 NotifyWorldTrapCollision OnWorldTrapCollision
        4006 NotifyWorldAim OnWorldAim
        6001 ResponseLobbyConnection OnLobbyConnection
        6002 ResponseLobbyReconnection OnLobbyReconnection
        6003 ResponseNicknameChange OnNicknameChange
        6004 ResponseProfileImgChange OnProfileImgChange
        6005 ResponseShopItemPurchase OnShopItemPurchase
        6006 ResponseShopRenewal OnShopRenewal
        6007 ResponseShops OnShops
        6008 ResponseShop OnShop
        6021 NotifyTimeAttackStatus OnTimeAttackStatus
        6031 ResponseMissions OnMissions
        6032 ResponseMissionTake OnMissionTake
        6033 ResponseMissionTakeAll OnMissionTakeAll
        6041 NotifyConnectRewardInfo OnConnectRewardInfo
        6042 ResponseConnectReward OnConnectReward
        6043 ResponseAttendanceReward OnAttendanceReward
        6051 ResponseAchievements OnAchievements
        6052 ResponseAchievementTake OnAchievementTake
        6053 ResponseAchievementTakeAll OnAchievementTakeAll
        6061 ResponseWorldCoin OnWorldCoin
        6062 NotifyWorldDriverChange OnWorldDriverChange
        6063 NotifyWorldVehicleChange OnWorldVehicleChange
        6064 NotifyWorldNicknameChange OnWorldNicknameChange
        6065 NotifyWorldProfileImageChange OnWorldProfileImageChange
        6071 ResponseBluePrintReward OnBluePrintReward
        6072 ResponseBluePrint OnBluePrint
        6101 NotifyCurrency OnChangeCurrency
        6102 NotifyInventory OnChangeInventory
        6104 NotifyDriver OnMergeDriver
        6105 NotifyVehicle OnMergeVehicle
        6106 NotifyRacepassTicket OnRacepassTicket
        6111 ResponseMails OnMails
        6112 ResponseMailRecv OnMailRecv
        6113 ResponseMailRecvAll OnMailRecvAll
        6114 ResponseMailRead OnMailRead
        6115 NotifyMailCount OnMailCount
        6116 ResponseMailRemoveAll OnMailRemoveAll
        6151 ResponseUserProfile OnUserProfile
        6152 ResponseBlock OnBlock
        6153 ResponseBlockList OnBlockList
        6154 ResponseBlockCancel OnBlockCancel
        6155 ResponseHistory OnHistory
        6160 ResponseFriendRejectChange OnFriendRejectChange
        6161 ResponseFriend OnFriend
        6162 ResponseFriendCancel OnFriendCancel
        6163 ResponseFriendReply OnFriendReply
        6164 ResponseFriendRemove OnFriendRemove
        6165 NotifyFriendList OnFriendList
        6201 ResponsePartyInvitation OnPartyInvitation
        6202 ResponsePartyAcceptance OnPartyAcceptance
        6203 ResponsePartyKick OnPartyKick
        6204 ResponsePartyLeave OnPartyLeave
        6205 NotifyPartyInfo OnPartyInfo
        6206 ResponsePartyMemberReady OnPartyMemberReady
        6207 ResponsePartyStatus OnPartyStatus
        6251 NotifyRankingSeasonScore OnRankingSeasonScore
        6252 ResponseDailyRanking OnDailyRanking
        6253 ResponseDailyRankingReward OnDailyRankingReward
        6254 ResponseLeaguePointReward OnLeaguePointReward
        6255 NotifyLeaguePointRewardFlags OnLeaguePointRewardFlags
        6256 ResponseLeagueCurrentSeasonTopRanker OnLeagueCurrentSeasonTopRanker
        6257 ResponseLeaguePreviousSeasonTopRanker OnLeaguePreviousSeasonTopRanker
        6258 ResponseLeagueSeasonMyRank OnLeagueSeasonMyRank
        6259 ResponseLeagueWeeklyReward OnLeagueWeeklyReward
        6260 ResponseLeagueRankerInfo OnLeagueRankerInfo
        6261 ResponseLeagueMyProfile OnLeagueMyProfile
        6262 ResponseLeaguePointRewardAll OnLeaguePointRewardAll
        6301 ResponseTutorialRaceResult OnTutorialRaceResult
        6304 ResponseMatch OnMatch
        6305 ResponseMatchCancel OnMatchCancel
        6306 ResponseTimeAttackMatch OnTimeAttackMatch
        6311 ResponseTimeAttackCurrentRanker OnTimeAttackCurrentRanker
        6312 ResponseTimeAttackPrevRanker OnTimeAttackPrevRanker
        6313 NotifyTimeAttackRank OnTimeAttackRank
        6314 ResponseTimeAttackTopRanker OnTimeAttackTopRanker
        6351 ResponseCustomRaceLobbyCreate OnCustomRaceLobbyCreate
        6352 ResponseCustomRaceLobbyJoin OnCustomRaceLobbyJoin
        6353 NotifyCustomRaceLobbyJoin OnCustomRaceLobbyJoin
        6354 NotifyCustomRaceLobbySummary OnCustomRaceLobbySummary
        6355 ResponseCustomRaceLobbyLeave OnCustomRaceLobbyLeave
        6356 NotifyCustomRaceLobbyLeave OnCustomRaceLobbyLeave
        6357 ResponseCustomRaceLobbyReady OnCustomRaceLobbyReady
        6358 NotifyCustomRaceLobbyReady OnCustomRaceLobbyReady
        6359 ResponseCustomRaceLobbyReadyCancel OnCustomRaceLobbyReadyCancel
        6361 ResponseCustomRaceLobbyKickout OnCustomRaceLobbyKickout
        6362 NotifyCustomRaceLobbyKickout OnCustomRaceLobbyKickout
        6363 NotifyCustomRaceLobbyLapChange OnCustomRaceLobbyLapChange
        6364 NotifyCustomRaceLobbyTrackChange OnCustomRaceLobbyTrackChange
        6365 NotifyCustomRaceLobbyModeChange OnCustomRaceLobbyModeChange
        6366 ResponseCustomRaceLobbyVehicleChange OnCustomRaceLobbyVehicleChange
        6367 NotifyCustomRaceLobbyVehicleChange OnCustomRaceLobbyVehicleChange
        6368 ResponseCustomRaceLobbyDriverChange OnCustomRaceLobbyDriverChange
        6369 NotifyCustomRaceLobbyDriverChange OnCustomRaceLobbyDriverChange
        6370 ResponseCustomRaceLobbySlotToggle OnCustomRaceLobbySlotToggle
        6371 NotifyCustomRaceLobbySlotToggle OnCustomRaceLobbySlotToggle
        6372 ResponseCustomRaceLobbySlotSwitch OnCustomRaceLobbySlotSwitch
        6373 NotifyCustomRaceLobbySlotSwitch OnCustomRaceLobbySlotSwitch
        6374 ResponseCustomRaceLobbyInvite OnCustomRaceLobbyInvite
        6375 NotifyCustomRaceLobbyInvite OnCustomRaceLobbyInvite
        6376 ResponseCustomRaceLobbyObserverToggle OnCustomRaceLobbyObserverToggle
        6377 NotifyCustomRaceLobbyObserverToggle OnCustomRaceLobbyObserverToggle
        6378 ResponseCustomRaceLobbyStart OnCustomRaceLobbyStart
        6379 NotifyCustomRaceLobbyStart OnCustomRaceLobbyStart
        6401 ResponseChangeDriverCostumes OnChangeDriverCostumes
        6402 ResponseSelectDriver OnSelectDriver
        6501 ResponseChangeVehicleDeco OnChangeVehicleDeco
        6503 ResponseSelectVehicle OnSelectVehicle
        6504 ResponseChangeVehiclePaint OnChangeVehiclePaint
        6505 ResponseResetVehiclePaint OnResetVehiclePaint
        6506 ResponseUpdateVehicleAcc OnUpdateVehicleAcc
        6510 ResponseUpsertDecal OnUpsertDecal
        6511 ResponseDeleteDecal OnDeleteDecal
        6512 ResponseDeleteAllDecals OnDeleteAllDecals
        6520 ResponseVehicleLevelUp OnVehicleLevelUp
        6521 ResponseResetVehicleTuning OnResetVehicleTuning
        6522 ResponseVehicleStatTuning OnVehicleStatTuning
        6523 ResponseVehicleAbilityTuning OnVehicleAbilityTuning
        6601 NotifyRacepass OnRacepass
        6602 ResponseRacepassChallenges OnRacepassChallenges
        6603 ResponseRacepassChallengeTake OnRacepassChallengeTake
        6604 ResponseRacepassChallengeTakeAll OnRacepassChallengeTakeAll
        6605 ResponseRacepassRewardTake OnRacepassRewardTake
        6606 ResponseRacepassRewardTakeAll OnRacepassRewardTakeAll
        6607 ResponseRacepassGoldpassActivate OnRacepassGoldpassActivate
        6608 ResponseRacepassTicketPurchase OnRacepassTicketPurchase
        6901 NotifyPublicChannelJoin OnPublicChannelJoin
        6902 NotifyPublicChannelLeave OnPublicChannelLeave
        6903 NotifyPublicChannelJoinMember OnPublicChannelJoinMember
        6904 NotifyPublicChannelLeaveMember OnPublicChannelLeaveMember
        7000 ResponseCheat OnCheat
        """;

    /// <summary>
    /// Splits the text into lines and each line at single spaces, so "14 NotifyTrapPosition
    /// OnTrapPosition" becomes (14, "NotifyTrapPosition", "OnTrapPosition"). Trimming also drops a
    /// carriage return, so the source file's line endings do not matter. A doubled space inside a
    /// row would put an empty string in the second field and shift the handler name out of place,
    /// and a row with fewer than three fields throws. The query is lazy and parses the text again
    /// on each enumeration.
    /// </summary>
    private static IEnumerable<(int Code, string Message, string Handler)> ExpectedRows() =>
        Expected.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split(' '))
            .Select(f => (int.Parse(f[0], System.Globalization.CultureInfo.InvariantCulture), f[1], f[2]));

    /// <summary>
    /// Checks both directions: a code missing from the table and a code missing from the list each
    /// fail, as does a code bound to another message class or handler. The steps go from coarse to
    /// fine, so the row lookup at the end runs only once both sides are known to hold the same
    /// codes.
    /// </summary>
    [Fact]
    public void The_table_handles_exactly_the_listed_codes_each_with_its_message_class_and_handler()
    {
        // Parsed once into a list, since the rows are read three times below.
        var expected = ExpectedRows().ToList();
        // Pins the size of the list itself. Without it, deleting a row here together with its
        // handler would leave the two sides equal and pass unnoticed. Change the number whenever a
        // row is added or removed.
        Assert.Equal(220, expected.Count);
        // ToDictionary throws on a repeated key, so two table rows with the same code fail the
        // test here.
        var rows = ResponseWrapper.Rows.ToDictionary(r => r.Code);
        // Both sides are sorted, so neither the list nor the table has to be kept in code order.
        // The dictionary's keys are unique, which means a code listed twice in the text makes the
        // sequences differ too.
        Assert.Equal(expected.Select(e => e.Code).Order(), rows.Keys.Order());
        // Compares whole rows as text, so a failure shows the code, class and handler together,
        // and Assert.All reports every differing row instead of stopping at the first. The handler
        // name alone would not be enough: 2012 and 2013 both go to OnRoomLeave, and only the
        // message class tells ResponseRoomLeave from NotifyRoomLeave. MessageType.Name is the
        // short name, so a class moved to another namespace still matches.
        Assert.All(expected, e => Assert.Equal($"{e.Code} {e.Message} {e.Handler}", $"{e.Code} {rows[e.Code].MessageType.Name} {rows[e.Code].Name}"));
    }

    /// <summary>
    /// Follows one message from delivery to a listener added with AddCallback, which the table
    /// comparison cannot show because it reads only names.
    /// </summary>
    [Fact]
    public void A_relayed_trap_position_reaches_the_race_listeners()
    {
        // A list rather than a single variable, so that a second call of the listener would be
        // noticed as well.
        var seen = new List<(int, float, Vector3)>();
        // The number must be the code of the class given as type argument; 14 is listed above for
        // NotifyTrapPosition. The listener has to be in place before the delivery, as the test
        // sends the message only once.
        Wrapper.AddCallback<NotifyTrapPosition>(14, n => seen.Add((n.TrapID, n.Time, n.Position)));

        // Forward is filled in but not recorded by the listener, so this test says nothing about
        // whether it is passed on.
        Deliver(new NotifyTrapPosition { TrapID = 7, Time = 12.5f, Position = new Vector3(1, 2, 3), Forward = Vector3.UnitZ });

        // Holds only if the listener ran exactly once with these values. The floats can be
        // compared without a tolerance because 12.5, 1, 2 and 3 have exact binary forms.
        Assert.Equal([(7, 12.5f, new Vector3(1, 2, 3))], seen);
    }

    /// <summary>
    /// Runs the same answer with an accepting and a refusing code. Success must call the success
    /// side and leave one sent request for the account; AlreadyFriend must call the failure side
    /// with that code and leave none.
    /// </summary>
    [Theory]
    [InlineData(ResponseCode.Success, "success", 1)]
    [InlineData(ResponseCode.AlreadyFriend, "failure AlreadyFriend", 0)]
    public void The_podiums_friend_answer_keeps_a_sent_request_and_tells_its_pair(ResponseCode code, string side, int kept)
    {
        // Stays null when neither side is called, which matches neither expected text and so
        // fails.
        string? heard = null;
        // Each outcome leaves a different text. The success side must receive the message itself:
        // anything else, null included, gives "success " plus its text and does not equal the
        // expected "success". The failure side receives the response code, and formatting the enum
        // writes its name, hence "failure AlreadyFriend".
        Wrapper.RegisterResponseCallBack(2049, m => heard = m is ResponseFriendInvitation ? "success" : $"success {m}", p => heard = $"failure {p}");

        // The friend request is present in both cases. The expected count of 0 for AlreadyFriend
        // therefore shows that a refused answer's payload is ignored, not merely that there was
        // nothing to store.
        Deliver(new ResponseFriendInvitation { ResponseCode = code, FriendRequest = new FriendRequest { UserProfile = new UserProfile { AccountSN = 42 } } });

        // Each side overwrites the text, so this checks the last one called.
        Assert.Equal(side, heard);
        // Counts by account number instead of only looking for a match, so a request stored twice
        // for account 42 would fail too.
        Assert.Equal(kept, UserData.Instance.Friend.SentRequests.Count(r => r.UserProfile.AccountSN == 42));
        // The pair is used up by one answer, whether it succeeded or failed. A caller that expects
        // another answer for 2049 has to register again.
        Assert.False(Wrapper.IsRegistered(2049));
    }
}
