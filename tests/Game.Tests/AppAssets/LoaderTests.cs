/*
 * Checks how asset requests travel from ResourceManager through Loader to an answer, and how many
 * references each leaves behind. A typical test writes packaged entries, registers their locations
 * with StartLocal, makes requests and then runs frames, because content loads finish only as
 * frames pass. Requests made before the local label is registered are held and replayed
 * afterwards. Unknown addresses and built-in templates are answered without waiting. Entry counts
 * in Loader.HandleController show whether requests shared a load and whether failures returned
 * what they took.
 */
using System.Text;
using Engine;
using Game.App;
using Game.App.Torvic;

namespace Game.Tests.AppAssets;

[Collection(EngineCollection.Name)]
public sealed class LoaderTests : ContentTest
{
    private const string CubeTemplate = "Tests/Cube";

    /// <summary>
    /// xUnit builds a new instance for each test, so the template is registered before every test
    /// body that lists it in a catalogue.
    /// </summary>
    public LoaderTests() => Assets.RegisterTemplate(CubeTemplate, () => new SceneObject("Cube"));

    /// <summary>
    /// The returned list is still being filled: callbacks append to it as frames run, so a caller
    /// must step the runtime before reading answers from content.
    /// </summary>
    private List<SceneObject?> Request(string path, string name, int count)
    {
        var answers = new List<SceneObject?>();
        for (int i = 0; i < count; i++)
            ResourceManager.LoadObject(path, name, o => answers.Add(o), null, false, true);
        return answers;
    }

    [Fact]
    public void Requests_made_before_the_local_label_is_registered_are_answered_after_it_in_order()
    {
        Packaged.AddTemplate("Prefabs/A.prefab", "a.json", CubeTemplate, "Local")
            .AddTemplate("Prefabs/B.prefab", "b.json", CubeTemplate, "Local").Write();
        // Only the root is set here. Without InitializeLocal the addresses are not registered yet,
        // so the three requests below are held.
        Pump(Loader.InitializeRemotePath(Packaged.Root));
        var order = new List<string>();
        ResourceManager.LoadObject("Prefabs", "A", o => order.Add(o!.Name));
        ResourceManager.LoadObject("Prefabs", "B", o => order.Add(o!.Name));
        // Asking for A again after B shows that replay follows request order and does not group
        // requests by address: the result is A, B, A and not A, A, B.
        ResourceManager.LoadObject("Prefabs", "A", o => order.Add(o!.Name));
        Runtime.RunFrames(5, Dt);
        Assert.Empty(order);

        Pump(Loader.InitializeLocal());
        Runtime.RunFrames(5, Dt);
        Assert.Equal(["A", "B", "A"], order);
    }

    [Fact]
    public void Two_requests_for_one_template_share_one_load_and_get_two_objects()
    {
        Packaged.AddTemplate("Prefabs/Cube.prefab", "cube.json", CubeTemplate, "Local").Write();
        StartLocal();
        // Loads are measured as a difference from this value, so loads counted earlier do not
        // matter.
        int before = ContentSystem.AssetLoadCount;
        var answers = Request("Prefabs", "Cube", 2);
        Runtime.RunFrames(5, Dt);

        Assert.Equal(2, answers.Count);
        Assert.NotSame(answers[0], answers[1]);
        Assert.All(answers, o => Assert.Equal("Cube", o!.Name));
        Assert.Equal(1, ContentSystem.AssetLoadCount - before);
        Loader.TryGetLocation("Prefabs/Cube.prefab", out var location);
        // One load served both requests, yet each object holds its own reference, hence 2.
        Assert.Equal(2, Loader.HandleController.GetGameObjectHandler(location.LocationHash)!.RefCount);
    }

    [Fact]
    public void Objects_made_from_content_give_their_reference_back_when_destroyed()
    {
        Packaged.AddTemplate("Prefabs/Cube.prefab", "cube.json", CubeTemplate, "Local").Write();
        StartLocal();
        var answers = Request("Prefabs", "Cube", 2);
        Runtime.RunFrames(5, Dt);
        Loader.TryGetLocation("Prefabs/Cube.prefab", out var location);
        // The entry is kept in a local so that its handle can still be examined once the
        // controller no longer lists it.
        var entry = Loader.HandleController.GetGameObjectHandler(location.LocationHash)!;

        EngineObject.Destroy(answers[0]);
        Runtime.RunFrames(2, Dt);
        // Destroying one of two objects takes the count from 2 to 1, and the content must stay
        // loaded for the survivor. Only the second destruction removes the entry and invalidates
        // the handle.
        Assert.Equal(1, entry.RefCount);
        Assert.True(entry.Handle!.IsValid);

        EngineObject.Destroy(answers[1]);
        Runtime.RunFrames(2, Dt);
        Assert.Null(Loader.HandleController.GetGameObjectHandler(location.LocationHash));
        Assert.False(entry.Handle.IsValid);
    }

    [Fact]
    public void A_marker_registered_with_an_empty_name_gives_nothing_back()
    {
        var controller = new AddressableHandleController();
        // This adds the one reference under key 7. Had the marker given it back, the count would
        // reach 0 and the final lookup would find no entry.
        controller.AddGameObjectHandler(7);
        var o = new SceneObject("Marked");
        o.AddComponent<AutoReleaseOnDestroy>().RegisterHandle(string.Empty, 7, controller);
        EngineObject.Destroy(o);
        Runtime.RunFrames(2, Dt);
        Assert.Equal(1, controller.GetGameObjectHandler(7)!.RefCount);
    }

    [Fact]
    public void Built_in_templates_answer_first_and_at_once()
    {
        Assets.RegisterTemplate("Prefabs/Cube", () => new SceneObject("BuiltIn"));
        Packaged.AddTemplate("Prefabs/Cube.prefab", "cube.json", CubeTemplate, "Local").Write();
        StartLocal();
        int before = ContentSystem.AssetLoadCount;
        SceneObject? answer = null;
        // The folder is passed with a trailing slash and still matches the template registered as
        // "Prefabs/Cube". No frame runs before the assertions, so the callback must fire inside
        // this call.
        ResourceManager.LoadObject("Prefabs/", "Cube", o => answer = o, null, false, false);
        Assert.NotNull(answer);
        // The object carries the requested name instead of the "BuiltIn" its factory gave it, and
        // these arguments make it arrive inactive.
        Assert.Equal(("Cube", false), (answer!.Name, answer.ActiveSelf));
        Assert.Equal(before, ContentSystem.AssetLoadCount);
        // A built-in template takes no content reference, so there is no marker to return one on
        // destruction.
        Assert.Null(answer.GetComponent<AutoReleaseOnDestroy>());
    }

    [Fact]
    public void A_location_of_the_local_label_is_kept_when_the_remote_label_lists_the_same_address()
    {
        Packaged.AddText("Texts/Same.bytes", "local.txt", "local", "Local")
            .AddText("Texts/Same.bytes", "remote.txt", "remote", "Remote").Write();
        StartLocal();
        // Order decides the winner: StartLocal has already registered the address, so the remote
        // listing of it is ignored and "local.txt" stays.
        Pump(Loader.LoadResourceLocationsAsync(AddressableLabel.Remote));
        Assert.True(Loader.TryGetLocation("Texts/Same.bytes", out var location));
        Assert.Equal("local.txt", location.Entry.File);
        Assert.Equal("local", Pump(ResourceManager.Load<string>("Texts", "Same", ".bytes")));
    }

    [Fact]
    public void A_thousand_locations_register_over_about_ninety_one_frames()
    {
        for (int i = 0; i < 1000; i++) Packaged.AddText($"Many/Item{i}.bytes", $"many/{i}.txt", "x", "Remote");
        Packaged.Write();
        StartLocal();
        int start = Time.FrameCount;
        var task = Loader.LoadResourceLocationsAsync(AddressableLabel.Remote);
        while (!task.IsCompleted) Runtime.Step(Dt);
        int frames = Time.FrameCount - start;
        Assert.Equal(1000, Loader.LocationCount);
        // The range corresponds to about eleven locations a frame: 1000 / 11 is 90.9, so 91
        // frames, with one frame of slack on either side. Changing the batch size means changing
        // these bounds.
        Assert.InRange(frames, 90, 92);
    }

    [Fact]
    public void A_shared_wait_gives_up_after_ten_seconds_of_summed_scaled_frame_time_and_gives_its_reference_back()
    {
        Packaged.AddTemplate("Prefabs/Cube.prefab", "cube.json", CubeTemplate, "Local").Write();
        StartLocal();
        Loader.TryGetLocation("Prefabs/Cube.prefab", out var location);
        // A load that never finishes: the entry exists and stays not done.
        var stuck = Loader.HandleController.AddGameObjectHandler(location.LocationHash);
        // This request finds the unfinished entry and joins its wait instead of starting a load,
        // raising the count from 1 to 2.
        var answers = Request("Prefabs", "Cube", 1);

        Time.TimeScale = 0f;
        // 2000 frames of 0.5 s are 1000 unscaled seconds, but at time scale 0 they add nothing to
        // the wait, so no answer may come.
        Runtime.RunFrames(2000, 0.5f);
        Assert.Empty(answers);
        Assert.Equal(2, stuck.RefCount);

        Time.TimeScale = 1f;
        // 19 frames of 0.5 s sum to 9.5 s, just under the limit. The three frames below bring it
        // to 11 s, past ten, and the waiter is answered with null.
        Runtime.RunFrames(19, 0.5f);
        Assert.Empty(answers);
        Runtime.RunFrames(3, 0.5f);
        Assert.Single(answers);
        Assert.Null(answers[0]);
        Assert.Equal(1, Errors("[ADDRESSABLE] Load Asset exception : Prefabs/Cube.prefab"));
        // Only the waiter's own reference is returned. The one added by hand remains, so the entry
        // is not removed.
        Assert.Equal(1, stuck.RefCount);
    }

    [Fact]
    public void A_failed_load_answers_none_to_every_waiter_and_gives_every_reference_back()
    {
        Packaged.AddMissing("Prefabs/Gone.prefab", "gone.json", "Local").Write();
        StartLocal();
        var answers = Request("Prefabs", "Gone", 3);
        Runtime.RunFrames(5, Dt);
        Assert.Equal([null, null, null], answers);
        // Each of the three waiters took a reference, so the entry disappears only if all three
        // were given back.
        Assert.Equal(0, Loader.HandleController.GameObjectEntryCount);
        // Unlike a wait that times out, a failed load writes no "[ADDRESSABLE]" error.
        Assert.Equal(0, Errors("[ADDRESSABLE]"));
    }

    [Fact]
    public void Audio_entries_are_keyed_by_clip_name_so_clips_of_one_name_in_two_folders_share_the_first_loaded()
    {
        // The two files hold different bytes, so receiving the same clip for both can only come
        // from the shared key "Hit", not from equal content.
        Packaged.Add("Sound/A/Hit.ogg", "a/hit.ogg", [1, 2, 3], "Audio", "Local")
            .Add("Sound/B/Hit.ogg", "b/hit.ogg", [4, 5, 6], "Audio", "Local").Write();
        StartLocal();
        AudioClip? a = null, b = null;
        ResourceManager.LoadAudioClip("Sound/A", "Hit", ".ogg", c => a = c);
        ResourceManager.LoadAudioClip("Sound/B", "Hit", ".ogg", c => b = c);
        Runtime.RunFrames(5, Dt);
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assert.Equal(2, Loader.HandleController.GetAudioClipHandler("Hit")!.RefCount);
        // Both folders count on one entry, so it takes two releases by clip name to remove it.
        Loader.HandleController.ReleaseAudioClipHandler("Hit");
        Loader.HandleController.ReleaseAudioClipHandler("Hit");
        Assert.Null(Loader.HandleController.GetAudioClipHandler("Hit"));
    }

    [Fact]
    public void Typed_loads_of_two_sub_assets_of_one_image_share_the_first_entry()
    {
        Assets.RegisterLoader<Texture>([".png"], _ => new Texture(4, 4, "Sheet"));
        Packaged.Add("UI_Texture/Sheet.png", "sheet.png", [9, 9, 9], "Texture", "Local").Write();
        StartLocal();
        var answers = new List<Sprite?>();
        // The bracketed suffix names a sub-asset. It does not separate the entries, so the second
        // request, for Right, joins the first and also receives the sprite named Left.
        ResourceManager.Load<Sprite>("UI_Texture", "Sheet", ".png", s => answers.Add(s), "[Left]");
        ResourceManager.Load<Sprite>("UI_Texture", "Sheet", ".png", s => answers.Add(s), "[Right]");
        Runtime.RunFrames(5, Dt);
        Assert.Equal(2, answers.Count);
        Assert.Same(answers[0], answers[1]);
        Assert.Equal("Left", answers[0]!.Name);
        Assert.Equal(1, Loader.HandleController.CountOf(AddressableHandleController.ResourceType.Sprite));
    }

    [Fact]
    public async Task A_bundle_of_an_unknown_template_fails_at_once_without_a_log()
    {
        Packaged.AddTemplate("Prefabs/Cube.prefab", "cube.json", CubeTemplate, "Local").Write();
        StartLocal();
        var answers = new List<SceneObject?>();
        // The callback runs once for each of the three requested objects even though none exists,
        // so a caller counting answers still reaches its total.
        var bundle = ResourceManager.LoadObjectBundle("Prefabs", "ShieldRing_Green", 3, (_, o) => answers.Add(o));
        var single = ResourceManager.LoadObject("Prefabs", "ShieldRing_Green");
        Runtime.Step(Dt);

        Assert.True(bundle.IsCompletedSuccessfully);
        Assert.True(single.IsCompletedSuccessfully);
        Assert.Null(await single); // already answered: no wait
        Assert.Equal([null, null, null], answers);
        // No location: none without a log.
        Assert.DoesNotContain(Logs.Entries, e => e.Text.Contains("ShieldRing_Green", StringComparison.Ordinal));
        // An address without a location must not leave an entry behind, as nothing would ever
        // release it.
        Assert.Equal(0, Loader.HandleController.GameObjectEntryCount);
    }

    [Fact]
    public void Unknown_typed_and_audio_assets_answer_none_at_once_without_a_log()
    {
        StartLocal();
        var answers = new List<object?>();
        ResourceManager.LoadTexture("UI_Texture", "NoSuchPicture", t => answers.Add(t));
        ResourceManager.LoadAudioClip("Sound", "NoSuchClip", ".ogg", c => answers.Add(c));
        // No frame has been run, so both callbacks fired inside the calls above.
        Assert.Equal([null, null], answers);
        Assert.DoesNotContain(Logs.Entries, e => e.Text.Contains("NoSuchPicture", StringComparison.Ordinal) || e.Text.Contains("NoSuchClip", StringComparison.Ordinal));
    }

    [Fact]
    public void A_held_request_waits_however_long_the_local_content_takes_and_is_answered_once_when_it_is_registered()
    {
        Packaged.AddTemplate("Prefabs/A.prefab", "a.json", CubeTemplate, "Local").Write();
        Pump(Loader.InitializeRemotePath(Packaged.Root));
        var answers = new List<SceneObject?>();
        ResourceManager.LoadObject("Prefabs", "A", answers.Add);
        var bundle = ResourceManager.LoadObjectBundle("Prefabs", "A", 2, null);

        // 120 frames of 1 s go far beyond the ten seconds that a shared wait allows, so that limit
        // must not apply to requests held for registration.
        Runtime.RunFrames(120, 1f);
        Assert.Empty(answers);
        Assert.False(bundle.IsCompleted);
        // The single request counts once and the bundle once per object: 1 + 2 = 3.
        Assert.Equal(3, Loader.ReservationCount);
        // Holding requests is normal during start-up, so it may log information but no warning or
        // error.
        Assert.Empty(Logs.Entries.Where(e => e.Type != LogType.Info));

        Pump(Loader.InitializeLocal());
        Runtime.RunFrames(5, Dt);
        Assert.Single(answers);
        Assert.Equal("A", answers[0]!.Name);
        Assert.True(bundle.IsCompletedSuccessfully);
        Assert.Equal(0, Loader.ReservationCount);
    }

    [Fact]
    public void A_held_request_replayed_in_time_is_answered_once_and_never_given_up()
    {
        Packaged.AddTemplate("Prefabs/A.prefab", "a.json", CubeTemplate, "Local").Write();
        Pump(Loader.InitializeRemotePath(Packaged.Root));
        var answers = new List<SceneObject?>();
        ResourceManager.LoadObject("Prefabs", "A", answers.Add);
        Runtime.RunFrames(20, 1f);
        Pump(Loader.InitializeLocal());
        // Forty more seconds after the replay would expose a leftover timer that answered a second
        // time or logged the asset as not found.
        Runtime.RunFrames(40, 1f);
        Assert.Single(answers);
        Assert.Equal("A", answers[0]!.Name);
        Assert.Equal(0, Errors("Not found asset"));
    }
}
