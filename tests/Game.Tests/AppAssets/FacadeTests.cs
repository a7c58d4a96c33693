/*
 * Checks the loading calls of ResourceManager: when their answers arrive, what state the objects
 * are in, and what is logged when nothing is found. The constructor packages two prefab entries
 * and starts local content, so each test begins with a working catalogue. Runtime.Step or Pump
 * then moves pending loads on.
 */
using Engine;
using Game.App;

namespace Game.Tests.AppAssets;

[Collection(EngineCollection.Name)]
public sealed class FacadeTests : ContentTest
{
    public FacadeTests()
    {
        // The template is registered under the name both entries refer to, and the catalogue is
        // written before StartLocal loads it. Both entries build an object called "Box", so any
        // other name on a result was set by the load.
        Assets.RegisterTemplate("Tests/Box", () => new SceneObject("Box"));
        Packaged.AddTemplate("Prefabs/Box.prefab", "box.json", "Tests/Box", "Local")
            .AddTemplate("UI_Popup/UIPopupMessage.prefab", "popup.json", "Tests/Box", "Local").Write();
        StartLocal();
    }

    [Fact]
    public void A_bundle_of_zero_completes_at_its_first_test_without_a_callback()
    {
        int calls = 0;
        var task = ResourceManager.LoadObjectBundle("Prefabs", "Box", 0, (_, _) => calls++);
        // Even with nothing to load the task stays open until a frame runs, so callers see the
        // same timing as for a real bundle.
        Assert.False(task.IsCompleted);
        Runtime.Step(Dt);
        Assert.True(task.IsCompleted);
        Assert.Equal(0, calls);
        var negative = ResourceManager.LoadObjectBundle("Prefabs", "Box", -1, null);
        // A negative count does not throw at the call; the returned task has already failed, with
        // the error wrapped in an AggregateException.
        Assert.IsType<ArgumentOutOfRangeException>(negative.Exception?.InnerException);
    }

    [Fact]
    public void A_bundle_makes_distinct_inactive_objects_named_as_asked()
    {
        // Sorted by index, so the check does not depend on the order in which the objects arrive.
        var got = new SortedDictionary<int, SceneObject?>();
        Pump(ResourceManager.LoadObjectBundle("Prefabs", "Box", 3, (i, o) => got[i] = o));
        Assert.Equal([0, 1, 2], got.Keys);
        Assert.Equal(3, got.Values.Distinct().Count());
        Assert.All(got.Values, o => Assert.Equal(("Box", false), (o!.Name, o.ActiveSelf)));
    }

    [Fact]
    public void Popups_arrive_inactive_under_their_parent()
    {
        var parent = new SceneObject("Popups").Transform;
        var popup = Pump(ResourceManager.LoadPopup("UIPopupMessage", parent));
        Assert.NotNull(popup);
        Assert.Equal(("UIPopupMessage", false), (popup!.Name, popup.ActiveSelf));
        Assert.Same(parent, popup.Transform.Parent);
    }

    [Fact]
    public void The_awaitable_form_answers_at_the_next_frame_even_when_the_answer_is_at_hand()
    {
        // This address is registered directly as a template and has no catalogue entry, so nothing
        // has to be read, yet the answer still waits for a frame.
        Assets.RegisterTemplate("Prefabs/Local", () => new SceneObject("Local"));
        var task = ResourceManager.LoadObject("Prefabs", "Local");
        Assert.False(task.IsCompleted);
        Runtime.Step(Dt);
        Assert.Equal("Local", Completed(task)!.Name);
    }

    [Fact]
    public void An_empty_name_logs_once_and_answers_none_once_without_a_load()
    {
        // Counted after the constructor's own start-up, so the comparison below covers this test's
        // calls alone.
        int loads = ContentSystem.AssetLoadCount, calls = 0;
        ResourceManager.Load<TextAsset>("Texts", "", ".bytes", t => { calls++; Assert.Null(t); });
        var task = ResourceManager.Load<TextAsset>("Texts", "", ".bytes");
        // No frame is run first: an empty name is answered at once, unlike a load. The callback
        // and awaitable forms each log, which makes two errors.
        Assert.Null(Completed(task));
        Assert.Equal(1, calls);
        Assert.Equal(2, Errors("[ResourceManager] name is empty!"));
        Assert.Equal(loads, ContentSystem.AssetLoadCount);
    }

    [Fact]
    public void Atlas_sprites_a_missing_sprite_answers_none_silently_and_a_missing_atlas_logs()
    {
        var page = new Texture(8, 8, "IconEtc_0");
        SpriteAtlases.Register(SpriteAtlas.Pack("IconEtc", [new SpriteSource("Coin", page)]));
        var answers = new List<Sprite?>();
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconEtc, "Coin", answers.Add);
        // The atlas is registered but lacks this sprite, which gives null without an error. The
        // three calls after the check log instead: an unregistered atlas, an empty name and an
        // undefined atlas type.
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconEtc, "Gem", answers.Add);
        Assert.Equal(0, Errors("Not found sprite"));
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconLeague, "Gold", answers.Add);
        ResourceManager.LoadSprite(ResourceManager.AtlasType.IconEtc, "", answers.Add);
        ResourceManager.LoadSprite((ResourceManager.AtlasType)99, "Gold", answers.Add); // a type without a name: its number
        Runtime.RunFrames(2, Dt);
        Assert.Equal(5, answers.Count);
        Assert.Equal("Coin", answers[0]!.Name);
        Assert.Null(answers[1]);
        Assert.Equal(1, Errors("Not found sprite. (Atlas:IconLeague, name:Gold)"));
        Assert.Equal(1, Errors("Not found sprite. (Atlas:IconEtc, name:)"));
        Assert.Equal(1, Errors("Not found sprite. (Atlas:99, name:Gold)"));
    }

    [Fact]
    public void Remote_content_stays_off_by_default() => Assert.False(ResourceManager.EnabledAddressableAsset);

    private static T Completed<T>(Task<T> task)
    {
        // Asserted first so that GetResult cannot block; it also rethrows a task's own exception
        // without the AggregateException wrapper.
        Assert.True(task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }
}
