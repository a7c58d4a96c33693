/*
 * Builds each kind of effect by hand from scene objects in a headless engine, then drives it
 * through its own calls and fixed frame steps. Every test gets a fresh runtime, which Dispose
 * ends. An end shows in two ways: the effect or part no longer reads as active or playing, and the
 * handler given at the start has been called. The explosion test also replaces the engine-wide
 * clock.
 */
using Engine;
using Game.Race.Presentation;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Presentation;

/// <summary>The effect kinds: pop-art numbers, the Me/Other variants, explosion parts.</summary>
[Collection(EngineCollection.Name)]
public sealed class EffectKindsTests : IDisposable
{
    private readonly EngineRuntime _runtime;

    public EffectKindsTests()
    {
        _runtime = EngineRuntime.CreateHeadless();
    }

    public void Dispose()
    {
        // The provider is static and the explosion test sets a fake one; without this reset it
        // would stay in place for later tests.
        Time.Provider = TimeProvider.System;
        _runtime.Dispose();
    }

    /// <summary>
    /// Makes four entries: index 0 carries the sign and 1 to 3 the digits, so three digits are the
    /// most that can show.
    /// </summary>
    private static EffectPopArtNumbers Numbers()
    {
        var root = new SceneObject("Pop");
        var fx = root.AddComponent<EffectPopArtNumbers>();
        fx._rootPs = root.AddComponent<ParticleSystem>();
        for (int i = 0; i < 4; i++)
        {
            var entry = new SceneObject("E" + i);
            entry.Transform.SetParent(root.Transform, false);
            fx._numberPSList.Add(entry.AddComponent<ParticleSystem>());
        }

        fx.Initialize("FX_PopArt_Num");
        return fx;
    }

    /// <summary>
    /// Entries stand 0.4 apart and the row is centred on zero, so the first lies at -0.2 times the
    /// digit count. For 105 that is -0.6 for the sign, then -0.2, 0.2 and 0.6. A value with more
    /// than three digits shows as 999, and zero takes the same sign frame as the negatives.
    /// </summary>
    [Theory]
    [InlineData(105, new[] { 1, 0, 5 }, 10, -0.6f)]
    [InlineData(-1000, new[] { 9, 9, 9 }, 11, -0.6f)]
    [InlineData(7, new[] { 7 }, 10, -0.2f)]
    [InlineData(0, new[] { 0 }, 11, -0.2f)]
    [InlineData(-40, new[] { 4, 0 }, 11, -0.4f)]
    public void Pop_art_numbers_show_the_sign_and_digits_centred(int number, int[] digits, int signFrame, float firstX)
    {
        var fx = Numbers();
        fx.SetNumbers(number);
        Assert.Equal(digits, fx.ShowingNumbers);
        Assert.Equal(signFrame, (int)fx._numberPSList[0].SheetStartFrame.Max);
        Assert.Equal(firstX, fx._numberPSList[0].Transform.LocalPosition.X, 4);
        for (int i = 1; i < 4; i++)
        {
            // Entry i holds digit i - 1, as entry 0 is the sign; entries past the last digit must
            // be off.
            bool shown = i <= digits.Length;
            Assert.Equal(shown, fx._numberPSList[i].SceneObject.ActiveSelf);
            if (shown) Assert.Equal(digits[i - 1], (int)fx._numberPSList[i].SheetStartFrame.Max);
            if (shown) Assert.Equal(firstX + 0.4f * i, fx._numberPSList[i].Transform.LocalPosition.X, 4);
        }

        Assert.Equal(fx._colors[number < 1 ? 1 : 0], fx._numberPSList[0].StartColor.Max);
    }

    [Fact]
    public void Numbers_are_emptied_by_hide_and_a_smaller_number_switches_entries_off()
    {
        var fx = Numbers();
        fx.SetNumbers(12);
        fx.Hide();
        Assert.Empty(fx.ShowingNumbers);
        fx.SetNumbers(3);
        // The sign and one digit stay on; the third entry, which 12 had used for its 2, is off
        // again.
        Assert.Equal([true, true, false, false], fx._numberPSList.Select(p => p.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Gives a one-second effect whose root starts inactive. The children's names matter, because
    /// the variant is chosen between Me and Other.
    /// </summary>
    private static EffectManual Manual(bool me, bool other)
    {
        var root = new SceneObject("Manual");
        root.SetActive(false);
        if (me) new SceneObject("Me").Transform.SetParent(root.Transform, false);
        if (other) new SceneObject("Other").Transform.SetParent(root.Transform, false);
        var fx = root.AddComponent<EffectManual>();
        fx._duration = 1f;
        fx.Initialize("Manual");
        return fx;
    }

    [Theory]
    [InlineData(true, false, true, true)] // only Me, focused: plays
    [InlineData(true, false, false, false)] // only Me, not focused: ends inside Play
    [InlineData(false, true, true, false)] // only Other, focused: ends
    [InlineData(true, true, false, true)] // both: Other shows
    public void Manual_effects_choose_their_variant_by_focus(bool me, bool other, bool isMe, bool plays)
    {
        var fx = Manual(me, other);
        int hides = 0;
        fx.Play(isMe, () => hides++);
        Assert.Equal(plays, fx.IsActive);
        // An effect with no variant to show has called its handler by the time Play returns.
        Assert.Equal(plays ? 0 : 1, hides);
        if (!plays) return;
        var meObj = fx.Transform.Find("Me");
        var otherObj = fx.Transform.Find("Other");
        if (meObj is not null) Assert.Equal(isMe, meObj.SceneObject.ActiveSelf);
        if (otherObj is not null) Assert.Equal(!isMe, otherObj.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_manual_effect_ends_after_its_duration_and_when_switched_off_but_not_in_the_frame_after_a_replay()
    {
        var fx = Manual(true, true);
        fx.Play(true, null);
        // 30 frames are 0.5 s, half the duration; the 40 after them bring the total to about 1.17
        // s, past the end.
        for (int i = 0; i < 30; i++) _runtime.Step(1f / 60f);
        Assert.True(fx.IsActive);
        for (int i = 0; i < 40; i++) _runtime.Step(1f / 60f);
        Assert.False(fx.IsActive);

        fx.Play(true, null);
        fx.Replay();
        Assert.True(fx.IsActive);
        // Two frames part the replay from the switch-off, so the switch-off counts as an end and
        // not as part of the replay.
        _runtime.Step(1f / 60f);
        _runtime.Step(1f / 60f);
        fx.SceneObject.SetActive(false);
        Assert.False(fx.IsActive);
    }

    [Theory]
    [InlineData(false)] // the variants' systems: the replayed one starts again
    [InlineData(true)]  // the root system: played on from where it is
    public void A_particle_replay_restarts_the_variant_system_and_plays_the_root_system_on(bool rootSystem)
    {
        var root = new SceneObject("Sparks");
        root.SetActive(false);
        ParticleSystem played;
        if (rootSystem) played = root.AddComponent<ParticleSystem>();
        else
        {
            var me = new SceneObject("Me");
            me.Transform.SetParent(root.Transform, keepWorld: false);
            me.AddComponent<ParticleSystem>();
            var other = new SceneObject("Other");
            other.Transform.SetParent(root.Transform, keepWorld: false);
            // Play(false, ...) shows Other, so its system is the one to watch, not Me's.
            played = other.AddComponent<ParticleSystem>();
        }
        // Longer than the 1 s stepped below, so the system is still running when it is replayed.
        played.Duration = 5f;
        var fx = root.AddComponent<EffectParticle>();
        fx.Initialize("Sparks");
        int hides = 0;
        fx.Play(false, () => hides++);
        for (int i = 0; i < 60; i++) _runtime.Step(1f / 60f);
        Assert.True(played.Time > 0.9f, $"ran {played.Time} s");
        fx.Replay();
        Assert.Equal(0, hides);
        Assert.True(played.IsPlaying);
        // No frame runs between the replay and this reading, so the time is either kept at about 1
        // s or back near zero.
        if (rootSystem) Assert.True(played.Time > 0.9f, $"the root system went on: {played.Time} s");
        else Assert.True(played.Time < 0.05f, $"the variant system started again: {played.Time} s");
    }

    [Theory]
    [InlineData(0.1, false)]
    [InlineData(0.3, true)]
    public void An_explosion_part_ends_only_at_a_road_contact_after_0_2_s(double after, bool ends)
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2031, 1, 1, 0, 0, 0, TimeSpan.Zero));
        // Set before OnShow, so that the show and the contacts are timed by the same clock.
        Time.Provider = clock;
        var parent = new SceneObject("Parent");
        var part = new SceneObject("Part").AddComponent<ExplosionParts>();
        part.Initialize(parent.Transform);
        int calls = 0;
        part.OnShow(() => calls++);
        clock.Advance(TimeSpan.FromSeconds(after));
        part.OnCollisionRoad();
        // The second contact proves that a part which has ended does not call its handler again;
        // at 0.1 s both contacts are ignored.
        part.OnCollisionRoad();
        Assert.Equal(ends ? 1 : 0, calls);
        Assert.Equal(!ends, part.IsPlaying);
    }
}
