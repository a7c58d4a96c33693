using System.Diagnostics;
using System.Net.Http;

namespace Desktop.Tests;

/// <summary>
/// The local servers this program started die (killed, as a crash would end them): the owner the program hands the
/// login says so, and its restart brings them back on the ports they had, where the game left them, with their accounts.
/// </summary>
[Collection(nameof(TrackViewTests))] // the program's one set of local servers is process-wide: not beside the login journeys
public class LocalServerRestartTests
{
    [Fact]
    public async Task Killed_local_servers_are_told_as_stopped_and_come_back_on_their_ports()
    {
        var owner = OnlineRaceFlow.OwnServers;
        // A throwaway run, as --fresh-servers makes it.
        try
        {
            var first = await OnlineRaceFlow.StartServers(keepAccounts: false);
            var ports = (first.WebPort, first.BattlePort, first.VoicePort, first.IdentityPort);
            var pid = first.ProcessId;
            var store = first.DataFolder!;
            Assert.True(Directory.Exists(store));
            Assert.False(owner.HasStopped);
            Assert.Equal(HttpStatusCodeOk, await TableInfo(ports.WebPort));

            using (var process = Process.GetProcessById(pid))
            {
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
            Assert.True(owner.HasStopped);
            Assert.Null(await TableInfo(ports.WebPort));

            // Picked below the ephemeral range, where no connection of another program takes them by chance.
            int ephemeral = File.Exists(PortRangeFile) ? int.Parse(File.ReadAllText(PortRangeFile).Split('\t', ' ')[0], System.Globalization.CultureInfo.InvariantCulture) : 32768;
            Assert.All(new[] { ports.WebPort, ports.BattlePort, ports.VoicePort, ports.IdentityPort }, p => Assert.InRange(p, 20000, ephemeral - 1));
            // Something holds the battle port while the servers are down: the restart waits for it.
            var holder = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, ports.BattlePort));
            var waited = 0;
            void Release(Engine.LogType type, string text, string stack)
            {
                if (!text.Contains("still taken", StringComparison.Ordinal)) return;
                Interlocked.Increment(ref waited);
                holder.Dispose();
            }
            Engine.Log.LogReceived += Release;
            try
            {
                Assert.True(await owner.RestartAsync());
            }
            finally
            {
                Engine.Log.LogReceived -= Release;
                holder.Dispose();
            }
            Assert.True(waited > 0, "the restart never met the held port");
            Assert.False(owner.HasStopped);
            var second = await OnlineRaceFlow.StartServers(keepAccounts: false);
            Assert.NotEqual(pid, second.ProcessId);
            Assert.Equal(ports, (second.WebPort, second.BattlePort, second.VoicePort, second.IdentityPort));
            Assert.Equal(HttpStatusCodeOk, await TableInfo(second.WebPort));
            // The killed servers could not remove their throwaway store: the new ones take it over, accounts and all,
            // and it goes when they stop.
            Assert.Equal(store, second.DataFolder);
            await Assert.ThrowsAsync<InvalidOperationException>(() => second.RestartAsync(TimeSpan.FromSeconds(1)));
            OnlineRaceFlow.StopServers();
            Assert.False(Directory.Exists(store), "the throwaway store outlived its servers");
        }
        finally
        {
            OnlineRaceFlow.StopServers();
        }
    }

    [Fact]
    public async Task Two_clients_with_their_own_data_folders_get_local_servers_with_their_own_stores()
    {
        var runs = new[] { Directory.CreateTempSubdirectory("client-a-"), Directory.CreateTempSubdirectory("client-b-") };
        try
        {
            foreach (var run in runs)
            {
                // As the program starts them for `--data-folder DIR` with the accounts kept.
                var servers = await OnlineRaceFlow.StartServers(keepAccounts: true, dataFolder: run.FullName);
                var store = Path.Combine(run.FullName, LocalServerProcess.DataFolderName);
                Assert.Equal(store, servers.DataFolder);
                Assert.True(File.Exists(Path.Combine(store, "lobby.sqlite")), "no store under the run's data folder");
                OnlineRaceFlow.StopServers();
                Assert.True(Directory.Exists(store), "a kept store went with its servers");
            }
        }
        finally
        {
            OnlineRaceFlow.StopServers();
            foreach (var run in runs)
            {
                for (var i = 0; i < 20; i++)
                {
                    try { run.Delete(recursive: true); break; }
                    catch (IOException) { await Task.Delay(100); }
                }
            }
        }
    }

    private const int HttpStatusCodeOk = 200;

    /// <summary>Where Linux names the ports outgoing connections and port-0 sockets get.</summary>
    private const string PortRangeFile = "/proc/sys/net/ipv4/ip_local_port_range";

    /// <summary>The status of the web API's table information; null when nothing answers on the port.</summary>
    private static async Task<int?> TableInfo(int port)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        try
        {
            using var answer = await http.GetAsync($"http://127.0.0.1:{port}/api/tool/tableinfo");
            return (int)answer.StatusCode;
        }
        catch (HttpRequestException)
        {
            return null;
        }
    }
}
