using Engine;

namespace Game.Lobby.World;

/// <summary>
/// A coin of the lobby world. Stands in for the world coin of the trigger areas: a gain is counted
/// (<see cref="GainCount"/>) and hides the coin; asking the server is not built yet.
/// </summary>
public sealed class WorldCoin : Component
{
    public int GainCount { get; private set; }

    public void Gain(ActorWorld actor)
    {
        if (!SceneObject.ActiveSelf) return;
        GainCount++;
        SceneObject.SetActive(false);
    }
}
