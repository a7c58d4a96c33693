using System.Numerics;
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The driver figure's five rig layers over its animation: hip, right hand, left hand, right foot, left foot. Sits
/// on an object directly below the figure root, binds the constraints to the skeleton by bone name ("Bip001 …") when
/// created, aims them at the targets the vehicle gives, and blends each layer's weight linearly over
/// <see cref="CHANGE_DURATION"/> from its weight at the request. The feet are never weighted through requests; hip
/// and hands only when the ridden vehicle's pose allows them. Main thread.
/// </summary>
public sealed class ActorRigController : Component
{
    public enum ERigPosition
    {
        Hip = 0,
        RightHand = 1,
        LeftHand = 2,
        RightFoot = 3,
        LeftFoot = 4,
    }

    public const float CHANGE_DURATION = 0.2f;
    public const int RigCount = 5;

    /// <summary>Names of the rig's own objects below this one (default targets and hints).</summary>
    public const string NAME_LEFT_FOOT_TARGET = "LeftFootTarget", NAME_RIGHT_FOOT_TARGET = "RightFootTarget";
    public const string NAME_LEFT_FOOT_HINT = "LeftFootHint", NAME_RIGHT_FOOT_HINT = "RightFootHint";
    public const string NAME_LEFT_HAND_HINT = "LeftHandHint", NAME_RIGHT_HAND_HINT = "RightHandHint";
    public const string NAME_HIP_SOURCE = "HipSource", NAME_HIP_LEFT = "HipLeft", NAME_HIP_RIGHT = "HipRight";
    public const string NAME_LOOK_TARGET = "LookTarget";

    private static readonly string[] LayerNames = ["Hip", "RightHand", "LeftHand", "RightFoot", "LeftFoot"];

    private readonly TwoBoneIKConstraint _leftFootIk = new(), _rightFootIk = new(), _leftHandIk = new(), _rightHandIk = new();
    private readonly MultiPositionConstraint _hipIk = new();
    private readonly RigLayer?[] _rigList = new RigLayer?[RigCount];
    private readonly float[] _lastWeight = new float[RigCount];
    private readonly float[] _targetWeight = new float[RigCount];
    private Transform? _leftFootTarget, _rightFootTarget, _lookTarget;
    private Transform? _parent;
    private RigBuilder? _builder;
    private VehicleActorPose? _actorPose;
    private float _changeWeightDuration;

    /// <summary>The figure root (this object's parent).</summary>
    public Transform? Parent => _parent ??= Transform.Parent;

    public VehicleActorPose? ActorPose => _actorPose;

    public TwoBoneIKConstraint LeftHandIk => _leftHandIk;
    public TwoBoneIKConstraint RightHandIk => _rightHandIk;
    public TwoBoneIKConstraint LeftFootIk => _leftFootIk;
    public TwoBoneIKConstraint RightFootIk => _rightFootIk;
    public MultiPositionConstraint HipIk => _hipIk;

    public Transform? LeftFootTarget => _leftFootTarget;
    public Transform? RightFootTarget => _rightFootTarget;

    public override void OnCreate() => InitRigBuilder();

    /// <summary>Binds the layers and bones again and rebuilds the rig (also done when the component is created).</summary>
    public void InitRigBuilder()
    {
        _parent = Transform.Parent;
        if (_parent is null) return;
        _builder = _parent.SceneObject.GetComponent<RigBuilder>() ?? _parent.SceneObject.AddComponent<RigBuilder>();
        _builder.ClearLayers();
        for (int i = 0; i < RigCount; i++)
        {
            var layer = _builder.AddLayer(LayerNames[i]);
            layer.Weight = 0f;
            _rigList[i] = layer;
        }
        _rigList[(int)ERigPosition.Hip]!.Add(_hipIk);
        _rigList[(int)ERigPosition.RightHand]!.Add(_rightHandIk);
        _rigList[(int)ERigPosition.LeftHand]!.Add(_leftHandIk);
        _rigList[(int)ERigPosition.RightFoot]!.Add(_rightFootIk);
        _rigList[(int)ERigPosition.LeftFoot]!.Add(_leftFootIk);

        var root = _parent;
        Bind(_leftHandIk, root, "Bip001 L UpperArm", "Bip001 L Forearm", "Bip001 L Hand");
        Bind(_rightHandIk, root, "Bip001 R UpperArm", "Bip001 R Forearm", "Bip001 R Hand");
        Bind(_leftFootIk, root, "Bip001 L Thigh", "Bip001 L Calf", "Bip001 L Foot");
        Bind(_rightFootIk, root, "Bip001 R Thigh", "Bip001 R Calf", "Bip001 R Foot");
        _hipIk.Constrained = root.FindDescendant("Bip001 Pelvis");

        var own = Transform;
        _leftFootTarget = own.FindDescendant(NAME_LEFT_FOOT_TARGET);
        _rightFootTarget = own.FindDescendant(NAME_RIGHT_FOOT_TARGET);
        _leftFootIk.Target = _leftFootTarget;
        _rightFootIk.Target = _rightFootTarget;
        _leftFootIk.Hint = own.FindDescendant(NAME_LEFT_FOOT_HINT);
        _rightFootIk.Hint = own.FindDescendant(NAME_RIGHT_FOOT_HINT);
        _leftHandIk.Hint = own.FindDescendant(NAME_LEFT_HAND_HINT);
        _rightHandIk.Hint = own.FindDescendant(NAME_RIGHT_HAND_HINT);
        _hipIk.SetSource(0, own.FindDescendant(NAME_HIP_SOURCE), 1f);
        _hipIk.SetSource(1, own.FindDescendant(NAME_HIP_LEFT), 0.5f);
        _hipIk.SetSource(2, own.FindDescendant(NAME_HIP_RIGHT), 0.5f);
        _lookTarget = own.FindDescendant(NAME_LOOK_TARGET);
        RigBuild();
    }

    private static void Bind(TwoBoneIKConstraint c, Transform root, string a, string b, string tip)
    {
        c.Root = root.FindDescendant(a);
        c.Mid = root.FindDescendant(b);
        c.Tip = root.FindDescendant(tip);
    }

    public void RigBuild() => _builder?.Build();

    public RigBuilder? GetRigBuilder() => _builder;

    /// <summary>The current weight of a layer (0 for an unknown position).</summary>
    public float GetWeight(ERigPosition position) =>
        (uint)position < RigCount && _rigList[(int)position] is { } l ? l.Weight : 0f;

    public void SetHandIKTarget(Transform? left, Transform? right)
    {
        _leftHandIk.Target = left;
        _rightHandIk.Target = right;
        Restart(_leftHandIk);
        Restart(_rightHandIk);
    }

    private static void Restart(TwoBoneIKConstraint c)
    {
        c.Hint = c.Hint;
        c.Enabled = false;
        c.Enabled = true;
    }

    public void SetFootTarget(Transform? left, Transform? right, float rotationWeight)
    {
        _leftFootIk.Target = left;
        _rightFootIk.Target = right;
        _leftFootIk.TargetRotationWeight = rotationWeight;
        _rightFootIk.TargetRotationWeight = rotationWeight;
        RigBuild();
    }

    public void ResetFootTarget() => SetFootTarget(_leftFootTarget, _rightFootTarget, 1f);

    public void SetHeadTarget(Vector3 worldPosition)
    {
        if (_lookTarget is not null) _lookTarget.Position = worldPosition;
    }

    /// <summary>Feet never; without a pose hip and hands; with one, hip and hands as the pose allows.</summary>
    public bool IsEnableIK(ERigPosition position)
    {
        switch (position)
        {
            case ERigPosition.RightFoot:
            case ERigPosition.LeftFoot:
                return false;
        }
        if (_actorPose is null) return true;
        return position switch
        {
            ERigPosition.Hip => _actorPose.IsEnableIKGroup(VehicleActorPose.ActorIKGroup.Hip),
            ERigPosition.RightHand or ERigPosition.LeftHand => _actorPose.IsEnableIKGroup(VehicleActorPose.ActorIKGroup.Hand),
            _ => false,
        };
    }

    /// <summary>Blends one layer towards <paramref name="weight"/> (0 when not enabled); restarts the blend clock.</summary>
    public void SetWeight(ERigPosition position, float weight)
    {
        Request(position, weight);
        _changeWeightDuration = CHANGE_DURATION;
    }

    public void SetAllWeight(float weight)
    {
        for (int i = 0; i < RigCount; i++) Request((ERigPosition)i, weight);
        _changeWeightDuration = CHANGE_DURATION;
    }

    /// <summary>Every layer at <paramref name="weight"/> at once, feet included.</summary>
    public void SetAllWeightImmediately(float weight)
    {
        for (int i = 0; i < RigCount; i++)
        {
            if (_rigList[i] is { } l) l.Weight = weight;
            _lastWeight[i] = _targetWeight[i] = weight;
        }
        _changeWeightDuration = 0f;
    }

    private void Request(ERigPosition position, float weight)
    {
        int i = (int)position;
        if ((uint)i >= RigCount) return;
        if (IsEnableIK(position))
        {
            _lastWeight[i] = _rigList[i]?.Weight ?? 0f;
            _targetWeight[i] = weight;
        }
        else
        {
            _lastWeight[i] = 0f;
            _targetWeight[i] = 0f;
        }
    }

    public void SetActorPose(VehicleActorPose? pose) => _actorPose = pose;

    /// <summary>Places the hip sources and the foot targets and hints from the pose's stored seat for that sex.</summary>
    public void SetActorPose(VehicleActorPose? pose, bool isMale)
    {
        var attr = pose?.Get(isMale, false);
        if (attr is null) return;
        SetPosAndRot(_hipIk.GetSource(0), attr.hip);
        SetPosAndRot(_hipIk.GetSource(1), attr.hipLeft);
        SetPosAndRot(_hipIk.GetSource(2), attr.hipRight);
        SetPosAndRot(_leftFootIk.Target, attr.leftFoot);
        SetPosAndRot(_leftFootIk.Hint, attr.leftHint);
        SetPosAndRot(_rightFootIk.Target, attr.rightFoot);
        SetPosAndRot(_rightFootIk.Hint, attr.rightHint);
    }

    public static void SetPosAndRot(Transform? t, VehicleActorPose.PosAndRot pose)
    {
        if (t is null) return;
        t.SetLocalPositionAndRotation(pose.position, pose.rotation);
    }

    public override void OnFrame() => StepWeights(Time.DeltaTime);

    /// <summary>Advances the running blend by <paramref name="dt"/> seconds.</summary>
    public void StepWeights(float dt)
    {
        if (_changeWeightDuration <= 0f) return;
        _changeWeightDuration -= dt;
        float t = Math.Clamp((CHANGE_DURATION - _changeWeightDuration) / CHANGE_DURATION, 0f, 1f);
        for (int i = 0; i < RigCount; i++)
            if (_rigList[i] is { } l) l.Weight = _lastWeight[i] + t * (_targetWeight[i] - _lastWeight[i]);
    }
}
