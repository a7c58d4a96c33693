namespace Game.Lobby.World;

/// <summary>How a lobby car's item system drives the HUD item button.</summary>
public interface IWorldRoulette
{
    /// <summary>Plays the roulette for a new item and calls <paramref name="endCallback"/> when it has finished.</summary>
    void StartRoulette(WorldItem item, Action endCallback);

    /// <summary>Shows an empty, untappable button.</summary>
    void HideItem();

    bool IsRoulettePlaying();
}
