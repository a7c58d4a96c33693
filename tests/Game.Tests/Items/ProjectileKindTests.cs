/*
 * Steps item projectiles by hand through their states and checks when a hit is reported, what sets
 * the wait before destruction, and when the camera effect and sound stop. A flight test builds a
 * race fixture, gives a participant an item, initialises a projectile from a code-built template,
 * then calls Step until the state under test; CallWaitTriggerEvent plays the answer to a reported
 * hit. Camera and sound tests run inside WithCameraAndSound, which installs the shared sound
 * manager and removes it again. The last two tests walk the item data files as JSON and check that
 * the templates and sound rows they name exist.
 */
using System.Numerics;
using System.Text.Json;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Cameras;
using Game.Race.Sound;
using Game.Race.Items;
using Game.Tests.Actors;
using static Game.Race.Items.TrackItemDataContainer;
using static Game.Tests.Items.ItemEffectTests;

namespace Game.Tests.Items;

/// <summary>The clip-driven projectile kinds and the code-built templates the item data names.</summary>
[Collection(EngineCollection.Name)]
public class ProjectileKindTests
{
    /// <summary>
    /// Returns the simulated seconds until the projectile reaches Destroy. With the defaults it
    /// gives up after 500 steps of 0.02 s, about 10 s, and returns that time without failing, so
    /// the caller's range check has to catch a projectile that never ends. Only the projectile is
    /// stepped; the fixture's engine frames are not run.
    /// </summary>
    private static float Run(TrackItemProjectile p, float dt = 0.02f, int max = 500)
    {
        float t = 0f;
        for (int i = 0; i < max && p.State != TrackItemProjectile.ProjectileState.Destroy; i++)
        {
            p.Step(dt);
            t += dt;
        }

        return t;
    }

    [Fact]
    public void The_swing_ends_its_flight_with_its_attack_clip_and_stays_for_its_hit_clip()
    {
        var (f, u) = ItemLifeCycleTests.Three();
        using var _ = f;
        var item = ItemLifeCycleTests.Give(u[0], 71, Missile);
        var swing = Sample.TrackItemTemplates.BuildSwing().GetComponent<TrackItemProjectileAnimation>()!;
        // Chosen before Initialize so the whole run uses it. This run must send a
        // NotificationItemTrigger packet and then hold in PlayEnd until it is answered.
        swing._serverRequestType = TrackItemProjectile.ServerRequestType.Tirgger;
        swing.Initialize(item, 1, true, 0);
        // The swing hangs on the target's vehicle pivot, not the thrower's; a vehicle without a
        // pivot is expected to take it on its root transform instead.
        Assert.Same(u[1].TransformContainer.GetTransform(Game.Race.Presentation.TransformContainer.PositionType.VEHICLE_PIVOT) ?? u[1].Transform, swing.Transform.Parent);
        swing.Step(0.02f);
        Assert.Equal(TrackItemProjectile.ProjectileState.Play, swing.State);
        Assert.True(swing._anim!.IsPlayingClip("Attack"));
        // The attack clip runs out: the hit is reported and the swing waits for the answer.
        for (int i = 0; i < 40 && swing.State == TrackItemProjectile.ProjectileState.Play; i++)
        {
            f.Frames(1, 0.02f);
            swing.Step(0.02f);
        }

        Assert.Equal(TrackItemProjectile.ProjectileState.PlayEnd, swing.State);
        Assert.Contains(f.Sent, p => p is Game.Protocol.Packet.NotificationItemTrigger { ItemID: 71, TargetIndex: 1 });
        // Stands in for the reply to the reported hit: item 71 succeeded. Only now is the destroy
        // wait fixed, at 0.4 s while the "Success" clip plays.
        u[1].ItemEvent.CallWaitTriggerEvent(71, true);
        Assert.Equal(0.4f, swing.DestroyTotalTime, 3);
        Assert.True(swing._anim.IsPlayingClip("Success"));
        // A wait of 0.4 s is 20 steps of 0.02 s. The range allows one step less and two more, for
        // float rounding and for the step on which the state changes.
        Assert.InRange(Run(swing), 0.38f, 0.44f);
    }

    // (success, destroy delay, expected destroy wait)
    [Theory]
    [InlineData(true, 0f, 0.5f)]
    [InlineData(false, 0f, 0.3f)]
    [InlineData(true, 0.8f, 0.8f)]
    public void The_punch_stays_for_its_result_clip_unless_a_delay_is_set(bool success, float delay, float expected)
    {
        var (f, u) = ItemLifeCycleTests.Three();
        using var _ = f;
        var item = ItemLifeCycleTests.Give(u[0], 72, Missile);
        var punch = Sample.TrackItemTemplates.BuildPunch().GetComponent<TrackItemProjectileImmediate>()!;
        // Zero means that no delay is set, so the result decides: 0.5 s after a success, 0.3 s
        // after a failure. A delay of 0.8 s replaces the 0.5 s of the same successful punch.
        punch._destroyDelay = delay;
        punch.Initialize(item, 2, success, 0);
        // A single step already takes the punch to DestroyWait. Unlike the swing it needs no
        // CallWaitTriggerEvent, because the result was handed to Initialize.
        punch.Step(0.02f);
        Assert.Equal(TrackItemProjectile.ProjectileState.DestroyWait, punch.State);
        Assert.Equal(expected, punch.DestroyTotalTime, 3);
    }

    [Fact]
    public void A_clip_missing_from_the_projectile_falls_back_to_the_destroy_delay()
    {
        var (f, u) = ItemLifeCycleTests.Three();
        using var _ = f;
        var item = ItemLifeCycleTests.Give(u[0], 73, Missile);
        var cloud = Sample.TrackItemTemplates.BuildCloud().GetComponent<TrackItemProjectileWaitTrigger>()!;
        // Names a clip the cloud does not have, so no clip length is available when the hit
        // succeeds. The destroy delay, left as the template built it, then decides the wait.
        cloud._successAnimName = "Missing";
        cloud.Initialize(item, 1, true, 9);
        // An appearance index past the variants takes the last one, placed under the root.
        Assert.Same(cloud._root, cloud.ProjectileObject!.Transform.Parent);
        // The colour tells the variants apart: this one shows that index 9 ended on the last
        // variant and not on the first.
        Assert.Equal(new Color(0.35f, 0.35f, 0.45f), cloud.ProjectileObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
        cloud.Step(0.02f);
        Assert.True(cloud._anim!.IsPlayingClip("Idle"));
        u[1].ItemEvent.CallWaitTriggerEvent(73, true);
        // The fallback delay is zero, so the very next step must reach Destroy without any time in
        // between.
        Assert.Equal(0f, cloud.DestroyTotalTime);
        cloud.Step(0.02f);
        Assert.Equal(TrackItemProjectile.ProjectileState.Destroy, cloud.State);
    }

    /// <summary>
    /// Writes the sound name into the item's own data container, not into the missile, so call it
    /// before Initialize. Without an effect the missile keeps the camera effect type its template
    /// was built with; the shake test relies on that.
    /// </summary>
    private static TrackItemProjectileMissile SoundingMissile(TrackItem item, RaceCamera.EffectType? effect = null)
    {
        item.DataContainer!.ProjectileData.ProjectileSfx = "SFX_SharkMissile";
        var missile = Sample.TrackItemTemplates.BuildMissile().GetComponent<TrackItemProjectileMissile>()!;
        if (effect is { } type) missile._cameraEffectType = type;
        return missile;
    }

    /// <summary>Runs <paramref name="body"/> with a sound manager over the missile's sound row and an initialised race camera.</summary>
    private static void WithCameraAndSound(Action<NullAudioOutput, RaceCamera> body)
    {
        var output = new NullAudioOutput();
        try
        {
            // The row maps the key SFX_SharkMissile to the resource SFX_Boost, which is why the
            // tests look for a voice whose clip is named SFX_Boost.
            Game.Tests.Sound.SoundFixture.Install(output, new DataTableManager(), new SoundDataContainer(),
                Game.Tests.Sound.SoundFixture.Row("SFX_SharkMissile", SOUND_TYPE.Effect, SoundSubType.SfxSub2, playType: 1, resName: "SFX_Boost"));
            var camera = Game.Tests.Cameras.CameraFixture.Rig(new RaceCameraEnvironmentData { MaxShakeTime = 10f });
            camera.Initialize();
            body(output, camera);
        }
        finally
        {
            // Runs even when an assertion in the body throws; otherwise the installed sound
            // manager would stay in place for the tests that follow.
            Game.Tests.Sound.SoundFixture.Uninstall();
        }
    }

    // (owner index, target index, the camera shakes)
    [Theory]
    [InlineData(1, 0, true)]     // a rival's missile at the player
    [InlineData(0, 1, false)]    // the player's missile at a rival: not the camera's vehicle
    [InlineData(0, 255, false)]  // no target: no camera effect, a plain sound
    public void A_missile_shakes_the_camera_of_the_vehicle_it_homes_in_on_and_sounds_until_its_destroy_wait(int owner, int target, bool shakes)
    {
        var (f, u) = ItemLifeCycleTests.Three();
        using var _ = f;
        WithCameraAndSound((output, camera) =>
        {
            var item = ItemLifeCycleTests.Give(u[owner], 81, Missile);
            var missile = SoundingMissile(item);
            // Puts the target 30 units ahead of the shooter so that there is a distance to fly.
            // 255 is no index into the participants, so it must be kept away from the array here
            // and below.
            if (target != 255) u[target].Transform.Position = u[owner].Transform.Position + new Vector3(0f, 0f, 30f);
            missile.Initialize(item, (byte)target, true, 0);
            Assert.Empty(output.Voices); // nothing during the play wait
            // The first step ends the play wait: the state turns to Play, and the sound and any
            // camera effect start together.
            missile.Step(1f / 60f);

            Assert.Equal(TrackItemProjectile.ProjectileState.Play, missile.State);
            Assert.Equal(shakes, ((ShakeEffect)camera.GetCameraEffect(RaceCamera.EffectType.Shake)!).IsShaking);
            Assert.Equal(shakes, missile.IsPlayedCamEffect);
            var voice = Assert.Single(output.Voices);
            Assert.Equal("SFX_Boost", voice.Clip.Name);
            Assert.Same(missile.Transform, missile.Audio!.Transform.Parent); // the sound flies with the missile
            // Steps until the summed time reaches the flight time. The 1e-4 margin keeps float
            // error from adding a step: for a flight of 0.5 s, t takes 0 to 0.4, which is five
            // steps, and a sum of 0.49999 does not start a sixth.
            for (float t = 0f; t < missile._flightTime - 1e-4f; t += 0.1f) missile.Step(0.1f);

            Assert.False(missile.IsPlayedCamEffect); // the end of the flight stops the camera effect
            // Only a missile with a target waits in PlayEnd for an answer. Without one it has
            // already gone on to DestroyWait by the end of its flight, so no answer is sent.
            if (target != 255)
            {
                Assert.Equal(TrackItemProjectile.ProjectileState.PlayEnd, missile.State);
                Assert.True(missile.Audio.IsPlaying); // the sound lasts until the destroy wait
                u[target].ItemEvent.CallWaitTriggerEvent(81, true);
            }
            Assert.Equal(TrackItemProjectile.ProjectileState.DestroyWait, missile.State);
            Assert.Null(missile.Audio);
            // The voice was kept from the start of the flight because missile.Audio is null by
            // now; this shows that the sound itself stopped and was not merely let go.
            Assert.False(voice.Playing);
        });
    }

    [Fact]
    public void A_missile_s_camera_shot_ends_with_its_flight_and_a_release_mid_flight_ends_its_shot_and_its_sound()
    {
        var (f, u) = ItemLifeCycleTests.Three();
        using var _ = f;
        WithCameraAndSound((output, camera) =>
        {
            var first = ItemLifeCycleTests.Give(u[1], 82, Missile);
            var flying = SoundingMissile(first, RaceCamera.EffectType.ItemEventAction);
            u[0].Transform.Position = u[1].Transform.Position + new Vector3(0f, 0f, 30f);
            flying.Initialize(first, 0, true, 0);
            flying.Step(1f / 60f);
            Assert.True(camera.IsPlayCameraEffect(RaceCamera.EffectType.ItemEventAction));
            for (float t = 0f; t < flying._flightTime - 1e-4f; t += 0.1f) flying.Step(0.1f);
            // The shot ends with the flight itself: the missile is still in PlayEnd and no answer
            // has been given.
            Assert.Equal(TrackItemProjectile.ProjectileState.PlayEnd, flying.State);
            Assert.False(camera.IsPlayCameraEffect(RaceCamera.EffectType.ItemEventAction));

            var second = ItemLifeCycleTests.Give(u[2], 83, Missile);
            var released = SoundingMissile(second, RaceCamera.EffectType.ItemEventAction);
            released.Initialize(second, 0, true, 0);
            released.Step(1f / 60f);
            Assert.True(camera.IsPlayCameraEffect(RaceCamera.EffectType.ItemEventAction));
            // Called on the target, not on the shooter u[2]: a projectile in flight is removed
            // through the effect system of the participant it is aimed at.
            u[0].ItemEffectSystem.RemoveAllProjectile();
            Assert.Equal(TrackItemProjectile.ProjectileState.Destroy, released.State);
            Assert.False(camera.IsPlayCameraEffect(RaceCamera.EffectType.ItemEventAction));
            // The newest voice is the one the second missile started.
            Assert.False(output.Voices[^1].Playing);
        });
    }

    // A pooled missile's play on the camera's vehicle (a rival's missile at the player) after its first flight:
    // the camera effect's record and argument list are the projectile's own, and the shake's spring is the effect's.
    [Theory]
    [InlineData(RaceCamera.EffectType.Shake)]
    [InlineData(RaceCamera.EffectType.ItemEventAction)]
    public void A_pooled_missile_s_camera_effect_on_the_player_allocates_nothing_after_its_first_flight(RaceCamera.EffectType effect)
    {
        var (f, u) = ItemLifeCycleTests.Three();
        using var _ = f;
        WithCameraAndSound((_, camera) =>
        {
            var item = ItemLifeCycleTests.Give(u[1], 84, Missile);
            var missile = SoundingMissile(item, effect);
            u[0].Transform.Position = u[1].Transform.Position + new Vector3(0f, 0f, 30f);
            var env = camera.CamEnv!;
            // The flights below follow each other with no time between them, and each must start
            // its camera effect again. The interval is therefore zeroed before the first one.
            env.ShakeInterval = 0f;
            var shake = (ShakeEffect)camera.GetCameraEffect(RaceCamera.EffectType.Shake)!;
            // One full use of the same missile: initialise, start, remove. It must leave the
            // missile and the shake ready for another Initialize, since it runs twice as a warm-up
            // and then again under measurement.
            void Flight()
            {
                missile.Initialize(item, 0, true, 0);
                missile.Step(1f / 60f);
                Assert.True(missile.IsPlayedCamEffect);
                // Released mid-flight (its target's projectiles removed): the shot ends and the projectile is free again.
                u[0].ItemEffectSystem.RemoveAllProjectile();
                shake.Cancel();
            }
            // The delegate is created here, outside the measurement, because converting the local
            // function allocates.
            Action window = Flight;
            // Two unmeasured flights let first-use allocations happen before the count, which must
            // then be exactly zero.
            Flight();
            Flight();
            Assert.Equal(0, SteadyState.AllocatedBytes(window));
            Assert.False(missile.IsPlayedCamEffect);
        });
    }

    /// <summary>
    /// Every object the item data names (projectiles, traps, loop objects, transforms, held looks, use and hit effects)
    /// and every engine effect a sample vehicle row names has a code-built template.
    /// </summary>
    [Fact]
    public void Every_object_the_item_data_names_has_a_template()
    {
        // Both registrations must come before the HasTemplate checks at the end, which look up
        // what they registered.
        Sample.TrackItemTemplates.Register();
        Sample.RaceEffectTemplates.RegisterAll();
        var dir = Path.Combine(AppContext.BaseDirectory, "TrackItems", "EffectData");
        // Uses the data copied beside the test binaries when it is there, otherwise the data in
        // the source tree.
        if (!Directory.Exists(dir)) dir = FindAssets();
        var named = new List<string>();
        foreach (var file in Directory.GetFiles(dir, "*.asset"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement, named);
        }

        // One known address for each kind of reference. Assert.All passes on an empty list, so
        // without these a walk that found nothing would go unnoticed.
        Assert.Contains("TrackItems/Trap/BowlingBall", named);
        Assert.Contains("TrackItems/Transform/RubberDuck", named);
        Assert.Contains("TrackItems/Using/Use_Common", named);
        Assert.Contains("TrackItems/FX/FX_ShieldBlock", named);
        Assert.Contains("TrackItems/Holding/Hold_Banana", named);
        // FindAssets ends in EffectData and GetDirectoryName drops that folder; six steps up from
        // TrackItems then lead to the repository root, where data/sample lies. Moving the assets
        // folder changes this count.
        var vehicles = Path.Combine(Path.GetDirectoryName(FindAssets())!, "..", "..", "..", "..", "..", "..", "data", "sample", "VehicleDataTable.json");
        // Each row must have an EngineEffect property, as GetProperty throws without it; a null or
        // empty value means no effect and is skipped.
        using (var rows = JsonDocument.Parse(File.ReadAllText(vehicles)))
            foreach (var row in rows.RootElement.EnumerateArray())
                if (row.GetProperty("EngineEffect").GetString() is { Length: > 0 } engine) named.Add(Sample.RaceEffectTemplates.VehiclePath + engine);
        Assert.Contains("FX_InGame/Vehicle/FX_Exhaust_Heavy", named);
        // The address doubles as the failure message, so a missing template is reported by name.
        Assert.All(named, address => Assert.True(Assets.HasTemplate(address), address));
    }

    /// <summary>Every sound the item data names (use, trap and projectile sounds) has a row of the sample sound options.</summary>
    [Fact]
    public void Every_sound_the_item_data_names_has_a_sound_option_row()
    {
        var sounds = new HashSet<string>();
        // Collects sound names depth first into the set, so a name used by several items is
        // checked once. Values other than arrays and objects end the recursion.
        void Sounds(JsonElement e)
        {
            if (e.ValueKind == JsonValueKind.Array) foreach (var x in e.EnumerateArray()) Sounds(x);
            if (e.ValueKind != JsonValueKind.Object) return;
            // The pattern covers both property names before the && applies. A sound property that
            // is empty or null falls to the else branch, where the recursion returns at once and
            // adds nothing.
            foreach (var p in e.EnumerateObject())
                if (p.Name is "SfxName" or "ProjectileSfx" && p.Value.GetString() is { Length: > 0 } name) sounds.Add(name);
                else Sounds(p.Value);
        }

        foreach (var file in Directory.GetFiles(FindAssets(), "*.asset"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Sounds(doc.RootElement);
        }

        // Seven steps up here, one more than for the vehicle table, because this path starts in
        // EffectData itself.
        var options = Path.Combine(FindAssets(), "..", "..", "..", "..", "..", "..", "..", "data", "sample", "SoundOptionDataTable.json");
        using var rows = JsonDocument.Parse(File.ReadAllText(options));
        var keys = rows.RootElement.EnumerateArray().Select(r => r.GetProperty("Key").GetString()).ToHashSet();
        // Keeps the check below from passing on an empty set.
        Assert.Contains("SFX_Trap_Banana", sounds);
        Assert.All(sounds, s => Assert.True(keys.Contains(s), s));
    }

    /// <summary>
    /// Climbs from the test output folder to the first parent that holds the item assets. The tests
    /// must run from somewhere below the source tree: with no such parent, d ends as null and the
    /// return throws.
    /// </summary>
    private static string FindAssets()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !Directory.Exists(Path.Combine(d.FullName, "src", "Game", "race", "items", "Assets"))) d = d.Parent;
        return Path.Combine(d!.FullName, "src", "Game", "race", "items", "Assets", "TrackItems", "EffectData");
    }

    /// <summary>
    /// Adds the address of each resource an object names, then descends into all its property
    /// values. One object can match several of the rules, and duplicates are kept, which only
    /// repeats a check.
    /// </summary>
    private static void Walk(JsonElement e, List<string> named)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var x in e.EnumerateArray()) Walk(x, named);
            return;
        }

        if (e.ValueKind != JsonValueKind.Object) return;
        // Gives null for a property that is missing or not a string. Joining null to a string adds
        // nothing, so a name without its path is recorded as the name alone.
        string? S(string p) => e.TryGetProperty(p, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;
        if (S("ProjectileName") is { Length: > 0 } projectile) named.Add(S("ProjectilePath") + projectile);
        // Generic pairs need a Path property, though it may be empty; this keeps objects that
        // merely have a Name from being taken for resources.
        if (S("Path") is { } path && S("Name") is { Length: > 0 } name) named.Add(path + name);
        if (S("EffectName") is { Length: > 0 } effect) named.Add(S("EffectPath") + effect);
        // For these effect types the two string values are the path and the name of a resource;
        // for other types they are not read as an address. There is no check for empty values
        // here, so whatever they join to must have a template.
        if (S("EffectType") is "LoopObject" or "TransformationVehicle" or "TransformationDriver" or "TransformationAll" or "FX")
            named.Add(S("StringValue1") + S("StringValue2"));
        foreach (var p in e.EnumerateObject()) Walk(p.Value, named);
    }
}
