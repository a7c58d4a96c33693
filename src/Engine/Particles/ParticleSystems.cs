namespace Engine;

/// <summary>
/// The enabled particle systems and trails of a runtime; advanced in the frame loop's particle slot (systems first,
/// then trails, each list in enable order).
/// </summary>
internal sealed class ParticleSystems
{
    // Room from the start for a race's systems (every racer's effects, the pooled item and screen effects): one
    // switched on mid-race never grows a list.
    private const int Reserved = 512;

    private readonly SteppedComponents<ParticleSystem> _all = new(Reserved);
    private readonly SteppedComponents<TrailRenderer> _trails = new(Reserved / 4);
    private readonly List<ParticleSystem> _world = new(Reserved);
    private readonly List<UiParticleSystem> _ui = new(Reserved / 4);

    public IReadOnlyList<ParticleSystem> World => _world;

    public IReadOnlyList<UiParticleSystem> Ui => _ui;

    public IReadOnlyList<TrailRenderer> Trails => _trails.Items;

    public void Add(ParticleSystem p)
    {
        if (_all.Items.Contains(p)) return;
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

    public void Add(TrailRenderer t) => _trails.Add(t);

    public void Remove(TrailRenderer t) => _trails.Remove(t);

    public void Step(float scaled, float unscaled)
    {
        _all.Step(scaled, unscaled);
        _trails.Step(scaled, unscaled);
    }
}
