namespace Engine;

/// <summary>A float that is either a constant or picked uniformly from a range per use.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static MinMax Constant(float value) => new(value, value);

    public static implicit operator MinMax(float value) => new(value, value);

    /// <summary>The value for a random fraction <paramref name="u"/> in [0, 1).</summary>
    public float Pick(float u) => Min + (Max - Min) * u;
}

/// <summary>A colour that is either a constant or picked between two colours per use.</summary>
public readonly record struct MinMaxColor(Color Min, Color Max)
{
    public static implicit operator MinMaxColor(Color value) => new(value, value);

    public Color Pick(float u) => Color.Lerp(Min, Max, u);
}
