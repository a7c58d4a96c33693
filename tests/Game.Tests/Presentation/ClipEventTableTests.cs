/*
 * Tests the controller that loads two XML tables per object, one of clip events and one of blend
 * times, and writes the events into the object's clips. Each event carries its clip name and a
 * number, and when playback passes it the controller uses that pair to find the full record and
 * start an effect, spawn an object or remove one. Most tests register tables and templates as
 * in-memory assets, wait for loading, then play a clip in fixed frames and inspect pools, children
 * and logged errors. The authoring test goes the other way: it reads events from a clip, edits
 * them, saves both tables to a temporary folder and parses them back.
 */
using System.Text;
using Engine;
using Game.App;
using Game.Core;
using Game.Race.Presentation;
using Sample;
using static Game.Race.Presentation.AnimEventController;

namespace Game.Tests.Presentation;

/// <summary>The clip event and blend tables: loading, the clip events they write, the loop checkers, spawned objects, faults, authoring.</summary>
[Collection(EngineCollection.Name)]
public sealed class ClipEventTableTests : IDisposable
{
    /// <summary>
    /// Folder prefix shared by the templates registered in the constructor and the default path of
    /// the records, so a record finds its template by path plus name.
    /// </summary>
    private const string FxPath = "FX_ClipTest/";
    private readonly EngineRuntime _runtime;
    private readonly List<string> _errors = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate the constructor added to the
    /// static log event.
    /// </summary>
    private readonly Action<LogType, string, string> _onLog;
    /// <summary>
    /// A new name for each test instance; the folder itself exists only when a test creates it,
    /// hence the check in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "clipevents-" + Guid.NewGuid().ToString("N"));

    public ClipEventTableTests()
    {
        _onLog = (type, text, _) =>
        {
            // Pairs with the lock in Errors, so a message logged from another thread can't change
            // the list during a count.
            if (type == LogType.Error) lock (_errors) _errors.Add(text);
        };
        Log.LogReceived += _onLog;
        _runtime = EngineRuntime.CreateHeadless();
        Assets.RegisterTemplate(FxPath + "Glow", () =>
        {
            var o = new SceneObject("Glow");
            // A looping effect doesn't end by itself, so it returns to the pool only when the
            // controller stops it; the looping test relies on that.
            o.AddComponent<EffectManual>()._isLoop = true;
            return o;
        });
        Assets.RegisterTemplate(FxPath + "Ring", () =>
        {
            // The two named children let the spawn test see which one the controller switches off
            // and which it leaves active.
            var o = new SceneObject("Ring");
            new SceneObject(ObjectDestroyController.OBJECT_NAME_ME).Transform.SetParent(o.Transform, false);
            new SceneObject(ObjectDestroyController.OBJECT_NAME_OTHER).Transform.SetParent(o.Transform, false);
            return o;
        });
    }

    /// <summary>
    /// The runtime goes first, while its assets are still registered and its errors still
    /// collected. The static registrations are then cleared so that the next test starts without
    /// this one's templates, tables or log handler.
    /// </summary>
    public void Dispose()
    {
        _runtime.Dispose();
        Assets.Reset();
        Log.LogReceived -= _onLog;
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Counts the errors containing the fragment, so a test can demand exactly one message and
    /// catch a repeated one.
    /// </summary>
    private int Errors(string fragment)
    {
        lock (_errors) return _errors.Count(e => e.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>
    /// One frame here is 0.1 s, which is three clip frames at 30 per second: an event at clip frame
    /// 3 is due after one step, one at frame 6 after two.
    /// </summary>
    private void Frames(int n) => _runtime.RunFrames(n, 0.1f);

    private static EventParameter Rec(string clip, int n, int frame, eEventType type, string path = FxPath, string name = "Glow",
        eLifeType life = eLifeType.None, float lifeTime = 0f) => new()
    {
        ClipName = clip, EventNum = n, Frame = frame, EventType = type, ResourcePath = path, ResourceName = name, LifeType = life,
        LifeTime = lifeTime,
    };

    /// <summary>
    /// Writes the records of one clip as JSON keyed by event number; two records with the same
    /// number would throw in ToDictionary.
    /// </summary>
    private static string Json(params EventParameter[] records) =>
        JsonUtility.ToJson(new Serialization<int, EventParameter>(records.ToDictionary(r => r.EventNum)));

    /// <summary>
    /// The outer layer of a table: an XML dictionary from clip name to that clip's JSON text, or to
    /// its blend time.
    /// </summary>
    private static byte[] Xml(System.Collections.IDictionary map) => Encoding.UTF8.GetBytes(XmlDictionaryHelper.ToXml(map));

    /// <summary>An object with a 1 s looping clip "loop", a 2 s one-shot "once" and a clip "plain" without entries.</summary>
    private (AnimEventController ctrl, ClipAnimation anim) Object(string objectName, Dictionary<string, string>? events,
        Dictionary<string, float>? blends, byte[]? rawEvents = null, byte[]? rawBlends = null)
    {
        // The tables must be registered before Initialize, which looks them up by object name. Raw
        // bytes win over a dictionary, and with neither the table stays unregistered, as for an
        // object that has none.
        if (rawEvents is not null || events is not null)
            Assets.Register(EVENTS_FOLDER + objectName + "Events", rawEvents ?? Xml(events!));
        if (rawBlends is not null || blends is not null)
            Assets.Register(BLENDS_FOLDER + objectName + "Blend", rawBlends ?? Xml(blends!));
        var o = new SceneObject(objectName);
        var anim = o.AddComponent<ClipAnimation>();
        // Without this a clip could start during the loading frames and fire events before the
        // test plays it.
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip("loop", 1f, AnimationWrapMode.Loop));
        anim.AddClip(new AnimationClip("once", 2f));
        anim.AddClip(new AnimationClip("plain", 1f));
        var ctrl = o.AddComponent<AnimEventController>();
        ctrl.ObjectName = objectName;
        ctrl.Initialize();
        // Loading may take some frames, so the helper allows up to 60 and fails here rather than
        // in a later assertion.
        Assert.True(_runtime.RunUntil(() => ctrl.IsLoaded, 1f / 60f, 60));
        return (ctrl, anim);
    }

    [Fact]
    public void The_sample_lobby_tables_load_in_the_shipped_layout_and_write_their_clip_events()
    {
        RaceModelTemplates.RegisterAll();
        var o = new SceneObject("Body");
        var anim = o.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip(SampleLobbyClips.ShowClip, SampleLobbyClips.ShowLength));
        anim.AddClip(new AnimationClip(SampleLobbyClips.IdleClip, SampleLobbyClips.IdleLength, AnimationWrapMode.Loop));
        anim.AddClip(new AnimationClip("Extra", 1f));
        var ctrl = o.AddComponent<AnimEventController>();
        ctrl.ObjectName = RaceModelTemplates.CarPrefab;
        // Shows that the clip starts bare, so the events found below come from the table.
        Assert.Empty(anim.GetClip(SampleLobbyClips.ShowClip)!.Events);
        ctrl.Initialize(); // built-in tables answer at once
        Assert.True(_runtime.RunUntil(() => ctrl.IsLoaded, 1f / 60f, 60));

        Assert.Equal(SampleLobbyClips.ShowBlend, ctrl.GetBlend(SampleLobbyClips.ShowClip));
        Assert.Equal(SampleLobbyClips.IdleBlend, ctrl.GetBlend(SampleLobbyClips.IdleClip));
        // A clip missing from the blend table gets the default, while an empty clip name gives 0.
        Assert.Equal(DefaultBlend, ctrl.GetBlend("Extra"));
        Assert.Equal(0f, ctrl.GetBlend(""));
        var show = anim.GetClip(SampleLobbyClips.ShowClip)!;
        Assert.Equal([NAME_EFFECT_FUNCTION, NAME_SOUND_FUNCTION, NAME_CREATE_OBJ_FUNCTION], show.Events.Select(e => e.FunctionName));
        Assert.All(show.Events, e => Assert.Equal(SampleLobbyClips.ShowClip, e.StringParameter));
        // The integer parameter is the event number, the key by which the controller finds the
        // record again when the event fires.
        Assert.Equal([0, 1, 2], show.Events.Select(e => e.IntParameter));
        // The event time is the record's frame divided by the clip's own frame rate.
        Assert.Equal(27 / show.FrameRate, show.Events[2].Time, 5);
        // Written with backslashes in the table, used with forward slashes.
        Assert.Equal("FX_InGame/Vehicle/", ctrl.GetParameter(SampleLobbyClips.ShowClip, 0)!.ResourcePath);
        Assert.Single(anim.GetClip(SampleLobbyClips.IdleClip)!.Events);
    }

    /// <summary>The clips the garage pages ask for, once each (the pages may name the same clip).</summary>
    public static TheoryData<string> GarageClips =>
        new(new[] { Game.Lobby.Garage.UIGaragePage.SELECT_ANIM_NAME, Game.Lobby.Garage.UIRenderTextureBasePageView.SELECT_ANIM_NAME }.Distinct());

    [Theory]
    [MemberData(nameof(GarageClips))]
    public void The_clip_the_garage_pages_ask_for_plays_on_the_sample_lobby_vehicle_with_its_events(string clip)
    {
        RaceModelTemplates.RegisterAll();
        var model = RaceModelTemplates.BuildCar(RaceModelTemplates.CarPrefab, new Color(0.85f, 0.15f, 0.12f));
        SampleLobbyClips.Author(model, RaceModelTemplates.CarPrefab);
        var vehicle = model.AddComponent<LobbyVehicleAnimation>();
        // The cast only picks the overload; the vehicle is set up without an actor.
        vehicle.Initialize((Game.Race.Actors.ActorVehicle?)null);
        // Inactive children are searched too, and the last match is taken because more than one
        // object in the model may bear this name.
        var body = model.GetComponentsInChildren<ClipAnimation>(true).Last(a => a.SceneObject.Name == LobbyVehicleAnimation.BODY_ROOT_NAME);
        var ctrl = body.SceneObject.GetComponent<AnimEventController>()!;
        // The events are written to the clip by this load, so it has to finish before the clip is
        // played and its events are compared.
        ctrl.Initialize();
        Assert.True(_runtime.RunUntil(() => ctrl.IsLoaded, 1f / 60f, 60));

        vehicle.PlayAnimation(clip);
        Assert.True(_runtime.RunUntil(() => body.IsPlayingClip(clip), 1f / 60f, 60));
        Assert.Equal([NAME_EFFECT_FUNCTION, NAME_SOUND_FUNCTION, NAME_CREATE_OBJ_FUNCTION], body.GetClip(clip)!.Events.Select(e => e.FunctionName));
    }

    [Fact]
    public void A_looping_effect_starts_on_the_first_pass_only_and_is_hidden_when_its_clip_stops()
    {
        // Event 4 sits at clip frame 6 (0.2 s). Its path ends in a backslash, so finding the
        // template also depends on the slashes being converted.
        var (ctrl, anim) = Object("Looper", new() { ["loop"] = Json(Rec("loop", 4, 6, eEventType.Effect, @"FX_ClipTest\", "Glow")) },
            new() { ["loop"] = 0.5f });
        Assert.Equal(0.5f, ctrl.GetBlend("loop"));
        Assert.Equal(DefaultBlend, ctrl.GetBlend("once"));
        anim.Play("loop");
        Frames(35); // three and a half passes
        var effects = EffectManager.Instance.Effects!.Where(e => e.SceneObject.ActiveSelf).ToList();
        Assert.Single(effects);
        // The checker remembers event numbers already started in this play; that is why the passes
        // at 1.2, 2.2 and 3.2 s add no second effect.
        Assert.True(ctrl.Checkers["loop"].Contains(4));
        // An empty pool means the effect is still in use; the count of 1 after the stop means it
        // was handed back.
        Assert.Equal(0, EffectManager.Instance.PoolCount("Glow"));

        anim.Stop();
        // The controller notices the stopped clip during a frame, so one step is needed before the
        // pool and the checker change.
        Frames(1);
        Assert.Equal(1, EffectManager.Instance.PoolCount("Glow"));
        Assert.Equal(0, ctrl.Checkers["loop"].Count);
        anim.Play("loop");
        Frames(2);
        Assert.True(ctrl.Checkers["loop"].Contains(4)); // a new play starts it again
        // Disabling cleans up at once, with no frame in between, and drops the checkers themselves
        // instead of just emptying them.
        ctrl.Enabled = false;
        Assert.Equal(1, EffectManager.Instance.PoolCount("Glow"));
        Assert.Empty(ctrl.Checkers);
    }

    [Fact]
    public void Spawned_objects_live_by_their_life_type()
    {
        // Events 1 to 3 all spawn at 0.1 s and differ only in how they end: a timer of 0, a timer
        // of 0.5 s, and the end of the clip. The loop creates a ring at 0.1 s and removes it by
        // name at 0.9 s.
        var (ctrl, anim) = Object("Spawner", new()
        {
            ["once"] = Json(
                Rec("once", 1, 3, eEventType.CreateObject, FxPath, "Ring", eLifeType.Timer, 0f),
                Rec("once", 2, 3, eEventType.CreateObject, FxPath, "Ring", eLifeType.Timer, 0.5f),
                Rec("once", 3, 3, eEventType.CreateObject, FxPath, "Ring", eLifeType.AnimationEnd),
                Rec("once", 5, 6, eEventType.RemoveObject, FxPath, "Nobody")),
            ["loop"] = Json(
                Rec("loop", 7, 3, eEventType.CreateObject, FxPath, "Ring"),
                Rec("loop", 8, 27, eEventType.RemoveObject, FxPath, "Ring")),
        }, null);
        anim.Play("once");
        Frames(2); // 0.2 s: frame 3 passed, the remove of an unknown name did nothing
        var root = ctrl.SceneObject.Transform;
        // The children are in spawn order, so rings[0], rings[1] and rings[2] belong to events 1,
        // 2 and 3.
        var rings = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).SceneObject).Where(c => c.Name == "Ring").ToList();
        Assert.Equal(3, rings.Count);
        Assert.All(rings, r =>
        {
            Assert.False(OrvanUtility.FindGameObjectByNameRecursive(r, ObjectDestroyController.OBJECT_NAME_ME)!.ActiveSelf);
            Assert.True(OrvanUtility.FindGameObjectByNameRecursive(r, ObjectDestroyController.OBJECT_NAME_OTHER)!.ActiveSelf);
        });
        // The 0.5 s timer began at about 0.1 s and so has run out by 0.8 s, while the 2 s clip is
        // still playing.
        Frames(6); // 0.8 s
        Assert.True(EngineObject.Exists(rings[0])); // a timer of 0 never ends it
        Assert.False(EngineObject.Exists(rings[1]));
        Assert.True(EngineObject.Exists(rings[2]));
        // Total play time is now 2.2 s, past the clip's 2 s.
        Frames(14); // the one-shot has ended
        Assert.False(EngineObject.Exists(rings[2]));
        Assert.True(EngineObject.Exists(rings[0]));

        anim.Play("loop");
        Frames(2);
        // The ring of the zero timer still exists but isn't in this list, so a remove event by
        // name doesn't reach it.
        Assert.Single(ctrl.SpawnedObjects["Ring"]);
        var kept = ctrl.SpawnedObjects["Ring"][0];
        // Play reaches 1.0 s: past the removal at 0.9 s but before the second pass creates a new
        // ring at 1.1 s.
        Frames(8); // frame 27 (0.9 s): removed
        Assert.False(EngineObject.Exists(kept));
        Assert.Empty(ctrl.SpawnedObjects["Ring"]);
        Assert.Equal(0, Errors("Missing Parameter"));
    }

    [Fact]
    public void An_event_without_its_record_is_logged_and_does_nothing()
    {
        var (ctrl, anim) = Object("Orphan", new() { ["once"] = Json(Rec("once", 1, 3, eEventType.Effect)) }, null);
        // Takes the record away after loading, so the event in the clip still fires but its lookup
        // by clip and number finds nothing.
        ctrl.EventParamDic["once"].Remove(1);
        anim.Play("once");
        Frames(3);
        Assert.Equal(1, Errors("Clip Name : once : 1, Missing Parameter"));
        // Passes both when no effect manager was created and when there is one without effects.
        Assert.Null(EffectManager.GetInstance?.Effects?.FirstOrDefault());
    }

    [Fact]
    public void A_path_out_of_the_content_root_is_refused()
    {
        // The expected message shows forward slashes, so the path is normalised before it is
        // checked and reported.
        var (_, anim) = Object("Escaper", new() { ["once"] = Json(Rec("once", 1, 3, eEventType.CreateObject, @"..\..\", "Ring")) }, null);
        anim.Play("once");
        Frames(3);
        Assert.Equal(1, Errors("refused the object path '../../Ring'"));
    }

    /// <summary>
    /// An empty text means the table isn't registered at all. In each other row one table is bad
    /// and the other valid, so the valid one must still deliver its event or its 0.5 blend.
    /// </summary>
    public static TheoryData<string, string?, string?, int, float> FaultyTables => new()
    {
        // why, event table text (null: valid), blend table text (null: valid), events on "loop", blend of "loop"
        { "malformed event table", "<ArrayOfEntry><Entry>", null, 0, 0.5f },
        { "malformed blend table", null, "<ArrayOfEntry><Entry><Key", 1, DefaultBlend },
        { "event table of floats", Encoding.UTF8.GetString(Xml(new Dictionary<string, float> { ["loop"] = 1f })), null, 0, 0.5f },
        { "no tables at all", "", "", 0, DefaultBlend },
    };

    [Theory]
    [MemberData(nameof(FaultyTables))]
    public void A_faulty_table_is_logged_and_loses_only_itself(string why, string? events, string? blends, int loopEvents, float loopBlend)
    {
        _ = why;
        var goodEvents = Xml(new Dictionary<string, string> { ["loop"] = Json(Rec("loop", 1, 3, eEventType.None)) });
        var goodBlends = Xml(new Dictionary<string, float> { ["loop"] = 0.5f });
        // .NET string hashes vary from run to run; the name only has to agree between the two
        // tables and the object within this test.
        string name = "Faulty" + Math.Abs(why.GetHashCode());
        if (events != "") Assets.Register(EVENTS_FOLDER + name + "Events", events is null ? goodEvents : Encoding.UTF8.GetBytes(events));
        if (blends != "") Assets.Register(BLENDS_FOLDER + name + "Blend", blends is null ? goodBlends : Encoding.UTF8.GetBytes(blends));
        // Both dictionaries are null because the tables are already registered above under the
        // same name.
        var (ctrl, anim) = Object(name, null, null);
        Assert.Equal(loopEvents, anim.GetClip("loop")!.Events.Count);
        Assert.Equal(loopBlend, ctrl.GetBlend("loop"));
        Assert.Equal(DefaultBlend, ctrl.GetBlend("plain"));
        // An error is required only where a table was present but unreadable; a missing table is a
        // normal case.
        if (events is not null && events != "" || blends is not null && blends != "") Assert.True(Errors("could not be read") >= 1);
    }

    /// <summary>
    /// The XML around these texts is valid, so each clip's JSON is parsed on its own: "loop" is cut
    /// off, "plain" is well formed but holds a null record, and "once" must load despite both.
    /// </summary>
    [Fact]
    public void A_clip_whose_record_text_is_broken_is_skipped_and_the_others_load()
    {
        var (ctrl, anim) = Object("HalfBroken", new()
        {
            ["loop"] = "{\"keys\":[1],\"values\":[{\"Frame\":",
            ["once"] = Json(Rec("once", 2, 3, eEventType.Sound)),
            ["plain"] = "{\"keys\":[1],\"values\":[null]}",
        }, null);
        Assert.Empty(anim.GetClip("loop")!.Events);
        Assert.Empty(anim.GetClip("plain")!.Events);
        Assert.Equal(NAME_SOUND_FUNCTION, Assert.Single(anim.GetClip("once")!.Events).FunctionName);
        Assert.Equal(1, Errors("the events of clip 'loop' could not be read"));
        Assert.Equal(1, Errors("the events of clip 'plain' could not be read"));
        Assert.NotNull(ctrl.GetParameter("once", 2));
    }

    [Fact]
    public void An_empty_object_name_loads_nothing()
    {
        var o = new SceneObject("Nameless");
        o.AddComponent<ClipAnimation>().AddClip(new AnimationClip("a", 1f));
        var ctrl = o.AddComponent<AnimEventController>();
        ctrl.Initialize();
        Frames(3);
        Assert.False(ctrl.IsLoaded);
        // Nothing was loaded, so even a clip that exists answers 0 and not the default blend.
        Assert.Equal(0f, ctrl.GetBlend("a"));
    }

    [Theory]
    [InlineData("LoadEffect", eEventType.Effect)]
    [InlineData("LoadSound", eEventType.Sound)]
    [InlineData("LoadObject", eEventType.CreateObject)]
    [InlineData("RemoveObject", eEventType.RemoveObject)]
    [InlineData("LoadNone", eEventType.None)]
    [InlineData("loadeffect", eEventType.None)]
    [InlineData("Destroy", eEventType.None)]
    public void Function_names_and_event_kinds_map_both_ways(string function, eEventType type)
    {
        Assert.Equal(type, GetEventType(function));
        // Unknown names all fall to None, so only the real None name can be mapped back. The
        // lookup is case-sensitive, as "loadeffect" shows.
        if (type != eEventType.None || function == NAME_NONE_FUNCTION) Assert.Equal(function, GetEventFunctionName(type));
        // A number outside the enumeration also gives the None name.
        Assert.Equal(NAME_NONE_FUNCTION, GetEventFunctionName((eEventType)99));
    }

    /// <summary>
    /// Follows one table through its life: built from clip events, edited, saved, read back. "jump"
    /// exists only as a table entry, since editing doesn't need a clip of that name.
    /// </summary>
    [Fact]
    public void Authoring_reads_the_clips_events_edits_and_saves_a_table_that_loads_back()
    {
        var clip = new AnimationClip("run", 2f) { FrameRate = 30f };
        clip.AddEvent(new AnimationEvent(2.5f / 30f, NAME_EFFECT_FUNCTION, "run", 0f, 3)); // 2.5 frames: to even, 2
        clip.AddEvent(new AnimationEvent(3.5f / 30f, "Unknown", "run", 0f, 9)); // 3.5: to even, 4
        var o = new SceneObject("Editor");
        var anim = o.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        var state = anim.AddClip(clip);
        var ctrl = o.AddComponent<AnimEventController>();
        ctrl.InitializeEditor([state], "EditorCar");

        Assert.Equal(2, ctrl.GetParameter("run", 3)!.Frame);
        Assert.Equal(eEventType.Effect, ctrl.GetParameter("run", 3)!.EventType);
        Assert.Equal(4, ctrl.GetParameter("run", 9)!.Frame);
        // An unknown function name keeps its record and number but becomes None.
        Assert.Equal(eEventType.None, ctrl.GetParameter("run", 9)!.EventType);
        // The next free number is one above the highest in use (9), and handing it out moves the
        // counter on to 11.
        Assert.Equal(10, ctrl.GetEventNumber());
        Assert.Equal(11, ctrl.LastNumber);

        Assert.True(ctrl.AddEvent("jump", 10, 12));
        // The number alone decides a duplicate: frame 99 differs from 12, yet the call is refused.
        Assert.False(ctrl.AddEvent("jump", 10, 99));
        var source = ctrl.GetParameter("run", 3)!;
        source.ResourceName = "Glow";
        source.LifeType = eLifeType.Timer;
        source.LifeTime = 1.5f;
        Assert.True(ctrl.PasteEvent(source, "jump", 11, 20));
        Assert.False(ctrl.PasteEvent(source, "jump", 10, 20));
        Assert.True(ctrl.ChangeEventType("jump", 10, eEventType.Sound));
        Assert.False(ctrl.ChangeEventType("jump", 77, eEventType.Sound));
        Assert.True(ctrl.RemoveEvent("run", 9));
        // Removing the last record drops the clip's whole entry, so removing it again returns
        // false.
        Assert.True(ctrl.RemoveEvent("run", 3));
        Assert.False(ctrl.EventParamDic.ContainsKey("run"));
        Assert.False(ctrl.RemoveEvent("run", 3));
        ctrl.SetBlend("jump", 0.4f);

        // The folders and the data path must be in place before Save, which writes both tables
        // below that path.
        Directory.CreateDirectory(Path.Combine(_folder, "AssetBundles", "AnimationEvents"));
        Directory.CreateDirectory(Path.Combine(_folder, "AssetBundles", "AnimationBlends"));
        ResourceConfig.DataPathOverride = _folder;
        ctrl.Save();
        var events = XmlDictionaryHelper.Read<string, string>(File.ReadAllBytes(Path.Combine(_folder, "AssetBundles", "AnimationEvents", "EditorCarEvents.xml")));
        var blends = XmlDictionaryHelper.Read<string, float>(File.ReadAllBytes(Path.Combine(_folder, "AssetBundles", "AnimationBlends", "EditorCarBlend.xml")));
        Assert.Equal(0.4f, blends["jump"]);
        var jump = ParseClipEvents("jump", events["jump"])!;
        Assert.Equal([10, 11], jump.Keys);
        Assert.Equal(eEventType.Sound, jump[10].EventType);
        // The pasted record takes its number and frame from the call but keeps the source's
        // resource, life settings and kind.
        Assert.Equal((20, "Glow", eLifeType.Timer, 1.5f, eEventType.Effect), (jump[11].Frame, jump[11].ResourceName, jump[11].LifeType, jump[11].LifeTime, jump[11].EventType));
        Assert.Contains("\"EventType\":2", events["jump"]); // enumerations as numbers
    }

    /// <summary>
    /// 0.0625 and 0.1875 are exact in binary, so 62.5 and 187.5 are true ties and not products of
    /// float error.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 250)]
    [InlineData(1.5f, 1500)]
    [InlineData(0.0625f, 62)] // 62.5 ms: ties to even
    [InlineData(0.1875f, 188)] // 187.5 ms: ties to even
    public void Object_timers_round_to_whole_milliseconds_with_ties_to_even(float seconds, int ms) =>
        Assert.Equal(ms, ObjectDestroyController.DelayMilliseconds(seconds));
}
