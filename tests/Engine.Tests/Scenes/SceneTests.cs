/*
 * Exercises the static SceneSystem and the searches of SceneObject and Transform on the headless
 * runtime that EngineTest supplies. A builder registered under a name runs when that name is
 * loaded, and the objects it creates belong to the scene being loaded. The load tests then check
 * which objects, scenes and events remain. The search tests share Tree(), where two objects have
 * the same name at different depths and differ in Tag, so the tag found reveals the order of the
 * visit.
 */
namespace Engine.Tests.Scenes;

public sealed class SceneTests : EngineTest
{
    [Fact]
    public void Single_load_destroys_other_objects_with_hooks_and_keeps_surviving_ones()
    {
        var journal = new List<string>();
        SceneSystem.Register("track", s => new SceneObject("in-track"));
        SceneSystem.Register("lobby", s => new SceneObject("in-lobby"));
        var loaded = new List<string>();
        var unloaded = new List<string>();
        // Both handlers write down names as they fire, so the lists checked at the end prove the
        // order and the number of events, not just that they came.
        SceneSystem.SceneLoaded += (s, m) => loaded.Add($"{s.Name}:{m}");
        SceneSystem.SceneUnloaded += s => unloaded.Add(s.Name);

        // No mode is passed, and the recorded "track:Single" shows that this means Single. The
        // load also unloads the startup scene, which is why that name leads the unloaded list.
        SceneSystem.Load("track");
        var keeper = new SceneObject("keeper");
        var keepChild = new SceneObject("keeper-child");
        // Parenting has to come before KeepAcrossScenes. Otherwise keepChild would be its own
        // root, and keeper would be left unmarked and go with the old scene.
        keepChild.Transform.SetParent(keeper.Transform);
        keepChild.KeepAcrossScenes(); // the mark applies to the root
        var local = new SceneObject("local");
        var r = local.AddComponent<Recorder>();
        // Journal and Label are set once AddComponent has returned, and the expected journal
        // begins with Disable, so hooks that ran while the component was being added do not show
        // up in it.
        r.Journal = journal;
        r.Label = "local";

        SceneSystem.Load("lobby");

        Assert.True(EngineObject.Exists(keeper));
        Assert.True(EngineObject.Exists(keepChild));
        Assert.False(EngineObject.Exists(local));
        Assert.Null(SceneObject.Find("in-track"));
        Assert.NotNull(SceneObject.Find("in-lobby"));
        Assert.NotNull(SceneObject.Find("keeper-child"));
        // Unloading runs the hooks in this order: the component is disabled first, then told of
        // its destruction.
        Assert.Equal(["local.Disable", "local.Destroyed"], journal);
        Assert.Equal(["track:Single", "lobby:Single"], loaded);
        Assert.Equal([SceneSystem.StartupSceneName, "track"], unloaded);
        Assert.Equal("lobby", SceneSystem.ActiveScene.Name);
        // Survivors leave the scene they were made in and belong to SurvivingScene, so unloading
        // "track" or a later scene by name does not reach them.
        Assert.Same(SceneSystem.SurvivingScene, keeper.Scene);
        Assert.Same(SceneSystem.SurvivingScene, keepChild.Scene);
    }

    [Fact]
    public void Additive_load_keeps_the_active_scene_and_builds_into_the_new_one()
    {
        SceneSystem.Register("extra", s => new SceneObject("extra-root"));
        var before = SceneSystem.ActiveScene;
        // Load answers null for a name without a builder; "extra" was registered just above, hence
        // the null-forgiving mark.
        var extra = SceneSystem.Load("extra", LoadMode.Additive)!;
        Assert.Same(before, SceneSystem.ActiveScene);
        // The root lands in the new scene although the active scene is still the old one, so
        // during the build new objects go to the scene being loaded rather than the active one.
        Assert.Equal("extra-root", Assert.Single(extra.RootObjects).Name);
        // The reference is taken before the unload because its existence is checked afterwards.
        var obj = extra.RootObjects[0];
        Assert.True(SceneSystem.Unload("extra"));
        Assert.False(extra.IsLoaded);
        Assert.False(EngineObject.Exists(obj));
        // With no loaded scene of that name left, Unload answers false instead of throwing.
        Assert.False(SceneSystem.Unload("extra"));
    }

    [Fact]
    public void A_second_registration_under_one_name_replaces_the_builder_and_is_counted()
    {
        SceneSystem.Register("menu", _ => new SceneObject("first"));
        Assert.Equal(1, SceneSystem.RegistrationCount("menu"));
        SceneSystem.Register("menu", _ => new SceneObject("second"));

        SceneSystem.Load("menu");

        Assert.NotNull(SceneObject.Find("second"));
        Assert.Null(SceneObject.Find("first"));
        // Each Register call under a name adds one, so a count above 1 tells that a builder was
        // replaced. A name never registered counts 0.
        Assert.Equal(2, SceneSystem.RegistrationCount("menu"));
        Assert.Equal(0, SceneSystem.RegistrationCount("never"));
        Assert.Contains("menu", SceneSystem.RegisteredNames);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_changes_nothing()
    {
        var o = new SceneObject("stays");
        // The name is looked up before anything is torn down: a default load would otherwise have
        // destroyed "stays". The failure shows as a null result and one logged error.
        Assert.Null(SceneSystem.Load("nowhere"));
        Assert.True(EngineObject.Exists(o));
        Assert.Equal(1, ErrorCount);
    }

    [Fact]
    public async Task LoadAsync_completes_with_the_scene_on_a_later_frame()
    {
        SceneSystem.Register("later", s => new SceneObject("later-root"));
        var task = SceneSystem.LoadAsync("later");
        Assert.False(task.IsCompleted);
        // Stepping the runtime is what lets the load finish; the await below merely unwraps a task
        // that has already completed.
        Assert.True(Runtime.RunUntilComplete(task, Dt, 5));
        Assert.Equal("later", (await task)!.Name);
        Assert.NotNull(SceneObject.Find("later-root"));
    }

    /// <summary>
    /// Objects are created in pre-order, parents before children, and the two targets get the tags
    /// "deep" and "shallow" so that tests can tell which one a search met first.
    /// </summary>
    private static SceneObject Tree()
    {
        // root
        //  ├─ a
        //  │   └─ a1
        //  │       └─ target   (depth 3, reached first in pre-order)
        //  └─ b
        //      └─ target       (depth 2, reached first level by level)
        var root = new SceneObject("root");
        SceneObject Child(SceneObject parent, string name)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent.Transform, keepWorld: false);
            return o;
        }
        var a = Child(root, "a");
        var a1 = Child(a, "a1");
        Child(a1, "target").Tag = "deep";
        var b = Child(root, "b");
        Child(b, "target").Tag = "shallow";
        return root;
    }

    [Theory]
    [InlineData(SearchOrder.PreOrder, "deep")]
    [InlineData(SearchOrder.LevelFirst, "shallow")]
    public void Descendant_search_order(SearchOrder order, string expectedTag)
    {
        var root = Tree();
        Assert.Equal(expectedTag, root.Transform.FindDescendant("target", order)!.SceneObject.Tag);
        // The search starts below the object it is called on, so root is not its own descendant in
        // either order.
        Assert.Null(root.Transform.FindDescendant("root", order));
    }

    [Fact]
    public void Find_sees_active_objects_only_unless_asked_and_searches_pre_order()
    {
        var root = Tree();
        Assert.Equal("deep", SceneObject.Find("target")!.Tag);
        // Switching off "a" hides its whole branch: a1 and the deep target were not switched off
        // themselves but are inactive through their parent. The next active match in pre-order is
        // the one under b.
        root.Transform.Find("a")!.SceneObject.SetActive(false);
        Assert.Equal("shallow", SceneObject.Find("target")!.Tag);
        Assert.Equal("deep", SceneObject.FindIncludingInactive("target")!.Tag);
        Assert.Null(SceneObject.Find("a1"));
        // A name with slashes is followed as a path from a root object. The path through "a" fails
        // below because that step is inactive.
        Assert.NotNull(SceneObject.Find("root/b/target"));
        Assert.Null(SceneObject.Find("root/a/a1"));
        Assert.NotNull(SceneObject.FindIncludingInactive("root/a/a1"));
    }

    [Fact]
    public void Component_searches_in_children_parents_and_by_type()
    {
        var root = Tree();
        var deep = root.Transform.Find("a/a1/target")!.SceneObject;
        var shallow = root.Transform.Find("b/target")!.SceneObject;
        // Components are added in the order rd, rs, rr, while the tree order is rr, rd, rs. The
        // two expected orders further down can therefore not be mistaken for one another.
        var rd = deep.AddComponent<Recorder>();
        var rs = shallow.AddComponent<Recorder>();
        var rr = root.AddComponent<OtherRecorder>();

        // An OtherRecorder also answers a search for Recorder, which is why rr on the root wins
        // over rd and rs.
        Assert.Same(rr, root.GetComponentInChildren<Recorder>()); // the object itself first
        Assert.Same(rd, root.Transform.Find("a")!.SceneObject.GetComponentInChildren<Recorder>());
        Assert.Same(rr, deep.GetComponentInParent<OtherRecorder>());
        Assert.Same(rd, deep.GetComponentInParent<Recorder>()); // nearest first

        root.Transform.Find("a")!.SceneObject.SetActive(false);
        // The starting object gets no exemption: "a" is inactive itself, so nothing in its branch
        // counts unless inactive objects are asked for.
        Assert.Null(root.Transform.Find("a")!.SceneObject.GetComponentInChildren<Recorder>());
        Assert.Same(rd, root.Transform.Find("a")!.SceneObject.GetComponentInChildren<Recorder>(includeInactive: true));
        Assert.Equal([rr, rs], root.GetComponentsInChildren<Recorder>());
        Assert.Equal([rr, rd, rs], root.GetComponentsInChildren<Recorder>(includeInactive: true));

        // By type: stable instance-id order, inactive included on request.
        Assert.Equal([rd, rs, rr], SceneObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Equal([rs, rr], SceneObject.FindObjectsOfType<Recorder>());
        // DestroyImmediate takes effect without a frame step, so the very next search no longer
        // lists rs.
        EngineObject.DestroyImmediate(rs);
        Assert.Equal([rd, rr], SceneObject.FindObjectsOfType<Recorder>(includeInactive: true));
        Assert.Same(rr, root.GetOrAddComponent<OtherRecorder>());
        Assert.True(root.TryGetComponent<OtherRecorder>(out _));
    }
}
