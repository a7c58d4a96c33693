using Engine;

namespace Game.Race.Sound;

/// <summary>What the sound manager needs of a vehicle whose sound it plays: is it the focused one, and where its pivot is.</summary>
public interface ISoundActor
{
    /// <summary>The vehicle the camera follows.</summary>
    bool IsFocused { get; }

    /// <summary>The vehicle's pivot transform, which positioned vehicle sounds follow; none without one.</summary>
    Transform? PivotTransform { get; }
}
