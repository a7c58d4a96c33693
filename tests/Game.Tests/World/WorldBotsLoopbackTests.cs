using System.Numerics;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Tests.Net.Front;
using Game.Tests.Net.Lobby;
using LocalServer.Bots;
using Sample;
using AreaType = Game.Lobby.Shell.Lobby3DController.AreaType;

namespace Game.Tests.World;

/// <summary>
/// The sample lobby world against the local lobby with two of its bots, everything the lobby sends going through the
/// game's dispatcher: the bots' cars appear with their name tags and play their paths one send interval behind,
/// their emoticons pop up, the board shows the scripted rankers, a bot that leaves takes its car and tag along, and the
/// lobby counts my play-time notices.
/// </summary>
public sealed class WorldBotsLoopbackTests : FrontTest
{
    private int _delivered;

    /// <summary>Hands every message my client has received since the last call to the game's dispatcher, in order.</summary>
    private void Deliver(LobbyTestClient me)
    {
        var received = me.Received.ToArray();
        for (; _delivered < received.Length; _delivered++)
        {
            var packet = received[_delivered];
            var row = ResponseWrapper.Rows.FirstOrDefault(r => r.Code == packet.GetPacketID() && r.MessageType == packet.GetType());
            row?.Bind(ClientRequest.Wrapper!)?.Execute(packet);
        }
    }

    [Fact]
    public void Two_bots_drive_in_my_world_one_interval_behind_with_tags_and_emoticons_and_a_leave_takes_car_and_tag()
    {
        var servers = Servers();
        var bots = WorldBots.StartAsync(servers, 2, drive: false).ResultWithin(); // as with --bots: in the world before me
        var me = LobbyTestClient.Start(servers, "world2-me");
        Assert.True(PumpUntil(() => { me.Pump(); return me.LoggedIn; }));
        AlsoPump(me.Pump);
        UserData.Instance.AccountSN = me.Account;
        RaceModelTemplates.RegisterAll();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success); // the cars and drivers the lobby gives its accounts
        WorldFixture.InstallWorld(withRoad: false);
        var manager = LobbyWorldManager.Instance!;
        var world = SampleLobbyWorld.Build().GetComponent<Game.Lobby.World.LobbyWorld>()!;
        world.Initialize(null!);
        ClientRequest.Sender.Set((p, _) => me.SendAny(p));
        ClientRequest.FallbackWrapper = new ResponseWrapper();
        Deliver(me); // the login's pushes, my channel among them
        Assert.NotEqual(0, manager.ChannelID);
        world.EnterArea(AreaType.World);
        var view = UILobbyWorldPageViewTemplate.Build().GetComponent<UILobbyWorldPageView>()!;
        world.SetPlayerNameObject(view._templateName!);

        // My car starts where the manager last saw me.
        var last = new PositionSync { Position = new Vector3(5f, 0.3f, -20f), Rotation = Quaternion.Identity };
        manager.UpdateWorldPosition(me.Account, last);
        Assert.True(Runtime.RunUntilComplete(world.CreateWorldPlayer()));
        Assert.Equal(last.Position, world.Me!.Transform.Position);
        world.ActiveActor();

        try
        {
            var accounts = bots.Bots.Select(b => b.Account).ToArray();
            Assert.True(PumpUntil(() =>
            {
                Deliver(me);
                return accounts.All(a => world.Actors.ContainsKey(a));
            }));
            Assert.True(PumpUntil(() => { Deliver(me); return world.ShownBoardEntry == 1; })); // the scripted rankers: the bots' names
            Assert.Equal(bots.Bots[0].Nickname, world._rank[1].playerName!.Text);

            // 80 ticks of both bots; each tick's positions reach me, go through the dispatcher, then 0.2 s of frames run.
            int positions = 0;
            float newest = 0f;
            for (int k = 0; k < 80; k++)
            {
                foreach (var bot in bots.Bots) bot.TickAsync().WaitWithin();
                newest = k * WorldBot.SendInterval;
                positions += bots.Bots.Count;
                Assert.True(SocketsUntil(() => me.Count<NotifyWorldPosition>() >= positions, me));
                Deliver(me);
                for (int f = 0; f < 12; f++) Runtime.Step(Frame);
            }

            foreach (var bot in bots.Bots)
            {
                var car = world.Actors[bot.Account];
                Assert.True(car.IsActionState(ActorWorld.ExState.Normal));
                var sync = car.FindComponent<ComponentWorldSync>()!;
                Assert.InRange(sync.RenderTime, newest - 0.2f - 0.05f, newest - 0.2f + 0.25f);
                var expected = WorldBot.PathAt(bot.Index, sync.RenderTime).Position;
                Assert.True(Vector3.Distance(expected with { Y = 0f }, car.Transform.Position with { Y = 0f }) < 1.5f,
                    $"bot {bot.Index} at {car.Transform.Position}, its path at {expected}");
                var tag = world.FindPlayerName(bot.Account)!;
                Assert.Equal(bot.Nickname, tag._textName!.Text);
                Assert.InRange(tag.Emoticon, 1, 3);
                Assert.True(bot.Sent.GetValueOrDefault(4006) >= 2 && bot.Sent.GetValueOrDefault(4003) >= 1, "the bot aimed and fired");
            }

            // My play time, as the world page sends it, is counted for my session.
            ClientRequest.Send(new NotificationWorldPlayTime(), false);
            ClientRequest.Send(new NotificationWorldPlayTime(), false);
            Assert.True(PumpUntil(() => servers.Social.PlayTimeNotices(me.Account) == 2));

            // The second bot leaves: its car and tag go.
            var leaving = bots.Bots[1].Account;
            bots.Bots[1].StopWithin("a lobby bot");
            Assert.True(PumpUntil(() => { Deliver(me); return !world.Actors.ContainsKey(leaving); }));
            Runtime.Step(Frame);
            Assert.Null(world.FindPlayerName(leaving));
            Assert.True(world.Actors.ContainsKey(accounts[0]));
        }
        finally
        {
            bots.StopWithin("the lobby bots");
        }
    }

    /// <summary>Pumps the client's socket, not the game, until the condition holds (at most 10 s of real time).</summary>
    private static bool SocketsUntil(Func<bool> done, LobbyTestClient client)
    {
        var deadline = Environment.TickCount64 + TestTime.Scaled(10_000);
        while (Environment.TickCount64 < deadline)
        {
            client.Pump();
            if (done()) return true;
            Thread.Sleep(1);
        }
        return done();
    }
}
