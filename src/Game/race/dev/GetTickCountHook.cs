using Engine;

namespace Game.Race.Dev;

/// <summary>A developer scene's marker for the tick count check; it has no settings and does nothing.</summary>
public sealed class GetTickCountHook : Component
{
}
