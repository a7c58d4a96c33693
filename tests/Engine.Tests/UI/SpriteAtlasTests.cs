/*
 * Checks sprite atlases from packing to lookup. Small one-colour textures are packed into pages,
 * the result goes through its JSON index and back, and atlases are then registered, merged and
 * built lazily by name. Since each source has one flat colour, a single pixel read from a page
 * tells which source was drawn there. The registry is static and outlives a test, so the tests
 * that fill it also clear it.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public sealed class SpriteAtlasTests : UiTest
{
    private static Texture Solid(int w, int h, Color32 c)
    {
        var t = new Texture(w, h);
        t.Fill(c);
        return t;
    }

    [Fact]
    public void Packing_places_every_sprite_apart_with_its_pixels_and_the_index_round_trips()
    {
        // Neighbouring sources get different colours, so a sprite whose rectangle pointed at
        // another's pixels would show in the colour check below.
        var red = new Color32(255, 0, 0);
        var blue = new Color32(0, 0, 255);
        var atlas = SpriteAtlas.Pack("Common",
        [
            new SpriteSource("Red", Solid(30, 20, red), new Vector4(4f, 3f, 2f, 1f)),
            new SpriteSource("Blue", Solid(50, 40, blue), Pivot: new Vector2(0f, 1f)),
            new SpriteSource("Big", Solid(70, 70, red)),
            new SpriteSource("Huge", Solid(200, 10, blue)),
        ], pageSize: 128, padding: 2);

        Assert.Equal(3, atlas.Count);                  // "Huge" does not fit a 128 page
        Assert.Contains(Logs.Entries, e => e.Text.Contains("Huge"));
        var sprites = atlas.SpriteNames.Select(n => atlas.GetSprite(n)!).ToArray();
        foreach (var a in sprites)
        foreach (var b in sprites)
        {
            // Sprites on different pages may share coordinates, so only pairs on the same texture
            // are compared.
            if (ReferenceEquals(a, b) || a.Texture != b.Texture) continue;
            // Two rectangles are apart when one ends at or before the start of the other on either
            // axis. Spans 0..30 and 32..82 in X pass because 30 <= 32, whatever their Y; touching
            // edges pass too.
            bool apart = a.Rect.XMax <= b.Rect.X || b.Rect.XMax <= a.Rect.X || a.Rect.YMax <= b.Rect.Y || b.Rect.YMax <= a.Rect.Y;
            Assert.True(apart, $"{a.Name} and {b.Name} overlap");
        }
        var blueSprite = atlas.GetSprite("Blue")!;
        // Ten pixels in from the corner lies well inside the 50 by 40 sprite, clear of its edges
        // and the padding.
        Assert.Equal(blue, ((Texture)blueSprite.Texture).GetPixel((int)blueSprite.Rect.X + 10, (int)blueSprite.Rect.Y + 10));
        Assert.Equal(new Vector2(0f, 1f), blueSprite.Pivot);

        var index = SpriteAtlas.ParseIndex(atlas.ToJson(), "test")!;
        // The index refers to pages by name, so the lookup must use the names PageName gives for
        // the same atlas name and page number. A name not in the dictionary yields null.
        var pages = atlas.Pages.Select((p, i) => (SpriteAtlas.PageName("Common", i), p)).ToDictionary(x => x.Item1, x => x.p);
        var again = SpriteAtlas.FromIndex(index, name => pages.GetValueOrDefault(name));
        Assert.Equal(atlas.SpriteNames.Order(), again.SpriteNames.Order());
        Assert.Equal(new Vector4(4f, 3f, 2f, 1f), again.GetSprite("Red")!.Border);
        Assert.Equal(atlas.GetSprite("Big")!.Rect, again.GetSprite("Big")!.Rect);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{"Name":"A","Pages":["A_0"],"Sprites":[{"Name":"Out","Page":0,"X":60,"Y":0,"Width":10,"Height":10},{"Name":"Gone","Page":3,"X":0,"Y":0,"Width":1,"Height":1}]}""")]
    public void A_bad_index_or_entry_is_logged_and_left_out_without_throwing(string json)
    {
        var index = SpriteAtlas.ParseIndex(json, "bad.json");
        // The two cases part here. Text that is not JSON gives a null index and an error entry.
        // The second text parses, and its entries are dropped one by one in FromIndex: "Out" ends
        // at 60 + 10 = 70 on a page 64 wide, and "Gone" names page 3 where the list holds one.
        if (index is null)
        {
            Assert.Contains(Logs.Entries, e => e.Type == LogType.Error);
            return;
        }
        var atlas = SpriteAtlas.FromIndex(index, _ => new Texture(64, 64));
        Assert.Equal(0, atlas.Count);
        Assert.Contains(Logs.Entries, e => e.Text.Contains("Out"));
    }

    [Fact]
    public void Sprites_are_found_by_atlas_and_name_through_the_registry()
    {
        // Starts from an empty registry, because atlases left by another test would change what
        // the lookups find.
        SpriteAtlases.Clear();
        try
        {
            SpriteAtlases.Register(SpriteAtlas.Pack("IconTrackItem", [new SpriteSource("Missile", Solid(8, 8, new Color32(1, 2, 3)))], 64));
            Assert.Equal("Missile", SpriteAtlases.GetSprite("IconTrackItem", "Missile")!.Name);
            Assert.Null(SpriteAtlases.GetSprite("IconTrackItem", "Nothing"));
            Assert.Null(SpriteAtlases.GetSprite("NoSuchAtlas", "Missile"));
            // Asking whether an atlas is known loads nothing and logs nothing.
            Logs.Clear();
            Assert.True(SpriteAtlases.IsKnown("IconTrackItem"));
            Assert.False(SpriteAtlases.IsKnown("NoAtlasAnywhere"));
            Assert.Empty(Logs.Entries);
        }
        finally
        {
            SpriteAtlases.Clear();
        }
    }

    [Fact]
    public void A_merged_atlas_keeps_the_sprites_of_both_sets_and_the_newer_of_a_shared_name()
    {
        SpriteAtlases.Clear();
        try
        {
            var red = new Color32(255, 0, 0);
            var blue = new Color32(0, 0, 255);
            // "Shared" is red in this set and blue in the next, so its colour after the merge
            // tells which set won.
            SpriteAtlases.Merge(SpriteAtlas.Pack("Common", [new SpriteSource("Coin", Solid(8, 8, red)), new SpriteSource("Shared", Solid(4, 4, red))], 64));
            SpriteAtlases.Merge(SpriteAtlas.Pack("Common", [new SpriteSource("Place", Solid(6, 6, blue)), new SpriteSource("Shared", Solid(4, 4, blue))], 64));
            var atlas = SpriteAtlases.Get("Common")!;
            Assert.Equal(["Coin", "Place", "Shared"], atlas.SpriteNames.Order());
            Assert.Equal(red, PixelOf(atlas.GetSprite("Coin")!));
            Assert.Equal(blue, PixelOf(atlas.GetSprite("Place")!));
            Assert.Equal(blue, PixelOf(atlas.GetSprite("Shared")!));
            // A page whose every sprite was replaced goes; one still in use stays.
            Assert.Equal(2, atlas.Pages.Count);
        }
        finally
        {
            SpriteAtlases.Clear();
        }
    }

    private static Color32 PixelOf(Sprite sprite)
    {
        var page = (Texture)sprite.Texture;
        // Pixels is one row after another, so the sprite's corner is at Y * width + X: a corner at
        // (10, 2) on a page 64 wide reads element 138.
        return page.Pixels[(int)sprite.PixelRect.Y * page.Width + (int)sprite.PixelRect.X];
    }

    private static int s_built;

    private static SpriteAtlas BuildLazyAtlas()
    {
        // Counts the builds, which is how the test sees that registering builds nothing and that
        // later lookups reuse the first result.
        s_built++;
        return SpriteAtlas.Pack("Lazy", [new SpriteSource("Dot", Solid(8, 8, new Color32(255, 255, 255)))], pageSize: 32);
    }

    [Fact]
    public void A_lazy_atlas_is_built_at_its_first_use_once_and_kept_when_registered_again_by_the_same_builder()
    {
        // The counter is static and survives the test instance, so it is set back before counting.
        s_built = 0;
        SpriteAtlases.RegisterLazy("Lazy", BuildLazyAtlas);
        Assert.True(SpriteAtlases.IsKnown("Lazy"));
        Assert.Equal(0, s_built);

        var first = SpriteAtlases.Get("Lazy");
        Assert.NotNull(first?.GetSprite("Dot"));
        // Both registrations pass the same static method, and delegates made from it compare equal
        // even when they are separate objects.
        SpriteAtlases.RegisterLazy("Lazy", BuildLazyAtlas);
        Assert.Same(first, SpriteAtlases.Get("Lazy"));
        Assert.Equal(1, s_built);

        // Another builder, or an atlas registered as it stands, replaces it.
        SpriteAtlases.RegisterLazy("Lazy", () => SpriteAtlas.Pack("Lazy", [new SpriteSource("Other", Solid(4, 4, new Color32(0, 0, 0)))], pageSize: 32));
        Assert.NotNull(SpriteAtlases.GetSprite("Lazy", "Other"));
        var plain = SpriteAtlas.Pack("Lazy", [new SpriteSource("Plain", Solid(4, 4, new Color32(0, 0, 0)))], pageSize: 32);
        SpriteAtlases.Register(plain);
        Assert.Same(plain, SpriteAtlases.Get("Lazy"));
        SpriteAtlases.Clear();
        Assert.False(SpriteAtlases.IsKnown("Lazy"));
    }
}
