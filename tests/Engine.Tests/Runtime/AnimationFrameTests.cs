/*
 * Fills a scene with 200 looping clip animations that fire an event, 50 particle systems and 500
 * endless tweens, warms it up until the particle count is level, then checks that further frames
 * allocate nothing.
 */
namespace Engine.Tests.Runtime;

/// <summary>The animation, tween and particle slots together, at the size the benchmark measures.</summary>
public sealed class AnimationFrameTests : EngineTest
{
    [Fact]
    public void A_busy_animation_frame_allocates_nothing_in_steady_state()
    {
        var values = new float[500];
        var clip = new AnimationClip("Sway", 1f, AnimationWrapMode.Loop);
        clip.SetCurve("Arm", AnimatedProperty.LocalPositionX, KeyframeCurve.Linear(0f, 0f, 1f, 1f));
        clip.AddEvent(new AnimationEvent(0.5f, "Half"));
        for (int i = 0; i < 200; i++)
        {
            var root = new SceneObject("Rig");
            // The clip's curve addresses its target by the name "Arm", so each rig needs a child
            // of that name below its root.
            new SceneObject("Arm").Transform.SetParent(root.Transform, keepWorld: false);
            ClipEventRouter.Of(root).Register("Half", static _ => { });
            var anim = root.AddComponent<ClipAnimation>();
            anim.Clip = clip;
            anim.Play();
        }
        for (int i = 0; i < 50; i++)
        {
            var ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
            // A fixed seed keeps the particle behaviour the same from run to run.
            ps.UseAutoRandomSeed = false;
            ps.RateOverTime = 40f;
            ps.StartLifetime = 1f;
            ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
            ps.Play();
        }
        for (int i = 0; i < values.Length; i++)
        {
            // The lambdas need a copy of their own: they would otherwise share i, which is 500
            // after the loop and outside the array.
            int k = i;
            Tweens.To(() => values[k], v => values[k] = v, 1f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        }
        Runtime.RunFrames(120, Dt);
        // 50 systems * 40 per second * 1 second of life = 2000 live particles, reached after one
        // of the two seconds run. The margin of 50 allows one particle per system.
        Assert.InRange(ParticleSystem.AllEnabled.Sum(p => p.ParticleCount), 1950, 2050);

        Action window = () =>
        {
            Runtime.RunFrames(120, Dt);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }
}
