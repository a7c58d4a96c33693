using System.Globalization;

namespace LocalServer;

public static class Program
{
    private const string Usage = """
        Runs the game's servers on 127.0.0.1: web API (HTTP), lobby (TCP), battle (UDP) and, with a folder, content (HTTP).
          --web-port N     web API port (default 7050; 0 picks a free one)
          --humans N       players a race room waits for (default 1)
          --rivals N       computer rivals per room (default 1)
          --content DIR    serve the table files of DIR
          --content-pace MS  pause MS milliseconds before each table file (so a progress bar is seen moving)
          --data DIR       keep the lobby's accounts in DIR (default: a temporary folder removed at exit)
          --tables DIR     the design sources the lobby's rules read (default: data/sample of the source tree)
          --seconds N      stop after N seconds (default: when stopped with Ctrl+C or a termination signal, or when Enter is pressed at a terminal)
        """;

    public static async Task<int> Main(string[] args)
    {
        var options = new LocalServerOptions { WebPort = 7050 };
        var seconds = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--web-port" when TryInt(value, 0, 65535, out var port):
                    options.WebPort = port;
                    i++;
                    break;
                case "--humans" when TryInt(value, 1, 16, out var humans):
                    options.Rooms.HumansPerRoom = humans;
                    i++;
                    break;
                case "--rivals" when TryInt(value, 0, 16, out var rivals):
                    options.Rooms.Rivals = rivals;
                    i++;
                    break;
                case "--content" when !string.IsNullOrWhiteSpace(value):
                    options.ContentFolder = value;
                    i++;
                    break;
                case "--content-pace" when TryInt(value, 0, 60_000, out var pace):
                    options.ContentPace = TimeSpan.FromMilliseconds(pace);
                    i++;
                    break;
                case "--data" when !string.IsNullOrWhiteSpace(value):
                    options.DataFolder = value;
                    i++;
                    break;
                case "--tables" when !string.IsNullOrWhiteSpace(value):
                    options.TablesFolder = value;
                    i++;
                    break;
                case "--seconds" when TryInt(value, 1, 86_400, out var s):
                    seconds = s;
                    i++;
                    break;
                default:
                    if (TryInt(args[i], 1, 86_400, out var bare))
                    {
                        seconds = bare;
                        break;
                    }
                    Console.Error.WriteLine($"Unknown or incomplete option: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        await using var servers = LocalServers.Start(options);
        Console.WriteLine($"web     http://127.0.0.1:{servers.Web.Port}/");
        Console.WriteLine($"lobby   tcp {servers.Lobby.EndPoint}");
        Console.WriteLine($"battle  udp {servers.Battle.EndPoint}");
        Console.WriteLine($"data    {servers.DataFolder}");
        if (servers.Content is { } content) Console.WriteLine($"content {content.FolderUrl}");
        await WaitUntilStoppedAsync(seconds);
        return 0;
    }

    /// <summary>
    /// Returns after <paramref name="seconds"/> when given; otherwise when the process is asked to stop (Ctrl+C, a
    /// termination signal) or, at a terminal, when Enter is pressed. Redirected input never ends the run.
    /// </summary>
    private static async Task WaitUntilStoppedAsync(int seconds)
    {
        var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stopped.TrySetResult();
        };
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stopped.TrySetResult();
        });
        if (seconds > 0)
        {
            await Task.WhenAny(stopped.Task, Task.Delay(TimeSpan.FromSeconds(seconds))).ConfigureAwait(false);
            return;
        }
        if (!Console.IsInputRedirected)
        {
            _ = Task.Run(() =>
            {
                Console.ReadLine();
                stopped.TrySetResult();
            });
        }
        await stopped.Task.ConfigureAwait(false);
    }

    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
