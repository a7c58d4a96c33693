using Game.Race.Hud;
using Game.Race.Sound;

namespace Game.Tests.Sound;

/// <summary>The interface sounds asked for from its making on, in order, as the one sound entry reports them.</summary>
internal sealed class HeardSounds
{
    private readonly List<UIType> _all = [];

    public HeardSounds() => UISound.Played.Listen(_all.Add);

    public IReadOnlyList<UIType> All => _all;

    /// <summary>The same, by the race HUD's names.</summary>
    public List<HudUISound> Hud => _all.Select(t => (HudUISound)t).ToList();
}
