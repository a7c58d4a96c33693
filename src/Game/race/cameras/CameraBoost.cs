using Game.Race.Actors;

namespace Game.Race.Cameras;

/// <summary>
/// The camera extras a racer's boosts and item effects ask for: added height angle, distance and field of view.
/// The boost extras come from the racer's boost system (its top boost's camera columns and the field-of-view kick);
/// the item effect system does not report its camera columns yet, so the item extras are 0.
/// </summary>
public static class CameraBoost
{
    public static float AdditionalCameraAngle(ActorUser user) => user.BoostSystem?.AdditionalCameraAngle ?? 0f;

    public static float AdditionalCameraDistance(ActorUser user) => user.BoostSystem?.AdditionalCameraDistance ?? 0f;

    public static float AdditionalCameraFOV(ActorUser user) => user.BoostSystem?.AdditionalCameraFOV ?? 0f;

    public static float FOVOffsetWhenExecuteBoost(ActorUser user) => user.BoostSystem?.AdditionalCameraFOVOffsetWhenExecuteBoost ?? 0f;

    public static float ItemCameraDistance(ActorUser user) => 0f;

    public static float ItemCameraAngle(ActorUser user) => 0f;

    public static float ItemCameraFOV(ActorUser user) => 0f;
}
