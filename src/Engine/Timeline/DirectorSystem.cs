namespace Engine;

/// <summary>The enabled directors of a runtime, advanced in the fixed step or the frame by their update mode.</summary>
internal sealed class DirectorSystem
{
    private readonly List<PlayableDirector> _active = new();

    public void Add(PlayableDirector d)
    {
        if (!_active.Contains(d)) _active.Add(d);
    }

    public void Remove(PlayableDirector d) => _active.Remove(d);

    /// <summary>Inside a fixed step: directors on <see cref="DirectorUpdateMode.FixedStep"/>.</summary>
    public void StepFixed(float dt) => Run(dt, dt, fixedStep: true);

    /// <summary>In the frame: directors on game or unscaled time.</summary>
    public void StepFrame(float scaled, float unscaled) => Run(scaled, unscaled, fixedStep: false);

    private void Run(float scaled, float unscaled, bool fixedStep)
    {
        int n = _active.Count;
        for (int i = 0; i < n && i < _active.Count; i++)
        {
            var d = _active[i];
            var mode = d.UpdateMode;
            if (mode == DirectorUpdateMode.Manual || (mode == DirectorUpdateMode.FixedStep) != fixedStep) continue;
            try { d.Advance(mode == DirectorUpdateMode.UnscaledGameTime ? unscaled : scaled); }
            catch (Exception ex) { Log.Exception(ex, d); }
        }
    }
}
