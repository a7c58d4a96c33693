using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// Two headless clients, each with its own game, take the custom room road over the local servers: the first creates
/// a room with a password, the second joins it by name (a wrong password first is refused), the master sets a team
/// race on a track with its laps, the member gets ready, the master starts; both follow the start push to the battle
/// server, join the room's battle room, get the room's race (custom data, teams by room slot, each one's driver) and
/// the start-load notice, load, and both see the race start.
/// </summary>
public sealed class TwoClientCustomRoomTests : TwoClientTest
{
    // Not the first track: a room that ignored the choice would race that one.
    private const int Track = 102;

    /// <summary>A dice that always draws the same place (a room's random track is then known).</summary>
    private sealed class FixedDice(int place) : Random
    {
        public override int Next(int maxValue) => place % maxValue;
    }

    private void Start(Action<RaceRoomOptionsSetter>? rooms = null)
    {
        var options = new LocalServerOptions { Rooms = { Countdown = TimeSpan.Zero, Rivals = 0 } };
        rooms?.Invoke(new RaceRoomOptionsSetter(options.Rooms));
        _servers = LocalServers.Start(options);
    }

    public sealed record RaceRoomOptionsSetter(LocalServer.Battle.RaceRoomOptions Rooms);

    [Fact]
    public void A_room_of_two_clients_goes_from_create_and_join_by_name_to_the_race_start()
    {
        Start();
        var master = Client("master");
        var member = Client("member");
        master.Call("Login", _servers.Web.Port, "room-master");
        member.Call("Login", _servers.Web.Port, "room-member");
        Until(() => master.Get<bool>("LoggedIn") && member.Get<bool>("LoggedIn"), "log-ins");

        Assert.True(master.Call<bool>("CreateRoom", "Friday", "pw-1"));
        Until(() => master.Get<bool>("Created"), "the create answer");
        Assert.True(master.Call<bool>("JoinRoom", "Friday", "pw-1"));
        Until(() => master.Get<long>("RoomID") != 0 && master.Get<bool>("AmIMaster"), "the master in its room");

        // A wrong password is refused; the right one seats the member in the next slot, seen by both.
        Assert.True(member.Call<bool>("JoinRoom", "Friday", "wrong"));
        Until(() => member.Call<int[]>("JoinAnswers").Length == 1, "the refused join");
        Assert.NotEqual(0, member.Call<int[]>("JoinAnswers")[0]);
        Assert.True(member.Call<bool>("JoinRoom", "Friday", "pw-1"));
        Until(() => member.Call<string[]>("RoomMembers").Length == 2 && master.Call<string[]>("RoomMembers").Length == 2, "both in the room");
        Assert.Equal(master.Call<string[]>("RoomMembers"), member.Call<string[]>("RoomMembers"));
        Assert.False(member.Get<bool>("AmIMaster"));

        // The master sets the race; the member gets ready; the master starts.
        master.Call("SetTeamMode");
        master.Call("SetTrack", Track);
        master.Call("SetLaps", (byte)4);
        member.Call("ReadyInRoom");
        Until(() => master.Get<int>("RoomReadyFlag") == 0b10, "the member's ready mark");
        master.Call("StartRoom");
        Until(() => master.Get<int>("StartPort") != 0 && member.Get<int>("StartPort") != 0, "the start push");
        Assert.Equal(_servers.Battle.EndPoint.Port, master.Get<int>("StartPort"));

        // Both move to the battle server and join the room's battle room.
        foreach (var client in _clients) client.Call("ConnectBattle", client.Get<int>("StartPort"));
        Until(() => master.Get<bool>("BattleConnected") && member.Get<bool>("BattleConnected"), "battle log-ins");
        var room = master.Get<long>("RoomID");
        Assert.True(member.Call<bool>("Join", room));
        Assert.True(master.Call<bool>("Join", room));
        Until(() => master.Get<bool>("HasTrackInfo") && member.Get<bool>("HasTrackInfo"), "the track info");
        Assert.All(_clients, c => Assert.Equal((true, Track, "Team", 4), c.Call<(bool, int, string, int)>("Race")));
        // Indexes follow the room's slots whoever joined the battle room first: the master (slot 0) blue, the member red.
        var racers = master.Call<string[]>("Racers");
        Assert.Equal(member.Call<string[]>("Racers"), racers);
        Assert.Equal(2, racers.Length);
        Assert.Matches("^0:Racer\\d+:teamBlue:driver3001:typePlayer$", racers[0]);
        Assert.Matches("^1:.*:teamRed:driver3001:typePlayer$", racers[1]);
        Assert.Equal(((byte)0, (byte)1), (master.Get<byte>("MyIndex"), member.Get<byte>("MyIndex")));

        Until(() => master.Get<bool>("StartLoadArrived") && member.Get<bool>("StartLoadArrived"), "the start-load notice");
        foreach (var client in _clients) client.Call("BuildRace", 4, Array.Empty<int>());
        Until(() => master.Get<bool>("StartInfoArrived") && member.Get<bool>("StartInfoArrived"), "the race start");
        Assert.Empty(_servers.RaceRoom.Refusals.ToArray());
    }

    [Fact]
    public void A_room_that_raced_races_again_in_a_new_battle_room_of_its_id()
    {
        Start();
        var master = Client("master");
        var member = Client("member");
        master.Call("Login", _servers.Web.Port, "again-master");
        member.Call("Login", _servers.Web.Port, "again-member");
        Until(() => master.Get<bool>("LoggedIn") && member.Get<bool>("LoggedIn"), "log-ins");
        master.Call("CreateRoom", "Again", "");
        Until(() => master.Get<bool>("Created"), "the create answer");
        master.Call("JoinRoom", "Again", "");
        Until(() => master.Get<long>("RoomID") != 0, "the master in its room");
        member.Call("JoinRoom", "Again", "");
        Until(() => master.Call<string[]>("RoomMembers").Length == 2, "both in the room");
        master.Call("SetLaps", (byte)1);
        member.Call("ReadyInRoom");
        Until(() => master.Get<int>("RoomReadyFlag") == 0b10, "the member's ready mark");
        master.Call("StartRoom");
        Until(() => master.Get<int>("StartPort") != 0 && member.Get<int>("StartPort") != 0, "the start push");
        foreach (var client in _clients) client.Call("ConnectBattle", client.Get<int>("StartPort"));
        Until(() => master.Get<bool>("BattleConnected") && member.Get<bool>("BattleConnected"), "battle log-ins");
        var room = master.Get<long>("RoomID");

        for (int race = 1; race <= 2; race++)
        {
            var count = race;
            foreach (var client in _clients) Assert.True(client.Call<bool>("Join", room));
            Until(() => _clients.All(c => c.Get<int>("TrackInfoCount") == count), $"the track info of race {race}");
            if (race == 2) break;
            Until(() => _clients.All(c => c.Get<bool>("StartLoadArrived")), "the start-load notice");
            foreach (var client in _clients) client.Call("BuildRace", 1, Array.Empty<int>());
            Until(() => _clients.All(c => c.Get<bool>("StartInfoArrived")), "the race start");
            foreach (var client in _clients) client.Call("StartRace");
            for (int lap = 1; lap <= 4 && !_clients.All(c => c.Get<int>("ResultCount") == 1); lap++)
            {
                var l = lap;
                foreach (var client in _clients) client.Call("CompleteLap");
                Until(() => _clients.All(c => c.Get<int>("ResultCount") == 1 || (c.Call<int>("Laps", (byte)0) == l && c.Call<int>("Laps", (byte)1) == l)), $"lap {lap}");
            }
            Until(() => _clients.All(c => c.Get<int>("ResultCount") == 1), "the first race's result");

            // The result sends both back to the lobby and into the room; the master starts the room's race again.
            Until(() => _clients.All(c => c.Get<bool>("OnLobby") && c.Get<int>("SummaryCount") >= 2), "both back in the room");
            member.Call("ReadyInRoom");
            Until(() => master.Get<int>("RoomReadyFlag") == 0b10, "the member ready again");
            master.Call("StartRoom");
            Until(() => _clients.All(c => c.Get<int>("StartCount") == 2), "the second start push");
            foreach (var client in _clients) client.Call("ConnectBattle", client.Get<int>("StartPort"));
            Until(() => _clients.All(c => c.Get<int>("BattleAnswers") == 2), "the second battle log-ins");
        }
        Assert.Empty(_servers.RaceRoom.Refusals.ToArray());
    }

    [Fact]
    public void Room_bots_join_after_the_master_ready_up_and_race_as_the_masters_computer_racers()
    {
        Start(o => o.Rooms.RoomBots = 2);
        var master = Client("master");
        master.Call("Login", _servers.Web.Port, "bots-master");
        Until(() => master.Get<bool>("LoggedIn"), "log-in");
        master.Call("CreateRoom", "Bots", "");
        Until(() => master.Get<bool>("Created"), "the create answer");
        master.Call("JoinRoom", "Bots", "");
        Until(() => master.Call<string[]>("RoomMembers").Length == 3 && master.Get<int>("RoomReadyFlag") == 0b110, "two ready bots");
        // The room's track is left at random: the race draws one of the custom room pool's tracks (the second here).
        _servers.RaceRoom.TrackDice = new FixedDice(1);
        master.Call("StartRoom");
        Until(() => master.Get<int>("StartPort") != 0, "the start push");
        master.Call("ConnectBattle", master.Get<int>("StartPort"));
        Until(() => master.Get<bool>("BattleConnected"), "battle log-in");
        master.Call("Join", master.Get<long>("RoomID"));
        Until(() => master.Get<bool>("HasTrackInfo"), "the track info");
        Assert.Equal(102, master.Call<(bool, int, string, int)>("Race").Item2);
        var racers = master.Call<string[]>("Racers");
        Assert.Equal(3, racers.Length);
        Assert.Matches("^0:Racer\\d+:.*:typePlayer$", racers[0]);
        Assert.All(racers[1..], r => Assert.Matches("^\\d:Bot\\w+R:.*:driver3001:typeAI$", r));
        Until(() => master.Get<bool>("StartLoadArrived"), "the start-load notice");
    }

    [Fact]
    public void A_waiting_room_repeats_its_deadline_relays_driver_changes_and_starts_the_load_at_the_deadline()
    {
        Start(o =>
        {
            o.Rooms.HumansPerRoom = 2;
            o.Rooms.WaitingRoom = true;
            o.Rooms.RoomBots = 1;
            o.Rooms.WaitingTime = TimeSpan.FromSeconds(2.5);
            o.Rooms.DeadlineRepeat = TimeSpan.FromSeconds(1);
        });
        var one = Client("one");
        var two = Client("two");
        one.Call("Login", _servers.Web.Port, "waiting-one");
        two.Call("Login", _servers.Web.Port, "waiting-two");
        Until(() => one.Get<bool>("LoggedIn") && two.Get<bool>("LoggedIn"), "log-ins");
        foreach (var client in _clients)
        {
            client.Call("WatchWaitingRoom");
            client.Call("ConnectBattle", _servers.Battle.EndPoint.Port);
        }
        Until(() => one.Get<bool>("BattleConnected") && two.Get<bool>("BattleConnected"), "battle log-ins");
        one.Call("Join", 77L);
        Until(() => _servers.RaceRoom.Room(77)?.Members.Count == 1, "first join");
        two.Call("Join", 77L);
        Until(() => _clients.All(c => c.Call<(bool, int, byte[])>("WaitingRoom") is (true, >= 1, [2])), "the waiting room with its ready bot");

        // A driver change goes to the other member; one member's ready does not start the load.
        one.Call("ChangeDriverInWaitingRoom", 3002);
        one.Call("ReadyInWaitingRoom", 3002, 1001);
        Until(() => _servers.RaceRoom.Relayed.ToArray().Contains(((byte)0, (byte)1, (short)1004)), "the driver change relayed");
        Until(() => two.Call<(bool, int, byte[])>("WaitingRoom").Item3.Length == 2, "the first member's ready notice");
        Assert.False(one.Get<bool>("StartLoadArrived"));

        // The deadline comes again every second; at the deadline the load starts for both, ready or not.
        Until(() => _clients.All(c => c.Get<bool>("StartLoadArrived")), "the load at the deadline", 6_000);
        Assert.All(_clients, c => Assert.InRange(c.Call<(bool, int, byte[])>("WaitingRoom").Item2, 2, 4));
        Assert.InRange(_servers.RaceRoom.Room(77)!.DeadlinesSent, 2, 4);
    }

    protected override string Problems() =>
        string.Join(" || ", _clients.Select(c => $"{c.Name} (joins [{string.Join(",", c.Call<int[]>("JoinAnswers"))}] members [{string.Join(",", c.Call<string[]>("RoomMembers"))}]): {c.Call<string>("Problems")}"))
        + $" || peer refusals [{string.Join("; ", _servers.RaceRoom.Refusals.ToArray())}]";
}
