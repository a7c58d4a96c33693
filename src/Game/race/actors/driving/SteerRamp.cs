namespace Game.Race.Actors;

/// <summary>
/// The steering value as the driver's held keys move it: a ramp to full lock, a jump back past centre when the
/// other side is pressed, a timed return to centre on release and the narrower range of a drift.
/// </summary>
public struct SteerRamp
{
    /// <summary>Signed steering value: negative left, positive right.</summary>
    public float CurSteer;

    /// <summary>The value at release while the return to centre runs; 0 otherwise.</summary>
    public float SaveSteer;

    /// <summary>Seconds since the return to centre started.</summary>
    public float SteerToZeroAccTime;

    public DirectionType SteerDirection;

    /// <summary>
    /// One step with the keys held as given. <paramref name="step"/> is the step length divided by the time to full
    /// lock; <paramref name="reverse"/> swaps the sides.
    /// </summary>
    public void Step(bool left, bool right, bool reverse, float step, float inverseSteerStart, float deltaTime, float steerToZeroTime)
    {
        if (left && right)
        {
            SteerDirection = DirectionType.NONE;
            SaveSteer = 0f;
            if (CurSteer < 0f) CurSteer += step;
            if (CurSteer > 0f) CurSteer -= step;
            return;
        }

        if (left || right)
        {
            bool steerLeft = left != reverse;
            SaveSteer = 0f;
            if (steerLeft)
            {
                SteerDirection = DirectionType.LEFT;
                if (CurSteer > inverseSteerStart) CurSteer = inverseSteerStart;
                CurSteer -= step;
            }
            else
            {
                SteerDirection = DirectionType.RIGHT;
                if (CurSteer < -inverseSteerStart) CurSteer = -inverseSteerStart;
                CurSteer += step;
            }

            return;
        }

        SteerDirection = DirectionType.NONE;
        if (SaveSteer == 0f)
        {
            SaveSteer = CurSteer;
            SteerToZeroAccTime = 0f;
        }

        if (SaveSteer != 0f)
        {
            SteerToZeroAccTime += deltaTime;
            float t = steerToZeroTime > 0f ? Math.Clamp(SteerToZeroAccTime / steerToZeroTime, 0f, 1f) : 1f;
            CurSteer = SaveSteer * (1f - t);
            if (CurSteer == 0f) SaveSteer = 0f;
        }
    }

    /// <summary>Keeps the value in -1..1, or in a drift within the drift side's magnified lock and the blocked other side.</summary>
    public static float ClampRange(float steer, bool driftInAction, float driftDirectionSign, float driftMagnificationSteer, float driftOppositeSteerBlock)
    {
        if (!driftInAction) return Math.Clamp(steer, -1f, 1f);
        float lower = driftDirectionSign < 0f ? -driftMagnificationSteer : driftOppositeSteerBlock - 1f;
        float upper = driftDirectionSign > 0f ? driftMagnificationSteer : 1f - driftOppositeSteerBlock;
        return steer < lower ? lower : steer > upper ? upper : steer;
    }
}
