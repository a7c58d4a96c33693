using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>
/// The player's finish shot; calls the goal-in end callback once its clip is no longer playing, then stops. A rig
/// without a clip player, or without the goal-in clip, has no shot to wait for: the callback comes at the first fixed
/// step.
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
        var clip = _parent._goalInSlowMotionCamAnim;
        if (_parent.Animation is { } anim && !string.IsNullOrEmpty(clip) && anim.IsPlayingClip(clip)) return true;
        var callback = _goalInSlowEndCallback;
        _goalInSlowEndCallback = null;
        callback?.Invoke();
        Stop();
        return true;
    }
}
