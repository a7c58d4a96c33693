/*
 * Covers two surface features: looking up dust and sound names by a road object's id, and stepping
 * through the tiles of an animated texture sheet. Names are registered when the container's object
 * becomes active and are then read through the track manager. The animation is driven by passing
 * times to Advance directly, so no frames have to run.
 */
using System.Numerics;
using Engine;
using Game.Race.Track;

namespace Game.Tests.Track;

[Collection(EngineCollection.Name)]
public class SurfaceTests
{
    [Fact]
    public void Road_surfaces_answer_by_road_and_a_road_listed_twice_keeps_its_first_names_with_two_errors()
    {
        using var f = new TrackFixture();
        var log = new MemoryLogSink();
        // This must come after the fixture is made, because its constructor resets the log sinks
        // and would drop this one.
        Log.SetSinks(log);
        var asphalt = new SceneObject("Asphalt");
        var grass = new SceneObject("Grass");
        var host = new SceneObject("Surfaces");
        // Activation is held back until the lists are filled, since the names are registered at
        // that moment.
        host.SetActive(false);
        var c = host.AddComponent<RoadMaterialContainer>();
        c.BaseDustName = "Dust_Base";
        c.RoadMaterials.Add(new() { DustName = "Dust_Asphalt", SfxName = "Sfx_Asphalt", RoadList = [asphalt, null] });
        // Asphalt is listed again here, so its names from the first entry must win. The null in
        // the first list must do no harm.
        c.RoadMaterials.Add(new() { DustName = "Dust_Grass", SfxName = "Sfx_Grass", RoadList = [grass, asphalt] });
        host.SetActive(true);

        // An id that belongs to no road gives an empty name, while the container's own id gives
        // the base dust.
        Assert.Equal(string.Empty, f.Manager.GetRoadDustName(0));
        Assert.Equal("Dust_Base", f.Manager.GetRoadDustName(host.InstanceId));
        Assert.Equal("Dust_Asphalt", f.Manager.GetRoadDustName(asphalt.InstanceId));
        Assert.Equal("Sfx_Grass", f.Manager.GetRoadSfxName(grass.InstanceId));
        Assert.Equal(2, log.Entries.Count(e => e.Text.Contains("To add a duplicate (Asphalt)", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_4_by_2_sheet_plays_its_tiles_row_by_row_every_tenth_of_a_second_and_stays_on_the_last()
    {
        (int, int)[] order = [(0, 0), (1, 0), (2, 0), (3, 0), (0, 1), (1, 1), (2, 1), (3, 1)];
        for (int i = 0; i < order.Length; i++)
        {
            // Column i % 4 moves by 1/4 and row i / 4 by 1/2, so tile 5 is at (0.25, 0.5). The
            // call is static and runs before any engine exists.
            var o = TileAnimation.TileOffset(i, 4, 2);
            Assert.Equal(order[i].Item1 * 0.25f, o.X, 1e-6f);
            Assert.Equal(order[i].Item2 * 0.5f, o.Y, 1e-6f);
        }

        using var f = new TrackFixture();
        var tile = new SceneObject("Sign").AddComponent<TileAnimation>();
        tile.tileX = 4;
        tile.tileY = 2;
        tile.maxTileCount = 8;
        tile.Y_Billboard = false;
        // The component was already enabled with its default values when added. Switching it off
        // and on makes it start again with the values set above.
        tile.Enabled = false;
        tile.Enabled = true;
        Assert.Equal(0.1f, tile.ChangeTime, 1e-6f);
        tile.Advance(0.05f);
        Assert.Equal(0, tile.TileIndex);
        tile.Advance(0.05f);
        Assert.Equal(1, tile.TileIndex);
        tile.Advance(0.35f); // a long frame changes one tile; the next change is a tenth of a second after it
        Assert.Equal(2, tile.TileIndex);
        tile.Advance(0.09f);
        Assert.Equal(2, tile.TileIndex);
        tile.Advance(0.01f);
        Assert.Equal(3, tile.TileIndex);
        // Twenty changes are far more than are left. The index stops at maxTileCount, 8, while the
        // tiles themselves are numbered from 0 to 7.
        for (int i = 0; i < 20; i++) tile.Advance(0.1f);
        Assert.Equal(8, tile.TileIndex); // without loop it stops after the last tile
    }
}
