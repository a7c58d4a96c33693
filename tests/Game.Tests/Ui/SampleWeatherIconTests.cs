using Engine;
using Game.App;
using Game.DataTables;
using Game.Tests.Hud;
using Sample;

namespace Game.Tests.Ui;

/// <summary>The track preview's weather icon names each have a drawn picture in the sample's weather atlas.</summary>
[Collection(EngineCollection.Name)]
public class SampleWeatherIconTests
{
    [Fact]
    public void Every_weather_name_the_track_table_gives_has_a_drawn_picture()
    {
        using var f = new HudFixture();
        SampleLobbyHudAtlases.Register();
        foreach (var name in new[] { ExtensionFunctions.ICON_WEATHER_DAY, ExtensionFunctions.ICON_WEATHER_SUNSET, ExtensionFunctions.ICON_WEATHER_NIGHT, ExtensionFunctions.ICON_WEATHER_RAIN })
        {
            var sprite = SpriteAtlases.GetSprite(nameof(ResourceManager.AtlasType.IconWeather), name);
            Assert.NotNull(sprite);
            Assert.Equal(SampleWeatherIcons.Size, (int)sprite!.PixelSize.X);
        }
    }
}
