using Engine;
using Game.App;
using Game.ClientState;
using Game.Lobby.Progression;
using Game.Lobby.RaceEntry;
using Game.Net;
using Game.Protocol.Packet;
using Game.Tests.Net.Front;
using Game.UI;
using LocalServer;

namespace Game.Tests.League;

/// <summary>The league page played against the local lobby over loopback, across a week's reward, a season change and a day's turn.</summary>
public sealed class LeagueLoopbackTests : FrontTest
{
    private sealed class Clock(DateTime start) : TimeProvider
    {
        public DateTime Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);
    }

    // The last evening of the sample's second season (it ends on 4 January 2027).
    private readonly Clock _clock = new(new DateTime(2027, 1, 3, 20, 0, 0, DateTimeKind.Utc));

    private static UserLeague League => UserData.Instance.League;

    private static bool Open<T>() where T : UIPopupBase => UIPopupManager.IsPopupOpen<T>();

    private void Close<T>() where T : UIPopupBase
    {
        var popup = UIPopupManager.GetOpenPopup<T>()!;
        popup.EscapeClose();
        Assert.True(PumpUntil(() => !Open<T>(), 5_000), typeof(T).Name + " stays open");
    }

    [Fact]
    public void The_page_follows_a_weekly_reward_a_season_change_and_a_day_roll_over()
    {
        Engine.Settings.Store = new MemorySettingsStore();
        Assert.True(Sample.SampleTables.LoadTableSet(Game.DataTables.DataTableManager.Instance).Success);
        ConstantManager.Instance.Initialize();
        var servers = Servers(new LocalServerOptions { Clock = _clock });
        ClientClock.Source.Set(() => _clock.Now);
        UiFactory.RegisterTemplates();
        Game.App.GameTemplates.RegisterAll();
        var network = StartNetwork();
        using (var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port }))
        {
            var login = new LF_LoginState(api).RequestLogin("league-a", "proof-of-league-a");
            Assert.True(PumpUntil(() => login.IsCompleted && League.SeasonSN == 2, 15_000), AllLogText());
        }
        var me = UserData.Instance.AccountSN;
        var store = servers.Social.Store;
        // Points this season and yesterday's daily race: a weekly reward waits.
        store.SaveLeague(me, store.League(me, 2) with { Score = 120, Tier = 1 });
        servers.Social.PushSeasonScore(me);
        Assert.True(PumpUntil(() => League.HasWeeklyReward && League.Score == 120), "the weekly reward push");

        var canvas = UiFactory.CreateCanvas("Page", 0);
        var view = UILeaguePageViewTemplate.Build().GetComponent<UILeaguePageView>()!;
        view.Transform.SetParent(canvas.Transform, keepWorld: false);
        view.Initialize(null, Game.ClientState.LobbyPageType.League);
        view.Enter([]);

        // First visit: no season popup (the first season seen), the weekly result, then the first daily check.
        Assert.True(PumpUntil(() => Open<UIPopupLeaguePromotion>()), AllLogText());
        Assert.False(Open<UIPopupLeagueSeasonStart>());
        Assert.Equal(("2", "9h"), (view._seasonTime.TextSeasonNum!.Text, view._seasonTime.TextRemainTime!.Text));
        Close<UIPopupLeaguePromotion>();
        Assert.True(PumpUntil(() => Open<UIPopupLeagueDailyRaceStart>()), "the daily start popup");
        Assert.False(League.HasWeeklyReward);
        UIPopupManager.HideAll();
        PumpFrames(200);
        view.Exit();

        // The night passes: season 3 begins and the day turns. Yesterday the player won daily points.
        store.AddDaily(me, 20270103, 30);
        _clock.Now = new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);
        servers.Social.PushSeasonScore(me);
        Assert.True(PumpUntil(() => League.SeasonSN == 3), "the season change");

        view.Enter([]);
        Assert.True(PumpUntil(() => Open<UIPopupLeagueSeasonStart>()), AllLogText());
        Assert.Equal("3", view._seasonTime.TextSeasonNum.Text);
        var start = UIPopupManager.GetOpenPopup<UIPopupLeagueSeasonStart>()!;
        start._btnNext!.OnClick.Invoke();
        start._btnNext.OnClick.Invoke();
        Assert.True(PumpUntil(() => !Open<UIPopupLeagueSeasonStart>()));
        Assert.Equal(3, League.PrevSeasonSN);

        // The next day's check: yesterday's result, then the start popup, then the day's ranking.
        Assert.True(PumpUntil(() => Open<UIPopupLeagueDailyRaceEnd>()), AllLogText());
        var end = UIPopupManager.GetOpenPopup<UIPopupLeagueDailyRaceEnd>()!;
        Assert.Equal("30", end._slot!._point!.Text);
        Close<UIPopupLeagueDailyRaceEnd>();
        Assert.True(PumpUntil(() => Open<UIPopupLeagueDailyRaceStart>()));
        Close<UIPopupLeagueDailyRaceStart>();
        Assert.True(PumpUntil(() => Open<UIPopupLeagueDailyRace>()));
        Assert.True(store.Daily(me, 20270103).RewardTaken);

        // A minute on, the page asks for the ranking again by itself, once.
        var asked = 0;
        network.ResponseWrapper.AddCallback<ResponseDailyRanking>(Game.Protocol.LobbyS2C.ProtocolCode.RESPONSE_DAILY_RANKING, _ => asked++);
        _clock.Now = _clock.Now.AddMinutes(2);
        Assert.True(PumpUntil(() => asked == 1, 10_000, dt: 1f));
        PumpFrames(300, dt: 1f);
        Assert.Equal(1, asked);
        view.Exit();
    }
}
