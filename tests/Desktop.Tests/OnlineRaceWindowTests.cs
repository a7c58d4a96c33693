using System.Collections.Concurrent;
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// Two game clients, each its own process, race in the local battle server's scripted room over loopback: each sees
/// the other's car, the first finish shows the checkered flag, the result reaches both and they go back to the lobby.
/// Nobody drives: each client reports its laps on a timer through the ordinary lap report.
/// </summary>
public class OnlineRaceWindowTests
{
    private static readonly string[] ServerArguments =
        ["--mode", "3", "--track", "102", "--vehicle", "1001", "--driver", "3001", "--solo", "--rivals", "0", "--humans", "2", "--laps", "2"];

    [NeedsDisplayFact]
    public async Task Two_clients_see_each_others_cars_and_finish_with_the_checkered_flag_and_the_result()
    {
        using var servers = await LocalServerProcess.StartAsync(ServerArguments, TimeSpan.FromSeconds(120));
        var address = $"web=127.0.0.1:{servers.WebPort},battle=127.0.0.1:{servers.BattlePort}";
        var first = new Client(address, lapEvery: "4");
        var second = new Client(address, lapEvery: "6");
        try
        {
            // Ends as soon as both are back in the lobby; the bound only stops a race that never ends (a loaded
            // machine draws the two windows slowly).
            var deadline = DateTime.UtcNow.AddSeconds(420);
            while (DateTime.UtcNow < deadline && !(first.Has("back in the lobby") && second.Has("back in the lobby")) && !first.Exited && !second.Exited)
                await Task.Delay(250);
            foreach (var c in new[] { first, second })
            {
                Assert.False(c.Exited && !c.Has("back in the lobby"), c.Text);
                Assert.True(c.Has("sees car"), c.Text);
                Assert.True(c.Has("checkered flag"), c.Text);
                Assert.True(c.HasMatch(@"result [01]:1 [01]:2$"), c.Text); // both racers ranked
            }

            Assert.True(first.Has("GOAL_IN") || second.Has("GOAL_IN"), first.Text + second.Text); // the winner crossed the line
            // Either may join first: each sees the car of the other's seat.
            int seenByFirst = first.Has("sees car 0") ? 0 : 1;
            Assert.True(first.Has($"sees car {seenByFirst}"), first.Text);
            Assert.True(second.Has($"sees car {1 - seenByFirst}"), second.Text);
            Assert.True(first.Has("back in the lobby") && second.Has("back in the lobby"), first.Text + second.Text);
        }
        finally
        {
            first.Dispose();
            second.Dispose();
        }
    }

    private sealed class Client : IDisposable
    {
        private readonly Process _process;
        private readonly ConcurrentQueue<string> _lines = new();

        public Client(string servers, string lapEvery)
        {
            var dll = WindowSmokeTests.DesktopAssembly();
            var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(dll)!,
            };
            start.Environment["LP_NUM_THREADS"] = "2";
            foreach (var a in new[] { dll, "--online-race", "--servers", servers, "--lap-every", lapEvery, "--width", "640", "--height", "360" })
                start.ArgumentList.Add(a);
            _process = Process.Start(start) ?? throw new InvalidOperationException("could not start the desktop program");
            _process.OutputDataReceived += (_, e) => { if (e.Data is { } l) _lines.Enqueue(l); };
            _process.ErrorDataReceived += (_, e) => { if (e.Data is { } l) _lines.Enqueue(l); };
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool Exited => _process.HasExited;

        public bool HasMatch(string pattern) => _lines.Any(l => l.StartsWith("online: ", StringComparison.Ordinal) && System.Text.RegularExpressions.Regex.IsMatch(l, pattern));

        public bool Has(string text) => _lines.Any(l => l.StartsWith("online: ", StringComparison.Ordinal) && l.Contains(text, StringComparison.Ordinal));

        public string Text => (_process.HasExited ? $"exited with {_process.ExitCode}\n" : string.Empty) + string.Join("\n", _lines.Where(l => !l.Contains("Types Key", StringComparison.Ordinal)).TakeLast(60));

        public void Dispose()
        {
            try
            {
                if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
            }

            _process.Dispose();
        }
    }
}
