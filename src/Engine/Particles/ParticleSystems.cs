namespace Engine;

/// <summary>
/// The enabled particle systems and trails of a runtime; advanced in the frame loop's particle slot (systems first,
/// then trails, each list in enable order).
/// </summary>
internal sealed class ParticleSystems
{
    private readonly List<ParticleSystem> _all = new();
    private readonly List<ParticleSystem> _world = new();
    private readonly List<UiParticleSystem> _ui = new();
    private readonly List<TrailRenderer> _trails = new();

    public IReadOnlyList<ParticleSystem> World => _world;

    public IReadOnlyList<UiParticleSystem> Ui => _ui;

    public IReadOnlyList<TrailRenderer> Trails => _trails;

    public void Add(ParticleSystem p)
    {
        if (_all.Contains(p)) return;
        _all.Add(p);
        if (p is UiParticleSystem ui) _ui.Add(ui);
        else _world.Add(p);
    }

    public void Remove(ParticleSystem p)
    {
        _all.Remove(p);
        if (p is UiParticleSystem ui) _ui.Remove(ui);
        else _world.Remove(p);
    }

    public void Add(TrailRenderer t)
    {
        if (!_trails.Contains(t)) _trails.Add(t);
    }

    public void Remove(TrailRenderer t) => _trails.Remove(t);

    public void Step(float scaled, float unscaled)
    {
        // Stop callbacks may disable or destroy systems: walk a count taken up front and re-check the bound.
        int n = _all.Count;
        for (int i = 0; i < n && i < _all.Count; i++)
        {
            var p = _all[i];
            try { p.Advance(p.UseUnscaledTime ? unscaled : scaled); }
            catch (Exception ex) { Log.Exception(ex, p); }
        }
        n = _trails.Count;
        for (int i = 0; i < n && i < _trails.Count; i++)
        {
            var t = _trails[i];
            try { t.Advance(scaled); }
            catch (Exception ex) { Log.Exception(ex, t); }
        }
    }
}
