using Engine;
using Game.Core;
using Game.DataTables;
using Game.Lobby.RaceEntry;
using Game.Tests.DataTables;
using Sample;

namespace Game.Tests.Content;

/// <summary>
/// The generated tracks' thumbnails picture their own roads: the sample loop's is no mirrored ring like the oval's and
/// carries its shortcut, each under the sky of the weather its sample track row races in, and the game's painter
/// leaves them as the sample gives them.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SampleTrackThumbnailTests : IDisposable
{
    private readonly TableSandbox _box = new();

    public SampleTrackThumbnailTests()
    {
        Assets.Reset();
    }

    public void Dispose()
    {
        Assets.Reset();
        _box.Dispose();
    }

    /// <summary>The share of road pixels whose mirror image across the road's vertical middle is road too.</summary>
    private static float MirrorShare(Texture picture)
    {
        var road = new List<(int X, int Y)>();
        for (int y = 0; y < picture.Height; y++)
        for (int x = 0; x < picture.Width; x++)
            if (picture.Pixels[y * picture.Width + x] == SampleTrackThumbnails.RoadColor) road.Add((x, y));
        int left = road.Min(p => p.X), right = road.Max(p => p.X);
        var set = road.ToHashSet();
        return road.Count(p => set.Contains((left + right - p.X, p.Y)) || set.Contains((left + right - p.X + 1, p.Y)) || set.Contains((left + right - p.X - 1, p.Y)))
            / (float)road.Count;
    }

    [Theory]
    [InlineData(TrackGenerator.SampleTrackScene, 0f, 0.75f)]
    [InlineData(TrackGenerator.OvalTrackScene, 0.95f, 1f)]
    public void Each_generated_track_is_pictured_by_its_own_road(string scene, float leastMirrored, float mostMirrored)
    {
        var (_, weather, ground) = SampleTrackThumbnails.Tracks.Single(t => t.Scene == scene);
        var picture = SampleTrackThumbnails.Paint(scene, weather, ground);
        Assert.Equal((160, 90), (picture.Width, picture.Height));
        Assert.InRange(MirrorShare(picture), leastMirrored, mostMirrored);
        // The road lies in the ground's part, below the sky band.
        for (int y = (int)(picture.Height * 0.7f) + 1; y < picture.Height; y++)
            Assert.DoesNotContain(picture.Pixels.AsSpan(y * picture.Width, picture.Width).ToArray(), p => p == SampleTrackThumbnails.RoadColor);
    }

    [Fact]
    public void The_sample_rows_weather_gives_the_sky_and_the_games_painter_keeps_the_samples_pictures()
    {
        var tables = new DataTableManager(_box.Settings);
        Assert.True(SampleTables.LoadTableSet(tables).Success);
        SampleTrackThumbnails.Register();
        var rows = tables.GetDataTableList(nameof(RaceTrackDataTable))!.DataList.Values.OfType<RaceTrackDataTable>().ToList();
        foreach (var (scene, weather, _) in SampleTrackThumbnails.Tracks)
        {
            var row = rows.First(r => r.PrefabName == scene);
            Assert.Equal((int)weather, row.Weather);
            var sample = Assets.Load<Texture>(SampleTrackThumbnails.Address(scene));
            Assert.NotNull(sample);
            var sky = RaceEntryTextures.SkyOf(row.Weather);
            Assert.Equal(new Color32((byte)(sky.R * 255f), (byte)(sky.G * 255f), (byte)(sky.B * 255f)), sample!.Pixels[^1]);
            RaceEntryTextures.EnsureThumbnail(row);
            Assert.Same(sample, Assets.Load<Texture>(Var.UI_THUMBNAIL_TRACK + ExtensionFunctions.GetTrackImageName(row)));
        }
    }
}
