using LocalServer.Battle;
using LocalServer.Content;
using LocalServer.Lobby;
using LocalServer.Web;
using LocalServer.Wire;

namespace LocalServer;

/// <summary>How the servers of one machine are started.</summary>
public sealed class LocalServerOptions
{
    /// <summary>Port of the web API; 0 picks a free one.</summary>
    public int WebPort { get; set; }

    /// <summary>A folder of table files for the content server; none: no content server.</summary>
    public string? ContentFolder { get; set; }

    public RaceRoomOptions Rooms { get; set; } = new();
}

/// <summary>
/// The game's servers on 127.0.0.1, wired together: the web API hands out logins, the lobby checks them and hands out
/// session keys, the battle server checks those and runs the scripted race rooms, and the login answer and the
/// recommended lobby name the lobby's address.
/// </summary>
public sealed class LocalServers : IAsyncDisposable
{
    private LocalServers(LocalServerOptions options)
    {
        Book = new LoginBook();
        Lobby = new LobbyServer(new LinkOptions()).Start();
        Battle = new BattleServer(new LinkOptions()).Start();
        LobbyScript = new LobbyScript(Lobby, Book);
        options.Rooms.LobbyHost = "127.0.0.1";
        options.Rooms.LobbyPort = Lobby.EndPoint.Port;
        RaceRoom = new RaceRoomScript(Battle, Book, options.Rooms);
        if (options.ContentFolder is { } folder) Content = ContentServer.Start(folder);
        Web = new WebApiServer(Book, options.WebPort)
        {
            LobbyHost = "127.0.0.1",
            LobbyPort = Lobby.EndPoint.Port,
            ContentEndpoint = Content is null ? "127.0.0.1" : $"127.0.0.1:{Content.Port}",
            DataPath = ContentServer.FOLDER_PATH.Trim('/'),
        }.Start();
    }

    public LoginBook Book { get; }

    public WebApiServer Web { get; }

    public LobbyServer Lobby { get; }

    public LobbyScript LobbyScript { get; }

    public BattleServer Battle { get; }

    public RaceRoomScript RaceRoom { get; }

    public ContentServer? Content { get; }

    public static LocalServers Start(LocalServerOptions? options = null) => new(options ?? new LocalServerOptions());

    public async ValueTask DisposeAsync()
    {
        LobbyScript.Dispose();
        RaceRoom.Dispose();
        await Web.DisposeAsync().ConfigureAwait(false);
        await Lobby.DisposeAsync().ConfigureAwait(false);
        await Battle.DisposeAsync().ConfigureAwait(false);
        if (Content is not null) await Content.DisposeAsync().ConfigureAwait(false);
    }
}
