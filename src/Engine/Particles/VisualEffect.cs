namespace Engine;

/// <summary>
/// A visual-effect graph stand-in: named float properties (a graph's exposed values, "Duration" among them) and play
/// and stop, which start and stop every particle system in its object and below. Main thread.
/// </summary>
public sealed class VisualEffect : Component, IComponentCopy
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly List<ParticleSystem> _systems = [];

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>Times <see cref="Play"/> was called (a probe for tests).</summary>
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        _systems.Clear();
        SceneObject.GetComponentsInChildren(true, _systems);
        foreach (var ps in _systems)
        {
            ps.Stop(ParticleStopBehavior.StopEmittingAndClear);
            ps.Play();
        }
    }

    public void Stop()
    {
        _systems.Clear();
        SceneObject.GetComponentsInChildren(true, _systems);
        foreach (var ps in _systems) ps.Stop();
    }

    void IComponentCopy.CopyInto(Component target, CloneMap map)
    {
        var t = (VisualEffect)target;
        foreach (var (k, v) in _floats) t._floats[k] = v;
    }
}
