using Engine;
using Game.Race.Hud;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Shows the item HUD of the offline item race (where touched cubes give nothing): one second into the race two
/// items arrive in the same frame and fly to their slots, spin the roulette and show; two seconds later the item in
/// hand is used (its cool time runs), then an incoming-attack warning shows. Screenshots of each step go into <see cref="ShotFolder"/>.
/// </summary>
public sealed class ItemHudShowcase : Component
{
    private float _started = -1f;
    private int _step;

    /// <summary>A folder for the shots; none: no shots.</summary>
    public string? ShotFolder { get; set; }

    private void Shot(string name)
    {
        if (ShotFolder is not null) Screenshots.Request(Path.Combine(ShotFolder, name + ".png"));
    }

    public override void OnFrame()
    {
        if (!RaceManager.IsIngame || RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        if (_started < 0f) _started = Time.TimeSinceStart;
        float t = Time.TimeSinceStart - _started;
        var inv = me.ItemInventory;
        switch (_step)
        {
            case 0 when t >= 1f:
                inv.AddTrackItem(9001, 105);
                inv.AddTrackItem(9002, 109);
                Log.Info("[ItemHudShowcase] two items picked up in one frame");
                _step++;
                break;
            case 1 when t >= 1.3f:
                Shot("item-flight");
                _step++;
                break;
            case 2 when t >= 1.9f:
                Shot("item-roulette");
                _step++;
                break;
            case 3 when t >= 3.5f:
                Shot("item-slots-filled");
                _step++;
                break;
            case 4 when t >= 4f:
                if ((Game.App.GameManager.SceneHud as HUDRace)?.SceneObject.GetComponentInChildren<HUDRaceItemButtons>() is { } buttons) buttons.Buttons[0]?.OnClickButton();
                _step++;
                break;
            case 5 when t >= 4.3f:
                Shot("item-cool-time");
                _step++;
                break;
            case 6 when t >= 4.6f:
                if ((Game.App.GameManager.SceneHud as HUDRace)?.SceneObject.GetComponentInChildren<HUDRaceActionMessage>() is { } messages)
                    messages.ShowWarning(new Game.Race.Items.TrackItem(null, 9100, 104) { TrackItemType = Game.Protocol.Enums.TrackItemType.SharkMissile }, me);
                _step++;
                break;
            case 7 when t >= 4.9f:
                Shot("item-warning");
                _step++;
                break;
        }
    }
}
