using System.Numerics;
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// A stand-alone arm solver: bends the chain from "Bip001 R Hand" up to "Bip001 R UpperArm" towards a target by
/// one forward-and-backward reaching pass per frame, after all frame steps, between <see cref="StartIK"/> and
/// <see cref="StopIK"/>. Only rotations are written (the hand keeps its own). Main thread.
/// </summary>
public sealed class IKController : Component
{
    private string _startRootName = "Bip001 R Hand";
    private string _lastRootName = "Bip001 R UpperArm";
    private string _rootName = "Bip001 R Clavicle";
    private bool _isUpdate;
    private Transform? _target;
    private Transform? _rightRoot;
    private readonly List<Transform> _rightBones = [];
    private Vector3[] _bonesPos = [];
    private Vector3[] _bonesDir = [];

    public IReadOnlyList<Transform> Bones => _rightBones;

    public bool IsSolving => _isUpdate;

    /// <summary>Names the chain: its tip, its base and the object above the base.</summary>
    public void SetChain(string tip, string last, string root)
    {
        _startRootName = tip;
        _lastRootName = last;
        _rootName = root;
    }

    public void Initialize()
    {
        _isUpdate = false;
        _rightRoot = Transform.FindDescendant(_rootName);
        _rightBones.Clear();
        var bone = Transform.FindDescendant(_startRootName);
        while (bone is not null && bone.Parent is not null)
        {
            _rightBones.Add(bone);
            if (bone.SceneObject.Name == _lastRootName) break;
            bone = bone.Parent;
        }
        _bonesPos = new Vector3[_rightBones.Count];
        _bonesDir = new Vector3[_rightBones.Count + 1];
    }

    public void StartIK(Transform target)
    {
        _target = target;
        _isUpdate = true;
    }

    public void StopIK() => _isUpdate = false;

    public override void OnLateFrame() => LateUpdateIK();

    public void LateUpdateIK()
    {
        int n = _rightBones.Count;
        if (!_isUpdate || _target is null || n < 2) return;
        var rootPos = _rightRoot?.Position ?? _rightBones[n - 1].Parent!.Position;
        var basePos = _rightBones[n - 1].Position;
        for (int i = 0; i < n; i++) _bonesPos[i] = _rightBones[i].Position;
        for (int i = 1; i < n; i++) _bonesDir[i] = MathEx.Normalized(_rightBones[i].Position - _rightBones[i - 1].Position);
        _bonesDir[n] = MathEx.Normalized(rootPos - _rightBones[n - 1].Position);

        var goal = _target.Position;
        for (int i = 0; i <= n - 2; i++) Reach(ref _bonesPos[i], _bonesPos[i + 1], ref goal);
        _bonesPos[n - 1] = goal;
        goal = basePos;
        for (int i = n - 1; i >= 1; i--) Reach(ref _bonesPos[i], _bonesPos[i - 1], ref goal);
        _bonesPos[0] = goal;

        for (int i = 1; i < n; i++)
        {
            var next = i + 1 < n ? _bonesPos[i + 1] : rootPos;
            var q = MathEx.FromToRotation(MathEx.Normalized(next - _bonesPos[i]), _bonesDir[i + 1]);
            var d = Vector3.Transform(MathEx.Normalized(_bonesPos[i] - _bonesPos[i - 1]), q);
            float lengths = _bonesDir[i].Length() * d.Length();
            float angle = lengths < 1e-15f ? 0f : MathEx.Angle(_bonesDir[i], d);
            var bone = _rightBones[i];
            var axis = Vector3.Cross(bone.InverseTransformDirection(_bonesDir[i]), bone.InverseTransformDirection(d));
            if (angle == 0f || axis.LengthSquared() < 1e-12f) continue;
            bone.LocalRotation = bone.LocalRotation * MathEx.AngleAxis(angle, Vector3.Normalize(axis));
        }
    }

    /// <summary>Moves head to the goal and the tail along the old bone so its length is kept; the new tail is the next goal.</summary>
    private static void Reach(ref Vector3 head, Vector3 tail, ref Vector3 goal)
    {
        float length = Vector3.Distance(tail, head);
        float toGoal = Vector3.Distance(tail, goal);
        var newTail = toGoal < 1e-6f ? goal : goal + (tail - goal) * (length / toGoal);
        head = goal;
        goal = newTail;
    }
}
