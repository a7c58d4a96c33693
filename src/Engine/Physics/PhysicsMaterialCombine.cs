namespace Engine;

/// <summary>How the values of two materials are combined for one contact.</summary>
public enum PhysicsMaterialCombine
{
    Average,
    Minimum,
    Multiply,
    Maximum,
}
