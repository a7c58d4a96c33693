using System.Numerics;
using Engine;
using Game.App;

namespace Game.Race.Track;

/// <summary>
/// A floor reflection for a lobby camera: a second camera follows the camera on this object mirrored in the floor's
/// height and renders at half the output size into a texture the floor's reflection material reads as
/// "_ReflectionTex". Not made at all on low-quality devices (the floor may then be hidden); the lobby switches it
/// with <see cref="OnReflectionCamera"/> and redirects it with <see cref="SetReflectionCaemraOutputTexture"/>. Main thread.
/// </summary>
public sealed class ReflectionFloorCamera : Component
{
    public string REFLECTION_SHADER_NAME = Engine.Shader.Reflection;
    public string REFLECTION_TEXTURE_PARAM_NAME = "_ReflectionTex";

    public Transform? _targetPlane;
    public Renderer[] _subTargetPlane = [];
    public float _verticalOffset;
    public bool _hideTargetPlaneOnLowDevice;
    private Camera? _mainCamera;
    private Camera? _reflectionCamera;
    private RenderTexture? _defaultOutputTexture;
    private RenderTexture? _subOutputTexture;
    private RenderTexture? _output;

    public bool IsOn { get; set; }

    public Camera? ReflectionCamera => _reflectionCamera;

    public RenderTexture? DefaultOutputTexture => _defaultOutputTexture;

    public RenderTexture? OutputTexture => _output;

    public override void OnStart()
    {
        if (_targetPlane is null) return;
        if (GameManager.IsLowDevice)
        {
            if (_hideTargetPlaneOnLowDevice) _targetPlane.SceneObject.SetActive(false);
            return;
        }

        _mainCamera = SceneObject.GetComponent<Camera>();
        if (_mainCamera is null) return;
        IsOn = true;
        _defaultOutputTexture = new RenderTexture((int)Camera.ScreenSize.X / 2, (int)Camera.ScreenSize.Y / 2, 24, name: "FloorReflection");
        _defaultOutputTexture.Create();
        var go = new SceneObject("Reflection Camera");
        go.Transform.SetParent(_mainCamera.Transform.Parent, keepWorld: false);
        _reflectionCamera = go.AddComponent<Camera>();
        _reflectionCamera.Kind = CameraKind.Reflection;
        _reflectionCamera.FieldOfView = _mainCamera.FieldOfView;
        _reflectionCamera.Near = _mainCamera.Near;
        _reflectionCamera.Far = _mainCamera.Far;
        _reflectionCamera.CullingMask = _mainCamera.CullingMask;
        _reflectionCamera.ClearFlags = _mainCamera.ClearFlags;
        _reflectionCamera.ClearColor = _mainCamera.ClearColor;
        _reflectionCamera.Depth = _mainCamera.Depth - 1f;
        UpdateOutputTexture(_defaultOutputTexture);
    }

    public override void OnEnable()
    {
        if (_defaultOutputTexture is not null) UpdateOutputTexture(_defaultOutputTexture);
    }

    /// <summary>Turns the reflection on or off (not on low-quality devices, not without a floor).</summary>
    public void OnReflectionCamera(bool isOn)
    {
        if (GameManager.IsLowDevice || _targetPlane is null) return;
        IsOn = isOn;
        _reflectionCamera?.SceneObject.SetActive(isOn);
        _targetPlane.SceneObject.SetActive(isOn);
    }

    /// <summary>Renders the reflection at half the size of <paramref name="outputTexture"/>, or back into the half-screen texture for none.</summary>
    public void SetReflectionCaemraOutputTexture(RenderTexture? outputTexture)
    {
        if (!IsOn) return;
        _subOutputTexture?.Release();
        _subOutputTexture = null;
        if (outputTexture is not null)
        {
            _subOutputTexture = new RenderTexture(outputTexture.Width / 2, outputTexture.Height / 2, 24, name: "FloorReflectionSub");
            _subOutputTexture.Create();
            UpdateOutputTexture(_subOutputTexture);
        }
        else if (_defaultOutputTexture is not null) UpdateOutputTexture(_defaultOutputTexture);
    }

    /// <summary>The mirrored pose for a camera at <paramref name="c"/> looking along <paramref name="f"/> with right <paramref name="r"/> over a floor at height <paramref name="h"/>.</summary>
    public static (Vector3 Position, Vector3 LookAt, Vector3 Up) Mirror(Vector3 c, Vector3 f, Vector3 r, float h, float verticalOffset)
    {
        float y = 2f * h - c.Y + verticalOffset;
        var position = new Vector3(c.X, y, c.Z);
        var lookAt = new Vector3(c.X + f.X, y - f.Y, c.Z + f.Z);
        var up = new Vector3(-f.Y * r.Z - f.Z * r.Y, f.X * r.Z - f.Z * r.X, f.X * r.Y + f.Y * r.X);
        return (position, lookAt, up);
    }

    public override void OnLateFrame()
    {
        if (!IsOn || _targetPlane is null || !_targetPlane.SceneObject.ActiveInHierarchy || _mainCamera is null || _reflectionCamera is null) return;
        var t = _mainCamera.Transform;
        var (position, lookAt, up) = Mirror(t.Position, t.Forward, t.Right, _targetPlane.Position.Y, _verticalOffset);
        _reflectionCamera.Transform.Position = position;
        _reflectionCamera.Transform.LookAt(lookAt, up);
        _reflectionCamera.FieldOfView = _mainCamera.FieldOfView;
    }

    private void UpdateOutputTexture(RenderTexture texture)
    {
        if (!IsOn || _targetPlane is null || !_targetPlane.SceneObject.ActiveInHierarchy || _reflectionCamera is null) return;
        _output = texture;
        _reflectionCamera.TargetTexture = texture;
        if (_targetPlane.SceneObject.GetComponent<Renderer>() is { SharedMaterial: { } m } && m.ShaderName == REFLECTION_SHADER_NAME)
            m.SetTexture(REFLECTION_TEXTURE_PARAM_NAME, texture);
        foreach (var r in _subTargetPlane)
            if (r.SharedMaterial is { } sm && sm.ShaderName == REFLECTION_SHADER_NAME) sm.SetTexture(REFLECTION_TEXTURE_PARAM_NAME, texture);
    }

    public override void OnDisable()
    {
        _subOutputTexture?.Release();
        _subOutputTexture = null;
    }

    public override void OnDestroyed()
    {
        _subOutputTexture?.Release();
        _defaultOutputTexture?.Release();
    }
}
