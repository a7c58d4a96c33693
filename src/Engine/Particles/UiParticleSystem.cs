using System.Numerics;

namespace Engine;

/// <summary>
/// A particle system for screen effects under a UI canvas: the same simulation as <see cref="ParticleSystem"/>, in
/// the canvas's units (its object's local space; +Y up as the canvas lays out), with its own gravity vector. The UI
/// drawing pass draws it; the world particle pass skips it.
/// </summary>
public sealed class UiParticleSystem : ParticleSystem
{
    public UiParticleSystem()
    {
        SimulationSpace = ParticleSpace.Local;
        Shape = new ParticleShape { Kind = ParticleShapeKind.Circle, Radius = 0f };
        StartSpeed = 200f;
        StartSize = 20f;
        StartLifetime = 1f;
    }

    /// <summary>The pull in canvas units per second², scaled by <see cref="ParticleSystem.GravityModifier"/> (default 980 down).</summary>
    public Vector3 CanvasGravity { get; set; } = new(0f, -980f, 0f);

    /// <summary>Every enabled UI particle system of the current runtime, in enable order.</summary>
    public static IReadOnlyList<UiParticleSystem> AllEnabledUi => EngineRuntime.Current.Particles.Ui;

    protected override Vector3 Gravity => CanvasGravity;
}
