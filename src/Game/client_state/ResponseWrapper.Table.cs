using Game.Protocol.Packet;
using BattleC2C = Game.Protocol.BattleC2C;
using BattleS2C = Game.Protocol.BattleS2C;
using CommonS2C = Game.Protocol.CommonS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

// The handler table: every code the dispatcher handles, once, with its message type and handler.
public partial class ResponseWrapper
{
    /// <summary>The account, garage, economy and progression rows of the lobby server and the shared pushes.</summary>
    private static readonly ResponseHandlerRow[] LobbyAccountRows =
    [
        ResponseHandlerRow.Of<ResponseLobbyConnection>(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_CONNECTION, nameof(OnLobbyConnection), static (w, m) => w.OnLobbyConnection(m)),
        ResponseHandlerRow.Of<ResponseLobbyReconnection>(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION, nameof(OnLobbyReconnection), static (w, m) => w.OnLobbyReconnection(m)),
        ResponseHandlerRow.Of<ResponseNicknameChange>(LobbyS2C.ProtocolCode.RESPONSE_NICKNAME_CHANGE, nameof(OnNicknameChange), static (w, m) => w.OnNicknameChange(m)),
        ResponseHandlerRow.Of<ResponseShopItemPurchase>(LobbyS2C.ProtocolCode.RESPONSE_SHOP_ITEM_PURCHASE, nameof(OnShopItemPurchase), static (w, m) => w.OnShopItemPurchase(m)),
        ResponseHandlerRow.Of<ResponseShopRenewal>(LobbyS2C.ProtocolCode.RESPONSE_SHOP_RENEWAL, nameof(OnShopRenewal), static (w, m) => w.OnShopRenewal(m)),
        ResponseHandlerRow.Of<ResponseShops>(LobbyS2C.ProtocolCode.RESPONSE_SHOPS, nameof(OnShops), static (w, m) => w.OnShops(m)),
        ResponseHandlerRow.Of<ResponseShop>(LobbyS2C.ProtocolCode.RESPONSE_SHOP, nameof(OnShop), static (w, m) => w.OnShop(m)),
        ResponseHandlerRow.Of<ResponseMissions>(LobbyS2C.ProtocolCode.RESPONSE_MISSIONS, nameof(OnMissions), static (w, m) => w.OnMissions(m)),
        ResponseHandlerRow.Of<NotifyConnectRewardInfo>(LobbyS2C.ProtocolCode.NOTIFY_CONNECT_REWARD_INFO, nameof(OnConnectRewardInfo), static (w, m) => w.OnConnectRewardInfo(m)),
        ResponseHandlerRow.Of<ResponseAttendanceReward>(LobbyS2C.ProtocolCode.RESPONSE_ATTENDANCE_REWARD, nameof(OnAttendanceReward), static (w, m) => w.OnAttendanceReward(m)),
        ResponseHandlerRow.Of<ResponseBluePrintReward>(LobbyS2C.ProtocolCode.RESPONSE_BLUEPRINT_REWARD, nameof(OnBluePrintReward), static (w, m) => w.OnBluePrintReward(m)),
        ResponseHandlerRow.Of<ResponseBluePrint>(LobbyS2C.ProtocolCode.RESPONSE_BLUEPRINT, nameof(OnBluePrint), static (w, m) => w.OnBluePrint(m)),
        ResponseHandlerRow.Of<NotifyCurrency>(LobbyS2C.ProtocolCode.NOTIFY_CURRENCY, nameof(OnChangeCurrency), static (w, m) => w.OnChangeCurrency(m)),
        ResponseHandlerRow.Of<NotifyInventory>(LobbyS2C.ProtocolCode.NOTIFY_INVENTORY, nameof(OnChangeInventory), static (w, m) => w.OnChangeInventory(m)),
        ResponseHandlerRow.Of<NotifyDriver>(LobbyS2C.ProtocolCode.NOTIFY_DRIVER, nameof(OnMergeDriver), static (w, m) => w.OnMergeDriver(m)),
        ResponseHandlerRow.Of<NotifyVehicle>(LobbyS2C.ProtocolCode.NOTIFY_VEHICLE, nameof(OnMergeVehicle), static (w, m) => w.OnMergeVehicle(m)),
        ResponseHandlerRow.Of<NotifyRacepassTicket>(LobbyS2C.ProtocolCode.NOTIFY_RACEPASS_TICKET, nameof(OnRacepassTicket), static (w, m) => w.OnRacepassTicket(m)),
        ResponseHandlerRow.Of<ResponseMails>(LobbyS2C.ProtocolCode.RESPONSE_MAILS, nameof(OnMails), static (w, m) => w.OnMails(m)),
        ResponseHandlerRow.Of<ResponseMailRecv>(LobbyS2C.ProtocolCode.RESPONSE_MAIL_RECV, nameof(OnMailRecv), static (w, m) => w.OnMailRecv(m)),
        ResponseHandlerRow.Of<ResponseMailRecvAll>(LobbyS2C.ProtocolCode.RESPONSE_MAIL_RECV_ALL, nameof(OnMailRecvAll), static (w, m) => w.OnMailRecvAll(m)),
        ResponseHandlerRow.Of<NotifyMailCount>(LobbyS2C.ProtocolCode.NOTIFY_MAIL_COUNT, nameof(OnMailCount), static (w, m) => w.OnMailCount(m)),
        ResponseHandlerRow.Of<ResponseHistory>(LobbyS2C.ProtocolCode.RESPONSE_HISTORY, nameof(OnHistory), static (w, m) => w.OnHistory(m)),
        ResponseHandlerRow.Of<NotifyRacepass>(LobbyS2C.ProtocolCode.NOTIFY_RACEPASS, nameof(OnRacepass), static (w, m) => w.OnRacepass(m)),
        ResponseHandlerRow.Of<NotifyItemReward>(CommonS2C.ProtocolCode.NOTIFY_ITEM_REWARD, nameof(OnItemReward), static (w, m) => w.OnItemReward(m)),
        ResponseHandlerRow.Of<NotifyMissionUpdate>(CommonS2C.ProtocolCode.NOTIFY_MISSION_UPDATE, nameof(OnMissionUpdate), static (w, m) => w.OnMissionUpdate(m)),
        ResponseHandlerRow.Of<NotifyAchievementUpdate>(CommonS2C.ProtocolCode.NOTIFY_ACHIEVEMENT_UPDATE, nameof(OnAchievementUpdate), static (w, m) => w.OnAchievementUpdate(m)),
        ResponseHandlerRow.Of<NotifyRacepassUpdate>(CommonS2C.ProtocolCode.NOTIFY_RACEPASS_UPDATE, nameof(OnRacepassUpdate), static (w, m) => w.OnRacepassUpdate(m)),
        ResponseHandlerRow.Of<NotifyHistory>(CommonS2C.ProtocolCode.NOTIFY_HISTORY, nameof(OnHistory), static (w, m) => w.OnHistory(m)),
        ResponseHandlerRow.Of<NotifyBluePrint>(CommonS2C.ProtocolCode.NOTIFY_BLUEPRINT, nameof(OnBluePrint), static (w, m) => w.OnBluePrint(m)),
        ResponseHandlerRow.Of<ResponseProfileImgChange>(LobbyS2C.ProtocolCode.RESPONSE_PROFILE_IMG_CHANGE, "OnProfileImgChange", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseUserProfile>(LobbyS2C.ProtocolCode.RESPONSE_USER_PROFILE, "OnUserProfile", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseCheat>(LobbyS2C.ProtocolCode.RESPONSE_CHEAT, "OnCheat", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseChangeDriverCostumes>(LobbyS2C.ProtocolCode.RESPONSE_CHANGE_DRIVER_COSTUMES, "OnChangeDriverCostumes", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseSelectDriver>(LobbyS2C.ProtocolCode.RESPONSE_SELECT_DRIVER, "OnSelectDriver", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseChangeVehicleDeco>(LobbyS2C.ProtocolCode.RESPONSE_CHANGE_VEHICLE_DECO, "OnChangeVehicleDeco", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseSelectVehicle>(LobbyS2C.ProtocolCode.RESPONSE_SELECT_VEHICLE, "OnSelectVehicle", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseChangeVehiclePaint>(LobbyS2C.ProtocolCode.RESPONSE_CHANGE_VEHICLE_PAINT, "OnChangeVehiclePaint", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseResetVehiclePaint>(LobbyS2C.ProtocolCode.RESPONSE_RESET_VEHICLE_PAINT, "OnResetVehiclePaint", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseUpdateVehicleAcc>(LobbyS2C.ProtocolCode.RESPONSE_UPDATE_VEHICLE_ACC, "OnUpdateVehicleAcc", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseUpsertDecal>(LobbyS2C.ProtocolCode.RESPONSE_UPSERT_DECAL, "OnUpsertDecal", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseDeleteDecal>(LobbyS2C.ProtocolCode.RESPONSE_DELETE_DECAL, "OnDeleteDecal", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseDeleteAllDecals>(LobbyS2C.ProtocolCode.RESPONSE_DELETE_ALL_DECALS, "OnDeleteAllDecals", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseVehicleLevelUp>(LobbyS2C.ProtocolCode.RESPONSE_VEHICLE_LEVEL_UP, "OnVehicleLevelUp", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseResetVehicleTuning>(LobbyS2C.ProtocolCode.RESPONSE_RESET_VEHICLE_TUNING, "OnResetVehicleTuning", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseVehicleStatTuning>(LobbyS2C.ProtocolCode.RESPONSE_VEHICLE_STAT_TUNING, "OnVehicleStatTuning", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseVehicleAbilityTuning>(LobbyS2C.ProtocolCode.RESPONSE_VEHICLE_ABILITY_TUNING, "OnVehicleAbilityTuning", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseMissionTake>(LobbyS2C.ProtocolCode.RESPONSE_MISSION_TAKE, "OnMissionTake", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseMissionTakeAll>(LobbyS2C.ProtocolCode.RESPONSE_MISSION_TAKE_ALL, "OnMissionTakeAll", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseConnectReward>(LobbyS2C.ProtocolCode.RESPONSE_CONNECT_REWARD, "OnConnectReward", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseAchievements>(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENTS, "OnAchievements", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseAchievementTake>(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENT_TAKE, "OnAchievementTake", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseAchievementTakeAll>(LobbyS2C.ProtocolCode.RESPONSE_ACHIEVEMENT_TAKE_ALL, "OnAchievementTakeAll", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseRacepassChallenges>(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGES, "OnRacepassChallenges", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseRacepassChallengeTake>(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGE_TAKE, "OnRacepassChallengeTake", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseRacepassChallengeTakeAll>(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_CHALLENGE_TAKE_ALL, "OnRacepassChallengeTakeAll", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseRacepassRewardTake>(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_REWARD_TAKE, "OnRacepassRewardTake", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseRacepassRewardTakeAll>(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_REWARD_TAKE_ALL, "OnRacepassRewardTakeAll", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseRacepassGoldpassActivate>(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_GOLDPASS_ACTIVATE, "OnRacepassGoldpassActivate", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseRacepassTicketPurchase>(LobbyS2C.ProtocolCode.RESPONSE_RACEPASS_TICKET_PURCHASE, "OnRacepassTicketPurchase", static (w, m) => w.Respond(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseMailRead>(LobbyS2C.ProtocolCode.RESPONSE_MAIL_READ, "OnMailRead", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
        ResponseHandlerRow.Of<ResponseMailRemoveAll>(LobbyS2C.ProtocolCode.RESPONSE_MAIL_REMOVE_ALL, "OnMailRemoveAll", static (w, m) => w.RespondWithPopup(m.GetPacketID(), m.ResponseCode, m)),
    ];

    /// <summary>Every row of the dispatcher, in binding order.</summary>
    public static IReadOnlyList<ResponseHandlerRow> Rows { get; } = [.. LobbyAccountRows, .. SocialRows, .. BattleRows, .. RelayRows, .. Race.Items.TrackItemResponseHandlers.Rows, .. Race.Items.TrackItemUseResponseHandlers.Rows, .. Race.Items.TrackItemAimResponseHandlers.Rows,
        .. Race.Items.NitroItemResponseHandlers.Rows];
}
