using System.Numerics;
using Engine;
using static Game.Race.Presentation.DriverAnimatorData;

namespace Game.Race.Presentation;

/// <summary>
/// The driver's poses where no clip exists: every frame it writes each bone's rotation from the animation
/// controller's parameters and current state: a lean into the steering, a stronger one in a drift, arms up in the
/// air (two variants by the jump number), a lean back on a boost, a glance towards a rival alongside, a throw, and a
/// waving celebration at the goal (head down on a retirement). The lobby idles, the item results and the hit reactions
/// have clips, and the pose writes nothing while one plays. The pose eases towards its target. It writes before
/// the rig, which then fits hands and hips. Bones are found by name at start; missing ones are skipped. No
/// allocation per frame; main thread.
/// </summary>
public sealed class DriverProceduralPose : Component
{
    /// <summary>Lean of the spine per unit of steering, degrees.</summary>
    public const float SteerLeanDegrees = 12f;
    public const float DriftLeanDegrees = 26f;
    private const float EaseRate = 10f;

    private static readonly int HashLeft = Animator.StringToHash(nameof(AnimatorBoolParameter.D_Left));
    private static readonly int HashRight = Animator.StringToHash(nameof(AnimatorBoolParameter.D_Right));
    private static readonly int HashFly = Animator.StringToHash(nameof(AnimatorBoolParameter.FlyOn));
    private static readonly int HashBoost = Animator.StringToHash(nameof(AnimatorBoolParameter.IsOnBoost));
    private static readonly int HashJumpNo = Animator.StringToHash(nameof(AnimatorIntParameter.JumpAnimNo));
    private static readonly int HashDrift = Animator.StringToHash(nameof(AnimatorIntParameter.DriftType));
    private static readonly int StateGoal = Animator.StringToHash(nameof(CarAnimationState.D_Final_Goal));
    private static readonly int StateRetire = Animator.StringToHash(nameof(CarAnimationState.D_Final_Retire));
    private static readonly int StateCheckL = Animator.StringToHash(nameof(CarAnimationState.D_Check_0_L));
    private static readonly int StateCheckR = Animator.StringToHash(nameof(CarAnimationState.D_Check_0_R));
    private static readonly int StateItemUse = Animator.StringToHash(nameof(CarAnimationState.D_Item_Use));
    private static readonly int StateCeremony = Animator.StringToHash(nameof(DirectionAnimationState.S_Ceremony_1));
    private static readonly int StateLobby0 = Animator.StringToHash(nameof(LobbyAnimationState.Idle_00));
    private static readonly int StateLobby1 = Animator.StringToHash(nameof(LobbyAnimationState.Idle_01));
    private static readonly int StateLobby2 = Animator.StringToHash(nameof(LobbyAnimationState.Idle_02));

    private Animator? _animator;
    private Transform? _spine, _spine1, _neck, _head, _lUpper, _rUpper, _lFore, _rFore;
    private float _lean, _back, _armsUp, _rightArmUp, _look, _throw, _celebrate, _slump;
    private float _time;

    // The angles last written to each bone and the rotation the bone held after: an unchanged bone is left alone.
    private readonly (Vector3 Angles, Quaternion Held)[] _written = new (Vector3, Quaternion)[8];
    private int _writtenMask;

    /// <summary>The current lean, degrees (positive to the figure's right).</summary>
    public float Lean => _lean;

    public float ArmsUp => MathF.Max(_armsUp, _rightArmUp);

    public float Celebrate => _celebrate;

    // States whose clips drive the bones themselves: the pose writes nothing while one plays or is faded into.
    private int[] _clipStates = [];

    /// <summary>Names the controller states that have clips of their own (item results, hit reactions); the pose leaves them alone.</summary>
    public void LeaveToClips(IEnumerable<string> stateNames)
    {
        var hashes = new List<int>();
        foreach (var name in stateNames) hashes.Add(Animator.StringToHash(name));
        _clipStates = [.. hashes];
    }

    /// <summary>True while the current or the next state of the base layer is one the clips drive.</summary>
    public bool IsClipStateActive => _animator is { } a && (IsClipState(a.GetCurrentStateInfo(0).ShortNameHash)
        || a.IsInTransition(0) && IsClipState(a.GetNextStateInfo(0).ShortNameHash));

    private bool IsClipState(int hash) => Array.IndexOf(_clipStates, hash) >= 0;

    public override void OnStart() => Bind();

    public void Bind()
    {
        var t = Transform;
        _writtenMask = 0;
        _animator = SceneObject.GetComponent<Animator>();
        _spine = t.FindDescendant("Bip001 Spine");
        _spine1 = t.FindDescendant("Bip001 Spine1");
        _neck = t.FindDescendant("Bip001 Neck");
        _head = t.FindDescendant("Bip001 Head");
        _lUpper = t.FindDescendant("Bip001 L UpperArm");
        _rUpper = t.FindDescendant("Bip001 R UpperArm");
        _lFore = t.FindDescendant("Bip001 L Forearm");
        _rFore = t.FindDescendant("Bip001 R Forearm");
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    public void Step(float dt)
    {
        var a = _animator;
        if (a is null || a.Controller is null) return;
        _time += dt;
        var state = a.GetCurrentStateInfo(0);
        int s = state.ShortNameHash;
        // The lobby idles are clips of their own; the pose leaves their bones alone.
        if (s == StateLobby0 || s == StateLobby1 || s == StateLobby2) return;
        if (IsClipStateActive) return;
        bool goal = s == StateGoal || s == StateCeremony;
        bool retire = s == StateRetire;

        float steer = (a.GetBool(HashRight) ? 1f : 0f) - (a.GetBool(HashLeft) ? 1f : 0f);
        int drift = a.GetInteger(HashDrift);
        float leanTarget = drift == 1 ? -DriftLeanDegrees : drift == 2 ? DriftLeanDegrees : steer * SteerLeanDegrees;
        bool fly = a.GetBool(HashFly);
        int jumpNo = a.GetInteger(HashJumpNo);
        float k = 1f - MathF.Exp(-EaseRate * dt);
        _lean += (leanTarget - _lean) * k;
        _back += ((a.GetBool(HashBoost) ? 1f : 0f) - _back) * k;
        _armsUp += ((fly && jumpNo == 0 || goal ? 1f : 0f) - _armsUp) * k;
        _rightArmUp += ((fly && jumpNo != 0 ? 1f : 0f) - _rightArmUp) * k;
        _look += ((s == StateCheckL ? -1f : s == StateCheckR ? 1f : 0f) - _look) * k;
        _throw += ((s == StateItemUse ? 1f : 0f) - _throw) * k;
        _celebrate += ((goal ? 1f : 0f) - _celebrate) * k;
        _slump += ((retire ? 1f : 0f) - _slump) * k;

        float wave = _celebrate * MathF.Sin(_time * 9f) * 25f;
        Set(0, _spine, -_back * 14f + _slump * 18f, 0f, -_lean * 0.5f);
        Set(1, _spine1, -_back * 6f, _celebrate * MathF.Sin(_time * 4f) * 10f, -_lean * 0.5f);
        Set(2, _neck, _slump * 25f, _look * 50f, _lean * 0.4f);
        Set(3, _head, -_celebrate * 10f, 0f, 0f);
        float lUp = _armsUp;
        float rUp = MathF.Max(_armsUp, MathF.Max(_rightArmUp, _throw * 0.8f));
        Set(4, _lUpper, -lUp * 150f, 0f, -lUp * 15f - wave * lUp);
        Set(5, _rUpper, -rUp * 150f, 0f, rUp * 15f + wave * rUp);
        Set(6, _lFore, -lUp * 20f, 0f, 0f);
        Set(7, _rFore, -rUp * 20f, 0f, 0f);
    }

    /// <summary>
    /// Turns <paramref name="bone"/> to the angles; when they are the ones written last and the bone still holds
    /// what that write left (nothing else turned it since), the write would change nothing and is skipped.
    /// </summary>
    private void Set(int index, Transform? bone, float x, float y, float z)
    {
        if (bone is null) return;
        var angles = new Vector3(x, y, z);
        ref var last = ref _written[index];
        if ((_writtenMask & (1 << index)) != 0 && last.Angles == angles && bone.LocalRotation == last.Held) return;
        bone.LocalRotation = MathEx.Euler(x, y, z);
        last = (angles, bone.LocalRotation);
        _writtenMask |= 1 << index;
    }
}
