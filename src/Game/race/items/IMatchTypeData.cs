namespace Game.Race.Items;

/// <summary>A record that names a resource which may have red and blue variants in team battles.</summary>
public interface IMatchTypeData
{
    TrackItemDataContainer.MatchDedicatedType DedicatedType();
}
