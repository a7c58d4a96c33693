using Engine;
using Game.App;
using Game.ClientState;
using Game.Core;
using Game.Lobby.RaceEntry;
using Game.Lobby.Shell;
using Game.Lobby.World;
using Game.Net;
using Game.Protocol.Enums;
using Game.Race.Presentation;
using Game.Race.Session;
using Game.Tests.Net.Front;
using Game.UI;
using LocalServer;
using LocalServer.Lobby.Account;

namespace Game.Tests.Login;

/// <summary>
/// A new account on the login flow, put together as the desktop's login flow is (the session scenes, the loading
/// scene road, the sample lobby content) against the local servers: what the tutorial switch of the login locks in the
/// lobby, what opens at its race count, and the newcomer's first race.
/// </summary>
public sealed class NewcomerLobbyTests : FrontTest
{
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "newcomer-" + Guid.NewGuid().ToString("N"));
    private LocalServers _servers = null!;

    public NewcomerLobbyTests()
    {
        Directory.CreateDirectory(_temp);
        Settings.Store = new MemorySettingsStore();
        SessionScenes.Register();
        LoadingHudTemplate.Install();
        Sample.SampleLobby3D.RegisterAll();
        SceneSystem.Register(GameManager.LoginSceneName, _ => { });
    }

    private static HUDLobby? Lobby => SceneObject.Find(HUDLobbyTemplate.ObjectName)?.GetComponent<HUDLobby>();

    private static LobbyScene Scene => (LobbyScene)SceneManager.Instance.CurScene!;

    private static string LogText(MemoryLogSink log) => string.Join("\n", log.Entries.TakeLast(30).Select(e => e.Text));

    /// <summary>Logs a new account in from the title and waits for the lobby world with its entry checks done.</summary>
    private void LogInNewAccount()
    {
        _servers = Servers(new LocalServerOptions { ContentFolder = Sample.SampleTables.Folder });
        SdkBackend.Aim(_servers.Identity!, Path.Combine(_temp, "device"));
        // The login writes its download into the kit's own folder and manager; the game's screens read the shared
        // manager, which the desktop's login fills. Here it holds the same set the content peer serves.
        Assert.True(Sample.SampleTables.LoadTableSet(Game.DataTables.DataTableManager.Instance).Success);
        var kit = new LoginKit(_temp, _servers.Web.Port);
        LoadingSceneFlow.Install();
        Assert.True(PumpUntil(() => kit.Flow == LoginFlowType.Login, 30_000));
        kit.PressStart();
        WaitForLobby();
        Assert.Equal(0, UserData.Instance.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total));
    }

    private void WaitForLobby() =>
        Assert.True(PumpUntil(() => Lobby is { IsInitialized: true, CurPageType: LobbyPageType.LobbyWorld, IsPageChanging: false }
            && SceneManager.CurrentSceneType == SceneType.Lobby && Scene.CheckedEnterLobbyState == EnterLobbyState.Done, 60_000), LogText(LogSink));

    private TView Open<TView>(LobbyPageType page) where TView : UIBasePageView
    {
        UIPopupManager.HideAll();
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, page);
        Assert.True(PumpUntil(() => Lobby is { IsPageChanging: false } hud && hud.CurPageType == page, 10_000), LogText(LogSink));
        return Assert.IsAssignableFrom<TView>(Lobby!.GetPage(page)!.PageView);
    }

    private static string? LockText(LobbyWorldUtility.LobbyWorldCachedButton button) =>
        button.CachedObj is { } cached && cached.TryGetObject(UILobbyMenuPageView.LobbyWorldContentsHud.LOCKED_TEXT, 0, out var c) && c is Label label ? label.Text : null;

    [Fact]
    public void A_new_account_meets_the_locks_and_at_their_race_count_the_unlock_shows_and_effect_play()
    {
        LogInNewAccount();
        Assert.True(GameManager.Instance!.UseTutorial); // the login switched the tutorial on
        var contents = Scene.ContentsController;
        Assert.True(contents.IsOpened(ContentsType.SoloRace)); // the newcomer's first races are solo races
        Assert.False(contents.IsOpened(ContentsType.SpeedRace));
        Assert.False(contents.IsOpened(ContentsType.CustomRace));
        Assert.True(contents.IsOpened(ContentsType.ItemRace));
        Assert.False(contents.IsOpened(ContentsType.Practice)); // no practice races in this game

        // The menu's locked button shows its lock and the races that open it, and does nothing; solo is open.
        var menu = Open<UILobbyMenuPageView>(LobbyPageType.LobbyMenu).ContentsHud;
        Assert.False(menu.GamePlay_ItemSolo_Btn.IsCachedObjectActive(UILobbyMenuPageView.LobbyWorldContentsHud.LOCKED));
        Assert.True(menu.CustomRace_Create_Btn.IsCachedObjectActive(UILobbyMenuPageView.LobbyWorldContentsHud.LOCKED));
        Assert.Equal("Opens after 3 races", LockText(menu.CustomRace_Create_Btn));
        menu.CustomRace_Create_Btn.Button!.OnClick.Invoke();
        PumpFrames(100);
        Assert.False(UIPopupManager.IsPopupOpen<UIPopupCustomRaceCreateRoom>());
        // The mode page shows only the open tabs.
        var mode = Open<UIModePageView>(UIModePage.ModesPageType);
        Assert.True(mode._raceContentButtons[(int)BattleContentsType.Item]!.SceneObject.ActiveSelf);
        Assert.False(mode._raceContentButtons[(int)BattleContentsType.Speed]!.SceneObject.ActiveSelf);
        Assert.False(mode._raceContentButtons[(int)BattleContentsType.Practice]!.SceneObject.ActiveSelf);
        Assert.False(mode._raceContentButtons[(int)BattleContentsType.Custom]!.SceneObject.ActiveSelf);
        // Its item panel: team and solo are both open, as on the menu, with nothing to say why not.
        var team = mode._itemRacePanel.MatchTypeToggles.Single(t => t.RaceMatchType == RaceMatchType.Team);
        var soloToggle = mode._itemRacePanel.MatchTypeToggles.Single(t => t.RaceMatchType == RaceMatchType.Solo);
        Assert.True(team.IsEnabled && team.Toggle!.Interactable);
        Assert.True(soloToggle.IsEnabled && soloToggle.Toggle!.Interactable);
        Assert.Equal(RaceMatchType.Team, mode.SelectedRaceMatchType);

        // Two races booked on the account; the next lobby set-up reads the new count.
        long me = UserData.Instance.AccountSN;
        for (int i = 0; i < 2; i++) Assert.True(_servers.Accounts.ReportFinishedRace(me, new FinishedRace(Rank: 2, Exp: 10, Distance: 900, ItemsUsed: 1)));
        Assert.True(PumpUntil(() => UserData.Instance.GetCareerValue(CareerType.TotalRaceCount, PeriodType.Total) == 2), LogText(LogSink));
        Assert.False(Scene.ContentsController.IsOpened(ContentsType.SpeedRace)); // not during this visit
        var reload = GameManager.ReloadLobby();
        Assert.True(PumpUntil(() => reload.IsCompleted, 30_000));
        WaitForLobby();
        contents = Scene.ContentsController;
        Assert.True(contents.IsOpened(ContentsType.SpeedRace));
        Assert.False(contents.IsOpened(ContentsType.CustomRace));

        // The menu: nothing opened on it at two races, so no unlock show plays; the custom race stays locked.
        menu = Open<UILobbyMenuPageView>(LobbyPageType.LobbyMenu).ContentsHud;
        PumpFrames(4_000);
        Assert.Equal(0, menu.UnlockShows);
        Assert.False(menu.GamePlay_ItemSolo_Btn.IsCachedObjectActive(UILobbyMenuPageView.LobbyWorldContentsHud.UNLOCK_FX));
        Assert.True(menu.CustomRace_Create_Btn.IsCachedObjectActive(UILobbyMenuPageView.LobbyWorldContentsHud.LOCKED)); // still closed

        // The mode page: the speed tab is back and its unlock effect plays over it, once.
        mode = Open<UIModePageView>(UIModePage.ModesPageType);
        var speedTab = mode._raceContentButtons[(int)BattleContentsType.Speed]!;
        Assert.True(speedTab.SceneObject.ActiveSelf);
        EffectBase? Effect() => EffectManager.GetInstance?.Effects?.FirstOrDefault(e => e.EffectName == OpenContentsController.OPEN_CONTENTS_FX);
        Assert.True(PumpUntil(() => Effect() is { } e && e.SceneObject.ActiveInHierarchy, 10_000), LogText(LogSink));
        Assert.Same(speedTab.Transform, Effect()!.Transform.Parent);
        Assert.False(contents.NeedDirecting(ContentsType.SpeedRace, 1));
        Assert.True(PumpUntil(() => !Effect()!.SceneObject.ActiveInHierarchy, 10_000));
        Open<UILobbyMenuPageView>(LobbyPageType.LobbyMenu);
        Open<UIModePageView>(UIModePage.ModesPageType);
        PumpFrames(800);
        Assert.False(Effect()!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_newcomers_first_race_from_the_lobby_is_the_tutorial_race_on_the_device()
    {
        LogInNewAccount();
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.LobbyWorld);
        LobbyWorldUtility.RequestPlayGame(BattleContentsType.Item, UserData.Instance.LastBattleMatchType, 0);
        Assert.True(PumpUntil(() => UIPopupMatchRequest.IsOpen, 5_000));
        Assert.True(TutorialManager.IsTutorialMatching);
        Assert.Equal(ServerType.Lobby, NetworkManager.Instance!.CurrentServerType);
        // The local matchmaking offers Cancel as a search does.
        Assert.True(UIPopupManager.GetOpenPopup<UIPopupMatchRequest>()!._cancelBtn!.SceneObject.ActiveInHierarchy);

        // After the local matchmaking the first tutorial's track loads through the loading scene; no match was asked for.
        Assert.True(PumpUntil(() => LoadingSceneController.LoadNextSceneName.StartsWith(Sample.TrackGenerator.SampleTrackScene, StringComparison.Ordinal), 15_000), LogText(LogSink));
        Assert.True(TutorialManager.IsTutorialActive);
        Assert.True(TutorialManager.IsFirstTutorial);
        Assert.Equal(Sample.SampleTutorials.StandingStart().Name, TutorialManager.TutorialData!.Name);
        Assert.DoesNotContain(_servers.Lobby.Connections.SelectMany(c => c.Messages), m => m.Id == 5303);
        TutorialManager.EndTutorial();
    }

    [Fact]
    public void A_newcomer_who_cancels_the_tutorials_matchmaking_stays_in_the_lobby_and_no_race_loads()
    {
        LogInNewAccount();
        LobbyNotify.SendNotify(LobbyEvent.EventType.ChangePage, LobbyPageType.LobbyWorld);
        LobbyWorldUtility.RequestPlayGame(BattleContentsType.Item, UserData.Instance.LastBattleMatchType, 0);
        Assert.True(PumpUntil(() => UIPopupMatchRequest.IsOpen, 5_000));
        UIPopupManager.GetOpenPopup<UIPopupMatchRequest>()!.OnClickCancel();
        Assert.True(PumpUntil(() => !UIPopupMatchRequest.IsOpen, 5_000));
        Assert.False(TutorialManager.IsTutorialMatching);
        PumpFrames(6_000); // past the local matchmaking's time
        Assert.False(TutorialManager.IsTutorialActive);
        Assert.DoesNotContain(_servers.Lobby.Connections.SelectMany(c => c.Messages), m => m.Id is 5303 or 5304);
    }

    public override void Dispose()
    {
        TutorialManager.EndTutorial();
        NetworkManager.GetInstance?.Clear();
        base.Dispose();
        try { Directory.Delete(_temp, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
