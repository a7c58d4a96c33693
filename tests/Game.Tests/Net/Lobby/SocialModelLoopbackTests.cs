using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Tests.Net.Front;
using LocalServer;
using LocalServer.Lobby.Social;

namespace Game.Tests.Net.Lobby;

/// <summary>
/// The social, party, channel, room and ranking runs of the local lobby played by the real client through its
/// models (player A, on the network manager and the dispatcher) with two headless players beside it: after every
/// step A's lists, masks and seats equal the lobby's, and each callback a page registered fires once.
/// </summary>
public sealed class SocialModelLoopbackTests : FrontTest
{
    private static readonly DateTime Saturday = new(2026, 12, 26, 12, 0, 0, DateTimeKind.Utc);

    private readonly SetClock _clock = new(Saturday);
    private LocalServers _servers = null!;
    private NetworkManager _network = null!;
    private LobbyTestClient _b = null!, _c = null!;
    private long _a;

    private static UserData User => UserData.Instance;

    private void Start()
    {
        _servers = Servers(new LocalServerOptions { Clock = _clock, Rooms = { HumansPerRoom = 2 } });
        ClientClock.Source.Set(() => _clock.Now);
        _network = StartNetwork();
        LogIn(_servers, "model-a", () => User.AccountSN != 0 && ContentsInstanceDataManager.Channel.IsJoined, 15_000);
        _a = User.AccountSN;
        _b = LobbyTestClient.Start(_servers, "model-b");
        AlsoPump(_b.Pump);
        Assert.True(PumpUntil(() => _b.LoggedIn, 15_000));
        _c = LobbyTestClient.Start(_servers, "model-c");
        AlsoPump(_c.Pump);
        Assert.True(PumpUntil(() => _c.LoggedIn, 15_000));
    }

    /// <summary>Registers a page's pair for the answer code, sends, and waits for exactly one call of either side.</summary>
    private object? Ask(int answerCode, IPacket request)
    {
        var calls = new List<object?>();
        _network.ResponseWrapper.RegisterResponseCallBack(answerCode, calls.Add, calls.Add);
        Assert.True(_network.Request(request, false));
        Assert.True(PumpUntil(() => calls.Count > 0, 10_000), $"no answer {answerCode}");
        PumpFor(30);
        return Assert.Single(calls);
    }

    private bool Eventually(Func<bool> done) => PumpUntil(done, 10_000);

    private static string Nickname(LobbyTestClient client) => client.Last<ResponseLobbyConnection>()!.Nickname!;

    [Fact]
    public void Friends_blocks_party_channel_room_and_ranking_through_the_models()
    {
        Start();
        var store = _servers.Social.Store;
        var channel = ContentsInstanceDataManager.Channel;
        Assert.True(Eventually(() => channel.Members.Where(m => m != _a).Order().SequenceEqual(_servers.Social.ChannelMatesOf(_a).Order())));

        // Friends: the request, its acceptance, each list callback once.
        var raised = new Dictionary<string, int> { ["sent"] = 0, ["received"] = 0, ["list"] = 0, ["block"] = 0 };
        User.Friend.ChangeSentFriendRequestingCallback += () => raised["sent"]++;
        User.Friend.ChangeRecvFriendRequestingCallback += () => raised["received"]++;
        User.Friend.ChangeFriendListCallback += () => raised["list"]++;
        User.Friend.ChangeBlockListCallback += () => raised["block"]++;
        Assert.IsType<ResponseFriend>(Ask(6161, new RequestFriend { AccountSN = _b.Account }));
        Assert.Equal(store.SentRequests(_a).Select(r => r.Other), User.Friend.SentRequests.Select(r => r.UserProfile.AccountSN));
        _b.Send(new RequestFriendReply { AccountSN = _a, IsAccpet = true });
        Assert.True(Eventually(() => User.Friend.ContainsFriend(_b.Account)));
        Assert.Equal(store.Friends(_a), User.Friend.Friends.Select(f => f.UserProfile.AccountSN).Order());
        Assert.Empty(User.Friend.SentRequests);
        Assert.Equal(Nickname(_b), User.Friend.Friends.Single().UserProfile.Nickname);

        // C asks, A blocks C: the received request goes and the block list equals the lobby's.
        _c.Send(new RequestFriend { AccountSN = _a });
        Assert.True(Eventually(() => User.Friend.ContainsReceive(_c.Account)));
        Assert.IsType<ResponseBlock>(Ask(6152, new RequestBlock { AccountSN = _c.Account }));
        Assert.Equal(store.Blocks(_a), User.Friend.BlockList.Select(b => b.AccountSN));
        Assert.False(User.Friend.ContainsReceive(_c.Account));
        Assert.Equal((2, 2, 1, 1), (raised["sent"], raised["received"], raised["list"], raised["block"]));

        // Party: A leads, B joins, B leaves.
        Assert.IsType<ResponsePartyInvitation>(Ask(6201, new RequestPartyInvitation { TargetAccountSN = _b.Account }));
        var party = ContentsInstanceDataManager.Party;
        Assert.True(Eventually(() => _b.Last<NotifyPartyInvitaion>() is not null && party.IsJoinedParty));
        _b.Send(new RequestPartyAcceptance { PartyID = _b.Last<NotifyPartyInvitaion>()!.PartyID });
        Assert.True(Eventually(() => party.Members.Count == 2));
        var view = _servers.Social.PartyView(_a)!.Value;
        Assert.Equal((view.PartyID, view.Master), (party.PartyID, party.MasterAccountSN));
        Assert.Equal(view.Members, party.Members.Select(m => m.Profile.AccountSN));
        _b.Send(new RequestPartyLeave());
        Assert.True(Eventually(() => party.Members.Count < 2));
        // The lobby ends a party of one; the leader's copy keeps its own entry, as a party the leader made.
        Assert.Equal(_servers.Social.PartyView(_a)?.Members ?? [_a], party.Members.Select(m => m.Profile.AccountSN));

        // A solo race: the season score push and the daily board follow the lobby.
        // The match answer has no callback: the matchmaking popup polls its shared slot.
        Assert.True(_network.Request(new RequestMatch { RaceSN = 1, TrackSN = 101 }, false));
        _c.Send(new RequestMatch { RaceSN = 1, TrackSN = 101 });
        var match = Game.Lobby.RaceEntry.UIPopupMatchRequest.ResponseMatch;
        Assert.True(Eventually(() => (match = Game.Lobby.RaceEntry.UIPopupMatchRequest.ResponseMatch) is not null), string.Join(",", _servers.Lobby.Connections.SelectMany(c => c.Messages).Select(m => m.Id)) + string.Join(";", _servers.Social.Incidents.Select(i => i.Code + i.Kind + i.Detail)));
        Assert.Equal(ResponseCode.Success, match!.ResponseCode);
        var scoreBefore = User.League.Score;
        Assert.True(_servers.Social.ReportRaceFinished(match.RoomID, [new RaceFinish(_a, 1, true, 1e9), new RaceFinish(_c.Account, 2, true, 2e9)]));
        Assert.True(Eventually(() => User.League.Score != scoreBefore));
        Assert.Equal(store.League(_a, User.League.SeasonSN).Score, User.League.Score);
        var daily = 0;
        User.DailyRank.SmartRequest(() => daily++);
        Assert.True(Eventually(() => daily > 0));
        PumpFor(30);
        Assert.Equal(1, daily);
        var day = _clock.Now.Year * 10_000 + _clock.Now.Month * 100 + _clock.Now.Day;
        Assert.Equal(store.DailyBoard(day).Select(r => (r.AccountSN, (int)r.Score)), User.DailyRank.Rankers.Select(r => (r.UserProfile.AccountSN, r.Score)));

        // A custom room: A creates and sits, B is invited and joins, readies; the lobby's seats and masks are A's.
        var created = Assert.IsType<ResponseCustomRaceLobbyCreate>(Ask(6351, new RequestCustomRaceLobbyCreate { LobbyName = "Model room", Password = "pw-model" }));
        var room = ContentsInstanceDataManager.CustomRaceRoom;
        var gear = User.UserInfo;
        Ask(6354, new RequestCustomRaceLobbyJoin { LobbyName = "Model room", Password = created.Password, VehicleSN = gear.SelectedVehicleItemSN, DriverSN = gear.SelectedDriverItemSN });
        void SameRoom()
        {
            var seen = _servers.Social.RoomView(_a)!.Value;
            Assert.Equal((seen.RoomID, seen.Master, seen.ReadyFlag, seen.LockFlag), (room.RoomID, room.MasterAccountSN, room.ReadyFlag, room.SlotLockFlag));
            Assert.Equal(seen.Seats, room.Members.Select(m => m.AccountSN));
        }
        SameRoom();
        var joins = 0;
        _network.ResponseWrapper.RegisterResponseCallBack(6353, _ => joins++, null);
        Ask(6374, new RequestCustomRaceLobbyInvite { AccountSN = _b.Account });
        Assert.True(Eventually(() => _b.Last<NotifyCustomRaceLobbyInvite>() is not null));
        var invite = _b.Last<NotifyCustomRaceLobbyInvite>()!;
        var bGear = _b.Last<ResponseLobbyConnection>()!.UserInfo;
        _b.Send(new RequestCustomRaceLobbyJoin { RoomID = invite.RoomID, Password = invite.Password, VehicleSN = bGear.SelectedVehicleItemSN, DriverSN = bGear.SelectedDriverItemSN });
        Assert.True(Eventually(() => room.UserCount == 2));
        Assert.Equal(1, joins);
        SameRoom();
        _b.Send(new RequestCustomRaceLobbyReady());
        Assert.True(Eventually(() => room.ReadyFlag != 0));
        SameRoom();
        Assert.True(room.IsAllReady());

        // The room races; its members come back to the same room.
        Ask(6378, new RequestCustomRaceLobbyStart());
        var record = _servers.Social.ReconnectionFor(_a)!.Value;
        Assert.True(_servers.Social.ReportRaceFinished(record.RoomID, [new RaceFinish(_a, 1, true, 1e9), new RaceFinish(_b.Account, 2, true, 1.1e9)]));
        Ask(6354, new RequestCustomRaceLobbyJoin { RoomID = record.RoomID, Password = record.Password, VehicleSN = gear.SelectedVehicleItemSN, DriverSN = gear.SelectedDriverItemSN });
        _b.Send(new RequestCustomRaceLobbyJoin { RoomID = record.RoomID, Password = record.Password, VehicleSN = bGear.SelectedVehicleItemSN, DriverSN = bGear.SelectedDriverItemSN });
        Assert.True(Eventually(() => room.UserCount == 2));
        Assert.Equal(created.RoomID, room.RoomID);
        SameRoom();
        Assert.DoesNotContain("pw-model", AllLogText(), StringComparison.Ordinal);

        // A closed connection changes nothing of the game's state: the way back to the login clears it.
        Assert.True(GameManager.isServerConnected);
        _network.DisconnectAsync(false).Forget();
        Assert.True(Eventually(() => !_network.IsConnected));
        Assert.True(GameManager.isServerConnected);
    }
}
