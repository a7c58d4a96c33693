namespace Game.Race.Sound;

/// <summary>One exhaust pop: the gear it belongs to, where in the gear's speed range it fires, and how likely it is after a shift.</summary>
public sealed class PoppingAttr
{
    public int gearNo;

    /// <summary>0..1 position inside the gear's speed range.</summary>
    public float timing;

    /// <summary>Probability 0..1 that the entry pops after a shift into its gear.</summary>
    public float randomRatio;
}
