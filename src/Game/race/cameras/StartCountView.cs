/*
 * Plays the start-count camera clip on a rig attached to the focused user's car; SetStartOffset
 * has to be called after Awake and before Play, because both of those set the offset back to zero.
 */
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>The start-count shot on the focused car; a late start begins its clip part-way.</summary>
public sealed class StartCountView : DirectingCameraBase
{
    private float _startOffsetTime;

    public override RaceDirectingCamera.DirectingCameraType GetDirectingCameraType() => RaceDirectingCamera.DirectingCameraType.StartCount;

    public void SetStartOffset(float offset) => _startOffsetTime = offset;

    public override bool Awake(RaceDirectingCamera parent)
    {
        base.Awake(parent);
        _startOffsetTime = 0f;
        return true;
    }

    public override void Play()
    {
        base.Play();
        AttachRig(_parent.FindRoot(RaceStorage.FocusedUser?.SceneObject, _parent._startCountCamRoot), _parent._startCountCamAnim);
        // A missing animation, clip name or clip state only skips the jump into the clip.
        if (_startOffsetTime > 0f && _parent.Animation is { } anim && !string.IsNullOrEmpty(_parent._startCountCamAnim)
            && anim[_parent._startCountCamAnim] is { } state)
            state.Time = _startOffsetTime;
        // The offset serves one Play, so a replay without a new offset is not shifted.
        _startOffsetTime = 0f;
    }

    public override void Stop()
    {
        base.Stop();
        StopClip(_parent._startCountCamAnim);
    }
}
