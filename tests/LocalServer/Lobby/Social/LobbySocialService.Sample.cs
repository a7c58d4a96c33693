namespace LocalServer.Lobby.Social;

/// <summary>
/// The sample neighbourhood (<c>--sample-social</c>): a new player's first log-in finds friends online and offline, a
/// received and a sent friend request, a blocked player, and league standings for them all, so every list of the
/// friends and profile screens has rows. The sample players are accounts of the store; the ones marked online count
/// as connected though no client holds them.
/// </summary>
public sealed partial class LobbySocialService
{
    /// <summary>The sample players: nickname, relation to the newcomer, shown online, league score and tier.</summary>
    public static readonly (string Nickname, SampleRelation Relation, bool Online, int Score, int Tier)[] SamplePlayers =
    [
        ("Mira", SampleRelation.Friend, true, 1840, 3),
        ("Kaito", SampleRelation.Friend, true, 1210, 2),
        ("Jonas", SampleRelation.Friend, false, 960, 2),
        ("Lena", SampleRelation.Friend, false, 2350, 4),
        ("Sora", SampleRelation.Received, true, 700, 1),
        ("Rex", SampleRelation.Sent, false, 1500, 3),
        ("Vex", SampleRelation.Blocked, false, 300, 1),
        ("Tomo", SampleRelation.None, true, 880, 2),
    ];

    private readonly HashSet<long> _presentSamples = [];
    private readonly HashSet<long> _seeded = [];
    private readonly Dictionary<long, TimeSpan> _sampleLastSeen = [];

    /// <summary>Whether a first log-in gets the sample neighbourhood.</summary>
    public bool SampleSocial { get; set; }

    /// <summary>The sample accounts shown online.</summary>
    public IReadOnlyCollection<long> PresentSamples { get { lock (_gate) return [.. _presentSamples]; } }

    /// <summary>Gives <paramref name="account"/> the sample neighbourhood once, when it has no friend, request or block yet.</summary>
    private void SeedSample(long account)
    {
        if (!SampleSocial || _seeded.Contains(account) || _sampleLastSeen.ContainsKey(account)) return;
        _seeded.Add(account);
        if (Store.Friends(account).Count > 0 || Store.SentRequests(account).Count > 0 || Store.ReceivedRequests(account).Count > 0 || Store.Blocks(account).Count > 0) return;
        var now = Now;
        var season = Season;
        foreach (var (nickname, relation, online, score, tier) in SamplePlayers)
        {
            long other = SampleAccount(nickname);
            if (other <= 0) continue;
            if (online) _presentSamples.Add(other);
            _sampleLastSeen[other] = TimeSpan.FromHours(3 + 20 * _sampleLastSeen.Count);
            Store.SaveLeague(other, new LeagueState(season, score, tier, 0, Math.Max(1, season - 1), 3, score + 200, tier));
            switch (relation)
            {
                case SampleRelation.Friend: Store.AddFriends(account, other); break;
                case SampleRelation.Received: Store.AddRequest(other, account, now.AddHours(-5)); break;
                case SampleRelation.Sent: Store.AddRequest(account, other, now.AddHours(-30)); break;
                case SampleRelation.Blocked: Store.AddBlock(account, other); break;
            }
        }
    }

    /// <summary>When an account was last seen: a sample player offline for a while, everyone else now.</summary>
    private DateTime LastSeen(long account) =>
        _sampleLastSeen.TryGetValue(account, out var away) && !IsOnline(account) ? Now - away : Now;

    /// <summary>The sample player's account, made on first use with its nickname; 0 when the nickname is taken by a player.</summary>
    private long SampleAccount(string nickname)
    {
        long account = _accounts.Store.AccountFor("sample-social-" + nickname);
        _accounts.Store.Update(account, (state, _) =>
        {
            if (state.Nickname == nickname) return false;
            state.Nickname = nickname;
            return true;
        });
        return Summary(account).Nickname == nickname ? account : 0;
    }
}

/// <summary>How a sample player stands to the newcomer.</summary>
public enum SampleRelation
{
    None,
    Friend,
    Received,
    Sent,
    Blocked,
}
