/*
 * Runs each test against an AccountStore over a temporary folder of its own, since xUnit builds a
 * new instance per test and disposes it afterwards. The threaded tests park their tasks on an
 * event, release them together and wait with a time limit. They then judge the outcome from state
 * loaded back from the store.
 */
using LocalServer.Lobby.Account;

namespace Game.Tests.Protocol.Lobby;

/// <summary>
/// The lobby store under changes from many threads at once: none of one account's changes is lost, each writes only
/// what it changed, and two accounts after one nickname end with one holder and a refusal, never a fault.
/// </summary>
public sealed class AccountStoreConcurrencyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lobby-store-" + Guid.NewGuid().ToString("N"));
    private readonly SampleTables _tables = SampleTables.FromSourceTree();
    private readonly AccountStore _store;

    public AccountStoreConcurrencyTests() => _store = new AccountStore(_folder, _tables);

    public void Dispose()
    {
        // The store goes first, because files it still held open could block the delete on some
        // platforms.
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Changes_of_one_account_from_many_threads_all_land_beside_those_of_other_accounts()
    {
        var accounts = Enumerable.Range(0, 4).Select(i => _store.AccountFor("busy-" + i)).ToArray();
        // The baseline must be read before the event is set.
        var before = accounts.ToDictionary(a => a, a => _store.Load(a)!.SC);
        using var start = new ManualResetEventSlim();
        // Sixteen writers over four accounts give four per account. LongRunning asks for dedicated
        // threads, as each blocks on the event.
        var writers = Enumerable.Range(0, 16).Select(t => Task.Factory.StartNew(() =>
        {
            start.Wait();
            // SC is contended by four writers, while slot t + 100 belongs to one and ends at 25.
            for (var i = 0; i < 25; i++)
                Assert.True(_store.Update(accounts[t % accounts.Length], (s, _) => { s.SC += 1; s.Inventory[t + 100] = i + 1; return true; }));
        }, TaskCreationOptions.LongRunning)).ToArray();
        start.Set();
        // A deadlock surfaces as a timeout instead of a hung run.
        await Task.WhenAll(writers).WaitAsync(TimeSpan.FromMinutes(2));

        foreach (var account in accounts)
        {
            var state = _store.Load(account)!;
            Assert.Equal(before[account] + 4 * 25, state.SC);
            // Account 1, for example, is checked for writers 1, 5, 9 and 13, slots 101 to 113.
            foreach (var t in Enumerable.Range(0, 16).Where(t => accounts[t % accounts.Length] == account)) Assert.Equal(25, state.Inventory[t + 100]);
            // One revision per landed change, starting from 0.
            Assert.Equal(4 * 25, _store.Revision(account));
        }
    }

    [Fact]
    public void A_change_that_alters_nothing_or_is_refused_writes_nothing_and_keeps_the_revision()
    {
        var account = _store.AccountFor("quiet");
        Assert.True(_store.Update(account, (s, _) => { s.SC = s.SC; return true; }));
        // The delegate alters the state before refusing, so the store must discard that edit.
        Assert.False(_store.Update(account, (s, _) => { s.SC += 1_000; return false; }));
        Assert.Equal(0, _store.Revision(account));
        Assert.Equal(AccountSeeder.StartingSC, _store.Load(account)!.SC);
        // The delegate would accept, so the false comes from the unknown account.
        Assert.False(_store.Update(999_999, (_, _) => true));
    }

    [Fact]
    public async Task Two_accounts_taking_one_nickname_at_once_end_with_one_holder_and_one_refusal()
    {
        var rules = new AccountRules(_tables, new AccountSeeder(_tables, TimeProvider.System), TimeProvider.System);
        for (var round = 0; round < 10; round++)
        {
            // Fresh accounts and a fresh nickname keep earlier rounds from causing the refusal.
            var pair = new[] { _store.AccountFor($"a-{round}"), _store.AccountFor($"b-{round}") };
            var nickname = "Twin" + round;
            using var start = new ManualResetEventSlim();
            var changes = pair.Select(a => Task.Factory.StartNew(() =>
            {
                start.Wait();
                return rules.Run(_store, a, 5003, LobbyAccountService.AnswerOf(5003), WireRecord.Of(5003).With(("Nickname", nickname))).Code;
            }, TaskCreationOptions.LongRunning)).ToArray();
            start.Set();
            var codes = await Task.WhenAll(changes).WaitAsync(TimeSpan.FromMinutes(1));
            // Sorted, because either account may win.
            Assert.Equal([RuleOutcome.Success, RuleOutcome.DuplicatedNickname], codes.Order());
            Assert.Single(pair, a => _store.Load(a)!.Nickname == nickname);
        }
    }
}
