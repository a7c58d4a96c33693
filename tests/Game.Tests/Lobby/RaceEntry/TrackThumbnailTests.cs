/*
 * Puts a one-row track table for the given weather into the data table manager, has
 * RaceEntryTextures make the thumbnails from it, and compares a pixel of the loaded picture with
 * the colour SkyOf returns. The row has to be there before RegisterTextures runs.
 */
using Engine;
using Game.DataTables;
using Game.Lobby.RaceEntry;
using Game.Protocol.Enums;
using Game.Tests.Ui;

namespace Game.Tests.Lobby.RaceEntry;

/// <summary>The code-made track thumbnails of the race entry screens.</summary>
public sealed class TrackThumbnailTests : PopupTest
{
    [Theory]
    [InlineData(WeatherType.Day)]
    [InlineData(WeatherType.Night)]
    [InlineData(WeatherType.Rain)]
    public void A_tracks_thumbnail_shows_the_sky_of_its_weather(WeatherType weather)
    {
        var list = new RaceTrackDataTable_List();
        list.AddRow(101, new RaceTrackDataTable { SerialNo = 101, PrefabName = "Track_Weather_" + weather, Weather = (byte)weather });
        DataTableManager.Instance.AddDataTable(nameof(RaceTrackDataTable), list);
        RaceEntryTextures.RegisterTextures();
        var picture = Assets.Load<Texture>(Game.Core.Var.UI_THUMBNAIL_TRACK + "ThumbNail_Track_Weather_" + weather)!;
        // One point at mid width in the last row of pixels stands for the sky.
        var top = picture.GetPixel(picture.Width / 2, picture.Height - 1);
        var sky = RaceEntryTextures.SkyOf((int)weather);
        // The casts cut the fraction off, so a channel of 0.5 is compared as 127, not 128.
        Assert.Equal(((byte)(sky.R * 255f), (byte)(sky.G * 255f), (byte)(sky.B * 255f)), (top.R, top.G, top.B));
        Assert.Equal(weather == WeatherType.Night, top.B < 80); // the night's sky is dark
    }
}
