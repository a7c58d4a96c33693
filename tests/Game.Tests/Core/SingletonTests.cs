/*
 * Pins the lifetime rules of three singleton bases through a small class on each: Keeper outlives
 * scene loads and stays absent once its live instance has gone, Local belongs to a scene and can
 * be made again, and Plain is an ordinary object. Tests reach them through the static Instance,
 * which creates on first access, and through GetInstance and IsNull, which only report. The
 * constructor prepares the counter and two scenes before each test, and frames are stepped by hand
 * where a destruction completes later.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Core;

public sealed class Keeper : MonoDontDestroySingleton<Keeper>
{
    /// <summary>
    /// Counts the creation hook over Keeper's copies, condemned ones included; being static, it
    /// outlives the runtime and has to be zeroed by the test class.
    /// </summary>
    public static int CreationWork;

    protected override void OnSingletonCreate() => CreationWork++;
}

public sealed class Local : MonoSingleton<Local>
{
}

public sealed class Plain : NormalSingleton<Plain>
{
}

[Collection(EngineCollection.Name)]
public sealed class SingletonTests : CoreEngineTest
{
    public SingletonTests()
    {
        Keeper.CreationWork = 0;
        SceneSystem.Register("A", _ => { });
        SceneSystem.Register("B", _ => { });
    }

    [Fact]
    public void Each_runtime_has_its_own_instances_and_a_new_runtime_forgets_the_stopping_mark()
    {
        var keeper = Keeper.Instance!;
        var plain = Plain.Instance;
        EngineObject.DestroyImmediate(keeper.SceneObject);
        Assert.Null(Keeper.Instance); // stopped for the rest of this run
        // From here the static accessors answer from the second runtime, so the absence seen just
        // above no longer holds; the old references serve only for comparison.
        using var next = EngineRuntime.CreateHeadless();
        Assert.NotNull(Keeper.Instance);
        Assert.NotSame(keeper, Keeper.Instance);
        Assert.NotSame(plain, Plain.Instance);
    }

    [Fact]
    public void First_access_creates_a_surviving_object_named_after_the_class()
    {
        var first = Keeper.Instance!;
        Assert.Equal("Keeper", first.SceneObject.Name);
        Assert.Same(first, Keeper.Instance);
        Assert.Equal(1, Keeper.CreationWork);
        SceneSystem.Load("A");
        Frames(1);
        Assert.True(EngineObject.Exists(first));
        Assert.Same(first, Keeper.Instance);
    }

    [Fact]
    public void An_active_object_of_that_name_receives_the_component()
    {
        var host = new SceneObject("Keeper");
        Assert.Same(host, Keeper.Instance!.SceneObject);
    }

    [Fact]
    public void A_later_copy_destroys_its_own_object_after_its_creation_work_has_run()
    {
        var first = Keeper.Instance!;
        // The hook runs inside AddComponent, so the count is already 2 (first plus copy) before a
        // frame has run, while the copy's removal is checked after one.
        var copy = new SceneObject("Other").AddComponent<Keeper>();
        Assert.Equal(2, Keeper.CreationWork);
        Frames(1);
        Assert.False(EngineObject.Exists(copy));
        Assert.Same(first, Keeper.Instance);
        Assert.False(Keeper.IsNull);
    }

    [Fact]
    public void After_the_live_instance_is_destroyed_the_service_stays_absent()
    {
        var first = Keeper.Instance!;
        EngineObject.DestroyImmediate(first.SceneObject);
        // Reading Instance twice shows that a failed read does not clear the mark, and the search
        // over inactive objects shows that nothing was created behind it.
        Assert.Null(Keeper.Instance);
        Assert.True(Keeper.IsNull);
        Assert.Null(Keeper.Instance);
        Assert.Null(SceneObject.FindObjectOfType<Keeper>(includeInactive: true));
    }

    [Fact]
    public void Destroying_a_condemned_copy_changes_nothing()
    {
        var first = Keeper.Instance!;
        var copy = new SceneObject("Other").AddComponent<Keeper>();
        EngineObject.DestroyImmediate(copy);
        Assert.Same(first, Keeper.Instance);
    }

    [Fact]
    public void Two_copies_present_before_any_access_both_survive_creation()
    {
        // Neither component is made through Instance, so no copy is the known instance yet and
        // none condemns the other.
        var a = new SceneObject("A1").AddComponent<Keeper>();
        var b = new SceneObject("B1").AddComponent<Keeper>();
        Frames(1);
        Assert.True(EngineObject.Exists(a) && EngineObject.Exists(b));
        Assert.Equal(2, Keeper.CreationWork);
        Assert.Same(a, Keeper.Instance); // the engine's search returns the first by id
    }

    [Fact]
    public void Quitting_sets_the_stopping_mark()
    {
        _ = Keeper.Instance;
        Runtime.Quit();
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void CreateInstance_over_a_live_instance_leaves_the_service_working()
    {
        var old = Keeper.Instance!;
        // CreateInstance removes the old copy at once, without a frame, and its end must not leave
        // the mark set, or the next Instance would be null.
        var fresh = Keeper.CreateInstance();
        Assert.False(EngineObject.Exists(old));
        Assert.NotSame(old, fresh);
        Assert.Same(fresh, Keeper.Instance);
        Assert.Same(fresh, Keeper.GetInstance);
        Assert.Equal(2, Keeper.CreationWork);
        EngineObject.DestroyImmediate(fresh);
        Assert.Null(Keeper.Instance);
    }

    [Fact]
    public void A_scene_bound_service_is_created_anew_after_its_scene_unloads()
    {
        SceneSystem.Load("A");
        var first = Local.Instance;
        Assert.False(Local.IsNull);
        SceneSystem.Load("B");
        Frames(1);
        Assert.True(Local.IsNull);
        var second = Local.Instance;
        Assert.NotSame(first, second);
        Assert.True(EngineObject.Exists(second));
        Assert.Equal("B", second.SceneObject.Scene.Name);
    }

    [Fact]
    public void A_scene_bound_service_forgets_its_cache_when_any_copy_ends_and_finds_the_live_one_again()
    {
        var live = Local.Instance;
        var copy = new SceneObject("Other").AddComponent<Local>();
        // Ending the copy empties the cache although the live one remains: GetInstance then gives
        // null, while Instance searches and finds the live one instead of making a second.
        EngineObject.DestroyImmediate(copy.SceneObject);
        Assert.True(Local.IsNull);
        Assert.Null(Local.GetInstance);
        Assert.Same(live, Local.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<Local>(includeInactive: true));

        EngineObject.DestroyImmediate(live);
        Assert.True(Local.IsNull);
        Assert.Null(Local.GetInstance);
    }

    [Fact]
    public void Plain_singleton_destroy_then_access_gives_a_new_object()
    {
        var first = Plain.Instance;
        Assert.Same(first, Plain.Instance);
        Plain.Destroy();
        Assert.NotSame(first, Plain.Instance);
    }
}
