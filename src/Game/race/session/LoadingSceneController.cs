using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Packet;
using Game.UI;

namespace Game.Race.Session;

/// <summary>
/// The one entry of scene changes (<see cref="LoadScene"/>) and the loading UI's controller. A normal change shows
/// the loading scene, drops to the empty scene, pauses 2 s with a fast server-time sync, loads the next scene behind
/// the bar and activates it; an immediate change goes through the empty scene straight to the next one. Scenes are
/// the engine's code-built scenes under their addresses (a name plus <see cref="SCENE_EXTENSION"/>; the login scene
/// is built in under its plain name). A change that fails is logged and shows error 301, whose OK returns to the
/// login scene; the bar never freezes. The bar never moves backwards, is capped at 100 and moves at 100 points a
/// second towards the latest accepted report; each accepted step is stored in the player's loading record and, on
/// the race page, sent to the battle server. At most one controller is alive (<see cref="Instance"/>). Main thread.
/// </summary>
public sealed partial class LoadingSceneController : Component
{
    public const string SCENE_EXTENSION = ".orvan";
    public const string SCENE_EMPTY = "Empty.orvan";
    public const string SCENE_LOGIN = "Login";
    public const string SCENE_LOBBY = "Lobby";
    public const string SCENE_LOADING = "Loading.orvan";
    public const string LOADING_SCENE_UI_NAME = "LoadingHUD";

    /// <summary>The share of the bar that loading a race scene may fill.</summary>
    public const float RACE_SCENE_PROGRESS_RATIO = 0.5f;

    /// <summary>The loading page a change shows.</summary>
    public enum PageType
    {
        Common,
        Race,
        Single,
    }

    /// <summary>The scene changes' state of one runtime.</summary>
    private sealed class State : IDisposable
    {
        public LoadingSceneController? Instance;
        public bool LoadingCompleted;
        public bool OnlyLoadingHud;
        public bool IsReloadingMode;
        public string LoadNextSceneName = string.Empty;
        public Scene? CurrSceneHandler;
        public Action<string, string>? SceneUnloadHandler;
        public Func<SceneObject?>? LoadingHudBuilder;
        public Task LastChange = Task.CompletedTask;
        private bool _listening;

        /// <summary>Listens to the runtime's scene unloads, once.</summary>
        public void Listen()
        {
            if (_listening) return;
            _listening = true;
            SceneSystem.SceneUnloaded += OnSceneUnloaded;
        }

        private void OnSceneUnloaded(Scene scene)
        {
            try
            {
                SceneUnloadHandler?.Invoke(scene.Name, LoadNextSceneName);
            }
            catch (Exception e)
            {
                Log.Warning($"[LoadingSceneController] a scene-unloaded listener failed: {e.Message}");
            }
        }

        public void Dispose()
        {
            if (!_listening || !EngineRuntime.HasCurrent) return;
            _listening = false;
            try { SceneSystem.SceneUnloaded -= OnSceneUnloaded; }
            catch (InvalidOperationException) { /* the runtime is gone with its scenes */ }
        }
    }

    private static State S => RuntimeServices.Of<State>();

    private bool _isUpdating;
    private float _curProgress = -1f;
    private float _toProgress;
    private UserLoadingInfo? _myLoadingInfo;

    public static LoadingSceneController? Instance => S.Instance is var live && Exists(live) ? live : null;

    /// <summary>The loading bar reached 100 (immediate changes set it at once); the race's loading state waits for it.</summary>
    public static bool LoadingCompleted
    {
        get => S.LoadingCompleted;
        set => S.LoadingCompleted = value;
    }

    /// <summary>The race's loading state may move on: the bar is full, or no loading UI runs at all.</summary>
    public static bool IsLoadingCompleted => S.LoadingCompleted;

    /// <summary>The loading UI was shown by itself, without a scene change.</summary>
    public static bool OnlyLoadingHud => S.OnlyLoadingHud;

    public float CurProgress => _curProgress;

    public bool IsUpdating => _isUpdating;

    public PageType Page { get; set; } = PageType.Common;

    public UserLoadingInfo? MyLoadingInfo
    {
        get => _myLoadingInfo;
        set => _myLoadingInfo = value;
    }

    /// <summary>The loading tips' localisation keys.</summary>
    public List<string> TipLocalKeyList { get; } = [];

    public override void OnCreate()
    {
        var s = S;
        if (Exists(s.Instance) && !ReferenceEquals(s.Instance, this)) Destroy(s.Instance!.SceneObject);
        s.Instance = this;
        s.LoadingCompleted = false;
        _curProgress = -1f;
        _blind?.SceneObject.SetActive(true);
        foreach (var page in Pages) page?.SceneObject.SetActive(false);
    }

    public override void OnDestroyed()
    {
        var s = S;
        if (ReferenceEquals(s.Instance, this)) s.Instance = null;
        s.IsReloadingMode = false;
        if (_curLoadingPage is not null && Exists(_curLoadingPage)) _curLoadingPage.Hide();
        _curLoadingPage = null;
    }

    /// <summary>Reports progress to the live controller; nothing without one.</summary>
    public static void SetLoadingProgress(float progress) => Instance?.UpdateProgress(progress);

    /// <summary>Removes the loading UI (the race states and the lobby HUD call it).</summary>
    public static void DestroySceneUI()
    {
        S.OnlyLoadingHud = false;
        if (Instance is { } live) Destroy(live.SceneObject);
        else if (SceneObject.Find(LOADING_SCENE_UI_NAME) is { } o) Destroy(o);
    }

    /// <summary>A report: ignored unless above the value shown; otherwise the latest target of the smoothing run.</summary>
    public void UpdateProgress(float progress)
    {
        if (!float.IsFinite(progress) || progress <= _curProgress) return;
        _toProgress = Math.Min(progress, 100f);
        if (!_isUpdating) AsyncUpdateProgress().Forget();
    }

    private async Task AsyncUpdateProgress()
    {
        _isUpdating = true;
        try
        {
            float from = _curProgress < 0f ? 0f : _curProgress;
            if (_curProgress < 0f) SetProgress(0f);
            while (from < _toProgress && Exists(this))
            {
                from = Math.Min(from + Time.DeltaTime * 100f, _toProgress);
                SetProgress(from);
                await Tasks.NextFrame();
            }

            if (Exists(this)) SetProgress(_toProgress);
        }
        finally
        {
            _isUpdating = false;
        }
    }

    /// <summary>Shows a value (above the one shown, at most 100), stores it in the player's record and sends it on the race page.</summary>
    public void SetProgress(float progress)
    {
        if (!Exists(this) || !float.IsFinite(progress) || progress <= _curProgress) return;
        _curProgress = Math.Min(progress, 100f);
        if (Page == PageType.Common || _myLoadingInfo is null) return;
        _myLoadingInfo.SetLoadingData(_curProgress, 1);
        if (Page == PageType.Race && RaceBattleLink.CanSend)
            RaceBattleLink.Send(new NotifySceneLoadState { UserIndex = _myLoadingInfo.UserInfo.UserIndex, Progress = _curProgress }, false);
    }

    /// <summary>The tip key of this moment; empty without tips.</summary>
    public string GetTipMessage() =>
        TipLocalKeyList.Count == 0 ? string.Empty : TipLocalKeyList[(int)(DateTime.UtcNow.Ticks % TipLocalKeyList.Count)];
}
