using Game.Race.Actors;

namespace Game.Race.Cameras;

/// <summary>
/// The camera extras a racer's boosts and item effects ask for: added height angle, distance and field of view.
/// The racer's boost system and item effect system do not report their camera columns yet, so every extra is 0.
/// </summary>
public static class CameraBoost
{
    public static float AdditionalCameraAngle(ActorUser user) => 0f;

    public static float AdditionalCameraDistance(ActorUser user) => 0f;

    public static float AdditionalCameraFOV(ActorUser user) => 0f;

    public static float FOVOffsetWhenExecuteBoost(ActorUser user) => 0f;

    public static float ItemCameraDistance(ActorUser user) => 0f;

    public static float ItemCameraAngle(ActorUser user) => 0f;

    public static float ItemCameraFOV(ActorUser user) => 0f;
}
