using Engine;

namespace Game.Race.Sound;

/// <summary>
/// What the engine sound reads of its vehicle each frame. Implementations answer without allocating; main thread only.
/// </summary>
public interface IEngineSoundActor : ISoundActor
{
    /// <summary>The vehicle's transform, which the gear sounds follow; none once the vehicle is gone.</summary>
    Transform? Transform { get; }

    /// <summary>The player's own vehicle (its gears use their own keys).</summary>
    bool IsMe { get; }

    /// <summary>Current speed in km/h.</summary>
    float SpeedKPH { get; }

    /// <summary>The throttle is on.</summary>
    bool IsThrottleOn { get; }

    /// <summary>The engine is heard: not a race user, or invincible, or its vehicle visible.</summary>
    bool IsAudible { get; }

    /// <summary>The sound key of the idle engine; empty for none.</summary>
    string IdleSoundKey { get; }
}
