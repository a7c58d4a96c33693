/*
 * Writes decoded lobby messages into the stores under UserData.Instance and then tells the
 * callbacks registered for the message's code. Answers share one shape: on Success the store is
 * changed, and then, accepted or refused, the code and message go to Respond or RespondWithPopup;
 * the login instead calls the success or failure side itself. The store is written before the
 * callback runs, so a callback reads the new values. Pushes have no response code to check and
 * mostly just write the store, though OnMailCount also calls the success side. The three progress
 * pushes meet in DeliverNotices, which picks the destination from the current scene.
 */
using Game.App;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Session;
using CommonS2C = Game.Protocol.CommonS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.ClientState;

// The lobby server's answers and pushes about the account, garage, economy and progression.
public partial class ResponseWrapper
{
    /// <summary>
    /// The lobby login. A refused login applies nothing: the connection flag is cleared and the 6001 failure side
    /// gets the boxed code. An accepted one is applied in order: account, session key, nickname, user information
    /// (which reads the account), nickname flag, friend-request refusal, the mission and achievement requests,
    /// attendance, the party's start, the connection flag and the 6001 success side with the message.
    /// </summary>
    private void OnLobbyConnection(ResponseLobbyConnection response)
    {
        const int code = LobbyS2C.ProtocolCode.RESPONSE_LOBBY_CONNECTION;
        if (response.ResponseCode != ResponseCode.Success)
        {
            // The flag falls before the failure side is called, so a callback that reads it
            // already sees the client as not connected.
            GameManager.isServerConnected = false;
            InvokeResponssFailureCallBack(code, response.ResponseCode, true);
            return;
        }
        var user = UserData.Instance;
        user.AccountSN = response.AccountSN;
        user.SessionKey = response.SessionKey;
        // A missing nickname is stored as an empty string, so readers of NickName get no null from
        // the login.
        user.NickName = response.Nickname ?? string.Empty;
        user.UserInfo = response.UserInfo;
        user.IsNicknameChanged = response.IsNicknameChanged;
        user.Friend.rejectRequsting = response.FriendReject;
        user.Mission.RequestMissionInfo(null);
        user.Mission.RequestAchievementInfo(null);
        user.Mission.Attendance = response.AttendanceInfo;
        ContentsInstanceDataManager.Party.Initialize();
        // The connect counter starts only where an engine is current; without one the login still
        // completes and reports success.
        if (Engine.EngineRuntime.HasCurrent) user.Mission.StartConnectCounter();
        GameManager.isServerConnected = true;
        InvokeResponssSuccessCallBack(code, response, true);
    }

    /// <summary>A resumed lobby connection is online again; a refused one leaves the flag as the close set it.</summary>
    private void OnLobbyReconnection(ResponseLobbyReconnection response)
    {
        // The flag is raised before Respond, so a success callback that sends or checks at once
        // finds the connection marked online.
        if (response.ResponseCode == ResponseCode.Success) GameManager.isServerConnected = true;
        Respond(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION, response.ResponseCode, response);
    }

    /// <summary>
    /// On success the nickname is stored first and the lobby world is then given the stored value,
    /// so both hold the same text, with null already turned into an empty string. The world step is
    /// skipped when no LobbyWorldManager exists. A refusal changes nothing and only reaches
    /// Respond.
    /// </summary>
    private void OnNicknameChange(ResponseNicknameChange response)
    {
        if (response.ResponseCode == ResponseCode.Success)
        {
            var user = UserData.Instance;
            user.NickName = response.Nickname ?? string.Empty;
            user.IsNicknameChanged = true;
            Game.Lobby.World.LobbyWorldManager.Instance?.ChangeNickname(user.AccountSN, user.NickName);
        }
        Respond(response.GetPacketID(), response.ResponseCode, response);
    }

    // ---- pushes of currencies, items, drivers and vehicles ------------------------------------------------------

    private void OnChangeCurrency(NotifyCurrency notify) => UserData.Instance.Currency.SetCurrency(notify.SC, notify.FreeHC, notify.PaidHC);

    /// <summary>
    /// Passes each serial and amount of the push to SetItem, then raises a single inventory change
    /// for the whole batch. Listeners therefore run once, after the last item is written: a push
    /// with three serials makes three SetItem calls and one event.
    /// </summary>
    private void OnChangeInventory(NotifyInventory notify)
    {
        // An empty push stops here, so it neither raises the change event nor tries to save
        // new-item data.
        if (notify.Inventory.Count == 0) return;
        var user = UserData.Instance;
        foreach (var (serial, amount) in notify.Inventory) user.SetItem(serial, amount);
        user.Inventory.InvokeChangeInventory();
        FirstDataManager.TrySaveAllNewItemData();
    }

    /// <summary>
    /// Drivers go through the same SetItem as counted items, but with amount 0 and the driver
    /// object in the last argument; the vehicle argument before it stays null. Unlike
    /// OnChangeInventory, no inventory event is raised from here.
    /// </summary>
    private void OnMergeDriver(NotifyDriver notify)
    {
        if (notify.Drivers.Count == 0) return;
        foreach (var driver in notify.Drivers)
        {
            // A null entry is skipped and the rest of the list is still applied.
            if (driver is not null) UserData.Instance.SetItem(driver.SerialNo, 0, null, driver);
        }
        FirstDataManager.TrySaveAllNewItemData();
    }

    /// <summary>
    /// Mirror of OnMergeDriver: the vehicle takes the third argument of SetItem and the driver
    /// argument is null. Swapping the two would file the object under the wrong kind.
    /// </summary>
    private void OnMergeVehicle(NotifyVehicle notify)
    {
        if (notify.Vehicles.Count == 0) return;
        foreach (var vehicle in notify.Vehicles)
        {
            if (vehicle is not null) UserData.Instance.SetItem(vehicle.SerialNo, 0, vehicle, null);
        }
        // New-item data is saved once after the loop, when the whole batch is in the store.
        FirstDataManager.TrySaveAllNewItemData();
    }

    /// <summary>
    /// Passes the pushed amount itself, not a difference; OnRacepass feeds the same setter from its
    /// own push.
    /// </summary>
    private void OnRacepassTicket(NotifyRacepassTicket notify) => UserData.Instance.Currency.SetRacepassTicket(notify.Amount);

    /// <summary>Shows the gained items, unless a mission-complete notice is open (the reward is then dropped).</summary>
    private void OnItemReward(NotifyItemReward notify)
    {
        if (UI.UIPopupManager.IsPopupOpen<Lobby.Progression.UIPopupMissionCompleteNotice>()) return;
        // A reward without items opens no popup.
        if (notify.CollectionData.Items.Count == 0) return;
        Lobby.Progression.UIPopupGainItem.ShowReward(notify.CollectionData);
    }

    // ---- shop ----------------------------------------------------------------------------------------------------

    private void OnShopItemPurchase(ResponseShopItemPurchase response)
    {
        // The count from the answer overwrites the entry for that product rather than being added
        // to it: a stored 2 with an answer of 3 becomes 3. A shop that is not held gets no entry,
        // yet the caller is still answered below.
        if (response.ResponseCode == ResponseCode.Success && UserData.Instance.TryGetShopData(response.ShopID, out var shop))
            shop!.ProductPurchaseCount[response.ProductSN] = response.PurchaseCount;
        RespondWithPopup(response.GetPacketID(), response.ResponseCode, response);
    }

    /// <summary>
    /// Brings a held shop to its new pool in place, or adds the shop if it is not held yet.
    /// Updating in place means code that already holds the Shop object sees the renewed values.
    /// </summary>
    private void OnShopRenewal(ResponseShopRenewal response)
    {
        if (response.ResponseCode == ResponseCode.Success)
        {
            var user = UserData.Instance;
            if (user.TryGetShopData(response.ShopID, out var shop))
            {
                shop!.ShopId = response.ShopID;
                shop.PoolId = response.PoolID;
                shop.RenewalCount = response.RenewalCount;
                // Purchase counts belong to the pool being replaced, so they are emptied; leaving
                // them would carry old purchases over to the renewed shop.
                shop.ProductPurchaseCount.Clear();
            }
            else
            {
                // A newly added shop starts with only its ids and renewal count from the answer;
                // purchase counts are filled in by later purchase answers.
                user.AddShopData(new Shop { ShopId = response.ShopID, PoolId = response.PoolID, RenewalCount = response.RenewalCount });
            }
        }
        RespondWithPopup(response.GetPacketID(), response.ResponseCode, response);
    }

    /// <summary>
    /// Hands the full list to the store, while OnShop hands over a single shop; in both cases a
    /// refused answer leaves the stored shops untouched.
    /// </summary>
    private void OnShops(ResponseShops response)
    {
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.SetShopDatas(response.ShopInfos);
        RespondWithPopup(response.GetPacketID(), response.ResponseCode, response);
    }

    private void OnShop(ResponseShop response)
    {
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.SetShopData(response.ShopInfo);
        RespondWithPopup(response.GetPacketID(), response.ResponseCode, response);
    }

    // ---- mail ----------------------------------------------------------------------------------------------------

    private void OnMails(ResponseMails response)
    {
        // MailCount is a pair of total and unreceived mails, replaced as a whole so that the two
        // numbers come from the same answer.
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.MailCount = (response.TotalCount, response.UnreceiveMailCount);
        RespondWithPopup(response.GetPacketID(), response.ResponseCode, response);
    }

    private void OnMailRecv(ResponseMailRecv response)
    {
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.MailCount = (response.TotalCount, response.UnreceiveMailCount);
        RespondWithPopup(response.GetPacketID(), response.ResponseCode, response);
    }

    private void OnMailRecvAll(ResponseMailRecvAll response)
    {
        // After receiving everything the unreceived part is set to 0 here rather than read from
        // the answer: a TotalCount of 12 gives (12, 0).
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.MailCount = (response.TotalCount, 0);
        RespondWithPopup(response.GetPacketID(), response.ResponseCode, response);
    }

    /// <summary>
    /// A push that also reaches the callbacks: it has no response code, so it goes directly to the
    /// success side under its own packet ID, after the pair is stored.
    /// </summary>
    private void OnMailCount(NotifyMailCount notify)
    {
        UserData.Instance.MailCount = (notify.TotalCount, notify.UnreceiveMailCount);
        InvokeResponssSuccessCallBack(notify.GetPacketID(), notify, true);
    }

    // ---- missions, attendance, connect reward ------------------------------------------------------------------

    private void OnMissions(ResponseMissions response)
    {
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.Mission.UpdateMissionData(response);
        Respond(response.GetPacketID(), response.ResponseCode, response);
    }

    private void OnConnectRewardInfo(NotifyConnectRewardInfo notify) => UserData.Instance.Mission.SetTimeRewardInfo(notify);

    private void OnAttendanceReward(ResponseAttendanceReward response)
    {
        // Replaces the same Attendance value that the login filled, so attendance readers need
        // only one place.
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.Mission.Attendance = response.AttendanceInfo;
        Respond(response.GetPacketID(), response.ResponseCode, response);
    }

    // ---- blueprints, race pass, history ------------------------------------------------------------------------

    private void OnBluePrintReward(ResponseBluePrintReward response)
    {
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.BluePrint.UpdateRewardedBluePrint(response.BluePrintIndex);
        Respond(response.GetPacketID(), response.ResponseCode, response);
    }

    /// <summary>
    /// The answer and the push below both rebuild the blueprint data through
    /// InitializeBluePrintDatas; only the answer can be refused and only the answer is reported to
    /// a caller.
    /// </summary>
    private void OnBluePrint(ResponseBluePrint response)
    {
        if (response.ResponseCode == ResponseCode.Success) UserData.Instance.BluePrint.InitializeBluePrintDatas(response);
        Respond(response.GetPacketID(), response.ResponseCode, response);
    }

    private void OnBluePrint(NotifyBluePrint notify) => UserData.Instance.BluePrint.InitializeBluePrintDatas(notify);

    /// <summary>
    /// One push feeds two stores: the pass data goes to RacePass, while the ticket amount lives in
    /// Currency, where OnRacepassTicket also writes it.
    /// </summary>
    private void OnRacepass(NotifyRacepass notify)
    {
        UserData.Instance.RacePass.SetData(notify);
        UserData.Instance.Currency.SetRacepassTicket(notify.TicketAmount);
    }

    /// <summary>
    /// Adds the answer's careers one by one to those already stored, whereas the push overload
    /// hands its whole list to InitializeCareerData. An empty list adds nothing and still answers
    /// the caller.
    /// </summary>
    private void OnHistory(ResponseHistory response)
    {
        if (response.ResponseCode == ResponseCode.Success)
        {
            foreach (var career in response.Careers) UserData.Instance.AddCareerData(career);
        }
        RespondWithPopup(response.GetPacketID(), response.ResponseCode, response);
    }

    private void OnHistory(NotifyHistory notify) => UserData.Instance.InitializeCareerData(notify.Careers);

    // ---- progress notices --------------------------------------------------------------------------------------

    /// <summary>A progress push only tells the change: the stored mission lists stay until the next list answer.</summary>
    private void OnMissionUpdate(NotifyMissionUpdate notify)
    {
        // When the push yields no notice data the method returns false, and nothing is queued or
        // shown.
        if (ProgressNotice.TryGetProgressNoticeDatas(notify, out var list)) DeliverNotices(list!);
    }

    /// <summary>As <see cref="OnMissionUpdate"/>: the stored achievement lines stay until the next list answer.</summary>
    private void OnAchievementUpdate(NotifyAchievementUpdate notify)
    {
        if (ProgressNotice.TryGetProgressNoticeDatas(notify, out var list)) DeliverNotices(list!);
    }

    /// <summary>
    /// Takes the same route as the mission and achievement pushes; the RacePass store is not
    /// touched here, only by OnRacepass.
    /// </summary>
    private void OnRacepassUpdate(NotifyRacepassUpdate notify)
    {
        if (ProgressNotice.TryGetProgressNoticeDatas(notify, out var list)) DeliverNotices(list!);
    }

    /// <summary>During a race the notices wait for the result screens; in the lobby they go to the notice popup.</summary>
    private static void DeliverNotices(List<ProgressNoticeData> list)
    {
        // The scene is read when the push arrives, so one list goes wholly to one destination. Any
        // scene other than Game uses the popup queue.
        if (SceneManager.CurrentSceneType == SceneType.Game)
        {
            ContentsInstanceDataManager.ProgressNoticeDatas.AddDatas(list);
            return;
        }
        Lobby.Progression.UIPopupProgressNotice.Enqueue(list);
    }
}
