using System.Numerics;
using Engine;

namespace Game.Lobby.Garage;

public sealed partial class HudDecalZoomControllComponent
{
    /// <summary>The strategy of one handle kind; positions are screen pixels.</summary>
    public abstract class BaseController(HudDecalZoomControllComponent parent)
    {
        protected Vector2 _beginPointerPos;
        protected readonly HudDecalZoomControllComponent _parent = parent;

        public RectTransform? Root => _parent.Root;

        public virtual UIDecalPageView.ControlMode ControllerType => UIDecalPageView.ControlMode.None;

        public abstract void OnPointerDown(Vector2 position);

        public abstract void OnBeginDrag(Vector2 position);

        public abstract void OnEndDrag(Vector2 position);

        public abstract void OnDrag(Vector2 position);

        public abstract void CallbackFinishedControll(bool end);

        protected void SetAngle(float degrees)
        {
            if (Root is { } root) root.Transform.LocalRotation = MathEx.Euler(0f, 0f, degrees);
        }
    }

    /// <summary>Drags the handle's rectangle by the pointer's offset; steps report (0, 0), the end the whole offset.</summary>
    public sealed class MoveController(HudDecalZoomControllComponent parent, Action<Vector2, bool> callback) : BaseController(parent)
    {
        private Vector2 _originRootPosition;
        private Vector2 _factor;
        private readonly Action<Vector2, bool> _callback = callback;

        public override UIDecalPageView.ControlMode ControllerType => UIDecalPageView.ControlMode.Movement;

        public Vector2 Factor => _factor;

        public override void OnPointerDown(Vector2 position) { }

        public override void OnBeginDrag(Vector2 position)
        {
            _beginPointerPos = position;
            _originRootPosition = Root?.AnchoredPosition ?? Vector2.Zero;
            _factor = Vector2.Zero;
        }

        public override void OnDrag(Vector2 position)
        {
            if (Root is { } root) root.AnchoredPosition = _originRootPosition + (position - _beginPointerPos);
            CallbackFinishedControll(false);
        }

        public override void OnEndDrag(Vector2 position)
        {
            _factor = position - _beginPointerPos;
            if (Root is { } root) root.AnchoredPosition = _originRootPosition + _factor;
            CallbackFinishedControll(true);
            _beginPointerPos = _originRootPosition = _factor = Vector2.Zero;
        }

        public override void CallbackFinishedControll(bool end) => _callback(_factor, end);
    }

    /// <summary>
    /// A handle turned like a dial about the rectangle's centre: each drag step measures the signed angle from where the
    /// drag began and hands it to <see cref="Turn"/>; the end of the drag reports once more and forgets the drag.
    /// </summary>
    public abstract class DialController(HudDecalZoomControllComponent parent, Action<float, bool> callback) : BaseController(parent)
    {
        private Vector2 _beginPosition;
        protected float _originRootAngles;
        private Vector2 _rootCenter;
        protected float _factor;
        private readonly Action<float, bool> _callback = callback;

        public float Factor => _factor;

        /// <summary>The factor at the start of a drag, before any turn.</summary>
        protected abstract float StartFactor { get; }

        /// <summary>Turns the rectangle for a drag of <paramref name="degrees"/> from its start and sets the factor.</summary>
        protected abstract void Turn(float degrees);

        /// <summary>The value the callback hears.</summary>
        protected abstract float Reported { get; }

        public override void OnPointerDown(Vector2 position) { }

        public override void OnBeginDrag(Vector2 position)
        {
            _beginPosition = position;
            _originRootAngles = Root is { } root ? AngleOf(root.Transform.Rotation) : 0f;
            _rootCenter = Root is { } r ? CentreOf(r) : Vector2.Zero;
            _factor = StartFactor;
        }

        public override void OnDrag(Vector2 position)
        {
            var b = _beginPosition - _rootCenter;
            var a = position - _rootCenter;
            if ((b - a).LengthSquared() < 1e-10f) return;
            Turn(SignedAngle(b, a));
            CallbackFinishedControll(false);
        }

        public override void OnEndDrag(Vector2 position)
        {
            CallbackFinishedControll(true);
            _originRootAngles = 0f;
            _rootCenter = _beginPosition = Vector2.Zero;
        }

        public override void CallbackFinishedControll(bool end) => _callback(Reported, end);
    }

    /// <summary>Turns the handle's rectangle about its centre; reports the rectangle's absolute angle after the turn.</summary>
    public sealed class RotationController(HudDecalZoomControllComponent parent, Action<float, bool> callback) : DialController(parent, callback)
    {
        public override UIDecalPageView.ControlMode ControllerType => UIDecalPageView.ControlMode.Rotation;

        protected override float StartFactor => 0f;

        protected override float Reported => _factor + _originRootAngles;

        protected override void Turn(float degrees)
        {
            _factor = degrees;
            SetAngle(_originRootAngles + degrees);
        }
    }

    /// <summary>
    /// Turns like a dial: a quarter turn one way from where the drag began gives 1, the other way 0, no turn 0.5; the
    /// value replaces the scale.
    /// </summary>
    public sealed class ScaleController(HudDecalZoomControllComponent parent, Action<float, bool> callback) : DialController(parent, callback)
    {
        public override UIDecalPageView.ControlMode ControllerType => UIDecalPageView.ControlMode.Scaling;

        protected override float StartFactor => 0.5f;

        protected override float Reported => _factor;

        protected override void Turn(float degrees)
        {
            SetAngle(degrees + _originRootAngles);
            _factor = degrees >= 90f ? 1f : degrees <= -90f ? 0f : 0.5f + degrees / 180f;
        }
    }
}
