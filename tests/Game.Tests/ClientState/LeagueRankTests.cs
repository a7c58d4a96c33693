/*
 * Exercises the season league and the daily ranking held by UserData.Instance, mostly by asking
 * for data, delivering a server answer and asking again. The tests move the inherited clock Now by
 * hand and count the packets in Sent, which tells a reply from held data apart from a new request.
 * Most tests are one continuous story: scores, baselines and expiry times carry over from step to
 * step, so their lines cannot be reordered. The remaining tests cover reward flags, saved
 * per-account settings and a score that arrives during a tutorial.
 */
using Game.ClientState;
using Game.DataTables;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Session;

namespace Game.Tests.ClientState;

public sealed class LeagueRankTests : SocialTest
{
    private UserLeague League => UserData.Instance.League;

    private UserDailyRank Daily => UserData.Instance.DailyRank;

    /// <summary>
    /// The limit is inclusive. At 299 seconds the second call is answered at once from the held
    /// rank, giving [12, 12] with one request. At 300 seconds a second request goes out, and since
    /// this test never answers it, the list stays at [12].
    /// </summary>
    [Theory]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    public void The_season_rank_is_asked_again_only_after_five_minutes(int secondsLater, int requests)
    {
        var ranks = new List<int>();
        League.UpdateCurrentSeasonMyRank(ranks.Add);
        Deliver(new ResponseLeagueSeasonMyRank { CurrentSeasonRank = 12, CurrentSeasonScore = 300, PrevSeasonRank = 40 });
        Now = Now.AddSeconds(secondsLater);
        League.UpdateCurrentSeasonMyRank(ranks.Add);

        Assert.Equal(requests, Sent.OfType<RequestLeagueSeasonMyRank>().Count());
        Assert.Equal(requests == 1 ? [12, 12] : [12], ranks);
        Assert.Equal((12, 300, 40), (League.Rank, League.Score, League.PrevRank));
    }

    /// <summary>
    /// Six minutes is past the five-minute limit, so the second call really sends a request. The
    /// failing answer carries no rank, yet the waiting callback still runs and gets the held 12.
    /// </summary>
    [Fact]
    public void A_failing_season_rank_changes_nothing_and_answers_the_held_rank()
    {
        var ranks = new List<int>();
        League.UpdateCurrentSeasonMyRank(ranks.Add);
        Deliver(new ResponseLeagueSeasonMyRank { CurrentSeasonRank = 12, CurrentSeasonScore = 300 });
        Now = Now.AddMinutes(6);
        League.UpdateCurrentSeasonMyRank(ranks.Add);
        Deliver(new ResponseLeagueSeasonMyRank { ResponseCode = ResponseCode.DBError });
        Assert.Equal([12, 12], ranks);
        Assert.Equal((12, 300), (League.Rank, League.Score));
    }

    private static Ranker R(long account, int score) => new() { Score = score, UserProfile = Profile(account) };

    /// <summary>
    /// Leaves the response code at its default, which the tests count on being taken as success.
    /// The two times are separate limits: the first decides when to ask again, the second when the
    /// scores' period ends.
    /// </summary>
    private void Answer(DateTime next, DateTime expiry, params Ranker[] rankers) =>
        Deliver(new ResponseDailyRanking { Rankers = rankers, NextUpdateTime = next, ExpiryTime = expiry });

    [Fact]
    public void The_daily_ranking_is_fresh_until_its_next_update_and_asked_again_after_clear()
    {
        Me(1);
        var calls = 0;
        Daily.SmartRequest(() => calls++);
        Answer(Now.AddMinutes(10), Now.AddHours(5), R(1, 100), R(2, 100), R(3, 70), R(4, 50));
        // Equal scores share a rank and the next lower score takes the following number without a
        // gap: 100, 100, 70, 50 give 1, 1, 2, 3.
        Assert.Equal([1, 1, 2, 3], Daily.Rankers.Select(r => r.Rank));
        Daily.SmartRequest(() => calls++);
        Assert.Equal((2, 1), (calls, Sent.OfType<RequestDailyRanking>().Count()));
        // One minute past the next update but still hours before the expiry, so passing the first
        // limit is enough to cause a request.
        Now = Now.AddMinutes(11);
        Daily.SmartRequest(() => calls++);
        Assert.Equal(2, Sent.OfType<RequestDailyRanking>().Count());
        // A failing answer still completes the third call, and the four rankers held before it
        // remain.
        Deliver(new ResponseDailyRanking { ResponseCode = ResponseCode.DBError });
        Assert.Equal(3, calls);
        Assert.Equal(4, Daily.Rankers.Count);

        Daily.Clear();
        // A rank of -1 stands for having no place on the board.
        Assert.Equal((-1, 0), (Daily.CurrRank, Daily.Rankers.Count));
        Daily.SmartRequest(() => calls++);
        Assert.Equal(3, Sent.OfType<RequestDailyRanking>().Count());
    }

    [Fact]
    public void A_rise_is_reported_once_a_fall_moves_the_baseline_and_a_new_period_replaces_the_score()
    {
        Me(1);
        Daily.SmartRequest(null);
        Answer(Now.AddMinutes(1), Now.AddHours(5), R(2, 90), R(3, 80), R(4, 70), R(5, 60), R(1, 50));
        Assert.Equal(5, Daily.CurrRank);
        // The first answer sets the baseline to 5, so arriving on the board does not count as a
        // rise.
        Assert.False(Daily.IsRaised());

        // 50 + 25 = 75 passes the scores 70 and 60 but not 80, which moves the player from rank 5
        // to 3.
        Daily.AddLeagueScore(25);
        Assert.Equal((3, 75), (Daily.CurrRank, Daily.LeagueScore));
        // Reading the rise also consumes it: the first call returns true and moves the baseline,
        // so the second returns false. An extra call anywhere before this line would break the
        // test.
        Assert.True(Daily.IsRaised());
        Assert.False(Daily.IsRaised());
        Assert.Equal(4, Daily.GetLowerRankedUser()!.UserProfile.AccountSN);

        // Others overtake: the fall moves the baseline, so climbing back is a rise.
        Daily.Rankers.First(r => r.UserProfile.AccountSN == 4).Score = 76;
        // 76 now beats the player's 75, so the rank falls from 3 to 4 and PrevRank follows it. The
        // next step adds 2, and 77 passes 76 again, which is a rise only because the baseline
        // moved down.
        Daily.SortRank();
        Assert.Equal((4, 4), (Daily.CurrRank, Daily.PrevRank));
        Daily.AddLeagueScore(2);
        Assert.True(Daily.IsRaised());

        // Six hours is past the five-hour expiry, so the 10 points start a new total instead of
        // making 77 + 10 = 87.
        Now = Now.AddHours(6);
        Daily.AddLeagueScore(10);
        Assert.Equal(10, Daily.LeagueScore);
    }

    [Fact]
    public void A_player_who_joins_the_board_after_an_earlier_answer_shows_the_servers_score_then_adds_races()
    {
        Me(1);
        Daily.SmartRequest(null);
        Answer(Now.AddMinutes(1), Now.AddHours(5), R(2, 90), R(3, 80)); // no race yet today: not on the board
        Daily.AddLeagueScore(10); // nothing to add to before the own entry is known
        Now = Now.AddMinutes(2);
        Daily.SmartRequest(null);
        Answer(Now.AddMinutes(1), Now.AddHours(5), R(2, 90), R(3, 80), R(1, 16));
        // The score is the server's 16 and not 26, so the 10 points added while the player was off
        // the board were not kept for later.
        Assert.Equal((16, 3, 16), (Daily.LeagueScore, Daily.CurrRank, Daily.MyRank!.Score));
        Assert.False(Daily.IsRaised());

        Daily.AddLeagueScore(70);
        Now = Now.AddMinutes(2);
        Daily.SmartRequest(null);
        Answer(Now.AddMinutes(1), Now.AddHours(5), R(2, 90), R(3, 80), R(1, 16)); // an answer from before the last race
        // 16 + 70 = 86 is held locally, and the late answer with 16 does not lower it. 86 lies
        // between 90 and 80, hence rank 2.
        Assert.Equal((86, 2), (Daily.LeagueScore, Daily.CurrRank));
    }

    [Fact]
    public void A_point_reward_is_pending_while_a_reached_one_is_not_received()
    {
        Table<LeaguePointRewardDataTable_List>(LeaguePointRewardDataTable_List.NAME,
            (1, new LeaguePointRewardDataTable { SerialNo = 1, LeaguePopint = 10 }),
            (2, new LeaguePointRewardDataTable { SerialNo = 2, LeaguePopint = 20 }),
            (3, new LeaguePointRewardDataTable { SerialNo = 3, LeaguePopint = 30 }));
        // 25 points reach the rows at 10 and 20 but not the one at 30, so only serials 1 and 2 can
        // be pending.
        League.Score = 25;
        var changed = 0;
        League.OnChangedRewardFlags += () => changed++;
        Assert.True(League.HasReward());
        // Bit 1 marks serial 1 as received, which leaves serial 2 pending. The next notice sets
        // bits 1 and 2, and serial 3 does not count because its 30 points are not reached.
        Deliver(new NotifyLeaguePointRewardFlags { LeaguePointReward = [new BitFlagEntity { Quotient = 0, Flags = 1 << 1 }] });
        Assert.True(League.HasReward());
        Deliver(new NotifyLeaguePointRewardFlags { LeaguePointReward = [new BitFlagEntity { Quotient = 0, Flags = (1 << 1) | (1 << 2) }] });
        Assert.False(League.HasReward());
        Assert.Equal(2, changed);
    }

    [Fact]
    public void Device_keys_belong_to_the_account_and_the_first_season_is_remembered()
    {
        Assert.Equal("UserLastLeagueScore", UserLeague.KeyStr(UserLeague.eKey.UserLastLeagueScore));
        Table<LeagueDataTable_List>(LeagueDataTable_List.NAME, (1, new LeagueDataTable { SerialNo = 1, LeagueType = LeagueType.GoldⅢ }));
        // The account number is set before the user info is assigned, here and again for account
        // 99 below. After that the settings key starts with the account number, so accounts on one
        // device do not share values.
        UserData.Instance.AccountSN = 1234;
        UserData.Instance.UserInfo = new();
        Assert.Equal("1234UserLastLeagueScore", UserLeague.KeyStr(UserLeague.eKey.UserLastLeagueScore));

        Deliver(new NotifyRankingSeasonScore { SeasonSN = 7, SeasonScore = 120, League = LeagueType.GoldⅢ });
        // With nothing saved for this account, the first notice fills the previous-season values
        // from itself and sets IsInitialized. The notice for season 8 further down leaves them at
        // season 7 and 120 points and clears the flag.
        Assert.Equal((7, (int)LeagueType.GoldⅢ, 120, true), (League.PrevSeasonSN, League.PrevSeasonLeague, League.PrevSeasonScore, League.IsInitialized));
        League.SavePrefsData();
        Assert.Equal(120, Engine.Settings.GetInt("1234UserLastLeagueScore"));

        Deliver(new NotifyRankingSeasonScore { SeasonSN = 8, SeasonScore = 5, League = LeagueType.BronzeⅢ });
        Assert.Equal((7, 120, false), (League.PrevSeasonSN, League.PrevSeasonScore, League.IsInitialized));

        UserData.Instance.AccountSN = 99;
        UserData.Instance.UserInfo = new();
        // Account 99 has saved nothing, so it reads zeros and not the values of account 1234.
        Assert.Equal((0, 0), (League.LastSavedScore, League.PrevSeasonSN));
    }

    [Fact]
    public void A_season_score_during_a_tutorial_waits_for_the_tutorial()
    {
        // Must be set before the delivery. The score is then held back, and ending the tutorial
        // applies it without a second message.
        TutorialManager.IsTutorialActive = true;
        Deliver(new NotifyRankingSeasonScore { SeasonSN = 3, SeasonScore = 40 });
        Assert.Equal(0, League.Score);
        TutorialManager.EndTutorial();
        Assert.Equal((3, 40), (League.SeasonSN, League.Score));
    }
}
