using Engine;
using Game.App;
using Game.DataTables;
using Game.Tests.Hud;
using Sample;

namespace Game.Tests.Ui;

/// <summary>
/// The track preview's weather icon names each have a drawn picture in the sample's weather atlas, and the track cards'
/// minimap icon names one in the minimap atlas (a missing one showed as a white square on the card).
/// </summary>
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

    [Fact]
    public void Every_sample_track_has_its_minimap_icon()
    {
        using var f = new HudFixture();
        SampleLobbyHudAtlases.Register();
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        var tracks = DataTableManager.Instance.GetDataTableList(nameof(RaceTrackDataTable))!.DataList.Values.OfType<RaceTrackDataTable>().ToList();
        Assert.NotEmpty(tracks);
        foreach (var track in tracks)
            Assert.NotNull(SpriteAtlases.GetSprite(nameof(ResourceManager.AtlasType.IconMinimap), ExtensionFunctions.GetTrackMiniMapIconName(track)));
    }
}
