using Engine;
using Game.ClientState;
using Game.Core;
using Game.Race.Hud;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Shell;

/// <summary>
/// The root of the lobby scene's interface. It builds the 2D page controller, the 3D lobby controller and the touch
/// controller, receives the lobby events 0 to 34 and performs every page change: one at a time, in four steps (hide,
/// acquire, ready-enter, show) on the 2D and the 3D side, with the ChangePage input block, the fades and a history of
/// previous pages for the back button. Main thread; a change is an awaitable task resumed by the frame loop.
/// </summary>
public sealed partial class HUDLobby : HUDBase
{
    private static readonly LobbyPageType[] _renderTexturePageList =
    [
        LobbyPageType.Driver, LobbyPageType.Garage, LobbyPageType.WaitingRoom, LobbyPageType.CustomRace, LobbyPageType.Paint,
        LobbyPageType.Wrapping, LobbyPageType.Decal, LobbyPageType.NumberPlate, LobbyPageType.Accessory, LobbyPageType.DriverCostume,
        LobbyPageType.DriverFace, LobbyPageType.Profile, LobbyPageType.FlagBalloon,
    ];

    private readonly Stack<LobbyPageType> _pageHistory = new();
    private readonly Stack<LobbyPageType> _onLoadedPageView = new();
    private readonly Dictionary<LobbyEvent.EventType, Action<LobbyEvent>> _receiveDic = [];
    private bool _worldShown;

    /// <summary>The 2D page controller (a scene reference the template sets).</summary>
    public LobbyUIController? UIController { get; set; }

    /// <summary>The 3D lobby controller (a scene reference the template sets).</summary>
    public Lobby3DController? Lobby3DController { get; set; }

    /// <summary>The touch controller (a scene reference the template sets).</summary>
    public LobbyTouchController? TouchController { get; set; }

    /// <summary>The event model viewer the popups show models through, or none.</summary>
    public Lobby3DEventViewer? EventViewer { get; set; }

    /// <summary>True once all three controllers reported their assets ready.</summary>
    public bool AssetInitialized { get; private set; }

    /// <summary>True while a page change runs.</summary>
    public bool IsPageChanging { get; private set; }

    /// <summary>The page that was current when the last change started.</summary>
    public LobbyPageType PrePageType { get; private set; } = LobbyPageType.Max;

    /// <summary>Previous pages for going back, top first.</summary>
    public IReadOnlyCollection<LobbyPageType> PageHistory => _pageHistory;

    public Action<float>? OnMouseScroll { get; set; }

    public Action<System.Numerics.Vector2, List<Graphic>?>? OnMousePosition { get; set; }

    /// <summary>Declared for pages that want it; nothing raises it.</summary>
    public Action? OnMouseUp { get; set; }

    public Action<RaycastHit, PointerEventData>?[] OnBegineDragArray { get; private set; } = new Action<RaycastHit, PointerEventData>?[3];
    public Action<RaycastHit, PointerEventData>?[] OnDragArray { get; private set; } = new Action<RaycastHit, PointerEventData>?[3];
    public Action<RaycastHit, PointerEventData>?[] OnEndDragArray { get; private set; } = new Action<RaycastHit, PointerEventData>?[3];
    public Action<RaycastHit, PointerEventData>?[] OnPointerClickArray { get; private set; } = new Action<RaycastHit, PointerEventData>?[3];

    /// <summary>Raised with the new current page at the end of every change.</summary>
    public Action<LobbyPageType>? OnPageChange { get; set; }

    /// <summary>The current page, or none.</summary>
    public BasePage? CurPage => UIController?.CurPage;

    public LobbyPageType CurPageType => CurPage is { } page ? page.PageType : LobbyPageType.Max;

    /// <summary>Whether any input block is set.</summary>
    public bool IsBlocked => UIController is { LobbyBlockFlag: not LobbyBlockType.None };

    /// <summary>The current lobby page while the scene's HUD is the lobby HUD; none otherwise.</summary>
    public static LobbyPageType? CurrentLobbyPage =>
        Game.App.GameManager.SceneHud is HUDLobby hud && EngineObject.Exists(hud) ? hud.CurPageType : null;

    public static bool IsRenderTexturePage(LobbyPageType type) => Array.IndexOf(_renderTexturePageList, type) >= 0;

    /// <summary>Whether leaving <paramref name="left"/> for <paramref name="next"/> releases the left page's render-texture camera.</summary>
    internal static bool ReleasesRenderTexture(LobbyPageType left, LobbyPageType next) => IsRenderTexturePage(left) && !IsRenderTexturePage(next);

    public bool IsInStack(LobbyPageType type) => _pageHistory.Contains(type);

    public BasePage? GetPage(LobbyPageType type) => UIController?.GetPage(type);

    public void GetPageAsync(LobbyPageType type, Action<BasePage?>? onNext) => onNext?.Invoke(GetPage(type));

    public override void Initialize()
    {
        RunPendingCallback();
        if (_initialized) return;
        AssetInitialized = false;
        _initialized = true;
        OnBegineDragArray = new Action<RaycastHit, PointerEventData>?[3];
        OnDragArray = new Action<RaycastHit, PointerEventData>?[3];
        OnEndDragArray = new Action<RaycastHit, PointerEventData>?[3];
        OnPointerClickArray = new Action<RaycastHit, PointerEventData>?[3];
        var waiter = WorkWaiter.Create(false);
        UIController?.Initialize(this, waiter.Acquire());
        Lobby3DController?.Initialize(this, waiter.Acquire());
        TouchController?.Initialize(this, waiter.Acquire());
        EventViewer?.Initialize();
        waiter.WaitAsync(() => AssetInitialized = true);
        LobbyNotify.AddObserver(this, EventListener);
        FillReceiveTable();
        UiSystem.Current.Events.Navigator.ScopeProvider = KeyboardScope;
        UiSystem.Current.Events.Navigator.DefaultProvider = KeyboardDefault;
        // The publisher's screens (the survey notice, the help desk, the page view) come over the popups: the keys go to them.
        UiSystem.Current.Events.Navigator.OverlayOrder = Game.PublisherSdk.UI.Screens.ZunScreenTemplates.ScreenSortingOrder;
    }

    public override void Close()
    {
        LobbyNotify.RemoveObserver(this);
        var navigator = UiSystem.Current.Events.Navigator;
        if (navigator.ScopeProvider == (Func<SceneObject?>)KeyboardScope) navigator.ScopeProvider = null;
        if (navigator.DefaultProvider == (Func<Selectable?>)KeyboardDefault) navigator.DefaultProvider = null;
        navigator.OverlayOrder = int.MaxValue;
    }

    /// <summary>What the keys reach: the top popup's controls (a banner's aside), else the current page's.</summary>
    private SceneObject? KeyboardScope()
    {
        if (UIPopupManager.TopKeyPopup is { } top) return top.SceneObject;
        return CurPage?.PageView?.SceneObject;
    }

    /// <summary>What Enter presses with nothing focused: the top popup's only action (its OK), else the control the page points to.</summary>
    private Selectable? KeyboardDefault()
    {
        if (UIPopupManager.TopKeyPopup is { } top) return top.DefaultButton;
        return CurPage?.PageView?.KeyboardDefault;
    }

    /// <summary>The bus observer: the event's handler, when this HUD has one for its type.</summary>
    public void EventListener(object? obj)
    {
        if (obj is LobbyNotify { Event: { } lobbyEvent } && _receiveDic.TryGetValue(lobbyEvent.Type, out var handler)) handler(lobbyEvent);
    }

    /// <summary>
    /// Starts a change to <paramref name="pageType"/> and returns at once. Max or the current page: the completion runs at
    /// once. While a change runs the request is dropped and only its completion runs, after the running change.
    /// </summary>
    public void ChangePage(LobbyPageType pageType, Action? onComplete = null, bool isSwitch = false, object?[]? parameters = null)
    {
        if (pageType == LobbyPageType.Max || pageType == CurPageType)
        {
            onComplete?.Invoke();
            return;
        }
        if (IsPageChanging)
        {
            if (onComplete is not null) RunAfterChange(onComplete).Forget();
            return;
        }
        ChangePageImpl(pageType, false, isSwitch, null, onComplete, parameters ?? []).Forget();
    }

    private async Task RunAfterChange(Action onComplete)
    {
        await Tasks.WaitWhile(() => IsPageChanging);
        onComplete();
    }

    /// <summary>Goes back one page; ignored while a change runs or with an empty history.</summary>
    public void ChangePageToPrev(object?[]? parameters = null)
    {
        if (IsPageChanging || _pageHistory.Count == 0) return;
        var target = _pageHistory.Peek();
        if (target == LobbyPageType.Max || target == CurPageType) return;
        if (target == LobbyPageType.LobbyWorld && CurPageType != LobbyPageType.LobbyMenu) target = LobbyPageType.LobbyMenu;
        else _pageHistory.Pop();
        ChangePageImpl(target, true, false, null, null, parameters ?? []).Forget();
    }

    private async Task ChangePageImpl(LobbyPageType nextType, bool isBack, bool isSwitch, Action<BasePage?>? onLoaded, Action? onDone,
        object?[] parameters)
    {
        IsPageChanging = true;
        bool completed = false;
        try
        {
            UIPopupWrapper.ClearToastPopup();
            UIController?.SetActiveBlock(LobbyBlockType.ChangePage, true);
            PrePageType = CurPageType;
            if (!isBack && !isSwitch && PrePageType != LobbyPageType.Max) _pageHistory.Push(PrePageType);

            if (UIController is { } ui) await ui.TransitA_Hide(isBack);
            var lobby3D = Lobby3DController;
            float fadeTime = 0f;
            var preArea = Lobby3DController.AreaType.None;
            var nextArea = lobby3D is not null ? lobby3D.TransitA_Hide(nextType, PrePageType, out preArea, out fadeTime) : preArea;
            if (!(nextArea == Lobby3DController.AreaType.World && LoadingSceneController.Instance is not null))
            {
                if (fadeTime > 0f || preArea != Lobby3DController.AreaType.None)
                {
                    UIController?.PlayFadeOut(fadeTime).Forget();
                    lobby3D?.TransitA_Hide_ModelExit(PrePageType, preArea, nextType, nextArea);
                }
                else
                {
                    UIController?.PlayFadeOut(0.01f).Forget();
                    Log.Error("PlayFadeOut(0.01f)");
                }
            }
            if (ReleasesRenderTexture(PrePageType, nextType)) lobby3D?.OnCameraRenderTexture(PrePageType, null);
            if (nextType == LobbyPageType.LobbyWorld) LoadingSceneController.SetLoadingProgress(40f);

            var newPage = UIController?.TransitB_AcquireInstance(nextType);
            var newModel = lobby3D is not null ? await lobby3D.TransitB_AcquireInstance(nextType) : null;
            onLoaded?.Invoke(newPage);
            newPage?.initializeDatas();

            lobby3D?.TransitC_ReadyEnter(newModel, preArea, nextType, newPage);
            if (UIController is { } c) await c.TransitC_ReadyEnter(this, newPage, parameters);
            if (LoadingSceneController.Instance is not null) LoadingSceneController.DestroySceneUI();

            UIController?.PlayFadeIn(fadeTime, true).Forget();
            if (UIController is { } d) await d.TransitD_Show();
            lobby3D?.TransitD_Show(newModel, preArea, nextType, out fadeTime);

            ReleaseViews(nextType);
            completed = true;
        }
        catch (Exception ex)
        {
            // A failed step leaves the page as it stands but must not freeze the lobby: the flags clear below.
            Log.Error($"[HUDLobby] the change to {nextType} failed: {ex}");
        }
        finally
        {
            UIController?.SetActiveBlock(LobbyBlockType.ChangePage, false);
            IsPageChanging = false;
        }
        if (!completed) return;
        if (nextType == LobbyPageType.LobbyWorld && !_worldShown)
        {
            // A start-up milestone the start-up probe times: the next frame draws the lobby world without the loading page.
            _worldShown = true;
            Log.Info("[Startup] the lobby world is shown");
            // The lobby's build leaves its garbage and a heap grown for it: given back now, while this frame still shows
            // the loading page, the lobby holds only what it keeps.
            EngineRuntime.Current.LoadSettled();
        }
        OnPageChange?.Invoke(CurPageType);
        onDone?.Invoke();
    }

    // Back in the world, the view panels of the pages shown since the last visit go; another page joins the list.
    private void ReleaseViews(LobbyPageType newType)
    {
        if (newType == LobbyPageType.LobbyWorld)
        {
            while (_onLoadedPageView.TryPop(out var type))
            {
                if (type != LobbyPageType.LobbyWorld && GetPage(type) is { } page) page.ClearPageView();
            }
        }
        else if (!_onLoadedPageView.Contains(newType)) _onLoadedPageView.Push(newType);
    }
}
