using System.Diagnostics;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>The scripted room relays only aims the sender may speak for, and answers escape taps with the item holding the racer and its time left.</summary>
public sealed class RaceAimEscapeTests : FrontTest
{
    [Fact]
    public void Escape_taps_shorten_the_holding_effect_and_aims_for_racers_of_others_are_refused()
    {
        var servers = Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 1, Countdown = TimeSpan.Zero } });
        var script = servers.RaceRoom;
        // An effect long enough to outlast the round trips of a loaded machine, and a tap that takes off more than
        // they take, so that the answer shows the tap whatever time passed.
        script.EffectTime = TimeSpan.FromSeconds(30);
        script.EscapeStep = TimeSpan.FromSeconds(10);
        var network = LoginToBattle(servers, "escaper");
        NotifyTrackInfo? track = null;
        var grants = new List<NotifyCubeCollision>();
        var validations = new List<ResponseItemValidation>();
        var activations = new List<NotifyItemActivation>();
        var escapes = new List<NotifyEscapeTouch>();
        var w = network.ResponseWrapper;
        w.AddCallback<NotifyTrackInfo>(2032, t => track = t);
        w.AddCallback<NotifyCubeCollision>(2022, grants.Add);
        w.AddCallback<ResponseItemValidation>(2024, validations.Add);
        w.AddCallback<NotifyItemActivation>(2036, activations.Add);
        w.AddCallback<NotifyEscapeTouch>(2027, escapes.Add);
        Assert.True(network.Request(new RequestRoomJoin { RoomID = 11 }, false));
        Assert.True(PumpUntil(() => track is not null));

        // The room's master speaks for its rival (index 1): the rival picks an item and fires it at the player.
        var cube = track!.Cubes.First(c => !c.IsDouble);
        Assert.True(network.Request(new RequestCubeCollision { ItemID = cube.ItemID, UserIndex = 1 }, false));
        Assert.True(PumpUntil(() => grants.Count == 1));
        int itemId = grants[0].ItemInfo[0].RoomItemID;
        Assert.True(network.Request(new RequestItemValidation { ItemID = itemId, UserIndex = 1 }, false));
        Assert.True(PumpUntil(() => validations.Count == 1));
        var held = Stopwatch.StartNew(); // the effect starts after this and the tap is answered before it is read
        Assert.True(network.Request(new RequestItemActivation { ItemID = itemId, UserIndex = 1 }, false));
        Assert.True(PumpUntil(() => activations.Count == 1));

        Assert.True(network.Request(new NotificationEscapeTouch { ItemType = TrackItemType.SharkMissile, UserIndex = 0 }, false));
        Assert.True(PumpUntil(() => escapes.Count == 1));
        var passed = (float)held.Elapsed.TotalSeconds;
        Assert.Equal(itemId, escapes[0].ItemID);
        Assert.InRange(escapes[0].RemainingTime, 20f - passed - 0.01f, 20.01f); // 30 s less the 10 s tap, less the time passed
        Assert.True(network.Request(new NotificationEscapeTouch { ItemType = TrackItemType.SharkMissile, UserIndex = 1 }, false));
        Assert.True(PumpUntil(() => escapes.Count == 2));
        Assert.Equal((0, 0f), (escapes[1].ItemID, escapes[1].RemainingTime)); // nothing holds the rival

        Assert.True(network.Request(new NotifyAim { ItemID = itemId, UserIndex = 1, TargetIndex = 0 }, false));
        Assert.True(network.Request(new NotifyAim { ItemID = itemId, UserIndex = 7, TargetIndex = 0 }, false));
        Assert.True(PumpUntil(() => script.Refusals.ToArray().Any(r => r.Contains("aim notice of user 7", StringComparison.Ordinal))));
        Assert.DoesNotContain(script.Refusals.ToArray(), r => r.Contains("aim notice of user 1", StringComparison.Ordinal));
    }
}
