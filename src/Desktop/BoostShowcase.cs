using System.Numerics;
using Engine;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// A scripted player for the test race that shows the boosts: it presses the start button in the countdown's perfect
/// window, hands the wheel to the auto steering, charges a drift to level 3 and fires it, fills two nitro tanks and
/// fires the nitro and then the twin inside its window, and drives over the boost pad. A corner line shows the running
/// boosts, the drift level, the nitro tanks and the field-of-view kick; in an item race, the cubes and the held items.
/// </summary>
public sealed class BoostShowcase : Component
{
    private float _started = -1f;
    private int _step;
    private string _last = string.Empty;
    private readonly bool[] _on = new bool[(int)BoostType.MAX];
    private readonly Dictionary<int, string> _shots = [];
    private readonly ItemShowcase _items = new();

    /// <summary>A folder for the showcase's screenshots (a few frames into the start, nitro and twin boosts; the cubes of an item race); none: no shots.</summary>
    public string? ShotFolder { get; set; }

    private void ShotIn(int frames, string name)
    {
        if (ShotFolder is not null) _shots[Time.FrameCount + frames] = Path.Combine(ShotFolder, name + ".png");
    }

    public override void OnFrame()
    {
        if (_shots.Remove(Time.FrameCount, out var shot)) Screenshots.Request(shot);
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        if (RaceManager.StateType == RaceManager.RaceState.START_COUNT && RaceManager.GetInstance?.State is RaceCountState count)
        {
            // The press comes as late as the countdown allows: its grade follows the frame clock, the go follows the real one.
            double left = RaceStorage.RoomInfo.RaceBeginRemainTime.TotalSeconds;
            if (left > 0.05) return;
            if (count.RequestStartingBoost()) Say($"start pressed {left:0.00} s before the go: grade {me.Driving.StartBoostType}");
            return;
        }

        if (!RaceManager.IsIngame) return;
        for (int i = 0; i < (int)BoostType.MAX; i++)
        {
            bool on = me.BoostSystem.Get((BoostType)i)?.IsActivity ?? false;
            if (on && !_on[i])
            {
                Log.Info($"[BoostShowcase] frame {Time.FrameCount}: {(BoostType)i} on");
                ShotIn(7, ((BoostType)i).ToString().ToLowerInvariant());
            }

            _on[i] = on;
        }

        if (_started < 0f)
        {
            _started = Time.TimeSinceStart;
            me.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
            if (RaceStorage.RaceType == RaceType.Item)
            {
                ShotIn(60, "cubes-ahead");
                ShotIn(170, "cubes-passed");
            }
        }

        if (RaceStorage.RaceType == RaceType.Item)
        {
            _items.Step(ShotIn);
            return;
        }

        float t = Time.TimeSinceStart - _started;
        var b = me.BoostSystem;
        switch (_step)
        {
            case 0 when t > 3.5f:
                for (int i = 0; i < 3; i++) b.AddGauge(BoostType.DRIFT_BOOST, BoostChargingType.DriftDistance, 90f);
                Say($"drift charged to level {b.Get(BoostType.DRIFT_BOOST)!.ChargedCount}");
                b.Start(BoostType.DRIFT_BOOST);
                _step++;
                break;
            case 1 when t > 6f:
                b.AddGauge(BoostType.NITRO_BOOST, BoostChargingType.Ability, 1f);
                b.AddGauge(BoostType.NITRO_BOOST, BoostChargingType.Ability, 1f);
                b.Start(BoostType.NITRO_BOOST);
                Say("nitro");
                _step++;
                break;
            case 2 when b.NitroBoost.IsActivity && b.NitroBoost.UsedProgress <= b.TwinBoost.WindowMax - 0.02f:
                b.Start(BoostType.TWIN_BOOST);
                Say("twin");
                _step++;
                break;
        }
    }

    private void Say(string what)
    {
        _last = what;
        Log.Info($"[BoostShowcase] frame {Time.FrameCount}: {what}");
    }

    public override void OnLateFrame()
    {
        if (RaceStorage.Me is not { } me || !EngineObject.Exists(me)) return;
        var b = me.BoostSystem;
        var running = new List<string>();
        for (int i = 0; i < (int)BoostType.MAX; i++)
            if (b.Get((BoostType)i) is { IsActivity: true } k) running.Add(((BoostType)i).ToString().Replace("_BOOST", string.Empty));
        string line = $"boosts {(running.Count == 0 ? "-" : string.Join("+", running))}   fov kick {b.AdditionalCameraFOVOffsetWhenExecuteBoost:0.0}   " +
                      $"drift L{b.Get(BoostType.DRIFT_BOOST)!.ChargedCount}   nitro tanks {b.NitroBoost.ChargedCount}/{b.NitroBoost.NitroCount}   {_last}";
        if (RaceStorage.RaceType == RaceType.Item && TrackItemManager.GetInstance is { } m)
        {
            int shown = m.TrackItemCubeList.Count(c => c.IsVisible);
            var slots = me.ItemInventory.InventoryItems;
            line = $"cubes {shown}/{m.TrackItemCubeList.Count}   slots [{slots[0]?.TrackItemType.ToString() ?? "-"}] [{slots[1]?.TrackItemType.ToString() ?? "-"}]   {_items.Last}";
        }

        Overlay.FillRect(new Vector2(10, 48), new Vector2(820, 30), new Color(0f, 0f, 0f, 0.45f));
        Overlay.Text(line, new Vector2(18, 53), 18f, Color.White);
    }
}
