/*
 * Follows vibration requests from race code down to a recording device that stands in for the real
 * one. Device() installs the recorder and loads three patterns whose durations differ, so the
 * recorded durations reveal which pattern was played. Each test builds its fixture first, then
 * calls Device(), then triggers race events and reads the calls recorded so far.
 */
using Engine;
using Game.App;
using Game.Core;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Session;
using Game.Tests.Actors;
using Game.Tests.Session;
using static Game.Race.Session.RaceManager;

namespace Game.Tests.Core;

/// <summary>
/// The vibrations the race asks for reach the device through the game manager's one controller: the HUD controls',
/// the local player's explosion (long) and the goal-in (the second confirm).
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class HapticsWiringTests
{
    /// <summary>
    /// Installs the recorder before the manager is initialised and the patterns are loaded. The
    /// touch effect lasts 30, the long effect 300, and the second confirm is a waveform of 20 and
    /// 40.
    /// </summary>
    private static Engine.RecordingVibration Device()
    {
        var device = new Engine.RecordingVibration();
        Engine.Device.Vibration = device;
        var manager = GameManager.Instance!;
        manager.Initialize();
        manager.Vibration!.Load(new GameVibrationDataContainer
        {
            DataList =
            [
                new GameVibrationData { PatternType = VibrationPatternType.TouchEffect, Type = VibrationType.OneShot, Patterns = [30], Amplitudes = [120] },
                new GameVibrationData { PatternType = VibrationPatternType.LongEffect, Type = VibrationType.OneShot, Patterns = [300], Amplitudes = [255] },
                new GameVibrationData { PatternType = VibrationPatternType.Confirm2, Type = VibrationType.Waveform, Patterns = [20, 40], Amplitudes = [200, 0] },
            ],
        });
        return device;
    }

    /// <summary>
    /// One-shot patterns are recorded as "pulse" with a single duration; waveforms are left out
    /// here. The list grows over the whole test, so each assert repeats the earlier pulses.
    /// </summary>
    private static IEnumerable<long> Pulses(Engine.RecordingVibration device) => device.Calls.Where(c => c.Kind == "pulse").Select(c => c.Durations[0]);

    [Fact]
    public void A_hud_control_and_the_players_explosion_vibrate_the_device_a_rivals_does_not()
    {
        using var f = new ActorFixture();
        var device = Device();
        HudVibration.Play(VibrationPatternType.TouchEffect);
        Assert.Equal([30L], Pulses(device));

        var me = f.BuildPlayer();
        var rival = f.BuildRival();
        rival.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Item, 0, AttackResultType.Success);
        // Proves that the rival did explode; without this, the unchanged pulse list would also
        // pass if the damage had done nothing.
        Assert.True(rival.IsActionState(ActorUser.ActionState.Explosion));
        Assert.Equal([30L], Pulses(device));

        me.HPController.ApplyDamage(VehicleHPController.NoAttacker, DamageType.Item, 0, AttackResultType.Success);
        Assert.True(me.IsActionState(ActorUser.ActionState.Explosion));
        Assert.Equal([30L, 300L], Pulses(device));
    }

    [Fact]
    public void The_goal_in_plays_the_second_confirm_unless_vibration_is_off()
    {
        using var race = new RaceFixture();
        var device = Device();
        race.Enter(RaceState.START);
        race.Enter(RaceState.GOAL_IN);
        Assert.Equal([[20L, 40L]], device.Calls.Where(c => c.Kind == "waveform").Select(c => c.Durations));

        // Answers 0 for the vibration option and 1 for the others, so only vibration is switched
        // off.
        GameOptionController.IntValueSource.Set(type => type == GameOptionController.OptionType.Vibration ? 0 : 1);
        race.Enter(RaceState.START);
        race.Enter(RaceState.GOAL_IN);
        // Counts calls of both kinds: the single one is the waveform from the first goal-in, so
        // the second added nothing at all.
        Assert.Single(device.Calls);
    }
}
