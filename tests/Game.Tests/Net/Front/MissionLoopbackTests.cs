using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Lobby;
using Game.Lobby.Progression;
using Game.Net;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;
using LocalServer;
using FinishedRace = LocalServer.Lobby.Account.FinishedRace;
using MissionState = LocalServer.Lobby.Account.MissionState;
using Sample;

namespace Game.Tests.Net.Front;

/// <summary>
/// Daily missions over loopback: the real client logs in to the local lobby with the sample missions, the lobby books
/// finished races as the battle side reports them, the client claims every finished daily mission at once and the
/// lobby agrees; a race that finishes a mission brings the lobby scene back to the mission complete notice.
/// </summary>
public sealed class MissionLoopbackTests : FrontTest
{
    private LocalServers _servers = null!;

    private long LogIn(string platformKey)
    {
        _servers = Servers();
        StartNetwork();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        SampleTables.InstallRows(DataTableManager.Instance);
        LogIn(_servers, platformKey, () => UserData.Instance.AccountSN != 0 && GameManager.isServerConnected, 15_000);
        bool fetched = false;
        UserData.Instance.Mission.RequestMissionInfo(() => fetched = true);
        Assert.True(PumpUntil(() => fetched && UserData.Instance.Mission.GetMissionList(MissionGroupType.Daily) is { Count: > 0 }), AllLogText());
        return UserData.Instance.AccountSN;
    }

    private static List<Game.Protocol.Data.Mission> Daily => UserData.Instance.Mission.GetMissionList(MissionGroupType.Daily)!;

    private List<MissionState> ServerDaily(long me) => [.. _servers.Accounts.Store.Load(me)!.Missions.Where(m => m.Group == (int)MissionGroupType.Daily)];

    private static bool Finished(Game.Protocol.Data.Mission m) =>
        ClientTables.Row<MissionPoolDataTable>(m.MissionSN) is { } row && m.Count >= row.MissionCount;

    /// <summary>
    /// Races booked as the battle side books them; waits for the lobby's mission push to reach the client. A push only
    /// tells the change, so with <paramref name="refresh"/> the list is asked for again, as the lobby menu does.
    /// </summary>
    private void Races(long me, int count, int itemsUsed, int rank = 1, bool refresh = true)
    {
        int pushes = 0;
        Action<Game.Protocol.Packet.NotifyMissionUpdate> pushed = _ => pushes++;
        var wrapper = NetworkManager.Instance!.ResponseWrapper;
        wrapper.AddCallback(Game.Protocol.CommonS2C.ProtocolCode.NOTIFY_MISSION_UPDATE, pushed);
        try
        {
            for (int i = 0; i < count; i++)
            {
                int before = pushes;
                Assert.True(_servers.Accounts.ReportFinishedRace(me, new FinishedRace(rank, Exp: 0, Distance: 1800, ItemsUsed: itemsUsed, Laps: 2, Won: rank == 1)));
                Assert.True(PumpUntil(() => pushes > before), AllLogText());
            }
        }
        finally
        {
            wrapper.RemoveCallback(Game.Protocol.CommonS2C.ProtocolCode.NOTIFY_MISSION_UPDATE, pushed);
        }
        if (!refresh) return;
        bool fetched = false;
        UserData.Instance.Mission.RequestMissionInfo(() => fetched = true);
        Assert.True(PumpUntil(() => fetched), AllLogText());
    }

    [Fact]
    public void Claim_all_takes_every_finished_daily_mission_once_and_the_lobby_agrees()
    {
        long me = LogIn("daily-claimer");
        Races(me, 3, itemsUsed: 4);
        var finished = Daily.Where(Finished).Select(m => m.MissionSN).Order().ToList();
        Assert.True(finished.Count >= 2, string.Join(", ", Daily.Select(m => $"{m.MissionSN}:{m.Count}")));
        long coinsBefore = UserData.Instance.Currency.SC;

        bool answered = false;
        UserData.Instance.Mission.ReceiveAll(MissionGroupType.Daily, () => answered = true);
        Assert.True(PumpUntil(() => answered), AllLogText());

        var taken = Daily.Where(m => m.RewardTaken).Select(m => (int)m.MissionSN).Order().ToList();
        Assert.Equal(ServerDaily(me).Where(m => m.Taken).Select(m => m.SerialNo).Order(), taken);
        Assert.Subset(taken.ToHashSet(), finished.Select(f => (int)f).ToHashSet());
        // The counter of daily missions taken ("take two daily missions") finished by this claim and went with it.
        Assert.Contains(3, taken);
        // The unfinished ones stay open on both sides, with the same counts.
        Assert.Equal(ServerDaily(me).OrderBy(m => m.SerialNo).Select(m => (m.SerialNo, m.Count)), Daily.OrderBy(m => m.MissionSN).Select(m => ((int)m.MissionSN, (int)m.Count)));
        Assert.True(PumpUntil(() => UserData.Instance.Currency.SC > coinsBefore), "the coin rewards reached the wallet");
        var account = _servers.Accounts.Store.Load(me)!;
        Assert.Equal((account.SC, account.FreeHC + account.PaidHC), ((long)UserData.Instance.Currency.SC, (long)UserData.Instance.Currency.HC));

        // A second claim finds nothing more to take.
        answered = false;
        UserData.Instance.Mission.ReceiveAll(MissionGroupType.Daily, () => answered = true);
        Assert.True(PumpUntil(() => answered), AllLogText());
        Assert.Equal(taken, ServerDaily(me).Where(m => m.Taken).Select(m => m.SerialNo).Order());
    }

    [Fact]
    public void A_race_that_finishes_a_mission_brings_the_lobby_back_to_the_mission_complete_notice()
    {
        long me = LogIn("notice-racer");
        // Pushes that come while racing are kept for the result and the lobby's return.
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        Races(me, 2, itemsUsed: 0, rank: 5, refresh: false); // off the podium: only the race counts move
        Assert.Empty(ContentsInstanceDataManager.ProgressNoticeDatas.ComplateValues ?? []);

        Races(me, 1, itemsUsed: 0, rank: 5, refresh: false); // the third race finishes "three races"
        Assert.Contains(ContentsInstanceDataManager.ProgressNoticeDatas.ComplateValues ?? [], n => n is MissionProgressNoticeData { MissionData.MissionSN: 1 });

        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
        UIPopupManager.Initialize();
        Game.App.GameTemplates.RegisterAll();
        MissionTemplates.RegisterTemplates();
        var scene = new SceneObject("Lobby").AddComponent<LobbyScene>();
        Assert.True(PumpUntil(() => UIPopupManager.IsPopupOpen<UIPopupMissionCompleteNotice>(), 20_000), $"{scene.CheckedEnterLobbyState} {scene.LobbySequence?.CurrentSequence}");
        Assert.Equal(LobbySceneSequence.SequenceType.Mission, scene.LobbySequence!.CurrentSequence);
    }
}
