using Engine;
using Game.App;
using Game.Core;
using Game.Net;
using Game.Protocol;
using Game.Race.Hud;
using Game.UI;

namespace Game.Race.Session;

// Scene changes: the static entry, the loading scene's road, the immediate road and the lobby reload.
public sealed partial class LoadingSceneController
{
    /// <summary>Seconds the loading scene waits on the empty scene, with the fast server-time sync.</summary>
    public const float SYNC_PAUSE_SECONDS = 2f;

    /// <summary>The full-screen image shown while the loading scene starts.</summary>
    public Image? _blind;
    public CommonLoadingPage? _commonLoadingPage;
    public RaceLoadingPage? _raceLoadingPage;
    public SingleLoadingPage? _singleLoadingPage;

    private BaseLoadingPage? _curLoadingPage;

    /// <summary>Raised when a scene was unloaded: its name and the address the loading scene is to load.</summary>
    public static event Action<string, string>? SceneUnloadHandler
    {
        add => S.SceneUnloadHandler += value;
        remove => S.SceneUnloadHandler -= value;
    }

    /// <summary>Builds the loading UI object (named <see cref="LOADING_SCENE_UI_NAME"/>, carrying a controller); the loading template installs it.</summary>
    public static Func<SceneObject?>? LoadingHudBuilder { get => S.LoadingHudBuilder; set => S.LoadingHudBuilder = value; }

    /// <summary>The address, with extension, the loading scene is to load.</summary>
    public static string LoadNextSceneName => S.LoadNextSceneName;

    public static bool IsReloadingMode => S.IsReloadingMode;

    /// <summary>The engine scene of the current downloadable scene; none for the built-in one.</summary>
    public static Scene? CurrentSceneHandle => S.CurrSceneHandler;

    /// <summary>The last scene change that was started (completed when its first scene is in place, or it failed).</summary>
    public static Task LastChange { get => S.LastChange; private set => S.LastChange = value; }

    /// <summary>The page in use.</summary>
    public BaseLoadingPage? CurLoadingPage => _curLoadingPage;

    /// <summary>The loading flow of this controller (none while only the UI is shown).</summary>
    public Task? Loading { get; private set; }

    private IEnumerable<BaseLoadingPage?> Pages => [_commonLoadingPage, _raceLoadingPage, _singleLoadingPage];

    /// <summary>Stands in for the network manager's reprogramming of the server-time sync (first after, then every, in milliseconds).</summary>
    internal static readonly RuntimeSeam<Action<int, int>> ServerSyncTimerSource = new("the server-time sync's timer");

    private static void ChangeServerSyncTimer(int dueTime, int period)
    {
        if (ServerSyncTimerSource.Current is { } timer) timer(dueTime, period);
        else NetworkManager.GetInstance?.ChangeServerSyncTimer(dueTime, period);
    }

    /// <summary>A scene name a table or message may give: letters, digits, '_' and '-', at most 64; never a path or an address.</summary>
    public static bool IsSceneName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-')) return false;
        return true;
    }

    /// <summary>
    /// Changes the scene to <paramref name="sceneName"/> ("Login", "Lobby" or a track's scene name), through the
    /// loading scene unless <paramref name="immediate"/>. Returns at once; <see cref="LastChange"/> follows it. A name
    /// that is not a plain scene name is refused like a failed load.
    /// </summary>
    public static void LoadScene(string sceneName, bool immediate)
    {
        EnsureInitialized();
        if (!IsSceneName(sceneName))
        {
            SceneChangeFailed(sceneName, new ArgumentException("not a scene name"));
            return;
        }

        LastChange = LoadSceneImpl(sceneName + SCENE_EXTENSION, immediate);
    }

    private static void EnsureInitialized() => S.Listen();

    private static async Task LoadSceneImpl(string address, bool immediate)
    {
        if (address == SCENE_LOADING) return;
        try
        {
            await ResourceManager.Clear();
            NotificationCenter.Instance.ClearAll();
            if (!immediate)
            {
                S.LoadNextSceneName = address;
                await CallLoadAssetScene(SCENE_LOADING);
            }
            else
            {
                S.LoadingCompleted = true;
                await CallLoadAssetScene(SCENE_EMPTY);
                ChangeServerSyncTimer(1000, 500);
                if (address.StartsWith(SCENE_LOGIN, StringComparison.Ordinal)) await CallLoadBuiltInScene(SCENE_LOGIN);
                else await CallLoadAssetScene(address);
            }
        }
        catch (Exception e)
        {
            SceneChangeFailed(address, e);
        }
    }

    /// <summary>Loads a downloadable scene by its address in place of the current one (the old one stays until the new one is built).</summary>
    private static async Task CallLoadAssetScene(string address)
    {
        if (!SceneSystem.IsRegistered(address)) throw new InvalidOperationException($"no scene under the address '{address}'");
        await Tasks.NextFrame();
        S.CurrSceneHandler = SceneSystem.Load(address) ?? throw new InvalidOperationException($"the scene '{address}' did not load");
    }

    /// <summary>Loads the built-in scene of that name; it has no handle.</summary>
    private static async Task CallLoadBuiltInScene(string name)
    {
        if (!SceneSystem.IsRegistered(name)) throw new InvalidOperationException($"no built-in scene '{name}'");
        await Tasks.NextFrame();
        _ = SceneSystem.Load(name) ?? throw new InvalidOperationException($"the scene '{name}' did not load");
        S.CurrSceneHandler = null;
    }

    /// <summary>A change that failed: logged, the bar removed, error 301 whose OK returns to the login scene.</summary>
    private static void SceneChangeFailed(string address, Exception e)
    {
        Log.Error($"[LoadingSceneController] the change to '{address}' failed: {e.Message}");
        S.LoadingCompleted = true;
        DestroySceneUI();
        UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.RACE_EXCEPTION, ResponseCode.Success, GameManager.GotoLoginScene);
    }

    /// <summary>Shows the loading UI without a scene change; <see cref="DestroySceneUI"/> removes it.</summary>
    public static void ShowLoading()
    {
        EnsureInitialized();
        S.OnlyLoadingHud = true;
        LoadingHudBuilder?.Invoke();
    }

    /// <summary>
    /// Reloads the lobby without the loading scene and completes when the new lobby HUD has initialised, however long
    /// that takes. The reloading mode ends with it.
    /// </summary>
    public static async Task ReloadLobby()
    {
        S.LoadingCompleted = true;
        S.IsReloadingMode = true;
        try
        {
            await ResourceManager.Clear();
            NotificationCenter.Instance.ClearAll();
            await CallLoadAssetScene(SCENE_EMPTY);
            bool initialised = false;
            HUDBase.OnInitialized = () => initialised = true;
            await CallLoadAssetScene(SCENE_LOBBY + SCENE_EXTENSION);
            while (!initialised) await Tasks.NextFrame();
        }
        catch (Exception e)
        {
            SceneChangeFailed(SCENE_LOBBY + SCENE_EXTENSION, e);
        }
        finally
        {
            S.IsReloadingMode = false;
        }
    }

    public override void OnStart()
    {
        var s = S;
        s.Instance = this;
        s.LoadingCompleted = false;
        if (!s.IsReloadingMode)
        {
            _curLoadingPage = ChoosePage(out var type);
            if (_curLoadingPage is not null)
            {
                Page = type;
                _curLoadingPage.SceneObject.SetActive(true);
                SceneObject.KeepAcrossScenes();
                if (type == PageType.Common) _curLoadingPage.Initialize(this);
                else SetupBattleUI();
            }
        }

        if (s.OnlyLoadingHud || s.LoadNextSceneName.Length == 0)
        {
            _blind?.SceneObject.SetActive(false);
            return;
        }

        Loading = LoadNextScene();
    }

    private BaseLoadingPage? ChoosePage(out PageType type)
    {
        string next = S.LoadNextSceneName;
        if (next.StartsWith(SCENE_LOGIN, StringComparison.Ordinal) || next.StartsWith(SCENE_LOBBY, StringComparison.Ordinal) ||
            TutorialManager.IsFirstTutorial)
        {
            type = PageType.Common;
            return _commonLoadingPage;
        }

        if (RaceStorage.RaceType == Protocol.Enums.RaceType.TimeAttack)
        {
            type = PageType.Single;
            return _singleLoadingPage;
        }

        type = PageType.Race;
        return _raceLoadingPage;
    }

    /// <summary>Finds the player's loading record (a spectator gets one of its own, user index 255), then initialises the page.</summary>
    public void SetupBattleUI()
    {
        if (RaceStorage.IsSpectator)
        {
            var me = ClientState.UserData.Instance;
            _myLoadingInfo = new UserLoadingInfo(new Protocol.Data.BattleUserInfo { No = me.AccountSN, NickName = me.NickName, UserIndex = 255 });
        }
        else
        {
            _myLoadingInfo = null;
            foreach (var record in RaceStorage.UserLoadingDic.Values)
                if (record.UserInfo.No == ClientState.UserData.Instance.AccountSN) _myLoadingInfo = record;
        }

        SetupLoadingUI();
    }

    /// <summary>Initialises the current page with this controller.</summary>
    public void SetupLoadingUI() => _curLoadingPage?.Initialize(this);

    private async Task LoadNextScene()
    {
        string next = S.LoadNextSceneName;
        try
        {
            SetProgress(0f);
            await CallLoadAssetScene(SCENE_EMPTY);
            _blind?.SceneObject.SetActive(false);
            await Tasks.NextFrame();
            ChangeServerSyncTimer(10, 50);
            await Tasks.Delay(SYNC_PAUSE_SECONDS);
            ChangeServerSyncTimer(-1, -1);
            if (!Exists(this)) return;
            if (!SceneSystem.IsRegistered(next)) throw new InvalidOperationException($"no scene under the address '{next}'");
            // The engine builds a scene in one go: its load's fraction goes from 0 to 1 in one step.
            bool racing = RaceStorage.IsRacing;
            if (racing)
            {
                await CallLoadAssetScene(next);
                await Tasks.WaitUntil(() => !Exists(this) || RaceManager.GetInstance is { IsInit: true });
                if (!Exists(this)) return; // the race ended during its start-up and removed the bar
            }

            UpdateProgress(100f);
            await Tasks.WaitWhile(() => Exists(this) && _isUpdating);
            S.LoadingCompleted = true;
            if (racing) return;
            // A start-up milestone the start-up probe times: from here to the lobby world shown is the lobby's own build.
            if (next.StartsWith(SCENE_LOBBY, StringComparison.Ordinal)) Log.Info("[Startup] the lobby build starts");
            await CallLoadAssetScene(next);
            if (!next.StartsWith(SCENE_LOBBY, StringComparison.Ordinal) && Exists(this)) Destroy(SceneObject);
        }
        catch (Exception e)
        {
            SceneChangeFailed(next, e);
        }
    }
}
