using Engine;
using Game.App;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Tests.Hud;
using Sample;

namespace Game.Tests.Ui;

/// <summary>
/// The race mode and vehicle type icons the screens ask for by name are the sample's drawn pictures, not the
/// interface's stand-in discs, whichever of the two registers first.
/// </summary>
[Collection(EngineCollection.Name)]
public class SampleRaceIconTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mode_and_vehicle_type_icons_are_the_drawn_ones_whichever_registers_first(bool sampleFirst)
    {
        using var f = new HudFixture();
        if (sampleFirst) SampleLobbyHudAtlases.Register();
        Game.UI.UIIconAtlases.RegisterAtlases();
        if (!sampleFirst) SampleLobbyHudAtlases.Register();

        (RaceType, RaceMatchType)[] modes =
            [(RaceType.Item, RaceMatchType.Solo), (RaceType.Item, RaceMatchType.Team), (RaceType.Speed, RaceMatchType.Solo),
             (RaceType.Speed, RaceMatchType.Team), (RaceType.TimeAttack, RaceMatchType.Solo)];
        foreach (var (type, match) in modes)
        {
            var sprite = SpriteAtlases.GetSprite(nameof(ResourceManager.AtlasType.Common), ExtensionFunctions.GetModeIconName(type, match));
            Assert.NotNull(sprite);
            Assert.Equal(SampleRaceIcons.Size, (int)sprite.PixelSize.X);
        }
        foreach (var stat in Enum.GetValues<StatType>())
        {
            var sprite = SpriteAtlases.GetSprite(nameof(ResourceManager.AtlasType.IconVehicleInfo), ExtensionFunctions.GetIconName(stat));
            Assert.NotNull(sprite);
            Assert.Equal(SampleRaceIcons.Size, (int)sprite.PixelSize.X);
        }
    }
}
