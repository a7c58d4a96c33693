namespace Engine;

/// <summary>The clip animations of a runtime that are active and enabled; advanced in the animation slot.</summary>
internal sealed class ClipAnimationSystem
{
    private readonly List<ClipAnimation> _active = new();

    public int Count => _active.Count;

    public void Add(ClipAnimation a)
    {
        if (!_active.Contains(a)) _active.Add(a);
    }

    public void Remove(ClipAnimation a) => _active.Remove(a);

    public void Step(float scaled, float unscaled)
    {
        // Event handlers may enable or disable players: walk a count taken up front and skip the ones gone.
        int n = _active.Count;
        for (int i = 0; i < n && i < _active.Count; i++)
        {
            var a = _active[i];
            try { a.Advance(a.UseUnscaledTime ? unscaled : scaled); }
            catch (Exception ex) { Log.Exception(ex, a); }
        }
    }
}
