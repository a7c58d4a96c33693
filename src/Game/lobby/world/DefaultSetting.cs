using System.Numerics;

namespace Game.Lobby.World;

/// <summary>The lobby world's tuning values, set with the world scene (camera, car, trigger areas, coins, board).</summary>
public sealed class DefaultSetting
{
    public Vector2 camAngle = new(0f, 20f);
    public float camDistance = 8f;
    public float camDrivingDistance = 10f;
    public float camDrivingMoveRatio = 0.5f;
    public Vector2 camDistanceRange = new(4f, 14f);
    public float camResetTime = 2f;
    public float camResetSpeed = 2f;

    /// <summary>The lobby car's top speed, km/h.</summary>
    public float vehicleMaxSpeedKPH = 60f;

    /// <summary>Speed under which a trigger area asks its question, km/h.</summary>
    public float interactionKPH = 5f;

    public int coinCountMax = 6;

    /// <summary>Extra acceleration of the lobby car, m/s².</summary>
    public float addAccel;

    /// <summary>Extra turn of the lobby car at full steer and full speed, degrees per second.</summary>
    public float addRotationAngle;

    public float rankingShowSec = 5f;
    public string rankingTitleKey = "TimeAttack_Ranker_Title";
}
