namespace Game.Race.Actors;

/// <summary>The rules of the input step that need no actor: throttle from the state flags and over-steer timing.</summary>
public static class InputRules
{
    /// <summary>Speed in km/h below which held steering does not count towards over-steering.</summary>
    public const float OVER_STEER_MIN_KPH = 10f;

    /// <summary>1 with the throttle on, -1 with only the brake on, 0 with both, neither or a move lock.</summary>
    public static float Throttle(bool moveLock, bool throttleOn, bool breakOn)
    {
        if (moveLock) return 0f;
        if (throttleOn) return breakOn ? 0f : 1f;
        return breakOn ? -1f : 0f;
    }

    /// <summary>
    /// Advances the held-steering time and the over-steer time. Airborne, a change of direction or a released
    /// throttle resets both; holding a direction counts, but not towards over-steering while drifting or slow.
    /// </summary>
    public static void OverSteerTiming(ref float steerElapsedTime, ref float elapsedOverSteerTime, bool flying, DirectionType previous,
        DirectionType current, float throttle, bool driftInAction, float speedKph, float deltaTime)
    {
        if (flying || previous != current || throttle == 0f)
        {
            steerElapsedTime = 0f;
            elapsedOverSteerTime = 0f;
            return;
        }

        if (previous == DirectionType.NONE) return;
        steerElapsedTime += deltaTime;
        if (driftInAction || speedKph < OVER_STEER_MIN_KPH) elapsedOverSteerTime = 0f;
        else elapsedOverSteerTime += deltaTime;
    }

    /// <summary>Whether a wheel over-steers: centre wheels always, side wheels only on the outside of the turn.</summary>
    public static bool? WheelOverSteers(WheelPositionType position, bool value, DirectionType steerDirection) => position switch
    {
        WheelPositionType.CENTER => value,
        WheelPositionType.LEFT => value && steerDirection == DirectionType.RIGHT,
        WheelPositionType.RIGHT => value && steerDirection == DirectionType.LEFT,
        _ => null,
    };
}
