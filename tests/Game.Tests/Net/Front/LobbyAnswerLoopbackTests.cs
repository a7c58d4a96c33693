using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Tests.Actors;
using LocalServer;
using LocalServer.Lobby.Social;
using Sample;
using static Game.Race.Session.TutorialDataContainer;

namespace Game.Tests.Net.Front;

/// <summary>
/// The local lobby's scripted answers as the real client takes them over loopback: the shop list the lobby entry check
/// waits for, answered or never (the lobby then stays blocked at the check); the tutorial race's result, answered or
/// refused, with the season score the lobby pushes while the tutorial runs kept until the tutorial ends.
/// </summary>
public sealed class LobbyAnswerLoopbackTests : FrontTest
{
    private readonly ISettingsStore _previousStore = Settings.Store;

    private (LocalServers Servers, NetworkManager Network) LogIn(string platformKey)
    {
        var servers = Servers();
        var network = StartNetwork();
        using var api = new GameWebApi(new WebApiSettings { Host = "127.0.0.1", Port = servers.Web.Port });
        var login = new LF_LoginState(api).RequestLogin(platformKey, "proof-of-" + platformKey);
        Assert.True(PumpUntil(() => login.IsCompleted, 10_000));
        Assert.True(login.Result);
        Assert.True(PumpUntil(() => UserData.Instance.AccountSN != 0 && servers.Social.IsOnline(UserData.Instance.AccountSN), 10_000));
        return (servers, network);
    }

    [Theory]
    [InlineData(false)] // answered: the shop list is kept and the check goes on at once
    [InlineData(true)]  // never answered: the check waits for it, the lobby blocked
    public void The_lobby_entry_check_waits_for_the_shop_answer(bool silent)
    {
        var (servers, _) = LogIn(silent ? "shops-silent" : "shops-answered");
        servers.Accounts.SilentShops = silent;
        Settings.Store = new MemorySettingsStore();
        Game.App.GameManager.Instance!.UseTutorial = true;
        var open = new OpenContentsDataTable_List();
        open.AddRow(1, new OpenContentsDataTable { SerialNo = 1, ContentsType = ContentsType.LeagueRanking, RaceCount = -1 });
        DataTableManager.Instance.AddDataTable(OpenContentsDataTable_List.NAME, open);
        Assert.Equal(0, UserData.Instance.GetShopCount());

        var scene = new SceneObject("Lobby").AddComponent<LobbyScene>();
        Assert.True(PumpUntil(() => scene.CheckedEnterLobbyState != EnterLobbyState.None, 5000));
        if (silent)
        {
            Assert.True(PumpUntil(() => servers.Accounts.Log.Contains("5007: scripted silence"), 5000));
            for (int i = 0; i < 60 * 60; i++) Step(Frame); // a minute of the game's clock: no time limit ends the wait
            Assert.Equal(EnterLobbyState.Progressing, scene.CheckedEnterLobbyState);
            Assert.True(scene.Hud.IsBlocked);
            Assert.Equal(0, UserData.Instance.GetShopCount());
            return;
        }
        Assert.True(PumpUntil(() => scene.CheckedEnterLobbyState == EnterLobbyState.Done, 8000), $"{scene.CheckedEnterLobbyState}");
        Assert.False(scene.Hud.IsBlocked);
        Assert.NotEqual(0, UserData.Instance.GetShopCount());
    }

    [Theory]
    [InlineData(0)]   // answered: the end records, experience and league score reach the race; the season score waits for the end; the race is booked
    [InlineData(101)] // refused: the race ends in the client error, nothing is granted or booked
    public void The_tutorial_result_is_answered_or_refused_and_a_season_score_pushed_meanwhile_waits_for_the_tutorial_end(int refusal)
    {
        var (servers, _) = LogIn(refusal == 0 ? "tutorial-answered" : "tutorial-refused");
        if (refusal != 0) servers.Social.Script(6301, ScriptedAnswer.Fail, refusal);
        Assert.True(PumpUntil(() => UserData.Instance.League.SeasonSN != 0), "the log-in's season score");
        int before = UserData.Instance.League.Score;
        long me = UserData.Instance.AccountSN;
        int SelectedExp() => servers.Store.Load(me)!.Vehicles[servers.Store.Load(me)!.SelectedVehicle].Exp;
        int expBefore = SelectedExp();
        int answers = 0;
        Game.Net.NetworkManager.Instance!.ResponseWrapper.AddCallback<ResponseTutorialRaceResult>(6301, _ => answers++);

        // The tutorial race on the device: the player finished first, one rival second, one never.
        RaceModelTemplates.RegisterAll();
        SampleTables.InstallRows(DataTableManager.Instance);
        var who = new List<BattleUserInfo> { ActorFixture.Participant(me, 0), ActorFixture.Participant(-1, 1), ActorFixture.Participant(-2, 2) };
        RaceStorage.Initialize(who);
        var racers = who.Select(p => ActorFixture.Build(Runtime, p)).ToList();
        RaceStorage.UserRankList.Clear();
        RaceStorage.UserRankList.AddRange(racers);
        racers[0].Driving.GoalInTimeRecord = TimeSpan.FromSeconds(65).Ticks;
        racers[1].Driving.GoalInTimeRecord = TimeSpan.FromSeconds(70).Ticks;
        racers[0].Driving.TotalRaceDistance = 1234.5f;
        _ = RaceManager.Instance;
        GameManager.isServerConnected = true;
        var data = new TutorialDataContainer
        {
            RaceTrackSN = 101, RaceModeSN = 1, EnemyDriverPool = [3001],
            EnemyVehicleList = [new EnemyVehicleInfo { VehicleSN = SampleTables.CarItem, AILevelSN = 1, AIStatSN = 1 }],
            UserTrackItems = [104],
        };
        Assert.True(TutorialManager.SelectTutorial(new TutorialContainer { Tutorials = [data] }, 0, true));

        TutorialManager.RequestTutorialRaceResult();
        Assert.True(PumpUntil(() => answers == 1, 8000));
        if (refusal == 0)
        {
            var result = RaceStorage.ResultInfo;
            Assert.Equal((servers.Social.TutorialRewardExp, servers.Social.TutorialLeagueScore), (result.RewardExp, result.LeagueScore));
            // What the answer tells is what the account keeps.
            Assert.Equal(expBefore + servers.Social.TutorialRewardExp, SelectedExp());
            Assert.Equal((1, true, true), (racers[0].GameEndData!.Rank, racers[0].GameEndData!.IsFinished, racers[0].GameEndData!.Win));
            Assert.Equal([(2, (byte)2), (3, (byte)1)], racers.Skip(1).Select(r => ((int)r.GameEndData!.Rank, r.GameEndData!.TeamPoint)));
            Assert.True(RaceManager.IsNextToStateCondition(RaceManager.RaceState.ENDING));
            // The tutorial race counts as a race (the tutorial is done after so many) with its distance and first place,
            // on the account and in the careers the client is told.
            Assert.True(PumpUntil(() => UserData.Instance.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total) == 1), "the race count");
            Assert.Equal((1234, 1), (UserData.Instance.GetCareerValue(CareerType.DistanceTotalDrive, PeriodType.Total), UserData.Instance.GetCareerValue(CareerType.FirstPlaceCount, PeriodType.Total)));
            Assert.Equal(1, servers.Store.Load(me)!.Careers.GetValueOrDefault((0, 0, 0)));
            // The lobby's new season score came during the tutorial: kept, not applied.
            Assert.True(PumpUntil(() => TutorialManager.CachedRankingSeasonScore is not null));
            Assert.Equal(before + servers.Social.TutorialLeagueScore, TutorialManager.CachedRankingSeasonScore!.SeasonScore);
            Assert.Equal(before, UserData.Instance.League.Score);
            TutorialManager.EndTutorial();
            Assert.Null(TutorialManager.CachedRankingSeasonScore);
            Assert.Equal(before + servers.Social.TutorialLeagueScore, UserData.Instance.League.Score);
        }
        else
        {
            Assert.True(PumpUntil(() => RaceManager.StateType == RaceManager.RaceState.EXCEPTION));
            PumpFor(200);
            Assert.Null(TutorialManager.CachedRankingSeasonScore);
            Assert.Equal(0, RaceStorage.ResultInfo.LeagueScore);
            Assert.Equal(expBefore, SelectedExp());
            Assert.Equal(0, servers.Store.Load(me)!.Careers.GetValueOrDefault((0, 0, 0)));
            TutorialManager.EndTutorial();
            Assert.Equal(before, UserData.Instance.League.Score);
        }
    }

    public override void Dispose()
    {
        TutorialManager.EndTutorial();
        Settings.Store = _previousStore;
        base.Dispose();
    }
}
