using Engine;

namespace Game.Race.Actors;

/// <summary>An in-race prop of <see cref="InGameMiscellaneousManager"/>: its root object and whether it plays.</summary>
public abstract class BaseMiscellaneousObject(SceneObject root)
{
    public bool isPlaying;

    public SceneObject Root { get; } = root;

    /// <summary>Stops the prop and hides it.</summary>
    public abstract void End();
}
