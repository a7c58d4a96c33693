using Engine;
using Game.Race.Actors;

namespace Game.Race.Presentation;

/// <summary>
/// The lobby vehicle body's legacy clips: the clip player of the object named "@VehicleBodyRoot" (on this object
/// or below), stopped and disabled until the lobby plays a clip by name. Main thread.
/// </summary>
public sealed class LobbyVehicleAnimation : BaseAnimation
{
    public const string BODY_ROOT_NAME = "@VehicleBodyRoot";

    public override void Initialize(ActorVehicle? actor)
    {
        base.Initialize(actor);
        ClipAnimation? found = null;
        foreach (var a in SceneObject.GetComponentsInChildren<ClipAnimation>(true))
            if (a.SceneObject.Name == BODY_ROOT_NAME) found = a;
        if (found is null) return;
        found.Stop();
        found.Enabled = false;
        SetAnimation(found, found.SceneObject.GetComponent<AnimEventController>());
    }

    public void PlayAnimation(string name) => PlayAnimations("", name);

    /// <summary>Enables the body's clip player and plays the clips one after another (nothing without "@VehicleBodyRoot").</summary>
    public void PlayAnimations(params string[] names)
    {
        if (_anim is null) return;
        if (!_anim.Enabled) _anim.Enabled = true;
        PlayAnimation(null, names);
    }
}
