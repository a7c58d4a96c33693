using System.Numerics;
using Engine;
using Engine.Raylib;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// The item part of the scripted test-race player: once the player's current item has been usable for a second it
/// presses the item key (left control) through the window's input for one frame, so the use takes the keyboard's own
/// road, and takes a shot a few frames later. After the item HUD's steps it stages traps (a rival's banana laid ahead
/// of the player, then a rolling ball, a chicken coop and a drum handed to the player) and shoots, once per kind, the
/// traps, missiles in flight and transformed rivals it sees ahead. Main thread; the boost showcase steps it in item races.
/// </summary>
public sealed class ItemShowcase
{
    private const Key ItemKey = Key.LeftControl;

    private float _usableSince = -1f;
    private bool _pressed;

    /// <summary>The last use announced (for the corner line).</summary>
    public string Last { get; private set; } = string.Empty;

    /// <summary>One frame: releases the key pressed last frame, or presses it when the current item waited long enough.</summary>
    /// <param name="shotIn">Schedules a shot (frames ahead, name).</param>
    public void Step(Action<int, string> shotIn)
    {
        if (RaceStorage.Me is { } racer)
        {
            StepStage(racer, shotIn);
            ShootAhead(racer, shotIn);
        }

        var input = Input.Source as RaylibInput;
        if (_pressed)
        {
            input?.Hold(ItemKey, false);
            _pressed = false;
            return;
        }

        if (RaceStorage.Me is not { } me || me.ItemInventory.CurrentTrackItem is not { } item
            || me.ItemInventory.CurrentTrackItemState != TrackItemInventoryState.Enable)
        {
            _usableSince = -1f;
            return;
        }

        if (_usableSince < 0f) _usableSince = Time.TimeSinceStart;
        if (Time.TimeSinceStart - _usableSince < 1f || input is null) return;
        input.Hold(ItemKey, true);
        _pressed = true;
        _usableSince = -1f;
        Last = $"item key: {item.TrackItemType}";
        Log.Info($"[ItemShowcase] frame {Time.FrameCount}: item key pressed for {item.TrackItemType} (id {item.Id})");
        shotIn(12, "item-" + item.TrackItemType.ToString().ToLowerInvariant());
    }

    private readonly HashSet<string> _shotTaken = [];
    private float _stageStart = -1f;
    private int _stage;
    private TrackItemProjectileMissile? _watched;

    /// <summary>
    /// The trap stage, after the item HUD's own: a rival's banana is laid on the road 30 m ahead of the player (as the
    /// item test panel would),
    /// then the player is handed a rolling ball, a chicken coop and a drum in turn, which it fires with the
    /// key, a missile is launched ahead of it, and last a rival fires a missile at it.
    /// </summary>
    private void StepStage(ActorUser me, Action<int, string> shotIn)
    {
        if (_stageStart < 0f) _stageStart = Time.TimeSinceStart;
        float t = Time.TimeSinceStart - _stageStart;
        var inv = me.ItemInventory;
        switch (_stage)
        {
            case 0 when t >= 6f && TrackItemManager.GetInstance is { } m:
                // A rival's banana: a trap hits the others, never the racer who laid it.
                TrackItemManager.GetJumpPosition(me, 30f, Vector3.Zero, out bool shortcut, out int waypoint, out var position, out _);
                var layer = RaceStorage.UserDic.Values.FirstOrDefault(u => !ReferenceEquals(u, me)) ?? me;
                m.RequestCreateTrap(layer.UserIndex, 9200, 123, TrackItemTrapType.Banana, shortcut, waypoint, position);
                Log.Info($"[ItemShowcase] frame {Time.FrameCount}: racer {layer.UserIndex}'s banana laid {Vector3.Distance(position, me.Transform.Position):0} m ahead of the player");
                _stage++;
                break;
            case 1 when t >= 8f && inv.CurrentTrackItem is null:
                inv.AddTrackItem(9201, 111);
                _stage++;
                break;
            case 2 when t >= 12f && inv.CurrentTrackItem is null:
                inv.AddTrackItem(9202, 114);
                _stage++;
                break;
            case 3 when t >= 16f && inv.CurrentTrackItem is null:
                inv.AddTrackItem(9203, 116);
                _stage++;
                break;
            case 4 when t >= 20f:
                // A missile whose shot misses (as at a shielded rival): it flies its arc 25 m ahead of the player.
                if (RaceStorage.UserDic.Values.FirstOrDefault(u => !ReferenceEquals(u, me)) is { } rival)
                    TrackItemManager.GetInstance?.LoadTrackItemProjectile(inv.ForceAddTrackItem(9204, 104), rival.UserIndex, false, 0);
                Log.Info($"[ItemShowcase] frame {Time.FrameCount}: a missile launched ahead");
                _stage++;
                break;
            case 5 when t >= 24f:
                // A rival's missile at the player: the chase camera shakes and the missile's sound flies with it.
                if (RaceStorage.UserDic.Values.FirstOrDefault(u => !ReferenceEquals(u, me)) is { } shooter)
                {
                    TrackItemManager.GetInstance?.LoadTrackItemProjectile(shooter.ItemInventory.ForceAddTrackItem(9205, 104), me.UserIndex, true, 0);
                    Log.Info($"[ItemShowcase] frame {Time.FrameCount}: racer {shooter.UserIndex} fires a missile at the player");
                }
                _stage++;
                break;
            case 6:
                // Followed through its flight: reported once its sound plays (its clip may still be loading at first) or as it ends.
                _watched ??= me.ItemEffectSystem.Projectiles.OfType<TrackItemProjectileMissile>().FirstOrDefault();
                if (_watched is null || _watched.State <= TrackItemProjectile.ProjectileState.PlayWait) break;
                bool flying = _watched.State == TrackItemProjectile.ProjectileState.Play;
                if (flying && _watched.Audio is null) break;
                bool shaking = RaceStorage.MainCamera is Game.Race.Cameras.RaceCamera camera
                    && camera.GetCameraEffect(Game.Race.Cameras.RaceCamera.EffectType.Shake) is Game.Race.Cameras.ShakeEffect { IsShaking: true };
                Log.Info($"[ItemShowcase] frame {Time.FrameCount}: the missile at the player ({_watched.State}, camera effect played {_watched.IsPlayedCamEffect}): "
                    + $"camera shaking {shaking}, sound {_watched.Audio?.Clip?.Name ?? "none"} playing {_watched.Audio?.IsPlaying ?? false}");
                if (flying) shotIn(1, "missile-at-player");
                _stage++;
                break;
        }
    }

    /// <summary>
    /// One shot per kind of what lies up to 30 m ahead in view (a still trap from 9 m, so the car does not hide it): an armed trap (any racer's), a missile in flight, a rival
    /// wearing an item transform.
    /// </summary>
    private void ShootAhead(ActorUser me, Action<int, string> shotIn)
    {
        if (TrackItemManager.GetInstance is not { } manager) return;
        foreach (var trap in manager.Traps.Values)
            if (trap.TrapObject is { IsArmed: true } o) ShootIfAhead(me, o.Transform.Position, "trap-" + trap.TrapType.ToString().ToLowerInvariant(), shotIn);
        foreach (var racer in RaceStorage.UserDic.Values)
        {
            if (ReferenceEquals(racer, me) || !EngineObject.Exists(racer)) continue;
            foreach (var effect in racer.ItemEffectSystem.Effects)
                if (effect.TransformObjects.Count > 0) ShootIfAhead(me, racer.Transform.Position, "transform-" + effect.TrackItemType.ToString().ToLowerInvariant(), shotIn);
            foreach (var projectile in racer.ItemEffectSystem.Projectiles) // listed with their targets
                if (projectile is TrackItemProjectileMissile { State: TrackItemProjectile.ProjectileState.Play } missile)
                    ShootIfAhead(me, missile.Transform.Position, "missile-flight", shotIn);
        }
    }

    private void ShootIfAhead(ActorUser me, Vector3 at, string name, Action<int, string> shotIn)
    {
        if (_shotTaken.Contains(name)) return;
        var d = at - me.Transform.Position;
        float len = d.Length();
        if (len < 3f || len > 30f || Vector3.Dot(d / len, me.Transform.Forward) < 0.8f || (len < 9f && name.StartsWith("trap-", StringComparison.Ordinal) && name != "trap-bowlingball")) return;
        _shotTaken.Add(name);
        Log.Info($"[ItemShowcase] frame {Time.FrameCount}: {name} {len:0} m ahead");
        shotIn(1, name);
    }
}
