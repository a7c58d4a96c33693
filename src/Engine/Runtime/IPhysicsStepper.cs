namespace Engine;

/// <summary>Advances physics by one fixed step. The physics layer registers one with <see cref="EngineRuntime.SetPhysics"/>.</summary>
public interface IPhysicsStepper
{
    /// <summary>Integrates <paramref name="dt"/> seconds, then dispatches the contact and trigger hooks of the step.</summary>
    void Step(float dt);
}
