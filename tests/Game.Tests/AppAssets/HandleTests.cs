/*
 * Exercises AddressableHandleController, the reference-counted table of loaded assets, which
 * groups entries into families by asset type. Two tests drive a bare controller directly. The
 * other two go through ResourceManager with one packaged image and then inspect the controller
 * behind Loader. There a request adds a reference at once, the frames that follow finish the load,
 * and a family release drops entries regardless of their counts.
 */
using Engine;
using Game.App;
using Kind = Game.App.AddressableHandleController.ResourceType;

namespace Game.Tests.AppAssets;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters because they share
/// static state such as ContentSystem.AssetLoadCount.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HandleTests : ContentTest
{
    private sealed class Other;

    [Fact]
    public void Types_map_to_their_families_and_anything_else_is_etc()
    {
        var c = new AddressableHandleController();
        Assert.Equal(
            [Kind.GameObject, Kind.Texture, Kind.Sprite, Kind.Atlas, Kind.Material, Kind.AudioClip, Kind.Etc, Kind.Etc, Kind.Etc],
            [c.GetType<SceneObject>(), c.GetType<Texture>(), c.GetType<Sprite>(), c.GetType<SpriteAtlas>(), c.GetType<Material>(),
             c.GetType<AudioClip>(), c.GetType<RenderTexture>(), c.GetType<string>(), c.GetType<Other>()]);
    }

    [Fact]
    public void Give_backs_count_down_and_extra_ones_find_nothing()
    {
        var c = new AddressableHandleController();
        // Releasing from an empty table, singly or by family, must pass without an exception.
        c.ReleaseHandler<Texture>(1);
        c.ReleaseHandlers(Kind.Texture);
        var entry = c.AddHandler<Texture>(1);
        Assert.Same(entry, c.AddHandler<Texture>(1));
        Assert.Equal(2, entry.RefCount);
        // Two adds gave a count of 2; this release leaves 1 and the entry stays, the next reaches
        // 0 and removes it, and the third has nothing to find.
        c.ReleaseHandler<Texture>(1);
        Assert.Same(entry, c.GetHandler<Texture>(1));
        c.ReleaseHandler<Texture>(1);
        Assert.Null(c.GetHandler<Texture>(1));
        c.ReleaseHandler<Texture>(1);
        Assert.Null(c.GetHandler<Sprite>(1));
    }

    [Fact]
    public void A_sprite_requested_again_after_its_family_is_released_loads_again_and_starts_at_one()
    {
        Assets.RegisterLoader<Texture>([".png"], _ => new Texture(2, 2, "Icon"));
        Packaged.Add("UI_Texture/Icon.png", "icon.png", [1], "Texture", "Local").Write();
        StartLocal();
        Sprite? first = null, second = null;
        ResourceManager.LoadSprite("UI_Texture", "Icon", s => first = s);
        ResourceManager.LoadSprite("UI_Texture", "Icon", s => { });
        Runtime.RunFrames(4, Dt);
        Loader.TryGetLocation("UI_Texture/Icon.png", out var location);
        Assert.Equal(2, Loader.HandleController.GetHandler<Sprite>(location.LocationHash)!.RefCount);

        Pump(ResourceManager.Clear());
        Assert.Null(Loader.HandleController.GetHandler<Sprite>(location.LocationHash));
        // The released texture is still safe to hold: it draws nothing from now on.
        Assert.True(((Texture)first!.Texture).IsReleased);

        // The baseline is taken after the clear, so loads + 1 proves that the picture was read
        // anew and not served from the released entry.
        int loads = ContentSystem.AssetLoadCount;
        ResourceManager.LoadSprite("UI_Texture", "Icon", s => second = s);
        Runtime.RunFrames(4, Dt);
        Assert.Equal(loads + 1, ContentSystem.AssetLoadCount);
        Assert.Equal(1, Loader.HandleController.GetHandler<Sprite>(location.LocationHash)!.RefCount);
        Assert.False(((Texture)second!.Texture).IsReleased);
    }

    [Fact]
    public void Releasing_a_family_empties_it_whatever_the_counts_and_a_load_still_running_keeps_its_waiters_answer()
    {
        Assets.RegisterLoader<Texture>([".png"], _ => new Texture(2, 2, "Icon"));
        Packaged.Add("UI_Texture/Icon.png", "icon.png", [1], "Texture", "Local").Write();
        StartLocal();
        Texture? answer = null;
        ResourceManager.LoadTexture("UI_Texture", "Icon", t => answer = t);
        Loader.TryGetLocation("UI_Texture/Icon.png", out var location);
        // Holding the entry itself lets the test watch the load finish after the table has dropped
        // it.
        var running = Loader.HandleController.GetHandler<Texture>(location.LocationHash);
        Assert.NotNull(running);
        Assert.False(running!.IsDone);
        Assert.Null(running.ContentHandle); // no handle until the load has finished

        Loader.HandleController.ReleaseHandlers(Kind.Texture);
        Assert.Equal(0, Loader.HandleController.CountOf(Kind.Texture));
        Runtime.RunFrames(4, Dt);
        Assert.NotNull(answer);
        Assert.True(running.IsDone);
        // The finished load answers its waiter but must not put its entry back into the emptied
        // family.
        Assert.Null(Loader.HandleController.GetHandler<Texture>(location.LocationHash));
    }
}
