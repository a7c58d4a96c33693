using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Lobby.Garage;

/// <summary>
/// A touch handle on the decal page's placement frame. Its kind (set up with the view) picks the strategy: a move
/// handle drags its own rectangle, a rotation handle turns its rectangle about its centre, a scale handle turns like a
/// dial and maps the turn to a scale from 0 to 1. The values go to the decal page's control panel; the handle keeps no
/// decal state. Inert until <see cref="Initialize"/>; a handle of kind None stays inert. Main thread.
/// </summary>
public sealed partial class HudDecalZoomControllComponent : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string NoneTypeError = "ControllerType is None";

    private RectTransform? _root;
    private UIDecalPageView.ControlMode _controllerType;
    private bool _isInitialized;
    private BaseController? _controller;
    private UIDecalPageView.ControlPanel? _parent;

    /// <summary>The kind of handle (set up with the view, before <see cref="Initialize"/>).</summary>
    public UIDecalPageView.ControlMode ControllerType
    {
        get => _controllerType;
        set => _controllerType = value;
    }

    /// <summary>The handle's own rectangle, fetched on first use.</summary>
    public RectTransform? Root => _root ??= SceneObject.GetComponent<RectTransform>();

    public bool IsInitialized => _isInitialized;

    public UIDecalPageView.ControlPanel? Parent => _parent;

    public MoveController? MoveControl => _controller as MoveController;

    public RotationController? RotationControl => _controller as RotationController;

    public ScaleController? ScaleControl => _controller as ScaleController;

    /// <summary>Binds the handle to the panel and builds the strategy of its kind; None logs an error and builds none.</summary>
    public void Initialize(UIDecalPageView.ControlPanel parent)
    {
        _parent = parent;
        _isInitialized = true;
        _controller = _controllerType switch
        {
            UIDecalPageView.ControlMode.Rotation => new RotationController(this, parent.CallbackRotation),
            UIDecalPageView.ControlMode.Movement => new MoveController(this, parent.CallbackMove),
            UIDecalPageView.ControlMode.Scaling => new ScaleController(this, parent.CallbackScale),
            _ => null,
        };
        if (_controller is null) Debug.LogError(NoneTypeError);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_isInitialized) _controller?.OnPointerDown(eventData.Position);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (_isInitialized) _controller?.OnBeginDrag(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_isInitialized) _controller?.OnDrag(eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (_isInitialized) _controller?.OnEndDrag(eventData.Position);
    }

    /// <summary>Reports the strategy's current value with the end flag (nothing without a strategy).</summary>
    public void CallbackFinishedControll(bool end) => _controller?.CallbackFinishedControll(end);

    /// <summary>The rectangle's turn about the screen axis in degrees, 0..360.</summary>
    internal static float AngleOf(Quaternion rotation)
    {
        float z = MathEx.ToEuler(rotation).Z;
        return z < 0f ? z + 360f : z >= 360f ? z - 360f : z;
    }

    /// <summary>The rectangle's centre in screen pixels (through its canvas when it has one).</summary>
    internal static Vector2 CentreOf(RectTransform rect)
    {
        var world = rect.Transform.Position;
        return rect.Canvas is { } canvas ? canvas.WorldToScreen(world) : new Vector2(world.X, world.Y);
    }

    /// <summary>
    /// The signed angle in degrees from <paramref name="b"/> to <paramref name="a"/>: 0 when either is (almost) zero,
    /// negative when the turn is clockwise.
    /// </summary>
    public static float SignedAngle(Vector2 b, Vector2 a)
    {
        float r = MathF.Sqrt(b.LengthSquared() * a.LengthSquared());
        if (r < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(b, a) / r, -1f, 1f)) * (180f / MathF.PI);
        return b.X * a.Y - b.Y * a.X < 0f ? -angle : angle;
    }
}
