using System.Numerics;

namespace Engine;

/// <summary>
/// Moves <see cref="Constrained"/> towards the weighted mean position of up to <see cref="MaxSources"/> source
/// objects (plus <see cref="Offset"/>), blended by the evaluation weight. Sources at weight 0 or unset count for nothing.
/// </summary>
public sealed class MultiPositionConstraint : IRigConstraint
{
    public const int MaxSources = 8;

    private readonly Transform?[] _sources = new Transform?[MaxSources];
    private readonly float[] _sourceWeights = new float[MaxSources];

    public bool Enabled { get; set; } = true;

    public Transform? Constrained { get; set; }

    public float Weight { get; set; } = 1f;

    public Vector3 Offset { get; set; }

    public int SourceCount { get; private set; }

    public bool IsValid => Constrained is not null && SourceCount > 0;

    public Transform? GetSource(int index) => _sources[index];

    /// <summary>Sets source <paramref name="index"/> (0 to 7) and its weight.</summary>
    public void SetSource(int index, Transform? source, float weight = 1f)
    {
        if ((uint)index >= MaxSources) throw new ArgumentOutOfRangeException(nameof(index));
        _sources[index] = source;
        _sourceWeights[index] = weight;
        if (index >= SourceCount) SourceCount = index + 1;
    }

    public void Evaluate(float weight)
    {
        float w = MathEx.Clamp01(weight * Weight);
        if (w <= 0f) return;
        var sum = Vector3.Zero;
        float total = 0f;
        for (int i = 0; i < SourceCount; i++)
        {
            var s = _sources[i];
            float sw = _sourceWeights[i];
            if (s is null || sw <= 0f) continue;
            sum += s.Position * sw;
            total += sw;
        }
        if (total <= 0f) return;
        var c = Constrained!;
        c.Position = Vector3.Lerp(c.Position, sum / total + Offset, w);
    }
}
