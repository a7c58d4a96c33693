using Engine;
using Game.Race.Actors;

namespace Sample;

/// <summary>
/// The sample cars' moving rear spoiler: its clip player with the open, open-loop, close and close-loop clips (the
/// wing tilts up 25 degrees and rises 0.12 m while any boost runs) and the spoiler controller on the body root,
/// which the vehicle set-up finds and initialises.
/// </summary>
public static class SampleSpoiler
{
    public const float OpenAngle = -25f;
    public const float OpenLift = 0.12f;

    public static void Author(SceneObject bodyRoot, SceneObject spoiler)
    {
        var anim = spoiler.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        float y = spoiler.Transform.LocalPosition.Y;
        anim.AddClip(Clip(VehicleSpolierController.TURN_ON_NAME, 0.25f, AnimationWrapMode.Once, 0f, OpenAngle, y, y + OpenLift));
        anim.AddClip(Clip(VehicleSpolierController.TURN_ON_LOOP_NAME, 1f, AnimationWrapMode.Loop, OpenAngle, OpenAngle, y + OpenLift, y + OpenLift));
        anim.AddClip(Clip(VehicleSpolierController.TURN_OFF_NAME, 0.35f, AnimationWrapMode.Once, OpenAngle, 0f, y + OpenLift, y));
        anim.AddClip(Clip(VehicleSpolierController.TURN_OFF_LOOP_NAME, 1f, AnimationWrapMode.Loop, 0f, 0f, y, y));
        bodyRoot.AddComponent<VehicleSpolierController>();
    }

    private static AnimationClip Clip(string name, float length, AnimationWrapMode wrap, float fromAngle, float toAngle, float fromY, float toY)
    {
        var clip = new AnimationClip(name, length, wrap);
        clip.SetCurve("", AnimatedProperty.LocalEulerX, KeyframeCurve.EaseInOut(0f, fromAngle, length, toAngle));
        clip.SetCurve("", AnimatedProperty.LocalPositionY, KeyframeCurve.EaseInOut(0f, fromY, length, toY));
        return clip;
    }
}
