using Engine;
using Game.Race.Cameras;

namespace Sample;

/// <summary>
/// The directing rig of the sample races, built by code: the preview's start-line shot sweeping slowly across the
/// player's car on the grid, a start-count shot that circles the focused car from its
/// nose round to its tail while the lights count down, a goal-in shot that swings past the player's car in slow
/// motion as it crosses the line and ends behind it, and the three fades the race asks for ("Default",
/// "NextStartCount", "ObserverCamera"). Each shot is one clip of the rig's clip player; the rig sits on the car and
/// the clip moves it, the camera riding under it.
/// </summary>
public static class SampleDirectingRig
{
    public const string StartLineClip = "StartLineShot";
    public const string StartCountClip = "StartCountShot";
    public const string GoalInClip = "GoalInShot";

    /// <summary>Seconds of the preview's start-line shot: a slow sweep across the car's nose, held at its end until the countdown.</summary>
    public const float StartLineLength = 8f;

    /// <summary>Seconds of the start-count shot (it is stopped at the third light in any case).</summary>
    public const float StartCountLength = 4f;

    /// <summary>Seconds of the goal-in shot on the clip's own clock (slowed by its time-scale events).</summary>
    public const float GoalInLength = 2.2f;

    /// <summary>The race's time scale while the goal-in shot swings past the car.</summary>
    public const float GoalInSlowMotion = 0.35f;

    /// <summary>Makes the rig; it registers itself as the race's directing camera.</summary>
    public static RaceDirectingCamera Create()
    {
        var host = new SceneObject("RaceDirectingCamera");
        var anim = host.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Orbit(StartLineClip, StartLineLength, fromDegrees: -40f, toDegrees: 40f, radius: 7.5f, fromHeight: 1.4f, toHeight: 1.9f));
        anim.AddClip(Orbit(StartCountClip, StartCountLength, fromDegrees: 20f, toDegrees: 180f, radius: 6.5f, fromHeight: 1.1f, toHeight: 2.6f));
        var goal = Orbit(GoalInClip, GoalInLength, fromDegrees: 300f, toDegrees: 160f, radius: 7f, fromHeight: 0.8f, toHeight: 2.4f);
        goal.AddEvent(new AnimationEvent(0.02f, RaceDirectingCamera.ANIMATION_EVENT_FUNCTION, nameof(RaceDirectingCamera.AnimationEventReceiverKey.SetTimeScale), GoalInSlowMotion));
        goal.AddEvent(new AnimationEvent(GoalInLength * 0.8f, RaceDirectingCamera.ANIMATION_EVENT_FUNCTION, nameof(RaceDirectingCamera.AnimationEventReceiverKey.SetTimeScale), 1f));
        anim.AddClip(goal);
        var rig = host.AddComponent<RaceDirectingCamera>();
        rig._startLineCamAnim = StartLineClip;
        rig._startCountCamAnim = StartCountClip;
        rig._goalInSlowMotionCamAnim = GoalInClip;
        var inOut = new KeyframeCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        rig.AddFade(RaceDirectingCamera.DEFAULT_FADEOUT_DATA_KEY, 1f, inOut, Color.White);
        rig.AddFade(RaceDirectingCamera.NEXT_START_COUNT_FADE_KEY, 0.6f, inOut, Color.Black);
        rig.AddFade(RaceDirectingCamera.OBSERVER_CAMERA_FADE_KEY, 0.6f, inOut, Color.Black);
        return rig;
    }

    /// <summary>
    /// A clip that carries the rig round the car on a circle (angle 0 in front of it, 180 behind, clockwise seen from
    /// above), rising as it goes, always looking at the car's middle.
    /// </summary>
    private static AnimationClip Orbit(string name, float length, float fromDegrees, float toDegrees, float radius, float fromHeight, float toHeight)
    {
        const int steps = 16;
        var x = new Keyframe[steps + 1];
        var y = new Keyframe[steps + 1];
        var z = new Keyframe[steps + 1];
        var pitch = new Keyframe[steps + 1];
        var yaw = new Keyframe[steps + 1];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float eased = t * t * (3f - 2f * t);
            float angle = (fromDegrees + (toDegrees - fromDegrees) * eased) * MathF.PI / 180f;
            float height = fromHeight + (toHeight - fromHeight) * eased;
            float time = t * length;
            x[i] = new Keyframe(time, radius * MathF.Sin(angle), Mode: TangentMode.Linear);
            y[i] = new Keyframe(time, height, Mode: TangentMode.Linear);
            z[i] = new Keyframe(time, radius * MathF.Cos(angle), Mode: TangentMode.Linear);
            // Facing the car: the rig's forward points from its place to the car's middle (0.6 m up).
            yaw[i] = new Keyframe(time, angle * 180f / MathF.PI + 180f, Mode: TangentMode.Linear);
            pitch[i] = new Keyframe(time, MathF.Atan2(height - 0.6f, radius) * 180f / MathF.PI, Mode: TangentMode.Linear);
        }
        var clip = new AnimationClip(name, length, AnimationWrapMode.Once);
        clip.SetCurve("", AnimatedProperty.LocalPositionX, new KeyframeCurve(x));
        clip.SetCurve("", AnimatedProperty.LocalPositionY, new KeyframeCurve(y));
        clip.SetCurve("", AnimatedProperty.LocalPositionZ, new KeyframeCurve(z));
        clip.SetCurve("", AnimatedProperty.LocalEulerX, new KeyframeCurve(pitch));
        clip.SetCurve("", AnimatedProperty.LocalEulerY, new KeyframeCurve(yaw));
        return clip;
    }
}
