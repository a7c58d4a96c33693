using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby.Garage;
using Game.Lobby.Progression;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Net;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;
using LocalServer;

namespace Game.Tests.Net.Front;

/// <summary>
/// Races reported by the battle side complete daily missions; back in the lobby world the mission complete notice
/// lists them and a claim through its row goes to the local lobby: the row turns transparent at the tap and stays so
/// when the lobby refuses (the model's message says why), and a granted reward flies into the lobby world's currency bar, which ends on
/// the amount the lobby stored, also for a new client session after the lobby restarts.
/// </summary>
public sealed class MissionClaimLoopbackTests() : StoredLobbyTest("mission-walk")
{
    private const string Player = "claimer";
    private HUDLobby? _hud;

    /// <summary>The scene the client is in, as the scene manager reports it (a race, then the lobby).</summary>
    private sealed class SceneStandIn : BaseScene
    {
        public SceneType Type;
        public override SceneType SceneType => Type;
        public override void Exit() { }
    }

    private void EnterScene(SceneType type)
    {
        var scene = new SceneObject("Scene " + type).AddComponent<SceneStandIn>();
        scene.Type = type;
        Runtime.Step(Frame);
        Assert.Equal(type, SceneManager.CurrentSceneType);
    }

    private LocalServers LogIn()
    {
        Assert.True(Sample.SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        Sample.SampleDecorations.RegisterAll();
        ConstantManager.Instance.Initialize();
        return LogInAs(Player, () => User.Mission.GetMissionList(MissionGroupType.Daily) is { Count: > 0 }).Servers;
    }

    private HUDLobby Hud()
    {
        Sample.SampleLobby3D.RegisterAll();
        Game.App.GameTemplates.RegisterAll();
        var hud = HUDLobbyTemplate.Create();
        GameManager.SceneHud = hud;
        hud.Initialize();
        _hud = hud;
        hud.ChangePage(LobbyPageType.LobbyWorld, null, false);
        Assert.True(PumpUntil(() => !hud.IsPageChanging && hud.CurPage?.PageType == LobbyPageType.LobbyWorld, 10_000), AllLogText());
        return hud;
    }

    private static UIMissionItemCellView RowOf(UIPopupMissionCompleteNotice notice, int mission) =>
        notice._listView.CellList.First(c => c.SceneObject.ActiveInHierarchy && c.IsMission && c.MissionData?.MissionSN == mission);

    private static int StoredSC(LocalServers servers) => (int)servers.Store.Load(User.AccountSN)!.SC;

    [Fact]
    public void A_claimed_mission_flies_into_the_currency_bar_a_refused_one_comes_back_and_a_new_session_after_a_restart_agrees()
    {
        var servers = LogIn();
        long account = User.AccountSN;

        // Three won races: daily mission 1 (three races, 300 SC) and 7 (a top-three place, 200 SC) are complete.
        EnterScene(SceneType.Game);
        for (var race = 0; race < 3; race++)
            Assert.True(servers.Accounts.ReportFinishedRace(account, new LocalServer.Lobby.Account.FinishedRace(Rank: 1, Exp: 60, Distance: 3000, ItemsUsed: 4)));
        Assert.True(PumpUntil(() => ContentsInstanceDataManager.ProgressNoticeDatas.ComplateValues is { } done
            && done.Any(n => n.NoticeType == NoticeType.Mission && n.SerialNo == 1) && done.Any(n => n.NoticeType == NoticeType.Mission && n.SerialNo == 7), 10_000), AllLogText());

        // Back in the lobby world the notice lists them.
        EnterScene(SceneType.Lobby);
        var hud = Hud();
        var bar = ((UILobbyWorldPageView)hud.CurPage!.PageView!).GetComponentInChildren<UICurrency>()!;
        Assert.NotNull(bar);
        UIPopupMissionCompleteNotice? notice = null;
        UIPopupManager.Show<UIPopupMissionCompleteNotice>(null, p => notice = p);
        Assert.True(PumpUntil(() => notice is not null && notice._listView.CellList.Any(c => c.SceneObject.ActiveInHierarchy), 5_000), AllLogText());
        int sc = User.Currency.SC;
        Assert.Equal(sc, StoredSC(servers));

        // Mission 7 was taken on another device: the lobby refuses; the row stays transparent and deaf until redrawn.
        servers.Store.Update(account, (state, _) =>
        {
            state.Missions.Single(m => m.SerialNo == 7).Taken = true;
            return true;
        });
        var refused = RowOf(notice!, 7);
        Assert.Equal(1f, refused.Alpha);
        refused.Button!.OnClick.Invoke();
        Assert.Equal(0f, refused.Alpha);
        Assert.True(refused.IsWaitingClick);
        refused.Button!.OnClick.Invoke(); // a second tap while it waits sends nothing more
        Assert.True(PumpUntil(() => UIPopupManager.GetOpenPopup<UIPopupMessage>() is not null, 5_000), AllLogText());
        Assert.Equal(0f, refused.Alpha);
        Assert.True(refused.IsWaitingClick);
        Assert.Null(UIPopupManager.GetOpenPopup<UIPopupGainCurrency>());
        Assert.Equal(sc, User.Currency.SC);

        // Mission 1 is granted: its 300 SC fly from the row into the bar, which counts up to the stored amount.
        var claimed = RowOf(notice!, 1);
        claimed.Button!.OnClick.Invoke();
        Assert.Equal(0f, claimed.Alpha);
        Assert.True(PumpUntil(() => UIPopupManager.GetOpenPopup<UIPopupGainCurrency>() is { IsRunning: true }, 5_000), AllLogText());
        var volley = UIPopupManager.GetOpenPopup<UIPopupGainCurrency>()!;
        Assert.True(PumpUntil(() => volley.IconItems.Count > 0 || volley.PendingIconCount > 0, 5_000));
        Assert.True(PumpUntil(() => UIPopupManager.GetOpenPopup<UIPopupGainCurrency>() is null, 10_000), AllLogText());
        Assert.True(PumpUntil(() => bar.GetCurrency(MoneyType.SC) is { IsCounting: false, CurrencyValue: var v } && v == sc + 300, 5_000),
            $"bar {bar.GetCurrency(MoneyType.SC)?.CurrencyValue} model {User.Currency.SC}");
        Assert.Equal(sc + 300, User.Currency.SC);
        Assert.Equal(sc + 300, StoredSC(servers));
        Assert.True(User.Mission.GetMissionList(MissionGroupType.Daily)!.Single(m => m.MissionSN == 1).RewardTaken);
        Assert.DoesNotContain(notice!.ComplateNoticeDatas, n => n.NoticeType == NoticeType.Mission && n.SerialNo == 1);

        // The lobby restarts on its folder; a new client session reads the same wallet and the mission as taken.
        EngineObject.Destroy(hud.SceneObject);
        _hud = null;
        Runtime.Step(Frame);
        servers.StopWithin("the local servers");
        NetworkManager.Instance!.Clear();
        StartAfresh(); // the client forgets everything it held
        NetworkManager.CreateInstance();
        var restarted = LogIn();
        Assert.Equal(account, User.AccountSN);
        PumpUntil(() => User.Currency.SC == sc + 300, 5_000);
        Assert.Equal(sc + 300, User.Currency.SC);
        Assert.Equal(sc + 300, StoredSC(restarted));
        var daily = User.Mission.GetMissionList(MissionGroupType.Daily)!;
        Assert.True(daily.Single(m => m.MissionSN == 1).RewardTaken);
        Assert.True(daily.Single(m => m.MissionSN == 7).RewardTaken);
    }
}
