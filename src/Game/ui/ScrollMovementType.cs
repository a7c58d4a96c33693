namespace Game.UI;

/// <summary>How a scroll list's content moves past its ends.</summary>
public enum ScrollMovementType
{
    Unrestricted = 0,
    Elastic = 1,
    Clamped = 2,
}
