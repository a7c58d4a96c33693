using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// Two headless clients, each with its own game (network stack, login, race objects), play one online item race over
/// the local servers to its result: both log in through the web API and the lobby, move to the battle peer and share a
/// room; each drives through a cube; the first fires a missile that spins the second, and the second lays a banana the
/// first runs into, each hit seen on both clients; the first's nitro gauge is stepped by the peer and used; both
/// report their laps as the lap tracker does, and both take the result with the first ahead. Every wait is on a
/// condition with a time limit, while both clients run their frames.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class TwoClientItemRaceTests : IDisposable
{
    private const long RoomID = 3131;
    private const int Laps = 2;
    private const int MissileRow = 104, BananaRow = 123, NitroRow = 103;
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(60);

    private readonly LocalServers _servers = LocalServers.Start(new LocalServerOptions
    {
        Rooms = { HumansPerRoom = 2, Rivals = 0, Countdown = TimeSpan.Zero, Laps = Laps, CheckeredFlag = TimeSpan.FromMinutes(1) },
    });

    private readonly List<IsolatedClient> _clients = [];

    [Fact]
    public void Two_clients_race_with_items_and_the_nitro_gauge_to_the_result()
    {
        var script = _servers.RaceRoom;
        script.CubeRows.Clear();
        script.CubeRows.AddRange([MissileRow, BananaRow]);
        script.CubeRespawn = TimeSpan.FromMinutes(1);
        script.ItemDamage = 0; // HP kept: a hit shows its spin rather than the damage state
        script.EffectTime = TimeSpan.FromMilliseconds(300);
        script.Nitro.Enabled = true;
        script.Nitro.StepTime = Step; // nothing fills by itself during the test: the peer moves the filled time
        script.Nitro.ChargeDelay = Step;

        var one = Client("one");
        var two = Client("two");
        foreach (var (client, key) in new[] { (one, "racer-one"), (two, "racer-two") }) client.Call("Login", _servers.Web.Port, key);
        Until(() => one.Get<bool>("LoggedIn") && two.Get<bool>("LoggedIn"), "log-ins");
        foreach (var client in _clients) client.Call("ConnectBattle", _servers.Battle.EndPoint.Port);
        Until(() => one.Get<bool>("BattleConnected") && two.Get<bool>("BattleConnected"), "battle log-ins");

        // One room: the first to join is its master (index 0).
        Assert.True(one.Call<bool>("Join", RoomID));
        Until(() => script.Room(RoomID)?.Members.Count == 1, "first join");
        Assert.True(two.Call<bool>("Join", RoomID));
        Until(() => one.Get<bool>("HasTrackInfo") && two.Get<bool>("HasTrackInfo"), "track info");
        Assert.Equal(((byte)0, (byte)1), (one.Get<byte>("MyIndex"), two.Get<byte>("MyIndex")));
        foreach (var client in _clients) client.Call("BuildRace", Laps, new[] { BananaRow });
        Until(() => one.Get<bool>("StartInfoArrived") && two.Get<bool>("StartInfoArrived"), "race start");
        foreach (var client in _clients) client.Call("StartRace");

        // Cubes: the first takes a missile, the second a banana; both clients see both hands.
        one.Call("DriveThroughCube", (byte)0);
        two.Call("DriveThroughCube", (byte)1);
        Until(() => _clients.All(c => c.Call<int[]>("HeldRows", (byte)0).SequenceEqual([MissileRow]) && c.Call<int[]>("HeldRows", (byte)1).SequenceEqual([BananaRow])),
            "pick-ups");

        // The missile: fired by the first, it reaches the second, whose spin both clients show.
        Until(() => one.Call<bool>("UseCurrentItem"), "the missile usable");
        Until(() => _clients.All(c => c.Call<string[]>("Triggers").Contains("0->1/Success")), "the missile's hit");
        Assert.All(_clients, c => Assert.Equal(["0->1/Success"], c.Call<string[]>("Activations")));
        Until(() => _clients.All(c => c.Call<bool>("ShowsHit", (byte)1)), "the second's hit shown");
        Assert.True(two.Call<bool>("SawSpin", (byte)1) || one.Call<bool>("SawSpin", (byte)1), Problems());

        // The nitro gauge: step 0 from the race start on both clients; the peer fills it, step 1 starts, the first uses it.
        Until(() => _clients.All(c => c.Call<int>("ChargeStarts", (byte)0) == 1 && c.Call<int>("ChargeStarts", (byte)1) == 1), "step 0");
        var charging = one.Call<(int Level, float Progress, long EndTicks)>("Gauge", (byte)0);
        Assert.Equal(0, charging.Level);
        Assert.InRange(charging.Progress, 0f, 0.5f);
        Assert.False(one.Get<bool>("UsableNitro"));
        script.MoveNitroFilledTime(RoomID, 0, Step);
        Until(() => _clients.All(c => c.Call<int>("ChargeUpdates", (byte)0) == 1 && c.Call<int>("ChargeStarts", (byte)0) == 2), "step 1");
        Assert.All(_clients, c => Assert.Equal(1, c.Call<(int Level, float Progress, long EndTicks)>("Gauge", (byte)0).Level));
        Until(() => one.Get<bool>("UsableNitro"), "the gauge usable");
        one.Call("UseNitro");
        Until(() => _clients.All(c => c.Call<string[]>("NitroItems").Length == 1) && one.Call<int[]>("NitroAnswers").Length == 1, "the nitro item");
        Assert.Equal([0], one.Call<int[]>("NitroAnswers"));
        Assert.Empty(two.Call<int[]>("NitroAnswers")); // the answer goes to the requester; the items to everyone
        var granted = one.Call<string[]>("NitroItems").Single().Split(':');
        Assert.Equal(["0", $"{NitroRow}"], granted[..2]);
        Assert.Equal(one.Call<string[]>("NitroItems"), two.Call<string[]>("NitroItems"));
        Assert.All(_clients, c => Assert.True(c.Call<bool>("Holds", (byte)0, int.Parse(granted[2]))));
        Until(() => one.Call<(int Level, float Progress, long EndTicks)>("Gauge", (byte)0) is { Level: 0, EndTicks: 0 }, "the gauge used");

        // The banana: laid by the second, armed on the first's client, run into by the first; both see the hit.
        Until(() => two.Call<bool>("UseCurrentItem"), "the banana usable");
        Until(() => one.Call<int>("ArmedTrapOf", (byte)1) != 0, "the banana armed");
        one.Call("RunIntoTrap", one.Call<int>("ArmedTrapOf", (byte)1));
        Until(() => _clients.All(c => c.Call<string[]>("TrapCollisions").Contains("0/Success")), "the banana's hit");
        Until(() => _clients.All(c => c.Call<bool>("ShowsHit", (byte)0)), "the first's hit shown");

        // Laps as the tracker reports them: the first finishes, then the second; the result ranks them so on both clients.
        for (int lap = 1; lap <= Laps; lap++)
        {
            one.Call("CompleteLap");
            var l = lap;
            Until(() => _clients.All(c => c.Call<int>("Laps", (byte)0) == l), $"lap {lap} of the first");
        }
        for (int lap = 1; lap <= Laps; lap++)
        {
            two.Call("CompleteLap");
            var l = lap;
            Until(() => _clients.All(c => c.Call<int>("Laps", (byte)1) == l || c.Get<bool>("ResultArrived")), $"lap {lap} of the second");
        }
        Until(() => _clients.All(c => c.Get<bool>("ResultArrived") && c.Call<(int, bool, bool)>("Result", (byte)1).Item1 != 0), "the result");
        Assert.All(_clients, c =>
        {
            Assert.Equal((1, true, true), c.Call<(int, bool, bool)>("Result", (byte)0));
            Assert.Equal((2, true, false), c.Call<(int, bool, bool)>("Result", (byte)1));
        });
        Assert.Empty(script.Refusals.ToArray());
    }

    private IsolatedClient Client(string name)
    {
        var client = new IsolatedClient(name);
        _clients.Add(client);
        return client;
    }

    /// <summary>Runs both clients' frames until the condition holds; fails with what the clients logged after the time limit.</summary>
    private void Until(Func<bool> done, string what, int timeoutMs = 10_000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (Environment.TickCount64 < deadline)
        {
            foreach (var client in _clients) client.Step();
            if (done()) return;
            Thread.Sleep(1);
        }
        Assert.True(done(), $"{what}: not within {timeoutMs} ms. {Problems()}");
    }

    private string Problems() =>
        string.Join(" || ", _clients.Select(c => $"{c.Name} ({c.Call<string>("State")}): {c.Call<string>("Problems")}"))
        + $" || peer refusals [{string.Join("; ", _servers.RaceRoom.Refusals.ToArray())}] nitro [{string.Join("; ", _servers.RaceRoom.NitroNotices.ToArray())}] results [{string.Join("; ", _servers.RaceRoom.Results.ToArray())}] uses [{string.Join("; ", _servers.RaceRoom.UseAnswers.ToArray())}]";

    public void Dispose()
    {
        foreach (var client in _clients) client.Dispose();
        _servers.DisposeAsync().AsTask().Wait(PeerStopping.Limit);
    }
}
