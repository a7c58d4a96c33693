using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Actors;

namespace Game.Race.Items;

/// <summary>What reacts to a collider entering an item cube's trigger.</summary>
public interface IItemCubeOnTrigger
{
    void OnTrigger(Collider other);
}

/// <summary>
/// An item cube on an item point: one cube, or two stacked ones for a double cube, with appear and vanish effects and
/// a trigger volume enabled only while shown. A locally simulated racer driving through asks for its items (online),
/// tells the tutorial (in a tutorial) or just hides it (offline), at most once per cool time per racer; the server's
/// grant hides it on every client. Main thread.
/// </summary>
public sealed class TrackItemCube : Component, IItemCubeOnTrigger
{
    /// <summary>One cube model with its appear and vanish effects.</summary>
    public sealed class CubeData
    {
        private readonly SceneObject? _cubeObj, _cubeCreateFX, _cubeDestroyFX;

        public CubeData(SceneObject? cubeObj, SceneObject? cubeCreateFX, SceneObject? cubeDestroyFX, float offsetHeight)
        {
            (_cubeObj, _cubeCreateFX, _cubeDestroyFX) = (cubeObj, cubeCreateFX, cubeDestroyFX);
            if (cubeObj?.GetComponentInChildren<MeshRenderer>(true) is { Mesh: { } mesh }) CubeSize = mesh.Bounds.Size.Y;
            Set(_cubeObj, false);
            Set(_cubeCreateFX, false);
            Set(_cubeDestroyFX, false);
            if (offsetHeight <= 0f) return;
            if (cubeObj?.GetComponent<Collider>() is { } own) EngineObject.DestroyImmediate(own);
            Raise(_cubeObj, offsetHeight);
            Raise(_cubeCreateFX, offsetHeight);
            Raise(_cubeDestroyFX, offsetHeight);
        }

        public float CubeSize { get; }

        public SceneObject? CubeObject => _cubeObj;

        public SceneObject? DestroyFX => _cubeDestroyFX;

        public SceneObject? CreateFX => _cubeCreateFX;

        public void OnShow()
        {
            Set(_cubeObj, true);
            Set(_cubeCreateFX, true);
            Set(_cubeDestroyFX, false);
        }

        public void OnHide()
        {
            Set(_cubeObj, false);
            Set(_cubeCreateFX, false);
            Set(_cubeDestroyFX, true);
        }

        private static void Set(SceneObject? o, bool on)
        {
            if (EngineObject.Exists(o)) o!.SetActive(on);
        }

        private static void Raise(SceneObject? o, float by)
        {
            if (EngineObject.Exists(o)) o!.Transform.LocalPosition += new Vector3(0f, by, 0f);
        }
    }

    /// <summary>Hands the trigger volume's overlaps to its cube.</summary>
    public sealed class TrackItemTrigger : Component
    {
        private IItemCubeOnTrigger? _parent;

        public void Initialize(IItemCubeOnTrigger parent) => _parent = parent;

        public override void OnTriggerEnter(Collider other) => _parent?.OnTrigger(other);
    }

    public SceneObject? _cubeObj1, _cubeCreateFX1, _cubeDestroyFX1;
    public SceneObject? _cubeObj2, _cubeCreateFX2, _cubeDestroyFX2;
    public BoxCollider? _collider;
    public float _doubleBoxInterval = 1.5f;

    private bool _isVisible;
    private bool _isDouble;
    private byte _itemIndex;
    private int _itemId;
    private float _acquisitionCoolTime;
    private Vector3 _colliderSize, _colliderCenter;
    private CubeData[]? _cubes;
    private TrackItemTrigger? _trackItemTrigger;
    private readonly Dictionary<byte, float> _acquisitionCoolTimes = new(8);

    public byte ItemIndex => _itemIndex;
    public int ItemID => _itemId;
    public bool IsVisible => _isVisible;
    public bool IsDouble => _isDouble;
    public IReadOnlyList<CubeData> Cubes => _cubes ?? [];

    /// <summary>Stands in for the real-time clock of the cool times (seconds since start-up; a test's clock).</summary>
    internal static readonly RuntimeSeam<Func<float>> Clock = new("the item cubes' cool-time clock");

    // Initialised with the first cube at load, not at the first pick-up mid-race: a race frame allocates nothing.
    static TrackItemCube() { }

    public override void OnCreate() => SetUp();

    private void SetUp()
    {
        if (_trackItemTrigger is not null || _collider is null) return;
        _collider.Enabled = false;
        _colliderCenter = _collider.Center;
        _colliderSize = _collider.Size;
        _trackItemTrigger = _collider.SceneObject.GetOrAddComponent<TrackItemTrigger>();
        _trackItemTrigger.Initialize(this);
        _acquisitionCoolTime = (float)ConstantManager.Instance.GetConstant(ConstantType.TrackItemAcquirableCoolTime);
    }

    private void CreateCube()
    {
        _cubes ??=
        [
            new CubeData(_cubeObj1, _cubeCreateFX1, _cubeDestroyFX1, 0f),
            new CubeData(_cubeObj2, _cubeCreateFX2, _cubeDestroyFX2, _doubleBoxInterval),
        ];
    }

    public void Initialize(byte itemIndex, int itemId, bool isDouble, bool isVisible)
    {
        SetUp();
        CreateCube();
        _itemIndex = itemIndex;
        _itemId = itemId;
        _isDouble = isDouble;
        if (isVisible)
        {
            _isVisible = false;
            OnShow();
        }
        else
        {
            _isVisible = true;
            OnHide();
        }
    }

    public void OnShow()
    {
        if (_isVisible) return;
        _isVisible = true;
        CreateCube();
        if (_collider is not null)
        {
            _collider.Enabled = true;
            _collider.Size = _isDouble ? _colliderSize + new Vector3(0f, _doubleBoxInterval, 0f) : _colliderSize;
            _collider.Center = _isDouble ? _colliderCenter + new Vector3(0f, _doubleBoxInterval * 0.5f, 0f) : _colliderCenter;
        }

        _cubes![0].OnShow();
        if (_isDouble) _cubes[1].OnShow();
    }

    public void OnHide()
    {
        if (!_isVisible) return;
        _isVisible = false;
        CreateCube();
        if (_collider is not null) _collider.Enabled = false;
        _cubes![0].OnHide();
        if (_isDouble) _cubes[1].OnHide();
    }

    /// <summary>A pick-up attempt by the vehicle the collider belongs to.</summary>
    public void OnTrigger(Collider other)
    {
        var user = other?.SceneObject.GetComponentInParent<ActorUser>();
        if (user is null || !user.IsLocalSimulation) return;
        float now = Clock.Current?.Invoke() ?? Time.RealtimeSinceStartup;
        if (_acquisitionCoolTimes.TryGetValue(user.UserIndex, out float until) && until > now) return;
        _acquisitionCoolTimes[user.UserIndex] = now + _acquisitionCoolTime;
        OnHide();
        TrackItemManager.RequestCubeCollision(_itemIndex, _itemId, user.UserIndex);
    }
}
