using Engine;
using Game.Core;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;
using LineState = Game.Race.Hud.HUDRaceConcentrationLine.ConcentrationLine.LineState;

namespace Desktop;

/// <summary>
/// Shows the full-screen HUD effects of the offline item race after the item HUD's own show: a rival's cricket bat,
/// ice cube, chicken coop and oil drum hitting the player, the player's portal jump, a water-spray zone, the strongest
/// speed lines, and the lap and final-lap announcements. Screenshots of each go into <see cref="ShotFolder"/>.
/// </summary>
public sealed class ScreenFxShowcase : Component
{
    private float _started = -1f;
    private int _step, _nextId = 9500;

    /// <summary>A folder for the shots; none: no shots.</summary>
    public string? ShotFolder { get; set; }

    /// <summary>Seconds into the race the show begins.</summary>
    public float StartAt { get; set; } = 6f;

    private void Shot(string name)
    {
        if (ShotFolder is not null) Screenshots.Request(Path.Combine(ShotFolder, "fx-" + name + ".png"));
    }

    private static T? Hud<T>() where T : class => (Game.App.GameManager.SceneHud as HUDRace)?.SceneObject.GetComponentInChildren<T>(includeInactive: true);

    /// <summary>A rival's item of table row <paramref name="serial"/> hits the player.</summary>
    private TrackItem Hit(ActorUser me, int serial)
    {
        var rival = RaceStorage.UserRankList.Find(u => !u.IsMe) ?? me;
        var item = new TrackItem(rival, _nextId++, serial);
        VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_ATTACK, rival, item, new List<TrackItemResultData> { new() { Target = me, IsSuccess = true } });
        Log.Info($"[ScreenFxShowcase] {item.Table?.TrackItemType} hits the player");
        return item;
    }

    public override void OnFrame()
    {
        if (!RaceManager.IsIngame || RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        if (_started < 0f) _started = Time.TimeSinceStart;
        float t = Time.TimeSinceStart - _started - StartAt;
        switch (_step)
        {
            case 0 when t >= 0f: Hit(me, 110); _step++; break;
            case 1 when t >= 0.3f: Shot("cricket-bat"); _step++; break;
            case 2 when t >= 1.5f: Hit(me, 106); _step++; break;
            case 3 when t >= 2f: Shot("ice-cube"); _step++; break;
            case 4 when t >= 3f:
                VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_ITEM_HIT_END, null, me, new TrackItem(null, _nextId++, 106));
                VehicleNotify.SendNotify(VehicleEvent.eType.TELEPORT, me, TrackItemDataContainer.EffectType.Teleport,
                    new TrackItemEffectData { EffectType = TrackItemDataContainer.EffectType.Teleport });
                _step++;
                break;
            case 5 when t >= 3.4f: Shot("portal"); _step++; break;
            case 6 when t >= 4.5f: Hit(me, 114); _step++; break;
            case 7 when t >= 5.5f: Shot("chicken-coop"); _step++; break;
            case 8 when t >= 7.2f: Hit(me, 116); _step++; break;
            case 9 when t >= 7.6f: Shot("oil-drum"); _step++; break;
            case 10 when t >= 10.5f:
                VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_ENTER, me, Var.TAG_WATER_SPRAY, Var.LAYER_TRACK_TRIGGER);
                _step++;
                break;
            case 11 when t >= 11.2f: Shot("water-spray"); _step++; break;
            case 12 when t >= 11.5f:
                VehicleNotify.SendNotify(VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_EXIT, me, Var.TAG_WATER_SPRAY, Var.LAYER_TRACK_TRIGGER);
                VehicleNotify.SendNotify(VehicleEvent.eType.CONCENTRATION_LINE, me, (int)LineState.Booster_3, true);
                _step++;
                break;
            case 13 when t >= 11.8f: Shot("speed-lines-boost"); _step++; break;
            case 14 when t >= 12f:
                VehicleNotify.SendNotify(VehicleEvent.eType.CONCENTRATION_LINE, me, (int)LineState.Booster_3, false);
                Hud<HudLabCountRes>()?.UpdateLapsCount(0);
                _step++;
                break;
            case 15 when t >= 12.4f: Shot("speed-lines-and-lap"); _step++; break;
            case 16 when t >= 14.5f:
                Hud<HudLabCountRes>()?.UpdateLapsCount(RaceStorage.RoomInfo.TotalLaps - 1);
                _step++;
                break;
            case 17 when t >= 14.9f: Shot("final-lap"); _step++; break;
        }
    }
}
