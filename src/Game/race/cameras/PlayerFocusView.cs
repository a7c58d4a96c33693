/*
 * Awake turns the shot down when there is no local racer to film; otherwise Play attaches the rig
 * to that racer's car, and Update starts one fade-out near the clip's end and asks for the next
 * preview camera once the clip stops.
 */
using Game.Race.Session;

namespace Game.Race.Cameras;

/// <summary>A preview shot on the player's car; moves the preview on when its clip stops.</summary>
public sealed class PlayerFocusView : DirectingCameraBase
{
    private bool isFade;

    public override RaceDirectingCamera.DirectingCameraType GetDirectingCameraType() => RaceDirectingCamera.DirectingCameraType.Preview_PlayerFocusView;

    public override bool Awake(RaceDirectingCamera parent)
    {
        if (RaceStorage.IsSpectator || RaceStorage.Me is null) return false;
        return base.Awake(parent);
    }

    public override void Play()
    {
        base.Play();
        AttachRig(_parent.FindRoot(RaceStorage.Me?.SceneObject, _parent._playerFocusCamRoot), _parent._playerFocusCamAnim);
        // Reset on each play, otherwise a replayed shot would not fade.
        isFade = false;
    }

    public override void Stop()
    {
        base.Stop();
        StopClip(_parent._playerFocusCamAnim);
    }

    public override bool Update()
    {
        if (!base.Update()) return false;
        var anim = _parent.Animation;
        if (anim?.Clip is not { } clip) return false;
        // With a 5 s clip, a FadeOutTime of 1 and a rate of 0.5, the fade starts at 4.5 s.
        if (!isFade && _elapasedTime >= clip.Length - _parent.FadeOutTime * _parent._cameraChangeFadeRate)
        {
            isFade = true;
            _parent.StartFadeOut(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY, RaceDirectingCamera.PlayType.Play, null);
        }
        if (!anim.IsPlaying) _parent.NextPreviewCamera();
        return true;
    }
}
