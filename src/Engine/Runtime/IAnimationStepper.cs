namespace Engine;

/// <summary>Advances clip animation once per frame (after routines and task continuations, before the late hooks).</summary>
public interface IAnimationStepper
{
    /// <summary>Advances playing clips by <paramref name="dt"/> scaled seconds and writes their poses.</summary>
    void Step(float dt);
}
