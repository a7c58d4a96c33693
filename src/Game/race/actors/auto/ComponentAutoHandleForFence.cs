using System.Numerics;
using Engine;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Session;

namespace Game.Race.Actors;

/// <summary>
/// Keeps a car off the side fence: near a fence it turns the heading away, trims the horizontal speed by the approach
/// angle and pushes the car back to half its width. The factory attaches it to no racer and its physics step does
/// nothing; a caller that wants it adds it and calls <see cref="UpdateState"/> once per physics step.
/// </summary>
public partial class ComponentAutoHandleForFence : ComponentBase, IFixedUpdate
{
    public const float RayCastHeightOffset = 0.3f;
    public const float OffectDistanceFromNextPosition = 0.5f;
    public const float OffsetDistanceFromSideFence = 0.3f;
    public const float VelocityBaseDistance = 3.0f;
    public const float VelocityOffsetDistance = 1.2f;
    public const float VelocityRecoveryRatio = 0.06f;
    public const float RotationOverAngle = 140f;
    public const float RotationCheckMinAngle = -20f;

    public enum eUpdateSideType
    {
        None = 0,
        Near = 1,
        Auto = 2,
        End = 3,
    }

    public enum eUpdateForwardType
    {
        None = 0,
        Auto = 1,
        End = 2,
    }

    private float _vehicleWidth = 1f + OffsetDistanceFromSideFence;
    private float _kertLenght = 2f + OffectDistanceFromNextPosition;
    private float _sideFenceCheckDistance = 5f;
    private eUpdateSideType _curSideType;
    private BaseSideState[] _updateSideState = [];

    public eUpdateSideType CurrentSideType => _curSideType;

    public float VehicleWidth => _vehicleWidth;

    public float SideFenceCheckDistance => _sideFenceCheckDistance;

    public SideAutoState AutoState => (SideAutoState)_updateSideState[(int)eUpdateSideType.Auto];

    public override void Init()
    {
        _curSideType = eUpdateSideType.None;
        _updateSideState = [new SideNoneState(this), new SideNearState(this), new SideAutoState(this)];
        if (_vehicle?.VehicleController?.vehicleModel?.VehicleCollider is { } c)
        {
            var e = c.Bounds.Extents;
            _vehicleWidth = e.X + OffsetDistanceFromSideFence;
            _kertLenght = e.Z + OffectDistanceFromNextPosition;
        }

        _sideFenceCheckDistance = ComponentAutoHandleBase.Constant(ConstantType.SideFenceCheckDistance, 5f);
    }

    /// <summary>Does nothing: the side handling runs only through <see cref="UpdateState"/>.</summary>
    public virtual void OnFixedUpdate() { }

    public void UpdateState()
    {
        if (!RaceManager.IsIngame) return;
        _updateSideState[(int)_curSideType].Update();
    }

    public void SetSideState(eUpdateSideType type)
    {
        if (type == _curSideType) return;
        _curSideType = type;
        _updateSideState[(int)type].Enter();
    }

    /// <summary>Two rays towards the near-side fence, from the car and from a point ahead; blended when both hit.</summary>
    public bool RayCastSideFence(out RaycastHit hit, out Vector3 offset)
    {
        var v = _vehicle!;
        var t = v.Transform;
        var up = v.Driving.RoadWidthSign >= 0f ? -t.Up : t.Up;
        var d = v.TrackData.RoadClearlyDirection;
        var dir = MathEx.Normalized(Vector3.Cross(d, up) + 0.08f * d + new Vector3(0f, 0.1f, 0f));
        float D = _sideFenceCheckDistance;
        var lift = Vector3.UnitY * RayCastHeightOffset;
        bool a = MultiRaycaster.Raycast(t.Position + lift, dir, out var ha, D, Var.LAYER_MASK_FENCE);
        bool b = MultiRaycaster.Raycast(t.Position + t.Forward * _kertLenght + lift, dir, out var hb, D, Var.LAYER_MASK_FENCE);
        offset = Vector3.Zero;
        if (a && b)
        {
            float sum = (D - ha.Distance) + (D - hb.Distance);
            float r = sum > 0f ? Math.Clamp((D - hb.Distance) / sum, 0f, 1f) : 0f;
            hit = ha;
            hit.Normal = Vector3.Lerp(ha.Normal, hb.Normal, r);
            hit.Distance = ha.Distance + (hb.Distance - ha.Distance) * r;
            hit.Point = Vector3.Lerp(ha.Point, hb.Point, r);
            offset = t.Forward * _kertLenght * r;
            return true;
        }

        if (a)
        {
            hit = ha;
            return true;
        }

        if (b)
        {
            hit = hb;
            offset = t.Forward * _kertLenght;
            return true;
        }

        hit = default;
        return false;
    }
}
