using System.Globalization;
using Sample;
using Xunit.Abstractions;

namespace Desktop.Tests.Journeys;

/// <summary>
/// Two players on one local server, each a whole desktop game headless in a load context of its own, stepped in turn:
/// both log in (accounts that have run their first races, so custom rooms are open); the first creates a custom room
/// by name, the second joins it by the name as typed; each opens the room's chat with its Chat button; the second gets
/// ready and the first starts the race; both drive on AUTO, and each one's rank board shows both racers through the
/// race; both reach the winners' board. Neither log tells of a fault.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class TwoPlayersJourneyTests(ITestOutputHelper output)
{
    private const string RoomName = "qaroom";

    [Fact]
    public async Task Two_players_race_each_other_from_a_custom_room_and_both_rank_boards_show_both()
    {
        using var servers = await LocalServerProcess.StartAsync(
            ["--content", SampleTables.Folder, "--sample-social", "--races-run", "3", "--web-port", "0", "--identity-port", "0"], TimeSpan.FromSeconds(120));
        var address = string.Create(CultureInfo.InvariantCulture,
            $"web=127.0.0.1:{servers.WebPort},battle=127.0.0.1:{servers.BattlePort},voice={servers.VoicePort},identity={servers.IdentityPort}");
        using var host = new IsolatedGame("host", "--login", "--servers", address);
        using var guest = new IsolatedGame("guest", "--login", "--servers", address);
        var both = new[] { host, guest };

        // Both log in: the title, the terms of a new account, the lobby world.
        BothGames.LogIn(both);
        Note($"in the lobby: {host.Get<string>("Nickname")} and {guest.Get<string>("Nickname")}");

        // The host creates the room, the guest joins it by the name as typed.
        BothGames.MeetInRoom(both, host, guest, RoomName);
        Note("room joined");

        // The room's Chat button opens the chat, on both; each writes a line, and each sees the other's.
        foreach (var p in both)
        {
            Press(both, p, "ChatView/ChatButton");
            Until(both, () => p.Call<bool>("Shows", "UIPopupManager/UIPopupChat"), $"{p.Name}'s chat");
        }
        // At the same time: both write in the same round of frames, each line arriving while the other types.
        var lines = both.ToDictionary(p => p.Name, p => $"hello from {p.Name} {Guid.NewGuid():N}"[..24]);
        var said = new HashSet<string>();
        Until(both, () => both.All(p => said.Contains(p.Name) || (p.Call<bool>("SayInChat", lines[p.Name]) && said.Add(p.Name))), "both chat inputs");
        Until(both, () => both.All(o => lines.Values.All(l => o.Get<string>("ChatText").Contains(l, StringComparison.Ordinal))), "both lines in both chats",
            extra: () => string.Join("\n", both.Select(o => $"{o.Name}'s chat shows: {o.Get<string>("ChatText")}")));
        foreach (var p in both)
        {
            p.Call("Tap", "Escape");
            Until(both, () => !p.Call<bool>("Shows", "UIPopupManager/UIPopupChat"), $"{p.Name}'s chat closed");
        }
        Note("chat lines seen both ways");

        // The guest gets ready, the host starts.
        Press(both, guest, "ReadyButton");
        Press(both, host, "StartButton");

        // Both on AUTO; each rank board shows both racers while they race.
        Until(both, () => both.All(p => p.Call<bool>("Shows", "HUDRace/InGame/AutoButton")), "both race HUDs");
        foreach (var p in both.Where(p => !p.Get<bool>("AutoOn"))) Press(both, p, "HUDRace/InGame/AutoButton");
        Assert.All(both, p => Assert.True(p.Get<bool>("AutoOn"), p.Name));
        Note("racing on AUTO");
        var names = both.Select(p => p.Get<string>("Nickname")).ToArray();
        foreach (var p in both) p.Set("FastFrames", true);
        var seen = new Dictionary<string, HashSet<string>>();
        Until(both, () =>
        {
            foreach (var p in both)
                if (Rows(p) is { Length: > 0 } shown) (seen.TryGetValue(p.Name, out var set) ? set : seen[p.Name] = []).Add(string.Join(" | ", shown));
            return both.All(p => Rows(p) is { Length: 2 } rows && names.All(n => rows.Count(r => r.Contains(n, StringComparison.Ordinal)) == 1));
        }, "both racers on both rank boards", extra: () => string.Join("\n", seen.Select(kv => $"{kv.Key}'s rank board showed: {string.Join(" ; ", kv.Value.Take(12))}")));
        foreach (var p in both) output.WriteLine($"{p.Name}'s rank board: {string.Join(" | ", Rows(p))}");
        Until(both, () => both.All(p => p.Call<bool>("Shows", "UIPopupBattleResult/WinBoard/Next")), "both winners' boards", 300);
        foreach (var p in both) p.Set("FastFrames", false);
        Note("both at the winners' board");
        // Both games came to the same result: the same two racers in the same order.
        var places = both.Select(p => p.Get<long[]>("Places")).ToArray();
        Assert.Equal(both.Select(p => p.Get<long>("Account")).Order(), places[0].Order());
        Assert.Equal(places[0], places[1]);
        output.WriteLine($"places: {string.Join(", ", places[0])}");

        foreach (var p in both) Assert.True(p.Get<string[]>("Faults").Length == 0, $"{p.Name}: " + string.Join("\n", p.Get<string[]>("Faults")));
    }

    /// <summary>
    /// The README's two players: two games with data folders of their own and one account folder (`--accounts`), each
    /// started as a player starts it, with nothing copied from one to the other: the first starts the local servers,
    /// the second plays on them. They meet in a custom room, where the guest sees the host's lap count as the host
    /// changes it; then the host quits: the guest is told the host left and the room closed, goes back to the lobby and
    /// plays on (online, no lost server), until it quits too and the servers stop.
    /// </summary>
    [Fact]
    public void Two_players_started_with_the_readme_commands_meet_in_one_room_and_one_quitting_leaves_the_other_playing()
    {
        var accounts = Directory.CreateTempSubdirectory("journey-players-");
        IsolatedGame? host = null, guest = null;
        try
        {
            string[] readme = ["--login", "--accounts", accounts.FullName, "--server-args", "--races-run 3"];
            host = new IsolatedGame("host", readme);
            guest = new IsolatedGame("guest", readme);
            var both = new[] { host, guest };
            BothGames.LogIn(both);
            var running = SharedLocalServers.Running(accounts.FullName);
            Assert.NotNull(running);
            Note($"in the lobby: {host.Get<string>("Nickname")} and {guest.Get<string>("Nickname")}, on the servers of process {running!.Pid}");
            Assert.NotEqual(host.Get<long>("Account"), guest.Get<long>("Account"));

            BothGames.MeetInRoom(both, host, guest, RoomName);
            Until(both, () => both.All(p => p.Get<string[]>("RoomMembers").Length == 2), "both players in both games' room");
            Note("both in the room");

            // The host changes the lap count: the guest's room shows the new count as soon as the lobby tells it.
            var laps = host.Get<int>("RoomLapCount");
            var other = laps == 3 ? 5 : 3;
            var caption = $"{other} LAP";
            Press(both, host, "LapDropdown");
            Until(both, () => host.Call<bool>("TryPressWithText", "Item", caption), $"the '{caption}' entry for the host to press");
            Until(both, () => guest.Get<int>("RoomLapCount") == other && guest.Call<string>("LabelText", "LapCount") == caption, "the host's lap count in the guest's room",
                extra: () => $"the guest's room holds {guest.Get<int>("RoomLapCount")} laps and shows '{guest.Call<string>("LabelText", "LapCount")}'");
            Note($"the guest sees {caption}");

            // The host quits: for the guest that is a host who left (the room closes, told as such), not a lost server.
            host.Dispose();
            host = null;
            var left = new[] { guest };
            Until(left, () => guest.Get<string>("Screen").Contains("The host left and the room was closed.", StringComparison.Ordinal), "the guest told the host left");
            Press(left, guest, "UIPopupMessage/Body/OK");
            Until(left, () => guest.Get<string>("Page") == "LobbyWorld", "the guest back in the lobby");
            // A server that went with the host would close the guest's connection; a while past a ping period it is still there.
            var quiet = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            Until(left, () => DateTime.UtcNow > quiet, "a while past the lobby link's ping period", 60);
            Assert.True(guest.Get<bool>("Online"), guest.Get<string>("Report"));
            Assert.DoesNotContain("Could not connect to the server.", guest.Get<string>("Screen"), StringComparison.Ordinal);
            Assert.NotNull(SharedLocalServers.Running(accounts.FullName));
            Note("the host quit; the guest plays on");

            guest.Dispose();
            guest = null;
            Assert.Null(SharedLocalServers.Running(accounts.FullName));
        }
        finally
        {
            host?.Dispose();
            guest?.Dispose();
            accounts.Delete(recursive: true);
        }
    }

    private static string[] Rows(IsolatedGame p) => p.Get<string[]>("RankBoardRows");

    private void Note(string what) => output.WriteLine($"{DateTime.UtcNow:HH:mm:ss.f} {what}");

    private static void Until(IsolatedGame[] both, Func<bool> done, string what, double seconds = 120, Func<string>? extra = null) =>
        BothGames.Until(both, done, what, seconds, extra);

    private static void Press(IsolatedGame[] both, IsolatedGame player, string path, double seconds = 60) => BothGames.Press(both, player, path, seconds);
}
