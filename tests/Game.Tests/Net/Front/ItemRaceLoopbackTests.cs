/*
 * Plays one scripted item race between two clients on a local server and checks the notices that
 * come back. The first player uses the fixture's network manager, while the second is a bare peer,
 * proxy and response wrapper wired up in the test. Watch copies the chosen packets of each client
 * into that client's queue, PumpUntil drives both ends until a queue holds what is expected, and
 * Of reads it back by type. The steps form one chain: item ids come from the cube grants, and each
 * HP figure builds on the hits before it, so moving or dropping a step changes later expectations.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Game.ClientState;
using Game.Net;
using Game.Net.Quelnet;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// An item race of two players over loopback: both pick items from cubes, one raises a shield, the other's first shot
/// is blocked by it and the second hits (with its effect ended later by the server), a missile trigger hits, and a trap
/// laid by one player is run into by the other. Every notice reaches both clients.
/// </summary>
public sealed class ItemRaceLoopbackTests : FrontTest
{
    private const long RoomID = 27;
    /// <summary>
    /// The test leaves the script's ShieldRows alone, so this row must already count as a shield
    /// there; otherwise the first shot would not be answered with the Shield code.
    /// </summary>
    private const int ShieldRow = 107;

    /// <summary>
    /// HP falls by 20 a hit. The second player goes 100, 100 (blocked), 80 (second shot), 60
    /// (trigger), 40 (trap); the rival, which has no shield, goes 80, then 60.
    /// </summary>
    [Fact]
    public async Task Items_fired_by_one_player_hit_the_other_and_a_shield_blocks_one_hit()
    {
        // The humans take user indexes 0 and 1 and the rival 2, which the hard-coded indexes below
        // rely on.
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 2, Rivals = 1, Countdown = TimeSpan.Zero } });
        // Kept short so that the server's effect end arrives while the test is still waiting for
        // it.
        servers.RaceRoom.EffectTime = TimeSpan.FromMilliseconds(200);
        servers.RaceRoom.CubeRows.Clear();
        // Rows are dealt in list order as cubes are hit: the double cube takes 104 and 110, the
        // next single cube 119 and the last one 107. The order of the collisions below therefore
        // decides who holds what.
        servers.RaceRoom.CubeRows.AddRange([104, 110, 119, ShieldRow]); // a missile and a bat, a knife, a shield
        var network = LoginToBattle(servers, "item-one");
        var one = new ConcurrentQueue<IPacket>();
        var two = new ConcurrentQueue<IPacket>();
        Watch(network.ResponseWrapper, one);

        // The second player on its own client.
        var playerTwo = servers.Book.Issue("item-two");
        var sessionKeyTwo = servers.Book.OpenLobbySession(playerTwo);
        var proxyTwo = new QNClientProxy();
        // The peer needs the private key of the same issued player whose account and session key
        // it logs in with.
        var peerTwo = new ServerPeer(ServerType.Battle, QNSocketMode.Udp, proxyTwo) { PrivateCryptoKey = playerTwo.PrivateKey };
        var wrapperTwo = new ResponseWrapper();
        // The wrapper is hooked to the peer and given its callbacks before connecting, so that no
        // early answer is missed.
        Assert.True(wrapperTwo.RegisterReceiveFunction(peerTwo.NetBase!));
        int battleAnswersTwo = 0;
        wrapperTwo.AddCallback<ResponseBattleConnection>(2001, _ => battleAnswersTwo++);
        Watch(wrapperTwo, two);
        // The battle log-in goes out from the peer-created callback, as there is no peer to send
        // through before that; it must be set ahead of ConnectAsync.
        peerTwo.DelCreatedPeer = _ => proxyTwo.Send(new RequestBattleConnection { AccountSN = playerTwo.AccountSN, SessionKey = sessionKeyTwo }, false);
        // From here PumpUntil also steps the second peer; without this its connection and packets
        // would not advance.
        AlsoPump(() => peerTwo.UpdateJob(null));
        try
        {
            var connect = peerTwo.ConnectAsync(NetKit.Loopback(servers.Battle.EndPoint.Port));
            // Pumping comes first because the connection needs this thread's steps to finish; the
            // await then only fetches the result of a completed task.
            Assert.True(PumpUntil(() => connect.IsCompleted) && await connect);
            Assert.True(PumpUntil(() => battleAnswersTwo == 1));

            Assert.True(network.Request(new RequestRoomJoin { RoomID = RoomID }, false));
            // Waiting for the first member to be seated before the second asks to join fixes who
            // gets index 0 and who gets index 1.
            Assert.True(PumpUntil(() => servers.RaceRoom.Room(RoomID)?.Members.Count == 1));
            Assert.True(proxyTwo.Send(new RequestRoomJoin { RoomID = RoomID }, false));
            Assert.True(PumpUntil(() => Of<NotifyTrackInfo>(one).Any() && Of<NotifyTrackInfo>(two).Any()));
            var track = Of<NotifyTrackInfo>(one).Single();
            network.Request(new RequestReady { SelectedDriverItemSN = 2001, SelectedVehicleItemSN = 1001 }, false);
            proxyTwo.Send(new RequestReady { SelectedDriverItemSN = 2002, SelectedVehicleItemSN = 1002 }, false);
            network.Request(new NotificationSceneLoadEnd { UserIndex = 0 }, false);
            proxyTwo.Send(new NotificationSceneLoadEnd { UserIndex = 1 }, false);
            Assert.True(PumpUntil(() => Of<NotifyRaceStartInfo>(one).Any() && Of<NotifyRaceStartInfo>(two).Any()));

            // Cubes: the first player takes the double cube (two attack items), the second both single ones (the second is the shield).
            var doubleCube = track.Cubes.Single(c => c.IsDouble);
            var singles = track.Cubes.Where(c => !c.IsDouble).ToArray();
            Assert.True(network.Request(new RequestCubeCollision { ItemID = doubleCube.ItemID, UserIndex = 0 }, false));
            // Each grant is awaited before the next cube is touched, since two collisions in
            // flight could swap the rows they receive.
            Assert.True(PumpUntil(() => Of<NotifyCubeCollision>(two).Count() == 1));
            Assert.True(proxyTwo.Send(new RequestCubeCollision { ItemID = singles[0].ItemID, UserIndex = 1 }, false));
            Assert.True(PumpUntil(() => Of<NotifyCubeCollision>(two).Count() == 2));
            Assert.True(proxyTwo.Send(new RequestCubeCollision { ItemID = singles[1].ItemID, UserIndex = 1 }, false));
            Assert.True(PumpUntil(() => Of<NotifyCubeCollision>(one).Count() == 3));
            // The queue keeps arrival order, so grants[0] is the double cube, grants[1] the knife
            // and grants[2] the shield.
            var grants = Of<NotifyCubeCollision>(one).ToArray();
            Assert.Equal([(byte)0, (byte)1, (byte)1], grants.Select(g => g.UserIndex));
            var attacks = grants[0].ItemInfo;
            Assert.Equal(2, attacks.Count);
            Assert.DoesNotContain(attacks, i => i.TrackItemSN == ShieldRow);
            var shield = grants[2].ItemInfo.Single();
            Assert.Equal(ShieldRow, shield.TrackItemSN);

            // The second player raises its shield: it reaches its owner alone.
            Assert.True(proxyTwo.Send(new RequestItemValidation { ItemID = shield.RoomItemID, UserIndex = 1 }, false));
            Assert.True(PumpUntil(() => Of<ResponseItemValidation>(two).Any()));
            Assert.True(proxyTwo.Send(new RequestItemActivation { ItemID = shield.RoomItemID, UserIndex = 1 }, false));
            Assert.True(PumpUntil(() => Of<NotifyItemActivation>(one).Count() == 1 && Of<NotifyItemActivation>(two).Count() == 1));
            Assert.Equal([(TrackItemActiveResultCode.Success, (byte)1, 100)],
                Of<NotifyItemActivation>(one).Single().TargetUserIndices.Select(r => (r.ResultCode, r.UserIndex, r.RemainingHP)));

            // The first player's first item: the shield blocks it for the second player, the rival loses HP.
            Fire(network, attacks[0].RoomItemID);
            // The counts are running totals: the shield's own activation was the first, so this
            // shot is the second and Last() picks it.
            Assert.True(PumpUntil(() => Of<NotifyItemActivation>(one).Count() == 2 && Of<NotifyItemActivation>(two).Count() == 2));
            var blocked = Of<NotifyItemActivation>(two).Last();
            Assert.Equal((attacks[0].RoomItemID, (byte)0), (blocked.ItemID, blocked.ActiveUserIndex));
            Assert.Equal([(TrackItemActiveResultCode.Shield, (byte)1, 100), (TrackItemActiveResultCode.Success, (byte)2, 80)],
                blocked.TargetUserIndices.Select(r => (r.ResultCode, r.UserIndex, r.RemainingHP)));

            // The second one hits: the shield is spent; the server ends the effect on the second player later.
            Fire(network, attacks[1].RoomItemID);
            Assert.True(PumpUntil(() => Of<NotifyItemActivation>(two).Count() == 3));
            var hit = Of<NotifyItemActivation>(two).Last();
            Assert.Equal([(TrackItemActiveResultCode.Success, (byte)1, 80), (TrackItemActiveResultCode.Success, (byte)2, 60)],
                hit.TargetUserIndices.Select(r => (r.ResultCode, r.UserIndex, r.RemainingHP)));
            // Matched on both item and racer, because effect ends for other targets may be in the
            // same queue.
            Assert.True(PumpUntil(() => Of<NotifyTrackItemEffectEnd>(two).Any(e => e.ItemID == attacks[1].RoomItemID && e.UserIndex == 1)));

            // A missile of the first player reaches the second: the trigger hits it.
            Assert.True(network.Request(new NotificationItemTrigger { ItemID = attacks[1].RoomItemID, UserIndex = 0, TargetIndex = 1, HitDirection = Vector3.UnitZ }, false));
            // The trigger names the item already fired as the second shot, and its hit is counted
            // apart from that activation: 80 becomes 60.
            Assert.True(PumpUntil(() => Of<NotifyItemTrigger>(two).Any()));
            var trigger = Of<NotifyItemTrigger>(two).Single();
            Assert.Equal((TrackItemTriggerResultCode.Success, (byte)0, (byte)1, 60, Vector3.UnitZ),
                (trigger.ResultCode, trigger.AttackUserIndex, trigger.TargetIndex, trigger.TargetUserRemainingHP, trigger.HitDirection));

            // A banana laid by the first player is run into by the second, then it is gone; a second touch finds no trap.
            Assert.True(network.Request(new RequestCreateTrap
            {
                Position = new Vector3(1, 0, 40), ItemID = attacks[0].RoomItemID, TrackItemTableSN = attacks[0].TrackItemSN, WayPointIndex = 3,
                TrapType = TrackItemTrapType.Banana, UserIndex = 0,
            }, false));
            Assert.True(PumpUntil(() => Of<NotifyCreateTrap>(one).Any() && Of<NotifyCreateTrap>(two).Any()));
            var trap = Of<NotifyCreateTrap>(two).Single();
            Assert.Equal((new Vector3(1, 0, 40), (byte)0, TrackItemTrapType.Banana), (trap.Position, trap.UserIndex, trap.TrapType));
            Assert.True(proxyTwo.Send(new NotificationTrapCollision { TrapID = trap.TrapID, UserIndex = 1, HitDirection = -Vector3.UnitZ }, false));
            // Both the collision and the removal are awaited, so the second touch is sent only
            // once the trap is gone.
            Assert.True(PumpUntil(() => Of<NotifyTrapCollision>(one).Any() && Of<NotifyDestoryTrap>(one).Any(d => d.TrapID == trap.TrapID)));
            var run = Of<NotifyTrapCollision>(one).Single();
            Assert.Equal((ResponseCode.Success, trap.TrapID, 40, (byte)1), (run.ResponseCode, run.TrapID, run.RemainingHP, run.UserIndex));
            Assert.True(proxyTwo.Send(new NotificationTrapCollision { TrapID = trap.TrapID, UserIndex = 1 }, false));
            // The total of two includes the successful collision, so Last() is the answer to the
            // repeated touch.
            Assert.True(PumpUntil(() => Of<NotifyTrapCollision>(two).Count() == 2));
            Assert.Equal((ResponseCode)LocalServer.Battle.RaceRoomScript.NotFoundTrap, Of<NotifyTrapCollision>(two).Last().ResponseCode);

            // The second player's knife calls off the oldest pending hit (the first player's first item on the rival).
            var knife = grants[1].ItemInfo.Single();
            // Marking the knife's row makes its activation cancel a pending hit, answered by a
            // force close instead of an activation notice. The first item is closed on index 2
            // because the shield had kept it off index 1.
            servers.RaceRoom.ForceCloseRows.Add(knife.TrackItemSN);
            Assert.True(proxyTwo.Send(new RequestItemValidation { ItemID = knife.RoomItemID, UserIndex = 1 }, false));
            Assert.True(proxyTwo.Send(new RequestItemActivation { ItemID = knife.RoomItemID, UserIndex = 1 }, false));
            Assert.True(PumpUntil(() => Of<NotifyItemForceClose>(one).Any() && Of<NotifyItemForceClose>(two).Any()));
            var closeNotice = Of<NotifyItemForceClose>(one).Single();
            Assert.Equal((attacks[0].RoomItemID, knife.RoomItemID, (byte)2, (byte)1),
                (closeNotice.CloseItemID, closeNotice.ActivationItemID, closeNotice.CloseTargetIndex, closeNotice.ActivationUserIndex));

            // The second player may not fire the first player's items.
            Assert.True(proxyTwo.Send(new RequestItemActivation { ItemID = attacks[0].RoomItemID, UserIndex = 0 }, false));
            // The wait is on the server's refusal list, as a refused request gives no notice to
            // wait for. Only after it do the unchanged counts prove anything: three activations
            // are the shield and two shots.
            Assert.True(PumpUntil(() => servers.RaceRoom.Refusals.ToArray().Any(r => r.Contains("activation", StringComparison.Ordinal))));
            Assert.Equal(3, Of<NotifyItemActivation>(one).Count());
            Assert.Single(Of<NotifyItemForceClose>(one));
        }
        finally
        {
            // Runs even when an assertion fails, so the second peer's connection does not outlive
            // the test.
            peerTwo.Clear();
        }
    }

    /// <summary>
    /// Sends validation and activation back to back without awaiting the validation answer; callers
    /// wait for the activation notice instead. The index is fixed at 0, so it suits the first
    /// player only.
    /// </summary>
    private static void Fire(NetworkManager network, int itemId)
    {
        Assert.True(network.Request(new RequestItemValidation { ItemID = itemId, UserIndex = 0 }, false));
        Assert.True(network.Request(new RequestItemActivation { ItemID = itemId, UserIndex = 0 }, false));
    }

    /// <summary>
    /// Lazy, and read anew on each call, so a PumpUntil condition sees packets that arrived since
    /// the last check.
    /// </summary>
    private static IEnumerable<T> Of<T>(ConcurrentQueue<IPacket> seen) => seen.OfType<T>();

    /// <summary>
    /// A packet type not registered here never reaches the queue, and a wait for it would run out.
    /// The number must be the one its packet type travels under.
    /// </summary>
    private static void Watch(ResponseWrapper wrapper, ConcurrentQueue<IPacket> into)
    {
        wrapper.AddCallback<NotifyTrackInfo>(2032, into.Enqueue);
        wrapper.AddCallback<NotifyRaceStartInfo>(2033, into.Enqueue);
        wrapper.AddCallback<NotifyCubeCollision>(2022, into.Enqueue);
        wrapper.AddCallback<ResponseItemValidation>(2024, into.Enqueue);
        wrapper.AddCallback<NotifyItemActivation>(2036, into.Enqueue);
        wrapper.AddCallback<NotifyItemTrigger>(2026, into.Enqueue);
        wrapper.AddCallback<NotifyTrackItemEffectEnd>(2031, into.Enqueue);
        wrapper.AddCallback<NotifyCreateTrap>(2029, into.Enqueue);
        wrapper.AddCallback<NotifyTrapCollision>(2023, into.Enqueue);
        wrapper.AddCallback<NotifyDestoryTrap>(2039, into.Enqueue);
        wrapper.AddCallback<NotifyItemForceClose>(2040, into.Enqueue);
    }
}
