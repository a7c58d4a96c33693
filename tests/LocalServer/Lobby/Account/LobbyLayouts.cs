/*
 * Turns two text tables into the typed shapes by which the lobby reads and writes its messages.
 * When the class is initialised, Parse runs over the record text and then the message text, each
 * joined with the social layouts' text, and fills one dictionary by name and one by code. Nothing
 * here changes them afterwards, so connection threads can look shapes up without a lock.
 * LobbyAccountService finds the shape of an incoming request by its code and pairs requests with
 * answers by message name.
 */
namespace LocalServer.Lobby.Account;

/// <summary>
/// The lobby messages of accounts, garage, economy and progression and the shared records they carry, typed from the
/// protocol description apart from the client: code, name, members with their wire words ("lazy": an unset member
/// goes out empty). Enumerations are written at their width.
/// </summary>
public static class LobbyLayouts
{
    /// <summary>
    /// One record a line, as "Name: Member type; Member type lazy". In a part such as "Transform
    /// OrvanTransform lazy" the first word is the member and the second its type, which may name
    /// another record of this table. BoxItem lists itself, so boxes can nest. Widths belong to the
    /// member, not to the idea behind it: TuningPoint is i16 in Vehicle but i32 in messages 6520
    /// and 6521, so changing one to match the other changes the bytes sent.
    /// </summary>
    private const string RecordText = """
        Career: CareerType i32; PeriodType i32; SubIndex i32; Value i32
        CheatCommand: Command i32; Target i32; Value f64
        UserProfile: AccountSN i64; Nickname str; LastConnection date; ProfileImgSN i32; League i32
        Driver: SerialNo i32; SkinSN i32
        OrvanTransform: Reverse bool; Rotation f32; Scale f32; Position f3; Angle f3
        VehicleDecal: SerialNo i32; Transform OrvanTransform lazy
        AbilityTuningData: AbilityGroupSN i32; Count u8
        Vehicle: SerialNo i32; Paint i32; NumberPlate i32; Wrapping i32; Flag i32; Accessories array<i32>; Decals list<VehicleDecal> lazy; Exp i32; Level u8; TuningPoint i16; StatTunings array<u8>; AbilityTunings array<AbilityTuningData>; ExpireDate date
        UserInfo: Drivers map<i32,Driver> lazy; Vehicles map<i32,Vehicle> lazy; SelectedDriverItemSN i32; SelectedVehicleItemSN i32; ProfileImgSN i32
        AttendanceInfo: RewardTime date; Count u8
        BoxItem: ItemID i32; Amount i32; IsRefund bool; Items list<BoxItem> lazy
        RewardCollection: Items list<BoxItem> lazy
        Shop: ShopId u16; PoolId u16; ProductPurchaseCount map<i32,i32> lazy; RenewalCount i32
        Mail: MailID i64; MailSN u16; SendDate date; ExpireDate date; Read bool; Received bool; Items map<i32,i32> lazy
        Mission: MissionSN i32; Count i32; RewardTaken bool
        Achievement: Category i32; AchievementType i32; ConditionValue i32; Count i32; TakenAchievementSN i32
        BluePrint: RewardTaken bool; Count u8
        RacepassChallenge: ChallengeSN i32; Count i32; RewardTaken bool
        RacepassChallengeGroup: NormalChallenges list<RacepassChallenge> lazy; GoldChallenges list<RacepassChallenge> lazy
        """;

    /// <summary>
    /// One message a line, with its code in front of the name. The names carry logic:
    /// LobbyAccountService strips "Request" and looks up "Response" plus the rest, so a request
    /// without its twin makes building that table throw. The numbers give no such rule: 5001 is
    /// answered by 6001, but 5101 by 6111 and 5105 by 6116. 5999 does not start with "Request" and
    /// so has no answer. Codes must fit a short, because sending casts them to one, and member
    /// names are looked up as strings by the handlers, so a rename must reach both places.
    /// </summary>
    private const string MessageText = """
        3104 NotifyHistory: Careers list<Career> lazy
        5001 RequestLobbyConnection: Token str
        5002 RequestLobbyReconnection: AccountSN i64; SessionKey i64
        5003 RequestNicknameChange: Nickname str
        5004 RequestProfileImgChange: ProfileImgSN i32
        5151 RequestUserProfile: TargetAccountSN i64
        5155 RequestHistory:
        5999 NotificationLobbyPause: IsPause bool
        6000 RequestCheat: Commands list<CheatCommand> lazy
        6001 ResponseLobbyConnection: ResponseCode i32; AccountSN i64; Nickname str; UserInfo UserInfo lazy; SessionKey i64; FriendReject bool; IsNicknameChanged bool; AttendanceInfo AttendanceInfo; DailyCoinGainResetTime date; DailyCoinGainCount u8
        6002 ResponseLobbyReconnection: ResponseCode i32
        6003 ResponseNicknameChange: ResponseCode i32; Nickname str
        6004 ResponseProfileImgChange: ResponseCode i32
        6151 ResponseUserProfile: ResponseCode i32; UserProfile UserProfile lazy; Vehicle Vehicle lazy; SelectedDriverItemSN i32; SelectedVehicleItemSN i32; LeagueScore i32; LeagueRank i32
        6155 ResponseHistory: ResponseCode i32; Careers list<Career> lazy
        7000 ResponseCheat: ResponseCode i32
        3011 NotifyItemReward: CollectionData RewardCollection lazy
        5005 RequestShopItemPurchase: ShopID u16; ProductSN i32; ProductCount i32
        5006 RequestShopRenewal: ShopID u16
        5007 RequestShops:
        5008 RequestShop: ShopID u16
        6005 ResponseShopItemPurchase: ResponseCode i32; ShopID u16; ProductSN i32; PurchaseCount i32
        6006 ResponseShopRenewal: ResponseCode i32; ShopID u16; PoolID u16; RenewalCount i32
        6007 ResponseShops: ResponseCode i32; ShopInfos list<Shop> lazy
        6008 ResponseShop: ResponseCode i32; ShopInfo Shop lazy
        6101 NotifyCurrency: SC i32; FreeHC i32; PaidHC i32
        6102 NotifyInventory: Inventory map<i32,i32> lazy
        5041 RequestConnectReward: IsAD bool
        5042 RequestAttendanceReward:
        6041 NotifyConnectRewardInfo: NextRewardTime date; NextAdResetTime date; ConnectRewardPoolSN i32; AdCount u8
        6042 ResponseConnectReward: ResponseCode i32
        6043 ResponseAttendanceReward: ResponseCode i32; AttendanceInfo AttendanceInfo lazy
        5101 RequestMails: Page u16
        5102 RequestMailRecv: MailID i64
        5103 RequestMailRecvAll:
        5104 RequestMailRead: MailID i64
        5105 RequestMailRemoveAll:
        6111 ResponseMails: ResponseCode i32; TotalCount i32; UnreceiveMailCount i32; NowPage u16; Mails list<Mail> lazy
        6112 ResponseMailRecv: ResponseCode i32; MailID i64; TotalCount i32; UnreceiveMailCount i32
        6113 ResponseMailRecvAll: ResponseCode i32; TotalCount i32; Mails list<Mail> lazy
        6114 ResponseMailRead: ResponseCode i32; MailID i64
        6115 NotifyMailCount: TotalCount i32; UnreceiveMailCount i32
        6116 ResponseMailRemoveAll: ResponseCode i32; TotalCount i32; Mails list<Mail> lazy
        5401 RequestChangeDriverCostumes: DriverSN i32; HairColorPresetSN i32; ChangedAvatarItemSNs map<i32,i32> lazy
        5402 RequestSelectDriver: DriverItemSN i32
        6401 ResponseChangeDriverCostumes: ResponseCode i32
        6402 ResponseSelectDriver: ResponseCode i32
        6104 NotifyDriver: Drivers list<Driver> lazy
        5501 RequestChangeVehicleDeco: VehicleItemSN i32; DecoItemSN i32; ItemType i32
        5503 RequestSelectVehicle: VehicleItemSN i32
        5504 RequestChangeVehiclePaint: VehicleItemSN i32; Paint i32
        5505 RequestResetVehiclePaint: VehicleItemSN i32
        5506 RequestUpdateVehicleAcc: VehicleItemSN i32; AccessorySNs array<i32>
        6501 ResponseChangeVehicleDeco: ResponseCode i32
        6503 ResponseSelectVehicle: ResponseCode i32
        6504 ResponseChangeVehiclePaint: ResponseCode i32
        6505 ResponseResetVehiclePaint: ResponseCode i32
        6506 ResponseUpdateVehicleAcc: ResponseCode i32
        6105 NotifyVehicle: Vehicles list<Vehicle> lazy
        5510 RequestUpsertDecal: VehicleSN i32; Index i32; Decal VehicleDecal lazy
        5511 RequestDeleteDecal: VehicleSN i32; Index i32
        5512 RequestDeleteAllDecals: VehicleSN i32
        6510 ResponseUpsertDecal: ResponseCode i32
        6511 ResponseDeleteDecal: ResponseCode i32
        6512 ResponseDeleteAllDecals: ResponseCode i32
        5520 RequestVehicleLevelUp: VehicleItemSN i32
        5521 RequestResetVehicleTuning: VehicleItemSN i32
        5522 RequestVehicleStatTuning: VehicleItemSN i32; TuningType i32
        5523 RequestVehicleAbilityTuning: VehicleItemSN i32; AbilityGroupSN i32
        6520 ResponseVehicleLevelUp: ResponseCode i32; Level u8; TuningPoint i32
        6521 ResponseResetVehicleTuning: ResponseCode i32; TuningPoint i32
        6522 ResponseVehicleStatTuning: ResponseCode i32; StatTuningType i32; Count u8; RemainTuningPoint i16
        6523 ResponseVehicleAbilityTuning: ResponseCode i32; VehicleItemSN i32; AbilityGroupSN i32; Count u8; RemainTuningPoint i16
        3101 NotifyMissionUpdate: Missions map<i32,list<Mission>> lazy
        3102 NotifyAchievementUpdate: Achievements map<i32,list<Achievement>> lazy
        5031 RequestMissions:
        5032 RequestMissionTake: MissionGroupType i32; MissionSN i32
        5033 RequestMissionTakeAll: MissionGroupType i32
        5051 RequestAchievements:
        5052 RequestAchievementTake: Category i32; AchievementType i32; ConditionValue i32
        5053 RequestAchievementTakeAll:
        6031 ResponseMissions: ResponseCode i32; Missions map<i32,list<Mission>> lazy
        6032 ResponseMissionTake: ResponseCode i32; MissionGroupType i32; TakenMissionSN i32; CompleteCount i32
        6033 ResponseMissionTakeAll: ResponseCode i32; MissionGroupType i32; CompleteCount i32; TakenMissionSNs list<i32> lazy
        6051 ResponseAchievements: ResponseCode i32; Achievements map<i32,list<Achievement>> lazy
        6052 ResponseAchievementTake: ResponseCode i32; TakenAchievementSN u16
        6053 ResponseAchievementTakeAll: ResponseCode i32; TakenAchievementSNs list<u16> lazy
        3105 NotifyBluePrint: BluePrintEndTime date; BluePrint list<BluePrint> lazy
        5071 RequestBluePrintReward: BluePrintIndex u8
        5072 RequestBluePrint:
        6071 ResponseBluePrintReward: ResponseCode i32; BluePrintIndex u8
        6072 ResponseBluePrint: ResponseCode i32; BluePrintEndTime date; BluePrint list<BluePrint> lazy
        3103 NotifyRacepassUpdate: Challenges map<i32,map<bool,list<RacepassChallenge>>> lazy
        5601 RequestRacepassChallenges: ChallengeGroupType i32
        5602 RequestRacepassChallengeTake: SeasonID i32; RacepassGroupType i32; IsGoldpass bool; ChallengeSN i32
        5603 RequestRacepassChallengeTakeAll: SeasonID i32; ChallengeGroupType i32
        5604 RequestRacepassRewardTake: SeasonID i32; IsGoldpassReward bool; Level u8
        5605 RequestRacepassRewardTakeAll: SeasonID i32
        5606 RequestRacepassGoldpassActivate: SeasonID i32
        5607 RequestRacepassTicketPurchase: SeasonID u16
        6106 NotifyRacepassTicket: Amount i32
        6601 NotifyRacepass: SeasonID i32; GoldpassActivation bool; TicketPurchaseCount u8; TicketAmount i32; NormalRewards list<bool> lazy; GoldRewards list<bool> lazy
        6602 ResponseRacepassChallenges: ResponseCode i32; SeasonID i32; RacepassChallengeGroups map<i32,RacepassChallengeGroup> lazy
        6603 ResponseRacepassChallengeTake: ResponseCode i32; IsGoldpass bool; ChallengeSN i32
        6604 ResponseRacepassChallengeTakeAll: ResponseCode i32; ChallengeGroupType i32; TakenSNs map<bool,list<i32>> lazy
        6605 ResponseRacepassRewardTake: ResponseCode i32; IsGoldpassReward bool; Level u8
        6606 ResponseRacepassRewardTakeAll: ResponseCode i32; NormalRewards list<bool> lazy; GoldRewards list<bool> lazy
        6607 ResponseRacepassGoldpassActivate: ResponseCode i32
        6608 ResponseRacepassTicketPurchase: ResponseCode i32; TicketPurchaseCount u8
        """;

    /// <summary>The shared records by name.</summary>
    public static IReadOnlyDictionary<string, RecordShape> Records { get; } = Parse(RecordText + "\n" + Social.SocialLayouts.RecordText, withCode: false).ToDictionary(r => r.Name);

    /// <summary>The messages by code.</summary>
    public static IReadOnlyDictionary<int, RecordShape> Messages { get; } = Parse(MessageText + "\n" + Social.SocialLayouts.MessageText, withCode: true).ToDictionary(r => r.Code);

    /// <summary>
    /// Throws on an unknown code, which suits callers that name a code of their own. For a code
    /// that came from a client, use TryGetValue on Messages, as the account service does, so that
    /// an unknown code is dropped and not turned into an exception.
    /// </summary>
    public static RecordShape Message(int code) =>
        Messages.TryGetValue(code, out var shape) ? shape : throw new ArgumentException($"No lobby message has the code {code}.", nameof(code));

    /// <summary>
    /// Matches the name exactly, letter case included. Message names are not added to this table;
    /// those shapes are found by code.
    /// </summary>
    public static RecordShape Record(string name) =>
        Records.TryGetValue(name, out var shape) ? shape : throw new ArgumentException($"No record is named {name}.", nameof(name));

    /// <summary>
    /// Runs lazily, line by line, as ToDictionary pulls the shapes, so a bad line or a repeated key
    /// throws while the class is being initialised and every later use of the class fails too.
    /// Without codes each shape gets code 0, which is why records are keyed by name. For example,
    /// "5101 RequestMails: Page u16" becomes code 5101, name RequestMails and one member, Page,
    /// that is not lazy.
    /// </summary>
    private static IEnumerable<RecordShape> Parse(string text, bool withCode)
    {
        // The two texts are joined with a line feed by the callers, since a raw string literal
        // ends without one; otherwise the last line of one text and the first of the next would be
        // read as a single line.
        foreach (var raw in text.Split('\n'))
        {
            // Also removes a carriage return left by the split when the source file has Windows
            // line ends.
            var line = raw.Trim();
            if (line.Length == 0) continue;
            // The first colon ends the head. It is required even for an empty body, as in "5007
            // RequestShops:"; without it the index is -1 and the slice below throws.
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            var head = line[..colon].Trim();
            // Stays 0 for shared records, which have no code of their own.
            var code = 0;
            if (withCode)
            {
                // The head is already trimmed, so this is the blank between code and name; a head
                // without one gives -1 and the next slice throws.
                var space = head.IndexOf(' ', StringComparison.Ordinal);
                // Throws a FormatException when the first word is not a whole number, so a
                // mistyped code cannot slip through as 0.
                code = int.Parse(head[..space], System.Globalization.CultureInfo.InvariantCulture);
                // Skips exactly one blank. A second one would stay at the front of the name and
                // break the pairing of request and answer.
                head = head[(space + 1)..];
            }
            // Keeps the members in the order of the text, so moving one within its line changes
            // the shape.
            var members = new List<MemberLayout>();
            // Dropping empty entries makes a body of nothing give an empty member list, and lets a
            // line end in a semicolon.
            foreach (var part in line[(colon + 1)..].Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                // Blanks separate the words, so a type must be written without any:
                // "map<i32,list<Mission>>" is one word, while a blank after the comma would cut
                // the type in two.
                var words = part.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // Counts only as the third and last word, in lower case. A misspelt third word, or
                // a fourth word, raises no error here and leaves the member not lazy.
                var lazy = words.Length == 3 && words[2] == "lazy";
                // A part with a name but no type fails here, as there is no second word.
                members.Add(new MemberLayout(words[0], WireWord.Parse(words[1]), lazy));
            }
            // Head is the bare name by now, since the code was cut off above when there was one.
            yield return new RecordShape(head, code, members);
        }
    }
}
