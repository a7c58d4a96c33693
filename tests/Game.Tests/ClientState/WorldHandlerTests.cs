using System.Numerics;
using Game.ClientState;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;

namespace Game.Tests.State;

public sealed class WorldHandlerTests : SocialTest
{
    private sealed class WorldItems : IWorldItems
    {
        public readonly List<string> Calls = [];

        public void ItemActivation(NotifyWorldItemUse message) => Calls.Add("use " + message.OwnerAccountSN);

        public void CreateTrap(NotifyWorldTrapCreate message) => Calls.Add("trap " + message.OwnerAccountSN);

        public void NotificationTrapCollision(NotifyWorldTrapCollision message) => Calls.Add("hit " + message.TargetAccountSN);

        public void NotificationAimed(NotifyWorldAim message) => Calls.Add("aim " + message.OwnerAccountSN);
    }

    private readonly WorldItems _items = new();

    public WorldHandlerTests()
    {
        Me(1);
        LobbySeams.WorldItems = _items;
        Deliver(new NotifyPublicChannelJoin { ChannelID = 3, Members = [new ChannelMember { AccountSN = 1 }, new ChannelMember { AccountSN = 2 }] });
        Deliver(new NotifyPublicChannelJoinMember { Member = new ChannelMember { AccountSN = 4 } });
        Deliver(new NotifyPublicChannelLeaveMember { AccountSN = 4 });
        Events.Clear();
    }

    public static TheoryData<string, IPacket, LobbyEvent.EventType?> Relays => new()
    {
        { "a pose of a channel member", new NotifyWorldPosition { TargetSN = 2, Time = 1, PositionSync = new PositionSync() }, LobbyEvent.EventType.WorldPosition },
        { "a channel member's position without a pose", new NotifyWorldPosition { TargetSN = 2, Time = 1 }, null },
        { "the player's own pose", new NotifyWorldPosition { TargetSN = 1 }, null },
        { "a pose of an account outside the channel", new NotifyWorldPosition { TargetSN = 4 }, null },
        { "a pose that is not finite", new NotifyWorldPosition { TargetSN = 2, PositionSync = new PositionSync { Position = new Vector3(float.NaN, 0, 0) } }, null },
        { "a pose at a time that is not finite", new NotifyWorldPosition { TargetSN = 2, Time = float.PositiveInfinity }, null },
        { "the player's own emoticon", new NotifyWorldEmoticonChat { AccountSN = 1, EmoticonSN = 200 }, LobbyEvent.EventType.WorldEmoticonChat },
        { "an emoticon from outside the channel", new NotifyWorldEmoticonChat { AccountSN = 9 }, null },
        { "a driver of a member", new NotifyWorldDriverChange { AccountSN = 2 }, LobbyEvent.EventType.WorldDriverChange },
        { "the player's own driver", new NotifyWorldDriverChange { AccountSN = 1 }, null },
        { "the player's own vehicle", new NotifyWorldVehicleChange { AccountSN = 1 }, null },
        { "a nickname of a member", new NotifyWorldNicknameChange { AccountSN = 2, Nickname = "n" }, LobbyEvent.EventType.WorldChangeNickname },
        { "the player's own nickname", new NotifyWorldNicknameChange { AccountSN = 1 }, null },
        { "a nickname from outside", new NotifyWorldNicknameChange { AccountSN = 4 }, null },
    };

    [Theory]
    [MemberData(nameof(Relays))]
    public void World_relays_act_only_for_other_accounts_of_the_channel(string name, IPacket message, LobbyEvent.EventType? posted)
    {
        Deliver(message);
        Assert.True(posted == Events.SingleOrDefault()?.Type, name);
        if (posted == LobbyEvent.EventType.WorldEmoticonChat) Assert.Equal(200, Events[0].GetIntValue(0));
    }

    [Fact]
    public void Item_relays_need_a_channel_account_and_finite_vectors()
    {
        Deliver(new NotifyWorldItemUse { OwnerAccountSN = 2 });
        Deliver(new NotifyWorldItemUse { OwnerAccountSN = 5 });
        Deliver(new NotifyWorldTrapCreate { OwnerAccountSN = 2, Position = new Vector3(0, float.NegativeInfinity, 0) });
        Deliver(new NotifyWorldTrapCreate { OwnerAccountSN = 1 });
        Deliver(new NotifyWorldTrapCollision { TargetAccountSN = 2, HitDirection = new Vector3(float.NaN) });
        Deliver(new NotifyWorldTrapCollision { TargetAccountSN = 1 });
        Deliver(new NotifyWorldAim { OwnerAccountSN = 2 });
        Assert.Equal(["use 2", "trap 1", "hit 1", "aim 2"], _items.Calls);

        Deliver(new NotifyPublicChannelLeave { ChannelID = 3 });
        Deliver(new NotifyWorldAim { OwnerAccountSN = 2 });
        Assert.Equal(4, _items.Calls.Count);
    }

    [Fact]
    public void A_failing_match_answer_is_still_stored_for_the_popup()
    {
        Deliver(new ResponseMatch { ResponseCode = ResponseCode.MatchCancel });
        Assert.Equal(ResponseCode.MatchCancel, Game.Lobby.RaceEntry.UIPopupMatchRequest.ResponseMatch!.ResponseCode);
    }

    [Fact]
    public void Every_lobby_row_binds_once_on_a_lobby_client()
    {
        var codes = ResponseWrapper.Rows.Select(r => r.Code).ToList();
        Assert.Equal(codes.Count, codes.Distinct().Count());
        foreach (var code in new[] { 3001, 3005, 3201, 3212, 4001, 4006, 6021, 6061, 6065, 6152, 6165, 6201, 6207, 6251, 6262, 6301, 6304, 6314, 6351, 6379, 6901, 6904 })
            Assert.Contains(code, codes);
        Assert.All(ResponseWrapper.Rows, r => Assert.Equal(r.Code, r.MessageCode));
    }
}
