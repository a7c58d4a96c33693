using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Hud;

namespace Game.Race.Track;

/// <summary>
/// A water surface that mirrors the race: once the race camera exists it keeps a hidden reflection camera that films
/// the scene mirrored in the water plane (oblique near plane on the surface) into a 1024² texture, which the water's
/// materials read as "_ReflectionTex". The reflection camera takes its matrices from the race camera each frame just
/// before it is drawn; nothing is made before the race camera exists; disabling tears everything down. Main thread.
/// </summary>
public sealed class ReflectionCameraForWater : Component
{
    public const int TEXTURE_SIZE = 1024;
    public const string REFLECTION_TEX = "_ReflectionTex";

    private Transform? _transform;
    public Renderer? _renderer;
    public bool _isMirrorOn = true;
    private bool _isInit;
    private bool _isInsideRendering;
    public float _clipPlaneOffset = -0.5f;
    private Camera? _mainCamera;
    private readonly Dictionary<Camera, Camera> _reflectionCameras = [];
    public int _reflectLayers = -1;
    private RenderTexture? _targetTexture;
    private Material?[] _materials = [];
    private Action<Camera>? _preRender;

    public RenderTexture? TargetTexture => _targetTexture;

    public bool IsInitialized => _isInit;

    public Camera? ReflectionCamera => _mainCamera is not null && _reflectionCameras.TryGetValue(_mainCamera, out var c) ? c : null;

    public override void OnStart()
    {
        _transform = Transform;
        _renderer ??= SceneObject.GetComponent<Renderer>();
        if (_isMirrorOn) Initialize();
    }

    public override void OnFrame()
    {
        if (_isMirrorOn && !_isInit) Initialize();
    }

    /// <summary>Set-up once the race camera exists (nothing before).</summary>
    public void Initialize()
    {
        if (_isInit) return;
        var main = HudScreenMark.RaceCam();
        if (main is null) return;
        _transform ??= Transform;
        _mainCamera = main;
        _materials = _renderer?.SharedMaterial is { } m ? [m] : [];
        _targetTexture = new RenderTexture(TEXTURE_SIZE, TEXTURE_SIZE, 16, name: "__MirrorReflection" + InstanceId);
        _targetTexture.Create();
        foreach (var mat in _materials)
            if (mat is not null && mat.HasProperty(REFLECTION_TEX)) mat.SetTexture(REFLECTION_TEX, _targetTexture);
        CreateMirrorObjects(main);
        _isInit = true;
    }

    private Camera CreateMirrorObjects(Camera current)
    {
        if (_reflectionCameras.TryGetValue(current, out var existing) && Exists(existing)) return existing;
        var go = new SceneObject("Mirror Refl Camera id" + InstanceId + " for " + current.InstanceId);
        var cam = go.AddComponent<Camera>();
        cam.Kind = CameraKind.Reflection;
        cam.TargetTexture = _targetTexture;
        cam.Depth = -10f;
        go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        _preRender ??= UpdateReflection;
        cam.PreRender += _preRender;
        _reflectionCameras[current] = cam;
        return cam;
    }

    /// <summary>The copy of the camera modes: clear, background, planes, field of view.</summary>
    public static void UpdateCameraModes(Camera src, Camera dest)
    {
        dest.ClearFlags = src.ClearFlags;
        dest.ClearColor = src.ClearColor;
        dest.Far = src.Far;
        dest.Near = src.Near;
        dest.FieldOfView = src.FieldOfView;
    }

    /// <summary>The mirror about plane (n, d), for row vectors (a point p goes to p − 2(n·p + d)n).</summary>
    public static Matrix4x4 CalculateReflectionMatrix(Vector4 plane) => RenderMath.Reflection(plane);

    /// <summary>A world plane through <paramref name="position"/> with <paramref name="normal"/>, moved by the clip offset, in the camera's space.</summary>
    public static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 position, Vector3 normal, float sideSign, float clipPlaneOffset)
    {
        var offsetPos = position + normal * clipPlaneOffset;
        var cpos = Vector3.Transform(offsetPos, worldToCamera);
        var cnormal = MathEx.Normalized(Vector3.TransformNormal(normal, worldToCamera)) * sideSign;
        return new Vector4(cnormal, -Vector3.Dot(cpos, cnormal));
    }

    /// <summary>The projection with its near plane on <paramref name="clipPlane"/> (engine camera space).</summary>
    public static Matrix4x4 CalculateObliqueMatrix(Matrix4x4 projection, Vector4 clipPlane) => RenderMath.Oblique(projection, clipPlane);

    private void UpdateReflection(Camera reflection)
    {
        if (!_isMirrorOn || !IsActiveAndEnabled || _mainCamera is null || !Exists(_mainCamera) || _isInsideRendering || _transform is null) return;
        _isInsideRendering = true;
        var main = _mainCamera;
        UpdateCameraModes(main, reflection);
        var n = _transform.Up;
        var p = _transform.Position;
        var plane = new Vector4(n, -Vector3.Dot(n, p) - _clipPlaneOffset);
        var r = CalculateReflectionMatrix(plane);
        var worldToCamera = r * main.WorldToCameraMatrix;
        reflection.WorldToCameraMatrix = worldToCamera;
        var clip = CameraSpacePlane(worldToCamera, p, n, 1f, _clipPlaneOffset);
        reflection.ProjectionMatrix = CalculateObliqueMatrix(main.ProjectionMatrix, clip);
        reflection.CullingMask = _reflectLayers & ~(1 << Var.LAYER_Water);
        reflection.TargetTexture = _targetTexture;
        reflection.InvertCulling = true;
        var e = main.Transform.EulerAngles;
        reflection.Transform.SetPositionAndRotation(Vector3.Transform(main.Transform.Position, r), Quaternion.CreateFromYawPitchRoll(e.Y * MathF.PI / 180f, 0f, e.Z * MathF.PI / 180f));
        var lossy = _transform.LossyScale;
        var model = Matrix4x4.CreateScale(1f / lossy.X, 1f / lossy.Y, 1f / lossy.Z) * _transform.LocalToWorld;
        var scaleOffset = Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        var proj = model * main.ViewMatrix * main.ProjectionMatrix * scaleOffset;
        foreach (var mat in _materials) mat?.SetMatrix("_ProjMatrix", proj);
        _isInsideRendering = false;
    }

    public override void OnDisable() => Clear();

    /// <summary>Tears the set-up down (texture and reflection cameras); the next frame builds it again.</summary>
    public void Clear()
    {
        if (!_isInit) return;
        _isInit = false;
        _targetTexture?.Release();
        _targetTexture = null;
        foreach (var cam in _reflectionCameras.Values)
            if (Exists(cam)) DestroyImmediate(cam.SceneObject);
        _reflectionCameras.Clear();
    }
}
