/*
 * Drives the lobby's account rules through the client and checks both the content and the order of
 * what comes back. Received messages gather in one queue that is read with a cursor, never
 * emptied, so a test can step through it and still search all of it. LogIn takes the log-in answer
 * and leaves seven pushes, which a test reads with Next before it sends requests with Ask. Both
 * readers pass over the two lists the client requests by itself. Persistence is checked beside the
 * network: Snapshot renders the stored account for comparison across a restart, and the hostile
 * input test hashes the database file.
 */
using System.Numerics;
using System.Security.Cryptography;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;
using LocalServer.Lobby;
using LocalServer.Lobby.Account;

namespace Game.Tests.Net.Front;

/// <summary>
/// The account, garage, economy and progression messages over loopback: the real client logs in to the local lobby,
/// whose rules answer from its SQLite store; a test receiver on the lobby connection takes every answer and push.
/// </summary>
public sealed class LobbyAccountWalkTests() : StoredLobbyTest("lobby-walk")
{
    /// <summary>
    /// Index in _received of the next message no reader has taken yet. Reading moves this index and
    /// removes nothing, so searches such as _received.OfType still find messages already read.
    /// Every reader must advance it by exactly one per message, or later order checks shift.
    /// </summary>
    private int _seen;

    /// <summary>
    /// Starts the servers and a client, logs in and takes the log-in answer, so the cursor then
    /// stands on the first log-in push. The seven pushes are left to the caller; an Ask made before
    /// they are read would return them among its own pushes.
    /// </summary>
    private (LocalServers Servers, NetworkManager Network, long Account) LogIn(string platformKey = "walker")
    {
        var servers = StoredServers(new LocalServerOptions { StarterExp = 0 /* the walk earns the first level-up itself */ });
        var network = StartNetwork();
        // The receivers must be in place before the log-in, or the answer and the first pushes
        // would be missing from the queue that Next reads.
        WatchLobbyMessages(network);
        LogIn(servers, platformKey);
        var answer = Next<ResponseLobbyConnection>();
        Assert.Equal(ResponseCode.Success, answer.ResponseCode);
        return (servers, network, answer.AccountSN);
    }

    /// <summary>
    /// One-shot flags: true until the list the client requested at log-in has been passed over.
    /// Only the first answer of each kind is skipped, so a later Ask for the missions gets its own
    /// answer and not the one from log-in.
    /// </summary>
    private bool _missionsOfLogin = true;
    private bool _achievementsOfLogin = true;

    /// <summary>The answers to the mission and achievement lists the client asks for on its own when it logs in.</summary>
    private bool IsLoginsOwnAnswer(IPacket packet)
    {
        // The assignment yields false, so its negation returns true while the flag is cleared in
        // the same step. The first ResponseMissions gives true, a second one falls through to the
        // return at the end and gives false.
        if (packet is ResponseMissions && _missionsOfLogin) return !(_missionsOfLogin = false);
        if (packet is ResponseAchievements && _achievementsOfLogin) return !(_achievementsOfLogin = false);
        return false;
    }

    /// <summary>The next received message, which must be a <typeparamref name="T"/>.</summary>
    private T Next<T>()
        where T : class, IPacket
    {
        // Pumping is what lets the client deliver messages, so the wait runs the engine instead of
        // blocking. On a time-out the text tells how many messages were read and which type was
        // awaited.
        Assert.True(PumpUntil(() => _received.Count > _seen, 15_000), $"nothing arrived after {_seen} messages; waiting for {typeof(T).Name}\n{AllLogText()}");
        // The cursor moves before the type is checked, so a message of the wrong type fails the
        // test rather than being skipped. Next<IPacket> accepts any message and serves to read a
        // run whose ids are checked afterwards.
        var packet = _received.ElementAt(_seen++);
        if (IsLoginsOwnAnswer(packet)) return Next<T>();
        return Assert.IsAssignableFrom<T>(packet);
    }

    /// <summary>Sends a request and takes the pushes before its answer, then the answer.</summary>
    private (TAnswer Answer, List<IPacket> Pushes) Ask<TAnswer>(NetworkManager network, IPacket request)
        where TAnswer : class, IPacket
    {
        // The request is sent first, then everything from the cursor up to the first TAnswer is
        // collected as a push. Messages left unread by an earlier step would therefore land in the
        // pushes of this request, and an unread TAnswer would be taken for its answer.
        Assert.True(network.Request(request, false));
        var pushes = new List<IPacket>();
        while (true)
        {
            Assert.True(PumpUntil(() => _received.Count > _seen, 15_000), $"no answer to {request.GetType().Name}");
            var packet = _received.ElementAt(_seen++);
            // The client's own list answers can arrive between any two messages. This test has to
            // come before the type test, or Ask<ResponseMissions> could return the list from
            // log-in.
            if (IsLoginsOwnAnswer(packet)) continue;
            if (packet is TAnswer answer) return (answer, pushes);
            pushes.Add(packet);
        }
    }

    /// <summary>
    /// Reads the code by property name, because the answers are handled here as plain IPacket
    /// values. An answer type without a ResponseCode property makes this throw, so it suits only
    /// messages that carry one.
    /// </summary>
    private static ResponseCode CodeOf(IPacket answer) => (ResponseCode)answer.GetType().GetProperty("ResponseCode")!.GetValue(answer)!;

    /// <summary>
    /// Follows the client's own state rather than the messages: log-in fills it, pushes raise its
    /// events, and the return to the login scene empties it.
    /// </summary>
    [Fact]
    public void The_client_state_follows_the_lobby_from_the_log_in()
    {
        var user = UserData.Instance;
        var changes = (Currency: 0, Inventory: 0);
        // The counters are hooked up before the log-in, so they also count its pushes. Later
        // checks therefore compare with a copy taken just before the purchase, not with zero; the
        // tuple is a value, so that copy stays fixed.
        user.Currency.OnChangeCurrency += () => changes.Currency++;
        user.Inventory.OnChangeInventory += () => changes.Inventory++;
        var (servers, network, account) = LogIn("state");
        var pushes = Enumerable.Range(0, 7).Select(_ => Next<IPacket>()).ToList();
        var connection = servers.Lobby.Connections.Single();

        // The log-in is applied, the mission and achievement lists are asked for and answered, the careers are loaded.
        Assert.Equal(account, user.AccountSN);
        Assert.True(GameManager.isServerConnected);
        // The lists are searched for in the whole queue, since they may arrive before, among or
        // after the pushes already read.
        Assert.True(PumpUntil(() => _received.OfType<ResponseMissions>().Any() && _received.OfType<ResponseAchievements>().Any()));
        Assert.Contains(connection.Messages, m => m.Id == 5031);
        Assert.Contains(connection.Messages, m => m.Id == 5051);
        Assert.True(user.InitializedCareerData);
        Assert.True(ContentsInstanceDataManager.Party.IsInitialized);
        var currency = pushes.OfType<NotifyCurrency>().Single();
        Assert.Equal((currency.SC, currency.FreeHC + currency.PaidHC), (user.Currency.SC, user.Currency.HC));
        var mail = pushes.OfType<NotifyMailCount>().Single();
        Assert.Equal((mail.TotalCount, mail.UnreceiveMailCount), user.MailCount);

        // Each wallet or inventory push raises its event once.
        var before = changes;
        var (bought, bPushes) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 1, ProductSN = 4, ProductCount = 1 });
        Assert.Equal(ResponseCode.Success, bought.ResponseCode);
        Assert.Equal(before.Currency + bPushes.Count(p => p is NotifyCurrency), changes.Currency);
        // An inventory push with no entries is not expected to raise the event, so only pushes
        // with at least one entry are counted.
        Assert.Equal(before.Inventory + bPushes.Count(p => p is NotifyInventory i && i.Inventory.Count > 0), changes.Inventory);

        // Select a vehicle through the client's own request; the answer reaches the registered pair.
        var selected = false;
        // The callback is registered before ChangeVehicle sends the request, so the answer cannot
        // arrive with nobody waiting for it.
        network.ResponseWrapper.RegisterResponseCallBack(6503, _ => selected = true, null);
        user.ChangeVehicle(user.UserInfo.Vehicles.Keys.First(), true);
        Assert.True(PumpUntil(() => selected));

        // Back at the login scene the account is gone; the next account starts from nothing of it.
        GameManager.GotoLoginScene();
        Assert.Equal((0L, false, 0, (0, 0)), (user.AccountSN, user.InitializedCareerData, user.Currency.HC, user.MailCount));
        Assert.Empty(user.UserInfo.Vehicles);
    }

    /// <summary>
    /// One long story on one account, where each step builds on the state left by the one before:
    /// the races pay for the level-up, the level-up gives the tuning points, and the races also
    /// complete the mission. Moving a step changes the numbers expected after it.
    /// </summary>
    [Fact]
    public void A_player_walks_through_the_account_garage_and_progression_and_a_restart_loses_nothing()
    {
        var (servers, network, account) = LogIn();
        // Log-in pushes, in order.
        Assert.Equal([3104, 6101, 6102, 6041, 6115, 6601, 3105], Enumerable.Range(0, 7).Select(_ => (int)Next<IPacket>().GetPacketID()));
        Assert.Equal(0x03, servers.Lobby.Connections.Single().Messages.Single(m => m.Id == 5001).Flags);

        // Buy: the pushes come before the answer.
        var (bought, pushes) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 1, ProductSN = 4, ProductCount = 1 });
        Assert.Equal((ResponseCode.Success, 1), (bought.ResponseCode, bought.PurchaseCount));
        Assert.Equal([6101, 6102, 3011], pushes.Select(p => (int)p.GetPacketID()));
        // The purchase costs 250, and the wallet push already shows the lowered balance before the
        // answer comes. The same purchase again meets the count limit, so product 4 can be bought
        // once here.
        Assert.Equal(AccountSeeder.StartingFreeHC - 250, ((NotifyCurrency)pushes[0]).FreeHC);
        var (limited, _) = Ask<ResponseShopItemPurchase>(network, new RequestShopItemPurchase { ShopID = 1, ProductSN = 4, ProductCount = 1 });
        Assert.Equal(ResponseCode.PurchaseCountLimit, limited.ResponseCode);

        var (renewed, _) = Ask<ResponseShopRenewal>(network, new RequestShopRenewal { ShopID = 1 });
        Assert.Equal((ResponseCode.Success, 1), (renewed.ResponseCode, renewed.RenewalCount));

        // Mail: two welcome mails and twelve more make two pages; receiving one grants its items.
        servers.Accounts.AddMails(account, 12, TimeSpan.FromDays(7), new Dictionary<int, int> { [2001] = 1 });
        var (page0, _) = Ask<ResponseMails>(network, new RequestMails { Page = 0 });
        var (page1, _) = Ask<ResponseMails>(network, new RequestMails { Page = 1 });
        // Two welcome mails and twelve added ones make 14. A page holds ten, so page 0 has 10 and
        // page 1 the other 4. Receiving one then lowers the unreceived count from 14 to 13.
        Assert.Equal((14, 14, 10, 4), (page0.TotalCount, page0.UnreceiveMailCount, page0.Mails.Count, page1.Mails.Count));
        var (receivedMail, mailPushes) = Ask<ResponseMailRecv>(network, new RequestMailRecv { MailID = page0.Mails[0].MailID });
        Assert.Equal((ResponseCode.Success, 13), (receivedMail.ResponseCode, receivedMail.UnreceiveMailCount));
        Assert.Contains(mailPushes, p => p is NotifyInventory inventory && inventory.Inventory.GetValueOrDefault(2001) == 1);
        servers.Accounts.AddMails(account, 1, TimeSpan.FromMinutes(1));
        var (withShort, _) = Ask<ResponseMails>(network, new RequestMails { Page = 0 });
        // The new mail lives one minute and the test clock jumps two, so it expires without real
        // waiting. The check takes the first mail of a freshly read page 0 and so relies on the
        // newest mail being listed first.
        _clock.Advance(TimeSpan.FromMinutes(2));
        var (expired, _) = Ask<ResponseMailRecv>(network, new RequestMailRecv { MailID = withShort.Mails[0].MailID });
        Assert.Equal(ResponseCode.ExpiredMail, expired.ResponseCode);

        // Attendance twice.
        var (attended, _) = Ask<ResponseAttendanceReward>(network, new RequestAttendanceReward());
        Assert.Equal((ResponseCode.Success, (byte)1), (attended.ResponseCode, attended.AttendanceInfo.Count));
        var (again, _) = Ask<ResponseAttendanceReward>(network, new RequestAttendanceReward());
        Assert.Equal(ResponseCode.AlreadyTakenReward, again.ResponseCode);

        // Paint, then ten decals and an eleventh refused.
        var (painted, paintPushes) = Ask<ResponseChangeVehiclePaint>(network, new RequestChangeVehiclePaint { VehicleItemSN = 1001, Paint = 0x00FF00 });
        Assert.Equal(ResponseCode.Success, painted.ResponseCode);
        Assert.Equal(0x00FF00, paintPushes.OfType<NotifyVehicle>().Single().Vehicles.Single().Paint);
        // Indexes 0 to 9 are the ten places a vehicle has, so the refused eleventh decal carries
        // index 10.
        for (var i = 0; i < 10; i++)
        {
            var decal = new VehicleDecal { SerialNo = 2001, Transform = { Scale = 0.5f, Position = new Vector3(i, 0, 0), Angle = new Vector3(0, 90, 0) } };
            var (placed, _) = Ask<ResponseUpsertDecal>(network, new RequestUpsertDecal { VehicleSN = 1001, Index = i, Decal = decal });
            Assert.Equal(ResponseCode.Success, placed.ResponseCode);
        }
        var (eleventh, _) = Ask<ResponseUpsertDecal>(network, new RequestUpsertDecal { VehicleSN = 1001, Index = 10, Decal = { SerialNo = 2001 } });
        Assert.Equal(ResponseCode.InvalidDecalIndex, eleventh.ResponseCode);

        // Level-up refused, then passed after races reported by the battle side.
        var (tooEarly, _) = Ask<ResponseVehicleLevelUp>(network, new RequestVehicleLevelUp { VehicleItemSN = 1001 });
        // This refusal needs the starting experience of 0 set in LogIn; with any starter
        // experience the vehicle might already qualify.
        Assert.Equal(ResponseCode.NotEnoughExp, tooEarly.ResponseCode);
        for (var race = 0; race < 3; race++)
        {
            // The race result is handed straight to the account service, with no race run. Three
            // races of 60 experience bring 180, which is enough for the first level.
            Assert.True(servers.Accounts.ReportFinishedRace(account, new FinishedRace(Rank: 1, Exp: 60, Distance: 3000, ItemsUsed: 4)));
            // Reads up to 3104, the last push of a race, so each race is fully received before the
            // next is reported. The count is tested first because progress[^1] on an empty list
            // would throw.
            var progress = new List<int>();
            while (progress.Count == 0 || progress[^1] != 3104) progress.Add(Next<IPacket>().GetPacketID());
            Assert.Equal([3101, 3102, 3103, 3105, 3104], progress);
        }
        var (levelled, _) = Ask<ResponseVehicleLevelUp>(network, new RequestVehicleLevelUp { VehicleItemSN = 1001 });
        Assert.Equal((ResponseCode.Success, (byte)1, 2), (levelled.ResponseCode, levelled.Level, levelled.TuningPoint));

        // Tune until the points run out, then reset.
        var steps = new List<(ResponseCode, byte, short)>();
        // The level-up gave two points and each step costs one: the first leaves 1, the second
        // leaves 0, and the third is refused with count and remainder both 0. The reset afterwards
        // gives both points back.
        for (var i = 0; i < 3; i++)
        {
            var (tuned, _) = Ask<ResponseVehicleStatTuning>(network, new RequestVehicleStatTuning { VehicleItemSN = 1001, TuningType = StatTuningType.HP });
            steps.Add((tuned.ResponseCode, tuned.Count, tuned.RemainTuningPoint));
        }
        Assert.Equal([(ResponseCode.Success, 1, 1), (ResponseCode.Success, 2, 0), (ResponseCode.NotEnoughTP, 0, 0)], steps);
        var (reset, _) = Ask<ResponseResetVehicleTuning>(network, new RequestResetVehicleTuning { VehicleItemSN = 1001 });
        Assert.Equal((ResponseCode.Success, 2), (reset.ResponseCode, reset.TuningPoint));

        // A mission the races completed, and a race pass reward.
        var (missions, _) = Ask<ResponseMissions>(network, new RequestMissions());
        // Each reported race moves this daily mission on by one, so three races give 3 and its
        // reward can be taken.
        Assert.Equal(3, missions.Missions[MissionGroupType.Daily].Single(m => m.MissionSN == 1).Count);
        var (mission, missionPushes) = Ask<ResponseMissionTake>(network, new RequestMissionTake { MissionGroupType = MissionGroupType.Daily, MissionSN = 1 });
        Assert.Equal((ResponseCode.Success, 1), (mission.ResponseCode, mission.TakenMissionSN));
        Assert.Contains(missionPushes, p => p is NotifyItemReward);
        var (passReward, _) = Ask<ResponseRacepassRewardTake>(network, new RequestRacepassRewardTake { SeasonID = 1, Level = 1 });
        Assert.Equal(ResponseCode.Success, passReward.ResponseCode);

        Assert.Empty(servers.Lobby.Violations);
        // The account log may name what happened but must not contain the player's log-in token.
        Assert.DoesNotContain(servers.Accounts.Log, line => line.Contains(servers.Book.FindByToken(UserData.Instance.AuthToken)!.Token, StringComparison.Ordinal));

        // A restart on the same folder keeps everything.
        var before = Snapshot(servers, account);
        // The snapshot is taken before the stop and compared with one read by new servers from the
        // same store. A change held only in memory would be missing from the second.
        Stop(servers);
        var restarted = StoredServers(new LocalServerOptions { StarterExp = 0 /* the walk earns the first level-up itself */ });
        Assert.Equal(before, Snapshot(restarted, account));
        Assert.Equal(account, restarted.Book.Issue("walker").AccountSN);
    }

    /// <summary>Stops servers from a test that pumps the engine: waits here instead of resuming on the engine's context.</summary>
    private static void Stop(LocalServers servers) => servers.StopWithin("the local servers");

    /// <summary>The account as the lobby would send it: the log-in answer, its pushes and the mission, achievement and mailbox lists.</summary>
    private static string Snapshot(LocalServers servers, long account)
    {
        // Loads the account from the store, not from the running session, and puts the same state
        // through the rules in a fixed order. Joining the raw bytes as hex lets one string
        // comparison cover every field that is sent.
        var state = servers.Store.Load(account)!;
        var parts = new List<byte[]> { servers.Accounts.Rules.LoginAnswer(state, 0).ToBytes() };
        parts.AddRange(servers.Accounts.Rules.LoginPushes(state).Select(p => p.ToBytes()));
        foreach (var code in new[] { 5031, 5051, 5007, 5601 })
        {
            var answer = LobbyAccountService.AnswerOf(code);
            parts.Add(servers.Accounts.Rules.Handle(code, answer, WireRecord.Of(code), state, new NoLookup()).Answer!.ToBytes());
        }
        parts.Add(servers.Accounts.Rules.Handle(5101, 6111, WireRecord.Of(5101), state, new NoLookup()).Answer!.ToBytes());
        return Convert.ToHexString(parts.SelectMany(p => p).ToArray());
    }

    /// <summary>
    /// Stands for a world with no other accounts: every nickname is free and no other account can
    /// be looked up. The snapshot requests only read the player's own lists, so they need no more.
    /// </summary>
    private sealed class NoLookup : IAccountLookup
    {
        public bool NicknameTaken(string nickname, long exceptAccount) => false;

        public AccountState? Peek(long accountSN) => null;
    }

    /// <summary>
    /// Each row holds a name for the failure text, a request and the code it must get. The loop
    /// takes the next message as the answer, so a new row must be one that sends no pushes, answers
    /// with a ResponseCode and writes nothing to the store.
    /// </summary>
    public static TheoryData<string, IPacket, ResponseCode> HostileRequests => new()
    {
        { "product count 0", new RequestShopItemPurchase { ShopID = 1, ProductSN = 1, ProductCount = 0 }, ResponseCode.InvalidRequest },
        { "product count -1", new RequestShopItemPurchase { ShopID = 1, ProductSN = 1, ProductCount = -1 }, ResponseCode.InvalidRequest },
        { "product count int.MaxValue", new RequestShopItemPurchase { ShopID = 1, ProductSN = 1, ProductCount = int.MaxValue }, ResponseCode.InvalidProduct },
        { "product count int.MaxValue, many allowed", new RequestShopItemPurchase { ShopID = 1, ProductSN = 2, ProductCount = int.MaxValue }, ResponseCode.PurchaseCountLimit },
        { "nickname with SQL", new RequestNicknameChange { Nickname = "x'); DROP TABLE accounts;--" }, ResponseCode.InvalidRequest },
        { "nickname of 17 letters", new RequestNicknameChange { Nickname = new string('a', 17) }, ResponseCode.InvalidRequest },
        { "stat type 7", new RequestVehicleStatTuning { VehicleItemSN = 1001, TuningType = (StatTuningType)7 }, ResponseCode.InvalidRequest },
        { "decal index 11", new RequestUpsertDecal { VehicleSN = 1001, Index = 11, Decal = { SerialNo = 2001 } }, ResponseCode.InvalidDecalIndex },
        { "an unowned vehicle", new RequestChangeVehiclePaint { VehicleItemSN = 1003, Paint = 0xFF }, ResponseCode.InvalidVehicle },
        { "a cheat", new RequestCheat(), ResponseCode.NotEnoughPermission },
    };

    /// <summary>
    /// All bad input goes through one connection and is judged against one hash of the database, so
    /// a single write by any of it fails the test.
    /// </summary>
    [Fact]
    public void Hostile_and_malformed_input_gets_its_answer_and_leaves_the_store_byte_identical()
    {
        var (servers, network, _) = LogIn("hostile");
        // Reads the seven log-in pushes away, so that the next message after each hostile request
        // is its answer.
        for (var i = 0; i < 7; i++) Next<IPacket>();
        var connection = servers.Lobby.Connections.Single();
        // The lists the client asks for on its own at log-in are answered, so their writes are in the store already.
        Assert.True(PumpUntil(() => _received.OfType<ResponseMissions>().Any() && _received.OfType<ResponseAchievements>().Any()));
        var digest = SHA256.HashData(File.ReadAllBytes(servers.Store.DatabasePath));
        // Wrong codes are collected instead of asserted one by one, so a single run names every
        // row that failed.
        var faults = new List<string>();

        foreach (var row in HostileRequests)
        {
            var (name, request, expected) = ((string)row[0], (IPacket)row[1], (ResponseCode)row[2]);
            Assert.True(network.Request(request, false), name);
            Assert.True(PumpUntil(() => _received.Count > _seen), name);
            var answer = _received.ElementAt(_seen++);
            // The cursor may still stand before the two log-in lists although both have arrived.
            // They are passed over here, or one of them would be taken for the answer to the
            // request.
            while (IsLoginsOwnAnswer(answer))
            {
                Assert.True(PumpUntil(() => _received.Count > _seen), name);
                answer = _received.ElementAt(_seen++);
            }
            if (CodeOf(answer) != expected) faults.Add($"{name}: {CodeOf(answer)}");
        }

        // Bodies the client's writer would never make, handed to the lobby as they came off the wire.
        (string Name, short Code, byte[] Body, int? Answer)[] raw =
        [
            ("cut body", 5005, [3, 1, 0, 4, 0], 6005),
            ("count above the layout", 5007, [1, 0], 6007),
            ("bad collection count", 5506, [2, 0xE9, 3, 0, 0, 0xFE, 0xFF, 0xFF, 0xFF], 6506),
            ("a count past the body", 5506, [2, 0xE9, 3, 0, 0, 0xFF, 0xFF, 0xFF, 0x7F], 6506),
            ("a lobby answer code", 6101, [3, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0], null),
            ("a battle code", 1001, [0], null),
        ];
        foreach (var (name, code, body, answerCode) in raw)
        {
            // Handing the message to the service skips the client's writer, but the answer still
            // travels over the connection and is read from the same queue. A row with a null
            // answer code expects silence, so the loop does not wait for it.
            servers.Accounts.Handle(connection, new ReceivedMessage(code, 0, body));
            if (answerCode is null) continue;
            Assert.True(PumpUntil(() => _received.Count > _seen), name);
            var answer = _received.ElementAt(_seen++);
            while (IsLoginsOwnAnswer(answer))
            {
                Assert.True(PumpUntil(() => _received.Count > _seen), name);
                answer = _received.ElementAt(_seen++);
            }
            if (answer.GetPacketID() != answerCode || CodeOf(answer) != ResponseCode.InvalidRequest) faults.Add($"{name}: {answer.GetPacketID()} {CodeOf(answer)}");
        }
        PumpFrames(50);
        // After some more frames the queue must hold nothing beyond what was read. This is what
        // proves that the two dropped messages got no answer and that no refusal brought an extra
        // push.
        Assert.Equal(_seen, _received.Count);
        Assert.Empty(faults);
        Assert.Equal(digest, SHA256.HashData(File.ReadAllBytes(servers.Store.DatabasePath)));
        Assert.False(connection.IsClosed);
        // The order follows the raw rows: four bodies that could not be read, then two codes the
        // lobby does not take from a client. The refused but well-formed requests add neither
        // kind; the cheat is noted under its own.
        Assert.Equal(["malformed", "malformed", "malformed", "malformed", "dropped", "dropped"], servers.Accounts.Incidents.Where(i => i.Kind is "malformed" or "dropped").Select(i => i.Kind));
        Assert.Single(servers.Accounts.Incidents, i => i.Kind == "cheat");

        // The connection still serves; a request whose frame flags break the rule is served and its frame noted.
        Assert.Empty(servers.Lobby.Violations);
        // The body is valid and only the flags differ from the 00 this code calls for. The rule is
        // thus noted as a violation without costing the player the answer.
        servers.Accounts.Handle(connection, new ReceivedMessage(5007, 0x01, [0]));
        Assert.Equal(ResponseCode.Success, Next<ResponseShops>().ResponseCode);
        Assert.Equal(["frame 5007: flags 01, not 00"], servers.Lobby.Violations);
    }

    /// <summary>
    /// The progress pushes have to follow the player from the lobby link to the battle link, in the
    /// same order as in the lobby.
    /// </summary>
    [Fact]
    public void During_a_race_the_progress_pushes_travel_on_the_battle_link()
    {
        var (servers, network, account) = LogIn("racer");
        for (var i = 0; i < 7; i++) Next<IPacket>();
        var battle = network.Peers[1].NetBase!;
        // The receivers set up at log-in listen on the lobby link, so those for codes 3001 to 4000
        // are added on the battle link as well. Without them the pushes would arrive there and
        // never reach the queue.
        foreach (var (name, code, _) in Protocol.Lobby.LobbyAccountCatalogueTests.Rows.Where(r => r.Code is > 3000 and <= 4000))
            Receive(network.ResponseWrapper, battle, Protocol.Lobby.LobbyAccountCatalogueTests.TypeOf(name), code);
        network.ResponseWrapper.AddCallback<ResponseBattleConnection>(2001, p => _received.Enqueue(p));
        var lobby = servers.Lobby.Connections.Single();
        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        Assert.Equal(ResponseCode.Success, Next<ResponseBattleConnection>().ResponseCode);
        // The race is reported only once the lobby link is closed, so the pushes read next can
        // have come only over the battle link.
        Assert.True(PumpUntil(() => lobby.IsClosed));

        Assert.True(servers.Accounts.ReportFinishedRace(account, new FinishedRace(Rank: 2, Exp: 30, Distance: 2500, ItemsUsed: 1)));
        Assert.Equal([3101, 3102, 3103, 3105, 3104], Enumerable.Range(0, 5).Select(_ => (int)Next<IPacket>().GetPacketID()));
        var peer = servers.RaceRoom.PeerOf(account)!;
        Assert.NotNull(peer);
        // Starting from 0, the one race leaves exactly its 30 experience on the stored vehicle, so
        // the result is saved as well as pushed.
        Assert.Equal(30, servers.Store.Load(account)!.Vehicles[1001].Exp);
    }

    /// <summary>
    /// Connects by hand, because LogIn insists on a successful log-in and this test needs a refused
    /// one.
    /// </summary>
    [Fact]
    public void A_request_before_a_log_in_gets_an_invalid_session()
    {
        var servers = StoredServers(new LocalServerOptions { StarterExp = 0 /* the walk earns the first level-up itself */ });
        var network = StartNetwork();
        var client = network.Peers[0].NetBase!;
        network.ResponseWrapper.AddCallback<ResponseShops>(6007, p => _received.Enqueue(p));
        network.ResponseWrapper.AddCallback<ResponseLobbyConnection>(6001, p => _received.Enqueue(p));
        // The private key is a real issued one and only the token is wrong. The link itself
        // therefore comes up, and the refusal comes from the log-in check.
        network.SetPrivateKey(servers.Book.Issue("early").PrivateKey);
        UserData.Instance.AuthToken = "not-a-token";
        network.Connect("127.0.0.1", servers.Lobby.EndPoint.Port, ServerType.Lobby, false);
        Assert.Equal(ResponseCode.InvalidToken, Next<ResponseLobbyConnection>().ResponseCode);
        // The refused log-in leaves the connection open, so this request reaches the lobby and is
        // answered with a code of its own instead of being met with silence.
        Assert.True(network.Request(new RequestShops(), false));
        Assert.Equal(ResponseCode.InvalidSession, Next<ResponseShops>().ResponseCode);
        Assert.Contains(servers.Accounts.Incidents, i => i.Kind == "before log-in" && i.Code == 5007);
        Assert.DoesNotContain(servers.Accounts.Log, line => line.Contains("not-a-token", StringComparison.Ordinal));
    }
}
