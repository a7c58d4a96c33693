namespace Game.Race.Items;

/// <summary>The hyper boost: it has no row and no behaviour; every operation keeps the base and nothing runs.</summary>
public sealed class HyperBoost : BoostSystem.BoostBase;
