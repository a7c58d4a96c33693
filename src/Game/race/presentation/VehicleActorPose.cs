using System.Numerics;
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// How a driver sits on a vehicle model: the posture, the IK groups the vehicle allows (hip, hands, feet) and stored
/// seat poses per figure sex. A component of the vehicle model, authored with it; read by the driver's rig.
/// </summary>
public sealed class VehicleActorPose : Component
{
    public enum SittingPostureType
    {
        Standard = 0,
        Sports = 1,
        Cruiser = 2,
    }

    [Flags]
    public enum ActorIKGroup
    {
        None = 0,
        Hip = 1,
        Hand = 2,
        Foot = 4,
    }

    private readonly List<PoseAttribute> _poseAttr = [];

    public SittingPostureType SittingPosture { get; set; }

    /// <summary>The IK groups this vehicle allows.</summary>
    public ActorIKGroup EnableIK { get; set; }

    public IReadOnlyList<PoseAttribute> Poses => _poseAttr;

    /// <summary>True when every flag of <paramref name="group"/> is allowed.</summary>
    public bool IsEnableIKGroup(ActorIKGroup group) => (EnableIK & group) == group;

    /// <summary>The first stored pose for that sex; when none and <paramref name="create"/>, a new zero pose is added.</summary>
    public PoseAttribute? Get(bool isMale, bool create)
    {
        foreach (var p in _poseAttr)
            if (p.isMale == isMale) return p;
        if (!create) return null;
        var added = new PoseAttribute { isMale = isMale };
        _poseAttr.Add(added);
        return added;
    }

    /// <summary>Copies every entry into the stored pose of the same sex, creating it when missing.</summary>
    public void SetPoseList(IEnumerable<PoseAttribute> list)
    {
        foreach (var p in list) Get(p.isMale, true)!.Clone(p);
    }

    public sealed class PoseAttribute
    {
        public bool isMale;
        public PosAndRot hip = new(), hipLeft = new(), hipRight = new(), leftFoot = new(), leftHint = new(), rightFoot = new(), rightHint = new();

        public void Clone(PoseAttribute source)
        {
            hip.Clone(source.hip);
            hipLeft.Clone(source.hipLeft);
            hipRight.Clone(source.hipRight);
            leftFoot.Clone(source.leftFoot);
            leftHint.Clone(source.leftHint);
            rightFoot.Clone(source.rightFoot);
            rightHint.Clone(source.rightHint);
        }
    }

    public sealed class PosAndRot
    {
        public Vector3 position;
        public Quaternion rotation = Quaternion.Identity;

        /// <summary>Takes the local position and rotation of <paramref name="t"/>.</summary>
        public void Set(Transform t)
        {
            position = t.LocalPosition;
            rotation = t.LocalRotation;
        }

        public void Clone(PosAndRot source)
        {
            position = source.position;
            rotation = source.rotation;
        }
    }
}
