/*
 * Checks how the lobby client reacts to packets from the server, mainly those that relay what
 * other players do in the shared world. The constructor builds a world with a car for the player,
 * account 1, and one for account 2, and joins both to public channel 3. Tests then pass packets to
 * Deliver and look at the posted lobby events, the cars' item state or the traps left in the
 * world. A dropped packet shows as no event or as unchanged state.
 */
using System.Numerics;
using Game.ClientState;
using Game.Core;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;

namespace Game.Tests.ClientState;

public sealed class WorldHandlerTests : SocialTest
{
    private readonly Game.Lobby.World.ActorWorld _me;

    /// <summary>A bare world car of an account, with its item system (no model, no physics).</summary>
    private static Game.Lobby.World.ActorWorld Car(long account, bool me = false)
    {
        var car = new Engine.SceneObject("car" + account).AddComponent<Game.Lobby.World.ActorWorld>();
        car.UserInfo.No = account;
        if (me) car.SetActorType(Game.Race.Actors.ActorType.ME);
        car.ItemSystem = new Game.Lobby.World.WorldItemSystem(car);
        return car;
    }

    /// <summary>
    /// The world is set on its manager and given its cars before the channel packets arrive, so the
    /// tests start with members who have actors.
    /// </summary>
    public WorldHandlerTests()
    {
        Me(1);
        var world = new Engine.SceneObject("world").AddComponent<Game.Lobby.World.LobbyWorld>();
        Game.Lobby.World.LobbyWorldManager.Instance!.World = world;
        world.AddActor(_me = Car(1, me: true));
        world.AddActor(Car(2));
        Deliver(new NotifyPublicChannelJoin { ChannelID = 3, Members = [new ChannelMember { AccountSN = 1 }, new ChannelMember { AccountSN = 2 }] });
        // Account 4 joins and leaves again, which makes it a former member. Relays naming it must
        // be dropped just like those from account 9, which never joined.
        Deliver(new NotifyPublicChannelJoinMember { Member = new ChannelMember { AccountSN = 4 } });
        Deliver(new NotifyPublicChannelLeaveMember { AccountSN = 4 });
        // Drops events posted during setup, since the relay test expects at most one event in the
        // list.
        Events.Clear();
    }

    /// <summary>
    /// A null event type means the packet must be ignored. The player's own pose, driver, vehicle
    /// and nickname are dropped as echoes, but the player's own emoticon is posted like anyone
    /// else's.
    /// </summary>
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
        // SingleOrDefault throws on a second event, so this also proves that a packet is never
        // posted twice. An empty list gives null, which matches the rows that expect nothing.
        Assert.True(posted == Events.SingleOrDefault()?.Type, name);
        if (posted == LobbyEvent.EventType.WorldEmoticonChat) Assert.Equal(200, Events[0].GetIntValue(0));
    }

    [Fact]
    public void Item_relays_need_a_channel_account_and_finite_vectors_and_my_own_echoes_are_dropped()
    {
        var items = Game.Lobby.World.WorldItemManager.Instance;
        var world = Game.Lobby.World.LobbyWorldManager.Instance!.World!;
        // Trap 8 belongs to the player and trap 9 to account 2, so the collisions below can be
        // told apart by item number.
        var mine = items.LoadTrap(_me, 8, 0, default, Vector3.Zero)!;
        var theirs = items.LoadTrap(world.Actors[2], 9, 0, default, Vector3.Zero)!;

        Deliver(new NotifyWorldAim { OwnerAccountSN = 2, TargetAccountSN = 1, EnableAim = true });
        Assert.Equal(2, _me.ItemSystem.LockedEnemySN);
        // Account 5 is outside the channel and account 1 is the player, so both releases must be
        // ignored and the lock on account 2 stays.
        Deliver(new NotifyWorldAim { OwnerAccountSN = 5, TargetAccountSN = 1, EnableAim = false });
        Deliver(new NotifyWorldAim { OwnerAccountSN = 1, TargetAccountSN = 1, EnableAim = false });
        Assert.Equal(2, _me.ItemSystem.LockedEnemySN);

        // The first hit has a direction that is not a number and the second names the player as
        // target; neither may remove a trap, so both remain.
        Deliver(new NotifyWorldTrapCollision { ItemID = 8, TargetAccountSN = 2, HitDirection = new Vector3(float.NaN) });
        Deliver(new NotifyWorldTrapCollision { ItemID = 9, TargetAccountSN = 1 });
        Assert.Equal(2, items.Traps.Count);
        // The same hit with a finite direction is accepted, which shows that the NaN alone caused
        // the refusal. Only trap 8 goes.
        Deliver(new NotifyWorldTrapCollision { ItemID = 8, TargetAccountSN = 2 });
        Assert.True(mine.IsDestroyed);
        Assert.False(theirs.IsDestroyed);

        // Once the channel is left, account 2 is no longer a member, so even its own release of
        // the aim is ignored and the lock keeps its value.
        Deliver(new NotifyPublicChannelLeave { ChannelID = 3 });
        Deliver(new NotifyWorldAim { OwnerAccountSN = 2, TargetAccountSN = 1, EnableAim = false });
        Assert.Equal(2, _me.ItemSystem.LockedEnemySN);
    }

    /// <summary>
    /// The answer is kept whatever its response code, because the popup reads the stored packet to
    /// learn that the match failed.
    /// </summary>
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
        // Two rows with one code would compete for the same message, so each code may appear once.
        Assert.Equal(codes.Count, codes.Distinct().Count());
        // A sample of codes that must be bound; a row removed by mistake shows up here by its
        // number.
        foreach (var code in new[] { 3001, 3005, 3201, 3212, 4001, 4006, 6021, 6061, 6065, 6152, 6165, 6201, 6207, 6251, 6262, 6301, 6304, 6314, 6351, 6379, 6901, 6904 })
            Assert.Contains(code, codes);
        // The code a row is listed under must agree with its MessageCode, or a packet would be
        // handled as another message.
        Assert.All(ResponseWrapper.Rows, r => Assert.Equal(r.Code, r.MessageCode));
    }
}
