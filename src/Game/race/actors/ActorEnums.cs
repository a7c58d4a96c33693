namespace Game.Race.Actors;

/// <summary>
/// The flags of an actor's state store. Each flag is held per channel (0 to 7) so that independent causes can
/// hold one flag at once; the flag is on while any channel holds it.
/// </summary>
public enum ActorState
{
    READY_ON = 0,
    FLY_ON = 1,
    FLY_TRIGGER_ON = 2,
    KINEMATIC_ON = 3,
    GROUND_HIT_ON = 4,
    GRAVITY_OFF = 5,
    INPUT_ON = 6,
    THROTTLE_ON = 7,
    STEER_ON = 8,
    BOOST_ON = 9,
    RESPAWN_ON = 10,
    AUTO_HANDLE_ON = 11,
    AUTO_FORCED_ON = 12,
    ASSISTANT_ON = 13,
    COLLIDER_OFF = 14,
    COLLIDER_INNER_OFF = 15,
    COLLIDER_LAYER_OFF = 16,
    COLLIDER_PASS_ON = 17,
    SLIP_ON = 18,
    FRICTIONLESS_ON = 19,
    SLOW_ON = 20,
    INVINCIBILITY = 21,
    GIMMICK_IMMUNE = 22,
    EXPLOSION = 23,
    FREEZING = 24,
    REVERSE = 25,
    INPUT_LOCK = 26,
    MOVE_LOCK = 27,
    DRIFT_LOCK = 28,
    ITEM_LOCK = 29,
    BOOST_LOCK = 30,
    WEAK_BODY = 31,
    JUMP_TRIGGER_DISABLED = 32,
    LANDING_FX_OFF = 33,
    FINISH = 34,
    BREAK_ON = 35,

    /// <summary>The number of flags, not a flag.</summary>
    END = 36,
}

/// <summary>Who an actor is: the local player, a remote player or a computer rival.</summary>
public enum ActorType
{
    NONE = 0,
    ME = 1,
    OTHER = 2,
    AI = 3,
}

public enum DirectionType
{
    LEFT = 0,
    RIGHT = 1,
    NONE = 2,
}

/// <summary>Where a wheel sits across the vehicle.</summary>
public enum WheelPositionType
{
    CENTER = 0,
    LEFT = 1,
    RIGHT = 2,
}

public enum DriftState
{
    NONE = 0,
    DRIFT_READY = 1,
    DRIFT_IN = 2,
    DRIFT_FINISH = 3,
    DRIFT_FORCE_FINISH = 4,
}

public enum DriftKeyState
{
    NONE = 0,
    DRIFT_LEFT = 1,
    DRIFT_RIGHT = 2,
}

public enum ExaggeratedType
{
    None = 0,
    Boost = 1,
    Collision = 2,
}

/// <summary>A cause that hides parts of a racer; each cause is one bit of the part's hiding mask.</summary>
public enum VisibleType
{
    Reset = 0,
    Explosion = 1,
    Respawn = 2,
    Invincibility = 3,
    TrackItem = 4,
    TrackItemEffect = 5,
    GoalIn = 6,
    Tutorial = 7,
    Boost = 8,
}

/// <summary>Which parts a visibility change concerns.</summary>
public enum VisiblePosType
{
    None = 0,
    Driver = 1,
    Vehicle = 2,
    Muzzle = 3,
    All = 4,
}

public enum AxisType
{
    X = 0,
    Y = 1,
    Z = 2,
}

public enum CollisionType
{
    NONE = 0,
    Front = 1,
    Back = 2,
    Side_L = 3,
    Side_R = 4,
    END = 5,
}

/// <summary>The on-screen controls that can hold one steering direction at the same time.</summary>
[Flags]
public enum ButtonSourcesType
{
    None = 0,
    DirectionPad = 1,
    DriftPad = 2,
}
