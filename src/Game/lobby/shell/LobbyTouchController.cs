using System.Numerics;
using Engine;

namespace Game.Lobby.Shell;

/// <summary>
/// Turns touches on the lobby screen into the HUD's input callbacks: a two-finger pinch as scroll, touch-down and
/// touch-up as positions with the interface elements under the finger, and drags and taps on the touch pad (an object
/// tagged "TOUCH_PAD") as 3D ray-cast hits. On the desktop the mouse is touch 0 and the wheel goes through
/// <see cref="OnMouseScroll"/>. Positions are screen pixels from the bottom left. Main thread.
/// </summary>
public sealed class LobbyTouchController : HUDLobby.LobbyControllerBase, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const string TouchPadTag = "TOUCH_PAD";

    private readonly List<Graphic> _raycastResults = new(8);
    private readonly Dictionary<int, Vector2> _lastPositions = new(4);
    private readonly List<int> _gone = new(4);
    private TouchInfo? _touchActiveInfo;
    private TouchInfo? _touchBeginInfo;

    /// <summary>A drag or touch in progress.</summary>
    public sealed class TouchInfo
    {
        public bool IsActive { get; set; }
        public Vector2 StartPos { get; set; }
    }

    /// <summary>Scale from pinch pixels (or wheel steps) to scroll delta.</summary>
    public float WheelScale { get; set; } = -0.3f;

    public TouchInfo? ActiveDrag => _touchActiveInfo;

    public override void Initialize(HUDLobby hudLobby, Action onAssetInit)
    {
        base.Initialize(hudLobby, onAssetInit);
        onAssetInit();
    }

    private static EventSystem Events => UiSystem.Current.Events;

    public override void OnFrame()
    {
        var touches = Events.Touches;
        OnTouchScroll(touches);
        OnTouchPosition(touches);
        RememberPositions(touches);
        OnMouseScroll();
        OnPadKeys();
    }

    // ---- keys for the touch pad (desktop) ----------------------------------------------------------------------

    /// <summary>The pointer id of the keys that stand in for a finger on the touch pad.</summary>
    public const int KeyPointerId = -2;

    /// <summary>Pixels a held turn key drags per frame.</summary>
    public const float KeyDragPixels = 8f;

    /// <summary>Scroll steps a zoom key press makes (as one wheel step).</summary>
    public const float KeyZoomSteps = 1f;

    private bool _keyDragging;

    /// <summary>
    /// W, A, S, D drag over the touch pad (turn the camera) while held; Q zooms out and E in by a wheel step; C taps
    /// the pad's centre (two taps within the click threshold are a double tap). Only while no popup is open, nothing
    /// blocks the pages and no text field has the focus.
    /// </summary>
    private void OnPadKeys()
    {
        var hud = HudLobby;
        bool usable = hud is not null && !hud.IsBlocked && !Game.UI.UIPopupManager.IsPopupOpenedAny() && Events.Navigator.Focused is not InputField;
        var drag = usable ? KeyDrag() : Vector2.Zero;
        var centre = UiSystem.Current.ScreenSize * 0.5f;
        if (drag != Vector2.Zero)
        {
            var data = PointerEventData.Synthetic(KeyPointerId, centre + drag, drag);
            if (!_keyDragging)
            {
                _keyDragging = true;
                Raise(hud!.OnBegineDragArray, data);
            }
            else Raise(hud!.OnDragArray, data);
        }
        else if (_keyDragging)
        {
            _keyDragging = false;
            if (hud is not null) Raise(hud.OnEndDragArray, PointerEventData.Synthetic(KeyPointerId, centre, Vector2.Zero));
        }
        if (!usable) return;
        if (Input.GetKeyDown(Key.Q)) hud!.OnMouseScroll?.Invoke(-KeyZoomSteps * WheelScale);
        if (Input.GetKeyDown(Key.E)) hud!.OnMouseScroll?.Invoke(KeyZoomSteps * WheelScale);
        if (Input.GetKeyDown(Key.C) && !_keyDragging) Raise(hud!.OnPointerClickArray, PointerEventData.Synthetic(KeyPointerId, centre, Vector2.Zero));
    }

    private static Vector2 KeyDrag()
    {
        var d = Vector2.Zero;
        if (Input.GetKey(Key.A)) d.X -= KeyDragPixels;
        if (Input.GetKey(Key.D)) d.X += KeyDragPixels;
        if (Input.GetKey(Key.W)) d.Y += KeyDragPixels;
        if (Input.GetKey(Key.S)) d.Y -= KeyDragPixels;
        return d;
    }

    // Two fingers: the change of their distance since the last frame, scaled.
    private void OnTouchScroll(IReadOnlyList<Touch> touches)
    {
        if (touches.Count != 2 || HudLobby?.OnMouseScroll is not { } scroll) return;
        Touch a = touches[0], b = touches[1];
        var pa = _lastPositions.TryGetValue(a.Id, out var la) ? la : a.Position;
        var pb = _lastPositions.TryGetValue(b.Id, out var lb) ? lb : b.Position;
        float delta = (Vector2.Distance(a.Position, b.Position) - Vector2.Distance(pa, pb)) * WheelScale;
        scroll(delta);
    }

    private void OnTouchPosition(IReadOnlyList<Touch> touches)
    {
        var hud = HudLobby;
        if (touches.Count == 0)
        {
            if (_touchBeginInfo is { IsActive: true } begin)
            {
                begin.IsActive = false;
                hud?.OnMousePosition?.Invoke(begin.StartPos, null);
            }
            return;
        }
        if (touches.Count > 1) return;
        var touch = touches[0];
        if (touch.Phase == TouchPhase.Began)
        {
            _touchBeginInfo ??= new TouchInfo();
            _touchBeginInfo.IsActive = true;
            _touchBeginInfo.StartPos = touch.Position;
            _raycastResults.Clear();
            Events.RaycastAll(touch.Position, _raycastResults);
            hud?.OnMousePosition?.Invoke(touch.Position, _raycastResults);
        }
        else if (_touchBeginInfo is { IsActive: true } info) info.StartPos = touch.Position;
    }

    private void RememberPositions(IReadOnlyList<Touch> touches)
    {
        _gone.Clear();
        foreach (var id in _lastPositions.Keys) _gone.Add(id);
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            _lastPositions[t.Id] = t.Position;
            _gone.Remove(t.Id);
        }
        foreach (var id in _gone) _lastPositions.Remove(id);
    }

    private static bool OverTouchPad(PointerEventData data) => data.PointerCurrentRaycast is { } over && over.Tag == TouchPadTag;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!OverTouchPad(eventData)) return;
        _touchActiveInfo ??= new TouchInfo();
        _touchActiveInfo.IsActive = true;
        _touchActiveInfo.StartPos = eventData.Position;
        Raise(HudLobby?.OnBegineDragArray, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_touchActiveInfo is { IsActive: true }) Raise(HudLobby?.OnDragArray, eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_touchActiveInfo is not { IsActive: true } info) return;
        info.IsActive = false;
        Raise(HudLobby?.OnEndDragArray, eventData);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!OverTouchPad(eventData) || _touchActiveInfo is { IsActive: true }) return;
        if (!ReferenceEquals(eventData.PointerPress, eventData.PointerDrag)) return;
        Raise(HudLobby?.OnPointerClickArray, eventData);
    }

    // The 3D ray cast is made only for a subscribed slot.
    private void Raise(Action<RaycastHit, PointerEventData>?[]? slots, PointerEventData data)
    {
        if (slots is not { Length: > 0 } || slots[0] is not { } callback) return;
        callback(Raycast(data.Position), data);
    }

    /// <summary>The 3D hit under a screen point through the lobby camera; an empty hit without a camera or a hit.</summary>
    public RaycastHit Raycast(Vector2 screen)
    {
        if (HudLobby?.Lobby3DController is not { } lobby3D || !lobby3D.TryGetCam(out var cam) || cam is null) return default;
        var (origin, direction) = cam.ScreenPointToRay(screen);
        return Physics.Raycast(origin, direction, out var hit) ? hit : default;
    }

    /// <summary>The wheel as scroll, while the pointer is over an interface element.</summary>
    public void OnMouseScroll()
    {
        var wheel = Input.MouseWheel.Y;
        if (wheel == 0f || HudLobby?.OnMouseScroll is not { } scroll || !Events.IsOverInterface(MousePosition)) return;
        scroll(wheel * WheelScale);
    }

    /// <summary>The mouse's position with the interface elements under it, while it is over one.</summary>
    public void OnMousePosition()
    {
        var position = MousePosition;
        _raycastResults.Clear();
        Events.RaycastAll(position, _raycastResults);
        if (_raycastResults.Count > 0) HudLobby?.OnMousePosition?.Invoke(position, _raycastResults);
    }

    private static Vector2 MousePosition => new(Input.PointerPosition.X, UiSystem.Current.ScreenSize.Y - Input.PointerPosition.Y);
}
