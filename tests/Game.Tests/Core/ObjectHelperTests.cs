/*
 * Checks the OrvanUtility scene helpers on live engine objects: searches by name, prefix, suffix
 * and component, active flags, layers, toggle rows, animation clips, material snapshots and audio.
 * Tree-based tests build their objects with Tree, which takes slash-separated paths below a root
 * called A, and compare what a helper finds as PathOf strings, where "-" means nothing was found.
 * Playback tests start a clip and then step frames by hand, so time passes only when the test
 * asks. Layer names and the audio output are static, so the tests that set them put them back or
 * clear them in a finally block.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.UI;

namespace Game.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another. That matters here because
/// SceneObject.Find, the layer names, the audio output and the log sink are shared by the whole
/// process.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class ObjectHelperTests : CoreEngineTest
{
    /// <summary>
    /// Rows hold the paths to build, the name to look for and the expected path. In the third row B
    /// has no match below it, so the search goes on to C and finds D there.
    /// </summary>
    public static TheoryData<string[], string, string> FirstByName => new()
    {
        // A deeper match under an earlier sibling wins over a later direct child.
        { ["B", "B/X", "X"], "X", "A/B/X" },
        // The start object is never returned, even when its own name matches.
        { ["B"], "A", "-" },
        { ["B", "C", "C/D"], "D", "A/C/D" },
        { ["B"], "x", "-" },
    };

    [Theory]
    [MemberData(nameof(FirstByName))]
    public void Name_search_is_depth_first_pre_order_below_the_start(string[] tree, string name, string expected)
    {
        Assert.Equal(expected, PathOf(OrvanUtility.FindGameObjectByNameRecursive(Tree(tree), name)));
    }

    [Fact]
    public void Prefix_suffix_and_mode_searches()
    {
        // The two wheels differ in the case of their first letter and wheel_FL comes first. An
        // ordinal "Wheel" must therefore pass over it to Wheel_FR, while a search that ignores
        // case stops at wheel_FL.
        var root = Tree("Body", "Body/wheel_FL", "Body/Wheel_FR");

        Assert.Equal("A/Body/Wheel_FR", PathOf(OrvanUtility.FindGameObjectByNameStartsWithRecursive(root, "Wheel", StringComparison.Ordinal)));
        Assert.Equal("A/Body/wheel_FL", PathOf(OrvanUtility.FindGameObjectByNameStartsWithRecursive(root, "WHEEL", StringComparison.OrdinalIgnoreCase)));
        Assert.Equal("A/Body/Wheel_FR", PathOf(OrvanUtility.FindGameObjectByNameEndsWithRecursive(root, "_FR")));
        Assert.Equal("A/Body/wheel_FL", PathOf(OrvanUtility.FindGameObjectByNameRecursive(root, "WHEEL_fl", StringComparison.OrdinalIgnoreCase)));
        // Without a comparison argument the name must match in case, so the name found one line
        // earlier is now missed.
        Assert.Equal("-", PathOf(OrvanUtility.FindGameObjectByNameRecursive(root, "WHEEL_fl")));
    }

    /// <summary>
    /// The second row also fixes the order: B's subtree is finished before the direct child X is
    /// listed, and C's subtree follows. In the first row A/X/X is left out because its parent
    /// already matched.
    /// </summary>
    public static TheoryData<string[], string, string[]> AllByName => new()
    {
        // A matching child's own subtree is not entered.
        { ["X", "X/X"], "X", ["A/X"] },
        { ["B", "B/X", "X", "C", "C/X"], "X", ["A/B/X", "A/X", "A/C/X"] },
    };

    [Theory]
    [MemberData(nameof(AllByName))]
    public void All_by_name_collects_matches_without_entering_them(string[] tree, string name, string[] expected)
    {
        var found = OrvanUtility.FindAllGameObjectByNameRecursive(Tree(tree), name);
        Assert.Equal(expected, found.Select(PathOf));
    }

    /// <summary>
    /// In the third row Body does not match, so it is entered and gives WheelA. That match ends
    /// only the level inside Body, and the level of A goes on to WheelB.
    /// </summary>
    public static TheoryData<string[], string[]> AllByPrefix => new()
    {
        // The scan of a level ends at its first match...
        { ["WheelA", "WheelB"], ["A/WheelA"] },
        // ...but the enclosing levels go on.
        { ["L", "L/WheelA", "R", "R/WheelB"], ["A/L/WheelA", "A/R/WheelB"] },
        { ["Body", "Body/WheelA", "WheelB"], ["A/Body/WheelA", "A/WheelB"] },
    };

    [Theory]
    [MemberData(nameof(AllByPrefix))]
    public void All_by_prefix_stops_each_level_at_its_first_match(string[] tree, string[] expected)
    {
        var existing = new List<SceneObject>();
        var found = OrvanUtility.FindAllGameObjectByNameStartsWithRecursive(Tree(tree), "Wheel", existing);
        // The helper adds to the list it is given and returns that same list, so a caller may use
        // either reference.
        Assert.Same(existing, found);
        Assert.Equal(expected, found.Select(PathOf));
    }

    [Fact]
    public void Parent_searches_walk_up_from_the_object_or_its_parent()
    {
        var root = Tree("B", "B/C", "B/C/D");
        var d = OrvanUtility.FindGameObjectByNameRecursive(root, "D")!;
        // A, C and D get a Marker and B does not. The upward searches from D must therefore pass
        // over B, and D's own Marker shows whether the start object is wrongly counted.
        root.AddComponent<Marker>();
        OrvanUtility.FindGameObjectByNameRecursive(root, "C")!.AddComponent<Marker>();
        d.AddComponent<Marker>();

        Assert.Same(d, OrvanUtility.FindGameObjectOnParentByNameRecursive(d, "D")); // the object itself counts
        Assert.Same(root, OrvanUtility.FindGameObjectOnParentByNameRecursive(d, "A"));
        Assert.Null(OrvanUtility.FindGameObjectOnParentByNameRecursive(d, "Z"));

        Assert.Equal("A/B/C", PathOf(OrvanUtility.FindParentComponent<Marker>(d)!.SceneObject)); // not the object itself
        var parents = new List<Marker>();
        OrvanUtility.FindParentComponents(d, parents);
        Assert.Equal(["A/B/C", "A"], parents.Select(m => PathOf(m.SceneObject)));
        // The root carries a Marker itself but has no parent, so the result is null.
        Assert.Null(OrvanUtility.FindParentComponent<Marker>(root));
    }

    [Fact]
    public void Component_searches_go_pre_order_and_list_each_object_once()
    {
        var root = Tree("B", "B/C", "D");
        foreach (var name in new[] { "B", "C", "D" }) OrvanUtility.FindGameObjectByNameRecursive(root, name)!.AddComponent<Marker>();
        var c = OrvanUtility.FindGameObjectByNameRecursive(root, "C")!;
        c.AddComponent<Marker>(); // two on one object
        // Switching C off separates the two queries below: the recursive search still lists it,
        // the engine's query leaves it out.
        c.SetActive(false);

        var found = new List<SceneObject>();
        OrvanUtility.FindAllGameObjectByComponent<Marker>(root, found);
        // C appears once although it holds two Markers, since the list is of objects and not of
        // components.
        Assert.Equal(["A/B", "A/B/C", "A/D"], found.Select(PathOf));
        Assert.Equal(["A/B", "A/D"], OrvanUtility.FindObjectsWithComponent<Marker>().Select(PathOf)); // the engine's query: active objects
    }

    [Fact]
    public void SetActive_touches_only_present_objects_whose_flag_differs()
    {
        var o = new SceneObject("Panel");
        var hooks = o.AddComponent<EnableCounter>();
        // The object is already active, so this call must not fire a hook. Enables stays at the 1
        // it got when the component was added.
        OrvanUtility.SetActive(true, o);
        OrvanUtility.SetActive(false, hooks); // through a component: the object's flag, not the component's
        // The object is already off after the call before, so a second OnDisable here would make
        // the count 2.
        OrvanUtility.SetActive(false, o.Transform);

        Assert.False(o.ActiveSelf);
        Assert.True(hooks.Enabled);
        Assert.Equal((1, 1), (hooks.Enables, hooks.Disables));

        OrvanUtility.SetActive(true, (SceneObject?)null);
        OrvanUtility.SetActive(true, (Component?)null);
        EngineObject.DestroyImmediate(o);
        // The C# reference is still non-null after DestroyImmediate, so the helper has to treat a
        // destroyed object as absent, just like null. The empty log at the end shows that none of
        // these calls made the engine complain.
        OrvanUtility.SetActive(true, o);
        Assert.False(OrvanUtility.GetActive(o));
        Assert.False(OrvanUtility.GetActive(null));
        Assert.Empty(LogSink.Entries);
    }

    [Fact]
    public void Layers_change_over_the_whole_subtree_and_an_unknown_name_is_the_engine_s_to_refuse()
    {
        // The name has to be registered first, because the helper looks the layer up by name.
        Layers.SetName(14, "VEHICLE");
        try
        {
            var root = Tree("B", "B/C");
            OrvanUtility.ChangeLayersRecursively(root.Transform, "VEHICLE");
            Assert.All(new[] { "A", "A/B", "A/B/C" }, p => Assert.Equal(14, SceneObject.Find(p)!.Layer));

            OrvanUtility.ChangeLayerChilds(root.Transform, "NoSuchLayer");
            Assert.All(new[] { "A", "A/B", "A/B/C" }, p => Assert.Equal(14, SceneObject.Find(p)!.Layer));
            // Three entries for A, B and C show that ChangeLayerChilds includes the start object,
            // and the check before it shows that a refused layer leaves the old 14 in place.
            Assert.Equal(3, LogSink.Entries.Count); // the engine refuses layer -1 once per object
        }
        finally
        {
            // Layer names are static, so a leftover VEHICLE name would carry over into later
            // tests.
            Layers.ResetToDefaults();
        }
    }

    /// <summary>
    /// The journal records the order of events. With index 1 the click lands between "1:on" and
    /// "2:off", so a click handler runs while entry 2 has not been updated yet. An index outside
    /// the row, 5 or -1, deselects all three and clicks nothing.
    /// </summary>
    [Theory]
    [InlineData(1, true, "0:off 1:on click 2:off")]
    [InlineData(1, false, "0:off 1:on 2:off")]
    [InlineData(5, true, "0:off 1:off 2:off")]
    [InlineData(-1, true, "0:off 1:off 2:off")]
    public void SetToggle_selects_one_entry_and_clicks_it_before_the_later_entries_are_deselected(int index, bool isAction, string expected)
    {
        var journal = new List<string>();
        var row = new List<UIObjectActivation>();
        for (int i = 0; i < 3; i++)
        {
            var entry = new SceneObject("Tab" + i).AddComponent<UIObjectActivation>();
            // The lambda needs its own copy: a for loop shares one i between its passes, and every
            // entry would report 3 once the loop is over.
            int n = i;
            entry.StateChanged += w => journal.Add($"{n}:{(w.IsSelected ? "on" : "off")}");
            entry.SceneObject.AddComponent<Button>().OnClick.AddListener(() => journal.Add("click"));
            row.Add(entry);
        }

        OrvanUtility.SetToggle(row, index, isAction);

        Assert.Equal(expected, string.Join(' ', journal));
        // A null row must be accepted quietly; an exception here would fail the test.
        OrvanUtility.SetToggle(null, 0, true);
    }

    /// <summary>
    /// Builds an animation that stays still until a test plays it. Each clip lasts 0.1 seconds,
    /// long enough to be running after two frames and over after the further ten that the callback
    /// test steps.
    /// </summary>
    private static ClipAnimation Animated(params string[] clips)
    {
        var anim = new SceneObject("Popup").AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        foreach (var c in clips) anim.AddClip(new AnimationClip(c, 0.1f));
        return anim;
    }

    /// <summary>
    /// "popup_disappear" also ends in the letters "appear" and comes last, yet the first row
    /// expects Popup_Appear. A disappear clip must therefore not count as an appear clip, even
    /// though later matches win.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Popup_Appear", "popup_disappear" }, "Popup_Appear", "popup_disappear")]
    [InlineData(new[] { "a_APPEAR", "b_Appear" }, "b_Appear", "kept")] // the later match wins; the missing kind is kept
    [InlineData(new[] { "Idle" }, "kept", "kept")]
    public void Appear_and_disappear_clips_are_picked_by_name_ending_ignoring_case(string[] clips, string appear, string disappear)
    {
        // Both ref arguments start with this clip, so "kept" in a result means the helper left
        // that argument alone.
        var kept = new AnimationClip("kept");
        AnimationClip? a = kept, d = kept;

        OrvanUtility.TryGetAnimClips(Animated(clips), ref a, ref d);

        Assert.Equal((appear, disappear), (a!.Name, d!.Name));
    }

    /// <summary>
    /// Show_A and Show_B both pass for "Show", and the first one added is taken. The value 7 is no
    /// defined search type and matches nothing.
    /// </summary>
    [Theory]
    [InlineData(OrvanUtility.SearchType.StartsWith, "Show=Show_A Hide=Hide_A")]
    [InlineData(OrvanUtility.SearchType.EndsWith, "")]
    [InlineData(OrvanUtility.SearchType.Contains, "Show=Show_A Hide=Hide_A")]
    [InlineData((OrvanUtility.SearchType)7, "")]
    public void Clips_are_picked_per_word_with_the_first_passing_clip(OrvanUtility.SearchType type, string expected)
    {
        var anim = Animated("Show_A", "Show_B", "Hide_A");

        // "Show" is asked for twice to check that a repeated word neither throws nor adds a second
        // entry.
        bool any = OrvanUtility.TryGetAnimClips(anim, ["Show", "Hide", "Show"], type, StringComparison.Ordinal, out var map);

        // The return value is true exactly when the map has an entry.
        Assert.Equal(expected.Length > 0, any);
        Assert.Equal(expected, string.Join(' ', map.Select(p => $"{p.Key}={p.Value.Name}")));
    }

    [Fact]
    public void Play_calls_back_once_the_clip_has_ended_but_not_for_a_deactivated_or_destroyed_object()
    {
        var ended = Animated("Appear");
        var hidden = Animated("Appear");
        var destroyed = Animated("Appear");
        var calls = new List<string>();

        OrvanUtility.Play(ended, "Appear", () => calls.Add("ended"));
        OrvanUtility.Play(hidden, "Appear", () => calls.Add("hidden"));
        OrvanUtility.Play(destroyed, "Appear", () => calls.Add("destroyed"));
        // With no animation there is nothing to wait for, and the callback is not run either.
        OrvanUtility.Play(null, () => calls.Add("none"));
        Frames(2);
        Assert.Empty(calls); // the caller does not wait; the clip still plays
        // Both objects go away while their clips are still playing, so their callbacks must be
        // dropped rather than run late.
        hidden.SceneObject.SetActive(false);
        EngineObject.Destroy(destroyed.SceneObject);
        Frames(10);

        Assert.Equal(["ended"], calls);
    }

    [Fact]
    public void Play_without_a_name_plays_the_default_clip()
    {
        var anim = Animated("Intro");
        // Play without a name uses the Clip property, so it is set here explicitly.
        anim.Clip = anim.GetClip("Intro");
        bool done = false;

        OrvanUtility.Play(anim, () => done = true);

        Assert.True(anim.IsPlaying);
        Assert.True(Runtime.RunUntil(() => done, Frame, 20));
    }

    [Fact]
    public void Material_snapshot_maps_each_present_renderer_to_its_own_instances()
    {
        var shared = new Material(Color.White, "Paint");
        var painted = new SceneObject("Car").AddComponent<MeshRenderer>();
        painted.SharedMaterial = shared;
        var bare = new SceneObject("Ghost").AddComponent<MeshRenderer>();
        var gone = new SceneObject("Gone").AddComponent<MeshRenderer>();
        EngineObject.DestroyImmediate(gone.SceneObject);

        // Five inputs give two entries: the destroyed renderer and the null are skipped, and the
        // repeated one neither throws nor counts twice.
        var map = OrvanUtility.GetMaterialDictFromRenderer([painted, bare, gone, null, painted]);

        Assert.Equal(2, map.Count);
        // A renderer without materials still gets a key, with an empty value, so a caller can look
        // up each live renderer it passed in.
        Assert.Empty(map[bare]);
        var own = Assert.Single(map[painted]);
        Assert.NotSame(shared, own); // the renderer's own copy, so tinting one car leaves the others alone
        Assert.Same(own, painted.Material);
        Assert.Empty(OrvanUtility.GetMaterialDictFromRenderer(null));
    }

    [Fact]
    public void StopAudioSource_stops_a_playing_source_and_ignores_a_missing_one()
    {
        var output = new NullAudioOutput();
        Engine.Audio.Output = output;
        try
        {
            var source = new SceneObject("Horn").AddComponent<AudioSource>();
            source.ClipAddress = "Sound/horn";
            source.Play();

            OrvanUtility.StopAudioSource(source);
            OrvanUtility.StopAudioSource(null);

            Assert.False(source.IsPlaying);
            // The output counts the stop calls it receives. One call means the null source never
            // reached it.
            Assert.Equal(1, output.StopCount);
        }
        finally
        {
            Engine.Audio.Output = null!;
        }
    }

    /// <summary>
    /// Has no behaviour; it only gives the component searches something to find.
    /// </summary>
    private sealed class Marker : Component
    {
    }

    /// <summary>
    /// Counts the engine's enable and disable hooks, which reveals a redundant switch that the
    /// final flag alone would hide.
    /// </summary>
    private sealed class EnableCounter : Component
    {
        public int Enables, Disables;
        public override void OnEnable() => Enables++;
        public override void OnDisable() => Disables++;
    }
}
