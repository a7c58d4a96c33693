using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// The player's finish shot; calls the goal-in end callback once the rig's animation is no longer playing, then stops
/// (at the first fixed step when it plays nothing). A rig without an animation component never ends the shot.
/// </summary>
public sealed class GoalInView : DirectingCameraBase
{
    private Action? _goalInSlowEndCallback;

    public override RaceDirectingCamera.DirectingCameraType GetDirectingCameraType() => RaceDirectingCamera.DirectingCameraType.GoalIn;

    public void RegistCallback(Action? goalInSlowEndCallback) => _goalInSlowEndCallback = goalInSlowEndCallback;

    public override void Play()
    {
        base.Play();
        if (RaceStorage.Me is null) return;
        AttachRig(_parent.FindRoot(RaceStorage.Me.SceneObject, _parent._goalInSlowMotionCamRoot), _parent._goalInSlowMotionCamAnim);
    }

    public override void Stop()
    {
        base.Stop();
        StopClip(_parent._goalInSlowMotionCamAnim);
    }

    public override bool Update()
    {
        if (!base.Update()) return false;
        // Without an animation component there is no clip to wait for: the view keeps playing.
        if (_parent.Animation is not { } anim || anim.IsPlaying) return true;
        var callback = _goalInSlowEndCallback;
        _goalInSlowEndCallback = null;
        callback?.Invoke();
        Stop();
        return true;
    }
}
