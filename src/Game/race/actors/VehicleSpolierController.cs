using Engine;

namespace Game.Race.Actors;

/// <summary>
/// Opens a vehicle model's moving rear spoiler while any boost is active and closes it when the last one ends. An
/// engine component on the model; <see cref="Initialize"/> (called by the vehicle set-up before the first boost)
/// finds the model's clip player and its four spoiler clips. Without a clip player every call is ignored. Boosts
/// call <see cref="TurnOn(int)"/> and <see cref="TurnOff(int)"/> with their <see cref="BoostType"/> bit. Main thread.
/// </summary>
public sealed class VehicleSpolierController : Component
{
    public const string TURN_ON_NAME = "Spoiler_Open";
    public const string TURN_ON_LOOP_NAME = "Spoiler_Open_Loop";
    public const string TURN_OFF_NAME = "Spoiler_Close";
    public const string TURN_OFF_LOOP_NAME = "Spoiler_Close_Loop";

    /// <summary>The boosts that hold the spoiler open, one bit each.</summary>
    [Flags]
    public enum BoostType
    {
        None = 0,
        Start = 1,
        Turbo = 2,
        Drift = 4,
        Nitro = 8,
        Twin = 16,
        Hyper = 32,
        Trigger = 64,
        TrackItem = 128,
    }

    private ClipAnimation? _anim;
    private AnimationClip? _turnOnAnim, _turnOnLoopAnim, _turnOffAnim, _turnOffLoopAnim;
    private BoostType _activationType;
    private SequenceAnimation? _turnOnSequence, _turnOffSequence, _curSequence;

    /// <summary>The boost bits now holding the spoiler open.</summary>
    public BoostType ActivationType => _activationType;

    /// <summary>The activation bits as a mask (1, 2, 4 … 128).</summary>
    public int Bits => (int)_activationType;

    /// <summary>True while any boost holds the spoiler open.</summary>
    public bool IsOpen => _activationType != BoostType.None;

    /// <summary>True once a clip player was found.</summary>
    public bool IsInitialized => _anim is not null;

    public bool IsOpening => _turnOnSequence?.IsActive == true;

    public bool IsClosing => _turnOffSequence?.IsActive == true;

    public void Initialize()
    {
        // The model's clip player holding the spoiler clips (a model may carry other clip players, such as camera rigs).
        var players = SceneObject.GetComponentsInChildren<ClipAnimation>(true);
        _anim = players.Find(p => p.GetClip(TURN_OFF_LOOP_NAME) is not null || p.GetClip(TURN_ON_NAME) is not null)
            ?? (players.Count > 0 ? players[0] : null);
        if (_anim is null) return;
        _anim.PlayAutomatically = false;
        _turnOnAnim = _anim.GetClip(TURN_ON_NAME);
        _turnOnLoopAnim = _anim.GetClip(TURN_ON_LOOP_NAME);
        _turnOffAnim = _anim.GetClip(TURN_OFF_NAME);
        _turnOffLoopAnim = _anim.GetClip(TURN_OFF_LOOP_NAME);
        _turnOnSequence = new SequenceAnimation(_anim, _turnOnAnim, _turnOnLoopAnim);
        _turnOffSequence = new SequenceAnimation(_anim, _turnOffAnim, _turnOffLoopAnim);
        _activationType = BoostType.None;
        _curSequence = null;
        if (_turnOffLoopAnim is not null) _anim.Play(_turnOffLoopAnim.Name);
    }

    public override void OnFrame() => _curSequence?.Update();

    public void TurnOn(int boostType) => TurnOn((BoostType)boostType);

    public void TurnOff(int boostType) => TurnOff((BoostType)boostType);

    public void TurnOn(BoostType boostType)
    {
        if (_anim is null) return;
        _activationType |= boostType;
        if (_turnOnSequence!.IsActive) return;
        Begin(_turnOnSequence);
    }

    public void TurnOff(BoostType boostType)
    {
        if (_anim is null) return;
        _activationType &= ~boostType;
        if (_activationType != BoostType.None) return;
        if (_turnOffSequence!.IsActive) return;
        Begin(_turnOffSequence);
    }

    private void Begin(SequenceAnimation next)
    {
        if (_curSequence is not null) _curSequence.IsActive = false;
        _curSequence = next;
        next.Play();
    }

    /// <summary>A clip followed by its loop: the loop starts once the player has stopped.</summary>
    public sealed class SequenceAnimation(ClipAnimation anim, AnimationClip? begin, AnimationClip? loop)
    {
        public bool IsActive { get; set; }

        public void Play()
        {
            IsActive = true;
            if (begin is not null) anim.Play(begin.Name);
            else if (loop is not null) anim.Play(loop.Name);
        }

        public void Update()
        {
            if (!anim.IsPlaying && loop is not null) anim.Play(loop.Name);
        }
    }
}
