using Engine;

namespace Game.Race.Track;

/// <summary>The settings of a scenery grid that follows the player: the cell size (10 m) and the player it follows. Data only.</summary>
public sealed class GridHandler : Component
{
    public float gridSize = 10f;
    public Transform? playerTransform;
}
