/*
 * Checks that a second headless runtime starts the game's services afresh. One test writes values
 * unlike the starting ones into the race, client, UI, table and core services, creates a second
 * runtime while the first still exists, and reads the same static names again. The fixture owns
 * the first runtime and the test owns the second, which its using releases before Dispose ends the
 * first.
 */
using Engine;
using Game.App;
using Game.Core;
using Game.Net;
using Game.DataTables;
using Game.Race.Actors;
using Game.Race.Session;
using Game.Race.Track;
using Game.Tests.DataTables;

namespace Game.Tests.Core;

/// <summary>A new runtime starts every service afresh: what a fixture used to clear by hand is at its start in the next run.</summary>
[Collection(EngineCollection.Name)]
public sealed class StaticResetTests : IDisposable
{
    private readonly EngineRuntime _runtime;

    public StaticResetTests()
    {
        // The log sinks belong to the process rather than a runtime, so they are put in place
        // before the runtime starts.
        Log.SetSinks();
        _runtime = EngineRuntime.CreateHeadless();
    }

    public void Dispose()
    {
        _runtime.Dispose();
    }

    [Fact]
    public void A_new_runtime_starts_the_race_client_core_and_table_services_at_their_start()
    {
        // The written values differ from the ones expected later (room chief 5 against 0, 4 laps
        // against 1, Night against an empty text); an equal value would prove nothing.
        RaceStorage.RoomInfo.RoomChiefNo = 5;
        RaceStorage.TestInfo.IsTest = true;
        RaceStorage.IsRacing = true;
        RaceStorage.RoomInfo.TotalLaps = 4;
        RaceStorage.RoomInfo.GimmickType = "Night";
        RaceManager.ChangeState(RaceManager.RaceState.START);
        RaceManager.ElapsedTime = 12f;
        TutorialManager.IsTutorialActive = true;
        App.GameManager.isServerConnected = true;
        App.GameManager.GotoLoginScene();
        Game.ClientState.UserData.Instance.AccountSN = 1001;
        Game.ClientState.UserData.Instance.AuthToken = "token";
        Game.UI.UIPopupWrapper.ShowToastPopup("queued", Game.UI.ToastMessagePopupType.Default);
        Game.UI.UIPopupWrapper.ShowToastPopup("waiting", Game.UI.ToastMessagePopupType.Default, 0f, false);
        GameConstants.Source = _ => 1.0;
        ServerTime.Source = () => DateTime.UnixEpoch;
        HudScene.Enter(SceneType.Lobby, keepAcrossScenes: true);
        ResourceConfig.PersistentDataPathOverride = "/somewhere";
        var observer = new SceneObject("Observer").AddComponent<Transformless>();
        NotificationCenter.Instance.AddObserver(observer, _ => { }, "Ping");
        var tables = DataTableManager.Instance;
        // The table is added before Initialize, and HasTable is checked here so that its later
        // False shows a real change.
        tables.AddDataTable(ConstantDataTable_List.NAME, new ConstantDataTable_List());
        App.ConstantManager.Instance.Initialize();
        Assert.True(ActorConstants.HasTable);
        tables.AddDataTable(LocalizationDataTable_List.NAME, TableFixtures.Texts((1, "Greeting", "Hello")));
        var texts = LocalizationManager.Instance;
        texts.Initialize();
        Assert.Equal("Hello", Localization.Text("Greeting"));
        var queries = TableQueries.Shared;
        Assert.NotNull(TimeManager.Instance);
        GameLayerMatrix.Apply();

        // The locals above still hold the first runtime's objects, which lets the NotSame checks
        // tell a new service from a cleared old one.
        using var next = EngineRuntime.CreateHeadless();

        Assert.Equal(0, RaceStorage.RoomInfo.RoomChiefNo);
        Assert.False(RaceStorage.TestInfo.IsTest || RaceStorage.IsRacing);
        Assert.Equal((1, string.Empty), (TrackRaceInfo.TotalLaps, TrackRaceInfo.GimmickType));
        Assert.Null(RaceManager.CurrentState);
        Assert.Equal(0f, RaceManager.ElapsedTime);
        Assert.False(TutorialManager.IsTutorialActive);
        Assert.False(App.GameManager.isServerConnected);
        Assert.Equal((0L, string.Empty), (Game.ClientState.UserData.Instance.AccountSN, Game.ClientState.UserData.Instance.AuthToken));
        Assert.Equal(0, App.GameManager.LoginSceneRequestCount);
        Assert.Equal((0, null), (Game.UI.UIPopupWrapper.QueuedToastCount, Game.UI.UIPopupWrapper.CurrentToast));
        Assert.Null(GameConstants.Source);
        Assert.Null(ServerTime.Source);
        // GetInstance is asked because Instance would create the manager on access and hide
        // whether one had been carried over.
        Assert.Null(SceneManager.GetInstance);
        Assert.Null(ResourceConfig.PersistentDataPathOverride);
        Assert.Equal(0, NotificationCenter.Instance.ObserverCount("Ping"));
        Assert.NotSame(tables, DataTableManager.Instance);
        Assert.False(DataTableManager.Instance.IsContains(ConstantDataTable_List.NAME));
        Assert.False(App.ConstantManager.Instance.IsInitialized);
        Assert.False(ActorConstants.HasTable);
        Assert.NotSame(texts, LocalizationManager.Instance);
        Assert.Null(Localization.TryLookup);
        // With the lookup gone, Text gives the key back: Greeting instead of Hello.
        Assert.Equal("Greeting", Localization.Text("Greeting"));
        Assert.NotSame(queries, TableQueries.Shared);
        // Fresh queries alone would not do: they have to read the new table manager, not the one
        // filled above.
        Assert.Same(DataTableManager.Instance, TableQueries.Shared.Tables);
        Assert.Null(TimeManager.GetInstance);
        Assert.False(Physics.GetIgnoreLayerCollision(Var.LAYER_VEHICLE, Var.LAYER_VEHICLE));
    }

    private sealed class Transformless : Component
    {
    }
}
