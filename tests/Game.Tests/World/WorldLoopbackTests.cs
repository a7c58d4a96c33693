using System.Numerics;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.World;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Net.Front;
using Game.Tests.Net.Lobby;
using Sample;

namespace Game.Tests.World;

/// <summary>
/// My lobby car and a scripted bot in one channel of the local lobby over loopback: my car's positions reach the bot
/// through the server's relay, and the bot's positions, relayed back, move its car one send interval behind.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class WorldLoopbackTests : FrontTest
{
    [Fact]
    public void My_car_is_relayed_to_a_bot_and_the_bots_car_plays_its_path_one_interval_behind()
    {
        var servers = Servers();
        var me = LobbyTestClient.Start(servers, "world-me");
        Assert.True(PumpUntil(() => { me.Pump(); return me.LoggedIn; }));
        var bot = LobbyTestClient.Start(servers, "world-bot");
        AlsoPump(me.Pump);
        AlsoPump(bot.Pump);
        Assert.True(PumpUntil(() => bot.LoggedIn));
        Assert.Equal(servers.Social.ChannelOf(me.Account), servers.Social.ChannelOf(bot.Account));

        UserData.Instance.AccountSN = me.Account;
        RaceModelTemplates.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        var world = WorldFixture.InstallWorld();
        ClientRequest.Sender.Set((p, _) => me.SendAny(p));
        var myCar = WorldFixture.Build(Runtime, world, me.Account);
        WorldFixture.Settle(Runtime, myCar, Vector3.Zero);
        var botCar = WorldFixture.Build(Runtime, world, bot.Account);
        var botSync = botCar.FindComponent<ComponentWorldSync>()!;

        // My car drives off: its positions reach the bot every 0.2 s of my clock, naming me, moving forward.
        myCar.SetActorState(ActorState.THROTTLE_ON, true, 0);
        Assert.True(PumpUntil(() => bot.All<NotifyWorldPosition>().Count() >= 6));
        var mine = bot.All<NotifyWorldPosition>().Take(6).ToList();
        Assert.All(mine, m => Assert.Equal(me.Account, m.TargetSN));
        for (int i = 1; i < mine.Count; i++)
        {
            Assert.Equal(0.2f, mine[i].Time - mine[i - 1].Time, 2);
            Assert.True(mine[i].PositionSync!.Position.Z > mine[i - 1].PositionSync!.Position.Z);
        }

        myCar.SetActorState(ActorState.THROTTLE_ON, false, 0);

        // The bot drives a straight path at 5 m/s along x from (30, y, 0) and sends every 0.2 s of its clock. Each
        // message is awaited on the sockets alone (the game clock stands still meanwhile, so the relay's real delay does
        // not count as game time) and handed to its car as the dispatcher's world position event does; then 0.2 s of
        // frames run.
        const float start = 50f;
        float renderAtLast = 0f, xAtLast = 0f, last = 0f;
        for (int k = 0; k < 16; k++)
        {
            last = start + 0.2f * k;
            var pose = new PositionSync { Position = new Vector3(30f + 5f * 0.2f * k, 0.5f, 0f), Rotation = Quaternion.Identity, Velocity = new Vector3(5f, 0f, 0f) };
            Assert.True(bot.Send(new NotifyWorldPosition { TargetSN = bot.Account, Time = last, DeltaTime = 0.2f, PositionSync = pose }));
            Assert.True(SocketsUntil(() => me.All<NotifyWorldPosition>().Count() == k + 1, me, bot));
            var m = me.All<NotifyWorldPosition>().Last();
            Assert.Equal(bot.Account, m.TargetSN);
            world.OnWorldPosition(m.TargetSN, m.Time, m.PositionSync!);
            if (k == 15) (renderAtLast, xAtLast) = (botSync.RenderTime, botCar.Transform.Position.X);
            for (int f = 0; f < 12; f++) Runtime.Step(Frame);
        }

        Assert.True(botCar.IsActionState(ActorWorld.ExState.Normal)); // woken by its first position
        Assert.InRange(renderAtLast, last - 0.2f - 0.03f, last - 0.2f + 0.03f); // one send interval behind the newest
        float expected = 30f + 5f * (renderAtLast - start);
        Assert.InRange(xAtLast, expected - 1f, expected + 1f);
    }

    /// <summary>Pumps the clients' sockets, not the game, until the condition holds (at most 10 s of real time).</summary>
    private static bool SocketsUntil(Func<bool> done, params LobbyTestClient[] clients)
    {
        var deadline = Environment.TickCount64 + TestTime.Scaled(10_000);
        while (Environment.TickCount64 < deadline)
        {
            foreach (var c in clients) c.Pump();
            if (done()) return true;
            Thread.Sleep(1);
        }

        return done();
    }
}
