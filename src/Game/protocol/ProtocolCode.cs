// Protocol code constants: one class per code band, one constant per message.
#pragma warning disable CA1707 // wire constants keep their upper snake case names

namespace Game.Protocol.BattleC2C
{
    /// <summary>Codes 1 to 1000.</summary>
    public static class ProtocolCode
    {
        /// <summary>
        /// Only the Bandwidth bounds are derived from this value. The message constants are written
        /// out in full, so changing the offset would move the band and leave the codes where they
        /// are; both have to be edited together.
        /// </summary>
        public const int OFFSET = 0;

        /// <summary>
        /// Built once, when the type is initialised, and never replaced, as there is no setter.
        /// Both bounds come from a compile-time constant, here 0 + 1 = 1 and 0 + 1000 = 1000, so
        /// the order of the static members does not matter.
        /// </summary>
        public static ProtocolBandwidth Bandwidth { get; } = new(OFFSET + 1, OFFSET + 1000);

        /// <summary>
        /// Asks only the band and never looks at the constants below. A number inside the bounds
        /// that has no constant, such as 3, is therefore treated just like 2, and a true result
        /// does not prove that a message with that code is defined.
        /// </summary>
        public static bool Exists(int code) => Bandwidth.Exists(code);

        /// <summary>
        /// These are const rather than static readonly because packet classes pass them to the
        /// Packet attribute, whose arguments must be compile-time constants. The value is copied
        /// into each assembly that uses it, so after a change the users must be rebuilt too.
        /// </summary>
        public const int NOTIFY_CHANGE_VEHICLE = 1;
        public const int NOTIFY_SCENE_LOAD_STATE = 2;
        /// <summary>
        /// The numbering jumps from 2 to 12, and 3 to 11 have no constant here. Codes are wire
        /// values, so closing the gap by renumbering would break peers that still use the old
        /// numbers.
        /// </summary>
        public const int NOTIFY_AIM = 12;
        public const int NOTIFY_FLIGHT_POSITION = 13;
        public const int NOTIFY_TRAP_POSITION = 14;
        /// <summary>
        /// Carried by NotifyBoostOn on the GameEvent channel, which is ReliableOrdered.
        /// NOTIFY_BOOST_OFF uses the same channel, so an end sent after a start is not delivered
        /// ahead of it; moving one of the two to another channel would lose that order.
        /// </summary>
        public const int NOTIFY_BOOST_ON = 15;
        /// <summary>
        /// NotifyBoostOff holds just the boost type and the user index, without level or direction,
        /// so a receiver matches it to the running boost by those two values.
        /// </summary>
        public const int NOTIFY_BOOST_OFF = 16;
        public const int NOTIFY_GIMMICK_COLLISION = 17;
        public const int NOTIFY_EMOTICON_CHAT = 18;
    }
}

namespace Game.Protocol.BattleC2S
{
    /// <summary>Codes 1001 to 2000.</summary>
    public static class ProtocolCode
    {
        /// <summary>
        /// The offset itself is not a code of this band: 1000 is the upper bound of BattleC2C, and
        /// the first code here is 1000 + 1 = 1001. That step of one keeps neighbouring bands from
        /// overlapping.
        /// </summary>
        public const int OFFSET = 1000;

        public static ProtocolBandwidth Bandwidth { get; } = new(OFFSET + 1, OFFSET + 1000);

        /// <summary>
        /// The classes for the other bands have the same simple name, so code that uses several of
        /// them has to qualify the call by namespace, as the packet attributes do with
        /// BattleC2S.ProtocolCode. The wrong qualifier still compiles but tests another band.
        /// </summary>
        public static bool Exists(int code) => Bandwidth.Exists(code);

        /// <summary>
        /// The reply is RESPONSE_BATTLE_CONNECTION, 2001. The distance of 1000 is not a rule in the
        /// battle bands: REQUEST_ROOM_JOIN is 1002 and its response is 2011. Look up the
        /// counterpart by name and never compute it.
        /// </summary>
        public const int REQUEST_BATTLE_CONNECTION = 1001;
        public const int REQUEST_ROOM_JOIN = 1002;
        public const int REQUEST_ROOM_LEAVE = 1003;
        /// <summary>
        /// The NOTIFICATION_ codes in this class have no RESPONSE_ constant in BattleS2C, unlike
        /// the REQUEST_ codes. Some do have a NOTIFY_ counterpart there, for example
        /// NOTIFICATION_LAP 1022 and NOTIFY_LAP 2017.
        /// </summary>
        public const int NOTIFICATION_CHANGE_DRIVER = 1004;
        public const int REQUEST_RECOMMAND_LOBBY = 1005;
        /// <summary>
        /// Answered by 2049, far from the other room replies.
        /// </summary>
        public const int REQUEST_FRIEND_INVITATION = 1006;
        public const int REQUEST_READY = 1010;
        public const int NOTIFICATION_SCENE_LOAD_END = 1011;
        public const int NOTIFICATION_CAR_START = 1021;
        public const int NOTIFICATION_LAP = 1022;
        public const int REQUEST_COLLISION = 1023;
        public const int NOTIFICATION_WAY_POINT_RESET = 1024;
        public const int REQUEST_CUBE_COLLISION = 1025;
        public const int NOTIFICATION_TRAP_COLLISION = 1026;
        public const int REQUEST_ITEM_VALIDATION = 1027;
        public const int REQUEST_ITEM_ACTIVATION = 1028;
        public const int NOTIFICATION_ITEM_TRIGGER = 1029;
        public const int NOTIFICATION_ESCAPE_TOUCH = 1030;
        public const int REQUEST_CREATE_TRAP = 1031;
        public const int REQUEST_ITEM_SLOT_CHANGE = 1032;
        public const int REQUEST_GAME_SNAPSHOT = 1033;
        public const int NOTIFICATION_POSITION_LIST = 1034;
        public const int NOTIFICATION_COIN_COLLISION = 1035;
        /// <summary>
        /// RequestNitroItemUse sends only the index of the vehicle. RESPONSE_NITRO_ITEM_USE, 2103,
        /// returns a ResponseCode with a user index, while NOTIFY_NITRO_ITEM_USE, 2104, is a
        /// separate message that carries the item itself.
        /// </summary>
        public const int REQUEST_NITRO_ITEM_USE = 1101;
        /// <summary>
        /// Stands apart from the running numbers, near the end of the band. Codes 1102 to 1998 have
        /// no constant here.
        /// </summary>
        public const int NOTIFICATION_BATTLE_PAUSE = 1999;
    }
}

namespace Game.Protocol.BattleS2C
{
    /// <summary>Codes 2001 to 3000.</summary>
    public static class ProtocolCode
    {
        public const int OFFSET = 2000;

        /// <summary>
        /// The bounds work out to 2001 and 3000. Since 3000 is also the offset of CommonS2C, that
        /// band starts one higher.
        /// </summary>
        public static ProtocolBandwidth Bandwidth { get; } = new(OFFSET + 1, OFFSET + 1000);

        public static bool Exists(int code) => Bandwidth.Exists(code);

        /// <summary>
        /// The compiler accepts two constants with the same value, so when adding a code, check by
        /// hand that the number is not taken.
        /// </summary>
        public const int RESPONSE_BATTLE_CONNECTION = 2001;
        public const int NOTIFY_CHANGE_AI = 2002;
        public const int NOTIFY_WAITING_ROOM_ACTIVATION = 2003;
        public const int RESPONSE_READY = 2004;
        public const int NOTIFY_READY = 2005;
        public const int NOTIFY_READY_SCENE_EXPIRED_TIME = 6;
        public const int RESPONSE_RECOMMAND_LOBBY = 2007;
        public const int NOTIFY_CHANGE_MASTER = 2008;
        public const int NOTIFY_CHANGE_NET_STATE = 2009;
        public const int NOTIFY_START_LOAD = 2010;
        public const int RESPONSE_ROOM_JOIN = 2011;
        /// <summary>
        /// Leaving a room involves three codes: the request 1003, this response, and
        /// NOTIFY_ROOM_LEAVE 2013. A message with both a RESPONSE_ and a NOTIFY_ form has a
        /// separate number for each.
        /// </summary>
        public const int RESPONSE_ROOM_LEAVE = 2012;
        public const int NOTIFY_ROOM_LEAVE = 2013;
        public const int NOTIFY_SCENE_LOAD_END = 2014;
        public const int NOTIFY_CAR_START = 2015;
        public const int NOTIFY_CHECKERED_FLAG = 2016;
        public const int NOTIFY_LAP = 2017;
        public const int RESPONSE_COLLISION = 2018;
        public const int NOTIFY_COLLISION = 2019;
        public const int NOTIFY_WAY_POINT_RESET = 2020;
        public const int RESPONSE_CUBE_COLLISION = 2021;
        public const int NOTIFY_CUBE_COLLISION = 2022;
        public const int NOTIFY_TRAP_COLLISION = 2023;
        public const int RESPONSE_ITEM_VALIDATION = 2024;
        public const int RESPONSE_ITEM_ACTIVATION = 2025;
        public const int NOTIFY_ITEM_TRIGGER = 2026;
        public const int NOTIFY_ESCAPE_TOUCH = 2027;
        public const int RESPONSE_CREATE_TRAP = 2028;
        public const int NOTIFY_CREATE_TRAP = 2029;
        public const int NOTIFY_CUBE_RESPAWN = 2030;
        public const int NOTIFY_TRACK_ITEM_EFFECT_END = 2031;
        public const int NOTIFY_TRACK_INFO = 2032;
        public const int NOTIFY_RACE_START_INFO = 2033;
        public const int NOTIFY_RACE_RESULT = 2034;
        public const int NOTIFY_ITEM_TRIGGER_LIST = 2035;
        /// <summary>
        /// The related RESPONSE_ITEM_ACTIVATION is 2025, so a response and a notification with the
        /// same suffix need not be neighbours, as they are for RESPONSE_COLLISION 2018 and
        /// NOTIFY_COLLISION 2019.
        /// </summary>
        public const int NOTIFY_ITEM_ACTIVATION = 2036;
        public const int NOTIFY_IMMUNE_END = 2037;
        public const int NOTIFY_EXPLOSION_END = 2038;
        public const int NOTIFY_DESTORY_TRAP = 2039;
        public const int NOTIFY_ITEM_FORCE_CLOSE = 2040;
        public const int NOTIFY_GIMMICK_EFFECT_END = 2041;
        /// <summary>
        /// NotifyAbilityEffectStart names its targets in one byte array, so a single message can
        /// cover several participants. The array may be null, which acts on none, so a reader has
        /// to allow for that.
        /// </summary>
        public const int NOTIFY_ABILITY_EFFECT_START = 2042;
        /// <summary>
        /// NotifyAbilityEffectEnd holds a single UserIndex, so one start that hit participants 1, 4
        /// and 5 needs three of these to end for all of them. The ability group number ties each
        /// end to its start.
        /// </summary>
        public const int NOTIFY_ABILITY_EFFECT_END = 2043;
        public const int RESPONSE_ITEM_SLOT_CHANGE = 2044;
        public const int RESPONSE_GAME_SNAPSHOT = 2045;
        public const int NOTIFY_KICKOUT = 2046;
        public const int NOTIFY_POSITION_LIST = 2047;
        public const int NOTIFY_TIME_ATTACK_RESULT = 2048;
        public const int RESPONSE_FRIEND_INVITATION = 2049;
        /// <summary>
        /// Carries both the start and the expiry time of the step now filling, in server UTC. Steps
        /// count from 0, so the first fill is sent with NitroStep 0.
        /// </summary>
        public const int NOTIFY_NITRO_CHARGE_START = 2101;
        /// <summary>
        /// NotifyNitroChargeUpdate has a new expiry time but no start time, so a receiver that
        /// needs the start must keep the one from 2101. Both travel on the ordered GameEvent
        /// channel, which keeps an update behind the start it amends.
        /// </summary>
        public const int NOTIFY_NITRO_CHARGE_UPDATE = 2102;
        public const int RESPONSE_NITRO_ITEM_USE = 2103;
        /// <summary>
        /// NotifyNitroItemUse creates its target list, projectile map and item on first read when
        /// they are unset, so those getters do not return null. A target without an entry in the
        /// projectile map has appearance variant 0.
        /// </summary>
        public const int NOTIFY_NITRO_ITEM_USE = 2104;
    }
}

namespace Game.Protocol.CommonS2C
{
    /// <summary>Codes 3001 to 4000.</summary>
    public static class ProtocolCode
    {
        /// <summary>
        /// This band holds only NOTIFY_ codes. The friend and party requests and their responses
        /// are in LobbyC2S and LobbyS2C, so a change to one of those features usually touches three
        /// classes.
        /// </summary>
        public const int OFFSET = 3000;

        public static ProtocolBandwidth Bandwidth { get; } = new(OFFSET + 1, OFFSET + 1000);

        public static bool Exists(int code) => Bandwidth.Exists(code);

        public const int NOTIFY_FRIEND = 3001;
        public const int NOTIFY_FRIEND_CANCEL = 3002;
        public const int NOTIFY_FRIEND_REPLY = 3003;
        public const int NOTIFY_FRIEND_REMOVE = 3004;
        public const int NOTIFY_FRIEND_CONNECTION = 3005;
        /// <summary>
        /// Groups start at round steps with spare numbers between them: friends from 3001, this
        /// reward at 3011, progress updates from 3101 and parties from 3201. A new code fits at the
        /// free end of its group.
        /// </summary>
        public const int NOTIFY_ITEM_REWARD = 3011;
        public const int NOTIFY_MISSION_UPDATE = 3101;
        public const int NOTIFY_ACHIEVEMENT_UPDATE = 3102;
        public const int NOTIFY_RACEPASS_UPDATE = 3103;
        public const int NOTIFY_HISTORY = 3104;
        public const int NOTIFY_BLUEPRINT = 3105;
        /// <summary>
        /// The first party codes share their last three digits across bands: the request is 5201,
        /// the response 6201 and this notification 3201. The pattern ends early, as 3206 is
        /// NOTIFY_PARTY_STATE but 5206 is REQUEST_PARTY_MEMBER_READY.
        /// </summary>
        public const int NOTIFY_PARTY_INVITATION = 3201;
        public const int NOTIFY_PARTY_ACCEPTANCE = 3202;
        public const int NOTIFY_PARTY_KICK = 3203;
        public const int NOTIFY_PARTY_LEAVE = 3204;
        public const int NOTIFY_PARTY_REJECTION = 3205;
        public const int NOTIFY_PARTY_STATE = 3206;
        public const int NOTIFY_PARTY_MEMBER_STATE = 3207;
        public const int NOTIFY_PARTY_MEMBER_DRIVER_CHANGE = 3208;
        public const int NOTIFY_PARTY_MEMBER_VEHICLE_CHANGE = 3209;
        public const int NOTIFY_PARTY_MEMBER_NICKNAME_CHANGE = 3210;
        public const int NOTIFY_PARTY_MEMBER_PROFILE_IMAGE_CHANGE = 3211;
        public const int NOTIFY_PARTY_MEMBER_LEAGUE_CHANGE = 3212;
    }
}

namespace Game.Protocol.LobbyC2C
{
    /// <summary>Codes 4001 to 5000.</summary>
    public static class ProtocolCode
    {
        public const int OFFSET = 4000;

        public static ProtocolBandwidth Bandwidth { get; } = new(OFFSET + 1, OFFSET + 1000);

        public static bool Exists(int code) => Bandwidth.Exists(code);

        /// <summary>
        /// The lobby world has its own codes for things that also exist in battle, such as aiming,
        /// 4006 here and 12 in BattleC2C. The two are not interchangeable, since each falls in a
        /// different band.
        /// </summary>
        public const int NOTIFY_WORLD_POSITION = 4001;
        public const int NOTIFY_WORLD_EMOTICON_CHAT = 4002;
        public const int NOTIFY_WORLD_ITEM_USE = 4003;
        public const int NOTIFY_WORLD_TRAP_CREATE = 4004;
        public const int NOTIFY_WORLD_TRAP_COLLISION = 4005;
        public const int NOTIFY_WORLD_AIM = 4006;
    }
}

namespace Game.Protocol.LobbyC2S
{
    /// <summary>Codes 5001 to 6000.</summary>
    public static class ProtocolCode
    {
        public const int OFFSET = 5000;

        /// <summary>
        /// The upper bound, 5000 + 1000 = 6000, is in use: it is REQUEST_CHEAT. Narrowing the band
        /// to 5999 would cut that code off.
        /// </summary>
        public static ProtocolBandwidth Bandwidth { get; } = new(OFFSET + 1, OFFSET + 1000);

        public static bool Exists(int code) => Bandwidth.Exists(code);

        /// <summary>
        /// Many responses are the request plus 1000, as with 5001 and 6001, but other groups are
        /// shifted, so the sum must not be used to find a response.
        /// </summary>
        public const int REQUEST_LOBBY_CONNECTION = 5001;
        public const int REQUEST_LOBBY_RECONNECTION = 5002;
        public const int REQUEST_NICKNAME_CHANGE = 5003;
        public const int REQUEST_PROFILE_IMG_CHANGE = 5004;
        public const int REQUEST_SHOP_ITEM_PURCHASE = 5005;
        public const int REQUEST_SHOP_RENEWAL = 5006;
        public const int REQUEST_SHOPS = 5007;
        public const int REQUEST_SHOP = 5008;
        public const int REQUEST_MISSIONS = 5031;
        public const int REQUEST_MISSION_TAKE = 5032;
        public const int REQUEST_MISSION_TAKE_ALL = 5033;
        /// <summary>
        /// Answered by 6042, not 6041, because 6041 is NOTIFY_CONNECT_REWARD_INFO. The attendance
        /// reward is shifted by the same one: 5042 is answered by 6043.
        /// </summary>
        public const int REQUEST_CONNECT_REWARD = 5041;
        public const int REQUEST_ATTENDANCE_REWARD = 5042;
        public const int REQUEST_ACHIEVEMENTS = 5051;
        public const int REQUEST_ACHIEVEMENT_TAKE = 5052;
        public const int REQUEST_ACHIEVEMENT_TAKE_ALL = 5053;
        public const int REQUEST_WORLD_COIN = 5061;
        public const int REQUEST_BLUEPRINT_REWARD = 5071;
        public const int REQUEST_BLUEPRINT = 5072;
        /// <summary>
        /// The mail responses start at 6111, since 6101 to 6106 hold currency, inventory and
        /// similar notifications. The distance is 1010 up to REQUEST_MAIL_READ, then 1011 for
        /// REQUEST_MAIL_REMOVE_ALL, as NOTIFY_MAIL_COUNT takes 6115.
        /// </summary>
        public const int REQUEST_MAILS = 5101;
        public const int REQUEST_MAIL_RECV = 5102;
        public const int REQUEST_MAIL_RECV_ALL = 5103;
        public const int REQUEST_MAIL_READ = 5104;
        public const int REQUEST_MAIL_REMOVE_ALL = 5105;
        public const int REQUEST_USER_PROFILE = 5151;
        public const int REQUEST_BLOCK = 5152;
        public const int REQUEST_BLOCK_LIST = 5153;
        public const int REQUEST_BLOCK_CANCEL = 5154;
        public const int REQUEST_HISTORY = 5155;
        public const int REQUEST_FRIEND_REJECT_CHANGE = 5160;
        public const int REQUEST_FRIEND = 5161;
        public const int REQUEST_FRIEND_CANCEL = 5162;
        public const int REQUEST_FRIEND_REPLY = 5163;
        public const int REQUEST_FRIEND_REMOVE = 5164;
        public const int REQUEST_PARTY_INVITATION = 5201;
        public const int REQUEST_PARTY_ACCEPTANCE = 5202;
        public const int REQUEST_PARTY_KICK = 5203;
        public const int REQUEST_PARTY_LEAVE = 5204;
        /// <summary>
        /// Has no response constant. The number 6205, where a plus-1000 rule would look for one, is
        /// NOTIFY_PARTY_INFO.
        /// </summary>
        public const int NOTIFICATION_PARTY_REJECTION = 5205;
        public const int REQUEST_PARTY_MEMBER_READY = 5206;
        public const int REQUEST_PARTY_STATUS = 5207;
        public const int REQUEST_DAILY_RANKING = 5251;
        public const int REQUEST_DAILY_RANKING_REWARD = 5252;
        public const int REQUEST_LEAGUE_CURRENT_SEASON_TOP_RANKER = 5253;
        public const int REQUEST_LEAGUE_PREVIOUS_SEASON_TOP_RANKER = 5254;
        public const int REQUEST_LEAGUE_SEASON_MY_RANK = 5255;
        /// <summary>
        /// The league requests and responses are not even in the same order: this one is answered
        /// by 6254, while the lower REQUEST_LEAGUE_CURRENT_SEASON_TOP_RANKER, 5253, is answered by
        /// 6256.
        /// </summary>
        public const int REQUEST_LEAGUE_POINT_REWARD = 5256;
        public const int REQUEST_LEAGUE_WEEKLY_REWARD = 5257;
        public const int REQUEST_LEAGUE_RANKER_INFO = 5258;
        public const int REQUEST_LEAGUE_MY_PROFILE = 5259;
        public const int REQUEST_LEAGUE_POINT_REWARD_ALL = 5260;
        public const int REQUEST_TUTORIAL_RACE_RESULT = 5301;
        public const int REQUEST_MATCH = 5303;
        public const int REQUEST_MATCH_CANCEL = 5304;
        public const int REQUEST_TIME_ATTACK_MATCH = 5305;
        public const int REQUEST_TIME_ATTACK_CURRENT_RANKER = 5311;
        public const int REQUEST_TIME_ATTACK_PREV_RANKER = 5312;
        public const int REQUEST_TIME_ATTACK_TOP_RANKER = 5313;
        public const int REQUEST_CUSTOM_RACE_LOBBY_CREATE = 5351;
        public const int REQUEST_CUSTOM_RACE_LOBBY_JOIN = 5352;
        public const int REQUEST_CUSTOM_RACE_LOBBY_LEAVE = 5353;
        public const int REQUEST_CUSTOM_RACE_LOBBY_READY = 5354;
        public const int REQUEST_CUSTOM_RACE_LOBBY_READY_CANCEL = 5355;
        public const int REQUEST_CUSTOM_RACE_LOBBY_KICKOUT = 5356;
        /// <summary>
        /// This and the next two codes have no response constant; their counterparts are the
        /// NOTIFY_ codes 6363 to 6365. The requests around them do have responses.
        /// </summary>
        public const int NOTIFICATION_CUSTOM_RACE_LOBBY_LAP_CHANGE = 5357;
        public const int NOTIFICATION_CUSTOM_RACE_LOBBY_TRACK_CHANGE = 5358;
        public const int NOTIFICATION_CUSTOM_RACE_LOBBY_MODE_CHANGE = 5359;
        public const int REQUEST_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE = 5360;
        public const int REQUEST_CUSTOM_RACE_LOBBY_DRIVER_CHANGE = 5361;
        public const int REQUEST_CUSTOM_RACE_LOBBY_SLOT_TOGGLE = 5362;
        public const int REQUEST_CUSTOM_RACE_LOBBY_SLOT_SWITCH = 5363;
        public const int REQUEST_CUSTOM_RACE_LOBBY_INVITE = 5364;
        public const int REQUEST_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE = 5365;
        public const int REQUEST_CUSTOM_RACE_LOBBY_START = 5366;
        public const int REQUEST_CHANGE_DRIVER_COSTUMES = 5401;
        public const int REQUEST_SELECT_DRIVER = 5402;
        public const int REQUEST_CHANGE_VEHICLE_DECO = 5501;
        public const int REQUEST_SELECT_VEHICLE = 5503;
        public const int REQUEST_CHANGE_VEHICLE_PAINT = 5504;
        public const int REQUEST_RESET_VEHICLE_PAINT = 5505;
        public const int REQUEST_UPDATE_VEHICLE_ACC = 5506;
        public const int REQUEST_UPSERT_DECAL = 5510;
        public const int REQUEST_DELETE_DECAL = 5511;
        public const int REQUEST_DELETE_ALL_DECALS = 5512;
        public const int REQUEST_VEHICLE_LEVEL_UP = 5520;
        public const int REQUEST_RESET_VEHICLE_TUNING = 5521;
        public const int REQUEST_VEHICLE_STAT_TUNING = 5522;
        public const int REQUEST_VEHICLE_ABILITY_TUNING = 5523;
        /// <summary>
        /// The race pass responses are shifted by 1001, from 5601 and 6602 to 5607 and 6608,
        /// because NOTIFY_RACEPASS takes 6601.
        /// </summary>
        public const int REQUEST_RACEPASS_CHALLENGES = 5601;
        public const int REQUEST_RACEPASS_CHALLENGE_TAKE = 5602;
        public const int REQUEST_RACEPASS_CHALLENGE_TAKE_ALL = 5603;
        public const int REQUEST_RACEPASS_REWARD_TAKE = 5604;
        public const int REQUEST_RACEPASS_REWARD_TAKE_ALL = 5605;
        public const int REQUEST_RACEPASS_GOLDPASS_ACTIVATE = 5606;
        public const int REQUEST_RACEPASS_TICKET_PURCHASE = 5607;
        public const int NOTIFICATION_WORLD_PLAY_TIME = 5998;
        public const int NOTIFICATION_LOBBY_PAUSE = 5999;
        /// <summary>
        /// The last code of the band. It equals the offset of LobbyS2C, which causes no clash
        /// because that band begins at offset + 1.
        /// </summary>
        public const int REQUEST_CHEAT = 6000;
    }
}

namespace Game.Protocol.LobbyS2C
{
    /// <summary>Codes 6001 to 7000.</summary>
    public static class ProtocolCode
    {
        public const int OFFSET = 6000;

        public static ProtocolBandwidth Bandwidth { get; } = new(OFFSET + 1, OFFSET + 1000);

        public static bool Exists(int code) => Bandwidth.Exists(code);

        public const int RESPONSE_LOBBY_CONNECTION = 6001;
        public const int RESPONSE_LOBBY_RECONNECTION = 6002;
        public const int RESPONSE_NICKNAME_CHANGE = 6003;
        public const int RESPONSE_PROFILE_IMG_CHANGE = 6004;
        public const int RESPONSE_SHOP_ITEM_PURCHASE = 6005;
        public const int RESPONSE_SHOP_RENEWAL = 6006;
        public const int RESPONSE_SHOPS = 6007;
        public const int RESPONSE_SHOP = 6008;
        public const int NOTIFY_TIME_ATTACK_STATUS = 6021;
        public const int RESPONSE_MISSIONS = 6031;
        public const int RESPONSE_MISSION_TAKE = 6032;
        public const int RESPONSE_MISSION_TAKE_ALL = 6033;
        public const int NOTIFY_CONNECT_REWARD_INFO = 6041;
        public const int RESPONSE_CONNECT_REWARD = 6042;
        public const int RESPONSE_ATTENDANCE_REWARD = 6043;
        public const int RESPONSE_ACHIEVEMENTS = 6051;
        public const int RESPONSE_ACHIEVEMENT_TAKE = 6052;
        public const int RESPONSE_ACHIEVEMENT_TAKE_ALL = 6053;
        public const int RESPONSE_WORLD_COIN = 6061;
        public const int NOTIFY_WORLD_DRIVER_CHANGE = 6062;
        public const int NOTIFY_WORLD_VEHICLE_CHANGE = 6063;
        public const int NOTIFY_WORLD_NICKNAME_CHANGE = 6064;
        public const int NOTIFY_WORLD_PROFILE_IMAGE_CHANGE = 6065;
        public const int RESPONSE_BLUEPRINT_REWARD = 6071;
        public const int RESPONSE_BLUEPRINT = 6072;
        public const int NOTIFY_CURRENCY = 6101;
        public const int NOTIFY_INVENTORY = 6102;
        public const int NOTIFY_DRIVER = 6104;
        public const int NOTIFY_VEHICLE = 6105;
        public const int NOTIFY_RACEPASS_TICKET = 6106;
        public const int RESPONSE_MAILS = 6111;
        public const int RESPONSE_MAIL_RECV = 6112;
        public const int RESPONSE_MAIL_RECV_ALL = 6113;
        public const int RESPONSE_MAIL_READ = 6114;
        public const int NOTIFY_MAIL_COUNT = 6115;
        public const int RESPONSE_MAIL_REMOVE_ALL = 6116;
        public const int RESPONSE_USER_PROFILE = 6151;
        public const int RESPONSE_BLOCK = 6152;
        public const int RESPONSE_BLOCK_LIST = 6153;
        public const int RESPONSE_BLOCK_CANCEL = 6154;
        public const int RESPONSE_HISTORY = 6155;
        public const int RESPONSE_FRIEND_REJECT_CHANGE = 6160;
        public const int RESPONSE_FRIEND = 6161;
        public const int RESPONSE_FRIEND_CANCEL = 6162;
        public const int RESPONSE_FRIEND_REPLY = 6163;
        public const int RESPONSE_FRIEND_REMOVE = 6164;
        public const int NOTIFY_FRIEND_LIST = 6165;
        public const int RESPONSE_PARTY_INVITATION = 6201;
        public const int RESPONSE_PARTY_ACCEPTANCE = 6202;
        public const int RESPONSE_PARTY_KICK = 6203;
        public const int RESPONSE_PARTY_LEAVE = 6204;
        public const int NOTIFY_PARTY_INFO = 6205;
        public const int RESPONSE_PARTY_MEMBER_READY = 6206;
        public const int RESPONSE_PARTY_STATUS = 6207;
        public const int NOTIFY_RANKING_SEASON_SCORE = 6251;
        public const int RESPONSE_DAILY_RANKING = 6252;
        public const int RESPONSE_DAILY_RANKING_REWARD = 6253;
        public const int RESPONSE_LEAGUE_POINT_REWARD = 6254;
        public const int NOTIFY_LEAGUE_POINT_REWARD_FLAGS = 6255;
        public const int RESPONSE_LEAGUE_CURRENT_SEASON_TOP_RANKER = 6256;
        public const int RESPONSE_LEAGUE_PREVIOUS_SEASON_TOP_RANKER = 6257;
        public const int RESPONSE_LEAGUE_SEASON_MY_RANK = 6258;
        public const int RESPONSE_LEAGUE_WEEKLY_REWARD = 6259;
        public const int RESPONSE_LEAGUE_RANKER_INFO = 6260;
        public const int RESPONSE_LEAGUE_MY_PROFILE = 6261;
        public const int RESPONSE_LEAGUE_POINT_REWARD_ALL = 6262;
        public const int RESPONSE_TUTORIAL_RACE_RESULT = 6301;
        public const int RESPONSE_MATCH = 6304;
        public const int RESPONSE_MATCH_CANCEL = 6305;
        public const int RESPONSE_TIME_ATTACK_MATCH = 6306;
        public const int RESPONSE_TIME_ATTACK_CURRENT_RANKER = 6311;
        public const int RESPONSE_TIME_ATTACK_PREV_RANKER = 6312;
        public const int NOTIFY_TIME_ATTACK_RANK = 6313;
        public const int RESPONSE_TIME_ATTACK_TOP_RANKER = 6314;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_CREATE = 6351;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_JOIN = 6352;
        /// <summary>
        /// Joining has both a response, 6352, and this notification. Such pairs use two numbers per
        /// action, so the responses drift away from the requests: 5352 and 6352 are 1000 apart,
        /// 5353 and 6355 are 1002 apart, and 5366 and 6378 are 1012 apart.
        /// </summary>
        public const int NOTIFY_CUSTOM_RACE_LOBBY_JOIN = 6353;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_SUMMARY = 6354;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_LEAVE = 6355;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_LEAVE = 6356;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_READY = 6357;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_READY = 6358;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_READY_CANCEL = 6359;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_KICKOUT = 6361;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_KICKOUT = 6362;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_LAP_CHANGE = 6363;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_TRACK_CHANGE = 6364;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_MODE_CHANGE = 6365;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE = 6366;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_VEHICLE_CHANGE = 6367;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_DRIVER_CHANGE = 6368;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_DRIVER_CHANGE = 6369;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_SLOT_TOGGLE = 6370;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_SLOT_TOGGLE = 6371;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_SLOT_SWITCH = 6372;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_SLOT_SWITCH = 6373;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_INVITE = 6374;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_INVITE = 6375;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE = 6376;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_OBSERVER_TOGGLE = 6377;
        public const int RESPONSE_CUSTOM_RACE_LOBBY_START = 6378;
        public const int NOTIFY_CUSTOM_RACE_LOBBY_START = 6379;
        public const int RESPONSE_CHANGE_DRIVER_COSTUMES = 6401;
        public const int RESPONSE_SELECT_DRIVER = 6402;
        public const int RESPONSE_CHANGE_VEHICLE_DECO = 6501;
        public const int RESPONSE_SELECT_VEHICLE = 6503;
        public const int RESPONSE_CHANGE_VEHICLE_PAINT = 6504;
        public const int RESPONSE_RESET_VEHICLE_PAINT = 6505;
        public const int RESPONSE_UPDATE_VEHICLE_ACC = 6506;
        public const int RESPONSE_UPSERT_DECAL = 6510;
        public const int RESPONSE_DELETE_DECAL = 6511;
        public const int RESPONSE_DELETE_ALL_DECALS = 6512;
        public const int RESPONSE_VEHICLE_LEVEL_UP = 6520;
        public const int RESPONSE_RESET_VEHICLE_TUNING = 6521;
        public const int RESPONSE_VEHICLE_STAT_TUNING = 6522;
        public const int RESPONSE_VEHICLE_ABILITY_TUNING = 6523;
        public const int NOTIFY_RACEPASS = 6601;
        public const int RESPONSE_RACEPASS_CHALLENGES = 6602;
        public const int RESPONSE_RACEPASS_CHALLENGE_TAKE = 6603;
        public const int RESPONSE_RACEPASS_CHALLENGE_TAKE_ALL = 6604;
        public const int RESPONSE_RACEPASS_REWARD_TAKE = 6605;
        public const int RESPONSE_RACEPASS_REWARD_TAKE_ALL = 6606;
        public const int RESPONSE_RACEPASS_GOLDPASS_ACTIVATE = 6607;
        public const int RESPONSE_RACEPASS_TICKET_PURCHASE = 6608;
        /// <summary>
        /// These four channel notifications have no matching request in LobbyC2S, and they sit well
        /// above the race pass group, with 6609 to 6900 free in between.
        /// </summary>
        public const int NOTIFY_PUBLIC_CHANNEL_JOIN = 6901;
        public const int NOTIFY_PUBLIC_CHANNEL_LEAVE = 6902;
        public const int NOTIFY_PUBLIC_CHANNEL_JOIN_MEMBER = 6903;
        public const int NOTIFY_PUBLIC_CHANNEL_LEAVE_MEMBER = 6904;
        /// <summary>
        /// Equals OFFSET + 1000, the upper bound of the band, just as its request 6000 is the upper
        /// bound of LobbyC2S. No further code fits above it without widening the band.
        /// </summary>
        public const int RESPONSE_CHEAT = 7000;
    }
}
