using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Items;

namespace Game.Lobby.World;

/// <summary>
/// An item cube of the lobby world. Any car driving through hides it on this client for the acquisition cool time;
/// only my car draws an item from it (into an empty slot). Cube state is never relayed: every client hides and shows
/// its cubes on its own clock. Its renderer is registered with the dynamic culling, which switches it off entirely
/// while out of view.
/// </summary>
public sealed class WorldItemCube : Component, IItemCubeOnTrigger
{
    public SceneObject? _cubeObj;
    public SceneObject? _cubeCreateFx;
    public SceneObject? _cubeDestroyFx;
    public BoxCollider? _collider;

    private bool _isVisible;
    private float _acquisitionCoolTime;
    private TrackItemCube.CubeData? _cubeData;
    private TrackItemCube.TrackItemTrigger? _trackItemTrigger;
    private MeshRenderer? _cubeRenderer;
    private float _showLeft = -1f;
    private bool _started;

    public bool IsVisible => _isVisible;

    public float AcquisitionCoolTime => _acquisitionCoolTime;

    public MeshRenderer? CubeRenderer => _cubeRenderer;

    public override void OnCreate() => SetUp();

    /// <summary>Binds the parts (the template sets them after creation, so the first frame binds again when needed).</summary>
    public void SetUp()
    {
        if (_trackItemTrigger is not null || _collider is null) return;
        _collider.Enabled = false;
        _trackItemTrigger = _collider.SceneObject.GetOrAddComponent<TrackItemCube.TrackItemTrigger>();
        _trackItemTrigger.Initialize(this);
        _acquisitionCoolTime = (float)ConstantManager.Instance.GetConstant(ConstantType.TrackItemAcquirableCoolTime);
        _cubeData = new TrackItemCube.CubeData(_cubeObj, _cubeCreateFx, _cubeDestroyFx, 0f);
        _cubeRenderer = _cubeObj?.GetComponentInChildren<MeshRenderer>(true);
    }

    public override void OnStart() => Begin();

    /// <summary>The first frame: registered with the culling and shown.</summary>
    public void Begin()
    {
        if (_started) return;
        SetUp();
        _started = true;
        _isVisible = false;
        if (_cubeRenderer is not null) DynamicCulling.Register(_cubeRenderer, CullingMethod.FullDisable);
        OnShow();
    }

    public override void OnDestroyed()
    {
        if (_cubeRenderer is not null) DynamicCulling.Unregister(_cubeRenderer);
    }

    public void OnShow()
    {
        if (_isVisible) return;
        _isVisible = true;
        _showLeft = -1f;
        if (_collider is not null) _collider.Enabled = true;
        _cubeData?.OnShow();
    }

    public void OnHide()
    {
        if (!_isVisible) return;
        _isVisible = false;
        if (_collider is not null) _collider.Enabled = false;
        _cubeData?.OnHide();
        _showLeft = _acquisitionCoolTime;
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        if (_showLeft < 0f) return;
        _showLeft -= dt;
        if (_showLeft <= 0f) OnShow();
    }

    /// <summary>A collider entered the cube: a car hides it; my car also draws an item.</summary>
    public void OnTrigger(Collider other)
    {
        if (!_isVisible || other.GetComponentInParent<ActorWorld>() is not { } car) return;
        OnHide();
        if (car.IsMe) car.ItemSystem.AddRandomItem();
    }
}
