/*
 * Supplies two blocks of plain text that decide which messages the social service takes and what
 * fields those messages carry. LobbySocialService reads MessageText once, when its static fields
 * are set up, and keeps the request codes found there as the set that Takes tests. Its records are
 * then built by code or by record name and filled by field name, so codes and names here have to
 * agree with the literals in the service. The rules are registered apart from this text, in
 * BuildRules, so a new request needs both a line here and a rule there.
 */
namespace LocalServer.Lobby.Social;

/// <summary>
/// The layouts of the matchmaking, league, time attack, friend, party, channel, lobby world and custom room messages
/// and of the records they carry, in the words of the lobby's layout table; read into that table beside the account
/// messages.
/// </summary>
internal static class SocialLayouts
{
    /// <summary>
    /// Each line gives a record name, a colon, then its fields as name and type, parted by
    /// semicolons. These lines carry no leading code, so they have to stay out of MessageText,
    /// where the service parses a number from the start of each line. UserProfile, Driver and
    /// Vehicle are used as field types here but not declared, so the table this text is read into
    /// has to supply them. Field names differ between records that carry the same thing:
    /// ChannelMember says VehicleInfo and DriverInfo where PartyMember says Vehicle and Driver, and
    /// code that fills them must use the matching name.
    /// </summary>
    public const string RecordText = """
        Ranker: Rank i32; Score i32; UserProfile UserProfile lazy
        TimeAttackRanker: AccountSN i64; Time f64; Nickname str; Rank i32
        Friend: UserProfile UserProfile lazy; Online bool
        FriendRequest: UserProfile UserProfile lazy; RequestDateTime date
        PartyMember: Profile UserProfile lazy; Driver Driver lazy; Vehicle Vehicle lazy; MemberState i32
        ChannelMember: AccountSN i64; Nickname str; VehicleInfo Vehicle lazy; DriverInfo Driver lazy; ProfileImgSN i32
        PositionSync: Rotation f4; Position f3; Velocity f3; AngularVelocity f3; RaceDistance f32; UserIndex u8; Key u8
        CustomRaceLobbyMemberSummary: AccountSN i64; Nickname str; VehicleSN i32; DriverSN i32; PfpCode i32; VehicleLevel u8
        BitFlagEntity: Quotient u8; Flags i32
        GameEndData: LapTime i64; UserIndex u8; Team u8; Rank u8; Star u8; TeamPoint u8; Win bool; IsFinished bool
        """;

    /// <summary>
    /// The service cuts each line at its first space and parses what stands before it as an
    /// integer, keeping codes above 5000 up to 6000: 5301 is taken as a request, while 6301 and
    /// 3001 are left out. A heading or note inside the text would make that parse throw and stop
    /// the service's type from loading. A code in that range without a rule is still taken, then
    /// refused in Dispatch. Answer codes don't follow from adding 1000: 5352 pairs with 6352, but
    /// 5353 with 6355. Handle sets ResponseCode on each answer it starts, so an answer's layout
    /// needs that field.
    /// </summary>
    public const string MessageText = """
        5301 RequestTutorialRaceResult: LapTime i64; TotalRaceDistance f32; Rank u8; DestroyedCarsCount u8; IsFinished bool; UserIndexList list<u8> lazy
        5303 RequestMatch: RaceSN i32; TrackSN i32
        5304 RequestMatchCancel:
        5305 RequestTimeAttackMatch: RaceSN i32; TrackSN i32
        6301 ResponseTutorialRaceResult: ResponseCode i32; EndData GameEndData lazy; RewardExp i32; LeagueScore i32; TeamBattlePoints map<u8,u8> lazy
        6304 ResponseMatch: ResponseCode i32; RoomID i64; BattleIP str; BattlePort i32
        6305 ResponseMatchCancel: ResponseCode i32
        6306 ResponseTimeAttackMatch: ResponseCode i32; RoomID i64; BattleIP str; BattlePort i32
        5251 RequestDailyRanking:
        5252 RequestDailyRankingReward:
        5253 RequestLeagueCurrentSeasonTopRanker: SnapshotSerial str; Count i32
        5254 RequestLeaguePreviousSeasonTopRanker: SnapshotSerial str; Count i32
        5255 RequestLeagueSeasonMyRank:
        5256 RequestLeaguePointReward: LeaguePointRewardSN i32
        5257 RequestLeagueWeeklyReward:
        5258 RequestLeagueRankerInfo: AccountSN i64
        5259 RequestLeagueMyProfile:
        5260 RequestLeaguePointRewardAll:
        6251 NotifyRankingSeasonScore: SeasonSN i32; SeasonScore i32; League i32; LastWeeklyResetTime date; NextWeeklyResetTime date; IsLeagueWeeklyRewardAvailable bool
        6252 ResponseDailyRanking: ResponseCode i32; Rankers array<Ranker>; NextUpdateTime date; ExpiryTime date; LeagueType i32
        6253 ResponseDailyRankingReward: ResponseCode i32; PrevRank Ranker lazy
        6254 ResponseLeaguePointReward: ResponseCode i32
        6255 NotifyLeaguePointRewardFlags: LeaguePointReward list<BitFlagEntity> lazy
        6256 ResponseLeagueCurrentSeasonTopRanker: ResponseCode i32; SnapshotSerial str; TotalCount i32; NextUpdateTime date; Ranker list<Ranker> lazy
        6257 ResponseLeaguePreviousSeasonTopRanker: ResponseCode i32; SnapshotSerial str; TotalCount i32; NextUpdateTime date; Ranker list<Ranker> lazy
        6258 ResponseLeagueSeasonMyRank: ResponseCode i32; CurrentSeasonRank i32; CurrentSeasonScore i32; CurrentSeasonLeagueType i32; PrevSeasonRank i32; PrevSeasonScore i32; PrevSeasonLeagueType i32
        6259 ResponseLeagueWeeklyReward: ResponseCode i32
        6260 ResponseLeagueRankerInfo: ResponseCode i32; Nickname str; PfpCode i32; CurrentSeasonRank i32; CurrentSeasonScore i32; CurrentSeasonLeagueType i32; PrevSeasonRank i32; PrevSeasonScore i32; PrevSeasonLeagueType i32; BestSeason i32; BestSeasonRank i32; BestSeasonScore i32; BestSeasonLeagueType i32
        6261 ResponseLeagueMyProfile: ResponseCode i32; CurrentSeasonRank i32; CurrentSeasonTotalScore i32; CurrentItemScore i32; CurrentSpeedScore i32; CurrentSeasonLeagueType i32; PrevSeasonRank i32; PrevSeasonTotalScore i32; PrevItemScore i32; PrevSpeedScore i32; PrevSeasonLeagueType i32; BestSeason i32; BestRank i32; BestScore i32; BestLeagueType i32
        6262 ResponseLeaguePointRewardAll: ResponseCode i32
        5311 RequestTimeAttackCurrentRanker: SnapshotSerial str; Count i32
        5312 RequestTimeAttackPrevRanker: SnapshotSerial str; Count i32
        5313 RequestTimeAttackTopRanker:
        6021 NotifyTimeAttackStatus: ScheduleSN i32; PlayCount i32; UpdateTime date
        6311 ResponseTimeAttackCurrentRanker: ResponseCode i32; EventSN i32; SnapshotSerial str; TotalCount i32; NextUpdateTime date; Chunk array<TimeAttackRanker>
        6312 ResponseTimeAttackPrevRanker: ResponseCode i32; EventSN i32; SnapshotSerial str; TotalCount i32; NextUpdateTime date; Chunk array<TimeAttackRanker>
        6313 NotifyTimeAttackRank: Rank i32; Time f64; IsCurrent bool
        6314 ResponseTimeAttackTopRanker: ResponseCode i32; Rankers array<TimeAttackRanker>
        3001 NotifyFriend: FriendRequest FriendRequest lazy
        3002 NotifyFriendCancel: AccountSN i64
        3003 NotifyFriendReply: AccountSN i64; IsAccept bool
        3004 NotifyFriendRemove: AccountSN i64
        3005 NotifyFriendConnection: UserProfile UserProfile lazy; IsOnline bool
        5152 RequestBlock: AccountSN i64; Nickname str
        5153 RequestBlockList:
        5154 RequestBlockCancel: AccountSN i64
        5160 RequestFriendRejectChange: RejectState bool
        5161 RequestFriend: Nickname str; AccountSN i64
        5162 RequestFriendCancel: AccountSN i64
        5163 RequestFriendReply: AccountSN i64; IsAccpet bool
        5164 RequestFriendRemove: AccountSN i64
        6152 ResponseBlock: ResponseCode i32; AccountSN i64; Nickname str
        6153 ResponseBlockList: ResponseCode i32; BlockList map<i64,str> lazy
        6154 ResponseBlockCancel: ResponseCode i32; AccountSN i64
        6160 ResponseFriendRejectChange: ResponseCode i32; RejectState bool
        6161 ResponseFriend: ResponseCode i32; FriendRequest FriendRequest lazy
        6162 ResponseFriendCancel: ResponseCode i32; AccountSN i64
        6163 ResponseFriendReply: ResponseCode i32; AccountSN i64; IsAccept bool; IsOnline bool
        6164 ResponseFriendRemove: ResponseCode i32; AccountSN i64
        6165 NotifyFriendList: Friends list<Friend> lazy; SentRequests list<FriendRequest> lazy; RecvRequests list<FriendRequest> lazy
        3201 NotifyPartyInvitaion: MasterNickname str; PartyID i64
        3202 NotifyPartyAcceptance: PartyMember PartyMember lazy
        3203 NotifyPartyKick: KickAccountSN i64
        3204 NotifyPartyLeave: LeaveAccountSN i64
        3205 NotifyPartyRejection: Nickname str
        3206 NotifyPartyState: PartyState u8
        3207 NotifyPartyMemberState: MemberState list<pair<i64,i32>>
        3208 NotifyPartyMemberDriverChange: TargetAccountSN i64; Driver Driver lazy
        3209 NotifyPartyMemberVehicleChange: TargetAccountSN i64; Vehicle Vehicle lazy
        3210 NotifyPartyMemberNicknameChange: TargetAccountSN i64; Nickname str
        3211 NotifyPartyMemberProfileImageChange: TargetAccountSN i64; ImageSN i32
        3212 NotifyPartyMemberLeagueChange: TargetAccountSN i64; LeagueType i32
        5201 RequestPartyInvitation: TargetAccountSN i64; TargetNickname str
        5202 RequestPartyAcceptance: PartyID i64
        5203 RequestPartyKick: KickAccountSN i64
        5204 RequestPartyLeave:
        5205 NotificationPartyRejection: MasterNickname str
        5206 RequestPartyMemberReady:
        5207 RequestPartyStatus:
        6201 ResponsePartyInvitation: ResponseCode i32
        6202 ResponsePartyAcceptance: ResponseCode i32; PartyID i64; MasterAccountSN i64; Members list<PartyMember> lazy; PartyState u8
        6203 ResponsePartyKick: ResponseCode i32; KickUserAccountSN i64
        6204 ResponsePartyLeave: ResponseCode i32
        6205 NotifyPartyInfo: PartyID i64; MasterAccountSN i64; PartyState u8
        6206 ResponsePartyMemberReady: ResponseCode i32; ReadyMembers list<i64> lazy
        6207 ResponsePartyStatus: ResponseCode i32; PartyState u8; MemberAccounts list<i64> lazy
        6901 NotifyPublicChannelJoin: ChannelID i64; Members list<ChannelMember> lazy; ServerStartTime date
        6902 NotifyPublicChannelLeave: ChannelID i64
        6903 NotifyPublicChannelJoinMember: Member ChannelMember lazy
        6904 NotifyPublicChannelLeaveMember: AccountSN i64
        4001 NotifyWorldPosition: PositionSync PositionSync; TargetSN i64; Time f32; DeltaTime f32
        4002 NotifyWorldEmoticonChat: AccountSN i64; EmoticonSN u8
        4003 NotifyWorldItemUse: ItemSN i32; OwnerAccountSN i64; TargetAccountSN i64
        4004 NotifyWorldTrapCreate: ItemID i32; ItemSN i32; OwnerAccountSN i64; TrapType u8; Position f3
        4005 NotifyWorldTrapCollision: ItemID i32; TargetAccountSN i64; HitDirection f3
        4006 NotifyWorldAim: TargetAccountSN i64; OwnerAccountSN i64; EnableAim bool
        5061 RequestWorldCoin: DailyCointSN i32
        5998 NotificationWorldPlayTime:
        6061 ResponseWorldCoin: ResponseCode i32; GainCount u8
        6062 NotifyWorldDriverChange: AccountSN i64; DriverInfo Driver lazy
        6063 NotifyWorldVehicleChange: AccountSN i64; VehicleInfo Vehicle lazy
        6064 NotifyWorldNicknameChange: AccountSN i64; Nickname str
        6065 NotifyWorldProfileImageChange: AccountSN i64; ImageSN i32
        5351 RequestCustomRaceLobbyCreate: LobbyName str; Password str
        5352 RequestCustomRaceLobbyJoin: RoomID i64; LobbyName str; Password str; VehicleSN i32; DriverSN i32
        5353 RequestCustomRaceLobbyLeave:
        5354 RequestCustomRaceLobbyReady:
        5355 RequestCustomRaceLobbyReadyCancel:
        5356 RequestCustomRaceLobbyKickout: UserIndex u8
        5357 NotificationCustomRaceLobbyLapChange: Lap u8
        5358 NotificationCustomRaceLobbyTrackChange: TrackSN i32
        5359 NotificationCustomRaceLobbyModeChange: RaceType i32; RaceMatchType i32
        5360 RequestCustomRaceLobbyVehicleChange: VehicleSN i32
        5361 RequestCustomRaceLobbyDriverChange: DriverSN i32
        5362 RequestCustomRaceLobbySlotToggle: SlotIndex u8
        5363 RequestCustomRaceLobbySlotSwitch: Slot1 u8; Slot2 u8
        5364 RequestCustomRaceLobbyInvite: Nickname str; AccountSN i64
        5365 RequestCustomRaceLobbyObserverToggle:
        5366 RequestCustomRaceLobbyStart:
        6351 ResponseCustomRaceLobbyCreate: ResponseCode i32; RoomID i64; Password str
        6352 ResponseCustomRaceLobbyJoin: ResponseCode i32
        6355 ResponseCustomRaceLobbyLeave: ResponseCode i32
        6357 ResponseCustomRaceLobbyReady: ResponseCode i32
        6359 ResponseCustomRaceLobbyReadyCancel: ResponseCode i32
        6361 ResponseCustomRaceLobbyKickout: ResponseCode i32
        6366 ResponseCustomRaceLobbyVehicleChange: ResponseCode i32
        6368 ResponseCustomRaceLobbyDriverChange: ResponseCode i32
        6370 ResponseCustomRaceLobbySlotToggle: ResponseCode i32
        6372 ResponseCustomRaceLobbySlotSwitch: ResponseCode i32
        6374 ResponseCustomRaceLobbyInvite: ResponseCode i32
        6376 ResponseCustomRaceLobbyObserverToggle: ResponseCode i32
        6378 ResponseCustomRaceLobbyStart: ResponseCode i32
        6353 NotifyCustomRaceLobbyJoin: Member CustomRaceLobbyMemberSummary; UserIndex u8
        6354 NotifyCustomRaceLobbySummary: RoomID i64; RoomName str; MasterAccountSN i64; EnableObserver bool; RaceType i32; RaceMatchType i32; TrackSN i32; LapCount u8; ReadyFlag u8; SlotLockFlag u8; Members map<u8,CustomRaceLobbyMemberSummary>
        6356 NotifyCustomRaceLobbyLeave: AccountSN i64
        6358 NotifyCustomRaceLobbyReady: ReadyFlag u8
        6362 NotifyCustomRaceLobbyKickout: UserIndex u8; ReadyFlag u8
        6363 NotifyCustomRaceLobbyLapChange: Lap u8
        6364 NotifyCustomRaceLobbyTrackChange: TrackSN i32
        6365 NotifyCustomRaceLobbyModeChange: RaceType i32; RaceMatchType i32
        6367 NotifyCustomRaceLobbyVehicleChange: VehicleSN i32; UserIndex u8; VehicleLevel u8
        6369 NotifyCustomRaceLobbyDriverChange: DriverSN i32; UserIndex u8
        6371 NotifyCustomRaceLobbySlotToggle: SlotLockFlag u8
        6373 NotifyCustomRaceLobbySlotSwitch: Slot1 u8; Slot2 u8; SlotLockFlag u8; ReadyFlag u8
        6375 NotifyCustomRaceLobbyInvite: RoomID i64; Password str; MasterNickname str
        6377 NotifyCustomRaceLobbyObserverToggle: EnableObserver bool; UserIndex u8; MasterData CustomRaceLobbyMemberSummary
        6379 NotifyCustomRaceLobbyStart: BattleServerDomainAddress str; BattleServerPort i32
        """;
}
