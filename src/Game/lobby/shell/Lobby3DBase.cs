/*
 * Keeps one current area and drives its camera rig, fog and model fades. EnterArea sets the
 * current area, which the properties without an area argument read; methods that take an area look
 * it up through GetAreaInfo, which throws for one that is not served. The rig is a chain of
 * transforms in which height, pivot, distance and sideways offset each have their own node, so
 * each can be set alone. OnFrame advances the running camera movement and then the fades, and most
 * direct camera setters stop that movement first, because it would otherwise overwrite them on the
 * next frame.
 */
using System.Numerics;
using Engine;
using Game.ClientState;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Presentation;
using static Game.Lobby.Shell.Lobby3DController;

namespace Game.Lobby.Shell;

/// <summary>
/// The base of a 3D lobby area model: a scene component that serves one or more lobby areas, one
/// <see cref="AreaInfo"/> each. It shows one area at a time with the model's fog, loads the player's driver and vehicle
/// into an area and cross-fades them on a change, shows the vehicle's customisation, places and moves the area camera
/// (kept out of the keep-out boxes) and switches the floor reflection and the model shadows.
/// <para>Loads carry a generation per area and kind: a load that finishes after a newer one of the same kind started
/// destroys its own model. Each cross-fade posts its own input block pair. Main thread only.</para>
/// </summary>
public abstract partial class Lobby3DBase : Component
{
    public const string CHANGE_FX = "FX_Lobby_CharChange";
    public const string SHADER_COLOR_PROPERTY = "_Color";
    public const string FX_FOLDER = "FX_Lobby/";
    public const string SHEET_POINT = "Sheet_Point";
    public const string NO_CAMERA_INFO = "UI 페이지에 카메라 정보 필요!";

    /// <summary>
    /// Seconds for the whole fade; the old and the new model get half each.
    /// </summary>
    public float _changeModelTime = 1.0f;
    public Color _changeModelColor = new(1f, 1f, 1f, 1f);
    public float _camMovementTime = 0.5f;
    public AreaEnvironmentData _environmentData = new();
    /// <summary>
    /// Keep-out boxes for CheckCameraCollision; destroyed entries are skipped, so they may stay in
    /// the list.
    /// </summary>
    public List<BoxCollider> _camCollider = [];

    protected Lobby3DController? _parent;
    /// <summary>
    /// The sideways offset as asked for, before it is scaled by the distance.
    /// </summary>
    protected Vector3 _camOffset;
    protected readonly Dictionary<AreaType, AreaInfo> _dicAreaInfo = new();
    protected AreaInfo? _curArea;
    /// <summary>
    /// The distance asked for through the area overload of SetCameraDistance. The collision check
    /// tests this length and not the rig's present one, which an earlier check may have pulled in.
    /// </summary>
    protected float _lastCamDistance;
    /// <summary>
    /// Belongs to one vehicle body; SetBodyCollider makes another once this one no longer exists.
    /// </summary>
    protected MeshCollider? _bodyCollider;
    protected bool _initialized;

    private readonly CameraMovement _movement = new();
    private readonly List<CrossFade> _fades = new();
    /// <summary>
    /// Ended fades wait here with their arrays, so a later change of model can run without
    /// allocating them again.
    /// </summary>
    private readonly Stack<CrossFade> _spareFades = new();

    public abstract EModelType ModelType { get; }

    /// <summary>
    /// The distance node sits behind the pivot on negative Z, so a local Z of -5 reads as a
    /// distance of 5.
    /// </summary>
    public virtual float CamDist => _curArea?.CamDist is { } d ? -d.LocalPosition.Z : 0f;

    public virtual Vector3 CamAngles => _curArea?.CamPivot is { } p ? p.LocalEulerAngles : Vector3.Zero;

    /// <summary>
    /// Gives the world position of the pivot's parent, so the pivot's own local shift is not
    /// included.
    /// </summary>
    public virtual Vector3 CamPivotPos => _curArea?.CamPivot?.Parent is { } p ? p.Position : Vector3.Zero;

    public Camera? Cam => _curArea?.Cam;
    public AreaType CurAreaType => _curArea?.AreaType ?? AreaType.None;
    /// <summary>
    /// 0 stands for no driver: it is returned without a current area and is also what ClearObject
    /// leaves behind.
    /// </summary>
    public int DriverSN => _curArea?.DriverNo ?? 0;
    public int VehicleSN => _curArea?.VehicleNo ?? 0;
    public LobbyDriverInfo? DriverInfo => _curArea?.DriverInfo;
    public LobbyVehicleInfo? VehicleInfo => _curArea?.VehicleInfo;
    public UserData.VehicleData? VehicleData => _curArea?.VehicleData;

    /// <summary>True while a camera movement runs.</summary>
    public bool IsCameraMoving => _movement.Running;

    /// <summary>The description of a served area; an area the model does not serve fails.</summary>
    public AreaInfo GetAreaInfo(AreaType area) =>
        _dicAreaInfo.TryGetValue(area, out var info) ? info : throw new KeyNotFoundException($"[{GetType().Name}] area {area} is not served by {SceneObject.Name}");

    public bool Serves(AreaType area) => _dicAreaInfo.ContainsKey(area);

    /// <summary>
    /// Throws for an area that is not served, but returns null for a served area without a camera.
    /// </summary>
    public Camera? GetCamera(AreaType area) => GetAreaInfo(area).Cam;

    // ---- life cycle ------------------------------------------------------------------------------------------------

    public abstract void Initialize(Lobby3DController parent);

    public void initImpl(Lobby3DController parent) => _parent = parent;

    public virtual void EnterArea(AreaType area)
    {
        // The old area is hidden before the new one is shown, so entering the same area again
        // leaves it visible.
        _curArea?.Hide();
        _curArea = GetAreaInfo(area);
        _curArea.Show();
        // Fog settings belong to the renderer and not to the area, so they are written on every
        // entry.
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = _environmentData.FogColor;
        RenderSettings.FogStart = _environmentData.FogStart;
        RenderSettings.FogEnd = _environmentData.FogEnd;
    }

    public virtual void ExitArea(AreaType area)
    {
    }

    public virtual void PlayMovementCamera(AreaType fromArea, AreaType toArea, float time)
    {
    }

    // ---- camera ----------------------------------------------------------------------------------------------------

    public virtual void InitCamera(AreaType area, Vector3 angles, float fov, float height, float offset, float dist)
    {
        // The distance comes last because the pivot calls run the collision check with the
        // previous distance; this final call replaces whatever they did to the distance node.
        SetActiveCamera(area, true);
        SetCameraFOV(area, fov);
        SetCameraPivotPosition(area, Vector3.Zero);
        SetCameraPivotRotation(area, Lobby3DController.ToRotation(angles));
        SetCameraRootHeight(area, height);
        // The same value serves as current and base distance, so the offset applies in full: 0.3 *
        // 5 / 5 = 0.3.
        SetCameraDistance(area, offset, dist, dist);
    }

    public virtual void SetCameraMaskOn(bool isOn, int maskValue)
    {
        if (_curArea?.Cam is not { } cam) return;
        // Adds or removes just the given bits: mask 5 with value 2 becomes 7 when on and 5 again
        // when off. The mask remembered by the area stays untouched, so ResetCameraMask undoes
        // this.
        cam.CullingMask = isOn ? cam.CullingMask | maskValue : cam.CullingMask & ~maskValue;
    }

    public virtual void ResetCameraMask() => _curArea?.ResetCameraCullingMask();

    public virtual void OnFloorReflectionCamera(bool isOn) => FloorReflection()?.OnReflectionCamera(isOn);

    public virtual void SetFloorReflectionRenderTexture(RenderTexture? outputTexture) => FloorReflection()?.SetReflectionCaemraOutputTexture(outputTexture);

    public virtual void SetActiveCamera(AreaType area, bool enabled)
    {
        var info = GetAreaInfo(area);
        // A camera is switched off by drawing no layers while its object stays active. Switching
        // on restores the mask remembered in AreaInfo.Initialize, which must have run before, and
        // drops bits added through SetCameraMaskOn.
        if (info.Cam is not null) info.Cam.CullingMask = enabled ? info._camCullingMask : 0;
    }

    public virtual void SetCameraFOV(AreaType area, float fov)
    {
        if (GetAreaInfo(area).Cam is { } cam) cam.FieldOfView = fov;
    }

    public virtual void SetCameraRootHeight(AreaType area, float height)
    {
        if (GetAreaInfo(area).CamRoot is { } root) SetCameraHeight(root, height);
    }

    public virtual void SetCameraPivotPosition(AreaType area, Vector3 pos)
    {
        // Does not stop a running movement, whose next step writes the pivot position again.
        if (GetAreaInfo(area).CamPivot is { } pivot) SetCameraPivotPosition(pivot, pos);
        CheckCameraCollision();
    }

    public virtual void SetCameraPivotRotation(AreaType area, Quaternion rot)
    {
        if (GetAreaInfo(area).CamPivot is { } pivot) SetCameraPivotRotation(pivot, rot);
        else StopCameraMovement();
        CheckCameraCollision();
    }

    public virtual void SetCameraDistance(AreaType area, float offset, float curDist, float baseDist)
    {
        var info = GetAreaInfo(area);
        // Stored before the collision check below, which works out its target point from it.
        _lastCamDistance = curDist;
        StopCameraMovement();
        if (info.CamDist is { } dist) dist.LocalPosition = new Vector3(0f, 0f, -curDist);
        if (info.CamPoint is { } point) SetCameraOffset(point, offset, curDist, baseDist);
        CheckCameraCollision();
    }

    public virtual void SetCameraTransform(AreaType area, Vector3 pos, Quaternion rot, Vector3 offset, float dist, float baseDist, float height)
    {
        var info = GetAreaInfo(area);
        // An incomplete rig is left entirely as it is, and a running movement goes on.
        if (info.CamRoot is null || info.CamPivot is null || info.CamDist is null || info.CamPoint is null) return;
        SetCameraTransform(info.CamRoot, info.CamPivot, info.CamDist, info.CamPoint, pos, rot, offset, dist, baseDist, height);
    }

    public virtual void PlayCameraMovement(AreaType area, Vector3 pos, Quaternion rot, Vector3 offset, float dist, float baseDist, float height)
    {
        var info = GetAreaInfo(area);
        if (info.CamRoot is null || info.CamPivot is null || info.CamDist is null || info.CamPoint is null) return;
        PlayCameraMovement(info.CamRoot, info.CamPivot, info.CamDist, info.CamPoint, pos, rot, offset, dist, baseDist, height);
    }

    /// <summary>Pulls the camera in to the first track object struck when the camera's target point lies in a keep-out box.</summary>
    public virtual void CheckCameraCollision()
    {
        // Works on the current area, even when the caller has just changed the rig of another one.
        if (_curArea?.CamPivot is not { } pivot || _curArea.Cam is not { } cam || _curArea.CamDist is not { } dist) return;
        var from = pivot.Position;
        var d = cam.Transform.Position - from;
        // Normalizing a zero vector would give NaN, so a camera standing on its pivot gets a zero
        // direction.
        d = d.Length() > 1e-5f ? Vector3.Normalize(d) : Vector3.Zero;
        var target = from + d * _lastCamDistance;
        foreach (var box in _camCollider)
        {
            if (!Exists(box) || !box.Bounds.Contains(target)) continue;
            // The shift turns the layer number into a mask for that one layer. With the pivot at
            // the origin and a hit 3.2 units away, the distance node moves to Z -3.2; without a
            // hit within 10 units nothing changes.
            if (Physics.Raycast(from, d, out var hit, 10f, 1 << Var.LAYER_TRACK_OBJECT))
                dist.LocalPosition = new Vector3(0f, 0f, -(hit.Point - from).Length());
        }
    }

    public void SetCameraHeight(Transform root, float value)
    {
        // X and Z are kept here, while SetCameraTransform and a camera movement set them to zero.
        var p = root.LocalPosition;
        root.LocalPosition = new Vector3(p.X, value, p.Z);
    }

    public void SetCameraPivotPosition(Transform pivot, Vector3 value) => pivot.LocalPosition = value;

    public void SetCameraPivotRotation(Transform pivot, Quaternion value)
    {
        StopCameraMovement();
        pivot.LocalRotation = value;
    }

    public void SetCameraDistance(Transform dist, float curDist)
    {
        StopCameraMovement();
        dist.LocalPosition = new Vector3(0f, 0f, -curDist);
    }

    public void SetCameraOffset(Transform cam, float offset, float curDist, float baseDist)
    {
        // A zero base distance would divide by zero, so the camera is centred and the error
        // logged; the stored offset keeps its earlier value.
        if (baseDist == 0f)
        {
            cam.LocalPosition = Vector3.Zero;
            Log.Error(NO_CAMERA_INFO);
            return;
        }
        _camOffset = new Vector3(offset, 0f, 0f);
        // The offset shrinks with the distance, so the model keeps its place on screen while
        // zooming: 0.4 at distance 3 of base 6 becomes 0.2.
        cam.LocalPosition = new Vector3(offset * curDist / baseDist, 0f, 0f);
    }

    public void SetCameraTransform(Transform camRoot, Transform pivot, Transform dist, Transform cam, Vector3 pos, Quaternion rot,
        Vector3 offset, float distance, float baseDist, float height)
    {
        StopCameraMovement();
        camRoot.LocalPosition = new Vector3(0f, height, 0f);
        pivot.LocalPosition = pos;
        pivot.LocalRotation = rot;
        dist.LocalPosition = new Vector3(0f, 0f, -distance);
        PlaceOffset(cam, offset, distance, baseDist);
    }

    public void PlayCameraMovement(Transform camRoot, Transform pivot, Transform dist, Transform cam, Vector3 pos, Quaternion rot,
        Vector3 offset, float distance, float baseDist, float height)
    {
        // The new movement starts from wherever the interrupted one left the rig, so there is no
        // jump.
        StopCameraMovement();
        _movement.Start(camRoot, pivot, dist, cam, pos, rot, offset, distance, baseDist, height);
    }

    /// <summary>
    /// Leaves the rig where it stands; the end values are not applied.
    /// </summary>
    public void StopCameraMovement() => _movement.Running = false;

    private void PlaceOffset(Transform cam, Vector3 offset, float distance, float baseDist)
    {
        // Scales the whole offset vector; a zero base distance centres the camera without logging,
        // and the offset is stored in either case.
        cam.LocalPosition = baseDist == 0f ? Vector3.Zero : offset * distance / baseDist;
        _camOffset = offset;
    }

    // ---- frame -----------------------------------------------------------------------------------------------------

    public override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (_movement.Running) StepMovement(dt);
        // Runs backwards so that removing an ended fade does not shift those still to be stepped.
        // A fade added meanwhile lands at the end of the list and waits for the next frame.
        for (int i = _fades.Count - 1; i >= 0; i--)
        {
            var fade = _fades[i];
            if (!fade.Step(dt)) continue;
            _fades.RemoveAt(i);
            EndFade(fade);
        }
    }


    private void StepMovement(float dt)
    {
        var m = _movement;
        // Time is added before the blend, so the first frame already moves: 0.1 of 0.5 seconds
        // gives t = 0.2. A movement time of zero skips this branch and goes straight to the end
        // values.
        if (m.Elapsed < _camMovementTime)
        {
            m.Elapsed += dt;
            float t = _camMovementTime > 0f ? Math.Clamp(m.Elapsed / _camMovementTime, 0f, 1f) : 1f;
            m.Pivot!.LocalPosition = Vector3.Lerp(m.P0, m.Pos, t);
            m.Pivot.LocalRotation = Quaternion.Lerp(m.R0, m.Rot, t);
            m.Dist!.LocalPosition = new Vector3(0f, 0f, -float.Lerp(m.D0, m.Distance, t));
            m.Cam!.LocalPosition = Vector3.Lerp(m.C0, m.Offset, t);
            m.CamRoot!.LocalPosition = new Vector3(0f, float.Lerp(m.H0, m.Height, t), 0f);
            CheckCameraCollision();
            return;
        }
        // Reached on the frame after the time has run out; it writes the end values outright, and
        // PlaceOffset also records the new offset.
        m.Running = false;
        m.CamRoot!.LocalPosition = new Vector3(0f, m.Height, 0f);
        m.Pivot!.LocalPosition = m.Pos;
        m.Pivot.LocalRotation = m.Rot;
        m.Dist!.LocalPosition = new Vector3(0f, 0f, -m.Distance);
        PlaceOffset(m.Cam!, m.Offset, m.Distance, m.BaseDist);
    }

    /// <summary>The camera movement's start and end values; one per model, reused.</summary>
    private sealed class CameraMovement
    {
        public bool Running;
        public float Elapsed;
        public Transform? CamRoot, Pivot, Dist, Cam;
        public Vector3 P0, C0, Pos, Offset;
        public Quaternion R0, Rot;
        public float D0, H0, Distance, BaseDist, Height;

        public void Start(Transform camRoot, Transform pivot, Transform dist, Transform cam, Vector3 pos, Quaternion rot, Vector3 offset,
            float distance, float baseDist, float height)
        {
            (CamRoot, Pivot, Dist, Cam) = (camRoot, pivot, dist, cam);
            // Start values come from the rig as it stands now, so they must be read before the
            // first step changes it.
            P0 = pivot.LocalPosition;
            R0 = pivot.LocalRotation;
            C0 = cam.LocalPosition;
            // Held as a positive distance like the target, and negated again when StepMovement
            // writes it.
            D0 = -dist.LocalPosition.Z;
            H0 = camRoot.LocalPosition.Y;
            (Pos, Rot, Offset, Distance, BaseDist, Height) = (pos, rot, offset, distance, baseDist, height);
            Elapsed = 0f;
            Running = true;
        }
    }

    // ---- helpers -----------------------------------------------------------------------------------------------------

    private Game.Race.Track.ReflectionFloorCamera? FloorReflection() =>
        _curArea?.Cam is { } cam ? cam.SceneObject.GetComponent<Game.Race.Track.ReflectionFloorCamera>() : null;
}
