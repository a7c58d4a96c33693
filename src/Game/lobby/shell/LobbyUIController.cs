using System.Numerics;
using Engine;
using Game.ClientState;
using Game.DataTables;

namespace Game.Lobby.Shell;

/// <summary>
/// The 2D side of the lobby: the pages registered under the page root, the current page, the 2D half of each page
/// change step, the full-screen fades on the curtain, the input blocks and the routing of scroll, position, drag and
/// click input from the touch controller to the current page (a click waits <see cref="ClickThreshold"/> seconds for a
/// second one that makes it a double click). Main thread.
/// </summary>
public sealed class LobbyUIController : HUDLobby.LobbyControllerBase
{
    public const float ClickThreshold = 0.3f;

    private readonly Dictionary<LobbyPageType, BasePage> _dicPages = [];
    private LobbyBlockType _lobbyBlockFlag;
    private float _lastClickTime;
    private int _fadeGeneration;
    private Routine? _fadeOutIn;

    /// <summary>The scene node under which all pages live (a scene reference the template sets).</summary>
    public Transform? PageRoot { get; set; }

    /// <summary>The fade curtain: opaque black, shown only while a fade runs.</summary>
    public Image? FadeOutImage { get; set; }

    /// <summary>The input blocker, shown while any block is set.</summary>
    public SceneObject? BlockObject { get; set; }

    /// <summary>The current page, or none.</summary>
    public BasePage? CurPage { get; internal set; }

    public LobbyBlockType LobbyBlockFlag => _lobbyBlockFlag;

    public IReadOnlyDictionary<LobbyPageType, BasePage> Pages => _dicPages;

    /// <summary>The HUD's 3D controller (pages use it for direct 3D calls).</summary>
    public Lobby3DController? Lobby3D => HudLobby?.Lobby3DController;

    public override void Initialize(HUDLobby hudLobby, Action onAssetInit)
    {
        base.Initialize(hudLobby, onAssetInit);
        if (PageRoot is { } root)
        {
            foreach (var page in root.SceneObject.GetComponentsInChildren<BasePage>(includeInactive: false))
            {
                var type = page.PageType;
                if (!_dicPages.TryAdd(type, page)) throw new InvalidOperationException($"two lobby pages of type {type} under the page root");
                try { page.Initialize(this, type); }
                catch (Exception ex) { Log.Error($"{type} : {ex}"); }
                page.SceneObject.SetActive(false);
            }
        }
        if (FadeOutImage is { } fade)
        {
            fade.SceneObject.SetActive(false);
            fade.Color = new Color(0f, 0f, 0f, 1f);
        }
        onAssetInit();
        hudLobby.OnMouseScroll += OnMouseScroll;
        hudLobby.OnMousePosition += OnMousePosition;
        hudLobby.OnBegineDragArray[0] += OnBegineDragRight;
        hudLobby.OnDragArray[0] += OnDragRight;
        hudLobby.OnEndDragArray[0] += OnEndDragRight;
        hudLobby.OnPointerClickArray[0] += OnPointerClick;
    }

    public override void OnDisable()
    {
        if (HudLobby is { } hud && EngineObject.Exists(hud))
        {
            hud.OnMouseScroll -= OnMouseScroll;
            hud.OnMousePosition -= OnMousePosition;
            hud.OnBegineDragArray[0] -= OnBegineDragRight;
            hud.OnDragArray[0] -= OnDragRight;
            hud.OnEndDragArray[0] -= OnEndDragRight;
            hud.OnPointerClickArray[0] -= OnPointerClick;
        }
        if (CurPage is { } page && EngineObject.Exists(page)) page.Exit(false);
    }

    public BasePage? GetPage(LobbyPageType type) => _dicPages.GetValueOrDefault(type);

    public void GetPageAsync(LobbyPageType type, Action<BasePage?>? onNext) => onNext?.Invoke(GetPage(type));

    // ---- page change steps -------------------------------------------------------------------------------------

    /// <summary>Step A: the current page exits, its hide animation runs to its end, then it is deactivated.</summary>
    public async Task TransitA_Hide(bool isBack)
    {
        if (CurPage is not { } page) return;
        page.Exit(isBack);
        while (EngineObject.Exists(page) && page.IsAniPlaying(1)) await Tasks.NextFrame();
        if (EngineObject.Exists(page)) page.SceneObject.SetActive(false);
    }

    /// <summary>Step B: the registered page of the type, or none.</summary>
    public BasePage? TransitB_AcquireInstance(LobbyPageType type) => GetPage(type);

    /// <summary>Step C: the new page becomes current, is activated, loads its models and enters.</summary>
    public async Task TransitC_ReadyEnter(HUDLobby lobby, BasePage? newPage, object?[] parameters)
    {
        CurPage = newPage;
        if (newPage is null) return;
        newPage.SceneObject.SetActive(true);
        await newPage.InitializeModel(lobby, parameters);
        await newPage.Enter(parameters);
    }

    /// <summary>Step D: waits while the current page's show animation plays.</summary>
    public async Task TransitD_Show()
    {
        while (CurPage is { } page && EngineObject.Exists(page) && page.IsAniPlaying(0)) await Tasks.NextFrame();
    }

    // ---- fades -------------------------------------------------------------------------------------------------

    /// <summary>Raises the curtain from clear to opaque over <paramref name="time"/> seconds; 0 or less leaves it as it is.</summary>
    public async Task PlayFadeOut(float time)
    {
        if (time <= 0f || FadeOutImage is not { } image) return;
        StopFades();
        image.SceneObject.SetActive(true);
        image.Alpha = 0f;
        await RunFade(image, 1f, time);
    }

    /// <summary>Lowers the curtain to clear over <paramref name="time"/> seconds, then hides it when asked.</summary>
    public async Task PlayFadeIn(float time, bool deactiveOnEnd)
    {
        if (FadeOutImage is not { } image) return;
        if (time > 0f)
        {
            StopFades();
            image.SceneObject.SetActive(true);
            await RunFade(image, 0f, time);
        }
        if (deactiveOnEnd && EngineObject.Exists(image)) image.SceneObject.SetActive(false);
    }

    private async Task RunFade(Image image, float alpha, float time)
    {
        int generation = ++_fadeGeneration;
        var tween = image.TweenAlpha(alpha, time);
        // A pooled tween may serve another fade once killed: the generation tells this fade's own.
        while (generation == _fadeGeneration && tween.IsActive && !tween.IsComplete) await Tasks.NextFrame();
    }

    /// <summary>The curtain rises to opaque at half <paramref name="time"/> and falls back to clear at <paramref name="time"/>.</summary>
    public void PlayFadeOutIn(float time)
    {
        if (FadeOutImage is null) return;
        StopFades();
        _fadeOutIn = StartRoutine(FadeOutIn(time));
    }

    private System.Collections.IEnumerator FadeOutIn(float time)
    {
        var image = FadeOutImage!;
        image.SceneObject.SetActive(true);
        float elapsed = 0f, half = time * 0.5f;
        while (true)
        {
            if (!(time > elapsed))
            {
                image.SceneObject.SetActive(false);
                _fadeOutIn = null;
                yield break;
            }
            elapsed += Time.DeltaTime;
            image.Alpha = elapsed < half ? elapsed / half : (time - elapsed) / half;
            yield return null;
        }
    }

    private void StopFades()
    {
        _fadeGeneration++;
        if (FadeOutImage is { } image) Tweens.Kill(image);
        if (_fadeOutIn is not null) StopRoutine(_fadeOutIn);
        _fadeOutIn = null;
    }

    // ---- input blocks ------------------------------------------------------------------------------------------

    /// <summary>
    /// Sets or clears the given bits; the blocker shows while any bit is set. The blocks are independent single bits:
    /// of two overlapping model swaps, the first to end clears ChangeModel.
    /// </summary>
    public void SetActiveBlock(LobbyBlockType blockType, bool isBlock)
    {
        _lobbyBlockFlag = isBlock ? _lobbyBlockFlag | blockType : _lobbyBlockFlag & ~blockType;
        if (BlockObject is { } blocker && EngineObject.Exists(blocker)) blocker.SetActive(_lobbyBlockFlag != LobbyBlockType.None);
    }

    // ---- input routing -----------------------------------------------------------------------------------------

    private static bool SeveralFingers => Input.TouchCount > 1;

    public void OnMouseScroll(float delta) => CurPage?.OnMouseScroll(delta);

    public void OnMousePosition(Vector2 position, List<Graphic>? results) => CurPage?.OnMousePosition(position, results);

    public void OnBegineDragRight(RaycastHit hit, PointerEventData data)
    {
        if (!SeveralFingers && CurPage is { } page) page.OnBeginDragRight(hit, data);
    }

    public void OnDragRight(RaycastHit hit, PointerEventData data)
    {
        if (!SeveralFingers && CurPage is { } page) page.OnDragRight(hit, data);
    }

    public void OnEndDragRight(RaycastHit hit, PointerEventData data)
    {
        if (!SeveralFingers && CurPage is { } page) page.OnEndDragRight(hit, data);
    }

    public void OnBegineDragLeft(RaycastHit hit, PointerEventData data) => CurPage?.OnBeginDragLeft(hit, data);

    public void OnDragLeft(RaycastHit hit, PointerEventData data) => CurPage?.OnDragLeft(hit, data);

    public void OnEndDragLeft(RaycastHit hit, PointerEventData data) => CurPage?.OnEndDragLeft(hit, data);

    /// <summary>A click: a second one within the threshold is a double click; else it is delivered once the threshold passed.</summary>
    public void OnPointerClick(RaycastHit hit, PointerEventData data)
    {
        if (SeveralFingers || CurPage is not { } page) return;
        float now = Time.TimeSinceStart;
        if (now - _lastClickTime < ClickThreshold)
        {
            _lastClickTime = 0f;
            page.OnPointerDoubleClick(hit, data);
            return;
        }
        _lastClickTime = now;
        DeliverClick(hit, data).Forget();
    }

    private async Task DeliverClick(RaycastHit hit, PointerEventData data)
    {
        await Tasks.Delay(ClickThreshold);
        if (_lastClickTime > 0f && EngineObject.Exists(this) && CurPage is { } page) page.OnPointerClick(hit, data);
    }

    // ---- sorting -----------------------------------------------------------------------------------------------

    /// <summary>The player's vehicles: valid ones first, then by the vehicle row's display order.</summary>
    public static void SortVehicleOrder(List<UserData.VehicleData> list) =>
        list.Sort((a, b) => a.IsValid() != b.IsValid() ? (a.IsValid() ? -1 : 1) : VehicleOrder(a).CompareTo(VehicleOrder(b)));

    /// <summary>The player's drivers by the driver row's display order.</summary>
    public static void SortDriverOrder(List<UserData.DriverData> list) => list.Sort((a, b) => DriverOrder(a).CompareTo(DriverOrder(b)));

    private static int VehicleOrder(UserData.VehicleData data) =>
        data.ItemDataTable is { } item && ClientTables.Row<VehicleDataTable>(item.ItemTypeId) is { } row ? row.DisplayOrder : int.MaxValue;

    private static int DriverOrder(UserData.DriverData data) =>
        data.ItemDataTable is { } item && ClientTables.Row<DriverDataTable>(item.ItemTypeId) is { } row ? row.DisplayOrder : int.MaxValue;
}
