namespace Game.Race.Actors;

/// <summary>Tuning of the exaggerated body tilt, read from the constant table.</summary>
public struct ExaggeratedTuning
{
    public float SteerToOverMaxAngle;
    public float SteerToOverDriftMaxAngle;
    public float SteerToOverMaxTime;
    public float SteerToOverMaxReturnTime;
    public float UpMinTime;
    public float BoostUpMaxTime;
    public float CollisionUpMaxTime;
    public float DownMinTime;
    public float DownMaxTime;
    public float MaxAngle;

    /// <summary>The impulse values a tilt has before its constants are read.</summary>
    public static ExaggeratedTuning Defaults => new()
    {
        UpMinTime = 0.1f,
        BoostUpMaxTime = 0.6f,
        CollisionUpMaxTime = 0.6f,
        DownMinTime = 0.05f,
        DownMaxTime = 0.2f,
        MaxAngle = 10f,
    };
}
