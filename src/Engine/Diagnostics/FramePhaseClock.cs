using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The stages of one engine frame that <see cref="FramePhaseClock"/> times.</summary>
public enum FramePhase
{
    Input,
    Starts,
    UiInput,
    FixedHooks,
    Directors,
    PhysicsSyncIn,
    PhysicsSolver,
    PhysicsSyncOut,
    PhysicsCollect,
    PhysicsDispatch,
    FixedRoutines,
    FrameHooks,
    Routines,
    Timers,
    Continuations,
    Animation,
    Tweens,
    Particles,
    LateHooks,
    Ui,
    Audio,
    Render,
    EndOfFrame,

    /// <summary>Ray and ray-all queries, wherever they run (inside the hooks above: counted twice, read it as "of which").</summary>
    RayQueries,
    Count,
}

/// <summary>
/// A diagnostic of where frames spend their time (probes and tools; off in a game): while <see cref="Enabled"/>, each
/// stage of <see cref="EngineRuntime.Step"/> adds its clock ticks to <see cref="Ticks"/>, the physics step adds its
/// solver's own stage times to <see cref="SolverMs"/>, and with <see cref="HookTimes"/> set every component hook
/// reports its own ticks. The reader clears the figures between frames. Off, each stage pays one static read.
/// </summary>
public static class FramePhaseClock
{
    /// <summary>Stages of the solver's step (the physics library's own buckets), in its order.</summary>
    public static readonly string[] SolverStages =
        ["pre step", "narrow phase", "add arbiters", "reorder contacts", "deactivation", "solve substeps", "remove arbiters", "update contacts", "update bodies", "broad phase", "post step"];

    /// <summary>True while frames are timed.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Ticks (<see cref="Stopwatch.Frequency"/> a second) per <see cref="FramePhase"/> since the last <see cref="Clear"/>.</summary>
    public static long[] Ticks { get; } = new long[(int)FramePhase.Count];

    /// <summary>Milliseconds per <see cref="SolverStages"/> entry since the last <see cref="Clear"/>.</summary>
    public static double[] SolverMs { get; } = new double[SolverStages.Length];

    /// <summary>Ray queries made since the last <see cref="Clear"/>.</summary>
    public static int RayCount { get; internal set; }

    /// <summary>Contacts the physics step reported since the last <see cref="Clear"/> (pairs touching, new or kept).</summary>
    public static int ContactPairs { get; internal set; }

    /// <summary>When set (and <see cref="Enabled"/>), every component hook reports its component and the ticks it took.</summary>
    public static Action<Component, long>? HookTimes { get; set; }

    /// <summary>A start mark: the clock when timing, else 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Start() => Enabled ? Stopwatch.GetTimestamp() : 0;

    /// <summary>Adds the ticks since <paramref name="start"/> (from <see cref="Start"/>) to <paramref name="phase"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Stop(FramePhase phase, long start)
    {
        if (start != 0) Ticks[(int)phase] += Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Clears the figures (ticks, solver stages, counts).</summary>
    public static void Clear()
    {
        Array.Clear(Ticks);
        Array.Clear(SolverMs);
        RayCount = 0;
        ContactPairs = 0;
    }

    internal static void AddSolver(ReadOnlySpan<double> timings)
    {
        int n = Math.Min(timings.Length, SolverMs.Length);
        for (int i = 0; i < n; i++) SolverMs[i] += timings[i];
    }
}
