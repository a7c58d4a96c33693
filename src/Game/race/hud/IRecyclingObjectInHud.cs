namespace Game.Race.Hud;

/// <summary>A reusable HUD piece of a pool: its kind, whether it is in use, and its start and end.</summary>
public interface IRecyclingObjectInHud
{
    int Type { get; }
    bool Used { get; }
    void Initialize();
    void Close();
}
