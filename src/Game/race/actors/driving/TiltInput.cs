namespace Game.Race.Actors;

/// <summary>What the over-steer tilt reads of the vehicle in one frame.</summary>
public struct TiltInput
{
    public bool IsBike;
    public bool IsShowGraphics;

    /// <summary>Car: the vehicle over-steers; bike: it steers or drifts.</summary>
    public bool IsOverSteering;

    public DirectionType SteerDirection;
    public float CurSteer;
    public float CurSpeedMPS;
    public float MaxSpeedMPS;
    public DriftState DriftState;
    public float DriftDirectionSign;
    public float DeltaTime;
}
