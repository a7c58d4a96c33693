using Engine;

namespace Game.Race.Actors;

/// <summary>Marks an object of a code-built model that plays a named animation clip.</summary>
public sealed class AnimatedPart : Component
{
    public string ClipName { get; set; } = string.Empty;
}
