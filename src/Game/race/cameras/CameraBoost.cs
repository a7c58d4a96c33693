using Game.Race.Actors;

namespace Game.Race.Cameras;

/// <summary>
/// The camera extras a racer's boosts and item effects ask for: added height angle, distance and field of view.
/// The boost extras come from the racer's boost system (its top boost's camera columns and the field-of-view kick),
/// the item extras from its item effect system (the camera columns of the item effects on the car).
/// </summary>
public static class CameraBoost
{
    public static float AdditionalCameraAngle(ActorUser user) => user.BoostSystem?.AdditionalCameraAngle ?? 0f;

    public static float AdditionalCameraDistance(ActorUser user) => user.BoostSystem?.AdditionalCameraDistance ?? 0f;

    public static float AdditionalCameraFOV(ActorUser user) => user.BoostSystem?.AdditionalCameraFOV ?? 0f;

    public static float FOVOffsetWhenExecuteBoost(ActorUser user) => user.BoostSystem?.AdditionalCameraFOVOffsetWhenExecuteBoost ?? 0f;

    public static float ItemCameraDistance(ActorUser user) => user.ItemEffectSystem?.CameraDistance ?? 0f;

    public static float ItemCameraAngle(ActorUser user) => user.ItemEffectSystem?.CameraAngle ?? 0f;

    public static float ItemCameraFOV(ActorUser user) => user.ItemEffectSystem?.CameraFOV ?? 0f;
}
