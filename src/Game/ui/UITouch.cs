using System.Numerics;
using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>
/// A hold area that ignores the event system: every frame it tests all current touches (the mouse included) against
/// the screen rectangles of its images, so a finger sliding in presses it and sliding out releases it. While held,
/// <see cref="TouchDownUpdateHandler"/> runs every frame, the frame of the press included. A blocked area calls
/// <see cref="TouchUpHandler"/> every frame and ignores touches.
/// </summary>
/// <remarks>
/// The rectangles are built once, at the first frame that finds a canvas above the area, and again only when the root
/// canvas changes size (its first fit to the screen, a resized window), so the layout is expected to stay put. The per-frame test reuses one position buffer (no allocation once it has grown to the
/// number of fingers). Main thread only.
/// </remarks>
public sealed class UITouch : Component
{
    private readonly List<Image> _images = new(4);
    private UiRect[] _rects = [];
    private int _rectCount;
    private Vector2[] _touchPositions = new Vector2[4];
    private bool _touchHit;
    private bool _isInitialized;
    private bool _isTouch;
    private bool _isTouchBlocked;
    private Camera? _eventCam;
    private Canvas? _canvas;
    private Tween? _fade;
    private Vector2 _builtForCanvasSize;

    public Action? TouchDownHandler { get; set; }
    public Action? TouchDownUpdateHandler { get; set; }
    public Action? TouchUpHandler { get; set; }

    /// <summary>The held-state handler under the name the race HUD uses (the same list as <see cref="TouchDownUpdateHandler"/>).</summary>
    public Action? TouchHeldHandler { get => TouchDownUpdateHandler; set => TouchDownUpdateHandler = value; }

    /// <inheritdoc cref="UIButton.ActiveObjectTarget"/>
    public SceneObject? ActiveObjectTarget { get; set; }

    /// <inheritdoc cref="UIButton.ActiveAlphaTransition"/>
    public bool ActiveAlphaTransition { get; set; }

    /// <inheritdoc cref="UIButton.ActiveAlphaTarget"/>
    public Image? ActiveAlphaTarget { get; set; }

    /// <inheritdoc cref="UIButton.ActiveAlpha"/>
    public float ActiveAlpha { get; set; } = 1f;

    /// <summary>The alpha the target goes back to when the finger lifts: 1, or the see-through alpha the area is drawn with.</summary>
    public float ReleasedAlpha { get; set; } = 1f;

    public bool IsTouched => _isTouch;

    public bool IsBlock => _isTouchBlocked;

    public bool IsInitialized => _isInitialized;

    /// <summary>The camera of the area's canvas (none for a screen-space overlay).</summary>
    public Camera? EventCamera => _eventCam;

    /// <summary>The rectangles, screen pixels from the bottom left.</summary>
    public ReadOnlySpan<UiRect> Rects => _rects.AsSpan(0, _rectCount);

    /// <summary>True when not blocked; false blocks the area.</summary>
    public bool Interactable
    {
        get => !_isTouchBlocked;
        set => _isTouchBlocked = !value;
    }

    public override void OnCreate()
    {
        ActiveAlphaTarget ??= TouchAreaRects.FirstImage(SceneObject);
    }

    public override void OnStart()
    {
        _isTouch = false;
        _isTouchBlocked = false;
    }

    public void SetTouchBlock(bool value) => _isTouchBlocked = value;

    /// <summary>Blocks or frees the area; blocking also reports a release at once (<see cref="TouchUpHandler"/>), held or not.</summary>
    public void SetBlock(bool isBlock)
    {
        SetTouchBlock(isBlock);
        if (isBlock) Up();
    }

    /// <summary>A finger lands on the area now (code and tests); the next frame's test keeps or releases it.</summary>
    public void Down()
    {
        if (_isTouchBlocked || !IsActiveAndEnabled || _isTouch) return;
        _isTouch = true;
        TouchDown();
    }

    /// <summary>The finger lifts now (code and tests).</summary>
    public void Up()
    {
        _isTouch = false;
        TouchUp();
    }

    public void TouchDown()
    {
        OrvanUtility.SetActive(true, ActiveObjectTarget);
        SetActiveAlpha(ActiveAlpha);
        TouchDownHandler?.Invoke();
    }

    public void TouchUp()
    {
        TouchRelease();
        TouchUpHandler?.Invoke();
    }

    public void TouchRelease()
    {
        OrvanUtility.SetActive(false, ActiveObjectTarget);
        SetActiveAlpha(ReleasedAlpha);
    }

    public void TouchDownUpdate() => TouchDownUpdateHandler?.Invoke();

    public void SetActiveAlpha(float alpha) => TouchAreaRects.FadeAlpha(ActiveAlphaTransition, ActiveAlphaTarget, alpha, ref _fade);

    /// <summary>Builds the rectangles from the area's images through its canvas; stays unbuilt without a canvas.</summary>
    public void InitializeRect()
    {
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        if (_canvas is null) return;
        _eventCam = _canvas.EffectiveCamera;
        SceneObject.GetComponentsInChildren(false, _images);
        _rectCount = TouchAreaRects.Build(_canvas, _images, ref _rects);
        _builtForCanvasSize = _canvas.RootCanvas.RectTransform.SizeDelta;
        _touchHit = false;
        _isInitialized = true;
    }

    /// <inheritdoc cref="UIButton.GetRect"/>
    public UiRect GetRect(ReadOnlySpan<Vector3> corners) => TouchAreaRects.Bounds(_canvas, corners);

    /// <summary>Forgets the rectangles; the next frame builds them again.</summary>
    public void Clear()
    {
        _rectCount = 0;
        _isInitialized = false;
    }

    public override void OnFrame()
    {
        // The root canvas is fitted to the screen at the end of a frame: rectangles taken before that, or before the
        // window changed size, are taken again.
        if (!_isInitialized || _canvas is { IsAlive: true } c && c.RootCanvas.RectTransform.SizeDelta != _builtForCanvasSize) InitializeRect();
        if (_isTouchBlocked)
        {
            TouchUp();
            _isTouch = false;
            return;
        }
        var touches = UiSystem.Current.Events.Touches;
        if (touches.Count > 0)
        {
            bool hit = Test(touches);
            if (hit != _isTouch)
            {
                _isTouch = hit;
                if (hit) TouchDown();
                else TouchUp();
            }
        }
        else if (_isTouch)
        {
            _isTouch = false;
            TouchUp();
        }
        if (_isTouch) TouchDownUpdateHandler?.Invoke();
    }

    /// <summary>A hidden area lets go of its finger (with <see cref="TouchUpHandler"/>) rather than stay held.</summary>
    public override void OnDisable()
    {
        if (_isTouch) Up();
    }

    public override void OnDestroyed() => Clear();

    /// <summary>True when a touch (every phase, the one ending this frame included) lies in a rectangle.</summary>
    public bool Test(IReadOnlyList<Touch> touches)
    {
        if (_touchPositions.Length < touches.Count) _touchPositions = new Vector2[Math.Max(touches.Count, _touchPositions.Length * 2)];
        for (int i = 0; i < touches.Count; i++) _touchPositions[i] = touches[i].Position;
        _touchHit = false;
        var job = new MultiTouchRectCheckJob
        {
            WorldRects = _rects, RectCount = _rectCount, TouchPositions = _touchPositions, TouchCount = touches.Count,
        };
        job.Execute();
        _touchHit = job.TouchHit;
        return _touchHit;
    }
}
