namespace Engine;

/// <summary>The clip animations of a runtime that are active and enabled; advanced in the animation phase.</summary>
internal sealed class ClipAnimationSystem
{
    private readonly List<ClipAnimation> _active = new();

    public int Count => _active.Count;

    public void Add(ClipAnimation a)
    {
        if (!_active.Contains(a)) _active.Add(a);
    }

    public void Remove(ClipAnimation a) => _active.Remove(a);

    public void Step(float dt)
    {
        // Pose writes run no game code, so the list cannot change under the loop.
        for (int i = 0; i < _active.Count; i++)
        {
            var a = _active[i];
            try { a.Advance(dt); }
            catch (Exception ex) { Log.Exception(ex, a); }
        }
    }
}
