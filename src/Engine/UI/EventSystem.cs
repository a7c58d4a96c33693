using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Turns the frame's touches (the mouse is one touch with <see cref="MousePointerId"/>) into pointer events on the
/// top-most raycast target, and keeps the selected object (keyboard focus).
/// </summary>
/// <remarks>
/// <para>Per touch: Began raycasts and sends down (to the first object upwards with a down handler, else a click
/// handler), selects, and remembers the drag handler; Moved sends begin-drag once the press moved
/// <see cref="DragThreshold"/> pixels, then drag; every frame a held press gets held events; Ended sends up to the
/// pressed object, click when released over the same object without a drag, and end-drag. Enter and exit follow the
/// object under each pointer. The wheel scrolls the object under the mouse. A touch id is one pointer for its whole
/// life, so a second finger never takes over the first one's press.</para>
/// <para>Hit tests use the canvases as last drawn: canvases from the top down, in each the raycast targets from the
/// last drawn; only canvases with an enabled <see cref="GraphicRaycaster"/> take part. Positions are screen pixels
/// from the bottom left; the input source's pointer (from the top left) is turned over.</para>
/// <para>Tests inject touches with <see cref="InjectTouch"/> (or drive the scripted input). Main thread only; a
/// frame without pointers allocates nothing.</para>
/// </remarks>
public sealed class EventSystem
{
    /// <summary>Pointer id of the mouse's left button.</summary>
    public const int MousePointerId = -1;

    private readonly UiSystem _ui;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<Touch> _touches = new(8);
    private readonly List<Touch> _injected = new(4);
    private readonly List<int> _gone = new(4);
    private SceneObject? _selected;
    private bool _mousePressed;

    internal EventSystem(UiSystem ui)
    {
        _ui = ui;
        Navigator = new KeyboardNavigator(ui);
    }

    /// <summary>Keyboard use of the controls: focus moves with Tab, Enter and Space press, arrows step.</summary>
    public KeyboardNavigator Navigator { get; }

    /// <summary>When false, no pointer or key events are sent.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>This frame's touches, the mouse included, in screen pixels from the bottom left.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>The selected object (keyboard focus), or null.</summary>
    public SceneObject? CurrentSelected => _selected is { IsAlive: true } s ? s : null;

    /// <summary>The device back key: Escape (or Back) released this frame.</summary>
    public static bool BackKeyReleased => Input.GetKeyUp(Key.Escape) || Input.GetKeyUp(Key.Back);

    /// <summary>The pointer state of <paramref name="pointerId"/> while it is known, else null.</summary>
    public PointerEventData? GetPointer(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    /// <summary>Adds a touch to the next processed frame (screen pixels from the bottom left).</summary>
    public void InjectTouch(int pointerId, Vector2 position, TouchPhase phase) => _injected.Add(new Touch(pointerId, position, phase));

    /// <summary>Injects a full tap (down this frame, up the next) at <paramref name="position"/>.</summary>
    public void InjectTap(int pointerId, Vector2 position)
    {
        InjectTouch(pointerId, position, TouchPhase.Began);
        _pendingTapEnds.Add(new Touch(pointerId, position, TouchPhase.Ended));
    }

    private readonly List<Touch> _pendingTapEnds = new(2);

    /// <summary>Makes <paramref name="target"/> the selected object: deselect goes to the old one, select to the new one.</summary>
    public void SetSelectedGameObject(SceneObject? target, PointerEventData? eventData = null)
    {
        if (ReferenceEquals(_selected, target)) return;
        var old = _selected;
        _selected = target;
        if (old is { IsAlive: true }) ExecuteEvents.Execute<IDeselectHandler, PointerEventData?>(old, eventData, static (h, e) => h.OnDeselect(e));
        if (target is not null) ExecuteEvents.Execute<ISelectHandler, PointerEventData?>(target, eventData, static (h, e) => h.OnSelect(e));
    }

    /// <summary>The top-most raycast target at <paramref name="screen"/> (pixels from the bottom left), or null.</summary>
    public Graphic? RaycastTop(Vector2 screen)
    {
        var canvases = _ui.Canvases;
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (!canvas.IsActiveAndEnabled || canvas.SceneObject.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            var hits = canvas.DrawList.HitTargets;
            for (int i = hits.Length - 1; i >= 0; i--)
            {
                ref readonly var hit = ref hits[i];
                if (hit.Graphic.IsActiveAndEnabled && hit.Contains(screen)) return hit.Graphic;
            }
        }
        return null;
    }

    /// <summary>Every raycast target at <paramref name="screen"/>, top-most first, into <paramref name="results"/>.</summary>
    public void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        var canvases = _ui.Canvases;
        for (int c = canvases.Length - 1; c >= 0; c--)
        {
            var canvas = canvases[c];
            if (canvas.SceneObject.GetComponent<GraphicRaycaster>() is not { IsActiveAndEnabled: true }) continue;
            var hits = canvas.DrawList.HitTargets;
            for (int i = hits.Length - 1; i >= 0; i--)
            {
                if (hits[i].Graphic.IsActiveAndEnabled && hits[i].Contains(screen)) results.Add(hits[i].Graphic);
            }
        }
    }

    /// <summary>True when a pointer over <paramref name="screen"/> would hit an interface element.</summary>
    public bool IsOverInterface(Vector2 screen) => RaycastTop(screen) is not null;

    internal void Process()
    {
        ForgetGone();
        CollectTouches();
        if (!Enabled)
        {
            _injected.Clear();
            return;
        }
        foreach (var touch in CollectionsMarshal.AsSpan(_touches)) ProcessTouch(touch);
        ProcessMouseHover();
        ProcessWheel();
        // The selected control takes this frame's typing before a Tab of the same frame moves the focus on.
        if (CurrentSelected is { } selected) ExecuteEvents.Execute<IUpdateSelectedHandler, int>(selected, 0, static (h, _) => h.OnUpdateSelected());
        Navigator.Process(this);
    }

    // A destroyed object kept as the selection or by a pointer is let go: it would keep its whole screen reachable
    // after its scene went (a result popup, through the button last pressed on it, until the next selection).
    private void ForgetGone()
    {
        if (_selected is { IsAlive: false }) _selected = null;
        foreach (var data in _pointers.Values) data.ForgetGone();
    }

    private void CollectTouches()
    {
        _touches.Clear();
        var input = Input.Source;
        float height = _ui.ScreenSize.Y;
        foreach (var t in input.Touches) _touches.Add(t with { Position = Flip(t.Position, height) });
        var mouse = Flip(input.PointerPosition, height);
        if (input.MouseTouchId is null) AddMouseTouch(input, mouse);
        _touches.AddRange(_injected);
        _injected.Clear();
        if (_pendingTapEnds.Count > 0)
        {
            _injected.AddRange(_pendingTapEnds);
            _pendingTapEnds.Clear();
        }
    }

    // A source that does not report the mouse among its touches: the left button becomes a touch of its own.
    private void AddMouseTouch(IInputSource input, Vector2 mouse)
    {
        if (input.GetMouseButtonDown(MouseButton.Left))
        {
            _touches.Add(new Touch(MousePointerId, mouse, TouchPhase.Began));
            _mousePressed = true;
        }
        else if (input.GetMouseButtonUp(MouseButton.Left) && _mousePressed)
        {
            _touches.Add(new Touch(MousePointerId, mouse, TouchPhase.Ended));
            _mousePressed = false;
        }
        else if (input.GetMouseButton(MouseButton.Left) && _mousePressed)
        {
            var last = _pointers.TryGetValue(MousePointerId, out var p) ? p.Position : mouse;
            _touches.Add(new Touch(MousePointerId, mouse, last == mouse ? TouchPhase.Stationary : TouchPhase.Moved));
        }
    }

    private static Vector2 Flip(Vector2 topLeft, float height) => new(topLeft.X, height - topLeft.Y);

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData { PointerId = id };
            _pointers[id] = data;
        }
        return data;
    }

    private void ProcessTouch(Touch touch)
    {
        var data = Pointer(touch.Id);
        data.Reset();
        data.Delta = data.Pressed ? touch.Position - data.Position : Vector2.Zero;
        data.Position = touch.Position;
        var over = RaycastTop(touch.Position)?.SceneObject;
        data.PointerCurrentRaycast = over;
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (data.Pressed) Release(data, over, canceled: true);
                HandleEnterExit(data, over);
                Press(data, over);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (!data.Pressed) break;
                HandleEnterExit(data, over);
                Drag(data);
                if (data.PointerPress is { } held)
                    ExecuteEvents.Execute<IPointerHeldHandler, PointerEventData>(held, data, static (h, e) => h.OnPointerHeld(e));
                break;
            default:
                if (!data.Pressed) break;
                Drag(data);
                Release(data, over, touch.Phase == TouchPhase.Canceled);
                if (touch.Id != (Input.Source.MouseTouchId ?? MousePointerId))
                {
                    HandleEnterExit(data, null);
                    _pointers.Remove(touch.Id);
                }
                break;
        }
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.Pressed = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.Delta = Vector2.Zero;

        var selectTarget = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (!ReferenceEquals(selectTarget, _selected)) SetSelectedGameObject(null, data);

        var press = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler, PointerEventData>(over, data, static (h, e) => h.OnPointerDown(e));
        press ??= ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = press;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is { } drag)
            ExecuteEvents.Execute<IInitializePotentialDragHandler, PointerEventData>(drag, data, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Drag(PointerEventData data)
    {
        if (data.PointerDrag is not { } drag) return;
        float threshold = data.UseDragThreshold ? DragThreshold : 0f;
        if (!data.Dragging && data.Position != data.PressPosition && Vector2.Distance(data.Position, data.PressPosition) >= threshold)
        {
            ExecuteEvents.Execute<IBeginDragHandler, PointerEventData>(drag, data, static (h, e) => h.OnBeginDrag(e));
            data.Dragging = true;
            if (!ReferenceEquals(data.PointerPress, drag) && data.PointerPress is { } press)
            {
                ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, e) => h.OnPointerUp(e));
                data.PointerPress = null;
            }
            data.EligibleForClick = false;
        }
        if (data.Dragging && data.Delta != Vector2.Zero)
            ExecuteEvents.Execute<IDragHandler, PointerEventData>(drag, data, static (h, e) => h.OnDrag(e));
    }

    private void Release(PointerEventData data, SceneObject? over, bool canceled)
    {
        var press = data.PointerPress;
        if (press is not null) ExecuteEvents.Execute<IPointerUpHandler, PointerEventData>(press, data, static (h, e) => h.OnPointerUp(e));
        var clickTarget = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // Something that came over the pressed control while it was held (a notice opening by itself) does not take
        // the press: a release where the press was, still inside the control, clicks it. (The press found the control
        // on top there, so whatever covers it now came since.)
        if (!canceled && press is not null && data.EligibleForClick && !ReferenceEquals(press, clickTarget)
            && Vector2.Distance(data.Position, data.PressPosition) < Math.Max(DragThreshold, 1f) && IsUnder(press, data.Position))
            clickTarget = press;
        if (!canceled && press is not null && ReferenceEquals(press, clickTarget) && data.EligibleForClick)
            ExecuteEvents.Execute<IPointerClickHandler, PointerEventData>(clickTarget, data, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging && data.PointerDrag is { } drag)
            ExecuteEvents.Execute<IEndDragHandler, PointerEventData>(drag, data, static (h, e) => h.OnEndDrag(e));
        data.Pressed = false;
        data.Dragging = false;
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.PointerDrag = null;
    }

    private readonly List<Graphic> _underPointer = new();

    /// <summary>A raycast target of <paramref name="handler"/> (its own or a child's) is hit at <paramref name="screen"/>, covered or not.</summary>
    private bool IsUnder(SceneObject handler, Vector2 screen)
    {
        RaycastAll(screen, _underPointer);
        foreach (var hit in _underPointer)
        {
            if (ReferenceEquals(ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit.SceneObject), handler)) return true;
        }
        return false;
    }

    private static void HandleEnterExit(PointerEventData data, SceneObject? over)
    {
        var old = data.PointerEnter;
        if (ReferenceEquals(old, over)) return;
        // Exit the old object's branch up to the common ancestor, then enter the new one's.
        for (var t = old?.Transform; t is not null; t = t.Parent)
        {
            if (over is not null && over.Transform.IsChildOf(t)) break;
            ExecuteEvents.Execute<IPointerExitHandler, PointerEventData>(t.SceneObject, data, static (h, e) => h.OnPointerExit(e));
        }
        data.PointerEnter = over;
        for (var t = over?.Transform; t is not null; t = t.Parent)
        {
            if (old is { IsAlive: true } && old.Transform.IsChildOf(t)) break;
            ExecuteEvents.Execute<IPointerEnterHandler, PointerEventData>(t.SceneObject, data, static (h, e) => h.OnPointerEnter(e));
        }
    }

    private void ProcessMouseHover()
    {
        var source = Input.Source;
        int id = source.MouseTouchId ?? MousePointerId;
        if (_pointers.TryGetValue(id, out var pressed) && pressed.Pressed) return;
        var position = Flip(source.PointerPosition, _ui.ScreenSize.Y);
        if (!_pointers.TryGetValue(id, out var data))
        {
            if (RaycastTop(position) is null) return;
            data = Pointer(id);
        }
        data.Position = position;
        var over = RaycastTop(position)?.SceneObject;
        data.PointerCurrentRaycast = over;
        HandleEnterExit(data, over);
    }

    private void ProcessWheel()
    {
        var wheel = Input.Source.MouseWheel;
        if (wheel == Vector2.Zero) return;
        var data = Pointer(Input.Source.MouseTouchId ?? MousePointerId);
        data.Reset();
        data.Position = Flip(Input.Source.PointerPosition, _ui.ScreenSize.Y);
        data.ScrollDelta = wheel;
        var over = RaycastTop(data.Position)?.SceneObject;
        ExecuteEvents.ExecuteHierarchy<IScrollHandler, PointerEventData>(over, data, static (h, e) => h.OnScroll(e));
        data.ScrollDelta = Vector2.Zero;
    }
}
