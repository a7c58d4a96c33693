using Engine;
using Game.Race.Presentation;
using Game.Race.Session;

namespace Desktop;

/// <summary>The race's render features on the scene: the speed blur follows the player's car once it exists. Main thread.</summary>
public sealed class RaceLook : Component
{
    private RadialSpeedBlurController? _blur;

    public override void OnCreate()
    {
        SceneObject.AddComponent<RenderFeatures>();
        _blur = SceneObject.AddComponent<RadialSpeedBlurController>();
    }

    public override void OnFrame()
    {
        if (_blur is null || _blur.targetRigidbody is not null) return;
        foreach (var user in RaceStorage.UserDic.Values)
            if (Exists(user) && user.IsMe) _blur.targetRigidbody = user.SceneObject.GetComponent<RigidBody>();
    }
}
