namespace Game.Net.Quelnet;

/// <summary>A message that can drop the records and collections it holds. Nothing in the client calls it.</summary>
public interface IClearable
{
    /// <summary>Drops the held records and collections; lazy members give new empty ones on their next read.</summary>
    void Clear();
}
