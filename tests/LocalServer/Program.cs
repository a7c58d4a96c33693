/*
 * Turns a command line into one run of the game's local servers, or into a load run, and reports
 * the outcome as an exit code. Main first reads the arguments into a LocalServerOptions and a few
 * local settings, then hooks the stop signals, starts the servers, applies the settings that need
 * running servers and prints their addresses. It then waits on one shared TaskCompletionSource,
 * which Ctrl+C, a termination signal, the watchers and the Enter key may complete in any order.
 * Servers and bots are disposed on the way out, so a stop has to pass through that source for the
 * cleanup to run.
 */
using System.Globalization;

namespace LocalServer;

public static class Program
{
    /// <summary>
    /// Written to standard error when an argument is not understood; there is no help option, so
    /// --help also ends there, with exit code 2. The defaults and ranges quoted here are plain text
    /// and have to be kept in step with the parser in Main and the option classes. The indentation
    /// of the closing quotes is cut from each line, so no line of text may start further left than
    /// they do.
    /// </summary>
    private const string Usage = """
        Runs the game's servers on 127.0.0.1: web API (HTTP), lobby (TCP), battle (UDP), voice and text chat (TCP) and, with a folder, content (HTTP).
          --web-port N     web API port (default 7050; 0 picks a free one)
          --identity-port N  the publisher SDK's identity service port (HTTP; default 7060; 0 picks a free one;
                           when taken, the other servers run without it)
          --lobby-port N   lobby port (TCP; default 0, a free one)
          --battle-port N  battle port (UDP; default 0, a free one)
          --voice-port N   voice and text chat peer port (TCP; default 0, a free one)
          --steady-ports   the web, identity, battle and voice ports given as 0 are picked below the system's
                           ephemeral range, where no other program's connection takes them while these servers are
                           down, so a restart finds them free; a taken port fails the start (exit code 3), the
                           identity service's too
          --max-connections N  open connections (client end points) each of the lobby, the battle server and the
                           voice peer takes (default 1000)
          --max-per-address N  of those, what one client address may hold (default 256)
          --max-handshaking N  of those, what one address may hold before they have completed their handshake
                           (the login on the lobby and the voice peer, the battle login on the battle server);
                           one more pushes out its oldest (default 64)
          --handshake-timeout S  seconds a new connection has to complete its handshake (the battle login on the
                           battle server, the login on the voice peer; default 10)
          --idle-timeout S  seconds a lobby or voice connection may stay silent before it is closed (default 60)
          --login-lifetime S  seconds a web login waits for its token to be used (default 600)
          --handshake-key TEXT  the key of handshakes made before any login (opens no account)
          --humans N       players a race room waits for (default 1)
          --rivals N       computer rivals per room (default 1)
          --mode N         race mode row of every room (default 1)
          --track N        race track row of every room (default 1)
          --laps N         laps a normal room's race counts (default: its track's LapCount, which the game
                           races; only for scripted test clients: a game client still races its track's
                           laps and is retired when the server ends the race first; a custom room has its own)
          --vehicle N      vehicle item of every racer (default 1001)
          --driver N       driver item of every racer (default 2001)
          --solo           racers without teams
          --teams          racers in two teams (the default; after --solo)
          --load-on-join   the start-load notice right after the track info (no waiting room)
          --waiting-room   a matched room opens a waiting room after the track info (2003, the ready deadline
                           every 5 s, the load when all are ready or at the deadline)
          --waiting-room-by-mode  a matched room opens a waiting room when its race mode row has
                           EnableWaitingRoom, else loads on join (the game's own local servers; the last of
                           these three switches wins)
          --waiting-time S  seconds from the track info to the waiting room's deadline (default 20)
          --room-bots N    N computer members join every custom room after its master and get ready, and join
                           every waiting room ready (default 0)
          --parent PID     stop when the process PID ends (the game that started the servers)
          --clients DIR    stop when no game client named in DIR runs any more (a file per client: its process id
                           as the name, its start time in UTC ticks as the text; the clients that share these servers)
          --content DIR    serve the table files of DIR
          --content-pace MS  pause MS milliseconds before each table file (so a progress bar is seen moving)
          --data DIR       keep the lobby's accounts in DIR (default: a temporary folder removed at exit)
          --tables DIR     the design sources the lobby's rules read (default: data/sample of the source tree)
          --sample-social  a new player's first log-in finds sample friends (online and offline), friend requests
                           both ways, a blocked player and their league standings
          --sample-time-attack  a new player's first log-in finds over 100 rankers in the running and the last
                           time attack window, and its league at the time attack limit
          --sample-mailbox N  a new player's mailbox also holds N sample mails (0 to 1000; the sample mail rows in
                           turn: no item, one item, three items; newest first, expiring from hours to weeks ahead)
          --races-run N    a new player has already run N races (0 to 1000): the tutorial is behind it and the
                           contents that open after some races (custom rooms, leagues, time attack) are open
          --load N         instead of serving: the load run, N clients logging in at once, then each playing a player's
                           round (shop list, a profile, vehicle selection, a purchase, the shop's renewal, a login again)
                           for --seconds (default 60) with --load-pause MS between requests (default 100; 0: each
                           request as soon as the last was answered)
          --bots N         N scripted members of the lobby world: each logs in as its own account, drives a circle
                           round the plaza, sends emoticons and plays the world item game (default 0)
          --maintenance KIND  the identity service reports the client under maintenance: SYSTEM, MANUAL or NONE (the
                           display kinds of the sample windows)
          --notice TEXT    the identity service's lobby socket pushes TEXT as an in-game notice after each connect
          --consent        the identity service asks a new account to accept the terms (the SDK's consent screen; the default)
          --no-consent     the identity service counts every account as having accepted the terms
          --signed-in EMAIL  the identity service's authorize request answers a code for the publisher account EMAIL at
                           once (a remembered browser sign-in; no sign-in page opens)
          --account-age AGE  the age status of a new publisher account and of a guest not yet asked: UNKNOWN (the
                           default: the age check asks on the web page and keeps the answer), ADULT or UNDER
          --clock-offset S  the servers' clock runs S seconds ahead of this machine's (negative: behind); the lobby's
                           rules and the server time of the lobby and battle links both carry it
          --refuse CODE=RESULT  the lobby refuses every request CODE with response code RESULT, storing nothing (for
                           example 5503=1007 a vehicle selection, 5402=1005 a driver selection, 5510=1013 a decal save;
                           5002=105 the resumption of a player coming back from a race, so every return fails);
                           repeatable
          --answer-delay MS  the lobby holds back the answers to level-up, tuning reset and stat step (6520 to 6522)
                           for MS milliseconds
          --racepass-delay MS  the lobby holds back the answers to the race pass claims, gold pass and ticket
                           purchases (6603 to 6608) for MS milliseconds
          --progress-push CODES  after each log-in (and --progress-push-after S seconds, default 5) push progress:
                           3101 moves the daily missions one count on, 3102 the achievements, 3103 the race pass
                           challenges (CODES comma-separated)
          --log-requests   the identity service writes a line for each request it answers (method, path and
                           status; off by default, since a flood of requests would write as many)
          --seconds N      stop after N seconds (default: when stopped with Ctrl+C or a termination signal, or when Enter is pressed at a terminal)
        """;

    /// <summary>Comma-separated progress push codes (3101 to 3103); none when a part is not one.</summary>
    private static int[]? ProgressCodes(string? value)
    {
        // Null makes the --progress-push case fail to match, so a bad list ends in the usage text
        // instead of being partly applied.
        if (string.IsNullOrWhiteSpace(value)) return null;
        var codes = new List<int>();
        // Blanks round a part and empty parts are dropped: "3101, ,3103" gives 3101 and 3103.
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // One bad part rejects the whole list: "3101,3104" gives null, although 3101 alone
            // would do.
            if (!int.TryParse(part, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var code) || code is < 3101 or > 3103) return null;
            // Order and duplicates are kept as typed, so "3101,3101" gives two entries.
            codes.Add(code);
        }
        // A value of commas only, such as ",", passes the blank test above but leaves no codes,
        // and counts as a bad list too.
        return codes.Count > 0 ? [.. codes] : null;
    }

    /// <summary>
    /// Returns 0 after an ordinary stop or a load run without failures, 1 when a load run had
    /// failures or a socket failed for a reason other than a taken port, 2 for a bad command line
    /// and 3 when a port was taken. The order of the steps matters: all arguments are read before
    /// anything starts, and the signal handlers are in place before the first address is printed.
    /// </summary>
    public static async Task<int> Main(string[] args)
    {
        // Only these two ports get fixed defaults here; lobby, battle and voice stay at 0, so the
        // system picks them unless an option says otherwise.
        var options = new LocalServerOptions { WebPort = 7050, IdentityPort = 7060 };
        // 0 means that no time was given: the servers then run until asked to stop, and a load run
        // takes 60 seconds.
        var seconds = 0;
        string? maintenance = null, notice = null;
        var consent = true;
        string? signedIn = null;
        var accountAge = "UNKNOWN";
        // 0 and, for the folder below, null mean that there is nothing to watch.
        var parent = 0;
        string? clientsFolder = null;
        var load = 0;
        var loadPause = 100;
        var bots = 0;
        // Keyed by request code, so repeating --refuse adds codes, while a second result for the
        // same code replaces the first.
        var refusals = new Dictionary<int, int>();
        var answerDelay = 0;
        var racepassDelay = 0;
        int[] progressPushes = [];
        var progressPushAfter = 5;
        var steadyPorts = false;
        var logRequests = false;
        for (var i = 0; i < args.Length; i++)
        {
            // The argument after the current one, or null at the end of the line. It is only
            // looked at here; a case that uses it steps i once more, so that the loop does not
            // read the value as an option.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                // The pattern shared by the options with a value: the guard checks it, and when
                // the guard fails the argument falls through to the default case. "--web-port
                // 70000" therefore ends the run with the usage text and exit code 2, and no port
                // is clamped or ignored.
                case "--web-port" when TryInt(value, 0, 65535, out var port):
                    options.WebPort = port;
                    i++;
                    break;
                case "--identity-port" when TryInt(value, 0, 65535, out var identityPort):
                    options.IdentityPort = identityPort;
                    i++;
                    break;
                case "--lobby-port" when TryInt(value, 0, 65535, out var lobbyPort):
                    options.LobbyPort = lobbyPort;
                    i++;
                    break;
                case "--battle-port" when TryInt(value, 0, 65535, out var battlePort):
                    options.BattlePort = battlePort;
                    i++;
                    break;
                // Only noted here and acted on after the loop, so it makes no difference whether
                // the port options stand before or after it.
                case "--steady-ports":
                    steadyPorts = true;
                    break;
                case "--log-requests":
                    logRequests = true;
                    break;
                case "--voice-port" when TryInt(value, 0, 65535, out var voicePort):
                    options.VoicePort = voicePort;
                    i++;
                    break;
                // The lobby, the battle server and the voice peer are all handed this one Limits
                // object, so each limit set on it reaches the three of them.
                case "--max-connections" when TryInt(value, 1, 100_000, out var cap):
                    options.Limits.MaxConnections = cap;
                    i++;
                    break;
                case "--max-per-address" when TryInt(value, 1, 100_000, out var perAddress):
                    options.Limits.MaxConnectionsPerSource = perAddress;
                    i++;
                    break;
                case "--max-handshaking" when TryInt(value, 1, 100_000, out var handshaking):
                    options.Limits.MaxHandshakingPerSource = handshaking;
                    i++;
                    break;
                case "--handshake-timeout" when TryInt(value, 1, 3600, out var handshake):
                    options.Limits.HandshakeTimeout = TimeSpan.FromSeconds(handshake);
                    i++;
                    break;
                case "--idle-timeout" when TryInt(value, 1, 86_400, out var idle):
                    options.Limits.IdleTimeout = TimeSpan.FromSeconds(idle);
                    i++;
                    break;
                case "--login-lifetime" when TryInt(value, 1, 86_400, out var lifetime):
                    options.LoginLifetime = TimeSpan.FromSeconds(lifetime);
                    i++;
                    break;
                // Only a missing or empty value is refused. A key is taken exactly as typed,
                // blanks included, since both ends of a handshake need the same text.
                case "--handshake-key" when !string.IsNullOrEmpty(value):
                    options.HandshakeKey = value;
                    i++;
                    break;
                // At least 2 clients, which leaves 0 free to mean that no load run was asked for.
                case "--load" when TryInt(value, 2, 10_000, out var clients):
                    load = clients;
                    i++;
                    break;
                case "--bots" when TryInt(value, 0, 64, out var botCount):
                    bots = botCount;
                    i++;
                    break;
                // Read by the load run only; without --load it changes nothing.
                case "--load-pause" when TryInt(value, 0, 60_000, out var pause):
                    loadPause = pause;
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
                case "--mode" when TryInt(value, 1, int.MaxValue, out var mode):
                    options.Rooms.RaceModeSN = mode;
                    i++;
                    break;
                case "--track" when TryInt(value, 1, int.MaxValue, out var track):
                    options.Rooms.RaceTrackID = track;
                    i++;
                    break;
                case "--laps" when TryInt(value, 1, 99, out var laps):
                    options.Rooms.Laps = laps;
                    i++;
                    break;
                case "--vehicle" when TryInt(value, 1, int.MaxValue, out var vehicle):
                    options.Rooms.VehicleSN = vehicle;
                    i++;
                    break;
                case "--driver" when TryInt(value, 1, int.MaxValue, out var driver):
                    options.Rooms.DriverSN = driver;
                    i++;
                    break;
                case "--parent" when TryInt(value, 1, int.MaxValue, out var pid):
                    parent = pid;
                    i++;
                    break;
                case "--clients" when !string.IsNullOrWhiteSpace(value):
                    clientsFolder = value;
                    i++;
                    break;
                // This and --teams write the same flag, so the later of the two on the command
                // line decides.
                case "--solo":
                    options.Rooms.Teams = false;
                    break;
                case "--teams":
                    options.Rooms.Teams = true;
                    break;
                // ProgressCodes runs inside the guard, and its null for a bad list sends the
                // option to the default case.
                case "--progress-push" when ProgressCodes(value) is { } codes:
                    progressPushes = codes;
                    i++;
                    break;
                case "--progress-push-after" when TryInt(value, 0, 3600, out var pushAfter):
                    progressPushAfter = pushAfter;
                    i++;
                    break;
                case "--sample-social":
                    options.SampleSocial = true;
                    break;
                case "--sample-time-attack":
                    options.SampleTimeAttack = true;
                    break;
                case "--races-run" when TryInt(value, 0, 1000, out var races):
                    options.RacesRun = races;
                    i++;
                    break;
                case "--sample-mailbox" when TryInt(value, 0, 1000, out var mails):
                    options.SampleMailbox = mails;
                    i++;
                    break;
                // The last of the three room switches wins (the game passes --waiting-room-by-mode first).
                case "--load-on-join":
                    (options.Rooms.LoadOnJoin, options.Rooms.WaitingRoom, options.Rooms.WaitingRoomByMode) = (true, false, false);
                    break;
                // Each of the three room cases writes all three flags, which clears what an
                // earlier switch had set. A new room mode would have to be cleared in each of them
                // as well.
                case "--waiting-room":
                    (options.Rooms.LoadOnJoin, options.Rooms.WaitingRoom, options.Rooms.WaitingRoomByMode) = (false, true, false);
                    break;
                case "--waiting-room-by-mode":
                    (options.Rooms.LoadOnJoin, options.Rooms.WaitingRoom, options.Rooms.WaitingRoomByMode) = (false, false, true);
                    break;
                case "--waiting-time" when TryInt(value, 1, 3600, out var waiting):
                    options.Rooms.WaitingTime = TimeSpan.FromSeconds(waiting);
                    i++;
                    break;
                case "--room-bots" when TryInt(value, 0, 7, out var roomBots):
                    options.Rooms.RoomBots = roomBots;
                    i++;
                    break;
                case "--content" when !string.IsNullOrWhiteSpace(value):
                    options.ContentFolder = value;
                    i++;
                    break;
                // Takes effect only together with --content, because the pace is set on the
                // content server and that is started only when a folder is given.
                case "--content-pace" when TryInt(value, 0, 60_000, out var pace):
                    options.ContentPace = TimeSpan.FromMilliseconds(pace);
                    i++;
                    break;
                // A folder given here outlives the run; only the temporary one that stands in for
                // a missing folder is deleted when the servers are disposed.
                case "--data" when !string.IsNullOrWhiteSpace(value):
                    options.DataFolder = value;
                    i++;
                    break;
                case "--tables" when !string.IsNullOrWhiteSpace(value):
                    options.TablesFolder = value;
                    i++;
                    break;
                // Matched exactly, so "system" in small letters is refused. NONE is passed on as
                // text and is not the same as leaving the option out, which passes null.
                case "--maintenance" when value is "SYSTEM" or "MANUAL" or "NONE":
                    maintenance = value;
                    i++;
                    break;
                case "--notice" when !string.IsNullOrWhiteSpace(value):
                    notice = value;
                    i++;
                    break;
                // Parsed on its own because TryInt accepts no sign. The limit is 366 days either
                // way, which is 31,622,400 seconds; "-3600" sets the clock one hour behind.
                case "--clock-offset" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var offset) && Math.Abs(offset) <= 366 * 86_400:
                    options.ClockOffset = TimeSpan.FromSeconds(offset);
                    i++;
                    break;
                // The value has to split into exactly two parts: "5503=1007" gives code 5503 and
                // result 1007, while "5503" or "5503=1007=1" matches nothing and ends in the usage
                // text. Codes run from 5001 to 5999 and results from 1 to 32767.
                case "--refuse" when value?.Split('=') is [var code, var result] && TryInt(code, 5001, 5999, out var refused) && TryInt(result, 1, short.MaxValue, out var with):
                    refusals[refused] = with;
                    i++;
                    break;
                case "--answer-delay" when TryInt(value, 0, 60_000, out var held):
                    answerDelay = held;
                    i++;
                    break;
                case "--racepass-delay" when TryInt(value, 0, 60_000, out var passHeld):
                    racepassDelay = passHeld;
                    i++;
                    break;
                case "--consent":
                    consent = true;
                    break;
                case "--no-consent":
                    consent = false;
                    break;
                // The only check on the address is that it contains an @ sign.
                case "--signed-in" when value is { Length: > 0 } && value.Contains('@'):
                    signedIn = value;
                    i++;
                    break;
                // Accepted in any letter case and stored in capitals, so "adult" becomes "ADULT".
                case "--account-age" when value?.ToUpperInvariant() is "ADULT" or "UNDER" or "UNKNOWN":
                    accountAge = value.ToUpperInvariant();
                    i++;
                    break;
                case "--seconds" when TryInt(value, 1, 86_400, out var s):
                    seconds = s;
                    i++;
                    break;
                default:
                    // A number standing alone is the short form of --seconds, with the same range:
                    // "30" stops the servers after 30 seconds. A number reaches this point only
                    // when no option before it took it as its value.
                    if (TryInt(args[i], 1, 86_400, out var bare))
                    {
                        seconds = bare;
                        // Leaves the switch only, and the loop goes on with the next argument.
                        break;
                    }
                    // Reached by an unknown name and by a known option whose value is missing or
                    // out of range. The message names the option, not the value that failed.
                    Console.Error.WriteLine($"Unknown or incomplete option: {args[i]}");
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }

        // The load run returns before the signal handlers and the servers below are set up. It
        // receives only the client count, the duration and the pause, so server options on the
        // same command line have no part in it.
        if (load > 0)
        {
            var report = await Load.LoadRun.RunAsync(load, TimeSpan.FromSeconds(seconds > 0 ? seconds : 60), TimeSpan.FromMilliseconds(loadPause), Console.Out);
            Console.WriteLine(report);
            // Success needs each client logged in and no time-out, failed second login or dropped
            // connection; a single one of these gives exit code 1, which a script can test.
            return report.LoggedIn == load && report.TimedOut == 0 && report.ReloginFailures == 0 && report.Dropped == 0 ? 0 : 1;
        }

        // Stop requests are heard before the addresses are announced: whoever started the servers may ask them to
        // stop as soon as it has read the first line, and a signal must never end the process before it has cleaned up.
        var stopped = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Cancelling the default action keeps the process alive, so Main can go on to dispose the
        // servers. TrySetResult accepts repeated calls, so a second Ctrl+C, or a signal after the
        // time is up, does no harm.
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stopped.TrySetResult();
        };
        // The registration has to stay referenced until Main ends: disposing it removes the
        // handler, and a termination signal would then end the process before the cleanup.
        using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            stopped.TrySetResult();
        });
        // Has to come before the start, which reads the ports from these options.
        if (steadyPorts) PickSteadyPorts(options);
        LocalServers started;
        try
        {
            // With steady ports a taken identity port has to fail the start, so the fallback that
            // goes on without that service is bypassed.
            started = steadyPorts ? LocalServers.Start(options) : StartWithIdentityIfFree(options);
        }
        catch (PortTakenException e)
        {
            // Reached for a taken port of any server, except the identity service when the
            // fallback has already dealt with it. The exit code of its own lets a starter tell
            // this case from other failures.
            Console.Error.WriteLine($"A server could not take its port: {e.Message}");
            return PortTakenExitCode;
        }
        catch (System.Net.Sockets.SocketException e)
        {
            // Bind translates only an address already in use. Other socket errors, such as a port
            // the system denies, arrive here unchanged.
            Console.Error.WriteLine($"A server could not take its port ({e.SocketErrorCode}): {e.Message}");
            return 1;
        }
        // Declared outside the try block because an await using inside it would stop the servers
        // as soon as the block ended. From here on, leaving Main by a return or an exception
        // disposes them.
        await using var servers = started;
        servers.RaceRoom.Nitro.Enabled = true;
        // The scripted answers are put in place before the address lines are printed, so a starter
        // that waits for those lines finds them active from its first request.
        foreach (var (code, result) in refusals) servers.Accounts.ScriptedRefusals[code] = result;
        // Without a delay the table is left untouched; otherwise each code of the group gets the
        // same one. The race pass group below works the same way, and the two can be set
        // independently.
        if (answerDelay > 0)
            foreach (var code in Lobby.Account.LobbyAccountService.TuningRequestCodes) servers.Accounts.AnswerDelays[code] = TimeSpan.FromMilliseconds(answerDelay);
        if (racepassDelay > 0)
            foreach (var code in Lobby.Account.LobbyAccountService.RacepassRequestCodes) servers.Accounts.AnswerDelays[code] = TimeSpan.FromMilliseconds(racepassDelay);
        servers.Accounts.ProgressPushesAfterLogin = progressPushes;
        servers.Accounts.ProgressPushDelay = TimeSpan.FromSeconds(progressPushAfter);
        // The ports are read from the running servers, since the options still say 0 for a port
        // that the system picked.
        Console.WriteLine($"web     http://127.0.0.1:{servers.Web.Port}/");
        Console.WriteLine($"lobby   tcp {servers.Lobby.EndPoint}");
        Console.WriteLine($"battle  udp {servers.Battle.EndPoint}");
        Console.WriteLine($"voice   tcp 127.0.0.1:{servers.Voice.Port}");
        servers.Voice.Log = Console.Out;
        // Before the data line, which a starter reads as the last address.
        if (servers.Identity is { } identity)
        {
            // Skipped as a whole when the identity service is not running, for instance after the
            // fallback start. The maintenance, notice, consent, sign-in, age and request log
            // options then have no effect.
            identity.Routes.MaintenanceWindow = maintenance;
            identity.RequireConsent = consent;
            identity.OAuth.DirectSignIn = signedIn;
            identity.OAuth.NewAccountAgeStatus = accountAge;
            if (notice is not null) identity.AddLobbyNotice("Notice", notice);
            identity.Log = Console.Out;
            identity.LogRequests = logRequests;
            Console.WriteLine($"identity {identity.BaseUrl}/");
        }
        Console.WriteLine($"data    {servers.DataFolder}");
        if (servers.Content is { } content) Console.WriteLine($"content {content.FolderUrl}");
        Bots.WorldBots? worldBots = null;
        if (bots > 0)
        {
            try
            {
                worldBots = await Bots.WorldBots.StartAsync(servers, bots, log: Console.Out);
            }
            catch (Exception e) when (e is InvalidOperationException or IOException or TimeoutException or HttpRequestException or System.Net.Sockets.SocketException)
            {
                // Bots are an extra: with these failures the run goes on and worldBots stays null.
                // An exception of another kind leaves Main, and the servers are disposed on the
                // way.
                Console.Error.WriteLine($"The world's bots could not log in ({e.GetType().Name}: {e.Message}); the servers run without them.");
            }
        }
        await WaitUntilStoppedAsync(stopped, seconds, parent, clientsFolder);
        // The bots are clients of these servers, so they go first; the servers are disposed only
        // when Main returns after this.
        if (worldBots is not null) await worldBots.DisposeAsync();
        return 0;
    }

    /// <summary>
    /// Returns after <paramref name="seconds"/> when given; otherwise when <paramref name="stopped"/> completes (Ctrl+C,
    /// a termination signal, the parent gone, the last client gone) or, at a terminal, when Enter is pressed. Redirected
    /// input never ends the run.
    /// </summary>
    private static async Task WaitUntilStoppedAsync(TaskCompletionSource stopped, int seconds, int parent, string? clients)
    {
        // Both watchers run unawaited beside the wait and report only by completing the shared
        // source, so either can also cut a timed run short.
        if (parent > 0) _ = WatchParentAsync(parent, stopped);
        if (clients is not null) _ = ClientWatch.WatchAsync(clients, stopped);
        if (seconds > 0)
        {
            // Whichever comes first ends the wait: with 60 seconds given, a Ctrl+C after 10 stops
            // the run then. Enter is not read in a timed run.
            await Task.WhenAny(stopped.Task, Task.Delay(TimeSpan.FromSeconds(seconds))).ConfigureAwait(false);
            return;
        }
        // Redirected input may be at its end from the start. ReadLine would then return null at
        // once and stop the servers right after they came up.
        if (!Console.IsInputRedirected)
        {
            // ReadLine blocks, so it gets a pool thread of its own. That is a background thread,
            // and one still waiting for Enter does not keep the process from exiting after another
            // kind of stop.
            _ = Task.Run(() =>
            {
                Console.ReadLine();
                stopped.TrySetResult();
            });
        }
        await stopped.Task.ConfigureAwait(false);
    }

    /// <summary>
    /// Starts the servers; when the identity service's port is taken (another run holds it), the others start
    /// without it, since the game does not need it yet.
    /// </summary>
    /// <summary>The exit code of a start that found one of its ports taken.</summary>
    public const int PortTakenExitCode = 3;

    /// <summary>The ports given as 0 (the web API, identity service, battle server and voice peer) are picked below the ephemeral range.</summary>
    private static void PickSteadyPorts(LocalServerOptions options)
    {
        // Holds the ports already given, so that a picked one does not collide with them. The
        // zeros that get in as well are no real ports.
        var taken = new HashSet<int> { options.WebPort, options.IdentityPort, options.BattlePort, options.VoicePort };
        // Only a port of 0 is replaced. With the defaults that means battle and voice, while the
        // web API and identity service keep 7050 and 7060. The lobby port is left as it is.
        if (options.WebPort == 0) options.WebPort = SteadyPorts.Pick(taken);
        if (options.IdentityPort == 0) options.IdentityPort = SteadyPorts.Pick(taken);
        if (options.BattlePort == 0) options.BattlePort = SteadyPorts.Pick(taken);
        if (options.VoicePort == 0) options.VoicePort = SteadyPorts.Pick(taken);
    }

    /// <summary>
    /// Tries the full set of servers once and, if that fails over the identity port, once more
    /// without that service. The filter needs a port above 0, since 0 asks for a free one. A taken
    /// port of another server passes through to Main, which ends the run with exit code 3.
    /// </summary>
    private static LocalServers StartWithIdentityIfFree(LocalServerOptions options)
    {
        try
        {
            return LocalServers.Start(options);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or PortTakenException { Server: PortTakenException.IdentityService } && options.IdentityPort > 0)
        {
            Console.Error.WriteLine($"The identity service could not take port {options.IdentityPort} ({e.Message}); the other servers run without it.");
            // Any negative port makes the LocalServers constructor skip the service. It binds the
            // identity port before the others, so when that port is the one taken, the first
            // attempt holds no other port that this second start needs. A failure here is not
            // retried.
            options.IdentityPort = -1;
            return LocalServers.Start(options);
        }
    }

    /// <summary>Ends the run when the parent process is gone (checked every second).</summary>
    private static async Task WatchParentAsync(int pid, TaskCompletionSource stopped)
    {
        // The test also ends this loop when the run stops for another reason, so the watcher does
        // not outlive the wait by more than about one round.
        while (!stopped.Task.IsCompleted)
        {
            try
            {
                // GetProcessById throws an ArgumentException when no process has this id, which is
                // how a parent that is already gone is usually noticed. HasExited covers one that
                // ends between the lookup and the test.
                using var p = System.Diagnostics.Process.GetProcessById(pid);
                if (p.HasExited) break;
            }
            catch (ArgumentException)
            {
                break; // no such process any more
            }
            await Task.Delay(1000).ConfigureAwait(false);
        }
        // Does nothing when the source was already completed by another stop.
        stopped.TrySetResult();
    }

    /// <summary>
    /// Accepts plain digits only: a sign, blanks, separators, an empty text or null all give false,
    /// whatever the culture of the machine. Both bounds are inclusive. On false the value may still
    /// hold a number that was read but out of range, such as 70000 for a port, so it may be used
    /// only after true.
    /// </summary>
    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
