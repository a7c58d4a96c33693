/*
 * Runs the client against local servers over loopback and checks, from the packets it collects,
 * how the race room reacts to a player's item messages. The one test is a single story: callbacks
 * are registered, the client logs in, connects to the battle server and joins a room, then sends
 * requests and pumps until the expected packets are in. Later steps rest on what earlier ones left
 * behind: the double cube's grant fills the slots that make the next pick-up fail, and supplies
 * the item that is validated.
 */
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Packet;
using LocalServer;
using LocalServer.Web;

namespace Game.Tests.Net.Front;

/// <summary>The scripted room answers the item messages over loopback: cube pick-ups with their items and respawns, validations, slot changes and ability notices.</summary>
public sealed class RaceItemTests : FrontTest
{
    [Fact]
    public async Task Cubes_fill_both_slots_and_validations_slot_changes_and_abilities_are_answered()
    {
        // The rival gives the room a second racer, so index 1 can hit a cube and be among the
        // ability's targets.
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 1, Countdown = TimeSpan.Zero } });
        // Long enough for the double cube to be still away when it is hit again, short enough for
        // its return to come within the wait below.
        servers.RaceRoom.CubeRespawn = TimeSpan.FromMilliseconds(200);
        var network = StartNetwork();
        NotifyTrackInfo? track = null;
        int battleAnswers = 0;
        var answers = new List<ResponseCubeCollision>();
        var grants = new List<NotifyCubeCollision>();
        var respawns = new List<NotifyCubeRespawn>();
        var validations = new List<ResponseItemValidation>();
        var swaps = new List<ResponseItemSlotChange>();
        var abilityStarts = new List<NotifyAbilityEffectStart>();
        var abilityEnds = new List<NotifyAbilityEffectEnd>();
        var w = network.ResponseWrapper;
        // Registered before any connection so that no packet is missed; lists keep arrival order,
        // which the indexed assertions rely on.
        w.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        w.AddCallback<ResponseBattleConnection>(2001, _ => battleAnswers++);
        w.AddCallback<ResponseCubeCollision>(2021, answers.Add);
        w.AddCallback<NotifyCubeCollision>(2022, grants.Add);
        w.AddCallback<NotifyCubeRespawn>(2030, respawns.Add);
        w.AddCallback<ResponseItemValidation>(2024, validations.Add);
        w.AddCallback<ResponseItemSlotChange>(2044, swaps.Add);
        w.AddCallback<NotifyAbilityEffectStart>(2042, abilityStarts.Add);
        w.AddCallback<NotifyAbilityEffectEnd>(2043, abilityEnds.Add);

        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin("picker", "proof-of-picker");
        Assert.True(PumpUntil(() => login.IsCompleted));
        Assert.True(await login);
        var session = servers.Book.FindByToken(UserData.Instance.AuthToken)!;
        Assert.True(PumpUntil(() => UserData.Instance.AccountSN == session.AccountSN));
        network.Connect("127.0.0.1", servers.Battle.EndPoint.Port, ServerType.Battle, true);
        Assert.True(PumpUntil(() => battleAnswers == 1));
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 9 }, false));
        Assert.True(PumpUntil(() => track is not null));
        Assert.Equal(3, track!.Cubes.Count);
        // Single also proves that exactly one of the three cubes is double, which leaves two for
        // the single pick-up.
        var doubleCube = track.Cubes.Single(c => c.IsDouble);

        Assert.True(network.Request(new RequestCubeCollision { ItemID = doubleCube.ItemID, UserIndex = 0 }, false));
        // The result is left unchecked so that a timeout reaches the next assertion, whose message
        // carries the room's refusals and item answers.
        PumpUntil(() => grants.Count == 1);
        Assert.True(grants.Count == 1, $"answers {answers.Count} refusals [{string.Join("; ", servers.RaceRoom.Refusals.ToArray())}] item answers [{string.Join("; ", servers.RaceRoom.ItemAnswers.ToArray())}]");
        Assert.Equal(ResponseCode.Success, answers[0].ResponseCode);
        Assert.Equal(doubleCube.Index, grants[0].CubeIndex);
        Assert.Equal(2, grants[0].ItemInfo.Count); // a double cube fills both slots

        var single = track.Cubes.First(c => !c.IsDouble);
        // Both requests go out before either is answered. Racer 0 is refused for full slots, racer
        // 1 because the double cube has not respawned, making three answers with the first.
        Assert.True(network.Request(new RequestCubeCollision { ItemID = single.ItemID, UserIndex = 0 }, false));
        Assert.True(network.Request(new RequestCubeCollision { ItemID = doubleCube.ItemID, UserIndex = 1 }, false));
        Assert.True(PumpUntil(() => answers.Count == 3));
        Assert.Equal(ResponseCode.TrackItemFull, answers[1].ResponseCode);
        Assert.Equal(ResponseCode.InvalidCubeCooltime, answers[2].ResponseCode);
        Assert.True(PumpUntil(() => respawns.Count == 1));
        Assert.Equal(doubleCube.Index, respawns[0].Cubes[0].Index);

        Assert.True(network.Request(new RequestItemSlotChange { UserIndex = 0 }, false));
        // The item granted first must still validate after the slot change; 424242 stands for an
        // item the room never granted.
        Assert.True(network.Request(new RequestItemValidation { ItemID = grants[0].ItemInfo[0].RoomItemID, UserIndex = 0 }, false));
        Assert.True(network.Request(new RequestItemValidation { ItemID = 424242, UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => validations.Count == 2 && swaps.Count == 1));
        Assert.Equal(ResponseCode.Success, swaps[0].ResponseCode);
        Assert.Equal([ResponseCode.Success, ResponseCode.NotFoundIngameItem], validations.Select(v => v.ResponseCode));

        var room = servers.RaceRoom.Room(9)!;
        // No client request leads to these notices: the test has the room send them directly,
        // which needs the room joined above.
        servers.RaceRoom.SendAbilityEffectStart(room.RoomID, 2, 18f, 0, 0, 1);
        servers.RaceRoom.SendAbilityEffectEnd(room.RoomID, 2, 1);
        Assert.True(PumpUntil(() => abilityStarts.Count == 1 && abilityEnds.Count == 1));
        Assert.Equal([0, 1], abilityStarts[0].TargetUserIndices!.Select(i => (int)i));
        Assert.Equal(18f, abilityStarts[0].ApplyValue);
    }
}
