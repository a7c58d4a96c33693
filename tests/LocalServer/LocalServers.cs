using LocalServer.Battle;
using LocalServer.Content;
using LocalServer.Identity;
using LocalServer.Lobby;
using LocalServer.Lobby.Account;
using LocalServer.Voice;
using LocalServer.Web;
using LocalServer.Wire;

namespace LocalServer;

/// <summary>How the servers of one machine are started.</summary>
public sealed class LocalServerOptions
{
    /// <summary>Port of the web API; 0 picks a free one.</summary>
    public int WebPort { get; set; }

    /// <summary>Experience a new account's starter car comes with (enough for its first level-up unless set lower).</summary>
    public int StarterExp { get; set; } = Lobby.Account.AccountSeeder.StarterExp;

    /// <summary>A folder of table files for the content server; none: no content server.</summary>
    public string? ContentFolder { get; set; }

    public RaceRoomOptions Rooms { get; set; } = new();

    /// <summary>The folder of the lobby's account store; none: a temporary folder removed when the servers stop.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The design rows the lobby's rules read; none: the sample sources of the source tree.</summary>
    public string? TablesFolder { get; set; }

    /// <summary>A pause before each table file the content server answers (the bar is seen moving).</summary>
    public TimeSpan ContentPace { get; set; }

    /// <summary>The lobby's clock (tests move it to pass daily resets).</summary>
    public TimeProvider? Clock { get; set; }

    /// <summary>
    /// How far the servers' clock runs ahead of (or, negative, behind) <see cref="Clock"/>: the lobby's rules and the
    /// server time the lobby and battle links report both carry it, so a client that counts down on device time is
    /// seen to be wrong.
    /// </summary>
    public TimeSpan ClockOffset { get; set; }

    /// <summary>Port of the lobby (TCP); 0 picks a free one.</summary>
    public int LobbyPort { get; set; }

    /// <summary>Port of the battle server (UDP); 0 picks a free one.</summary>
    public int BattlePort { get; set; }

    /// <summary>
    /// The key of a handshake made before any web login (the library's own packets only): it opens no account, since
    /// the lobby and battle logins take only a handshake opened with the login's own key.
    /// </summary>
    public string HandshakeKey { get; set; } = "local-private-key";

    /// <summary>How long a web login waits for its token to be used.</summary>
    public TimeSpan LoginLifetime { get; set; } = TimeSpan.FromMinutes(10);

    /// <summary>Port of the publisher SDK's identity service (HTTP); 0 picks a free one, -1 starts none.</summary>
    public int IdentityPort { get; set; }

    /// <summary>Port of the voice and text chat peer (TCP); 0 picks a free one.</summary>
    public int VoicePort { get; set; }

    /// <summary>Whether a new player's first log-in gets the sample friends, requests and block.</summary>
    public bool SampleSocial { get; set; }

    /// <summary>Whether a new player's first log-in gets the sample time attack boards (over 100 rankers) and the limit league.</summary>
    public bool SampleTimeAttack { get; set; }

    /// <summary>Sample mails a new account finds in its mailbox (rows 9100 to 9102 in turn: no item, one item, three items).</summary>
    public int SampleMailbox { get; set; }

    /// <summary>Races a new account has already run: the tutorial behind it and the race-count contents open (0: a newcomer).</summary>
    public int RacesRun { get; set; }

    /// <summary>Time-outs, the connection caps and the send queues of the lobby, the battle server and the voice peer.</summary>
    public ConnectionLimits Limits { get; set; } = new();

    /// <summary>What the web API takes from its clients: request time-outs and sizes, connections and requests at once.</summary>
    public Web.HttpPeerLimits WebLimits { get; set; } = new();

    /// <summary>What the identity service takes from its clients, its sockets too; its own defaults (1 MiB bodies) when none.</summary>
    public Web.HttpPeerLimits? IdentityLimits { get; set; }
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
        // First, so that a taken port fails the start before any other server holds a socket.
        if (options.IdentityPort >= 0) Identity = PortTakenException.Bind(PortTakenException.IdentityService, options.IdentityPort, () => IdentityService.Start(options.IdentityPort, options.IdentityLimits));
        var clock = options.ClockOffset == TimeSpan.Zero ? options.Clock : new OffsetClock(options.Clock ?? TimeProvider.System, options.ClockOffset);
        Book = new LoginBook(clock) { LoginLifetime = options.LoginLifetime };
        _temporaryData = options.DataFolder is null ? Path.Combine(Path.GetTempPath(), "lobby-" + Guid.NewGuid().ToString("N")) : null;
        DataFolder = options.DataFolder ?? _temporaryData!;
        var tables = options.TablesFolder is { } tablesFolder ? new SampleTables(tablesFolder) : SampleTables.FromSourceTree();
        Store = new AccountStore(DataFolder, tables, clock, options.StarterExp) { SampleMailbox = options.SampleMailbox, RacesRun = options.RacesRun };
        Book.AccountOf = Store.AccountFor;
        Book.Proofs = Store;
        Lobby = PortTakenException.Bind("lobby", options.LobbyPort,
            () => new LobbyServer(new LinkOptions { PrivateKey = options.HandshakeKey, ServerTimeOffset = options.ClockOffset }, options.LobbyPort, options.Limits).Start());
        Battle = PortTakenException.Bind("battle server", options.BattlePort,
            () => new BattleServer(new LinkOptions { PrivateKey = options.HandshakeKey, ServerTimeOffset = options.ClockOffset }, options.BattlePort, options.Limits).Start());
        LobbyScript = new LobbyScript(Lobby, Book);
        options.Rooms.LobbyHost = "127.0.0.1";
        options.Rooms.LobbyPort = Lobby.EndPoint.Port;
        RaceRoom = new RaceRoomScript(Battle, Book, options.Rooms) { Tables = tables };
        Accounts = new LobbyAccountService(LobbyScript, Store, tables, clock, options.StarterExp) { BattlePeerOf = RaceRoom.PeerOf };
        // A player races in the car and under the name the lobby keeps for the account.
        RaceRoom.VehicleRecordOf = (account, vehicle) =>
            Store.Load(account) is { } state ? AccountRules.HeldVehicleRecord(state, vehicle)?.ToBytes() : null;
        RaceRoom.NicknameOf = account => Store.Load(account)?.Nickname;
        RaceRoom.DriverOf = account => Store.Load(account)?.SelectedDriver;
        Social = new Lobby.Social.LobbySocialService(Accounts, tables)
        {
            BattlePort = Battle.EndPoint.Port, LobbyPort = Lobby.EndPoint.Port, RoomSize = options.Rooms.HumansPerRoom,
            SampleSocial = options.SampleSocial, RoomBots = options.Rooms.RoomBots,
            SampleTimeAttack = options.SampleTimeAttack,
        };
        RaceRoom.CustomRoomOf = Social.CustomRaceOf;
        RaceRoom.TimeAttackTrackOf = Social.TimeAttackTrackOf;
        RaceRoom.RaceModeOf = Social.RaceModeOf;
        RaceRoom.MatchedTrackOf = Social.MatchedTrackOf;
        // The rivals of a room are made up for the league its players race in.
        RaceRoom.LeagueOf = Social.LeagueRowOf;
        // The result tells each player what the lobby then grants: the same numbers, asked once.
        RaceRoom.RewardsOf = (roomID, players) => players.ToDictionary(p => p.AccountSN,
            p => new RaceReward(Accounts.Rules.RaceExp(p.Rank, p.Finished), Social.LeagueScoreOf(roomID, p.AccountSN, p.Rank, p.Finished, p.TeamRace ? p.Won : null)));
        // A time attack's record result tells the best time and place the lobby then books.
        RaceRoom.TimeAttackStandingOf = Social.TimeAttackStandingOf;
        RaceRoom.RaceFinished = (roomID, players, rewards) =>
        {
            // A room the lobby did not match (the battle server's own) is solo unless the battle side raced it in teams.
            var solo = Social.IsSoloRace(roomID) ?? !players.Any(p => p.TeamRace);
            Social.ReportRaceFinished(roomID, [.. players.Select(p => new Lobby.Social.RaceFinish(p.AccountSN, p.Rank, p.Finished, p.Ticks)
            {
                LeagueScore = rewards.TryGetValue(p.AccountSN, out var reward) ? reward.LeagueScore : 0,
                TeamWon = p.TeamRace ? p.Won : null,
            })]);
            foreach (var p in players) Accounts.ReportFinishedRace(p.AccountSN, BookedRace(p, rewards.GetValueOrDefault(p.AccountSN), solo));
        };
        if (options.ContentFolder is { } folder)
        {
            Content = ContentServer.Start(folder);
            Content.Pace = options.ContentPace;
        }
        Web = PortTakenException.Bind("web API", options.WebPort, () => new WebApiServer(Book, options.WebPort, options.WebLimits)
        {
            LobbyHost = "127.0.0.1",
            LobbyPort = Lobby.EndPoint.Port,
            ContentEndpoint = Content is null ? "127.0.0.1" : $"127.0.0.1:{Content.Port}",
            DataPath = ContentServer.FOLDER_PATH.Trim('/'),
        }.Start());
        Voice = PortTakenException.Bind("voice peer", options.VoicePort, () => VoicePeer.Start(Web.VoiceTokens, options.VoicePort, options.Limits));
        if (Identity is { } identity)
        {
            // The web login's SDK token is checked with the identity service; the game servers are the lobby's accounts.
            Web.SdkUserOf = identity.UserOfAccessToken;
            identity.Store = Store;
            identity.OAuth.AccountsFile = Path.Combine(DataFolder, "publisher-accounts.json");
            identity.Routes.GameServerNames = () => Store.AccountSerials().Select(sn => sn.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    private readonly string? _temporaryData;

    /// <summary>
    /// A player's end of a race as the lobby books it: the place, whether the goal was reached, the experience and
    /// league score the result told, and what the battle room counted (metres, laps, items picked up, used and landed,
    /// hits taken, the race's kind).
    /// </summary>
    public static FinishedRace BookedRace(RacerPlace p, RaceReward reward, bool solo) =>
        new(p.Rank, Exp: reward.Exp, Distance: p.Distance, ItemsUsed: p.UsedRows?.Count ?? 0, p.Laps,
            Won: p.TeamRace ? p.Won : p.Finished && p.Rank == 1, SoloPodium: solo && p.Finished && p.Rank is >= 1 and <= 3, TeamRace: p.TeamRace)
        {
            Finished = p.Finished,
            RaceType = p.RaceType,
            ItemsGot = p.GotRows?.Count ?? 0,
            Attacks = p.LandedRows?.Count ?? 0,
            HitsTaken = p.HitsTaken,
            LeaguePoints = reward.LeagueScore,
            GotRows = p.GotRows ?? [],
            UsedRows = p.UsedRows ?? [],
            AttackRows = p.LandedRows ?? [],
        };

    public LoginBook Book { get; }

    /// <summary>The folder of the account store.</summary>
    public string DataFolder { get; }

    public AccountStore Store { get; }

    public LobbyAccountService Accounts { get; }

    /// <summary>Friends, parties, channels, matchmaking, boards and custom rooms of the lobby.</summary>
    public Lobby.Social.LobbySocialService Social { get; }

    public WebApiServer Web { get; }

    public LobbyServer Lobby { get; }

    public LobbyScript LobbyScript { get; }

    public BattleServer Battle { get; }

    public RaceRoomScript RaceRoom { get; }

    public ContentServer? Content { get; }

    /// <summary>The voice and text chat peer; it admits the tokens the web API signed.</summary>
    public VoicePeer Voice { get; }

    /// <summary>The publisher SDK's identity service, or none when not asked for.</summary>
    public IdentityService? Identity { get; }

    public static LocalServers Start(LocalServerOptions? options = null) => new(options ?? new LocalServerOptions());

    private int _disposed;

    /// <summary>Stops every server; a second call does nothing.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        LobbyScript.Dispose();
        RaceRoom.Dispose();
        await Voice.DisposeAsync().ConfigureAwait(false);
        await Web.DisposeAsync().ConfigureAwait(false);
        await Lobby.DisposeAsync().ConfigureAwait(false);
        await Battle.DisposeAsync().ConfigureAwait(false);
        if (Content is not null) await Content.DisposeAsync().ConfigureAwait(false);
        if (Identity is not null) await Identity.DisposeAsync().ConfigureAwait(false);
        Social.Store.Dispose();
        Store.Dispose();
        if (_temporaryData is not null)
        {
            try { Directory.Delete(_temporaryData, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
