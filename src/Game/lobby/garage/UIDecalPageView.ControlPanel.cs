using System.Numerics;
using Engine;
using Game.Core;
using Game.DataTables;
using Game.Race.Presentation;

namespace Game.Lobby.Garage;

public sealed partial class UIDecalPageView
{
    /// <summary>
    /// The placement frame: the aim frame whose screen point is projected onto the car body, the rotation frame and
    /// the handles, the mirror and delete buttons and the size slider. The decal is always projected along the
    /// camera's view at the point under the aim; its own turn, size and mirror are the preview's values. Drag steps
    /// only ask for a repaint: the ray is cast and the preview submitted once a frame.
    /// </summary>
    public sealed class ControlPanel : BasePanel
    {
        public const float BASE_SCALE = 0.5f;

        /// <summary>How far the aim ray reaches.</summary>
        public const float RAY_DISTANCE = 20f;

        private bool _isPaintingLock;
        private bool _isReverse;
        private Vector2 _aimPosition;
        private float _strRotation;
        private float _curRotation;
        private float _curScale = BASE_SCALE;
        private ControlMode _controlMode;
        private bool _paintRequested;
        private int _generation;
        private readonly List<HudDecalZoomControllComponent> _hudDecalZoomControllComponent = [];
        private Action<float>? _onScale;

        /// <summary>The aim frame (set up with the view): its screen point is the aim.</summary>
        public RectTransform? ControllRoot { get; set; }

        /// <summary>The rotation frame inside the aim frame, back to no turn whenever a decal is picked.</summary>
        public RectTransform? ControllRotRoot { get; set; }

        /// <summary>What is shown while something is selected: the aim frame and the size tools (set up with the view).</summary>
        public SceneObject? ControllerObject { get; set; }

        public Button? ReverseBtn { get; set; }
        public Button? DeleteBtn { get; set; }

        /// <summary>The tools panel, as tall as its shown buttons need (set up with the view, with its two heights).</summary>
        public RectTransform? ToolsRect { get; set; }
        public (float WithDelete, float WithoutDelete) ToolsHeights { get; set; }
        public Slider? ScaleSlider { get; set; }

        /// <summary>The handles (set up with the view).</summary>
        public List<HudDecalZoomControllComponent> Handles => _hudDecalZoomControllComponent;

        public ControlMode Mode => _controlMode;
        public bool IsPaintingLock => _isPaintingLock;
        public bool IsReverse => _isReverse;
        public float CurRotation => _curRotation;
        public float StrRotation => _strRotation;
        public float CurScale => _curScale;
        public Vector2 AimPosition => _aimPosition;
        public bool IsPaintRequested => _paintRequested;
        public bool IsControllerShown => ControllerObject is { } o ? o.ActiveSelf : ControllRoot?.SceneObject.ActiveSelf ?? false;

        public override void Initialize(UIDecalPageView parent)
        {
            base.Initialize(parent);
            _isPaintingLock = false;
            ResetAim();
            ReverseBtn?.OnClick.AddListener(OnClickReverse);
            DeleteBtn?.OnClick.AddListener(OnClickDelete);
            if (ScaleSlider is { } slider)
            {
                slider.MinValue = 0f;
                slider.MaxValue = 1f;
                slider.SetValueWithoutNotify(BASE_SCALE);
                slider.OnValueChanged.AddListener(_onScale ??= v => CallbackScale(v, true));
            }
            foreach (var handle in _hudDecalZoomControllComponent) handle.Initialize(this);
        }

        public override void Enter() => HideController();

        public override void Exit() => HideController();

        public void ResetMode() => _controlMode = ControlMode.None;

        /// <summary>Shows the controller for the selection, repainting the body from the saved decals first.</summary>
        public override void Refresh()
        {
            if (_parent is not { } view) return;
            var manager = DecalManager.Instance;
            var decals = view._vehicleInfo is { } vehicle ? new List<Protocol.Data.VehicleDecal>(vehicle.Decals) : [];
            int generation = ++_generation;
            if (view._selectAppliedIdx >= 0)
            {
                SetControllerShown(true);
                int index = view._selectAppliedIdx;
                manager.SetDecals(decals, () =>
                {
                    if (generation == _generation && view._selectAppliedIdx == index) SetAppliedData(manager.CurDecal);
                }, index).Forget();
            }
            else if (view.SelectDecorationSN > 0 && view._selectDecalItem?.DecoTable is { } deco)
            {
                SetControllerShown(true);
                manager.SetDecals(decals, () =>
                {
                    if (generation != _generation) return;
                    ResetRotationFrame();
                    _curScale = BASE_SCALE;
                    ScaleSlider?.SetValueWithoutNotify(BASE_SCALE);
                    SetNewData(deco).Forget();
                }, -1).Forget();
            }
            else
            {
                HideController();
                manager.SetDecals(decals, null, -1).Forget();
            }
        }

        /// <summary>Degrees one press of R or F turns the decal.</summary>
        public const float KeyRotationStep = 15f;

        /// <summary>Size one press of Z or X takes off or adds (of 0..1).</summary>
        public const float KeyScaleStep = 0.05f;

        /// <summary>Pixels one press of I, J, K or L moves the aim frame.</summary>
        public const float KeyAimStep = 8f;

        /// <summary>The keys of the handles, then the repaint asked for by gestures, handles and keys, once a frame.</summary>
        public override void Update()
        {
            OnKeys();
            if (!_paintRequested) return;
            _paintRequested = false;
            UpdatePaintAt();
        }

        /// <summary>Asks for a repaint at the aim in this frame's step (many drag steps of a frame make one ray).</summary>
        public void RequestPaintAt() => _paintRequested = true;

        /// <summary>A new preview of <paramref name="row"/> at no turn, the base size and no mirror, painted at the aim.</summary>
        public async Task SetNewData(VehicleDecoDataTable row)
        {
            int generation = _generation;
            _isPaintingLock = true;
            _isReverse = false;
            _strRotation = _curRotation = 0f;
            _curScale = BASE_SCALE;
            var texture = await GetDecalSprite(row);
            if (generation != _generation || _parent is not { } view || !EngineObject.Exists(view)) return;
            var manager = DecalManager.Instance;
            manager.CreatePreviewDecal(texture);
            manager.SetPreviewDecalRotation(0f);
            manager.SetPreviewDecalScale(BASE_SCALE);
            manager.SetPreviewDecalReverse(false);
            _isPaintingLock = false;
            ResetAim();
            SetControllerShown(true);
            UpdatePaintAt();
            ReverseBtn?.SceneObject.SetActive(true);
            ShowDelete(false);
            view.RefreshMainUI();
        }

        /// <summary>Loads an applied decal's values into the controls and frames the camera on it.</summary>
        public void SetAppliedData(DecalManager.DecalInfo? info)
        {
            if (info is null || _parent is not { } view) return;
            _isPaintingLock = true;
            _isReverse = info.IsReverse;
            _strRotation = _curRotation = info.Rotation;
            _curScale = info.Scale;
            ScaleSlider?.SetValueWithoutNotify(info.Scale);
            _isPaintingLock = false;
            ResetAim();
            ResetRotationFrame();
            SetControllerShown(true);
            var manager = DecalManager.Instance;
            var position = manager.GetLocalToWorldPosition(info.Position);
            var rotation = manager.GetLocalToWorldRotation(DecalManager.EulerRotation(info.Angles));
            var normal = Vector3.Transform(-Vector3.UnitZ, rotation);
            MoveToDecalAngle(position, normal);
            ReverseBtn?.SceneObject.SetActive(true);
            ShowDelete(true);
            view.RefreshMainUI();
        }

        /// <summary>
        /// The camera placement that looks straight at a decal at <paramref name="position"/> with surface normal
        /// <paramref name="normal"/> and keeps it under the aim frame: the look's Euler angles (0..360) and the offset
        /// in the look's space. Pure, for the page's camera figures.
        /// </summary>
        public static (Vector3 Angles, Vector3 Offset) DecalCameraPlacement(Vector3 position, Vector3 normal, Vector3 pivot, float aimY,
            float screenHeight, float baseDistance, float fieldOfView)
        {
            var look = MathEx.LookRotation(-normal, Vector3.UnitY);
            var angles = MathEx.ToEuler(look);
            var rel = position - pivot;
            var local = Vector3.Transform(rel, Quaternion.Inverse(look));
            var fwd = Vector3.Transform(Vector3.UnitZ, look);
            var proj = fwd.LengthSquared() < float.Epsilon ? Vector3.Zero : fwd * (Vector3.Dot(rel, fwd) / fwd.LengthSquared());
            float half = screenHeight / 2f;
            float shift = half > 0f
                ? (aimY - half) / half * ((baseDistance - proj.Length()) * MathF.Tan(fieldOfView * MathF.PI / 360f))
                : 0f;
            return (angles, new Vector3(local.X, local.Y - shift, 0f));
        }

        /// <summary>Moves the page's camera to look straight at the decal, the decal under the aim frame.</summary>
        public void MoveToDecalAngle(Vector3 position, Vector3 normal)
        {
            if (_parent is not { } view || view.Page is not { } page) return;
            var controller = view.Controller3D;
            var cam = view.Camera3D;
            var pivot = controller is null ? Vector3.Zero : SafePivot(controller);
            var (angles, offset) = DecalCameraPlacement(position, normal, pivot, _aimPosition.Y, cam?.PixelRect.W ?? 720f,
                page.GetBaseDistance(), cam?.FieldOfView ?? 60f);
            page.SetCameraCustomMovement(angles, offset);
        }

        private static Vector3 SafePivot(Shell.Lobby3DController controller)
        {
            try
            {
                return controller.CamPivotPos;
            }
            catch (InvalidOperationException)
            {
                return Vector3.Zero;
            }
        }

        /// <summary>
        /// Casts the aim ray (20 units, the vehicle layer only) and puts the preview where it meets the body, projected
        /// along the camera's view; a miss takes the preview off the body. Nothing while painting is locked.
        /// </summary>
        public void UpdatePaintAt()
        {
            if (_isPaintingLock || _parent is not { } view) return;
            var manager = DecalManager.Instance;
            if (manager.CurDecal is null) return;
            _aimPosition = AimScreenPoint();
            var cam = view.Camera3D;
            if (cam is null)
            {
                manager.HidePreviewDecal();
                return;
            }
            var (origin, direction) = cam.ScreenPointToRay(_aimPosition);
            if (Physics.Raycast(origin, direction, out var hit, RAY_DISTANCE, 1 << Var.LAYER_VEHICLE) && hit.Distance > 0f)
            {
                var local = manager.GetWorldToLocalPosition(hit.Point);
                var rotation = manager.GetWorldToLocalRotation(ProjectionLook(cam.Transform.Forward));
                manager.SetPreviewDecalPos(local, MathEx.ToEuler(rotation));
                manager.SubmitPreviewPoint();
            }
            else manager.HidePreviewDecal();
        }

        /// <summary>The decal's projection: along the camera's view direction, with world up.</summary>
        public static Quaternion ProjectionLook(Vector3 cameraForward) => MathEx.LookRotation(cameraForward, Vector3.UnitY);

        /// <summary>The aim frame's centre in screen pixels (through the canvas camera when the canvas has one).</summary>
        public Vector2 AimScreenPoint()
        {
            if (ControllRoot is not { } aim) return _aimPosition;
            var world = aim.Transform.Position;
            return (aim.Canvas ?? _parent?.UiCanvas) is { } canvas ? canvas.WorldToScreen(world) : new Vector2(world.X, world.Y);
        }

        // ---- handle and button callbacks ----------------------------------------------------------------------

        /// <summary>The rotation handle's absolute angle: the decal turns by it from where the edit began.</summary>
        public void CallbackRotation(float value, bool end)
        {
            if (_isPaintingLock) return;
            _curRotation = _strRotation + value;
            var manager = DecalManager.Instance;
            manager.SetPreviewDecalRotation(_curRotation);
            RequestPaintAt();
        }

        /// <summary>The size from the slider or the scale handle, 0..1.</summary>
        public void CallbackScale(float value, bool end)
        {
            if (_isPaintingLock) return;
            _curScale = Math.Clamp(value, 0f, 1f);
            DecalManager.Instance.SetPreviewDecalScale(_curScale);
            if (ScaleSlider is { } slider && MathF.Abs(slider.Value - _curScale) > 1e-6f) slider.SetValueWithoutNotify(_curScale);
            RequestPaintAt();
        }

        /// <summary>The move handle's report: the vector is not used, the preview follows the aim frame.</summary>
        public void CallbackMove(Vector2 factor, bool end) => RequestPaintAt();

        public void OnClickReverse()
        {
            if (!IsControllerShown) return;
            _isReverse = !_isReverse;
            DecalManager.Instance.SetPreviewDecalReverse(_isReverse);
            RequestPaintAt();
        }

        public void OnClickDelete()
        {
            if (IsControllerShown && DeleteBtn is { } delete && delete.SceneObject.ActiveSelf) _parent?.OnClickDeleteButton();
        }

        // ---- keys (the page's own): the handles stepped without a pointer ------------------------------------

        /// <summary>
        /// While the frame is shown and no popup or text field takes the keys: R and F turn the decal, Z and X size it,
        /// I, J, K and L move the aim, M mirrors (the camera orbits with the lobby's W, A, S, D).
        /// </summary>
        private void OnKeys()
        {
            if (!IsControllerShown || UI.UIPopupManager.IsPopupOpenedAny() || UiSystem.Current.Events.Navigator.Focused is InputField) return;
            if (Input.GetKeyDown(Key.R)) StepRotation(KeyRotationStep);
            if (Input.GetKeyDown(Key.F)) StepRotation(-KeyRotationStep);
            if (Input.GetKeyDown(Key.Z)) StepScale(-KeyScaleStep);
            if (Input.GetKeyDown(Key.X)) StepScale(KeyScaleStep);
            if (Input.GetKeyDown(Key.I)) StepAim(new Vector2(0f, KeyAimStep));
            if (Input.GetKeyDown(Key.K)) StepAim(new Vector2(0f, -KeyAimStep));
            if (Input.GetKeyDown(Key.J)) StepAim(new Vector2(-KeyAimStep, 0f));
            if (Input.GetKeyDown(Key.L)) StepAim(new Vector2(KeyAimStep, 0f));
            if (Input.GetKeyDown(Key.M)) OnClickReverse();
        }

        /// <summary>Turns the decal by <paramref name="degrees"/>, as the rotation handle would.</summary>
        public void StepRotation(float degrees)
        {
            if (!IsControllerShown || ControllRotRoot is not { } frame) return;
            float angle = HudDecalZoomControllComponent.AngleOf(frame.Transform.LocalRotation) + degrees;
            frame.Transform.LocalRotation = MathEx.Euler(0f, 0f, angle);
            CallbackRotation(angle, true);
        }

        /// <summary>Sizes the decal by <paramref name="delta"/> (0..1 overall), as the slider would.</summary>
        public void StepScale(float delta)
        {
            if (IsControllerShown) CallbackScale(_curScale + delta, true);
        }

        /// <summary>Moves the aim frame by <paramref name="pixels"/>, as the move handle would.</summary>
        public void StepAim(Vector2 pixels)
        {
            if (!IsControllerShown || ControllRoot is not { } aim) return;
            aim.AnchoredPosition += pixels;
            RequestPaintAt();
        }

        // ---- shown state --------------------------------------------------------------------------------------

        private void ShowDelete(bool shown)
        {
            DeleteBtn?.SceneObject.SetActive(shown);
            if (ToolsRect is { } tools && ToolsHeights.WithDelete > 0f)
                tools.SizeDelta = new Vector2(tools.SizeDelta.X, shown ? ToolsHeights.WithDelete : ToolsHeights.WithoutDelete);
        }

        private void ResetAim()
        {
            if (ControllRoot is { } aim) aim.AnchoredPosition = Vector2.Zero;
            _aimPosition = AimScreenPoint();
        }

        private void ResetRotationFrame()
        {
            if (ControllRotRoot is { } frame) frame.Transform.LocalRotation = Quaternion.Identity;
        }

        private void SetControllerShown(bool shown)
        {
            if (ControllerObject is { } o) o.SetActive(shown);
            else ControllRoot?.SceneObject.SetActive(shown);
        }

        /// <summary>Controller hidden, the preview taken off the body and dropped, mirror and delete hidden.</summary>
        private void HideController()
        {
            _generation++;
            _paintRequested = false;
            SetControllerShown(false);
            var manager = DecalManager.Instance;
            manager.HidePreviewDecal();
            manager.ReleasePreviewDecal();
            ReverseBtn?.SceneObject.SetActive(false);
            ShowDelete(false);
        }
    }
}
