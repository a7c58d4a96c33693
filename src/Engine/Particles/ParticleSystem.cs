using System.Numerics;

namespace Engine;

/// <summary>
/// A CPU particle system: particles emitted by rate and bursts from a shape, with start values that are constants or
/// random ranges, gravity, colour and size over lifetime and texture-sheet frames. Enabled systems advance once per
/// frame in the frame loop's particle slot, by scaled (or unscaled) time times <see cref="SimulationSpeed"/>. Drawn as
/// camera-facing quads by the render backend (see <see cref="UiParticleSystem"/> for the screen-space kind).
/// </summary>
/// <remarks>
/// <para>Each particle's random values come from <see cref="RandomSeed"/> and its emission number, and its motion
/// follows from its age, so a run depends only on the seed and the time passed, never on frame lengths:
/// <see cref="Simulate"/> to a time gives the same particles as playing up to it.</para>
/// <para>A run ends when emission is over (a non-looping system reaches <see cref="Duration"/>, or
/// <see cref="Stop"/>) and the last particle has died; then <see cref="Stopped"/> is called once and the
/// <see cref="StopAction"/> carried out. Use from the main thread. Stepping allocates nothing.</para>
/// </remarks>
public class ParticleSystem : Component, IComponentCopy, IFrameStepped
{
    private Particle[] _particles = new Particle[16];
    private double[] _born = new double[16];
    private float[] _spin = new float[16];
    private int _count;
    private double _time;
    private long _rateIndex;
    private uint _emitIndex;
    private uint _runSeed;
    private bool _emitting;
    private bool _runActive;
    private bool _paused;
    private bool _playing;
    private ParticleBurst[] _bursts = [];

    // The emitter's world pose, read once for the particles one step or one Emit call gives birth to.
    private bool _poseRead;
    private Matrix4x4 _poseMatrix;
    private Quaternion _poseRotation;

    // ---- main -------------------------------------------------------------------------------------------------

    /// <summary>Seconds of one emission cycle (default 5).</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>When true (default) emission repeats cycle after cycle.</summary>
    public bool Loop { get; set; } = true;

    /// <summary>A looping system starts as if one cycle had already run.</summary>
    public bool Prewarm { get; set; }

    /// <summary>Seconds before emission begins, picked per play.</summary>
    public MinMax StartDelay { get; set; }

    public MinMax StartLifetime { get; set; } = 5f;

    public MinMax StartSpeed { get; set; } = 5f;

    public MinMax StartSize { get; set; } = 1f;

    /// <summary>Start rotation about the view axis, degrees.</summary>
    public MinMax StartRotation { get; set; }

    /// <summary>Turning speed about the view axis, degrees per second.</summary>
    public MinMax RotationSpeed { get; set; }

    public MinMaxColor StartColor { get; set; } = Color.White;

    /// <summary>Multiplier of the gravity pulling particles (0: none).</summary>
    public float GravityModifier { get; set; }

    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    /// <summary>Time factor of the whole system (2 runs twice as fast). Negative or NaN counts as 0.</summary>
    public float SimulationSpeed
    {
        get => _simulationSpeed;
        set => _simulationSpeed = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    private float _simulationSpeed = 1f;

    /// <summary>Runs on unscaled time (it goes on while the time scale is 0).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Plays whenever the component becomes active and enabled (default true).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Most live particles; emission beyond is dropped.</summary>
    public int MaxParticles { get; set; } = 1000;

    /// <summary>Marks a system that a parent system sets off (read by callers; it changes nothing here).</summary>
    public bool IsSubEmitter { get; set; }

    /// <summary>Seed of the particles' random values, used when <see cref="UseAutoRandomSeed"/> is off.</summary>
    public uint RandomSeed { get; set; }

    /// <summary>When true (default) each play picks a fresh seed.</summary>
    public bool UseAutoRandomSeed { get; set; } = true;

    public ParticleStopAction StopAction { get; set; }

    /// <summary>Called once when a run has ended (see the remarks).</summary>
    public event Action<ParticleSystem>? Stopped;

    // ---- emission and shape -----------------------------------------------------------------------------------

    /// <summary>When false no particle is born (the run's clock goes on, nothing is made up later); live particles keep going.</summary>
    public bool EmissionEnabled { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    /// <summary>Bursts within each cycle.</summary>
    public ParticleBurst[] Bursts
    {
        get => _bursts;
        set => _bursts = value ?? [];
    }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone(25f, 1f);

    // ---- over lifetime ----------------------------------------------------------------------------------------

    /// <summary>Multiplies the start colour over the particle's life (null: off).</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size over the particle's life 0..1 (null: off).</summary>
    public KeyframeCurve? SizeOverLifetime { get; set; }

    // ---- texture sheet and drawing ----------------------------------------------------------------------------

    /// <summary>Columns and rows of the texture sheet (1 × 1: a single image).</summary>
    public int SheetColumns { get; set; } = 1;

    public int SheetRows { get; set; } = 1;

    /// <summary>First frame of each particle (picked in the range, rounded down).</summary>
    public MinMax SheetStartFrame { get; set; }

    /// <summary>How many times a particle runs through the sheet over its life (0: it keeps its start frame).</summary>
    public float SheetCycles { get; set; }

    public Texture? Texture { get; set; }

    public ParticleBlend Blend { get; set; } = ParticleBlend.Alpha;

    /// <summary>When false the particles still simulate but are not drawn.</summary>
    public bool RenderEnabled { get; set; } = true;

    // ---- state ------------------------------------------------------------------------------------------------

    /// <summary>True from <see cref="Play"/> until a stop or the natural end of the run (false while paused).</summary>
    public bool IsPlaying => _playing && !_paused;

    public bool IsPaused => _paused;

    /// <summary>True while new particles come.</summary>
    public bool IsEmitting => _emitting && !_paused;

    /// <summary>True when not playing and no particle is left.</summary>
    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>The live particles (valid until the next step or change).</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>
    /// Seconds into the current cycle (0..<see cref="Duration"/>). Setting it seeks: the run restarts and is simulated
    /// up to that time at once (a playing system goes on playing from there).
    /// </summary>
    public float Time
    {
        get
        {
            if (_time <= 0) return 0f;
            if (Loop && Duration > 0f) return (float)(_time % Duration);
            return (float)Math.Min(_time, Duration);
        }
        set
        {
            bool wasPlaying = IsPlaying;
            Simulate(value > 0f ? value : 0f, restart: true);
            if (wasPlaying) _paused = false;
        }
    }

    /// <summary>Seconds since the current run began (negative during the start delay).</summary>
    public double RunTime => _time;

    /// <summary>Every enabled world-space system of the current runtime, in enable order.</summary>
    public static IReadOnlyList<ParticleSystem> AllEnabled => EngineRuntime.Current.Particles.World;

    // ---- control ----------------------------------------------------------------------------------------------

    /// <summary>Starts a run (resumes a paused one). A system that plays already goes on.</summary>
    public void Play()
    {
        if (_paused)
        {
            _paused = false;
            if (_playing || _count > 0) return;
        }
        if (_playing) return;
        ReservePeak();
        BeginRun();
        if (Prewarm && Loop && Duration > 0f) StepCore(Duration);
    }

    /// <summary>
    /// Grows the particle buffers in one step to the most particles a run can hold at once (the rate over the longest
    /// life, plus every burst of the cycles that life spans, at most <see cref="MaxParticles"/>), so that a run reaching
    /// its peak allocates nothing. <see cref="Play"/> calls it; a pool calls it while it loads so that no run pays.
    /// </summary>
    public void ReservePeak()
    {
        float life = MathF.Max(MathF.Max(StartLifetime.Min, StartLifetime.Max), 0f);
        double peak = Math.Ceiling(Math.Max(RateOverTime, 0f) * life);
        double cycles = Loop && Duration > 0f ? Math.Ceiling(life / Duration) + 1 : 1;
        foreach (var burst in _bursts) peak += (double)Math.Max(burst.Count, 0) * Math.Max(burst.Cycles, 1) * cycles;
        int target = (int)Math.Min(MaxParticles, peak + 1);
        int size = _particles.Length;
        if (target <= size) return;
        while (size < target) size *= 2;
        Array.Resize(ref _particles, size);
        Array.Resize(ref _born, size);
        Array.Resize(ref _spin, size);
    }

    /// <summary>Stops emitting; with <see cref="ParticleStopBehavior.StopEmittingAndClear"/> every particle goes too.</summary>
    public void Stop(ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        _playing = false;
        _emitting = false;
        _paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear) _count = 0;
    }

    /// <summary>Holds everything where it is; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (_playing || _count > 0) _paused = true;
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Advances <paramref name="seconds"/> at once (from a fresh run when <paramref name="restart"/>), ignoring the
    /// start delay, and leaves the system paused.
    /// </summary>
    public void Simulate(float seconds, bool restart = true)
    {
        if (restart || !_runActive)
        {
            _count = 0;
            BeginRun();
            _time = 0;
        }
        _paused = false;
        if (seconds > 0f && float.IsFinite(seconds)) StepCore(seconds);
        _paused = true;
    }

    /// <summary>Emits <paramref name="count"/> particles now (also while not playing).</summary>
    public void Emit(int count)
    {
        if (!_runActive)
        {
            _runSeed = UseAutoRandomSeed ? (uint)RandomEx.Range(int.MinValue, int.MaxValue) : RandomSeed;
            _runActive = true;
        }
        _poseRead = false;
        for (int i = 0; i < count; i++) EmitAt(_time, 0x40000000u | (_emitIndex++ & 0x3FFFFFFFu));
    }

    /// <summary>Copies every setting (curves and gradients are shared); the copy starts without particles.</summary>
    void IComponentCopy.CopyInto(Component copy, CloneMap map)
    {
        var p = (ParticleSystem)copy;
        p.Duration = Duration; p.Loop = Loop; p.Prewarm = Prewarm; p.StartDelay = StartDelay;
        p.StartLifetime = StartLifetime; p.StartSpeed = StartSpeed; p.StartSize = StartSize;
        p.StartRotation = StartRotation; p.RotationSpeed = RotationSpeed; p.StartColor = StartColor;
        p.GravityModifier = GravityModifier; p.SimulationSpace = SimulationSpace; p.SimulationSpeed = SimulationSpeed;
        p.UseUnscaledTime = UseUnscaledTime; p.PlayOnAwake = PlayOnAwake; p.MaxParticles = MaxParticles;
        p.IsSubEmitter = IsSubEmitter; p.RandomSeed = RandomSeed; p.UseAutoRandomSeed = UseAutoRandomSeed;
        p.StopAction = StopAction; p.RateOverTime = RateOverTime; p.Bursts = (ParticleBurst[])_bursts.Clone();
        p.Shape = Shape; p.ColorOverLifetime = ColorOverLifetime; p.SizeOverLifetime = SizeOverLifetime;
        p.SheetColumns = SheetColumns; p.SheetRows = SheetRows; p.SheetStartFrame = SheetStartFrame;
        p.SheetCycles = SheetCycles; p.Texture = Texture; p.Blend = Blend; p.RenderEnabled = RenderEnabled; p.EmissionEnabled = EmissionEnabled;
        if (this is UiParticleSystem ui && p is UiParticleSystem uiCopy) uiCopy.CanvasGravity = ui.CanvasGravity;
    }

    public override void OnEnable()
    {
        EngineRuntime.Current.Particles.Add(this);
        if (PlayOnAwake) Play();
    }

    public override void OnDisable()
    {
        Stop(ParticleStopBehavior.StopEmittingAndClear);
        _runActive = false;
        EngineRuntime.Current.Particles.Remove(this);
    }

    // ---- simulation -------------------------------------------------------------------------------------------

    /// <summary>The pull on particles in simulation space.</summary>
    protected virtual Vector3 Gravity => Physics.Gravity;

    private void BeginRun()
    {
        _runSeed = UseAutoRandomSeed ? (uint)RandomEx.Range(int.MinValue, int.MaxValue) : RandomSeed;
        _emitIndex = 0;
        _rateIndex = 0;
        double start = -StartDelay.Pick(Random01(_runSeed, 0xFFFFFFFF, 0));
        // Particles left from the last run keep their ages on the new run's clock.
        for (int i = 0; i < _count; i++) _born[i] += start - _time;
        _time = start;
        _playing = true;
        _emitting = true;
        _runActive = true;
        _paused = false;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds of the system's own clock.</summary>
    void IFrameStepped.Advance(float dt) => Advance(dt);

    internal void Advance(float dt)
    {
        if (_paused) return;
        if (!_emitting && _count == 0)
        {
            if (_runActive) EndRun();
            return;
        }
        StepCore(dt * _simulationSpeed);
        if (!_emitting && _count == 0 && _runActive) EndRun();
    }

    private void EndRun()
    {
        _runActive = false;
        _playing = false;
        try { Stopped?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, this); }
        if (IsDestroyed) return;
        switch (StopAction)
        {
            case ParticleStopAction.Disable: SceneObject.SetActive(false); break;
            case ParticleStopAction.Destroy: Destroy(SceneObject); break;
        }
    }

    private void StepCore(float dt)
    {
        double t0 = _time, t1 = _time + dt;
        _time = t1;
        if (_emitting)
        {
            _poseRead = false;
            EmitBetween(t0, t1);
        }
        UpdateParticles(t1);
    }

    private void EmitBetween(double t0, double t1)
    {
        double end = Loop ? double.PositiveInfinity : Duration;
        double from = Math.Max(t0, 0.0);
        // With emission off the rate's clock still runs (nothing is made up later) but no particle is made.
        bool birth = EmissionEnabled;
        if (RateOverTime > 0f)
        {
            double interval = 1.0 / RateOverTime;
            while (true)
            {
                double at = _rateIndex * interval;
                if (at >= t1 || at >= end) break;
                if (birth) EmitAt(at, (uint)(_rateIndex & 0x3FFFFFFF));
                _rateIndex++;
            }
        }
        if (birth && _bursts.Length > 0 && Duration > 0f && t1 > 0)
        {
            int firstCycle = (int)Math.Floor(from / Duration), lastCycle = (int)Math.Floor(t1 / Duration);
            if (!Loop) lastCycle = Math.Min(lastCycle, 0);
            if (lastCycle - firstCycle > 8) firstCycle = lastCycle - 8;
            for (int c = Math.Max(firstCycle - 1, 0); c <= lastCycle; c++)
            {
                for (int bi = 0; bi < _bursts.Length; bi++)
                {
                    var b = _bursts[bi];
                    int cycles = Math.Max(1, b.Cycles);
                    for (int k = 0; k < cycles; k++)
                    {
                        double at = c * (double)Duration + b.Time + k * Math.Max(b.Interval, 0f);
                        if (at < t0 || at >= t1 || at < 0 || at > end) continue;
                        for (int n = 0; n < b.Count; n++)
                        {
                            uint id = 0x80000000u | ((uint)Random01Bits(_runSeed, (uint)c, (uint)(bi * 4099 + k * 131 + n)) & 0x7FFFFFFFu);
                            EmitAt(at, id);
                        }
                    }
                }
            }
        }
        if (!Loop && t1 >= Duration) _emitting = false;
    }

    /// <summary>Emits one particle born at <paramref name="at"/>; <paramref name="index"/> is its random identity, fixed by what emitted it (never by frame lengths).</summary>
    private void EmitAt(double at, uint index)
    {
        if (_count >= MaxParticles || !EmissionEnabled) return;
        if (_count == _particles.Length)
        {
            int size = _particles.Length * 2;
            Array.Resize(ref _particles, size);
            Array.Resize(ref _born, size);
            Array.Resize(ref _spin, size);
        }
        uint seed = _runSeed;
        var (pos, dir) = ShapePoint(seed, index);
        if (SimulationSpace == ParticleSpace.World)
        {
            if (!_poseRead)
            {
                var t = Transform;
                _poseMatrix = t.LocalToWorld;
                _poseRotation = t.Rotation;
                _poseRead = true;
            }
            pos = Vector3.Transform(pos, _poseMatrix);
            dir = Vector3.Transform(dir, _poseRotation);
        }
        ref var p = ref _particles[_count];
        p = default;
        p.Index = index;
        p.Origin = pos;
        p.StartVelocity = dir * StartSpeed.Pick(Random01(seed, index, 1));
        p.Lifetime = MathF.Max(StartLifetime.Pick(Random01(seed, index, 2)), 0f);
        p.StartSize = StartSize.Pick(Random01(seed, index, 3));
        p.StartRotation = StartRotation.Pick(Random01(seed, index, 4));
        p.StartColor = StartColor.Pick(Random01(seed, index, 5));
        p.Frame = StartFrame(index, Math.Max(1, SheetColumns) * Math.Max(1, SheetRows));
        _spin[_count] = RotationSpeed.Pick(Random01(seed, index, 7));
        _born[_count] = at;
        _count++;
    }

    private void UpdateParticles(double now)
    {
        // Nothing alive: no gravity to turn into the emitter's space, no curve to sample.
        int count = _count;
        if (count == 0) return;
        var g = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSpace.Local && g != Vector3.Zero && this is not UiParticleSystem)
            g = Transform.InverseTransformDirection(g);
        int frames = Math.Max(1, SheetColumns) * Math.Max(1, SheetRows);
        float sheetCycles = SheetCycles;
        bool animateSheet = sheetCycles > 0f && frames > 1;
        var sizeCurve = SizeOverLifetime;
        var gradient = ColorOverLifetime;
        // A gradient of alpha keys only is white: the start colour keeps its red, green and blue.
        bool alphaOnly = gradient is { HasColorKeys: false };
        var particles = _particles;
        var born = _born;
        var spin = _spin;
        float gx = g.X, gy = g.Y, gz = g.Z;
        int i = 0;
        while (i < count)
        {
            ref var p = ref particles[i];
            float age = (float)(now - born[i]);
            if (age >= p.Lifetime)
            {
                int last = --count;
                if (i != last)
                {
                    p = particles[last];
                    born[i] = born[last];
                    spin[i] = spin[last];
                }
                continue;
            }
            if (age < 0f) age = 0f;
            p.Age = age;
            // Start velocity plus gravity's pull so far, component by component (the same sums as in vectors).
            var v = p.StartVelocity;
            var o = p.Origin;
            float fall = 0.5f * age * age;
            p.Velocity.X = v.X + gx * age;
            p.Velocity.Y = v.Y + gy * age;
            p.Velocity.Z = v.Z + gz * age;
            p.Position.X = o.X + v.X * age + gx * fall;
            p.Position.Y = o.Y + v.Y * age + gy * fall;
            p.Position.Z = o.Z + v.Z * age + gz * fall;
            p.Rotation = p.StartRotation + spin[i] * age;
            float lifetime = p.Lifetime;
            float life = lifetime > 0f ? age / lifetime : 1f; // the particle's normalised age
            p.Size = sizeCurve is null ? p.StartSize : p.StartSize * sizeCurve.Evaluate(life);
            if (gradient is null) p.Color = p.StartColor;
            else if (alphaOnly) p.Color = p.StartColor with { A = p.StartColor.A * gradient.EvaluateAlpha(life) };
            else p.Color = p.StartColor * gradient.Evaluate(life);
            if (animateSheet) p.Frame = (StartFrame(p.Index, frames) + (int)(life * frames * sheetCycles)) % frames;
            i++;
        }
        _count = count;
    }

    private int StartFrame(uint index, int frames) => Math.Clamp((int)SheetStartFrame.Pick(Random01(_runSeed, index, 6)), 0, frames - 1);

    private (Vector3 Position, Vector3 Direction) ShapePoint(uint seed, uint index)
    {
        var s = Shape;
        float u1 = Random01(seed, index, 10), u2 = Random01(seed, index, 11), u3 = Random01(seed, index, 12);
        switch (s.Kind)
        {
            case ParticleShapeKind.Sphere:
            case ParticleShapeKind.Hemisphere:
            {
                var dir = UnitVector(u1, u2);
                if (s.Kind == ParticleShapeKind.Hemisphere) dir.Y = MathF.Abs(dir.Y);
                return (dir * (s.Radius * MathF.Cbrt(u3)), dir);
            }
            case ParticleShapeKind.Cone:
            {
                float angle = u1 * MathF.Tau;
                float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                float r = s.Radius * MathF.Sqrt(u2);
                var pos = new Vector3(cos * r, 0f, sin * r);
                float tilt = s.Angle * (MathF.PI / 180f) * (s.Radius > 0f ? r / s.Radius : u3);
                float spread = MathF.Sin(tilt);
                var dir = new Vector3(cos * spread, MathF.Cos(tilt), sin * spread);
                return (pos, dir);
            }
            case ParticleShapeKind.Box:
                return (new Vector3((u1 - 0.5f) * s.BoxSize.X, (u2 - 0.5f) * s.BoxSize.Y, (u3 - 0.5f) * s.BoxSize.Z), Vector3.UnitY);
            case ParticleShapeKind.Circle:
            {
                float angle = u1 * MathF.Tau;
                var dir = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f);
                return (dir * (s.Radius * MathF.Sqrt(u2)), dir);
            }
            default:
                return (Vector3.Zero, Vector3.UnitY);
        }
    }

    private static Vector3 UnitVector(float u1, float u2)
    {
        float z = 2f * u1 - 1f;
        float a = u2 * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>A uniform fraction in [0, 1) from a seed, a particle number and a value channel.</summary>
    internal static float Random01(uint seed, uint index, uint channel) => (Random01Bits(seed, index, channel) >> 8) * (1f / 16777216f);

    private static uint Random01Bits(uint seed, uint index, uint channel)
    {
        uint x = seed * 0x9E3779B1u ^ (index + 0x632BE5ABu) * 0x85EBCA77u ^ (channel + 1u) * 0xC2B2AE3Du;
        x ^= x >> 16;
        x *= 0x7FEB352Du;
        x ^= x >> 15;
        x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
