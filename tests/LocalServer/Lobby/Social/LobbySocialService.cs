using System.Collections.Concurrent;
using LocalServer.Lobby.Account;
using LocalServer.Wire;

namespace LocalServer.Lobby.Social;

/// <summary>What a script does with the answer of one response code.</summary>
public enum ScriptedAnswer
{
    /// <summary>The answer goes out as the rules made it.</summary>
    AsMade,
    /// <summary>The answer carries the scripted failure code and nothing else.</summary>
    Fail,
    /// <summary>The answer is kept back until <see cref="LobbySocialService.ReleaseHeld"/>.</summary>
    HoldBack,
    /// <summary>The answer goes out as a record of no members.</summary>
    Empty,
    /// <summary>The answer goes out as made, after the scripted number of milliseconds.</summary>
    Delay,
}

/// <summary>
/// The lobby's service for many players at once: friends and blocks, parties, public channels and their relays,
/// matchmaking, league, daily ranking and time attack boards, world coins and custom race rooms. Lasting state lives
/// in the <see cref="SocialStore"/>; connections, channels, parties, the match queue, rooms with their passwords and
/// invitations live in memory, like a real server's session state. Every request acts for its own connection's
/// account; names and passwords are length-capped, compared ordinally and never logged. Called on the connections'
/// reader threads; one lock serialises the rules.
/// </summary>
public sealed partial class LobbySocialService
{
    public const int NameCapacity = 20;
    public const int PasswordCapacity = 16;
    public const int PageSize = 30;
    public const int PartyCapacity = 4;
    public static readonly TimeSpan RequestLifetime = TimeSpan.FromDays(7);

    private static readonly HashSet<int> Codes = [.. SocialLayouts.MessageText.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
        .Select(line => int.Parse(line[..line.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture))
        .Where(code => code is > 5000 and <= 6000)];

    private readonly object _gate = new();
    private readonly LobbyAccountService _accounts;
    private readonly SampleTables _tables;
    private readonly ConcurrentDictionary<long, LobbyConnection> _online = new();
    private readonly ConcurrentDictionary<int, (ScriptedAnswer Kind, int Code)> _script = new();
    private readonly ConcurrentQueue<(LobbyConnection Connection, WireRecord Answer)> _held = new();
    private readonly ConcurrentQueue<LobbyIncident> _incidents = new();
    private readonly DateTime _startTime;

    public LobbySocialService(LobbyAccountService accounts, SampleTables tables)
    {
        _accounts = accounts ?? throw new ArgumentNullException(nameof(accounts));
        _tables = tables ?? throw new ArgumentNullException(nameof(tables));
        Store = new SocialStore(accounts.Store.DatabasePath);
        _startTime = Now;
        accounts.Social = this;
    }

    public SocialStore Store { get; }

    /// <summary>Address and port of the battle peer that races the rooms.</summary>
    public string BattleHost { get; set; } = "127.0.0.1";

    public int BattlePort { get; set; }

    /// <summary>Address and port of this lobby, as the battle peer names it in a custom room's reconnection record.</summary>
    public string LobbyHost { get; set; } = "127.0.0.1";

    public int LobbyPort { get; set; }

    /// <summary>Players one matched room holds; the battle peer fills the rest with rivals.</summary>
    public int RoomSize { get; set; } = 1;

    /// <summary>Players per public channel.</summary>
    public int ChannelCapacity { get; set; } = 20;

    /// <summary>Hostile or faulty input this service dropped or refused; no names, passwords or keys.</summary>
    public IReadOnlyCollection<LobbyIncident> Incidents => _incidents.ToArray();

    private DateTime Now => _accounts.Clock.GetUtcNow().UtcDateTime;

    /// <summary>Whether this service answers the client-to-lobby code.</summary>
    public static bool Takes(int code) => Codes.Contains(code);

    /// <summary>
    /// Makes every answer of <paramref name="responseCode"/> fail (with <paramref name="failCode"/>), wait for
    /// <see cref="ReleaseHeld"/>, go out empty or go out <paramref name="failCode"/> milliseconds late
    /// (<see cref="ScriptedAnswer.Delay"/>); <see cref="ScriptedAnswer.AsMade"/> ends it.
    /// </summary>
    public void Script(int responseCode, ScriptedAnswer kind, int failCode = RuleOutcome.InvalidRequest)
    {
        if (kind == ScriptedAnswer.AsMade) _script.TryRemove(responseCode, out _);
        else _script[responseCode] = (kind, failCode);
    }

    /// <summary>Sends the answers kept back, in order.</summary>
    public void ReleaseHeld()
    {
        while (_held.TryDequeue(out var held)) Send(held.Connection, held.Answer);
    }

    public bool IsOnline(long account) => (_online.TryGetValue(account, out var c) && !c.IsClosed) || _presentSamples.Contains(account);

    /// <summary>
    /// Whether a push can reach the account: its client is connected. A sample neighbour is shown online but has no
    /// client, so an invitation to one could never be answered; it is refused as to a player not online.
    /// </summary>
    private bool CanBeInvited(long account) => _online.TryGetValue(account, out var c) && !c.IsClosed;

    // ---- entry points from the account service ----

    /// <summary>A log-in or resumption on <paramref name="connection"/>: the friend state, league state, channel and time attack pushes.</summary>
    public void LoggedIn(LobbyConnection connection, long account, bool resumed)
    {
        // The player's own channel record is made before the service's lock: the others' are kept.
        ChannelMember(account);
        lock (_gate)
        {
            // Heard before anything is kept for the connection: a close from here on leaves whatever it joined.
            connection.Closed += OnClosed;
            var earlier = _online.TryGetValue(account, out var old) ? old : null;
            _online[account] = connection;
            if (earlier is not null && earlier != connection) earlier.Closed -= OnClosed;
            SeedSample(account);
            SeedTimeAttackSample(account);
            FriendsLoggedIn(connection, account, announce: earlier is null || earlier.IsClosed);
            LeagueLoggedIn(connection, account);
            JoinChannel(connection, account);
            if (resumed) ResumeRoomOrParty(account);
            // A client that closed right after its login answer, before its close could be heard, leaves again now.
            if (connection.IsClosed) OnClosed(connection);
        }
    }

    /// <summary>A request of this service's codes, after the log-in check; the answer (if the request has one) goes back on the connection.</summary>
    public void Handle(LobbyConnection connection, long account, int code, int answerCode, WireRecord request)
    {
        lock (_gate)
        {
            var answer = answerCode == 0 ? null : WireRecord.Of(answerCode).With(("ResponseCode", RuleOutcome.Success));
            _answerLater = false;
            try
            {
                Dispatch(connection, account, code, request, answer);
            }
            catch (RuleRefusal refusal)
            {
                answer = answerCode == 0 ? null : WireRecord.Of(answerCode).With(("ResponseCode", refusal.Code));
                if (answerCode == 0) Incident((short)code, "ignored", refusal.Message);
            }
            if (answer is not null && !_answerLater) Answer(connection, answer);
        }
    }

    /// <summary>Set by a rule whose answer goes out later (a match answer waits for the room).</summary>
    private bool _answerLater;

    /// <summary>A request of the account service that succeeded: world and party members hear of driver, vehicle, nickname and image changes.</summary>
    public void AccountChanged(long account, int code)
    {
        // Most requests change nothing the others see: they neither read the account again nor wait for the rules.
        if (code is not (5401 or 5402 or 5501 or 5503 or 5504 or 5505 or 5506 or 5510 or 5511 or 5512 or 5003 or 5004)) return;
        var state = _accounts.Store.Load(account);
        if (state is null) return;
        lock (_gate)
        {
            WireRecord? world = null, party = null;
            switch (code)
            {
                case 5401 or 5402:
                    world = WireRecord.Of(6062).With(("AccountSN", account), ("DriverInfo", DriverOf(state)));
                    party = WireRecord.Of(3208).With(("TargetAccountSN", account), ("Driver", DriverOf(state)));
                    break;
                case 5501 or 5503 or 5504 or 5505 or 5506 or 5510 or 5511 or 5512:
                    world = WireRecord.Of(6063).With(("AccountSN", account), ("VehicleInfo", VehicleOf(state)));
                    party = WireRecord.Of(3209).With(("TargetAccountSN", account), ("Vehicle", VehicleOf(state)));
                    break;
                case 5003:
                    world = WireRecord.Of(6064).With(("AccountSN", account), ("Nickname", state.Nickname));
                    party = WireRecord.Of(3210).With(("TargetAccountSN", account), ("Nickname", state.Nickname));
                    break;
                case 5004:
                    world = WireRecord.Of(6065).With(("AccountSN", account), ("ImageSN", state.ProfileImg));
                    party = WireRecord.Of(3211).With(("TargetAccountSN", account), ("ImageSN", state.ProfileImg));
                    break;
            }
            if (world is not null) foreach (var other in ChannelMates(account)) Push(other, world);
            if (party is not null && PartyOf(account) is { } p) foreach (var other in p.Members.Where(m => m != account)) Push(other, party);
        }
    }

    /// <summary>A request's rule: the service, the connection, its account, the code, the request and the answer to fill (none for a notice).</summary>
    private delegate void SocialRule(LobbySocialService service, LobbyConnection connection, long account, int code, WireRecord request, WireRecord? answer);

    /// <summary>The rule of every request code this service takes, keyed by code.</summary>
    private static readonly Dictionary<int, SocialRule> Rules = BuildRules();

    /// <summary>The request codes that have a rule.</summary>
    public static IReadOnlyCollection<int> RuleCodes => Rules.Keys;

    /// <summary>The request codes this service takes (those of its layout table).</summary>
    public static IReadOnlyCollection<int> TakenCodes => Codes;

    private static Dictionary<int, SocialRule> BuildRules()
    {
        SocialRule friends = (s, _, account, code, request, answer) => s.FriendRequest(account, code, request, answer!);
        SocialRule party = (s, _, account, code, request, answer) => s.PartyRequest(account, code, request, answer);
        SocialRule league = (s, _, account, code, request, answer) => s.LeagueRequest(account, code, request, answer!);
        SocialRule match = (s, _, account, code, request, answer) => s.MatchRequest(account, code, request, answer!);
        SocialRule timeAttack = (s, _, _, code, request, answer) => s.TimeAttackRequest(code, request, answer!);
        SocialRule room = (s, _, account, code, request, answer) => s.RoomRequest(account, code, request, answer);
        var rules = new Dictionary<int, SocialRule>
        {
            [5061] = (s, _, account, _, request, answer) => s.WorldCoin(account, request, answer!),
            [5301] = (s, _, account, _, request, answer) => s.TutorialResult(account, request, answer!),
            [5998] = (s, connection, _, _, _, _) => s.CountPlayTime(connection),
        };
        foreach (var code in new[] { 5152, 5153, 5154, 5160, 5161, 5162, 5163, 5164 }) rules.Add(code, friends);
        foreach (var code in new[] { 5201, 5202, 5203, 5204, 5205, 5206, 5207 }) rules.Add(code, party);
        foreach (var code in new[] { 5251, 5252, 5253, 5254, 5255, 5256, 5257, 5258, 5259, 5260 }) rules.Add(code, league);
        foreach (var code in new[] { 5303, 5304, 5305 }) rules.Add(code, match);
        foreach (var code in new[] { 5311, 5312, 5313 }) rules.Add(code, timeAttack);
        foreach (var code in Enumerable.Range(5351, 16)) rules.Add(code, room);
        return rules;
    }

    private void Dispatch(LobbyConnection connection, long account, int code, WireRecord request, WireRecord? answer)
    {
        if (!Rules.TryGetValue(code, out var rule)) throw new RuleRefusal(RuleOutcome.InvalidRequest, $"no rule for {code}");
        rule(this, connection, account, code, request, answer);
    }

    private void OnClosed(LobbyConnection connection)
    {
        lock (_gate)
        {
            _playTime.TryRemove(connection, out _);
            var account = _online.FirstOrDefault(o => o.Value == connection).Key;
            if (account == 0 || !_online.TryRemove(new KeyValuePair<long, LobbyConnection>(account, connection))) return;
            try
            {
                LeaveChannel(account);
                LeaveQueue(account);
                LeaveRoomOnClose(account);
                LeavePartyOnClose(account);
                FriendsWentOffline(account);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A close while the servers stop finds the stores closed; nothing is left to tell.
                Incident(0, "close fault", e.GetType().Name);
            }
        }
    }

    // ---- sending ----

    private void Answer(LobbyConnection connection, WireRecord answer)
    {
        if (_script.TryGetValue(answer.Shape.Code, out var scripted))
        {
            switch (scripted.Kind)
            {
                case ScriptedAnswer.Fail:
                    answer = WireRecord.Of(answer.Shape.Code).With(("ResponseCode", scripted.Code));
                    break;
                case ScriptedAnswer.HoldBack:
                    _held.Enqueue((connection, answer));
                    return;
                case ScriptedAnswer.Delay:
                    var late = answer;
                    _ = Task.Delay(Math.Max(0, scripted.Code)).ContinueWith(_ => Send(connection, late), TaskScheduler.Default);
                    return;
                case ScriptedAnswer.Empty:
                    connection.Send((short)answer.Shape.Code, [0]);
                    return;
            }
        }
        Send(connection, answer);
    }

    private void Push(long account, WireRecord push)
    {
        if (_online.TryGetValue(account, out var connection)) Send(connection, push);
    }

    /// <summary>A push that <see cref="Retract"/> with <paramref name="key"/> takes back while it still waits unsent on the player's connection.</summary>
    private void Push(long account, WireRecord push, object key)
    {
        if (_online.TryGetValue(account, out var connection)) connection.SendRetractable((short)push.Shape.Code, push.ToBytes(), key);
    }

    /// <summary>Takes back the push sent with <paramref name="key"/>: true when the player will never hear it.</summary>
    private bool Retract(long account, object key) => _online.TryGetValue(account, out var connection) && connection.Retract(key);

    private static void Send(LobbyConnection connection, WireRecord record) => connection.Send((short)record.Shape.Code, record.ToBytes());

    private void Incident(short code, string kind, string detail)
    {
        _incidents.Enqueue(new LobbyIncident(code, kind, detail));
        while (_incidents.Count > LobbyAccountService.LogCapacity && _incidents.TryDequeue(out _)) { }
    }

    // ---- shared helpers ----

    private static RuleRefusal Refuse(int code, string reason) => new(code, reason);

    /// <summary>A name or password as sent: absent reads as empty; longer than <paramref name="capacity"/> is refused.</summary>
    private static string Capped(string? text, int capacity, string what)
    {
        text ??= "";
        if (text.Length > capacity) throw Refuse(RuleOutcome.InvalidRequest, $"{what} longer than {capacity}");
        return text;
    }

    /// <summary>The target named by account or, when the nickname is not empty, by nickname; refused when there is none.</summary>
    private long Target(long account, string? nickname)
    {
        var name = Capped(nickname, NameCapacity, "a nickname");
        var target = name.Length > 0 ? Store.AccountByNickname(name) : account;
        if (target <= 0 || !Store.AccountExists(target)) throw Refuse(RuleOutcome.NotFoundUser, "no such player");
        return target;
    }

    private Account.AccountState State(long account) => _accounts.Store.Load(account) ?? throw Refuse(RuleOutcome.NotFoundUser, "no such player");

    /// <summary>An account's name, image and friend-request setting, without loading its holdings.</summary>
    private AccountSummary Summary(long account) => _accounts.Store.Summary(account) ?? throw Refuse(RuleOutcome.NotFoundUser, "no such player");

    private WireRecord Profile(long account)
    {
        var state = Summary(account);
        return WireRecord.Of("UserProfile").With(("AccountSN", account), ("Nickname", state.Nickname), ("LastConnection", LastSeen(account)),
            ("ProfileImgSN", state.ProfileImg), ("League", Store.League(account, Season).Tier));
    }

    private static WireRecord DriverOf(Account.AccountState state) => WireRecord.Of("Driver").With(("SerialNo", state.SelectedDriver));

    private static WireRecord VehicleOf(Account.AccountState state) =>
        AccountRules.HeldVehicleRecord(state) ?? WireRecord.Of("Vehicle").With(("SerialNo", state.SelectedVehicle));

    private void Grant(long account, int item, int count)
    {
        if (item <= 0 || count <= 0) return;
        _accounts.Store.Update(account, (state, _) =>
        {
            state.Inventory[item] = checked(state.Inventory.GetValueOrDefault(item) + count);
            return true;
        });
    }
}
