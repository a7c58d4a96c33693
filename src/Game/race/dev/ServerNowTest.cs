using Engine;

namespace Game.Race.Dev;

/// <summary>A developer scene's server time check: it holds the text the scene shows and does nothing with it.</summary>
public sealed class ServerNowTest : Component
{
    public Label? Text;
}
