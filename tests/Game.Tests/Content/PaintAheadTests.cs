/*
 * Compares two routes to the same sample pictures: registration with painting ahead switched off,
 * and registration with it on. Snapshot turns the registered atlases and two loose pictures into
 * text lines, with Pixels reducing each area to a hash, so the two routes can be compared as plain
 * lists. The other two tests drive PaintAhead directly with small local painters, calling Start
 * first and Register after it, to pin down how often a painting runs and where its exception
 * surfaces.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.UI;
using Sample;

namespace Game.Tests.Content;

/// <summary>
/// The sample pictures painted on worker threads at start-up (<see cref="PaintAhead"/>) are the pictures painted in
/// place: the same atlases with the same sprites, places and pixels, merged in the same order; a painting is taken
/// once, and one that failed on its worker fails where it is registered.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class PaintAheadTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.CreateHeadless();

    public PaintAheadTests()
    {
        AddressableAssetLoader.Destroy();
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Assets.Reset();
    }

    [Fact]
    public void Pictures_painted_ahead_are_the_pictures_painted_in_place()
    {
        SampleContent.RegisterAll(paintAhead: false);
        var inPlace = Snapshot();
        // The first snapshot holds only strings, so it stays comparable after a second runtime and
        // a second registration take over.
        using var next = EngineRuntime.CreateHeadless();
        SampleContent.RegisterAll();
        var ahead = Snapshot();

        // Two empty snapshots would also be equal, so this floor makes sure that the comparison
        // covers real sprites.
        Assert.True(inPlace.Count > 150, $"only {inPlace.Count} sprites and pictures were compared");
        Assert.Equal(inPlace, ahead);
    }

    [Fact]
    public void A_painting_started_ahead_is_taken_once_and_painted_again_after()
    {
        var painted = 0;
        PaintedSet Paint()
        {
            // The painter may run on a worker, hence the interlocked count; the number goes into
            // the texture's name to show which run produced the registered picture.
            var n = Interlocked.Increment(ref painted);
            var set = new PaintedSet();
            set.Asset("Tests/PaintAhead/Picture", new Texture(1, 1, "picture " + n.ToString(CultureInfo.InvariantCulture)));
            return set;
        }
        Func<PaintedSet> paint = Paint;

        PaintAhead.Start(paint);
        // A repeated Start for the same painter must not add a run: the count is still 1 after
        // Register.
        PaintAhead.Start(paint);
        PaintAhead.Register(paint);
        Assert.Equal(1, painted);
        Assert.Equal("picture 1", Assets.Load<Texture>("Tests/PaintAhead/Picture")?.Name);

        // The started painting is used up by now, so this call paints anew and its "picture 2"
        // replaces "picture 1" at the same address.
        PaintAhead.Register(paint);
        Assert.Equal(2, painted);
        Assert.Equal("picture 2", Assets.Load<Texture>("Tests/PaintAhead/Picture")?.Name);
    }

    [Fact]
    public void A_painting_that_failed_on_its_worker_fails_where_it_is_registered()
    {
        static PaintedSet Broken() => throw new InvalidDataException("a broken picture");

        PaintAhead.Start(Broken);
        // Assert.Throws accepts only the exact type, so the worker's exception must arrive
        // unwrapped; an AggregateException around it would fail here.
        var thrown = Assert.Throws<InvalidDataException>(() => PaintAhead.Register(Broken));
        Assert.Equal("a broken picture", thrown.Message);
    }

    /// <summary>Every known atlas's sprites with their page, place and pixels, and the registered sample pictures' pixels.</summary>
    private static List<string> Snapshot()
    {
        var lines = new List<string>();
        var atlases = Enum.GetNames<ResourceManager.AtlasType>().Concat([Game.Race.Hud.HudRaceTemplate.InGameAtlas, Game.Lobby.Progression.ProgressionPopupTemplates.SpinAtlas]);
        foreach (var name in atlases.Distinct())
        {
            if (!SpriteAtlases.IsKnown(name) || SpriteAtlases.Get(name) is not { } atlas) continue;
            // Sprites are listed in index order without sorting, so a different merge order
            // changes the list even when the pixels match.
            foreach (var e in atlas.Index.Sprites)
                lines.Add($"{name}/{e.Name} page {e.Page} at {e.X},{e.Y} {e.Width}x{e.Height}: {Pixels(atlas.Pages[e.Page], e.X, e.Y, e.Width, e.Height)}");
        }
        foreach (var address in new[]
                 {
                     AddressableAssetLoader.CombinePath(Game.Core.Var.VEHICLE_ICON_PATH, SampleGarageIcons.Vehicles[0].Icon),
                     AddressableAssetLoader.CombinePath(Game.Race.Presentation.DecalManager.DECAL_TEXTURE_PATH, SampleDecorations.StarDecal),
                 })
            lines.Add($"{address}: {(Assets.Load<Texture>(address) is { } t ? Pixels(t, 0, 0, t.Width, t.Height) : "none")}");
        return lines;
    }

    private static string Pixels(Texture page, int x, int y, int width, int height)
    {
        // HashCode is seeded per process, so these values can be compared within one run but not
        // stored as expected results.
        var hash = new HashCode();
        for (var row = y; row < y + height; row++)
        for (var column = x; column < x + width; column++)
            hash.Add(page.Pixels[row * page.Width + column]);
        return hash.ToHashCode().ToString("X8", CultureInfo.InvariantCulture);
    }
}
