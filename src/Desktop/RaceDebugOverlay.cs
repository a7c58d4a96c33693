using System.Numerics;
using Engine;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// The race state, the last countdown number and the player's lap, drawn over the picture until the race HUD exists;
/// it also hands the player's car to the race camera and the keyboard, and returns to the start menu after the race.
/// </summary>
public sealed class RaceDebugOverlay : Component
{
    /// <summary>Seconds the ending stays on screen before the start menu comes back.</summary>
    public const float EndingSeconds = 5f;

    public Game.Race.Cameras.RaceCamera? Camera { get; set; }

    private string _count = "-";
    private float _ending;
    private bool _attached;

    public override void OnStart() => RaceNotify.AddObserver(this, OnRace);

    private void OnRace(object? o)
    {
        if (o is not RaceNotify { Event: { } e }) return;
        if (e.Type == RaceEvent.EventType.START_COUNT) _count = e.GetIntValue(0) < 0 ? "-" : e.GetIntValue(0) == 0 ? "GO" : e.GetIntValue(0).ToString();
    }

    public override void OnFrame()
    {
        var me = RaceStorage.Me;
        if (!_attached && me is not null && EngineObject.Exists(me))
        {
            _attached = true;
            if (Camera is { } camera) _ = RaceCameraRig.FollowAsync(camera, me);
            me.SceneObject.AddComponent<KeyboardDriving>().Car = me;
        }

        if (RaceManager.StateType is RaceManager.RaceState.ENDING or RaceManager.RaceState.EXCEPTION)
        {
            _ending += Time.DeltaTime;
            if (_ending > EndingSeconds || Input.GetKeyDown(Key.Enter)) BackToMenu();
        }
    }

    private static void BackToMenu()
    {
        if (RaceManager.GetInstance is { } m) m.EndRace();
        RaceStorage.Clear();
        SceneSystem.Load(Program.LoginScene);
    }

    public override void OnLateFrame()
    {
        var state = RaceManager.StateType;
        Overlay.FillRect(new Vector2(10, 10), new Vector2(420, 78), new Color(0f, 0f, 0f, 0.45f));
        Overlay.Text($"race state {state}   count {_count}", new Vector2(18, 16), 22f, Color.White);
        var me = RaceStorage.Me;
        string lap = me is not null && EngineObject.Exists(me) ? $"lap {me.Driving.CurLaps}/{RaceStorage.RoomInfo.TotalLaps}" : "";
        Overlay.Text($"{lap}   {RaceManager.TimeRecord,6:0.0} s", new Vector2(18, 44), 18f, new Color(0.9f, 0.9f, 0.9f));
        if (state == RaceManager.RaceState.START_COUNT && _count != "-")
            Overlay.Text(_count, new Vector2(610, 260), 96f, new Color(1f, 0.85f, 0.2f));
    }

    public override void OnDestroyed() => RaceNotify.RemoveObserver(this);
}
