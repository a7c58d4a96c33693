using Engine;

namespace Sample;

/// <summary>
/// What a painting makes, kept in order to be registered later on the main thread: atlases to register or merge and
/// assets (textures, materials) to register under an address. See <see cref="PaintAhead"/>.
/// </summary>
public sealed class PaintedSet
{
    private readonly List<Action> _steps = [];

    /// <summary><see cref="SpriteAtlases.Register"/> of <paramref name="atlas"/>, when applied.</summary>
    public void Register(SpriteAtlas atlas) => _steps.Add(() => SpriteAtlases.Register(atlas));

    /// <summary><see cref="SpriteAtlases.Merge"/> of <paramref name="atlas"/>, when applied.</summary>
    public void Merge(SpriteAtlas atlas) => _steps.Add(() => SpriteAtlases.Merge(atlas));

    /// <summary><see cref="Assets.Register"/> of <paramref name="asset"/> under <paramref name="address"/>, when applied.</summary>
    public void Asset(string address, object asset) => _steps.Add(() => Assets.Register(address, asset));

    /// <summary>Registers everything in the order it was painted.</summary>
    public void Apply()
    {
        foreach (var step in _steps) step();
    }
}
