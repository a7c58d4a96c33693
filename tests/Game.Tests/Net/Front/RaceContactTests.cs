/*
 * Tests contact between racers by sending race requests from a real client to a local battle
 * server and checking both the answers and the room's own state. Each test sets up the scripted
 * room, starts a race, hooks callbacks by packet number, sends its requests, then pumps the
 * network until the answers have landed in local lists. Three of the four tests swap the room's
 * clock for a fake one, so delayed notices come due only when the test advances it. They wait for
 * the notice to be scheduled before moving the clock, because an earlier advance would not count
 * towards its delay.
 */
using System.Numerics;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using LocalServer;
using LocalServer.Battle;
using LocalServer.Web;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Net.Front;

/// <summary>The scripted room answers hits, respawns, gimmick touches, snapshots and lobby recommendations over loopback.</summary>
public sealed class RaceContactTests : FrontTest
{
    /// <summary>
    /// With one human per room the player can race alone. It has index 0 and its rival index 1,
    /// which is why the tests may report for either. The zero countdown leaves no wait before the
    /// race.
    /// </summary>
    private LocalServers Room() => Servers(new LocalServerOptions { Rooms = { HumansPerRoom = 1, Rivals = 1, Countdown = TimeSpan.Zero } });

    [Fact]
    public void Hits_take_HP_until_the_explosion_which_ends_later()
    {
        var servers = Room();
        var clock = new FakeTimeProvider(new DateTimeOffset(2031, 7, 1, 0, 0, 0, TimeSpan.Zero));
        servers.RaceRoom.ContactClock = clock;
        // At a power of 60, a damage of 0.5 costs 30 HP and a damage of 1 costs 60, so two full
        // hits use up the 100 HP a racer starts with.
        servers.RaceRoom.Contacts.CollisionPower = 60f;
        servers.RaceRoom.Contacts.ExplosionEnd = TimeSpan.FromMilliseconds(300);
        var network = StartRace(servers, "hitter");
        var answers = new List<ResponseCollision>();
        var ends = new List<NotifyExplosionEnd>();
        network.ResponseWrapper.AddCallback<ResponseCollision>(2018, answers.Add);
        network.ResponseWrapper.AddCallback<NotifyExplosionEnd>(2038, ends.Add);

        // A hit on the rival (the room master reports it), one on a racer that is neither, a non-finite one, two more.
        Assert.True(network.Request(new RequestCollision { Damage = 0.5f, AttackerUserIndex = 0, TargetUserIndex = 1, DamageType = DamageType.Collision }, false));
        Assert.True(network.Request(new RequestCollision { Damage = 0.5f, AttackerUserIndex = 0, TargetUserIndex = 4 }, false));
        // The non-finite hit gets no answer at all, unlike the one on user 4, which is answered
        // with an error. That is why five requests lead to four answers.
        Assert.True(network.Request(new RequestCollision { Damage = float.NaN, AttackerUserIndex = 1, TargetUserIndex = 0 }, false));
        Assert.True(network.Request(new RequestCollision { Damage = 2f, AttackerUserIndex = 1, TargetUserIndex = 0 }, false));
        Assert.True(network.Request(new RequestCollision { Damage = 1f, AttackerUserIndex = 1, TargetUserIndex = 0 }, false));
        Assert.True(PumpUntil(() => answers.Count == 4));
        // The rival drops from 100 to 70. The player's hit of 2 counts as 1, so it is left with 40
        // rather than minus 20, and the next 60 stops at 0 instead of going negative.
        Assert.Equal([(1, 70, ResponseCode.Success), (0, 0, ResponseCode.Error), (0, 40, ResponseCode.Success), (0, 0, ResponseCode.Success)],
            answers.Select(a => ((int)a.TargetUserIndex, a.RemainingHP, a.ResponseCode)));
        Assert.Equal(0, servers.RaceRoom.HPOf(7, 0));
        // The explosion ends on the room's clock, its whole span after the hit.
        Assert.True(PumpUntil(() => servers.RaceRoom.ScheduledNotices == 1));
        clock.Advance(TimeSpan.FromMilliseconds(299));
        // The clock stands one millisecond short of the end. Pumping here gives a notice sent too
        // early the time to arrive, without which the empty list would prove nothing.
        PumpFor(100);
        Assert.Empty(ends);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(PumpUntil(() => ends.Count == 1));
        Assert.Equal(0, ends[0].UserIndex);
        Assert.Contains(servers.RaceRoom.Refusals.ToArray(), r => r.Contains("1023 for user 4", StringComparison.Ordinal));

        // Once exploded, a further hit reports the explosion and starts no second end.
        Assert.True(network.Request(new RequestCollision { Damage = 1f, AttackerUserIndex = 1, TargetUserIndex = 0 }, false));
        Assert.True(PumpUntil(() => answers.Count == 5));
        Assert.Equal(AttackResultType.Fail_AlreadyExplosion, answers[4].AttackResultType);
        // The count still stands at 1 although that notice has already gone out, so it tells how
        // many were scheduled, not how many are pending. A second explosion end would make it 2.
        Assert.Equal(1, servers.RaceRoom.ScheduledNotices);
        clock.Advance(TimeSpan.FromSeconds(1));
        PumpFor(100);
        Assert.Single(ends);
    }

    /// <summary>
    /// A plain respawn is immune for the 200 ms of invincibility alone. An animated one adds the
    /// 200 ms of the animation, which makes 400.
    /// </summary>
    [Theory]
    [InlineData(false, 200)]
    [InlineData(true, 400)]
    public void A_respawn_comes_back_with_full_HP_then_its_invincibility_ends(bool animated, int immuneAfterMs)
    {
        var servers = Room();
        var clock = new FakeTimeProvider(new DateTimeOffset(2031, 7, 1, 0, 0, 0, TimeSpan.Zero));
        servers.RaceRoom.ContactClock = clock;
        servers.RaceRoom.Contacts.Invincibility = TimeSpan.FromMilliseconds(200);
        servers.RaceRoom.Contacts.RespawnAnimation = TimeSpan.FromMilliseconds(200);
        var network = StartRace(servers, "respawner");
        var resets = new List<NotifyWayPointReset>();
        var immune = new List<NotifyImmuneEnd>();
        network.ResponseWrapper.AddCallback<NotifyWayPointReset>(2020, resets.Add);
        network.ResponseWrapper.AddCallback<NotifyImmuneEnd>(2037, immune.Add);
        // The player must lose HP first, otherwise the full 100 after the respawn would show
        // nothing. The wait below makes sure the room has booked the hit before the respawn is
        // sent.
        Assert.True(network.Request(new RequestCollision { Damage = 1f, AttackerUserIndex = 1, TargetUserIndex = 0 }, false));
        Assert.True(PumpUntil(() => servers.RaceRoom.HPOf(7, 0) < 100));

        // The infinite position is refused without a notice, so the single reset that arrives
        // belongs to the valid request after it.
        Assert.True(network.Request(new NotificationWayPointReset { Position = new Vector3(float.PositiveInfinity, 0, 0), UserIndex = 0 }, false));
        Assert.True(network.Request(new NotificationWayPointReset { Position = new Vector3(1, 2, 3), UserIndex = 0, IsPlayAnimation = animated }, false));
        Assert.True(PumpUntil(() => resets.Count == 1));
        Assert.Equal((new Vector3(1, 2, 3), 100, (byte)0, animated), (resets[0].Position, resets[0].HP, resets[0].UserIndex, resets[0].IsPlayAnimation));
        Assert.Equal(100, servers.RaceRoom.HPOf(7, 0));
        Assert.Contains(servers.RaceRoom.Refusals.ToArray(), r => r.Contains("non-finite position", StringComparison.Ordinal));

        // The invincibility is timed on the room's clock: still on a millisecond before its end, over at its end.
        Assert.True(PumpUntil(() => servers.RaceRoom.ScheduledNotices == 1));
        clock.Advance(TimeSpan.FromMilliseconds(immuneAfterMs - 1));
        PumpFor(100);
        Assert.Empty(immune);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(PumpUntil(() => immune.Count == 1));
        Assert.Equal(0, immune[0].UserIndex);
    }

    [Fact]
    public void A_gimmick_touch_ends_its_effects_after_the_stun_and_a_snapshot_names_every_racer()
    {
        var servers = Room();
        var clock = new FakeTimeProvider(new DateTimeOffset(2031, 7, 1, 0, 0, 0, TimeSpan.Zero));
        servers.RaceRoom.ContactClock = clock;
        var network = StartRace(servers, "toucher");
        var effectEnds = new List<NotifyGimmickEffectEnd>();
        ResponseGameSnapshot? snapshot = null;
        network.ResponseWrapper.AddCallback<NotifyGimmickEffectEnd>(2041, effectEnds.Add);
        network.ResponseWrapper.AddCallback<ResponseGameSnapshot>(2045, s => snapshot = s);

        // The stun time is in seconds, so 0.3 puts the end of the effects at 300 ms on the fake
        // clock: nothing at 299, the notice one millisecond later. The player reports the touch
        // for its rival, and the notice names the rival.
        Assert.True(network.Request(new NotifyGimmickCollision { UserIndex = 1, GimmickID = 42, StunTime = 0.3f }, false));
        Assert.True(PumpUntil(() => servers.RaceRoom.ScheduledNotices == 1));
        clock.Advance(TimeSpan.FromMilliseconds(299));
        PumpFor(100);
        Assert.Empty(effectEnds);
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.True(PumpUntil(() => effectEnds.Count == 1));
        Assert.Equal(1, effectEnds[0].UserIndex);

        Assert.True(network.Request(new RequestGameSnapshot(), false));
        Assert.True(PumpUntil(() => snapshot is not null));
        Assert.Equal(ResponseCode.Success, snapshot!.ResponseCode);
        Assert.Equal([0, 1], snapshot.UserSnapshots.Select(u => (int)u.UserIndex));
        // Both racers are still at 100, as a gimmick touch stuns but takes no HP.
        Assert.All(snapshot.UserSnapshots, u => Assert.Equal(100, u.CurrentHP));
        Assert.Equal(3, snapshot.Cubes.Count);
    }

    [Fact]
    public void A_lobby_recommendation_that_fails_is_asked_again_by_the_dispatcher_until_it_succeeds()
    {
        var servers = Room();
        servers.RaceRoom.Contacts.RecommendationFailures = 2;
        var network = StartRace(servers, "leaver");
        var answers = new List<ResponseRecommandLobby>();
        network.ResponseWrapper.AddCallback<ResponseRecommandLobby>(2007, answers.Add);
        object? moved = null;
        // The two hooks on this packet see different things. The plain callback above records
        // every answer, failed ones included, while this pair is told only the final outcome. Both
        // of its handlers write to the same variable, so the wait below ends on success or failure
        // alike.
        network.ResponseWrapper.RegisterResponseCallBack(2007, a => moved = a, f => moved = f);

        // One request: each failed answer is asked again at once, and the one that succeeds reaches the callback.
        Assert.True(network.Request(new RequestRecommandLobby(), false));
        Assert.True(PumpUntil(() => moved is not null));
        // Pumping on after the success lets a surplus retry show up as a fourth answer, which the
        // exact list below would catch.
        PumpFor(200);
        Assert.Equal([ResponseCode.Error, ResponseCode.Error, ResponseCode.Success], answers.Select(a => a.ResponseCode));
        var answer = Assert.IsType<ResponseRecommandLobby>(moved);
        // The successful answer carries the port of the running lobby server, which is where the
        // client is to go next.
        Assert.Equal(servers.Lobby.EndPoint.Port, answer.HostUserPort);
    }
}
