using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace LocalServer.Lobby.Account;

/// <summary>What a rule may ask of the store besides its own account, inside the same transaction.</summary>
public interface IAccountLookup
{
    /// <summary>Whether another account than <paramref name="exceptAccount"/> holds the nickname (letter case ignored).</summary>
    bool NicknameTaken(string nickname, long exceptAccount);

    /// <summary>Another account's state, read only; null when there is none.</summary>
    AccountState? Peek(long accountSN);
}

/// <summary>
/// The lobby's accounts in one SQLite file: one row per account (keyed by its platform key too) and one table per
/// kind of holding. A request loads its account whole inside a transaction, the rule changes the copy, and only a
/// success writes it back and commits; a failure rolls back before anything was written, so the file stays as it
/// was. The file is in write-ahead-log mode: a read works on a connection of its own from the last commit and never
/// waits for a write; a change is worked out on such a read, and only the rows it changed are written, in one short
/// transaction (writes are serialised, changes of one account too). The platform keys' bound login proofs (their
/// hashes) live here too. The file and its folder are the owner's alone. Every command is parameterised; any thread
/// may call.
/// </summary>
public sealed class AccountStore : IDisposable, Web.IProofBindings, Identity.IIdentityStore
{
    public const string FileName = "lobby.sqlite";

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS platform_proofs (platform_key TEXT PRIMARY KEY, proof_hash TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS identity_users (credential TEXT PRIMARY KEY, user_id TEXT NOT NULL UNIQUE);
        CREATE TABLE IF NOT EXISTS identity_refresh (token TEXT PRIMARY KEY, user_id TEXT NOT NULL, ns TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS identity_policies (user_id TEXT NOT NULL, policy_id TEXT NOT NULL, version_id TEXT NOT NULL, PRIMARY KEY (user_id, policy_id));
        CREATE TABLE IF NOT EXISTS accounts (
            account_sn INTEGER PRIMARY KEY, platform_key TEXT NOT NULL UNIQUE, nickname TEXT NOT NULL UNIQUE COLLATE NOCASE,
            nickname_changed INTEGER NOT NULL, profile_img INTEGER NOT NULL, friend_reject INTEGER NOT NULL,
            attendance_time INTEGER NOT NULL, attendance_count INTEGER NOT NULL, connect_next INTEGER NOT NULL,
            connect_ad_reset INTEGER NOT NULL, connect_pool INTEGER NOT NULL, connect_ad_count INTEGER NOT NULL,
            daily_coin_count INTEGER NOT NULL, daily_coin_reset INTEGER NOT NULL, selected_driver INTEGER NOT NULL,
            selected_vehicle INTEGER NOT NULL, sc INTEGER NOT NULL, free_hc INTEGER NOT NULL, paid_hc INTEGER NOT NULL,
            tickets INTEGER NOT NULL, next_mail_id INTEGER NOT NULL, blueprint_end INTEGER NOT NULL, season INTEGER NOT NULL,
            goldpass INTEGER NOT NULL, ticket_purchases INTEGER NOT NULL, normal_rewards TEXT NOT NULL, gold_rewards TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS inventory (account_sn INTEGER NOT NULL, item_sn INTEGER NOT NULL, amount INTEGER NOT NULL, PRIMARY KEY (account_sn, item_sn));
        CREATE TABLE IF NOT EXISTS drivers (account_sn INTEGER NOT NULL, item_sn INTEGER NOT NULL, hair_preset INTEGER NOT NULL, costumes TEXT NOT NULL, PRIMARY KEY (account_sn, item_sn));
        CREATE TABLE IF NOT EXISTS vehicles (account_sn INTEGER NOT NULL, item_sn INTEGER NOT NULL, paint INTEGER NOT NULL, number_plate INTEGER NOT NULL,
            wrapping INTEGER NOT NULL, flag INTEGER NOT NULL, accessories TEXT NOT NULL, decals TEXT NOT NULL, exp INTEGER NOT NULL, level INTEGER NOT NULL,
            tuning_point INTEGER NOT NULL, stat_tunings TEXT NOT NULL, abilities TEXT NOT NULL, expire INTEGER NOT NULL, PRIMARY KEY (account_sn, item_sn));
        CREATE TABLE IF NOT EXISTS shops (account_sn INTEGER NOT NULL, shop_id INTEGER NOT NULL, pool_id INTEGER NOT NULL, renewal_count INTEGER NOT NULL, purchases TEXT NOT NULL, PRIMARY KEY (account_sn, shop_id));
        CREATE TABLE IF NOT EXISTS mails (account_sn INTEGER NOT NULL, mail_id INTEGER NOT NULL, mail_sn INTEGER NOT NULL, sent INTEGER NOT NULL, expire INTEGER NOT NULL,
            is_read INTEGER NOT NULL, received INTEGER NOT NULL, items TEXT NOT NULL, PRIMARY KEY (account_sn, mail_id));
        CREATE TABLE IF NOT EXISTS careers (account_sn INTEGER NOT NULL, career_type INTEGER NOT NULL, period_type INTEGER NOT NULL, sub_index INTEGER NOT NULL, value INTEGER NOT NULL,
            PRIMARY KEY (account_sn, career_type, period_type, sub_index));
        CREATE TABLE IF NOT EXISTS missions (account_sn INTEGER NOT NULL, position INTEGER NOT NULL, group_type INTEGER NOT NULL, mission_sn INTEGER NOT NULL, count INTEGER NOT NULL, taken INTEGER NOT NULL, PRIMARY KEY (account_sn, position));
        CREATE TABLE IF NOT EXISTS achievements (account_sn INTEGER NOT NULL, position INTEGER NOT NULL, category INTEGER NOT NULL, type INTEGER NOT NULL, condition INTEGER NOT NULL,
            count INTEGER NOT NULL, taken_sn INTEGER NOT NULL, PRIMARY KEY (account_sn, position));
        CREATE TABLE IF NOT EXISTS blueprints (account_sn INTEGER NOT NULL, position INTEGER NOT NULL, count INTEGER NOT NULL, taken INTEGER NOT NULL, PRIMARY KEY (account_sn, position));
        CREATE TABLE IF NOT EXISTS challenges (account_sn INTEGER NOT NULL, position INTEGER NOT NULL, group_type INTEGER NOT NULL, gold INTEGER NOT NULL, challenge_sn INTEGER NOT NULL,
            count INTEGER NOT NULL, taken INTEGER NOT NULL, PRIMARY KEY (account_sn, position));
        """;

    private static readonly string[] ChildTables = ["inventory", "drivers", "vehicles", "shops", "mails", "careers", "missions", "achievements", "blueprints", "challenges"];

    /// <summary>Read connections kept open for reuse; more are opened while all are busy.</summary>
    private const int ReadersKept = 64;

    /// <summary>SQLite's result code of a broken constraint (a unique nickname taken).</summary>
    private const int ConstraintFailed = 19;

    /// <summary>Gates of the accounts' changes, an account always on the same one: one change of an account at a time.</summary>
    private readonly object[] _accountGates = Enumerable.Range(0, 256).Select(_ => new object()).ToArray();

    // How many changes of each account were stored while this store ran (none counted: 0).
    private readonly ConcurrentDictionary<long, long> _revisions = new();

    private readonly StoreConnection _writer;
    private readonly StoreWriter _writes;
    private readonly ConcurrentBag<StoreConnection> _readers = new();
    private readonly AccountSeeder _seeder;
    private int _disposed;

    /// <summary>Sample mails a new account finds in its mailbox (<see cref="AccountSeeder.SampleMailbox"/>).</summary>
    public int SampleMailbox
    {
        get => _seeder.SampleMailbox;
        set => _seeder.SampleMailbox = value;
    }

    /// <summary>Races a new account has behind it (<see cref="AccountSeeder.StarterRaces"/>).</summary>
    public int StarterRaces
    {
        get => _seeder.StarterRaces;
        set => _seeder.StarterRaces = value;
    }

    public AccountStore(string folder, SampleTables tables, TimeProvider? clock = null, int starterExp = AccountSeeder.StarterExp)
    {
        StoreFile.CreateFolder(folder);
        DatabasePath = Path.Combine(folder, FileName);
        StoreFile.Prepare(DatabasePath);
        _seeder = new AccountSeeder(tables, clock ?? TimeProvider.System, starterExp);
        _writer = StoreConnection.Open(DatabasePath);
        // Write-ahead logging: readers see the last commit and never wait for a writer, and a commit is one append to
        // the log, which a killed process does not undo (the log is synced at its checkpoints, not at every commit:
        // only a machine that loses power may lose the newest commits, never half of one).
        _writer.Execute("PRAGMA journal_mode = WAL; PRAGMA synchronous = NORMAL;");
        _writer.Execute(Schema);
        _writes = new StoreWriter(_writer, "lobby store");
    }

    public string DatabasePath { get; }

    /// <summary>The account of a platform key, made and seeded on its first log-in.</summary>
    public long AccountFor(string platformKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(platformKey);
        if (Read(db => db.Scalar("SELECT account_sn FROM accounts WHERE platform_key = $key", ("$key", platformKey))) is long known) return known;
        // The new account is made before the write lock; only its number and its rows are written under it.
        var state = _seeder.NewAccount(0, platformKey);
        return _writes.Run(db =>
        {
            if (db.Scalar("SELECT account_sn FROM accounts WHERE platform_key = $key", ("$key", platformKey)) is long existing) return existing;
            var next = db.Scalar("SELECT value FROM meta WHERE key = 'next_account'") as long? ?? 10_001;
            db.Execute("INSERT INTO meta (key, value) VALUES ('next_account', $next) ON CONFLICT (key) DO UPDATE SET value = $next", ("$next", next + 1));
            state.AccountSN = next;
            state.Nickname = AccountSeeder.NicknameOf(next);
            AccountRows.Of(state).Write(db, stored: null);
            return next;
        });
    }

    /// <summary>Reads an account as of the last commit, without waiting for a write under way; null when there is none.</summary>
    public AccountState? Load(long accountSN) => Read(db => LoadFrom(db, accountSN));

    /// <summary>
    /// Runs <paramref name="change"/> on a copy of the account and stores the copy when it answers success; otherwise
    /// nothing is written. False when the account does not exist or nothing was stored. The changes of one account
    /// run one at a time, each on the last commit, so none is lost; the change runs on a read snapshot, and only the
    /// rows it changed go to the store's writer, which commits them together with the other writes waiting, so the
    /// changes of different accounts never wait for each other's rules. A change that answers success but changes no
    /// row writes nothing. The change should only compute: it may run a second time (see below).
    /// </summary>
    public bool Update(long accountSN, Func<AccountState, IAccountLookup, bool> change)
    {
        lock (AccountGate(accountSN))
        {
            var (state, stored) = Read(db =>
            {
                var loaded = LoadFrom(db, accountSN);
                if (loaded is null) return (null, null);
                var before = AccountRows.Of(loaded);
                return change(loaded, new Lookup(db)) ? (loaded, before) : ((AccountState?)null, (AccountRows?)null);
            });
            if (state is null || stored is null) return false;
            var rows = AccountRows.Of(state);
            if (rows.SameAs(stored)) return true;
            try
            {
                _writes.Run(db => rows.Write(db, stored));
                Changed(accountSN);
                return true;
            }
            catch (SqliteException e) when (e.SqliteErrorCode == ConstraintFailed)
            {
                // Another account took what this change looked free on the snapshot (a nickname): the change runs
                // again on the current state inside the write transaction, where its lookup sees the other write.
                return UpdateInWriteTransaction(accountSN, change);
            }
        }
    }

    /// <summary>The change run and stored by the writer itself, on the current state (the caller holds the account's gate).</summary>
    private bool UpdateInWriteTransaction(long accountSN, Func<AccountState, IAccountLookup, bool> change)
    {
        var stored = _writes.Run(db =>
        {
            var state = LoadFrom(db, accountSN);
            if (state is null) return false;
            var before = AccountRows.Of(state);
            if (!change(state, new Lookup(db))) return false;
            AccountRows.Of(state).Write(db, before);
            return true;
        });
        if (stored) Changed(accountSN);
        return stored;
    }

    /// <summary>
    /// A number that grows with every change stored for the account (from 0 when this store was opened): what was
    /// worked out from the account is still right while its revision is the one read before the account was loaded.
    /// </summary>
    public long Revision(long accountSN) => _revisions.GetValueOrDefault(accountSN);

    private void Changed(long accountSN) => _revisions.AddOrUpdate(accountSN, 1, (_, n) => n + 1);

    /// <summary>
    /// The same as <see cref="Update"/>, for a change that often changes nothing (a list, a profile, a refused
    /// purchase): it is answered from the last commit and never waits for a write. False when nothing was stored.
    /// </summary>
    public bool ReadOrUpdate(long accountSN, Func<AccountState, IAccountLookup, bool> change) => Update(accountSN, change);

    /// <summary>The serials of every account, in order.</summary>
    public IReadOnlyList<long> AccountSerials() => Read(db =>
    {
        var serials = new List<long>();
        db.Query("SELECT account_sn FROM accounts ORDER BY account_sn", r => serials.Add(r.GetInt64(0)));
        return (IReadOnlyList<long>)serials;
    });

    /// <summary>An account's name, image and friend-request setting as of the last commit (one row, not the whole account); none when there is none.</summary>
    public AccountSummary? Summary(long accountSN) => Read(db =>
    {
        AccountSummary? summary = null;
        db.Query("SELECT nickname, profile_img, friend_reject FROM accounts WHERE account_sn = $a",
            r => summary = new AccountSummary(accountSN, r.GetString(0), r.GetInt32(1), r.GetInt64(2) != 0), ("$a", accountSN));
        return summary;
    });

    /// <summary>Sets an account's friend-request setting in one short write; false when there is no such account.</summary>
    public bool SetFriendReject(long accountSN, bool reject)
    {
        lock (AccountGate(accountSN))
        {
            var set = _writes.Run(db => (long)db.Scalar("UPDATE accounts SET friend_reject = $r WHERE account_sn = $a; SELECT changes();", ("$r", reject), ("$a", accountSN))! > 0);
            if (set) Changed(accountSN);
            return set;
        }
    }

    /// <summary>The hash of the proof bound to a platform key; none while it is unbound.</summary>
    public string? BoundProof(string platformKey) =>
        Read(db => db.Scalar("SELECT proof_hash FROM platform_proofs WHERE platform_key = $key", ("$key", platformKey))) as string;

    /// <summary>Binds the proof hash to the platform key unless one is bound; answers the one bound afterwards.</summary>
    public string BindProof(string platformKey, string proofHash)
    {
        return _writes.Run(db =>
        {
            db.Execute("INSERT INTO platform_proofs (platform_key, proof_hash) VALUES ($key, $hash) ON CONFLICT (platform_key) DO NOTHING",
                ("$key", platformKey), ("$hash", proofHash));
            return (string)db.Scalar("SELECT proof_hash FROM platform_proofs WHERE platform_key = $key", ("$key", platformKey))!;
        });
    }

    /// <summary>Binds the proof hash to the platform key in place of whatever was bound.</summary>
    public void ReplaceProof(string platformKey, string proofHash) => _writes.Run(db =>
        db.Execute("INSERT INTO platform_proofs (platform_key, proof_hash) VALUES ($key, $hash) ON CONFLICT (platform_key) DO UPDATE SET proof_hash = $hash",
            ("$key", platformKey), ("$hash", proofHash)));

    // ---- the identity service's users and refresh tokens (fingerprints only) ----------------------------------------------

    public string UserOfCredential(string credentialFingerprint, Func<int, string> newUser)
    {
        if (Read(db => db.Scalar("SELECT user_id FROM identity_users WHERE credential = $c", ("$c", credentialFingerprint))) is string seen) return seen;
        return _writes.Run(db =>
        {
            if (db.Scalar("SELECT user_id FROM identity_users WHERE credential = $c", ("$c", credentialFingerprint)) is string known) return known;
            var count = (int)(long)db.Scalar("SELECT COUNT(*) FROM identity_users")!;
            var user = newUser(count);
            db.Execute("INSERT INTO identity_users (credential, user_id) VALUES ($c, $u)", ("$c", credentialFingerprint), ("$u", user));
            return user;
        });
    }

    public void SaveRefreshToken(string tokenFingerprint, string userId, string ns)
    {
        _writes.Run(db => db.Execute("INSERT OR REPLACE INTO identity_refresh (token, user_id, ns) VALUES ($t, $u, $n)", ("$t", tokenFingerprint), ("$u", userId), ("$n", ns)));
    }

    public (string User, string Namespace)? TakeRefreshToken(string tokenFingerprint)
    {
        return _writes.Run(db =>
        {
            var owner = RefreshOwner(db, tokenFingerprint);
            if (owner is not null) db.Execute("DELETE FROM identity_refresh WHERE token = $t", ("$t", tokenFingerprint));
            return owner;
        });
    }

    public (string User, string Namespace)? PeekRefreshToken(string tokenFingerprint) => Read(db => RefreshOwner(db, tokenFingerprint));

    private static (string User, string Namespace)? RefreshOwner(StoreConnection db, string tokenFingerprint)
    {
        (string, string)? owner = null;
        db.Query("SELECT user_id, ns FROM identity_refresh WHERE token = $t", r => owner = (r.GetString(0), r.GetString(1)), ("$t", tokenFingerprint));
        return owner;
    }

    public IReadOnlyDictionary<string, string> AcceptedPolicies(string userId)
    {
        var accepted = new Dictionary<string, string>(StringComparer.Ordinal);
        Read(db =>
        {
            db.Query("SELECT policy_id, version_id FROM identity_policies WHERE user_id = $u", r => accepted[r.GetString(0)] = r.GetString(1), ("$u", userId));
            return accepted;
        });
        return accepted;
    }

    public void SavePolicy(string userId, string policyId, string? versionId)
    {
        _writes.Run(db =>
        {
            if (versionId is null) db.Execute("DELETE FROM identity_policies WHERE user_id = $u AND policy_id = $p", ("$u", userId), ("$p", policyId));
            else db.Execute("INSERT OR REPLACE INTO identity_policies (user_id, policy_id, version_id) VALUES ($u, $p, $v)", ("$u", userId), ("$p", policyId), ("$v", versionId));
        });
    }

    int Identity.IIdentityStore.UserCount
    {
        get
        {
            return Read(db => (int)(long)db.Scalar("SELECT COUNT(*) FROM identity_users")!);
        }
    }

    private object AccountGate(long accountSN) => _accountGates[(int)((ulong)accountSN % (ulong)_accountGates.Length)];

    /// <summary>Runs <paramref name="read"/> in one read transaction (one snapshot) on a read connection of its own.</summary>
    private T Read<T>(Func<StoreConnection, T> read)
    {
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        if (!_readers.TryTake(out var db)) db = StoreConnection.Open(DatabasePath);
        try
        {
            using var transaction = db.Begin(write: false);
            try
            {
                return read(db);
            }
            finally
            {
                transaction.Commit();
                db.Transaction = null;
            }
        }
        finally
        {
            if (_readers.Count < ReadersKept && Volatile.Read(ref _disposed) == 0) _readers.Add(db);
            else db.Dispose();
        }
    }

    private sealed class Lookup(StoreConnection db) : IAccountLookup
    {
        public bool NicknameTaken(string nickname, long exceptAccount) =>
            db.Scalar("SELECT 1 FROM accounts WHERE nickname = $nickname COLLATE NOCASE AND account_sn <> $account", ("$nickname", nickname), ("$account", exceptAccount)) is not null;

        public AccountState? Peek(long accountSN) => LoadFrom(db, accountSN);
    }

    private static AccountState? LoadFrom(StoreConnection db, long accountSN)
    {
        AccountState? state = null;
        db.Query("SELECT * FROM accounts WHERE account_sn = $a", r => state = new AccountState
        {
            AccountSN = r.GetInt64(0), PlatformKey = r.GetString(1), Nickname = r.GetString(2), NicknameChanged = r.GetInt64(3) != 0,
            ProfileImg = r.GetInt32(4), FriendReject = r.GetInt64(5) != 0, AttendanceTime = Date(r, 6), AttendanceCount = r.GetInt32(7),
            ConnectNext = Date(r, 8), ConnectAdReset = Date(r, 9), ConnectPool = r.GetInt32(10), ConnectAdCount = r.GetInt32(11),
            DailyCoinCount = r.GetInt32(12), DailyCoinReset = Date(r, 13), SelectedDriver = r.GetInt32(14), SelectedVehicle = r.GetInt32(15),
            SC = r.GetInt64(16), FreeHC = r.GetInt64(17), PaidHC = r.GetInt64(18), Tickets = r.GetInt64(19), NextMailId = r.GetInt64(20),
            BluePrintEnd = Date(r, 21), Season = r.GetInt32(22), Goldpass = r.GetInt64(23) != 0, TicketPurchases = r.GetInt32(24),
            NormalRewards = Json<List<bool>>(r, 25), GoldRewards = Json<List<bool>>(r, 26),
        }, ("$a", accountSN));
        if (state is null) return null;
        var a = ("$a", (object?)accountSN);
        db.Query("SELECT item_sn, amount FROM inventory WHERE account_sn = $a ORDER BY item_sn", r => state.Inventory[r.GetInt32(0)] = r.GetInt64(1), a);
        db.Query("SELECT item_sn, hair_preset, costumes FROM drivers WHERE account_sn = $a ORDER BY item_sn",
            r => state.Drivers[r.GetInt32(0)] = new DriverState { HairPreset = r.GetInt32(1), Costumes = Json<Dictionary<int, int>>(r, 2) }, a);
        db.Query("SELECT item_sn, paint, number_plate, wrapping, flag, accessories, decals, exp, level, tuning_point, stat_tunings, abilities, expire FROM vehicles WHERE account_sn = $a ORDER BY item_sn",
            r => state.Vehicles[r.GetInt32(0)] = new VehicleState
            {
                Paint = r.GetInt32(1), NumberPlate = r.GetInt32(2), Wrapping = r.GetInt32(3), Flag = r.GetInt32(4), Accessories = Json<int[]>(r, 5),
                Decals = Json<List<DecalState>>(r, 6), Exp = r.GetInt32(7), Level = r.GetInt32(8), TuningPoint = r.GetInt32(9),
                StatTunings = Json<int[]>(r, 10), Abilities = Json<Dictionary<int, int>>(r, 11), Expire = Date(r, 12),
            }, a);
        db.Query("SELECT shop_id, pool_id, renewal_count, purchases FROM shops WHERE account_sn = $a ORDER BY shop_id",
            r => state.Shops[r.GetInt32(0)] = new ShopState { PoolId = r.GetInt32(1), RenewalCount = r.GetInt32(2), Purchases = Json<Dictionary<int, int>>(r, 3) }, a);
        db.Query("SELECT mail_id, mail_sn, sent, expire, is_read, received, items FROM mails WHERE account_sn = $a ORDER BY mail_id",
            r => state.Mails.Add(new MailState
            {
                Id = r.GetInt64(0), MailSN = r.GetInt32(1), Sent = Date(r, 2), Expire = Date(r, 3), Read = r.GetInt64(4) != 0, Received = r.GetInt64(5) != 0,
                Items = Json<Dictionary<int, int>>(r, 6),
            }), a);
        db.Query("SELECT career_type, period_type, sub_index, value FROM careers WHERE account_sn = $a ORDER BY career_type, period_type, sub_index",
            r => state.Careers[(r.GetInt32(0), r.GetInt32(1), r.GetInt32(2))] = r.GetInt32(3), a);
        db.Query("SELECT group_type, mission_sn, count, taken FROM missions WHERE account_sn = $a ORDER BY position",
            r => state.Missions.Add(new MissionState { Group = r.GetInt32(0), SerialNo = r.GetInt32(1), Count = r.GetInt32(2), Taken = r.GetInt64(3) != 0 }), a);
        db.Query("SELECT category, type, condition, count, taken_sn FROM achievements WHERE account_sn = $a ORDER BY position",
            r => state.Achievements.Add(new AchievementState { Category = r.GetInt32(0), Type = r.GetInt32(1), Condition = r.GetInt32(2), Count = r.GetInt32(3), TakenSN = r.GetInt32(4) }), a);
        db.Query("SELECT count, taken FROM blueprints WHERE account_sn = $a ORDER BY position",
            r => state.BluePrints.Add(new BluePrintState { Count = r.GetInt32(0), Taken = r.GetInt64(1) != 0 }), a);
        db.Query("SELECT group_type, gold, challenge_sn, count, taken FROM challenges WHERE account_sn = $a ORDER BY position",
            r => state.Challenges.Add(new ChallengeState { Group = r.GetInt32(0), Gold = r.GetInt64(1) != 0, SerialNo = r.GetInt32(2), Count = r.GetInt32(3), Taken = r.GetInt64(4) != 0 }), a);
        return state;
    }

    private static DateTime Date(SqliteDataReader reader, int column) => new(reader.GetInt64(column), DateTimeKind.Utc);

    private static T Json<T>(SqliteDataReader reader, int column) => JsonSerializer.Deserialize<T>(reader.GetString(column))!;


    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        _writes.Dispose();
        _writer.Dispose();
        while (_readers.TryTake(out var reader)) reader.Dispose();
    }
}
