using System.Runtime.CompilerServices;
using Game.Race.Hud;
using Game.Race.Items;

namespace Game.Tests.Hud;

/// <summary>The text of the rank board's warning mark: the warned item's own text, kept per type only where the type's text is its name.</summary>
public class WarningMarkTextTests
{
    private sealed class Named(string name)
    {
        public override string ToString() => name;
    }

    [Fact]
    public void The_mark_shows_the_items_own_text_and_an_exclamation_mark_for_none()
    {
        Assert.Equal("!", HUDRaceRank.MarkText(null));
        var item = RuntimeHelpers.GetUninitializedObject(typeof(TrackItem));
        var trap = RuntimeHelpers.GetUninitializedObject(typeof(TrackItemTrap));
        Assert.Equal(item.ToString(), HUDRaceRank.MarkText(item));
        Assert.Equal(trap.ToString(), HUDRaceRank.MarkText(trap));
        Assert.Same(HUDRaceRank.MarkText(item), HUDRaceRank.MarkText(RuntimeHelpers.GetUninitializedObject(typeof(TrackItem))));
        // A type with a text of its own is asked each time.
        Assert.Equal("first", HUDRaceRank.MarkText(new Named("first")));
        Assert.Equal("second", HUDRaceRank.MarkText(new Named("second")));
    }
}
