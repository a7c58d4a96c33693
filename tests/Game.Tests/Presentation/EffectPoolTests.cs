/*
 * Drives EffectManager in a headless engine with a registered Spark template. Load hands out an
 * idle effect of the asked name, or has one created when the pool is empty, and Hide puts it back.
 * In the game scene, creations and unfocused shows wait for a frame, so the tests step frames by
 * hand and look at the state between them. Logged errors are collected from before the engine
 * starts, since missing and refused effects are reported there.
 */
using System.Numerics;
using Engine;
using Game.Race.Presentation;
using Game.Race.Session;
using TestSupport;

namespace Game.Tests.Presentation;

/// <summary>The effect pool: hits and misses, the per-frame budgets, placeholders, preloads and placement.</summary>
[Collection(EngineCollection.Name)]
public sealed class EffectPoolTests : IDisposable
{
    private const string Path = "FX_Test/";
    private readonly EngineRuntime _runtime;
    /// <summary>
    /// Locked by the log handler and by Errors, so a message logged on another thread cannot
    /// disturb a count.
    /// </summary>
    private readonly List<string> _errors = [];
    /// <summary>
    /// Kept in a field because Dispose must remove the very same delegate; otherwise the static
    /// event would go on holding this test object.
    /// </summary>
    private readonly Action<LogType, string, string> _onLog;

    public EffectPoolTests()
    {
        _onLog = (type, text, _) =>
        {
            if (type == LogType.Error) lock (_errors) _errors.Add(text);
        };
        Log.LogReceived += _onLog;
        _runtime = EngineRuntime.CreateHeadless();
        Assets.RegisterTemplate(Path + "Spark", () =>
        {
            var o = new SceneObject("Spark");
            // A looping effect, so that the tests decide with Hide when it goes back to the pool.
            o.AddComponent<EffectManual>()._isLoop = true;
            return o;
        });
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Log.LogReceived -= _onLog;
    }

    private int Errors(string fragment)
    {
        lock (_errors) return _errors.Count(e => e.Contains(fragment, StringComparison.Ordinal));
    }

    private void Frame() => _runtime.Step(1f / 60f);

    /// <summary>
    /// Looked up at each use and not stored, because Clear ends the manager; a test that needs the
    /// cleared one keeps it in a local.
    /// </summary>
    private static EffectManager Manager => EffectManager.Instance;

    /// <summary>
    /// Puts idle Sparks in the pool by a preload and steps the engine until it is done, so the
    /// loads that follow start from a known stock.
    /// </summary>
    private void Fill(int count)
    {
        var task = Manager.PreviousLoad(Path, "Spark", count);
        Assert.True(_runtime.RunUntilComplete(task));
    }

    [Fact]
    public void An_effect_hidden_again_after_it_went_back_is_idle_once_and_goes_to_one_user()
    {
        // A burst that ended on its own went back to the pool; its handler's clearing hides it a second time.
        Fill(2);
        EffectBase? a = null, b = null;
        Manager.Load(Path, "Spark", null, true, e => a = e);
        Manager.Load(Path, "Spark", null, true, e => b = e);
        Assert.NotSame(a, b);
        a!.Hide();
        a.Hide();
        // Queued twice, the effect would count 2 here and be handed to both of the next loads.
        Assert.Equal(1, Manager.PoolCount("Spark"));
        Assert.True(a.IsIdle);

        EffectBase? first = null, second = null;
        Manager.Load(Path, "Spark", null, true, e => first = e);
        Manager.Load(Path, "Spark", null, true, e => second = e);
        Assert.Same(a, first);
        Assert.False(a.IsIdle);
        // No frame has been stepped: this test does not enter the game scene, and the miss was
        // answered before Load returned.
        Assert.NotNull(second);
        Assert.NotSame(first, second); // made anew, not the playing one again
        Assert.Equal(0, Manager.PoolCount("Spark"));
    }

    [Fact]
    public void Effects_held_since_the_load_come_back_to_their_pool_together_without_growing_it()
    {
        // Each racer's effect of a kind is made at the load and held; a busy moment returns a whole field's at once.
        const int Field = 40, Kinds = 4;
        var held = new List<EffectBase>[Kinds];
        for (int k = 0; k < Kinds; k++)
        {
            // Declared inside the loop, so each template's closure keeps the name of its own kind.
            string name = "Held" + k;
            Assets.RegisterTemplate(Path + name, () => new SceneObject(name).AddComponent<EffectManual>().SceneObject);
            held[k] = [];
            for (int i = 0; i < Field; i++)
            {
                // CreateFX hands the effect to its caller without idling it in the pool; it first
                // gets there through Hide.
                var made = Manager.CreateFX(Path, name);
                Assert.True(_runtime.RunUntilComplete(made));
                held[k].Add(made.Result!);
            }
        }
        // Moves on with each ReturnAll, so no list is returned twice. Four kinds allow one warm-up
        // and three measured tries.
        int kind = 0;
        void ReturnAll()
        {
            var list = held[kind++];
            for (int i = 0; i < list.Count; i++) list[i].Hide();
        }

        ReturnAll(); // the first kind's: the way is compiled
        // Each window returns another kind's effects, into a queue that has never held them.
        Assert.Equal(0, SteadyState.AllocatedBytes(ReturnAll, tries: Kinds - 1));
        // The counter already points past the last kind returned, so kind - 1 is right however
        // many tries the measurement took.
        Assert.Equal(Field, Manager.PoolCount("Held" + (kind - 1)));
    }

    [Fact]
    public void A_pool_hit_calls_back_before_Load_returns_and_a_race_miss_waits_for_the_drain()
    {
        Fill(1);
        // From here the race rules hold: a pool hit is still answered at once, but a miss is
        // queued.
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        EffectBase? got = null;
        Manager.Load(Path, "Spark", null, true, e => got = e);
        Assert.NotNull(got);
        Assert.True(got!.SceneObject.ActiveSelf);

        EffectBase? late = null;
        Manager.Load(Path, "Spark", null, true, e => late = e);
        // The one idle Spark is in use, so this request sits in the creation queue until the next
        // frame.
        Assert.Null(late);
        Assert.Equal(1, Manager.CreateQueueCount);
        Frame();
        Assert.NotNull(late);
    }

    [Fact]
    public void Five_unfocused_hits_play_three_then_two_in_request_order_and_a_hidden_one_keeps_its_slot()
    {
        Fill(5);
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        var got = new List<EffectBase>();
        for (int i = 0; i < 5; i++) Manager.Load(Path, "Spark", null, false, e => got.Add(e!));
        Assert.Equal(5, got.Count);
        // All five callbacks have come, but the effects are reserved and still off: being handed
        // out and being played are separate steps for unfocused hits.
        Assert.All(got, e => Assert.True(e.IsReservation && !e.SceneObject.ActiveSelf));
        got[1].Hide(); // hidden before its turn: never played, still one of the three
        Frame();
        // The first frame's three slots go to requests 0, 1 and 2. Had the hidden one given up its
        // slot, request 3 would be on already.
        Assert.Equal([true, false, true, false, false], got.Select(e => e.SceneObject.ActiveSelf));
        Frame();
        Assert.Equal([true, false, true, true, true], got.Select(e => e.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_missing_asset_gives_two_errors_and_two_placeholders_pooled_under_the_name_then_pool_hits()
    {
        Assert.True(_runtime.RunUntilComplete(Game.App.AddressableAssetLoader.Instance.InitializeLocal()));
        HudScene.Enter(SceneType.Game, keepAcrossScenes: true);
        var got = new List<EffectBase?>();
        Manager.Load(Path, "Nothing", null, true, got.Add);
        Manager.Load(Path, "Nothing", null, true, got.Add);
        Frame();
        Frame();
        Assert.Equal(2, got.Count);
        // The object bears the placeholder's name, yet it is pooled under the name asked for; that
        // is how the third load below finds one.
        Assert.All(got, e => Assert.Equal(EffectManager.EMPTY_EFFECT_NAME, e!.SceneObject.Name));
        Assert.True(Errors("Nothing is not found effect!") == 2, string.Join(" | ", _errors));
        Assert.Equal(2, Manager.PoolCount("Nothing")); // each ended itself at once
        Manager.Load(Path, "Nothing", null, true, got.Add);
        // No frame was needed, so this was a pool hit; the error count stays at 2 because nothing
        // was looked up again.
        Assert.Equal(3, got.Count);
        Assert.Equal(2, Errors("Nothing is not found effect!"));
    }

    [Theory]
    [InlineData("../Secret/", "Spark")]
    [InlineData("/abs/", "Spark")]
    [InlineData("FX_Test/", "..")]
    [InlineData("http://evil/", "Spark")]
    public void Addresses_outside_the_content_are_refused_like_missing_assets(string path, string name)
    {
        // No frame is stepped, so a refusal has to answer before CreateFX returns, with a
        // placeholder and not with null.
        EffectBase? got = null;
        Manager.CreateFX(path, name, e => got = e);
        Assert.Equal(EffectManager.EMPTY_EFFECT_NAME, got!.SceneObject.Name);
        Assert.Equal(1, Errors("Refused effect address"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void PreviousLoad_leaves_capacity_idle_effects(int capacity)
    {
        var task = Manager.PreviousLoad(Path, "Spark", capacity);
        // With nothing to make, the task is complete on return, before any frame has run.
        if (capacity == 0) Assert.True(task.IsCompleted);
        Assert.True(_runtime.RunUntilComplete(task));
        Assert.Equal(capacity, Manager.PoolCount("Spark"));
    }

    [Fact]
    public void A_preload_fills_the_pool_to_capacity_and_a_show_past_it_creates_its_effect_which_then_joins_the_pool()
    {
        // Counts the template's own runs, as a check on the manager's CreatedCount that does not
        // depend on the manager.
        int built = 0;
        Assets.RegisterTemplate(Path + "Flame", () =>
        {
            built++;
            // Named differently from the asset on purpose: the names checked below show that the
            // manager renames what it creates to the asked name.
            return new SceneObject("built").AddComponent<EffectManual>().SceneObject;
        });
        Assert.True(_runtime.RunUntilComplete(Manager.PreviousLoad(Path, "Flame", 2)));
        Assert.Equal(2, Manager.PoolCount("Flame"));
        Assert.Equal(2, built);

        // Five shows: the pool's two, then three created for the shows past it.
        var shown = new List<EffectBase?>();
        for (int i = 0; i < 5; i++) Manager.Load(Path, "Flame", null, true, shown.Add);
        for (int i = 0; i < 3; i++) Frame();
        Assert.Equal(5, shown.Count(e => e is not null));
        // Five different objects, so no effect was given to two shows.
        Assert.Equal(5, shown.Distinct().Count());
        Assert.Equal(5, built);
        Assert.Equal(5, Manager.CreatedCount);
        Assert.Contains(("Flame", 5), Manager.Stock()); // the probes' reading: three shows past the pool, three created
        Assert.All(shown, e => Assert.Equal("Flame", e!.SceneObject.Name));
        foreach (var e in shown) e!.Hide();
        // The preload's capacity of 2 is no upper limit; the pool keeps all five that come back.
        Assert.Equal(5, Manager.PoolCount("Flame"));

        // A later preload makes its own beside the idle ones.
        Assert.True(_runtime.RunUntilComplete(Manager.PreviousLoad(Path, "Flame", 2)));
        // Capacity is an amount to add and not a level to fill up to: 5 idle and 2 new make 7.
        Assert.Equal(7, Manager.PoolCount("Flame"));
        Assert.Equal(7, built);
    }

    [Fact]
    public void LoadUI_places_at_the_rect_centre()
    {
        var canvas = new SceneObject("Rect");
        var rect = canvas.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(200, 100);
        rect.Pivot = new Vector2(0, 1);
        EffectBase? got = null;
        Manager.LoadUI(Path, "Spark", rect, true, e => got = e);
        // The centre is (0.5 - pivot) times the size: x = 0.5 * 200 = 100 and y = -0.5 * 100 =
        // -50.
        Assert.Equal(new Vector3(100, -50, 0), got!.Transform.LocalPosition);
        Assert.Equal(new Vector3(100, -50, 0), EffectManager.CenterOf(new Vector2(200, 100), new Vector2(0, 1)));
    }

    [Fact]
    public void Hide_pools_keeps_ignore_pool_effects_and_without_a_manager_leaves_the_effect_as_it_is()
    {
        var parent = new SceneObject("Parent");
        EffectBase? kept = null;
        Manager.Load(Path, "Spark", parent.Transform, true, e => kept = e);
        // With pooling ignored, Hide just switches the object off; it stays under its parent, and
        // the owner can play it again.
        kept!.SetIgnorePool(true);
        kept.Hide();
        Assert.Same(parent.Transform, kept.Transform.Parent);
        Assert.False(kept.SceneObject.ActiveSelf);
        Assert.Equal(0, Manager.PoolCount("Spark"));

        kept.SetIgnorePool(false);
        int hides = 0;
        kept.Play(true, () => hides++);
        kept.Hide();
        Assert.Equal(1, Manager.PoolCount("Spark"));
        Assert.Equal(1, hides);

        // Takes the effect out of the pool again, so the manager is cleared while one is in use.
        Manager.Load(Path, "Spark", parent.Transform, true, e => kept = e);
        Manager.Clear();
        Frame();
        Assert.True(EffectManager.IsNull);
        var orphan = new SceneObject("Orphan").AddComponent<EffectManual>();
        orphan.Initialize("Orphan");
        orphan.Play(true, null);
        int orphanHides = 0;
        // Played a second time while still on, now with a handler to count.
        orphan.Play(true, () => orphanHides++);
        orphan.Hide();
        Assert.True(orphan.SceneObject.ActiveSelf); // neither deactivated nor pooled
        Assert.Equal(1, orphanHides);
        // Hiding without a manager must not bring a new one into being.
        Assert.True(EffectManager.IsNull);
    }

    [Fact]
    public void A_creation_finishing_after_Clear_destroys_its_object_and_answers_none()
    {
        var manager = Manager;
        manager.Clear();
        // Starts as a real effect, so the null below proves that the callback ran and passed null.
        EffectBase? got = new SceneObject("x").AddComponent<EffectEmpty>();
        manager.CreateFX(Path, "Spark", e => got = e);
        Assert.Null(got);
    }
}
