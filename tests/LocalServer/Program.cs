using LocalServer.Battle;
using LocalServer.Lobby;
using LocalServer.Wire;

namespace LocalServer;

public static class Program
{
    /// <summary>Runs a lobby server (TCP) and a battle server (UDP) on 127.0.0.1 until Enter is pressed or the time given in seconds runs out.</summary>
    public static async Task<int> Main(string[] args)
    {
        var options = new LinkOptions { PrivateKey = Environment.GetEnvironmentVariable("LOCAL_SERVER_PRIVATE_KEY") ?? "local-private-key" };
        await using var lobby = new LobbyServer(options).Start();
        await using var battle = new BattleServer(options).Start();
        Console.WriteLine($"lobby  tcp {lobby.EndPoint}");
        Console.WriteLine($"battle udp {battle.EndPoint}");
        var seconds = args.Length > 0 && int.TryParse(args[0], out var s) ? s : 0;
        if (seconds > 0) await Task.Delay(TimeSpan.FromSeconds(seconds));
        else if (!Console.IsInputRedirected) Console.ReadLine();
        return 0;
    }
}
