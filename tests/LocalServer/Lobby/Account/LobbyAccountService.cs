using LocalServer.Battle;
using LocalServer.Wire;

namespace LocalServer.Lobby.Account;

/// <summary>One thing the lobby refused or dropped: the code, what kind of fault, and a description without secrets.</summary>
public sealed record LobbyIncident(short Code, string Kind, string Detail);

/// <summary>
/// The lobby's account service: reads every client message by its own layout table, checks it and answers by the
/// rules over the account store. A log-in answers the account and then pushes its state; every other request needs a
/// log-in on its connection first. A body that does not read as its request is answered with InvalidRequest, a
/// request before log-in with InvalidSession, a code a client may not send is dropped, a cheat is never allowed;
/// each such case is recorded as an incident, nothing is stored, and the connection lives on. The server log and the
/// incidents never hold an access token or a session key. Called on the connections' reader threads.
/// </summary>
public sealed partial class LobbyAccountService
{
    public const int LogCapacity = 4096;

    private static readonly Dictionary<int, int> AnswerCodes = BuildAnswers();

    private readonly LobbyScript _script;
    private readonly RingLog<string> _log = new(LogCapacity);
    private readonly RingLog<LobbyIncident> _incidents = new(LogCapacity);

    public LobbyAccountService(LobbyScript script, AccountStore store, SampleTables tables, TimeProvider? clock = null, int starterExp = AccountSeeder.StarterExp)
    {
        _script = script ?? throw new ArgumentNullException(nameof(script));
        Store = store ?? throw new ArgumentNullException(nameof(store));
        Clock = _clock = new ScriptClock(clock ?? TimeProvider.System);
        Rules = new AccountRules(tables, new AccountSeeder(tables, Clock, starterExp), Clock);
        script.Accounts = this;
        // A client whose lobby link came back goes on where it was: the others see it in the world and online again.
        script.LoginResumed += (connection, session) =>
        {
            Write($"account {session.AccountSN}: its link came back (peer {connection.Peer?.PeerId} resumed)");
            Social?.LoggedIn(connection, session.AccountSN, resumed: false);
        };
    }

    public AccountStore Store { get; }

    public AccountRules Rules { get; }

    public TimeProvider Clock { get; }

    /// <summary>The service of friends, parties, channels, boards and rooms; it takes its own codes and the relayed world messages.</summary>
    public Social.LobbySocialService? Social { get; set; }

    /// <summary>Finds the battle link of an account during a race; progress pushes then travel on it.</summary>
    public Func<long, BattlePeer?>? BattlePeerOf { get; set; }

    /// <summary>Login script: log-ins get no answer at all (the client's time limit runs out).</summary>
    public bool SilentLogin { get; set; }

    /// <summary>Login script: log-ins are refused with this response code in the 6001 answer (nothing is stored).</summary>
    public int? LoginRefusalCode { get; set; }

    /// <summary>Shop script: shop list requests (5007) get no answer at all (the client's time limit runs out).</summary>
    public bool SilentShops { get; set; }

    /// <summary>Login script: the career push (3104) follows the log-in only after this delay.</summary>
    public TimeSpan HistoryDelay { get; set; }

    /// <summary>Login script: the inventory push (6102) follows the log-in only after this delay.</summary>
    public TimeSpan InventoryDelay { get; set; }

    /// <summary>
    /// Refusal script: a request whose code is a key here is refused with the mapped response code, nothing stored
    /// (the garage's selections 5503 and 5402 and the decal save 5510 are refused this way to test the client's undo).
    /// </summary>
    public System.Collections.Concurrent.ConcurrentDictionary<int, int> ScriptedRefusals { get; } = new();

    /// <summary>
    /// Delay script: the answer (and pushes) of a request whose code is a key here leave only after the mapped delay;
    /// the request itself is applied at once (the tuning answers 6520 to 6522 are held back this way, so a second
    /// press before the first answer can be tried).
    /// </summary>
    public System.Collections.Concurrent.ConcurrentDictionary<int, TimeSpan> AnswerDelays { get; } = new();

    /// <summary>The request codes <see cref="AnswerDelays"/> takes from the <c>--answer-delay</c> option: level-up, tuning reset, stat step.</summary>
    public static readonly int[] TuningRequestCodes = [5520, 5521, 5522];

    /// <summary>The request codes <see cref="AnswerDelays"/> takes from the <c>--racepass-delay</c> option: the race pass claims, gold pass and ticket purchase.</summary>
    public static readonly int[] RacepassRequestCodes = [5602, 5603, 5604, 5605, 5606, 5607];

    /// <summary>The server log, newest last; holds no secrets.</summary>
    public IReadOnlyCollection<string> Log => _log.ToArray();

    public IReadOnlyCollection<LobbyIncident> Incidents => _incidents.ToArray();

    /// <summary>The answer code of a request; 0 for a notice or a code that is not a request.</summary>
    public static int AnswerOf(int requestCode) => AnswerCodes.GetValueOrDefault(requestCode);

    private static Dictionary<int, int> BuildAnswers()
    {
        var byName = LobbyLayouts.Messages.Values.ToDictionary(m => m.Name, m => m.Code);
        return LobbyLayouts.Messages.Values.Where(m => m.Name.StartsWith("Request", StringComparison.Ordinal))
            .ToDictionary(m => m.Code, m => byName["Response" + m.Name["Request".Length..]]);
    }

    public void Handle(LobbyConnection connection, ReceivedMessage message)
    {
        try
        {
            HandleCore(connection, message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Incident(message.Id, "server fault", e.GetType().Name + ": " + e.Message);
        }
    }

    private void HandleCore(LobbyConnection connection, ReceivedMessage message)
    {
        var id = message.Id;
        connection.Audit.CheckLobbyFlags(id, message.Flags);
        if (id == 6000)
        {
            // Like every other request, a cheat before a log-in is told that it has no session; after one, that it is not allowed.
            if (_script.LoginOf(connection) is null)
            {
                Incident(id, "before log-in", "RequestCheat before a log-in on the connection");
                Send(connection, WireRecord.Of(7000).With(("ResponseCode", RuleOutcome.InvalidSession)));
                return;
            }
            Incident(id, "cheat", "cheat commands are not allowed");
            Send(connection, WireRecord.Of(7000).With(("ResponseCode", RuleOutcome.NotEnoughPermission)));
            return;
        }
        if (id is > 4000 and <= 5000)
        {
            // Relayed between clients by the social service, for a logged-in sender only.
            if (_script.LoginOf(connection) is { } sender) Social?.Relay(connection, sender.AccountSN, message);
            else Incident(id, "before log-in", $"world message {id} before a log-in on the connection");
            return;
        }
        if (id is < 5001 or > 6000 || !LobbyLayouts.Messages.TryGetValue(id, out var shape))
        {
            Incident(id, "dropped", $"code {id} is not a request this lobby takes from a client");
            return;
        }
        var answer = AnswerOf(id);
        WireRecord request;
        try
        {
            request = WireRecord.Read(shape, message.Record) ?? throw new InvalidDataException("an absent record");
        }
        catch (InvalidDataException e)
        {
            Incident(id, "malformed", $"{shape.Name}: {e.Message}");
            if (answer != 0) Send(connection, RuleOutcome.Fail(answer, RuleOutcome.InvalidRequest).Answer!);
            return;
        }
        switch (id)
        {
            case 5001:
                Login(connection, request);
                return;
            case 5002:
                Resume(connection, request);
                return;
        }
        var session = _script.LoginOf(connection);
        if (session is null)
        {
            Incident(id, "before log-in", $"{shape.Name} before a log-in on the connection");
            if (answer != 0) Send(connection, RuleOutcome.Fail(answer, RuleOutcome.InvalidSession).Answer!);
            return;
        }
        if (id == 5999)
        {
            _script.PauseNotices.Enqueue(request.Bool("IsPause"));
            return;
        }
        if (id == 5007 && SilentShops)
        {
            Write("5007: scripted silence");
            return;
        }
        if (Social is { } social && Lobby.Social.LobbySocialService.Takes(id))
        {
            social.Handle(connection, session.AccountSN, id, answer, request);
            return;
        }
        if (answer != 0 && ScriptedRefusals.TryGetValue(id, out var refusal))
        {
            Write($"{id} {shape.Name}: scripted refusal {refusal}");
            Send(connection, RuleOutcome.Fail(answer, refusal).Answer!);
            return;
        }
        var outcome = Apply(session.AccountSN, id, answer, request, shape.Name);
        if (AnswerDelays.TryGetValue(id, out var delay) && delay > TimeSpan.Zero)
        {
            Write($"{id} {shape.Name}: answer held back {delay.TotalMilliseconds:0} ms");
            _ = SendLater(connection, [.. outcome.Pushes, outcome.Answer!], delay);
        }
        else
        {
            foreach (var push in outcome.Pushes) Send(connection, push);
            if (AnswerDelay(answer) is { } late) _ = SendLater(connection, outcome.Answer!, late);
            else Send(connection, outcome.Answer!);
        }
        if (outcome.Code == RuleOutcome.Success) Social?.AccountChanged(session.AccountSN, id);
    }

    private RuleOutcome Apply(long account, int id, int answer, WireRecord request, string name) =>
        Rules.Run(Store, account, id, answer, request, (kind, detail) =>
        {
            if (kind == "refused") Write($"{id} {name}: {detail}");
            else Incident((short)id, kind, $"{name}: {detail}");
        });

    private void Login(LobbyConnection connection, WireRecord request)
    {
        var session = _script.Authenticate(connection, request.Str("Token"));
        if (session is null)
        {
            Incident(5001, "log-in refused", "the access token names no unused login of this connection");
            Send(connection, RuleOutcome.Fail(6001, RuleOutcome.InvalidToken).Answer!);
            return;
        }
        if (SilentLogin)
        {
            Write("5001: scripted silence");
            return;
        }
        if (LoginRefusalCode is { } refusal)
        {
            Write($"5001: scripted refusal {refusal}");
            Send(connection, RuleOutcome.Fail(6001, refusal).Answer!);
            return;
        }
        var account = Store.AccountFor(session.PlatformKey);
        _script.Bind(connection, session);
        var sessionKey = _script.Book.OpenLobbySession(session);
        var state = Store.Load(account)!;
        Write($"5001: account {account} logged in");
        Send(connection, Rules.LoginAnswer(state, sessionKey));
        var delay = HistoryDelay;
        var inventoryDelay = InventoryDelay;
        foreach (var push in Rules.LoginPushes(state))
        {
            if (push.Shape.Code == 3104 && delay > TimeSpan.Zero) _ = SendLater(connection, push, delay);
            else if (push.Shape.Code == 6102 && inventoryDelay > TimeSpan.Zero) _ = SendLater(connection, push, inventoryDelay);
            else Send(connection, push);
        }
        Social?.LoggedIn(connection, account, resumed: false);
        ScriptAfterLogin(account);
    }

    private void Resume(LobbyConnection connection, WireRecord request)
    {
        if (ScriptedRefusals.TryGetValue(5002, out var refusal))
        {
            // A lobby that no longer takes the player back (its session gone): the connection stays, unbound.
            Write($"5002: scripted refusal {refusal}");
            Send(connection, WireRecord.Of(6002).With(("ResponseCode", refusal)));
            return;
        }
        var session = _script.AuthenticateResume(connection, request.Int("AccountSN"), request.Int("SessionKey"));
        if (session is null) Incident(5002, "resume refused", "no login of this connection's handshake holds the account and session key");
        else _script.Bind(connection, session);
        Send(connection, WireRecord.Of(6002).With(("ResponseCode", session is null ? RuleOutcome.InvalidSession : RuleOutcome.Success)));
        if (session is not null) Social?.LoggedIn(connection, session.AccountSN, resumed: true);
    }

    /// <summary>
    /// A finished race of an account, as the battle side reports it: applied to the account, and its progress pushes
    /// sent on the account's battle link while it has one (channel Reliable), else on its lobby connections.
    /// </summary>
    public bool ReportFinishedRace(long accountSN, FinishedRace race)
    {
        List<WireRecord>? pushes = null;
        Store.Update(accountSN, (state, _) =>
        {
            pushes = Rules.RaceFinished(state, race);
            return true;
        });
        if (pushes is null) return false;
        var battle = BattlePeerOf?.Invoke(accountSN);
        var lobbies = _script.ConnectionsOf(accountSN);
        foreach (var push in pushes)
        {
            var code = push.Shape.Code;
            if (battle is not null && code is > 3000 and <= 4000) battle.Send((short)code, push.ToBytes(), 2);
            else foreach (var lobby in lobbies) Send(lobby, push);
        }
        return true;
    }

    /// <summary>Adds mails to an account's mailbox (the server's own mailing; tests use it to fill pages and expire mails).</summary>
    public void AddMails(long accountSN, int count, TimeSpan lifetime, IReadOnlyDictionary<int, int>? items = null)
    {
        var now = Clock.GetUtcNow().UtcDateTime;
        Store.Update(accountSN, (state, _) =>
        {
            for (var i = 0; i < count; i++) AccountRules.AddMail(state, 1, items ?? new Dictionary<int, int> { [1] = 100 }, now, now + lifetime);
            return true;
        });
    }

    private static async Task SendLater(LobbyConnection connection, WireRecord record, TimeSpan delay)
    {
        await Task.Delay(delay).ConfigureAwait(false);
        if (!connection.IsClosed) Send(connection, record);
    }

    private static async Task SendLater(LobbyConnection connection, IReadOnlyList<WireRecord> records, TimeSpan delay)
    {
        await Task.Delay(delay).ConfigureAwait(false);
        foreach (var record in records)
            if (!connection.IsClosed) Send(connection, record);
    }

    private static void Send(LobbyConnection connection, WireRecord record) =>
        connection.Send((short)record.Shape.Code, record.ToBytes(), encrypt: record.Shape.Code == 6001);

    private void Incident(short code, string kind, string detail)
    {
        _incidents.Enqueue(new LobbyIncident(code, kind, detail));
        Write($"{code} {kind}: {detail}");
    }

    private void Write(string line) => _log.Enqueue(line);
}
