/*
 * Runs particle systems frame by frame in a headless runtime and checks births, deaths, colours
 * and stop behaviour against times worked out by hand. Most tests take a fountain with a fixed
 * seed, change a few settings, play it and step the runtime at 60 frames a second. The default
 * fountain emits 10 particles a second, each living 0.5 s, which is where most expected counts
 * come from. Fixed seeds let two systems with equal settings be compared particle by particle.
 */
using System.Numerics;

namespace Engine.Tests.Particles;

public sealed class ParticleSystemTests : EngineTest
{
    private static ParticleSystem Fountain(bool loop = true, float duration = 1f, bool play = false, uint seed = 7)
    {
        var o = new SceneObject("Fountain");
        var ps = o.AddComponent<ParticleSystem>();
        // A new system can start playing by itself, so it is stopped and emptied before its
        // settings change.
        ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
        ps.PlayOnAwake = play;
        // Without a fixed seed the speeds, sizes and colours picked from the ranges would differ
        // between runs and between paired systems.
        ps.UseAutoRandomSeed = false;
        ps.RandomSeed = seed;
        ps.Loop = loop;
        ps.Duration = duration;
        ps.StartLifetime = 0.5f;
        ps.StartSpeed = new MinMax(2f, 4f);
        ps.StartSize = new MinMax(0.1f, 0.3f);
        ps.StartColor = new MinMaxColor(Color.Red, Color.Yellow);
        ps.GravityModifier = 1f;
        ps.RateOverTime = 10f;
        ps.Shape = ParticleShape.Cone(20f, 0.5f);
        return ps;
    }

    [Theory]
    // simulation speed, seconds until the stop callback (last particle born at 0.9 s lives 0.5 s)
    [InlineData(1f, 1.4f)]
    [InlineData(2f, 0.7f)]
    public void A_one_second_system_calls_back_once_after_its_last_particle_dies(float speed, float expected)
    {
        var ps = Fountain(loop: false);
        ps.SimulationSpeed = speed;
        ps.StopAction = ParticleStopAction.Callback;
        var calls = new List<float>();
        ps.Stopped += _ => calls.Add(Time.TimeSinceStart);
        ps.Play();

        // Three seconds is well past either expected time, so a repeated callback would be
        // recorded too.
        Runtime.RunFrames(180, Dt);

        Assert.Single(calls);
        // A callback can only come on a frame, so it may be up to a frame late; the extra half
        // frame covers rounding.
        Assert.InRange(calls[0], expected, expected + 1.5f * Dt);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Seeking_to_half_a_second_equals_running_half_a_second_with_the_same_seed()
    {
        var run = Fountain();
        run.RateOverTime = 11f; // no birth on the 0.5 s boundary itself
        run.Bursts = [new ParticleBurst(0.2f, 5)];
        run.Play();
        Runtime.RunFrames(30, Dt);

        var seek = Fountain();
        seek.RateOverTime = 11f;
        seek.Bursts = [new ParticleBurst(0.2f, 5)];
        // Setting the time simulates up to it at once, with no frame run for this system.
        seek.Time = 0.5f;

        // Both sides are sorted by birth index so that equal particles are paired, whatever order
        // the systems store them in.
        var a = run.Particles.ToArray().OrderBy(p => p.Index).ToArray();
        var b = seek.Particles.ToArray().OrderBy(p => p.Index).ToArray();
        Assert.Equal(a.Length, b.Length);
        // Guards against two empty sets passing. At 11 a second, births at 0 to 5/11 s make six,
        // and the burst adds five; only the first can have died by 0.5 s.
        Assert.True(a.Length >= 9);
        for (int i = 0; i < a.Length; i++)
        {
            Assert.Equal(a[i].Index, b[i].Index);
            Assert.True(Vector3.Distance(a[i].Position, b[i].Position) < 1e-4f, $"particle {a[i].Index}");
            Assert.Equal(a[i].Color, b[i].Color);
            Assert.Equal(a[i].Size, b[i].Size, 5);
        }
        Assert.Equal(0.5f, seek.Time, 4);
    }

    [Fact]
    public void Particles_fall_with_gravity_and_take_colour_and_size_over_life()
    {
        var ps = Fountain();
        // With no start speed and a point shape, gravity alone moves the particle, so its path can
        // be computed.
        ps.StartSpeed = 0f;
        ps.StartSize = 2f;
        ps.StartColor = Color.White;
        ps.Shape = ParticleShape.Point;
        ps.ColorOverLifetime = ColorGradient.Between(Color.White, Color.White.WithAlpha(0f));
        ps.SizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 0f);
        ps.Simulate(0.25f);
        var first = ps.Particles.ToArray().Single(p => p.Index == 0);
        Assert.Equal(0.25f, first.Age, 4);
        Assert.Equal(-9.81f * 0.25f, first.Velocity.Y, 4);
        // The exact parabola is expected, about -0.307 after 0.25 s, not a sum that depends on
        // step size.
        Assert.Equal(-0.5f * 9.81f * 0.25f * 0.25f, first.Position.Y, 4);
        // An age of 0.25 s is half the lifetime, so alpha is 0.5 and the size is half of 2.
        Assert.Equal(0.5f, first.Color.A, 4);
        Assert.Equal(1f, first.Size, 4);
    }

    [Theory]
    // behaviour, particles left at once, particles left after the lifetime
    [InlineData(ParticleStopBehavior.StopEmitting, 5, 0)]
    [InlineData(ParticleStopBehavior.StopEmittingAndClear, 0, 0)]
    public void Stop_ends_emission_and_clears_when_asked(ParticleStopBehavior behavior, int atOnce, int later)
    {
        var ps = Fountain();
        ps.Play();
        Runtime.RunFrames(30, Dt);
        Assert.Equal(5, ps.ParticleCount);
        ps.Stop(behavior);
        // A system stops counting as playing at once, even while particles remain; being stopped
        // is checked only after they are gone.
        Assert.False(ps.IsPlaying);
        Assert.Equal(atOnce, ps.ParticleCount);
        // Forty frames are 0.67 s, longer than the 0.5 s lifetime, so particles left by a plain
        // stop have died.
        Runtime.RunFrames(40, Dt);
        Assert.Equal(later, ps.ParticleCount);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void Pause_holds_bursts_repeat_per_cycle_and_the_cap_holds()
    {
        var ps = Fountain(duration: 0.5f);
        ps.RateOverTime = 0f;
        // Long enough that nothing dies during the test, so the count only grows through bursts.
        ps.StartLifetime = 10f;
        ps.Bursts = [new ParticleBurst(0f, 3, Cycles: 2, Interval: 0.1f)];
        ps.MaxParticles = 10;
        ps.Play();
        Runtime.RunFrames(15, Dt); // 0.25 s: both bursts of the first cycle
        Assert.Equal(6, ps.ParticleCount);
        ps.Pause();
        var before = ps.Particles[0].Position;
        Runtime.RunFrames(30, Dt);
        Assert.Equal(before, ps.Particles[0].Position);
        ps.Play();
        // The second cycle starts at 0.5 s of system time and brings six more, which would make 12
        // without the cap.
        Runtime.RunFrames(30, Dt); // second cycle: capped at 10
        Assert.Equal(10, ps.ParticleCount);
    }

    [Theory]
    [InlineData(ParticleStopAction.Disable)]
    [InlineData(ParticleStopAction.Destroy)]
    public void The_stop_action_disables_or_destroys_the_object(ParticleStopAction action)
    {
        var ps = Fountain(loop: false, duration: 0.2f);
        ps.StopAction = action;
        // Taken before the run, because the destroy case removes the object that owns the
        // component.
        var o = ps.SceneObject;
        ps.Play();
        // The last birth is at 0.1 s and its particle dies at 0.6 s, so one second covers the
        // whole life of the system.
        Runtime.RunFrames(60, Dt);
        if (action == ParticleStopAction.Disable) Assert.False(o.ActiveSelf);
        else Assert.False(EngineObject.Exists(o));
    }

    [Fact]
    public void Prewarm_starts_full_unscaled_runs_at_time_scale_zero_and_the_sheet_frame_starts_in_range()
    {
        var ps = Fountain();
        ps.Prewarm = true;
        ps.SheetColumns = 4;
        ps.SheetRows = 2;
        ps.SheetStartFrame = new MinMax(2f, 5.99f);
        ps.Play();
        Assert.Equal(4, ps.ParticleCount); // born at 0.6 … 0.9 s of the warm cycle; the one of 0.5 s has just died
        // The range ends just below 6 so that cutting to a whole frame gives 2 to 5, within the
        // sheet's eight frames.
        Assert.All(ps.Particles.ToArray(), p => Assert.InRange(p.Frame, 2, 5));

        var ui = new SceneObject("Canvas").AddComponent<UiParticleSystem>();
        ui.UseUnscaledTime = true;
        ui.UseAutoRandomSeed = false;
        ui.RateOverTime = 20f;
        // Unscaled time must go on while scaled time stands still; the base class sets the scale
        // back to 1 on dispose.
        Time.TimeScale = 0f;
        // 29 frames are 0.48 s, and at 20 a second the births at 0, 0.05 … 0.45 s make ten.
        Runtime.RunFrames(29, Dt);
        Assert.Equal(10, ui.ParticleCount);
        Assert.Contains(ui, UiParticleSystem.AllEnabledUi);
        // UI systems are listed apart from the others, so code that walks the general list does
        // not meet them.
        Assert.DoesNotContain<ParticleSystem>(ui, ParticleSystem.AllEnabled);
    }

    [Fact]
    public void Stepping_systems_allocates_nothing()
    {
        var ps = Fountain();
        ps.MaxParticles = 100;
        // 200 a second for 0.5 s reaches the cap of 100 by itself, so the measured frames run with
        // a full system.
        ps.RateOverTime = 200f;
        ps.Bursts = [new ParticleBurst(0.1f, 10)];
        ps.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Clear);
        ps.SizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 0f);
        ps.Play();
        // A second of warm-up lets first-use allocations happen before measuring starts.
        Runtime.RunFrames(60, Dt);
        Action window = () =>
        {
            // Two full cycles, so the measured stretch includes bursts and the loop starting over.
            Runtime.RunFrames(120, Dt);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
    }

    [Theory]
    // a gradient of alpha keys only (the start colour keeps its red, green and blue), and one with colour keys
    [InlineData(false)]
    [InlineData(true)]
    public void Particle_colours_are_the_start_colour_times_the_gradient_at_their_age(bool withColours)
    {
        var ps = Fountain();
        ps.StartColor = new MinMaxColor(new Color(0.2f, 0.4f, 0.9f, 0.8f), new Color(1f, 0.7f, 0.3f, 0.6f));
        ps.ColorOverLifetime = new ColorGradient(
            withColours ? [new GradientColorKey(0f, Color.Red), new GradientColorKey(0.7f, Color.Yellow)] : null,
            [new GradientAlphaKey(0f, 1f), new GradientAlphaKey(0.3f, 0.9f), new GradientAlphaKey(1f, 0f)]);
        ps.Play();
        Runtime.RunFrames(20, Dt);

        Assert.True(ps.ParticleCount >= 3);
        // Colours are compared exactly, so the system must multiply the same values in the same
        // way as this line does.
        foreach (var p in ps.Particles)
            Assert.Equal(p.StartColor * ps.ColorOverLifetime.Evaluate(p.NormalizedAge), p.Color);
    }

    [Theory]
    // seconds emission stays off: a short gap, and one long enough for every particle to die (the system idles)
    [InlineData(0.2f)]
    [InlineData(1.2f)]
    public void A_system_whose_emission_comes_back_emits_the_particles_due_from_then_on(float gap)
    {
        var steady = Fountain();
        // The burst comes 0.05 s after emission returns in both cases: at 0.55 s for the short
        // gap, and at 1.55 s, in the second cycle, for the long one.
        steady.Bursts = [new ParticleBurst(0.55f, 3)];
        var paused = Fountain();
        paused.Bursts = [new ParticleBurst(0.55f, 3)];
        steady.Play();
        paused.Play();
        // Emission goes off at frame 18 and returns at frame 30 or 90.
        int off = (int)MathF.Round(0.3f / Dt), on = off + (int)MathF.Round(gap / Dt);
        // The run lasts 40 frames past the return, longer than a particle lives, so those alive at
        // the end were born since.
        for (int frame = 0; frame < on + 40; frame++)
        {
            if (frame == off) paused.EmissionEnabled = false;
            if (frame == on) paused.EmissionEnabled = true;
            Runtime.Step(Dt);
            // Particles live 30 frames, so none may remain 31 frames after the cut. The short gap
            // ends before this check applies.
            if (frame >= off + 31 && frame < on) Assert.Equal(0, paused.ParticleCount);
        }

        // Every particle born since emission came back is the steady system's particle of the same birth.
        double back = on * (double)Dt;
        // Keeps particles younger than the time since emission returned; the small margin leaves
        // out one born right at that moment.
        var expected = steady.Particles.ToArray().Where(p => p.Age < paused.RunTime - back - 1e-6).OrderBy(p => p.Index).ToArray();
        var got = paused.Particles.ToArray().Where(p => p.Age < paused.RunTime - back - 1e-6).OrderBy(p => p.Index).ToArray();
        Assert.True(expected.Length >= 5);
        Assert.Equal(expected.Select(p => p.Index), got.Select(p => p.Index));
        for (int i = 0; i < got.Length; i++)
        {
            Assert.Equal(expected[i].Age, got[i].Age, 5);
            Assert.True(Vector3.Distance(expected[i].Position, got[i].Position) < 1e-5f);
            Assert.Equal(expected[i].Color, got[i].Color);
        }
    }
}

public sealed class SteppedListTests : EngineTest
{
    [Fact]
    public void A_system_that_disables_an_earlier_one_from_its_stop_callback_skips_no_other()
    {
        // Creation order matters: the systems are made as first, second and third, so the one
        // disabled comes before the one whose callback is running.
        ParticleSystem Make(string name, bool loop)
        {
            var ps = new SceneObject(name).AddComponent<ParticleSystem>();
            ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
            ps.Loop = loop;
            ps.Duration = 0.1f;
            ps.StartLifetime = 0.1f;
            ps.UseAutoRandomSeed = false;
            ps.Play();
            return ps;
        }
        var first = Make("First", loop: true);
        var second = Make("Second", loop: false);
        var third = Make("Third", loop: true);
        // Disabling the first system in the middle of a step could shift the others down a place,
        // and the third would then miss its turn.
        second.Stopped += _ => first.SceneObject.SetActive(false);
        Runtime.RunFrames(30, Dt);
        Assert.False(first.SceneObject.ActiveSelf);
        Runtime.Step(Dt);
        // One missed frame would leave the run time 0.0167 s short, far outside the six decimals
        // compared.
        Assert.Equal(31 * (double)Dt, third.RunTime, 6); // stepped in every one of the 31 frames
    }
}

/// <summary>
/// Covers restarting a system that still has living particles: they must go on ageing from where
/// they were, neither frozen nor kept alive by the new start.
/// </summary>
public sealed class ParticleReplayTests : EngineTest
{
    [Fact]
    public void Playing_again_after_a_stop_lets_the_old_particles_live_out_their_lives()
    {
        var ps = new SceneObject("Sparks").AddComponent<ParticleSystem>();
        ps.StartLifetime = 0.5f;
        ps.RateOverTime = 20f;
        // No call to Play is needed, as a newly added system starts by itself.
        Runtime.RunFrames(60, Dt);
        ps.Stop();
        int left = ps.ParticleCount;
        Assert.True(left > 0);
        // With no new births after the restart, whatever is counted later must be left over from
        // before the stop.
        ps.RateOverTime = 0f;
        ps.Play();
        // 31 frames are just over the 0.5 s lifetime, so even a particle born right before the
        // stop must be gone.
        Runtime.RunFrames(31, Dt);
        Assert.Equal(0, ps.ParticleCount);
    }
}
