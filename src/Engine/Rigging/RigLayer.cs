namespace Engine;

/// <summary>
/// A named, weighted group of constraints evaluated in order. A layer at weight 0 or inactive leaves the pose as it
/// is. Owned by a <see cref="RigBuilder"/>; main thread.
/// </summary>
public sealed class RigLayer(string name)
{
    private readonly List<IRigConstraint> _constraints = [];

    public string Name { get; } = name;

    public bool Active { get; set; } = true;

    private float _weight;

    /// <summary>The layer's weight, kept in [0, 1].</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = value < 0f ? 0f : value > 1f ? 1f : float.IsNaN(value) ? 0f : value;
    }

    public IReadOnlyList<IRigConstraint> Constraints => _constraints;

    public T Add<T>(T constraint) where T : IRigConstraint
    {
        _constraints.Add(constraint);
        return constraint;
    }

    public void Clear() => _constraints.Clear();

    internal void Evaluate()
    {
        if (!Active || _weight <= 0f) return;
        for (int i = 0; i < _constraints.Count; i++)
        {
            var c = _constraints[i];
            if (c.Enabled && c.IsValid) c.Evaluate(_weight);
        }
    }
}
