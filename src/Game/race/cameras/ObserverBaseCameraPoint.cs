using System.Numerics;
using Engine;
using Game.Race.Track;
using static Game.Race.Cameras.ObserverCameraScriptableDataTable;

namespace Game.Race.Cameras;

/// <summary>
/// The base of the spectator points. Entered with a camera mode row, it rebuilds the rig (custom root under the
/// track, animation root, race camera object at the animation root's origin), sets the mode's field of view and
/// plays, samples or stops the mode's clip; entered without a row (after a directing shot) it keeps its rig.
/// The fixed step samples a position-driven clip at the current rate. Main thread, fixed step.
/// </summary>
public abstract class ObserverBaseCameraPoint(RaceCamera raceCamera) : BaseCameraPoint(raceCamera), RaceCamera.IObserverCameraTableData
{
    protected ObserverCameraTableData? _observerCameraTableData;
    protected float _fov = -1f;
    protected Transform? _camCustomRoot;
    protected Transform? _camAnimRoot;
    protected ClipAnimation? _camAnim;
    protected bool _isSampleAnimation;
    protected float _sampleAnimationRate;

    public ObserverCameraTableData? TableData => _observerCameraTableData;

    public float Fov => _fov;

    public bool IsSampleAnimation => _isSampleAnimation;

    public float SampleAnimationRate => _sampleAnimationRate;

    public Transform? CustomRoot => _camCustomRoot;

    /// <summary>The mode's serial number; 0 without a row.</summary>
    public virtual byte CameraMode => _observerCameraTableData?.SerialNo ?? 0;

    protected static ObserverCameraManager Manager => ObserverCameraManager.Instance;

    public override void Initialize() => _initialized = true;

    public override void Execute(object[]? parameters)
    {
        base.Execute(parameters);
        if (parameters is not { Length: > 0 } || parameters[0] is not ObserverCameraTableData row) return;
        _observerCameraTableData = row;
        _fov = row.BaseFov;
        _raceCamera.Cam.FieldOfView = _fov;
        InstallCamera();
    }

    public override void FixedUpdate()
    {
        UpdateSmoothReturning();
        if (!_isSampleAnimation || _camAnim?.Clip is not { } clip || _camAnimRoot is null) return;
        clip.Sample(_camAnimRoot, clip.Length * _sampleAnimationRate);
    }

    /// <summary>The base install; false (nothing done) without a target vehicle or a row.</summary>
    public virtual bool InstallCamera()
    {
        var target = _raceCamera.TargetVehicle;
        var row = _observerCameraTableData;
        if (target is null || !EngineObject.Exists(target) || row is null) return false;
        var manager = Manager;
        if (_camCustomRoot is null || !EngineObject.Exists(_camCustomRoot.SceneObject)) _camCustomRoot = manager.GetObserverCustomRoot();
        _camCustomRoot.SetParent(TrackManager.FindExisting()?.Transform, keepWorld: false);
        _camCustomRoot.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        _camAnimRoot = manager.GetObserverCamAnimRoot();
        _camAnimRoot.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        _isSampleAnimation = false;
        _sampleAnimationRate = 0f;
        _camAnim ??= _camAnimRoot.SceneObject.GetComponent<ClipAnimation>();
        _camAnim?.Stop();
        var camera = _raceCamera.Transform;
        camera.SetParent(_camAnimRoot, keepWorld: false);
        camera.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        camera.LocalScale = Vector3.One;

        string name = row.CameraAnimData.AnimClip;
        if (string.IsNullOrEmpty(name) || _camAnim is null) return true;
        if (_camAnim.GetClip(name) is not null)
        {
            StartClip(name, row.CameraAnimData.AnimationProgressingType);
            return true;
        }
        var anim = _camAnim;
        var progress = row.CameraAnimData.AnimationProgressingType;
        manager.ApplyAnimClip(name, ".anim", clip =>
        {
            if (clip is null)
            {
                Log.Error($"Can not Find AnimationClip : <color=yellow>{name}</color> ");
                return;
            }
            if (!EngineObject.Exists(anim)) return;
            anim.AddClip(clip, name);
            if (ReferenceEquals(_observerCameraTableData, row)) StartClip(name, progress);
        });
        return true;
    }

    private void StartClip(string name, AnimationProgressingType progress)
    {
        if (_camAnim is null || _camAnim.GetClip(name) is not { } clip) return;
        _camAnim.Clip = clip;
        switch (progress)
        {
            case AnimationProgressingType.Time:
                _camAnim.Play(name);
                break;
            case AnimationProgressingType.UserPosition:
                if (_camAnimRoot is not null) clip.Sample(_camAnimRoot, 0f);
                _isSampleAnimation = true;
                break;
            default:
                _camAnim.Stop();
                break;
        }
    }

    /// <summary>The race camera object when the row tracks with it, else the custom root.</summary>
    public Transform? GetTrackingCamera() =>
        _observerCameraTableData?.CameraTrackingTargetData.TrackingValueApplyCamera == TrackingValueApplyCamera.RaceCamera
            ? _raceCamera.Transform
            : _camCustomRoot;

    public Vector3 GetCamPosOffset(Vector3 forward, Vector3? up = null) =>
        GetOffsetData(_observerCameraTableData?.CameraInstallData.CamInstallOffsetPos ?? Vector3.Zero, forward, up);

    public Vector3 GetLookTargetPosOffset(Vector3 forward, Vector3? up = null) =>
        GetOffsetData(_observerCameraTableData?.CameraLookTargetData.LookTargetValue ?? Vector3.Zero, forward, up);

    /// <summary>offset.x × (U × forward) + offset.y × U + offset.z × forward, U = up or world up; nothing normalised.</summary>
    public static Vector3 GetOffsetData(Vector3 offset, Vector3 forward, Vector3? up = null)
    {
        var u = up ?? Vector3.UnitY;
        return offset.X * Vector3.Cross(u, forward) + offset.Y * u + offset.Z * forward;
    }

    /// <summary>The following point: the named object on the followed vehicle, else the vehicle itself.</summary>
    protected Transform? FollowingPoint()
    {
        var target = _raceCamera.TargetVehicle;
        if (target is null || !EngineObject.Exists(target)) return null;
        string name = _observerCameraTableData?.CameraInstallData.CamInstallObjectName ?? string.Empty;
        return Manager.FindInstallTargetObject(FindObjectAttachType.PlayerVehicle, name, out var found) && found is not null
            ? found.Transform
            : target.Transform;
    }

    /// <summary>Turns a transform towards a point with the world up axis (nothing when it is on the point).</summary>
    protected static void LookAt(Transform? transform, Vector3 point)
    {
        if (transform is null || Vector3.DistanceSquared(transform.Position, point) < 1e-10f) return;
        transform.LookAt(point, Vector3.UnitY);
    }
}
