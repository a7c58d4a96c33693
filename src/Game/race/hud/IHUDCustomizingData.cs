using System.Numerics;

namespace Game.Race.Hud;

/// <summary>One element's entry in a HUD layout: its serial number, anchored position, uniform scale and opacity.</summary>
public interface IHUDCustomizingData
{
    int SerialNo { get; }
    Vector2 Position { get; set; }
    float Scale { get; set; }
    float Alpha { get; set; }
}

/// <summary>A stored layout entry.</summary>
public sealed class HUDCustomizingData : IHUDCustomizingData
{
    public int SerialNo { get; init; }
    public Vector2 Position { get; set; }
    public float Scale { get; set; } = 1f;
    public float Alpha { get; set; } = 1f;
}
