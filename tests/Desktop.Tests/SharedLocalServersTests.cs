/*
 * Starts real server processes and plays several games against them from one test process, each
 * LocalServerProcess handle standing for one game and its Dispose for that game quitting. A fresh
 * temporary folder per test is both the key by which StartOrJoinAsync finds running servers and
 * the servers' own data folder. The tests then follow process ids, ports and the folder's record
 * through joining, quitting, killing and restarting. Handles are disposed before the folder is
 * deleted, and a handle disposed midway is set to null so the finally block leaves it alone.
 */
using System.Diagnostics;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// Games that keep their accounts in one folder play on one set of local servers: the first starts them, the next
/// joins them, the first quitting leaves them to the other, the last quitting stops them; killed, they are started
/// again on their ports by whichever game retries first, and the other joins those.
/// </summary>
[Collection(nameof(TrackViewTests))]
public class SharedLocalServersTests
{
    /// <summary>
    /// The time limit for each single start, join or restart, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The arguments common to the tests; each adds "--data" with its own folder, so that tests do
    /// not meet on the same servers.
    /// </summary>
    private static readonly string[] Arguments = [.. OnlineRaceFlow.LocalServerArguments, "--content", Sample.SampleTables.Folder];

    [Fact]
    public async Task The_second_game_joins_the_firsts_servers_which_run_until_the_last_game_quits()
    {
        var store = Directory.CreateTempSubdirectory("shared-store-");
        LocalServerProcess? first = null, second = null;
        try
        {
            string[] arguments = [.. Arguments, "--data", store.FullName];
            first = await SharedLocalServers.StartOrJoinAsync(store.FullName, arguments, Start);
            // The extra "--bots 1" shows that the folder decides which servers are joined: a game
            // with other arguments still gets the running process.
            second = await SharedLocalServers.StartOrJoinAsync(store.FullName, [.. arguments, "--bots", "1"], Start);
            Assert.False(first.IsJoined);
            Assert.True(second.IsJoined);
            Assert.Equal(first.ProcessId, second.ProcessId);
            Assert.Equal((first.WebPort, first.BattlePort, first.VoicePort, first.IdentityPort), (second.WebPort, second.BattlePort, second.VoicePort, second.IdentityPort));
            Assert.Equal(store.FullName, second.DataFolder);
            // Kept apart because the process is looked up again after both handles are gone.
            var pid = first.ProcessId;

            // The starter quits: the servers go on for the other game.
            first.Dispose();
            first = null;
            // GetProcessById throws when no process has this id, so the line fails as well if the
            // servers are gone altogether.
            using (var process = Process.GetProcessById(pid)) Assert.False(process.HasExited);
            Assert.NotNull(SharedLocalServers.Running(store.FullName));
            Assert.False(second.HasExited);

            // The last game quits: the servers stop, and their record goes.
            second.Dispose();
            second = null;
            Assert.Null(SharedLocalServers.Running(store.FullName));
            Assert.False(File.Exists(Path.Combine(store.FullName, SharedLocalServers.RecordName)));
            // A null start time is how ProcessMarks reports that no process runs under this id, so
            // the servers have ended and not merely lost their record.
            Assert.Null(ProcessMarks.StartTicksOf(pid));
        }
        finally
        {
            first?.Dispose();
            second?.Dispose();
            store.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task Servers_whose_games_all_ended_without_quitting_stop_by_themselves()
    {
        var store = Directory.CreateTempSubdirectory("shared-store-");
        try
        {
            // This handle is deliberately left undisposed: Dispose is the ordinary way to quit,
            // and here the servers have to notice by themselves that no game is left.
            var servers = await SharedLocalServers.StartOrJoinAsync(store.FullName, [.. Arguments, "--data", store.FullName], Start);
            // The game's mark goes as if its process had ended (killed, it takes nothing out).
            ProcessMarks.Remove(servers.ClientMark!);
            using var process = Process.GetProcessById(servers.ProcessId);
            // The 30 seconds are multiplied by the test-time factor, so a factor of 2 would allow
            // 60.
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(30) * TestSupport.TestTime.Factor()), "the servers outlived every game playing on them");
        }
        finally
        {
            store.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task A_lone_game_whose_servers_were_killed_lets_go_of_them_quietly_and_its_new_servers_stop_with_it()
    {
        var store = Directory.CreateTempSubdirectory("shared-store-");
        LocalServerProcess? killed = null, again = null;
        var lines = new List<string>();
        void Heard(LogType type, string text, string stack)
        {
            // The same lock is taken for adding and for reading, so a line logged from another
            // thread cannot change the list during the check.
            lock (lines) lines.Add(text);
        }
        Log.LogReceived += Heard;
        try
        {
            killed = await SharedLocalServers.StartOrJoinAsync(store.FullName, [.. Arguments, "--data", store.FullName], Start);
            using (var process = Process.GetProcessById(killed.ProcessId))
            {
                process.Kill(entireProcessTree: true);
                // Kill only asks for the end; waiting for it makes sure that the restart meets
                // dead servers and not ones still closing.
                await process.WaitForExitAsync();
            }
            // RestartAsync returns a new handle and leaves the old one to its owner, so both need
            // a Dispose.
            again = await killed.RestartAsync(Start);

            // The retry's own mark is the only one left: the dead servers go on for nobody.
            killed.Dispose();
            killed = null;
            lock (lines) Assert.DoesNotContain(lines, l => l.Contains("go on for the other games", StringComparison.Ordinal));
            Assert.False(again.HasExited);
            Assert.NotNull(SharedLocalServers.Running(store.FullName));

            var pid = again.ProcessId;
            again.Dispose();
            again = null;
            Assert.Null(SharedLocalServers.Running(store.FullName));
            Assert.Null(ProcessMarks.StartTicksOf(pid));
        }
        finally
        {
            // The event is static and would hold on to the handler and its list after the test, so
            // it is removed even when a check failed.
            Log.LogReceived -= Heard;
            killed?.Dispose();
            again?.Dispose();
            store.Delete(recursive: true);
        }
    }

    [Fact]
    public async Task Killed_shared_servers_come_back_on_their_ports_once_and_the_other_game_joins_them()
    {
        var store = Directory.CreateTempSubdirectory("shared-store-");
        LocalServerProcess? a = null, b = null, againA = null, againB = null;
        try
        {
            string[] arguments = [.. Arguments, "--data", store.FullName];
            a = await SharedLocalServers.StartOrJoinAsync(store.FullName, arguments, Start);
            b = await SharedLocalServers.StartOrJoinAsync(store.FullName, arguments, Start);
            using (var process = Process.GetProcessById(a.ProcessId))
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
            // Both handles must notice the end, the joined one as well as the one that started the
            // process.
            Assert.True(a.HasExited);
            Assert.True(b.HasExited);

            // The order matters: the first retry starts new servers, and the second, made once
            // they are up, has to find and join them.
            againA = await a.RestartAsync(Start);
            againB = await b.RestartAsync(Start);
            Assert.Equal(againA.ProcessId, againB.ProcessId);
            Assert.True(againB.IsJoined);
            // The ports are compared with those of the killed servers, so a game can go on using
            // the addresses it already had.
            Assert.Equal((a.WebPort, a.BattlePort, a.VoicePort, a.IdentityPort), (againB.WebPort, againB.BattlePort, againB.VoicePort, againB.IdentityPort));
        }
        finally
        {
            // The handles to the killed servers are disposed too, and entries still null because
            // an earlier step failed are skipped.
            foreach (var servers in new[] { a, b, againA, againB }) servers?.Dispose();
            store.Delete(recursive: true);
        }
    }
}
