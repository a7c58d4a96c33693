using System.Globalization;
using System.Numerics;
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Net;
using Game.Protocol.Packet;
using Game.Race.Session;
using Sample;
using BattleS2C = Game.Protocol.BattleS2C;

namespace Desktop;

/// <summary>Where the online flow finds its servers: the local ones started as their own process, or those a setting names.</summary>
public sealed record OnlineServers(string WebHost, int WebPort, string BattleHost, int BattlePort)
{
    /// <summary>The settings keys of the battle server (the web API keeps its own).</summary>
    public const string BattleHostKey = "net.battle.host";
    public const string BattlePortKey = "net.battle.port";

    /// <summary>The voice and text chat peer's port on this machine (a second client of running local servers); 0: none named.</summary>
    public int VoicePort { get; init; }

    /// <summary>The publisher SDK's identity service port on this machine; 0: none named.</summary>
    public int IdentityPort { get; init; }

    /// <summary>
    /// "web=HOST:PORT,battle=HOST:PORT[,voice=PORT][,identity=PORT]" (the last two: the local servers' voice peer and
    /// identity service, for a second client of servers another game started); null when it does not parse (hosts
    /// checked, ports 1 to 65,535).
    /// </summary>
    public static OnlineServers? Parse(string text)
    {
        string? web = null, battle = null;
        int voice = 0, identity = 0;
        foreach (var part in text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (part.StartsWith("web=", StringComparison.Ordinal)) web = part[4..];
            else if (part.StartsWith("battle=", StringComparison.Ordinal)) battle = part[7..];
            else if (part.StartsWith("voice=", StringComparison.Ordinal)) { if (!LocalPort(part[6..], out voice)) return null; }
            else if (part.StartsWith("identity=", StringComparison.Ordinal)) { if (!LocalPort(part[9..], out identity)) return null; }
            else return null;
        }

        return HostPort(web, out var wh, out var wp) && HostPort(battle, out var bh, out var bp)
            ? new OnlineServers(wh, wp, bh, bp) { VoicePort = voice, IdentityPort = identity }
            : null;
    }

    private static bool LocalPort(string text, out int port) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out port) && port is > 0 and <= 65535;

    /// <summary>The servers the settings name (the web API's host and port and the battle keys); null unless all are set.</summary>
    public static OnlineServers? FromSettings()
    {
        if (!Settings.HasKey(WebApiSettings.HostKey) || !Settings.HasKey(BattleHostKey)) return null;
        var web = WebApiSettings.Load();
        string battle = Settings.GetString(BattleHostKey);
        int port = Settings.GetInt(BattlePortKey);
        return ResponseWrapper.IsLobbyAddress(battle, port) ? new OnlineServers(web.Host, web.Port, battle, port) : null;
    }

    private static bool HostPort(string? text, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        if (text is null) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port)) return false;
        host = text[..colon];
        return ResponseWrapper.IsLobbyAddress(host, port);
    }
}

/// <summary>
/// The start menu's online race: the local servers (unless a setting names others), the web login and lobby, the
/// move to the battle server, the scripted room (join, track, ready), then the race scene through the loading scene;
/// after the race the race manager's leave flow returns to the lobby. Lives across scenes; its status line is drawn
/// until the race scene takes over. Main thread.
/// </summary>
public sealed class OnlineRaceFlow : Component
{
    public const long RoomID = 1;

    /// <summary>
    /// The local servers' race: the sample set's speed solo mode on the sample track; a matched room opens the waiting
    /// room when its race mode row asks for one, as the battle server decides it (the speed solo row loads on join).
    /// </summary>
    public static readonly string[] LocalServerArguments = ["--mode", "3", "--track", "101", "--vehicle", "1001", "--driver", "3001", "--solo", "--rivals", "1", "--waiting-room-by-mode"];

    private static Task<LocalServerProcess>? _servers;

    public string Status { get; private set; } = "starting";

    /// <summary>The servers to use; none: the local servers as their own process.</summary>
    public OnlineServers? Servers { get; set; }

    /// <summary>Extra arguments for the local servers (after <see cref="LocalServerArguments"/>).</summary>
    public List<string> ServerArguments { get; } = [];

    /// <summary>Local servers this flow starts keep the accounts in the run's data folder (else a throwaway store).</summary>
    public bool KeepAccounts { get; set; }

    /// <summary>The run's own data folder (<c>--data-folder</c>), under which kept accounts go; null: the user's data folder.</summary>
    public string? DataFolder { get; set; }

    /// <summary>The folder the run keeps the accounts in (<c>--accounts</c>); null: as <see cref="DataFolder"/> says.</summary>
    public string? AccountsFolder { get; set; }

    /// <summary>The login name (a new account per name on the local servers).</summary>
    public string PlayerName { get; set; } = "player-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture);

    /// <summary>The proof the name's login presents: the servers bind a new name to its first proof, so this run's name is this run's alone.</summary>
    public string PlayerProof { get; set; } = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    /// <summary>The flow starts from the lobby with the login flow's account: no web or lobby login of its own.</summary>
    public bool UseCurrentLogin { get; set; }

    /// <summary>Starts the flow on an object that survives scene changes.</summary>
    public static OnlineRaceFlow Start(OnlineServers? servers = null, IEnumerable<string>? serverArguments = null, bool useCurrentLogin = false,
        bool keepAccounts = false, string? dataFolder = null, string? accountsFolder = null)
    {
        var host = new SceneObject(nameof(OnlineRaceFlow));
        host.KeepAcrossScenes();
        var flow = host.AddComponent<OnlineRaceFlow>();
        flow.Servers = servers;
        flow.KeepAccounts = keepAccounts;
        flow.DataFolder = dataFolder;
        flow.AccountsFolder = accountsFolder;
        flow.UseCurrentLogin = useCurrentLogin;
        if (serverArguments is not null) flow.ServerArguments.AddRange(serverArguments);
        return flow;
    }

    public override void OnStart() => Run().Forget();

    private void Say(string status)
    {
        Status = status;
        Console.WriteLine($"online: {status}");
        Log.Info($"[OnlineRaceFlow] {status}");
    }

    private async Task Run()
    {
        try
        {
            var servers = Servers ?? await StartLocalServers();
            var network = NetworkManager.Instance!;
            await Tasks.NextFrame();

            if (!UseCurrentLogin || UserData.Instance.AccountSN == 0)
            {
                Say("web login");
                using var api = new GameWebApi(new WebApiSettings { Host = servers.WebHost, Port = servers.WebPort });
                var login = new LF_LoginState(api).RequestLogin(PlayerName, PlayerProof);
                await Tasks.WaitUntil(() => login.IsCompleted);
                if (!login.Result) throw new InvalidOperationException("the web login was refused");
                await Tasks.WaitUntil(() => UserData.Instance.AccountSN != 0);
            }

            Say($"lobby: account {UserData.Instance.AccountSN}");

            bool battleLogin = false;
            Action<ResponseBattleConnection> answered = a => battleLogin = a.ResponseCode == Game.Protocol.ResponseCode.Success;
            network.ResponseWrapper.AddCallback(BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION, answered);
            network.Connect(servers.BattleHost, servers.BattlePort, ServerType.Battle, true);
            await Tasks.WaitUntil(() => battleLogin);
            network.ResponseWrapper.RemoveCallback(BattleS2C.ProtocolCode.RESPONSE_BATTLE_CONNECTION, answered);
            Say("battle server");

            var wrapper = network.ResponseWrapper;
            // The waiting room's page is not part of this client: the load notice always starts the race.
            wrapper.RegisterResponseCallBack(BattleS2C.ProtocolCode.NOTIFY_START_LOAD, _ => LoadRace(), null);
            wrapper.RegisterResponseCallBack(BattleS2C.ProtocolCode.RESPONSE_ROOM_JOIN, _ => Ready(network), code => Say($"the room refused the join ({code})"));
            network.Request(new RequestRoomJoin { RoomID = RoomID }, false);
            Say($"joining room {RoomID}");
        }
        catch (Exception e)
        {
            Say($"failed: {e.Message}");
            StartMenu.ServersUnreachable = true;
            Log.Exception(e, this);
        }
    }

    private async Task<OnlineServers> StartLocalServers()
    {
        Say("waiting for the local servers");
        if (_servers is { IsCompleted: true } done && (done.IsFaulted || done.Result.HasExited)) _servers = null;
        var start = StartServers(ServerArguments, KeepAccounts, DataFolder, AccountsFolder);
        await Tasks.WaitUntil(() => start.IsCompleted);
        var running = start.Result;
        return new OnlineServers("127.0.0.1", running.WebPort, "127.0.0.1", running.BattlePort);
    }

    /// <summary>
    /// Starts the local servers as their own process once (later calls share the start), keeping the accounts when
    /// <paramref name="keepAccounts"/> (unless the extra arguments name a folder) in <paramref name="accountsFolder"/>,
    /// else under the run's data folder <paramref name="dataFolder"/>, else the user's
    /// (<see cref="LocalServerProcess.AccountFolder"/>). Kept accounts come with shared servers: when another game
    /// keeps its accounts in the same folder and its servers run, this run plays on those (<see cref="SharedLocalServers"/>).
    /// Main thread.
    /// </summary>
    public static Task<LocalServerProcess> StartServers(IEnumerable<string>? extra = null, bool keepAccounts = false, string? dataFolder = null, string? accountsFolder = null)
    {
        if (_servers is not null) return _servers;
        string[] more = [.. extra ?? []];
        var folder = LocalServerProcess.AccountFolder(dataFolder, Device.ApplicationName, accountsFolder);
        var accounts = LocalServerProcess.AccountArguments(keepAccounts && !more.Contains("--data"), folder, out var problem);
        if (problem is not null)
        {
            Log.Error($"the local servers cannot keep the accounts: {problem}");
            Log.Warning("the local servers run with a throwaway account store: this run's accounts are lost when the window closes");
            StartNotices.Post(StartNotices.ThrowawayAccountsText);
        }
        string[] arguments = [.. LocalServerArguments, .. accounts, .. more];
        return _servers = accounts.Length > 0
            ? Task.Run(() => SharedLocalServers.StartOrJoinAsync(folder!, arguments, TimeSpan.FromSeconds(120)))
            : LocalServerProcess.StartAsync(arguments, TimeSpan.FromSeconds(120));
    }

    private void Ready(NetworkManager network)
    {
        var me = RaceStorage.BattleUserList.Find(u => u.No == UserData.Instance.AccountSN);
        Say($"room: {RaceStorage.BattleUserList.Count} racers on track {RaceStorage.TrackTableData?.PrefabName ?? "?"}");
        network.Request(new RequestReady
        {
            SelectedDriverItemSN = me?.DriverInfo.SerialNo ?? SampleTables.SetDriverItem,
            SelectedVehicleItemSN = me?.VehicleInfo.SerialNo ?? SampleTables.SetCarItem,
        }, false);
    }

    private void LoadRace()
    {
        if (RaceStorage.TrackTableData is not { } track)
        {
            Say("no track row for the room's track");
            return;
        }

        Say($"loading {track.PrefabName}");
        RaceStorage.IsRacing = true;
        LoadingSceneController.LoadScene(track.PrefabName, false);
    }

    /// <summary>The game gave up its connection (the connection-failed popup was confirmed): back to the start menu, saying why.</summary>
    /// <summary>
    /// The game went back to the login scene (the composition brings it there): from the start menu the flow waits for
    /// [O]; with the login flow's scene loader, the lobby starts a new flow, so this one ends.
    /// </summary>
    public void LoginRequested()
    {
        if (GameManager.SceneLoader is null) Say("the servers were lost; [O] starts again");
        else if (Exists(this)) Destroy(SceneObject);
    }

    private bool _raced;

    public override void OnFrame()
    {
        if (SceneManager.CurrentSceneType == SceneType.Game) _raced = true;
        else if (_raced && SceneManager.CurrentSceneType == SceneType.Lobby)
        {
            _raced = false;
            Say("back in the lobby");
        }
    }

    public override void OnLateFrame()
    {
        if (SceneManager.CurrentSceneType is SceneType.Game or SceneType.Loading) return;
        Overlay.FillRect(new Vector2(10, 680), new Vector2(620, 30), new Color(0f, 0f, 0f, 0.5f));
        Overlay.Text($"online: {Status}", new Vector2(18, 685), 18f, Color.White);
    }

    /// <summary>
    /// The local servers this program started, as the game's own servers: the login's retry starts them again once
    /// they have stopped (on the ports they had, so the login finds them where it left them).
    /// </summary>
    public static IServerHost OwnServers { get; } = new OwnLocalServers();

    private sealed class OwnLocalServers : IServerHost
    {
        public bool HasStopped => _servers is { IsCompletedSuccessfully: true } started && started.Result.HasExited;

        public async Task<bool> RestartAsync()
        {
            if (_servers is not { IsCompletedSuccessfully: true } stopped || !stopped.Result.HasExited) return _servers is not null;
            var restart = stopped.Result.RestartAsync(TimeSpan.FromSeconds(120));
            _servers = restart;
            try
            {
                var running = await restart.ConfigureAwait(false);
                stopped.Result.Dispose();
                Log.Info($"[OnlineRaceFlow] the local servers run again: web port {running.WebPort}, battle port {running.BattlePort}");
                return true;
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
            {
                Log.Error($"[OnlineRaceFlow] the local servers did not start again: {e.Message}");
                // The next retry tries again, on the same ports.
                if (ReferenceEquals(_servers, restart)) _servers = stopped;
                return false;
            }
        }
    }

    /// <summary>Stops the local servers started by the flow (the window closed).</summary>
    public static void StopServers()
    {
        if (_servers is { IsCompletedSuccessfully: true } started) started.Result.Dispose();
        else _servers?.ContinueWith(t => { if (t.IsCompletedSuccessfully) t.Result.Dispose(); }, TaskScheduler.Default);
        _servers = null;
    }
}
