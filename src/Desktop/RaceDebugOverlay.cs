using System.Numerics;
using Engine;
using Game.Race.Hud;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// The race state and the last countdown number in a corner; it also hands the player's car to the race camera
/// (the race HUD's keyboard twin drives it), and returns to the start menu after the race.
/// </summary>
public sealed class RaceDebugOverlay : Component
{
    /// <summary>Seconds the result board stays online, when the result popup is not there, before the race ends.</summary>
    public const float ResultBoardSeconds = 3f;

    /// <summary>Seconds the ending stays on screen before the start menu comes back.</summary>
    public const float EndingSeconds = 5f;

    public Game.Race.Cameras.RaceCamera? Camera { get; set; }

    /// <summary>Whether the race state and count show in the corner (developer races); a player's race leaves them out.</summary>
    public bool ShowState { get; set; } = true;

    private string _text = string.Empty;
    private RaceManager.RaceState _shownState = (RaceManager.RaceState)(-1);
    private string _shownCount = string.Empty;

    private string _count = "-";
    private float _ending;
    private bool _attached;
    private float _board = -1f;

    // The result popup was open in this race: its boards lead the way out (to the lobby, the next race or the next
    // tutorial), also once they have closed.
    private bool _boardsLead;

    public override void OnStart() => RaceNotify.AddObserver(this, OnRace);

    private void OnRace(object? o)
    {
        if (o is not RaceNotify { Event: { } e }) return;
        // Online without the result popup the board gives way to the ending after a while.
        if (e.Type == RaceEvent.EventType.RESULT_BOARD && RaceBattleLink.IsServerConnected) _board = 0f;
        if (e.Type == RaceEvent.EventType.START_COUNT) _count = e.GetIntValue(0) < 0 ? "-" : e.GetIntValue(0) == 0 ? "GO" : e.GetIntValue(0).ToString();
    }

    public override void OnFrame()
    {
        var me = RaceStorage.Me;
        if (!_attached && me is not null && EngineObject.Exists(me))
        {
            _attached = true;
            if (Camera is { } camera) _ = RaceCameraRig.FollowAsync(camera, me);
        }

        // The result popup's boards move the race to its ending and leave it; without the popup this overlay does.
        bool boards = RacePopupHooks.IsOpen(RacePopupHooks.BattleResult);
        _boardsLead |= boards;
        if (_board >= 0f && (_board += Time.DeltaTime) > ResultBoardSeconds)
        {
            _board = -1f;
            if (!boards) RaceManager.SetRaceState(RaceManager.RaceState.ENDING).Forget();
        }

        // The tutorial flow leads its own way out (the next tutorial replaces the race without a scene change), and so
        // do the boards: their next-tutorial button ends the race and closes them before the next tutorial's scene
        // comes, a moment in which the race still stands in its ending.
        if (RaceManager.StateType is RaceManager.RaceState.ENDING or RaceManager.RaceState.EXCEPTION && SceneObject.Find(nameof(TutorialFlow)) is null)
        {
            _ending += Time.DeltaTime;
            // Boards that lead take the way out themselves: Enter moves the board on top one step, as its back key
            // does (never past the boards still to come).
            bool byBoards = _boardsLead && RaceManager.StateType == RaceManager.RaceState.ENDING;
            if (byBoards)
            {
                if (Input.GetKeyDown(Key.Enter) && BoardsOnTop() is { } board) board.OnClickDeviceEscape();
            }
            else if (_ending > EndingSeconds || Input.GetKeyDown(Key.Enter)) BackToMenu();
        }
    }

    /// <summary>The result popup when nothing that asks something stands over it (toasts and fades aside).</summary>
    private static Game.Race.Hud.UIPopupBattleResult? BoardsOnTop()
    {
        var open = Game.UI.UIPopupManager.OpenedPopupList;
        for (var i = open.Count - 1; i >= 0; i--)
        {
            if (open[i] is Game.Race.Hud.UIPopupBattleResult boards) return boards;
            if (open[i] is not Game.UI.UIPopupToastMessage && !open[i].IgnoreCount) return null;
        }
        return null;
    }

    private void BackToMenu()
    {
        _ending = float.MinValue; // once
        // Online the race manager's flow leaves: a lobby server from the battle server, then the lobby.
        if (RaceBattleLink.IsServerConnected && RaceManager.GetInstance is { } online)
        {
            online.OnLeave();
            return;
        }

        if (RaceManager.GetInstance is { } m) m.EndRace(false);
        RaceStorage.Clear();
        SceneSystem.Load(Game.App.GameManager.LoginSceneName);
    }

    public override void OnLateFrame()
    {
        if (!ShowState) return;
        var state = RaceManager.StateType;
        // The text is made again only when it changes, not every frame.
        if (state != _shownState || !ReferenceEquals(_count, _shownCount))
        {
            (_shownState, _shownCount) = (state, _count);
            _text = $"race state {state}   count {_count}";
        }
        Overlay.FillRect(new Vector2(10, 10), new Vector2(360, 34), new Color(0f, 0f, 0f, 0.45f));
        Overlay.Text(_text, new Vector2(18, 16), 20f, Color.White);
    }

    public override void OnDestroyed() => RaceNotify.RemoveObserver(this);
}
