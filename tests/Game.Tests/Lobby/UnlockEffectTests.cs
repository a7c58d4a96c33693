/*
 * Plays the unlock effect from OpenContentsController over a button in a headless runtime and
 * follows it until it is back in its pool. The tables, the sound manager, the asset loader and the
 * sample effects are set up in that order before the effect is asked for. Log sinks, settings
 * store and audio output are static, so the constructor replaces them and Dispose puts sinks and
 * output back.
 */
using Engine;
using Game.App;
using Game.ClientState;
using Game.DataTables;
using Game.Race.Presentation;
using Game.Race.Sound;
using Sample;

namespace Game.Tests.Lobby;

/// <summary>The content unlock effect of the sample set, played over a button as the lobby pages play it.</summary>
[Collection(EngineCollection.Name)]
public sealed class UnlockEffectTests : IDisposable
{
    private readonly EngineRuntime _runtime = EngineRuntime.CreateHeadless();
    private readonly NullAudioOutput _output = new();
    private readonly MemoryLogSink _log = new();

    public UnlockEffectTests()
    {
        Log.SetSinks(_log);
        Settings.Store = new MemorySettingsStore();
        Audio.Output = _output;
    }

    public void Dispose()
    {
        _runtime.Dispose();
        Audio.Output = null!;
        Log.SetSinks(new ConsoleLogSink());
    }

    /// <summary>
    /// Tests the condition before each step and once more after the last, so a condition that
    /// already holds costs no frame. The default of 120 frames is two seconds of game time.
    /// </summary>
    private bool RunUntil(Func<bool> done, int frames = 120)
    {
        for (int i = 0; i < frames && !done(); i++) _runtime.Step(1f / 60f);
        return done();
    }

    [Fact]
    public void The_unlock_effect_plays_at_the_centre_of_its_button_with_its_sound_leaves_the_button_usable_and_ends_after_its_time()
    {
        Assert.True(SampleTables.LoadTableSet(DataTableManager.Instance).Success);
        SampleSounds.RegisterTemplate();
        Assert.True(_runtime.RunUntilComplete(SoundManager.Instance!.InitTable()));
        Assert.True(_runtime.RunUntilComplete(AddressableAssetLoader.Instance.InitializeLocal()));
        SampleUiEffects.Register();
        var canvas = UiFactory.CreateCanvas("Page", sortingOrder: 20);
        var button = UiFactory.CreateButton("Tab", canvas.Transform, "Custom", new System.Numerics.Vector2(200f, 80f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        OpenContentsController.ShowEffect(button.RectTransform);

        // The effect appears some frames after the request, so the lookup accepts a missing
        // manager or list and is repeated by RunUntil. If it never appears, the collected log
        // becomes the failure message.
        EffectBase? Shown() => EffectManager.GetInstance?.Effects?.FirstOrDefault(e => e.EffectName == OpenContentsController.OPEN_CONTENTS_FX);
        Assert.True(RunUntil(() => Shown() is { } e && e.SceneObject.ActiveInHierarchy), string.Join("\n", _log.Entries.Select(e => e.Text)));
        var effect = Assert.IsType<EffectManual>(Shown());
        Assert.Same(button.Transform, effect.Transform.Parent);
        Assert.True(effect.IsMe);
        Assert.Equal(System.Numerics.Vector2.Zero, RectTransform.Of(effect.SceneObject).AnchoredPosition);
        // It draws over the page it plays on, whatever the page draws after the button.
        var layer = effect.SceneObject.GetComponentInChildren<Canvas>(true)!;
        Assert.True(layer.OverrideSorting);
        // One step above the page's order 20, so the effect's canvas sorts at 21.
        Assert.Equal(canvas.SortingOrder + 1, layer.SortingOrder);
        Assert.DoesNotContain(_log.Entries, e => e.Text.Contains(OpenContentsController.OPEN_CONTENTS_FX, StringComparison.Ordinal) && e.Type == LogType.Error);
        Assert.Contains(_output.Voices, v => v.Clip.Name == "UI_Reward" && v.Playing);
        // Its pieces take no pointer: the button under it still answers.
        Assert.All(effect.SceneObject.GetComponentsInChildren<Graphic>(true), g => Assert.False(g.RaycastTarget));
        button.OnClick.Invoke();
        Assert.Equal(1, clicks);

        // Five frames beyond the effect's length leave room for rounding and the hand-back to the
        // pool, where exactly one instance must then lie.
        _runtime.RunFrames((int)(SampleUiEffects.UnlockSeconds * 60f) + 5, 1f / 60f);
        Assert.False(effect.SceneObject.ActiveInHierarchy);
        Assert.Equal(1, EffectManager.Instance.PoolCount(OpenContentsController.OPEN_CONTENTS_FX));
    }
}
