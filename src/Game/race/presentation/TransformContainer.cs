using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// The named effect attach points of a vehicle and its driver ("FX_Engine", "FX_Boost", "FX_Wheel_RL", "FX_Head", …),
/// found once by <see cref="Initialize"/> and filed by <see cref="PositionType"/>. Effects on the wheel, engine,
/// boost and light points follow the visibility of the vehicle body and the muzzle, those on the driver points the
/// driver's; rear-wheel points stay level with the road; boost flames hide the muzzle. Main thread.
/// </summary>
public sealed class TransformContainer
{
    public enum PositionType
    {
        NONE = 0,
        __VEHICLE_START__ = 1,
        VEHICLE_PIVOT = 2,
        VEHICLE_BODY = 3,
        VEHICLE_ENGINE = 4,
        VEHICLE_WHEEL_F = 5,
        VEHICLE_WHEEL_RL = 6,
        VEHICLE_WHEEL_RR = 7,
        VEHICLE_LINE = 8,
        VEHICLE_HEADLIGHT = 9,
        VEHICLE_HEADLIGHT_ME = 10,
        VEHICLE_BRAKELIGHT = 11,
        VEHICLE_WHEEL_R = 12,
        VEHICLE_BOOST = 13,
        VEHICLE_SHEET = 14,
        VEHICLE_FRONT = 15,
        VEHICLE_SIDE = 16,
        __VEHICLE_END__ = 17,
        __DRIVER_START__ = 101,
        DRIVER_HEAD = 102,
        DRIVER_HAND = 103,
        __DRIVER_END__ = 104,
    }

    public const string NAME_FX_HEAD = "FX_Head";
    public const string NAME_FX_HAND = "FX_Hand";
    public const string NAME_FX_VEHICLE_PIVOT = "FX_Vehicle_Pivot";
    public const string NAME_FX_VEHICLE_BODY = "FX_Body";
    public const string NAME_FX_ENGINE = "FX_Engine";
    public const string NAME_FX_WHEEL_F = "FX_Wheel_F";
    public const string NAME_FX_WHEEL_R = "FX_Wheel_R";
    public const string NAME_FX_WHEEL_RL = "FX_Wheel_RL";
    public const string NAME_FX_WHEEL_RR = "FX_Wheel_RR";
    public const string NAME_FX_LINE = "FX_Line";
    public const string NAME_FX_HEADLIGHT = "FX_HeadLight";
    public const string NAME_FX_HEADLIGHT_ME = "FX_HeadLight_Me";
    public const string NAME_FX_BRAKELIGHT = "FX_BrakeLight";
    public const string NAME_FX_BOOST = "FX_Boost";
    public const string NAME_FX_FRONT = "FX_Front";
    public const string NAME_FX_SIDE = "FX_Side";
    public const string NAME_SHEET_POINT = "Sheet_Point";

    private static readonly PositionType[] FilingOrder =
    [
        PositionType.DRIVER_HEAD, PositionType.DRIVER_HAND, PositionType.VEHICLE_PIVOT, PositionType.VEHICLE_BODY,
        PositionType.VEHICLE_ENGINE, PositionType.VEHICLE_BOOST, PositionType.VEHICLE_LINE, PositionType.VEHICLE_HEADLIGHT,
        PositionType.VEHICLE_HEADLIGHT_ME, PositionType.VEHICLE_BRAKELIGHT, PositionType.VEHICLE_WHEEL_F,
        PositionType.VEHICLE_WHEEL_R, PositionType.VEHICLE_WHEEL_RL, PositionType.VEHICLE_WHEEL_RR, PositionType.VEHICLE_SHEET,
        PositionType.VEHICLE_FRONT, PositionType.VEHICLE_SIDE,
    ];

    private readonly PositionType[] _arrDriver = [PositionType.DRIVER_HEAD, PositionType.DRIVER_HAND];

    private readonly PositionType[] _arrVehicle =
    [
        PositionType.VEHICLE_WHEEL_F, PositionType.VEHICLE_WHEEL_R, PositionType.VEHICLE_WHEEL_RL, PositionType.VEHICLE_WHEEL_RR,
        PositionType.VEHICLE_ENGINE, PositionType.VEHICLE_BOOST, PositionType.VEHICLE_HEADLIGHT, PositionType.VEHICLE_HEADLIGHT_ME,
        PositionType.VEHICLE_BRAKELIGHT,
    ];

    /// <summary>Effects a point may hold at once beyond its own children.</summary>
    public const int PointEffects = 16;

    private ActorVehicle? _actor;
    private readonly Dictionary<PositionType, Transform[]> _transformDic = [];
    private static readonly Transform[] _emptyTransform = [];
    private readonly List<FXVisibleContrller> _driverVisibleList = [];
    private readonly List<FXVisibleContrller> _vehicleVisibleList = [];
    private readonly List<FXVisibleContrller> _muzzleVisibleList = [];

    public ActorVehicle? Actor => _actor;

    public bool IsVehicleVisible { get; private set; } = true;

    public bool IsMuzzleVisible { get; private set; } = true;

    public bool IsDriverVisible { get; private set; } = true;

    /// <summary>The object name searched for an attach-point type, and whether all matches are taken; none for the range bounds.</summary>
    public static (string Name, bool All)? Naming(PositionType type) => type switch
    {
        PositionType.VEHICLE_PIVOT => (NAME_FX_VEHICLE_PIVOT, false),
        PositionType.VEHICLE_BODY => (NAME_FX_VEHICLE_BODY, false),
        PositionType.VEHICLE_ENGINE => (NAME_FX_ENGINE, true),
        PositionType.VEHICLE_WHEEL_F => (NAME_FX_WHEEL_F, true),
        PositionType.VEHICLE_WHEEL_RL => (NAME_FX_WHEEL_RL, false),
        PositionType.VEHICLE_WHEEL_RR => (NAME_FX_WHEEL_RR, false),
        PositionType.VEHICLE_LINE => (NAME_FX_LINE, true),
        PositionType.VEHICLE_HEADLIGHT => (NAME_FX_HEADLIGHT, true),
        PositionType.VEHICLE_HEADLIGHT_ME => (NAME_FX_HEADLIGHT_ME, true),
        PositionType.VEHICLE_BRAKELIGHT => (NAME_FX_BRAKELIGHT, true),
        PositionType.VEHICLE_WHEEL_R => (NAME_FX_WHEEL_R, false),
        PositionType.VEHICLE_BOOST => (NAME_FX_BOOST, true),
        PositionType.VEHICLE_SHEET => (NAME_SHEET_POINT, false),
        PositionType.VEHICLE_FRONT => (NAME_FX_FRONT, false),
        PositionType.VEHICLE_SIDE => (NAME_FX_SIDE, true),
        PositionType.DRIVER_HEAD => (NAME_FX_HEAD, false),
        PositionType.DRIVER_HAND => (NAME_FX_HAND, false),
        _ => null,
    };

    /// <summary>Finds and files every attach point below the actor's object and adds the point components.</summary>
    public void Initialize(ActorVehicle actor)
    {
        _actor = actor;
        _transformDic.Clear();
        _driverVisibleList.Clear();
        _vehicleVisibleList.Clear();
        _muzzleVisibleList.Clear();
        foreach (var type in FilingOrder)
        {
            var found = GetTransform(actor.SceneObject, type);
            _transformDic[type] = found is null || found.Count == 0 ? _emptyTransform : [.. found];
            // Effects are parented under a point while they play and go back to their pool after: room for a
            // burst of them (a boost's flames with a drift glow and a landing) made now, not at a racer's first.
            foreach (var point in _transformDic[type]) point.ReserveChildren(point.ChildCount + PointEffects);
        }
        // A racer's spatial sounds play under its pivot, or under the racer itself where it has none.
        actor.Transform.ReserveChildren(actor.Transform.ChildCount + PointEffects);

        foreach (var type in (ReadOnlySpan<PositionType>)[PositionType.VEHICLE_WHEEL_RL, PositionType.VEHICLE_WHEEL_RR, PositionType.VEHICLE_WHEEL_R])
            if (GetTransform(type, 0) is { } wheel) wheel.SceneObject.GetOrAddComponent<HorizontalController>().Initialize(actor);

        if (GetTransform(PositionType.VEHICLE_BOOST, 0) is { } boost && boost.Parent is { } boostParent && boostParent.Find(NAME_FX_ENGINE) is not null)
            boostParent.SceneObject.GetOrAddComponent<MuzzleFXController>().Initialize(actor, boost);

        foreach (var type in _arrVehicle)
            foreach (var point in GetAllTransform(type))
            {
                var c = point.SceneObject.GetOrAddComponent<FXVisibleContrller>();
                c.MakeRoom();
                (type == PositionType.VEHICLE_ENGINE ? _muzzleVisibleList : _vehicleVisibleList).Add(c);
            }

        foreach (var type in _arrDriver)
            foreach (var point in GetAllTransform(type))
            {
                var c = point.SceneObject.GetOrAddComponent<FXVisibleContrller>();
                c.MakeRoom();
                _driverVisibleList.Add(c);
            }
    }

    /// <summary>The index-th point of the type; none when the type has no such point.</summary>
    public Transform? GetTransform(PositionType type, int index = 0) =>
        _transformDic.TryGetValue(type, out var arr) && (uint)index < (uint)arr.Length ? arr[index] : null;

    /// <summary>Every point of the type (a shared empty array when it has none).</summary>
    public Transform[] GetAllTransform(PositionType type) => _transformDic.TryGetValue(type, out var arr) ? arr : _emptyTransform;

    /// <summary>
    /// The points of <paramref name="type"/> below <paramref name="root"/> by the naming rules (the pivot is created
    /// under the root when missing); none for the range bounds.
    /// </summary>
    public static List<Transform>? GetTransform(SceneObject root, PositionType type)
    {
        if (Naming(type) is not { } naming) return null;
        var list = new List<Transform>();
        if (naming.All)
        {
            foreach (var o in OrvanUtility.FindAllGameObjectByNameRecursive(root, naming.Name)) list.Add(o.Transform);
            return list;
        }

        var first = OrvanUtility.FindGameObjectByNameRecursive(root, naming.Name);
        if (first is null && type == PositionType.VEHICLE_PIVOT)
        {
            first = new SceneObject(NAME_FX_VEHICLE_PIVOT);
            first.Transform.SetParent(root.Transform, keepWorld: false);
            first.Transform.LocalPosition = Vector3.Zero;
        }

        if (first is not null) list.Add(first.Transform);
        return list;
    }

    public void SetVisibleVehicle(bool visible)
    {
        IsVehicleVisible = visible;
        foreach (var c in _vehicleVisibleList) c.SetVisible(visible);
    }

    public void SetVisibleMuzzle(bool visible)
    {
        IsMuzzleVisible = visible;
        foreach (var c in _muzzleVisibleList) c.SetVisible(visible);
    }

    public void SetVisibleDriver(bool visible)
    {
        IsDriverVisible = visible;
        foreach (var c in _driverVisibleList) c.SetVisible(visible);
    }

    /// <summary>Hides every effect sitting directly under a point of the type.</summary>
    public void RemoveFX(PositionType type)
    {
        foreach (var point in GetAllTransform(type))
            for (int i = point.ChildCount - 1; i >= 0; i--)
                if (point.GetChild(i).SceneObject.GetComponent<EffectBase>() is { } effect) effect.Hide();
    }

    /// <summary>
    /// Keeps the renderers under one attach point at the visibility of its part: when the point's children change
    /// (an effect arrived or left) the renderers are collected again and the stored flag applied to them.
    /// </summary>
    public sealed class FXVisibleContrller : Component
    {
        private bool _curVisible = true;
        private int _curChildCount;
        private readonly List<Renderer> _ar = [];

        public bool IsVisible => _curVisible;

        /// <summary>
        /// Gives the renderer list room for what is under the point now, at the race's load: a point that starts
        /// switched off (a brake lamp until a racer first brakes) gathers its renderers at its first frame on, which
        /// then fills the list it already has room in. The gathering and its showing still wait for that frame.
        /// </summary>
        public void MakeRoom()
        {
            _counted.Clear();
            SceneObject.GetComponentsInChildren(true, _counted);
            _ar.EnsureCapacity(_counted.Count);
            _counted.Clear();
        }

        // What MakeRoom counts with (main thread, like every component).
        private static readonly List<Renderer> _counted = [];

        public override void OnFrame()
        {
            if (Transform.ChildCount == _curChildCount) return;
            _curChildCount = Transform.ChildCount;
            _ar.Clear();
            SceneObject.GetComponentsInChildren(true, _ar);
            Apply();
        }

        public void SetVisible(bool visible)
        {
            _curVisible = visible;
            Apply();
        }

        private void Apply()
        {
            foreach (var r in _ar)
                if (Exists(r)) r.Visible = _curVisible;
        }
    }

    /// <summary>Keeps a rear-wheel point on the vehicle's heading but level with the road under the vehicle.</summary>
    public sealed class HorizontalController : Component
    {
        private ActorVehicle? _vehicle;

        public void Initialize(ActorVehicle vehicle) => _vehicle = vehicle;

        public override void OnFrame()
        {
            if (Transform.Parent is not { } parent || _vehicle is null || !Exists(_vehicle)) return;
            var up = _vehicle.TrackData is { } track && Exists(track) ? track.UserBelowNormal : Vector3.UnitY;
            var forward = parent.Forward;
            if (Vector3.Cross(forward, up).LengthSquared() < 1e-10f) return;
            Transform.Rotation = MathEx.LookRotation(forward, up);
        }
    }

    /// <summary>Hides the muzzle (exhaust) flames while a boost flame sits on the first boost point.</summary>
    public sealed class MuzzleFXController : Component
    {
        private ActorUser? _user;
        private Transform? _boostRoot;
        private bool _boostOn;

        public void Initialize(ActorVehicle vehicle, Transform boostRoot)
        {
            _user = vehicle as ActorUser;
            _boostRoot = boostRoot;
            _boostOn = false;
        }

        public override void OnFrame()
        {
            if (_user is null || !Exists(_user) || _boostRoot is null || !Exists(_boostRoot.SceneObject))
            {
                Destroy(this);
                return;
            }

            bool on = _boostRoot.ChildCount > 0;
            if (on == _boostOn) return;
            _boostOn = on;
            _user.SetVisible(VisibleType.Boost, VisiblePosType.Muzzle, !on);
        }
    }
}
