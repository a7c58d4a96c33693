using System.Numerics;
using Engine;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// A movable HUD element's layout: serial number, anchored position, scale and opacity. In a race the HUD root
/// gives it its entry (or none); in the lobby's layout editor (the customising view) it can be dragged and copies its
/// look back into its data when a drag ends. Main thread only.
/// </summary>
public sealed class HudCustomizingComponent : UiElement, IHUDCustomizingData, IPointerDownHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    private Vector2 _position, _builtInPosition;
    private float _scale = 1f;
    private float _alpha = 1f;
    private CanvasGroup? _canvasGroup;
    private bool _canvasGroupFetched;
    private bool _isCustomizingView;
    private Vector2 _onClickPointOffset;

    /// <summary>Invoked with the component when the element is touched in the customising view.</summary>
    public Action<HudCustomizingComponent>? OnClickEvent;

    public int SerialNo { get; set; }

    /// <summary>
    /// Where earlier builds placed the element, when it has moved since: a stored layout entry that still holds that
    /// spot was never moved by the player and takes the present built-in position (keeping its scale and opacity).
    /// </summary>
    public Vector2? FormerBuiltInPosition { get; set; }

    public Vector2 Position { get => _position; set => _position = value; }

    public float Scale { get => _scale; set => _scale = value; }

    /// <summary>The opacity; the group's shown alpha.</summary>
    public float Alpha { get => _alpha; set => _alpha = value; }

    public RectTransform Root => RectTransform;

    public CanvasGroup? CanvasGroup
    {
        get
        {
            if (!_canvasGroupFetched) { _canvasGroup = GetComponent<CanvasGroup>(); _canvasGroupFetched = true; }
            return _canvasGroup;
        }
    }

    public HudActivate? HudActivate => GetComponent<HudActivate>();

    public HudGroupBase? HudGroupBase => HudActivate as HudGroupBase;

    public bool IsCustomizingView => _isCustomizingView;

    /// <summary>Sets the built-in look (editor data of the template).</summary>
    public void SetBuiltIn(Vector2 position, float scale, float alpha)
    {
        _position = _builtInPosition = position;
        _scale = scale;
        _alpha = alpha;
    }

    /// <summary>Takes the element into a race (or the lobby's editor), with or without a layout entry.</summary>
    public void Initialize(IHUDCustomizingData? customizingData)
    {
        _onClickPointOffset = Vector2.Zero;
        _isCustomizingView = SceneManager.CurrentSceneType == SceneType.Lobby;
        if (_isCustomizingView) ApplyDatasFromPrefab();
        SetCustomizingData(customizingData);
    }

    public void InitializeCustomizingView() => ApplyDatasFromPrefab();

    /// <summary>
    /// Copies an entry's position, scale and opacity and applies them; nothing without an entry. An entry at the
    /// <see cref="FormerBuiltInPosition"/> takes the built-in position.
    /// </summary>
    public void SetCustomizingData(IHUDCustomizingData? customizingData)
    {
        if (customizingData is null) return;
        bool former = FormerBuiltInPosition is { } old && Vector2.DistanceSquared(customizingData.Position, old) < 1e-4f;
        _position = former ? _builtInPosition : customizingData.Position;
        _scale = customizingData.Scale;
        _alpha = customizingData.Alpha;
        UpdateView();
    }

    /// <summary>Reads the element's current look into the data; without a canvas group the opacity is kept.</summary>
    public void ApplyDatasFromPrefab()
    {
        _position = RectTransform.AnchoredPosition;
        _scale = RectTransform.LocalScale.X;
        if (CanvasGroup is { } group) _alpha = group.Alpha;
    }

    public void UpdateView()
    {
        RectTransform.AnchoredPosition = _position;
        RectTransform.LocalScale = new Vector3(_scale);
        SetAlpha(_alpha);
    }

    /// <summary>Stores the opacity and shows it when there is a canvas group.</summary>
    public void SetAlpha(float alpha)
    {
        _alpha = alpha;
        if (CanvasGroup is { } group) group.Alpha = alpha;
    }

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.Position);

    public void OnDrag(PointerEventData eventData) => DragTo(eventData.Position);

    public void OnBeginDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData) => EndDragAt(eventData.Position);

    /// <summary>Editor touch at a screen point: remembers the offset and reports the element.</summary>
    public void PointerDown(Vector2 pointer)
    {
        if (!_isCustomizingView) return;
        var world = RectTransform.Position;
        _onClickPointOffset = new Vector2(pointer.X - world.X, pointer.Y - world.Y);
        OnClickEvent?.Invoke(this);
    }

    public void DragTo(Vector2 pointer)
    {
        if (!_isCustomizingView) return;
        var world = RectTransform.Position;
        var scale = RectTransform.ParentRect?.LossyScale ?? Vector3.One;
        var delta = new Vector2(pointer.X - _onClickPointOffset.X - world.X, pointer.Y - _onClickPointOffset.Y - world.Y);
        RectTransform.AnchoredPosition += new Vector2(delta.X / scale.X, delta.Y / scale.Y);
    }

    /// <summary>Ends a drag; a moved element marks the layout edited and copies its look into the data.</summary>
    public void EndDragAt(Vector2 pointer)
    {
        if (!_isCustomizingView) return;
        DragTo(pointer);
        _onClickPointOffset = Vector2.Zero;
        if (Vector2.DistanceSquared(RectTransform.AnchoredPosition, _position) < 1e-10f) return;
        HudLayoutEditor.HasEditLayout = true;
        ApplyDatasFromPrefab();
    }

    public override void OnDestroyed() => OnClickEvent = null;

    /// <summary>Every customisable element in the parent's hierarchy (parent included, inactive ones too) in hierarchy order.</summary>
    public static bool TryGetAllComponentsInTargetObject(SceneObject parent, out List<HudCustomizingComponent>? list) =>
        HudActivate.TryCollect(parent, out list);

    public static bool TryGetAllComponentsInTargetObject(Transform parent, out List<HudCustomizingComponent>? list) =>
        TryGetAllComponentsInTargetObject(parent.SceneObject, out list);
}
