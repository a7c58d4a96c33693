using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A press-and-release button that works while other fingers are on the screen. It takes the event system's pointer
/// events but accepts a press or a release only inside the screen rectangles of its own images, follows the one finger
/// that pressed it (its pointer id), reports the held state every frame (<see cref="ButtonDownUpdateHandler"/>) and
/// releases quietly when that finger is gone or the button is blocked. <see cref="ButtonUpHandler"/> is the click.
/// </summary>
/// <remarks>
/// Rectangles are rebuilt at every accepted press attempt into buffers the button owns (no allocation after the first
/// press); the images are found at the first press and kept. Handlers are added to those already present. Main
/// thread only.
/// </remarks>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The pointer id meaning "no finger".</summary>
    public const int NoPointer = int.MinValue;

    // A press made by code (Click) holds this id for its instant.
    private const int CodePointer = int.MinValue + 1;

    private readonly List<Image> _images = new(4);
    private UiRect[] _rects = [];
    private int _rectCount;
    private Vector2 _touchPosition;
    private bool _touchHit;
    private bool _imagesFound;
    private Tween? _fade;
    private bool _isPush;
    private bool _isPushBlocked;
    private bool _isDragging;
    private int _pointerID = NoPointer;
    private Camera? _eventCam;
    private Canvas? _canvas;

    public event Action? ButtonDownHandler;
    public event Action? ButtonDownUpdateHandler;
    public event Action? ButtonUpHandler;

    /// <summary>Shown while pressed (authoring data).</summary>
    public SceneObject? ActiveObjectTarget { get; set; }

    /// <summary>Whether the alpha feedback runs (authoring data).</summary>
    public bool ActiveAlphaTransition { get; set; }

    /// <summary>The image whose alpha fades while pressed; the first image of the button when the asset sets none.</summary>
    public Image? ActiveAlphaTarget { get; set; }

    /// <summary>The alpha while pressed (authoring data).</summary>
    public float ActiveAlpha { get; set; } = 1f;

    public bool IsPush => _isPush;

    public bool IsDragging => _isDragging;

    /// <summary>The pressing finger's pointer id, <see cref="NoPointer"/> when idle.</summary>
    public int PointerID => _pointerID;

    /// <summary>The camera of the button's canvas, found at the first press (none for a screen-space overlay).</summary>
    public Camera? EventCamera => _eventCam;

    /// <summary>The rectangles of the last press attempt, screen pixels from the bottom left.</summary>
    public ReadOnlySpan<UiRect> Rects => _rects.AsSpan(0, _rectCount);

    /// <summary>True when not blocked; false blocks the button (a held press drops quietly on the next frame).</summary>
    public bool Interactable
    {
        get => !_isPushBlocked;
        set => SetTouchBlock(!value);
    }

    public override void OnCreate()
    {
        ActiveAlphaTarget ??= TouchAreaRects.FirstImage(SceneObject);
    }

    public void SetTouchBlock(bool value) => _isPushBlocked = value;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_isPushBlocked || _isPush) return;
        InitializeRect();
        if (CheckInnerTouch(eventData.Position)) TouchDown(eventData.PointerId);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_isPushBlocked || !_isPush || _isDragging || eventData.PointerId != _pointerID) return;
        if (CheckInnerTouch(eventData.Position)) TouchUp();
        else TouchRelease();
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_isPushBlocked && _isPush && !_isDragging && eventData.PointerId == _pointerID) _isDragging = true;
    }

    public void OnDrag(PointerEventData eventData) { }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_isPushBlocked || !_isPush || !_isDragging || eventData.PointerId != _pointerID) return;
        if (CheckInnerTouch(eventData.Position)) TouchUp();
        else TouchRelease();
    }

    public void TouchDown(int pointID)
    {
        _isDragging = false;
        _isPush = true;
        _pointerID = pointID;
        OrvanUtility.SetActive(true, ActiveObjectTarget);
        SetActiveAlpha(ActiveAlpha);
        ButtonDownHandler?.Invoke();
    }

    /// <summary>Ends the press as a click: <see cref="ButtonUpHandler"/> runs.</summary>
    public void TouchUp()
    {
        ReleaseState();
        ButtonUpHandler?.Invoke();
    }

    /// <summary>Ends the press without calling any handler.</summary>
    public void TouchRelease() => ReleaseState();

    public void TouchDownUpdate() => ButtonDownUpdateHandler?.Invoke();

    public void SetActiveAlpha(float alpha) => TouchAreaRects.FadeAlpha(ActiveAlphaTransition, ActiveAlphaTarget, alpha, ref _fade);

    /// <summary>Clicks the button as a finger would (down and up inside at once); false when inactive or blocked.</summary>
    public bool Click()
    {
        if (!IsActiveAndEnabled || _isPushBlocked || _isPush) return false;
        TouchDown(CodePointer);
        TouchUp();
        return true;
    }

    /// <summary>Rebuilds the rectangles from the button's images through its canvas; none without a canvas.</summary>
    public void InitializeRect()
    {
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        if (_canvas is null)
        {
            _rectCount = 0;
            return;
        }
        _eventCam ??= _canvas.EffectiveCamera;
        if (!_imagesFound)
        {
            SceneObject.GetComponentsInChildren(false, _images);
            _imagesFound = true;
        }
        _rectCount = TouchAreaRects.Build(_canvas, _images, ref _rects);
        _touchHit = false;
    }

    /// <summary>True when <paramref name="position"/> (screen pixels from the bottom left) lies in one of the rectangles.</summary>
    public bool CheckInnerTouch(Vector2 position)
    {
        _touchPosition = position;
        _touchHit = false;
        var job = new MultiButtonRectCheckJob { WorldRects = _rects, RectCount = _rectCount, TouchPosition = _touchPosition };
        job.Execute();
        _touchHit = job.TouchHit;
        return _touchHit;
    }

    /// <summary>The screen bounding box of four world corners through the button's canvas (as the rectangles are built).</summary>
    public UiRect GetRect(ReadOnlySpan<Vector3> corners) => TouchAreaRects.Bounds(_canvas, corners);

    /// <summary>Forgets the rectangles (the next press rebuilds them).</summary>
    public void Clear() => _rectCount = 0;

    public override void OnFrame()
    {
        if (!_isPushBlocked && (_pointerID == NoPointer || HasTouch(_pointerID)))
        {
            if (_isPush) ButtonDownUpdateHandler?.Invoke();
            return;
        }
        if (_isPush) TouchRelease();
    }

    public override void OnDisable() => Clear();

    private void ReleaseState()
    {
        _isPush = false;
        _isDragging = false;
        _pointerID = NoPointer;
        OrvanUtility.SetActive(false, ActiveObjectTarget);
        SetActiveAlpha(1f);
    }

    private static bool HasTouch(int id)
    {
        var touches = UiSystem.Current.Events.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Id == id) return true;
        return false;
    }
}
